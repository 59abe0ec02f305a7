/*
 * Pins down the geometry and hierarchy rules of Transform with small hand-computed cases. A test
 * opens a HeadlessHost, places a few scene objects through local or world setters, and reads the
 * result back through the other view, with Near absorbing float rounding. Later tests cover
 * reparenting, activity inherited from parents, and swapping in a Transform subclass, for which
 * PanelTransform records the change callbacks.
 */
using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Rendering;

namespace KnottyDays.Platform.Tests.Core;

public sealed class TransformTests
{
    /// <summary>
    /// Compares by distance, so the tolerance bounds the error of the whole vector and not of one
    /// component.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void World_values_compose_position_rotation_and_scale_of_the_parents()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = new SceneObject("child").Transform;
        child.SetParent(parent, false);
        child.LocalPosition = new Vector3(1, 0, 0);

        // Scale comes first, then rotation, then translation: (1,0,0) doubles to (2,0,0), turns 90
        // degrees to (0,2,0), and moves by the parent's 10 to (10,2,0).
        Near(new Vector3(10, 2, 0), child.Position);
        Near(new Vector3(0, 0, 90), child.EulerAngles);
        Near(new Vector3(2, 2, 1), child.LossyScale);
        Near(new Vector3(1, 0, 0), parent.InverseTransformPoint(child.Position));
        Near(child.Position, child.TransformPoint(Vector3.Zero));

        // Setting a world position solves for the local one: less the parent's position it is
        // (0,4,0), turned back (4,0,0), halved (2,0,0).
        child.Position = new Vector3(10, 4, 0);
        Near(new Vector3(2, 0, 0), child.LocalPosition);

