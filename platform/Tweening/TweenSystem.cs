using KnottyDays.Platform.Core;
using KnottyDays.Platform.Hosting;

namespace KnottyDays.Platform.Tweening;

/// <summary>
/// Runs the tweens of one engine, once a frame at the engine's tween stage, on game time
/// (a time scale of 0 freezes them). Tweens of an inactive object wait; tweens of a destroyed
/// object are dropped. Tweens started during the pass (by a callback, say) begin next frame.
/// No allocation per frame in steady state: tweens are pooled and the lists are reused.
/// </summary>
internal sealed class TweenSystem
{
    // Frame times add up with rounding errors; a tween due within this margin is due now.
    private const float TimeEpsilon = 1e-5f;

    private readonly List<Tween> active = [];
    private readonly List<Tween> added = [];
    private readonly Stack<Tween> pool = new();
    private bool updating;

    public int Count => active.Count + added.Count;

    public static TweenSystem Current => Engine.Current.GetOrAddService(static engine =>
    {
        var system = new TweenSystem();
        engine.AddFrameSystem(FrameStage.Tweens, new TweenFrameSystem(system));
        return system;
    });

    public TweenHandle Start(TweenKind kind, SceneObject target, TweenArgs args)
    {
        var tween = pool.Count > 0 ? pool.Pop() : new Tween();
        tween.Kind = kind;
        tween.Target = target;
        tween.Args = args;
        tween.Name = args.Name;
        tween.Delay = MathF.Max(0f, args.Delay);

        // A tween with neither delay nor duration happens at once: start, end state, complete.
        var handle = new TweenHandle(tween);
        if (tween.Delay <= 0f && args.Time is { } time && time <= 0f)
        {
            BeginTween(tween);
            Finish(tween);
            Recycle(tween);
            return handle;
        }

        (updating ? added : active).Add(tween);
        return handle;
    }

    public void Update(float deltaTime)
    {
        if (added.Count > 0)
        {
            active.AddRange(added);
            added.Clear();
        }

        updating = true;
        try
        {
            for (var i = 0; i < active.Count; i++)
            {
                Advance(active[i], deltaTime);
            }
        }
        finally
        {
            updating = false;
        }

        var write = 0;
        for (var read = 0; read < active.Count; read++)
        {
            var tween = active[read];
            if (tween.Finished)
            {
                Recycle(tween);
            }
            else
            {
                active[write++] = tween;
            }
        }

        active.RemoveRange(write, active.Count - write);
    }

    /// <summary>Calls <paramref name="action"/> for each live tween on <paramref name="target"/> (and its children).</summary>
    public void ForEach(SceneObject target, bool includeChildren, string? name, Action<Tween> action)
    {
        Visit(active, target, includeChildren, name, action);
        Visit(added, target, includeChildren, name, action);
    }

    public void StopAll()
    {
        foreach (var t in active)
        {
            t.Finished = true;
        }

        foreach (var t in added)
        {
            t.Finished = true;
        }
    }

    public void StopByName(string name)
    {
        foreach (var t in active)
        {
            if (t.Name == name)
            {
                t.Finished = true;
            }
        }

        foreach (var t in added)
        {
            if (t.Name == name)
            {
                t.Finished = true;
            }
        }
    }

    /// <summary>Jumps a tween to its end state and reports completion; it stops even when it loops.</summary>
    public void Complete(Tween tween)
    {
        if (tween.Finished)
        {
            return;
        }

        if (!tween.Started)
        {
            BeginTween(tween);
        }

        Finish(tween);
    }

    private static void Visit(List<Tween> list, SceneObject target, bool includeChildren, string? name, Action<Tween> action)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.Finished || (name is not null && t.Name != name))
            {
                continue;
            }

            if (t.Target == target || (includeChildren && !t.Target.IsDestroyed && t.Target.Transform.IsChildOf(target.Transform)))
            {
                action(t);
            }
        }
    }

    private void Advance(Tween tween, float deltaTime)
    {
        if (tween.Finished)
        {
            return;
        }

        if (tween.Target.IsDestroyed)
        {
            tween.Finished = true;
            return;
        }

        if (tween.Paused || !tween.Target.ActiveInHierarchy)
        {
            return;
        }

        if (!tween.Started)
        {
            tween.Delay -= deltaTime;
            if (tween.Delay > TimeEpsilon)
            {
                return;
            }

            BeginTween(tween);
            deltaTime = -tween.Delay;
            tween.Delay = 0f;
            if (tween.Duration <= 0f)
            {
                Finish(tween);
                return;
            }
        }

        tween.Elapsed += deltaTime;
        if (tween.Elapsed < tween.Duration - TimeEpsilon)
        {
            var p = tween.Elapsed / tween.Duration;
            tween.Apply(Ease.Fraction(tween.Args.EaseType, tween.Reversed ? 1f - p : p));
            return;
        }

        switch (tween.Args.LoopType)
        {
            case LoopType.loop:
                tween.Apply(Ease.Fraction(tween.Args.EaseType, 1f));
                tween.Elapsed %= tween.Duration;
                ReportComplete(tween);
                tween.Apply(Ease.Fraction(tween.Args.EaseType, tween.Elapsed / tween.Duration));
                break;
            case LoopType.pingPong:
                tween.Apply(Ease.Fraction(tween.Args.EaseType, tween.Reversed ? 0f : 1f));
                tween.Elapsed %= tween.Duration;
                tween.Reversed = !tween.Reversed;
                ReportComplete(tween);
                break;
            default:
                Finish(tween);
                break;
        }
    }

    private static void BeginTween(Tween tween)
    {
        tween.Started = true;
        tween.Begin();
        var args = tween.Args;
        NamedCalls.Deliver(args.OnStartTarget ?? tween.Target, args.OnStart, CallArgument.Value(args.OnStartParams), NamedCalls.TweenCallback);
        args.OnStartAction?.Invoke();
    }

    private static void Finish(Tween tween)
    {
        tween.Finished = true;
        tween.Apply(Ease.Fraction(tween.Args.EaseType, 1f));
        ReportComplete(tween);
    }

    // Looping tweens report each finished cycle, so a script waiting on one carries on after a cycle.
    private static void ReportComplete(Tween tween)
    {
        var args = tween.Args;
        NamedCalls.Deliver(args.OnCompleteTarget ?? tween.Target, args.OnComplete, CallArgument.Value(args.OnCompleteParams), NamedCalls.TweenCallback);
        args.OnCompleteAction?.Invoke();
    }

    private void Recycle(Tween tween)
    {
        tween.Reset();
        pool.Push(tween);
    }
}
