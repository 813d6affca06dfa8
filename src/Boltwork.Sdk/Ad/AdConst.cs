namespace Vrinsoft;

/// <summary>The constants the advert layer shares: user properties, the cache age and the saved keys.</summary>
public static class AdConst
{
    /// <summary>User property naming the rewarded strategy.</summary>
    public const string RewardedAdUserProperty = "rewarded_ad_version";

    /// <summary>User property naming the interstitial strategy.</summary>
    public const string InterstitialUserProperty = "interstitial_ad_version";

    /// <summary>Milliseconds after which a cached interstitial is dropped.</summary>
    public const long CACHE_EXPIRED_TIME = 1800000;

    /// <summary>Saved revenue history: {0} the format's name, {1} the index from 0.</summary>
    public const string HISTORY_MAX_REVENUE = "history_max_{0}_revenue_{1}";

    /// <summary>The same history for the safe base pipeline.</summary>
    public const string HISTORY_MAX_REVENUE_DF = "history_max_{0}_revenue_{1}_df";

    /// <summary>Saved sum of rewarded revenue.</summary>
    public const string HISTORY_REWARDS_REVENUE = "history_rewards_revenue_csv3";

    /// <summary>Saved count of rewarded revenue callbacks.</summary>
    public const string HISTORY_REWARDS_COUNT = "history_rewards_count_csv3";

    /// <summary>Saved counter of the interstitial campaign block: one for every entry and campaign, never reset.</summary>
    public const string VRIN_BLOCK_INTERSTITIAL = "vrinsoft_block_interstitial";

    /// <summary>The rewarded impressions of this launch: the conversion events' literal key, never formatted.</summary>
    public static readonly string SESSION_REWARDED_COUNT = EventManager.SessionRewardedKey;
}
