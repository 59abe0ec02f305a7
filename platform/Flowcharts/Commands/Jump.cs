/*
 * Moves execution to a label in the command's own block by resolving the label name to a command
 * index. The index is remembered between runs, and FindLabel is asked again when the remembered
 * entry no longer fits.
 */
using KnottyDays.Platform.Diagnostics;

namespace KnottyDays.Platform.Flowcharts;

/// <summary>Goes on at a Label of the same block.</summary>
[CommandInfo("Flow", "Jump", "Goes on at the named Label of this block.")]
[ButtonColor(253, 253, 150)]
public sealed class Jump : Command
{
    /// <summary>The label to go to.</summary>
    public StringData _targetLabel = new();

    [NonSerialized]
    private string? _cachedKey;

    [NonSerialized]
    private int _cachedIndex = -1;

    public override void Execute()
    {
        var key = _targetLabel.Value;
        var block = ParentBlock!;
        // The cheap reference test comes first; the index and label tests then catch a command
        // list or label name that changed after the lookup.
        if (!ReferenceEquals(key, _cachedKey) || _cachedIndex >= block.commands.Count || block.commands[_cachedIndex] is not Label l || l.key != key)
        {
            _cachedKey = key;
            _cachedIndex = block.FindLabel(key);
        }

        if (_cachedIndex < 0)
        {
            Log.Error($"Flowchart '{GetFlowchart()?.Name}': block '{block.BlockName}' has no label '{key}' to jump to; going on.");
            Continue();
            return;
        }

        Continue(_cachedIndex);
    }

    protected internal override void Validate(CommandCheck check)
    {
        // A name taken from a variable is known only at run time, so just constant names are
        // checked here.
        if (!_targetLabel.HasVariableKey)
        {
            check.CheckLabel(_targetLabel.Value);
        }
    }

    public override string GetSummary() => string.IsNullOrEmpty(_targetLabel.Value) && !_targetLabel.HasVariableKey ? "Error: No label selected" : _targetLabel.ToString();
}
