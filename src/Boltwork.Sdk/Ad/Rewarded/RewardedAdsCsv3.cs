using System.Globalization;
using Boltwork.Engine.Storage;
using Vrinsoft.Standins;

namespace Vrinsoft;

/// <summary>
/// The base-and-top rewarded strategy ("csv3"), the default: the base unit, and after each base
/// fill one top unit of the remote ladder, the lowest floor above the better of the fill's eCPM
/// and the saved average eCPM; at most one top advert is held at a time. A show takes the top
/// advert unless the base one paid strictly more. Failed base loads retry after 2, 4 … 64 s; a
/// failed top load waits for the next base fill; a closed advert reloads its own unit.
/// </summary>
public class RewardedAdsCsv3 : RewardedAds
{
    public RewardedAdsCsv3(string baseAdId, string amazonSlotId, List<AdConfigInfo>? topUnits)
        : base(baseAdId, amazonSlotId, topUnits, "csv3", resumeRule: true) { }

    public bool IsBaseRewardedAdReady() => IsBaseReady();

    /// <summary>Some top unit is ready (asked from the last entry to the first).</summary>
    public bool IsTopRewardedAdReady() => FindReadyTop(fromEnd: true) != null;

    protected override bool IsReadyToShow() => IsBaseRewardedAdReady() || IsTopRewardedAdReady();

    protected override string UnitToShow() => GetMaxRewardedAd();

    protected override void StartLoading() => RequestRewardedVideo();

    /// <summary>Loads that top unit unless some top unit is ready already.</summary>
    public void RequestTopRewardedVideo(string? topRewardedAdId)
    {
        if (!Sdk.IsInitialized || string.IsNullOrEmpty(topRewardedAdId)) return;
        if (IsTopRewardedAdReady())
        {
            VrinLogger.Log(TAG, "top rewarded video ready");
            return;
        }
        GenerateReqeustKey(topRewardedAdId);
        VrinLogger.Log(TAG, string.Format(CultureInfo.InvariantCulture, "RequestTopRewardedVideo {0}", topRewardedAdId));
        EventManager.TriggerAdRequestEvent(EventConst.AdRequest, Format, topRewardedAdId, TopRequestType, requestKey, -1, "", "", 0);
        LoadWithBidding(topRewardedAdId);
    }

    /// <summary>A base fill asks for the top unit above the better of its eCPM and the saved average; a top fill asks nothing.</summary>
    protected override void AfterFill(string unit, MediationAdInfo info, int cacheSize)
    {
        if (unit != baseAdId) return;
        retryAttempt = 0;
        float average = SavedAverageEcpm();
        double ecpm = info.Revenue * 1000;
        var top = GetTopRewardedAdId(Math.Max(ecpm, average));
        VrinLogger.Log(TAG, string.Format(CultureInfo.InvariantCulture, "topRewardedAdId : {0}, ecpm = {1}, history ecpm = {2}", top?.aid ?? "", ecpm, average));
        RequestTopRewardedVideo(top?.aid);
    }

    /// <summary>The saved revenue sum × 1000 over the saved count, in single precision; 0 without a count.</summary>
    public static float SavedAverageEcpm()
    {
        var store = PreferencesStore.Current;
        int count = store.GetInt(AdConst.HISTORY_REWARDS_COUNT, 0);
        return count > 0 ? store.GetFloat(AdConst.HISTORY_REWARDS_REVENUE, 0f) * 1000f / count : 0f;
    }

    /// <summary>Only the base unit is retried, after 2, 4, 8, 16, 32, then 64 s; a top unit waits for the next base fill.</summary>
    protected override void AfterLoadFailed(string unit, MediationAdError error)
    {
        if (unit != baseAdId) return;
        RetryBase();
    }

    /// <summary>The unit that closed loads again: the base unit, or that same top unit.</summary>
    protected override void AfterClose(string unit)
    {
        if (unit == baseAdId) RequestRewardedVideo();
        else RequestTopRewardedVideo(unit);
    }

    /// <summary>
    /// The top entry whose floor is the lowest strictly above <paramref name="ecpm"/> (walking from
    /// the end); the first entry when none is above it; none for an empty list.
    /// </summary>
    public AdConfigInfo? GetTopRewardedAdId(double ecpm)
    {
        for (int i = adsInfoList.Count - 1; i >= 0; i--)
            if (adsInfoList[i].ecpm > ecpm) return adsInfoList[i];
        return adsInfoList.Count > 0 ? adsInfoList[0] : null;
    }

    /// <summary>
    /// The unit to show: the first ready top unit in list order unless the base unit is ready and
    /// both have records and the base paid strictly more; the base unit without a ready top unit or
    /// on any error.
    /// </summary>
    public string GetMaxRewardedAd()
    {
        try
        {
            var top = FindReadyTop(fromEnd: false);
            if (top == null) return baseAdId;
            if (!IsReady(baseAdId)) return top.aid;
            var topRecord = GetAdInfo(top.aid);
            if (topRecord == null) return top.aid;
            var baseRecord = GetAdInfo(baseAdId);
            if (baseRecord == null) return baseAdId;
            VrinLogger.Log(TAG, string.Format(CultureInfo.InvariantCulture, "Compare ad value to show : main-{0}, top-{1}", baseRecord.Revenue, topRecord.Revenue));
            return topRecord.Revenue >= baseRecord.Revenue ? top.aid : baseAdId;
        }
        catch (Exception e)
        {
            VrinLogger.Log(TAG, "GetMaxRewardedAd error: " + e.Message);
            return baseAdId;
        }
    }

    private AdConfigInfo? FindReadyTop(bool fromEnd)
    {
        int count = adsInfoList.Count;
        for (int k = 0; k < count; k++)
        {
            var entry = adsInfoList[fromEnd ? count - 1 - k : k];
            if (IsReady(entry.aid)) return entry;
        }
        return null;
    }

    /// <summary>Not supported by this strategy; nothing calls it.</summary>
    public override AdConfigInfo? GetAdUnitId(double baseRevenue) => throw new NotImplementedException();

    /// <summary>Not supported by this strategy; nothing calls it.</summary>
    public override void LoadAd(AdConfigInfo config, LoadState loadState) => throw new NotImplementedException();
}
