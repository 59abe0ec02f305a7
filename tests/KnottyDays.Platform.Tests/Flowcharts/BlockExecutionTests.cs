/*
 * Pins down how a block runs its commands: in order within one frame, by jumps, across waits, and
 * through stops and failures. Each test builds blocks on a FlowFixture from probes, which write
 * their tag to the journal and then continue, hold, stop or jump as told. ExecuteBlock runs
 * commands at once until one holds the block; after that the test goes on with Host.Step or by
 * calling Continue on the held command. Warnings and errors are read from a Log.Capture that has
 * to be open before the block runs.
 */
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Flowcharts;

namespace KnottyDays.Platform.Tests.Flowcharts;

public sealed class BlockExecutionTests
{
    [Fact]
    public void Commands_that_continue_run_in_order_in_the_same_frame_and_the_block_then_completes()
    {
        using var f = new FlowFixture();
        var block = f.Flowchart.AddBlock("Main");
        f.Probe(block, "a");
        f.Probe(block, "b");
        f.Probe(block, "c");
        var completed = 0;
        // No Host.Step follows: the three probes and the completion callback have all run by the
        // time ExecuteBlock returns.
        Assert.True(f.Flowchart.ExecuteBlock(block, 0, () => completed++));
        Assert.Equal(["a", "b", "c"], f.Journal);
        Assert.False(block.IsExecuting);
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// Jump target, expected journal and whether an error is logged, for a block of four probes at
    /// indexes 0 to 3. Target 2 skips "b"; 4 is one past the last command and still a valid way to
    /// end; 9 is beyond that.
    /// </summary>
    public static TheoryData<int, string[], bool> Jumps => new()
    {
        // Command 0 continues at the given absolute index.
        { 2, ["a", "c", "d"], false },
        { 4, ["a"], false }, // the command count: the block ends normally
        { 9, ["a"], true }, // outside the block: logged, the block stops
    };

    [Theory]
    [MemberData(nameof(Jumps))]
    public void Continue_at_an_absolute_index_goes_on_there(int target, string[] expected, bool logsError)
    {
        using var f = new FlowFixture();
        using var cap = Log.Capture();
        var block = f.Flowchart.AddBlock("Main");
        f.Probe(block, "a", target);
        f.Probe(block, "b");
        f.Probe(block, "c");
        f.Probe(block, "d");
        f.Flowchart.ExecuteBlock(block);

        Assert.Equal(expected, f.Journal);
        Assert.False(block.IsExecuting);
        // The equality works both ways: target 9 must log an error naming the command, and targets
        // 2 and 4 must not.
        Assert.Equal(logsError, cap.Entries.Any(e => e.Level == LogLevel.Error && e.Message.Contains("command 9", StringComparison.Ordinal)));
    }

    [Fact]
    public void Stopping_the_parent_block_skips_the_rest_and_still_reports_completion()
    {
        using var f = new FlowFixture();
        var block = f.Flowchart.AddBlock("Main");
        f.Probe(block, "a");
        f.Probe(block, "stop", -3);
        f.Probe(block, "never");
        var completed = false;
        // The callback runs for a stopped block as well, so code waiting on a block is released
        // however it ends.
        f.Flowchart.ExecuteBlock(block, 0, () => completed = true);
        Assert.Equal(["a", "stop"], f.Journal);
        Assert.False(block.IsExecuting);
        Assert.True(completed);
    }

    [Fact]
    public void A_command_that_returns_without_continuing_leaves_its_block_waiting_there_and_a_second_start_is_refused()
    {
        using var f = new FlowFixture();
        using var cap = Log.Capture();
        var block = f.Flowchart.AddBlock("Main");
        // With -2 the probe returns from Execute without calling Continue, which leaves it the
        // active command of its block.
        var hold = f.Probe(block, "hold", -2);
        f.Probe(block, "after");
        var other = f.Flowchart.AddBlock("Other");
        f.Probe(other, "other");

        f.Flowchart.ExecuteBlock("Main");
        f.Host.Step(5);
        Assert.True(block.IsExecuting);
        Assert.Same(hold, block.ActiveCommand);
        Assert.True(hold.IsExecuting);
        Assert.True(hold.Updates >= 5, "the per-frame hook runs while the command waits");

        // Other blocks are not affected; the waiting block does not start twice.
        Assert.True(f.Flowchart.ExecuteBlock("Other"));
        // A refused start returns false and only warns; the journal check below shows that "hold"
        // was not run a second time.
        Assert.False(f.Flowchart.ExecuteBlock("Main"));
        Assert.Contains(cap.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("already running", StringComparison.Ordinal));
        Assert.Equal(["hold", "other"], f.Journal);

        // It may still continue later (as after a tween or a video).
        hold.Continue();
        Assert.Equal(["hold", "other", "after"], f.Journal);
        Assert.False(block.IsExecuting);
        // The count is taken after the block has ended, so any further per-frame call to the
        // finished command would show up as a difference.
        var updates = hold.Updates;
        f.Host.Step(3);
        Assert.Equal(updates, hold.Updates);
    }

    [Fact]
    public void A_late_continue_from_a_command_that_is_no_longer_executing_is_ignored()
    {
        using var f = new FlowFixture();
        var block = f.Flowchart.AddBlock("Main");
        var a = f.Probe(block, "a");
        f.Probe(block, "b");
        f.Probe(block, "hold", -2);
        f.Flowchart.ExecuteBlock(block);
        // The block now waits on "hold", and "a" finished long before. If this call were obeyed,
        // the block would go back to index 1 and write "b" twice.
        a.Continue(1);
        Assert.Equal(["a", "b", "hold"], f.Journal);
    }

    [Fact]
    public void Wait_resumes_after_its_game_time_and_zero_waits_one_frame()
    {
        using var f = new FlowFixture();
        var block = f.Flowchart.AddBlock("Main");
        f.Probe(block, "start");
        block.AddCommand<Wait>()._duration = new FloatData(0.5f);
        f.Probe(block, "half");
        block.AddCommand<Wait>()._duration = new FloatData(0f);
        f.Probe(block, "next frame");
        // Each step now lasts 0.1 s, which turns the 0.5 s wait into five steps.
        f.Host.FrameTime = 0.1;
        f.Host.Step();

        f.Flowchart.ExecuteBlock(block);
        Assert.Equal(["start"], f.Journal);
        // Four steps make 0.4 s, still short of 0.5 s; the fifth step below completes the wait.
        f.Host.Step(4);
        Assert.Equal(["start"], f.Journal);
        f.Host.Step();
        Assert.Equal(["start", "half"], f.Journal);
        // The zero wait began in the step that wrote "half", yet the block goes on only here, one
        // frame later.
        f.Host.Step();
        Assert.Equal(["start", "half", "next frame"], f.Journal);
    }

    [Fact]
    public void Stopping_a_waiting_block_tells_the_waiting_command_and_an_inactive_flowchart_runs_no_blocks()
    {
        using var f = new FlowFixture();
        var block = f.Flowchart.AddBlock("Main");
        var hold = f.Probe(block, "hold", -2);
        f.Flowchart.ExecuteBlock(block);
        f.Flowchart.StopBlock("Main");
        Assert.False(block.IsExecuting);
        Assert.False(hold.IsExecuting);
        Assert.Equal(1, hold.StopCalls);

        // A stopped block can be started again, which sets up the second way of stopping it:
        // deactivating the object that carries the flowchart.
        f.Flowchart.ExecuteBlock(block);
        f.Object.SetActive(false);
        Assert.False(block.IsExecuting);
        // One call from StopBlock and one from the deactivation: the waiting command is told in
        // both cases, so it can clean up after itself.
        Assert.Equal(2, hold.StopCalls);

        // An inactive flowchart gets no frames, so its blocks would hang: they are not started.
        using var cap = Log.Capture();
        Assert.False(f.Flowchart.ExecuteBlock(block));
        Assert.Contains(cap.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("inactive", StringComparison.Ordinal));
    }

    [Fact]
    public void A_loop_without_a_wait_does_not_freeze_the_frame_and_goes_on_in_the_next_frame()
    {
        using var f = new FlowFixture();
        using var cap = Log.Capture();
        var block = f.Flowchart.AddBlock("Loop");
        // Label, add 1 and jump back to the label form an endless loop that never waits. The
        // variable n counts the rounds, which makes the cut-off measurable.
        block.AddCommand<Label>().key = "top";
        var count = f.Var<IntegerVariable>("n", 0);
        var add = block.AddCommand<SetVariable>();
        add.variable = count;
        add.setOperator = SetOperator.Add;
        add.value = AnyData.From(1);
        block.AddCommand<Jump>()._targetLabel = new StringData("top");

        f.Flowchart.ExecuteBlock(block);
        var afterFirst = count.Value;
        // Each round runs at least the add and the jump, so n stays below the command limit. The
        // lower bound makes sure that a loop of a few hundred rounds still fits in one frame.
        Assert.InRange(afterFirst, 300, Block.MaxCommandsPerFrame);
        Assert.Contains(cap.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("in one frame", StringComparison.Ordinal));
        f.Host.Step();
        // The loop was only interrupted, not stopped: it picks up in the next frame and n keeps
        // growing.
        Assert.True(count.Value > afterFirst);
        Assert.True(block.IsExecuting);
    }

    /// <summary>
    /// Throws straight from Execute, so the block itself has to catch the exception; otherwise it
    /// would come out of ExecuteBlock and fail the test.
    /// </summary>
    private sealed class Throws : Command
    {
        public override void Execute() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_failing_command_is_logged_and_stops_only_its_block()
    {
        using var f = new FlowFixture();
        using var cap = Log.Capture();
        var block = f.Flowchart.AddBlock("Main");
        block.AddCommand<Throws>();
        f.Probe(block, "never");
        var completed = false;
        f.Flowchart.ExecuteBlock(block, 0, () => completed = true);
        Assert.Empty(f.Journal);
        // A failure ends the block like a stop: the commands after it are skipped, but completion
        // is still reported.
        Assert.True(completed);
        Assert.Contains(cap.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void Tracing_logs_block_starts_stops_and_each_command_summary()
    {
        using var f = new FlowFixture();
        using var cap = Log.Capture();
        var block = f.Flowchart.AddBlock("Main");
        f.Probe(block, "first");
        // The switch is static and would stay on for later tests, hence the finally that turns it
        // off even if the block throws.
        KnottyDays.Platform.Flowcharts.Flowchart.TraceEnabled = true;
        try
        {
            f.Flowchart.ExecuteBlock(block);
        }
        finally
        {
            KnottyDays.Platform.Flowcharts.Flowchart.TraceEnabled = false;
        }

        // Other log messages may be captured too, so only lines with the flowchart prefix are
        // compared, in order.
        var lines = cap.Entries.Select(e => e.Message).Where(m => m.StartsWith("[flowchart]", StringComparison.Ordinal)).ToList();
        Assert.Equal(
            ["[flowchart] Flow: block 'Main' started", "[flowchart] Flow: block 'Main' command 0 Probe: first", "[flowchart] Flow: block 'Main' stopped"],
            lines);
    }
}
