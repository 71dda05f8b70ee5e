/*
 * Checks the easing curves numerically, with no host or frames. The theories pair a family name
 * with In, Out or InOut, look up the enum member by that text, and compare curves with one another
 * on a shared grid of times. Fixed values then pin single points, since two curves that are wrong
 * in the same way could still agree with each other. The last tests scan finely for the peaks of
 * the back curve and the punch shape.
 */
using Engine.Tweening;
using Xunit;

namespace Engine.Tests.Tweening;

public class EasingTests
{
    static readonly string[] Families = ["Sine", "Quad", "Cubic", "Quart", "Quint", "Expo", "Circ", "Back", "Elastic", "Bounce"];
    /// <summary>
    /// 41 points from 0 to 1 in steps of 0.025, both ends included, so 1 - t of a grid point is
    /// again a grid time up to rounding.
    /// </summary>
    static readonly float[] Grid = Enumerable.Range(0, 41).Select(i => i / 40f).ToArray();

    /// <summary>
    /// Enum.Parse throws on an unknown name, so a family that lacks the asked kind fails its test
    /// instead of being skipped.
    /// </summary>
    static Ease Of(string kind, string family) => Enum.Parse<Ease>(kind + family);

    public static TheoryData<string> FamilyNames() => new(Families);
    // The elastic in-out swings with its own period, so only its symmetry holds.
    public static TheoryData<string> HalvingFamilyNames() => new(Families.Where(f => f != "Elastic"));

    [Fact]
    public void Every_ease_starts_at_0_ends_at_1_and_holds_there_outside_0_to_1()
    {
        foreach (var e in Enum.GetValues<Ease>())
        {
            // Compared with ==, not a tolerance: at and beyond the ends the result has to be
            // exactly 0 or 1.
            foreach (var t in new[] { -5f, -0.01f, 0f }) Assert.True(Easing.Evaluate(e, t) == 0f, $"{e}({t})");
            foreach (var t in new[] { 1f, 1.01f, 5f }) Assert.True(Easing.Evaluate(e, t) == 1f, $"{e}({t})");
        }
    }

    [Theory]
    [MemberData(nameof(FamilyNames))]
    public void In_is_out_turned_about_the_middle(string family)
    {
        // in(t) = 1 - out(1 - t): the same curve run backwards.
        var (inEase, outEase) = (Of("In", family), Of("Out", family));
        foreach (var t in Grid)
            Assert.True(Math.Abs(Easing.Evaluate(inEase, t) - (1 - Easing.Evaluate(outEase, 1 - t))) < 1e-4f, $"{family} at {t}");
    }

    [Theory]
    [MemberData(nameof(FamilyNames))]
    public void In_out_is_symmetric_about_its_middle_and_passes_it_at_one_half(string family)
    {
        var ease = Of("InOut", family);
        Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 4);
        foreach (var t in Grid)
            Assert.True(Math.Abs(Easing.Evaluate(ease, t) - (1 - Easing.Evaluate(ease, 1 - t))) < 1e-4f, $"{family} at {t}");
    }

    [Theory]
    [MemberData(nameof(HalvingFamilyNames))]
    public void The_first_half_of_in_out_is_in_at_double_speed_and_half_height(string family)
    {
        var (inOut, inEase) = (Of("InOut", family), Of("In", family));
        // The back curve's in-out overshoots by the usual factor of 1.525 more, to look alike at double speed.
        float overshoot = Easing.DefaultOvershoot * (family == "Back" ? 1.525f : 1f);
        // Below one half 2 * t stays under 1, so the in curve is read inside its own range and not
        // where it is held at 1.
        foreach (var t in Grid.Where(t => t < 0.5f))
            Assert.True(Math.Abs(Easing.Evaluate(inOut, t) - Easing.Evaluate(inEase, 2 * t, overshoot) / 2) < 1e-4f, $"{family} at {t}");
    }

    /// <summary>
    /// Worked by hand from the formulas: OutQuad at 0.25 is 1 - 0.75^2 = 0.4375, and InExpo at 0.5
    /// is 2^-5 = 0.03125.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]         // 1 - cos(pi / 4)
    [InlineData(Ease.OutSine, 1f / 3, 0.5f)]           // sin(pi / 6)
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.OutCubic, 0.25f, 0.578125f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.1f, 0.5f)]
    [InlineData(Ease.InCirc, 0.6f, 0.2f)]              // 1 - sqrt(1 - 0.36)
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]       // dips below the start first
    [InlineData(Ease.OutElastic, 0.1f, 1.25f)]         // already past the end on its first swing
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 1 / 2.75f, 1f)]        // the first landing
    public void Known_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Fact]
    public void Out_back_with_the_usual_overshoot_peaks_ten_percent_past_the_end()
    {
        float peak = 0, at = 0;
        for (int i = 0; i <= 10000; i++)
        {
            float t = i / 10000f, v = Easing.Evaluate(Ease.OutBack, t);
            // The strict comparison keeps the earliest time of the highest value. By the formula
            // the peak lies near t = 0.58.
            if (v > peak) { peak = v; at = t; }
        }
        Assert.Equal(1.1f, peak, 3);
        Assert.InRange(at, 0.55f, 0.65f);
        // A smaller overshoot gives a smaller peak, and zero gives none.
        Assert.True(Easing.Evaluate(Ease.OutBack, at, 0.5f) < peak);
        // The margin above 1 allows for float rounding only.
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
        // With 6 swings, the first 166 samples (t up to 0.165) must already hold the highest value
        // of the whole run.
        Assert.Equal(max, samples.Take(1000 / 6).Max()); // the first swing goes towards the punch
        // With elasticity 0 the shape does not swing back below the start.
        Assert.True(Enumerable.Range(0, 1001).All(i => Easing.Punch(i / 1000f, 6, 0) >= 0));
    }
}
