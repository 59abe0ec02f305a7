namespace KnottyDays.Platform.Flowcharts;

/// <summary>Entered when every branch before it was false; reached after a branch ran, it skips to the End.</summary>
[CommandInfo("Flow", "Else", "Runs the commands that follow when every branch above it was false.")]
[ButtonColor(253, 253, 150)]
public sealed class Else : Condition
{
    public override void Execute()
    {
        if (EnteredByJump())
        {
            Continue();
        }
        else
        {
            SkipToEnd();
        }
    }
}
