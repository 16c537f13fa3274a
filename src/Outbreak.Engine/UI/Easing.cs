/*
 * Turns linear progress from 0 to 1 into eased progress by a named curve. Evaluate settles both
 * ends itself, then picks a formula by the Ease value, either inline or in a private helper. Many
 * Out curves are their In curve turned around, 1 - In(1 - t), and InOut curves join two half-size
 * pieces that meet at 0.5. Nothing is stored, so a result depends only on the arguments.
 */
namespace Outbreak.Engine.UI;

/// <summary>The classic easing curves (In = slow start, Out = slow end, InOut = both).</summary>
public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InSine, OutSine, InOutSine,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

public static class Easing
{
    /// <summary>Overshoot of the Back curves.</summary>
    public const float BackOvershoot = 1.70158f;

    /// <summary>Eased progress for <paramref name="t"/> in 0..1 (clamped); exactly 0 at 0 and 1 at 1. Back and Elastic leave 0..1 in between.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Written as a negated test so that NaN also gives 0. The end values must be settled here
        // because some formulas miss them: InExpo near 0 gives 2^-10, about 0.001. An unknown
        // curve therefore throws only for t strictly between 0 and 1.
        if (!(t > 0f)) return 0f;
        if (t >= 1f) return 1f;
        return ease switch
        {
            Ease.Linear => t,
            Ease.InQuad => InPow(t, 2),
            Ease.OutQuad => OutPow(t, 2),
            Ease.InOutQuad => InOutPow(t, 2),
            Ease.InCubic => InPow(t, 3),
            Ease.OutCubic => OutPow(t, 3),
            Ease.InOutCubic => InOutPow(t, 3),
            Ease.InQuart => InPow(t, 4),
            Ease.OutQuart => OutPow(t, 4),
            Ease.InOutQuart => InOutPow(t, 4),
            Ease.InQuint => InPow(t, 5),
            Ease.OutQuint => OutPow(t, 5),
            Ease.InOutQuint => InOutPow(t, 5),
            Ease.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2f),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
            Ease.InExpo => MathF.Pow(2f, 10f * t - 10f),
            Ease.OutExpo => 1f - MathF.Pow(2f, -10f * t),
            Ease.InOutExpo => t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f,
            Ease.InCirc => 1f - MathF.Sqrt(1f - t * t),
            Ease.OutCirc => MathF.Sqrt(1f - (t - 1f) * (t - 1f)),
            Ease.InOutCirc => t < 0.5f
                ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                : (MathF.Sqrt(1f - (-2f * t + 2f) * (-2f * t + 2f)) + 1f) / 2f,
            Ease.InBack => InBack(t),
            Ease.OutBack => 1f - InBack(1f - t),
            Ease.InOutBack => InOutBack(t),
            Ease.InElastic => -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * (2f * MathF.PI / 3f)),
            Ease.OutElastic => MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * MathF.PI / 3f)) + 1f,
            Ease.InOutElastic => t < 0.5f
                ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * (2f * MathF.PI / 4.5f))) / 2f
                : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * (2f * MathF.PI / 4.5f)) / 2f + 1f,
            Ease.InBounce => 1f - OutBounce(1f - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f,
            _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "unknown easing curve"),
        };
    }

    private static float InPow(float t, int p) => MathF.Pow(t, p);

    /// <summary>
    /// InPow turned around: for p = 2 and t = 0.25 it gives 1 - 0.75² = 0.4375.
    /// </summary>
    private static float OutPow(float t, int p) => 1f - MathF.Pow(1f - t, p);

    /// <summary>
    /// The factor 2^(p-1) makes the first half reach 0.5 at t = 0.5, where the second half starts.
    /// For p = 2, t = 0.25 gives 0.125 and t = 0.75 gives 0.875.
    /// </summary>
    private static float InOutPow(float t, int p) => t < 0.5f ? MathF.Pow(2f, p - 1) * MathF.Pow(t, p) : 1f - MathF.Pow(-2f * t + 2f, p) / 2f;

    /// <summary>
    /// Negative until t passes about 0.63, which is the pull back before the move; t = 0.5 gives
    /// about -0.088.
    /// </summary>
    private static float InBack(float t) => (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t;

    private static float InOutBack(float t)
    {
        // Each half is squeezed into half the time and height, so the overshoot is enlarged here.
        // Both halves still give 0.5 at t = 0.5 whatever s is.
        const float s = BackOvershoot * 1.525f;
        return t < 0.5f
            ? 2f * t * 2f * t * ((s + 1f) * 2f * t - s) / 2f
            : ((2f * t - 2f) * (2f * t - 2f) * ((s + 1f) * (2f * t - 2f) + s) + 2f) / 2f;
    }

    /// <summary>
    /// Four parabolas, tested in order of t, which must stay in 0..1. Since n equals d squared, the
    /// first reaches 1 at t = 1/d.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d)
        {
            // Moves t to the middle of this bounce. At either edge the offset is 0.5/d, which adds
            // 0.25 to the low point of 0.75, so neighbouring arcs meet at 1.
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
