/*
 * These tests report finished shifts to AchievementManager and then read which title keys have
 * become true in SaveFile. The constructor writes a small anomaly list for each of the four groups
 * into a GameDataWorld and loads the masters from it, and xUnit repeats that for each test because
 * it creates a new instance every time. Shift builds the scene data for a report, AllIds supplies
 * the anomaly ids that complete a difficulty, and Granted collects the outcome. Titles build up
 * through a test, so the order of the reports matters.
 */
using TarvoFramework;
using Vantel.Tests.GameData;
using Xunit;

namespace Vantel.Tests.Shift;

/// <summary>The title rules over small anomaly lists (three normal and two hard anomalies a group), read back from the save file's bools.</summary>
public sealed class AchievementTests : IDisposable
{
    readonly GameDataWorld _world = new();

    public AchievementTests()
    {
        foreach (var g in new long[] { 100001, 100002, 100003, 100004 })
        {
            // Ids are built from the group's last digit so that groups do not share any: group
            // 100003 gets 301 to 305. Rows 0 to 2 are difficulty level 0 and rows 3 and 4 level 1.
            var rows = Enumerable.Range(0, 5).Select(i =>
                $"{{\"Id\": {i + 1}, \"AnomalyId\": {g % 10 * 100 + i + 1}, \"AnomalyType\": 1, \"AnomalyDisplayType\": 0, " +
                $"\"Difficultylevel\": {(i < 3 ? 0 : 1)}, \"Weight\": 1, \"SeKey\": \"\", \"LocationId\": 0}}");
            _world.Write($"Assets/Master/stage_anomaly_list_{g}.json", "{\"Datas\": [" + string.Join(",", rows) + "]}");
        }
        // Has to follow the loop, since the masters are read from the files it writes.
        _world.Run(MasterManager.Instance.LoadMasters());
    }

    public void Dispose() => _world.Dispose();

    static InGameSceneData Shift(long group, long difficulty)
    {
        var d = new InGameSceneData();
        d.SetData(group, difficulty, 3, 0, 0);
        return d;
    }

    /// <summary>
    /// Keys come back in the order of AllKeys, not in the order they were granted, and a key never
    /// saved counts as not granted. Tests comparing whole arrays rely on that order.
    /// </summary>
    static string[] Granted() => AchievementManager.AllKeys.Where(k => SaveFile.Instance.GetBool(k, false)).ToArray();

    static int[] AllIds(long group, long difficulty) =>
        MasterManager.Instance.GetStageAnomalyListMaster(group)!.GetUniqueAnomalyIdsByDifficulty()[difficulty].Select(i => (int)i).ToArray();

    [Fact]
    public void Clear_titles_climb_from_stage_to_difficulty_to_the_top_one_in_the_call_that_completes_them()
    {
        // The empty list means no anomaly was reported, so only the title for clearing the stage
        // may appear.
        AchievementManager.ReportAchievementStageClearAndAllAnomaliesReported(Shift(100003, 0), []);
        Assert.Equal(["assistant_lodging_ops"], Granted());

        foreach (var g in new long[] { 100001, 100002 }) AchievementManager.ReportAchievementStageClear(Shift(g, 0));
        Assert.DoesNotContain("senior_vantelry_officer", Granted());
        // The fourth group completes the set, and the title for the whole difficulty must be there
        // straight after this call.
        AchievementManager.ReportAchievementStageClear(Shift(100004, 0));
        Assert.Contains("senior_vantelry_officer", Granted());
        Assert.DoesNotContain("director_tohoku_branch", Granted());

        foreach (var g in new long[] { 100001, 100002, 100003 }) AchievementManager.ReportAchievementStageClear(Shift(g, 1));
        Assert.DoesNotContain("letter_of_appreciation_hq", Granted());
        AchievementManager.ReportAchievementStageClear(Shift(100004, 1));
        Assert.Contains("chief_vantelry_ops", Granted());
        Assert.Contains("letter_of_appreciation_hq", Granted());
        // The exact count also catches a title granted by mistake that the checks by name would
        // miss.
        Assert.Equal(11, Granted().Length);
    }

    [Fact]
    public void A_hard_complete_title_needs_every_anomaly_of_both_levels()
    {
        var normal = AllIds(100001, 0);
        var hard = AllIds(100001, 1);
        Assert.True(hard.Length > normal.Length);
        // Leaves the ids found only in the hard set, to show that these alone do not complete it.
        var hardOnly = hard.Except(normal).ToArray();

        AchievementManager.ReportAchievementAllAnomaliesReported(Shift(100001, 1), hardOnly);
        Assert.DoesNotContain("a_residence_special_complete", Granted());
        // Drops the last id, so a single unreported anomaly is enough to withhold the title.
        AchievementManager.ReportAchievementAllAnomaliesReported(Shift(100001, 0), normal[..^1]);
        Assert.DoesNotContain("a_residence_normal_complete", Granted());

        AchievementManager.ReportAchievementAllAnomaliesReported(Shift(100001, 1), hard);
        // Comparing the whole list shows that completing the hard set does not grant the normal
        // title along with it, nor any title for clearing.
        Assert.Equal(["a_residence_special_complete"], Granted());
    }

    [Fact]
    public void Complete_titles_of_all_groups_and_both_difficulties_reach_the_top_title()
    {
        foreach (var g in new long[] { 100001, 100002, 100003, 100004 })
            foreach (var d in new long[] { 0, 1 })
                AchievementManager.ReportAchievementStageClearAndAllAnomaliesReported(Shift(g, d), AllIds(g, d));
        Assert.Equal(AchievementManager.AllKeys.ToArray(), Granted());

        // A difficulty outside the table grants no complete title, yet its clear rule still runs.
        SaveFile.Instance.SetBool("a_residence_special_complete", false);
        // Both titles were granted above, so they are cleared first; otherwise the checks below
        // could not tell a new grant from the old one.
        SaveFile.Instance.SetBool("director_tohoku_branch", false);
        AchievementManager.ReportAchievementStageClearAndAllAnomaliesReported(Shift(100001, 2), AllIds(100001, 1));
        Assert.True(SaveFile.Instance.GetBool("director_tohoku_branch", false));
        Assert.False(SaveFile.Instance.GetBool("a_residence_special_complete", false));
    }
}
