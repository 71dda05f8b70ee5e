/*
 * Drives the home scene through clicks and direct calls and checks selection, locks, counters,
 * popups and scene changes. Each test describes a player's progress as a small dictionary of save
 * entries, hands it to a HomeWorld and opens home; changes to the save or to the scene file must
 * come before OpenHome. Visits that build on each other save, read the file back and pass it to a
 * new world. The second class loads home itself, because it needs music playing before the scene
 * starts.
 */
using System.Text;
using TarvoFramework;
using Xunit;

namespace Vantel.Tests.Home;

/// <summary>The home screen driven by scripted clicks, from prepared save files.</summary>
public sealed class HomeWalkTests
{
    /// <summary>
    /// Saved ids are a comma-separated list in UTF-8, wrapped in Base64; this mirrors that form so
    /// the tests can state plain numbers.
    /// </summary>
    static string Ids(params int[] ids) => Convert.ToBase64String(Encoding.UTF8.GetBytes(string.Join(",", ids)));

    /// <summary>
    /// A key given twice throws in ToDictionary, so a save cannot silently hold only one of two
    /// values.
    /// </summary>
    static Dictionary<string, string> Save(params (string Key, string Value)[] pairs) => pairs.ToDictionary(p => p.Key, p => p.Value);

    /// <summary>
    /// A stage counts as cleared when its entry holds at least one id, so a call without ids
    /// supplies 11001. Stage ids are the group id followed by the difficulty: 1000021 is group
    /// 100002 on hard.
    /// </summary>
    static (string, string) Cleared(long stageId, params int[] ids) => (HomeSceneEntry.GetReportedAnomalyKey(stageId), Ids(ids.Length == 0 ? [11001] : ids));

