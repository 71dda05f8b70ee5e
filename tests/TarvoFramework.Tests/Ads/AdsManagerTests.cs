/*
 * Follows AdsManager from a scene's first request to a shown ad, using a scripted platform that
 * records what it is asked. AdsWorld sets the shared AdsPlatform.Current, writes the settings file
 * and creates the manager; GoOnline adds the network monitor that a supported platform's
 * initialisation waits for. Scene starts run through AdsProbeEntry, which leaves its tasks in a
 * static list that AdsWorld clears at both ends. Tests then compare the recorded platform calls,
 * the number of matching log lines and the manager's state.
 */
using System.Net;
using Engine;
using Xunit;

namespace TarvoFramework.Tests.Ads;

/// <summary>A scene's start: asks for advertising the way every scene entry does.</summary>
public sealed class AdsProbeEntry : Component
{
    /// <summary>
    /// Static because scene loading creates the entries and the tests hold no reference to them.
    /// </summary>
    public static readonly List<Task> Started = new();

    /// <summary>
    /// The manager must exist before a scene starts, which the AdsWorld constructor sees to. The
    /// task is stored and not awaited, so a test can look at it while it is still waiting.
    /// </summary>
    protected override void OnCreated() => Started.Add(AdsManager.Instance!.InitAsync());
}

public sealed class AdsManagerTests
{
    const string SettingsAddress = "Assets/Resources/AdsSettings.asset.json";

    /// <summary>A platform with advertising whose answers the test scripts; it records each request.</summary>
    sealed class ScriptedAdsPlatform : IAdsPlatform
    {
        public readonly List<string> Calls = new();
        public IAdsInitializationListener? Listener;
        /// <summary>
        /// When false, Initialize records the call and keeps the listener but gives no answer,
        /// which leaves the attempt open.
        /// </summary>
        public bool AnswerAtOnce = true;
        public bool FailInitialization;

        public string Name => "ScriptedAds";
        public bool IsSupported => true;
        public bool IsInitialized { get; set; }

        public void Initialize(string gameId, bool testMode, IAdsInitializationListener listener)
        {
            Calls.Add($"init {gameId} test={testMode}");
            // The listener must be stored before Answer runs, because Answer reports through this
            // field.
            Listener = listener;
            if (AnswerAtOnce) Answer();
        }

        public void Answer()
        {
            if (FailInitialization) Listener!.OnInitializationFailed(AdsInitializationError.Internal, "boom");
            else
            {
                // Set before the callback, so a manager that reads IsInitialized while handling
                // the answer already sees true.
                IsInitialized = true;
                Listener!.OnInitializationComplete();
            }
        }

        public void Load(string placementId, IAdsLoadListener listener)
        {
            Calls.Add("load " + placementId);
            // The answer comes inside the call, so no frames pass between asking for an ad and
            // having it.
            listener.OnAdLoaded(placementId);
        }

        public void Show(string placementId, IAdsShowListener listener)
        {
            Calls.Add("show " + placementId);
            listener.OnAdShowStart(placementId);
            listener.OnAdShowComplete(placementId, AdsShowCompletionState.Completed);
        }

        public void SetBannerPosition(AdsBannerPosition position) => Calls.Add("position " + position);

        public void LoadBanner(string placementId, Action onLoaded, Action<string> onError)
        {
            Calls.Add("banner load " + placementId);
            // The scripted banner load succeeds each time; onError is not used.
            onLoaded();
        }

        public void ShowBanner(string placementId, Action onClick, Action onHidden, Action onShown)
        {
            Calls.Add("banner show " + placementId);
            onShown();
        }

        public void HideBanner(bool destroy) => Calls.Add($"banner hide destroy={destroy}");
    }

    sealed class AnsweringPings : IPingFacility
    {
        /// <summary>
        /// Completes at once with 1, so the monitor finds the network reachable without sending
        /// anything.
        /// </summary>
        public Task<long> SendAsync(IPAddress address, int timeoutMilliseconds) => Task.FromResult(1L);
    }

    /// <summary>A world with the advertising manager kept across loads, and optionally a platform and a monitor.</summary>
    sealed class AdsWorld : IDisposable
    {
        public readonly AssetWorld Assets = new();
        public readonly AdsManager Ads;
        public readonly LogCapture Log = new();
        public NetworkManager? Monitor;

