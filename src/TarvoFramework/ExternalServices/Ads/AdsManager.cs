using Engine.Assets;
using Engine.Async;

namespace TarvoFramework;

/// <summary>
/// Initialises the platform's advertising service once the device is online and shows banners,
/// interstitials and rewarded ads. Kept across scene loads; found in the scenes, never made.
/// </summary>
/// <remarks>
/// Every scene start asks for initialisation; the calls share one running attempt, so they do not pile up
/// while the device is offline. On a platform without advertising the attempt ends at once as failed.
/// </remarks>
public class AdsManager : SingletonComponent<AdsManager>, IAdsInitializationListener
{
    const string Header = nameof(AdsManager);
    public const string AdsSettingsPath = "AdsSettings";
    const string UnsupportedMessage = "選択中のプラットフォームはサポート対象外です。";

    SO_AdsSettings? _adsSettings;
    bool _isInitialized;
    bool _isInitializeSuccess;
    TaskCompletionSource? _initializeTcs;
    AdsBannerComponentBase? _currentShowBanner;
    Task? _initializeTask;
    CtsHelper? _ctsHelper;

    /// <summary>An initialisation attempt has finished, successful or not.</summary>
    public bool IsInitialized => _isInitialized;

    /// <summary>The platform reported a successful initialisation.</summary>
    public bool IsInitializeSuccess => _isInitializeSuccess;

    /// <summary>The settings read by the last attempt, or null.</summary>
    public SO_AdsSettings? Settings => _adsSettings;

    public AdsBannerComponentBase? CurrentShowBanner => _currentShowBanner;

    public IAdsPlatform Platform => AdsPlatform.Current;

    /// <summary>Whether ads can be requested; throws <see cref="NotSupportedException"/> on a platform without advertising.</summary>
    public bool IsReady
    {
        get
        {
            if (!Platform.IsSupported) throw new NotSupportedException(UnsupportedMessage);
            return Platform.IsInitialized && _isInitialized;
        }
    }

    protected override void Initialize()
    {
        base.Initialize();
        CtsHelperEx.Setup(ref _ctsHelper);
    }

    protected override void OnDestroyed()
    {
        _ctsHelper.TryDispose();
        base.OnDestroyed();
    }

    /// <summary>
    /// Initialises advertising once the device is online. Calls made while an attempt runs get that same
    /// attempt; after a finished attempt a call ends at once.
    /// </summary>
    public Task InitAsync()
    {
        if (_initializeTask is { IsCompleted: false }) return _initializeTask;
        _initializeTask = InitializeOnceAsync();
        return _initializeTask;
    }

    async Task InitializeOnceAsync()
    {
        Info("初期化開始");
        if (_isInitialized)
        {
            Info("すでに初期化済みのためスキップしました。");
            return;
        }
        if (!Platform.IsSupported)
        {
            // Nothing would ever answer: waiting for the network first would only keep the call open.
            Info(UnsupportedMessage);
            _isInitializeSuccess = false;
            _isInitialized = true;
            Info($"初期化完了。 Initialize Success State = {_isInitializeSuccess}");
            return;
        }

        var token = _ctsHelper.TryGetToken();
        if (!await Frames.TryUntil(static () => NetworkManager.Instance is { IsNetworkConnected: true }, token)) return;

        if (_isInitialized)
        {
            Info("すでに初期化済みのためスキップしました。");
            return;
        }

        _adsSettings = await AddressableManager.Instance.LoadAssetAsync<SO_AdsSettings>(
            AssetCatalog.ResourceAddress<SO_AdsSettings>(AdsSettingsPath), false);
        if (token.IsCancellationRequested) return;
        if (_adsSettings is null)
        {
            CustomLogger.Error("FrameworkError", Header, $"アセットアドレスから {AdsSettingsPath} を読み込めませんでした。");
            return;
        }
        var gameId = _adsSettings.GameId;
        if (string.IsNullOrEmpty(gameId) || gameId == "0")
        {
            CustomLogger.Warning("FrameworkWarning", Header, "GameId がないためスキップします。");
            return;
        }

        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _initializeTcs = tcs;
        try
        {
            // A platform that is already up would never answer again.
            if (Platform.IsInitialized) tcs.TrySetResult();
            else Platform.Initialize(gameId, _adsSettings.IsTestMode, this);
            await tcs.Task.WaitAsync(token);
            _isInitializeSuccess = true;
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            return;
        }
        catch (Exception e)
        {
            Info($"初期化中にエラーが発生しました。{e}");
            _isInitializeSuccess = false;
        }
        finally
        {
            if (!token.IsCancellationRequested) _isInitialized = true;
        }
        Info($"初期化完了。 Initialize Success State = {_isInitializeSuccess}");
    }

    public void ShowInterstitial(AdsInterstitialComponentBase adsInterstitialComponent)
    {
        ArgumentNullException.ThrowIfNull(adsInterstitialComponent);
        Info("Interstitial 再生リクエスト。UnitId: " + adsInterstitialComponent.UnitId);
        RequestFullScreen(adsInterstitialComponent);
    }

    public void ShowRewarded(AdsRewardComponentBase adsRewardComponent)
    {
        ArgumentNullException.ThrowIfNull(adsRewardComponent);
        Info("Rewarded 再生リクエスト。UnitId: " + adsRewardComponent.UnitId);
        RequestFullScreen(adsRewardComponent);
    }

    void RequestFullScreen(AdsFullScreenComponentBase placement)
    {
        CheckReady();
        if (_isInitializeSuccess) Platform.Load(placement.UnitId, placement);
        else placement.OnAdFailedToLoad(placement.UnitId, AdsLoadError.InitializeFailed, "初期化に失敗しています。");
    }

    public void ShowBanner(AdsBannerComponentBase adsBannerComponent)
    {
        ArgumentNullException.ThrowIfNull(adsBannerComponent);
        Info("Banner 再生リクエスト。UnitId: " + adsBannerComponent.UnitId);
        CheckReady();
        if (!_isInitializeSuccess) return;
        _currentShowBanner = adsBannerComponent;
        adsBannerComponent.LoadBanner();
    }

    /// <summary>Waits until ads can be requested, then shows; fails with the platform's refusal where there is no advertising.</summary>
    public Task ShowInterstitialAsync(AdsInterstitialComponentBase adsInterstitialComponent) =>
        WhenReadyAsync(() => ShowInterstitial(adsInterstitialComponent));

    public Task ShowRewardedAsync(AdsRewardComponentBase adsRewardComponent) =>
        WhenReadyAsync(() => ShowRewarded(adsRewardComponent));

    public Task ShowBannerAsync(AdsBannerComponentBase adsBannerComponent) =>
        WhenReadyAsync(() => ShowBanner(adsBannerComponent));

    async Task WhenReadyAsync(Action show)
    {
        var token = _ctsHelper.TryGetToken();
        while (!IsReady) await Frames.Next(token);
        show();
    }

    public void HideCurrentBanner()
    {
        if (_currentShowBanner is null) return;
        _currentShowBanner.HideBannerAd();
        _currentShowBanner = null;
    }

    public void OnInitializationComplete() => _initializeTcs?.TrySetResult();

    public void OnInitializationFailed(AdsInitializationError error, string message)
    {
        _initializeTcs?.TrySetException(new InvalidOperationException(""));
        CustomLogger.Warning("FrameworkWarning", Header, Platform.Name + " Initialization Failed: " + error + " - " + message);
    }

    void CheckReady()
    {
        if (!IsReady) throw new InvalidOperationException("AdsManagerが初期化されていません。");
    }

    static void Info(string message) => CustomLogger.Info("FrameworkInfo", Header, message);
}
