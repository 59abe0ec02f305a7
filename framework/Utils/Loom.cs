using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
namespace Orvo;

/// <summary>
/// The main-thread queue: any thread may queue an action with a parameter, at once or after some
/// seconds of game time, and the queue component runs it on the main thread in its per-frame pass.
/// Each of the two queues has its own lock, held only while appending or copying, never while actions
/// run. <see cref="RunAsync"/> runs work on worker threads, at most <see cref="maxThreads"/> at a time.
/// </summary>
public sealed class Loom : Behaviour
{
    public static int maxThreads = 8;
    public static int numThreads;

    // Callers with no engine in their flow (a thread started outside the game) queue here; the next
    // queue component of any engine takes it over.
    private static readonly Queues s_noEngine = new();

    private Queues? _queues;
    private readonly List<QueueItem> _actions = [];
    private readonly List<DelayedQueueItem> _delayed = [];
    private readonly List<DelayedQueueItem> _currentDelayed = [];
    private readonly List<QueueItem> _currentActions = [];

    /// <summary>The running engine's queue component, created on first use when that is on the main thread (a worker gets null until then).</summary>
    public static Loom? Current
    {
        get
        {
            Initialize();
            return QueuesOfFlow().Component;
        }
    }

    // The queues of the engine the caller runs in (worker threads inherit it from whoever started them).
    private static Queues QueuesOfFlow() =>
        Engine.CurrentOrNull is { } engine ? engine.GetOrAddSharedService(static _ => new Queues()) : s_noEngine;

    /// <summary>
    /// Creates the queue component once: a hidden object "Loom" kept across scene loads. Scene objects
    /// are made on the main thread only, so called from another thread it does nothing (what that
    /// thread queues waits for the component the main thread makes). A queue component of an engine
    /// that is no longer the running one (a test's earlier host) counts as none, and what it still held
    /// moves to the new one.
    /// </summary>
    public static void Initialize()
    {
        if (Engine.CurrentOrNull is not { IsMainThread: true })
        {
            return;
        }

        var queues = QueuesOfFlow();
        if (queues.Component is not null)
        {
            return;
        }

        var host = new SceneObject("Loom");
        host.AddComponent<Loom>();
        EngineObject.KeepAcrossSceneLoads(host);
    }

    public static void QueueOnMainThread(Action<object?> taction) => QueueOnMainThread(taction, null, 0f);

    public static void QueueOnMainThread(Action<object?> taction, object? tparam) => QueueOnMainThread(taction, tparam, 0f);

    /// <summary>
    /// Queues <c>taction(tparam)</c> for the main thread: for the next per-frame pass when
    /// <paramref name="time"/> is 0, else for the first pass at which <paramref name="time"/> more seconds
    /// of game time have gone by. Safe from any thread.
    /// </summary>
    public static void QueueOnMainThread(Action<object?> taction, object? tparam, float time)
    {
        ArgumentNullException.ThrowIfNull(taction);
        var queues = QueuesOfFlow();
        var loom = queues.Component;
        if (time != 0f)
        {
            var now = Engine.HasCurrent ? GameTime.Time : 0f;
            var item = new DelayedQueueItem(now + time, taction, tparam);
            var list = loom?._delayed ?? queues.OrphanDelayed;
            lock (list)
            {
                list.Add(item);
            }
        }
        else
        {
            var list = loom?._actions ?? queues.OrphanActions;
            lock (list)
            {
                list.Add(new QueueItem(taction, tparam));
            }
        }
    }