        public AdsWorld(IAdsPlatform? platform = null, string? gameId = "1234")
        {
            // Null is passed on as it is. The first test relies on the manager then treating
            // advertising as unsupported.
            AdsPlatform.Current = platform!;
            AdsProbeEntry.Started.Clear();
            // A null id writes no settings file at all, while "" writes a file with an empty id.
            // The tests treat these as two different cases.
            if (gameId is not null)
                Assets.Write(SettingsAddress, $"{{\"type\":\"SO_AdsSettings\",\"fields\":{{\"androidGameId\":\"{gameId}\"}}}}");
            Ads = new SceneObject("AdsManager").AddComponent<AdsManager>();
        }

        public void GoOnline()
        {
            Monitor = new SceneObject("NetworkManager").AddComponent<NetworkManager>();
            // The facility is replaced before the check starts, so no real ping goes out. The
            // address below is never contacted, since AnsweringPings ignores it.
            Monitor.PingFacility = new AnsweringPings();
            Monitor.PreferredPingIp = Monitor.AlternatePingIp = "10.0.0.1";
            Monitor.StartNetworkCheck();
        }

        /// <summary>Loads <paramref name="count"/> scenes one after another, each starting with an <see cref="AdsProbeEntry"/>.</summary>
        public void StartScenes(int count)
        {
            var world = Assets.World;
            for (int i = 0; i < count; i++)
            {
                // The entry count keeps names unique across calls: with two scenes listed, the
                // next one is "Scene2".
                var name = "Scene" + world.SceneList.Entries.Count;
                world.SceneList.Add(name, s => new SceneObject("Entry").AddComponent<AdsProbeEntry>());
                Assets.Run(world.LoadScene(name).Task);
                Assets.Host.Step(2);
            }
        }

        public int Logged(string fragment) => Log.Lines.Count(l => l.Message.Contains(fragment, StringComparison.Ordinal));

        public void Dispose()
        {
            Log.Dispose();
            Assets.Dispose();
            // The platform is shared by the whole process, so it is reset here to keep a scripted
            // one from reaching the next test.
            AdsPlatform.Current = new UnsupportedAdsPlatform();
            AdsProbeEntry.Started.Clear();
        }
    }

    [Fact]
    public void Without_advertising_every_scene_start_is_answered_at_once_as_unsupported()
    {
        using var w = new AdsWorld();

        w.StartScenes(4);

        Assert.Equal(4, AdsProbeEntry.Started.Count);
        Assert.All(AdsProbeEntry.Started, t => Assert.True(t.IsCompletedSuccessfully));
        // IsInitialized means that the attempt is over, not that it worked; IsInitializeSuccess
        // tells the two apart.
        Assert.True(w.Ads.IsInitialized);
        Assert.False(w.Ads.IsInitializeSuccess);
        // No wait may be left in the scheduler, or each scene start would add one that never ends.
        Assert.Equal(0, w.Assets.World.Scheduler.PendingWaits);
        // The first of the four starts settles the matter and the other three log the skip.
        Assert.Equal(3, w.Logged("すでに初期化済みのためスキップしました。"));

        var e = Assert.Throws<NotSupportedException>(() => w.Ads.IsReady);
        Assert.Equal("選択中のプラットフォームはサポート対象外です。", e.Message);
        Assert.Throws<NotSupportedException>(() => w.Ads.ShowInterstitial(new AdsInterstitialTestComponent()));
        Assert.Throws<NotSupportedException>(() => w.Ads.ShowBanner(new AdsBannerTestComponent()));
        // The async request puts the exception in its task instead of throwing. Reading Exception
        // without running the host shows that the task has already failed.
        var waiting = w.Ads.ShowRewardedAsync(new AdsRewardTestComponent());
        Assert.IsType<NotSupportedException>(waiting.Exception!.InnerException);
        // Hiding must not throw even here, so callers can hide without asking whether advertising
        // is supported.
        w.Ads.HideCurrentBanner();
        Assert.Null(w.Ads.CurrentShowBanner);
    }

