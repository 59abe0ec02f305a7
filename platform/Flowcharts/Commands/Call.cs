/*
 * Hands control from one block to another. Execute resolves the flowchart and block, then callMode
 * decides whether this block ends, goes on beside the other, or stays on this command. In the
 * waiting case _waitingFor marks the wait as live: Execute sets it, and OnCalledBlockDone goes on
 * only while it is set. Validate checks the same target and start index ahead of a run.
 */
using KnottyDays.Platform.Diagnostics;

namespace KnottyDays.Platform.Flowcharts;

/// <summary>Starts another block (of this flowchart or another one) and stops, goes on, or waits for it.</summary>
[CommandInfo("Flow", "Call", "Starts another block, of this flowchart or of another one, at a command index; this block then stops, goes on at once, or waits until the other block has finished.")]
public sealed class Call : Command
{
    /// <summary>The flowchart that holds the block (none: this flowchart).</summary>
    public Flowchart? targetFlowchart;

    /// <summary>Name of the block to start.</summary>
    public string targetBlock = string.Empty;

    /// <summary>Command index the called block starts at.</summary>
    public int startIndex;

    public CallMode callMode = CallMode.Stop;

    [NonSerialized]
    private Block? _waitingFor;

    /// <summary>
    /// Created on the first waiting call and reused, so repeated calls allocate no new delegate.
    /// </summary>
    [NonSerialized]
    private Action? _onCalledBlockDone;

    public override void Execute()
    {
        var flowchart = targetFlowchart != null ? targetFlowchart : GetFlowchart();
        var target = flowchart?.FindBlock(targetBlock);
        if (flowchart is null || target is null)
        {
            // A missing target is logged but does not end the block; it goes on with its next
            // command.
            Log.Error($"Flowchart '{GetFlowchart()?.Name}': Call found no block '{targetBlock}'" + (targetFlowchart != null ? $" in '{targetFlowchart.Name}'." : "."));
            Continue();
            return;
        }

        switch (callMode)
        {
            case CallMode.Stop:
                // Stopping comes first, so this block has already ended when the other one starts;
                // Continue is not called in this mode.
                StopParentBlock();
                flowchart.ExecuteBlock(target, startIndex);
                break;
            case CallMode.Continue:
                flowchart.ExecuteBlock(target, startIndex);
                Continue();
                break;
            default:
                // Set before the start because the callback may come while ExecuteBlock is still
                // running; with the field still null it would be ignored and this block would stay
                // here.
                _waitingFor = target;
                // A false result is treated as no start, so no callback is awaited: the mark is
                // cleared and the block goes on.
                if (!flowchart.ExecuteBlock(target, startIndex, _onCalledBlockDone ??= OnCalledBlockDone))
                {
                    _waitingFor = null;
                    Continue();
                }

                break;
        }
    }

    private void OnCalledBlockDone()
    {
        // Ignored once this block was stopped while waiting.
        if (_waitingFor is null)
        {
            return;
        }

        // Cleared before going on, since the commands that follow may lead back to this Call and
        // begin a new wait.
        _waitingFor = null;
        Continue();
    }

    public override void OnStopExecuting() => _waitingFor = null;

    protected internal override void Validate(CommandCheck check)
    {
        if (targetFlowchart != null && targetFlowchart.FindBlock(targetBlock) is { } other)
        {
            // The command count itself is accepted: with 3 commands, 0 to 3 pass while -1 and 4
            // are reported.
            if (startIndex < 0 || startIndex > other.commands.Count)
            {
                check.Error($"start index {startIndex} is out of range (block '{targetBlock}' has {other.commands.Count} commands)");
            }

            return;
        }

        check.CheckBlock(targetFlowchart, targetBlock, "Call");
        if (targetFlowchart == null && check.Flowchart.FindBlock(targetBlock) is { } own && (startIndex < 0 || startIndex > own.commands.Count))
        {
            check.Error($"start index {startIndex} is out of range (block '{targetBlock}' has {own.commands.Count} commands)");
        }
    }

    public override string GetSummary()
    {
        if (string.IsNullOrEmpty(targetBlock))
        {
            return "Error: No block selected";
        }

        var where = targetFlowchart != null ? targetFlowchart.Name + ": " : string.Empty;
        var mode = callMode switch
        {
            CallMode.Stop => " : Stop",
            CallMode.Continue => " : Continue",
            _ => " : Wait until finished",
        };
        // Index 0 is left out, so block Intro of flowchart Menu started at 2 in Stop mode reads
        // "Menu: Intro at 2 : Stop".
        return where + targetBlock + (startIndex > 0 ? $" at {startIndex}" : string.Empty) + mode;
    }
}
