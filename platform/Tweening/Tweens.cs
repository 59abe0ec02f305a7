using System.Numerics;
using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.Tweening;

/// <summary>
/// The tween facility: move, rotate, scale and colour scene objects over time or at a speed, with
/// easing, loops, delays and start / complete callbacks. A tween belongs to its target object: it
/// waits while the object is inactive and is dropped when the object is destroyed. Each start
/// returns a <see cref="TweenHandle"/> that tells whether that tween still runs.
/// </summary>
public static class Tweens
{
    /// <summary>The ease used when a caller does not choose one.</summary>
    public const EaseType DefaultEase = EaseType.easeOutExpo;

    /// <summary>Moves to <see cref="TweenArgs.Amount"/>, to <see cref="TweenArgs.Target"/>'s position, to the given axes, or along <see cref="TweenArgs.Path"/>.</summary>
    public static TweenHandle MoveTo(SceneObject target, TweenArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        return Valid(target) ? TweenSystem.Current.Start(args.Path is null ? TweenKind.Move : TweenKind.MovePath, target, args) : default;
    }

    public static TweenHandle MoveTo(SceneObject target, Vector3 position, float time) =>
        MoveTo(target, new TweenArgs { Amount = position, Time = time });

    /// <summary>Rotates to Euler angles in degrees (<see cref="TweenArgs.Amount"/> or single axes), the short way round.</summary>
    public static TweenHandle RotateTo(SceneObject target, TweenArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        return Valid(target) ? TweenSystem.Current.Start(TweenKind.RotateTo, target, args) : default;
    }

    /// <summary>Rotates by an amount in turns per axis (1 = 360 degrees), about own or world axes.</summary>
    public static TweenHandle RotateBy(SceneObject target, TweenArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        return Valid(target) ? TweenSystem.Current.Start(TweenKind.RotateBy, target, args) : default;
    }

    /// <summary>Scales the local scale to <see cref="TweenArgs.Amount"/> (or single axes).</summary>
    public static TweenHandle ScaleTo(SceneObject target, TweenArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        return Valid(target) ? TweenSystem.Current.Start(TweenKind.Scale, target, args) : default;
    }

    public static TweenHandle ScaleTo(SceneObject target, Vector3 scale, float time) =>
        ScaleTo(target, new TweenArgs { Amount = scale, Time = time });

    /// <summary>Colours the renderers (sprite renderers, images, texts) to <see cref="TweenArgs.Color"/>, or only their alpha to <see cref="TweenArgs.Alpha"/>.</summary>
    public static TweenHandle ColorTo(SceneObject target, TweenArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        return Valid(target) ? TweenSystem.Current.Start(TweenKind.Color, target, args) : default;
    }

    /// <summary>Stops every tween on the object (optionally its children too), leaving things where they are.</summary>
    public static void Stop(SceneObject? target, bool includeChildren = false)
    {
        if (Valid(target))
        {
            TweenSystem.Current.ForEach(target!, includeChildren, null, static t => t.Finished = true);
        }
    }

    /// <summary>Stops the tweens of that name on the object.</summary>
    public static void StopByName(SceneObject? target, string name)
    {
        if (Valid(target) && !string.IsNullOrEmpty(name))
        {
            TweenSystem.Current.ForEach(target!, false, name, static t => t.Finished = true);
        }
    }

    /// <summary>Stops the tweens of that name wherever they run.</summary>
    public static void StopByName(string name)
    {
        if (!string.IsNullOrEmpty(name))
        {
            TweenSystem.Current.StopByName(name);
        }
    }

    /// <summary>Stops every tween of the running game.</summary>
    public static void StopAll() => TweenSystem.Current.StopAll();

    public static void Pause(SceneObject? target, bool includeChildren = false)
    {
        if (Valid(target))
        {
            TweenSystem.Current.ForEach(target!, includeChildren, null, static t => t.Paused = true);
        }
    }

    public static void Resume(SceneObject? target, bool includeChildren = false)
    {
        if (Valid(target))
        {
            TweenSystem.Current.ForEach(target!, includeChildren, null, static t => t.Paused = false);
        }
    }

    /// <summary>Finishes every tween on the object at once: each jumps to its end state and reports completion.</summary>
    public static void Complete(SceneObject? target)
    {
        if (Valid(target))
        {
            var system = TweenSystem.Current;
            system.ForEach(target!, false, null, system.Complete);
        }
    }

    /// <summary>How many tweens run (or wait) on the object.</summary>
    public static int Count(SceneObject? target, bool includeChildren = false)
    {
        if (!Valid(target))
        {
            return 0;
        }

        var n = 0;
        TweenSystem.Current.ForEach(target!, includeChildren, null, _ => n++);
        return n;
    }

    private static bool Valid(SceneObject? target) => target is not null && !target.IsDestroyed;
}
