using KnottyDays.Platform.Core;
using KnottyDays.Platform.Hosting;

namespace KnottyDays.Platform.Animation;

/// <summary>Advances the enabled animators of one engine at the animator stage, on game time.</summary>
internal sealed class AnimatorSystem : IFrameSystem
{
    private readonly List<Animator> animators = [];
    private Animator[] snapshot = [];
    private bool dirty;

    public static AnimatorSystem Current => Engine.Current.GetOrAddService(static engine =>
    {
        var system = new AnimatorSystem();
        engine.AddFrameSystem(FrameStage.Animators, system);
        return system;
    });

    public void Add(Animator animator)
    {
        animators.Add(animator);
        dirty = true;
    }

    public void Remove(Animator animator)
    {
        if (animators.Remove(animator))
        {
            dirty = true;
        }
    }

    public void RunFrame(FrameStage stage, FrameContext context)
    {
        // The snapshot is rebuilt only when animators come or go, so a steady scene allocates nothing.
        if (dirty)
        {
            snapshot = [.. animators];
            dirty = false;
        }

        var dt = GameTime.DeltaTime;
        foreach (var animator in snapshot)
        {
            if (!animator.IsDestroyed && animator.IsActiveAndEnabled)
            {
                animator.Advance(dt);
            }
        }
    }
}
