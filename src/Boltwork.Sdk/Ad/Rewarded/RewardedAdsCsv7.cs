namespace Vrinsoft;

/// <summary>
/// The rewarded strategy "csv7": the multi-unit rewarded cache between a remote minimum and maximum. For now readiness and shows answer from the simulated
/// network's shorthands.
/// </summary>
public class RewardedAdsCsv7 : BaseAds
{
    public const string TAG = RewardedAdsCsv3.TAG;

    public RewardedAdsCsv7(string baseAdId, string amazonSlotId, List<AdConfigInfo>? ladder)
        => ShorthandAdverts.Setup(this, baseAdId, amazonSlotId, AdConst.RewardedAdUserProperty, "csv7", ladder);

    public bool IsRewardedAvailable() => ShorthandAdverts.RewardedReady;

    public bool ShowRewardedVideo(string placement, Dictionary<string, int>? rewardList, Dictionary<string, object>? customData, Action<bool>? rewardCallback)
        => ShorthandAdverts.ShowRewarded(baseAdId, placement, rewardCallback);

    public override AdConfigInfo? GetAdUnitId(double baseRevenue) => null;

    public override void LoadAd(AdConfigInfo config, LoadState loadState) { }
}
