/*
 * Runs the whole shift load: MasterManager loads the shared tables, an InGameSceneData names the
 * stage and difficulty, and InGameMasterManager loads the shift's masters, draws the counts and
 * selects the anomalies. AnomalyDistributionController then builds its schedule from that state.
 * Both managers are reached through shared instances, so a later load replaces what an earlier one
 * left on them. Further tests cover failed loads, which must clear the loading flag so that
 * another try can succeed, as well as localized view names and the grouping of ambience rows.
 */
using System.Numerics;
using Engine;
using TarvoFramework;
using Xunit;

namespace Vantel.Tests.GameData;

/// <summary>One shift's masters loaded in order from the real tables, with fixture anomaly lists and views.</summary>
public sealed class ShiftMastersTests
{
    static readonly long[] Groups = [100001, 100002, 100003, 100004];
    const int Views = 6;

    /// <summary>Five candidates of every type, a few hard-only and a few repeated ids, spread over the views.</summary>
    static void WriteFixtureAnomalies(GameDataWorld w)
    {
        foreach (var g in Groups)
        {
            var rows = new List<object>();
            long id = 1;
            foreach (AnomalyType type in Enum.GetValues<AnomalyType>())
                for (int k = 0; k < 5; k++, id++)
                {
                    // The fifth candidate of a type is hard-only, leaving four on normal. For
                    // group 100001 and id 7, k is 1, which gives anomaly id 10000107, weight 1 and
                    // location 7 % 6 = 1.
                    rows.Add(Table.Anomaly(g * 100 + id, type, difficulty: k == 4 ? 1 : 0, weight: k % 3, location: id % Views, rowId: id));
                    // Repeats the first id of a type as an Other row in the next view, so the
                    // selection has to cope with one id in two rows.
                    if (k == 0) rows.Add(Table.Anomaly(g * 100 + id, AnomalyType.Other, location: (id + 1) % Views, rowId: 1000 + id));
                }
            w.Write($"Assets/Master/stage_anomaly_list_{g}.json", Table.Of(rows.ToArray()));
            w.WriteCameraLocations(g, Views);
        }
    }

    /// <summary>
    /// Keeps the required order: the shared masters come first because the record needs the stage
    /// row from StageListMaster, and the record must be set before the shift's own load. It returns
    /// the shared manager, so references from an earlier call see the new shift's masters.
    /// </summary>
    static InGameMasterManager StartShift(GameDataWorld w, long group, long difficulty)
    {
        w.Run(MasterManager.Instance.LoadMasters());
        var record = new InGameSceneData();
        record.SetData(group, difficulty, MasterManager.Instance.StageListMaster!.GetStageByStageId(group, difficulty));
        var im = InGameMasterManager.Instance;
        im.Setup(record);
        w.Run(im.LoadMasters());
        return im;
    }

    [Fact]
    public void Every_property_and_difficulty_over_many_shifts_gets_counts_in_range_and_a_time_inside_the_shift_for_each_anomaly()
    {
        using var w = new GameDataWorld();
        WriteFixtureAnomalies(w);
        foreach (var g in Groups)
            foreach (var d in new long[] { 0, 1 })
                for (int shift = 0; shift < 60; shift++)
                {
                    var im = StartShift(w, g, d);
                    var count = im.StageAnomalyCountMaster!;
                    var selected = im.StageAnomalyListMaster!.CurrentDatas!;
                    var row = count.CurrentData!;
                    int total = 0;
                    foreach (var group in AnomalyDefine.GroupOrder)
                    {
                        var (min, max) = row.Range(group);
                        Assert.InRange(count.GetCount(group), min, max);
                        // Counts the selected rows by type, so a group that came up short would
                        // fail here. The fixture therefore has to offer enough candidates for the
                        // largest count in the real table.
                        Assert.Equal(count.GetCount(group), selected.Count(e => AnomalyUtility.IsTypeInGroup((AnomalyType)e.AnomalyType, group)));
                        total += count.GetCount(group);
                    }
                    Assert.Equal(total, selected.Count);
                    // The repeated ids in the fixture must not lead to the same anomaly being
                    // scheduled twice.
                    Assert.Equal(selected.Count, selected.Select(e => e.AnomalyId).Distinct().Count());
                    Assert.All(selected, e => Assert.True(e.Difficultylevel <= d));

                    var dist = im.AnomalyDistributionMaster!.CurrentData;
                    Assert.NotNull(dist);
                    var schedule = new AnomalyDistributionController();
                    // Setup without an argument works from the shift that was just loaded, so it
                    // has to follow StartShift.
                    schedule.Setup();
                    Assert.NotNull(schedule.DistributionTime);
                    foreach (var e in selected)
                    {
                        Assert.True(schedule.TryGetTime(e.AnomalyId, out var at));
                        // Times are in milliseconds and must respect both buffers of the chosen
                        // row: not before StartBuffer, nor later than the shift length less
                        // EndBuffer.
                        Assert.InRange(at, dist.StartBuffer, RealDataTests.ShiftRealMilliseconds - dist.EndBuffer);
                    }
                }
    }

