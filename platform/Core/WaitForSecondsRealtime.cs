namespace KnottyDays.Platform.Core;

/// <summary>Waits a number of seconds of real time, whatever the time scale. Stateless and reusable.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}
