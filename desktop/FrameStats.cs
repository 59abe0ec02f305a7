using System.Diagnostics;
using System.Globalization;
using KnottyDays.Platform.Diagnostics;
namespace KnottyDays.Desktop;

/// <summary>
/// Frame time and draw counts for the --stats log line, written every few seconds and at exit; at
/// exit also the spread of frame work since the home panel was first drawn (median, 99th percentile,
/// worst, frames over two refreshes), which is what a player feels as hitches.
/// </summary>
internal sealed class FrameStats
{
    private const double IntervalSeconds = 5.0;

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

    /// <summary>Counts one frame that took <paramref name="seconds"/> of work (the wait for the next frame excluded).</summary>
    public void Add(double seconds, int drawCalls, int items)
    {
        _frames++;
        _totalFrames++;
        _frameSeconds += seconds;
        _worstFrame = Math.Max(_worstFrame, seconds);
        _sinceHome?.Add((float)(seconds * 1000));
        if (_sinceHome is not null && seconds > 2.0 / 60.0)
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Stats: frame {_totalFrames} took {seconds * 1000:0.0} ms"));
        }
        if (Stopwatch.GetElapsedTime(_windowStart).TotalSeconds >= IntervalSeconds)
        {
            Write(drawCalls, items);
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
            $"Stats: memory: managed heap {GC.GetTotalMemory(false) / MiB:0.0} MiB ({gc.TotalCommittedBytes / MiB:0.0} MiB committed at the last collection, {GC.CollectionCount(0)} collections), {Memory?.Invoke() ?? "no renderer"}, resident {Environment.WorkingSet / MiB:0.0} MiB"));
        _windowStart = Stopwatch.GetTimestamp();
        _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        _frames = 0;
        _frameSeconds = 0;
        _worstFrame = 0;
    }
}
