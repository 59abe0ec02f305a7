using KnottyDays.Platform.Diagnostics;

namespace KnottyDays.Platform.Java;

/// <summary>
/// The desktop's running "activity": the object in the player class's static "currentActivity".
/// Its UI thread is the game's main thread: <c>runOnUiThread</c> called there runs the runnable at once,
/// called from another thread it queues it for <see cref="RunPendingUiWork"/>, which the host calls
/// once per frame on the main thread.
/// </summary>
public sealed class DesktopActivity : JavaInstance
{
    private readonly JavaRegistry _registry;
    private readonly object _gate = new();
    private List<object> _pending = [];
    private List<object> _running = [];

    internal DesktopActivity(JavaClassDefinition playerClass, JavaRegistry registry, JavaInstance application)
        : base(playerClass)
    {
        _registry = registry;
        ApplicationContext = application;
        UiThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>The managed id of the UI (main) thread; the thread that registered the classes unless set.</summary>
    public int UiThreadId { get; set; }

    public JavaInstance ApplicationContext { get; }

    internal void RunOnUiThread(object runnable)
    {
        if (Environment.CurrentManagedThreadId == UiThreadId)
        {
            _registry.Invoke(runnable, "run");
            return;
        }

        lock (_gate)
        {
            _pending.Add(runnable);
        }
    }

    /// <summary>Runs the runnables queued from other threads, in queue order. Returns how many ran.</summary>
    public int RunPendingUiWork()
    {
        lock (_gate)
        {
            if (_pending.Count == 0)
            {
                return 0;
            }

            (_pending, _running) = (_running, _pending);
        }

        var count = _running.Count;
        try
        {
            foreach (var runnable in _running)
            {
                try
                {
                    _registry.Invoke(runnable, "run");
                }
                catch (JavaException ex)
                {
                    Log.Error("runOnUiThread: " + ex.Message);
                }
                catch (Exception ex) when (ex is not OutOfMemoryException)
                {
                    // A fault of one runnable (a bug in the code it wraps) must not drop the rest of the batch.
                    Log.Error("runOnUiThread: a runnable failed: " + ex);
                }
            }
        }
        finally
        {
            _running.Clear();
        }

        return count;
    }
}
