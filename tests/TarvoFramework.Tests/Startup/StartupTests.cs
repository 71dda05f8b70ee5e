/*
 * Runs AppStartup.Run against an AppSandbox world and checks the state it leaves, first over the
 * real assets and then over a temporary asset root with missing or unreadable settings. Much of
 * that state is static, such as AppLifecycleManager, Transition.Instance and SaveFile.Instance, so
 * the tests read it after Run returns, while a SceneLoaded handler records what already holds when
 * the first scene arrives. StartupTests makes its sandbox as a field, once per test case, since
 * xUnit builds a new instance for each. StartupFailureTests makes its own inside the test, because
 * the settings file has to be on disk first.
 */
using System.Globalization;
using Engine;
using Xunit;

namespace TarvoFramework.Tests.Startup;

public sealed class StartupTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the capture starts after the sandbox is built.
    /// Dispose goes the other way, and lines logged while the sandbox is torn down are not
    /// collected.
    /// </summary>
    readonly AppSandbox _app = new();
    readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _app.Dispose();
    }

    // The save holds its numbers in the invariant culture, whatever the machine's language.
    static string Text(double v) => v.ToString(CultureInfo.InvariantCulture);

    [Fact]
    public void Start_up_runs_its_steps_in_order_from_the_real_assets()
    {
        // A save from an earlier run, in the data folder the platform names.
        SaveFile.DataDirectory = _app.DataDirectory;
        // Written to disk through the same key that GameManager uses, so that the TotalTime check
        // below can find 12.5 again after start-up.
        SaveFile.Instance.SetDouble(GameManager.TotalTimeKey, 12.5);
        SaveFile.Instance.Save();
        SaveSandbox.DropAll();
        SaveFile.DataDirectory = null;

        var world = _app.World;
        // Differs from the 60 expected after Run, so that check shows a change made by start-up
        // and not a rate that was there before.
        world.Time.TargetFrameRate = 30;
        var atFirstScene = new List<string>();
        // Attached before Run, because the first scene loads inside it. A second scene load during
        // Run would add five more entries and break the comparison below.
        world.SceneLoaded += (scene, _) =>
        {
            atFirstScene.Add(scene.Name);
            atFirstScene.Add($"fader:{Transition.Instance is not null}");
            atFirstScene.Add($"handler:{world.FindFirst<AppLifecycleHandler>() is not null}");
            atFirstScene.Add($"quit:{AppLifecycleManager.IsQuitHandlerRegistered}");
            atFirstScene.Add($"logger:{CustomLogger.IsCategoryEnabled("Game")}");
        };
        // Read before Run, so ResumeId, in Unix seconds, can't be smaller. The upper bound of five
        // seconds leaves room for a slow start.
        long before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();

        Assert.True(AppStartup.Run(world));

        // Together with the next check this fixes the order: the fader and the lifecycle handler
        // exist before the first scene loads, and the quit handler is registered only after it.
        Assert.Equal(["BootScene", "fader:True", "handler:True", "quit:False", "logger:False"], atFirstScene);
        Assert.True(AppLifecycleManager.IsQuitHandlerRegistered);
        Assert.True(CustomLogger.IsCategoryEnabled("FrameworkError"));
        Assert.Null(AppLifecycleManager.StartupError);

        // The project's layers and sorting layers are named before the first scene's objects are read.
        Assert.Equal(8, Layers.IndexOf("AnomalyObject"));
        Assert.Equal(9, Layers.IndexOf("NonAnomalyObject"));
        Assert.Equal(1, Engine.Rendering.SortingLayers.IndexOf("Location0"));

        // The scene list is the scene table, in build order.
        Assert.Equal(SceneInfo.Names, world.SceneList.Entries.Select(e => e.Name));
        // The comparison above covers names only, so this one pins an address as well.
        Assert.Equal("Assets/Scenes/Stage100004.scene.json", world.SceneList.Find(10)!.Address);
        Assert.Equal("BootScene", world.ActiveScene.Name);

        var game = GameManager.Instance;
        Assert.True(game.IsPreparation);
        Assert.Equal(12.5, game.TotalTime);
        Assert.Equal(60, world.Time.TargetFrameRate);
        Assert.Equal(Path.Combine(_app.DataDirectory, SaveFile.FIME_NAME), SaveFile.Instance.Location);
        Assert.InRange(AppLifecycleManager.ResumeId, before, before + 5);
        Assert.Equal(0f, AppLifecycleManager.ResumeTime);

        // The fader came from the settings' list before the handler, covers the screen and is kept.
        var fader = Transition.Instance!;
        var handler = world.FindFirst<AppLifecycleHandler>()!;
        // Reads the order of creation from the instance ids, taking the lower id as the object
        // made first.
        Assert.True(fader.SceneObject.InstanceId < handler.SceneObject.InstanceId);
        Assert.Equal(AppLifecycleManager.LifecycleHandlerName, handler.SceneObject.Name);
        Assert.Same(world.KeptScene, fader.SceneObject.Scene);
        Assert.Same(world.KeptScene, handler.SceneObject.Scene);
        Assert.Equal(1f, fader.FadeValue);
        Assert.True(fader.FadeImage!.Enabled);

        // Both stay through a scene change.
        _app.Host.Run(SceneManager.Instance.LoadSceneAsync(SceneInfo.Kind.TitleScene, isTracking: false, isLoadOnly: true));
        Assert.Equal("TitleScene", world.ActiveScene.Name);
        // Compares references, so a new fader made by the second scene would fail here even if it
        // looked the same.
        Assert.Same(fader, Transition.Instance);
        Assert.True(EngineObject.Alive(handler));
        Assert.Equal(0, _log.Count(LogLevel.Error));
    }

    /// <summary>
    /// Public because a public theory method takes it as a parameter, and C# rejects a parameter
    /// type less accessible than its method.
    /// </summary>
    public enum AppEdge { Pause, FocusLoss, Quit }

    [Theory]
    [InlineData(AppEdge.Pause)]
    [InlineData(AppEdge.FocusLoss)]
    [InlineData(AppEdge.Quit)]
    public void Pause_focus_loss_and_quit_each_write_the_save(AppEdge edge)
    {
        var world = _app.World;
        Assert.True(AppStartup.Run(world));
        // 90 frames at 60 a second make 1.5 s, which is where the range 1.49 to 1.51 below comes
        // from.
        _app.Host.Step(90);
        PossessionCoinManager.Instance.AddEarnedCoin(7);
        // No save exists yet, even after coins were added, so whatever is read further down was
        // written by the edge itself.
        Assert.False(File.Exists(_app.SavePath));

        switch (edge)
        {
            case AppEdge.Pause: world.NotifyAppPaused(true); break;
            case AppEdge.FocusLoss: world.NotifyFocusChanged(false); break;
            case AppEdge.Quit: _app.Host.Quit(); break;
        }

        var game = GameManager.Instance;
        var saved = _app.ReadSave();
        // Both sides are text in the invariant culture, so the saved number has to match to the
        // last digit.
        Assert.Equal(Text(game.TotalTime), saved[GameManager.TotalTimeKey]);
        Assert.InRange(game.TotalTime, 1.49, 1.51);
        Assert.Equal("7", saved[PossessionCoinManager.PossessionCoinKey]);
        // The seven coins now stand under the possession key and the earned count is back at zero,
        // so the next save can't add them a second time.
        Assert.Equal(0, PossessionCoinManager.Instance.EarnedCoin);
        Assert.True(SaveFile.Instance.IsSaved);

        string? tag = edge switch { AppEdge.Pause => "AppPaused", AppEdge.FocusLoss => "AppFocused", _ => null };
        // Pause and focus loss each leave exactly one tag, while quitting leaves the list empty.
        Assert.Equal(tag is null ? [] : [tag], game.PauseTags);
        if (edge == AppEdge.Quit) Assert.False(AdsInterstitialEncounter.Instance.IsRunning);

        // Quitting has no way back, so only the other two edges go on to the second half.
        if (tag is null) return;
        // Coming back removes the tag; the next edge writes again with the time grown since.
        if (edge == AppEdge.Pause) world.NotifyAppPaused(false); else world.NotifyFocusChanged(true);
        Assert.False(game.IsPause);
        // Another 30 frames add 0.5 s to the 1.5 s already counted, which gives the 1.99 to 2.01
        // below. Quit serves as the second edge in both cases.
        _app.Host.Step(30);
        _app.Host.Quit();
        Assert.Equal(Text(game.TotalTime), _app.ReadSave()[GameManager.TotalTimeKey]);
        Assert.InRange(game.TotalTime, 1.99, 2.01);
    }

    [Fact]
    public void A_second_copy_of_a_kept_singleton_from_a_later_scene_removes_itself()
    {
        Assert.True(AppStartup.Run(_app.World));
        var fader = Transition.Instance!;
        using var template = _app.World.Assets.Load<Engine.Serialization.ObjectTemplate>("Assets/Templates/Singletons/Transition.template.json");
        var copy = template.Asset.Instantiate();
        // No frame is stepped after Instantiate, so the copy has to remove itself during that
        // call.
        Assert.True(copy.IsDestroyed);
        Assert.Same(fader, Transition.Instance);
    }
}

