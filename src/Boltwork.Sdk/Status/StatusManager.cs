using System.Globalization;
using Boltwork.Engine;
using Boltwork.Engine.Platform;

namespace Vrinsoft;

/// <summary>What the SDK reports of the device.</summary>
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
    /// with --lang when there is one, else the system culture). Empty when the locale names no
    /// country (the invariant culture, a language alone such as "de", a region such as "419");
    /// the first such answer of a run is logged.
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
        catch (Exception e) when (e is ArgumentException or CultureNotFoundException)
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
}
