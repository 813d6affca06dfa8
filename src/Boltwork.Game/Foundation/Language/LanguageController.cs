using Boltwork.Engine;
using Boltwork.Engine.Localization;
using Boltwork.Engine.Platform;

namespace Boltwork.Game;

/// <summary>
/// Chooses the game's language once, from the device's language, tells the localisation table,
/// translates the game's text keys, and announces a change with "UpdateLanguage". There is no
/// language setting for the player.
/// </summary>
public sealed class LanguageController : Singleton<LanguageController>
{
    private static readonly HashSet<string> s_LanguageTypeNames = new(Enum.GetNames<LanguageType>(), StringComparer.Ordinal);

    public LanguageType CurrentLanguage { get; private set; } = LanguageType.English;

    protected override void OnInit()
    {
        base.OnInit();
        CurrentLanguage = GetLanguageType();
        SwitchLanguage(CurrentLanguage);
    }

    /// <summary>The language chosen for the device: its name as a <see cref="LanguageType"/>, else English.</summary>
    public LanguageType GetLanguageType()
    {
        string name = GetSystemLanguage();
        // Exact names only: Enum.TryParse would also take numbers and lists.
        return s_LanguageTypeNames.Contains(name) ? Enum.Parse<LanguageType>(name) : LanguageType.English;
    }

    /// <summary>
    /// The device's language by name: the engine's name for it, or, where the engine has none,
    /// "Javanese" for a code beginning "jv", "Malay" for "ms", and "English" for any other.
    /// </summary>
    public string GetSystemLanguage()
    {
        string code = Vrinsoft.StatusManager.SystemLanguage ?? "";
        if (StatusManager.IsTestMode) Log.Info($"LanguageCode: {code}");
        var language = SystemLocale.FromCode(code);
        if (language != SystemLanguage.Unknown) return language.ToString();
        if (code.StartsWith("jv", StringComparison.OrdinalIgnoreCase)) return nameof(LanguageType.Javanese);
        if (code.StartsWith("ms", StringComparison.OrdinalIgnoreCase)) return nameof(LanguageType.Malay);
        return nameof(LanguageType.English);
    }

    /// <summary>Uses <paramref name="language"/> from now on and fires "UpdateLanguage".</summary>
    public void SwitchLanguage(LanguageType language)
    {
        if (!Enum.IsDefined(language))
        {
            Log.Warning($"Language {(int)language} is not one the game has; English used");
            language = LanguageType.English;
        }
        CurrentLanguage = language;
        LocalizationTable.Current.SetCurrentLanguage(GetLanguage(language));
        EventManager.Instance.TriggerEvent(EventName.UpdateLanguage);
    }

    /// <summary>The localisation table's name of a language: "Traditional Chinese" for <see cref="LanguageType.ChineseTraditional"/>, else its own name.</summary>
    public static string GetLanguage(LanguageType language)
        => language == LanguageType.ChineseTraditional ? "Traditional Chinese" : language.ToString();

    /// <summary>The current language's text of a key; empty for <see cref="LanguageKey.None"/>; a missing term answers its name.</summary>
    public string GetTranslate(LanguageKey key)
        => key == LanguageKey.None ? "" : LocalizationTable.Current.GetTranslation(key.ToString());

    /// <summary>The keys' texts in order, empty ones left out, joined by single blanks.</summary>
    public string GetLinkTranslate(params LanguageKey[]? keys)
    {
        if (keys == null || keys.Length == 0) return "";
        var parts = new List<string>(keys.Length);
        foreach (var key in keys)
        {
            var text = GetTranslate(key);
            if (text.Length > 0) parts.Add(text);
        }
        return string.Join(" ", parts);
    }

    /// <summary>Every localised text on screen takes the current language again, then "UpdateLanguage" is fired.</summary>
    public void Refresh()
    {
        LocalizationTable.Current.LocalizeAll();
        EventManager.Instance.TriggerEvent(EventName.UpdateLanguage);
    }

    /// <summary>The font set of the current language: 1 Japanese and Korean, 2 Russian and Traditional Chinese, 3 Thai, else 0.</summary>
    public int GetFontIndex() => GetFontIndex(CurrentLanguage);

    public static int GetFontIndex(LanguageType language) => language switch
    {
        LanguageType.Japanese or LanguageType.Korean => 1,
        LanguageType.Russian or LanguageType.ChineseTraditional => 2,
        LanguageType.Thai => 3,
        _ => 0,
    };
}
