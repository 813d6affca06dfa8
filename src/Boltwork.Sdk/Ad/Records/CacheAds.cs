using Vrinsoft.Standins;

namespace Vrinsoft;

/// <summary>
/// An <see cref="Ad"/> that keeps the mediation SDK's record of the advert loaded for each unit:
/// the strategies that load through the mediation SDK itself keep their loaded adverts here.
/// </summary>
public class CacheAds : Ad
{
    /// <summary>Unit id to the record of the advert loaded for it.</summary>
    public readonly Dictionary<string, MediationAdInfo> RewardedAdCacheDict = new(StringComparer.Ordinal);

    /// <summary>Stores the unit's record, replacing an older one.</summary>
    public void CacheAd(string adId, MediationAdInfo info)
    {
        if (!string.IsNullOrEmpty(adId) && info != null) RewardedAdCacheDict[adId] = info;
    }

    /// <summary>The unit's record; none when none is stored.</summary>
    public MediationAdInfo? GetAdInfo(string? adId)
        => adId != null && RewardedAdCacheDict.TryGetValue(adId, out var info) ? info : null;

    public void RemoveAd(string? adId)
    {
        if (adId != null) RewardedAdCacheDict.Remove(adId);
    }

    /// <summary>
    /// The unit's advert goes on screen: its record leaves the cache, and "ad_show" {"ad_format",
    /// "ad_unit_id", "ad_placement", "ad_platform"} reports it when there was one.
    /// </summary>
    protected void TakeForShow(string unit, AdFormat format, string placement)
    {
        var record = GetAdInfo(unit);
        RemoveAd(unit);
        if (record == null) return;
        AdEvents.Send(EventConst.AdShow,
            (AdParameter.AdFormat, format),
            (AdParameter.AdUnitId, record.AdUnitIdentifier ?? ""),
            (AdParameter.AdPlacement, placement),
            (AdParameter.AdPlatform, record.NetworkName ?? ""));
    }
}
