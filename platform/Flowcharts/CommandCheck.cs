
namespace KnottyDays.Platform.Flowcharts;

/// <summary>
/// What a command may check and report while its flowchart is bound or validated: the command's
/// place and a list that collects the problems.
/// </summary>
public sealed class CommandCheck
{
    private readonly List<FlowchartIssue> _issues;
    private readonly string _file;

    internal CommandCheck(Flowchart flowchart, string file, List<FlowchartIssue> issues)
    {
        Flowchart = flowchart;
        _file = file;
        _issues = issues;
    }

    public Flowchart Flowchart { get; }

    public Block? Block { get; internal set; }

    public Command? Command { get; internal set; }

    /// <summary>Records a problem at the current command (or block).</summary>
    public void Error(string message)
    {
        _issues.Add(new FlowchartIssue(
            _file,
            Flowchart.SceneObject is null ? string.Empty : Flowchart.Transform.GetPath(),
            Block?.BlockName ?? string.Empty,
            Command?.CommandIndex ?? -1,
            Command is null ? string.Empty : CommandMetadata.Of(Command.GetType()).MenuName,
            message));
    }

    /// <summary>Reports an absolute command index of the current block that lies outside it (the count itself ends the block and is fine).</summary>
    public void CheckCommandIndex(int commandIndex, string what)
    {
        var count = Block?.CommandList.Count ?? 0;
        if (commandIndex < 0 || commandIndex > count)
        {
            Error($"{what} {commandIndex} is out of range (the block has {count} commands)");
        }
    }

    /// <summary>Reports a block name that the flowchart (this one when null) lacks.</summary>
    public void CheckBlock(Flowchart? flowchart, string blockName, string what)
    {
        if (string.IsNullOrEmpty(blockName))
        {
            Error($"{what}: no block named");
            return;
        }

        var target = flowchart ?? Flowchart;
        if (target.FindBlock(blockName) is null)
        {
            Error($"{what}: block '{blockName}' not found");
        }
    }

    /// <summary>Reports a label that the current block lacks.</summary>
    public void CheckLabel(string label)
    {
        if (string.IsNullOrEmpty(label))
        {
            Error("no label named");
        }
        else if (Block is not null && Block.FindLabel(label) < 0)
        {
            Error($"label '{label}' not found in this block");
        }
    }

    /// <summary>Binds an <see cref="AnyData"/> for a value of a variable kind, reporting a problem.</summary>
    public void Bind(AnyData data, Type variableType, string what)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(variableType);
        if (data.Bind(Flowchart, variableType) is { } problem)
        {
            Error($"{what}: {problem}");
        }
    }
}
