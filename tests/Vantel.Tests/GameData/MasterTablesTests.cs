/*
 * Tests the master tables, the manager that loads them and the scene record that carries a chosen
 * stage. Query tests write a small table into an empty world, while manager and salary tests load
 * a scratch copy of the repository's tables. Loading is asynchronous, so a test runs the load task
 * on the world's host before it queries a table. The last tests need no world, as InGameSceneData
 * is filled directly.
 */
using Xunit;

namespace Vantel.Tests.GameData;

public sealed class MasterTablesTests
{
    static StageListMaster LoadStageList(GameDataWorld w, params object[] rows)
    {
        w.Write("Assets/Master/stage_list.json", Table.Of(rows));
        var m = new StageListMaster("Assets/Master/stage_list.json");
        w.Run(m.LoadMasterAsync());
        return m;
    }

    /// <summary>
    /// A null power leaves the property out of the row altogether, which lets a test see what a
    /// missing field reads as.
    /// </summary>
    static object Stage(long id, long group, long difficulty, long? power = 3) => power is null
        ? new { Id = id, StageId = group * 10 + difficulty, GroupId = group, Difficultylevel = difficulty }
        : new { Id = id, StageId = group * 10 + difficulty, GroupId = group, Difficultylevel = difficulty, Power = power.Value };

    [Fact]
    public void Stage_list_queries_follow_file_order_and_their_orderings()
    {
        using var w = new GameDataWorld(realAssets: false);
        // In both groups difficulty 1 stands before 0, so results in file order differ from sorted
        // ones.
        var m = LoadStageList(w, Stage(1, 100001, 1), Stage(2, 100001, 0), Stage(3, 100002, 1), Stage(4, 100002, 0, power: null));

        // The first row of each group stands for it: ids 1 and 3.
        Assert.Equal([1L, 3L], m.GetUniqueGroupEntries()!.Select(e => e.Id));
        var grouped = m.GetStageIdsGroupedByDifficulty()!;
        // Keys follow their first appearance in the file, hence 1 before 0.
        Assert.Equal([1, 0], grouped.Keys);
        Assert.Equal([1000010L, 1000020L], grouped[0]);
        Assert.Equal([1000011L, 1000021L], grouped[1]);
        // After 1000010 the file goes on with 1000021, skipped because its difficulty is not in
        // the list, and then 1000020.
        Assert.Equal(1000020, m.GetNextStage(1000010, [0])!.StageId);
        // Both the last matching stage and an unknown stage id have no successor.
        Assert.Null(m.GetNextStage(1000020, [0]));
        Assert.Null(m.GetNextStage(999, [0]));
        // Sorted by difficulty, although the file holds 1 first.
        Assert.Equal([0L, 1L], m.GetStageVariants(100002)!.Select(e => e.Difficultylevel));
        // The first row of the file is 1000011, so being first here does not mean file order.
        Assert.Equal(1000010, m.GetFirstStage(null)!.StageId);
        // This row was written without Power, which reads as 0.
        Assert.Equal(0, m.GetStageByStageId(100002, 0)!.Power);
        Assert.Equal("Assets/Texture/Home/StageInfo/100002_floor.png", m.GetFloorImageAddress(m.GetStageById(3)!));
        Assert.Equal("Assets/Texture/Home/StageInfo/100001.png", m.GetImageAddressByStageId(1000011));
        Assert.True(m.IsEnableByGroupId(100002));
        Assert.False(m.IsEnableByStageId(1000030));
    }

    [Fact]
    public void Queries_answer_nothing_before_the_table_is_loaded()
    {
        // None of these tables is loaded, so no world is needed and no file has to exist at the
        // addresses.
        var m = new StageListMaster("Assets/Master/stage_list.json");
        Assert.Null(m.GetStageAll());
        Assert.Null(m.GetStageByStageId(1000010));
        Assert.Null(m.GetUniqueGroupEntries());
        Assert.Null(m.GetStageIdsGroupedByDifficulty());
        Assert.False(m.IsEnableByGroupId(100001));
        // Unloaded tables differ in their answer: these two queries give empty collections, the
        // others null or false.
        var list = new StageAnomalyListMaster("x");
        Assert.Empty(list.GetUnusedAnomalyEntries());
        Assert.Empty(list.GetUniqueAnomalyIdsByDifficulty());
        Assert.Null(list.GetEntriesByCounts(new StageAnomalyCountMaster("y")));
        Assert.False(new StageAnomalyCountMaster("y").Setup(100001, 0));
        Assert.Null(new StageSalaryListMaster(StageSalaryListMaster.DefaultAddress).GetSalaryByStageId(1000010));
    }

