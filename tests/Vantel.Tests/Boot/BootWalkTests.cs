/*
 * Plays the front end from the boot splash to the home scene in a BootWorld, by stepping frames
 * and clicking. WalkToOath goes through boot and title to the oath, and AcceptOath goes on from
 * there through both warnings to the pre-start warning; the tests join these or leave the path by
 * refusing or quitting. Each wait has a condition and most give a frame limit, so a scene that
 * never arrives fails instead of hanging. What is remembered between starts lives in the save file
 * in the world's data folder.
 */
using Engine;
using TarvoFramework;
using Xunit;

namespace Vantel.Tests.Boot;

/// <summary>The whole front end played headless by scripted input: boot, title, oath, warning and home.</summary>
[Collection("Boot")]
public sealed class BootWalkTests
{
    // Walks from the boot splash to the oath (first run) and returns the oath's entry once it is ready.
    [ThreadStatic] static string? TitlePrompt;

    static WrittenOathSceneEntry WalkToOath(BootWorld game)
    {
        game.StepToScene("BootScene", () => game.Find<BootSceneEntry>() is not null, 30);
        game.Host.Step();
        Assert.Equal(BootSceneEntry.FrameRate, Time.TargetFrameRate);
        // Existing is not enough: the entry must also report itself ready before it is clicked.
        game.StepToScene("TitleScene", () => game.Find<TitleSceneEntry>() is { IsReady: true });
        Assert.Equal(BootSceneEntry.FrameRate, Time.TargetFrameRate);
        var title = game.Get<TitleSceneEntry>();
        Assert.Equal("TitleMusic", AudioManager.Instance!.GetCurrentBgm()?.accessKey);
        Assert.NotNull(title.BlinkingAnimation);
        // Kept in a field because the title scene has been left by the time the caller compares
        // it. The field is per thread, so walks on other threads cannot overwrite it.
        TitlePrompt = title._playTextController!.Text;
        game.Click(new System.Numerics.Vector2(960, 700));
        game.StepToScene("WrittenOathScene", () => game.Find<WrittenOathSceneEntry>() is { IsReady: true });
        return game.Get<WrittenOathSceneEntry>();
    }

    static void AcceptOath(BootWorld game, WrittenOathSceneEntry oath)
    {
        var controller = oath.Controller!;
        // The play button stays locked until the box is ticked, and the tick takes effect on the
        // next step.
        Assert.False(controller.PlayButton!.IsInteractable);
        game.Click(controller.AgreeBox!);
        game.Host.Step();
        Assert.True(controller.IsAgree);
        Assert.True(controller.PlayButton.IsInteractable);
        game.Click(controller.PlayButton);
        // One controller type serves both warnings. The first is known by having a decision
        // button, the second by having a countdown text.
        game.StepUntil(() => game.Find<WrittenOathWarningPopupController>() is { DecisionButton: not null }, 60, "the first warning");
        var first = game.Get<WrittenOathWarningPopupController>();
        game.Host.Step(10);
        game.Click(first.DecisionButton!);
        // The second warning counts down by itself and closes.
        game.StepUntil(() => game.Find<WrittenOathWarningPopupController>() is { CountdownText: not null }, 60, "the countdown warning");
        var second = game.Get<WrittenOathWarningPopupController>();
        // The countdown must be caught in its early part; one already below 4 seconds fails here.
        Assert.InRange(second.CurrentCountdownTime, 4f, 5f);
        game.StepToScene("PreStartWarningScene", () => game.Find<PreStartWarningSceneEntry>() is { IsPlaying: true }, 600);
    }

