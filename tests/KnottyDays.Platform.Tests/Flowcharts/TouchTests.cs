/*
 * Checks how pointer input, messages and drags start flowchart blocks, and how the components
 * behind them act when called directly. Most tests build a FlowFixture, attach event handlers to
 * blocks through Handler, place colliders with Box and then move the pointer or step the host. A
 * block started by its handler writes its own name to the fixture's journal, so comparing the
 * journal shows which blocks ran, in what order and how often. Handlers listen only while enabled,
 * and the dispatcher they share is the current one.
 */
using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Physics;

namespace KnottyDays.Platform.Tests.Flowcharts;

public sealed class TouchTests
{
    /// <summary>
    /// Adds a block with a probe that journals blockName, then puts the handler component on the
    /// flowchart's object and links it to the block. The handler is returned so the caller can set
    /// its filter, such as the clickable object or the message, before the event is raised.
    /// </summary>
    private static T Handler<T>(FlowFixture f, string blockName)
        where T : BlockEventHandler, new()
    {
        var block = f.Flowchart.AddBlock(blockName);
        f.Probe(block, blockName);
        var handler = f.Object.AddComponent<T>();
        block.SetEventHandler(handler);
        return handler;
    }

    private static SceneObject Box(string name, Vector2 at, bool trigger = false, float size = 1f)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(at, 0);
        var box = obj.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(size, size);
        box.IsTrigger = trigger;
        return obj;
    }

    [Fact]
    public void Game_started_runs_its_block_once_before_the_first_frame()
    {
        using var f = new FlowFixture();
        Handler<GameStarted>(f, "Start");
        // Three frames instead of one, so a block that started again in a later frame would show
        // up as a second entry.
        f.Host.Step(3);
        Assert.Equal(["Start"], f.Journal);
    }

    [Fact]
    public void Tapping_a_clickable_starts_the_object_clicked_block_of_that_object_only()
    {
        using var f = new FlowFixture();
        var key = Box("Key", new Vector2(1, 0)).AddComponent<Clickable2D>();
        var door = Box("Door", new Vector2(-2, 0)).AddComponent<Clickable2D>();
        // Both handlers sit on the same flowchart object, so clickableObject alone decides which
        // block a tap starts.
        Handler<ObjectClicked>(f, "KeyClicked").clickableObject = key;
        Handler<ObjectClicked>(f, "DoorClicked").clickableObject = door;
        f.Host.Step();

        f.Host.Tap(FlowFixture.Screen(1, 0));
        Assert.Equal(["KeyClicked"], f.Journal);

        // Two taps that must add nothing: one on the key while its clicks are disabled, one on an
        // empty spot at (3,3).
        key.ClickEnabled = false;
        f.Host.Tap(FlowFixture.Screen(1, 0));
        f.Host.Tap(FlowFixture.Screen(3, 3));
        Assert.Equal(["KeyClicked"], f.Journal);
    }

    [Fact]
    public void Hovering_a_clickable_asks_for_the_hand_cursor_until_the_pointer_leaves()
    {
        using var f = new FlowFixture();
        Box("Key", Vector2.Zero).AddComponent<Clickable2D>();
        f.Host.PointerMove(FlowFixture.Screen(0, 0));
        // A frame has to process the pointer move before the cursor shape is read; the same holds
        // for the move away below.
        f.Host.Step();
        Assert.Equal(CursorShape.PointingHand, PointerCursor.Shape);
        f.Host.PointerMove(FlowFixture.Screen(3, 0));
        f.Host.Step();
        Assert.Equal(CursorShape.Default, PointerCursor.Shape);
    }

    [Fact]
    public void Message_received_blocks_start_on_their_message_only()
    {
        using var f = new FlowFixture();
        Handler<MessageReceived>(f, "OnOpen").message = "open";
        Handler<MessageReceived>(f, "OnClose").message = "close";
        // The sending block has no probe, so the journal holds receivers only.
        var sender = f.Flowchart.AddBlock("Send");
        sender.AddCommand<SendMessage>()._message = new StringData("open");
        f.Host.Step();
        f.Flowchart.ExecuteBlock(sender);
        Assert.Equal(["OnOpen"], f.Journal);
    }

    /// <summary>A drag scene: a draggable item at (0,0), a target at (3,0) with Drag Entered/Exited/Completed blocks.</summary>
    private sealed class DragScene
    {
        /// <summary>
        /// Wires four blocks to one item. Started filters on the item alone, while the other three
        /// also need the target. The closing step gives the new components a frame before a test
        /// begins its gesture.
        /// </summary>
        public DragScene(FlowFixture f, bool returnOnCancelled = true, bool returnOnCompleted = false)
        {
            Item = Box("Item", Vector2.Zero, trigger: true, size: 0.5f).AddComponent<Draggable2D>();
            Item.returnOnCancelled = returnOnCancelled;
            Item.returnOnCompleted = returnOnCompleted;
            // Half a second of glide; tests that wait for its end run the host for 0.6 seconds to
            // get past it.
            Item.returnDuration = 0.5f;
            Target = Box("Target", new Vector2(3, 0), size: 1f).GetComponent<BoxCollider2D>()!;
            var entered = Handler<DragEntered>(f, "Entered");
            entered.draggableObject = Item;
            entered.targetObject = Target;
            var exited = Handler<DragExited>(f, "Exited");
            exited.draggableObject = Item;
            exited.targetObject = Target;
            Completed = Handler<DragCompleted>(f, "Completed");
            Completed.draggableObject = Item;
            Completed.targetObject = Target;
            Handler<DragStarted>(f, "Started").draggableObject = Item;
            f.Host.Step();
        }

        public Draggable2D Item { get; }

        public BoxCollider2D Target { get; }

        public DragCompleted Completed { get; }
    }

    [Fact]
    public void Releasing_over_the_target_completes_the_drag()
    {
        using var f = new FlowFixture();
        var scene = new DragScene(f);
        f.Host.Drag(FlowFixture.Screen(0, 0), FlowFixture.Screen(3, 0));
        Assert.Equal(["Started", "Entered", "Completed"], f.Journal);
        // With returnOnCompleted off the item stays where it was dropped. The last argument is the
        // number of decimal places compared.
        Assert.Equal(3f, scene.Item.Transform.Position.X, 3);
        // Completing the drag also clears the handler's over-target state.
        Assert.False(scene.Completed.overTarget);
    }

    [Fact]
    public void Moving_off_the_target_before_release_exits_and_the_item_glides_back()
    {
        using var f = new FlowFixture();
        var scene = new DragScene(f);
        f.Host.PointerDown(FlowFixture.Screen(0, 0));
        f.Host.Step();
        // Six moves of 0.5, a value floats hold exactly, so x ends at exactly 3. A frame runs
        // after each move so that entering the target is noticed on the way.
        for (var x = 0.5f; x <= 3f; x += 0.5f)
        {
            f.Host.PointerMove(FlowFixture.Screen(x, 0));
            f.Host.Step();
        }

        // The pointer leaves the target while still held down, so Exited comes before the release
        // and Completed must not run.
        f.Host.PointerMove(FlowFixture.Screen(3, 3));
        f.Host.Step();
        f.Host.PointerUp(FlowFixture.Screen(3, 3));
        f.Host.Step();
        Assert.Equal(["Started", "Entered", "Exited"], f.Journal);
        Assert.True(scene.Item.IsReturning);
        // One frame after the release the item is on its way from (3,3) to its start at (0,0), so
        // Y lies strictly between 0 and 3.
        var midway = scene.Item.Transform.Position;
        Assert.True(midway.Y is > 0f and < 3f, $"gliding, at {midway}");

        f.Host.RunFor(0.6);
        Assert.False(scene.Item.IsReturning);
        Assert.Equal(Vector3.Zero, scene.Item.Transform.Position);
    }

    [Fact]
    public void A_completed_drag_glides_back_only_when_asked()
    {
        using var f = new FlowFixture();
        // Both flags are the reverse of the scene's defaults, so a glide back can come only from
        // the completed drag.
        var scene = new DragScene(f, returnOnCancelled: false, returnOnCompleted: true);
        f.Host.Drag(FlowFixture.Screen(0, 0), FlowFixture.Screen(3, 0));
        f.Host.RunFor(0.6);
        Assert.Contains("Completed", f.Journal);
        Assert.Equal(Vector3.Zero, scene.Item.Transform.Position);
    }

    /// <summary>Keeps the dragged object inside x in [-1, 1], as a clamped draggable of the game does.</summary>
    private sealed class Clamped : Draggable2D
    {
        /// <summary>
        /// The base call works out newPosition, which is still pending and not yet on the
        /// transform. Clamping must therefore come after it, and setting updatePosition has the
        /// clamped value applied. A pointer at x = 4 gives 1, while -0.5 is in range and stays.
        /// </summary>
        protected override void DoDrag(Vector3 pointerWorld)
        {
            base.DoDrag(pointerWorld);
            newPosition.X = Math.Clamp(newPosition.X, -1f, 1f);
            updatePosition = true;
        }
    }

    [Fact]
    public void Other_components_drive_a_draggable_and_a_subclass_clamps_the_pending_position()
    {
        using var f = new FlowFixture();
        var item = Box("Picked", Vector2.Zero, trigger: true).AddComponent<Clamped>();
        item.LockY = true;
        f.Host.Step();
        // These calls take screen positions and move the item at once, without a frame. LockY
        // keeps y at 0 although the pointer is at y = 2.
        item.BeginDrag(FlowFixture.Screen(0, 0));
        item.Drag(FlowFixture.Screen(4, 2));
        Assert.Equal(new Vector3(1, 0, 0), item.Transform.Position);
        item.Drag(FlowFixture.Screen(-0.5f, 2));
        Assert.Equal(new Vector3(-0.5f, 0, 0), item.Transform.Position);
        item.EndDrag();
        Assert.False(item.IsDragging);
    }

    [Fact]
    public void The_dispatcher_calls_listeners_until_they_unsubscribe_even_when_they_do_it_during_a_raise()
    {
        using var f = new FlowFixture();
        var dispatcher = EventDispatcher.Current;
        var calls = new List<string>();
        Action<DragCancelledEvent>? second = null;
        // Unsubscribes the other listener while the event is being raised. The variable second is
        // assigned before the first raise, so it is not null here.
        void First(DragCancelledEvent e)
        {
            calls.Add("first");
            dispatcher.RemoveListener(second!);
        }

        second = _ => calls.Add("second");
        dispatcher.AddListener<DragCancelledEvent>(First);
        dispatcher.AddListener(second);
        // Adding the same delegate again has no effect: the first raise calls it once.
        dispatcher.AddListener(second);
        var item = new SceneObject("x").AddComponent<Draggable2D>();

        // First removes second during this raise, yet second still gets the event; the removal
        // shows from the next raise on.
        dispatcher.Raise(new DragCancelledEvent(item));
        Assert.Equal(["first", "second"], calls);
        // First now removes a listener that is already gone, which does nothing.
        dispatcher.Raise(new DragCancelledEvent(item));
        Assert.Equal(["first", "second", "first"], calls);
        dispatcher.RemoveListener<DragCancelledEvent>(First);
        // Raising with no listeners left is allowed and leaves the count at three calls.
        dispatcher.Raise(new DragCancelledEvent(item));
        Assert.Equal(0, dispatcher.ListenerCount<DragCancelledEvent>());
        Assert.Equal(3, calls.Count);
    }

    [Fact]
    public void A_disabled_handler_unsubscribes_and_ignores_its_event()
    {
        using var f = new FlowFixture();
        var key = Box("Key", Vector2.Zero).AddComponent<Clickable2D>();
        var handler = Handler<ObjectClicked>(f, "Clicked");
        handler.clickableObject = key;
        f.Host.Step();
        handler.Enabled = false;
        // Clicks the component directly, without pointer input, so only the handler's enabled
        // state can make the difference. Enabling it again subscribes it at once, with no frame in
        // between.
        key.DoPointerClick();
        Assert.Empty(f.Journal);
        handler.Enabled = true;
        key.DoPointerClick();
        Assert.Equal(["Clicked"], f.Journal);
    }
}
