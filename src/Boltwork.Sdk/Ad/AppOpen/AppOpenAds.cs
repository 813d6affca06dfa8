using Vrinsoft.Standins;

namespace Vrinsoft;

/// <summary>
/// One app-open unit through the mediation SDK's own app-open interface, built only when the
/// caller sets <see cref="AdSdkConfig.appOpenAdUnitId"/> and adverts are not removed (the start
/// copies no app-open unit from the settings). It keeps one loaded advert, loads again after every
/// show, retries failed loads 2, 4 … 64 s apart without end, and shows at once (no delay). A close
/// starts the global interstitial cap; there is no resume rule. The SDK's events arrive on the
/// main thread.
/// <code>
/// var appOpen = new AppOpenAds(unit);                                  // the first load starts
/// if (appOpen.ShowAppOpenAd("launch", null, onDismiss)) …              // onDismiss once when it is over
/// </code>
/// </summary>
public class AppOpenAds : SingleUnitAds
{
    public const string TAG = "VrinAdsAppOpen";

    /// <summary>The custom-data entry every show carries.</summary>
    public const string AppVersionKey = "app_version";

    public AppOpenAds(string baseAdId) : base(TAG, AdFormat.APPOPEN, "app-open dismissed")
    {
        this.baseAdId = baseAdId ?? "";
        InitializeAppOpenAds();
    }

    /// <summary>Subscribes the SDK's seven app-open events (never removed), then loads.</summary>
    public void InitializeAppOpenAds()
    {
        var events = Sdk.AppOpen.Events;
        events.Hidden += OnAppOpenHiddenEvent;
        events.RevenuePaid += OnAppOpenRevenuePaidEvent;
        events.Loaded += OnAppOpenLoadedEvent;
        events.LoadFailed += OnAppOpenLoadFailedEvent;
        events.Clicked += OnAppOpenClickedEvent;
        events.Displayed += OnAppOpenDisplayedEvent;
        events.DisplayFailed += OnAppOpenDisplayFailedEvent;
        LoadAd();
    }

    /// <summary>A new request of the unit ("ad_request"); no header bidding.</summary>
    public override void LoadAd()
    {
        GenerateReqeustKey(baseAdId);
        RequestEvent(EventConst.AdRequest, "", 0);
        Sdk.AppOpen.Load(baseAdId);
    }

    /// <summary>The mediation SDK has an app-open advert of the unit ready.</summary>
    public bool IsAppOpenAdReady() => Sdk.AppOpen.IsReady(baseAdId);

    /// <summary>
    /// Shows the loaded advert at once: true, with <paramref name="onDismissHandler"/> once when it
    /// is over. Not ready: "ad_show" and "ad_result" NoAd, false, and the handler is not kept.
    /// The custom data (made when none is given) carries "app_version".
    /// </summary>
    public bool ShowAppOpenAd(string placement, Dictionary<string, object>? customData, Action? onDismissHandler)
    {
        placement ??= "";
        if (!IsAppOpenAdReady())
        {
            AdEvents.Refused(AdFormat.APPOPEN, placement, AdResult.NoAd);
            return false;
        }
        this.onDismissHandler = onDismissHandler;
        TakeForShow(baseAdId, AdFormat.APPOPEN, placement);
        customData ??= new Dictionary<string, object>(StringComparer.Ordinal);
        customData[AppVersionKey] = VrinsoftSettings.Instance.Version;
        ShowAd(baseAdId);
        Sdk.AppOpen.Show(baseAdId, placement, AdJson.WriteMap(customData));
        return true;
    }

    // ---- the SDK's events ----

    public void OnAppOpenLoadedEvent(string adUnitId, MediationAdInfo adInfo)
    {
        VrinLogger.Log(TAG, Line("OnAppOpenLoadedEvent: id-{0}, revenue-{1}, network-{2}", adUnitId, adInfo.Revenue, adInfo.NetworkName));
        Filled(adUnitId, adInfo);
    }

    /// <summary>A failed load: reported, then tried again after 2^min(6, failures) seconds.</summary>
    public void OnAppOpenLoadFailedEvent(string adUnitId, MediationAdError error)
    {
        VrinLogger.Log(TAG, Line("OnAppOpenLoadFailedEvent: id-{0}, code-{1}, message-{2}", adUnitId, error.Code, error.Message));
        LoadFailed("");
    }

    public void OnAppOpenDisplayedEvent(string adUnitId, MediationAdInfo adInfo)
    {
        AdsImpl.AdShown = true;
        VrinLogger.Log(TAG, Line("OnAppOpenDisplayedEvent: id-{0}, revenue-{1}, network-{2}", adUnitId, adInfo.Revenue, adInfo.NetworkName));
    }

    public void OnAppOpenClickedEvent(string adUnitId, MediationAdInfo adInfo)
        => VrinLogger.Log(TAG, Line("OnAppOpenClickedEvent: id-{0}, revenue-{1}, network-{2}", adUnitId, adInfo.Revenue, adInfo.NetworkName));

    public void OnAppOpenRevenuePaidEvent(string adUnitId, MediationAdInfo adInfo)
    {
        VrinLogger.Log(TAG, Line("OnAppOpenRevenuePaidEvent: id-{0}, revenue-{1}, network-{2}", adUnitId, adInfo.Revenue, adInfo.NetworkName));
        Lifecycle(AdLifecycle.RevenuePaid, adInfo, null);
    }

    /// <summary>The advert closed: the global cap starts, it is reported, the next one loads and the caller is released once.</summary>
    public void OnAppOpenHiddenEvent(string adUnitId, MediationAdInfo adInfo)
    {
        AdsImpl.AdShown = false;
        VrinsoftMaxAdsImpl.AdHiddenTime = Now;
        VrinLogger.Log(TAG, Line("OnAppOpenHiddenEvent: id-{0}, revenue-{1}, network-{2}", adUnitId, adInfo.Revenue, adInfo.NetworkName));
        Lifecycle(AdLifecycle.Dismiss, adInfo, null);
        Closed();
    }

    /// <summary>The advert could not be shown: reported with the SDK's message, the next one loads and the caller is released once.</summary>
    public void OnAppOpenDisplayFailedEvent(string adUnitId, MediationAdError error, MediationAdInfo adInfo)
    {
        AdsImpl.AdShown = false;
        VrinLogger.Log(TAG, Line("OnAppOpenDisplayFailedEvent: id-{0}, revenue-{1}, network-{2}, code-{3}, message-{4}", adUnitId, adInfo.Revenue, adInfo.NetworkName, error.Code, error.Message));
        Lifecycle(AdLifecycle.DisplayFailed, adInfo, error.Message);
        Closed();
    }

    private void Lifecycle(AdLifecycle stage, MediationAdInfo adInfo, string? failReason)
        => EventManager.TriggerAdLifecycleEvent(stage, adInfo.AdUnitIdentifier, adInfo.Revenue, adInfo.NetworkName, adInfo.AdFormat, adInfo.Placement,
            adInfo.WaterfallName, showingRequestKey, null, false, failReason, -1, 0, 0);
}
