using System.Globalization;
using Vrinsoft.Standins;

namespace Vrinsoft;

/// <summary>
/// The multi-unit rewarded cache ("csv7"): the base unit and top units of rising floors loaded
/// side by side. After every fill the cache is topped up while fewer than remote
/// "rewarded_ad_cache_max" adverts are ready, one load at a time, with a unit above the revenue
/// just filled; after a close, a display failure or a failed load a new pass starts only while
/// fewer than "rewarded_ad_cache_min" are ready, next to the best of the last three fill
/// revenues. A show takes the ready advert paying most (a later top unit wins a tie, any top
/// unit beats the base on one). A unit whose load is out, or that is on screen, is never asked.
/// </summary>
public class RewardedAdsCsv7 : RewardedAds
{
    /// <summary>The units whose load call was made and whose answer has not come.</summary>
    public readonly List<string> loadingIdList = new();

    /// <summary>The unit of the advert on screen; none otherwise.</summary>
    public string? displaying_id;

    public RewardedAdsCsv7(string baseAdId, string amazonSlotId, List<AdConfigInfo>? topUnits)
        : this(baseAdId, amazonSlotId, topUnits, "csv7") { }

    protected RewardedAdsCsv7(string baseAdId, string amazonSlotId, List<AdConfigInfo>? topUnits, string version)
        : base(baseAdId, amazonSlotId, topUnits, version, resumeRule: true) { }

    // ---- the remote values, read at every use ----

    /// <summary>After a fill the next unit loads only while fewer adverts than this are ready.</summary>
    protected virtual long CacheMax()
        => FirebaseRemoteConfig.GetLongValue(FirebaseRemoteConfig.rewarded_ad_cache_max, FirebaseRemoteConfig.default_rewarded_ad_cache_max);

    /// <summary>A new pass starts only while fewer adverts than this are ready.</summary>
    protected static long CacheMin()
        => FirebaseRemoteConfig.GetLongValue(FirebaseRemoteConfig.rewarded_ad_cache_min, FirebaseRemoteConfig.default_rewarded_ad_cache_min);

    /// <summary>The stride of the walk from a fill revenue: the value's low 32 bits, at least 1 (0 would never move on).</summary>
    protected static int RequestStep()
        => Math.Max(1, unchecked((int)FirebaseRemoteConfig.GetLongValue(FirebaseRemoteConfig.rewarded_ad_request_step, FirebaseRemoteConfig.default_rewarded_ad_request_step)));

    // ---- readiness and the show ----

    /// <summary>The mediation SDK is started and the base unit or some top unit is ready.</summary>
    public bool IsRewardedAvailable()
        => Sdk.IsInitialized && (IsReady(baseAdId) || adsInfoList.Any(u => IsReady(u.aid)));

    /// <summary>A unit that is not ready may be loaded (one whose load is out counts too).</summary>
    public bool IsAdIdAvaliable(string? adId) => !IsReady(adId);

    protected override bool IsReadyToShow() => IsRewardedAvailable();

    protected override string UnitToShow() => GetMaxRewardedAd();

    protected override void OnShowing(string unit) => displaying_id = unit;

    protected override void OnGone() => displaying_id = null;

    /// <summary>The ready advert paying most; a later top unit wins a tie and any top unit beats the base on one.</summary>
    public string GetMaxRewardedAd()
    {
        string? unit = null;
        double revenue = 0;
        if (IsReady(baseAdId))
        {
            unit = baseAdId;
            revenue = GetAdInfo(baseAdId)?.Revenue ?? 0;
        }
        foreach (var top in adsInfoList)
        {
            if (!IsReady(top.aid)) continue;
            var record = GetAdInfo(top.aid);
            if (record != null && record.Revenue >= revenue)
            {
                unit = top.aid;
                revenue = record.Revenue;
            }
            else if (unit == null) unit = top.aid;
        }
        return unit ?? baseAdId;
    }

    // ---- loads ----

    protected override void StartLoading() => LoadAd(BaseUnit(), LoadState.BASE);

    private AdConfigInfo BaseUnit() => new() { aid = baseAdId };

    /// <summary>
    /// One load of the unit, unless it is ready, its load is out or it is on screen: the request
    /// event, then the load (after its header bid on the unit's first load).
    /// </summary>
    public override void LoadAd(AdConfigInfo config, LoadState loadState)
    {
        string unit = config.aid ?? "";
        var state = unit == baseAdId ? LoadState.BASE : loadState;
        bool ready = IsReady(unit);
        VrinLogger.Log(TAG, string.Format(CultureInfo.InvariantCulture, "LoadAd id : {0}, ecpm: {1} loadState :{2}, isReady :{3}", unit, config.ecpm, state, ready));
        if (ready) return;
        if (loadingIdList.Contains(unit))
        {
            VrinLogger.Log(TAG, unit + " is loading.");
            return;
        }
        if (unit == displaying_id)
        {
            VrinLogger.Log(TAG, unit + " is displaying.");
            return;
        }
        this.loadState = state;
        requestType = InitRequestType();
        GenerateReqeustKey(unit);
        EventManager.TriggerAdRequestEvent(EventConst.AdRequest, Format, unit, requestType, requestKey, GetCacheSize(), "", "", 0);
        LoadWithBidding(unit);
    }

