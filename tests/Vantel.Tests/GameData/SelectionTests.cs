/*
 * Follows a shift's selection through three masters: StageAnomalyCountMaster draws how many
 * anomalies each group gets, StageAnomalyListMaster picks that many rows, and
 * AnomalyDistributionMaster chooses a row by the number actually selected. The order matters,
 * since the list's Setup reads the counts and difficulty held by the count master, and the
 * distribution's SetData takes the finished list. Tables are written as small JSON files into a
 * GameDataWorld and loaded from there. Random results are checked with fixed seeds, a second
 * generator or many repeated draws.
 */
using Engine;
using Engine.Platform;
using Xunit;

namespace Vantel.Tests.GameData;

/// <summary>The count draw, the anomaly selection and the distribution row choice.</summary>
public sealed class SelectionTests
{
    const long Group = 100001;

    sealed class Masters
    {
        public required StageAnomalyCountMaster Count;
        public required StageAnomalyListMaster List;
    }

    /// <summary>
    /// Writes both tables, then loads them through the world's Run. The count argument may be one
    /// row or an array of rows; a single row is passed to the table builder as it is.
    /// </summary>
    static Masters Load(GameDataWorld w, object countRows, params object[] anomalies)
    {
        w.Write("Assets/Master/count.json", countRows is object[] many ? Table.Of(many) : Table.Of(countRows));
        w.Write("Assets/Master/list.json", Table.Of(anomalies));
        var count = new StageAnomalyCountMaster("Assets/Master/count.json");
        var list = new StageAnomalyListMaster("Assets/Master/list.json");
        w.Run(count.LoadMasterAsync());
        w.Run(list.LoadMasterAsync());
        return new Masters { Count = count, List = list };
    }

    /// <summary>
    /// Draws new counts and then a new selection, so repeated calls act as successive shifts. The
    /// difficulty goes to the count master alone; the list master learns it from there.
    /// </summary>
    static List<StageAnomalyListEntry> Select(Masters m, long difficulty)
    {
        Assert.True(m.Count.Setup(Group, difficulty));
        m.List.Setup(m.Count);
        return m.List.CurrentDatas!;
    }

    [Fact]
    public void Counts_are_drawn_in_group_order_each_from_min_to_max_inclusive()
    {
        using var w = new GameDataWorld(realAssets: false, seed: 7);
        (long, long)[] ranges = [(0, 3), (2, 2), (1, 4), (0, 0), (5, 6), (1, 2)];
        var m = Load(w, Table.Count(Group, 0, ranges));
        // Shares seed 7 with the world, so it predicts the draws as long as both make the same
        // Range calls in the same order. An extra or reordered draw in Setup would break the
        // comparison.
        var replica = new GameRandom(7);
        var seen = new HashSet<int>();
        for (int shift = 0; shift < 200; shift++)
        {
            Assert.True(m.Count.Setup(Group, 0));
            int[] drawn = [m.Count.AppearanceCount, m.Count.TransformationCount, m.Count.EntityAnomalyCount,
                m.Count.VisualInterferenceCount, m.Count.EnvironmentalEffectCount, m.Count.MiscellaneousCount];
            // The upper bound of Range is exclusive, hence the + 1: (0, 3) becomes Range(0, 4) and
            // can give 3, while (2, 2) becomes Range(2, 3) and gives 2.
            int[] expected = ranges.Select(r => replica.Range((int)r.Item1, (int)r.Item2 + 1)).ToArray();
            Assert.Equal(expected, drawn);
            seen.Add(drawn[0]);
        }
        Assert.Equal([0, 1, 2, 3], seen.Order());
    }

    [Fact]
    public void A_stage_without_a_count_row_draws_nothing_and_keeps_the_previous_counts()
    {
        using var w = new GameDataWorld(realAssets: false);
        var m = Load(w, Table.Count(Group, 0, (2, 2)));
        Assert.True(m.Count.Setup(Group, 0));
        // The table has a row for difficulty 0 only. The failed Setup clears CurrentData but
        // leaves the count of 2 from the call before, so callers must go by the return value or
        // CurrentData, not by the counts. The list master refuses to select in this state.
        Assert.False(m.Count.Setup(Group, 1));
        Assert.Null(m.Count.CurrentData);
        Assert.Equal(2, m.Count.AppearanceCount);
        Assert.Throws<InvalidOperationException>(() => m.List.Setup(m.Count));
    }

