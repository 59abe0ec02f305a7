namespace KnottyDays.Platform.Flowcharts;

/// <summary>Closes an If / Else If / Else.</summary>
[CommandInfo("Flow", "End", "Closes an If with its Else If and Else branches.")]
[ButtonColor(253, 253, 150)]
public sealed class End : Command
{
    public override void Execute() => Continue();
}
