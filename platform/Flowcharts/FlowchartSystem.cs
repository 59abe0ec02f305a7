using KnottyDays.Platform.Core;
using KnottyDays.Platform.Hosting;

namespace KnottyDays.Platform.Flowcharts;

/// <summary>
/// The per-engine driver of running blocks: once a frame, after the behaviours' updates, it resumes
/// blocks that used up their command budget and calls the per-frame hook of every executing command
/// that waits. Blocks register while they run; the pass walks a snapshot, so blocks that start or
/// stop during it are safe.
/// </summary>
internal sealed class FlowchartSystem : IFrameSystem
{
    private readonly List<Block> _running = new(64);
    private Block[] _snapshot = new Block[64];

    private FlowchartSystem(Engine engine) => engine.AddFrameSystem(FrameStage.AfterUpdate, this);

    public static FlowchartSystem For(Flowchart flowchart) =>
        (flowchart.SceneObject is { } obj ? obj.Engine : Engine.Current).GetOrAddService(static e => new FlowchartSystem(e));

    public static FlowchartSystem Current => Engine.Current.GetOrAddService(static e => new FlowchartSystem(e));

    public int RunningCount => _running.Count;

    public void Register(Block block)
    {
        if (block.systemSlot >= 0)
        {
            return;
        }

        block.systemSlot = _running.Count;
        _running.Add(block);
    }

    public void Unregister(Block block)
    {
        var slot = block.systemSlot;
        if (slot < 0)
        {
            return;
        }

        // Swap with the last: O(1) and allocation-free; order of the per-frame pass does not matter.
        var last = _running.Count - 1;
        if (slot != last)
        {
            var moved = _running[last];
            _running[slot] = moved;
            moved.systemSlot = slot;
        }

        _running.RemoveAt(last);
        block.systemSlot = -1;
    }

    public void RunFrame(FrameStage stage, FrameContext context)
    {
        var count = _running.Count;
        if (count == 0)
        {
            return;
        }

        if (_snapshot.Length < count)
        {
            _snapshot = new Block[Math.Max(count, _snapshot.Length * 2)];
        }

        _running.CopyTo(_snapshot);
        for (var i = 0; i < count; i++)
        {
            var block = _snapshot[i];
            _snapshot[i] = null!;
            if (block.Flowchart is { } f && (f.IsDestroyed || !f.IsActiveAndEnabled))
            {
                continue;
            }

            if (block.IsDeferred)
            {
                block.ResumeDeferred();
            }
            else
            {
                block.UpdateActive();
            }
        }
    }
}