    [Fact]
    public void A_group_short_of_candidates_gives_what_it_has_and_the_distribution_uses_that_total()
    {
        using var w = new GameDataWorld(realAssets: false);
        // The first group asks for three but has two candidates, Disappearance and Extra; the
        // second group adds the Rotation row. The total is therefore 3, not the 4 that were drawn.
        var m = Load(w, Table.Count(Group, 0, (3, 3), (1, 1)),
            Table.Anomaly(1, AnomalyType.Disappearance), Table.Anomaly(2, AnomalyType.Extra), Table.Anomaly(3, AnomalyType.Rotation));
        // Row 1 fits the drawn total of 4 and row 2 the selected total of 3, so the Id checked
        // below shows which number is used.
        w.Write("Assets/Master/dist.json", Table.Of(
            new { Id = 1, AnomalyCount = 4, Difficultylevel = 0, DistributionMinAt = new[] { 0 }, DistributionMaxAt = new[] { 10 }, DistributionList = new[] { 4 } },
            new { Id = 2, AnomalyCount = 3, Difficultylevel = 0, DistributionMinAt = new[] { 0 }, DistributionMaxAt = new[] { 10 }, DistributionList = new[] { 3 } }));
        var dist = new AnomalyDistributionMaster("Assets/Master/dist.json");
        w.Run(dist.LoadMasterAsync());

        var selected = Select(m, 0);
        dist.SetData(selected, 0);

        // The first two come from one group in random order, so they are sorted; the third place
        // is fixed because groups are filled in order.
        Assert.Equal([1L, 2L], selected.Take(2).Select(e => e.AnomalyId).Order());
        Assert.Equal(3, selected[2].AnomalyId);
        Assert.Equal(2, dist.CurrentData!.Id);
        // The distribution master holds the very list it was given, so a later change to that list
        // would show in both places.
        Assert.Same(selected, dist.AnomalyList);
    }

    [Fact]
    public void An_id_is_selected_once_and_its_first_eligible_row_stands_for_it()
    {
        using var w = new GameDataWorld(realAssets: false);
        var m = Load(w, new[] { Table.Count(Group, 0, (1, 1), (2, 2)), Table.Count(Group, 1, (1, 1), (2, 2)) },
            // Id 5 in two groups: the Appearance group takes it when it is its only candidate.
            Table.Anomaly(5, AnomalyType.Disappearance, rowId: 1),
            Table.Anomaly(5, AnomalyType.Movement, rowId: 2),
            // Id 6: its hard-only row comes first, so on a normal shift the second row stands for it.
            Table.Anomaly(6, AnomalyType.Rotation, difficulty: 1, location: 3, rowId: 3),
            Table.Anomaly(6, AnomalyType.OpenClose, location: 4, rowId: 4),
            Table.Anomaly(6, AnomalyType.GrowthShrink, location: 5, rowId: 5));

        for (int shift = 0; shift < 20; shift++)
        {
            var selected = Select(m, 0);
            // The second group asks for two, but id 5 is already taken and id 6 counts once
            // despite its two eligible rows. Two anomalies result instead of three, whatever the
            // random order.
            Assert.Equal([1L, 4L], selected.Select(e => e.Id));
        }
        for (int shift = 0; shift < 20; shift++)
        {
            var selected = Select(m, 1);
            // At difficulty 1 the row with Id 3 is eligible as well, and being the first for id 6
            // it replaces row 4.
            Assert.Equal([1L, 3L], selected.Select(e => e.Id));
        }
    }

    [Fact]
    public void An_id_left_by_an_earlier_group_can_still_be_taken_by_a_later_group()
    {
        using var w = new GameDataWorld(realAssets: false);
        // The first group draws zero, so it must not reserve id 5 although it has a candidate row
        // for it. The Movement row then supplies the id.
        var m = Load(w, Table.Count(Group, 0, (0, 0), (1, 1)),
            Table.Anomaly(5, AnomalyType.Disappearance, rowId: 1), Table.Anomaly(5, AnomalyType.Movement, rowId: 2));
        Assert.Equal([2L], Select(m, 0).Select(e => e.Id));
    }

