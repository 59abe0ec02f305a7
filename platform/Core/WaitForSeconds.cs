namespace KnottyDays.Platform.Core;

/// <summary>
/// Waits a number of seconds of game time (scaled by <see cref="GameTime.TimeScale"/>; frozen at 0).
/// The instance holds no state, so one can be cached and yielded again and again.
/// </summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
