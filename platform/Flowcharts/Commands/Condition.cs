namespace KnottyDays.Platform.Flowcharts;

/// <summary>
/// Base of If, Else If and Else. The flowchart links each to the next branch of its If and to the
/// If's End when it is built; a false condition jumps to the next branch, and a branch reached after
/// the previous branch ran skips to the End.
/// </summary>
public abstract class Condition : Command
{
    [NonSerialized]
    private int _nextBranch = -1;

    [NonSerialized]
    private int _end = -1;

    /// <summary>Index of the next Else If / Else / End of the same If.</summary>
    public int NextBranchIndex => _nextBranch;

    /// <summary>Index of the End of this If (the command count when it has none).</summary>
    public int EndIndex => _end;

    internal void Link(int nextBranch, int end)
    {
        _nextBranch = nextBranch;
        _end = end;
    }

    /// <summary>Goes to the next branch of this If: an Else If is evaluated there, an Else is entered, an End ends the If.</summary>
    private protected void GoToNextBranch()
    {
        var block = ParentBlock!;
        var next = _nextBranch < 0 ? block.commands.Count : _nextBranch;
        if (next < block.commands.Count && block.commands[next] is ElseIf or Else)
        {
            block.conditionJumpTarget = next;
        }

        Continue(next);
    }

    /// <summary>True when the block came here because the previous branch was false (not by finishing it).</summary>
    private protected bool EnteredByJump()
    {
        var block = ParentBlock!;
        if (block.conditionJumpTarget == CommandIndex)
        {
            block.conditionJumpTarget = -1;
            return true;
        }

        return false;
    }

    private protected void SkipToEnd() => Continue(_end < 0 ? ParentBlock!.commands.Count : _end);
}
