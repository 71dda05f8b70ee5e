namespace TarvoFramework;

public class AdsInterstitialTestComponent : AdsInterstitialComponentBase
{
    public AdsInterstitialTestComponent(
        Action<string>? onAdLoaded = null,
        Action<string, AdsLoadError, string>? onAdFailedToLoad = null,
        Action<string, AdsShowError, string>? onAdShowFailure = null,
        Action<string>? onAdShowStart = null,
        Action<string>? onAdShowClick = null,
        Action<string, AdsShowCompletionState>? onAdShowComplete = null)
        : base(onAdLoaded, onAdFailedToLoad, onAdShowFailure, onAdShowStart, onAdShowClick, onAdShowComplete) { }

    protected override string AndroidAdUnitId => "Interstitial_Android";
    protected override string IOSAdUnitId => "Interstitial_iOS";
}

public class AdsInterstitialInGameGoTitleComponent : AdsInterstitialComponentBase
{
    public AdsInterstitialInGameGoTitleComponent(
        Action<string>? onAdLoaded = null,
        Action<string, AdsLoadError, string>? onAdFailedToLoad = null,
        Action<string, AdsShowError, string>? onAdShowFailure = null,
        Action<string>? onAdShowStart = null,
        Action<string>? onAdShowClick = null,
        Action<string, AdsShowCompletionState>? onAdShowComplete = null)
        : base(onAdLoaded, onAdFailedToLoad, onAdShowFailure, onAdShowStart, onAdShowClick, onAdShowComplete) { }

    protected override string AndroidAdUnitId => "Interstitial_InGame_Go_Title_Android";
    protected override string IOSAdUnitId => "Interstitial_InGame_Go_Title_iOS";
}

public class AdsInterstitialInGameRestartComponent : AdsInterstitialComponentBase
{
    public AdsInterstitialInGameRestartComponent(
        Action<string>? onAdLoaded = null,
        Action<string, AdsLoadError, string>? onAdFailedToLoad = null,
        Action<string, AdsShowError, string>? onAdShowFailure = null,
        Action<string>? onAdShowStart = null,
        Action<string>? onAdShowClick = null,
        Action<string, AdsShowCompletionState>? onAdShowComplete = null)
        : base(onAdLoaded, onAdFailedToLoad, onAdShowFailure, onAdShowStart, onAdShowClick, onAdShowComplete) { }

    protected override string AndroidAdUnitId => "Interstitial_InGame_Restart_Android";
    protected override string IOSAdUnitId => "Interstitial_InGame_Restart_iOS";
}

public class AdsInterstitialInGameFinishComponent : AdsInterstitialComponentBase
{
    public AdsInterstitialInGameFinishComponent(
        Action<string>? onAdLoaded = null,
        Action<string, AdsLoadError, string>? onAdFailedToLoad = null,
        Action<string, AdsShowError, string>? onAdShowFailure = null,
        Action<string>? onAdShowStart = null,
        Action<string>? onAdShowClick = null,
        Action<string, AdsShowCompletionState>? onAdShowComplete = null)
        : base(onAdLoaded, onAdFailedToLoad, onAdShowFailure, onAdShowStart, onAdShowClick, onAdShowComplete) { }

    protected override string AndroidAdUnitId => "Interstitial_InGame_Finish_Android";
    protected override string IOSAdUnitId => "Interstitial_InGame_Finish_iOS";
}

public class AdsRewardTestComponent : AdsRewardComponentBase
{
    public AdsRewardTestComponent(
        Action<string>? onAdLoaded = null,
        Action<string, AdsLoadError, string>? onAdFailedToLoad = null,
        Action<string, AdsShowError, string>? onAdShowFailure = null,
        Action<string>? onAdShowStart = null,
        Action<string>? onAdShowClick = null,
        Action<string, AdsShowCompletionState>? onAdShowComplete = null)
        : base(onAdLoaded, onAdFailedToLoad, onAdShowFailure, onAdShowStart, onAdShowClick, onAdShowComplete) { }

    protected override string AndroidAdUnitId => "Rewarded_Android";
    protected override string IOSAdUnitId => "Rewarded_iOS";
}