    protected override void CallLoad(string unit)
    {
        loadingIdList.Add(unit);
        base.CallLoad(unit);
    }

    protected override void OnLoadAnswered(string unit) => loadingIdList.Remove(unit);

    protected override string RequestTypeOf(string unit) => requestType;

    /// <summary>Any fill resets the retries; a fill that paid asks the next unit while the cache is below its maximum.</summary>
    protected override void AfterFill(string unit, MediationAdInfo info, int cacheSize)
    {
        retryAttempt = 0;
        if (adsInfoList.Count > 0 && info.Revenue != 0 && cacheSize < CacheMax()) LoadAd(info.Revenue, LoadState.TOP);
    }

    /// <summary>By the state of the latest request: BASE waits out the back-off, TOP starts a pass at once, WIN falls back.</summary>
    protected override void AfterLoadFailed(string unit, MediationAdError error)
    {
        switch (loadState)
        {
            case LoadState.BASE:
                StatusManager.Invoke(() =>
                {
                    if (ShouldRequest()) LoadAd(0, LoadState.WIN);
                }, CountRetry());
                break;
            case LoadState.TOP:
                if (ShouldRequest()) LoadAd(0, LoadState.WIN);
                break;
            default:
                var fallback = GetBaseAdUnit();
                if (!string.IsNullOrEmpty(fallback?.aid)) LoadAd(fallback, LoadState.BASE);
                break;
        }
    }

    protected override void AfterClose(string unit)
    {
        if (ShouldRequest()) LoadAd(0, LoadState.WIN);
    }

    /// <summary>Whether a new pass may start: with no top units only when nothing is ready, else while fewer than the minimum are.</summary>
    public bool ShouldRequest()
    {
        int cacheSize = GetCacheSize();
        if (adsInfoList.Count == 0) return cacheSize == 0;
        long min = CacheMin();
        VrinLogger.Log(TAG, string.Format(CultureInfo.InvariantCulture, "cacheSize: {0}, minCacheSize: {1}", cacheSize, min));
        return cacheSize < min;
    }

    /// <summary>
    /// The unit to load next: the base unit with no top units, or with nothing ready and the base
    /// available; for 0 a pass from the revenue history; else a unit whose floor is above
    /// <paramref name="baseRevenue"/> × 1000. Then the first available unit, then none.
    /// </summary>
    public override AdConfigInfo? GetAdUnitId(double baseRevenue)
    {
        if (adsInfoList.Count == 0 || GetCacheSize() == 0 && IsAdIdAvaliable(baseAdId)) return BaseUnit();
        if (baseRevenue == 0)
        {
            double history = GetHistoryMaxRevenue(Format);
            if (history == 0) return BaseUnit();
            return HistoryCandidate(history * 1000) ?? FirstAvailable();
        }
        return NextAbove(baseRevenue * 1000) ?? FirstAvailable();
    }

    // From the end: at each floor above the history's eCPM, the entry just after it (itself when
    // last): so the walk starts at the highest floor not above it and climbs one floor a step.
    private AdConfigInfo? HistoryCandidate(double ecpm)
    {
        int last = adsInfoList.Count - 1;
        for (int i = last; i >= 0; i--)
        {
            if (adsInfoList[i].ecpm <= ecpm) continue;
            var candidate = adsInfoList[i == last ? i : i + 1];
            if (IsAdIdAvaliable(candidate.aid)) return candidate;
        }
        return null;
    }

    /// <summary>The walk from a fill's eCPM: positions last, last − step, … ; the first available entry whose floor is above it.</summary>
    protected virtual AdConfigInfo? NextAbove(double ecpm)
    {
        int step = RequestStep();
        for (int i = adsInfoList.Count - 1; i >= 0; i -= step)
        {
            var entry = adsInfoList[i];
            if (entry.ecpm > ecpm && IsAdIdAvaliable(entry.aid)) return entry;
        }
        return null;
    }

    /// <summary>The first available top unit in list order; none when every one is ready.</summary>
    protected AdConfigInfo? FirstAvailable() => adsInfoList.FirstOrDefault(u => IsAdIdAvaliable(u.aid));

    /// <summary>
    /// The fallback after a failed history pass: the base unit when available; else from the end
    /// the first available unit above the base advert's eCPM (any, without its record); then the
    /// first available; then none.
    /// </summary>
    public AdConfigInfo? GetBaseAdUnit()
    {
        if (IsAdIdAvaliable(baseAdId)) return BaseUnit();
        var record = GetAdInfo(baseAdId);
        for (int i = adsInfoList.Count - 1; i >= 0; i--)
        {
            var entry = adsInfoList[i];
            if (IsAdIdAvaliable(entry.aid) && (record == null || entry.ecpm > record.Revenue * 1000)) return entry;
        }
        return FirstAvailable();
    }
}
