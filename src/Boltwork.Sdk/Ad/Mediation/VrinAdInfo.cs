using Boltwork.Engine;

namespace Vrinsoft;

/// <summary>
/// One advert as the mediation bridge reports it: a JSON object whose keys are these field names
/// (<see cref="Read"/>, <see cref="ToJson"/>). The bridge fills the unit, revenue, network,
/// placement, format, waterfall, cache time, network placement and whether it is cached; the
/// strategies fill the winner mark, request type, request key and fill time.
/// </summary>
public sealed class VrinAdInfo
{
    public string adUnitId = "";

    /// <summary>Revenue of one impression in US dollars (floors are compared with it × 1000).</summary>
    public double revenue;

    public string networkName = "";

    /// <summary>The placement given at show time.</summary>
    public string placement = "";

    /// <summary>The mediation SDK's format label.</summary>
    public string adFormat = "";

    /// <summary>The mediation waterfall that filled it.</summary>
    public string waterfall = "";

    /// <summary>When the bridge cached it, Unix milliseconds; handed back with the unit in the show and destroy calls.</summary>
    public long cacheTime;

    /// <summary>It won the waterfall's last comparison.</summary>
    public bool isWinner;

    /// <summary>The request type of the request that produced it.</summary>
    public string requestType = "";

    /// <summary>The network's own placement; carried, not read.</summary>
    public string networkPlacement = "";

    /// <summary>It is in the bridge's cache and can be shown.</summary>
    public bool isCached;

    /// <summary>The request key of the request that produced it.</summary>
    public string requestKey = "";

    /// <summary>Local time at which its load callback arrived.</summary>
    public DateTime filledTime;

    public string ToJson() => AdJson.Write(this);

    public override string ToString() => ToJson();

    /// <summary>
    /// The record of a bridge text; none, with one warning line, for a text that does not read
    /// (too long, not JSON, not an object, a value of the wrong type).
    /// </summary>
    public static VrinAdInfo? Read(string? json)
    {
        if (AdJson.TryRead<VrinAdInfo>(json, AdJson.MaxRecordChars, out var info, out var error) && info != null)
        {
            info.adUnitId ??= "";
            info.networkName ??= "";
            info.placement ??= "";
            info.adFormat ??= "";
            info.waterfall ??= "";
            info.requestType ??= "";
            info.networkPlacement ??= "";
            info.requestKey ??= "";
            return info;
        }
        Log.Warning($"Adverts: a bridge advert record does not read ({(info == null && error.Length == 0 ? "null" : error)}): {Log.Quote(json ?? "")}");
        return null;
    }
}
