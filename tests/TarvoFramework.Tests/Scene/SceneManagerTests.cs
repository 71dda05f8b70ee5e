/*
 * Runs the scene manager in a sandboxed app and checks plain and fading loads, the data handed to
 * a new scene, history, additive and preloaded scenes, and calls that fail or are refused.
 * RegisterScenes must come before a load, as a scene missing from the world's list makes the load
 * fail; the scenes it adds each hold one SceneDataProbe, which notes the data in reach at its
 * creation. Load runs the host until one load has ended, and RecordHooks turns the manager's
 * callbacks into text with frame and fade value. A fader exists only in tests that call AddFader.
 */
using Engine;
using Engine.Serialization;
using Xunit;

namespace TarvoFramework.Tests.Scene;

/// <summary>Records what the scene manager handed over when the scene's objects were created.</summary>
public sealed class SceneDataProbe : Component
{
    /// <summary>
    /// Static because the scene list creates the probes, out of a test's reach. The list outlives
    /// each test, so the test constructor has to clear it.
    /// </summary>
    public static readonly List<(string Scene, object? Data)> Seen = new();

    protected override void OnCreated()
    {
        // Asking for object accepts data of whatever type, and data is null when there is none.
        // Reading it here shows what a scene's objects can get at the moment they are created, not
        // after the load has ended.
        SceneManager.Instance.TryGetData<object>(out var data);
        Seen.Add((SceneObject.Scene.Name, data));
    }
}

public sealed class SceneManagerTests : IDisposable
{
    /// <summary>
    /// A record compares by value, so two separate StageChoice(2) objects are equal. The history
    /// test relies on this.
    /// </summary>
    sealed record StageChoice(int GroupId);

    readonly AppSandbox _app = new();
    readonly LogCapture _log = new();

    public SceneManagerTests()
    {
        SceneDataProbe.Seen.Clear();
    }

    public void Dispose()
    {
        _log.Dispose();
        _app.Dispose();
    }

    SceneManager Manager => SceneManager.Instance;
    Engine.Hosting.HeadlessHost Host => _app.Host;

    /// <summary>The first <paramref name="count"/> scenes of the table, each built with one probe object.</summary>
    void RegisterScenes(int count = 11)
    {
        // Names are taken in table order, so passing a kind's number registers the scenes before
        // it and leaves that one out.
        foreach (var name in SceneInfo.Names.Take(count))
            _app.World.SceneList.Add(name, _ => new SceneObject("Probe").AddComponent<SceneDataProbe>());
    }

    Transition AddFader()
    {
        // Only the loaded template is released at the end of the method; the fader made from it
        // stays in the world.
        using var template = _app.World.Assets.Load<ObjectTemplate>("Assets/Templates/Singletons/Transition.template.json");
        return template.Asset.Instantiate().GetComponent<Transition>()!;
    }

    SceneData Load(SceneInfo.Kind kind, object? data = null, bool isTracking = true, bool isLoadOnly = true, bool isAdditive = false) =>
        Host.Run(Manager.LoadSceneAsync(kind, data, isTracking, isLoadOnly, isAdditive))!;

    List<string> RecordHooks()
    {
        var hooks = new List<string>();
        // The fader is looked up once, so AddFader has to be called before this method. Without a
        // fader the part after the colon stays empty.
        var fader = Transition.Instance;
        // An entry looks like "loadStart@12:1": hook name, frame number, then fade value rounded
        // to two decimals. Tests cut it apart at '@' and ':', so the format must keep both.
        void Add(string name) => hooks.Add($"{name}@{_app.World.Time.FrameCount}:{fader?.FadeValue:0.##}");
        Manager.SetLoadAction(() => Add("transactionStartAtLoadStart"), () => Add("transactionCompleteAtLoadStart"),
            () => Add("loadStart"), () => Add("loadComplete"),
            () => Add("transactionStartAtLoadComplete"), () => Add("transactionCompleteAtLoadComplete"));
        return hooks;
    }

