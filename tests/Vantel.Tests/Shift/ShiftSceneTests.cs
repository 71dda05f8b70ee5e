using Engine;
using TarvoFramework;
using Xunit;

namespace Vantel.Tests.Shift;

/// <summary>Whole shifts of the real shift scene, played headless by scripted input to the result letter.</summary>
public sealed class ShiftSceneTests : IDisposable
{
    readonly ShiftWorld _w = new();

    public void Dispose() => _w.Dispose();

    ResultSceneData Result()
    {
        var result = _w.StepToResult();
        Assert.NotNull(result);
        Assert.Equal("ResultScene", SceneManager.Instance.CurrentScene?.name);
        return result!.ResultSceneData!;
    }

    [Fact]
    public void A_shift_that_runs_out_its_clock_succeeds_and_writes_its_titles_to_disk()
    {
        var entry = _w.EnterShift(ShiftWorld.Stage(), e => e._realMilliseconds = 20_000);
        Assert.True(entry.IsInitialize);
        Assert.False(GameManager.Instance.IsPause);
        Assert.Equal(0f, Transition.Instance!.FadeValue);
        Assert.Equal(3, InGameUIManager.Instance!.MaxUsePowerCount);
        Assert.True(InGameUIManager.Instance.TipsController!.IsShow || _w.Host.StepUntil(() => InGameUIManager.Instance!.TipsController!.IsShow, 5) > 0);

        var data = Result();
        // Hour n strikes n times 1.5 s apart; five hours in 20 s put hour four at 16 s, so its last
        // strike would fall after the end: the chimes end with the shift.
        Assert.Equal(1 + 2 + 3 + 3, entry.ChimeCount);
        Assert.True(data.isSuccess);
        Assert.False(data.isFalseReport || data.isAnomalyTimeLimit);
        Assert.Equal("05:00", data.gameTime);
        Assert.NotNull(data.reportedAnomalyIdList);
        Assert.Equal(100001, data.currentInGameSceneData.groupId);
        Assert.True(_w.Log.Has("成功", LogLevel.Info));
        // The ids and titles are on disk at the shift's end, not only at the next pause or quit.
        var save = _w.ReadSave();
        Assert.Equal("True", save["assistant_tohoku_branch"]);
        Assert.True(save.ContainsKey("ReportedAnomalyId_1000010"));
    }

    [Fact]
    public void Failures_are_judged_in_order_time_limit_then_power_then_count()
    {
        // No power from the start: the first play frame ends the shift.
        _w.EnterShift(ShiftWorld.Stage(power: 0));
        var noPower = Result();
        Assert.False(noPower.isSuccess);
        Assert.True(noPower.isFalseReport);
        Assert.Equal(0, noPower.falseReportCount);
        Assert.Null(noPower.reportedAnomalyIdList);
        Assert.True(_w.Log.Has("失敗: 残機が0のため", LogLevel.Info));
        Assert.False(File.Exists(_w.SavePath) && _w.ReadSave().ContainsKey("assistant_tohoku_branch"));

        // The time-limit flag wins over an empty power counter.
        Host(() => InGameContext.IsAnomalyTimeLimit = true, ShiftWorld.Stage(power: 0));
        var limit = Result();
        Assert.True(limit.isAnomalyTimeLimit);
        Assert.False(limit.isFalseReport);
        Assert.Equal(0, limit.falseReportCount);

        // Five unreported anomalies reach the end threshold; the letter gets them in order of occurrence.
        var entry = _w.EnterShift(ShiftWorld.Stage());
        for (int i = 0; i < entry.EndAnomalyCountThreshold; i++)
            AnomalyManager.Instance!.Add(AnomalyDataBuilder.Create().SetAnomalyId(900 + i).SetLocationData($"<{81001 + i % 4}>", i % 4).Build());
        var count = Result();
        Assert.False(count.isSuccess || count.isFalseReport || count.isAnomalyTimeLimit);
        Assert.Equal(5, count.unresolvedAnomalys.Count);
        Assert.Equal("<81002>", count.unresolvedAnomalys[1].locationNameRawText);
        Assert.True(_w.Log.Has("失敗: 未報告の異常が閾値 5 を超えた", LogLevel.Info));
    }

    void Host(Action during, InGameSceneData data)
    {
        _w.EnterShift(data, _ => { });
        during();
    }