    [Fact]
    public void The_master_manager_loads_the_stage_list_and_one_anomaly_list_per_group_once()
    {
        using var w = new GameDataWorld();
        var mm = MasterManager.Instance;

        // Both calls start before either is run to its end, so the second meets a load already
        // under way.
        var first = mm.LoadMasters();
        var second = mm.LoadMasters();
        w.Run(Task.WhenAll(first, second));

        Assert.True(mm.IsLoaded);
        Assert.False(mm.IsLoading);
        Assert.Equal([100001L, 100002L, 100003L, 100004L], mm.StageAnomalyListMasterList!.Keys.Order());
        Assert.Equal("Assets/Master/stage_anomaly_list_100003.json", mm.StageAnomalyListMasterList[100003].Address);
        var stageList = mm.StageListMaster;
        w.Run(mm.LoadMasters());
        Assert.Same(stageList, mm.StageListMaster);
        // One stage list and four anomaly lists make 5 addresses, even after three calls.
        Assert.Equal(5, TarvoFramework.AddressableManager.Instance.CachedAddresses.Count);
    }

    [Fact]
    public void A_failed_load_clears_the_loading_mark_so_a_later_call_loads_again()
    {
        using var w = new GameDataWorld();
        // Only the scratch copy loses the file; the repository's own stays.
        w.Delete("Assets/Master/stage_anomaly_list_100002.json");
        var mm = MasterManager.Instance;

        var e = Assert.Throws<TarvoFramework.MasterLoadException>(() => w.Run(mm.LoadMasters()));
        Assert.Contains("stage_anomaly_list_100002.json", e.Message, StringComparison.Ordinal);
        Assert.False(mm.IsLoading);
        Assert.False(mm.IsLoaded);

        // A table without rows is enough for the load to succeed, and its group still counts among
        // the 4 lists.
        w.Write("Assets/Master/stage_anomaly_list_100002.json", Table.Of());
        w.Run(mm.LoadMasters());
        Assert.True(mm.IsLoaded);
        Assert.Equal(4, mm.StageAnomalyListMasterList!.Count);
    }

    [Fact]
    public void The_salary_master_finds_a_row_by_stage_id()
    {
        using var w = new GameDataWorld();
        var m = new StageSalaryListMaster(StageSalaryListMaster.DefaultAddress);
        w.Run(m.LoadMasterAsync());
        var hard = m.GetSalaryByStageId(1000041)!;
        Assert.Equal(100004, hard.GroupId);
        Assert.True(hard.AllowanceJa > 0);
        // The table has no difficulty 2 for this group, so the lookup gives null instead of
        // throwing.
        Assert.Null(m.GetSalaryByStageId(1000042));
    }

    /// <summary>
    /// The last case tells joining digits from arithmetic: 100002 and 12 give 10000212, whereas
    /// group * 10 + difficulty would give 1000032.
    /// </summary>
    [Theory]
    [InlineData(100004, 1, "1000041")]
    [InlineData(100001, 0, "1000010")]
    [InlineData(100002, 12, "10000212")]
    public void The_stage_id_is_the_group_digits_followed_by_the_difficulty_digits(long group, long difficulty, string expected)
    {
        var d = new InGameSceneData();
        // Without a stage entry the ids are still set and the power count stays 0.
        d.SetData(group, difficulty, null);
        Assert.Equal(expected, d.StageIdStr);
        Assert.Equal(long.Parse(expected), d.StageId);
        Assert.Equal(0, d.powerCount);
    }

    [Fact]
    public void A_restart_record_equals_the_record_it_copies()
    {
        var entry = new StageListEntry { Power = 2, AmbienceSoundStartAt = 5000, AmbienceSoundEndAt = 9000 };
        var played = new InGameSceneData();
        played.SetData(100003, 1, entry);
        var restart = new InGameSceneData();
        // This overload takes a whole record, so the power and ambience times must come across
        // without the stage entry.
        restart.SetData(played);
        Assert.Equal((100003L, 1L, 2L, 5000L, 9000L),
            (restart.groupId, restart.difficultylevel, restart.powerCount, restart.ambienceSoundStartAt, restart.ambienceSoundEndAt));
    }
}
