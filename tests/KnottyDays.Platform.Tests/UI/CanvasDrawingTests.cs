/*
 * Checks what the canvas hands to the renderer. Tests build a small UI tree, run one frame through
 * a shared helper and inspect the resulting render items: their kind, colour, source rectangle,
 * clip and order. An item's Map turns the unit square into display pixels with y pointing down, so
 * on this 1080x1920 display the canvas centre is (540, 960). Layout is worked out during a frame,
 * so a changed property shows up in the items taken after it.
 */
using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Storage;
using KnottyDays.Platform.Typography;
using KnottyDays.Platform.UI;

namespace KnottyDays.Platform.Tests.UI;

/// <summary>
/// Shares a test collection with the layout tests, so xUnit does not run the two classes in
/// parallel while they reset and fill the static font library.
/// </summary>
[Collection(FontLibraryCollection.Name)]
public sealed class CanvasDrawingTests
{
    private sealed class MirrorX : Behaviour, IMeshModifier
    {
        /// <summary>
        /// Reflects the vertices about the rectangle's vertical centre line: with the centre at 0,
        /// x = -100 becomes 0 + (0 - -100) = 100. Texture coordinates are left alone, which is why
        /// the picture appears flipped rather than just moved.
        /// </summary>
        public void ModifyMesh(UIMesh mesh)
        {
            var centre = ((RectTransform)Transform).Rect.Center.X;
            var v = mesh.Vertices;
            for (var i = 0; i < v.Count; i++)
            {
                var p = v[i];
                p.Position.X = centre + (centre - p.Position.X);
                // Stored back through the indexer so that the change reaches the list even when p
                // is a copy.
                v[i] = p;
            }
        }
    }

    /// <summary>
    /// Runs a frame first, so the list reflects changes made just before the call, and copies the
    /// items so that a later frame cannot alter an earlier result.
    /// </summary>
    private static RenderItem[] Items(HeadlessHost host)
    {
        host.Step();
        return host.LastRenderList!.Items.ToArray();
    }

    /// <summary>
    /// A 30x30 source with borders of 10 divides into a 3x3 grid of 10x10 cells, which gives slices
    /// that are easy to recognise by their source rectangle.
    /// </summary>
    private static Sprite Framed() => new("frame", new Texture("Atlas/Test.png", 64, 64), new Rect(0, 0, 30, 30), new Vector2(0.5f, 0.5f), 100f, new Vector4(10, 10, 10, 10));

    [Fact]
    public void An_image_maps_its_rectangle_to_screen_pixels_and_group_alphas_multiply()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var outer = UiFixture.Element<CanvasGroup>("Outer", canvas, Vector2.Zero, new(400f, 400f));
        var inner = UiFixture.Element<CanvasGroup>("Inner", outer, Vector2.Zero, new(400f, 400f));
        outer.Alpha = 0.5f;
        inner.Alpha = 0.5f;
        var image = UiFixture.Element<Image>("Image", inner, new(100f, 0f), new(100f, 50f));
        image.Color = new Color(1f, 0f, 0f, 0.8f);

        var item = Assert.Single(Items(host));
        Assert.Equal(RenderItemKind.SolidRect, item.Kind);
        // 0.8 from the image times 0.5 from each of the two groups gives 0.2.
        Assert.Equal(0.2f, item.Color.a, 4);
        // The image's centre is at 540 + 100 = 640, so its left edge is at 640 - 50 = 590 and its
        // top at 960 - 25 = 935.
        Assert.Equal(new Vector2(590f, 935f), item.Map(Vector2.Zero)); // top left, y down
        Assert.Equal(new Vector2(690f, 985f), item.Map(Vector2.One));

        // The outer group drops out of the product: 0.8 x 0.5 = 0.4.
        inner.IgnoreParentGroups = true;
        Assert.Equal(0.4f, Assert.Single(Items(host)).Color.a, 4);

