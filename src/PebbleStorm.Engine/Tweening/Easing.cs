/*
 * Turns linear time into eased progress with pure functions that keep no state. Evaluate answers
 * times at or beyond either end itself and otherwise switches on the ease to a formula. The
 * polynomial InOut curves share InOutPower, and the three bounce curves are all built from
 * OutBounce; both helpers count on a time already within 0..1.
 */
namespace PebbleStorm.Engine.Tweening;

/// <summary>
/// The ease curves: the usual polynomial, sine, exponential, circular, back (overshoot 1.70158),
/// elastic (period 0.3) and bounce forms. Every curve starts exactly at 0 and ends exactly at 1; back and
/// elastic leave [0, 1] in between.
/// </summary>
public static class Easing
{
    const float BackOvershoot = 1.70158f;
    const float BackInOutOvershoot = BackOvershoot * 1.525f;
    /// <summary>
    /// One sine cycle lasts 3 units of t * 10, which is 0.3 of the loop; the InOut step below gives
    /// 4.5 units of t * 20, or 0.225.
    /// </summary>
    const float ElasticStep = 2f * MathF.PI / 3f;
    const float ElasticInOutStep = 2f * MathF.PI / 4.5f;

    /// <summary>Progress of <paramref name="ease"/> at linear time <paramref name="t"/> (0..1).</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // These returns make the ends exact where a formula only comes close: InExpo at 0 would
        // give 2^-10, about 0.001. They also keep the square roots below from getting a negative
        // argument.
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            case Ease.InOutQuad: return InOutPower(t, 2);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1 - MathF.Pow(1 - t, 3);
            case Ease.InOutCubic: return InOutPower(t, 3);
            case Ease.InQuart: return MathF.Pow(t, 4);
            case Ease.OutQuart: return 1 - MathF.Pow(1 - t, 4);
            case Ease.InOutQuart: return InOutPower(t, 4);
            case Ease.InQuint: return MathF.Pow(t, 5);
            case Ease.OutQuint: return 1 - MathF.Pow(1 - t, 5);
            case Ease.InOutQuint: return InOutPower(t, 5);
            case Ease.InExpo: return MathF.Pow(2, 10 * t - 10);
            case Ease.OutExpo: return 1 - MathF.Pow(2, -10 * t);
            case Ease.InOutExpo:
                // Both halves give 0.5 at the midpoint, so the curve has no jump there.
                return t < 0.5f ? MathF.Pow(2, 20 * t - 10) / 2 : (2 - MathF.Pow(2, -20 * t + 10)) / 2;
            case Ease.InCirc: return 1 - MathF.Sqrt(1 - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1 - (t - 1) * (t - 1));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1 - MathF.Sqrt(1 - 4 * t * t)) / 2
                    : (MathF.Sqrt(1 - (-2 * t + 2) * (-2 * t + 2)) + 1) / 2;
            // Dips below 0 before rising: at t = 0.5 it is about 0.338 - 0.425 = -0.088. OutBack
            // mirrors this and reaches about 1.088.
            case Ease.InBack: return (BackOvershoot + 1) * t * t * t - BackOvershoot * t * t;
            case Ease.OutBack:
            {
                float u = t - 1;
                return 1 + (BackOvershoot + 1) * u * u * u + BackOvershoot * u * u;
            }
            case Ease.InOutBack:
            {
                const float c = BackInOutOvershoot;
                if (t < 0.5f) return 2 * t * (2 * t) * ((c + 1) * 2 * t - c) / 2;
                // Runs from -1 to 0 over the second half, so both powers vanish at the end and
                // leave 2 / 2 = 1.
                float u = 2 * t - 2;
                return (u * u * ((c + 1) * u + c) + 2) / 2;
            }
            // The offset 10.75 puts the sine at -1 when t = 1, so the swing, growing with the
            // power of 2, lands on 1.
            case Ease.InElastic: return -MathF.Pow(2, 10 * t - 10) * MathF.Sin((t * 10 - 10.75f) * ElasticStep);
            case Ease.OutElastic: return MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * ElasticStep) + 1;
            case Ease.InOutElastic:
                return t < 0.5f
                    ? -(MathF.Pow(2, 20 * t - 10) * MathF.Sin((20 * t - 11.125f) * ElasticInOutStep)) / 2
                    : MathF.Pow(2, -20 * t + 10) * MathF.Sin((20 * t - 11.125f) * ElasticInOutStep) / 2 + 1;
            case Ease.InBounce: return 1 - OutBounce(1 - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce:
                // Each half squeezes a whole bounce into half the time and height: t = 0.25 gives
                // (1 - 0.765625) / 2, about 0.117.
                return t < 0.5f ? (1 - OutBounce(1 - 2 * t)) / 2 : (1 + OutBounce(2 * t - 1)) / 2;
            default:
                throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        }
    }

    /// <summary>
    /// The second half mirrors the first about (0.5, 0.5): with power 2, t = 0.25 gives 0.125 and t
    /// = 0.75 gives 0.875.
    /// </summary>
    static float InOutPower(float t, int power) =>
        t < 0.5f ? MathF.Pow(2, power - 1) * MathF.Pow(t, power) : 1 - MathF.Pow(-2 * t + 2, power) / 2;

    static float OutBounce(float t)
    {
        // Four parabolas of equal steepness. As n is d squared, the first reaches 1 at t = 1 / d;
        // each later one is shifted to its own low point (0.75, 0.9375, 0.984375) and climbs back
        // to 1 at its end, so the pieces join only while these constants match.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
