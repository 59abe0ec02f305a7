/*
 * Exercises the small UI components one at a time on bare scene objects: press scaling, mirroring,
 * sorting depth and polygon hit areas. Most checks call the component or read its mesh directly;
 * only the depth test steps the host.
 */
using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Inputs;
using KnottyDays.Platform.Physics;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game.Tests.ui;

public sealed class WidgetTests
{
    /// <summary>
    /// Built before each test body, so the scene objects have an engine to live in.
    /// </summary>
    private readonly HeadlessHost host = new();

    [Fact]
    public void A_pressed_button_shrinks_and_returns_on_release_or_exit()
    {
        var button = new SceneObject("Bt").AddComponent<TKbuttonScale>();
        button.scaleValue = 0.9f;
        var data = new PointerEventData();
        button.OnPointerDown(data);
        Assert.Equal(new Vector3(0.9f), button.Transform.LocalScale);
        // The click restores the scale here; leaving the button, tested next, does so without a
        // click.
        button.OnPointerClick(data);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        button.OnPointerDown(data);
        button.OnPointerExit(data);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
    }

    [Fact]
    public void Flipping_mirrors_the_graphic_and_unflipping_restores_it()
    {
        var obj = new SceneObject("Img");
        var rt = obj.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(100f, 50f);
        var image = obj.AddComponent<Image>();
        var flip = obj.AddComponent<OVUIFlippable>();
        var before = image.Mesh.Vertices.Select(v => v.Position).ToArray();
        flip.horizontal = true;
        flip.vertical = true;
        var flipped = image.Mesh.Vertices.Select(v => v.Position).ToArray();
        // The rectangle is centred on its pivot, so mirroring both axes negates each vertex: (50,
        // 25) becomes (-50, -25). The vertex order must stay the same.
        Assert.Equal(before.Select(p => -p), flipped);
        flip.horizontal = false;
        flip.vertical = false;
        Assert.Equal(before, image.Mesh.Vertices.Select(v => v.Position));
    }

    [Fact]
    public void Depth_for_scene_objects_sets_every_renderer_below()
    {
        var root = new SceneObject("Root");
        // ToArray creates the three children once, before the step. A lazy query would build new
        // ones when the assertion enumerates it.
        var renderers = Enumerable.Range(0, 3).Select(i =>
        {
            var child = SceneObject.Create("c" + i, root.Transform);
            return child.AddComponent<SpriteRenderer>();
        }).ToArray();
        var depth = root.AddComponent<UIDepth>();
        depth.isUI = false;
        depth.order = 7;
        host.Step();
        Assert.All(renderers, r => Assert.Equal(7, r.SortingOrder));
    }

    [Fact]
    public void A_polygon_click_area_is_hit_only_inside_its_shape()
    {
        var obj = new SceneObject("Area");
        var rt = obj.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(200f, 200f);
        var collider = obj.AddComponent<PolygonCollider2D>();
        collider.SetPath(0, [new Vector2(0f, 0f), new Vector2(100f, 0f), new Vector2(0f, 100f)]);
        var area = obj.AddComponent<UIPolygon>();
        // The triangle's slanted edge is x + y = 100. The point (20, 20) sums to 40 and is inside;
        // (80, 80) sums to 160 and is outside, although the 200x200 rectangle contains it.
        Assert.True(area.Raycast(new Vector2(20f, 20f), null));
        Assert.False(area.Raycast(new Vector2(80f, 80f), null));
        // The area takes hits but draws nothing.
        Assert.Empty(area.Mesh.Vertices);
    }
}
