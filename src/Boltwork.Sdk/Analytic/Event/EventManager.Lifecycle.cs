using System.Globalization;

namespace Vrinsoft;

public static partial class EventManager
{
    /// <summary>The log tag of the advert lines.</summary>
    public const string AdsTag = "VrinAds";

    /// <summary>The network name the impression events give as "ad_platform": the mediation's.</summary>
    public const string MediationPlatform = "Applovin";

    /// <summary>The longest text parameter the analytics service takes; longer ones are cut into pieces.</summary>
    public const int MaxParamChars = 100;

    private const string AdImpression = "ad_impression";

    /// <summary>
    /// An advert strategy's report: a display failure, a closing and a paid impression send
    /// their events (<see cref="HandleDisplayFailedEvent"/>, <see cref="HandleDismissEvent"/>,
    /// <see cref="HandleAdRevenuePaidEvent"/>); the other stages send nothing.
    /// </summary>
    public static void TriggerAdLifecycleEvent(AdLifecycle lifecycle, string? unitId, double revenue, string? source, string? format, string? placement,
        string? waterfall, string? requestKey, string? rewardData, bool isRewardReceived, string? failReason, int cache_size, int storage_time, int impressionTime)
    {
        switch (lifecycle)
        {
            case AdLifecycle.DisplayFailed:
                HandleDisplayFailedEvent(unitId, source, format, placement, waterfall, requestKey, rewardData, failReason);
                break;
            case AdLifecycle.Dismiss:
                HandleDismissEvent(unitId, source, format, placement, waterfall, requestKey, rewardData, isRewardReceived, impressionTime);
                break;
            case AdLifecycle.RevenuePaid:
                HandleAdRevenuePaidEvent(unitId, revenue, source, format, placement, waterfall, requestKey, cache_size, storage_time);
                break;
        }
    }

    /// <summary>
    /// A paid impression (revenue in US dollars), in this order: "ad_impression", the
    /// attribution revenue event, the Impression, tCPA and tROAS rules and the social purchase,
    /// then by format: rewarded and interstitial impressions count for their Accrue rules and the
    /// full-screen flag and send their impression events; app-open sends nothing more; any other
    /// format is a banner. A <paramref name="cache_size"/> below 0 is not reported. Every counter
    /// it saves lands in one store transaction.
    /// </summary>
    public static void HandleAdRevenuePaidEvent(string? unitId, double revenue, string? source, string? format, string? placement,
        string? waterfall, string? requestKey, int cache_size, int storage_time)
    {
        if (BatchImpressionWrites) Store.Transaction(() => PaidImpression(unitId, revenue, source, format, placement, waterfall, requestKey, cache_size, storage_time));
        else PaidImpression(unitId, revenue, source, format, placement, waterfall, requestKey, cache_size, storage_time);
    }

    private static void PaidImpression(string? unitId, double revenue, string? source, string? format, string? placement,
        string? waterfall, string? requestKey, int cache_size, int storage_time)
    {
        VrinLogger.Log(AdsTag, string.Format(CultureInfo.InvariantCulture, "{0} value : {1}", unitId, revenue));
        AnalyticsManager.SendEvent(AdImpression, ImpressionParameters(unitId, revenue, source, format, placement, waterfall, requestKey, cache_size));
        VrinEventHandler.AdTrackEvent(unitId ?? "", format ?? "", revenue, source ?? "", placement ?? "");

        TriggerImpressionEvent(format, revenue, Currency, false);
        TriggerTcpaEvent(revenue);
        TriggerTroasEvent(format, revenue);
        TriggerFbAdsToPurchaseEvent((float)revenue);

        switch (format)
        {
            case nameof(AdFormat.REWARDED):
                TriggerAccrueEvent(AccrueEventId.Rewarded);
                TriggerFullscreenIAPEvent(revenue, Currency, false);
                AnalyticsManager.SendEvent(EventConst.CorvelRewardedImpression, ShownParameters(unitId, placement, requestKey, storage_time));
                AnalyticsManager.FB()?.SendRewardedAdShow();
                SaveSessionRewardedAd();
                break;
            case nameof(AdFormat.INTER):
                TriggerAccrueEvent(AccrueEventId.Interstitial);
                TriggerFullscreenIAPEvent(revenue, Currency, false);
                int shown = StatusManager.Interstitials();
                if (shown < int.MaxValue) Store.SetInt(StatusConst.Interstitials, shown + 1);
                AnalyticsManager.SendEvent(EventConst.CorvelInterstititalImpression, ShownParameters(unitId, placement, requestKey, storage_time));
                AnalyticsManager.FB()?.SendInterstitialShow();
                break;
            case nameof(AdFormat.APPOPEN):
                break;
            default:
                AnalyticsManager.SendEvent(EventConst.CorvelBannerImpression, ShownParameters(unitId, placement, requestKey, storage_time));
                break;
        }
    }

