using Boltwork.Engine;
using Boltwork.Engine.Storage;

namespace Vrinsoft;

/// <summary>
/// What the two pipeline variants of the waterfall ("csv7.2" and "csv7.3") share: beside the
/// floor waterfall, a safe pipeline of base-unit loads (request type "10-0", the bare unit id as
/// request config) that keeps adverts of its own in <see cref="BaseAds.safeAdList"/>, with its own
/// history of the last three safe revenues (saved under "history_max_INTER_revenue_{i}_df"). The
/// show takes the best advert of both caches and reports the waterfall's load state; the cache
/// counts of the events are both caches together; a show's end also tries the safe launch.
/// <para>
/// Each load of the base unit is tagged with the pipeline that asked it, and its result goes to
/// that pipeline (the oldest pending load of the unit answers first), so a waterfall load of the
/// base unit never passes for a safe one. A timeout abandons every pending load of the unit in the
/// bridge, so it fails each of them.
/// </para>
/// </summary>
public abstract class SafePipelineInterstitialAds : InterstitialAdsCsv7
{
    /// <summary>The request type of every safe-pipeline load.</summary>
    public const string SafeRequestType = "10-0";

    /// <summary>How many safe revenues the safe history keeps.</summary>
    public const int DfHistorySize = 3;

    /// <summary>Seconds after a TOP failure at which the next pass starts.</summary>
    public const float PassRestartSeconds = 2;

    /// <summary>The network whose interstitial revenue the fallback variant ignores.</summary>
    public const string IgnoredRevenueNetwork = "OmbrelAds";

    /// <summary>Revenues of the last (at most 3) cached safe fills, oldest first.</summary>
    public readonly List<double> dfHistoryRevenueList = new();

    /// <summary>Consecutive failures of the safe pipeline; a safe fill resets it.</summary>
    public int safeRetryAttempt;

    /// <summary>The request key of the latest safe-pipeline load.</summary>
    public string safeRequestKey = "";

    /// <summary>A BASE back-off of the waterfall is pending (only the fallback variant sets it).</summary>
    public bool isWaittingForRetry;

    private enum Pipeline { Waterfall, Safe }

    // The pending loads of the base unit, oldest first, with the pipeline that asked each.
    private readonly List<(Pipeline Pipeline, DateTime Start)> m_PendingBase = new();

    protected SafePipelineInterstitialAds(string baseAdId, string amazonSlotId, List<AdConfigInfo>? adsInfoList, InterLogicConfig.Config? logicConfig, string version)
        : base(baseAdId, amazonSlotId, adsInfoList, logicConfig, version) { }

    /// <summary>Starts one base-unit load of the safe pipeline when its launch test allows it.</summary>
    public abstract void LaunchSafeProcess();

    /// <summary>The largest exponent of the safe pipeline's back-off.</summary>
    protected abstract int SafeRetryExponent { get; }

    /// <summary>Whether the first cached safe fill of an empty history starts the waterfall.</summary>
    protected abstract bool StartsWaterfallOnFirstSafeFill { get; }

    /// <summary>Whether the hidden callback reports a Dismiss even for a show no longer marked on screen.</summary>
    protected abstract bool ReportsEveryDismiss { get; }

    /// <summary>Whether the resume rule stops the watchdog at once.</summary>
    protected abstract bool CancelsWatchdogOnResume { get; }

    /// <summary>Whether a base-unit result with no pending load of either pipeline counts as a safe one.</summary>
    protected abstract bool UntaggedBaseIsSafe { get; }

    /// <summary>Whether an expiry sweep that starts a pass also tries the safe launch.</summary>
    protected abstract bool SweepLaunchesSafe { get; }

    /// <summary>The line of a safe launch, before the unit id.</summary>
    protected abstract string LoadLine { get; }

    // ---- the safe pipeline ----

    /// <summary>One safe-pipeline load of the base unit: a new key, "ad_request" "10-0", its start time, the bridge's load.</summary>
    protected void StartSafeLoad()
    {
        safeRequestKey = NewRequestKey();
        EventManager.TriggerAdRequestEvent(EventConst.AdRequest, FormatName, baseAdId, SafeRequestType, safeRequestKey, -1, "", "", 0);
        VrinLogger.Log(TAG, LoadLine + baseAdId);
        m_PendingBase.Add((Pipeline.Safe, Now));
        KeepPendingStart();
        MediationBridge.LoadInterstitialMaxAds(baseAdId, amazonSlotId);
    }

