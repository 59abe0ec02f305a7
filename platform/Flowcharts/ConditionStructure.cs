namespace KnottyDays.Platform.Flowcharts;

/// <summary>
/// Links the If / Else If / Else / End commands of a block: each branch command learns where the
/// next branch of its If starts and where the If ends, so a false condition jumps straight there.
/// Unbalanced commands are reported; an If without End runs to the end of the block.
/// </summary>
internal static class ConditionStructure
{
    public static void Build(Block block, CommandCheck check)
    {
        var commands = block.commands;
        var open = new Stack<List<int>>();
        for (var i = 0; i < commands.Count; i++)
        {
            switch (commands[i])
            {
                case If:
                    open.Push([i]);
                    break;
                case ElseIf or Else:
                    if (open.Count == 0)
                    {
                        Report(check, commands[i], $"{CommandMetadata.Of(commands[i].GetType()).MenuName} without a matching If");
                        ((Condition)commands[i]).Link(commands.Count, commands.Count);
                        break;
                    }

                    var chain = open.Peek();
                    if (commands[chain[^1]] is Else)
                    {
                        Report(check, commands[i], $"{CommandMetadata.Of(commands[i].GetType()).MenuName} after Else");
                    }

                    chain.Add(i);
                    break;
                case End:
                    if (open.Count == 0)
                    {
                        Report(check, commands[i], "End without a matching If");
                        break;
                    }

                    Close(commands, open.Pop(), i);
                    break;
            }
        }

        while (open.Count > 0)
        {
            var chain = open.Pop();
            Report(check, commands[chain[0]], "If without a matching End");
            Close(commands, chain, commands.Count);
        }
    }

    private static void Close(List<Command> commands, List<int> chain, int endIndex)
    {
        for (var k = 0; k < chain.Count; k++)
        {
            var next = k + 1 < chain.Count ? chain[k + 1] : endIndex;
            ((Condition)commands[chain[k]]).Link(next, endIndex);
        }
    }

    private static void Report(CommandCheck check, Command command, string message)
    {
        var previous = check.Command;
        check.Command = command;
        check.Error(message);
        check.Command = previous;
    }
}
