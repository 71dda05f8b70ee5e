using Engine.Tweening;
using Xunit;

namespace Engine.Tests.Tweening;

public class EasingTests
{
    // The standard formulas, written out in double precision on their own.
    static double Reference(Ease e, double t)
    {
        const double s = 1.70158, s2 = s * 1.525;
        double OutBounce(double x)
        {
            const double n = 7.5625, d = 2.75;
            if (x < 1 / d) return n * x * x;
            if (x < 2 / d) { x -= 1.5 / d; return n * x * x + 0.75; }
            if (x < 2.5 / d) { x -= 2.25 / d; return n * x * x + 0.9375; }
            x -= 2.625 / d; return n * x * x + 0.984375;
        }
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        return e switch
        {
            Ease.Linear => t,
            Ease.InSine => 1 - Math.Cos(t * Math.PI / 2),
            Ease.OutSine => Math.Sin(t * Math.PI / 2),
            Ease.InOutSine => -(Math.Cos(Math.PI * t) - 1) / 2,
            Ease.InQuad => t * t,
            Ease.OutQuad => 1 - (1 - t) * (1 - t),
            Ease.InOutQuad => t < 0.5 ? 2 * t * t : 1 - Math.Pow(-2 * t + 2, 2) / 2,
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1 - Math.Pow(1 - t, 3),
            Ease.InOutCubic => t < 0.5 ? 4 * t * t * t : 1 - Math.Pow(-2 * t + 2, 3) / 2,
            Ease.InQuart => Math.Pow(t, 4),
            Ease.OutQuart => 1 - Math.Pow(1 - t, 4),
            Ease.InOutQuart => t < 0.5 ? 8 * Math.Pow(t, 4) : 1 - Math.Pow(-2 * t + 2, 4) / 2,
            Ease.InQuint => Math.Pow(t, 5),
            Ease.OutQuint => 1 - Math.Pow(1 - t, 5),
            Ease.InOutQuint => t < 0.5 ? 16 * Math.Pow(t, 5) : 1 - Math.Pow(-2 * t + 2, 5) / 2,
            Ease.InExpo => Math.Pow(2, 10 * t - 10),
            Ease.OutExpo => 1 - Math.Pow(2, -10 * t),
            Ease.InOutExpo => t < 0.5 ? Math.Pow(2, 20 * t - 10) / 2 : (2 - Math.Pow(2, -20 * t + 10)) / 2,
            Ease.InCirc => 1 - Math.Sqrt(1 - t * t),
            Ease.OutCirc => Math.Sqrt(1 - Math.Pow(t - 1, 2)),
            Ease.InOutCirc => t < 0.5 ? (1 - Math.Sqrt(1 - Math.Pow(2 * t, 2))) / 2 : (Math.Sqrt(1 - Math.Pow(-2 * t + 2, 2)) + 1) / 2,
            Ease.InBack => (s + 1) * t * t * t - s * t * t,
            Ease.OutBack => 1 + (s + 1) * Math.Pow(t - 1, 3) + s * Math.Pow(t - 1, 2),
            Ease.InOutBack => t < 0.5
                ? Math.Pow(2 * t, 2) * ((s2 + 1) * 2 * t - s2) / 2
                : (Math.Pow(2 * t - 2, 2) * ((s2 + 1) * (t * 2 - 2) + s2) + 2) / 2,
            Ease.InElastic => -Math.Pow(2, 10 * t - 10) * Math.Sin((t * 10 - 10.75) * (2 * Math.PI / 3)),
            Ease.OutElastic => Math.Pow(2, -10 * t) * Math.Sin((t * 10 - 0.75) * (2 * Math.PI / 3)) + 1,
            Ease.InOutElastic => t < 0.5
                ? -(Math.Pow(2, 20 * t - 10) * Math.Sin((20 * t - 11.125) * (2 * Math.PI / 4.5))) / 2
                : Math.Pow(2, -20 * t + 10) * Math.Sin((20 * t - 11.125) * (2 * Math.PI / 4.5)) / 2 + 1,
            Ease.InBounce => 1 - OutBounce(1 - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5 ? (1 - OutBounce(1 - 2 * t)) / 2 : (1 + OutBounce(2 * t - 1)) / 2,
            _ => throw new ArgumentOutOfRangeException(nameof(e)),
        };
    }

    public static TheoryData<Ease, float> Table()
    {
        var data = new TheoryData<Ease, float>();
        foreach (var e in Enum.GetValues<Ease>())
            foreach (var t in new[] { 0f, 0.25f, 0.5f, 0.75f, 1f })
                data.Add(e, t);
        return data;
    }

    [Theory]
    [MemberData(nameof(Table))]
    public void Each_ease_matches_the_standard_formula(Ease ease, float t)
    {
        Assert.Equal(Reference(ease, t), Easing.Evaluate(ease, t), 4);
    }

    [Theory]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.OutCubic, 0.25f, 0.578125f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    public void Some_known_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Fact]
    public void Out_back_with_the_usual_overshoot_peaks_ten_percent_past_the_end()
    {
        float peak = 0, at = 0;
        for (int i = 0; i <= 10000; i++)
        {
            float t = i / 10000f, v = Easing.Evaluate(Ease.OutBack, t);
            if (v > peak) { peak = v; at = t; }
        }
        Assert.Equal(1.1f, peak, 3);
        Assert.InRange(at, 0.55f, 0.65f);
        // A smaller overshoot gives a smaller peak, and zero gives none.
        Assert.True(Easing.Evaluate(Ease.OutBack, at, 0.5f) < peak);
        Assert.True(Enumerable.Range(0, 101).All(i => Easing.Evaluate(Ease.OutBack, i / 100f, 0f) <= 1.00001f));
    }

    [Fact]
    public void The_punch_shape_starts_and_ends_at_rest_and_swings_back_less_far()
    {
        Assert.Equal(0f, Easing.Punch(0, 6, 1));
        Assert.Equal(0f, Easing.Punch(1, 6, 1));
        var samples = Enumerable.Range(0, 1001).Select(i => Easing.Punch(i / 1000f, 6, 1)).ToArray();
        float max = samples.Max(), min = samples.Min();
        Assert.True(max > 0.5f);
        Assert.True(min < 0 && -min < max);
        Assert.Equal(max, samples.Take(1000 / 6).Max()); // the first swing goes towards the punch
        Assert.True(Enumerable.Range(0, 1001).All(i => Easing.Punch(i / 1000f, 6, 0) >= 0));
    }
}
