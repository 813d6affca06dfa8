using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Boltwork.Engine;
using Boltwork.Engine.Platform;

namespace Vrinsoft;

/// <summary>
/// The SDK's toolbox for time and place: the install clock and counters, the delayed calls and
/// the way onto the main thread, the network wait, what the device reports of itself, two
/// encodings and the feedback mail. Not the game's own status class of the same short name.
/// </summary>
public static partial class StatusManager
{
    /// <summary>
    /// The device's language code as the platform reports it ("de-DE", "ms-MY", "zh-Hant-TW"):
    /// the system culture, or the code the command line gave with --lang. Empty when the system
    /// reports none.
    /// </summary>
    public static string SystemLanguage => SystemLocale.Current.LanguageCode;

    /// <summary>
    /// The device's country code ("US", "BR"): the region of the device's locale (the code given
    /// with --lang when there is one, else the system culture). Empty on any failure of the lookup
    /// and when the locale names no country (the invariant culture, a language alone such as "de",
    /// a region such as "419"); the first such answer of a run is logged. Callers (the advert
    /// revenue path among them) never see the failure.
    /// </summary>
    public static string GetCountry()
    {
        string locale = SystemLocale.Current.LanguageCode;
        try
        {
            var culture = CultureInfo.GetCultureInfo(locale);
            if (!culture.IsNeutralCulture && culture.Name.Length > 0)
            {
                string region = new RegionInfo(culture.Name).TwoLetterISORegionName;
                // Unknown cultures are accepted by the system and echo whatever region they carry.
                if (region.Length == 2 && char.IsAsciiLetter(region[0]) && char.IsAsciiLetter(region[1])) return region;
            }
            CountryFailed(locale, "it names no country");
        }
        catch (Exception e)
        {
            CountryFailed(locale, e.Message);
        }
        return "";
    }

    private sealed class CountryState
    {
        public bool Logged;
    }

    private static void CountryFailed(string locale, string why)
    {
        var state = EngineContext.Current.GetService<CountryState>();
        if (state.Logged) return;
        state.Logged = true;
        Log.Warning($"Country: no country for the locale \"{locale}\" ({why}); answering \"\"");
    }

    /// <summary>The language part of a language tag ("pt-BR" gives "pt"); "en" for none.</summary>
    public static string ExtractLanguageCode(string? fullLanguage)
    {
        if (string.IsNullOrEmpty(fullLanguage)) return "en";
        int hyphen = fullLanguage.IndexOf('-');
        return hyphen > 0 ? fullLanguage[..hyphen] : fullLanguage;
    }

    /// <summary>The vendor identifier of another phone system; none here, so callers leave it out.</summary>
    public static string? GetIDFV() => null;

    /// <summary>Whether the game runs inside the engine's editor: never, there is no editor here.</summary>
    public static bool IsEditor => false;

    /// <summary>True for an operating-system text of another phone system below version 15 ("iOS 14.2").</summary>
    public static bool IsBelowIOS15(string? osVersion)
    {
        if (osVersion == null) return false;
        string text = osVersion.Replace("iPhone OS", "", StringComparison.Ordinal).Replace("iOS", "", StringComparison.Ordinal).Trim();
        int dot = text.IndexOf('.');
        if (dot >= 0) text = text[..dot];
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var major) && major < 15;
    }

    /// <summary>The engine clock's UTC now as milliseconds since 1970-01-01 UTC.</summary>
    public static long CurrentTimeMillis() => new DateTimeOffset(EngineRuntime.Current.Clock.UtcNow).ToUnixTimeMilliseconds();

    /// <summary>
    /// The MD5 digest of the text's ASCII bytes (other characters count as "?") in 32 upper-case
    /// hexadecimal digits. Any thread may call it.
    /// </summary>
    public static string Md5(string input)
    {
        if (input == null)
        {
            Log.Warning("Md5: no text given; the digest of the empty text answers");
            input = "";
        }
        return Convert.ToHexString(MD5.HashData(Encoding.ASCII.GetBytes(input)));
    }
}
