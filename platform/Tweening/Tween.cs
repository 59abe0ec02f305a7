/*
 * Holds the state of one running tween and writes it to the scene object. TweenSystem fills the
 * public fields, calls Begin once when the delay is over, then calls Apply with eased progress,
 * and finally Reset before the instance returns to the pool. Begin captures the start state and
 * settles the duration, so Apply can compute each frame from fixed endpoints instead of adding
 * steps to the last frame. Timing, looping and callbacks stay in TweenSystem; this class only
 * stores their flags and counters.
 */
using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;

namespace KnottyDays.Platform.Tweening;

/// <summary>
/// Picks the branch in both Begin and Apply, so a new kind needs a case in each. Tweens.MoveTo
/// chooses MovePath when the arguments carry a path.
/// </summary>
internal enum TweenKind
{
    Move,
    MovePath,
    RotateTo,
    RotateBy,
    Scale,
    Color,
}

/// <summary>One running tween. Instances are pooled by <see cref="TweenSystem"/>.</summary>
internal sealed class Tween
{
    /// <summary>
    /// One entry per coloured component with its own starting colour, gathered once in Begin;
    /// components added later are not picked up.
    /// </summary>
    private readonly List<(Component Component, ColorAccess.Accessor Access, Color From)> colorTargets = [];

    public TweenKind Kind;
    public SceneObject Target = null!;
    public TweenArgs Args = null!;
    public string? Name;
    /// <summary>
    /// Seconds for one cycle, known only after Begin. Zero makes TweenSystem finish the tween at
    /// once, even a looping one, before it would divide by this value.
    /// </summary>
    public float Duration;
    /// <summary>
    /// Counts down to zero or just below; the time it overshoots by becomes the first Elapsed, so a
    /// late frame loses nothing.
    /// </summary>
    public float Delay;
    /// <summary>
    /// Time within the current cycle; looping tweens wrap it by the duration and keep the
    /// remainder.
    /// </summary>
    public float Elapsed;
    public bool Started;
    public bool Paused;
    /// <summary>
    /// Marks the tween for removal. The instance stays in its list until the end of an update pass,
    /// so stopping a tween from a callback does not disturb the iteration.
    /// </summary>
    public bool Finished;
    public bool Reversed;

    // Counts the uses of this pooled instance, so a TweenHandle of an earlier use goes stale.
    public int Generation;

    // Captured when the tween starts (after its delay).
    public Vector3 From;
    /// <summary>
    /// The destination, except for RotateBy, where it holds the whole turn in degrees.
    /// </summary>
    public Vector3 To;
    public Quaternion BaseRotation;
    public Vector3[] PathPoints = [];
    public float[] PathLengths = [];
    public float PathLength;
    public Color ToColor;

    /// <summary>
    /// Needs Args, so it can be read only between TweenSystem.Start and Reset.
    /// </summary>
    public bool IsLocal => Args.IsLocal;

    /// <summary>
    /// Drops references so that a pooled tween keeps no scene objects alive. Kind and the captured
    /// vectors may stay, since Start and Begin overwrite those the next use reads.
    /// </summary>
    public void Reset()
    {
        Generation++;
        Target = null!;
        Args = null!;
        Name = null;
        Duration = Delay = Elapsed = 0f;
        Started = Paused = Finished = Reversed = false;
        PathPoints = [];
        PathLengths = [];
        PathLength = 0f;
        colorTargets.Clear();
    }