    [Fact]
    public void Scene_starts_while_offline_share_one_waiting_initialisation_that_runs_once_online()
    {
        var platform = new ScriptedAdsPlatform();
        using var w = new AdsWorld(platform);

        w.StartScenes(6);
        // No monitor exists yet, so 120 frames pass without the initialisation moving on.
        w.Assets.Host.Step(120);

        // Tasks compare by reference, so one distinct item means all six starts received the same
        // task.
        Assert.Single(AdsProbeEntry.Started.Distinct());
        Assert.False(AdsProbeEntry.Started[0].IsCompleted);
        Assert.Equal(1, w.Assets.World.Scheduler.PendingWaits);
        Assert.Equal(1, w.Logged("初期化開始"));
        Assert.False(w.Ads.IsReady);

        // The monitor is created while the initialisation is already waiting, so the wait has to
        // notice one that appears later.
        w.GoOnline();
        w.Assets.Run(AdsProbeEntry.Started[0]);

        Assert.Equal(["init 1234 test=False"], platform.Calls);
        Assert.True(w.Ads.IsInitializeSuccess);
        Assert.True(w.Ads.IsReady);
        Assert.Equal(1, w.Logged("初期化完了。 Initialize Success State = True"));
        // A call after success returns a finished task and does not reach the platform again.
        Assert.True(w.Ads.InitAsync().IsCompletedSuccessfully);
        Assert.Single(platform.Calls);
    }

    /// <summary>
    /// Both "0" and an empty id count as having none.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("")]
    public void A_missing_game_id_ends_without_an_attempt_and_a_later_call_tries_again(string gameId)
    {
        var platform = new ScriptedAdsPlatform();
        using var w = new AdsWorld(platform, gameId);
        w.GoOnline();

        w.Assets.Run(w.Ads.InitAsync());
        // The second call logs the skip again, giving 2 lines: a missing id is not stored as a
        // final result, unlike a failure reported by the platform.
        w.Assets.Run(w.Ads.InitAsync());

        Assert.False(w.Ads.IsInitialized);
        Assert.Empty(platform.Calls);
        Assert.Equal(2, w.Logged("GameId がないためスキップします。"));
    }

