/*
 * Keeps frame systems in one list sorted by stage, then order, and runs those of the requested
 * stage. Changes only mark the list; the next run copies it to an array and loops over that.
 */
using KnottyDays.Platform.Diagnostics;

namespace KnottyDays.Platform.Hosting;

/// <summary>The registered frame systems, by stage and order (stable for equal orders).</summary>
internal sealed class FrameSystemList
{
    private readonly List<(FrameStage Stage, int Order, IFrameSystem System)> _systems = [];
    private (FrameStage Stage, int Order, IFrameSystem System)[] _snapshot = [];
    private bool _changed;

    public void Add(FrameStage stage, IFrameSystem system, int order)
    {
        ArgumentNullException.ThrowIfNull(system);
        var index = _systems.Count;
        // Steps back only past greater entries, so ties keep registration order: within a stage
        // holding orders 0, 5, 5, a new 5 goes last and a 3 goes second.
        while (index > 0 && (_systems[index - 1].Stage > stage || (_systems[index - 1].Stage == stage && _systems[index - 1].Order > order)))
        {
            index--;
        }

        _systems.Insert(index, (stage, order, system));
        _changed = true;
    }

    public void Remove(IFrameSystem system)
    {
        if (_systems.RemoveAll(s => ReferenceEquals(s.System, system)) > 0)
        {
            _changed = true;
        }
    }

    public void Run(FrameStage stage, in FrameContext context)
    {
        if (_changed)
        {
            _snapshot = [.. _systems];
            _changed = false;
        }

        // A system removed during this loop still gets its call; one added waits for a later run.
        var systems = _snapshot;
        for (var i = 0; i < systems.Length; i++)
        {
            if (systems[i].Stage != stage)
            {
                continue;
            }

            // A throwing system is logged and the rest still run.
            try
            {
                systems[i].System.RunFrame(stage, context);
            }
            catch (Exception e)
            {
                Log.Error($"Frame system {systems[i].System.GetType().Name} failed at {stage}: {e}");
            }
        }
    }
}
