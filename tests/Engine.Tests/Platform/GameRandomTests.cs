/*
 * Checks the seeded random generator for repeatability and for the bounds of its draws. Each test
 * builds its own GameRandom from a fixed seed, so a failure comes back on the next run. Draws
 * turns a generator into a list of 150 numbers, and the seed test compares such lists.
 */
using Engine.Platform;
using Xunit;

namespace Engine.Tests.Platform;

public sealed class GameRandomTests
{
    /// <summary>
    /// Mixes the whole-number range, the float range and Value in one list, so equal lists mean all
    /// three agree. It moves the generator on by 150 draws.
    /// </summary>
    static List<double> Draws(GameRandom r)
    {
        var list = new List<double>();
        for (int i = 0; i < 50; i++)
        {
            list.Add(r.Range(0, 1000));
            list.Add(r.Range(-5f, 5f));
            list.Add(r.Value);
        }
        return list;
    }

    [Fact]
    public void A_seed_repeats_its_sequence_and_another_seed_does_not()
    {
        var first = Draws(new GameRandom(1234));
        Assert.Equal(first, Draws(new GameRandom(1234)));
        Assert.NotEqual(first, Draws(new GameRandom(1235)));

        var r = new GameRandom(1234);
        Draws(r);
        r.Reset(1234);
        Assert.Equal(first, Draws(r));
        Assert.NotEqual(Draws(new GameRandom(0)), Draws(new GameRandom(1)));
    }

    [Fact]
    public void Ranges_stay_in_bounds_and_reach_every_whole_number()
    {
        var r = new GameRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int n = r.Range(-2, 3);
            Assert.InRange(n, -2, 2);
            seen.Add(n);
            float f = r.Range(10f, 10.5f);
            Assert.True(f >= 10f && f < 10.5f, $"{f}");
            float v = r.Value;
            Assert.True(v >= 0f && v < 1f, $"{v}");
        }
        // The upper bound is left out, so Range(-2, 3) can give -2, -1, 0, 1 and 2: five values.
        Assert.Equal(5, seen.Count);
        // An empty or reversed range gives its first argument back.
        Assert.Equal(5, r.Range(5, 5));
        Assert.Equal(5, r.Range(5, 3));
        // The width of this range does not fit in an int.
        Assert.InRange(r.Range(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
    }

    [Fact]
    public void Shuffle_keeps_the_items_and_follows_the_seed()
    {
        var a = Enumerable.Range(0, 20).ToList();
        var b = Enumerable.Range(0, 20).ToList();
        new GameRandom(9).Shuffle(a);
        new GameRandom(9).Shuffle(b);
        Assert.Equal(a, b);
        Assert.NotEqual(Enumerable.Range(0, 20), a);
        Assert.Equal(Enumerable.Range(0, 20), a.Order());
    }
}
