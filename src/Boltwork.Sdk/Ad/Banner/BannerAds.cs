using System.Globalization;
using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Vrinsoft.Standins;

namespace Vrinsoft;

/// <summary>
/// The one banner, a static class. At the start (only when banners are enabled) it creates the
/// bridge's banner or the mediation SDK's own, by remote "banner_logic_config" (false before remote
/// configuration has started); then it shows, hides and destroys it (for good), passes custom data
/// to it (sent again with every show), keeps whether it has loaded, and turns its revenue callbacks
/// into revenue lifecycle events, except the network "OmbrelAds"'s. The bridge banner follows the
/// game's wanted flag (<see cref="AdsImpl.IsBannerShown"/>) when it is created and when it loads;
/// the mediation SDK's is created hidden and changes only on a show or hide.
/// <code>
/// BannerAds.InitBannerAds(unit, biddingApp, biddingSlot, AdPosition.Bottom);
/// BannerAds.ShowBanner();   BannerAds.HideBanner();   BannerAds.DestroyBanner();
/// </code>
/// Bridge callbacks reach <see cref="HandleBackgroundCallback"/> on the main thread, in the order
/// the bridge sent them (the mediation implementation posts every bridge callback there); the
/// mediation SDK's events arrive there too.
/// </summary>
public static class BannerAds
{
    public const string TAG = "VrinAdsBanner";

    /// <summary>The network whose banner revenue is ignored.</summary>
    public const string IgnoredRevenueNetwork = "OmbrelAds";

    /// <summary>The local extra parameters that hand a header bid, or its error, to the banner.</summary>
    public const string BidResponseParameter = "amazon_ad_response";
    public const string BidErrorParameter = "amazon_ad_error";

    private sealed class State
    {
        public string adUnitId = "";
        public string amazonSlotId = "";
        public string amazonAppId = "";
        public AdPosition bannerPosition = AdPosition.Bottom;
        public bool isDestroyed;
        public bool isBannerLoaded;
        public bool isAndroidBanner;
        public Dictionary<string, object>? bannerCustomData;
        public bool BridgeSubscribed, SdkSubscribed;
        public Action<string>? Expanded, Collapsed, RevenuePaid, Loaded, Clicked;
        public Action<string, string>? LoadFailed;
    }

    private static State Current => EngineContext.Current.GetService<State>();

    private static IMediationSdk Sdk => MediationSdkStandin.Current;

    /// <summary>"OnVrinBannerAdExpandedEvent": info.</summary>
    public static event Action<string>? mOnBannerAdExpandedEvent { add => Current.Expanded += value; remove => Current.Expanded -= value; }

    /// <summary>"OnVrinBannerAdCollapsedEvent": info.</summary>
    public static event Action<string>? mOnBannerAdCollapsedEvent { add => Current.Collapsed += value; remove => Current.Collapsed -= value; }

    /// <summary>"OnVrinBannerAdRevenuePaidEvent": info with one impression's revenue.</summary>
    public static event Action<string>? mOnBannerAdRevenuePaidEvent { add => Current.RevenuePaid += value; remove => Current.RevenuePaid -= value; }

    /// <summary>"OnVrinBannerAdLoadFailedEvent": info, error.</summary>
    public static event Action<string, string>? mOnBannerAdLoadFailedEvent { add => Current.LoadFailed += value; remove => Current.LoadFailed -= value; }

    /// <summary>"OnVrinBannerMaxAdLoadedEvent": info.</summary>
    public static event Action<string>? mOnBannerAdLoadedEvent { add => Current.Loaded += value; remove => Current.Loaded -= value; }

    /// <summary>"OnVrinBannerAdClickedEvent": info.</summary>
    public static event Action<string>? mOnBannerAdClickedEvent { add => Current.Clicked += value; remove => Current.Clicked -= value; }

    /// <summary>The banner unit; empty makes every operation do nothing.</summary>
    public static string adUnitId => Current.adUnitId;

    /// <summary>The header-bidding banner slot.</summary>
    public static string amazonSlotId => Current.amazonSlotId;

    /// <summary>The header-bidding application id.</summary>
    public static string amazonAppId => Current.amazonAppId;

    public static AdPosition bannerPosition => Current.bannerPosition;

