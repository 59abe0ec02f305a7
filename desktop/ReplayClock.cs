using System.Diagnostics;
using KnottyDays.Platform.Core;
namespace KnottyDays.Desktop;

/// <summary>
/// The window's clock while an input script plays: exactly <see cref="Step"/> seconds a frame, so a
/// replay runs as it does headless. <see cref="Release"/> hands over to real time from where the
/// replay got to (the game goes on under the mouse without a jump).
/// </summary>
internal sealed class ReplayClock : IClock
{
    private double _stepped;
    private long _realStart;
    private bool _released;

    public double Now => _released ? _stepped + Stopwatch.GetElapsedTime(_realStart).TotalSeconds : _stepped;

    public void Step(double seconds)
    {
        if (!_released)
        {
            _stepped += seconds;
        }
    }

    public void Release()
    {
        if (!_released)
        {
            _released = true;
            _realStart = Stopwatch.GetTimestamp();
        }
    }
}
