/*
 * Checks that If, ElseIf, Else and End pick the right commands to run, and that comparisons follow
 * the kind of the variable. Conditions compare a flowchart variable with an AnyData value, given
 * as a typed constant, as text or as the key of another variable. Probes placed in the branches
 * write to the journal, so the journal is the path taken.
 */
using KnottyDays.Platform.Flowcharts;

namespace KnottyDays.Platform.Tests.Flowcharts;

public sealed class ConditionTests
{
    /// <summary>
    /// if x == 1: "one"
    /// else if x == 2: "two", and inside it: if y: "two+y" else "two-y" end
    /// else: "other"
    /// end, then "after".
    /// </summary>
    private static Block Build(FlowFixture f, int x, bool y)
    {
        var xv = f.Var<IntegerVariable>("x", x);
        var yv = f.Var<BooleanVariable>("y", y);
        var b = f.Flowchart.AddBlock("Main");
        var if1 = b.AddCommand<If>();
        if1.variable = xv;
        if1.value = AnyData.From(1);
        f.Probe(b, "one");
        var elseIf = b.AddCommand<ElseIf>();
        elseIf.variable = xv;
        // Given as text where the first condition uses a number, so both forms must compare equal
        // to an integer variable.
        elseIf.value = AnyData.FromText("2");
        f.Probe(b, "two");
        var inner = b.AddCommand<If>();
        inner.variable = yv;
        inner.value = AnyData.From(true);
        f.Probe(b, "two+y");
        // This Else belongs to the inner If. The commands form one flat list, so the pairing
        // depends on nesting: the End two commands further on closes the inner If, and the next
        // Else belongs to the outer one again.
        b.AddCommand<Else>();
        f.Probe(b, "two-y");
        b.AddCommand<End>();
        b.AddCommand<Else>();
        f.Probe(b, "other");
        b.AddCommand<End>();
        f.Probe(b, "after");
        return b;
    }

    /// <summary>
    /// Values of x and y with the path they must take. For x = 2 and y = false the If fails, ElseIf
    /// holds and writes "two", the inner If fails and its Else writes "two-y"; the outer Else is
    /// skipped and "after" follows.
    /// </summary>
    public static TheoryData<int, bool, string[]> Cases => new()
    {
        { 1, true, ["one", "after"] },
        { 2, true, ["two", "two+y", "after"] },
        { 2, false, ["two", "two-y", "after"] },
        { 3, true, ["other", "after"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Nested_branches_run_exactly_the_matching_path(int x, bool y, string[] expected)
    {
        using var f = new FlowFixture();
        var block = Build(f, x, y);
        f.Flowchart.ExecuteBlock(block);
        Assert.Equal(expected, f.Journal);
        // A correctly nested block must also give no validation issues.
        Assert.Empty(f.Flowchart.Validate());
    }

    [Fact]
    public void An_empty_branch_that_holds_does_not_fall_into_the_next_branch()
    {
        using var f = new FlowFixture();
        var v = f.Var<BooleanVariable>("flag", true);
        var b = f.Flowchart.AddBlock("Main");
        var cond = b.AddCommand<If>();
        cond.variable = v;
        cond.value = AnyData.From(true);
        // Directly follows the If, so a condition that holds reaches Else as its very next
        // command. Else must then skip to End and not run its own branch.
        b.AddCommand<Else>();
        f.Probe(b, "else");
        b.AddCommand<End>();
        f.Probe(b, "after");
        f.Flowchart.ExecuteBlock(b);
        Assert.Equal(["after"], f.Journal);
    }

    /// <summary>
    /// Variable kind, its value, the operator, the constant as text and the expected outcome. Text
    /// is compared as the variable's kind: 0.3f and "0.30000001" round to the same float and so are
    /// equal, while "door" and "Door" differ because case counts.
    /// </summary>
    public static TheoryData<string, object, CompareOperator, string, bool> Comparisons => new()
    {
        { "Integer", 3, CompareOperator.GreaterThan, "2", true },
        { "Integer", 3, CompareOperator.LessThanOrEquals, "2", false },
        { "Float", 0.3f, CompareOperator.Equals, "0.30000001", true },
        { "Float", 0.5f, CompareOperator.LessThan, "1", true },
        { "String", "door", CompareOperator.Equals, "door", true },
        { "String", "door", CompareOperator.NotEquals, "Door", true },
        { "Boolean", false, CompareOperator.Equals, "false", true },

        // Equal values tell each comparison from its neighbour ("<=" from "<", ">=" from ">").
        { "Integer", 2, CompareOperator.LessThan, "2", false },
        { "Integer", 2, CompareOperator.LessThanOrEquals, "2", true },
        { "Integer", 2, CompareOperator.GreaterThan, "2", false },
        { "Integer", 2, CompareOperator.GreaterThanOrEquals, "2", true },
        { "Integer", 2, CompareOperator.Equals, "2", true },
        { "Integer", 2, CompareOperator.NotEquals, "2", false },
        { "Float", 1.5f, CompareOperator.LessThan, "1.5", false },
        { "Float", 1.5f, CompareOperator.LessThanOrEquals, "1.5", true },
        { "Float", 1.5f, CompareOperator.GreaterThan, "1.5", false },
        { "Float", 1.5f, CompareOperator.GreaterThanOrEquals, "1.5", true },
        { "Float", 1.5f, CompareOperator.NotEquals, "1.5", false },
        { "Integer", 1, CompareOperator.GreaterThanOrEquals, "2", false },
        { "Float", 2.5f, CompareOperator.LessThanOrEquals, "1.5", false },
    };

    [Theory]
    [MemberData(nameof(Comparisons))]
    public void Comparisons_follow_the_variable_kind(string kind, object value, CompareOperator op, string constant, bool expected)
    {
        using var f = new FlowFixture();
        // Created by kind name, the way level files name their variables, so one test body serves
        // all kinds.
        var v = f.Flowchart.AddVariable(VariableTypes.Create(kind, "v")!);
        // Takes the value boxed; its runtime type has to match the kind, such as 0.5f for Float.
        v.BoxedValue = value;
        var b = f.Flowchart.AddBlock("Main");
        var cond = b.AddCommand<If>();
        cond.variable = v;
        cond.compareOperator = op;
        cond.value = AnyData.FromText(constant);
        f.Probe(b, "yes");
        b.AddCommand<End>();
        f.Flowchart.ExecuteBlock(b);
        // The probe sits inside the If, so one entry means that the condition held and none that
        // it did not.
        Assert.Equal(expected, f.Journal.Count == 1);
    }

    [Fact]
    public void Comparing_with_another_variable_reads_its_current_value()
    {
        using var f = new FlowFixture();
        var score = f.Var<IntegerVariable>("score", 5);
        var best = f.Var<IntegerVariable>("best", 4);
        var b = f.Flowchart.AddBlock("Main");
        var cond = b.AddCommand<If>();
        cond.variable = score;
        cond.compareOperator = CompareOperator.GreaterThan;
        // Stores the key, not the value 4, so the variable is looked up each time the condition is
        // evaluated.
        cond.value = AnyData.FromVariableKey("best");
        f.Probe(b, "record");
        b.AddCommand<End>();

        f.Flowchart.ExecuteBlock(b);
        // The first run has 5 > 4 and writes "record". With 9 the second run has 5 > 9 and writes
        // nothing, so a single entry proves that the new value was read.
        best.Value = 9;
        f.Flowchart.ExecuteBlock(b);
        Assert.Equal(["record"], f.Journal);
    }
}