    /// <summary>Reads the start state from the target and works out the duration from a speed.</summary>
    public void Begin()
    {
        var t = Target.Transform;
        var a = Args;
        switch (Kind)
        {
            case TweenKind.Move:
                From = IsLocal ? t.LocalPosition : t.Position;
                // A target transform wins over Amount, and single axes override either. From (1,
                // 2, 3) with only X = 5 gives (5, 2, 3), a distance of 4, so a speed of 2 takes 2
                // seconds.
                var dest = a.Target is not null ? (IsLocal ? a.Target.LocalPosition : a.Target.Position) : a.Amount ?? From;
                To = new Vector3(a.X ?? dest.X, a.Y ?? dest.Y, a.Z ?? dest.Z);
                ResolveDuration(Vector3.Distance(From, To));
                break;
            case TweenKind.MovePath:
                BuildPath(IsLocal ? t.LocalPosition : t.Position);
                ResolveDuration(PathLength);
                break;
            case TweenKind.RotateTo:
                From = IsLocal ? t.LocalEulerAngles : t.EulerAngles;
                var target = a.Amount ?? From;
                target = new Vector3(a.X ?? target.X, a.Y ?? target.Y, a.Z ?? target.Z);
                // To may leave the usual angle range on purpose: from 350 to 10 it becomes 370, so
                // a plain interpolation takes the short way.
                To = From + new Vector3(ShortestDelta(From.X, target.X), ShortestDelta(From.Y, target.Y), ShortestDelta(From.Z, target.Z));
                ResolveDuration(MaxAbs(To - From));
                break;
            case TweenKind.RotateBy:
                BaseRotation = a.Space == Space.World ? t.Rotation : t.LocalRotation;
                var turns = a.Amount ?? Vector3.Zero;
                // Unset axes mean no turn here, not the current angle. X = 0.5 becomes 180
                // degrees.
                To = new Vector3(a.X ?? turns.X, a.Y ?? turns.Y, a.Z ?? turns.Z) * 360f;
                ResolveDuration(MaxAbs(To));
                break;
            case TweenKind.Scale:
                From = t.LocalScale;
                var scale = a.Amount ?? From;
                To = new Vector3(a.X ?? scale.X, a.Y ?? scale.Y, a.Z ?? scale.Z);
                ResolveDuration(Vector3.Distance(From, To));
                break;
            case TweenKind.Color:
                CollectColorTargets();
                // Colours have no distance, so 1 stands in for it and a speed of 2 means half a
                // second.
                ResolveDuration(1f);
                break;
        }
    }

    /// <summary>Sets the state for eased progress <paramref name="f"/> (0 start, 1 end).</summary>
    public void Apply(float f)
    {
        // A start or completion callback can destroy the target just before TweenSystem applies
        // the next state.
        if (Target.IsDestroyed)
        {
            return;
        }

        var t = Target.Transform;
        switch (Kind)
        {
            case TweenKind.Move:
                // This Lerp does not clamp, so easing fractions outside 0..1 carry the object past
                // its ends.
                SetPosition(t, Vector3.Lerp(From, To, f));
                break;
            case TweenKind.MovePath:
                SetPosition(t, PointOnPath(f));
                break;
            case TweenKind.RotateTo:
                var euler = Vector3.Lerp(From, To, f);
                if (IsLocal)
                {
                    t.LocalEulerAngles = euler;
                }
                else
                {
                    t.EulerAngles = euler;
                }

                break;
            case TweenKind.RotateBy:
                // Scaling the angles before building the rotation allows several turns: 720
                // degrees at f = 0.25 is 180. A quaternion blend would take the short way.
                var delta = EulerMath.FromEuler(To * f);
                if (Args.Space == Space.World)
                {
                    // The factor on the right acts first, so delta on the left turns about the
                    // world axes, and on the right, as below, about the object's own.
                    t.Rotation = Quaternion.Normalize(delta * BaseRotation);
                }
                else
                {
                    t.LocalRotation = Quaternion.Normalize(BaseRotation * delta);
                }

                break;
            case TweenKind.Scale:
                t.LocalScale = Vector3.Lerp(From, To, f);
                break;
            case TweenKind.Color:
                ApplyColor(f);
                break;
        }
    }

    private void SetPosition(Transform t, Vector3 p)
    {
        if (IsLocal)
        {
            t.LocalPosition = p;
        }
        else
        {
            t.Position = p;
        }
    }

    /// <summary>
    /// Time wins over Speed, and a negative time counts as zero. A speed with no distance to cover
    /// also gives zero, which completes the tween.
    /// </summary>
    private void ResolveDuration(float distance)
    {
        if (Args.Time is { } time)
        {
            Duration = MathF.Max(0f, time);
        }
        else if (Args.Speed is { } speed)
        {
            if (speed <= 0f)
            {
                Log.Warning($"Tween on '{Target.Name}' has speed {speed}; it completes at once.");
                Duration = 0f;
            }
            else
            {
                Duration = distance / speed;
            }
        }
        else
        {
            Duration = 1f;
        }
    }

    private void CollectColorTargets()
    {
        colorTargets.Clear();
        AddColorTargets(Target);
        if (Args.IncludeChildren)
        {
            AddChildColorTargets(Target.Transform);
        }

        var first = colorTargets.Count > 0 ? colorTargets[0].From : Color.white;
        ToColor = Args.Color ?? first.WithAlpha(Args.Alpha ?? first.a);
    }

