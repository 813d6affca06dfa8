using Boltwork.Engine;

namespace Vrinsoft;

/// <summary>
/// The default interstitial strategy ("csv7"): a small cache of bridge interstitials filled by a
/// waterfall over one base unit and a ladder of high-floor units (highest floor first). Each pass
/// starts at a unit chosen from the saved revenue history (the base unit while there is none) and
/// climbs to the next higher floor after every fill, until a load fails or the top floor fills;
/// the best fill of the pass is its winner. New passes stop once two winners and three adverts
/// are cached (three adverts without a ladder); cached adverts older than 30 minutes go at the
/// next five-minute sweep; a show takes the cached advert paying most.
/// <code>
/// var inter = new InterstitialAdsCsv7(unit, slot, topAdConfig?.interstitial, logicConfig);  // first pass starts
/// if (inter.ShowInterstitial("level_end", null, onDismiss, 0.5f)) …   // onDismiss once when it is over
/// </code>
/// One load is in flight at a time; a load that never answers blocks further loads until a show
/// request finds it older than the load timeout. The bridge's callbacks reach the handlers on the
/// main thread (the mediation implementation posts them there before routing).
/// </summary>
public partial class InterstitialAdsCsv7 : InterstitialAds
{
    /// <summary>How many cached winners stop new passes (with <see cref="CacheLimit"/> adverts cached).</summary>
    public const int WinnerTarget = 2;

    /// <summary>How many cached adverts stop new passes.</summary>
    public const int CacheLimit = 3;

    /// <summary>Seconds between two sweeps of expired adverts.</summary>
    public const float ExpirySweepSeconds = 300;

    /// <summary>Seconds after a resume at which a show still marked on screen counts as closed.</summary>
    public const float ResumeDismissSeconds = 0.5f;

    /// <summary>The format's name in the revenue history's keys and the request events.</summary>
    protected const string FormatName = nameof(AdFormat.INTER);

    // The unit of the load in flight, for a loaded callback whose record does not read.
    private string m_LoadingUnit = "";

    public InterstitialAdsCsv7(string baseAdId, string amazonSlotId, List<AdConfigInfo>? adsInfoList, InterLogicConfig.Config? logicConfig)
        : this(baseAdId, amazonSlotId, adsInfoList, logicConfig, "csv7") { }

    /// <summary>A variant of the waterfall reporting <paramref name="version"/> as its user property.</summary>
    protected InterstitialAdsCsv7(string baseAdId, string amazonSlotId, List<AdConfigInfo>? adsInfoList, InterLogicConfig.Config? logicConfig, string version)
        : base(baseAdId, amazonSlotId, logicConfig)
    {
        AnalyticsManager.UserProperty(AdConst.InterstitialUserProperty, version);
        if (adsInfoList is { Count: > 0 })
        {
            this.adsInfoList.AddRange(adsInfoList);
            topConfig = adsInfoList[0].aid + "_" + adsInfoList[0].keywords;
        }
        InitializeInterstitialAds();
        CheckCacheExpired();
    }

    /// <summary>Subscribes the seven bridge handlers and the resume rule (never removed), then starts the first pass.</summary>
    public virtual void InitializeInterstitialAds()
    {
        mOnInterstitialAdDisplayedEvent += OnInterstitialAdDisplayedEvent;
        mOnInterstitialAdHiddenEvent += OnInterstitialAdHiddenEvent;
        mOnInterstitialAdDisplayFailedEvent += OnInterstitialAdDisplayFailedEvent;
        mOnInterstitialAdRevenuePaidEvent += OnInterstitialAdRevenuePaidEvent;
        mOnInterstitialAdLoadFailedEvent += OnInterstitialAdLoadFailedEvent;
        mOnInterstitialAdLoadedEvent += OnInterstitialAdLoadedEvent;
        mOnInterstitialAdClickedEvent += OnInterstitialAdClickedEvent;
        mOnApplicationResumeEvent += OnApplicationResumeEvent;
        LoadAd(0, LoadState.WIN);
    }

    // ---- choosing and loading ----

    /// <summary>
    /// The unit to load next: without a ladder the base unit; after a fill (revenue not 0) the
    /// lowest floor above its eCPM, else the top; at a pass start the highest floor at or below the
    /// history's best eCPM, else the lowest floor (the base unit while the history holds nothing above 0).
    /// </summary>
    public override AdConfigInfo? GetAdUnitId(double baseRevenue)
    {
        if (adsInfoList.Count == 0) return BaseUnit();
        if (baseRevenue != 0) return StepAbove(baseRevenue);
        double max = GetHistoryMaxRevenue(FormatName);
        return max == 0 ? BaseUnit() : StartBelow(max);
    }

    /// <summary>A TOP step (a ladder is there): the lowest floor above the fill's eCPM, else the top floor.</summary>
    protected AdConfigInfo StepAbove(double revenue)
    {
        double ecpm = revenue * 1000;
        for (int i = adsInfoList.Count - 1; i >= 0; i--)
            if (adsInfoList[i].ecpm > ecpm) return adsInfoList[i];
        return adsInfoList[0];
    }

