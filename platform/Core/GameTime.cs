using KnottyDays.Platform.Diagnostics;

namespace KnottyDays.Platform.Core;

/// <summary>
/// Frame time and game clock of the running engine. Inside a fixed step, <see cref="DeltaTime"/> is
/// the fixed step and <see cref="Time"/> the fixed-step clock.
/// </summary>
public static class GameTime
{
    private static TimeState State => Engine.Current.Time;

    /// <summary>Seconds of game time since the last frame (scaled, clamped on long frames).</summary>
    public static float DeltaTime => State.inFixedStep ? State.fixedDeltaTime : State.deltaTime;

    /// <summary>Real seconds since the last frame, whatever the time scale.</summary>
    public static float UnscaledDeltaTime => State.unscaledDeltaTime;

    /// <summary>The game clock: seconds of scaled time since start, as of this frame.</summary>
    public static float Time => (float)(State.inFixedStep ? State.fixedTime : State.time);

    /// <summary>The game clock in double precision.</summary>
    public static double TimeAsDouble => State.inFixedStep ? State.fixedTime : State.time;

    /// <summary>Real seconds since start, as of this frame.</summary>
    public static float UnscaledTime => (float)State.unscaledTime;

    /// <summary>Real seconds since the engine started, read from the clock now.</summary>
    public static float RealtimeSinceStartup => (float)(State.Clock.Now - State.Origin);

    /// <summary>The clock of fixed steps.</summary>
    public static float FixedTime => (float)State.fixedTime;

    /// <summary>True while fixed-step callbacks and trigger contacts run.</summary>
    public static bool InFixedTimeStep => State.inFixedStep;

    /// <summary>Speed of game time: 1 normal, 0 frozen (no game time passes, no fixed steps run). Negative values are refused.</summary>
    public static float TimeScale
    {
        get => State.timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value))
            {
                Log.Warning($"Time scale {value} refused: it must be 0 or more.");
                return;
            }

            State.timeScale = value;
        }
    }

    /// <summary>Length of a fixed step in seconds (0.02 by default).</summary>
    public static float FixedDeltaTime
    {
        get => State.fixedDeltaTime;
        set
        {
            if (!(value >= 0.0001f))
            {
                Log.Warning($"Fixed step {value} refused: it must be at least 0.0001 s.");
                return;
            }

            State.fixedDeltaTime = value;
        }
    }

    /// <summary>The longest frame the game clock advances by; longer frames are clamped (fixed steps too).</summary>
    public static float MaximumDeltaTime
    {
        get => State.maximumDeltaTime;
        set => State.maximumDeltaTime = Math.Max(value, 0.001f);
    }

    /// <summary>Frames run so far (1 during the first frame).</summary>
    public static int FrameCount => State.frameCount;

    /// <summary>Frames per second the host aims for; -1 lets the host choose (the desktop uses the display's rate).</summary>
    public static int TargetFrameRate
    {
        get => State.targetFrameRate;
        set => State.targetFrameRate = value <= 0 ? -1 : value;
    }
}
