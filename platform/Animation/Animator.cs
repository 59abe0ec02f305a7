using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;

namespace KnottyDays.Platform.Animation;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on its object and the objects below it.
/// Disabling the animator (or setting <see cref="Speed"/> to 0) freezes the current frame. Layers are
/// evaluated in order; Boolean parameters drive transitions; clip events call methods by name on the
/// animator's object.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>Rounds of a looping clip whose events one frame calls; more rounds in a frame are skipped.</summary>
    private const int MaxRoundsPerStep = 16;

    /// <summary>Resource path of the animation file ("Animations/ClickAni"), loaded when the animator is created.</summary>
    public string Controller = string.Empty;

    /// <summary>Playback speed of every layer (0 freezes).</summary>
    public float Speed = 1f;

    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private readonly Dictionary<AnimationTrack, AnimationBinding> bindings = new(ReferenceEqualityComparer.Instance);
    private LayerState[] layers = [];
    private AnimatorController? controller;

    /// <summary>The state machine in use; setting it restarts every layer in its default state.</summary>
    public AnimatorController? RuntimeController
    {
        get => controller;
        set
        {
            controller = value;
            bindings.Clear();
            bools.Clear();
            layers = [];
            if (value is null)
            {
                return;
            }

            foreach (var (name, initial) in value.Parameters)
            {
                bools[name] = initial;
            }

            layers = new LayerState[value.Layers.Count];
            for (var i = 0; i < layers.Length; i++)
            {
                var layer = value.Layers[i];
                layers[i] = new LayerState(layer);
                if (layer.DefaultState is { } start && layer.FindState(start) is { } state)
                {
                    layers[i].Enter(state, 0f);
                }
            }
        }
    }

    public int LayerCount => layers.Length;

    protected internal override void OnCreate()
    {
        if (controller is null && !string.IsNullOrEmpty(Controller))
        {
            var loaded = AnimatorController.Load(Controller);
            if (loaded is null)
            {
                Log.Error($"Animator on '{Name}': animation file '{Controller}' not found.");
            }

            RuntimeController = loaded;
        }
    }

    protected internal override void OnEnable() => AnimatorSystem.Current.Add(this);

    protected internal override void OnDisable() => AnimatorSystem.Current.Remove(this);

    /// <summary>
    /// Plays a state from a normalised time (0 = its start). Layer -1 picks the first layer that has
    /// the state. A state that no layer has is logged and changes nothing.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        for (var i = 0; i < layers.Length; i++)
        {
            if ((layer < 0 || layer == i) && layers[i].Layer.FindState(stateName) is { } state)
            {
                layers[i].Enter(state, normalizedTime * state.Clip.Length);
                Apply(layers[i]);
                return;
            }
        }

        Log.Warning($"Animator on '{Name}' has no state '{stateName}'" + (layer >= 0 ? $" on layer {layer}." : "."));
    }

    /// <summary>
    /// Finds now what every state's tracks animate (the binding a state otherwise makes the first
    /// time it plays), so that playing a state for the first time costs no more than playing it
    /// again. For states that start at a moment that must not stutter (a video's fade-in).
    /// </summary>
    public void BindStates()
    {
        foreach (var layer in layers)
        {
            foreach (var state in layer.Layer.States)
            {
                var tracks = state.Clip.Tracks;
                for (var i = 0; i < tracks.Count; i++)
                {
                    if (!bindings.ContainsKey(tracks[i]))
                    {
                        bindings[tracks[i]] = AnimationBinding.Bind(Transform, tracks[i]);
                    }
                }
            }
        }
    }

    public bool HasState(int layer, string stateName) =>
        layer >= 0 && layer < layers.Length && layers[layer].Layer.FindState(stateName) is not null;

    /// <summary>The name of the state a layer plays, or null when it plays none.</summary>
    public string? GetCurrentStateName(int layer = 0) => layer >= 0 && layer < layers.Length ? layers[layer].State?.Name : null;

    /// <summary>How far the layer's state has played: 0 at its start, 1 at its end (grows past 1 while a loop repeats).</summary>
    public float GetNormalizedTime(int layer = 0)
    {
        if (layer < 0 || layer >= layers.Length || layers[layer].State is not { } state)
        {
            return 0f;
        }

        var length = state.Clip.Length;
        return length > 0f ? (layers[layer].Loops * length + layers[layer].Time) / length : 1f;
    }

    public void SetBool(string name, bool value) => bools[name] = value;

    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

    /// <summary>Advances every layer by <paramref name="deltaTime"/> seconds (scaled by <see cref="Speed"/>) and applies the result.</summary>
    internal void Advance(float deltaTime)
    {
        var dt = deltaTime * Speed;
        for (var i = 0; i < layers.Length; i++)
        {
            var layer = layers[i];
            if (layer.State is not { } state)
            {
                continue;
            }

            var step = dt * state.Speed;
            if (step != 0f && float.IsFinite(step))
            {
                Step(layer, state, step);
            }

            TakeTransition(layer);
            if (IsDestroyed)
            {
                return;
            }

            Apply(layer);
        }
    }

    private void Step(LayerState layer, AnimatorState state, float dt)
    {
        var clip = state.Clip;
        var from = layer.Time;
        var to = from + dt;
        if (clip.Loop && clip.Length > 0f)
        {
            for (var round = 0; to >= clip.Length; round++)
            {
                if (round == MaxRoundsPerStep)
                {
                    // A clip far shorter than the frame: the remaining whole rounds are skipped by
                    // the remainder, their events not called, so the frame always ends.
                    var skipped = MathF.Floor(to / clip.Length);
                    layer.Loops = (int)Math.Min(int.MaxValue, layer.Loops + (long)Math.Min(skipped, int.MaxValue));
                    to %= clip.Length;
                    from = 0f;
                    break;
                }

                FireEvents(clip, from, clip.Length, layer.FireAtStart);
                layer.FireAtStart = true;
                from = 0f;
                to -= clip.Length;
                layer.Loops = layer.Loops == int.MaxValue ? int.MaxValue : layer.Loops + 1;
                if (layer.State != state || IsDestroyed)
                {
                    return;
                }
            }

            FireEvents(clip, from, to, layer.FireAtStart);
            layer.FireAtStart = false;
            layer.Time = to;
            return;
        }

        to = MathF.Min(to, clip.Length);
        if (to > from || layer.FireAtStart)
        {
            FireEvents(clip, from, to, layer.FireAtStart);
            layer.FireAtStart = false;
        }

        layer.Time = to;
    }

    // Calls the events in (from, to], and the ones exactly at 'from' when the state has just begun.
    private void FireEvents(AnimationClip clip, float from, float to, bool includeFrom)
    {
        var events = clip.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if ((e.Time > from || (includeFrom && e.Time == from)) && e.Time <= to)
            {
                var argument = e.Text is { } text ? CallArgument.Text(text) : e.Number is { } number ? CallArgument.Number(number) : CallArgument.None;
                NamedCalls.Deliver(SceneObject, e.Function, argument, NamedCalls.AnimationEvent);
                if (IsDestroyed)
                {
                    return;
                }
            }
        }
    }

    private void TakeTransition(LayerState layer)
    {
        var state = layer.State!;
        var atEnd = !state.Clip.Loop ? layer.Time >= state.Clip.Length : layer.Loops > 0;
        var transitions = layer.Layer.Transitions;
        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.From is not null && t.From != state.Name)
            {
                continue;
            }

            if (t.To == state.Name && t.From is null)
            {
                continue; // an any-state transition does not restart the state it leads to
            }

            if ((t.Parameter is null || GetBool(t.Parameter) == t.Value) && (!t.AtEnd || atEnd) && (t.Parameter is not null || t.AtEnd))
            {
                if (layer.Layer.FindState(t.To) is { } next)
                {
                    layer.Enter(next, 0f);
                }

                return;
            }
        }
    }

    private void Apply(LayerState layer)
    {
        if (layer.State is not { } state)
        {
            return;
        }

        // Index loops: the clip's lists are read-only interfaces, whose enumerators would allocate.
        var tracks = state.Clip.Tracks;
        for (var i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            if (!bindings.TryGetValue(track, out var binding))
            {
                binding = AnimationBinding.Bind(Transform, track);
                bindings[track] = binding;
            }

            binding.Apply(track, layer.Time);
        }
    }

    private sealed class LayerState(AnimatorLayer layer)
    {
        public AnimatorLayer Layer { get; } = layer;

        public AnimatorState? State { get; private set; }

        public float Time { get; set; }

        public int Loops { get; set; }

        public bool FireAtStart { get; set; }

        public void Enter(AnimatorState state, float time)
        {
            State = state;
            Time = Math.Clamp(time, 0f, MathF.Max(0f, state.Clip.Length));
            Loops = 0;
            FireAtStart = true;
        }
    }
}
