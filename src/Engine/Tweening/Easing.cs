/*
 * Maps linear progress to eased progress with stateless functions. Evaluate settles both ends
 * first, then picks a formula by curve; the power curves share In, Out and InOut, and the bounce
 * curves are all built from OutBounce. Punch stands apart from the enum: it returns to 0 at the
 * end instead of arriving at 1.
 */
namespace Engine.Tweening;

/// <summary>The standard easing curves: t in 0..1 maps to progress, 0 at the start and 1 at the end.</summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

public static class Easing
{
    /// <summary>The back curves' usual overshoot, which gives the out-back curve a peak of about 1.1.</summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>Progress of <paramref name="ease"/> at <paramref name="t"/> (clamped to 0..1).</summary>
    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot)
    {
        // The ends are returned exactly because some formulas miss them: InExpo would give 2^-10,
        // about 0.001, at 0. Outside 0..1 the circular curves would take roots of negative
        // numbers.
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        const float Pi = MathF.PI;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1 - MathF.Cos(t * Pi / 2);
            case Ease.OutSine: return MathF.Sin(t * Pi / 2);
            case Ease.InOutSine: return -(MathF.Cos(Pi * t) - 1) / 2;
            case Ease.InQuad: return In(t, 2);
            case Ease.OutQuad: return Out(t, 2);
            case Ease.InOutQuad: return InOut(t, 2);
            case Ease.InCubic: return In(t, 3);
            case Ease.OutCubic: return Out(t, 3);
            case Ease.InOutCubic: return InOut(t, 3);
            case Ease.InQuart: return In(t, 4);
            case Ease.OutQuart: return Out(t, 4);
            case Ease.InOutQuart: return InOut(t, 4);
            case Ease.InQuint: return In(t, 5);
            case Ease.OutQuint: return Out(t, 5);
            case Ease.InOutQuint: return InOut(t, 5);
            case Ease.InExpo: return MathF.Pow(2, 10 * t - 10);
            case Ease.OutExpo: return 1 - MathF.Pow(2, -10 * t);
            // Both halves give 0.5 at the middle, so the curve does not jump where the branch
            // changes.
            case Ease.InOutExpo: return t < 0.5f ? MathF.Pow(2, 20 * t - 10) / 2 : (2 - MathF.Pow(2, -20 * t + 10)) / 2;
            case Ease.InCirc: return 1 - MathF.Sqrt(1 - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1 - (t - 1) * (t - 1));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1 - MathF.Sqrt(1 - 4 * t * t)) / 2
                    : (MathF.Sqrt(1 - (-2 * t + 2) * (-2 * t + 2)) + 1) / 2;
            // Dips below 0 before rising: with the default overshoot, t = 0.5 gives about -0.088.
            // An overshoot of 0 leaves plain t cubed.
            case Ease.InBack: return (overshoot + 1) * t * t * t - overshoot * t * t;
            case Ease.OutBack:
            {
                // u runs from -1 to 0, which mirrors InBack: t = 0.5 gives about 1.088.
                float u = t - 1;
                return 1 + (overshoot + 1) * u * u * u + overshoot * u * u;
            }
            case Ease.InOutBack:
            {
                // Each half is scaled by a half, so the overshoot is enlarged to keep the dip near
                // 0.1: t = 0.25 gives about -0.0997.
                float s = overshoot * 1.525f;
                return t < 0.5f
                    ? (4 * t * t * ((s + 1) * 2 * t - s)) / 2
                    : ((2 * t - 2) * (2 * t - 2) * ((s + 1) * (2 * t - 2) + s) + 2) / 2;
            }
            case Ease.InElastic:
                // A sine with a period of 0.3 in t under a growing exponential; the phase of 10.75
                // makes the value reach 1 at t = 1.
                return -MathF.Pow(2, 10 * t - 10) * MathF.Sin((t * 10 - 10.75f) * (2 * Pi / 3));
            case Ease.OutElastic:
                return MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * Pi / 3)) + 1;
            case Ease.InOutElastic:
            {
                // Sets a period of 0.225 in t; with the phase of 11.125 both halves meet at 0.5.
                float c = 2 * Pi / 4.5f;
                return t < 0.5f
                    ? -(MathF.Pow(2, 20 * t - 10) * MathF.Sin((20 * t - 11.125f) * c)) / 2
                    : MathF.Pow(2, -20 * t + 10) * MathF.Sin((20 * t - 11.125f) * c) / 2 + 1;
            }
            case Ease.InBounce: return 1 - OutBounce(1 - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1 - OutBounce(1 - 2 * t)) / 2 : (1 + OutBounce(2 * t - 1)) / 2;
            // A value outside the enum plays as linear.
            default: return t;
        }
    }

    static float In(float t, int p) => Pow(t, p);
    static float Out(float t, int p) => 1 - Pow(1 - t, p);
    /// <summary>
    /// The factor 2^(p-1) brings the first half to 0.5 at the middle, where the mirrored second
    /// half takes over. For p = 3, t = 0.25 gives 4 * 0.015625 = 0.0625.
    /// </summary>
    static float InOut(float t, int p) => t < 0.5f ? Pow(2, p - 1) * Pow(t, p) : 1 - Pow(-2 * t + 2, p) / 2;

    static float Pow(float x, int p)
    {
        float r = 1;
        for (int i = 0; i < p; i++) r *= x;
        return r;
    }

    static float OutBounce(float t)
    {
        // n is d squared, so the first parabola reaches 1 at t = 1/d. Each later arc is shifted to
        // its own lowest point (0.75, 0.9375, 0.984375) and touches 1 where it meets its
        // neighbours.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    /// <summary>
    /// The shape of a punch: 0 at both ends, out towards the punch first, then swinging about rest with a
    /// falling amplitude. <paramref name="vibrato"/> is the number of swings; swings past rest are scaled by
    /// <paramref name="elasticity"/> (0: never past rest, 1: as far as the swing out).
    /// </summary>
    public static float Punch(float t, int vibrato, float elasticity)
    {
        if (t <= 0 || t >= 1) return 0;
        // A vibrato of zero or less counts as one swing.
        int swings = Math.Max(1, vibrato);
        float wave = MathF.Sin(MathF.PI * swings * t);
        // Only swings past rest are scaled. With 2 swings and elasticity 0.5, t = 0.25 gives 0.75
        // and t = 0.75 gives -0.125.
        if (wave < 0) wave *= Math.Clamp(elasticity, 0, 1);
        return (1 - t) * wave;
    }
}
