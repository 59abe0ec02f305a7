/*
 * Checks when coroutines and named invokes run, by stepping a HeadlessHost by hand and comparing
 * frame numbers or counts. Make supplies a host that has finished frame 1 and a Runner; a test
 * starts work on that Runner, steps some frames, then reads its Journal, its Pings or the returned
 * handle. Sequence is the usual coroutine body, with one note before and one after a single wait.
 * Frame numbers come from the static GameTime, so work is started and stepped while the host is
 * alive.
 */
using System.Collections;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Hosting;

namespace KnottyDays.Platform.Tests.Core;

public sealed class TimedWorkTests
{
    private sealed class Runner : Behaviour
    {
        public List<string> Journal { get; } = [];

        public int Pings { get; private set; }

        /// <summary>
        /// Reached through its name as a string by Invoke and InvokeRepeating, so a rename must
        /// change those strings too.
        /// </summary>
        private void Ping() => Pings++;

        public void Note(string what) => Journal.Add($"{what}@{GameTime.FrameCount}");
    }

    /// <summary>
    /// Steps once before returning, so FrameCount is already 1 when a test starts its work. The
    /// caller owns the host and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, Runner Runner) Make(double frameTime = 0.1)
    {
        var host = new HeadlessHost { FrameTime = frameTime };
        var runner = new SceneObject("runner").AddComponent<Runner>();
        host.Step(); // frame 1
        return (host, runner);
    }

    /// <summary>
    /// Runs up to the yield inside StartCoroutine itself, which is why "before" carries frame 1;
    /// the yielded object decides the frame of "after".
    /// </summary>
    private static IEnumerator Sequence(Runner r, object? wait)
    {
        r.Note("before");
        yield return wait;
        r.Note("after");
    }