        outer.Alpha = 1f;
        inner.Alpha = 0f;
        // A fully transparent image yields no item at all, rather than one with alpha 0.
        Assert.Empty(Items(host));
    }

    [Fact]
    public void Sliced_images_keep_their_borders_and_a_modifier_can_mirror_them()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var image = UiFixture.Element<Image>("Panel", canvas, Vector2.Zero, new(200f, 100f));
        image.Sprite = Framed();
        image.Type = ImageType.Sliced;

        var items = Items(host);
        Assert.Equal(9, items.Length);
        // The 200x100 panel starts at 540 - 100 = 440 and 960 - 50 = 910.
        var topLeft = items.Single(i => i.Map(Vector2.Zero) == new Vector2(440f, 910f));
        Assert.Equal(new Rect(0, 0, 10, 10), topLeft.Source);
        Assert.Equal(new Vector2(450f, 920f), topLeft.Map(Vector2.One)); // the corner keeps 10 pixels

        image.FillCenter = false;
        Assert.Equal(8, Items(host).Length);

        image.SceneObject.AddComponent<MirrorX>();
        // Asks for the mesh to be built again so that the newly added modifier gets to work on it.
        image.SetVerticesDirty();
        // Looked up by its source cell because its place has changed: the left edge at 440
        // reflects about 540 to 640.
        var mirrored = Items(host).Single(i => i.Source == new Rect(0, 0, 10, 10));
        Assert.Equal(new Vector2(640f, 910f), mirrored.Map(Vector2.Zero)); // the texture's top-left now at the right
        Assert.True(mirrored.Transform.M11 < 0f);
    }

    [Fact]
    public void Native_size_preserved_aspect_and_raw_textures()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var image = UiFixture.Element<Image>("Picture", canvas, Vector2.Zero, new(10f, 10f));
        // Spreads the anchors apart so the test can show that taking the native size brings them
        // together again; with separate anchors the parent's size would add to the rectangle.
        image.RectTransform.AnchorMax = new Vector2(0.6f, 0.6f);
        image.Sprite = new Sprite("wide", new Texture("Atlas/Test.png", 256, 256), new Rect(0, 0, 64, 32), new Vector2(0.5f, 0.5f));
        image.SetNativeSize();
        Assert.Equal(new Vector2(64f, 32f), image.RectTransform.Size);
        Assert.Equal(image.RectTransform.AnchorMin, image.RectTransform.AnchorMax);

        image.RectTransform.SizeDelta = new Vector2(100f, 100f);
        image.PreserveAspect = true;
        var fitted = Assert.Single(Items(host));
        // The 64x32 sprite is twice as wide as high, so a 100x100 square leaves it 100x50: left
        // 540 - 50 = 490, top 960 - 25 = 935.
        Assert.Equal(new Vector2(490f, 935f), fitted.Map(Vector2.Zero)); // 100x50, centred in the square
        Assert.Equal(new Vector2(590f, 985f), fitted.Map(Vector2.One));

        var video = UiFixture.Element<RawImage>("Video", canvas, Vector2.Zero, new(320f, 180f));
        video.Texture = Texture.CreateDynamic(16, 9, "Video");
        // The video was added after the picture, so it is the last item drawn.
        var raw = Items(host)[^1];
        Assert.Equal(RenderItemKind.RawTexture, raw.Kind);
        Assert.Equal(new Rect(0, 0, 16, 9), raw.Source);
    }

    [Fact]
    public void Masks_clip_and_override_canvases_draw_last()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var viewport = UiFixture.Element<RectMask>("Viewport", canvas, Vector2.Zero, new(100f, 100f));
        var clipped = UiFixture.Element<Image>("Clipped", viewport, Vector2.Zero, new(400f, 400f));
        var popup = UiFixture.Element<Image>("Popup", canvas, Vector2.Zero, new(10f, 10f));
        // The popup precedes After among the siblings, so without its own sorting it would be
        // drawn before it.
        popup.SceneObject.AddComponent<Canvas>().OverrideSorting = true;
        var after = UiFixture.Element<Image>("After", canvas, Vector2.Zero, new(20f, 20f));
        clipped.Color = Color.red;
        popup.Color = Color.green;
        after.Color = Color.blue;

        var items = Items(host);
        Assert.Equal([Color.red, Color.blue, Color.green], items.Select(i => i.Color));
        Assert.True(items[0].HasClip);
        // The clip is the mask's rectangle in display pixels: 540 - 50 = 490 and 960 - 50 = 910.
        Assert.Equal(new Rect(490f, 910f, 100f, 100f), items[0].Clip);
        Assert.False(items[1].HasClip);

        clipped.RectTransform.AnchoredPosition = new Vector2(0f, 500f); // scrolled wholly out of the mask
        // The image now spans 300 to 700 units above the centre and the mask ends at 50, so the
        // item is dropped instead of being sent with an empty result.
        Assert.Equal([Color.blue, Color.green], Items(host).Select(i => i.Color));

        var nested = after.SceneObject.AddComponent<Canvas>();
        nested.Enabled = false; // a switched-off nested canvas hides its part of the tree
        Assert.Equal([Color.green], Items(host).Select(i => i.Color));
        // The point (8, 8) lies inside the 20x20 After but outside the 10x10 popup, so After would
        // be the hit if its disabled canvas still took part.
        Assert.NotSame(after.SceneObject, UiFixture.TopHit(UiFixture.Screen(8f, 8f)));
    }

    [Fact]
    public void A_text_is_one_run_laid_out_once_until_it_changes()
    {
        // The font library is static and outlives a host, so it is emptied before the test and, in
        // the finally block, even after a failed assertion.
        FontLibrary.Reset();
        try
        {
            using var host = new HeadlessHost(new GameHostOptions { ResourcesRoot = RepositoryFolders.Resources });
            var canvas = UiFixture.Canvas();
            var text = UiFixture.Element<Text>("Label", canvas, Vector2.Zero, new(300f, 100f));
            text.Value = "第 12 天";
            text.Language = TextLanguage.SimplifiedChinese;

            var item = Assert.Single(Items(host));
            var run = Assert.IsType<TextRun>(item.Payload);
            Assert.Equal(RenderItemKind.Text, item.Kind);
            Assert.Equal(4, run.Count); // spaces take room but draw nothing
            // The item maps the label's whole 300x100 rectangle, not the bounds of the glyphs: 540
            // - 150 = 390 and 960 - 50 = 910.
            Assert.Equal(new Vector2(390f, 910f), item.Map(Vector2.Zero));
            var version = run.Version;

            // A frame without changes must leave the version as it was, which shows that the text
            // was not laid out again.
            Items(host);
            Assert.Equal(version, run.Version);

            text.Value = "12 DAY";
            Items(host);
            // The run captured earlier is updated in place, so the same reference shows the new
            // version.
            Assert.NotEqual(version, run.Version);

            text.Value = "天";
            text.Font = FontLibrary.LoadFace("Fonts/NotoSansJP-Regular"); // a chosen face goes before the language's
            Items(host);
            // A glyph holds an index into the run's list of faces, so the face really used is
            // found through both.
            Assert.Equal("NotoSansJP-Regular", run.Faces[run.Glyphs[0].Face].Name);
        }
        finally
        {
            FontLibrary.Reset();
        }
    }
}
