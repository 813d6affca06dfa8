namespace Vrinsoft;

/// <summary>
/// The single-unit rewarded strategy ("csv1"), chosen by remote "ads_single_rewarded_test": the
/// base unit alone. For now readiness and shows answer from the simulated network's shorthands.
/// </summary>
public class RewardedAdsCsv1 : BaseAds
{
    public const string TAG = RewardedAdsCsv3.TAG;

    public RewardedAdsCsv1(string baseAdId, string amazonSlotId)
        => ShorthandAdverts.Setup(this, baseAdId, amazonSlotId, AdConst.RewardedAdUserProperty, "csv1");

    public bool IsRewardedAdReady() => ShorthandAdverts.RewardedReady;

    public bool ShowRewardedVideo(string placement, Dictionary<string, int>? rewardList, Dictionary<string, object>? customData, Action<bool>? rewardCallback)
        => ShorthandAdverts.ShowRewarded(baseAdId, placement, rewardCallback);

    /// <summary>Not supported by this strategy; nothing calls it.</summary>
    public override AdConfigInfo? GetAdUnitId(double baseRevenue) => throw new NotImplementedException();

    /// <summary>Not supported by this strategy; nothing calls it.</summary>
    public override void LoadAd(AdConfigInfo config, LoadState loadState) => throw new NotImplementedException();
}