    [Fact]
    public void The_game_form_loads_without_fade_or_history_and_hands_the_data_over()
    {
        RegisterScenes();
        var fader = AddFader();
        // The screen starts covered, so a load that wrongly revealed the scene would move the
        // value away from 1.
        fader.SetFadeValue(1f);
        var hooks = RecordHooks();
        var choice = new StageChoice(100002);

        var record = Load(SceneInfo.Kind.HomeScene, choice, isTracking: false, isLoadOnly: true);

        Assert.Equal(["loadStart", "loadComplete"], hooks.Select(h => h[..h.IndexOf('@')]));
        Assert.Equal(1f, fader.FadeValue);
        Assert.Equal("HomeScene", _app.World.ActiveScene.Name);
        Assert.Equal(("HomeScene", (object?)choice), Assert.Single(SceneDataProbe.Seen));
        Assert.Same(choice, record.data);
        Assert.Equal((SceneInfo.Kind.HomeScene, "HomeScene", false, true, false, SceneLoadMode.Single),
            (record.kind, record.name, record.isTracking, record.isLoadOnly, record.isAdditive, record.parameter));
        Assert.True(Manager.TryGetData<StageChoice>(out var got));
        Assert.Same(choice, got);
        // Data of another type gives false and null instead of an exception.
        Assert.False(Manager.TryGetData<string>(out var wrong));
        Assert.Null(wrong);
        Assert.True(Manager.IsData<StageChoice>());
        Assert.Same(choice, Manager.GetData<StageChoice>());

        // A load without data replaces the earlier record, so the choice of the previous scene can
        // no longer be read. Both loads are untracked, which keeps the history at 0.
        Load(SceneInfo.Kind.TitleScene, isTracking: false);
        Assert.Equal(0, Manager.HistoryCount);
        Assert.False(Manager.TryGetData<StageChoice>(out _));
        Assert.Null(Manager.GetData<StageChoice>());
        Assert.False(Manager.IsLoading);
    }

    [Fact]
    public void A_fading_load_covers_loads_and_reveals_with_every_hook_in_order()
    {
        RegisterScenes();
        var fader = AddFader();
        fader.SetFadeValue(0f);
        Host.Step();
        var hooks = RecordHooks();
        long start = _app.World.Time.FrameCount;

        Load(SceneInfo.Kind.TitleScene, isLoadOnly: false);

        string[] names = ["transactionStartAtLoadStart", "transactionCompleteAtLoadStart", "loadStart", "loadComplete",
            "transactionStartAtLoadComplete", "transactionCompleteAtLoadComplete"];
        Assert.Equal(names, hooks.Select(h => h[..h.IndexOf('@')]));
        // Splits "loadStart@12:1" into frame 12 and fade "1".
        var at = hooks.Select(h => (Frame: long.Parse(h[(h.IndexOf('@') + 1)..h.IndexOf(':')]), Fade: h[(h.IndexOf(':') + 1)..])).ToArray();
        Assert.Equal("0", at[0].Fade);
        Assert.Equal("1", at[1].Fade);
        Assert.Equal("1", at[3].Fade);
        Assert.Equal("0", at[5].Fade);
        // Half a second of fade on each side of the load, at 60 frames a second.
        Assert.Equal(30, at[1].Frame - at[0].Frame);
        Assert.Equal(30, at[5].Frame - at[4].Frame);
        // The first hook runs inside the call itself, before any frame passes.
        Assert.Equal(start, at[0].Frame);
        Assert.Equal("TitleScene", _app.World.ActiveScene.Name);
        Assert.False(fader.IsTransition);
        // A fully open fader also switches its image off, instead of leaving a transparent one to
        // be drawn.
        Assert.False(fader.FadeImage!.Enabled);
    }

    [Fact]
    public void Without_a_fader_a_fading_load_still_changes_the_scene()
    {
        RegisterScenes();
        Load(SceneInfo.Kind.TitleScene, isLoadOnly: false);
        Assert.Equal("TitleScene", _app.World.ActiveScene.Name);
        Assert.True(_log.Has("without a fade", LogLevel.Warning));
    }

