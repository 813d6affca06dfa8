using Boltwork.Engine;

namespace Vrinsoft;

/// <summary>
/// The remote ladders of high-floor units ("ads_config_info"), each expected highest floor first:
/// the strategies walk a list from its end for the lowest floor above a revenue and from its start
/// for the highest floor at or below the history maximum. An absent key gives no list.
/// </summary>
public sealed class TopAdConfig
{
    public List<AdConfigInfo>? interstitial;

    public List<AdConfigInfo>? rewarded;

    public override string ToString() => AdJson.Write(this);

    /// <summary>
    /// Reads the remote text: none for an empty text or a JSON null; false with the reason for a
    /// text that is not such an object. Null entries of a list are dropped.
    /// </summary>
    public static bool TryRead(string? text, out TopAdConfig? config, out string error)
    {
        config = null;
        error = "";
        if (string.IsNullOrEmpty(text)) return true;
        if (!AdJson.TryRead(text, AdJson.MaxRemoteChars, out config, out error)) return false;
        if (config == null) return true;
        config.interstitial = Clean(config.interstitial);
        config.rewarded = Clean(config.rewarded);
        return true;
    }

    private static List<AdConfigInfo>? Clean(List<AdConfigInfo>? list)
    {
        if (list == null) return null;
        list.RemoveAll(e => e == null);
        foreach (var entry in list)
        {
            entry.aid ??= "";
            entry.keywords ??= "";
        }
        return list;
    }

    /// <summary>The remote text read, or none with one warning line when it does not read.</summary>
    public static TopAdConfig? Parse(string? text)
    {
        if (TryRead(text, out var config, out var error)) return config;
        Log.Warning($"Adverts: \"ads_config_info\" does not read ({error}); the strategies use their base units");
        return null;
    }
}
