using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vrinsoft.Standins;

/// <summary>An advert as the mediation SDK reports it in its events.</summary>
public sealed record MediationAdInfo(
    string AdUnitIdentifier,
    string AdFormat,
    string NetworkName,
    string NetworkPlacement,
    string Placement,
    double Revenue,
    string WaterfallName,
    long LatencyMillis)
{
    internal static MediationAdInfo Of(AdFill fill, string placement)
        => new(fill.Unit, fill.Kind.Label(), fill.Network, fill.NetworkPlacement, placement, fill.Revenue, fill.Waterfall, fill.LatencyMillis);

    /// <summary>A unit that has no advert (a failed show of nothing): only the unit, the format and the placement.</summary>
    internal static MediationAdInfo Empty(AdUnitKind kind, string unit, string placement) => new(unit, kind.Label(), "", "", placement, 0, "", 0);
}

/// <summary>A load or display error as the mediation SDK reports it.</summary>
public sealed record MediationAdError(int Code, string Message, int MediatedNetworkErrorCode, string MediatedNetworkErrorMessage, string WaterfallName, long LatencyMillis);

/// <summary>The reward of a rewarded advert as the mediation SDK reports it (its label and amount).</summary>
public sealed record MediationReward(string Label, int Amount);

/// <summary>What the mediation SDK's started callback carries.</summary>
public sealed record MediationSdkConfiguration(bool IsSuccessfullyInitialized, string ConsentFlowUserGeography);

/// <summary>
/// The JSON texts of the maker's mediation bridge: an advert with the fields its library fills
/// ("adUnitId", "revenue", "networkName", "placement", "adFormat", "waterfall", "cacheTime",
/// "networkPlacement", "isCached") and an error ("code", "message", "mediatedNetworkErrorCode",
/// "mediatedNetworkErrorMessage", "latencyMillis", "waterfall").
/// </summary>
public static class BridgeAdJson
{
    private static readonly JsonSerializerOptions s_Options = new() { DefaultIgnoreCondition = JsonIgnoreCondition.Never };

    public static string Info(AdFill fill, string placement)
        => Info(fill.Unit, fill.Revenue, fill.Network, placement, fill.Kind.Label(), fill.Waterfall, fill.CacheTime, fill.NetworkPlacement, fill.IsCached);

    public static string Info(string unit, double revenue, string network, string placement, string format, string waterfall, long cacheTime, string networkPlacement, bool isCached)
        => JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["adUnitId"] = unit,
            ["revenue"] = revenue,
            ["networkName"] = network,
            ["placement"] = placement,
            ["adFormat"] = format,
            ["waterfall"] = waterfall,
            ["cacheTime"] = cacheTime,
            ["networkPlacement"] = networkPlacement,
            ["isCached"] = isCached,
        }, s_Options);

    public static string Error(int code, string message, string waterfall, long latencyMillis)
        => JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["code"] = code,
            ["message"] = message,
            ["mediatedNetworkErrorCode"] = code,
            ["mediatedNetworkErrorMessage"] = message,
            ["latencyMillis"] = latencyMillis,
            ["waterfall"] = waterfall,
        }, s_Options);
}
