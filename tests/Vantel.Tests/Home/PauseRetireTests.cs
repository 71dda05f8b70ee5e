/*
 * Checks how the pause and retire popups stop and restart the shift clock, and what confirming a
 * retirement changes. The constructor opens the home scene for its popup host, starts the main
 * clock and marks the game as being played; Open then shows the pause popup and pauses that clock.
 * From there the tests click the popup's buttons and read the pause tags, the play flags and the
 * clock. ReceptionProbe sits in the scene and records whether reception was closed.
 */
using Engine;
using TarvoFramework;
using Xunit;

namespace Vantel.Tests.Home;

/// <summary>A stand-in for the shift's report registry.</summary>
public sealed class ReceptionProbe : Component, IReportReception
{
    /// <summary>
    /// Null until the first call, which lets a test tell "never called" from "called with false".
    /// </summary>
    public bool? Closed;
    public void SetReceptionClosed(bool isReceptionClosed) => Closed = isReceptionClosed;
}

/// <summary>
/// The pause and retire popups on a small harness: the app's popup host (from the home scene), the shift
/// clock "Main" running, and the pause popup opened the way the HUD opens it.
/// </summary>
public sealed class PauseRetireTests : IDisposable
{
    const string PauseKey = "InGamePausePopup";
    readonly HomeWorld _w = new(new Dictionary<string, string> { ["IsOperationPopup"] = "True" });
    readonly ReceptionProbe _reception;
    readonly PopupManager _popups;

    /// <summary>
    /// The home scene has to be open before the popup manager is read. The clock is prepared before
    /// it is started, and the closing 30 frames let it run before a test pauses it.
    /// </summary>
    public PauseRetireTests()
    {
        _w.OpenHome();
        _popups = PopupManager.Instance!;
        _reception = new SceneObject("Registry").AddComponent<ReceptionProbe>();
        TimeManager.Instance.Setup();
        _ = TimeManager.Instance.PreparationAsync(PausePopupController.MainClockKey, 4, 60_000);
        TimeManager.Instance.Start(PausePopupController.MainClockKey);
        InGameContext.IsRetire = false;
        GameManager.Instance.IsPlay = true;
        GameManager.Instance.IsPlayEnd = false;
        _w.Step(30);
    }

    /// <summary>
    /// IsRetire is static and the confirming test leaves it true, so it is cleared here too and
    /// does not reach a later test.
    /// </summary>
    public void Dispose()
    {
        InGameContext.IsRetire = false;
        _w.Dispose();
    }

    int Clock => TimeManager.Instance.GetRealMilliseconds(PausePopupController.MainClockKey);

    /// <summary>
    /// The pause of the main clock comes from the callback passed here. It uses the name
    /// "PausePopup", while PauseKey is what the popup manager is asked about afterwards.
    /// </summary>
    SceneObject Open()
    {
        _popups.ShowPopup("PausePopup", PauseKey, new PopupOption { isStretch = true }, null,
            _ => TimeManager.Instance.IndividualPause(PausePopupController.MainClockKey, "PausePopup", true));
        _w.StepUntil(() => _popups.IsPopupShowing(PauseKey), 30, "pause popup");
        _w.Step(40);
        return _popups.GetPopupData(PauseKey)!.popup!;
    }

    /// <summary>
    /// The path is relative to the popup's Panel/Inner; a wrong one fails at once on the null
    /// result of Find.
    /// </summary>
    SceneObject Part(SceneObject popup, string path) => popup.Transform.Find("Panel/Inner/" + path)!.SceneObject;

