using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.Flowcharts;

/// <summary>
/// Base of the event handlers that start a block: game started, object clicked, drags, messages,
/// button clicks. A handler is a component on its flowchart's object and belongs to exactly one
/// block; when its event happens it calls <see cref="ExecuteBlock"/>. Editor data comes from
/// <see cref="EventHandlerInfoAttribute"/>.
/// </summary>
public abstract class BlockEventHandler : Behaviour
{
    [NonSerialized]
    internal Block? block;

    static BlockEventHandler() => FlowchartSerialization.EnsureRegistered();

    /// <summary>The block this handler starts.</summary>
    public Block? ParentBlock => block;

    /// <summary>Starts the handler's block; false when it has none, the handler is disabled (also when that happened during the same event), or the block is already running.</summary>
    public virtual bool ExecuteBlock()
    {
        if (!IsActiveAndEnabled || block?.Flowchart is not { } flowchart)
        {
            return false;
        }

        return flowchart.ExecuteBlock(block);
    }

    /// <summary>The editor summary of the handler's settings.</summary>
    public virtual string GetSummary() => string.Empty;
}
