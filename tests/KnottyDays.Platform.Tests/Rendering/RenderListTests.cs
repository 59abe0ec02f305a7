/*
 * Checks what the renderer puts into its list for a frame: which sprites, in what order, with what
 * transform, colour and material. It also covers the camera's coordinate conversions and the
 * bounds of a sprite. Tests get a display and camera of round numbers from Host, place sprites
 * with Quad, step the host and then read LastRenderList. The conversions and the bounds are read
 * straight from the objects, without a step.
 */
using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Rendering;

namespace KnottyDays.Platform.Tests.Rendering;

public sealed class RenderListTests
{
    /// <summary>
    /// The orthographic size is half the height of the view, so 2000 px show 20 units and 1000 px
    /// show 10. The caller disposes the host.
    /// </summary>
    private static HeadlessHost Host()
    {
        var host = new HeadlessHost(displayWidth: 1000, displayHeight: 2000);
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = 10f; // 100 px per unit
        cam.Transform.Position = new Vector3(0, 0, -10);
        return host;
    }

    /// <summary>
    /// A solid sprite is one unit square and centred on its position, which is what the expected
    /// pixels in these tests build on.
    /// </summary>
    private static SpriteRenderer Quad(string name, Vector3 position, int order = 0)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.CreateSolid(name);
        r.SortingOrder = order;
        return r;
    }

    /// <summary>
    /// Allows a hundredth of a pixel for rounding in the float transforms.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-2f, $"expected {expected}, got {actual}");

    [Fact]
    public void Items_are_sorted_by_layer_order_depth_then_hierarchy()
    {
        using var host = Host();
        // Created first but drawn after b and c, because its order 1 outweighs the creation order.
        // The far one lies deeper, at z 5, and so goes under its equals; b and c tie in everything
        // else and keep their hierarchy order.
        Quad("a", Vector3.Zero, order: 1);
        Quad("b", Vector3.Zero);
        Quad("far", new Vector3(0, 0, 5));
        Quad("c", Vector3.Zero);
        var top = Quad("top", Vector3.Zero);
        top.SortingLayerId = 1;
        // Three ways to be left out of the list: an inactive object, a disabled renderer and a
        // fully transparent colour. That leaves 5 of the 8 quads.
        Quad("hidden", Vector3.Zero).SceneObject.SetActive(false);
        Quad("off", Vector3.Zero).Enabled = false;
        Quad("clear", Vector3.Zero).Color = Color.clear;
        host.Step();
        Assert.Equal(5, host.LastRenderList!.Count);
        Assert.Equal(["far", "b", "c", "a", "top"], OrderOf(host));
    }

    /// <summary>
    /// Reads the list of the latest frame, so the host must have been stepped after the last
    /// change.
    /// </summary>
    private static List<string> OrderOf(HeadlessHost host)
    {
        var names = new List<string>();
        foreach (var item in host.LastRenderList!.Items)
        {
            names.Add(item.Owner!.Name);
        }

        return names;
    }

    [Fact]
    public void The_transform_maps_the_unit_quad_to_top_left_draw_pixels()
    {
        using var host = Host();
        var r = Quad("q", new Vector3(1, 2, 0));
        r.Transform.LocalScale = new Vector3(2, 1, 1);
        host.Step();
        var item = host.LastRenderList![0];
        // World (1,2) is 100 px right and 200 px up from the centre (500,1000) of a y-down space.
        Near(new Vector2(500, 750), item.Map(new Vector2(0, 0))); // top-left corner: x 0..2 world -> 0.., y 2.5 world
        // Bottom-right corner: world x 2 gives 500 + 200, and world y 1.5 gives 1000 - 150.
        Near(new Vector2(700, 850), item.Map(new Vector2(1, 1)));
        Assert.Equal(MaterialKind.Normal, item.Material);

        // Flipping swaps the horizontal ends only: the quad's (0, 0) corner now lands on the right
        // edge, x 700, at the same height.
        r.FlipX = true;
        r.Material = Material.Grey;
        host.Step();
        item = host.LastRenderList![0];
        Near(new Vector2(700, 750), item.Map(new Vector2(0, 0)));
        Assert.Equal(MaterialKind.Grey, item.Material);
    }

    [Fact]
    public void A_materials_tint_multiplies_the_renderer_colour()
    {
        using var host = Host();
        var r = Quad("q", Vector3.Zero);
        r.Color = new Color(1, 0.5f, 1, 0.5f);
        // A material made from the shared one, so that tinting it does not colour other sprites
        // that use Material.Normal.
        var m = new Material(Material.Normal);
        m.Color = new Color(0.5f, 1, 1, 1);
        r.Material = m;
        host.Step();
        // Multiplied channel by channel: 1 x 0.5, 0.5 x 1, 1 x 1 and, for alpha, 0.5 x 1.
        Assert.Equal(new Color(0.5f, 0.5f, 1, 0.5f), host.LastRenderList![0].Color);
        Assert.Equal(Color.white, Material.Normal.Color); // the shared one is untouched
    }

    [Fact]
    public void Camera_maps_world_and_screen_for_any_display_size()
    {
        using var host = Host();
        var cam = Camera.Main!;
        cam.Transform.Position = new Vector3(3, 0, -10);
        // Screen points have y going up, unlike draw pixels, and z is the distance from the
        // camera: 0 - (-10) = 10.
        Assert.Equal(new Vector3(500, 1000, 10), cam.WorldToScreenPoint(new Vector3(3, 0, 0)));
        Assert.Equal(new Vector3(600, 1100, 10), cam.WorldToScreenPoint(new Vector3(4, 1, 0)));
        Assert.Equal(new Vector3(4, 1, 0), cam.ScreenToWorldPoint(new Vector3(600, 1100, 10)));
        // The viewport's origin is the lower left corner of the view: 3 - 5 and 0 - 10. A depth of
        // 0 gives the camera's own z.
        Assert.Equal(new Vector3(-2, -10, -10), cam.ViewportToWorldPoint(Vector3.Zero));

        // The height in units stays 20, so 1000 px now give 50 px per unit and the point one unit
        // off centre moves to 500 + 50.
        host.SetDisplay(1000, 1000);
        Assert.Equal(50f, cam.PixelsPerUnit);
        Assert.Equal(new Vector3(550, 550, 10), cam.WorldToScreenPoint(new Vector3(4, 1, 0)));
    }

    [Fact]
    public void Sprite_renderer_bounds_are_in_world_units()
    {
        using var host = Host();
        var tex = new Texture("Atlas/page.png", 512, 512);
        var obj = new SceneObject("s");
        obj.Transform.Position = new Vector3(1, 1, 0);
        obj.Transform.LocalScale = new Vector3(2, 2, 1);
        var r = obj.AddComponent<SpriteRenderer>();
        // With the pivot in the corner, 200 x 100 px are 2 x 1 units, doubled by the scale to 4 x
        // 2. They reach from (1, 1) to (5, 3), so the centre is not the object's position.
        r.Sprite = new Sprite("s", tex, new Rect(0, 0, 200, 100), new Vector2(0, 0));
        Assert.Equal(new Vector3(3, 2, 0), r.Bounds.Center);
        Assert.Equal(new Vector3(2, 1, 0), r.Bounds.Extents);
    }

    [Fact]
    public void Sprites_wholly_off_the_display_are_left_out()
    {
        using var host = Host(); // the view spans x -5..5 and y -10..10
        Quad("inside", Vector3.Zero);
        // Its left edge is at 10.1, beyond the view's 5; the straddling one starts at 4.9 and so
        // stays.
        Quad("next screen", new Vector3(10.6f, 0, 0));
        Quad("straddling", new Vector3(5.4f, 0, 0));
        var big = Quad("big but centred off-screen", new Vector3(8, 0, 0));
        big.Transform.LocalScale = new Vector3(8, 1, 1);
        // Spans x 5.85 to 5.95 and is left out, although it is 3 units tall: a test by its longest
        // side would wrongly keep it. Turned by 90 degrees, the same shape spans 4.4 to 7.4 and
        // must be drawn.
        Quad("upright beside the view", new Vector3(5.9f, 0, 0)).Transform.LocalScale = new Vector3(0.1f, 3, 1);
        var turned = Quad("turned into view", new Vector3(5.9f, 0, 0));
        turned.Transform.LocalScale = new Vector3(0.1f, 3, 1);
        turned.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        host.Step();
        Assert.Equal(["inside", "straddling", "big but centred off-screen", "turned into view"], OrderOf(host));
    }
}
