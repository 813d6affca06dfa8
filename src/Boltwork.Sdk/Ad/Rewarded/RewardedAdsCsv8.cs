namespace Vrinsoft;

/// <summary>
/// The rewarded strategy "csv8": the multi-unit rewarded cache whose maximum follows the player's layer. For now readiness and shows answer from the simulated
/// network's shorthands.
/// </summary>
public class RewardedAdsCsv8 : BaseAds
{
    public const string TAG = RewardedAdsCsv3.TAG;

    public RewardedAdsCsv8(string baseAdId, string amazonSlotId, List<AdConfigInfo>? ladder)
        => ShorthandAdverts.Setup(this, baseAdId, amazonSlotId, AdConst.RewardedAdUserProperty, "csv8", ladder);

    public bool IsRewardedAvailable() => ShorthandAdverts.RewardedReady;

    public bool ShowRewardedVideo(string placement, Dictionary<string, int>? rewardList, Dictionary<string, object>? customData, Action<bool>? rewardCallback)
        => ShorthandAdverts.ShowRewarded(baseAdId, placement, rewardCallback);

    public override AdConfigInfo? GetAdUnitId(double baseRevenue) => null;

    public override void LoadAd(AdConfigInfo config, LoadState loadState) { }
}