    /// <summary>A pass start (a ladder is there): the highest floor at or below the history's best eCPM, else the lowest floor.</summary>
    protected AdConfigInfo StartBelow(double historyMax)
    {
        double best = historyMax * 1000;
        foreach (var config in adsInfoList)
            if (config.ecpm <= best) return config;
        return adsInfoList[^1];
    }

    /// <summary>The base unit as a ladder entry: no floor, no label.</summary>
    protected AdConfigInfo BaseUnit() => new() { aid = baseAdId, ecpm = 0, keywords = "" };

    /// <summary>Starts one load of <paramref name="config"/> unless one is in flight ("Ad is loading.").</summary>
    public override void LoadAd(AdConfigInfo config, LoadState loadState)
    {
        if (isLoadingAd)
        {
            VrinLogger.Log(TAG, "Ad is loading.");
            return;
        }
        this.loadState = loadState;
        isLoadingAd = true;
        m_LoadingUnit = config.aid;
        loadingAdTimeDict[config.aid] = Now;
        waterfallConfig = config.aid + "_" + config.keywords;
        requestType = InitRequestType();
        GenerateReqeustKey(null);
        VrinLogger.Log(TAG, Format("LoadAd id: {0}, keywords: {1}, ecpm: {2} loadState: {3}, requestKey: {4}", config.aid, config.keywords, config.ecpm, loadState, requestKey));
        EventManager.TriggerAdRequestEvent(EventConst.AdRequest, FormatName, waterfallConfig, requestType, requestKey, -1, "", "", 0);
        MediationBridge.LoadInterstitialMaxAds(config.aid, amazonSlotId);
    }

    // ---- load results ----

    /// <summary>
    /// A fill: stamped with the load's request type and key and the fill time; cached into the
    /// ready list and the history when the bridge cached it; in the pass's fills in any case. The
    /// pass then ends (no ladder, the top floor, or no revenue) or climbs one floor.
    /// </summary>
    public virtual void OnInterstitialAdLoadedEvent(string json)
    {
        var ad = DeserializeAdInfo(json);
        if (ad == null)
        {
            // Nothing of it can be used: the load counts as failed, so the loader does not jam.
            OnInterstitialAdLoadFailedEvent(m_LoadingUnit, new VrinAdError { message = "The loaded advert's record does not read." }.ToJson());
            return;
        }
        OnWaterfallFilled(ad);
    }

    /// <summary>A fill of the waterfall's load in flight, its record read.</summary>
    protected virtual void OnWaterfallFilled(VrinAdInfo ad)
    {
        LogLoaded(ad);
        isLoadingAd = false;
        retryAttempt = 0;
        loadingAdTimeDict.Remove(ad.adUnitId);
        ad.requestType = requestType;
        ad.requestKey = requestKey;
        ad.filledTime = Now;
        if (ad.isCached)
        {
            ReadyCacheOf(ad).Add(ad);
            SetHistoryRevenue(FormatName, ad.revenue);
        }
        cachedAdList.Add(ad);
        EventManager.TriggerAdRequestEvent(EventConst.AdFilled, FormatName, waterfallConfig, requestType, requestKey, CacheCount, "", ad.waterfall, ad.revenue);
        if (adsInfoList.Count == 0 || waterfallConfig == topConfig || ad.revenue == 0)
        {
            SetWinner();
            if (ShouldRequest()) LoadAd(0, LoadState.WIN);
        }
        else
        {
            LoadAd(ad.revenue, LoadState.TOP);
        }
    }

    /// <summary>
    /// A failed load (also one cancelled on its timeout): BASE backs off 2, 4 … 64 s before the
    /// next pass; TOP ends the pass and starts the next at once; WIN falls back to the base unit at once.
    /// </summary>
    public virtual void OnInterstitialAdLoadFailedEvent(string unitId, string json)
    {
        loadingAdTimeDict.Remove(unitId ?? "");
        var error = DeserializeAdError(json);
        LogLoadFailed(unitId, error);
        OnWaterfallLoadFailed(error);
    }

    /// <summary>The fill line of every load, whichever pipeline asked it.</summary>
    protected void LogLoaded(VrinAdInfo ad)
        => VrinLogger.Log(TAG, Format("OnInterstitialAdLoadedEvent: id-{0}, revenue-{1}, network-{2}, loadState-{3}, waterfall-{4}", ad.adUnitId, ad.revenue, ad.networkName, loadState, ad.waterfall));

    /// <summary>The failure line of every load, whichever pipeline asked it.</summary>
    protected void LogLoadFailed(string? unitId, VrinAdError error)
        => VrinLogger.Log(TAG, Format("OnInterstitialAdLoadFailedEvent: id-{0}, errorCode-{1}, errorMsg-{2}, loadState-{3}, waterfall-{4}", unitId, error.code, error.message, loadState, error.waterfall));

