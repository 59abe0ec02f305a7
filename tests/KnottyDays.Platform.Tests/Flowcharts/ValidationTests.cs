/*
 * Checks the flowchart validator from both sides: a block full of mistakes must give an exact list
 * of messages, and a correct looping block must give none and then run without logging. Commands
 * are built in code and identified in the messages by their index in the block, so inserting or
 * moving one changes the expected text.
 */
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Flowcharts;

namespace KnottyDays.Platform.Tests.Flowcharts;

public sealed class ValidationTests
{
    [Fact]
    public void Validation_names_file_block_and_command_of_every_problem()
    {
        using var f = new FlowFixture();
        f.Var<BooleanVariable>("open", false);
        var main = f.Flowchart.AddBlock("Main");
        main.AddCommand<Wait>()._duration = new FloatData { VariableKey = "open" };       // 0: wrong kind
        main.AddCommand<Jump>()._targetLabel = new StringData("nowhere");                  // 1: missing label
        var call = main.AddCommand<Call>();                                                // 2: missing block
        call.targetBlock = "Gone";
        var set = main.AddCommand<SetVariable>();                                          // 3: missing variable
        // This variable is created but never added to the flowchart, so its key cannot be found
        // there.
        set.variable = new IntegerVariable { Key = "score" };
        var cond = main.AddCommand<If>();                                                  // 4: If without End
        cond.variable = f.Flowchart.GetVariable("open");
        cond.compareOperator = CompareOperator.GreaterThan;                                // and a bad operator
        var self = main.AddCommand<Call>();                                                // 5: start index outside
        self.targetBlock = "Main";
        // The block holds six commands, so valid start indexes run from 0 to 5.
        self.startIndex = 7;

        var issues = f.Flowchart.Validate("Prefabs/Levels/Test.prefab.yaml").Select(i => i.ToString()).ToList();
        string At(int index, string command, string message) => $"Prefabs/Levels/Test.prefab.yaml: Flow: block 'Main' command {index} ({command}): {message}";
        // The comparison includes the order, which does not follow the command index: 0, 3, 4, 4,
        // 1, 2, 5. Command 4 appears twice because it has two separate problems.
        Assert.Equal(
            [
                At(0, "Wait", "_duration: variable 'open' is Boolean, expected Float"),
                At(3, "Set Variable", "variable: variable 'score' not found"),
                At(4, "If", "GreaterThan cannot compare Boolean variables"),
                At(4, "If", "If without a matching End"),
                At(1, "Jump", "label 'nowhere' not found in this block"),
                At(2, "Call", "Call: block 'Gone' not found"),
                At(5, "Call", "start index 7 is out of range (block 'Main' has 6 commands)"),
            ],
            issues);
    }

    [Fact]
    public void A_flowchart_without_problems_validates_clean_and_running_it_logs_no_warning()
    {
        using var f = new FlowFixture();
        using var cap = Log.Capture();
        var n = f.Var<IntegerVariable>("n", 0);
        var b = f.Flowchart.AddBlock("Main");
        // The label, the If and the Jump form a loop. The variable n becomes 1 and 2, each below
        // 3, so the Jump goes back to the label; at 3 the condition fails, the Jump is skipped and
        // the block ends.
        b.AddCommand<Label>().key = "top";
        var set = b.AddCommand<SetVariable>();
        set.variable = n;
        set.setOperator = SetOperator.Add;
        set.value = AnyData.From(1);
        var cond = b.AddCommand<If>();
        cond.variable = n;
        cond.compareOperator = CompareOperator.LessThan;
        cond.value = AnyData.From(3);
        b.AddCommand<Jump>()._targetLabel = new StringData("top");
        b.AddCommand<End>();
        Assert.Empty(f.Flowchart.Validate());
        f.Flowchart.ExecuteBlock(b);
        Assert.Equal(3, n.Value);
        Assert.Empty(cap.Entries);
    }
}