    [Fact]
    public void Every_stage_of_the_real_tables_prepares_a_shift_with_a_schedule()
    {
        using var w = new GameDataWorld();
        // Writes view files only for stages that lack one, so existing files are tested as they
        // are.
        foreach (var g in Groups)
            if (!File.Exists(Path.Combine(w.Root, CameraLocationMaster.GetAddress("Stage" + g)))) w.WriteCameraLocations(g, Views);
        foreach (var g in Groups)
            foreach (var d in new long[] { 0, 1 })
            {
                var im = StartShift(w, g, d);
                Assert.True(im.IsLoaded);
                Assert.NotEmpty(im.CameraLocationMaster!.CameraLocationList);
                Assert.Contains(-1L, im.StageAmbienceSoundListMaster!.SeList!.Keys);
                var schedule = new AnomalyDistributionController();
                schedule.Setup();
                // One time per selected anomaly; when the numbers differ, the controller leaves
                // DistributionTime null.
                Assert.Equal(im.StageAnomalyListMaster!.CurrentDatas!.Count, schedule.DistributionTime!.Count);
            }
    }

    [Fact]
    public void The_shift_names_the_stage_and_loads_its_views_and_ambience()
    {
        using var w = new GameDataWorld();
        WriteFixtureAnomalies(w);
        var im = StartShift(w, 100002, 1);

        // The full name appends the difficulty to the group name, so 100002 at difficulty 1
        // becomes Stage1000021.
        Assert.Equal(("Stage100002", "Stage100002", "Stage1000021"), (im.StageName, im.StageGroupFullName, im.StageFullName));
        Assert.True(im.IsLoaded);
        Assert.False(im.IsLoading);
        var views = im.CameraLocationMaster!.CameraLocationList;
        Assert.Equal(Views, views.Count);
        Assert.Equal(new Vector3(2, 1, -10), views[2].position);
        var expected = Quaternion.CreateFromYawPitchRoll(60 * MathF.PI / 180, 10 * MathF.PI / 180, 0);
        // The file's angles are degrees, with 60 as yaw and 10 as pitch. A dot product near 1
        // allows for rounding, but it also demands the same sign, as a negated quaternion would
        // give -1.
        Assert.True(Quaternion.Dot(expected, views[2].rotation) > 0.99999f);
        Assert.Equal("<81003>", im.GetLocationName(2, true));
        // The anomaly list master is shared with MasterManager rather than created for the shift.
        Assert.Same(MasterManager.Instance.GetStageAnomalyListMaster(100002), im.StageAnomalyListMaster);
        Assert.Equal([-1L], im.StageAmbienceSoundListMaster!.SeList!.Keys);

        using var log = new LogLines();
        Assert.Null(im.GetLocationName(-1, true));
        // Valid indexes run from 0 to 5, so 6 is the first one past the end; it returns null with
        // a warning instead of throwing.
        Assert.Null(im.GetLocationName(Views, false));
        Assert.True(log.Has("Invalid location index: 6", LogLevel.Warning));
    }

