/*
 * Ties each ad placement in the game to a fixed ad unit id, and each banner also to a screen
 * position. The interstitial and reward types forward optional callbacks to their base class; the
 * banner types take none. AdsManager receives instances of these types: for full-screen ads it
 * passes the placement's UnitId and the object itself, as load listener, to the platform, and for
 * banners it calls LoadBanner on the object.
 */
namespace TarvoFramework;

public class AdsInterstitialTestComponent(AdsCallbacks? callbacks = null) : AdsInterstitialComponentBase(callbacks)
{
    protected override string AndroidAdUnitId => "Interstitial_Android";
}

public class AdsInterstitialInGameGoTitleComponent(AdsCallbacks? callbacks = null) : AdsInterstitialComponentBase(callbacks)
{
    protected override string AndroidAdUnitId => "Interstitial_InGame_Go_Title_Android";
}

public class AdsInterstitialInGameRestartComponent(AdsCallbacks? callbacks = null) : AdsInterstitialComponentBase(callbacks)
{
    protected override string AndroidAdUnitId => "Interstitial_InGame_Restart_Android";
}

public class AdsInterstitialInGameFinishComponent(AdsCallbacks? callbacks = null) : AdsInterstitialComponentBase(callbacks)
{
    protected override string AndroidAdUnitId => "Interstitial_InGame_Finish_Android";
}

public class AdsRewardTestComponent(AdsCallbacks? callbacks = null) : AdsRewardComponentBase(callbacks)
{
    protected override string AndroidAdUnitId => "Rewarded_Android";
}

public class AdsRewardDailyCoinComponent(AdsCallbacks? callbacks = null) : AdsRewardComponentBase(callbacks)
{
    protected override string AndroidAdUnitId => "Rewarded_Daily_Coin_Android";
}

public class AdsRewardLoginBonusComponent(AdsCallbacks? callbacks = null) : AdsRewardComponentBase(callbacks)
{
    protected override string AndroidAdUnitId => "Rewarded_LoginBonus_Android";
}

public class AdsRewardStaminaRecoverComponent(AdsCallbacks? callbacks = null) : AdsRewardComponentBase(callbacks)
{
    protected override string AndroidAdUnitId => "Rewarded_Stamina_Recover_Android";
}

public class AdsRewardExtraItemComponent(AdsCallbacks? callbacks = null) : AdsRewardComponentBase(callbacks)
{
    /// <summary>
    /// The id contains "Exchange", which the class name lacks, so ids cannot be derived from type
    /// names and renaming a class must leave its id alone.
    /// </summary>
    protected override string AndroidAdUnitId => "Rewarded_Exchange_ExtraItem_Android";
}

public class AdsBannerTestComponent : AdsBannerComponentBase
{
    protected override string AndroidAdUnitId => "Banner_Android";
    protected override AdsBannerPosition BannerPosition => AdsBannerPosition.BottomCenter;
}

public class AdsBannerBottomCenterComponent : AdsBannerComponentBase
{
    /// <summary>
    /// All the banner types here use this same id, so an id alone does not tell which banner type
    /// asked for it.
    /// </summary>
    protected override string AndroidAdUnitId => "Banner_Android";
    protected override AdsBannerPosition BannerPosition => AdsBannerPosition.BottomCenter;
}

public class AdsBannerTopCenterComponent : AdsBannerComponentBase
{
    protected override string AndroidAdUnitId => "Banner_Android";
    /// <summary>
    /// The position is the only setting that differs from the bottom banner.
    /// </summary>
    protected override AdsBannerPosition BannerPosition => AdsBannerPosition.TopCenter;
}