    /// <summary>The launch test refused: one line with both caches' count.</summary>
    protected void LogSafeStop()
        => VrinLogger.Log(TAG, Format("Stop load default ad, total cache size: {0}", safeAdList.Count + vrinAdsList.Count));

    /// <summary>
    /// A safe fill: the back-off resets and the advert is stamped "10-0"; a fill the bridge did not
    /// cache ends there. A cached one joins the safe cache and both histories, is reported, and the
    /// safe launch is tried again.
    /// </summary>
    protected void OnSafeFilled(VrinAdInfo ad)
    {
        safeRetryAttempt = 0;
        ad.requestType = SafeRequestType;
        ad.requestKey = safeRequestKey;
        ad.filledTime = Now;
        if (!ad.isCached) return;
        bool first = IsFirstAd();
        safeAdList.Add(ad);
        SetHistoryRevenue(FormatName, ad.revenue);
        SetDFHistoryRevenue(ad.revenue);
        EventManager.TriggerAdRequestEvent(EventConst.AdFilled, FormatName, baseAdId, SafeRequestType, safeRequestKey, CacheCount, "", ad.waterfall, ad.revenue);
        LaunchSafeProcess();
        if (first && StartsWaterfallOnFirstSafeFill) LoadAd(0, LoadState.WIN);
    }

    /// <summary>A safe failure: reported "10-0", then the launch test again after the back-off.</summary>
    protected void OnSafeLoadFailed(VrinAdError error)
    {
        EventManager.TriggerAdRequestEvent(EventConst.AdRequestFailed, FormatName, baseAdId, SafeRequestType, safeRequestKey, CacheCount, error.message, error.waterfall, 0);
        if (safeRetryAttempt < int.MaxValue) safeRetryAttempt++;
        StatusManager.Invoke(LaunchSafeProcess, RetryDelay(safeRetryAttempt, SafeRetryExponent));
    }

    /// <summary>No revenue history yet (in memory).</summary>
    public bool IsFirstAd() => historyRevenueList.Count == 0;

    /// <summary>Appends a safe revenue (the oldest goes beyond three) and saves the three.</summary>
    public void SetDFHistoryRevenue(double revenue)
    {
        while (dfHistoryRevenueList.Count >= DfHistorySize) dfHistoryRevenueList.RemoveAt(0);
        dfHistoryRevenueList.Add(revenue);
        var store = PreferencesStore.Current;
        for (int i = 0; i < dfHistoryRevenueList.Count; i++)
            store.SetFloat(HistoryKey(AdConst.HISTORY_MAX_REVENUE_DF, FormatName, i), (float)dfHistoryRevenueList[i]);
    }

    /// <summary>The best of the last three safe revenues (read from the store when none is held), 0 when none.</summary>
    public double GetDFHistoryMaxRevenue()
    {
        if (dfHistoryRevenueList.Count == 0)
        {
            var store = PreferencesStore.Current;
            for (int i = 0; i < DfHistorySize; i++)
            {
                string key = HistoryKey(AdConst.HISTORY_MAX_REVENUE_DF, FormatName, i);
                if (store.HasKey(key)) dfHistoryRevenueList.Add(ReadRevenue(store, key));
            }
        }
        double max = dfHistoryRevenueList.Count == 0 ? 0 : dfHistoryRevenueList.Max();
        LogDfMax(max);
        return max;
    }

    /// <summary>The line of <see cref="GetDFHistoryMaxRevenue"/>.</summary>
    protected virtual void LogDfMax(double max) => VrinLogger.Log(Format("max default revenue : {0}", max));

    /// <summary>The waterfall's load in flight by its state's name; between loads "Wait" during a BASE back-off, else "Stop".</summary>
    public string GetLoadState()
    {
        if (isLoadingAd) return loadState.ToString();
        return isWaittingForRetry ? "Wait" : "Stop";
    }