    [Fact]
    public void Location_names_follow_the_language_the_options_apply()
    {
        using var w = new GameDataWorld();
        WriteFixtureAnomalies(w);
        // Replaces the stage's views with a single one whose raw name is a text tag, so a
        // translated name can be told apart from the stored one.
        w.Write("Assets/Settings/CameraLocation/Stage100002.asset.json",
            "{\"type\": \"Vantel.SO_CameraLocation\", \"fields\": {\"cameraLocations\": [{\"rawLocationName\": \"<30004>\", \"position\": [0, 0, 0], \"eulerAngles\": [0, 0, 0]}]}}");
        // The language must be set up before a name is looked up.
        w.Run(LocalizationManager.Instance.SetupAsync(LanguageType.Ja));
        var options = OptionManager.Instance;
        options.Audio = null;
        w.Run(options.Setup());
        var im = StartShift(w, 100002, 0);
        Assert.Equal("山の神社", im.GetLocationName(0, false));

        options.SetContent("GraphicOption", new GraphicPage(5, (int)LanguageType.En, false));
        options.Apply();
        // No shift was loaded since the language changed, so the name is translated when asked
        // for, not when the views are loaded. Passing true still returns the tag.
        Assert.Equal("The Mountain Shrine", im.GetLocationName(0, false));
        Assert.Equal("<30004>", im.GetLocationName(0, true));
    }

    /// <summary>
    /// Carries the page's settings to SetContent; the language is an int here, hence the cast at
    /// the call.
    /// </summary>
    sealed record GraphicPage(int BrightnessLevel, int LanguageType, bool IsSwipeInverted) : IGraphicOptionContent;

    [Fact]
    public void The_next_shift_reads_its_tables_again_and_draws_anew()
    {
        using var w = new GameDataWorld();
        WriteFixtureAnomalies(w);
        var im = StartShift(w, 100003, 1);
        // Kept before the next shifts start, because the shared manager's properties are replaced
        // by each load.
        var firstCount = im.StageAnomalyCountMaster;
        var firstSelection = im.StageAnomalyListMaster!.CurrentDatas;
        var selections = new HashSet<string> { string.Join(",", firstSelection!.Select(e => e.AnomalyId)) };
        for (int i = 0; i < 5; i++)
        {
            StartShift(w, 100003, 1);
            selections.Add(string.Join(",", im.StageAnomalyListMaster!.CurrentDatas!.Select(e => e.AnomalyId)));
        }
        Assert.NotSame(firstCount, im.StageAnomalyCountMaster);
        // The list master itself is shared between shifts, yet its selection must be a new list,
        // so a holder of the old one does not see it change.
        Assert.NotSame(firstSelection, im.StageAnomalyListMaster!.CurrentDatas);
        // Six selections were made; two differing ones are enough to show that the draw is not
        // repeated.
        Assert.True(selections.Count > 1);
    }

    [Fact]
    public void A_missing_view_file_fails_the_load_without_leaving_it_marked_as_loading()
    {
        using var w = new GameDataWorld();
        WriteFixtureAnomalies(w);
        // Removes the view file that the fixture has just written for this stage.
        w.Delete("Assets/Settings/CameraLocation/Stage100004.asset.json");
        w.Run(MasterManager.Instance.LoadMasters());
        var record = new InGameSceneData();
        // The stage row may be null here: the load at the end of this test succeeds without it.
        record.SetData(100004, 0, null);
        var im = InGameMasterManager.Instance;
        im.Setup(record);

        var e = Assert.Throws<InvalidOperationException>(() => w.Run(im.LoadMasters()));
        Assert.Contains("Assets/Settings/CameraLocation/Stage100004.asset.json", e.Message, StringComparison.Ordinal);
        // Were the loading flag left set, a later call could take the failed load for one still
        // running.
        Assert.False(im.IsLoading);
        Assert.False(im.IsLoaded);

        w.WriteCameraLocations(100004, 3);
        // Tries again on the same manager without another Setup, so the record survives the
        // failure.
        w.Run(im.LoadMasters());
        Assert.True(im.IsLoaded);
        Assert.Equal(3, im.CameraLocationMaster!.CameraLocationList.Count);
    }

