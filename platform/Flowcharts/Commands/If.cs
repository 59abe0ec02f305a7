namespace KnottyDays.Platform.Flowcharts;

/// <summary>Runs the commands up to the next Else If / Else / End when the comparison holds; otherwise goes to that next branch.</summary>
[CommandInfo("Flow", "If", "Runs the commands that follow when the comparison holds; otherwise goes on at the next Else If, Else or End.")]
[ButtonColor(253, 253, 150)]
public sealed class If : VariableCondition
{
    public override void Execute()
    {
        if (Evaluate())
        {
            Continue();
        }
        else
        {
            GoToNextBranch();
        }
    }
}
