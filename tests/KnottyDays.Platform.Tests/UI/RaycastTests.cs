/*
 * Checks which object a screen point hits and which handlers a tap or drag then reaches. Most
 * tests stack overlapping images and ask for the top hit at chosen points, changing one property
 * at a time to see the hit move to another object. The rest send whole gestures through the host
 * and read counters kept by small handler components. Screen(x, y) counts from the centre of a
 * 1080x1920 display, so an image of 400x400 at the centre covers -200 to 200 both ways.
 */
using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Inputs;
using KnottyDays.Platform.Physics;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.UI;

namespace KnottyDays.Platform.Tests.UI;

public sealed class RaycastTests
{
    /// <summary>
    /// Works on both UI and scene objects. It keeps the click count of the latest event next to its
    /// own total, so a double tap can be told from two separate clicks.
    /// </summary>
    private sealed class ClickCounter : Behaviour, IPointerClickHandler
    {
        public int Clicks { get; private set; }

        public int LastClickCount { get; private set; }

        public void OnPointerClick(PointerEventData eventData)
        {
            Clicks++;
            LastClickCount = eventData.ClickCount;
        }
    }

    private sealed class LeftHalfOnly : Behaviour, ICanvasRaycastFilter
    {
        /// <summary>
        /// Screen points are in display pixels, so 540 is the middle of the 1080-wide display; the
        /// point at exactly 540 is refused.
        /// </summary>
        public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => screenPoint.X < 540f;
    }

    [Fact]
    public void The_topmost_raycast_target_wins_in_drawing_order()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var back = UiFixture.Element<Image>("Back", canvas, Vector2.Zero, new(400f, 400f));
        var front = UiFixture.Element<Image>("Front", canvas, Vector2.Zero, new(200f, 200f));
        var child = UiFixture.Element<Image>("ChildOfBack", back, new(150f, 0f), new(50f, 50f));

        // Drawing goes depth first: Back, its child, then Front. At the centre Front covers Back,
        // and no frame has to run before a hit test.
        Assert.Same(front.SceneObject, UiFixture.TopHit(UiFixture.Screen(0f, 0f)));
        // The child spans 125 to 175 across and Front ends at 100, so here it competes with its
        // parent alone and wins.
        Assert.Same(child.SceneObject, UiFixture.TopHit(UiFixture.Screen(150f, 0f)));
        Assert.Same(back.SceneObject, UiFixture.TopHit(UiFixture.Screen(-150f, 150f)));
        Assert.Null(UiFixture.TopHit(UiFixture.Screen(300f, 300f)));

