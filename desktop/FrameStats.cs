using System.Diagnostics;
using System.Globalization;
using KnottyDays.Platform.Diagnostics;
namespace KnottyDays.Desktop;

/// <summary>
/// Frame time and draw counts for the --stats log line, written every few seconds and at exit; at
/// exit also the spread of frame work since the home panel was first drawn (median, 99th percentile,
/// worst, frames over two refreshes), which is what a player feels as hitches. A frame over two
/// refreshes is logged with what it spent its time on: the steps <see cref="FrameCosts"/> measured,
/// the main thread's JIT compiling and the collector's pauses; frames over one refresh are counted by
/// their largest step, so the closing lines say which causes to work on.
/// </summary>
internal sealed class FrameStats
{
    private const double IntervalSeconds = 5.0;

    /// <summary>Work beyond one refresh at 60 Hz: the frame is shown late.</summary>
    private const double OneRefresh = 1.0 / 60.0;

    /// <summary>Names of the causes the runtime reports, beside the steps <see cref="FrameCosts"/> measures.</summary>
    private const string Jit = "JIT", Gc = "GC pause", Other = "other";

    private readonly Dictionary<string, (int Frames, double Milliseconds)> _slowByCause = new(StringComparer.Ordinal);
    private TimeSpan _jitAtStart = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
    private long _methodsAtStart = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
    private TimeSpan _gcPauseAtStart = GC.GetTotalPauseDuration();
    private readonly int[] _collectionsAtStart = new int[3];

    private readonly long _start = Stopwatch.GetTimestamp();
    private long _windowStart = Stopwatch.GetTimestamp();
    private int _frames;
    private int _totalFrames;
    private double _frameSeconds;
    private double _worstFrame;
    private long _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();

    // Frame work in milliseconds since MarkHomePanel; null until then.
    private List<float>? _sinceHome;

    // Milliseconds of each frame that sent a video picture to the GPU.
    private readonly List<float> _uploads = new(1 << 12);

    /// <summary>What the window's renderer holds, for the memory part of the line (null headless).</summary>
    public Func<string>? Memory { get; set; }

    /// <summary>Frames after this call make the closing spread (called once, when the home panel is first drawn).</summary>
    public void MarkHomePanel() => _sinceHome ??= new List<float>(1 << 16);

    public FrameStats()
    {
        FrameCosts.Enabled = true;
        for (var g = 0; g < _collectionsAtStart.Length; g++)
        {
            _collectionsAtStart[g] = GC.CollectionCount(g);
        }
    }

    /// <summary>
    /// Counts one frame that took <paramref name="seconds"/> of work (the wait for the next frame
    /// excluded), with the steps it measured, and starts the next frame's measuring.
    /// </summary>
    public void Add(double seconds, int drawCalls, int items)
    {
        _frames++;
        _totalFrames++;
        _frameSeconds += seconds;
        _worstFrame = Math.Max(_worstFrame, seconds);
        _sinceHome?.Add((float)(seconds * 1000));
        var jit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        var methods = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var gcPause = GC.GetTotalPauseDuration();
        if (_sinceHome is not null && seconds > OneRefresh)
        {
            Slow(seconds, jit - _jitAtStart, methods - _methodsAtStart, gcPause - _gcPauseAtStart);
        }

        _jitAtStart = jit;
        _methodsAtStart = methods;
        _gcPauseAtStart = gcPause;
        for (var g = 0; g < _collectionsAtStart.Length; g++)
        {
            _collectionsAtStart[g] = GC.CollectionCount(g);
        }

        FrameCosts.Reset();
        if (Stopwatch.GetElapsedTime(_windowStart).TotalSeconds >= IntervalSeconds)
        {
            Write(drawCalls, items);
        }
    }

