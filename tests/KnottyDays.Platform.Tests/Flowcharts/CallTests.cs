/*
 * Covers how one block starts another through the Call command, in its three modes and across
 * flowcharts. The called block is split by a short wait, so the journal shows both what happens at
 * once and what happens after the wait. The callers run through ExecuteBlock, and the host then
 * moves time past the wait.
 */
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Flowcharts;

namespace KnottyDays.Platform.Tests.Flowcharts;

public sealed class CallTests
{
    public static TheoryData<CallMode, string[], string[]> Modes => new()
    {
        // Journal right after the start, then after the called block's wait has passed.
        { CallMode.Stop, ["sub start"], ["sub start", "sub end"] },
        { CallMode.Continue, ["sub start", "after call"], ["sub start", "after call", "sub end"] },
        { CallMode.WaitUntilFinished, ["sub start"], ["sub start", "sub end", "after call"] },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Call_stops_continues_or_waits_for_the_called_block(CallMode mode, string[] atOnce, string[] later)
    {
        using var f = new FlowFixture();
        var sub = f.Flowchart.AddBlock("Sub");
        f.Probe(sub, "sub start");
        // Keeps the called block unfinished when ExecuteBlock returns; without it, Continue and
        // WaitUntilFinished would differ only in journal order.
        sub.AddCommand<Wait>()._duration = new FloatData(0.1f);
        f.Probe(sub, "sub end");
        var main = f.Flowchart.AddBlock("Main");
        var call = main.AddCommand<Call>();
        call.targetBlock = "Sub";
        call.callMode = mode;
        f.Probe(main, "after call");

        f.Flowchart.ExecuteBlock(main);
        Assert.Equal(atOnce, f.Journal);
        // Only the waiting mode holds the caller open; with Stop it has ended already, and with
        // Continue it has run to its end.
        Assert.Equal(mode == CallMode.WaitUntilFinished, main.IsExecuting);
        f.Host.RunFor(0.2);
        Assert.Equal(later, f.Journal);
        Assert.False(main.IsExecuting);
    }

    [Fact]
    public void Call_reaches_a_block_of_another_flowchart_at_a_start_index()
    {
        using var f = new FlowFixture();
        var other = new SceneObject("Data").AddComponent<KnottyDays.Platform.Flowcharts.Flowchart>();
        var target = other.AddBlock("Target");
        var skipped = target.AddCommand<Probe>();
        skipped.Journal = f.Journal;
        skipped.Tag2 = "skipped";
        var reached = target.AddCommand<Probe>();
        reached.Journal = f.Journal;
        reached.Tag2 = "reached";
        var main = f.Flowchart.AddBlock("Main");
        var call = main.AddCommand<Call>();
        call.targetFlowchart = other;
        call.targetBlock = "Target";
        // Starts at the second command, so the probe at index 0 must leave no entry.
        call.startIndex = 1;
        // The target lives on a different object, so the block name is looked up in the chart
        // given by targetFlowchart, not in the caller's.
        call.callMode = CallMode.Continue;

        f.Flowchart.ExecuteBlock(main);
        Assert.Equal(["reached"], f.Journal);
    }
}
