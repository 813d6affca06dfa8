namespace Vrinsoft;

/// <summary>
/// The advert layer's own analytics events: each carries "vrinsoft_applog_exclude" = true as its
/// last parameter, which keeps it from the AppLog and ThinkingData platforms.
/// </summary>
public static class AdEvents
{
    /// <summary>Sends <paramref name="eventName"/> with the parameters in this order, then the marker.</summary>
    public static void Send(string eventName, params (string Name, object Value)[] parameters)
    {
        var map = new Dictionary<string, object>(parameters.Length + 1, StringComparer.Ordinal);
        foreach (var (name, value) in parameters) map[name] = value;
        map[AnalyticsManager.ExcludeMarker] = true;
        AnalyticsManager.SendEvent(eventName, map);
    }

    /// <summary>"ad_show" {"ad_format", "ad_placement"} then "ad_result" {"ad_format", "ad_result", "ad_placement"}: a refused show.</summary>
    public static void Refused(AdFormat format, string? placement, AdResult result)
    {
        Send(EventConst.AdShow, (AdParameter.AdFormat, format), (AdParameter.AdPlacement, placement ?? ""));
        Send(EventConst.AdResult, (AdParameter.AdFormat, format), (AdParameter.AdResult, result), (AdParameter.AdPlacement, placement ?? ""));
    }

    /// <summary>"interstitial_ad_trigger" or "reward_ad_trigger" {"impression_scene", "cache"}.</summary>
    public static void Trigger(string eventName, string? placement, int cache)
        => Send(eventName, (AdParameter.CorvelScene, placement ?? ""), (AdParameter.CorvelCache, cache));
}