        parent.Position = new Vector3(0, 0, 0); // the cached child matrix must follow
        Near(new Vector3(0, 4, 0), child.Position);
    }

    [Fact]
    public void A_half_turn_about_y_mirrors_the_object_and_reverses_its_local_x_motion()
    {
        using var host = new HeadlessHost();
        var t = new SceneObject("plane").Transform;
        t.LocalEulerAngles = new Vector3(0, 180, 0);
        Near(new Vector3(-1, 0, 0), t.TransformPoint(Vector3.UnitX));
        Near(new Vector3(0, 1, 0), t.TransformPoint(Vector3.UnitY));

        // Without a Space argument the move follows the object's own axes, so +2 on x goes to
        // world -2 after the half turn. The Space.World call then cancels it.
        t.Translate(new Vector3(2, 0, 0));
        Near(new Vector3(-2, 0, 0), t.Position);
        t.Translate(new Vector3(2, 0, 0), Space.World);
        Near(Vector3.Zero, t.Position);

        // The drawn picture is mirrored too: the x axis of the 2D draw transform flips sign.
        var r = t.SceneObject.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.CreateSolid();
        var m = t.LocalToWorldMatrix;
        // The half turn makes M11 -1 and leaves M22 at 1, so the determinant is -1; a negative
        // sign means a mirror and not a rotation.
        Assert.True((m.M11 * m.M22) - (m.M12 * m.M21) < 0, "2D part must have a negative determinant");
    }

    /// <summary>
    /// X stays below 90 here because a rotation has more than one set of angles: (100,0,0) equals
    /// (80,180,180), so the comparison with the input would fail there.
    /// </summary>
    public static TheoryData<Vector3> Angles => new()
    {
        new Vector3(0, 0, 30),
        new Vector3(0, 180, 0),
        new Vector3(10, 20, 30),
        new Vector3(80, 200, 300),
    };

    [Theory]
    [MemberData(nameof(Angles))]
    public void Euler_angles_round_trip_through_the_rotation(Vector3 angles)
    {
        using var host = new HeadlessHost();
        var t = new SceneObject("t").Transform;
        // Yaw is Y, pitch is X and roll is Z. Giving the rotation directly forces LocalEulerAngles
        // to work the angles out from the quaternion.
        t.LocalRotation = Quaternion.CreateFromYawPitchRoll(angles.Y * MathF.PI / 180, angles.X * MathF.PI / 180, angles.Z * MathF.PI / 180);
        var back = t.LocalEulerAngles;
        var again = new SceneObject("u").Transform;
        again.LocalEulerAngles = back;
        var probe = new Vector3(1, 2, 3);
        // Compares the rotations by their effect on an asymmetric point, which holds even where
        // two angle sets describe the same turn.
        Near(t.TransformPoint(probe), again.TransformPoint(probe));
        Near(angles, back, 1e-3f);
        var set = new SceneObject("v").Transform;
        // Exact equality needs the setter to remember the angles, since a trip through a
        // quaternion would bring rounding.
        set.LocalEulerAngles = angles;
        Assert.Equal(angles, set.LocalEulerAngles); // a value set is read back exactly as set
    }

    [Fact]
    public void Z_rotation_turns_counter_clockwise()
    {
        using var host = new HeadlessHost();
        var t = new SceneObject("t").Transform;
        t.LocalEulerAngles = new Vector3(0, 0, 90);
        Near(new Vector3(0, 1, 0), t.TransformPoint(Vector3.UnitX));
        Near(new Vector3(0, 1, 0), t.Right);
    }

    public static TheoryData<bool> Stays => new() { true, false };

    [Theory]
    [MemberData(nameof(Stays))]
    public void Reparenting_keeps_world_or_local_placement(bool worldPositionStays)
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(5, 5, 0);
        parent.LocalScale = new Vector3(2, 2, 1);
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        var t = new SceneObject("t").Transform;
        t.Position = new Vector3(1, 0, 0);
        t.LocalEulerAngles = new Vector3(0, 0, 10);

        t.SetParent(parent, worldPositionStays);
        if (worldPositionStays)
        {
            Near(new Vector3(1, 0, 0), t.Position);
            Near(new Vector3(0, 0, 10), t.EulerAngles);
            // The parent doubles x and y, so keeping world scale 1 means the local scale has to
            // shrink to one half on those axes.
            Near(new Vector3(1, 1, 1), t.LossyScale);
        }
        else
        {
            Near(new Vector3(1, 0, 0), t.LocalPosition);
            // With local values kept, (1,0,0) doubles, turns to (0,2,0) and lands at (5,5,0) plus
            // that, which is (5,7,0).
            Near(new Vector3(5, 7, 0), t.Position);
        }

        // A null parent makes the object a root of the active scene again, so it must show up in
        // RootObjects.
        t.SetParent(null, true);
        Assert.Contains(t.SceneObject, SceneManager.ActiveScene.RootObjects);
    }

    [Fact]
    public void Parent_deactivation_changes_active_in_hierarchy_of_children()
    {
        using var host = new HeadlessHost();
        var p = new SceneObject("p");
        var c = new SceneObject("c");
        c.Transform.SetParent(p.Transform);
        p.SetActive(false);
        Assert.True(c.ActiveSelf);
        Assert.False(c.ActiveInHierarchy);
        var q = new SceneObject("q");
        // c was never switched off itself, so moving it under an active parent is enough to make
        // it active again.
        c.Transform.SetParent(q.Transform);
        Assert.True(c.ActiveInHierarchy);
    }

    private sealed class PanelTransform : Transform
    {
        public int Changes { get; private set; }

        public string? OwnerAtChange { get; private set; }

        protected override void OnTransformChanged()
        {
            Changes++;
            // Keeps the owner's name as seen during the latest callback, or null if no owner was
            // attached yet; the test uses it to prove the owner is set by then.
            OwnerAtChange = SceneObject?.Name;
        }
    }

    [Fact]
    public void A_transform_subclass_replaces_the_transform_keeping_placement_and_children()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        var obj = SceneObject.Create("panel", parent.Transform);
        obj.Transform.LocalPosition = new Vector3(3, 4, 0);
        var child = SceneObject.Create("child", obj.Transform);
        var old = obj.Transform;

        var panel = obj.AddComponent<PanelTransform>();
        Assert.Same(panel, obj.Transform);
        // The variable still holds a reference, but the replaced transform compares equal to null;
        // Assert.Null would test the bare reference and fail.
        Assert.True(old == null);
        Assert.Equal(new Vector3(3, 4, 0), panel.LocalPosition);
        Assert.Same(panel, child.Transform.Parent);
        Assert.Same(parent.Transform, panel.Parent);
        // The new transform takes over the old one's place among the parent's children.
        Assert.Equal(0, panel.GetSiblingIndex());
        Assert.Equal("panel", panel.OwnerAtChange);

        // Cloning must carry over the subclass and its placement, not fall back to a plain
        // Transform.
        var copy = SceneObject.Instantiate(obj);
        Assert.IsType<PanelTransform>(copy.Transform);
        Assert.Equal(new Vector3(3, 4, 0), copy.Transform.LocalPosition);
    }
}
