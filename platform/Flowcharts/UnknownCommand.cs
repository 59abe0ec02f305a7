using KnottyDays.Platform.Diagnostics;

namespace KnottyDays.Platform.Flowcharts;

/// <summary>
/// Stands in for a command whose class was not found when its file was read, so the block keeps its
/// command indices (jumps stay right). Validation reports it; when reached it logs an error and the
/// block goes on.
/// </summary>
[CommandInfo("", "Unknown Command", "A command whose class does not exist (a misspelt type, or a class that was removed).")]
public sealed class UnknownCommand : Command
{
    /// <summary>The class name written in the file.</summary>
    public string className = string.Empty;

    public override void Execute()
    {
        Log.Error($"Flowchart '{GetFlowchart()?.Name}': block '{ParentBlock?.BlockName}' command {CommandIndex} is of the unknown class '{className}'; skipped.");
        Continue();
    }

    protected internal override void Validate(CommandCheck check) => check.Error($"unknown command class '{className}'");

    public override string GetSummary() => $"Error: unknown command class '{className}'";
}
