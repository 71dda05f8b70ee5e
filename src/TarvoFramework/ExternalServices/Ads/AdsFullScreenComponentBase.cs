namespace TarvoFramework;

/// <summary>What the owner of a full-screen placement hears back; each answer names the placement id.</summary>
public sealed record AdsCallbacks(
    Action<string>? OnAdLoaded = null,
    Action<string, AdsLoadError, string>? OnAdFailedToLoad = null,
    Action<string, AdsShowError, string>? OnAdShowFailure = null,
    Action<string>? OnAdShowStart = null,
    Action<string>? OnAdShowClick = null,
    Action<string, AdsShowCompletionState>? OnAdShowComplete = null)
{
    /// <summary>Hears nothing.</summary>
    public static AdsCallbacks None { get; } = new();
}

/// <summary>
/// What interstitial and rewarded placements share: the platform's load and show answers, each checked
/// against the placement's own id, logged, and passed on to the owner's callbacks.
/// </summary>
public abstract class AdsFullScreenComponentBase : IAdsLoadListener, IAdsShowListener
{
    readonly AdsCallbacks _callbacks;

    protected AdsFullScreenComponentBase(AdsCallbacks? callbacks) => _callbacks = callbacks ?? AdsCallbacks.None;

    /// <summary>The placement id asked for.</summary>
    public string UnitId => AndroidAdUnitId;

    /// <summary>The word that starts this family's log lines.</summary>
    private protected abstract string LogKind { get; }

    /// <summary>The class name written as log header.</summary>
    private protected abstract string LogHeader { get; }

    protected abstract string AndroidAdUnitId { get; }

    public virtual void OnAdLoaded(string placementId)
    {
        if (!IsMine(placementId)) return;
        Info($"{LogKind} Loaded. UnitId: {UnitId}");
        _callbacks.OnAdLoaded?.Invoke(placementId);
        AdsPlatform.Current.Show(UnitId, this);
    }

    public virtual void OnAdFailedToLoad(string placementId, AdsLoadError error, string message)
    {
        if (!IsMine(placementId)) return;
        Warn($"{LogKind} FailedToLoad. UnitId: {UnitId}, error: {error}, message: {message}");
        _callbacks.OnAdFailedToLoad?.Invoke(placementId, error, message);
    }

    public virtual void OnAdShowFailure(string placementId, AdsShowError error, string message)
    {
        if (!IsMine(placementId)) return;
        Warn($"{LogKind} ShowFailure. UnitId: {UnitId}, error: {error}, message: {message}");
        _callbacks.OnAdShowFailure?.Invoke(placementId, error, message);
    }

    public virtual void OnAdShowStart(string placementId)
    {
        if (!IsMine(placementId)) return;
        Info($"{LogKind} ShowStart. UnitId: {UnitId}");
        _callbacks.OnAdShowStart?.Invoke(placementId);
    }

    public virtual void OnAdShowClick(string placementId)
    {
        if (!IsMine(placementId)) return;
        Info($"{LogKind} ShowClick. UnitId: {UnitId}");
        _callbacks.OnAdShowClick?.Invoke(placementId);
    }

    public virtual void OnAdShowComplete(string placementId, AdsShowCompletionState state)
    {
        if (!IsMine(placementId)) return;
        Info(string.Format("{0} ShowComplete. UnitId: {1}, state: {2}", LogKind, UnitId, state));
        _callbacks.OnAdShowComplete?.Invoke(placementId, state);
    }

    bool IsMine(string placementId) => string.Equals(placementId, UnitId, StringComparison.Ordinal);

    void Info(string message) => CustomLogger.Info("FrameworkInfo", LogHeader, message);
    void Warn(string message) => CustomLogger.Warning("FrameworkWarning", LogHeader, message);
}

/// <summary>An interstitial placement; subclasses name their ids.</summary>
public class AdsInterstitialComponentBase : AdsFullScreenComponentBase
{
    public AdsInterstitialComponentBase(AdsCallbacks? callbacks = null) : base(callbacks) { }

    private protected override string LogKind => "Interstitial";
    private protected override string LogHeader => nameof(AdsInterstitialComponentBase);
    protected override string AndroidAdUnitId => "Interstitial_Android";
}

/// <summary>A rewarded placement. Whether a skipped ad earns its reward is the callback's decision.</summary>
public class AdsRewardComponentBase : AdsFullScreenComponentBase
{
    public AdsRewardComponentBase(AdsCallbacks? callbacks = null) : base(callbacks) { }

    private protected override string LogKind => "Reward";
    private protected override string LogHeader => nameof(AdsRewardComponentBase);
    protected override string AndroidAdUnitId => "Rewarded_Android";
}
