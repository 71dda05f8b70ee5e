namespace TarvoFramework;

/// <summary>Where a banner sits on the screen.</summary>
public enum AdsBannerPosition
{
    TopLeft = 0,
    TopCenter = 1,
    TopRight = 2,
    BottomLeft = 3,
    BottomCenter = 4,
    BottomRight = 5,
    Center = 6,
}

public enum AdsInitializationError
{
    Unknown = 0,
    Unsupported = 1,
    InvalidArgument = 2,
    Internal = 3,
}

public enum AdsLoadError
{
    /// <summary>The platform's initialisation failed, so nothing can load.</summary>
    InitializeFailed = 0,
    Unsupported = 1,
    NoFill = 2,
    Internal = 3,
}

public enum AdsShowError
{
    NotInitialized = 0,
    Unsupported = 1,
    NotReady = 2,
    Internal = 3,
}

/// <summary>How a shown full-screen ad ended.</summary>
public enum AdsShowCompletionState
{
    Skipped = 0,
    Completed = 1,
    Unknown = 2,
}

public interface IAdsInitializationListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(AdsInitializationError error, string message);
}

public interface IAdsLoadListener
{
    void OnAdLoaded(string placementId);
    void OnAdFailedToLoad(string placementId, AdsLoadError error, string message);
}

public interface IAdsShowListener
{
    void OnAdShowFailure(string placementId, AdsShowError error, string message);
    void OnAdShowStart(string placementId);
    void OnAdShowClick(string placementId);
    void OnAdShowComplete(string placementId, AdsShowCompletionState state);
}

/// <summary>The advertising service of the platform the game runs on. Answers arrive as listener calls.</summary>
public interface IAdsPlatform
{
    /// <summary>Name used in log lines.</summary>
    string Name { get; }
    bool IsSupported { get; }
    bool IsInitialized { get; }
    void Initialize(string gameId, bool testMode, IAdsInitializationListener listener);
    void Load(string placementId, IAdsLoadListener listener);
    void Show(string placementId, IAdsShowListener listener);
    void SetBannerPosition(AdsBannerPosition position);
    void LoadBanner(string placementId, Action onLoaded, Action<string> onError);
    void ShowBanner(string placementId, Action onClick, Action onHidden, Action onShown);
    void HideBanner(bool destroy);
}

/// <summary>
/// The desktop has no advertising service: this one reports itself unsupported and answers every request
/// at once with a failure. It opens no connection and shows nothing.
/// </summary>
public sealed class UnsupportedAdsPlatform : IAdsPlatform
{
    public const string UnsupportedMessage = "Advertising is not available on this platform.";

    public string Name => "Ads";
    public bool IsSupported => false;
    public bool IsInitialized => false;

    public void Initialize(string gameId, bool testMode, IAdsInitializationListener listener) =>
        listener?.OnInitializationFailed(AdsInitializationError.Unsupported, UnsupportedMessage);

    public void Load(string placementId, IAdsLoadListener listener) =>
        listener?.OnAdFailedToLoad(placementId, AdsLoadError.Unsupported, UnsupportedMessage);

    public void Show(string placementId, IAdsShowListener listener) =>
        listener?.OnAdShowFailure(placementId, AdsShowError.Unsupported, UnsupportedMessage);

    public void SetBannerPosition(AdsBannerPosition position) { }

    public void LoadBanner(string placementId, Action onLoaded, Action<string> onError) => onError?.Invoke(UnsupportedMessage);

    public void ShowBanner(string placementId, Action onClick, Action onHidden, Action onShown) { }

    public void HideBanner(bool destroy) { }
}

/// <summary>The advertising service in use: the unsupported desktop one unless a platform layer sets another.</summary>
public static class AdsPlatform
{
    static IAdsPlatform s_current = new UnsupportedAdsPlatform();

    public static IAdsPlatform Current
    {
        get => s_current;
        set => s_current = value ?? new UnsupportedAdsPlatform();
    }
}
