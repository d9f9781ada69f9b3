/*
 * Turns the elapsed fraction of a loop into the fraction of the change to apply, holding no state,
 * so a result depends only on the arguments. Evaluate picks one closed formula per curve; the
 * bounce curves all reduce to OutBounce, and whole powers go through the Pow helpers. Input is
 * expected in 0 to 1 and is not clamped here. Results may leave that range: the back and elastic
 * curves pass below 0 or above 1 on the way.
 */
namespace Engine.Tweening;

/// <summary>The ease formulas: each maps the fraction of a loop, 0 to 1, to the fraction of the change.</summary>
internal static class EaseMath
{
    const float HalfPi = MathF.PI * 0.5f;
    /// <summary>
    /// Sets how far the back curves overshoot: InBack dips to about -0.1 near t = 0.42.
    /// </summary>
    const float Back = 1.70158f;
    /// <summary>
    /// The in-out form halves its curve, so it needs a larger constant to keep the same overshoot
    /// of about 0.1.
    /// </summary>
    const float BackInOut = Back * 1.525f;
    /// <summary>
    /// One oscillation per 3 units of 10t, which is 0.3 of the loop.
    /// </summary>
    const float Elastic = 2f * MathF.PI / 3f;
    const float ElasticInOut = 2f * MathF.PI / 4.5f;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            // Unset is not resolved to the default ease here; it plays as linear.
            case Ease.Unset:
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            // The second half mirrors the first: 0.25 gives 0.125 and 0.75 gives 0.875, meeting at
            // 0.5.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow2(-2f * t + 2f) * 0.5f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow3(1f - t);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow3(-2f * t + 2f) * 0.5f;
            case Ease.InQuart: return Pow2(t * t);
            case Ease.OutQuart: return 1f - Pow2(Pow2(1f - t));
            case Ease.InOutQuart: return t < 0.5f ? 8f * Pow2(t * t) : 1f - Pow2(Pow2(-2f * t + 2f)) * 0.5f;
            case Ease.InQuint: return Pow2(t * t) * t;
            case Ease.OutQuint: return 1f - Pow5(1f - t);
            case Ease.InOutQuint: return t < 0.5f ? 16f * Pow5(t) : 1f - Pow5(-2f * t + 2f) * 0.5f;
            // The power never reaches 0: at t = 0 it is 2^-10, about 0.001, so the start is
            // pinned.
            case Ease.InExpo: return t <= 0f ? 0f : MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) * 0.5f : (2f - MathF.Pow(2f, -20f * t + 10f)) * 0.5f;
            // Max keeps the root's argument from going negative, and the result from becoming NaN,
            // if t strays past 1.
            case Ease.InCirc: return 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t));
            case Ease.OutCirc: return MathF.Sqrt(MathF.Max(0f, 1f - Pow2(t - 1f)));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(MathF.Max(0f, 1f - Pow2(2f * t)))) * 0.5f
                    : (MathF.Sqrt(MathF.Max(0f, 1f - Pow2(-2f * t + 2f))) + 1f) * 0.5f;
            case Ease.InBack: return (Back + 1f) * t * t * t - Back * t * t;
            case Ease.OutBack: return 1f + (Back + 1f) * Pow3(t - 1f) + Back * Pow2(t - 1f);
            case Ease.InOutBack:
                return t < 0.5f
                    ? Pow2(2f * t) * ((BackInOut + 1f) * 2f * t - BackInOut) * 0.5f
                    : (Pow2(2f * t - 2f) * ((BackInOut + 1f) * (2f * t - 2f) + BackInOut) + 2f) * 0.5f;
            case Ease.InElastic:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * Elastic);
            case Ease.OutElastic:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * Elastic) + 1f;
            case Ease.InOutElastic:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                // The 11.125 puts the sine at -1 when t = 0.5, so both halves give 0.5 there.
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticInOut)) * 0.5f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticInOut) * 0.5f + 1f;
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce:
                return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) * 0.5f : (1f + OutBounce(2f * t - 1f)) * 0.5f;
            default: return t;
        }
    }

    /// <summary>
    /// Four parabolas, each shifted to its own low point. Since n equals d squared, neighbours meet
    /// at exactly 1: at t = 1/d the first gives 1, and the second gives 0.25 + 0.75.
    /// </summary>
    static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    static float Pow2(float x) => x * x;
    static float Pow3(float x) => x * x * x;
    static float Pow5(float x) => x * x * x * x * x;
}