    /// <summary>Destroyed: never shown or created again.</summary>
    public static bool isDestroyed => Current.isDestroyed;

    /// <summary>True: the bridge's banner; false: the mediation SDK's.</summary>
    public static bool isAndroidBanner => Current.isAndroidBanner;

    /// <summary>The last custom data, sent again with every show.</summary>
    public static Dictionary<string, object>? bannerCustomData => Current.bannerCustomData;

    // ---- creation ----

    /// <summary>Keeps the four values and creates the banner of the kind remote configuration names, unless it was destroyed.</summary>
    public static void InitBannerAds(string adUnitId, string amazonAppId, string amazonSlotId, AdPosition bannerPosition)
    {
        var state = Current;
        state.adUnitId = adUnitId ?? "";
        state.amazonAppId = amazonAppId ?? "";
        state.amazonSlotId = amazonSlotId ?? "";
        state.bannerPosition = bannerPosition;
        state.isAndroidBanner = FirebaseRemoteConfig.GetBoolValue(FirebaseRemoteConfig.banner_logic_config, false);
        if (state.isDestroyed) return;
        if (state.isAndroidBanner) InitVrinBanner();
        else InitializeBannerAds();
    }

    /// <summary>The bridge's banner: its six callbacks heard, "createBanner", then shown or hidden by the wanted flag.</summary>
    public static void InitVrinBanner()
    {
        var state = Current;
        if (!state.BridgeSubscribed)
        {
            state.BridgeSubscribed = true;
            mOnBannerAdRevenuePaidEvent += OnBannerAdRevenuePaidEvent;
            mOnBannerAdExpandedEvent += OnBannerAdExpandedEvent;
            mOnBannerAdCollapsedEvent += OnBannerAdCollapsedEvent;
            mOnBannerAdLoadFailedEvent += OnBannerAdLoadFailedEvent;
            mOnBannerAdLoadedEvent += OnBannerAdLoadedEvent;
            mOnBannerAdClickedEvent += OnBannerAdClickedEvent;
        }
        MediationBridge.CreateBanner(state.adUnitId, state.amazonSlotId, state.bannerPosition, GetSafeMargins());
        if (AdsImpl.IsBannerShown) ShowBanner();
        else HideBanner();
    }

    /// <summary>
    /// The bridge banner's margins "left,top,right,bottom" in pixels: "0,0,0,0" unless the banner is
    /// at the top; at the top the safe area's y (from the bottom edge), whole pixels, never negative.
    /// </summary>
    public static string GetSafeMargins()
    {
        if (Current.bannerPosition != AdPosition.Top) return "0,0,0,0";
        int y = Math.Max(0, DeviceStandin.Current.SafeArea.Bottom);
        return string.Format(CultureInfo.InvariantCulture, "0,{0},0,0", y);
    }

    /// <summary>
    /// The mediation SDK's banner, after a header bid when both header-bidding ids are set and the
    /// plug-in has started (728 × 90 on a tablet, else 320 × 50); the bid's answer or error goes
    /// with the banner's load.
    /// </summary>
    public static void InitializeBannerAds()
    {
        var state = Current;
        if (string.IsNullOrEmpty(state.amazonAppId) || string.IsNullOrEmpty(state.amazonSlotId))
        {
            InitializeMaxBannerAds();
            return;
        }
        var bidding = HeaderBiddingStandin.Current;
        if (!bidding.IsInitialized)
        {
            VrinLogger.Log("VrinAds Amazon Not Init");
            InitializeMaxBannerAds();
            return;
        }
        MediationBridge.SetAmazonSlotId(state.amazonAppId);
        string slot = state.amazonSlotId, unit = state.adUnitId;
        bool tablet = DeviceStandin.Current.IsTablet;
        HeaderBidRequest? request = null;
        request = bidding.RequestBid(HeaderBidKind.Banner, slot, tablet ? 728 : 320, tablet ? 90 : 50,
            response =>
            {
                VrinLogger.Log(string.Format(CultureInfo.InvariantCulture, "VrinAds AmazonBannerLoadSuccess {0}", slot));
                if (Current.isDestroyed) return;
                Sdk.Banner.SetLocalExtraParameter(unit, BidResponseParameter, response);
                InitializeMaxBannerAds();
                request?.Release();
            },
            error =>
            {
                VrinLogger.Log(string.Format(CultureInfo.InvariantCulture, "VrinAds AmazonBannerLoadFail {0} {1}", slot, error));
                if (Current.isDestroyed) return;
                Sdk.Banner.SetLocalExtraParameter(unit, BidErrorParameter, error);
                InitializeMaxBannerAds();
                request?.Release();
            });
    }

