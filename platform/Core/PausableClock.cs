namespace KnottyDays.Platform.Core;

/// <summary>
/// A clock that can be held: while paused its time stands still, and after <see cref="Resume"/> it
/// goes on from where it stopped, so the paused stretch never reaches the game (a window that lost
/// focus, say). Main-thread only.
/// </summary>
public sealed class PausableClock(IClock inner) : IClock
{
    private readonly IClock _inner = inner ?? throw new ArgumentNullException(nameof(inner));
    private double _pausedTotal;
    private double _pausedAt = double.NaN;

    public bool IsPaused => !double.IsNaN(_pausedAt);

    public double Now => (IsPaused ? _pausedAt : _inner.Now) - _pausedTotal;

    public void Pause()
    {
        if (!IsPaused)
        {
            _pausedAt = _inner.Now;
        }
    }

    public void Resume()
    {
        if (IsPaused)
        {
            _pausedTotal += _inner.Now - _pausedAt;
            _pausedAt = double.NaN;
        }
    }
}
