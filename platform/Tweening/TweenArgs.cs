using System.Numerics;
using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.Tweening;

/// <summary>
/// The named arguments of a tween. Game code fills only what it needs with an object initialiser:
/// <code>Tweens.MoveTo(go, new TweenArgs { X = 3f, Time = 0.5f, IsLocal = true, OnComplete = "Done" });</code>
/// Unset destination axes keep the target's current value. Time wins over Speed when both are set.
/// </summary>
public sealed class TweenArgs
{
    /// <summary>Name used by <see cref="Tweens.StopByName(SceneObject, string)"/>.</summary>
    public string? Name { get; init; }

    /// <summary>Duration in seconds of game time (default 1 when neither Time nor Speed is set).</summary>
    public float? Time { get; init; }

    /// <summary>Units per second (degrees per second for rotations); the duration follows from the distance.</summary>
    public float? Speed { get; init; }

    /// <summary>Seconds of game time before the tween starts.</summary>
    public float Delay { get; init; }

    public EaseType EaseType { get; init; } = Tweens.DefaultEase;

    public LoopType LoopType { get; init; } = LoopType.none;

    /// <summary>Animate local values (relative to the parent) instead of world values.</summary>
    public bool IsLocal { get; init; }

    public float? X { get; init; }

    public float? Y { get; init; }

    public float? Z { get; init; }

    /// <summary>Destination (position, Euler angles, scale or rotation amount, by tween kind).</summary>
    public Vector3? Amount { get; init; }

    /// <summary>Move towards the position of this transform (read when the tween starts).</summary>
    public Transform? Target { get; init; }

    /// <summary>Move along these points (a smooth curve passing through each of them).</summary>
    public IReadOnlyList<Vector3>? Path { get; init; }

    /// <summary>Rotation axes of rotate-by: the object's own axes or the world axes.</summary>
    public Space Space { get; init; } = Space.Self;

    /// <summary>Colour tween destination; when null, <see cref="Alpha"/> changes only the alpha.</summary>
    public Color? Color { get; init; }

    public float? Alpha { get; init; }

    /// <summary>Colour a named colour of the renderers' materials instead of the renderers' own colour.</summary>
    public string? NamedColor { get; init; }

    /// <summary>Colour tweens also colour the renderers of child objects (default true).</summary>
    public bool IncludeChildren { get; init; } = true;

    /// <summary>Method called by name on every component of <see cref="OnStartTarget"/> (default: the tweened object).</summary>
    public string? OnStart { get; init; }

    public SceneObject? OnStartTarget { get; init; }

    public object? OnStartParams { get; init; }

    /// <summary>Method called by name on every component of <see cref="OnCompleteTarget"/> (default: the tweened object).</summary>
    public string? OnComplete { get; init; }

    public SceneObject? OnCompleteTarget { get; init; }

    public object? OnCompleteParams { get; init; }

    /// <summary>Plain callbacks for game code, called after the by-name ones.</summary>
    public Action? OnStartAction { get; init; }

    public Action? OnCompleteAction { get; init; }
}