    /// <summary>The patch report of an impression: "ad_impression"'s parameters under "ad_impression_patch"; no rule, no attribution.</summary>
    public static void TriggerPatchAdDisplayedEvent(string? unitId, double revenue, string? source, string? format, string? placement,
        string? waterfall, string? requestKey, int cache_size, int storage_time)
        => AnalyticsManager.SendEvent(EventConst.AdImpressionPatch, ImpressionParameters(unitId, revenue, source, format, placement, waterfall, requestKey, cache_size));

    /// <summary>
    /// An advert that failed to display: "ad_result" Failed, then the rewarded or interstitial
    /// failure event (other formats send only "ad_result"). A long reason is cut into pieces.
    /// </summary>
    public static void HandleDisplayFailedEvent(string? unitId, string? source, string? format, string? placement, string? waterfall,
        string? requestKey, string? rewardData, string? failReason)
    {
        var result = new Dictionary<string, object>(StringComparer.Ordinal)
        {
            [AdParameter.AdFormat] = format!,
            [AdParameter.AdUnitId] = unitId!,
            [AdParameter.AdPlacement] = placement ?? "",
            [AdParameter.AdPlatform] = source ?? "",
            [AdParameter.AdResult] = AdResult.Failed,
            [AdParameter.AdWaterfall] = waterfall ?? "",
            [AdParameter.CorvelRequestKey] = requestKey ?? "",
            [EventConst.AppLogExclude] = true,
        };
        var failure = new Dictionary<string, object>(StringComparer.Ordinal)
        {
            [AdParameter.CorvelScene] = placement!,
            [AdParameter.CorvelRequestKey] = requestKey!,
            [AdParameter.CorvelAdId] = unitId!,
            [EventConst.AppLogExclude] = true,
        };
        if (!string.IsNullOrEmpty(failReason))
        {
            DealLongParam(result, AdParameter.FailReason, failReason);
            DealLongParam(failure, AdParameter.CorvelErrorMsg, failReason);
        }
        bool rewarded = format == nameof(AdFormat.REWARDED);
        if (rewarded && !string.IsNullOrEmpty(rewardData)) result[AdParameter.AdReward] = rewardData;

        AnalyticsManager.SendEvent(EventConst.AdResult, result);
        if (rewarded) AnalyticsManager.SendEvent(EventConst.CorvelRewardedDisplayFailed, failure);
        else if (format == nameof(AdFormat.INTER)) AnalyticsManager.SendEvent(EventConst.CorvelInterstititalDisplayFailed, failure);
    }

    /// <summary>
    /// An advert closed: a rewarded one first sends "reward_ad_over" with whether the reward was
    /// earned, then "ad_result" Success or Break; any other format "ad_result" Success. Absent
    /// values stay absent.
    /// </summary>
    public static void HandleDismissEvent(string? unitId, string? source, string? format, string? placement, string? waterfall,
        string? requestKey, string? rewardData, bool isRewardReceived, int impressionTime)
    {
        var result = new Dictionary<string, object>(StringComparer.Ordinal)
        {
            [AdParameter.AdFormat] = format!,
            [AdParameter.AdUnitId] = unitId!,
            [AdParameter.AdPlacement] = placement!,
            [AdParameter.AdPlatform] = source!,
            [AdParameter.AdWaterfall] = waterfall!,
            [AdParameter.CorvelRequestKey] = requestKey!,
            [EventConst.AppLogExclude] = true,
        };
        if (format == nameof(AdFormat.REWARDED))
        {
            if (!string.IsNullOrEmpty(rewardData)) result[AdParameter.AdReward] = rewardData;
            result[AdParameter.AdResult] = isRewardReceived ? AdResult.Success : AdResult.Break;
            AnalyticsManager.SendEvent(EventConst.CorvelRewardedOver, new Dictionary<string, object>(StringComparer.Ordinal)
            {
                [AdParameter.CorvelScene] = placement!,
                [AdParameter.CorvelRequestKey] = requestKey!,
                [AdParameter.CorvelAdId] = unitId!,
                [AdParameter.CorvelImpressionTime] = impressionTime,
                [AdParameter.CorvelNetworkName] = source!,
                [AdParameter.CorvelRewarded] = isRewardReceived,
                [EventConst.AppLogExclude] = true,
            });
        }
        else
        {
            result[AdParameter.AdResult] = AdResult.Success;
        }
        AnalyticsManager.SendEvent(EventConst.AdResult, result);
    }