    private void AddChildColorTargets(Transform parent)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            AddColorTargets(child.SceneObject);
            AddChildColorTargets(child);
        }
    }

    /// <summary>
    /// Skips components whose type has no colour accessor and, for a named colour, those that do
    /// not have that name.
    /// </summary>
    private void AddColorTargets(SceneObject obj)
    {
        foreach (var component in obj.Components)
        {
            var access = ColorAccess.For(component.GetType());
            if (access is null)
            {
                continue;
            }

            if (Args.NamedColor is { } name)
            {
                if (ColorAccess.TryGetNamed(component, access, name, out var named))
                {
                    colorTargets.Add((component, access, named));
                }
            }
            else
            {
                colorTargets.Add((component, access, access.Get(component)));
            }
        }
    }

    private void ApplyColor(float f)
    {
        foreach (var (component, access, from) in colorTargets)
        {
            // A renderer can go away while the tween runs; the others carry on.
            if (component.IsDestroyed)
            {
                continue;
            }

            // An alpha-only tween keeps each renderer's own colour channels.
            var to = Args.Color ?? from.WithAlpha(Args.Alpha ?? from.a);
            var c = Color.LerpUnclamped(from, to, f);
            if (Args.NamedColor is { } name)
            {
                ColorAccess.SetNamed(component, access, name, c);
            }
            else
            {
                access.Set(component, c);
            }
        }
    }

    // The path starts where the object is and passes through every node (Catmull-Rom).
    private void BuildPath(Vector3 start)
    {
        var nodes = Args.Path ?? [];
        var count = nodes.Count + 1;
        var points = new Vector3[count];
        points[0] = start;
        for (var i = 0; i < nodes.Count; i++)
        {
            points[i + 1] = nodes[i];
        }

        PathPoints = points;
        // An empty path still gets one entry, of length 0, and PointOnPath then returns the start
        // point.
        PathLengths = new float[Math.Max(1, count - 1)];
        PathLength = 0f;
        for (var seg = 0; seg < count - 1; seg++)
        {
            var len = 0f;
            var prev = CatmullRom(seg, 0f);
            // Sixteen straight chords approximate the length of each curved segment.
            for (var s = 1; s <= 16; s++)
            {
                var p = CatmullRom(seg, s / 16f);
                len += Vector3.Distance(prev, p);
                prev = p;
            }

            PathLengths[seg] = len;
            PathLength += len;
        }

        To = points[^1];
    }

    private Vector3 PointOnPath(float f)
    {
        var points = PathPoints;
        if (points.Length < 2)
        {
            return points.Length == 1 ? points[0] : Target.Transform.Position;
        }

        // Returning the last node itself avoids rounding at the end, and also covers a path whose
        // points all coincide.
        if (PathLength <= 0f || f == 1f)
        {
            return points[^1];
        }

        // Walk the segments by length so the speed along the curve stays even; overshooting
        // eases (back, elastic) extrapolate along the first or last segment.
        var distance = f * PathLength;
        var seg = 0;
        // With lengths 3 and 1, f = 0.875 gives distance 3.5, so segment 1 at 0.5. Stopping at the
        // last segment lets f above 1 run on beyond it.
        while (seg < PathLengths.Length - 1 && distance > PathLengths[seg])
        {
            distance -= PathLengths[seg];
            seg++;
        }

        // Avoids dividing by zero on a segment without length.
        var local = PathLengths[seg] > 0f ? distance / PathLengths[seg] : 1f;
        return CatmullRom(seg, local);
    }

    /// <summary>
    /// Runs from point seg at u = 0 to the next at u = 1, with the outer neighbours shaping the
    /// bend. At the path's ends the missing neighbour is mirrored, so a path of two points is a
    /// straight line.
    /// </summary>
    private Vector3 CatmullRom(int seg, float u)
    {
        var p = PathPoints;
        var p1 = p[seg];
        var p2 = p[seg + 1];
        var p0 = seg > 0 ? p[seg - 1] : p1 - (p2 - p1);
        var p3 = seg + 2 < p.Length ? p[seg + 2] : p2 + (p2 - p1);
        var u2 = u * u;
        var u3 = u2 * u;
        return 0.5f * ((2f * p1) + ((-p0 + p2) * u) + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * u2) + ((-p0 + (3f * p1) - (3f * p2) + p3) * u3));
    }

    /// <summary>
    /// Brings the difference into -180..180. From 350 to 10: -340 is below -180, so it becomes 20;
    /// exactly 180 keeps its sign.
    /// </summary>
    private static float ShortestDelta(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d > 180f)
        {
            d -= 360f;
        }
        else if (d < -180f)
        {
            d += 360f;
        }

        return d;
    }

    /// <summary>
    /// Used as the distance of a rotation, so Speed sets the pace of the axis that turns furthest
    /// and the others finish with it.
    /// </summary>
    private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