    /// <summary>The mediation SDK's four banner events heard, the banner created at its place, transparent; not shown.</summary>
    public static void InitializeMaxBannerAds()
    {
        var state = Current;
        var banner = Sdk.Banner;
        if (!state.SdkSubscribed)
        {
            state.SdkSubscribed = true;
            banner.Events.Clicked += OnMaxBannerAdClickedEvent;
            banner.Events.Loaded += OnMaxBannerAdLoadedEvent;
            banner.Events.LoadFailed += OnMaxBannerAdLoadFailedEvent;
            banner.Events.RevenuePaid += OnMaxBannerAdRevenuePaidEvent;
        }
        banner.Create(state.adUnitId, retrieveBannerPosition(state.bannerPosition));
        banner.SetBackgroundColor(state.adUnitId, Color.Hex("#00000000"));
    }

    /// <summary>The mediation SDK's place of a banner: Top the top centre, Bottom the bottom centre, anything else centred.</summary>
    public static BannerPlace retrieveBannerPosition(AdPosition position) => position switch
    {
        AdPosition.Top => BannerPlace.Top,
        AdPosition.Bottom => BannerPlace.Bottom,
        _ => BannerPlace.Center,
    };

    // ---- operations ----

    /// <summary>Shows the banner with its custom data sent again; nothing once destroyed or without a unit.</summary>
    public static void ShowBanner()
    {
        var state = Current;
        if (state.isDestroyed || state.adUnitId.Length == 0) return;
        SetBannerCustomData(state.bannerCustomData);
        if (state.isAndroidBanner) MediationBridge.ShowBanner();
        else Sdk.Banner.Show(state.adUnitId);
    }

    /// <summary>Hides the banner; nothing without a unit.</summary>
    public static void HideBanner()
    {
        var state = Current;
        if (state.adUnitId.Length == 0) return;
        if (state.isAndroidBanner) MediationBridge.HideBanner();
        else Sdk.Banner.Hide(state.adUnitId);
    }

    /// <summary>Destroys the banner for good (later shows and starts do nothing).</summary>
    public static void DestroyBanner()
    {
        var state = Current;
        state.isDestroyed = true;
        if (state.adUnitId.Length == 0) return;
        if (state.isAndroidBanner) MediationBridge.DestroyBanner();
        else if (Sdk.IsInitialized) Sdk.Banner.Destroy(state.adUnitId);
    }

    /// <summary>Completes, keeps and passes the banner's custom data (a new map when none is given); nothing without a unit.</summary>
    public static void SetBannerCustomData(Dictionary<string, object>? customData)
    {
        var state = Current;
        if (state.adUnitId.Length == 0) return;
        var data = EventManager.FillCustomData(customData);
        state.bannerCustomData = data;
        string json = AdJson.WriteMap(data);
        if (state.isAndroidBanner) MediationBridge.SetCustomData(json);
        else Sdk.Banner.SetCustomData(state.adUnitId, json);
    }

    /// <summary>A banner advert has loaded once (never cleared).</summary>
    public static bool IsBannerLoaded() => Current.isBannerLoaded;

    // ---- the bridge banner's callbacks ----

    /// <summary>
    /// One bridge callback whose name holds "Banner", found by its exact name: six raise their
    /// event; the displayed, hidden and display-failed ones are accepted and do nothing, as any other name.
    /// </summary>
    public static void HandleBackgroundCallback(string function, string args, string? args1)
    {
        var state = Current;
        switch (function)
        {
            case MediationBridge.BannerLoaded: Raise(function, state.Loaded, args); break;
            case MediationBridge.BannerLoadFailed:
                if (state.LoadFailed is { } failed)
                    foreach (var handler in failed.GetInvocationList().Cast<Action<string, string>>())
                        CallbackGuard.Invoke(TAG, function, () => handler(args, args1 ?? ""));
                break;
            case MediationBridge.BannerRevenuePaid: Raise(function, state.RevenuePaid, args); break;
            case MediationBridge.BannerClicked: Raise(function, state.Clicked, args); break;
            case MediationBridge.BannerExpanded: Raise(function, state.Expanded, args); break;
            case MediationBridge.BannerCollapsed: Raise(function, state.Collapsed, args); break;
            case MediationBridge.BannerDisplayed:
            case MediationBridge.BannerHidden:
            case MediationBridge.BannerDisplayFailed:
                break;
        }
    }

