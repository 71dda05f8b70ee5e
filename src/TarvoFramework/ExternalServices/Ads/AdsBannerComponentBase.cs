/*
 * Drives one banner through the current ads platform, logging each step and passing it on to the
 * owner's optional callbacks. LoadBanner sets the position and starts the load; the answer arrives
 * in OnBannerLoaded, which tells the owner and then shows the banner, or in OnBannerError, which
 * only reports. Click, hide and show answers come back through the handlers handed over with the
 * show request.
 */
namespace TarvoFramework;

/// <summary>A banner placement: loads, shows itself once loaded and hides on request.</summary>
public class AdsBannerComponentBase
{
    const string Header = nameof(AdsBannerComponentBase);

    readonly Action? _onBannerLoaded;
    readonly Action<string>? _onBannerError;
    readonly Action? _onBannerClicked;
    readonly Action? _onBannerHidden;
    readonly Action? _onBannerShown;

    public AdsBannerComponentBase(
        Action? onBannerLoaded = null,
        Action<string>? onBannerError = null,
        Action? onBannerClicked = null,
        Action? onBannerHidden = null,
        Action? onBannerShown = null)
    {
        _onBannerLoaded = onBannerLoaded;
        _onBannerError = onBannerError;
        _onBannerClicked = onBannerClicked;
        _onBannerHidden = onBannerHidden;
        _onBannerShown = onBannerShown;
    }

    protected virtual string AndroidAdUnitId => "Banner_Android";
    protected virtual AdsBannerPosition BannerPosition => AdsBannerPosition.BottomCenter;

    public string UnitId => AndroidAdUnitId;

    public void LoadBanner()
    {
        Info("Banner StartLoad. UnitId: " + UnitId);
        AdsPlatform.Current.SetBannerPosition(BannerPosition);
        AdsPlatform.Current.LoadBanner(UnitId, OnBannerLoaded, OnBannerError);
    }

    /// <summary>
    /// An override that skips the base call loses the log line, the owner's callback and the
    /// automatic show.
    /// </summary>
    protected virtual void OnBannerLoaded()
    {
        Info("Banner Loaded. UnitId: " + UnitId);
        _onBannerLoaded?.Invoke();
        // Runs after the owner's callback, so an exception thrown there keeps the banner from
        // being shown.
        ShowBannerAd();
    }

    protected virtual void OnBannerError(string message)
    {
        CustomLogger.Warning("FrameworkWarning", Header, "Banner Error. UnitId: " + UnitId + ", message: " + message);
        _onBannerError?.Invoke(message);
    }

    protected virtual void ShowBannerAd()
    {
        Info("Banner Show. UnitId: " + UnitId);
        AdsPlatform.Current.ShowBanner(UnitId, OnBannerClicked, OnBannerHidden, OnBannerShown);
    }

    public virtual void HideBannerAd()
    {
        Info("Banner Hide Request. UnitId: " + UnitId);
        // The owner's hidden callback is not raised here but in OnBannerHidden, which the platform
        // received in ShowBannerAd.
        AdsPlatform.Current.HideBanner(destroy: false);
    }

    void OnBannerClicked()
    {
        Info("Banner Clicked. UnitId: " + UnitId);
        _onBannerClicked?.Invoke();
    }

    void OnBannerHidden()
    {
        Info("Banner Hidden. UnitId: " + UnitId);
        _onBannerHidden?.Invoke();
    }

    void OnBannerShown()
    {
        Info("Banner Shown. UnitId: " + UnitId);
        _onBannerShown?.Invoke();
    }

    static void Info(string message) => CustomLogger.Info("FrameworkInfo", Header, message);
}
