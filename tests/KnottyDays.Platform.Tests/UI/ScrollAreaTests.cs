/*
 * Drives a ScrollArea through simulated touches and wheel turns on a headless host and checks
 * where its content ends up. Each test gets its scene from Make, sends input in screen coordinates
 * through UiFixture.Screen, runs frames and then reads the content's AnchoredPosition. Because the
 * content hangs from the viewport's top edge, that Y value is the distance scrolled: 0 at the top,
 * 800 at the bottom. The host is disposed when the test ends.
 */
using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Inputs;
using KnottyDays.Platform.UI;

namespace KnottyDays.Platform.Tests.UI;

public sealed class ScrollAreaTests
{
    /// <summary>A 400x400 viewport on the screen centre over a 400x1200 column whose top starts at the viewport's top.</summary>
    private static (HeadlessHost Host, ScrollArea Scroll, RectTransform Content) Make(ScrollMovementType movement, bool inertia = false)
    {
        var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var viewport = UiFixture.Element<Image>("Viewport", canvas, Vector2.Zero, new(400f, 400f));
        viewport.SceneObject.AddComponent<RectMask>();
        var scroll = viewport.SceneObject.AddComponent<ScrollArea>();
        var content = UiFixture.Element<Image>("Content", viewport, Vector2.Zero, new(400f, 1200f)).RectTransform;
        // Pins the content's top centre to the viewport's top centre, so a Y of 0 means the tops
        // meet. With the centre anchors that UiFixture.Element sets, 0 would mean centred, which
        // is already 400 units down.
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0.5f, 1f);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = movement;
        scroll.Inertia = inertia;
        // Runs one frame with the finished setup before a test sends input or reads positions.
        host.Step();
        return (host, scroll, content);
    }

    [Fact]
    public void Clamped_content_moves_with_the_finger_and_stops_at_both_ends()
    {
        var (host, _, content) = Make(ScrollMovementType.Clamped);
        using var _h = host;

        // The finger rises 300 units in ten moves and the content must rise by the full 300, so
        // nothing is lost at the start of the drag.
        host.Drag(UiFixture.Screen(0f, -150f), UiFixture.Screen(0f, 150f), 10);
        Assert.Equal(300f, content.AnchoredPosition.Y, 1);

        // Two more drags of 380 ask for 300 + 760 = 1060, past the limit of 800.
        host.Drag(UiFixture.Screen(0f, -190f), UiFixture.Screen(0f, 190f), 10);
        host.Drag(UiFixture.Screen(0f, -190f), UiFixture.Screen(0f, 190f), 10);
        Assert.Equal(800f, content.AnchoredPosition.Y, 1); // 1200 tall content in a 400 view

        // Three drags are needed to get back: two cover only 760 of the 800 units, the third runs
        // into the top.
        host.Drag(UiFixture.Screen(0f, 190f), UiFixture.Screen(0f, -190f), 10);
        host.Drag(UiFixture.Screen(0f, 190f), UiFixture.Screen(0f, -190f), 10);
        host.Drag(UiFixture.Screen(0f, 190f), UiFixture.Screen(0f, -190f), 10);
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);
        Assert.Equal(0f, content.AnchoredPosition.X); // horizontal scrolling is off
    }

    /// <summary>A position past either end (or not a number) puts the view at that end, never beyond.</summary>
    [Theory]
    [InlineData(2f, 1f, 0f)]
    [InlineData(-1f, 0f, 800f)]
    [InlineData(float.NaN, 0f, 800f)]
    [InlineData(0.5f, 0.5f, 400f)]
    public void An_overscrolled_position_is_clamped_to_the_content(float asked, float normalized, float contentY)
    {
        var (host, scroll, content) = Make(ScrollMovementType.Clamped);
        using var _h = host;

        // The content offset is (1 - position) * 800, so 0.5 gives 400. NaN lands on 0, which is
        // the bottom end and not the top.
        scroll.NormalizedPosition = new Vector2(0f, asked);

        Assert.Equal(normalized, scroll.NormalizedPosition.Y, 3);
        Assert.Equal(contentY, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Elastic_content_gives_way_less_than_the_pull_and_springs_back()
    {
        var (host, _, content) = Make(ScrollMovementType.Elastic);
        using var _h = host;

        // Press and moves are sent one by one instead of through Drag, so that the position can be
        // read while the finger is still down.
        host.PointerDown(UiFixture.Screen(0f, 0f));
        host.Step();
        for (var i = 1; i <= 10; i++)
        {
            // Pulls downwards from the top, where there is nothing left to scroll to, in ten steps
            // to 200 units.
            host.PointerMove(UiFixture.Screen(0f, -20f * i));
            host.Step();
        }

        var pulled = content.AnchoredPosition.Y;
        // Negative means the content followed past its end; staying above -200 means it moved less
        // than the finger did.
        Assert.InRange(pulled, -199f, -1f);

        host.PointerUp(UiFixture.Screen(0f, -200f));
        host.RunFor(1.5);
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Inertia_glides_on_after_a_flick_and_slows_down()
    {
        var (host, scroll, content) = Make(ScrollMovementType.Clamped, inertia: true);
        using var _h = host;

        // Covers 200 units in only five moves, which leaves the content with speed at release and
        // well short of the end at 800.
        host.Drag(UiFixture.Screen(0f, -100f), UiFixture.Screen(0f, 100f), 5);
        var atRelease = content.AnchoredPosition.Y;
        var speed = scroll.Velocity.Y;
        host.Step(6);

        Assert.True(content.AnchoredPosition.Y > atRelease + 10f);
        // The lower bound shows the content is still gliding after six frames, the upper one that
        // it has not sped up since release.
        Assert.InRange(scroll.Velocity.Y, 0.01f, speed);

        host.RunFor(5.0);
        // The comparison is exact, so the velocity has to come to a full stop and not just shrink
        // towards zero.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.InRange(content.AnchoredPosition.Y, 0f, 800f);
    }

    [Fact]
    public void The_wheel_scrolls_over_the_area_and_stops_at_the_ends()
    {
        var (host, scroll, content) = Make(ScrollMovementType.Clamped);
        using var _h = host;
        // The wheel call carries no position, so the pointer is first put over the area that
        // should receive it.
        host.PointerMove(UiFixture.Screen(0f, 0f));
        host.Step();

        host.HeadlessInput.Scroll(new Vector2(0f, -2f)); // two notches down
        host.Step();
        Assert.Equal(2f * scroll.ScrollSensitivity, content.AnchoredPosition.Y, 2);
        // Also fixes the default sensitivity at 30 units a notch: two notches make 60, and 1 - 60
        // / 800 is 0.925.
        Assert.Equal(1f - (60f / 800f), scroll.NormalizedPosition.Y, 3); // 1 is the top

        // A hundred notches up from an offset of 60 would overshoot the top by far, so the content
        // has to stop at 0.
        host.HeadlessInput.Scroll(new Vector2(0f, 100f));
        host.Step();
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Components_beside_the_area_see_its_drags_begin_and_end()
    {
        var (host, _, content) = Make(ScrollMovementType.Unrestricted);
        using var _h = host;
        // The content's parent is the viewport, which also carries the ScrollArea, so both
        // components sit on one object and must both hear of the drag.
        var pager = content.Parent!.SceneObject.AddComponent<DragWatcher>();

        host.Drag(UiFixture.Screen(0f, 0f), UiFixture.Screen(0f, 100f), 5);

        // The begin event comes before the content has moved and the end event after the last
        // move, so a listener can compare the two positions.
        Assert.Equal(["begin at 0", "end at 100"], pager.Journal);
    }

    /// <summary>
    /// Records where the content stands at the moment each event arrives, which makes the order of
    /// event and movement visible to the test.
    /// </summary>
    private sealed class DragWatcher : Behaviour, IBeginDragHandler, IEndDragHandler
    {
        public List<string> Journal { get; } = [];

        /// <summary>
        /// Looked up afresh on each read. It needs a ScrollArea with its Content set on the same
        /// object.
        /// </summary>
        private float ContentY => GetComponent<ScrollArea>()!.Content!.AnchoredPosition.Y;

        public void OnBeginDrag(PointerEventData eventData) => Journal.Add($"begin at {ContentY:0}");

        public void OnEndDrag(PointerEventData eventData) => Journal.Add($"end at {ContentY:0}");
    }
}
