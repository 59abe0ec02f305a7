/*
 * Checks how pointer input on a headless host turns into handler calls on scene objects: presses,
 * repeated taps, drags, hovering, and which object is chosen as the target. A test builds the host
 * and its camera first, then objects whose handler components write to one shared journal list. It
 * feeds in pointer positions in pixels, lets the host step so that they are dispatched, and
 * compares the journal with the expected entries. Because the objects share the list, that
 * comparison covers both who was called and in which order.
 */
using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Inputs;
using KnottyDays.Platform.Physics;
using KnottyDays.Platform.Rendering;

namespace KnottyDays.Platform.Tests.Inputs;

public sealed class EventSystemTests
{
    /// <summary>
    /// Takes press, click and drag events in one component, so its journal shows whether a gesture
    /// ended as a click or as a drag. Entries start with the object's Name and clicks append
    /// ClickCount, as in "pad click2".
    /// </summary>
    private sealed class Pad : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Journal { get; set; } = [];

        public void OnPointerDown(PointerEventData eventData) => Journal.Add($"{Name} down");

        public void OnPointerUp(PointerEventData eventData) => Journal.Add($"{Name} up");

        public void OnPointerClick(PointerEventData eventData) => Journal.Add($"{Name} click{eventData.ClickCount}");

        public void OnBeginDrag(PointerEventData eventData) => Journal.Add($"{Name} begin");

        public void OnDrag(PointerEventData eventData) => Journal.Add($"{Name} drag");

