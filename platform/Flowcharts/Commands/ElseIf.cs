namespace KnottyDays.Platform.Flowcharts;

/// <summary>Tested only when the branches before it were false; reached after a branch ran, it skips to the End.</summary>
[CommandInfo("Flow", "Else If", "Tested when every branch above it was false: runs the commands that follow when its own comparison holds.")]
[ButtonColor(253, 253, 150)]
public sealed class ElseIf : VariableCondition
{
    public override void Execute()
    {
        if (!EnteredByJump())
        {
            SkipToEnd();
        }
        else if (Evaluate())
        {
            Continue();
        }
        else
        {
            GoToNextBranch();
        }
    }
}
