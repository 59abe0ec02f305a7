/*
 * Checks the sizes and places that layout groups, size fitters and canvas scalers give to
 * rectangles. Group tests get a 300x200 group with children from a generic helper, set the group's
 * properties, step the host so the layout runs, and compare corners measured from the group's top
 * left. The text and scaling tests build their own hosts because they need font resources or a
 * certain display size. A property change takes effect on layout in a later step, so reading a
 * place before stepping gives the old one.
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
/// The shared collection keeps this class from running in parallel with the canvas drawing tests,
/// which also reset the static font library.
/// </summary>
[Collection(FontLibraryCollection.Name)]
public sealed class LayoutTests
{
    /// <summary>Top-left corner of a child relative to the top-left corner of its 300x200 group.</summary>
    private static Vector2 TopLeft(RectTransform group, RectTransform child)
    {
        // Index 1 is the top-left corner. World y points up, so the child's y is taken from the
        // group's to make distances downwards positive.
        var g = group.GetWorldCorners()[1];
        var c = child.GetWorldCorners()[1];
        return new Vector2(c.X - g.X, g.Y - c.Y);
    }

    /// <summary>
    /// Builds the tree but does not step, so a test can set the group's properties before the first
    /// layout. T selects the kind of group; tests fetch the component again from the returned
    /// transform. The caller has to dispose the host.
    /// </summary>
    private static (HeadlessHost Host, RectTransform Group, RectTransform[] Children) Make<T>(int count, Vector2 childSize)
        where T : LayoutGroup, new()
    {
        var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var group = UiFixture.Element<T>("Group", canvas, Vector2.Zero, new(300f, 200f));
        var children = new RectTransform[count];
        for (var i = 0; i < count; i++)
        {
            children[i] = UiFixture.Element<RectTransform>($"C{i}", group, Vector2.Zero, childSize);
        }

        return (host, (RectTransform)group.Transform, children);
    }

    [Fact]
    public void Horizontal_group_lines_children_up_with_padding_spacing_and_alignment()
    {
        var (host, rt, c) = Make<HorizontalLayoutGroup>(3, new(50f, 40f));
        using var _ = host;
        var group = rt.SceneObject.GetComponent<HorizontalLayoutGroup>()!;
        group.Padding = new RectOffset(10f, 0f, 5f, 0f);
        group.Spacing = 20f;
        host.Step();
        // Left edges follow from padding, width and spacing: 10, then 10 + 50 + 20 = 80, then 80 +
        // 50 + 20 = 150. The top padding puts them all 5 down.
        Assert.Equal([new(10f, 5f), new(80f, 5f), new(150f, 5f)], c.Select(x => TopLeft(rt, x)));

        group.ChildAlignment = TextAnchor.MiddleCenter; // block of 190 in 290, 40 in 195
        host.Step();
        // Half the free room is added to the padding: (290 - 190) / 2 = 50 across and (195 - 40) /
        // 2 = 77.5 down.
        Assert.Equal(new Vector2(10f + 50f, 5f + 77.5f), TopLeft(rt, c[0]));

        c[1].SceneObject.SetActive(false); // inactive children take no room
        group.ChildAlignment = TextAnchor.UpperLeft;
        host.Step();
        // The third child moves up into the second place, from 150 to 80.
        Assert.Equal(new Vector2(80f, 5f), TopLeft(rt, c[2]));
    }

    /// <summary>A child's pivot does not move where a group puts it: the block sits at the same corners whatever the pivot (0,1 is the top-left one).</summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(0.2f, 0.9f)]
    public void Horizontal_group_places_children_by_their_corners_whatever_their_pivot(float x, float y)
    {
        var (host, rt, c) = Make<HorizontalLayoutGroup>(2, new(50f, 40f));
        using var _ = host;
        var group = rt.SceneObject.GetComponent<HorizontalLayoutGroup>()!;
        group.Padding = new RectOffset(10f, 0f, 5f, 0f);
        group.Spacing = 20f;
        host.Step();
        foreach (var child in c)
        {
            child.Pivot = new Vector2(x, y); // after a first layout, as a copy of a template is changed
        }

        // The group's own pivot changes too. That shifts its corners, but the children are
        // measured from them, so the expected places stay the same.
        rt.Pivot = new Vector2(0f, 0.5f);
        host.Step();
        Assert.Equal([new(10f, 5f), new(80f, 5f)], c.Select(child => TopLeft(rt, child)));
    }

    [Fact]
    public void What_a_canvas_group_hides_is_laid_out_in_the_frame_it_shows_again()
    {
        var (host, rt, c) = Make<HorizontalLayoutGroup>(2, new(50f, 40f));
        using var _ = host;
        var group = rt.SceneObject.GetComponent<HorizontalLayoutGroup>()!;
        var panel = rt.SceneObject.AddComponent<CanvasGroup>();
        host.Step();
        // Without spacing the second child starts right after the first one's 50 units.
        Assert.Equal(new Vector2(50f, 0f), TopLeft(rt, c[1]));

        // Hidden: a change waits (nobody sees it) ...
        panel.Alpha = 0f;
        group.Spacing = 20f;
        host.Step();
        // Still the old place: the new spacing is held back while the group's alpha is 0.
        Assert.Equal(new Vector2(50f, 0f), TopLeft(rt, c[1]));

        // ... and is laid out before the first frame that draws it.
        panel.Alpha = 1f;
        host.Step();
        // The waiting spacing now counts: 50 + 20 = 70, after a single step.
        Assert.Equal(new Vector2(70f, 0f), TopLeft(rt, c[1]));
    }

    [Fact]
    public void Vertical_group_can_size_its_children()
    {
        var (host, rt, c) = Make<VerticalLayoutGroup>(2, new(50f, 40f));
        using var _ = host;
        var group = rt.SceneObject.GetComponent<VerticalLayoutGroup>()!;
        group.Spacing = 10f;
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        host.Step();

        // The group overrides the children's 50x40. They get its full width of 300 and share the
        // height left by the spacing: (200 - 10) / 2 = 95. The second one therefore starts at 95 +
        // 10 = 105.
        Assert.Equal(new Vector2(300f, 95f), c[0].Size);
        Assert.Equal(new Vector2(0f, 105f), TopLeft(rt, c[1]));
    }

    [Fact]
    public void Grid_fills_rows_of_a_fixed_column_count_and_a_fitter_sizes_to_it()
    {
        var (host, rt, c) = Make<GridLayoutGroup>(5, new(10f, 10f));
        using var _ = host;
        var grid = rt.SceneObject.GetComponent<GridLayoutGroup>()!;
        grid.CellSize = new Vector2(60f, 40f);
        grid.Spacing = new Vector2(10f, 5f);
        grid.ConstraintCount = 3;
        grid.Padding = new RectOffset(4f, 4f, 2f, 2f);
        var fitter = rt.SceneObject.AddComponent<ContentSizeFitter>();
        // Just the height is fitted, so the width must remain the 300 given by the helper.
        fitter.VerticalFit = FitMode.PreferredSize;
        host.Step();

        // The cell size replaces the 10x10 the child was created with.
        Assert.Equal(new Vector2(60f, 40f), c[4].Size);
        Assert.Equal(new Vector2(4f, 2f), TopLeft(rt, c[0]));
        // Third column: 4 + 2 x (60 + 10) = 144.
        Assert.Equal(new Vector2(144f, 2f), TopLeft(rt, c[2]));
        // With three columns, index 4 falls in the second row and second column: x = 4 + 70 = 74,
        // y = 2 + 40 + 5 = 47.
        Assert.Equal(new Vector2(74f, 47f), TopLeft(rt, c[4]));
        // Five children in rows of three need two rows, so the height is two cells, one gap and
        // the padding above and below, 89 in all.
        Assert.Equal(2f + 40f + 5f + 40f + 2f, rt.Size.Y);
        Assert.Equal(300f, rt.Size.X);
    }

    [Fact]
    public void A_fitter_sizes_a_label_to_its_text_and_follows_changes()
    {
        // Clears the static font library so faces loaded by another test cannot affect the
        // measured widths; the finally block does the same for the next test.
        FontLibrary.Reset();
        try
        {
            using var host = new HeadlessHost(new GameHostOptions { ResourcesRoot = RepositoryFolders.Resources });
            var canvas = UiFixture.Canvas();
            var label = UiFixture.Element<Text>("Label", canvas, Vector2.Zero, new(10f, 10f));
            label.FontSize = 20;
            label.Language = TextLanguage.SimplifiedChinese;
            label.Value = "一二三";
            var fitter = label.SceneObject.AddComponent<ContentSizeFitter>();
            fitter.HorizontalFit = FitMode.PreferredSize;
            host.Step();
            // Full-width characters are as wide as the font size, so three of them take 3 x 20 =
            // 60 and five take 100.
            Assert.Equal(60f, label.RectTransform.Size.X, 2);

            label.Value = "一二三四五";
            host.Step();
            Assert.Equal(100f, label.RectTransform.Size.X, 2);

            // The horizontal fit has to be released before the width is set by hand, otherwise the
            // next layout would replace 45 with the text's own width.
            fitter.HorizontalFit = FitMode.Unconstrained;
            fitter.VerticalFit = FitMode.PreferredSize;
            label.RectTransform.SizeDelta = new Vector2(45f, 10f); // two characters a line: three lines
            host.Step();
            Assert.Equal(3, label.Layout.LineCount);
            // The fitted height is compared with the text's own layout instead of a number, since
            // line height depends on the font.
            Assert.Equal(label.Layout.Size.Y, label.RectTransform.Size.Y, 2);
        }
        finally
        {
            FontLibrary.Reset();
        }
    }

    /// <summary>
    /// The expected scale is (width / 1080)^(1 - match) x (height / 1920)^match. Match 0 looks at
    /// the width alone, so 1080x2340 gives 1; match 1 looks at the height alone, so 3840 / 1920 =
    /// 2.
    /// </summary>
    public static TheoryData<float, float, float, float> ScalerCases => new()
    {
        // display width, height, match, expected scale for a 1080x1920 reference
        { 1080f, 2340f, 0f, 1f },
        { 1440f, 1920f, 1f, 1f },
        { 540f, 960f, 0.5f, 0.5f },
        { 2160f, 1920f, 0.5f, 1.41421f }, // geometric mean of 2 and 1
        { 1080f, 3840f, 1f, 2f },
    };

    [Theory]
    [MemberData(nameof(ScalerCases))]
    public void Canvas_scaler_matches_width_height_or_a_blend(float width, float height, float match, float expected)
    {
        using var host = new HeadlessHost(displayWidth: (int)width, displayHeight: (int)height);
        var canvas = UiFixture.Canvas();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        scaler.MatchWidthOrHeight = match;
        host.Step();

        Assert.Equal(expected, scaler.ScaleFactor, 4);
        // Canvas size times scale must give the display size back: 540 / 0.5 = 1080 units. The low
        // precision allows for the rounded 1.41421.
        Assert.Equal(width / expected, canvas.RectTransform.Size.X, 1);
        Assert.Equal(height / expected, canvas.RectTransform.Size.Y, 1);
    }

    [Fact]
    public void A_camera_canvas_puts_100_canvas_units_in_a_world_unit_when_the_camera_fits_the_canvas()
    {
        using var host = new HeadlessHost(displayWidth: 1080, displayHeight: 2340);
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // Placed off the origin so the test fails if the canvas does not follow its camera.
        camera.Transform.Position = new Vector3(3f, 0f, -10f);
        // Half the view height in world units: 2340 / 200 = 11.7, so 23.4 world units span 2340
        // canvas units, which is 100 to one.
        camera.OrthographicSize = 2340f / 200f;
        var canvas = UiFixture.Canvas();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.SceneObject.AddComponent<CanvasScaler>();
        var marker = UiFixture.Element<Image>("Marker", canvas, Vector2.Zero, new(10f, 10f)).RectTransform;
        // Anchored at the middle of the bottom edge, so the offset of (200, 100) counts from
        // there.
        marker.AnchorMin = marker.AnchorMax = new Vector2(0.5f, 0f);
        marker.AnchoredPosition = new Vector2(200f, 100f);
        host.Step();

        var world = marker.Position;
        // 200 canvas units are 2 world units to the right of the camera at x = 3; the view's
        // bottom is at -11.7 and the marker 1 above it.
        Assert.Equal(3f + 2f, world.X, 3);
        Assert.Equal(-11.7f + 1f, world.Y, 3);

        var screen = HeadlessHost.WorldToScreen(world);
        // Screen points count y from the bottom here, unlike the drawn items' pixels, so the
        // marker is 100 up and 540 + 200 = 740 across.
        Assert.Equal(new Vector2(540f + 200f, 100f), screen, new Vector2Comparer());
        Assert.Same(marker.SceneObject, UiFixture.TopHit(screen));
        var back = marker.ScreenPointToWorld(screen);
        Assert.True(Vector2.Distance(new(world.X, world.Y), new(back.X, back.Y)) < 1e-3f);
        Assert.True(marker.ScreenPointToLocal(screen + new Vector2(0.5f, 0f), out var local));
        Assert.Equal(0.5f, local.X, 3); // the canvas matches the width: one canvas unit per display pixel
    }

    /// <summary>
    /// Compares with a tolerance because the trip through camera and canvas leaves small float
    /// errors.
    /// </summary>
    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) < 0.01f;

        /// <summary>
        /// Nearly equal vectors could hash differently, so a constant keeps the rule that equal
        /// values share a hash.
        /// </summary>
        public int GetHashCode(Vector2 obj) => 0;
    }
}
