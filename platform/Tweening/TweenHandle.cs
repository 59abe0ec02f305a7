namespace KnottyDays.Platform.Tweening;

/// <summary>
/// Names one started tween, so its starter can ask later whether it still runs. Tweens are pooled:
/// the handle remembers which use of the pooled tween it names, so a recycled tween never answers
/// for an older one. The default handle names nothing.
/// </summary>
public readonly struct TweenHandle
{
    private readonly Tween? _tween;
    private readonly int _generation;

    internal TweenHandle(Tween tween)
    {
        _tween = tween;
        _generation = tween.Generation;
    }

    /// <summary>
    /// True while the tween runs or waits (its delay, an inactive target, a pause). False once it
    /// completed, was stopped or completed by a call, or its target was destroyed — or when it
    /// was never started (no valid target, no duration).
    /// </summary>
    public bool IsRunning => _tween is { } t && t.Generation == _generation && !t.Finished;
}