    /// <summary>
    /// A request report: <paramref name="event_name"/> is "ad_request", "ad_filled" or
    /// "ad_request_failed". A fill also counts at the tROAS rules' fill floors of its format
    /// (0 "INTER", 1 "REWARDED", 2 any other).
    /// </summary>
    public static void TriggerAdRequestEvent(string event_name, string? format, string? waterfallConfig, string? requestType, string? requestKey,
        int cache_size, string? failReason, string? waterfall, double revenue)
    {
        var parameters = new Dictionary<string, object>(StringComparer.Ordinal)
        {
            [EventConst.AppLogExclude] = true,
            ["request_type"] = requestType!,
            ["request_config"] = waterfallConfig!,
            [AdParameter.AdFormat] = format!,
            [AdParameter.CorvelRequestKey] = requestKey ?? "",
            ["waterfall"] = waterfall ?? "",
        };
        if (cache_size >= 0) parameters[AdParameter.AdCache] = cache_size;
        if (revenue > 0) parameters[AdParameter.AdRevenue] = revenue;
        if (!string.IsNullOrEmpty(failReason)) DealLongParam(parameters, AdParameter.FailReason, failReason);
        AnalyticsManager.SendEvent(event_name, parameters);

        if (event_name == EventConst.AdFilled) AnalyticFillEcpm(FillFormat(format), revenue);
    }

    /// <summary>
    /// Completes an advert's custom data, a new dictionary when none is given, with the
    /// application version and the device's ids in the analytics and attribution services,
    /// each only where the caller has not set it.
    /// </summary>
    public static Dictionary<string, object> FillCustomData(Dictionary<string, object>? customData)
    {
        customData ??= new Dictionary<string, object>(StringComparer.Ordinal);
        if (!customData.ContainsKey("app_version")) customData["app_version"] = VrinsoftSettings.Instance.Version;
        if (!customData.ContainsKey("applog_did")) customData["applog_did"] = AppLog.GetDeviceId();
        if (!customData.ContainsKey("te_distinct_id")) customData["te_distinct_id"] = ThinkingDataPlatform.DistinctId();
        if (!customData.ContainsKey("appsflyer_id")) customData["appsflyer_id"] = AttributionManager.GetAppsFlyerId();
        return customData;
    }

    /// <summary>
    /// Adds a text parameter the service may find too long: up to 100 characters under
    /// <paramref name="key"/>, longer ones in pieces of 100 named "KEY_0", "KEY_1", … (the bare key
    /// not added). A piece never ends inside a character made of two UTF-16 units: it gives that
    /// unit to the next piece. Empty text adds nothing.
    /// </summary>
    public static void DealLongParam(Dictionary<string, object> parameters, string key, string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        if (text.Length <= MaxParamChars)
        {
            parameters[key] = text;
            return;
        }
        int index = 0;
        for (int start = 0; start < text.Length; index++)
        {
            int length = Math.Min(MaxParamChars, text.Length - start);
            if (length == MaxParamChars && start + length < text.Length && char.IsHighSurrogate(text[start + length - 1])) length--;
            parameters[string.Format(CultureInfo.InvariantCulture, "{0}_{1}", key, index)] = text.Substring(start, length);
            start += length;
        }
    }

    // "ad_impression" and its patch: the impression's revenue, network, format, unit and where it was served.
    private static Dictionary<string, object> ImpressionParameters(string? unitId, double revenue, string? source, string? format, string? placement,
        string? waterfall, string? requestKey, int cache_size)
    {
        var parameters = new Dictionary<string, object>(StringComparer.Ordinal)
        {
            ["currency"] = Currency,
            ["value"] = revenue,
            ["ad_source"] = source!,
            [AdParameter.AdPlatform] = MediationPlatform,
            [AdParameter.AdFormat] = format!,
            ["ad_unit_name"] = unitId!,
            [AdParameter.AdPlacement] = placement ?? "",
            [AdParameter.AdWaterfall] = waterfall ?? "",
            [AdParameter.CorvelRequestKey] = requestKey ?? "",
            [EventConst.AppLogExclude] = true,
        };
        if (cache_size >= 0) parameters[AdParameter.AdCache] = cache_size;
        return parameters;
    }

    // The per-format impression events: where the advert was shown and how long it waited in the cache.
    private static Dictionary<string, object> ShownParameters(string? unitId, string? placement, string? requestKey, int storage_time)
        => new(StringComparer.Ordinal)
        {
            [AdParameter.CorvelScene] = placement!,
            [AdParameter.CorvelRequestKey] = requestKey!,
            [AdParameter.CorvelAdId] = unitId!,
            [AdParameter.CorvelStorageTime] = storage_time,
            [EventConst.AppLogExclude] = true,
        };

    private static int FillFormat(string? format) => format switch
    {
        nameof(AdFormat.INTER) => 0,
        nameof(AdFormat.REWARDED) => 1,
        _ => 2,
    };
}
