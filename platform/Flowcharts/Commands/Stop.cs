namespace KnottyDays.Platform.Flowcharts;

/// <summary>Stops the block that holds it.</summary>
[CommandInfo("Flow", "Stop", "Stops this block; the commands after it do not run.")]
public sealed class Stop : Command
{
    public override void Execute() => StopParentBlock();
}
