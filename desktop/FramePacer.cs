using System.Diagnostics;

namespace KnottyDays.Desktop;

/// <summary>
/// Caps the frame rate by sleeping (never spinning) until the next frame is due. With vsync the
/// buffer swap already waits, and the pacer finds the frame due at once.
/// </summary>
internal sealed class FramePacer
{
    private long _next = Stopwatch.GetTimestamp();

    public void Wait(int framesPerSecond)
    {
        var period = Stopwatch.Frequency / Math.Max(1, framesPerSecond);
        _next += period;
        var now = Stopwatch.GetTimestamp();
        if (now >= _next)
        {
            // Running late: start counting again from now instead of rushing to catch up.
            if (now - _next > period)
            {
                _next = now;
            }

            return;
        }

        var ms = (int)((_next - now) * 1000 / Stopwatch.Frequency);
        if (ms > 0)
        {
            Thread.Sleep(ms);
        }
    }
}
