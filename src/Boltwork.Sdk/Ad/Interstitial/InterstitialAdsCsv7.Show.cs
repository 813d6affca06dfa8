using Boltwork.Engine;
using Vrinsoft.Standins;

namespace Vrinsoft;

public partial class InterstitialAdsCsv7
{
    // ---- readiness and the show ----

    /// <summary>The mediation SDK has started and the bridge holds a cached interstitial (the bridge's readiness, not this cache's).</summary>
    public override bool IsInterstitialReady()
        => MediationSdkStandin.Current.IsInitialized && MediationBridge.IsInterstitialReady();

    /// <summary>
    /// Runs the load-timeout sweep, then takes the cached advert paying most, reports it
    /// ("ad_show", "interstitial_ad_trigger" with the cache count still holding it,
    /// "interstitial_ad_show") and shows it after <paramref name="delay"/> seconds. Without one:
    /// "ad_show", "ad_result" NoAd and "interstitial_ad_trigger" with cache 0, and false (nothing loads).
    /// </summary>
    public override bool ShowInterstitial(string placement, Dictionary<string, object>? customData, Action? onDismissHandler, float delay)
    {
        placement ??= "";
        failCount = 0;
        CheckLoadingTaskTimeout();
        OnShowRequested(placement);
        bool ready = IsInterstitialReady();
        var ad = ready ? GetOptimalAd() : null;
        if (ad == null)
        {
            RefuseShow(placement, ready);
            return false;
        }

        this.onDismissHandler = onDismissHandler;
        // The resume rule reports the advert now shown: one of an earlier show is no longer it.
        cachedInterAdInfo = null;
        showingRequestKey = ad.requestKey;
        showingFilledTime = ad.filledTime;
        int storage = GetStorageTime();
        AdEvents.Send(EventConst.AdShow, WithShowState(
            (AdParameter.AdFormat, AdFormat.INTER),
            (AdParameter.AdUnitId, ad.adUnitId),
            (AdParameter.AdPlacement, placement),
            (AdParameter.AdPlatform, ad.networkName),
            (AdParameter.RequestType, ad.requestType)));
        AdEvents.Send(EventConst.CorvelInterstititalTrigger, WithShowState(
            (AdParameter.CorvelScene, placement),
            (AdParameter.CorvelCache, CacheCount),
            (AdParameter.CorvelRequestKey, showingRequestKey),
            (AdParameter.CorvelAdId, ad.adUnitId),
            (AdParameter.CorvelStorageTime, storage)));
        AdEvents.Send(EventConst.CorvelInterstititalShow, WithShowState(
            (AdParameter.CorvelScene, placement),
            (AdParameter.CorvelRequestKey, showingRequestKey),
            (AdParameter.CorvelAdId, ad.adUnitId),
            (AdParameter.CorvelStorageTime, storage)));
        if (!vrinAdsList.Remove(ad)) safeAdList.Remove(ad);
        var data = EventManager.FillCustomData(customData);
        VrinLogger.Log(TAG, "ShowInterstitial adunit: " + ad.adUnitId + ", placement: " + placement + ", customData: " + AdJson.WriteMap(data));
        StatusManager.Invoke(() => ShowInterstitialAds(ad, placement, data), float.IsFinite(delay) ? Math.Max(0f, delay) : 0f);
        return true;
    }

    /// <summary>A show was asked, after the load-timeout sweep: nothing here.</summary>
    protected virtual void OnShowRequested(string placement) { }

    /// <summary>The parameters of the three show events, as they are here.</summary>
    protected virtual (string Name, object Value)[] WithShowState(params (string Name, object Value)[] parameters) => parameters;

    /// <summary>No advert to show (<paramref name="ready"/>: the bridge said it had one): the three no-advert events.</summary>
    protected virtual void RefuseShow(string placement, bool ready)
    {
        if (!ready) VrinLogger.Log(TAG, "Interstital not ready");
        AdEvents.Refused(AdFormat.INTER, placement, AdResult.NoAd);
        AdEvents.Trigger(EventConst.CorvelInterstititalTrigger, placement, 0);
    }

    /// <summary>A show has ended (closed, failed or given up on resume): a pass when allowed.</summary>
    protected virtual void RefillAfterShow()
    {
        if (ShouldRequest()) LoadAd(0, LoadState.WIN);
    }

    // ---- display callbacks ----

    /// <summary>The bridge confirms the advert on screen: the watchdog stops.</summary>
    public virtual void OnInterstitialAdDisplayedEvent(string json)
    {
        CancelDismissTask();
        var ad = DeserializeAdInfo(json) ?? new VrinAdInfo();
        VrinLogger.Log(TAG, Format("OnInterstitialAdDisplayedEvent: id-{0}, revenue-{1}, network-{2}, waterfall-{3}", ad.adUnitId, ad.revenue, ad.networkName, ad.waterfall));
    }