    /// <summary>The waterfall's load in flight failed: reported, then the recovery of its state.</summary>
    protected void OnWaterfallLoadFailed(VrinAdError error)
    {
        isLoadingAd = false;
        EventManager.TriggerAdRequestEvent(EventConst.AdRequestFailed, FormatName, waterfallConfig, requestType, requestKey, CacheCount, error.message, error.waterfall, 0);
        RecoverFromFailure();
    }

    /// <summary>What follows a failed waterfall load, by the state it was loaded in.</summary>
    protected virtual void RecoverFromFailure()
    {
        switch (loadState)
        {
            case LoadState.BASE:
                if (retryAttempt < int.MaxValue) retryAttempt++;
                StatusManager.Invoke(() =>
                {
                    if (ShouldRequest()) LoadAd(0, LoadState.WIN);
                }, RetryDelay(retryAttempt));
                break;
            case LoadState.TOP:
                SetWinner();
                if (ShouldRequest()) LoadAd(0, LoadState.WIN);
                break;
            default:
                LoadAd(BaseUnit(), LoadState.BASE);
                break;
        }
    }

    /// <summary>The cache count the request, show and revenue events report: the ready cache here.</summary>
    protected virtual int CacheCount => vrinAdsList.Count;

    /// <summary>The cache a cached fill of the waterfall goes to: the ready cache here.</summary>
    protected virtual List<VrinAdInfo> ReadyCacheOf(VrinAdInfo ad) => vrinAdsList;

    /// <summary>Whether a pass end reports its winner ("winner_result").</summary>
    protected virtual bool ReportsWinner => true;

    /// <summary>
    /// Ends a pass: the fill paying most (the earliest on a tie) is marked the winner and
    /// "winner_result" reports how many fills the pass had; the pass's fills are forgotten.
    /// </summary>
    public void SetWinner()
    {
        VrinAdInfo? winner = null;
        foreach (var ad in cachedAdList)
            if (winner == null || ad.revenue > winner.revenue) winner = ad;
        if (winner != null)
        {
            winner.isWinner = true;
            if (ReportsWinner) AdEvents.Send(EventConst.AdWinnerResult, (AdParameter.AdFormat, AdFormat.INTER), (AdParameter.CacheSize, cachedAdList.Count));
        }
        cachedAdList.Clear();
    }

    /// <summary>
    /// Whether a new pass may start: without a ladder while fewer than 3 adverts are cached;
    /// with one while fewer than 2 winners are cached, or else fewer than 3 adverts.
    /// </summary>
    public virtual bool ShouldRequest()
    {
        if (adsInfoList.Count == 0) return vrinAdsList.Count < CacheLimit;
        int winners = vrinAdsList.Count(ad => ad.isWinner);
        VrinLogger.Log(TAG, Format("winner size {0}, cache size {1}", winners, vrinAdsList.Count));
        return winners < WinnerTarget || vrinAdsList.Count < CacheLimit;
    }

    /// <summary>
    /// Every five minutes for the object's life: adverts cached more than 30 minutes ago are
    /// destroyed in the bridge and dropped, then a pass starts when <see cref="ShouldRequest"/> allows.
    /// Until a sweep, an older advert may still be shown.
    /// </summary>
    public void CheckCacheExpired()
    {
        StatusManager.Invoke(() =>
        {
            VrinLogger.Log(TAG, "CheckCacheExpired");
            SweepExpired(StatusManager.CurrentTimeMillis());
            CheckCacheExpired();
        }, ExpirySweepSeconds);
    }

    /// <summary>One sweep: the expired adverts of the ready cache go, then a pass when allowed.</summary>
    protected virtual void SweepExpired(long now)
    {
        DropExpired(vrinAdsList, now);
        if (ShouldRequest()) LoadAd(0, LoadState.WIN);
    }

    /// <summary>Destroys in the bridge and drops every advert of <paramref name="cache"/> cached more than 30 minutes before <paramref name="now"/>.</summary>
    protected static void DropExpired(List<VrinAdInfo> cache, long now)
    {
        foreach (var ad in cache.ToArray())
        {
            if (now - ad.cacheTime <= AdConst.CACHE_EXPIRED_TIME) continue;
            cache.Remove(ad);
            MediationBridge.DestroyInterstitial(ad.adUnitId, ad.cacheTime);
        }
    }

    // ---- records ----

    /// <summary>
    /// The bridge's advert text as a record; none (one warning) when it does not read. A revenue
    /// that is not a finite number counts as 0, so no NaN reaches a floor or the saved history.
    /// </summary>
    public static VrinAdInfo? DeserializeAdInfo(string json)
    {
        var ad = VrinAdInfo.Read(json);
        if (ad != null && !double.IsFinite(ad.revenue))
        {
            Log.Warning($"Adverts: an interstitial of {Log.Quote(ad.adUnitId)} reports the revenue {ad.revenue}; counted as 0");
            ad.revenue = 0;
        }
        return ad;
    }

    /// <summary>The bridge's error text as a record (code 0 with one warning when it does not read).</summary>
    public static VrinAdError DeserializeAdError(string json) => VrinAdError.Read(json);
}
