/*
 * Checks that scheduled times stay inside their slot windows, that anomalies are ordered by weight
 * and location, and that a row which does not fit yields no schedule. The first four tests call
 * the static steps of AnomalyDistributionController on entries built in memory; the last runs
 * Setup on a table loaded from a fixture file. Ordering and times are drawn at random, so tests
 * repeat calls and assert bounds or the set of outcomes seen.
 */
using Engine;
using Xunit;

namespace Vantel.Tests.GameData;

/// <summary>The occurrence schedule built from a distribution row and the selected anomalies.</summary>
public sealed class ScheduleTests
{
    /// <summary>
    /// Turns slot tuples into three parallel arrays, so one index describes the same slot in all of
    /// them.
    /// </summary>
    static AnomalyDistributionEntry Row(long start, params (long Min, long Max, long Count)[] slots) => new()
    {
        StartBuffer = start,
        DistributionMinAt = slots.Select(s => s.Min).ToArray(),
        DistributionMaxAt = slots.Select(s => s.Max).ToArray(),
        DistributionList = slots.Select(s => s.Count).ToArray(),
    };

    static StageAnomalyListEntry E(long id, long weight = 1, long location = 0) => new() { Id = id, AnomalyId = id, Weight = weight, LocationId = location };

    [Fact]
    public void Each_anomaly_of_a_slot_falls_in_its_own_window()
    {
        using var w = new GameDataWorld(realAssets: false);
        var hits = new bool[3, 2];
        for (int i = 0; i < 500; i++)
        {
            var t = AnomalyDistributionController.BuildTimes(Row(60_000, (0, 120_000, 3)));
            Assert.Equal(3, t.Count);
            for (int j = 0; j < 3; j++)
            {
                // Windows follow each other by the slot's maximum, not by the time drawn: j = 1
                // gives 180,000 to 300,000.
                Assert.InRange(t[j], 60_000 + j * 120_000, 180_000 + j * 120_000);
                // Records draws within 10 seconds of either end, proving the whole window is used.
                hits[j, 0] |= t[j] < 60_000 + j * 120_000 + 10_000;
                hits[j, 1] |= t[j] > 170_000 + j * 120_000;
            }
        }
        Assert.All(Enumerable.Range(0, 3), j => Assert.True(hits[j, 0] && hits[j, 1]));
    }

    [Fact]
    public void An_empty_slot_takes_no_time_and_a_fixed_offset_is_exact()
    {
        using var w = new GameDataWorld(realAssets: false);
        // The first slot ends at 2000. The empty one adds nothing, so the last falls between 2000
        // + 500 and 2000 + 2000.
        var t = AnomalyDistributionController.BuildTimes(Row(0, (1000, 1000, 2), (0, 5000, 0), (500, 2000, 1)));
        Assert.Equal([1000L, 2000L], t.Take(2));
        Assert.InRange(t[2], 2500, 4000);
    }

    [Fact]
    public void Heavier_weights_get_the_earlier_times()
    {
        using var w = new GameDataWorld(realAssets: false);
        var seenFirst = new HashSet<long>();
        for (int i = 0; i < 100; i++)
        {
            var ordered = AnomalyDistributionController.Order([E(1, 3), E(2, 1), E(3, 3), E(4, 2)]);
            // Ids 1 and 3 tie at weight 3, so they are sorted before comparing.
            Assert.Equal([1L, 3L], ordered.Take(2).Select(e => e.AnomalyId).Order());
            Assert.Equal([4L, 2L], ordered.Skip(2).Select(e => e.AnomalyId));
            seenFirst.Add(ordered[0].AnomalyId);
        }
        // Both tied ids must have come first at least once, so ties are shuffled.
        Assert.Equal(2, seenFirst.Count);
    }

    [Fact]
    public void Within_a_weight_the_next_pick_avoids_the_last_location()
    {
        using var w = new GameDataWorld(realAssets: false);
        var results = new HashSet<string>();
        for (int i = 0; i < 200; i++)
        {
            var r = AnomalyDistributionController.AvoidSameLocationConsecutive([E(1, location: 0), E(2, location: 0), E(3, location: 1)]);
            results.Add(string.Concat(r.Select(e => e.LocationId == 0 ? 'A' : 'B')));
        }
        // "AAB" must not occur: after the first A, a B is still available.
        Assert.Equal(["ABA", "BAA"], results.Order());
        // With one shared location there is nothing to alternate with, yet both entries are kept.
        var same = AnomalyDistributionController.AvoidSameLocationConsecutive([E(1), E(2)]);
        Assert.Equal(2, same.Count);
    }

    [Fact]
    public void A_row_that_does_not_match_the_selection_schedules_nothing()
    {
        using var w = new GameDataWorld(realAssets: false);
        // AnomalyCount matches the three selected entries, but the slot list adds up to 2.
        w.Write("Assets/Master/dist.json", Table.Of(
            new { Id = 1, AnomalyCount = 3, Difficultylevel = 0, DistributionMinAt = new[] { 0 }, DistributionMaxAt = new[] { 10 }, DistributionList = new[] { 2 } }));
        var dist = new AnomalyDistributionMaster("Assets/Master/dist.json");
        w.Run(dist.LoadMasterAsync());
        dist.SetData([E(1), E(2), E(3)], 0);
        using var log = new LogLines();

        var c = new AnomalyDistributionController();
        c.Setup(dist);

        Assert.Null(c.DistributionTime);
        Assert.False(c.TryGetTime(1, out _));
        Assert.True(log.Has("AnomalyList.Count (3) と DistributionTime.Count (2) が一致しません", LogLevel.Error));

        // This master was never loaded or given a selection, so its CurrentData is null.
        var none = new AnomalyDistributionController();
        none.Setup(new AnomalyDistributionMaster("x"));
        Assert.Null(none.DistributionTime);
        Assert.True(log.Has("AnomalyDistributionMaster.CurrentData is null", LogLevel.Error));
    }
}