        public void OnEndDrag(PointerEventData eventData) => Journal.Add($"{Name} end");
    }

    private sealed class Hover : Behaviour, IPointerEnterHandler, IPointerExitHandler
    {
        public List<string> Journal { get; set; } = [];

        public void OnPointerEnter(PointerEventData eventData) => Journal.Add($"{Name} enter");

        public void OnPointerExit(PointerEventData eventData) => Journal.Add($"{Name} exit");
    }

    /// <summary>A camera showing world (0,0) at the screen centre, 100 pixels per unit, on a 1000x1000 display.</summary>
    private static HeadlessHost Host()
    {
        var host = new HeadlessHost(displayWidth: 1000, displayHeight: 1000);
        var cam = new SceneObject("cam").AddComponent<Camera>();
        // The orthographic size is half the view height, so 5 means 10 world units over 1000
        // pixels: the 100 pixels per unit that the tests count on when they turn world offsets
        // into pointer positions.
        cam.OrthographicSize = 5f;
        cam.Transform.Position = new Vector3(0, 0, -10);
        return host;
    }

    /// <summary>
    /// Puts the collider, which the pointer can hit, and the Pad, which receives the events, on the
    /// same object. The caller's list replaces the Pad's own empty one, so several targets can
    /// write to one journal.
    /// </summary>
    private static SceneObject Target(string name, Vector2 world, List<string> journal)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(world, 0);
        obj.AddComponent<BoxCollider2D>();
        obj.AddComponent<Pad>().Journal = journal;
        return obj;
    }

    private static readonly Vector2 Centre = new(500, 500);

    /// <summary>
    /// Pairs a move in pixels with the journal it must produce. The threshold is inclusive: 9
    /// pixels still clicks, 10 already drags. A drag loses its click, and its up arrives before its
    /// end.
    /// </summary>
    public static TheoryData<float, string[]> Moves => new()
    {
        { 0f, ["pad down", "pad up", "pad click1"] },
        { 9f, ["pad down", "pad up", "pad click1"] },
        { 10f, ["pad down", "pad begin", "pad drag", "pad up", "pad end"] },
        { 40f, ["pad down", "pad begin", "pad drag", "pad up", "pad end"] },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_press_moving_past_the_drag_threshold_is_a_drag_not_a_click(float distance, string[] expected)
    {
        using var host = Host();
        var journal = new List<string>();
        Target("pad", Vector2.Zero, journal);
        host.PointerDown(Centre);
        // Stepping after each pointer change puts press, move and release in separate frames.
        host.Step();
        host.PointerMove(Centre + new Vector2(distance, 0));
        host.Step();
        host.PointerUp(Centre + new Vector2(distance, 0));
        host.Step();
        Assert.Equal(expected, journal);
    }

    /// <summary>
    /// The second tap lands 5 pixels away and still counts, so taps need not hit the same pixel.
    /// After half a second of host time the count starts again at 1. Downs and ups are filtered
    /// out, as only the click numbers matter here.
    /// </summary>
    [Fact]
    public void Quick_taps_on_the_same_object_count_up_and_a_pause_resets_the_count()
    {
        using var host = Host();
        var journal = new List<string>();
        Target("pad", Vector2.Zero, journal);
        host.Tap(Centre);
        host.Tap(Centre + new Vector2(5, 0));
        host.Tap(Centre);
        host.RunFor(0.5);
        host.Tap(Centre);
        Assert.Equal(["pad click1", "pad click2", "pad click3", "pad click1"], journal.Where(j => j.Contains("click", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Has no drag handlers, unlike Pad, so a release far from the press can be tested without drag
    /// entries in the journal.
    /// </summary>
    private sealed class Clicker : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> Journal { get; set; } = [];

        public void OnPointerDown(PointerEventData eventData) => Journal.Add($"{Name} down");

        public void OnPointerUp(PointerEventData eventData) => Journal.Add($"{Name} up");

        public void OnPointerClick(PointerEventData eventData) => Journal.Add($"{Name} click");
    }

    [Fact]
    public void Releasing_over_another_object_is_no_click_and_the_pressed_one_gets_the_up()
    {
        using var host = Host();
        var journal = new List<string>();
        foreach (var (name, x) in new[] { ("a", 0f), ("b", 3f) })
        {
            var o = new SceneObject(name);
            o.Transform.Position = new Vector3(x, 0, 0);
            o.AddComponent<BoxCollider2D>();
            o.AddComponent<Clicker>().Journal = journal;
        }

        host.PointerDown(Centre);
        host.Step();
        // 300 pixels right of the centre is world x 3, the middle of "b". The up still goes to
        // "a", where the press began, and "b" hears nothing.
        host.PointerUp(Centre + new Vector2(300, 0));
        host.Step();
        Assert.Equal(["a down", "a up"], journal);
    }

    /// <summary>
    /// The child has the collider but no handler, and the parent has the handler but no collider.
    /// The hit on the child must therefore climb to the parent, which also becomes the selected
    /// object.
    /// </summary>
    [Fact]
    public void Handlers_are_found_on_the_nearest_parent()
    {
        using var host = Host();
        var journal = new List<string>();
        var parent = new SceneObject("parent");
        parent.AddComponent<Pad>().Journal = journal;
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<BoxCollider2D>();
        host.Tap(Centre);
        Assert.Equal(["parent down", "parent up", "parent click1"], journal);
        Assert.Same(parent, EventSystem.Current.SelectedObject);
    }

    /// <summary>
    /// The group has no collider, so it is entered only through its children. Entering runs from
    /// the child up to the group. Going from left to right leaves the group entered, since it is a
    /// parent of both, and it exits last when the pointer reaches empty space.
    /// </summary>
    [Fact]
    public void Enter_and_exit_follow_the_pointer_across_objects_and_their_parents()
    {
        using var host = Host();
        var journal = new List<string>();
        var group = new SceneObject("group");
        group.AddComponent<Hover>().Journal = journal;
        foreach (var (name, x) in new[] { ("left", -2f), ("right", 2f) })
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(group.Transform);
            o.Transform.Position = new Vector3(x, 0, 0);
            o.AddComponent<BoxCollider2D>();
            o.AddComponent<Hover>().Journal = journal;
        }

        // Pixels 300 and 700 are world x -2 and 2, the centres of the two boxes; the later
        // position at y 900 is 4 units from the centre and hits neither.
        host.PointerMove(new Vector2(300, 500));
        host.Step();
        host.PointerMove(new Vector2(700, 500));
        host.Step();
        host.PointerMove(new Vector2(500, 900));
        host.Step();
        Assert.Equal(["left enter", "group enter", "left exit", "right enter", "right exit", "group exit"], journal);
    }

    /// <summary>
    /// The overlay has no collider, so it can be hit only through the added raycaster. Both it and
    /// the scene object lie under the pointer, and order 0 puts the overlay ahead, so the scene
    /// object gets no events at all.
    /// </summary>
    [Fact]
    public void A_raycaster_with_a_lower_order_goes_first()
    {
        using var host = Host();
        var journal = new List<string>();
        Target("scene", Vector2.Zero, journal);
        var overlay = new SceneObject("overlay");
        overlay.AddComponent<Pad>().Journal = journal;
        EventSystem.Current.AddRaycaster(new FixedRaycaster(overlay), order: 0);
        host.Tap(Centre);
        Assert.Equal(["overlay down", "overlay up", "overlay click1"], journal);
    }

    /// <summary>
    /// Reports its target for any screen position, which leaves the raycaster order as the only
    /// thing that decides the test.
    /// </summary>
    private sealed class FixedRaycaster(SceneObject target) : IRaycaster
    {
        public void Raycast(Vector2 screenPosition, List<RaycastResult> results) =>
            results.Add(new RaycastResult(target, Vector3.Zero, this));
    }

    [Fact]
    public void A_handler_destroying_its_object_on_click_does_not_break_the_next_events()
    {
        using var host = Host();
        var journal = new List<string>();
        var obj = Target("pad", Vector2.Zero, journal);
        obj.AddComponent<DestroyOnClick>();
        host.Tap(Centre);
        // The variable still holds a reference, so this relies on the == operator of SceneObject
        // treating a destroyed object as null; Assert.Null would look at the reference itself.
        Assert.True(obj == null);
        // The second tap finds nothing to hit and must neither throw nor add to the journal.
        host.Tap(Centre);
        Assert.Equal(["pad down", "pad up", "pad click1"], journal);
    }

    private sealed class DestroyOnClick : Behaviour, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData eventData) => SceneObject.Destroy(SceneObject);
    }

    /// <summary>
    /// The second down makes the event system close the open press with an up and a click before it
    /// starts a new one. The two presses are close in time, so the final click counts as number 2.
    /// </summary>
    [Fact]
    public void A_second_press_without_a_release_finishes_the_first_one()
    {
        using var host = Host();
        var journal = new List<string>();
        Target("pad", Vector2.Zero, journal);
        host.PointerDown(Centre);
        host.Step();
        host.PointerDown(Centre);
        host.Step();
        host.PointerUp(Centre);
        host.Step();
        Assert.Equal(["pad down", "pad up", "pad click1", "pad down", "pad up", "pad click2"], journal);
    }
}