    [Fact]
    public void Closing_the_pause_popup_resumes_the_clock_exactly_where_it_stopped()
    {
        var pause = Open();
        Assert.Contains("PausePopup", GameManager.Instance.PauseTags);
        int stopped = Clock;
        // Sixty frames are one second of game time, in which a paused clock must not move by a
        // single millisecond.
        _w.Step(60);
        Assert.Equal(stopped, Clock);
        _w.Click(Part(pause, "Close"));
        _w.StepUntil(() => !_popups.IsAnyShowing, 120, "pause closed");
        Assert.False(GameManager.Instance.IsPause);
        int resumed = Clock;
        // The clock may start again while the popup is still closing, so up to half a second is
        // allowed. A clock that had kept counting would also include the second stepped above.
        Assert.InRange(resumed - stopped, 0, 500);
        _w.Step(60);
        // One second of frames must add about 1000 ms, so the clock runs at its normal rate again.
        Assert.InRange(Clock - resumed, 950, 1050);
    }

    [Fact]
    public void Back_in_the_retire_popup_returns_to_the_pause_popup_with_the_shift_still_paused()
    {
        var pause = Open();
        _w.Click(Part(pause, "Top/Retire"));
        _w.StepUntil(() => _popups.IsPopupShowing("InGameRetirePopup"), 30, "retire popup");
        _w.Step(40);
        Assert.Contains("RetirePopup", GameManager.Instance.PauseTags);
        _w.Click(Part(_popups.GetPopupData("InGameRetirePopup")!.popup!, "Back"));
        _w.StepUntil(() => !_popups.IsPopupShowing("InGameRetirePopup"), 120, "retire closed");
        Assert.True(_popups.IsPopupShowing(PauseKey));
        // The retire popup adds its own tag beside the first one. Back may remove only that tag,
        // since the shift goes on only when no tag is left.
        Assert.Equal(["PausePopup"], GameManager.Instance.PauseTags);
        Assert.True(TimeManager.Instance.IsIndividualPause(PausePopupController.MainClockKey));
        Assert.False(InGameContext.IsRetire);
        Assert.Null(_reception.Closed);
    }

    [Fact]
    public void Confirming_retire_closes_reception_ends_play_closes_the_pause_popup_and_lifts_every_pause()
    {
        var pause = Open();
        _w.Click(Part(pause, "Top/Retire"));
        _w.StepUntil(() => _popups.IsPopupShowing("InGameRetirePopup"), 30, "retire popup");
        _w.Step(40);
        _w.Click(Part(_popups.GetPopupData("InGameRetirePopup")!.popup!, "Decision"));
        // Checked straight after the click without waiting: the flags and reception change at
        // once, while the pause popup takes some frames to close.
        Assert.True(InGameContext.IsRetire);
        Assert.True(_reception.Closed);
        Assert.True(GameManager.Instance.IsPlayEnd);
        Assert.False(GameManager.Instance.IsPlay);
        _w.StepUntil(() => !_popups.IsPopupShowing(PauseKey), 120, "pause closed");
        // The retire popup stays on screen until the shift scene goes, but pauses nothing.
        Assert.True(_popups.IsPopupShowing("InGameRetirePopup"));
        Assert.False(GameManager.Instance.IsPause);
        Assert.False(TimeManager.Instance.IsIndividualPause(PausePopupController.MainClockKey));
    }

    [Fact]
    public void The_instructions_and_options_buttons_open_their_popups_over_the_pause_popup()
    {
        var pause = Open();
        _w.Click(Part(pause, "Top/Instructions"));
        _w.StepUntil(() => _popups.IsPopupShowing("InGameOperationPopupNextTime"), 30, "instructions");
        _w.Step(40);
        // Hidden through the manager, then awaited, so that nothing covers the pause popup when
        // its Option button is clicked.
        _popups.HidePopup("InGameOperationPopupNextTime");
        _w.StepUntil(() => !_popups.IsPopupShowing("InGameOperationPopupNextTime"), 120, "instructions closed");
        _w.Click(Part(pause, "Top/Option"));
        _w.StepUntil(() => _popups.IsPopupShowing("InGameOptionPopup"), 30, "options");
        Assert.True(_popups.IsPopupShowing(PauseKey));
        Assert.Contains("OptionPopup", GameManager.Instance.PauseTags);
    }
}
