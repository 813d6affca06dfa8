using Boltwork.Engine;
using Vrinsoft.Standins;

namespace Vrinsoft;

/// <summary>
/// The single-unit interstitial strategy ("csv1"), chosen by remote "ads_single_interstitial_test":
/// the base unit alone, through the mediation SDK's own interstitials (not the bridge). It keeps at
/// most one loaded advert, reloads after every show, and retries failed loads 2, 4 … 64 s apart
/// without end. With a header-bidding slot, the very first load asks for a bid first. No expiry
/// and no load timeout. The SDK's events arrive on the main thread.
/// <code>
/// var inter = new InterstitialAdsCsv1(unit, slot);                      // the first load starts
/// if (inter.ShowInterstitialAd("level_end", null, onDismiss, 0.5f)) …   // onDismiss once when it is over
/// </code>
/// </summary>
public class InterstitialAdsCsv1 : SingleUnitAds
{
    public const string TAG = InterstitialAds.TAG;

    /// <summary>The local extra parameters that hand a header bid, or its error, to the load.</summary>
    public const string BidResponseParameter = "amazon_ad_response";
    public const string BidErrorParameter = "amazon_ad_error";

    /// <summary>True until the first load that uses header bidding.</summary>
    public bool isFirstLoad;

    /// <summary>The placement of the last show request; not read.</summary>
    public string placementCache = "";

    public InterstitialAdsCsv1(string baseAdId, string amazonSlotId) : base(TAG, AdFormat.INTER, "interstitial dismissed")
    {
        isFirstLoad = true;
        this.baseAdId = baseAdId ?? "";
        this.amazonSlotId = amazonSlotId ?? "";
        AnalyticsManager.UserProperty(AdConst.InterstitialUserProperty, "csv1");
        InitializeInterstitialAds();
    }

    /// <summary>Subscribes the SDK's seven interstitial events and the resume rule (never removed), then loads.</summary>
    public void InitializeInterstitialAds()
    {
        var events = Sdk.Interstitial.Events;
        events.Hidden += OnInterstitialHiddenEvent;
        events.RevenuePaid += OnInterstitialRevenuePaidEvent;
        events.Loaded += OnInterstitialLoadedEvent;
        events.LoadFailed += OnInterstitialLoadFailedEvent;
        events.Clicked += OnInterstitialClickedEvent;
        events.Displayed += OnInterstitialDisplayedEvent;
        events.DisplayFailed += OnInterstitialDisplayFailedEvent;
        mOnApplicationResumeEvent += OnApplicationResumeEvent;
        LoadAd();
    }

    /// <summary>A new request of the base unit ("ad_request"); only the first one may carry a header bid.</summary>
    public override void LoadAd()
    {
        GenerateReqeustKey(baseAdId);
        RequestEvent(EventConst.AdRequest, "", 0);
        if (!string.IsNullOrEmpty(amazonSlotId) && isFirstLoad)
        {
            isFirstLoad = false;
            VrinLogger.Log(TAG, "LoadAd Amazon Rewarded Ad id : " + amazonSlotId);
            string unit = baseAdId;
            HeaderBiddingStandin.Current.RequestBid(HeaderBidKind.Interstitial, amazonSlotId, 0, 0,
                response =>
                {
                    VrinLogger.Log(TAG, "LoadAd Amazon Interstitial Ad success");
                    Sdk.Interstitial.SetLocalExtraParameter(unit, BidResponseParameter, response);
                    Sdk.Interstitial.Load(unit);
                },
                error =>
                {
                    VrinLogger.Log(TAG, "LoadAd Amazon Interstitial Ad Error");
                    Sdk.Interstitial.SetLocalExtraParameter(unit, BidErrorParameter, error);
                    Sdk.Interstitial.Load(unit);
                });
            return;
        }
        Sdk.Interstitial.Load(baseAdId);
    }

    /// <summary>The mediation SDK has an interstitial of the base unit ready.</summary>
    public bool IsInterstitialAdReady() => Sdk.Interstitial.IsReady(baseAdId);

    /// <summary>
    /// Shows the loaded advert after <paramref name="delay"/> seconds: true, with
    /// <paramref name="onDismissHandler"/> once when it is over. Not ready: "ad_show", "ad_result"
    /// NoAd and "interstitial_ad_trigger" with cache 0, and false.
    /// </summary>
    public bool ShowInterstitialAd(string placement, Dictionary<string, object>? customData, Action? onDismissHandler, float delay)
    {
        placement ??= "";
        if (!IsInterstitialAdReady())
        {
            AdEvents.Refused(AdFormat.INTER, placement, AdResult.NoAd);
            AdEvents.Trigger(EventConst.CorvelInterstititalTrigger, placement, 0);
            return false;
        }
        placementCache = placement;
        this.onDismissHandler = onDismissHandler;
        ShowAd(baseAdId);
        TakeForShow(baseAdId, AdFormat.INTER, placement);
        string key = showingRequestKey ?? "";
        int storage = GetStorageTime();
        AdEvents.Send(EventConst.CorvelInterstititalTrigger,
            (AdParameter.CorvelScene, placement),
            (AdParameter.CorvelCache, 1),
            (AdParameter.CorvelRequestKey, key),
            (AdParameter.CorvelAdId, baseAdId),
            (AdParameter.CorvelStorageTime, storage));
        AdEvents.Send(EventConst.CorvelInterstititalShow,
            (AdParameter.CorvelScene, placement),
            (AdParameter.CorvelRequestKey, key),
            (AdParameter.CorvelAdId, baseAdId),
            (AdParameter.CorvelStorageTime, storage));
        string data = AdJson.WriteMap(EventManager.FillCustomData(customData));
        string unit = baseAdId;
        StatusManager.Invoke(() =>
        {
            Sdk.Interstitial.Show(unit, placement, data);
            AdsImpl.AdShown = true;
        }, float.IsFinite(delay) ? Math.Max(0f, delay) : 0f);
        return true;
    }

