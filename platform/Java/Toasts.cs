using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.Java;

/// <summary>
/// The toast messages of the game window: short texts in a rounded label near the bottom of the window
/// that fade in, stay and fade out, shown one after the other like a phone does. The host advances
/// it every frame with the real (unscaled) frame time, so toasts also fade while the game is paused;
/// the renderer reads the visible toast with <see cref="TryGetVisible"/>, which allocates nothing.
/// Thread-safe: toasts may be shown from any thread.
/// </summary>
public sealed class Toasts
{
    /// <summary>How long a long toast stays, fades included.</summary>
    public const float LongSeconds = 3.5f;

    /// <summary>How long a short toast stays, fades included.</summary>
    public const float ShortSeconds = 2f;

    public const float FadeInSeconds = 0.2f;

    public const float FadeOutSeconds = 0.5f;

    /// <summary>Waiting toasts beyond this are dropped, oldest waiting first, so a burst cannot queue minutes of text.</summary>
    public const int MaxWaiting = 4;

    private readonly object _gate = new();
    private readonly Queue<(string Text, float Duration)> _waiting = new();
    private string? _text;
    private float _duration;
    private float _age;

    /// <summary>The running engine's toasts (the desktop add-on's), made on first use.</summary>
    public static Toasts Current
    {
        get => Engine.Current.GetOrAddSharedService(static _ => new Toasts());
        set => Engine.Current.SetService(value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>Toasts shown or waiting.</summary>
    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _waiting.Count + (_text is null ? 0 : 1);
            }
        }
    }

    public void Show(string text, float durationSeconds = LongSeconds)
    {
        ArgumentNullException.ThrowIfNull(text);
        var duration = float.IsFinite(durationSeconds) ? Math.Max(durationSeconds, FadeInSeconds + FadeOutSeconds) : LongSeconds;
        lock (_gate)
        {
            if (_text is null)
            {
                (_text, _duration, _age) = (text, duration, 0f);
                return;
            }

            if (_waiting.Count >= MaxWaiting)
            {
                _waiting.Dequeue();
            }

            _waiting.Enqueue((text, duration));
        }
    }

    public void Update(float deltaSeconds)
    {
        if (!(deltaSeconds > 0f))
        {
            return;
        }

        lock (_gate)
        {
            if (_text is null)
            {
                return;
            }

            _age += deltaSeconds;
            if (_age < _duration)
            {
                return;
            }

            if (_waiting.TryDequeue(out var next))
            {
                (_text, _duration, _age) = (next.Text, next.Duration, 0f);
            }
            else
            {
                _text = null;
            }
        }
    }

    /// <summary>The toast on screen now and its opacity (0..1), or false when none is showing.</summary>
    public bool TryGetVisible(out string text, out float alpha)
    {
        lock (_gate)
        {
            if (_text is null)
            {
                (text, alpha) = (string.Empty, 0f);
                return false;
            }

            text = _text;
            var fadeIn = _age / FadeInSeconds;
            var fadeOut = (_duration - _age) / FadeOutSeconds;
            alpha = Math.Clamp(Math.Min(fadeIn, fadeOut), 0f, 1f);
            return true;
        }
    }

    /// <summary>Drops every toast (a scene reset, a test).</summary>
    public void Clear()
    {
        lock (_gate)
        {
            _waiting.Clear();
            _text = null;
        }
    }
}
