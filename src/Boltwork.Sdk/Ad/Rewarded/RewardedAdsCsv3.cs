namespace Vrinsoft;

/// <summary>
/// The base-and-top rewarded strategy ("csv3"), the default: the base unit and at most one top
/// unit of the remote ladder at a time. For now readiness and shows answer from the simulated
/// network's shorthands (the base unit only).
/// </summary>
public class RewardedAdsCsv3 : BaseAds
{
    /// <summary>The log tag of every rewarded strategy.</summary>
    public const string TAG = "VrinAdsRewarded";

    public RewardedAdsCsv3(string baseAdId, string amazonSlotId, List<AdConfigInfo>? ladder)
        => ShorthandAdverts.Setup(this, baseAdId, amazonSlotId, AdConst.RewardedAdUserProperty, "csv3", ladder);

    public bool IsBaseRewardedAdReady() => ShorthandAdverts.RewardedReady;

    public bool IsTopRewardedAdReady() => false;

    public bool ShowRewardedVideo(string placement, Dictionary<string, int>? rewardList, Dictionary<string, object>? customData, Action<bool>? rewardCallback)
        => ShorthandAdverts.ShowRewarded(baseAdId, placement, rewardCallback);

    /// <summary>Not supported by this strategy; nothing calls it.</summary>
    public override AdConfigInfo? GetAdUnitId(double baseRevenue) => throw new NotImplementedException();

    /// <summary>Not supported by this strategy; nothing calls it.</summary>
    public override void LoadAd(AdConfigInfo config, LoadState loadState) => throw new NotImplementedException();
}