    // ---- the SDK's events ----

    public void OnInterstitialLoadedEvent(string adUnitId, MediationAdInfo adInfo)
    {
        VrinLogger.Log(TAG, Line("OnInterstitialLoadedEvent: id-{0}, revenue-{1}, network-{2}", adUnitId, adInfo.Revenue, adInfo.NetworkName));
        Filled(adUnitId, adInfo);
    }

    /// <summary>A failed load: reported, then tried again after 2^min(6, failures) seconds.</summary>
    public void OnInterstitialLoadFailedEvent(string adUnitId, MediationAdError error)
    {
        VrinLogger.Log(TAG, Line("OnInterstitialLoadFailedEvent: id-{0}, code-{1}, message-{2}", adUnitId, error.Code, error.Message));
        LoadFailed(error.Message);
    }

    public void OnInterstitialDisplayedEvent(string adUnitId, MediationAdInfo adInfo)
    {
        AdsImpl.AdShown = true;
        VrinLogger.Log(TAG, Line("OnInterstitialDisplayedEvent: id-{0}, revenue-{1}, network-{2}", adUnitId, adInfo.Revenue, adInfo.NetworkName));
    }

    public void OnInterstitialClickedEvent(string adUnitId, MediationAdInfo adInfo)
        => VrinLogger.Log(TAG, Line("OnInterstitialClickedEvent: id-{0}, revenue-{1}, network-{2}", adUnitId, adInfo.Revenue, adInfo.NetworkName));

    public void OnInterstitialRevenuePaidEvent(string adUnitId, MediationAdInfo adInfo)
    {
        VrinLogger.Log(TAG, Line("OnInterstitialRevenuePaidEvent: id-{0}, revenue-{1}, network-{2}", adUnitId, adInfo.Revenue, adInfo.NetworkName));
        EventManager.TriggerAdLifecycleEvent(AdLifecycle.RevenuePaid, adInfo.AdUnitIdentifier, adInfo.Revenue, adInfo.NetworkName, adInfo.AdFormat, adInfo.Placement,
            adInfo.WaterfallName, showingRequestKey, null, false, null, 0, GetStorageTime(), 0);
    }

    /// <summary>The advert closed, while it is marked on screen (otherwise nothing): reported, reloaded, the caller released.</summary>
    public void OnInterstitialHiddenEvent(string adUnitId, MediationAdInfo adInfo)
    {
        if (!AdsImpl.AdShown) return;
        AdsImpl.AdShown = false;
        var now = Now;
        VrinsoftMaxAdsImpl.AdHiddenTime = now;
        if (!string.IsNullOrEmpty(adInfo.Placement)) VrinsoftMaxAdsImpl.AdHiddenTimeDict[adInfo.Placement] = now;
        VrinLogger.Log(TAG, Line("OnInterstitialHiddenEvent: id-{0}, revenue-{1}, network-{2}, placement-{3}", adUnitId, adInfo.Revenue, adInfo.NetworkName, adInfo.Placement));
        EventManager.TriggerAdLifecycleEvent(AdLifecycle.Dismiss, adInfo.AdUnitIdentifier, adInfo.Revenue, adInfo.NetworkName, adInfo.AdFormat, adInfo.Placement,
            adInfo.WaterfallName, showingRequestKey, null, false, null, -1, 0, 0);
        Closed();
    }

    /// <summary>The advert could not be shown: reported, reloaded, the caller released; the close times are not written.</summary>
    public void OnInterstitialDisplayFailedEvent(string adUnitId, MediationAdError error, MediationAdInfo adInfo)
    {
        AdsImpl.AdShown = false;
        VrinLogger.Log(TAG, Line("OnInterstitialDisplayFailedEvent: id-{0}, revenue-{1}, network-{2}, code-{3}, message-{4}", adUnitId, adInfo.Revenue, adInfo.NetworkName, error.Code, error.Message));
        EventManager.TriggerAdLifecycleEvent(AdLifecycle.DisplayFailed, adInfo.AdUnitIdentifier, adInfo.Revenue, adInfo.NetworkName, adInfo.AdFormat, adInfo.Placement,
            adInfo.WaterfallName, showingRequestKey, null, false, error.Message, -1, 0, 0);
        Closed();
    }

    /// <summary>At once on every resume, while an advert is marked on screen: it counts as closed, with no report and no placement time.</summary>
    public void OnApplicationResumeEvent()
    {
        if (!AdsImpl.AdShown) return;
        AdsImpl.AdShown = false;
        VrinsoftMaxAdsImpl.AdHiddenTime = Now;
        Closed();
    }
}
