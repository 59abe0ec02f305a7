/*
 * Tests Loom, which carries actions from any thread to the main thread and runs background work in
 * a limited number of slots. The thread running the test plays the main thread: queued actions run
 * when it steps the HeadlessHost, so a test queues, steps and then looks at what ran. The
 * constructor creates the queue component after the host field exists, and Dispose ends the host.
 * Loom's thread count is static and outlives a single test, so tests that start workers wait for
 * it to return to 0.
 */
using System.Collections.Concurrent;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Hosting;
using Orvo;

namespace KnottyDays.Framework.Tests.Utils;

public sealed class LoomTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Field initializers run before the constructor body, so the host is in place when the queue
    /// object is made.
    /// </summary>
    public LoomTests() => Loom.Initialize();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Action_queued_from_a_worker_runs_on_the_main_thread_at_the_next_pass_with_its_parameter()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var seen = new List<(int Thread, object? Param)>();

        var worker = new Thread(() => Loom.QueueOnMainThread(p => seen.Add((Environment.CurrentManagedThreadId, p)), "reward"));
        worker.Start();
        // Joining first proves that the action was already queued when the list is found empty.
        // The list needs no lock, because the action later runs inside Step on this thread.
        worker.Join();
        Assert.Empty(seen);

        _host.Step();

        Assert.Equal([(mainThread, (object?)"reward")], seen);
    }

    /// <summary>Scene objects are made on the main thread only: a worker asking for the queue first gets none, and its work still runs.</summary>
    [Fact]
    public void A_worker_never_creates_the_queue_object_and_what_it_queues_still_runs()
    {
        // A second host gives this test a scene without the Loom object that the constructor made.
        using var host = new HeadlessHost();
        Loom? seen = null;
        var ran = false;
        var worker = new Thread(() =>
        {
            seen = Loom.Current;
            Loom.RunAsync(() => Loom.QueueOnMainThread(_ => ran = true));
        });
        worker.Start();
        worker.Join();
        // RunAsync returns before its work is done, so this waits until the worker has queued its
        // action and given back its slot.
        SpinWait.SpinUntil(() => Volatile.Read(ref Loom.numThreads) == 0, TimeSpan.FromSeconds(5));

        Assert.Null(seen);
        Assert.Null(SceneObject.Find("Loom"));
        // Reading Current here creates the queue, and the step after it runs the action that was
        // queued while there was none.
        Assert.NotNull(Loom.Current); // on the main thread it is made
        host.Step();
        Assert.True(ran);
    }

    /// <summary>Actions waiting in a queue component that gets disabled move to the next one.</summary>
    [Fact]
    public void Actions_queued_on_a_disabled_queue_run_on_the_next_one()
    {
        var ran = 0;
        Loom.QueueOnMainThread(_ => ran++);
        // One action is due at once and one after 0.5 s, so both kinds of waiting action must move
        // over. RunFor(1) outlasts the delay, and a count of 2 shows that neither was lost or run
        // twice.
        Loom.QueueOnMainThread(_ => ran++, null, 0.5f);
        Loom.Current!.Enabled = false;

        Loom.Initialize();
        _host.RunFor(1);

        Assert.Equal(2, ran);
    }

    [Fact]
    public void Actions_run_in_queue_order_and_ones_queued_while_running_wait_a_frame()
    {
        var order = new List<string>();
        Loom.QueueOnMainThread(_ => order.Add("A"));
        Loom.QueueOnMainThread(_ =>
        {
            order.Add("B");
            // Queued from inside a running pass, so it belongs to the next one; running it at once
            // would let an action that requeues itself hold up the frame forever.
            Loom.QueueOnMainThread(_ => order.Add("C"));
        });

        _host.Step();
        Assert.Equal(["A", "B"], order);

        _host.Step();
        Assert.Equal(["A", "B", "C"], order);
    }

    [Fact]
    public void Delayed_action_runs_in_the_first_frame_its_game_time_is_due()
    {
        // Moves game time off zero, so a due time counted from zero instead of from the moment of
        // queuing would run too early and fail.
        _host.Step(3);
        var queuedAt = GameTime.Time;
        float? ranAt = null;
        Loom.QueueOnMainThread(_ => ranAt = GameTime.Time, null, 2f);

        // The limit of 3 s ends the loop when the action never runs, and the null check below then
        // reports it.
        while (ranAt is null && GameTime.Time < queuedAt + 3f)
        {
            _host.Step();
        }

        Assert.NotNull(ranAt);
        Assert.True(ranAt >= queuedAt + 2f, $"ran at {ranAt}, due {queuedAt + 2f}");
        // The first due frame starts less than one frame time after the due moment; 1e-4 absorbs
        // float rounding.
        Assert.True(ranAt < queuedAt + 2f + (float)_host.FrameTime + 1e-4f, "ran later than the first due frame");
    }

    [Fact]
    public void Delayed_action_does_not_run_while_game_time_stands_still()
    {
        var ran = false;
        Loom.QueueOnMainThread(_ => ran = true, null, 2f);
        // RunFor(5) still steps frames, but at scale 0 game time does not advance, so the 2 s
        // delay stays open until the scale is back at 1.
        GameTime.TimeScale = 0f;

        _host.RunFor(5);

        Assert.False(ran);
        GameTime.TimeScale = 1f;
        _host.RunFor(2.1);
        Assert.True(ran);
    }

    [Fact]
    public void Many_producers_lose_nothing_and_keep_each_producers_order()
    {
        const int producers = 8, perProducer = 2000;
        var received = new ConcurrentQueue<(int Producer, int Seq)>();
        // Holds the producers back until all threads have been started, so that their queuing
        // overlaps.
        var go = new ManualResetEventSlim();
        var threads = Enumerable.Range(0, producers).Select(p => new Thread(() =>
        {
            go.Wait();
            for (var i = 0; i < perProducer; i++)
            {
                // The tuple is built at the call, so it carries the current i; capturing i in the
                // lambda would let later loop rounds change it.
                Loom.QueueOnMainThread(o => received.Enqueue(((int, int))o!), (p, i));
            }
        })).ToList();
        threads.ForEach(t => t.Start());

        go.Set();
        while (threads.Any(t => t.IsAlive))
        {
            _host.Step();
        }

        // A producer may queue its last items after the final pass of the loop and then end, so
        // one more step drains the rest.
        _host.Step();
        threads.ForEach(t => t.Join());

        Assert.Equal(producers * perProducer, received.Count);
        foreach (var group in received.GroupBy(r => r.Producer))
        {
            // GroupBy keeps the order of arrival within a group, so this compares each producer's
            // own sequence; how producers interleave is left open.
            Assert.Equal(Enumerable.Range(0, perProducer), group.Select(r => r.Seq));
        }
    }

    [Fact]
    public void A_failing_action_is_logged_and_the_others_of_the_frame_still_run_once()
    {
        var ran = new List<string>();
        Loom.QueueOnMainThread(_ => ran.Add("before"));
        Loom.QueueOnMainThread(_ => throw new InvalidOperationException("broken action"));
        Loom.QueueOnMainThread(_ => ran.Add("after"));
        using var log = Log.Capture();

        // The second step would expose an action that stayed queued after the failure and ran
        // again.
        _host.Step(2);

        Assert.Equal(["before", "after"], ran);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("broken action", StringComparison.Ordinal));
    }

    [Fact]
    public void Actions_queued_while_the_queue_object_is_gone_run_once_a_new_one_exists()
    {
        var ran = false;
        EngineObject.Destroy(Loom.Current!.SceneObject);
        // Gives the destruction a frame to take effect, so the worker below queues while no queue
        // object exists.
        _host.Step();

        var worker = new Thread(() => Loom.QueueOnMainThread(_ => ran = true));
        worker.Start();
        worker.Join();
        Loom.Initialize();
        _host.Step();

        Assert.True(ran);
        Assert.NotNull(Loom.Current);
    }

    [Fact]
    public void Queue_object_is_named_Loom_and_survives_a_scene_load()
    {
        SceneManager.Register("Other", _ => { });
        var loom = Loom.Current!;

        SceneManager.LoadScene("Other");
        _host.Step(2);

        Assert.Equal("Loom", loom.SceneObject.Name);
        Assert.False(loom.IsDestroyed);
        Assert.Same(loom, Loom.Current);
    }

    [Fact]
    public void RunAsync_runs_at_most_eight_workers_and_a_ninth_waits_for_a_free_slot()
    {
        var release = new SemaphoreSlim(0);
        var started = new CountdownEvent(Loom.maxThreads);
        // Fills every slot with a worker that signals its start and then blocks on the semaphore,
        // so the slots stay taken until the test releases them.
        for (var i = 0; i < Loom.maxThreads; i++)
        {
            Loom.RunAsync(() =>
            {
                started.Signal();
                release.Wait();
            });
        }

        Assert.True(started.Wait(TimeSpan.FromSeconds(10)));
        var ninthRan = new ManualResetEventSlim();
        // RunAsync blocks its caller while no slot is free, so the ninth call needs its own
        // thread; made here, it would hang the test before Release.
        var caller = new Thread(() => Loom.RunAsync(ninthRan.Set));
        caller.Start();

        Assert.False(ninthRan.Wait(TimeSpan.FromMilliseconds(350)), "the ninth worker must wait while eight run");
        Assert.True(caller.IsAlive, "the caller waits in RunAsync");
        // One permit ends one worker, and the slot it frees lets the waiting call go on.
        release.Release();
        Assert.True(ninthRan.Wait(TimeSpan.FromSeconds(10)));
        // Lets the remaining blocked workers finish; the permits exceed the workers still waiting,
        // which does no harm.
        release.Release(Loom.maxThreads);
        caller.Join();
        SpinWait.SpinUntil(() => Volatile.Read(ref Loom.numThreads) == 0, TimeSpan.FromSeconds(10));
        Assert.Equal(0, Loom.numThreads);
    }

    [Fact]
    public void RunAsync_worker_that_throws_is_logged_and_frees_its_slot()
    {
        using var log = Log.Capture();

        Loom.RunAsync(() => throw new InvalidOperationException("worker fault"));

        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref Loom.numThreads) == 0, TimeSpan.FromSeconds(10)));
        // Polled apart from the slot count, since the log entry and the freed slot need not become
        // visible at the same moment.
        Assert.True(SpinWait.SpinUntil(() => log.Messages(LogLevel.Error).Any(m => m.Contains("worker fault", StringComparison.Ordinal)), TimeSpan.FromSeconds(10)));
    }
}
