/*
 * Gives the advert events' parameter keys as compile-time string constants, so that code filling a
 * parameter dictionary and code reading it share one spelling. The string is what leaves the app:
 * changing one renames the parameter in the data sent.
 */
namespace Vrinsoft;

/// <summary>Parameter names of the SDK's advert events, the services' own ("error_massage" included).</summary>
public static class AdParameter
{
    public const string AdFormat = "ad_format";
    public const string AdUnitId = "ad_unit_id";
    public const string AdPlatform = "ad_platform";
    public const string AdResult = "ad_result";
    public const string AdReward = "ad_reward";
    public const string AdPlacement = "ad_placement";
    public const string AdWaterfall = "ad_waterfall";
    /// <summary>
    /// The text differs from the member's name here and in AdFailCount, so trace sent data by the
    /// string, not the name.
    /// </summary>
    public const string AdCache = "success_num";
    public const string AdFailCount = "fail_times";
    public const string CacheSize = "cache_size";
    public const string FailReason = "fail_reason";
    public const string AdLoadState = "ad_load_state";
    public const string AdRevenue = "ad_revenue";
    public const string CorvelScene = "impression_scene";
    public const string CorvelRequestKey = "request_key";
    /// <summary>
    /// This key is "placement_id", distinct from "ad_placement" under AdPlacement; one event can
    /// hold both.
    /// </summary>
    public const string CorvelAdId = "placement_id";
    public const string CorvelStorageTime = "ad_storage_time";
    public const string CorvelCache = "cache";
    public const string CorvelErrorMsg = "error_massage";
    public const string CorvelNetworkId = "network_id";
    public const string CorvelNetworkName = "network_name";
    public const string CorvelRewarded = "rewarded";
    public const string CorvelImpressionTime = "impression_time";
    public const string RequestType = "request_type";
}