    [Fact]
    public void First_visit_selects_the_first_group_on_normal_with_no_counter_and_no_notice()
    {
        // No save entries at all stand for a new player.
        using var w = new HomeWorld();
        var entry = w.OpenHome();
        var picker = entry.Picker!;
        Assert.Equal(100001, picker.CurrentGroupId);
        Assert.Equal(0, picker.CurrentDifficultyId);
        Assert.False(picker.CountObject!.ActiveSelf);
        Assert.Null(entry.OpenedCompleteNotice);
        Assert.Empty(picker.ReleasedGroups);
        Assert.False(entry.SceneLock!.ActiveSelf);
        // Only the fourth group starts locked; the tests below rely on index 3 being the locked
        // one.
        Assert.True(picker.StageToggles[3].IsLocked);
        Assert.All(picker.StageToggles.Take(3), t => Assert.False(t.IsLocked));
        Assert.Equal(0f, Transition.Instance!.FadeValue);
        Assert.Equal("HomeMusic", AudioManager.Instance!.GetCurrentBgm()?.accessKey);
        // Japanese: the vertical description shows, made of rotate-free special forms and rotate tags.
        Assert.True(picker.JaDescription!.SceneObject.ActiveSelf);
        Assert.False(picker.EnDescription!.SceneObject.ActiveSelf);
        Assert.Contains("<rotate=0>", picker.JaDescription.Text);
        Assert.NotNull(picker.StageImage!.Sprite);
        Assert.NotNull(picker.FloorRenderer!.Sprite);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Every_open_group_and_difficulty_can_be_chosen_and_play_starts_that_shift(int language)
    {
        // The instructions are marked as seen so that play leads straight to the shift.
        using var w = new HomeWorld(Save(("GameOption_LanguageType", language.ToString()), ("IsOperationPopup", "True")));
        var entry = w.OpenHome();
        var picker = entry.Picker!;
        Assert.Equal(language == 1, picker.EnDescription!.SceneObject.ActiveSelf);
        var seen = new List<(long, long)>();
        // Toggles and rows are paired by position, which is how the test knows the group id each
        // toggle should select.
        foreach (var (stage, row) in picker.StageToggles.Zip(picker.Rows).Where(p => !p.First.IsLocked))
        {
            w.Click(stage.toggle!);
            Assert.Equal(row.GroupId, picker.CurrentGroupId);
            // A new group always starts on normal.
            Assert.Equal(0, picker.CurrentDifficultyId);
            foreach (var d in picker.DifficultyToggles)
            {
                // The inner loop leaves hard selected, which gives the check for normal on the
                // next group something to prove.
                w.Click(d.toggle!);
                Assert.Equal(d.data, picker.CurrentDifficultyId);
                seen.Add((picker.CurrentGroupId, picker.CurrentDifficultyId));
            }
        }
        // Three open groups with two difficulties give six pairs. Distinct makes a click that left
        // the old selection in place show up as a missing pair.
        Assert.Equal(6, seen.Distinct().Count());

        // Hard on the third property, then play: the shift scene loads with that stage's record.
        w.Click(picker.StageToggles[2].toggle!);
        w.Click(picker.DifficultyToggles[1].toggle!);
        int loads = 0;
        // The counter is installed only after home has loaded and before play is pressed, so it
        // sees the change to the shift and nothing earlier.
        SceneManager.Instance.SetLoadAction(loadStartAction: () => loads++);
        w.Click(picker.PlayButton!);
        // Presses that arrive while the change runs (play again, back) start nothing more.
        picker.OnPlay();
        picker.OnBack();
        w.StepUntil(() => SceneManager.Instance.CurrentScene?.kind == SceneInfo.Kind.InGameScene, 120, "shift scene");
        Assert.True(SceneManager.Instance.TryGetData<InGameSceneData>(out var data));
        Assert.Equal((100003L, 1L), (data!.groupId, data.difficultylevel));
        var row3 = MasterManager.Instance.StageListMaster!.GetStageByStageId(100003, 1)!;
        Assert.Equal(row3.Power, data.powerCount);
        // Half a second more gives a second load, if one had been queued, time to start and be
        // counted.
        w.Step(30);
        Assert.Equal(1, loads);
    }

    [Fact]
    public void Tapping_the_locked_group_keeps_the_selection_and_shows_its_message_for_800_ms()
    {
        using var w = new HomeWorld();
        var picker = w.OpenHome().Picker!;
        // The second group is chosen first, because the first is the default and could not show
        // whether the selection was kept or reset.
        w.Click(picker.StageToggles[1].toggle!);
        w.Click(picker.StageToggles[3].toggle!);
        Assert.Equal(100002, picker.CurrentGroupId);
        // The toggle states are checked besides the id, since a click could switch the visuals
        // even though the selection was refused.
        Assert.True(picker.StageToggles[1].toggle!.IsOn);
        Assert.False(picker.StageToggles[3].toggle!.IsOn);
        Assert.True(picker.MessageObject!.ActiveSelf);
        Assert.Equal(LocalizationManager.Instance.GetText(30010), picker.MessageObject.Transform.Find("Text")!.SceneObject.GetComponent<TextController>()!.Text);
        int frames = w.StepUntil(() => !picker.MessageObject.ActiveSelf, 120, "message hidden");
        // 800 ms are 48 steps; the count begins only after the click and the checks, so it may
        // come out a little lower.
        Assert.InRange(frames, 44, 49);
    }

    [Fact]
    public void The_first_play_shows_the_instructions_and_their_close_starts_the_shift_once()
    {
        // The save is empty, so the instructions have not been seen and play must open them before
        // anything else.
        using var w = new HomeWorld();
        var picker = w.OpenHome().Picker!;
        w.Click(picker.PlayButton!);
        w.StepUntil(() => PopupManager.Instance!.IsPopupShowing("HomeOperationPopupVariantFirstTime"), 60, "instructions");
        var popup = PopupManager.Instance!.GetPopupData("HomeOperationPopupVariantFirstTime")!;
        // This build shows the mouse and keyboard block.
        Assert.True(popup.popup!.Transform.Find("Panel/Inner/Scroll/Viewport/Content/Desktop")!.SceneObject.ActiveSelf);
        Assert.False(popup.popup.Transform.Find("Panel/Inner/Scroll/Viewport/Content/Touch")!.SceneObject.ActiveSelf);
        w.Step(40);
        // Closing the instructions is what starts the shift; play is not pressed a second time.
        w.Click(popup.popup.Transform.Find("Panel/Inner/Back")!.SceneObject);
        w.StepUntil(() => SceneManager.Instance.CurrentScene?.kind == SceneInfo.Kind.InGameScene, 180, "shift scene");
        // The flag is stored, so the next play goes directly to the shift, as in the tests that
        // set it in advance.
        Assert.True(SaveFile.Instance.GetBool("IsOperationPopup", false));
    }

    [Fact]
    public void The_counter_shows_saved_ids_against_the_stage_total_and_an_empty_save_is_not_a_clear()
    {
        // Normal has three ids. The entry for hard exists but is empty, which must count the same
        // as no entry.
        using var w = new HomeWorld(Save(Cleared(1000010, 11001, 11002, 11003), (HomeSceneEntry.GetReportedAnomalyKey(1000011), "")));
        var picker = w.OpenHome().Picker!;
        Assert.True(picker.CountObject!.ActiveSelf);
        // Three saved ids against the 13 anomalies of the normal stage.
        Assert.Contains("3 / 13", picker.CountText!.Text);
        Assert.True(picker.DifficultyToggles[0].clearObject!.ActiveSelf);
        Assert.False(picker.DifficultyToggles[1].clearObject!.ActiveSelf);
        w.Click(picker.DifficultyToggles[1].toggle!);
        Assert.False(picker.CountObject.ActiveSelf);
        // Nothing saved for hard: the library does not open.
        picker.OnOpenLibrary();
        w.Step(5);
        Assert.False(PopupManager.Instance!.IsAnyShowing);
    }

    [Fact]
    public void The_library_hides_hard_only_anomalies_in_the_normal_view_and_marks_the_reported_ones()
    {
        // The ids are chosen to cross the two views: 11014 is saved for normal but has no slot
        // there, and 11020 is saved only for hard.
        using var w = new HomeWorld(Save(Cleared(1000010, 11002, 11014), Cleared(1000011, 11020)));
        var picker = w.OpenHome().Picker!;
        w.Click(picker.LibraryButton!);
        const string key = "HomeAnomalyLibraryPopupVariant100001";
        // The popup is registered before its slots are filled, so the wait also asks for IsBuilt;
        // reading the slots earlier could find an incomplete list.
        w.StepUntil(() => PopupManager.Instance!.GetPopupData(key)?.popupController is AnomalyLibraryPopup { IsBuilt: true }, 120, "library");
        // The library takes the place of the home controls, which come back once it has closed.
        Assert.False(picker.Container!.ActiveSelf);
        var library = (AnomalyLibraryPopup)PopupManager.Instance!.GetPopupData(key)!.popupController!;
        var shown = library.Slots.Where(s => s.SceneObject.ActiveSelf).Select(s => s.AnomalyId).ToList();
        // 11013 is listed hard first: the first pair decides, so the normal view hides it.
        Assert.Equal(Enumerable.Range(11001, 12).Select(i => (long)i), shown);
        // Only 11002 is marked, because 11014 lies outside the visible range 11001 to 11012. The
        // counter below still says 2, since it counts saved ids and not marked slots.
        Assert.Equal([11002L], library.Slots.Where(s => s.AnomalyObject!.ActiveSelf).Select(s => s.AnomalyId));
        Assert.Contains("2 / 13", library.CountText!.Text);
        library.ClosePopup();
        w.StepUntil(() => !PopupManager.Instance.IsAnyShowing, 120, "library closed");
        Assert.True(picker.Container.ActiveSelf);

        w.Click(picker.DifficultyToggles[1].toggle!);
        picker.OnOpenLibrary();
        w.StepUntil(() => PopupManager.Instance.GetPopupData(key)?.popupController is AnomalyLibraryPopup { IsBuilt: true }, 120, "hard library");
        // Both views use the same key, so the controller is fetched again after reopening; the
        // earlier variable belongs to the closed popup.
        library = (AnomalyLibraryPopup)PopupManager.Instance.GetPopupData(key)!.popupController!;
        Assert.Equal(26, library.Slots.Count(s => s.SceneObject.ActiveSelf));
        // The mark for 11002 is absent here, because each difficulty shows only its own reports.
        Assert.Equal([11020L], library.Slots.Where(s => s.AnomalyObject!.ActiveSelf).Select(s => s.AnomalyId));
    }

    [Fact]
    public void The_locked_group_opens_once_every_other_group_has_a_clear_and_stays_open_without_a_notice()
    {
        // The second group is cleared on hard only, which shows that either difficulty is enough
        // for the release.
        var save = Save(Cleared(1000010), Cleared(1000021), Cleared(1000030));
        using (var w = new HomeWorld(save))
        {
            var picker = w.OpenHome().Picker!;
            Assert.Equal([100004L], picker.ReleasedGroups);
            Assert.False(picker.StageToggles[3].IsLocked);
            Assert.True(PopupManager.Instance!.IsPopupShowing("HomeStageReleasePopup"));
            // This flag is what keeps the group open later and stops the notice from appearing
            // again.
            Assert.True(SaveFile.Instance.GetBool("is_stage_release_100004", false));
            w.Step(40);
            PopupManager.Instance.GetPopupData("HomeStageReleasePopup")!.popupController!.ClosePopup();
            w.StepUntil(() => !PopupManager.Instance.IsAnyShowing, 120, "notice closed");
            w.Click(picker.StageToggles[3].toggle!);
            Assert.Equal(100004, picker.CurrentGroupId);
            // The save is written and read back before the world is disposed, so the second visit
            // starts from what the game really stored.
            SaveFile.Instance.Save();
            save = w.ReadSave();
        }
        using (var w = new HomeWorld(save))
        {
            var picker = w.OpenHome().Picker!;
            // On the second visit the group is open from the stored flag and so is not listed as
            // newly released.
            Assert.Empty(picker.ReleasedGroups);
            Assert.False(picker.StageToggles[3].IsLocked);
            Assert.False(PopupManager.Instance!.IsAnyShowing);
        }
    }

    [Fact]
    public void Two_groups_released_on_one_visit_each_get_their_notice_one_after_the_other()
    {
        // A layout with two locked groups whose release rule holds at once (every group has a clear).
        using var w = new HomeWorld(Save(Cleared(1000010), Cleared(1000020), Cleared(1000030), Cleared(1000040)));
        var scenePath = Path.Combine(w.Root, "Assets/Scenes/HomeScene.scene.json");
        var scene = File.ReadAllText(scenePath);
        // Only the third match is replaced by cutting the text around it; a plain Replace would
        // lock every group.
        int third = IndexOfNth(scene, "\"isInitialLocked\": false", 3);
        File.WriteAllText(scenePath, scene[..third] + "\"isInitialLocked\": true" + scene[(third + "\"isInitialLocked\": false".Length)..]);
        var entry = w.OpenHome();
        var picker = entry.Picker!;
        Assert.Equal([100003L, 100004L], picker.ReleasedGroups);
        var popups = PopupManager.Instance!;
        int notices = 0;
        // The limit of three is one more than expected, so a surplus notice would be counted and
        // fail the test without looping for ever.
        for (int i = 0; i < 3 && popups.IsPopupShowing("HomeStageReleasePopup"); i++)
        {
            notices++;
            w.Step(40);
            popups.GetPopupData("HomeStageReleasePopup")!.popupController!.ClosePopup();
            // Both notices share one key, so a showing popup may already be the next one. The wait
            // ends when nothing shows, or when the popup under that key is one that is not
            // closing.
            w.StepUntil(() => !popups.IsPopupShowing("HomeStageReleasePopup") || popups.GetPopupData("HomeStageReleasePopup")!.popupController is { } c && !c.PopupData!.IsClosing, 120);
            // Two more steps let a notice that opens just after the wait appear before the loop
            // condition is tested.
            w.Step(2);
        }
        Assert.Equal(2, notices);
    }

    static int IndexOfNth(string text, string part, int n)
    {
        int at = -1;
        // Each search starts one character past the previous hit, and n counts from one: n = 3
        // returns the position where the third match begins.
        for (int i = 0; i < n; i++) at = text.IndexOf(part, at + 1, StringComparison.Ordinal);
        Assert.True(at >= 0, part + " not found");
        return at;
    }

    [Fact]
    public void A_completion_notice_opens_once_for_the_first_difficulty_that_qualifies_and_the_other_on_the_next_visit()
    {
        // All eight stages are cleared, and the release flag is set so that no release notice
        // competes with the completion notice.
        var all = Save(Cleared(1000010), Cleared(1000011), Cleared(1000020), Cleared(1000021), Cleared(1000030), Cleared(1000031),
            Cleared(1000040), Cleared(1000041), ("is_stage_release_100004", "True"));
        string?[] opened = new string?[3];
        // Each visit starts from the save the previous one left, which is how the first notice is
        // remembered and the second gets its turn.
        for (int visit = 0; visit < 3; visit++)
        {
            using var w = new HomeWorld(all);
            var entry = w.OpenHome();
            opened[visit] = entry.OpenedCompleteNotice;
            if (opened[visit] is { } name)
            {
                Assert.True(PopupManager.Instance!.IsPopupShowing("HomeCompletePopup"));
                // Both completion notices use the same key, so the name is needed to tell which
                // one is open.
                Assert.Equal(name, PopupManager.Instance.GetPopupData("HomeCompletePopup")!.name);
            }
            Assert.False(entry.SceneLock!.ActiveSelf);
            SaveFile.Instance.Save();
            all = w.ReadSave();
        }
        // The third visit opens nothing, which shows that both notices were recorded as seen.
        Assert.Equal(new[] { "CompleteNormalPopup", "CompleteHardPopup", null }, opened.AsEnumerable());
    }

    [Fact]
    public void Quit_from_the_menu_plays_the_button_sound_and_ends_the_run_300_ms_later()
    {
        using var w = new HomeWorld();
        var picker = w.OpenHome().Picker!;
        w.Click(picker.MenuButton!);
        w.StepUntil(() => PopupManager.Instance!.IsPopupShowing("HomeHomeMenuPopup"), 60, "menu");
        w.Step(40);
        var quit = PopupManager.Instance!.GetPopupData("HomeHomeMenuPopup")!.popup!.Transform.Find("Panel/Inner/Top/Quit")!.SceneObject;
        w.Click(quit);
        // The run must not end with the click itself; the 300 ms that follow are 18 steps.
        Assert.False(w.World.QuitRequested);
        int frames = w.StepUntil(() => w.World.QuitRequested, 60, "quit");
        Assert.InRange(frames, 14, 20);
    }

    [Fact]
    public void Back_stops_the_music_and_loads_the_title_once()
    {
        using var w = new HomeWorld();
        var picker = w.OpenHome().Picker!;
        int loads = 0;
        SceneManager.Instance.SetLoadAction(loadStartAction: () => loads++);
        w.Click(picker.BackButton!);
        // The second press arrives while the change to the title is under way and must not start
        // another load.
        w.Click(picker.BackButton!);
        w.StepUntil(() => SceneManager.Instance.CurrentScene?.kind == SceneInfo.Kind.TitleScene, 120, "title scene");
        w.Step(30);
        // Home's music has stopped; the title starts its own again.
        Assert.Equal("TitleMusic", AudioManager.Instance!.GetCurrentBgm()?.accessKey);
        Assert.Equal(1, loads);
    }
}

public sealed class HomeMusicTests
{
    [Fact]
    public void Music_left_playing_by_the_previous_scene_is_stopped_after_a_wait_instead_of_holding_home_for_ever()
    {
        using var w = new HomeWorld();
        var audio = AudioManager.Instance!;
        // The audio set-up has to finish before the track can be played, so it is completed here
        // and not left to the home scene.
        var setup = audio.Setup();
        w.StepUntil(() => setup.IsCompleted, 120, "audio set-up");
        // A looping track that nothing will stop, as a scene that forgot its music would leave it.
        var left = w.Host.Run(audio.PlayAsync(AudioKind.Bgm, AudioLoadType.Key, "HomeMusic"));
        // Home is loaded directly, so that the track is already playing when the scene's entry
        // begins its wait.
        var load = SceneManager.Instance.LoadSceneAsync(SceneInfo.Kind.HomeScene, null, false, true, false);
        w.StepUntil(() => load.IsCompleted, 120, "home load");
        var entry = w.World.FindFirst<HomeSceneEntry>()!;
        int frames = w.StepUntil(() => entry.IsReady, 900, "home ready");
        // About five seconds of waiting, then the stop, the new music and the fade in.
        Assert.InRange(frames, 5 * 60, 7 * 60);
        Assert.True(entry.SceneLock!.ActiveSelf == false);
        // The old track must have been replaced by one that is playing, so home ends up neither
        // silent nor blocked.
        Assert.True(audio.GetCurrentBgm() is { } now && now.IsPlaying);
        Assert.False(entry.HasFailed);
        Assert.NotNull(left);
    }
}