    /// <summary>
    /// The advert could not be shown: reported, the cache refilled when allowed, and the caller
    /// released. The close times are not written.
    /// </summary>
    public virtual void OnInterstitialAdDisplayFailedEvent(string json, string errorJson)
    {
        CancelDismissTask();
        AdsImpl.AdShown = false;
        var ad = DeserializeAdInfo(json) ?? new VrinAdInfo();
        var error = DeserializeAdError(errorJson);
        VrinLogger.Log(TAG, Format("OnInterstitialAdDisplayFailedEvent: id-{0}, revenue-{1}, network-{2}, error-{3}", ad.adUnitId, ad.revenue, ad.networkName, error));
        EventManager.TriggerAdLifecycleEvent(AdLifecycle.DisplayFailed, ad.adUnitId, ad.revenue, ad.networkName, ad.adFormat, ad.placement, ad.waterfall,
            showingRequestKey, null, false, error.message, -1, 0, 0);
        ClearShowedReqeustKey(ad.adUnitId);
        RefillAfterShow();
        CallDismissHandler();
    }

    /// <summary>One impression paid: the advert is on screen and its revenue reported.</summary>
    public virtual void OnInterstitialAdRevenuePaidEvent(string json)
    {
        var ad = DeserializeAdInfo(json);
        if (ad == null) return; // an impression of unknown revenue reports nothing
        AdsImpl.AdShown = true;
        cachedInterAdInfo = ad;
        VrinLogger.Log(TAG, Format("OnInterstitialAdRevenuePaidEvent: id-{0}, revenue-{1}, network-{2}, waterfall-{3}", ad.adUnitId, ad.revenue, ad.networkName, ad.waterfall));
        EventManager.TriggerAdLifecycleEvent(AdLifecycle.RevenuePaid, ad.adUnitId, ad.revenue, ad.networkName, ad.adFormat, ad.placement, ad.waterfall,
            showingRequestKey, null, false, null, CacheCount, GetStorageTime(), 0);
    }

    public virtual void OnInterstitialAdClickedEvent(string json)
    {
        var ad = DeserializeAdInfo(json) ?? new VrinAdInfo();
        VrinLogger.Log(TAG, Format("OnInterstitialAdClickedEvent: id-{0}, revenue-{1}, network-{2}", ad.adUnitId, ad.revenue, ad.networkName));
    }

    /// <summary>
    /// The advert closed: the watchdog stops first; while the show is still marked on screen it is
    /// reported closed, the cache refilled when allowed and the caller released. The close times
    /// are written in every case.
    /// </summary>
    public virtual void OnInterstitialAdHiddenEvent(string json)
    {
        CancelDismissTask();
        // Already on the main thread: the mediation implementation posts every bridge callback there.
        var ad = DeserializeAdInfo(json) ?? new VrinAdInfo();
        VrinLogger.Log(TAG, Format("OnInterstitialAdHiddenEvent: id-{0}, revenue-{1}, network-{2}", ad.adUnitId, ad.revenue, ad.networkName));
        if (AdsImpl.AdShown)
        {
            AdsImpl.AdShown = false;
            EventManager.TriggerAdLifecycleEvent(AdLifecycle.Dismiss, ad.adUnitId, ad.revenue, ad.networkName, ad.adFormat, ad.placement, ad.waterfall,
                showingRequestKey, null, false, null, -1, 0, 0);
            ClearShowedReqeustKey(ad.adUnitId);
            RefillAfterShow();
            CallDismissHandler();
        }
        WriteHiddenTimes(ad.placement);
    }

    /// <summary>
    /// The application is back: the watchdog stops, and half a second later a show still marked on
    /// screen counts as closed (the caller released; a Dismiss report when its revenue had come).
    /// </summary>
    public virtual void OnApplicationResumeEvent()
    {
        CancelDismissTask();
        StatusManager.Invoke(() =>
        {
            if (!AdsImpl.AdShown)
            {
                VrinLogger.Log(TAG, "OnApplicationResumeEvent");
                return;
            }
            AdsImpl.AdShown = false;
            CallDismissHandler();
            string? key = showingRequestKey;
            var shown = cachedInterAdInfo;
            ClearShowedReqeustKey(shown?.adUnitId);
            RefillAfterShow();
            if (shown != null)
            {
                VrinLogger.Log(TAG, Format("OnApplicationResumeEvent: id-{0}, revenue-{1}, network-{2}", shown.adUnitId, shown.revenue, shown.networkName));
                EventManager.TriggerAdLifecycleEvent(AdLifecycle.Dismiss, shown.adUnitId, shown.revenue, shown.networkName, shown.adFormat, shown.placement, shown.waterfall,
                    key, null, false, null, -1, 0, 0);
                WriteHiddenTimes(shown.placement);
            }
            cachedInterAdInfo = null;
        }, ResumeDismissSeconds);
    }

    /// <summary>The caps count from now: overall, and for a named placement its own.</summary>
    protected static void WriteHiddenTimes(string? placement)
    {
        var now = Now;
        if (!string.IsNullOrEmpty(placement)) VrinsoftMaxAdsImpl.AdHiddenTimeDict[placement] = now;
        VrinsoftMaxAdsImpl.AdHiddenTime = now;
    }
}
