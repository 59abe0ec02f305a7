namespace KnottyDays.Platform.Flowcharts;

/// <summary>Stops a block by name (of this flowchart or another one).</summary>
[CommandInfo("Flow", "Stop Block", "Stops the named block when it is running, in this flowchart or in another one.")]
public sealed class StopBlock : Command
{
    /// <summary>The flowchart of the block (none: this flowchart).</summary>
    public Flowchart? flowchart;

    /// <summary>The block to stop.</summary>
    public StringData blockName = new();

    public override void Execute()
    {
        var target = flowchart != null ? flowchart : GetFlowchart();
        var block = target?.FindBlock(blockName.Value);
        var self = ReferenceEquals(block, ParentBlock);
        block?.Stop();
        if (!self)
        {
            Continue();
        }
    }

    protected internal override void Validate(CommandCheck check)
    {
        if (!blockName.HasVariableKey)
        {
            check.CheckBlock(flowchart, blockName.Value, "Stop Block");
        }
    }

    public override string GetSummary() => string.IsNullOrEmpty(blockName.Value) && !blockName.HasVariableKey ? "Error: No block name" : blockName.ToString();
}
