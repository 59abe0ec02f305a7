namespace KnottyDays.Platform.Flowcharts;

/// <summary>
/// A problem found by <see cref="Flowchart.Validate"/>: where it is (file, flowchart object, block,
/// command index; -1 for problems of the flowchart or block itself) and what is wrong.
/// </summary>
public sealed record FlowchartIssue(string File, string Flowchart, string Block, int CommandIndex, string Command, string Message)
{
    public override string ToString()
    {
        var where = Block.Length == 0 ? $"{File}: {Flowchart}" : $"{File}: {Flowchart}: block '{Block}'";
        if (CommandIndex >= 0)
        {
            where += $" command {CommandIndex} ({Command})";
        }

        return $"{where}: {Message}";
    }
}
