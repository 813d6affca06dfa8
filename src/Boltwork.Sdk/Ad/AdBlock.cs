using Boltwork.Engine;

namespace Vrinsoft;

/// <summary>
/// One entry of the interstitial campaign block (remote "inter_block_config", a JSON list of
/// these): installs of <see cref="campaign"/> have their first <see cref="block_num"/>
/// interstitial requests suppressed, counted on one saved counter for every entry.
/// </summary>
public sealed class AdBlock
{
    /// <summary>The attribution campaign the entry applies to; empty applies to none.</summary>
    public string campaign = "";

    /// <summary>How many interstitial requests to suppress.</summary>
    public int block_num;

    public override string ToString() => AdJson.Write(this);

    /// <summary>
    /// Reads the remote list; false with the reason for a text that is not such a list (too long,
    /// not JSON, an entry not an object, a value of the wrong type). A JSON null reads as an empty
    /// list; null entries are skipped.
    /// </summary>
    public static bool TryReadList(string? text, out List<AdBlock> list, out string error)
    {
        list = new List<AdBlock>();
        if (!AdJson.TryRead<List<AdBlock?>>(text, AdJson.MaxRemoteChars, out var read, out error)) return false;
        foreach (var entry in read ?? [])
        {
            if (entry == null) continue;
            entry.campaign ??= "";
            list.Add(entry);
        }
        return true;
    }
}
