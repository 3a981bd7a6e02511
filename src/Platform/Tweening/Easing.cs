namespace Corvane.Platform.Tweening;

/// <summary>The curves of <see cref="Ease"/>; every curve gives 0 at t = 0, and 1 at t = 1 except even flash counts.</summary>
public static class Easing
{
    public const float DefaultOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t) => Evaluate(ease, t, float.NaN, 0f);

    /// <param name="t">Time fraction, clamped to [0, 1].</param>
    /// <param name="overshootOrAmplitude">NaN takes the ease's default (see <see cref="Ease"/>).</param>
    /// <param name="period">Elastic period in time fractions (0 = default) or flash weight in [-1, 1].</param>
    public static float Evaluate(Ease ease, float t, float overshootOrAmplitude, float period)
    {
        if (t <= 0f) return 0f;
        bool flash = ease >= Ease.Flash;
        if (t >= 1f && !flash) return 1f;
        if (t > 1f) t = 1f;
        float s = float.IsNaN(overshootOrAmplitude) ? DefaultOvershoot : overshootOrAmplitude;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return -t * (t - 2f);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - 4f * Pow(1f - t, 3);
            case Ease.InQuart: return Pow(t, 4);
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8f * Pow(t, 4) : 1f - 8f * Pow(1f - t, 4);
            case Ease.InQuint: return Pow(t, 5);
            case Ease.OutQuint: return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint: return t < 0.5f ? 16f * Pow(t, 5) : 1f - 16f * Pow(1f - t, 5);
            case Ease.InExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? 0.5f * (1f - MathF.Sqrt(1f - 4f * t * t))
                    : 0.5f * (MathF.Sqrt(1f - (2f * t - 2f) * (2f * t - 2f)) + 1f);
            case Ease.InBack: return t * t * ((s + 1f) * t - s);
            case Ease.OutBack: { float u = t - 1f; return u * u * ((s + 1f) * u + s) + 1f; }
            case Ease.InOutBack:
            {
                float k = s * 1.525f;
                if (t < 0.5f) { float u = 2f * t; return 0.5f * (u * u * ((k + 1f) * u - k)); }
                float v = 2f * t - 2f;
                return 0.5f * (v * v * ((k + 1f) * v + k) + 2f);
            }
            case Ease.InElastic: return 1f - OutElastic(1f - t, s, period == 0 ? 0.3f : period);
            case Ease.OutElastic: return OutElastic(t, s, period == 0 ? 0.3f : period);
            case Ease.InOutElastic:
            {
                float p = period == 0 ? 0.45f : period;
                return t < 0.5f ? 0.5f * (1f - OutElastic(1f - 2f * t, s, p)) : 0.5f * OutElastic(2f * t - 1f, s, p) + 0.5f;
            }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f * OutBounce(2f * t - 1f) + 0.5f;
            default:
                return Flash(ease, t, float.IsNaN(overshootOrAmplitude) ? 1f : overshootOrAmplitude, period);
        }
    }

    private static float Pow(float v, int n)
    {
        float r = v;
        for (int i = 1; i < n; i++) r *= v;
        return r;
    }

    // Penner's elastic with an amplitude floor of 1; the phase shift makes it start at 0 and settle on 1.
    private static float OutElastic(float t, float amplitude, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        float shift;
        if (amplitude < 1f) { amplitude = 1f; shift = period / 4f; }
        else shift = period / (2f * MathF.PI) * MathF.Asin(1f / amplitude);
        return amplitude * MathF.Pow(2f, -10f * t) * MathF.Sin((t - shift) * (2f * MathF.PI) / period) + 1f;
    }

    private static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    // The value runs back and forth between start (0) and end (1) once per flash; each leg follows the family's
    // quadratic shape, played backwards on the way back. The weight lifts the turning points toward the final value.
    private static float Flash(Ease ease, float t, float flashes, float weight)
    {
        int n = Math.Max(1, (int)MathF.Round(flashes));
        weight = Math.Clamp(weight, -1f, 1f);
        float scaled = t * n;
        int leg = Math.Min(n - 1, (int)scaled); // 0-based
        float u = scaled - leg;
        float final = n % 2 == 1 ? 1f : 0f;
        float a = Extreme(leg, n, final, weight), b = Extreme(leg + 1, n, final, weight);
        bool rising = b > a || (b == a && leg % 2 == 0);
        float shape = rising ? Leg(ease, u) : Leg(ease, 1f - u);
        float lo = Math.Min(a, b), hi = Math.Max(a, b);
        return lo + (hi - lo) * shape;
    }

    private static float Extreme(int k, int n, float final, float weight)
    {
        float raw = k % 2;
        if (k == 0 || raw == final) return raw;
        float amplitude = weight >= 0 ? 1f - weight * k / n : 1f + weight * (n - k) / n;
        return final + (raw - final) * amplitude;
    }

    private static float Leg(Ease ease, float u) => ease switch
    {
        Ease.InFlash => u * u,
        Ease.OutFlash => -u * (u - 2f),
        Ease.InOutFlash => u < 0.5f ? 2f * u * u : 1f - 2f * (1f - u) * (1f - u),
        _ => u,
    };
}
