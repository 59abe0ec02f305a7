using KnottyDays.Platform.Core;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Java;
namespace KnottyDays.Platform.Tests.Java;

public sealed class AndroidDesktopTests
{
    private readonly Toasts _toasts = new();
    private readonly JavaRegistry _registry;

    /// <summary>
    /// xUnit creates the class anew for each test, so no toast or posted runnable carries over from
    /// another test through these fields.
    /// </summary>
    public AndroidDesktopTests() => _registry = JavaRegistry.CreateDesktop(_toasts);

    /// <summary>The toast call sequence a game makes: activity, its context, the Toast class, runOnUiThread.</summary>
    private void ShowToastLikeTheGame(string text)
    {
        var activity = new JavaClass(_registry, AndroidDesktop.PlayerClassName).GetStatic<JavaObject>("currentActivity");
        var context = activity.Call<JavaObject>("getApplicationContext");
        var toastClass = new JavaClass(_registry, "android.widget.Toast");
        activity.Call("runOnUiThread", new JavaRunnable(() =>
            toastClass.CallStatic<JavaObject>("makeText", context, text, toastClass.GetStatic<int>("LENGTH_LONG")).Call("show")));
    }

    /// <summary>
    /// No pending-work pass is needed before the first check, because the call comes from the main
    /// thread and the runnable runs immediately. The toast is visible from the start, although its
    /// opacity is still 0.
    /// </summary>
    [Fact]
    public void Toast_shown_on_the_ui_thread_fades_in_stays_and_fades_out()
    {
        ShowToastLikeTheGame("Video failed");

        Assert.True(_toasts.TryGetVisible(out var text, out var alpha));
        Assert.Equal("Video failed", text);
        Assert.Equal(0f, alpha);

        // (time since shown, expected opacity)
        (float At, float Alpha)[] curve = [(0.1f, 0.5f), (0.2f, 1f), (2.0f, 1f), (3.25f, 0.5f)];
        var now = 0f;
        foreach (var (at, expected) in curve)
        {
            // Update takes elapsed time, not a point in time, so the step is the difference: from
            // 0.2 to 2.0 it passes 1.8.
            _toasts.Update(at - now);
            now = at;
            Assert.True(_toasts.TryGetVisible(out _, out alpha));
            Assert.Equal(expected, alpha, 3);
        }

        // Brings the total to exactly LongSeconds, at which point the toast must already be gone.
        _toasts.Update(Toasts.LongSeconds - now);
        Assert.False(_toasts.TryGetVisible(out _, out _));
    }

    /// <summary>
    /// The first toast is shown at once and the others wait. Seven are sent and four may wait, so
    /// t1 and t2 are dropped as the oldest waiting ones, while the visible t0 stays.
    /// </summary>
    [Fact]
    public void Toasts_follow_one_another_and_a_burst_keeps_only_the_newest_waiting()
    {
        for (var i = 0; i < Toasts.MaxWaiting + 3; i++)
        {
            _toasts.Show("t" + i, Toasts.ShortSeconds);
        }

        var seen = new List<string>();
        while (_toasts.TryGetVisible(out var text, out _))
        {
            seen.Add(text);
            // One full duration ends the visible toast and brings up the next; the loop ends when
            // none is left.
            _toasts.Update(Toasts.ShortSeconds);
        }

        Assert.Equal(["t0", "t3", "t4", "t5", "t6"], seen);
    }

    [Fact]
    public void RunOnUiThread_from_a_worker_waits_for_the_main_thread_pass()
    {
        var ran = new List<int>();
        var activity = new JavaClass(_registry, AndroidDesktop.PlayerClassName).GetStatic<JavaObject>("currentActivity");

        var worker = new Thread(() => activity.Call("runOnUiThread", new JavaRunnable(() => ran.Add(Environment.CurrentManagedThreadId))));
        worker.Start();
        worker.Join();

        // Join guarantees that the post has happened, so an empty list shows that the runnable was
        // queued and not run on the worker.
        Assert.Empty(ran);
        Assert.Equal(1, AndroidDesktop.CurrentActivity(_registry)!.RunPendingUiWork());
        Assert.Equal([Environment.CurrentManagedThreadId], ran);
    }

    /// <summary>One runnable of a batch failing, with any exception, neither stops nor drops the others.</summary>
    [Fact]
    public void A_failing_runnable_does_not_drop_the_rest_of_the_batch()
    {
        var ran = new List<string>();
        var activity = new JavaClass(_registry, AndroidDesktop.PlayerClassName).GetStatic<JavaObject>("currentActivity");
        var worker = new Thread(() =>
        {
            activity.Call("runOnUiThread", new JavaRunnable(() => ran.Add("first")));
            activity.Call("runOnUiThread", new JavaRunnable(() => throw new InvalidOperationException("a bug in the reward code")));
            activity.Call("runOnUiThread", new JavaRunnable(() => ran.Add("third")));
        });
        worker.Start();
        worker.Join();

        // Capturing has to start before the pass, since the failure is logged while the runnables
        // run.
        using var log = KnottyDays.Platform.Diagnostics.Log.Capture();
        // The count includes the runnable that threw.
        Assert.Equal(3, AndroidDesktop.CurrentActivity(_registry)!.RunPendingUiWork());
        Assert.Equal(["first", "third"], ran);
        Assert.Contains(log.Messages(KnottyDays.Platform.Diagnostics.LogLevel.Error), m => m.Contains("a bug in the reward code", StringComparison.Ordinal));
    }

    /// <summary>
    /// The missing context is refused before anything is queued, so the toast count stays 0.
    /// </summary>
    [Fact]
    public void MakeText_without_a_context_fails_like_android()
    {
        var toastClass = new JavaClass(_registry, "android.widget.Toast");

        Assert.Throws<JavaException>(() => toastClass.CallStatic<JavaObject>("makeText", null, "x", 1));
        Assert.Equal(0, _toasts.Count);
    }

    [Fact]
    public void Attached_engine_runs_posted_toasts_and_fades_them_on_real_time_even_when_paused()
    {
        using var host = new HeadlessHost();
        AndroidDesktop.AttachTo(host.Engine, _registry, _toasts);
        // With a time scale of 0 game time stands still, so the toast can only run out if it is
        // aged by real time.
        GameTime.TimeScale = 0f;

        var worker = new Thread(() => ShowToastLikeTheGame("from a worker"));
        worker.Start();
        worker.Join();
        host.Step();

        Assert.True(_toasts.TryGetVisible(out var text, out _));
        Assert.Equal("from a worker", text);
        host.RunFor(Toasts.LongSeconds + 0.1);
        Assert.False(_toasts.TryGetVisible(out _, out _));
        GameTime.TimeScale = 1f;
    }
}
