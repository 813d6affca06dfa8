using System.Globalization;
using System.Text.RegularExpressions;

namespace Boltwork.Engine.Platform;

/// <summary>
/// The languages the engine can name for the device. Javanese and Malay have no entry: a device
/// set to them reports <see cref="Unknown"/>, and the game reads the language code itself.
/// </summary>
public enum SystemLanguage
{
    Unknown = 0,
    Afrikaans,
    Arabic,
    Basque,
    Belarusian,
    Bulgarian,
    Catalan,
    ChineseSimplified,
    ChineseTraditional,
    Czech,
    Danish,
    Dutch,
    English,
    Estonian,
    Faroese,
    Finnish,
    French,
    German,
    Greek,
    Hebrew,
    Hindi,
    Hungarian,
    Icelandic,
    Indonesian,
    Italian,
    Japanese,
    Korean,
    Latvian,
    Lithuanian,
    Norwegian,
    Polish,
    Portuguese,
    Romanian,
    Russian,
    SerboCroatian,
    Slovak,
    Slovenian,
    Spanish,
    Swedish,
    Thai,
    Turkish,
    Ukrainian,
    Vietnamese,
}

/// <summary>
/// The device's language: its code (the user-interface culture's name, such as "de-DE" or
/// "zh-Hant-TW"; the command line may override it) and the engine's name for it. One per run.
/// </summary>
public sealed class SystemLocale
{
    // A language subtag, then script, region or variant subtags.
    private static readonly Regex s_CodePattern = new("^[A-Za-z]{2,3}([-_][A-Za-z0-9]{2,8}){0,3}$", RegexOptions.CultureInvariant);

    private string? m_Override;

    public static SystemLocale Current => EngineContext.Current.GetService<SystemLocale>();

    /// <summary>The device's language code; empty when the device reports none (the invariant culture).</summary>
    public string LanguageCode => m_Override ?? CultureInfo.CurrentUICulture.Name;

    public SystemLanguage Language => FromCode(LanguageCode);

    /// <summary>
    /// Makes the run report <paramref name="code"/> as the device's language (the command line's
    /// --lang). A code that is not a language tag is refused with a log line and changes nothing.
    /// </summary>
    public bool OverrideLanguageCode(string? code)
    {
        if (code == null || !IsLanguageCode(code))
        {
            Log.Warning($"Not a language code: \"{code}\"; keeping \"{LanguageCode}\"");
            return false;
        }
        m_Override = code;
        return true;
    }

    public void ClearOverride() => m_Override = null;

    public static bool IsLanguageCode(string code) => code.Length <= 35 && s_CodePattern.IsMatch(code);

    /// <summary>The engine's name for a language code; <see cref="SystemLanguage.Unknown"/> for one it cannot name.</summary>
    public static SystemLanguage FromCode(string? code)
    {
        if (string.IsNullOrEmpty(code) || !IsLanguageCode(code)) return SystemLanguage.Unknown;
        var parts = code.ToLowerInvariant().Split('-', '_');
        string language = parts[0];
        if (language == "zh") return IsTraditionalChinese(parts) ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified;
        return language switch
        {
            "af" => SystemLanguage.Afrikaans,
            "ar" => SystemLanguage.Arabic,
            "eu" => SystemLanguage.Basque,
            "be" => SystemLanguage.Belarusian,
            "bg" => SystemLanguage.Bulgarian,
            "ca" => SystemLanguage.Catalan,
            "cs" => SystemLanguage.Czech,
            "da" => SystemLanguage.Danish,
            "nl" => SystemLanguage.Dutch,
            "en" => SystemLanguage.English,
            "et" => SystemLanguage.Estonian,
            "fo" => SystemLanguage.Faroese,
            "fi" => SystemLanguage.Finnish,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "el" => SystemLanguage.Greek,
            "he" or "iw" => SystemLanguage.Hebrew,
            "hi" => SystemLanguage.Hindi,
            "hu" => SystemLanguage.Hungarian,
            "is" => SystemLanguage.Icelandic,
            "id" or "in" => SystemLanguage.Indonesian,
            "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "lv" => SystemLanguage.Latvian,
            "lt" => SystemLanguage.Lithuanian,
            "no" or "nb" or "nn" => SystemLanguage.Norwegian,
            "pl" => SystemLanguage.Polish,
            "pt" => SystemLanguage.Portuguese,
            "ro" => SystemLanguage.Romanian,
            "ru" => SystemLanguage.Russian,
            "sh" or "sr" or "hr" or "bs" => SystemLanguage.SerboCroatian,
            "sk" => SystemLanguage.Slovak,
            "sl" => SystemLanguage.Slovenian,
            "es" => SystemLanguage.Spanish,
            "sv" => SystemLanguage.Swedish,
            "th" => SystemLanguage.Thai,
            "tr" => SystemLanguage.Turkish,
            "uk" => SystemLanguage.Ukrainian,
            "vi" => SystemLanguage.Vietnamese,
            _ => SystemLanguage.Unknown,
        };
    }

    /// <summary>Traditional script, or a region that writes it (Taiwan, Hong Kong, Macao).</summary>
    private static bool IsTraditionalChinese(string[] parts)
    {
        for (int i = 1; i < parts.Length; i++)
        {
            if (parts[i] == "hant") return true;
            if (parts[i] == "hans") return false;
        }
        for (int i = 1; i < parts.Length; i++)
            if (parts[i] is "tw" or "hk" or "mo") return true;
        return false;
    }
}
