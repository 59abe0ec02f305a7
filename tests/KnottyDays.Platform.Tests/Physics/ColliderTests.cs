/*
 * Checks 2D collider geometry and picking: overlaps between boxes, polygons and circles, points
 * under transforms, editable polygon paths, and the order in which stacked colliders are hit.
 * Tests create a headless host first, then place colliders with the Box and Cup helpers or
 * directly. They ask the colliders themselves or Physics2D right after a change, without stepping
 * the host, so transform and state changes must take effect at once.
 */
using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Physics;
using KnottyDays.Platform.Rendering;

namespace KnottyDays.Platform.Tests.Physics;

public sealed class ColliderTests
{
    /// <summary>
    /// The angle is in degrees around the z axis; position is the centre of the box.
    /// </summary>
    private static BoxCollider2D Box(string name, Vector2 position, Vector2 size, float angle = 0f)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(position, 0);
        obj.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
        var box = obj.AddComponent<BoxCollider2D>();
        box.Size = size;
        return box;
    }

    /// <summary>A "U" shape: two posts joined at the bottom, open at the top between x 1 and 2.</summary>
    private static PolygonCollider2D Cup(string name)
    {
        var poly = new SceneObject(name).AddComponent<PolygonCollider2D>();
        poly.Points = [new(0, 0), new(3, 0), new(3, 3), new(2, 3), new(2, 1), new(1, 1), new(1, 3), new(0, 3)];
        return poly;
    }

    /// <summary>
    /// Each case is set against a unit box at the origin, which reaches 0.5 from its centre.
    /// Touching counts as overlap. Turned by 45 degrees, a unit box reaches 0.707 along x, so from
    /// 1.2 its corner gets to 0.493 and overlaps. At (1.2, 1.2) the bounding boxes still overlap
    /// but the shapes do not, so a bounds check alone would fail.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, float, bool> BoxCases => new()
    {
        { "apart", new(3, 0), new(1, 1), 0f, false },
        { "overlapping", new(0.5f, 0.5f), new(1, 1), 0f, true },
        { "touching edges", new(1, 0), new(1, 1), 0f, true },
        { "touching corners", new(1, 1), new(1, 1), 0f, true },
        { "a hair apart", new(1.001f, 0), new(1, 1), 0f, false },
        { "rotated into reach", new(1.2f, 0), new(1, 1), 45f, true },
        { "rotated corner misses", new(1.2f, 1.2f), new(1, 1), 45f, false },
        { "inside", new(0, 0), new(0.2f, 0.2f), 0f, true },
    };

    [Theory]
    [MemberData(nameof(BoxCases))]
    public void Box_box_overlap(string name, Vector2 position, Vector2 size, float angle, bool expected)
    {
        _ = name;
        using var host = new HeadlessHost();
        var a = Box("a", Vector2.Zero, Vector2.One);
        var b = Box("b", position, size, angle);
        Assert.Equal(expected, a.IsTouching(b));
        // Asked both ways round, as the answer must not depend on which collider is asked.
        Assert.Equal(expected, b.IsTouching(a));
    }

    /// <summary>
    /// The gap lies between x 1 and 2 above y 1. A box inside it is within the polygon's outer
    /// bounds yet touches nothing, so treating the cup as convex would give the wrong result.
    /// </summary>
    public static TheoryData<string, Vector2, bool> CupCases => new()
    {
        { "in the gap of the cup", new(1.5f, 2f), false },
        { "on a post", new(0.5f, 2f), true },
        { "across the gap touching both posts", new(1.5f, 2.5f), true },
        { "in the bottom", new(1.5f, 0.5f), true },
        { "resting on the gap floor", new(1.5f, 1.5f), true },
        { "outside", new(5f, 1f), false },
    };

    [Theory]
    [MemberData(nameof(CupCases))]
    public void Box_against_a_concave_polygon(string name, Vector2 center, bool expected)
    {
        using var host = new HeadlessHost();
        var cup = Cup("cup");
        // The size depends on the first word of the case name, so renaming a case can change what
        // it tests. The wide box spans x 0.9 to 2.1 and so reaches into both posts.
        var size = name.StartsWith("across", StringComparison.Ordinal) ? new Vector2(1.2f, 0.4f) : new Vector2(0.5f, 0.5f);
        if (name.StartsWith("resting", StringComparison.Ordinal))
        {
            size = new Vector2(0.5f, 1f); // bottom edge at y 1, the gap's floor
        }

        var box = Box("box", center, size);
        Assert.Equal(expected, box.IsTouching(cup));
    }

    [Fact]
    public void Points_follow_the_world_transform_including_mirroring_and_scale()
    {
        using var host = new HeadlessHost();
        var cup = Cup("cup");
        Assert.False(cup.OverlapPoint(new Vector2(1.5f, 2f)));
        Assert.True(cup.OverlapPoint(new Vector2(1f, 2f))); // on the border
        cup.Transform.LocalEulerAngles = new Vector3(0, 180, 0); // mirrored: the cup now spans x -3..0
        Assert.True(cup.OverlapPoint(new Vector2(-0.5f, 2f)));
        Assert.False(cup.OverlapPoint(new Vector2(0.5f, 2f)));
        cup.Transform.LocalScale = new Vector3(2, 2, 1);
        // Undoing the mirroring and the scale of 2 turns (-5.5, 5) into the local point (2.75,
        // 2.5), inside the right post.
        Assert.True(cup.OverlapPoint(new Vector2(-5.5f, 5f)));

        var box = Box("b", new Vector2(10, 0), Vector2.One);
        box.Offset = new Vector2(2, 0);
        // The offset moves the box centre to x 12, so it spans 11.5 to 12.5.
        Assert.True(box.OverlapPoint(new Vector2(12.4f, 0)));
        Assert.Equal(new Vector3(12, 0, 0), box.Bounds.Center);
    }

    [Fact]
    public void Circles_meet_boxes_polygons_and_circles()
    {
        using var host = new HeadlessHost();
        var c = new SceneObject("c").AddComponent<CircleCollider2D>();
        c.Radius = 0.5f;
        var d = new SceneObject("d").AddComponent<CircleCollider2D>();
        d.Transform.Position = new Vector3(1, 0, 0);
        Assert.True(c.IsTouching(d)); // exactly touching
        d.Transform.Position = new Vector3(1.01f, 0, 0);
        Assert.False(c.IsTouching(d));
        // Stretching x alone is enough to close the gap of 0.01 between the circles.
        d.Transform.LocalScale = new Vector3(1.1f, 1, 1);
        Assert.True(c.IsTouching(d));

        var box = Box("box", new Vector2(0, 1f), new Vector2(2, 1));
        Assert.True(c.IsTouching(box)); // box bottom edge at y 0.5
        var cup = Cup("cup");
        cup.Transform.Position = new Vector3(-1.5f, 1.2f, 0); // gap spans x -0.5..0.5 above y 2.2
        c.Transform.Position = new Vector3(0, 3, 0);
        c.Radius = 0.4f;
        // From its centre in the gap the circle is 0.5 from either post: a radius of 0.4 fits
        // between them and 0.6 touches both.
        Assert.False(c.IsTouching(cup));
        c.Radius = 0.6f;
        Assert.True(c.IsTouching(cup));
    }

    /// <summary>
    /// A new polygon starts with one path of four points. Setting the path just past the end adds
    /// it, and lowering PathCount cuts it off again, leaving the first path as it was.
    /// </summary>
    [Fact]
    public void Polygon_paths_can_be_changed_and_counted()
    {
        using var host = new HeadlessHost();
        var poly = new SceneObject("p").AddComponent<PolygonCollider2D>();
        Assert.Equal(1, poly.PathCount);
        poly.SetPath(1, [new(5, 5), new(6, 5), new(6, 6)]);
        Assert.Equal(2, poly.PathCount);
        Assert.True(poly.OverlapPoint(new Vector2(5.9f, 5.1f)));
        poly.PathCount = 1;
        Assert.False(poly.OverlapPoint(new Vector2(5.9f, 5.1f)));
        Assert.Equal(4, poly.GetPath(0).Length);
    }

    [Fact]
    public void Hit_test_picks_the_topmost_collider()
    {
        using var host = new HeadlessHost();
        var back = Box("back", Vector2.Zero, new Vector2(4, 4));
        var front = Box("front", Vector2.Zero, Vector2.One);
        var later = Box("later", Vector2.Zero, Vector2.One);
        var point = new Vector2(0.1f, 0.1f);

        Assert.Same(later, Physics2D.HitTest(point)); // equal sorting: later in hierarchy wins
        // A higher sorting order outranks the position in the hierarchy, which decides only
        // between equals.
        front.SceneObject.AddComponent<SpriteRenderer>().SortingOrder = 3;
        Assert.Same(front, Physics2D.HitTest(point));
        Assert.Equal([front, later, back], Physics2D.OverlapPointAll(point));

        front.Enabled = false;
        Assert.Same(later, Physics2D.HitTest(point));
        later.SceneObject.SetActive(false);
        Assert.Same(back, Physics2D.HitTest(point));
        // "later" is switched on again so that "back" has to win by its new place in the
        // hierarchy, not for lack of rivals; "front" stays disabled.
        later.SceneObject.SetActive(true);
        back.Transform.SetAsLastSibling();
        Assert.Same(back, Physics2D.HitTest(point));
        Assert.Null(Physics2D.HitTest(new Vector2(9, 9)));
    }
}