    [Fact]
    public void Difficulty_filters_the_candidates_and_unused_rows_keep_every_other_row()
    {
        using var w = new GameDataWorld(realAssets: false);
        // Asking for five exceeds the candidates, so the selection is everything eligible and the
        // result does not depend on luck.
        var m = Load(w, Table.Count(Group, 0, (5, 5)),
            Table.Anomaly(1, AnomalyType.Disappearance), Table.Anomaly(2, AnomalyType.Extra, difficulty: 1),
            Table.Anomaly(3, AnomalyType.Replacement), Table.Anomaly(4, AnomalyType.Intruder),
            Table.Anomaly(4, AnomalyType.Abyss, rowId: 9));

        var normal = Select(m, 0);
        Assert.Equal([1L, 3L], normal.Select(e => e.AnomalyId).Order());
        // Unused rows come back in table order and are not merged by id: row 2 was too hard, and
        // rows 4 and 9 both carry anomaly id 4.
        Assert.Equal([2L, 4L, 9L], m.List.GetUnusedAnomalyEntries().Select(e => e.Id));

        // A second count master with a difficulty 1 row is enough to switch the list master to
        // hard, without reloading the list.
        w.Write("Assets/Master/count_hard.json", Table.Of(Table.Count(Group, 1, (5, 5))));
        var hardCount = new StageAnomalyCountMaster("Assets/Master/count_hard.json");
        w.Run(hardCount.LoadMasterAsync());
        Assert.True(hardCount.Setup(Group, 1));
        m.List.Setup(hardCount);
        Assert.Equal([1L, 2L, 3L], m.List.CurrentDatas!.Select(e => e.AnomalyId).Order());

        // Difficulties are cumulative, so hard includes the normal ids. Id 4 has two rows but
        // counts once, giving totals of 3 and 4.
        Assert.Equal([1L, 3L, 4L], m.List.GetUniqueAnomalyIdsByDifficulty()[0].Order());
        Assert.Equal([1L, 2L, 3L, 4L], m.List.GetUniqueAnomalyIdsByDifficulty()[1].Order());
        Assert.Equal(new Dictionary<long, int> { [0] = 3, [1] = 4 }, m.List.GetTotalCountByDifficulty());
    }

    [Fact]
    public void The_order_within_a_group_is_random()
    {
        using var w = new GameDataWorld(realAssets: false, seed: 3);
        var m = Load(w, Table.Count(Group, 0, (2, 2)),
            Table.Anomaly(1, AnomalyType.Disappearance), Table.Anomaly(2, AnomalyType.Extra), Table.Anomaly(3, AnomalyType.Replacement));
        var firsts = new HashSet<long>();
        var pairs = new HashSet<string>();
        for (int shift = 0; shift < 300; shift++)
        {
            var s = Select(m, 0);
            firsts.Add(s[0].AnomalyId);
            pairs.Add(string.Join(",", s.Select(e => e.AnomalyId)));
        }
        // Taking two of three ids in order allows 3 * 2 = 6 pairs, and all of them must turn up
        // within 300 shifts.
        Assert.Equal(3, firsts.Count);
        Assert.Equal(6, pairs.Count);
    }

    [Fact]
    public void Matching_distribution_rows_are_chosen_about_equally_and_a_missing_row_is_logged()
    {
        using var w = new GameDataWorld(realAssets: false, seed: 11);
        w.Write("Assets/Master/dist.json", Table.Of(
            new { Id = 1, AnomalyCount = 2, Difficultylevel = 0 },
            new { Id = 2, AnomalyCount = 2, Difficultylevel = 1 },
            new { Id = 3, AnomalyCount = 2, Difficultylevel = 0 }));
        var dist = new AnomalyDistributionMaster("Assets/Master/dist.json");
        using var log = new LogLines();
        // A query before loading returns null and logs an error instead of throwing.
        Assert.Null(dist.GetAnomalyDistribution(2, 0));
        Assert.True(log.Has("Master Not Loaded.", LogLevel.Error));
        w.Run(dist.LoadMasterAsync());

        int first = 0;
        // Rows 1 and 3 match, so row 1 should win about 1000 of 2000 draws. If row 2 were let in
        // despite its difficulty, the share would fall to about 667.
        for (int i = 0; i < 2000; i++) first += dist.GetAnomalyDistribution(2, 0)!.Id == 1 ? 1 : 0;
        Assert.InRange(first, 900, 1100);

        Assert.Null(dist.GetAnomalyDistribution(5, 0));
        Assert.True(log.Has("No data. [anomalyCount=5, difficultylevel=0]", LogLevel.Error));
    }
}