    /// <summary>The no-advert events, "ad_load_state" on the result and trigger.</summary>
    public void SendNoAdEvent(string placement)
    {
        string state = GetLoadState();
        AdEvents.Send(EventConst.AdShow, (AdParameter.AdFormat, AdFormat.INTER), (AdParameter.AdPlacement, placement ?? ""));
        AdEvents.Send(EventConst.AdResult, (AdParameter.AdFormat, AdFormat.INTER), (AdParameter.AdResult, AdResult.NoAd), (AdParameter.AdPlacement, placement ?? ""), (AdParameter.AdLoadState, state));
        AdEvents.Send(EventConst.CorvelInterstititalTrigger, (AdParameter.CorvelScene, placement ?? ""), (AdParameter.CorvelCache, 0), (AdParameter.AdLoadState, state));
    }

    // ---- loads of the base unit, by the pipeline that asked ----

    /// <summary>The waterfall's load, tagged when it is of the base unit.</summary>
    public override void LoadAd(AdConfigInfo config, LoadState loadState)
    {
        bool starts = !isLoadingAd;
        base.LoadAd(config, loadState);
        if (starts && isLoadingAd && config.aid == baseAdId)
        {
            m_PendingBase.Add((Pipeline.Waterfall, Now));
            KeepPendingStart();
        }
    }

    // Which pipeline a result of this unit belongs to: another unit's is the waterfall's; the base
    // unit's goes to its oldest pending load, or by the variant's rule when none is pending.
    private Pipeline TakePipeline(string? unitId)
    {
        if (unitId != baseAdId) return Pipeline.Waterfall;
        if (m_PendingBase.Count == 0) return UntaggedBaseIsSafe ? Pipeline.Safe : Pipeline.Waterfall;
        var pipeline = m_PendingBase[0].Pipeline;
        m_PendingBase.RemoveAt(0);
        return pipeline;
    }

    // The base unit's start time is that of its oldest pending load, so the timeout counts from it.
    private void KeepPendingStart()
    {
        if (m_PendingBase.Count > 0) loadingAdTimeDict[baseAdId] = m_PendingBase[0].Start;
    }

    public override void OnInterstitialAdLoadedEvent(string json)
    {
        BeforeFill();
        var ad = DeserializeAdInfo(json);
        if (ad == null)
        {
            base.OnInterstitialAdLoadedEvent(json);
            return;
        }
        loadingAdTimeDict.Remove(ad.adUnitId);
        if (TakePipeline(ad.adUnitId) == Pipeline.Safe)
        {
            LogLoaded(ad);
            OnSafeFilled(ad);
        }
        else OnWaterfallFilled(ad);
        KeepPendingStart();
        AfterFill();
    }

    public override void OnInterstitialAdLoadFailedEvent(string unitId, string json)
    {
        unitId ??= "";
        loadingAdTimeDict.Remove(unitId);
        var error = DeserializeAdError(json);
        LogLoadFailed(unitId, error);
        if (unitId == baseAdId && error.code == VrinAdError.TimeoutCode && m_PendingBase.Count > 1)
        {
            // The bridge abandoned every pending load of the unit: each pipeline hears its failure.
            var pending = m_PendingBase.ToArray();
            m_PendingBase.Clear();
            foreach (var (pipeline, _) in pending) Failed(pipeline, error);
        }
        else Failed(TakePipeline(unitId), error);
        KeepPendingStart();
    }

    private void Failed(Pipeline pipeline, VrinAdError error)
    {
        if (pipeline == Pipeline.Safe) OnSafeLoadFailed(error);
        else OnWaterfallLoadFailed(error);
    }

    /// <summary>Before a fill is handled: nothing here.</summary>
    protected virtual void BeforeFill() { }

    /// <summary>After a fill was handled: nothing here.</summary>
    protected virtual void AfterFill() { }

    // ---- the show and its callbacks ----

    protected override int CacheCount => vrinAdsList.Count + safeAdList.Count;

    protected override (string Name, object Value)[] WithShowState(params (string Name, object Value)[] parameters)
        => [.. parameters, (AdParameter.AdLoadState, GetLoadState())];

    protected override void RefuseShow(string placement, bool ready)
    {
        if (!ready) VrinLogger.Log(TAG, "Interstitial not ready");
        SendNoAdEvent(placement);
    }

