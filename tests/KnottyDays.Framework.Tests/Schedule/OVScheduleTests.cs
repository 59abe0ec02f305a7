/*
 * Tests OVSchedule by registering handlers under an owner object, driving Update by hand with
 * chosen steps and reading back what ran. A Probe's Tick stores the float it was given in the
 * probe's own Args and adds the probe's name to the shared _calls list, so Args tells how often
 * and with what value a handler ran, while _calls tells the order across handlers. xUnit builds a
 * new instance of the class for each test, so the schedule, the call list and the owner start
 * fresh. The timer tests turn growth of Args into frame numbers through FiringFrames.
 */
using Orvo;

namespace KnottyDays.Framework.Tests.Schedule;

public sealed class OVScheduleTests
{
    private readonly OVSchedule _schedule = new();
    private readonly List<string> _calls = [];
    private readonly object _owner = new();

    /// <summary>A listener object whose methods are the handlers (handler equality is per object and method).</summary>
    private sealed class Probe(List<string> calls, string name)
    {
        public List<float> Args { get; } = [];

        public void Tick(float dlt)
        {
            Args.Add(dlt);
            calls.Add(name);
        }
    }

    /// <summary>
    /// Steps the schedule and returns the 1-based numbers of the frames in which the probe's Args
    /// grew. A frame is listed once even if the handler ran several times in it. The numbers count
    /// from registration only if the schedule was not updated in between.
    /// </summary>
    private static int[] FiringFrames(Probe probe, OVSchedule schedule, float step, int frames)
    {
        var fired = new List<int>();
        for (var frame = 1; frame <= frames; frame++)
        {
            var before = probe.Args.Count;
            schedule.Update(step);
            if (probe.Args.Count > before)
            {
                fired.Add(frame);
            }
        }

        return [.. fired];
    }

    [Fact]
    public void Kinds_run_in_ascending_priority_every_frame()
    {
        var render = new Probe(_calls, "render");
        var p1000 = new Probe(_calls, "1000");
        var p100 = new Probe(_calls, "100");
        var p500 = new Probe(_calls, "500");
        var timer = new Probe(_calls, "timer");
        // The registration order differs from the expected run order, so ignoring priority would
        // fail the test. The "500" probe passes no priority and must still land between 100 and
        // 1000, and render comes last although it is added first.
        _schedule.AddScheduleRender(render.Tick, _owner, false);
        _schedule.AddScheduleEntry(p1000.Tick, _owner, 1000, false);
        _schedule.AddScheduleEntry(p100.Tick, _owner, 100, false);
        _schedule.AddScheduleEntry(p500.Tick, _owner, false);
        _schedule.AddScheduleTimer(timer.Tick, _owner, 0.1f, 2000, false);

        _schedule.Update(0.1f);
        _schedule.Update(0.1f);

        string[] frame = ["100", "500", "1000", "timer", "render"];
        Assert.Equal([.. frame, .. frame], _calls);
        // An entry is handed the step, a timer 0. Interval and step are both 0.1, so the timer is
        // due in both updates.
        Assert.Equal([0.1f, 0.1f], p100.Args);
        Assert.Equal([0f, 0f], timer.Args);
    }

    [Fact]
    public void Endless_timer_fires_each_time_the_interval_is_reached_and_drops_the_rest()
    {
        var probe = new Probe(_calls, "t");
        _schedule.AddScheduleTimer(probe.Tick, _owner, 45f, false);

        // Expected frames computed with the same float accumulation the timer uses.
        var expected = new List<int>();
        // 0.1f has no exact binary form, so the sum may reach 45 at frame 450 or 451. Setting it
        // to 0 instead of subtracting 45 drops the overshoot, and 1000 frames leave room for two
        // firings.
        var elapsed = 0f;
        for (var frame = 1; frame <= 1000; frame++)
        {
            elapsed += 0.1f;
            if (elapsed >= 45f)
            {
                elapsed = 0f;
                expected.Add(frame);
            }
        }

        Assert.Equal(expected, FiringFrames(probe, _schedule, 0.1f, 1000));
        Assert.Equal(2, expected.Count);
        Assert.InRange(expected[0], 450, 451);
        Assert.All(probe.Args, a => Assert.Equal(0f, a));
    }

