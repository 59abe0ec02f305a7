/*
 * Checks the geometry of anchored rectangles: how anchors, pivot, size and offsets place a child,
 * and what stays fixed when the parent, anchors or local position change. The tests need no
 * canvas; they hang children on a plain 400x200 parent centred on the world origin, so world
 * coordinates equal the parent's own space, from -200 to 200 and -100 to 100. Results are read
 * right after a property is set, without stepping the host, so the values have to be up to date on
 * access.
 */
using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.UI;

namespace KnottyDays.Platform.Tests.UI;

public sealed class RectTransformTests
{
    /// <summary>
    /// A root has no parent rectangle to stretch with, so its size is simply its size delta. The
    /// caller must dispose the returned host.
    /// </summary>
    private static (HeadlessHost Host, RectTransform Parent) Parent()
    {
        var host = new HeadlessHost();
        var root = new SceneObject("Parent").AddComponent<RectTransform>();
        root.SizeDelta = new Vector2(400f, 200f);
        return (host, root);
    }

    private static RectTransform Child(RectTransform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta)
    {
        var rt = new SceneObject("Child").AddComponent<RectTransform>();
        // Parented first, without keeping the world place, because anchors and offsets are
        // measured against the parent's rectangle.
        rt.SetParent(parent, false);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.SizeDelta = sizeDelta;
        // Set last, so the position passed in is the one in force with the final anchors, pivot
        // and size.
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>
    /// Size is the anchor span plus the size delta, and the pivot sits at the anchor plus the
    /// position. For "top centre, 25 down" the anchor is at y = 100, so the top edge is at 75 and
    /// the bottom at 75 - 50 = 25. For "horizontal stretch at bottom" the width is 400 + 0 and the
    /// bottom edge -100 + 53 = -47.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Presets => new()
    {
        // name, anchorMin, anchorMax, pivot, anchored position, size delta -> rectangle in the parent's space (parent 400x200, pivot centre)
        { "centre", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100f, 50f), new Rect(-50f, -25f, 100f, 50f) },
        { "top centre, 25 down", new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 1f), new(0f, -25f), new(100f, 50f), new Rect(-50f, 25f, 100f, 50f) },
        { "bottom left corner", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10f, 20f), new(30f, 40f), new Rect(-190f, -80f, 30f, 40f) },
        { "top right corner", Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new(30f, 40f), new Rect(170f, 60f, 30f, 40f) },
        { "stretch all, inset 10", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20f, -20f), new Rect(-190f, -90f, 380f, 180f) },
        { "horizontal stretch at bottom", Vector2.Zero, new(1f, 0f), new(0.5f, 0f), new(0f, 53f), new(0f, 100f), new Rect(-200f, -47f, 400f, 100f) },
        { "vertical stretch left", Vector2.Zero, new(0f, 1f), new(0f, 0.5f), new(5f, 0f), new(50f, 0f), new Rect(-195f, -100f, 50f, 200f) },
    };

    [Theory]
    [MemberData(nameof(Presets))]
    public void Anchors_pivot_and_size_place_the_rectangle_in_the_parent(string name, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 delta, Rect expected)
    {
        var (host, parent) = Parent();
        using var _ = host;
        var child = Child(parent, aMin, aMax, pivot, pos, delta);
        var corners = new Vector3[4];
        child.GetWorldCorners(corners);
        // Corners 0 and 2 are the bottom left and top right, enough to rebuild an unrotated
        // rectangle.
        var actual = Rect.MinMax(corners[0].X, corners[0].Y, corners[2].X, corners[2].Y);
        Assert.True(Near(expected, actual), $"{name}: expected {expected}, got {actual}");
    }

    [Fact]
    public void Stretched_children_follow_a_resized_parent_and_keep_their_offsets()
    {
        var (host, parent) = Parent();
        using var _ = host;
        var child = Child(parent, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        child.OffsetMin = new Vector2(10f, 20f);
        child.OffsetMax = new Vector2(-30f, -40f);
        // Pinned to the child's top-right corner, so it shows whether the parent's new size
        // carries down two levels.
        var grandchild = Child(child, Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new(10f, 10f));

        parent.SizeDelta = new Vector2(1000f, 500f);

        Assert.Equal(new Vector2(10f, 20f), child.OffsetMin);
        Assert.Equal(new Vector2(-30f, -40f), child.OffsetMax);
        // What the offsets leave of the parent: 1000 - 10 - 30 = 960 and 500 - 20 - 40 = 440.
        Assert.Equal(new Vector2(960f, 440f), child.Size);
        var corners = grandchild.GetWorldCorners();
        Assert.Equal(new Vector3(500f - 30f, 250f - 40f, 0f), corners[2]); // top-right corner of the inset child
    }

    [Fact]
    public void Offsets_round_trip_through_size_and_position()
    {
        var (host, parent) = Parent();
        using var _ = host;
        var child = Child(parent, new(0.5f, 0f), new(0.5f, 0f), new(0.25f, 0.75f), new(7f, 9f), new(40f, 80f));
        // The lower offset is the position minus pivot times size: 7 - 0.25 x 40 = -3 and 9 - 0.75
        // x 80 = -51. The upper one adds the rest of the size: 7 + 30 and 9 + 20. The uneven pivot
        // would expose swapped axes.
        Assert.Equal(new Vector2(7f - 10f, 9f - 60f), child.OffsetMin);
        Assert.Equal(new Vector2(7f + 30f, 9f + 20f), child.OffsetMax);

        child.OffsetMin = new Vector2(0f, 0f);
        child.OffsetMax = new Vector2(100f, 50f);
        Assert.Equal(new Vector2(100f, 50f), child.SizeDelta);
        // The way back: the pivot lies a quarter across 100 and three quarters up 50, giving 25
        // and 37.5.
        Assert.Equal(new Vector2(25f, 37.5f), child.AnchoredPosition);
    }

    [Fact]
    public void Moving_the_local_position_updates_the_anchored_position_and_anchor_changes_keep_it()
    {
        var (host, parent) = Parent();
        using var _ = host;
        var child = Child(parent, new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 1f), new(0f, -25f), new(100f, 50f));
        // The anchor is at the parent's top, y = 100, so 25 below it is 75 in the parent's space.
        Assert.Equal(new Vector3(0f, 75f, 0f), child.LocalPosition);

        child.LocalPosition = new Vector3(10f, 60f, 0f); // as a tween would
        // Worked back from the anchor: 60 - 100 = -40.
        Assert.Equal(new Vector2(10f, -40f), child.AnchoredPosition);

        child.AnchorMin = child.AnchorMax = new Vector2(0.5f, 0f); // to the bottom: same offset from the new anchor
        Assert.Equal(new Vector2(10f, -40f), child.AnchoredPosition);
        // The anchor is now at y = -100, so the unchanged offset of -40 puts the child at -140:
        // the rectangle moves and the offset does not.
        Assert.Equal(new Vector3(10f, -140f, 0f), child.LocalPosition);
    }

    [Fact]
    public void Reparenting_without_keeping_the_world_place_keeps_the_anchored_position()
    {
        var (host, parent) = Parent();
        using var _ = host;
        var other = new SceneObject("Other").AddComponent<RectTransform>();
        other.SizeDelta = new Vector2(1000f, 1000f);
        var child = Child(parent, Vector2.One, Vector2.One, Vector2.One, new(-5f, -5f), new(10f, 10f));

        child.SetParent(other, false);
        Assert.Equal(new Vector2(-5f, -5f), child.AnchoredPosition);
        // The corner anchor of the larger parent is at (500, 500), and 5 inwards gives 495.
        Assert.Equal(new Vector3(495f, 495f, 0f), child.LocalPosition);

        var world = child.Position;
        // With true the world place is kept instead, so here the anchored position is what has to
        // give way.
        child.SetParent(parent, true);
        Assert.Equal(world, child.Position);
    }

    [Fact]
    public void Copies_of_a_template_keep_their_anchoring()
    {
        var (host, parent) = Parent();
        using var _ = host;
        var template = Child(parent, new(0f, 1f), new(0f, 1f), new(0f, 1f), new(12f, -34f), new(56f, 78f));

        // The cast gives null if the copy were made with a plain transform, which the next
        // assertion catches.
        var copy = EngineObject.Instantiate(template.SceneObject, parent).Transform as RectTransform;

        Assert.NotNull(copy);
        Assert.Equal(new Vector2(12f, -34f), copy.AnchoredPosition);
        // The anchors coincide, so the size equals the size delta.
        Assert.Equal(new Vector2(56f, 78f), copy.Size);
        Assert.Equal(template.LocalPosition, copy.LocalPosition);

        // The copy's children keep their anchoring too: a badge anchored at the top-right corner.
        var badge = Child(template, Vector2.One, Vector2.One, new(0.5f, 0.5f), new(-10f, -10f), new(20f, 20f));
        var withBadge = (RectTransform)EngineObject.Instantiate(template.SceneObject, parent).Transform;
        // The badge was added after the first copy was made, so it is looked up in this second
        // one, as its sole child.
        var copiedBadge = (RectTransform)withBadge.GetChild(0);
        Assert.Equal(new Vector2(-10f, -10f), copiedBadge.AnchoredPosition);
        Assert.Equal(badge.LocalPosition, copiedBadge.LocalPosition);
    }

    /// <summary>
    /// Compares each component within a thousandth, since the corners come out of float arithmetic.
    /// </summary>
    private static bool Near(Rect a, Rect b) =>
        MathF.Abs(a.X - b.X) < 1e-3f && MathF.Abs(a.Y - b.Y) < 1e-3f && MathF.Abs(a.Width - b.Width) < 1e-3f && MathF.Abs(a.Height - b.Height) < 1e-3f;
}