    [Fact]
    public void A_missed_report_shows_its_verdict_two_seconds_after_the_release_and_uses_power_until_none_is_left()
    {
        var entry = _w.EnterShift(ShiftWorld.Stage(power: 2));
        var ui = InGameUIManager.Instance!;
        var verdicts = ui.ReportResultController!;

        // Let go before the hold time: nothing is reported.
        _w.Hold(900, 500, 15);
        _w.Host.Step(90);
        Assert.Null(verdicts.LastVerdict);
        Assert.Equal(0, ui.PowerController!.CanUsePowerCount);

        _w.Hold(900, 500, 35);
        _w.Host.StepUntil(() => verdicts.IsReportingShown, 3);
        double released = Time.SinceStart;
        Assert.True(ui.LeftClickReportingController!.IsShown);
        _w.Host.StepUntil(() => verdicts.LastVerdict is not null, 200);
        var (isSuccess, at) = verdicts.LastVerdict!.Value;
        Assert.False(isSuccess);
        // Two seconds from the pending sound's start, which begins within the frame the banner shows.
        Assert.InRange(at - released, 2.0 - 1e-3, 2.0 + 2 / 30.0 + 1e-3);
        Assert.Equal(1, ui.PowerController.CanUsePowerCount);
        Assert.True(ui.IsAnyPower);
        Assert.Contains("1", ui.PowerController.TextController!.CurrentText);
        Assert.Contains("#FF5353", ui.PowerController.TextController.CurrentText);

        // The click lock holds until the verdict has been shown; then the next report can start.
        _w.Host.StepUntil(() => !ClickEventManager.Instance!.IsClickLock, 200);
        _w.Hold(900, 500, 35);
        var data = Result();
        Assert.True(data.isFalseReport);
        Assert.Equal(2, data.falseReportCount);
        Assert.Equal(0, data.fixedAnomalyCount);
    }

    [Fact]
    public void A_retired_shift_goes_home_with_nothing_judged_or_saved()
    {
        _w.EnterShift(ShiftWorld.Stage());
        InGameContext.IsRetire = true;
        AnomalyManager.Instance!.SetReceptionClosed(true);
        GameManager.Instance.IsPlay = false;
        GameManager.Instance.IsPlayEnd = true;
        _w.StepToResult(600);
        Assert.Equal("HomeScene", SceneManager.Instance.CurrentScene?.name);
        Assert.False(_w.Log.Has("成功", LogLevel.Info));
        Assert.False(File.Exists(_w.SavePath) && _w.ReadSave().ContainsKey("ReportedAnomalyId_1000010"));
    }

    void GoneHome()
    {
        _w.Host.StepUntil(() => SceneManager.Instance.CurrentScene?.name == "HomeScene" && !SceneManager.Instance.IsLoading, 600);
    }

    [Fact]
    public void Entering_either_scene_without_its_record_logs_and_goes_home_unpaused()
    {
        _w.EnterShift(null);
        GoneHome();
        Assert.True(_w.Log.Has("シフトのデータがありません", LogLevel.Error));
        Assert.DoesNotContain("Preparation", GameManager.Instance.PauseTags);

        // A property whose stage scene holds nothing yet has no views and no anomalies to watch.
        _w.EnterShift(ShiftWorld.Stage(group: 100002));
        GoneHome();
        Assert.True(_w.Log.Has("Stage100002 に異常の管理がありません", LogLevel.Error), _w.Lines);
        Assert.DoesNotContain("Preparation", GameManager.Instance.PauseTags);

        _w.Host.Run(SceneManager.Instance.LoadSceneAsync(SceneInfo.Kind.ResultScene, null, false, true, false));
        GoneHome();
        Assert.True(_w.Log.Has("リザルトのデータがありません", LogLevel.Error), _w.Lines);

        // A record of a stage the salary table does not list has no pay to show either.
        var stray = new ResultSceneData { currentInGameSceneData = ShiftWorld.Stage(group: 100009) };
        _w.Host.Run(SceneManager.Instance.LoadSceneAsync(SceneInfo.Kind.ResultScene, stray, false, true, false));
        GoneHome();
        Assert.True(_w.Log.Has("1000090 の給与がありません", LogLevel.Error), _w.Lines);
    }
}