    /// <summary>
    /// Row one: at 0.5 s a step the 2 s delay ends in frame 4, the next call follows one step later
    /// in frame 5, and the third a full second after that in frame 7. Row two has no delay, so the
    /// first call comes after one whole interval, in frame 2. Row three fires at 0.5 s and again 2
    /// s later, in frame 5.
    /// </summary>
    [Theory]
    // delay, interval, repeat, step, frames in which it fires
    [InlineData(2f, 1f, 3, 0.5f, new[] { 4, 5, 7 })]
    [InlineData(0f, 1f, 2, 0.5f, new[] { 2, 4 })]
    [InlineData(0.5f, 2f, 2, 0.5f, new[] { 1, 5 })]
    [InlineData(1f, 1f, 1, 0.25f, new[] { 4 })]
    public void Limited_timer_fires_repeat_times_with_its_delay_then_leaves(float delay, float interval, int repeat, float step, int[] frames)
    {
        var probe = new Probe(_calls, "t");
        _schedule.AddScheduleTimer(probe.Tick, _owner, interval, delay, repeat, 1000, false);

        // 40 frames run well past the last expected call, so one call too many would show up here.
        Assert.Equal(frames, FiringFrames(probe, _schedule, step, 40));
        Assert.Equal(0, _schedule.Count);
        Assert.False(_schedule.HasTarget(_owner));
    }

    [Fact]
    public void Adding_a_timer_again_restarts_it_and_an_entry_again_only_takes_the_paused_flag()
    {
        var timer = new Probe(_calls, "t");
        var entry = new Probe(_calls, "e");
        _schedule.AddScheduleTimer(timer.Tick, _owner, 1f, 0f, 2, 1000, false);
        _schedule.AddScheduleEntry(entry.Tick, _owner, 100, false);
        // Puts 0.75 s on the timer, short of its 1 s interval, so the Elapsed of 0 read below must
        // come from the second add.
        _schedule.Update(0.75f);

        _schedule.AddScheduleTimer(timer.Tick, _owner, 1f, 0f, 2, 1000, false);
        // The handler and owner match the existing entry, so the 9000 is ignored and the priority
        // stays 100.
        _schedule.AddScheduleEntry(entry.Tick, _owner, 9000, true);

        var t = (OVScheduleTimer)_schedule.Find(timer.Tick, _owner)!;
        Assert.Equal((0f, 0), (t.Elapsed, t.Executed));
        var e = _schedule.Find(entry.Tick, _owner)!;
        Assert.Equal((100, true), (e.priority, e.pasued));
    }

    [Fact]
    public void Pair_removed_and_added_again_in_one_frame_keeps_running()
    {
        var probe = new Probe(_calls, "e");
        _schedule.AddScheduleEntry(probe.Tick, _owner, false);

        // Each mention of probe.Tick makes a new delegate, but delegates with the same target and
        // method compare equal, so the removal and the second add both find the first
        // registration.
        _schedule.RemoveSchedule(probe.Tick, _owner);
        _schedule.AddScheduleEntry(probe.Tick, _owner, false);
        _schedule.Update(0.1f);
        _schedule.Update(0.1f);

        // Two calls in two updates rule out both a lost pair and a doubled one.
        Assert.Equal(2, probe.Args.Count);
        Assert.Equal(0, _schedule.PendingRemovals);
    }

