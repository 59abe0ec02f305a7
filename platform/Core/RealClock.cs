using System.Diagnostics;

namespace KnottyDays.Platform.Core;

/// <summary>Wall-clock time from a monotonic high-resolution timer.</summary>
public sealed class RealClock : IClock
{
    private readonly long _origin = Stopwatch.GetTimestamp();

    public double Now => Stopwatch.GetElapsedTime(_origin).TotalSeconds;
}
