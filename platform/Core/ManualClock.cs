namespace KnottyDays.Platform.Core;

/// <summary>A clock that moves only when told to (tests, headless runs, replays).</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }

    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Now += seconds;
    }
}