/// <summary>Start-up over broken settings: a temporary asset root per case.</summary>
public sealed class StartupFailureTests : IDisposable
{
    /// <summary>
    /// The GUID gives each case a directory of its own, so cases can't see each other's settings
    /// file.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "tarvo-startup-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// WriteAllText doesn't create folders, so the path down to Resources has to exist before a
    /// case writes its file.
    /// </summary>
    public StartupFailureTests() => Directory.CreateDirectory(Path.Combine(_root, "Assets", "Resources"));

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// The cases are no file at all, JSON cut off in the middle, a singleton template that doesn't
    /// exist and a field the settings type doesn't have. The last three expect the warning that
    /// says the file exists.
    /// </summary>
    [Theory]
    [InlineData(null, "設定ファイルの読み込みに失敗しました。")]
    [InlineData("{ \"type\": \"TarvoFramework.SO_ProjectSettings\", \"fields\": { ", "ファイルは存在するが、設定ファイルの読み込みに失敗しました。")]
    [InlineData("{ \"type\": \"TarvoFramework.SO_ProjectSettings\", \"fields\": { \"singletonObjects\": [\"Assets/Templates/Missing.template.json\"] } }",
        "ファイルは存在するが、設定ファイルの読み込みに失敗しました。")]
    [InlineData("{ \"type\": \"TarvoFramework.SO_ProjectSettings\", \"fields\": { \"noSuchField\": 1 } }",
        "ファイルは存在するが、設定ファイルの読み込みに失敗しました。")]
    public void Missing_or_unreadable_settings_stop_start_up_with_a_shown_error(string? settingsJson, string warning)
    {
        if (settingsJson is not null)
            File.WriteAllText(Path.Combine(_root, "Assets", "Resources", "ProjectSettings.asset.json"), settingsJson);
        // Made after the file is written. As a using local it is also disposed before the class's
        // Dispose deletes the directory under it.
        using var app = new AppSandbox(_root);
        using var log = new LogCapture();
        string? shown = null;
        // Subscribed before Run, because the error is raised while Run is still going.
        AppLifecycleManager.ErrorShown += m => shown = m;

        Assert.False(AppStartup.Run(app.World));

        Assert.True(log.Has(warning, LogLevel.Warning));
        Assert.True(log.Has("could not be loaded", LogLevel.Error));
        Assert.True(AppLifecycleManager.IsStartupFailed);
        // The text handed to the event, the stored start-up error and the shown error have to be
        // one and the same.
        Assert.Equal(AppLifecycleManager.StartupError, shown);
        Assert.Equal(AppLifecycleManager.StartupError, AppLifecycleManager.ShownError);
        Assert.Contains("project settings", shown);
        // Nothing after the failed step ran.
        Assert.NotEqual("BootScene", app.World.ActiveScene.Name);
        Assert.Null(app.World.FindFirst<AppLifecycleHandler>());
        Assert.False(AppLifecycleManager.IsQuitHandlerRegistered);
    }
}