    /// <summary>
    /// A timed wait ends in the first frame whose elapsed time reaches it: 0.25 s is not over at
    /// 0.1 s (frame 2) or 0.2 s (frame 3), but it is at 0.3 s, frame 4.
    /// </summary>
    public static TheoryData<string, object?, string[]> Waits => new()
    {
        // Started between frames 1 and 2, with frames of 0.1 s.
        { "one frame", null, ["before@1", "after@2"] },
        { "seconds", new WaitForSeconds(0.25f), ["before@1", "after@4"] },
        { "zero seconds still waits a frame", new WaitForSeconds(0f), ["before@1", "after@2"] },
        { "realtime", new WaitForSecondsRealtime(0.3f), ["before@1", "after@4"] },
        { "end of frame", WaitForEndOfFrame.Instance, ["before@1", "after@2"] },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Each_wait_resumes_in_the_expected_frame(string name, object? wait, string[] expected)
    {
        _ = name;
        var (host, r) = Make();
        using (host)
        {
            r.StartCoroutine(Sequence(r, wait));
            host.Step(5);
            Assert.Equal(expected, r.Journal);
        }
    }

    [Fact]
    public void End_of_frame_resumes_after_rendering_of_the_same_frame()
    {
        var (host, r) = Make();
        using (host)
        {
            // Stays at -1 if the probe never runs, which the assertion would show as well.
            var renderedBefore = -1;
            r.StartCoroutine(EndOfFrameProbe(host, () => renderedBefore = host.NullRenderer.FramesRendered));
            host.Step();
            // The probe passes its null wait during frame 2 and then waits for the end of that
            // same frame. A count of 1 would mean it ran before frame 2 was drawn.
            Assert.Equal(2, renderedBefore);
        }
    }

    private static IEnumerator EndOfFrameProbe(HeadlessHost host, Action probe)
    {
        yield return null;
        _ = host;
        yield return WaitForEndOfFrame.Instance;
        probe();
    }

    [Fact]
    public void Time_scale_zero_freezes_game_waits_but_not_realtime_waits()
    {
        var (host, r) = Make();
        using (host)
        {
            GameTime.TimeScale = 0f;
            var game = r.StartCoroutine(Sequence(r, new WaitForSeconds(0.1f)));
            var real = r.StartCoroutine(Sequence(r, new WaitForSecondsRealtime(0.1f)));
            // Twenty frames last far longer than 0.1 s, yet at scale zero the game clock gains
            // nothing, so only the realtime wait can end.
            host.Step(20);
            Assert.False(game.IsDone);
            Assert.True(real.IsDone);
            GameTime.TimeScale = 1f;
            host.Step(2);
            Assert.True(game.IsDone);
        }
    }

    [Fact]
    public void Wait_until_and_while_follow_their_condition()
    {
        var (host, r) = Make();
        using (host)
        {
            var open = false;
            var until = r.StartCoroutine(Sequence(r, new WaitUntil(() => open)));
            var whileClosed = r.StartCoroutine(Sequence(r, new WaitWhile(() => !open)));
            host.Step(3);
            Assert.False(until.IsDone);
            Assert.False(whileClosed.IsDone);
            // Flipping the flag resumes nothing by itself; the conditions are looked at again
            // during the next Step.
            open = true;
            host.Step();
            Assert.True(until.IsDone);
            Assert.True(whileClosed.IsDone);
        }
    }

    [Fact]
    public void Nested_sequences_run_inside_and_a_handle_can_be_awaited()
    {
        var (host, r) = Make();
        using (host)
        {
            r.StartCoroutine(Outer(r));
            host.Step(6);
            // A yielded enumerator starts at once, and its parent goes on in the very frame it
            // ends: inner-end and outer-mid are both in frame 2. After a yielded handle the parent
            // goes on one frame later: other@3, then outer-end@4.
            Assert.Equal(["outer-start@1", "inner-start@1", "inner-end@2", "outer-mid@2", "other@3", "outer-end@4"], r.Journal);
        }
    }

    private static IEnumerator Outer(Runner r)
    {
        r.Note("outer-start");
        yield return Inner(r);
        r.Note("outer-mid");
        yield return r.StartCoroutine(Other(r));
        r.Note("outer-end");
    }

    private static IEnumerator Inner(Runner r)
    {
        r.Note("inner-start");
        yield return null;
        r.Note("inner-end");
    }

    private static IEnumerator Other(Runner r)
    {
        yield return null;
        r.Note("other");
    }

    [Fact]
    public void Deactivating_stops_sequences_and_invokes_but_disabling_does_not()
    {
        var (host, r) = Make();
        using (host)
        {
            var a = r.StartCoroutine(Sequence(r, new WaitForSeconds(1f)));
            r.Invoke("Ping", 0.5f);
            r.Enabled = false;
            // Twelve frames make 1.2 s, enough for both the 0.5 s invoke and the 1 s wait to
            // finish although the Runner is disabled.
            host.Step(12);
            Assert.True(a.IsDone);
            Assert.Equal(1, r.Pings);

            r.Enabled = true;
            var b = r.StartCoroutine(Sequence(r, new WaitForSeconds(1f)));
            r.Invoke("Ping", 0.5f);
            // Takes effect on the spot, before any further step. Reactivating does not revive the
            // work: Pings is still 1 after another 1.2 s.
            r.SceneObject.SetActive(false);
            Assert.True(b.IsDone);
            Assert.False(r.IsInvoking());
            r.SceneObject.SetActive(true);
            host.Step(12);
            Assert.Equal(1, r.Pings);
        }
    }

    [Fact]
    public void Stop_coroutine_and_stop_all()
    {
        var (host, r) = Make();
        using (host)
        {
            var routine = Sequence(r, new WaitForSeconds(0.2f));
            var a = r.StartCoroutine(routine);
            var b = r.StartCoroutine(Sequence(r, null));
            var c = r.StartCoroutine(Sequence(r, null));
            // A coroutine can be stopped by the enumerator it was started with or by its handle; c
            // must survive both calls.
            r.StopCoroutine(routine);
            r.StopCoroutine(b);
            Assert.True(a.IsDone && b.IsDone && !c.IsDone);
            r.StopAllCoroutines();
            // Five frames outlast the 0.2 s wait, so a routine still scheduled would have noted
            // "after" by now.
            host.Step(5);
            Assert.True(c.IsDone);
            Assert.DoesNotContain(r.Journal, j => j.StartsWith("after", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Invoke_repeating_runs_on_its_rate_until_cancelled()
    {
        var (host, r) = Make();
        using (host)
        {
            r.InvokeRepeating("Ping", 0.2f, 0.3f);
            Assert.True(r.IsInvoking("Ping"));
            host.Step(10); // 1 s: due 0.2, 0.5 and 0.8 s after the call
            Assert.Equal(3, r.Pings);
            r.CancelInvoke("Ping");
            // Long enough to matter: without the cancel, further calls would fall due from 1.1 s
            // on.
            host.RunFor(1);
            Assert.Equal(3, r.Pings);
            Assert.False(r.IsInvoking());
        }
    }

    [Fact]
    public void Invoke_of_a_missing_method_warns_and_does_nothing()
    {
        var (host, r) = Make();
        using (host)
        {
            using var log = Log.Capture();
            // The name is resolved during the call, so the warning is there and nothing is pending
            // without a single step.
            r.Invoke("Nope", 0f);
            Assert.False(r.IsInvoking());
            Assert.True(log.Contains(LogLevel.Warning, "Trying to Invoke method: Runner.Nope couldn't be called."));
        }
    }

    [Fact]
    public void A_throwing_sequence_is_logged_and_ends()
    {
        var (host, r) = Make();
        using (host)
        {
            using var log = Log.Capture();
            var co = r.StartCoroutine(Throws());
            // The body throws when frame 2 resumes it. The exception must not leave Step; it
            // becomes one error entry and the handle counts as done.
            host.Step();
            Assert.True(co.IsDone);
            Assert.Single(log.Messages(LogLevel.Error));
        }
    }

    private static IEnumerator Throws()
    {
        yield return null;
        throw new InvalidOperationException("broken");
    }

    [Fact]
    public void Starting_a_sequence_on_an_inactive_object_warns_and_returns_a_finished_handle()
    {
        var (host, r) = Make();
        using (host)
        {
            using var log = Log.Capture();
            r.SceneObject.SetActive(false);
            // The body is not entered at all, so even "before" is missing, but the caller still
            // gets a handle it can query.
            var co = r.StartCoroutine(Sequence(r, null));
            Assert.True(co.IsDone);
            Assert.Empty(r.Journal);
            Assert.True(log.Contains(LogLevel.Warning, "Coroutine couldn't be started because the object 'runner' is inactive."));
        }
    }
}
