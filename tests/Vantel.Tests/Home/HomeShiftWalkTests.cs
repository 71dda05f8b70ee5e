/*
 * Plays a full round through the real scenes with scripted clicks, starting from a prepared save.
 * Start builds the world, PlayResidence goes from home into a running shift, and WaitHome confirms
 * a clean return. One test leaves through the pause popup and retires; the other lets a shortened
 * shift run out and follows the result letter home or into a replay. The managers are reached
 * through static instances, so each test keeps its world in a using declaration and ends it before
 * the next begins.
 */
using Engine;
using TarvoFramework;
using Xunit;

namespace Vantel.Tests.Home;

/// <summary>
/// The whole round by scripted clicks on the real scenes: home, the residence, play, the shift, and back
/// home through retiring or through the result letter.
/// </summary>
public sealed class HomeShiftWalkTests
{
    /// <summary>
    /// The key under which the pause popup is registered while it shows; it is used both to wait
    /// for the popup and to fetch its objects.
    /// </summary>
    const string PauseKey = "InGamePausePopup";

    static HomeWorld Start(int language, int? realMilliseconds = null)
    {
        // IsOperationPopup marks the instructions as already seen. Without it the play button
        // would open them first and the shift would not start directly.
        var w = new HomeWorld(new Dictionary<string, string>
        {
            ["GameOption_LanguageType"] = language.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["IsOperationPopup"] = "True",
        }, residenceAnomalies: false);
        // The edit has to be done before the shift scene is loaded. Null leaves the file as it is.
        if (realMilliseconds is { } ms)
        {
            // A short shift: the scene file keeps the shift's real length.
            var path = Path.Combine(w.Root, "Assets/Scenes/InGameScene.scene.json");
            var scene = File.ReadAllText(path);
            // Replace changes nothing when the text is not found, so this check stops the test
            // from running a ten-minute shift unnoticed if the scene file changes.
            Assert.Contains("\"_realMilliseconds\": 600000", scene);
            File.WriteAllText(path, scene.Replace("\"_realMilliseconds\": 600000", $"\"_realMilliseconds\": {ms}"));
        }
        return w;
    }

    static InGameSceneEntry PlayResidence(HomeWorld w)
    {
        var picker = w.OpenHome().Picker!;
        w.Click(picker.StageToggles[0].toggle!);
        w.Click(picker.DifficultyToggles[0].toggle!);
        // The clicks must have chosen the first group on normal; otherwise the later checks would
        // describe another shift.
        Assert.Equal((100001L, 0L), (picker.CurrentGroupId, picker.CurrentDifficultyId));
        w.Click(picker.PlayButton!);
        w.StepUntil(() => SceneManager.Instance.CurrentScene?.kind == SceneInfo.Kind.InGameScene, 240, "shift scene");
        InGameSceneEntry? entry = null;
        // The scene becomes current before its entry has finished starting, so a second wait
        // follows. The pattern is false both while no entry exists and while it is not
        // initialised.
        w.StepUntil(() => (entry = w.World.FindFirst<InGameSceneEntry>()) is { IsInitialize: true }, 900, "shift started");
        Assert.True(GameManager.Instance.IsPlay);
        Assert.Equal(0f, Transition.Instance!.FadeValue);
        return entry!;
    }

    static void WaitHome(HomeWorld w)
    {
        w.StepUntil(() => SceneManager.Instance.CurrentScene?.kind == SceneInfo.Kind.HomeScene, 600, "home scene");
        HomeSceneEntry? home = null;
        // The wait also ends on a failure, so the next line can report the error shown to the
        // player instead of running into the step limit.
        w.StepUntil(() => (home = w.World.FindFirst<HomeSceneEntry>()) is { IsReady: true } || home?.HasFailed == true, 900, "home ready");
        Assert.False(home!.HasFailed, AppLifecycleManager.ShownError);
        Assert.Equal(0f, Transition.Instance!.FadeValue);
        // A shift left from its pause popup must not carry the paused state over to home.
        Assert.False(GameManager.Instance.IsPause);
    }

