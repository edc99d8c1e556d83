namespace Moonshell.Engine.Tweening;

/// <summary>
/// The ease equations, on normalised time: <c>t</c> runs from 0 to 1 and the result is 0 at the start
/// and 1 at the end (back and elastic overshoot in between; the flash family may end at 0).
/// Penner's equations for linear to bounce.
/// </summary>
public static class EaseCurves
{
    /// <summary>Default overshoot of the back eases and amplitude of the elastic eases.</summary>
    public const float DefaultOvershootOrAmplitude = 1.70158f;

    /// <summary>Default period: 0 lets the elastic eases pick their classic period.</summary>
    public const float DefaultPeriod = 0f;

    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>
    /// Evaluates <paramref name="ease"/> at <paramref name="t"/>. <paramref name="overshootOrAmplitude"/> is the overshoot
    /// of the back eases, the amplitude of the elastic eases and the number of flashes of the flash eases;
    /// <paramref name="period"/> is the period of the elastic eases and, from −1 to 1, the fading of the flashes
    /// (positive: weaker towards the end; negative: weak at first, full strength at the end).
    /// <see cref="Ease.Unset"/> evaluates <see cref="TweenEngine.DefaultEase"/>.
    /// </summary>
    public static float Evaluate(Ease ease, float t,
        float overshootOrAmplitude = DefaultOvershootOrAmplitude, float period = DefaultPeriod)
    {
        switch (ease)
        {
            case Ease.Unset:
                return Evaluate(TweenEngine.DefaultEase, t, overshootOrAmplitude, period);
            case Ease.Linear: return t;

            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);

            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow2(-2f * t + 2f) / 2f;

            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = t - 1f; return u * u * u + 1f; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow3(-2f * t + 2f) / 2f;

            case Ease.InQuart: return Pow2(t * t);
            case Ease.OutQuart: return 1f - Pow2(Pow2(t - 1f));
            case Ease.InOutQuart: return t < 0.5f ? 8f * Pow2(t * t) : 1f - Pow2(Pow2(-2f * t + 2f)) / 2f;

            case Ease.InQuint: return Pow2(t * t) * t;
            case Ease.OutQuint: { float u = t - 1f; return Pow2(u * u) * u + 1f; }
            case Ease.InOutQuint: { if (t < 0.5f) return 16f * Pow2(t * t) * t; float u = -2f * t + 2f; return 1f - Pow2(u * u) * u / 2f; }

            case Ease.InExpo: return t <= 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;

            case Ease.InCirc: return 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t));
            case Ease.OutCirc: { float u = t - 1f; return MathF.Sqrt(MathF.Max(0f, 1f - u * u)); }
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(MathF.Max(0f, 1f - 4f * t * t))) / 2f
                    : (MathF.Sqrt(MathF.Max(0f, 1f - Pow2(-2f * t + 2f))) + 1f) / 2f;

            case Ease.InElastic: return InElastic(t, overshootOrAmplitude, period == 0f ? 0.3f : period);
            case Ease.OutElastic: return OutElastic(t, overshootOrAmplitude, period == 0f ? 0.3f : period);
            case Ease.InOutElastic:
                {
                    // The in-out form uses the half-duration halves of the in and out curves, with a longer period.
                    float p = period == 0f ? 0.45f : period;
                    if (t <= 0f) return 0f;
                    if (t >= 1f) return 1f;
                    return t < 0.5f
                        ? InElastic(2f * t, overshootOrAmplitude, p) / 2f
                        : OutElastic(2f * t - 1f, overshootOrAmplitude, p) / 2f + 0.5f;
                }

            case Ease.InBack: { float s = overshootOrAmplitude; return t * t * ((s + 1f) * t - s); }
            case Ease.OutBack: { float s = overshootOrAmplitude; float u = t - 1f; return u * u * ((s + 1f) * u + s) + 1f; }
            case Ease.InOutBack:
                {
                    float s = overshootOrAmplitude * 1.525f;
                    float u = t * 2f;
                    if (u < 1f) return 0.5f * (u * u * ((s + 1f) * u - s));
                    u -= 2f;
                    return 0.5f * (u * u * ((s + 1f) * u + s) + 2f);
                }

            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : OutBounce(2f * t - 1f) / 2f + 0.5f;

            case Ease.Flash:
            case Ease.InFlash:
            case Ease.OutFlash:
            case Ease.InOutFlash:
                return FlashCurve(ease, t, overshootOrAmplitude, period);

            default:
                throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        }
    }

    private static float Pow2(float x) => x * x;
    private static float Pow3(float x) => x * x * x;

    private static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    private static float ElasticPhase(float amplitude, float period, out float a)
    {
        // An amplitude below 1 cannot reach the end value, so the curve falls back to the plain one.
        if (amplitude < 1f)
        {
            a = 1f;
            return period / 4f;
        }
        a = amplitude;
        return period / TwoPi * MathF.Asin(1f / a);
    }

    private static float InElastic(float t, float amplitude, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        float s = ElasticPhase(amplitude, period, out float a);
        float u = t - 1f;
        return -(a * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * TwoPi / period));
    }

    private static float OutElastic(float t, float amplitude, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        float s = ElasticPhase(amplitude, period, out float a);
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * TwoPi / period) + 1f;
    }

    /// <summary>
    /// The flash eases swing between the start (0) and the end (1) once per flash: odd counts end at 1,
    /// even counts back at 0. Each swing follows the sub-curve of the ease's name (linear, in, out, in-out
    /// quadratic). The period fades the swings that turn away from where the curve ends.
    /// </summary>
    private static float FlashCurve(Ease ease, float t, float flashes, float period)
    {
        int count = Math.Max(1, (int)MathF.Round(flashes, MidpointRounding.AwayFromZero));
        if (t <= 0f) return 0f;
        float final = count % 2 == 1 ? 1f : 0f;
        if (t >= 1f) return final;

        float scaled = t * count;
        int step = Math.Min(count - 1, (int)scaled); // 0-based swing index
        float local = scaled - step;
        float from = TurningPoint(step, count, final, period);
        float to = TurningPoint(step + 1, count, final, period);

        float shaped = ease switch
        {
            Ease.InFlash => local * local,
            Ease.OutFlash => local * (2f - local),
            Ease.InOutFlash => local < 0.5f ? 2f * local * local : 1f - Pow2(-2f * local + 2f) / 2f,
            _ => local,
        };
        return from + (to - from) * shaped;
    }

    private static float TurningPoint(int index, int count, float final, float period)
    {
        if (index == 0) return 0f;
        if (index >= count) return final;
        float raw = index % 2 == 1 ? 1f : 0f;
        float p = Math.Clamp(period, -1f, 1f);
        float progress = (float)index / count;
        float strength = p >= 0f ? 1f - p * progress : 1f + p * (1f - progress);
        return final + (raw - final) * strength;
    }
}
