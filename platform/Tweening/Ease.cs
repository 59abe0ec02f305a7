/*
 * Turns a tween's linear progress into eased progress with stateless formulas. TweenSystem passes
 * elapsed time over duration to Fraction, which clamps it and picks a curve, and hands the result
 * to Tween.Apply; Evaluate applies the same fraction to a plain pair of floats. Curves that need
 * several pieces or guarded ends have private helpers, which count on the clamped t. The value at
 * t = 1 matters beyond the animation itself, because a finishing tween is left at whatever
 * Fraction returns there.
 */
namespace KnottyDays.Platform.Tweening;

/// <summary>
/// The easing curves: each maps progress t in 0..1 to an eased fraction that is 0 at t = 0 and
/// 1 at t = 1 (overshooting in between for back, elastic and spring). <see cref="EaseType.punch"/>
/// is the exception: it kicks towards the end value and settles back to the start.
/// </summary>
public static class Ease
{
    /// <summary>
    /// Maps t in 0..1 onto a quarter wave, so easeOutSine stops right at its peak.
    /// </summary>
    private const float HalfPi = MathF.PI / 2f;
    /// <summary>
    /// Sets how far the back curves swing past their ends: easeInBack dips to about -0.1 near t =
    /// 0.42 before it rises.
    /// </summary>
    private const float BackOvershoot = 1.70158f;

    /// <summary>Interpolates from <paramref name="start"/> to <paramref name="end"/> along the curve.</summary>
    public static float Evaluate(EaseType type, float start, float end, float t) => start + ((end - start) * Fraction(type, t));