    [Theory]
    [InlineData(0, "クリックしてスタート", "私は、夜間監視員として")]
    [InlineData(1, "Click To Start", "I, as night watchman")]
    public void A_fresh_data_folder_walks_through_every_scene_to_home(int language, string prompt, string oathStart)
    {
        // Created without starting, because the language has to be in the save file before the
        // boot reads it. Language 0 is checked with no save at all, as on a first run.
        using var game = new BootWorld(start: false);
        if (language != 0) game.WriteSave(new() { [OptionManager.GetKey("LanguageType")] = language.ToString() });
        game.Start();

        var oath = WalkToOath(game);
        Assert.Equal($"-  {prompt}  -", TitlePrompt);
        Assert.StartsWith(oathStart, oath.Controller!.TermsText!.Text);
        AcceptOath(game, oath);
        Assert.True(SaveFile.Instance.GetBool("WrittenOath", false));

        // The warning plays in full: every element takes its turn and the home scene follows.
        var warning = game.Get<PreStartWarningSceneEntry>().Controller!;
        // Needs the largest limit, 3000 frames, because the warning plays from beginning to end
        // without a click.
        game.StepToScene("HomeScene", () => game.Find<HomeSceneEntry>() is { IsReady: true }, 3000);
        // The controller was fetched before the scene changed, so its lists can still be compared
        // from the home scene.
        Assert.Equal(warning.PlayList.Count, warning.Played.Count);
        // The warning's clock was stopped and disposed before home.
        Assert.Equal("", TimeManager.Instance.GetFormattedGameTime(PreStartWarningSceneEntry.ClockKey, "ss"));
    }

    [Fact]
    public void Refusing_the_oath_shows_the_end_picture_and_ends_the_app()
    {
        using var game = new BootWorld();
        var oath = WalkToOath(game);
        game.Click(oath.Controller!.BackButton!);
        game.StepUntil(() => game.Find<WrittenOathEndGamePopup>() is not null, 60, "the end-game picture");
        // The oath is hidden behind the end picture while the app still runs. The quit follows
        // within 90 frames, so the player sees the picture first.
        Assert.False(oath.Controller.Container!.ActiveSelf);
        Assert.False(game.World.QuitRequested);
        game.StepUntil(() => game.World.QuitRequested, 90, "the quit");
        Assert.False(SaveFile.Instance.GetBool("WrittenOath", false));
    }

    [Fact]
    public void Quitting_from_the_first_warning_ends_the_app_without_the_oath_recorded()
    {
        using var game = new BootWorld();
        var oath = WalkToOath(game);
        game.Click(oath.Controller!.AgreeBox!);
        game.Host.Step();
        // The box is ticked and play pressed, yet the oath must stay unrecorded, since only going
        // on from the first warning accepts it.
        game.Click(oath.Controller.PlayButton!);
        game.StepUntil(() => game.Find<WrittenOathWarningPopupController>() is { QuitButton: not null }, 60, "the first warning");
        game.Host.Step(10);
        game.Click(game.Get<WrittenOathWarningPopupController>().QuitButton!);
        game.StepUntil(() => game.World.QuitRequested, 120, "the quit");
        Assert.NotNull(game.Find<WrittenOathEndGamePopup>());
        Assert.False(SaveFile.Instance.GetBool("WrittenOath", false));
    }

    [Fact]
    public void After_the_oath_was_accepted_and_the_app_left_a_second_start_goes_from_the_title_to_the_warning()
    {
        // Both starts share this folder, so the second finds the save the first one left.
        var root = Directory.CreateTempSubdirectory("vantel-boot-twice-").FullName;
        try
        {
            // The inner block disposes the first world before the second opens the same folder.
            using (var first = new BootWorld(root))
            {
                AcceptOath(first, WalkToOath(first));
                first.World.RequestQuit();
                first.Host.Step();
            }
            using var second = new BootWorld(root);
            Assert.Equal("True", second.ReadSave()["WrittenOath"]);
            second.StepToScene("TitleScene", () => second.Find<TitleSceneEntry>() is { IsReady: true });
            second.Click(new System.Numerics.Vector2(960, 700));
            // Waits for either scene, so a wrong turn to the oath fails at the next check with the
            // scene's name and not as a timeout.
            second.StepUntil(() => second.SceneName is "PreStartWarningScene" or "WrittenOathScene", 120, "the next scene");
            Assert.Equal("PreStartWarningScene", second.SceneName);
        }
        finally
        {
            // Runs after the second world is disposed at the end of the try block. A file still
            // locked only leaves the folder behind.
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }
}
