namespace KnottyDays.Platform.Flowcharts;

/// <summary>Marks a place in a block that Jump can go to.</summary>
[CommandInfo("Flow", "Label", "Marks a place in the block; Jump goes on here.")]
[ButtonColor(200, 200, 253)]
public sealed class Label : Command
{
    /// <summary>The label's name, unique in its block.</summary>
    public string key = string.Empty;

    public override void Execute() => Continue();

    public override string GetSummary() => key;
}
