/*
 * Checks the inclusive float range, the random points in a disc and a ball, and Perlin noise. The
 * random helpers are tested by drawing many values from a fixed seed and looking at extremes,
 * counts and averages, with limits wide enough for chance. The noise has no seed here and is
 * sampled along a slanted line and at a few chosen points.
 */
using System.Numerics;
using Engine.Platform;
using Xunit;

namespace Engine.Tests.Platform;

public class RandomHelpersTests
{
    [Fact]
    public void Inclusive_ranges_reach_both_ends_and_never_leave_them()
    {
        var r = new GameRandom(7);
        Assert.Equal(2f, r.RangeInclusive(2f, 2f));
        // With the ends reversed the first argument comes back, as with the whole-number Range.
        Assert.Equal(5f, r.RangeInclusive(5f, 1f));
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 200_000; i++)
        {
            float v = r.RangeInclusive(-1f, 1f);
            Assert.InRange(v, -1f, 1f);
            min = Math.Min(min, v);
            max = Math.Max(max, v);
        }
        // The outer 0.001 at each end is 1/2000 of the range, so 200,000 even draws put about 100
        // in each.
        Assert.True(min < -0.999f && max > 0.999f, $"{min}..{max}");
    }

    [Fact]
    public void Points_in_the_unit_circle_and_sphere_stay_inside_and_spread_evenly()
    {
        var r = new GameRandom(11);
        const int n = 40_000;
        int innerCircle = 0, innerBall = 0;
        var circleSum = Vector2.Zero;
        var ballSum = Vector3.Zero;
        for (int i = 0; i < n; i++)
        {
            var p = r.InsideUnitCircle();
            // The extra 0.0001 allows for float rounding in the length.
            Assert.True(p.Length() <= 1.0001f);
            if (p.Length() < 0.5f) innerCircle++;
            circleSum += p;
            var q = r.InsideUnitSphere();
            Assert.True(q.Length() <= 1.0001f);
            if (q.Length() < 0.5f) innerBall++;
            ballSum += q;
        }
        // Even over the area: a quarter of the disc and an eighth of the ball lie within half the radius.
        Assert.InRange(innerCircle / (float)n, 0.23f, 0.27f);
        Assert.InRange(innerBall / (float)n, 0.11f, 0.14f);
        // Points spread evenly around the centre cancel out, so an average away from zero means a
        // lean to one side.
        Assert.True((circleSum / n).Length() < 0.02f);
        Assert.True((ballSum / n).Length() < 0.02f);
    }

    [Fact]
    public void Perlin_noise_is_in_0_to_1_smooth_repeatable_and_half_on_whole_points()
    {
        float lo = 1, hi = 0;
        for (int i = 0; i < 20_000; i++)
        {
            // x runs from -300 to about 442, so negative coordinates and many positions within a
            // cell are covered.
            float x = i * 0.0371f - 300, y = i * 0.0173f + 50;
            float a = PerlinNoise.Sample(x, y), b = PerlinNoise.Sample(x);
            Assert.InRange(a, 0f, 1f);
            Assert.InRange(b, 0f, 1f);
            lo = Math.Min(lo, a);
            hi = Math.Max(hi, a);
            // Smooth: a step of a thousandth of a cell moves the value very little.
            Assert.True(Math.Abs(PerlinNoise.Sample(x + 0.001f, y) - a) < 0.01f);
            Assert.True(Math.Abs(PerlinNoise.Sample(x + 0.001f) - b) < 0.01f);
        }
        // A constant would pass the range and smoothness checks; this rules it out.
        Assert.True(hi - lo > 0.5f, $"noise spans only {lo}..{hi}");
        // Gradient noise is zero on whole coordinates, which becomes 0.5 once scaled to 0 to 1.
        Assert.Equal(0.5f, PerlinNoise.Sample(3f, -7f));
        Assert.Equal(0.5f, PerlinNoise.Sample(12f));
        Assert.Equal(PerlinNoise.Sample(1.25f, 100.5f), PerlinNoise.Sample(1.25f, 100.5f));
        Assert.NotEqual(PerlinNoise.Sample(0.5f, 0f), PerlinNoise.Sample(0.5f, 100f));
        // NaN gives the middle value instead of spreading into the caller's sums.
        Assert.Equal(0.5f, PerlinNoise.Sample(float.NaN, 1f));
    }
}
