/*
 * Shapes a tween's progress through a pass into the number that decides what gets written. For
 * ordinary properties TweenDescriptor.Apply uses the result of Evaluate as the weight between
 * start and end value; for the punch properties it multiplies the kick by Punch and adds that to
 * the start. The functions hold no state, so they can be called in any order.
 */
namespace Zendrel.Engine;

/// <summary>The standard easing curves, numbered as scripts pass them (0 falls back to <see cref="OutQuad"/>).</summary>
public enum Ease
{
    /// <summary>
    /// Unset has no arm of its own in Evaluate and lands in the default one. A tween that never had
    /// SetEase called runs Linear, because that is the descriptor's initial value.
    /// </summary>
    Unset = 0, Linear = 1,
    InSine = 2, OutSine = 3, InOutSine = 4,
    InQuad = 5, OutQuad = 6, InOutQuad = 7,
    InCubic = 8, OutCubic = 9, InOutCubic = 10,
    InQuart = 11, OutQuart = 12, InOutQuart = 13,
    InQuint = 14, OutQuint = 15, InOutQuint = 16,
    InExpo = 17, OutExpo = 18, InOutExpo = 19,
    InCirc = 20, OutCirc = 21, InOutCirc = 22,
    InElastic = 23, OutElastic = 24, InOutElastic = 25,
    InBack = 26, OutBack = 27, InOutBack = 28,
    InBounce = 29, OutBounce = 30, InOutBounce = 31,
    /// <summary>Overshoots and settles in a few shrinking swings.</summary>
    Spring = 32,
}

public static class Easing
{
    /// <summary>
    /// Sets how far the back curves overshoot: OutBack peaks at about 1.1 near t = 0.58.
    /// </summary>
    private const float BackOvershoot = 1.70158f;

    /// <summary>The eased value of <paramref name="t"/> (clamped to 0..1); every curve maps 0 to 0 and 1 to 1.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        // The ends skip the formulas because some miss them: InExpo would give 2^-10, about 0.001,
        // at 0, and OutExpo 0.999 at 1.
        if (t == 0 || t == 1) return t;
        const float Pi = MathF.PI;
        // Back, elastic and spring results can leave 0..1, so callers must accept values beyond
        // either end. Numbers without an arm take the last one: 0.5 gives 0.75.
        return ease switch
        {
            Ease.Linear => t,
            Ease.InSine => 1 - MathF.Cos(t * Pi / 2),
            Ease.OutSine => MathF.Sin(t * Pi / 2),
            Ease.InOutSine => -(MathF.Cos(Pi * t) - 1) / 2,
            Ease.InQuad => t * t,
            Ease.InOutQuad => t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2,
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1 - MathF.Pow(1 - t, 3),
            Ease.InOutCubic => t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2,
            Ease.InQuart => MathF.Pow(t, 4),
            Ease.OutQuart => 1 - MathF.Pow(1 - t, 4),
            Ease.InOutQuart => t < 0.5f ? 8 * MathF.Pow(t, 4) : 1 - MathF.Pow(-2 * t + 2, 4) / 2,
            Ease.InQuint => MathF.Pow(t, 5),
            Ease.OutQuint => 1 - MathF.Pow(1 - t, 5),
            Ease.InOutQuint => t < 0.5f ? 16 * MathF.Pow(t, 5) : 1 - MathF.Pow(-2 * t + 2, 5) / 2,
            Ease.InExpo => MathF.Pow(2, 10 * t - 10),
            Ease.OutExpo => 1 - MathF.Pow(2, -10 * t),
            Ease.InOutExpo => t < 0.5f ? MathF.Pow(2, 20 * t - 10) / 2 : (2 - MathF.Pow(2, -20 * t + 10)) / 2,
            Ease.InCirc => 1 - MathF.Sqrt(1 - t * t),
            Ease.OutCirc => MathF.Sqrt(1 - MathF.Pow(t - 1, 2)),
            Ease.InOutCirc => t < 0.5f ? (1 - MathF.Sqrt(1 - MathF.Pow(2 * t, 2))) / 2 : (MathF.Sqrt(1 - MathF.Pow(-2 * t + 2, 2)) + 1) / 2,
            Ease.InElastic => -MathF.Pow(2, 10 * t - 10) * MathF.Sin((t * 10 - 10.75f) * (2 * Pi / 3)),
            Ease.OutElastic => MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * Pi / 3)) + 1,
            Ease.InOutElastic => t < 0.5f
                ? -(MathF.Pow(2, 20 * t - 10) * MathF.Sin((20 * t - 11.125f) * (2 * Pi / 4.5f))) / 2
                : MathF.Pow(2, -20 * t + 10) * MathF.Sin((20 * t - 11.125f) * (2 * Pi / 4.5f)) / 2 + 1,
            Ease.InBack => (BackOvershoot + 1) * t * t * t - BackOvershoot * t * t,
            Ease.OutBack => 1 + (BackOvershoot + 1) * MathF.Pow(t - 1, 3) + BackOvershoot * MathF.Pow(t - 1, 2),
            Ease.InOutBack => t < 0.5f
                ? MathF.Pow(2 * t, 2) * ((BackOvershoot * 1.525f + 1) * 2 * t - BackOvershoot * 1.525f) / 2
                : (MathF.Pow(2 * t - 2, 2) * ((BackOvershoot * 1.525f + 1) * (t * 2 - 2) + BackOvershoot * 1.525f) + 2) / 2,
            Ease.InBounce => 1 - OutBounce(1 - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5f ? (1 - OutBounce(1 - 2 * t)) / 2 : (1 + OutBounce(2 * t - 1)) / 2,
            Ease.Spring => (MathF.Sin(t * Pi * (0.2f + 2.5f * t * t * t)) * MathF.Pow(1 - t, 2.2f) + t) * (1 + 1.2f * (1 - t)),
            _ => 1 - (1 - t) * (1 - t),
        };
    }

    /// <summary>A kick that swings back and forth and dies away: 0 at both ends, peaks near 1 early on.</summary>
    public static float Punch(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        // Two full swings, shrinking linearly: 0.875 at t = 0.125, -0.625 at 0.375. The factor 1 -
        // t makes the end exactly 0.
        return MathF.Sin(t * 4 * MathF.PI) * (1 - t);
    }

    /// <summary>
    /// Four parabolas, tested in ascending order of t; the in and in-out bounces mirror this one.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float N = 7.5625f, D = 2.75f;
        if (t < 1 / D) return N * t * t;
        // The subtraction runs first, so both factors use the shifted t: 0.5 becomes about -0.045
        // and gives 0.7656.
        if (t < 2 / D) return N * (t -= 1.5f / D) * t + 0.75f;
        if (t < 2.5f / D) return N * (t -= 2.25f / D) * t + 0.9375f;
        return N * (t -= 2.625f / D) * t + 0.984375f;
    }
}
