using Vrinsoft.Standins;

namespace Vrinsoft;

/// <summary>
/// The maker's mediation bridge library as the advert layer calls it: every method by its text,
/// static calls on the one <see cref="VrinsoftMaxAdsImpl.VrinMaxAdsManager"/> object, and the
/// names of the callbacks it sends to <see cref="VrinBackgroundCallbackProxy"/> (on a thread of the
/// library). Without the library on the phone every call does nothing and answers false.
/// <code>
/// MediationBridge.LoadInterstitialMaxAds(unit, slot);          // one loaded or load-failed callback
/// if (MediationBridge.IsInterstitialReady())
///     MediationBridge.ShowInterstitial(unit, info.cacheTime, placement, customJson);
/// </code>
/// </summary>
public static class MediationBridge
{
    public const string ClassName = BridgeClasses.MediationBridge;

    /// <summary>The library's callback interface, which the proxy implements.</summary>
    public const string CallbackInterface = BridgeClasses.MediationBridgeCallback;

    // ---- callbacks: "info" a VrinAdInfo text, "error" a VrinAdError text ----

    /// <summary>args: info with isCached and cacheTime set.</summary>
    public const string InterstitialLoaded = "OnVrinInterstitialMaxAdLoadedEvent";
    /// <summary>args: the unit; args1: error.</summary>
    public const string InterstitialLoadFailed = "OnVrinMaxInterstitialAdLoadFailedEvent";
    public const string InterstitialDisplayed = "OnVrinMaxInterstitialAdDisplayedEvent";
    public const string InterstitialClicked = "OnVrinMaxInterstitialAdClickedEvent";
    public const string InterstitialHidden = "OnVrinMaxInterstitialAdHiddenEvent";
    /// <summary>args: info with one impression's revenue.</summary>
    public const string InterstitialRevenuePaid = "OnVrinMaxAdRevenuePaidEvent";
    /// <summary>args: info; args1: error.</summary>
    public const string InterstitialDisplayFailed = "OnVrinMaxInterstitialAdDisplayFailedEvent";
    public const string BannerLoaded = "OnVrinBannerMaxAdLoadedEvent";
    public const string BannerClicked = "OnVrinBannerAdClickedEvent";
    public const string BannerExpanded = "OnVrinBannerAdExpandedEvent";
    public const string BannerCollapsed = "OnVrinBannerAdCollapsedEvent";
    public const string BannerRevenuePaid = "OnVrinBannerAdRevenuePaidEvent";
    /// <summary>args: info; args1: error.</summary>
    public const string BannerLoadFailed = "OnVrinBannerAdLoadFailedEvent";
    /// <summary>Accepted and ignored, as the two below.</summary>
    public const string BannerDisplayed = "OnVrinBannerAdDisplayedEvent";
    public const string BannerHidden = "OnVrinBannerAdHiddenEvent";
    public const string BannerDisplayFailed = "OnVrinBannerAdDisplayFailedEvent";

    /// <summary>Once: callbacks flow afterwards to <paramref name="callback"/>.</summary>
    public static void Initialize(bool verbose, IBridgeListener callback) => Call("initialize", verbose, callback);

    /// <summary>One loaded or load-failed callback per call.</summary>
    public static void LoadInterstitialMaxAds(string unit, string slot) => Call("loadInterstitialMaxAds", unit, slot);

    /// <summary>A cached interstitial can be shown.</summary>
    public static bool IsInterstitialReady()
        => VrinsoftMaxAdsImpl.VrinMaxAdsManager?.CallStatic<bool>("isInterstitialReady") ?? false;

    /// <summary>Shows the cached advert of the unit and cache time; displayed or display-failed follows.</summary>
    public static void ShowInterstitial(string unit, long cacheTime, string placement, string customDataJson)
        => Call("showInterstitial", unit, cacheTime, placement, customDataJson);

    public static void DestroyInterstitial(string unit, long cacheTime) => Call("destroyInterstitial", unit, cacheTime);

    /// <summary>Abandons the unit's running load (it is never answered).</summary>
    public static void DestroyLoadingInterstitial(string unit) => Call("destroyLoadingInterstitial", unit);

    /// <summary>Creates the banner; <paramref name="margins"/> "left,top,right,bottom" in pixels.</summary>
    public static void CreateBanner(string unit, string slot, AdPosition position, string margins)
        => Call("createBanner", unit, slot, (int)position, margins);

    public static void ShowBanner() => Call("showBanner");

    public static void HideBanner() => Call("hideBanner");

    public static void DestroyBanner() => Call("destroyBanner");

    /// <summary>The banner's custom data, a JSON object.</summary>
    public static void SetCustomData(string json) => Call("setCustomData", json);

    /// <summary>Takes the header-bidding application id.</summary>
    public static void SetAmazonSlotId(string appId) => Call("setAmazonSlotId", appId);

    private static void Call(string method, params object?[] args) => VrinsoftMaxAdsImpl.VrinMaxAdsManager?.CallStatic(method, args);
}
