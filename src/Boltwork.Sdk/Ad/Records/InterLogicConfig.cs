using System.Globalization;

namespace Vrinsoft;

/// <summary>
/// One entry of remote "inter_config_with_lifecycle" (a JSON list of these): from install day
/// <see cref="day"/> on (after it), the interstitial logic and size of <see cref="config"/>.
/// </summary>
public sealed class InterLogicConfig
{
    /// <summary>The interstitial strategy's logic and size.</summary>
    public sealed class Config
    {
        /// <summary>3 the fallback pipeline, 2 the safe pipeline, anything else the waterfall alone.</summary>
        public int logic;

        /// <summary>The cache or history size that strategy uses.</summary>
        public int size;

        public override string ToString() => string.Format(CultureInfo.InvariantCulture, "Logic: {0}, Size: {1}", logic, size);
    }

    /// <summary>The install day after which the entry applies.</summary>
    public int day;

    public Config? config;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "Day: {0}, Config: {1}", day, config);

    /// <summary>Reads the remote list; false with the reason for a text that is not such a list. A JSON null reads as none; null entries are dropped.</summary>
    public static bool TryReadList(string? text, out List<InterLogicConfig>? list, out string error)
    {
        list = null;
        if (!AdJson.TryRead<List<InterLogicConfig?>>(text, AdJson.MaxRemoteChars, out var read, out error)) return false;
        list = read?.Where(e => e != null).Select(e => e!).ToList();
        return true;
    }
}