    protected override void RefillAfterShow()
    {
        base.RefillAfterShow();
        LaunchSafeProcess();
    }

    /// <summary>Expired adverts go from the ready cache, then from the safe cache; then a pass (and the safe launch) when allowed.</summary>
    protected override void SweepExpired(long now)
    {
        DropExpired(vrinAdsList, now);
        DropExpired(safeAdList, now);
        if (!ShouldRequest()) return;
        LoadAd(0, LoadState.WIN);
        if (SweepLaunchesSafe) LaunchSafeProcess();
    }

    /// <summary>The bridge confirms the advert on screen: marked shown, the watchdog stops.</summary>
    public override void OnInterstitialAdDisplayedEvent(string json)
    {
        AdsImpl.AdShown = true;
        base.OnInterstitialAdDisplayedEvent(json);
    }

    /// <summary>
    /// The advert closed: the watchdog stops and the overall close time is written first; the
    /// placement's after the line. A show still marked on screen is reported closed (the fallback
    /// variant reports every close), its key cleared, both pipelines refilled when allowed and the
    /// caller released on a later turn of the main thread; the on-screen mark goes last.
    /// </summary>
    public override void OnInterstitialAdHiddenEvent(string json)
    {
        CancelDismissTask();
        var now = Now;
        VrinsoftMaxAdsImpl.AdHiddenTime = now;
        var ad = DeserializeAdInfo(json) ?? new VrinAdInfo();
        VrinLogger.Log(TAG, Format("OnInterstitialAdHiddenEvent: id-{0}, revenue-{1}, network-{2}", ad.adUnitId, ad.revenue, ad.networkName));
        if (ReportsEveryDismiss) ReportDismiss(ad, showingRequestKey);
        if (!string.IsNullOrEmpty(ad.placement)) VrinsoftMaxAdsImpl.AdHiddenTimeDict[ad.placement] = now;
        if (!AdsImpl.AdShown) return;
        if (!ReportsEveryDismiss)
        {
            AdsImpl.AdShown = false;
            ReportDismiss(ad, showingRequestKey);
        }
        ClearShowedReqeustKey(ad.adUnitId);
        RefillAfterShow();
        PostDismissHandler();
        AdsImpl.AdShown = false;
    }

    /// <summary>
    /// The application is back: half a second later a show still marked on screen counts as
    /// closed (a Dismiss report and the close times when its revenue had come), both pipelines are
    /// refilled when allowed, the caller released, and the on-screen mark cleared last.
    /// </summary>
    public override void OnApplicationResumeEvent()
    {
        if (CancelsWatchdogOnResume) CancelDismissTask();
        StatusManager.Invoke(() =>
        {
            if (!AdsImpl.AdShown)
            {
                VrinLogger.Log(TAG, "OnApplicationResumeEvent");
                return;
            }
            var shown = cachedInterAdInfo;
            if (shown != null)
            {
                VrinLogger.Log(TAG, Format("OnApplicationResumeEvent: id-{0}, revenue-{1}, network-{2}", shown.adUnitId, shown.revenue, shown.networkName));
                ReportDismiss(shown, showingRequestKey);
                WriteHiddenTimes(shown.placement);
            }
            cachedInterAdInfo = null;
            ClearShowedReqeustKey(shown?.adUnitId);
            RefillAfterShow();
            CallDismissHandler();
            AdsImpl.AdShown = false;
        }, ResumeDismissSeconds);
    }

    private static void ReportDismiss(VrinAdInfo ad, string? key)
        => EventManager.TriggerAdLifecycleEvent(AdLifecycle.Dismiss, ad.adUnitId, ad.revenue, ad.networkName, ad.adFormat, ad.placement, ad.waterfall,
            key, null, false, null, -1, 0, 0);

    // The caller's handler of this show, taken now and called on a later turn of the main thread:
    // a show started meanwhile keeps its own.
    private void PostDismissHandler()
    {
        var handler = onDismissHandler;
        onDismissHandler = null;
        if (handler != null) StatusManager.ContinueWithOnMainThread(() => CallbackGuard.Invoke(TAG, "interstitial dismissed", handler));
    }
}