    /// <summary>
    /// A frame over one refresh: counted under its largest step (JIT and collector pauses included;
    /// "other" when no measured step took a third of it), and over two refreshes logged whole.
    /// </summary>
    private void Slow(double seconds, TimeSpan jit, long methods, TimeSpan gcPause)
    {
        var ms = seconds * 1000;
        var (cause, largest) = (Other, ms / 3);
        foreach (var step in FrameCosts.Current)
        {
            var stepMs = FrameCosts.Milliseconds(step.Ticks);
            if (stepMs > largest)
            {
                (cause, largest) = (step.Name, stepMs);
            }
        }

        if (jit.TotalMilliseconds > largest)
        {
            (cause, largest) = (Jit, jit.TotalMilliseconds);
        }

        if (gcPause.TotalMilliseconds > largest)
        {
            cause = Gc;
        }

        var (frames, total) = _slowByCause.GetValueOrDefault(cause);
        _slowByCause[cause] = (frames + 1, total + ms);
        if (seconds > 2 * OneRefresh)
        {
            var collections = string.Empty;
            for (var g = 0; g < _collectionsAtStart.Length; g++)
            {
                collections += GC.CollectionCount(g) != _collectionsAtStart[g] ? $" gen{g}" : string.Empty;
            }

            Log.Info(string.Create(
                CultureInfo.InvariantCulture,
                $"Stats: frame {_totalFrames} took {ms:0.0} ms: {FrameCosts.Describe()}{(methods > 0 ? $", {Jit} {jit.TotalMilliseconds:0.0} ms ({methods} methods)" : string.Empty)}{(gcPause > TimeSpan.Zero ? $", {Gc} {gcPause.TotalMilliseconds:0.0} ms ({collections.TrimStart()})" : string.Empty)}"));
        }
    }

    /// <summary>Counts the time a frame spent uploading changed dynamic textures (video pictures).</summary>
    public void AddUpload(double seconds)
    {
        if (seconds > 0 && _uploads.Count < _uploads.Capacity)
        {
            _uploads.Add((float)(seconds * 1000));
        }
    }

    public void Finish(int drawCalls, int items)
    {
        if (_frames > 0)
        {
            Write(drawCalls, items);
        }

        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Stats: {_totalFrames} frames in {Stopwatch.GetElapsedTime(_start).TotalSeconds:0.00} s"));
        if (_sinceHome is { Count: > 0 } times)
        {
            times.Sort();
            var over = times.Count - times.FindLastIndex(t => t <= 2000f / 60f) - 1;
            Log.Info(string.Create(
                CultureInfo.InvariantCulture,
                $"Stats since the home panel: {times.Count} frames, frame work median {Percentile(times, 0.5):0.00} ms, p99 {Percentile(times, 0.99):0.00} ms, worst {times[^1]:0.00} ms, {over} over 33.3 ms"));
            var causes = string.Join(", ", _slowByCause.OrderByDescending(c => c.Value.Frames).Select(c => string.Create(CultureInfo.InvariantCulture, $"{c.Key} {c.Value.Frames} ({c.Value.Milliseconds / c.Value.Frames:0.0} ms on average)")));
            Log.Info($"Stats: frames over 16.7 ms since the home panel, by their largest step: {(causes.Length == 0 ? "none" : causes)}");
        }

        WriteUploads();
    }

    private void WriteUploads()
    {
        if (_uploads.Count == 0)
        {
            return;
        }

        _uploads.Sort();
        Log.Info(string.Create(
            CultureInfo.InvariantCulture,
            $"Stats: {_uploads.Count} frames uploaded video pictures, median {Percentile(_uploads, 0.5):0.000} ms, p99 {Percentile(_uploads, 0.99):0.000} ms, worst {_uploads[^1]:0.000} ms"));
    }

    private static float Percentile(List<float> sorted, double p) => sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p * sorted.Count) - 1)];

    private void Write(int drawCalls, int items)
    {
        var elapsed = Stopwatch.GetElapsedTime(_windowStart).TotalSeconds;
        Log.Info(string.Create(
            CultureInfo.InvariantCulture,
            $"Stats: {_frames / Math.Max(elapsed, 1e-9):0.0} fps, frame work {_frameSeconds * 1000 / Math.Max(_frames, 1):0.00} ms (worst {_worstFrame * 1000:0.00} ms), {drawCalls} draw calls, {items} quads, {(GC.GetAllocatedBytesForCurrentThread() - _allocatedAtStart) / Math.Max(_frames, 1)} bytes allocated a frame"));
        var gc = GC.GetGCMemoryInfo();
        const double MiB = 1024.0 * 1024.0;
        Log.Info(string.Create(
            CultureInfo.InvariantCulture,
            $"Stats: memory: managed heap {GC.GetTotalMemory(false) / MiB:0.0} MiB ({(gc.HeapSizeBytes - gc.FragmentedBytes) / MiB:0.0} MiB in objects after the last collection, {gc.TotalCommittedBytes / MiB:0.0} MiB committed then, {GC.CollectionCount(0)} collections, {GC.CollectionCount(2)} full), {Memory?.Invoke() ?? "no renderer"}, resident {Environment.WorkingSet / MiB:0.0} MiB"));
        _windowStart = Stopwatch.GetTimestamp();
        _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        _frames = 0;
        _frameSeconds = 0;
        _worstFrame = 0;
    }
}
