namespace TarvoFramework;

/// <summary>
/// What interstitial and rewarded placements share: the platform's load and show answers, each checked
/// against the placement's own id, logged, and passed on to the owner's callbacks.
/// </summary>
public abstract class AdsFullScreenComponentBase : IAdsLoadListener, IAdsShowListener
{
    readonly Action<string>? _onAdLoaded;
    readonly Action<string, AdsLoadError, string>? _onAdFailedToLoad;
    readonly Action<string, AdsShowError, string>? _onAdShowFailure;
    readonly Action<string>? _onAdShowStart;
    readonly Action<string>? _onAdShowClick;
    readonly Action<string, AdsShowCompletionState>? _onAdShowComplete;

    protected AdsFullScreenComponentBase(
        Action<string>? onAdLoaded,
        Action<string, AdsLoadError, string>? onAdFailedToLoad,
        Action<string, AdsShowError, string>? onAdShowFailure,
        Action<string>? onAdShowStart,
        Action<string>? onAdShowClick,
        Action<string, AdsShowCompletionState>? onAdShowComplete)
    {
        _onAdLoaded = onAdLoaded;
        _onAdFailedToLoad = onAdFailedToLoad;
        _onAdShowFailure = onAdShowFailure;
        _onAdShowStart = onAdShowStart;
        _onAdShowClick = onAdShowClick;
        _onAdShowComplete = onAdShowComplete;
    }

    /// <summary>The placement id asked for.</summary>
    public string UnitId => AndroidAdUnitId;

    /// <summary>The word that starts this family's log lines.</summary>
    private protected abstract string LogKind { get; }

    /// <summary>The class name written as log header.</summary>
    private protected abstract string LogHeader { get; }

    protected abstract string AndroidAdUnitId { get; }
    protected abstract string IOSAdUnitId { get; }

    public virtual void OnAdLoaded(string placementId)
    {
        if (!IsMine(placementId)) return;
        Info($"{LogKind} Loaded. UnitId: {UnitId}");
        _onAdLoaded?.Invoke(placementId);
        AdsPlatform.Current.Show(UnitId, this);
    }

    public virtual void OnAdFailedToLoad(string placementId, AdsLoadError error, string message)
    {
        if (!IsMine(placementId)) return;
        Warn($"{LogKind} FailedToLoad. UnitId: {UnitId}, error: {error}, message: {message}");
        _onAdFailedToLoad?.Invoke(placementId, error, message);
    }

    public virtual void OnAdShowFailure(string placementId, AdsShowError error, string message)
    {
        if (!IsMine(placementId)) return;
        Warn($"{LogKind} ShowFailure. UnitId: {UnitId}, error: {error}, message: {message}");
        _onAdShowFailure?.Invoke(placementId, error, message);
    }

    public virtual void OnAdShowStart(string placementId)
    {
        if (!IsMine(placementId)) return;
        Info($"{LogKind} ShowStart. UnitId: {UnitId}");
        _onAdShowStart?.Invoke(placementId);
    }

    public virtual void OnAdShowClick(string placementId)
    {
        if (!IsMine(placementId)) return;
        Info($"{LogKind} ShowClick. UnitId: {UnitId}");
        _onAdShowClick?.Invoke(placementId);
    }

    public virtual void OnAdShowComplete(string placementId, AdsShowCompletionState state)
    {
        if (!IsMine(placementId)) return;
        Info(string.Format("{0} ShowComplete. UnitId: {1}, state: {2}", LogKind, UnitId, state));
        _onAdShowComplete?.Invoke(placementId, state);
    }

    bool IsMine(string placementId) => string.Equals(placementId, UnitId, StringComparison.Ordinal);

    void Info(string message) => CustomLogger.Info("FrameworkInfo", LogHeader, message);
    void Warn(string message) => CustomLogger.Warning("FrameworkWarning", LogHeader, message);
}

/// <summary>An interstitial placement; subclasses name their ids.</summary>
public class AdsInterstitialComponentBase : AdsFullScreenComponentBase
{
    public AdsInterstitialComponentBase(
        Action<string>? onAdLoaded = null,
        Action<string, AdsLoadError, string>? onAdFailedToLoad = null,
        Action<string, AdsShowError, string>? onAdShowFailure = null,
        Action<string>? onAdShowStart = null,
        Action<string>? onAdShowClick = null,
        Action<string, AdsShowCompletionState>? onAdShowComplete = null)
        : base(onAdLoaded, onAdFailedToLoad, onAdShowFailure, onAdShowStart, onAdShowClick, onAdShowComplete) { }

    private protected override string LogKind => "Interstitial";
    private protected override string LogHeader => nameof(AdsInterstitialComponentBase);
    protected override string AndroidAdUnitId => "Interstitial_Android";
    protected override string IOSAdUnitId => "Interstitial_iOS";
}

/// <summary>A rewarded placement. Whether a skipped ad earns its reward is the callback's decision.</summary>
public class AdsRewardComponentBase : AdsFullScreenComponentBase
{
    public AdsRewardComponentBase(
        Action<string>? onAdLoaded = null,
        Action<string, AdsLoadError, string>? onAdFailedToLoad = null,
        Action<string, AdsShowError, string>? onAdShowFailure = null,
        Action<string>? onAdShowStart = null,
        Action<string>? onAdShowClick = null,
        Action<string, AdsShowCompletionState>? onAdShowComplete = null)
        : base(onAdLoaded, onAdFailedToLoad, onAdShowFailure, onAdShowStart, onAdShowClick, onAdShowComplete) { }

    private protected override string LogKind => "Reward";
    private protected override string LogHeader => nameof(AdsRewardComponentBase);
    protected override string AndroidAdUnitId => "Rewarded_Android";
    protected override string IOSAdUnitId => "Rewarded_iOS";
}