    [Fact]
    public void History_keeps_tracked_scenes_once_and_back_returns_through_them()
    {
        RegisterScenes();
        Load(SceneInfo.Kind.TitleScene);
        Load(SceneInfo.Kind.HomeScene);
        Load(SceneInfo.Kind.HomeScene);
        Load(SceneInfo.Kind.ResultScene);
        // The entries are Title and Home. The repeated Home load adds nothing, and Result is the
        // current scene, which is not part of its own history.
        Assert.Equal(2, Manager.HistoryCount);

        Host.Run(Manager.BackSceneAsync());
        Assert.Equal("HomeScene", _app.World.ActiveScene.Name);
        Assert.Equal(SceneInfo.Kind.HomeScene, Manager.CurrentScene!.kind);
        Host.Run(Manager.BackSceneAsync());
        Assert.Equal("TitleScene", _app.World.ActiveScene.Name);
        // Each step back uses up the entry it returns to and does not record the scene it leaves,
        // so the count goes 2, 1, 0.
        Assert.Equal(0, Manager.HistoryCount);

        // With an empty history going back completes at once and changes nothing.
        var task = Manager.BackSceneAsync();
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal("TitleScene", _app.World.ActiveScene.Name);

        // Scenes with different data are different entries.
        Load(SceneInfo.Kind.HomeScene, new StageChoice(1));
        Load(SceneInfo.Kind.HomeScene, new StageChoice(2));
        // A new but equal record is passed, so this counts as the same entry as the load before
        // it.
        Load(SceneInfo.Kind.HomeScene, new StageChoice(2));
        Load(SceneInfo.Kind.ResultScene);
        Assert.Equal(3, Manager.HistoryCount); // Title, Home(1), Home(2)
        Manager.Reset();
        Assert.Equal(0, Manager.HistoryCount);
    }

    [Fact]
    public void An_additive_scene_loads_on_top_untracked_and_unloads_alone()
    {
        RegisterScenes();
        var choice = new StageChoice(100001);
        Load(SceneInfo.Kind.InGameScene, choice, isTracking: false);
        Assert.True(Manager.TryGetData<StageChoice>(out _));

        var stage = Load(SceneInfo.Kind.Stage100001, isTracking: true, isAdditive: true);

        // Tracking was asked for, but an additive load turns it off, since going back cannot
        // return to a scene that lies on top of another.
        Assert.False(stage.isTracking);
        Assert.Equal(SceneLoadMode.Additive, stage.parameter);
        Assert.Equal(["InGameScene", "Stage100001"], _app.World.Scenes.Select(s => s.Name));
        Assert.Equal("InGameScene", _app.World.ActiveScene.Name);
        Assert.Same(_app.World.GetScene("Stage100001"), Manager.GetLoadScene(stage));
        // The base scene's data is out of reach once a scene is added on top.
        Assert.False(Manager.TryGetData<StageChoice>(out _));

        Host.Run(Manager.UnloadSceneAdditivelyAsync(SceneInfo.Kind.Stage100001));
        Assert.Equal(["InGameScene"], _app.World.Scenes.Select(s => s.Name));
        // Unloading takes the scene out of the world but does not turn the manager's record back
        // to the base scene, so CurrentScene can name a scene that is no longer loaded.
        Assert.Same(stage, Manager.CurrentScene);
        var error = Assert.Throws<InvalidOperationException>(() => Manager.GetLoadScene(stage));
        Assert.Equal("Stage100001 : シーンのロードに失敗しました。", error.Message);
        Assert.Equal(0, Manager.HistoryCount);
    }

    [Theory]
    [InlineData("missing from the scene list")]
    [InlineData("unreadable")]
    public void A_failed_load_fails_its_task_and_leaves_the_records_as_they_were(string how)
    {
        // The list stops before the result scene, which the "unreadable" case adds with a file that is not there.
        RegisterScenes((int)SceneInfo.Kind.ResultScene);
        if (how == "unreadable") _app.World.SceneList.Add("ResultScene", "Assets/Scenes/NoSuchScene.scene.json");

        Load(SceneInfo.Kind.TitleScene);
        var home = Load(SceneInfo.Kind.HomeScene, "home data");
        Assert.Equal(1, Manager.HistoryCount);

        var task = Manager.LoadSceneAsync(SceneInfo.Kind.ResultScene, "lost", isLoadOnly: true);
        // Stepping until the task has ended, rather than awaiting it, keeps the failure inside the
        // task so that IsFaulted can be checked. The limit of 20 frames catches a load that never
        // ends.
        Host.StepUntil(() => task.IsCompleted, 20);

        Assert.True(task.IsFaulted);
        Assert.False(Manager.IsLoading);
        Assert.Same(home, Manager.CurrentScene);
        Assert.True(Manager.TryGetData<string>(out var data));
        Assert.Equal("home data", data);
        // The one entry is Title, recorded by the load of Home. A failed load must not record
        // Home, since Home is still the current scene.
        Assert.Equal(1, Manager.HistoryCount);
        Assert.Equal("HomeScene", _app.World.ActiveScene.Name);

        // The next load works.
        Load(SceneInfo.Kind.WrittenOathScene);
        Assert.Equal("WrittenOathScene", _app.World.ActiveScene.Name);
        // Only this successful load moves Home into the history, next to Title.
        Assert.Equal(2, Manager.HistoryCount);
    }

