using Vrinsoft.Standins;

namespace Vrinsoft;

/// <summary>
/// The single-unit rewarded strategy ("csv1"), chosen by remote "ads_single_rewarded_test": the
/// base unit alone, loaded at the start, after every closed advert and after every failed load
/// (2, 4 … 64 s later). It has no resume rule: a show's result comes only from the hidden or
/// display-failure callback.
/// </summary>
public class RewardedAdsCsv1 : RewardedAds
{
    public RewardedAdsCsv1(string baseAdId, string amazonSlotId)
        : base(baseAdId, amazonSlotId, null, "csv1", resumeRule: false) { }

    public bool IsRewardedAdReady() => IsBaseReady();

    protected override bool IsReadyToShow() => IsRewardedAdReady();

    protected override string UnitToShow() => baseAdId;

    protected override void StartLoading() => RequestRewardedVideo();

    protected override void AfterFill(string unit, MediationAdInfo info, int cacheSize) => retryAttempt = 0;

    protected override void AfterLoadFailed(string unit, MediationAdError error)
    {
        if (unit == baseAdId) RetryBase();
    }

    protected override void AfterClose(string unit) => RequestRewardedVideo();

    protected override bool ShownOnDisplay => true;

    protected override int TriggerCacheSize() => 1;

    protected override int FilledCacheSize() => 1;

    protected override int FailedCacheSize() => 0;

    protected override int RevenueCacheSize() => 0;

    /// <summary>Not supported by this strategy; nothing calls it.</summary>
    public override AdConfigInfo? GetAdUnitId(double baseRevenue) => throw new NotImplementedException();

    /// <summary>Not supported by this strategy; nothing calls it.</summary>
    public override void LoadAd(AdConfigInfo config, LoadState loadState) => throw new NotImplementedException();
}