    /// <summary>The eased fraction for progress <paramref name="t"/> (clamped to 0..1).</summary>
    public static float Fraction(EaseType type, float t)
    {
        // With t above 1 the circular curves would take the square root of a negative number and
        // yield NaN. Clamping also gives the exact 0 and 1 that the equality tests on t look for.
        t = Math.Clamp(t, 0f, 1f);
        // The expo arms compare for their fixed end because the power alone misses it: 2^-10 is
        // about 0.001, not 0. An ease type without an arm runs linearly instead of throwing.
        return type switch
        {
            EaseType.easeInQuad => t * t,
            EaseType.easeOutQuad => 1f - ((1f - t) * (1f - t)),
            EaseType.easeInOutQuad => t < 0.5f ? 2f * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 2f) / 2f),
            EaseType.easeInCubic => t * t * t,
            EaseType.easeOutCubic => 1f - MathF.Pow(1f - t, 3f),
            EaseType.easeInOutCubic => t < 0.5f ? 4f * t * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 3f) / 2f),
            EaseType.easeInQuart => t * t * t * t,
            EaseType.easeOutQuart => 1f - MathF.Pow(1f - t, 4f),
            EaseType.easeInOutQuart => t < 0.5f ? 8f * t * t * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 4f) / 2f),
            EaseType.easeInQuint => t * t * t * t * t,
            EaseType.easeOutQuint => 1f - MathF.Pow(1f - t, 5f),
            EaseType.easeInOutQuint => t < 0.5f ? 16f * t * t * t * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 5f) / 2f),
            EaseType.easeInSine => 1f - MathF.Cos(t * HalfPi),
            EaseType.easeOutSine => MathF.Sin(t * HalfPi),
            EaseType.easeInOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
            EaseType.easeInExpo => t == 0f ? 0f : MathF.Pow(2f, (10f * t) - 10f),
            EaseType.easeOutExpo => t == 1f ? 1f : 1f - MathF.Pow(2f, -10f * t),
            EaseType.easeInOutExpo => InOutExpo(t),
            EaseType.easeInCirc => 1f - MathF.Sqrt(1f - (t * t)),
            EaseType.easeOutCirc => MathF.Sqrt(1f - ((t - 1f) * (t - 1f))),
            EaseType.easeInOutCirc => t < 0.5f
                ? (1f - MathF.Sqrt(1f - (4f * t * t))) / 2f
                : (MathF.Sqrt(1f - MathF.Pow((-2f * t) + 2f, 2f)) + 1f) / 2f,
            EaseType.linear => t,
            EaseType.spring => Spring(t),
            EaseType.easeInBounce => 1f - OutBounce(1f - t),
            EaseType.easeOutBounce => OutBounce(t),
            EaseType.easeInOutBounce => t < 0.5f ? (1f - OutBounce(1f - (2f * t))) / 2f : (1f + OutBounce((2f * t) - 1f)) / 2f,
            EaseType.easeInBack => ((BackOvershoot + 1f) * t * t * t) - (BackOvershoot * t * t),
            EaseType.easeOutBack => 1f + ((BackOvershoot + 1f) * MathF.Pow(t - 1f, 3f)) + (BackOvershoot * MathF.Pow(t - 1f, 2f)),
            EaseType.easeInOutBack => InOutBack(t),
            EaseType.easeInElastic => InElastic(t),
            EaseType.easeOutElastic => OutElastic(t),
            EaseType.easeInOutElastic => InOutElastic(t),
            EaseType.punch => Punch(t),
            _ => t,
        };
    }

    /// <summary>
    /// Two mirrored halves that meet in the middle: at t = 0.5 the second gives (2 - 2^0) / 2 =
    /// 0.5.
    /// </summary>
    private static float InOutExpo(float t)
    {
        // The formula alone would start at about 0.0005 and stop as far short of 1.
        if (t == 0f || t == 1f)
        {
            return t;
        }

        return t < 0.5f ? MathF.Pow(2f, (20f * t) - 10f) / 2f : (2f - MathF.Pow(2f, (-20f * t) + 10f)) / 2f;
    }

    /// <summary>
    /// Four parabolas of equal steepness. As n is d squared, the first reaches 1 at t = 1 / d; each
    /// later one shifts t to its own centre and adds the height of its low point, so neighbours
    /// meet at 1. At t = 2 / d the second gives 0.25 + 0.75 = 1.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }

        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return (n * t * t) + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return (n * t * t) + 0.9375f;
        }

        t -= 2.625f / d;
        return (n * t * t) + 0.984375f;
    }

    /// <summary>
    /// Both halves give 0.5 at t = 0.5. The larger constant makes up for each half having only half
    /// the height: at t = 0.25 the result is about -0.1.
    /// </summary>
    private static float InOutBack(float t)
    {
        const float c = BackOvershoot * 1.525f;
        return t < 0.5f
            ? MathF.Pow(2f * t, 2f) * (((c + 1f) * 2f * t) - c) / 2f
            : ((MathF.Pow((2f * t) - 2f, 2f) * (((c + 1f) * ((t * 2f) - 2f)) + c)) + 2f) / 2f;
    }

    /// <summary>
    /// A sine wave with a period of 0.3 in t, under an envelope that doubles every 0.1. At t = 0
    /// the formula would leave about -0.0005, hence the guard.
    /// </summary>
    private static float InElastic(float t)
    {
        if (t == 0f || t == 1f)
        {
            return t;
        }

        const float c = 2f * MathF.PI / 3f;
        return -MathF.Pow(2f, (10f * t) - 10f) * MathF.Sin(((t * 10f) - 10.75f) * c);
    }

    /// <summary>
    /// The wave starts at its trough, so 1 - 1 = 0 at the start, and then dies down around 1: at t
    /// = 0.15 the result is about 1.35.
    /// </summary>
    private static float OutElastic(float t)
    {
        if (t == 0f || t == 1f)
        {
            return t;
        }

        const float c = 2f * MathF.PI / 3f;
        return (MathF.Pow(2f, -10f * t) * MathF.Sin(((t * 10f) - 0.75f) * c)) + 1f;
    }

    private static float InOutElastic(float t)
    {
        if (t == 0f || t == 1f)
        {
            return t;
        }

        // Gives a period of 0.225 in t; with the 11.125 offset the wave is at its trough at t =
        // 0.5, where both halves give 0.5.
        const float c = 2f * MathF.PI / 4.5f;
        return t < 0.5f
            ? -(MathF.Pow(2f, (20f * t) - 10f) * MathF.Sin(((20f * t) - 11.125f) * c)) / 2f
            : (MathF.Pow(2f, (-20f * t) + 10f) * MathF.Sin(((20f * t) - 11.125f) * c) / 2f) + 1f;
    }

    // A damped spring: overshoots the end about a third of the way in, then settles on it.
    private static float Spring(float t) => 1f - (MathF.Pow(1f - t, 3f) * MathF.Cos(3f * MathF.PI * t));

    // A kick towards the end value that rings down and returns to the start.
    private static float Punch(float t) => t is 0f or 1f ? 0f : MathF.Sin(t * 4f * MathF.PI) * MathF.Pow(1f - t, 2f) * 1.6f;
}
