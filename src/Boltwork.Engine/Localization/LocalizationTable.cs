using Boltwork.Engine.Storage;

namespace Boltwork.Engine.Localization;

/// <summary>A text on screen that shows a term of the table and can show it again in another language.</summary>
public interface ILocalizedText
{
    /// <summary>Takes the current language's text of its term.</summary>
    void OnLocalize();
}

/// <summary>
/// The translated terms of the game, by language, and the language in use. A term is answered in
/// the current language, else in the source language (the table's first), else by its own name,
/// so a missing text shows its key and never fails. Texts on screen register themselves and are
/// re-localised together by <see cref="LocalizeAll"/>. One table per run, read on first use from
/// the assets (<see cref="AssetPath"/>) unless a run sets its own.
/// </summary>
public sealed class LocalizationTable
{
    public const string AssetPath = "Localization/Texts.tsv";

    private readonly List<string> m_Languages = new();
    private readonly Dictionary<string, Dictionary<string, string>> m_Texts = new(StringComparer.Ordinal); // language → term → text
    private readonly List<ILocalizedText> m_Targets = new();
    private readonly HashSet<string> m_WarnedLanguages = new(StringComparer.Ordinal);
    private string m_CurrentLanguage = "";

    private sealed class Holder
    {
        public LocalizationTable? Table;
    }

    /// <summary>The table of the current run: the shipped one, read once, unless <see cref="Use"/> set another.</summary>
    public static LocalizationTable Current
    {
        get
        {
            var holder = EngineContext.Current.GetService<Holder>();
            return holder.Table ??= LoadShipped();
        }
    }

    /// <summary>Makes <paramref name="table"/> the run's table (tests, tools).</summary>
    public static void Use(LocalizationTable table) => EngineContext.Current.GetService<Holder>().Table = table;

    /// <summary>The languages that have texts, the source language first.</summary>
    public IReadOnlyList<string> Languages => m_Languages;

    /// <summary>The language whose texts are answered (empty: the source language).</summary>
    public string CurrentLanguage => m_CurrentLanguage;

    public string SourceLanguage => m_Languages.Count > 0 ? m_Languages[0] : "";

    public bool HasLanguage(string language) => m_Texts.ContainsKey(language);

    /// <summary>
    /// Answers texts in <paramref name="language"/> from now on; on a change every registered text
    /// is re-localised. A language without texts is still set (its terms come from the source
    /// language), with one log line.
    /// </summary>
    public void SetCurrentLanguage(string language)
    {
        language ??= "";
        if (language == m_CurrentLanguage) return;
        m_CurrentLanguage = language;
        LocalizeAll();
        if (m_CurrentLanguage.Length > 0 && !HasLanguage(m_CurrentLanguage) && m_WarnedLanguages.Add(m_CurrentLanguage))
            Log.Warning($"Localisation: no texts in \"{m_CurrentLanguage}\"; showing {SourceLanguage}");
    }

    /// <summary>Adds a language (with no texts yet); the first language is the source language.</summary>
    public void AddLanguage(string language) => TextsFor(language);

    /// <summary>Adds (or replaces) one text.</summary>
    public void Add(string language, string term, string text) => TextsFor(language)[term] = text ?? "";

    private Dictionary<string, string> TextsFor(string language)
    {
        if (!m_Texts.TryGetValue(language, out var texts))
        {
            texts = new Dictionary<string, string>(StringComparer.Ordinal);
            m_Texts[language] = texts;
            m_Languages.Add(language);
        }
        return texts;
    }

    /// <summary>How many terms have a text in <paramref name="language"/>.</summary>
    public int CountTexts(string language) => m_Texts.TryGetValue(language, out var texts) ? texts.Count : 0;

    /// <summary>The text of <paramref name="term"/> in exactly that language, if it has one.</summary>
    public bool TryGetText(string language, string term, out string text)
    {
        text = "";
        return m_Texts.TryGetValue(language, out var texts) && texts.TryGetValue(term, out text!);
    }

    /// <summary>The current language's text, else the source language's, else the term itself.</summary>
    public string GetTranslation(string term)
    {
        if (string.IsNullOrEmpty(term)) return "";
        if (TryGetText(m_CurrentLanguage, term, out var text)) return text;
        if (TryGetText(SourceLanguage, term, out text)) return text;
        return term;
    }

    /// <summary>Every text the table holds for a language (the glyphs its fonts need).</summary>
    public IEnumerable<string> TextsOf(string language)
        => m_Texts.TryGetValue(language, out var texts) ? texts.Values : [];

    public void Register(ILocalizedText target)
    {
        if (target != null && !m_Targets.Contains(target)) m_Targets.Add(target);
    }

    public void Unregister(ILocalizedText target) => m_Targets.Remove(target);

    /// <summary>Every registered text takes its term's text in the current language again.</summary>
    public void LocalizeAll()
    {
        foreach (var target in m_Targets.ToArray())
            CallbackGuard.Invoke(target, "localize", target.OnLocalize);
    }

    private static LocalizationTable LoadShipped()
    {
        var path = AssetFolder.Current.PathOf(AssetPath);
        var table = path == null ? null : LocalizationTableReader.ReadFile(path);
        if (table == null)
        {
            Log.Warning("Localisation: no texts; every term shows its key");
            table = new LocalizationTable();
        }
        return table;
    }
}