    private static void Raise(string function, Action<string>? handlers, string args)
    {
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList().Cast<Action<string>>())
            CallbackGuard.Invoke(TAG, function, handler, args);
    }

    /// <summary>Loaded: kept, and hidden again when the game does not want it now.</summary>
    public static void OnBannerAdLoadedEvent(string info)
    {
        VrinLogger.Log(TAG, "OnBannerAdLoadedEvent: value-" + info);
        Current.isBannerLoaded = true;
        if (!AdsImpl.IsBannerShown) HideBanner();
    }

    public static void OnBannerAdLoadFailedEvent(string info, string error)
        => VrinLogger.Log(TAG, "OnBannerAdLoadFailedEvent: value-" + info + ", error-" + error);

    public static void OnBannerAdClickedEvent(string info) => VrinLogger.Log(TAG, "OnBannerAdClickedEvent: value-" + info);

    public static void OnBannerAdExpandedEvent(string info) => VrinLogger.Log(TAG, "OnBannerAdExpandedEvent: value-" + info);

    public static void OnBannerAdCollapsedEvent(string info) => VrinLogger.Log(TAG, "OnBannerAdCollapsedEvent: value-" + info);

    /// <summary>One impression paid: a revenue lifecycle event, except for "OmbrelAds" (or a record that does not read).</summary>
    public static void OnBannerAdRevenuePaidEvent(string info)
    {
        var ad = VrinAdInfo.Read(info);
        if (ad == null || ad.networkName == IgnoredRevenueNetwork) return;
        double revenue = double.IsFinite(ad.revenue) ? ad.revenue : 0;
        VrinLogger.Log(TAG, string.Format(CultureInfo.InvariantCulture, "OnBannerAdRevenuePaidEvent: id-{0}, revenue-{1}, network-{2}, waterfall-{3}", ad.adUnitId, revenue, ad.networkName, ad.waterfall));
        RevenueLifecycle(ad.adUnitId, revenue, ad.networkName, ad.adFormat, ad.placement);
    }

    // ---- the mediation SDK banner's events ----

    public static void OnMaxBannerAdLoadedEvent(string adUnitId, MediationAdInfo adInfo)
    {
        VrinLogger.Log(TAG, "OnBannerAdLoadedEvent " + adInfo.NetworkName);
        Current.isBannerLoaded = true;
    }

    public static void OnMaxBannerAdLoadFailedEvent(string adUnitId, MediationAdError error)
        => VrinLogger.Log(TAG, string.Format(CultureInfo.InvariantCulture, "OnBannerAdLoadFailedEvent : {0} - {1}", error.Code, error.Message));

    public static void OnMaxBannerAdClickedEvent(string adUnitId, MediationAdInfo adInfo) => VrinLogger.Log(TAG, "OnBannerAdClickedEvent");

    public static void OnMaxBannerAdRevenuePaidEvent(string adUnitId, MediationAdInfo adInfo)
    {
        VrinLogger.Log(TAG, "OnAdRevenuePaidEvent " + adInfo.NetworkName + " " + adInfo.AdFormat);
        if (adInfo.NetworkName == IgnoredRevenueNetwork) return;
        RevenueLifecycle(adInfo.AdUnitIdentifier, adInfo.Revenue, adInfo.NetworkName, adInfo.AdFormat, adInfo.Placement);
    }

    private static void RevenueLifecycle(string unit, double revenue, string network, string format, string placement)
        => EventManager.TriggerAdLifecycleEvent(AdLifecycle.RevenuePaid, unit, revenue, network, format, placement, null, null, null, false, null, -1, 0, 0);
}
