namespace Vrinsoft;

/// <summary>
/// The SDK's advert and conversion event names, and the patterns of a conversion rule's saved
/// keys ({0} is the rule's event name). The names are the services' own, misspellings included.
/// </summary>
public static class EventConst
{
    // ---- a rule's saved keys ----

    /// <summary>Firings of the rule in its current period.</summary>
    public const string FREQUENCY_KEY = "{0}_frequency";

    /// <summary>The period index at the rule's last restart.</summary>
    public const string TIMES_KEY = "{0}_times";

    /// <summary>The accumulated revenue (float) or count (int).</summary>
    public const string VALUE_KEY = "{0}_value";

    /// <summary>Rewarded impressions per launch, oldest first, joined with "-".</summary>
    public const string REWARDED_COUNT_KEY = "rewarded_session_count";

    // ---- event names ----

    /// <summary>Sent by nothing in the SDK.</summary>
    public const string FirstOpen = "lib_app_first_open";

    /// <summary>The parameter that keeps an event from the AppLog and ThinkingData platforms.</summary>
    public const string AppLogExclude = AnalyticsManager.ExcludeMarker;

    public const string CorvelInterstititalTrigger = "interstitial_ad_trigger";
    public const string CorvelInterstititalShow = "interstitial_ad_show";
    public const string CorvelInterstititalDisplayFailed = "interstitial_ad_display_failed";
    public const string CorvelInterstititalImpression = "interstitial_ad_impression";
    public const string CorvelBannerImpression = "banner_ad_impression";
    public const string CorvelRewardedTrigger = "reward_ad_trigger";
    public const string CorvelRewardedShow = "reward_ad_show";
    public const string CorvelRewardedDisplayFailed = "reward_ad_display_faile";
    public const string CorvelRewardedImpression = "reward_ad_impression";
    public const string CorvelRewardedOver = "reward_ad_over";
    public const string AdShow = "ad_show";
    public const string AdResult = "ad_result";
    public const string AdInitStart = "ad_init_start";
    public const string AdInitComplete = "ad_init_success";
    public const string DailyInterstitial = "aeo_daily_interstitial";
    public const string DailyRewarded = "aeo_daily_rewarded";
    public const string DailyFullScreenIAP = "aeo_revenue_fullscreen_iap";
    public const string AdRequest = "ad_request";
    public const string AdFilled = "ad_filled";
    public const string AdRequestFailed = "ad_request_failed";
    public const string AdWinnerResult = "winner_result";
    public const string AdImpressionPatch = "ad_impression_patch";

    /// <summary>An interstitial load cancelled for running too long.</summary>
    public const string LoadingTaskTimeout = "loading_task_timeout";

    /// <summary>A cached interstitial the bridge never confirmed on screen within a second.</summary>
    public const string CachedAdShowFail = "cached_ad_show_fail";
}