    /// <summary>
    /// Runs <paramref name="a"/> on a worker thread. While <see cref="maxThreads"/> worker actions are
    /// running the caller waits in steps of 100 ms. An exception of the action is logged; it neither
    /// ends the process nor keeps its slot.
    /// </summary>
    public static void RunAsync(Action a)
    {
        ArgumentNullException.ThrowIfNull(a);
        Initialize();
        while (true)
        {
            var running = Volatile.Read(ref numThreads);
            if (running >= maxThreads)
            {
                Thread.Sleep(100);
                continue;
            }

            if (Interlocked.CompareExchange(ref numThreads, running + 1, running) == running)
            {
                break;
            }
        }

        ThreadPool.QueueUserWorkItem(static action =>
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                Log.Error("Loom.RunAsync: the worker action failed: " + ex);
            }
            finally
            {
                Interlocked.Decrement(ref numThreads);
            }
        }, a, preferLocal: false);
    }

    protected override void OnCreate()
    {
        _queues = QueuesOfFlow();
        var previous = _queues.Component;
        _queues.Component = this;
        if (previous is not null && !ReferenceEquals(previous, this))
        {
            TakeOver(previous._actions, _actions);
            TakeOver(previous._delayed, _delayed);
        }

        AdoptOrphans();
    }

    private static void TakeOver<T>(List<T> from, List<T> to)
    {
        lock (from)
        {
            lock (to)
            {
                to.AddRange(from);
            }

            from.Clear();
        }
    }

    private void AdoptOrphans()
    {
        foreach (var queues in (ReadOnlySpan<Queues?>)[_queues, s_noEngine])
        {
            if (queues is not null && (queues.OrphanActions.Count > 0 || queues.OrphanDelayed.Count > 0))
            {
                TakeOver(queues.OrphanActions, _actions);
                TakeOver(queues.OrphanDelayed, _delayed);
            }
        }
    }

    protected override void OnEnable()
    {
        // Enabled again with no other component in its place: it takes the queues back.
        if (_queues is not null && _queues.Component is null)
        {
            _queues.Component = this;
            AdoptOrphans();
        }
    }

    protected override void OnDisable()
    {
        // The next Initialize on the main thread creates a new queue component. What this one still
        // holds goes back to the engine's queues, for whichever component runs next.
        if (_queues is not null && ReferenceEquals(_queues.Component, this))
        {
            _queues.Component = null;
            TakeOver(_actions, _queues.OrphanActions);
            TakeOver(_delayed, _queues.OrphanDelayed);
        }
    }

    protected override void OnUpdate()
    {
        // A worker that saw no component just before this one was created may have queued there.
        AdoptOrphans();

        if (_actions.Count > 0)
        {
            lock (_actions)
            {
                _currentActions.Clear();
                _currentActions.AddRange(_actions);
                _actions.Clear();
            }

            foreach (var item in _currentActions)
            {
                Run(item.action, item.param);
            }

            _currentActions.Clear();
        }

        if (_delayed.Count > 0)
        {
            var now = GameTime.Time;
            lock (_delayed)
            {
                _currentDelayed.Clear();
                var kept = 0;
                for (var i = 0; i < _delayed.Count; i++)
                {
                    var item = _delayed[i];
                    if (item.time <= now)
                    {
                        _currentDelayed.Add(item);
                    }
                    else
                    {
                        _delayed[kept++] = item;
                    }
                }

                _delayed.RemoveRange(kept, _delayed.Count - kept);
            }

            foreach (var item in _currentDelayed)
            {
                Run(item.action, item.param);
            }

            _currentDelayed.Clear();
        }
    }

    /// <summary>
    /// Runs one queued action. A failing action is logged and the frame's other actions still run:
    /// each queued action runs exactly once, and one fault never drops the others (a reward, say).
    /// </summary>
    private static void Run(Action<object?> action, object? param)
    {
        try
        {
            action(param);
        }
        catch (Exception ex)
        {
            Log.Error("Loom: a queued action failed: " + ex);
        }
    }

    private readonly record struct QueueItem(Action<object?> action, object? param);

    private readonly record struct DelayedQueueItem(float time, Action<object?> action, object? param);

    // One engine's queue state: its queue component and what was queued while it had none.
    private sealed class Queues
    {
        public readonly List<QueueItem> OrphanActions = [];
        public readonly List<DelayedQueueItem> OrphanDelayed = [];
        private volatile Loom? _component;

        public Loom? Component
        {
            get => _component;
            set => _component = value;
        }
    }
}
