using System.Diagnostics;
using System.Globalization;
using KnottyDays.Platform.Diagnostics;
namespace KnottyDays.Desktop;

/// <summary>Frame time and draw counts for the --stats log line, written every few seconds and at exit.</summary>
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

    /// <summary>Counts one frame that took <paramref name="seconds"/> of work (the wait for the next frame excluded).</summary>
    public void Add(double seconds, int drawCalls, int items)
    {
        _frames++;
        _totalFrames++;
        _frameSeconds += seconds;
        _worstFrame = Math.Max(_worstFrame, seconds);
        if (Stopwatch.GetElapsedTime(_windowStart).TotalSeconds >= IntervalSeconds)
        {
            Write(drawCalls, items);
        }
    }

    public void Finish(int drawCalls, int items)
    {
        if (_frames > 0)
        {
            Write(drawCalls, items);
        }

        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Stats: {_totalFrames} frames in {Stopwatch.GetElapsedTime(_start).TotalSeconds:0.00} s"));
    }

    private void Write(int drawCalls, int items)
    {
        var elapsed = Stopwatch.GetElapsedTime(_windowStart).TotalSeconds;
        Log.Info(string.Create(
            CultureInfo.InvariantCulture,
            $"Stats: {_frames / Math.Max(elapsed, 1e-9):0.0} fps, frame work {_frameSeconds * 1000 / Math.Max(_frames, 1):0.00} ms (worst {_worstFrame * 1000:0.00} ms), {drawCalls} draw calls, {items} quads, {(GC.GetAllocatedBytesForCurrentThread() - _allocatedAtStart) / Math.Max(_frames, 1)} bytes allocated a frame"));
        _windowStart = Stopwatch.GetTimestamp();
        _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        _frames = 0;
        _frameSeconds = 0;
        _worstFrame = 0;
    }
}