    [Fact]
    public void Callback_that_removes_itself_leaves_every_list_by_the_end_of_the_frame()
    {
        var other = new Probe(_calls, "other");
        // Declared before it is assigned so that the lambda can name itself; the lambda captures
        // the variable, which is set by the time it runs.
        OVLoopHandler? self = null;
        self = _ =>
        {
            _calls.Add("self");
            _schedule.RemoveSchedule(self!, _owner);
        };
        _schedule.AddScheduleEntry(self, _owner, 100, false);
        _schedule.AddScheduleEntry(other.Tick, _owner, 200, false);

        _schedule.Update(0.1f);
        // The count is already down after the first update, and "other" still ran in that same
        // frame, so the removal did not upset the walk.
        Assert.Equal(1, _schedule.Count);
        _schedule.Update(0.1f);

        Assert.Equal(["self", "other", "other"], _calls);
    }

    [Fact]
    public void Schedule_flagged_during_the_walk_is_skipped_if_not_yet_run_and_added_ones_wait_a_frame()
    {
        var late = new Probe(_calls, "late");
        var added = new Probe(_calls, "added");
        _schedule.AddScheduleEntry(late.Tick, _owner, 900, false);
        // Runs at 100, so its removal reaches "late" before the turn of 900 comes. The entry it
        // adds has priority 1, ahead of the one now running, and must stay silent in this update.
        _schedule.AddScheduleEntry(_ =>
        {
            _calls.Add("first");
            _schedule.RemoveSchedule(late.Tick, _owner);
            _schedule.AddScheduleEntry(added.Tick, _owner, 1, false);
        }, _owner, 100, false);

        _schedule.Update(0.1f);
        Assert.Equal(["first"], _calls);
    }

    [Fact]
    public void Paused_timer_keeps_its_time_and_resumes_from_it()
    {
        var probe = new Probe(_calls, "t");
        _schedule.AddScheduleTimer(probe.Tick, _owner, 1f, false);
        _schedule.Update(0.6f);

        _schedule.PauseShcedule(probe.Tick, _owner);
        // The timer holds 0.6 s and the paused 5 s add nothing. After the resume, 0.3 s brings it
        // to 0.9, still short, and 0.1 s more reaches the interval of 1.
        _schedule.Update(5f);
        Assert.Empty(probe.Args);

        _schedule.ResumeShcedule(probe.Tick, _owner);
        _schedule.Update(0.3f);
        Assert.Empty(probe.Args);
        _schedule.Update(0.1f);
        Assert.Single(probe.Args);
    }

    [Fact]
    public void RemoveAllSchedule_flags_every_kind_of_the_target_only()
    {
        var a = new Probe(_calls, "a");
        var b = new Probe(_calls, "b");
        var keep = new Probe(_calls, "keep");
        var other = new object();
        _schedule.AddScheduleEntry(a.Tick, _owner, false);
        _schedule.AddScheduleRender(b.Tick, _owner, false);
        _schedule.AddScheduleEntry(keep.Tick, other, false);

        _schedule.RemoveAllSchedule(_owner);
        // A fresh owner object matches no registered pair, so this must leave "keep" running even
        // though the handler itself is known.
        _schedule.RemoveSchedule(keep.Tick, new object());
        _schedule.PauseShcedule(a.Tick, new object());
        _schedule.Update(0.1f);

        Assert.Equal(["keep"], _calls);
        Assert.False(_schedule.HasTarget(_owner));
        Assert.Equal(1, _schedule.Count);
    }

    [Fact]
    public void Equal_priorities_run_in_registration_order()
    {
        var probes = Enumerable.Range(0, 6).Select(i => new Probe(_calls, i.ToString(System.Globalization.CultureInfo.InvariantCulture))).ToArray();
        foreach (var p in probes)
        {
            // The entries share the default priority and the owner, so registration order alone
            // can decide; an unstable sort could shuffle them.
            _schedule.AddScheduleEntry(p.Tick, _owner, false);
        }

        _schedule.Update(0.1f);

        Assert.Equal(["0", "1", "2", "3", "4", "5"], _calls);
    }
}