public class AdsRewardDailyCoinComponent : AdsRewardComponentBase
{
    public AdsRewardDailyCoinComponent(
        Action<string>? onAdLoaded = null,
        Action<string, AdsLoadError, string>? onAdFailedToLoad = null,
        Action<string, AdsShowError, string>? onAdShowFailure = null,
        Action<string>? onAdShowStart = null,
        Action<string>? onAdShowClick = null,
        Action<string, AdsShowCompletionState>? onAdShowComplete = null)
        : base(onAdLoaded, onAdFailedToLoad, onAdShowFailure, onAdShowStart, onAdShowClick, onAdShowComplete) { }

    protected override string AndroidAdUnitId => "Rewarded_Daily_Coin_Android";
    protected override string IOSAdUnitId => "Rewarded_Daily_Coin_iOS";
}

public class AdsRewardLoginBonusComponent : AdsRewardComponentBase
{
    public AdsRewardLoginBonusComponent(
        Action<string>? onAdLoaded = null,
        Action<string, AdsLoadError, string>? onAdFailedToLoad = null,
        Action<string, AdsShowError, string>? onAdShowFailure = null,
        Action<string>? onAdShowStart = null,
        Action<string>? onAdShowClick = null,
        Action<string, AdsShowCompletionState>? onAdShowComplete = null)
        : base(onAdLoaded, onAdFailedToLoad, onAdShowFailure, onAdShowStart, onAdShowClick, onAdShowComplete) { }

    protected override string AndroidAdUnitId => "Rewarded_LoginBonus_Android";
    protected override string IOSAdUnitId => "Rewarded_LoginBonus_iOS";
}

public class AdsRewardStaminaRecoverComponent : AdsRewardComponentBase
{
    public AdsRewardStaminaRecoverComponent(
        Action<string>? onAdLoaded = null,
        Action<string, AdsLoadError, string>? onAdFailedToLoad = null,
        Action<string, AdsShowError, string>? onAdShowFailure = null,
        Action<string>? onAdShowStart = null,
        Action<string>? onAdShowClick = null,
        Action<string, AdsShowCompletionState>? onAdShowComplete = null)
        : base(onAdLoaded, onAdFailedToLoad, onAdShowFailure, onAdShowStart, onAdShowClick, onAdShowComplete) { }

    protected override string AndroidAdUnitId => "Rewarded_Stamina_Recover_Android";
    protected override string IOSAdUnitId => "Rewarded_Stamina_Recover_iOS";
}

public class AdsRewardExtraItemComponent : AdsRewardComponentBase
{
    public AdsRewardExtraItemComponent(
        Action<string>? onAdLoaded = null,
        Action<string, AdsLoadError, string>? onAdFailedToLoad = null,
        Action<string, AdsShowError, string>? onAdShowFailure = null,
        Action<string>? onAdShowStart = null,
        Action<string>? onAdShowClick = null,
        Action<string, AdsShowCompletionState>? onAdShowComplete = null)
        : base(onAdLoaded, onAdFailedToLoad, onAdShowFailure, onAdShowStart, onAdShowClick, onAdShowComplete) { }

    protected override string AndroidAdUnitId => "Rewarded_Exchange_ExtraItem_Android";
    protected override string IOSAdUnitId => "Rewarded_Exchange_ExtraItem_iOS";
}

public class AdsBannerTestComponent : AdsBannerComponentBase
{
    protected override string AndroidAdUnitId => "Banner_Android";
    protected override string IOSAdUnitId => "Banner_iOS";
    protected override AdsBannerPosition BannerPosition => AdsBannerPosition.BottomCenter;
}

public class AdsBannerBottomCenterComponent : AdsBannerComponentBase
{
    protected override string AndroidAdUnitId => "Banner_Android";
    protected override string IOSAdUnitId => "Banner_iOS";
    protected override AdsBannerPosition BannerPosition => AdsBannerPosition.BottomCenter;
}

public class AdsBannerTopCenterComponent : AdsBannerComponentBase
{
    protected override string AndroidAdUnitId => "Banner_Android";
    protected override string IOSAdUnitId => "Banner_iOS";
    protected override AdsBannerPosition BannerPosition => AdsBannerPosition.TopCenter;
}
