/*
 * Checks how the anomaly registry accepts, refuses, completes and stores reports. Some tests use
 * real controllers with colliders, where a press must hit an object; the others add bare records
 * from Whole straight to the registry, where type and location decide. A report takes two calls:
 * ReportStart picks the anomaly and leaves the report pending, and ReportEnd(true) moves it from
 * the current list to the reported one. The stored-id tests call Setup with a stage first and
 * SaveReportedAnomalyId last, and read the result back through SaveFile.
 */
using System.Numerics;
using Engine;
using TarvoFramework;
using Xunit;
using static Vantel.Tests.Anomaly.KindFixture;

namespace Vantel.Tests.Anomaly;

/// <summary>The registry's judging of reports and its stored ids per stage.</summary>
[Collection("Anomaly")]
public sealed class ReportJudgeTests : IDisposable
{
    readonly ShiftRig _rig = new();

    public ReportJudgeTests()
    {
        // Location 0 is shown so that anomalies made at location 1 are out of sight and can occur
        // without a camera change.
        _rig.Locations(3, shown: 0);
        _rig.StartClock();
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>Two anomalies that have occurred at location 1: an all-modes one and a normal-only one beside it.</summary>
    (AnomalyExtraController Both, AnomalyExtraController NormalOnly) TwoAtLocationOne()
    {
        var both = Make<AnomalyExtraController>(_rig, id: 1);
        var normal = Make<AnomalyExtraController>(_rig, id: 2, display: AnomalyDisplayType.Normal,
            configure: (k, _) =>
            {
                // Moves the second pair to x 2720, so its boxes (2620 to 2820) stay clear of the
                // first pair's (2120 to 2320) even with the press radius of 20.
                k._anomalyObject!.Transform.Position += new Vector3(500, 0, 0);
                k._anomalyNightObject!.Transform.Position += new Vector3(500, 0, 0);
            });
        _rig.FramesUntil(1500, both, normal);
        Assert.Equal(2, _rig.Registry.AnomalyCount);
        return (both, normal);
    }

    public enum Press { OnBoth, OnNormalOnly, Nowhere }

    public static TheoryData<Press, int, bool, int> Cases => new()
    {
        // where, shown location, infrared, reported id (0: refused)
        { Press.OnBoth, 1, false, 1 },
        { Press.OnBoth, 1, true, 1 },          // the night object carries the day object's id
        { Press.OnNormalOnly, 1, false, 2 },
        { Press.OnNormalOnly, 1, true, 0 },    // not visible in infrared
        { Press.OnBoth, 2, false, 0 },         // right object, wrong room
        { Press.Nowhere, 1, false, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_press_is_judged_by_object_location_and_view_mode(Press press, int shown, bool infrared, int reported)
    {
        // Both anomalies must have occurred before the location is set, since one whose location
        // is being watched waits.
        TwoAtLocationOne();
        _rig.View.SetLocation(shown);
        if (infrared) _rig.ToggleInfrared();
        var at = press switch
        {
            Press.OnBoth => Spot(1),
            Press.OnNormalOnly => Spot(1) + new Vector2(500, 0),
            _ => Spot(1) + new Vector2(-900, -400),
        };
        bool ok = _rig.Registry.ReportStart(at, 20f, shown, AnomalyMask);
        Assert.Equal(reported != 0, ok);
        _rig.Registry.ReportEnd(ok);
        // A refused press must leave the reported list empty, even though ReportEnd is still
        // called, with false.
        Assert.Equal(reported == 0 ? [] : new[] { reported }, _rig.Registry.ReportedAnomalyDataList.Select(d => d.anomalyId));
    }

    /// <summary>
    /// A record with no controller or collider behind it. It is marked Infrared, yet the tests
    /// report such records in normal mode, so a whole-view report does not depend on the display
    /// type.
    /// </summary>
    static AnomalyData Whole(AnomalyType type, int id, int location) => new()
    {
        type = type,
        anomalyId = id,
        locationData = new AnomalyLocationData { index = location },
        anomalyStageData = new AnomalyStageData { anomalyId = id, anomalyDisplayType = AnomalyDisplayType.Infrared },
    };

    [Fact]
    public void A_whole_view_anomaly_is_reported_anywhere_on_its_camera_the_oldest_first()
    {
        _rig.Registry.Add(Whole(AnomalyType.Lights, 5, 2));     // lights are not whole-view
        _rig.Registry.Add(Whole(AnomalyType.Orb, 6, 2));
        _rig.Registry.Add(Whole(AnomalyType.Weather, 7, 2));
        _rig.Registry.Add(Whole(AnomalyType.Orb, 8, 0));

        // The point is far from everything and the radius is 1, so only location 2 can match. Orb
        // 6 is taken before Weather 7 because it was added first.
        Assert.True(_rig.Registry.ReportStart(new Vector2(-5000, 5000), 1f, 2, AnomalyMask));
        // A second press while the first is pending is refused.
        Assert.False(_rig.Registry.ReportStart(new Vector2(0, 0), 1f, 2, AnomalyMask));
        Assert.True(_rig.Registry.IsReport);
        _rig.Registry.ReportEnd(true);
        Assert.True(_rig.Registry.ReportStart(Vector2.Zero, 1f, 2, AnomalyMask));
        _rig.Registry.ReportEnd(true);
        // What remains is Lights 5, which is not whole-view, and Orb 8, which is at location 0, so
        // nothing matches at location 2.
        Assert.False(_rig.Registry.ReportStart(Vector2.Zero, 1f, 2, AnomalyMask));
        Assert.Equal([6, 7], _rig.Registry.ReportedAnomalyDataList.Select(d => d.anomalyId));
        Assert.Equal([5, 8], _rig.Registry.AnomalyDataList.Select(d => d.anomalyId));
    }

    [Fact]
    public void The_typed_report_takes_whole_view_types_only_and_closed_reception_refuses_everything()
    {
        _rig.Registry.Add(Whole(AnomalyType.Lights, 5, 1));
        _rig.Registry.Add(Whole(AnomalyType.StrangeNoise, 6, 1));
        // The first call fails on the type although Lights 5 is at that location; the second fails
        // on the location although the type is allowed.
        Assert.False(_rig.Registry.ReportStart(AnomalyType.Lights, 1));
        Assert.False(_rig.Registry.ReportStart(AnomalyType.StrangeNoise, 0));
        Assert.True(_rig.Registry.ReportStart(AnomalyType.StrangeNoise, 1));

        // A time limit closing reception mid-report makes the report's end a no-op.
        _rig.Registry.SetReceptionClosed(true);
        _rig.Registry.ReportEnd(true);
        Assert.Equal(0, _rig.Registry.ReportedAnomalyCount);
        // Closed reception also refuses new anomalies: the count stays at 2, the lights and the
        // noise whose report was not completed.
        _rig.Registry.Add(Whole(AnomalyType.Orb, 9, 1));
        Assert.Equal(2, _rig.Registry.AnomalyCount);
    }

    /// <summary>
    /// With both flags true the check answers true once on reaching the value and again only after
    /// the count has left it and come back. The counts checked are 1, 2, 2, 1, 2.
    /// </summary>
    [Fact]
    public void The_count_threshold_fires_once_per_change_to_the_value()
    {
        var r = _rig.Registry;
        var seen = new List<bool>();
        void Check() => seen.Add(r.IsAnomalyCountThreshold(2, true, true));
        r.Add(Whole(AnomalyType.Orb, 1, 0)); Check();
        r.Add(Whole(AnomalyType.Orb, 2, 0)); Check(); Check();
        Assert.True(r.ReportStart(AnomalyType.Orb, 0)); r.ReportEnd(true); Check();
        r.Add(Whole(AnomalyType.Orb, 3, 0)); Check();
        Assert.Equal([false, true, false, false, true], seen);
        // With both flags false it is a plain comparison with the current count of 2, true even
        // though the last Check has already fired for that value.
        Assert.True(r.IsAnomalyCountThreshold(2, false, false));
        Assert.False(r.IsAnomalyCountThreshold(3, false, false));
    }

    [Fact]
    public void Missed_anomalies_are_listed_oldest_first_up_to_the_limit()
    {
        for (int i = 1; i <= 5; i++)
        {
            var d = Whole(AnomalyType.Lights, i, 0);
            d.descriptionRawText = $"<{40000 + i}>";
            d.locationData!.nameRawText = "<81001>";
            _rig.Registry.Add(d);
        }
        // A limit of 0 means no limit: all five come back.
        Assert.Equal(5, _rig.Registry.GetUnresolvedAnomalys(0).Count);
        Assert.Equal(["<40001>", "<40002>", "<40003>"], _rig.Registry.GetUnresolvedAnomalys(3).Select(u => u.description));
    }

    static InGameSceneData Stage() => new() { groupId = 100001, difficultylevel = 1 };

    /// <summary>
    /// The digits are Stage()'s group id 100001 followed by its difficulty 1; changing either there
    /// means changing this key.
    /// </summary>
    const string Key = "ReportedAnomalyId_1000011";

    [Fact]
    public void Reported_ids_join_the_stored_ones_and_count_only_the_new()
    {
        SaveFile.Instance.SetString(Key, Base64Helper.EncodeBase64ByList(new List<int> { 3, 7 }, ','));
        _rig.Registry.Setup(Stage());
        // Id 7 is already stored and 9 is not, so two reports give a new count of 1, and the saved
        // list holds 7 only once.
        foreach (var id in new[] { 7, 9 })
        {
            _rig.Registry.Add(Whole(AnomalyType.Orb, id, 0));
            Assert.True(_rig.Registry.ReportStart(AnomalyType.Orb, 0));
            _rig.Registry.ReportEnd(true);
        }
        Assert.Equal(1, _rig.Registry.GetNewReportedAnomalyCount());
        Assert.Equal([3, 7, 9], _rig.Registry.SaveReportedAnomalyId());
        Assert.Equal("Myw3LDk=", SaveFile.Instance.GetString(Key, ""));
        Assert.Equal([3, 7, 9], AnomalyManager.LoadReportedAnomalyIds(Stage()));
    }

    /// <summary>
    /// A report is made on purpose, so that saving has an id to write. The unreadable text must
    /// still survive unchanged rather than be replaced by a list holding only id 4.
    /// </summary>
    [Theory]
    [InlineData("not base64!")]
    [InlineData("MywgeCw5")]   // "3, x,9": a piece that is not a number
    public void An_unreadable_stored_list_is_logged_and_left_as_it_was(string stored)
    {
        // Opened before Setup so that the error is caught whether it is logged on setup or on
        // saving.
        using var log = new GameData.LogLines();
        SaveFile.Instance.SetString(Key, stored);
        _rig.Registry.Setup(Stage());
        _rig.Registry.Add(Whole(AnomalyType.Orb, 4, 0));
        Assert.True(_rig.Registry.ReportStart(AnomalyType.Orb, 0));
        _rig.Registry.ReportEnd(true);
        _rig.Registry.SaveReportedAnomalyId();
        Assert.Equal(stored, SaveFile.Instance.GetString(Key, ""));
        Assert.True(log.Has("報告済み異常IDを読めません", LogLevel.Error));
    }

    [Fact]
    public void A_stage_without_a_stored_value_stores_the_empty_text_after_a_shift_without_reports()
    {
        _rig.Registry.Setup(Stage());
        Assert.Empty(_rig.Registry.SaveReportedAnomalyId());
        // HasKey is what tells a stored empty list from a value that was never written; loading
        // gives an empty list here.
        Assert.True(SaveFile.Instance.HasKey(Key));
        Assert.Empty(AnomalyManager.LoadReportedAnomalyIds(Stage()));
    }
}
