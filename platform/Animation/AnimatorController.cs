using KnottyDays.Platform.Storage;

namespace KnottyDays.Platform.Animation;

/// <summary>A state of a layer: a clip played at a speed.</summary>
public sealed class AnimatorState
{
    public string Name { get; init; } = string.Empty;

    public AnimationClip Clip { get; init; } = new();

    public float Speed { get; init; } = 1f;
}

/// <summary>
/// A move from one state (or from any state, when <see cref="From"/> is null) to another, taken when
/// the Boolean parameter <see cref="Parameter"/> equals <see cref="Value"/> and, with
/// <see cref="AtEnd"/>, once the current clip has played to its end.
/// </summary>
public sealed class AnimatorTransition
{
    public string? From { get; init; }

    public string To { get; init; } = string.Empty;

    public string? Parameter { get; init; }

    public bool Value { get; init; } = true;

    public bool AtEnd { get; init; }
}

/// <summary>A layer of states; layers are evaluated in order, later layers writing over earlier ones.</summary>
public sealed class AnimatorLayer
{
    public string Name { get; init; } = string.Empty;

    /// <summary>The state the layer starts in; none leaves the layer idle until a state is played.</summary>
    public string? DefaultState { get; init; }

    public IReadOnlyList<AnimatorState> States { get; init; } = [];

    public IReadOnlyList<AnimatorTransition> Transitions { get; init; } = [];

    public AnimatorState? FindState(string name)
    {
        for (var i = 0; i < States.Count; i++)
        {
            if (States[i].Name == name)
            {
                return States[i];
            }
        }

        return null;
    }
}

/// <summary>A state machine for animators, read from an animation file (see docs/animation-format.md).</summary>
public sealed class AnimatorController
{
    static AnimatorController() => Resources.RegisterLoader(path => AnimationFile.Load(path));

    public string Name { get; init; } = string.Empty;

    public IReadOnlyList<AnimatorLayer> Layers { get; init; } = [];

    /// <summary>Boolean parameters with their starting values.</summary>
    public IReadOnlyDictionary<string, bool> Parameters { get; init; } = new Dictionary<string, bool>();

    /// <summary>True when a layer has the state <paramref name="name"/> (what <see cref="Animator.Play"/> with layer -1 finds).</summary>
    public bool HasState(string name)
    {
        for (var i = 0; i < Layers.Count; i++)
        {
            if (Layers[i].FindState(name) is not null)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The controller at a resource path ("Animations/ClickAni"), or null when missing or broken (logged).</summary>
    public static AnimatorController? Load(string path) => Resources.Load<AnimatorController>(path);
}