    static string Text(string path) => SceneObject.Find(path)!.GetComponent<TextController>()!.Text;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Pausing_a_running_shift_opens_options_and_instructions_and_retiring_goes_home(int language)
    {
        using var w = Start(language);
        PlayResidence(w);
        var time = TimeManager.Instance;
        w.Step(60);
        int running = time.GetRealMilliseconds(PausePopupController.MainClockKey);
        // Sixty steps are about 1000 ms on the shift clock; the wide range allows for the clock
        // not starting on exactly the step at which the entry reported ready.
        Assert.InRange(running, 500, 1500);
        Assert.DoesNotContain("<", Text("/HUD/Location"));

        w.Click(SceneObject.Find("/HUD/Pause")!);
        var popups = PopupManager.Instance!;
        w.StepUntil(() => popups.IsPopupShowing(PauseKey), 30, "pause popup");
        // The popup gets 40 steps before the reference time is taken, so the comparison after 60
        // more steps concerns a clock that should already stand still.
        w.Step(40);
        int stopped = time.GetRealMilliseconds(PausePopupController.MainClockKey);
        w.Step(60);
        Assert.Equal(stopped, time.GetRealMilliseconds(PausePopupController.MainClockKey));
        var pause = popups.GetPopupData(PauseKey)!.popup!;
        // Paths are relative to the inner panel of the pause popup, which stays open under the
        // popups it launches, so the same object serves all three buttons.
        SceneObject Part(string path) => pause.Transform.Find("Panel/Inner/" + path)!.SceneObject;

        w.Click(Part("Top/Option"));
        w.StepUntil(() => popups.IsPopupShowing("InGameOptionPopup"), 30, "options");
        w.Step(40);
        // The popup is closed by its key here, not by a click, since the test is about what
        // remains afterwards.
        popups.HidePopup("InGameOptionPopup");
        w.StepUntil(() => !popups.IsPopupShowing("InGameOptionPopup"), 120, "options closed");
        w.Click(Part("Top/Instructions"));
        w.StepUntil(() => popups.IsPopupShowing("InGameOperationPopupNextTime"), 30, "instructions");
        w.Step(40);
        popups.HidePopup("InGameOperationPopupNextTime");
        w.StepUntil(() => !popups.IsPopupShowing("InGameOperationPopupNextTime"), 120, "instructions closed");
        Assert.True(popups.IsPopupShowing(PauseKey));
        // The value must equal the first reading to the millisecond, although opening and closing
        // two popups took well over 80 steps.
        Assert.Equal(stopped, time.GetRealMilliseconds(PausePopupController.MainClockKey));

        w.Click(Part("Top/Retire"));
        w.StepUntil(() => popups.IsPopupShowing("InGameRetirePopup"), 30, "retire popup");
        w.Step(40);
        // The reference is taken before the click, so the check after it reads the manager of this
        // shift whatever the click does to Instance.
        var anomalies = AnomalyManager.Instance!;
        w.Click(popups.GetPopupData("InGameRetirePopup")!.popup!.Transform.Find("Panel/Inner/Decision")!.SceneObject);
        Assert.True(anomalies.IsReceptionClosed);
        Assert.True(InGameContext.IsRetire);

        WaitHome(w);
        // Retiring writes no result and leaves no popup of the shift behind.
        Assert.Null(w.World.FindFirst<ResultSceneEntry>());
        Assert.False(PopupManager.Instance!.IsAnyShowing);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(0, true)]
    [InlineData(1, true)]
    public void A_shift_that_runs_its_course_shows_the_letter_and_leads_home_or_to_the_same_shift_again(int language, bool replay)
    {
        // 15 s of shift are about 900 steps, which fits well within the limit of 3000 for the
        // result letter.
        using var w = Start(language, realMilliseconds: 15_000);
        PlayResidence(w);
        ResultSceneEntry? result = null;
        w.StepUntil(() => (result = w.World.FindFirst<ResultSceneEntry>()) is { IsInitialize: true }, 3000, "result letter");
        Assert.Equal(0f, Transition.Instance!.FadeValue);
        var data = result!.ResultSceneData!;
        Assert.Equal(100001, data.currentInGameSceneData.groupId);
        // The test reports no anomaly and does not fix the outcome; it follows whichever letter
        // the result data calls for.
        string letter = data.isSuccess ? "/Canvas/SuccessLetter" : "/Canvas/FailureLetter";
        Assert.True(SceneObject.Find(letter + "/Content")!.ActiveInHierarchy);
        Assert.DoesNotContain("<", Text(letter + "/Content/Title"));
        Assert.DoesNotContain("<", Text(letter + "/Content/Wage"));

        var button = SceneObject.Find(letter + (replay ? "/Buttons/Restart" : "/Buttons/Home"))!;
        // The buttons may become active later than the letter itself, so the click has to wait for
        // them.
        w.StepUntil(() => button.ActiveInHierarchy, 600, "letter buttons");
        w.Step(30);
        w.Click(button);
        if (!replay)
        {
            WaitHome(w);
            return;
        }
        w.StepUntil(() => w.World.FindFirst<InGameSceneEntry>() is { IsInitialize: true }, 900, "the shift again");
        var again = InGameMasterManager.Instance.InGameSceneData!;
        Assert.Equal((100001L, 0L), (again.groupId, again.difficultylevel));
        // The replay must start from the same record, so the power count is compared with the data
        // taken from the result scene before the click.
        Assert.Equal(data.currentInGameSceneData.powerCount, again.powerCount);
        Assert.True(GameManager.Instance.IsPlay);
        Assert.Equal(0f, Transition.Instance.FadeValue);
    }
}
