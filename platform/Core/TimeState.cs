namespace KnottyDays.Platform.Core;

/// <summary>The per-engine values behind <see cref="GameTime"/>.</summary>
internal sealed class TimeState(IClock clock)
{
    /// <summary>Slack for comparing accumulated float times (1/60 s steps never add up exactly).</summary>
    public const double Epsilon = 1e-5;

    public readonly IClock Clock = clock;
    public readonly double Origin = clock.Now;
    public double lastNow = clock.Now;
    public double time;
    public double unscaledTime;
    public double fixedTime;
    public double realtime;
    public double accumulator;
    public float deltaTime;
    public float unscaledDeltaTime;
    public float timeScale = 1f;
    public float fixedDeltaTime = 0.02f;
    public float maximumDeltaTime = 1f / 3f;
    public int frameCount;
    public int targetFrameRate = -1;
    public bool inFixedStep;

    /// <summary>Reads the clock and advances the frame values; returns the number of fixed steps due.</summary>
    public int BeginFrame()
    {
        var now = Clock.Now;
        var raw = Math.Max(0.0, now - lastNow);
        lastNow = now;
        frameCount++;
        realtime = now - Origin;
        unscaledDeltaTime = (float)raw;
        unscaledTime += raw;
        var clamped = Math.Min(raw, maximumDeltaTime);
        deltaTime = (float)(clamped * timeScale);
        time += deltaTime;

        accumulator += deltaTime;
        var steps = 0;
        while (accumulator + Epsilon >= fixedDeltaTime)
        {
            accumulator -= fixedDeltaTime;
            steps++;
        }

        if (accumulator < 0)
        {
            accumulator = 0;
        }

        return steps;
    }
}