    /// <summary>
    /// Covers three kinds of damage: JSON cut off midway, a bare null document, and Datas given as
    /// an object instead of an array.
    /// </summary>
    [Theory]
    [InlineData("Assets/Master/stage_anomaly_count.json", "{\"Datas\": [{\"Id\": 1,")]
    [InlineData("Assets/Master/stage_ambience_sound_list.json", "null")]
    [InlineData("Assets/Master/anomaly_distribution.json", "{\"Datas\": {}}")]
    public void A_damaged_shift_table_fails_every_try_without_hanging_and_a_mended_file_loads(string address, string damaged)
    {
        using var w = new GameDataWorld();
        WriteFixtureAnomalies(w);
        // Keeps the real content so that it can be put back after the failed tries.
        var good = File.ReadAllText(Path.Combine(w.Root, address));
        w.Write(address, damaged);
        // Succeeds despite the damage, because these tables are read by the shift's load and not
        // by this one.
        w.Run(MasterManager.Instance.LoadMasters());
        var record = new InGameSceneData();
        record.SetData(100001, 0, MasterManager.Instance.StageListMaster!.GetStageByStageId(100001, 0));
        var im = InGameMasterManager.Instance;
        im.Setup(record);

        var e = Assert.Throws<MasterLoadException>(() => w.Run(im.LoadMasters()));
        Assert.Equal(address, e.Address);
        Assert.False(im.IsLoading);
        // The next try loads again rather than waiting on the failed one.
        Assert.Throws<MasterLoadException>(() => w.Run(im.LoadMasters()));

        w.Write(address, good);
        // Drops what the manager holds for this address, so the next load reads the mended file
        // rather than the damaged content.
        AddressableManager.Instance.Dispose(address);
        w.Run(im.LoadMasters());
        Assert.True(im.IsLoaded);
        Assert.NotNull(im.AnomalyDistributionMaster!.CurrentData);
    }

    [Fact]
    public void A_stage_without_a_count_row_fails_the_shift_load()
    {
        using var w = new GameDataWorld();
        WriteFixtureAnomalies(w);
        // Leaves a count row for difficulty 0 only, while the shift asks for difficulty 1, so no
        // counts can be drawn and the load has to fail.
        w.Write("Assets/Master/stage_anomaly_count.json", Table.Of(Table.Count(100001, 0, (1, 1))));
        w.Run(MasterManager.Instance.LoadMasters());
        var record = new InGameSceneData();
        record.SetData(100001, 1, null);
        InGameMasterManager.Instance.Setup(record);
        Assert.Throws<InvalidOperationException>(() => w.Run(InGameMasterManager.Instance.LoadMasters()));
        Assert.False(InGameMasterManager.Instance.IsLoading);
    }

    [Fact]
    public void Ambience_rows_are_grouped_by_location_in_ascending_order()
    {
        using var w = new GameDataWorld(realAssets: false);
        w.Write("Assets/Master/amb.json", Table.Of(
            new { Id = 1, GroupId = 100001, LocationId = 2, SoundKey = "a" },
            new { Id = 2, GroupId = 100002, LocationId = 0, SoundKey = "other group" },
            new { Id = 3, GroupId = 100001, LocationId = -1, SoundKey = "b" },
            new { Id = 4, GroupId = 100001, LocationId = 0, SoundKey = "c" },
            new { Id = 5, GroupId = 100001, LocationId = 2, SoundKey = "d" }));
        var m = new StageAmbienceSoundListMaster("Assets/Master/amb.json");
        // Setup before loading reports false rather than throwing.
        Assert.False(m.Setup(100001));
        w.Run(m.LoadMasterAsync());

        Assert.True(m.Setup(100001));
        // Location 2 has two rows but one key, and the keys ascend although the table lists 2
        // first.
        Assert.Equal([-1L, 0L, 2L], m.SeList!.Keys);
        Assert.Equal([-1L, 0L, 2L, 2L], m.CurrentDatas!.Select(e => e.LocationId));
        // Rows sharing a location keep their table order, "a" before "d".
        Assert.Equal(["a", "d"], m.GetSeByLocationId(2)!.Select(e => e.SoundKey));
        // An unknown group returns false and leaves the four rows of the previous group in place,
        // so callers must check the result before reading CurrentDatas.
        Assert.False(m.Setup(100009));
        Assert.Equal(4, m.CurrentDatas!.Count);
    }
}