    [Fact]
    public void A_second_load_while_one_runs_is_refused_with_a_log_line()
    {
        RegisterScenes();
        Load(SceneInfo.Kind.TitleScene);
        // The task is kept without running the host, so the load is still under way when the next
        // two calls arrive.
        var first = Manager.LoadSceneAsync(SceneInfo.Kind.HomeScene, "first", isLoadOnly: true);
        Assert.True(Manager.IsLoading);

        var second = Manager.LoadSceneAsync(SceneInfo.Kind.ResultScene, "second", isLoadOnly: true);
        var back = Manager.BackSceneAsync();

        Assert.True(second.IsCompletedSuccessfully);
        // The refused task has already completed, so no frame is needed to get its null result.
        Assert.Null(Host.Run(second, 0));
        Assert.True(back.IsCompletedSuccessfully);
        Assert.True(_log.Has("LoadSceneAsync(ResultScene) was refused", LogLevel.Warning));
        Assert.True(_log.Has("going back was refused", LogLevel.Warning));

        var record = Host.Run(first)!;
        Assert.Equal("HomeScene", _app.World.ActiveScene.Name);
        Assert.Same(record, Manager.CurrentScene);
        Assert.Equal(1, Manager.HistoryCount);
        // The refused load must not start later either, once the first one has ended.
        Assert.Null(_app.World.GetScene("ResultScene"));
    }

    [Fact]
    public void A_preloaded_scene_waits_loaded_until_activated()
    {
        RegisterScenes();
        Load(SceneInfo.Kind.TitleScene);
        // The task is not awaited; the test follows the preload through IsLoading, which falls
        // when the scene is loaded and held.
        Manager.PreloadSceneAsync(SceneInfo.Kind.HomeScene, "preloaded", isLoadOnly: true);
        Assert.True(Manager.IsPreload);
        Host.StepUntil(() => !Manager.IsLoading, 10);
        Assert.False(Manager.IsPreload);
        Host.Step(5);
        Assert.Equal("TitleScene", _app.World.ActiveScene.Name);
        // The manager already answers with the preloaded scene's data, although the title scene is
        // still the active one.
        Assert.True(Manager.TryGetData<string>(out var data));
        Assert.Equal("preloaded", data);

        // A load now would queue behind the held scene for ever; it is refused instead.
        Assert.Null(Host.Run(Manager.LoadSceneAsync(SceneInfo.Kind.ResultScene)));
        Assert.True(_log.Has("waits for its activation", LogLevel.Warning));

        Manager.ActivatePreloadedScene();
        // Activation takes effect while frames are stepped, so the test waits up to five frames
        // for the scene to change.
        Host.StepUntil(() => _app.World.ActiveScene.Name == "HomeScene", 5);
        Assert.Equal(("HomeScene", (object?)"preloaded"), SceneDataProbe.Seen[^1]);
        // The preload records the title scene once, and the refused load in between adds no entry.
        Assert.Equal(1, Manager.HistoryCount);
    }

    [Fact]
    public void The_scene_table_names_every_kind()
    {
        Assert.Equal(11, SceneInfo.GetNames().Length);
        foreach (var kind in Enum.GetValues<SceneInfo.Kind>())
        {
            // The enum member's name and the table's name must be the same text, and the way back
            // must give the same kind. A kind added without its name, or in another place, breaks
            // this.
            Assert.Equal(kind.ToString(), kind.GetName());
            Assert.Equal(kind, SceneInfo.GetKind(kind.GetName()));
        }
        // Callers can build a stage's scene name from its number, so 100003 has to lead to
        // "Stage100003".
        Assert.Equal(SceneInfo.Kind.Stage100003, SceneInfo.GetKind("Stage" + 100003));
        var e = Assert.Throws<ArgumentException>(() => SceneInfo.GetKind("Stage100005"));
        Assert.StartsWith("Scene name 'Stage100005' is not defined in Names array.", e.Message);
        // Eleven names take the indexes 0 to 10, so 11 is the first value out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => ((SceneInfo.Kind)11).GetName());
    }
}