        // Sibling order decides both drawing and hits, so moving Front to the start puts Back
        // above it.
        front.Transform.SetAsFirstSibling(); // now drawn under Back
        Assert.Same(back.SceneObject, UiFixture.TopHit(UiFixture.Screen(0f, 0f)));
    }

    [Fact]
    public void Graphics_that_are_not_targets_or_whose_group_lets_rays_through_are_skipped()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var back = UiFixture.Element<Image>("Back", canvas, Vector2.Zero, new(400f, 400f));
        var panel = UiFixture.Element<RectTransform>("Panel", canvas, Vector2.Zero, new(400f, 400f));
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        var inPanel = UiFixture.Element<Image>("InPanel", panel, Vector2.Zero, new(100f, 100f));
        var label = UiFixture.Element<Text>("Label", canvas, Vector2.Zero, new(100f, 100f));
        var centre = UiFixture.Screen(0f, 0f);

        Assert.False(label.RaycastTarget); // labels never swallow taps
        // The label is the last sibling and covers the centre, yet the hit goes to the image below
        // it.
        Assert.Same(inPanel.SceneObject, UiFixture.TopHit(centre));

        group.BlocksRaycasts = false;
        // The flag on the group takes its whole subtree out, so the ray falls through to Back.
        Assert.Same(back.SceneObject, UiFixture.TopHit(centre));

        group.BlocksRaycasts = true;
        group.Alpha = 0f; // invisible but still blocking, as hidden panels must switch rays off themselves
        Assert.Same(inPanel.SceneObject, UiFixture.TopHit(centre));

        inPanel.RaycastTarget = false;
        Assert.Same(back.SceneObject, UiFixture.TopHit(centre));

        // Switched back on so that the inactive object alone explains the next result.
        inPanel.RaycastTarget = true;
        inPanel.SceneObject.SetActive(false);
        Assert.Same(back.SceneObject, UiFixture.TopHit(centre));
    }

    [Fact]
    public void Canvases_are_hit_by_sorting_order_and_a_nested_override_canvas_goes_on_top()
    {
        using var host = new HeadlessHost();
        // High is created first, so creation order alone would put Low on top; the hit shows that
        // the sorting order decides.
        var high = UiFixture.Canvas("High", sortingOrder: 5);
        var low = UiFixture.Canvas("Low", sortingOrder: 1);
        var onHigh = UiFixture.Element<Image>("OnHigh", high, Vector2.Zero, new(100f, 100f));
        var onLow = UiFixture.Element<Image>("OnLow", low, Vector2.Zero, new(100f, 100f));
        Assert.Same(onHigh.SceneObject, UiFixture.TopHit(UiFixture.Screen(0f, 0f)));

        // The image's own object becomes a canvas. Its order of 10 now beats High's 5, although
        // its parent canvas stays at 1.
        var popup = onLow.SceneObject.AddComponent<Canvas>();
        popup.OverrideSorting = true;
        popup.SortingOrder = 10;
        Assert.Same(onLow.SceneObject, UiFixture.TopHit(UiFixture.Screen(0f, 0f)));
    }

    [Fact]
    public void A_custom_filter_and_a_mask_narrow_the_hit_area()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var viewport = UiFixture.Element<RectTransform>("Viewport", canvas, Vector2.Zero, new(100f, 100f));
        viewport.SceneObject.AddComponent<RectMask>();
        var content = UiFixture.Element<Image>("Content", viewport, Vector2.Zero, new(400f, 400f));
        content.SceneObject.AddComponent<LeftHalfOnly>();

        // Passes both tests: x is 540 - 40 = 500, left of the filter's limit, and -40 lies inside
        // the mask's -50 to 50.
        Assert.Same(content.SceneObject, UiFixture.TopHit(UiFixture.Screen(-40f, 0f)));
        Assert.Null(UiFixture.TopHit(UiFixture.Screen(40f, 0f)));   // filter says no
        // The filter would accept this point and the 400-wide content covers it, so the mask alone
        // turns it down.
        Assert.Null(UiFixture.TopHit(UiFixture.Screen(-150f, 0f))); // outside the mask
    }

    /// <summary>An invisible click area shaped by the polygon collider on its object.</summary>
    private sealed class PolygonArea : Image
    {
        /// <summary>
        /// Adds no vertices, so the area yields nothing to draw while it can still be hit.
        /// </summary>
        protected override void OnPopulateMesh(UIMesh mesh)
        {
        }

        /// <summary>
        /// Replaces the rectangle test with the collider's shape. Without a camera the screen point
        /// is used as the world point directly; with one it is converted first. The object must
        /// carry a PolygonCollider2D, since the lookup result is used without a null check.
        /// </summary>
        public override bool Raycast(Vector2 screenPoint, Camera? eventCamera)
        {
            var world = eventCamera is null ? new Vector3(screenPoint, 0f) : eventCamera.ScreenToWorldPoint(new Vector3(screenPoint, 0f));
            return GetComponent<PolygonCollider2D>()!.OverlapPoint(new Vector2(world.X, world.Y));
        }
    }

    [Fact]
    public void A_custom_hit_test_replaces_the_rectangle_and_draws_nothing()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var area = UiFixture.Element<PolygonArea>("Triangle", canvas, Vector2.Zero, new(10f, 10f));
        // The points are relative to the object's centre. The right side runs from (200, -100) to
        // (0, 200): at y = -90 it is at about 193, so 150 is inside; at y = 150 it is at about 33,
        // so 150 is outside.
        area.SceneObject.AddComponent<PolygonCollider2D>().Points = [new(-200f, -100f), new(200f, -100f), new(0f, 200f)];
        // A frame has to run before the render list can be read below.
        host.Step();

        Assert.Same(area.SceneObject, UiFixture.TopHit(UiFixture.Screen(150f, -90f))); // far outside the 10x10 rectangle
        Assert.Null(UiFixture.TopHit(UiFixture.Screen(150f, 150f)));                  // beside the slope
        Assert.Empty(host.LastRenderList!.Items.ToArray());
    }

    [Fact]
    public void Ui_covers_the_scene_and_a_tap_no_ui_takes_reaches_the_collider()
    {
        using var host = new HeadlessHost();
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // The view is 2 x 9.6 = 19.2 units high on 1920 pixels, so 100 pixels make one world unit.
        camera.OrthographicSize = 9.6f;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        var thing = new SceneObject("Thing");
        thing.AddComponent<BoxCollider2D>();
        thing.Transform.LocalScale = new Vector3(4f, 4f, 1f);
        var sceneClicks = thing.AddComponent<ClickCounter>();
        var canvas = UiFixture.Canvas();
        var blocker = UiFixture.Element<Image>("Blocker", canvas, new(0f, 0f), new(100f, 100f));
        // Fully transparent, yet it still takes the tap away from the collider behind it.
        blocker.Color = Color.clear;

        host.Tap(UiFixture.Screen(0f, 0f));
        Assert.Equal(0, sceneClicks.Clicks);

        // 150 pixels is 1.5 world units from the centre: past the blocker's edge at 50 but still
        // on the enlarged box.
        host.Tap(UiFixture.Screen(150f, 0f));
        Assert.Equal(1, sceneClicks.Clicks);
    }

    [Fact]
    public void Click_versus_drag_and_double_taps_on_ui()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var image = UiFixture.Element<Image>("Pad", canvas, Vector2.Zero, new(600f, 600f));
        var counter = image.SceneObject.AddComponent<ClickCounter>();
        var draggable = image.SceneObject.AddComponent<DragRecorder>();
        host.Step();

        host.Drag(UiFixture.Screen(0f, 0f), UiFixture.Screen(5f, 0f), 3); // below the threshold: a click
        Assert.Equal(1, counter.Clicks);
        Assert.Equal(0, draggable.Begins);

        // Beyond the threshold the gesture becomes a drag with one begin and one end, and the
        // release must not count as a click.
        host.Drag(UiFixture.Screen(0f, 0f), UiFixture.Screen(60f, 0f), 3);
        Assert.Equal(1, counter.Clicks);
        Assert.Equal(1, draggable.Begins);
        Assert.Equal(1, draggable.Ends);

        // Waits so that the earlier click cannot join the two taps below in one series.
        host.RunFor(1.0);
        host.Tap(UiFixture.Screen(0f, 0f));
        // A tap close by in place and time continues the series, so small finger movement does not
        // break a double tap.
        host.Tap(UiFixture.Screen(2f, 0f));
        Assert.Equal(2, counter.LastClickCount);
        // After a second's pause the count starts again at 1.
        host.RunFor(1.0);
        host.Tap(UiFixture.Screen(0f, 0f));
        Assert.Equal(1, counter.LastClickCount);
    }

    /// <summary>
    /// Sits beside the click counter on the same object, so a gesture can be checked for being a
    /// click or a drag but not both.
    /// </summary>
    private sealed class DragRecorder : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public int Begins { get; private set; }

        public int Ends { get; private set; }

        public void OnBeginDrag(PointerEventData eventData) => Begins++;

        public void OnDrag(PointerEventData eventData)
        {
        }

        public void OnEndDrag(PointerEventData eventData) => Ends++;
    }
}
