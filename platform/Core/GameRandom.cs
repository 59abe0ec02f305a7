using System.Numerics;

namespace KnottyDays.Platform.Core;

/// <summary>
/// The game's one random source, seeded by the host (the command line's --seed), so that a replay with
/// the same seed and input plays the same.
/// </summary>
public static class GameRandom
{
    private static Random Source => Engine.Current.Random;

    /// <summary>Restarts the sequence from a seed.</summary>
    public static void InitState(int seed) => Engine.Current.Random = new Random(seed);

    /// <summary>A value from 0 to 1, both included.</summary>
    public static float Value => Source.Next() / (float)(int.MaxValue - 1);

    /// <summary>An integer from <paramref name="minInclusive"/> up to but not including <paramref name="maxExclusive"/>; min when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : Source.Next(minInclusive, maxExclusive);

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static float Range(float min, float max) => min + ((max - min) * Value);

    /// <summary>A point inside the unit circle.</summary>
    public static Vector2 InsideUnitCircle
    {
        get
        {
            var angle = Range(0f, MathF.Tau);
            var radius = MathF.Sqrt(Value);
            return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
        }
    }
}