    [Fact]
    public void A_missing_settings_file_is_an_error_and_leaves_advertising_uninitialised()
    {
        var platform = new ScriptedAdsPlatform();
        using var w = new AdsWorld(platform, gameId: null);
        w.GoOnline();

        w.Assets.Run(w.Ads.InitAsync());

        Assert.False(w.Ads.IsInitialized);
        Assert.Null(w.Ads.Settings);
        Assert.Contains(w.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("AdsSettings", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_initialisation_is_final_and_is_reported_to_each_request()
    {
        var platform = new ScriptedAdsPlatform { FailInitialization = true };
        using var w = new AdsWorld(platform);
        w.GoOnline();

        w.Assets.Run(w.Ads.InitAsync());

        // A failure answered by the platform closes the matter: the manager counts as initialised,
        // without success.
        Assert.True(w.Ads.IsInitialized);
        Assert.False(w.Ads.IsInitializeSuccess);
        Assert.Equal(1, w.Logged("ScriptedAds Initialization Failed: Internal - boom"));
        // The platform itself is still not up at this point, so the request throws instead of
        // reporting to its callbacks.
        var e = Assert.Throws<InvalidOperationException>(() => w.Ads.ShowInterstitial(new AdsInterstitialTestComponent()));
        Assert.Equal("AdsManagerが初期化されていません。", e.Message);

        // Should the platform come up after all, requests learn of the failure instead of loading.
        platform.IsInitialized = true;
        var failures = new List<string>();
        // With the platform up, the stored failure reaches the placement's OnAdFailedToLoad and
        // nothing is thrown.
        w.Ads.ShowInterstitial(new AdsInterstitialInGameFinishComponent(new AdsCallbacks(OnAdFailedToLoad: (id, err, msg) => failures.Add($"{id} {err} {msg}"))));
        w.Ads.ShowBanner(new AdsBannerTestComponent());

        Assert.Equal(["Interstitial_InGame_Finish_Android InitializeFailed 初期化に失敗しています。"], failures);
        Assert.Null(w.Ads.CurrentShowBanner);
        // The list still holds the one init call, so neither request was passed on to the
        // platform.
        Assert.Equal(["init 1234 test=False"], platform.Calls);
    }

    [Fact]
    public void Once_ready_full_screen_ads_load_show_and_report_to_their_placement()
    {
        var platform = new ScriptedAdsPlatform();
        using var w = new AdsWorld(platform);
        var events = new List<string>();
        var reward = new AdsRewardDailyCoinComponent(new AdsCallbacks(
            OnAdLoaded: id => events.Add("loaded " + id),
            OnAdShowStart: id => events.Add("start " + id),
            OnAdShowComplete: (id, state) => events.Add($"complete {id} {state}")));

        // The rewarded request comes before any initialisation. It waits through the 30 offline
        // frames below instead of failing.
        var waiting = w.Ads.ShowRewardedAsync(reward);
        w.Ads.InitAsync();
        w.Assets.Host.Step(30);
        Assert.False(waiting.IsCompleted);

        w.GoOnline();
        // Running just this task carries the initialisation, the load and the show to their end.
        w.Assets.Run(waiting);

        Assert.Equal(["init 1234 test=False", "load Rewarded_Daily_Coin_Android", "show Rewarded_Daily_Coin_Android"], platform.Calls);
        Assert.Equal(["loaded Rewarded_Daily_Coin_Android", "start Rewarded_Daily_Coin_Android",
            "complete Rewarded_Daily_Coin_Android Completed"], events);
        Assert.Equal(1, w.Logged("Reward Loaded. UnitId: Rewarded_Daily_Coin_Android"));

        // Answers meant for another placement are ignored.
        reward.OnAdLoaded("Rewarded_Android");
        reward.OnAdShowComplete("Rewarded_Android", AdsShowCompletionState.Skipped);
        // The three calls are init, load and show. An accepted stray load would have added another
        // show.
        Assert.Equal(3, platform.Calls.Count);
        Assert.Equal(3, events.Count);
    }

    [Fact]
    public void A_banner_is_placed_loaded_shown_and_hidden_once()
    {
        var platform = new ScriptedAdsPlatform();
        using var w = new AdsWorld(platform);
        w.GoOnline();
        w.Assets.Run(w.Ads.InitAsync());
        // Nothing is shown yet, so this must not reach the platform; the list below holds a single
        // hide.
        w.Ads.HideCurrentBanner();

        var top = new AdsBannerTopCenterComponent();
        w.Ads.ShowBanner(top);
        Assert.Same(top, w.Ads.CurrentShowBanner);
        w.Ads.HideCurrentBanner();
        // The first hide cleared CurrentShowBanner, so the second has nothing to act on.
        w.Ads.HideCurrentBanner();

        // The position is sent before the load, and hiding keeps the banner rather than destroying
        // it.
        Assert.Equal(["init 1234 test=False", "position TopCenter", "banner load Banner_Android", "banner show Banner_Android",
            "banner hide destroy=False"], platform.Calls);
        Assert.Null(w.Ads.CurrentShowBanner);
        Assert.Equal(1, w.Logged("Banner Shown. UnitId: Banner_Android"));
    }

    [Fact]
    public void A_platform_already_up_is_not_asked_again_and_an_unanswered_attempt_ends_with_the_manager()
    {
        var up = new ScriptedAdsPlatform { IsInitialized = true };
        using (var w = new AdsWorld(up))
        {
            w.GoOnline();
            w.Assets.Run(w.Ads.InitAsync());
            Assert.True(w.Ads.IsInitializeSuccess);
            // A platform that is already up counts as success with no init call, so its listener
            // is never needed.
            Assert.Empty(up.Calls);
        }

        var silent = new ScriptedAdsPlatform { AnswerAtOnce = false };
        using (var w = new AdsWorld(silent))
        {
            w.GoOnline();
            var attempt = w.Ads.InitAsync();
            w.Assets.Host.Step(60);
            Assert.False(attempt.IsCompleted);

            // The platform will never answer, so destroying the manager's object is what must end
            // the task. Otherwise its awaiter would wait for ever.
            w.Ads.SceneObject.Destroy();
            w.Assets.Host.StepUntil(() => attempt.IsCompleted, 10);
            Assert.False(w.Ads.IsInitialized);
        }
    }
}
