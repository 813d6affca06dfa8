/*
 * Checks how the game picks its language from the device's code, switches texts and font sets, and
 * falls back to English. Device starts a host with a given code, after which a test either makes
 * its own LanguageController or uses the shared Instance, which chooses its language as it starts.
 * Overrides, event listeners and replacement tables therefore have to be in place before Instance
 * is first touched. The last test goes through the built-in table and compares the translations
 * with the English texts.
 */
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Localization;
using Boltwork.Engine.Platform;

namespace Boltwork.Game.Tests.Foundation;

public class LanguageControllerTests
{
    /// <summary>A run whose device reports <paramref name="code"/>, in a test build.</summary>
    private static HeadlessHost Device(string code, string version = "1.9.9")
    {
        // The code is set here, before a test reaches the controller, because the controller reads
        // it when it chooses a language.
        var host = new HeadlessHost();
        Assert.True(SystemLocale.Current.OverrideLanguageCode(code));
        StatusManager.Reset(version);
        return host;
    }

    /// <summary>
    /// Simplified Chinese and Arabic are recognised by name but have no LanguageType, so English is
    /// chosen for them. The unknown code xx is already named English in the first step.
    /// </summary>
    [Theory]
    [InlineData("de-DE", "German", LanguageType.German, 0)]
    [InlineData("ru", "Russian", LanguageType.Russian, 2)]
    [InlineData("ms-MY", "Malay", LanguageType.Malay, 0)]
    [InlineData("jv-ID", "Javanese", LanguageType.Javanese, 0)]
    [InlineData("zh-TW", "ChineseTraditional", LanguageType.ChineseTraditional, 2)]
    [InlineData("zh-CN", "ChineseSimplified", LanguageType.English, 0)]
    [InlineData("ar-EG", "Arabic", LanguageType.English, 0)]
    [InlineData("xx", "English", LanguageType.English, 0)]
    public void TheDevicesLanguageIsNamedThenChosen(string code, string name, LanguageType type, int fontIndex)
    {
        using var host = Device(code);
        var controller = new LanguageController();
        Assert.Equal(name, controller.GetSystemLanguage());
        Assert.Equal(type, controller.GetLanguageType());
        Assert.Equal(fontIndex, LanguageController.GetFontIndex(type));
        Assert.True(host.Log.Contains($"LanguageCode: {code}"));
    }

    [Fact]
    public void TheCodeIsLoggedOnlyInATestBuild()
    {
        // The version decides about logging alone: 1.9.9, the helper's default, writes the code to
        // the log and 1.9.8 doesn't, while French is chosen just the same.
        using var host = Device("fr", version: "1.9.8");
        Assert.Equal(LanguageType.French, new LanguageController().GetLanguageType());
        Assert.False(host.Log.Contains("LanguageCode:"));
    }

    [Fact]
    public void StartingUpSwitchesTheTableAndAnnouncesIt()
    {
        using var host = Device("de-AT");
        int announced = 0;
        // Registered before Instance is first used, because starting the controller raises the
        // event; a later listener would miss that first announcement and count 0.
        EventManager.Instance.RegisterEvent(EventName.UpdateLanguage, _ => announced++);
        var controller = LanguageController.Instance;
        Assert.Equal((LanguageType.German, "German", 1), (controller.CurrentLanguage, LocalizationTable.Current.CurrentLanguage, announced));
        // GetTranslate returns the text with its placeholder still in it, and the caller fills in
        // the number.
        Assert.Equal("Level 7", string.Format(controller.GetTranslate(LanguageKey.k_level), 7));
        Assert.Equal("Einstellungen", controller.GetTranslate(LanguageKey.k_setting));
        Assert.Equal("", controller.GetTranslate(LanguageKey.None));
        Assert.Equal("12345", controller.GetTranslate((LanguageKey)12345)); // not a key: its name, never a failure

        controller.SwitchLanguage(LanguageType.Spanish);
        Assert.Equal(("Ajustes", 2), (controller.GetTranslate(LanguageKey.k_setting), announced));
        // Refresh announces again without a change of language, so listeners must cope with an
        // event that brings the same language.
        controller.Refresh();
        Assert.Equal(3, announced);
    }

    /// <summary>
    /// Traditional Chinese and Japanese share the text 設定, so the table name and the font set are
    /// what tell those two rows apart.
    /// </summary>
    [Theory]
    [InlineData("zh-Hant-TW", LanguageType.ChineseTraditional, "Traditional Chinese", "設定", 2)]
    [InlineData("ja-JP", LanguageType.Japanese, "Japanese", "設定", 1)]
    [InlineData("ko-KR", LanguageType.Korean, "Korean", "설정", 1)]
    [InlineData("th-TH", LanguageType.Thai, "Thai", "การตั้งค่า", 3)]
    [InlineData("jv", LanguageType.Javanese, "Javanese", "Setelan", 0)] // a code the engine cannot name
    [InlineData("is-IS", LanguageType.Icelandic, "Icelandic", "Stillingar", 0)]
    public void EveryLanguagePlaysInItsOwnTextsAndFontSet(string code, LanguageType type, string table, string settings, int fontSet)
    {
        using var host = Device(code);
        var controller = LanguageController.Instance;
        Assert.Equal((type, table, fontSet), (controller.CurrentLanguage, LocalizationTable.Current.CurrentLanguage, controller.GetFontIndex()));
        Assert.Equal(settings, controller.GetTranslate(LanguageKey.k_setting));
        // This log line would mean that the language had no texts of its own and was played in
        // English.
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("English used"));
    }

    [Theory]
    [InlineData(LanguageType.English, 0)]
    [InlineData(LanguageType.German, 0)]
    [InlineData(LanguageType.French, 0)]
    [InlineData(LanguageType.Spanish, 0)]
    [InlineData(LanguageType.Portuguese, 0)]
    [InlineData(LanguageType.Italian, 0)]
    [InlineData(LanguageType.Japanese, 1)]
    [InlineData(LanguageType.Korean, 1)]
    [InlineData(LanguageType.Russian, 2)]
    [InlineData(LanguageType.Dutch, 0)]
    [InlineData(LanguageType.Turkish, 0)]
    [InlineData(LanguageType.Vietnamese, 0)]
    [InlineData(LanguageType.Thai, 3)]
    [InlineData(LanguageType.Malay, 0)]
    [InlineData(LanguageType.Indonesian, 0)]
    [InlineData(LanguageType.Javanese, 0)]
    [InlineData(LanguageType.Polish, 0)]
    [InlineData(LanguageType.Swedish, 0)]
    [InlineData(LanguageType.Finnish, 0)]
    [InlineData(LanguageType.Danish, 0)]
    [InlineData(LanguageType.Norwegian, 0)]
    [InlineData(LanguageType.Icelandic, 0)]
    [InlineData(LanguageType.ChineseTraditional, 2)]
    public void EachOfTheLanguagesHasItsFontSet(LanguageType language, int fontSet)
    {
        using var host = Device("en");
        LanguageController.Instance.SwitchLanguage(language);
        // The instance method answers for the current language and the static one for its
        // argument; after the switch both must agree.
        Assert.Equal(fontSet, LanguageController.Instance.GetFontIndex());
        Assert.Equal(fontSet, LanguageController.GetFontIndex(language));
        // Equals the number of rows above, so adding a language makes this fail until the count is
        // raised, a reminder to give it a row as well.
        Assert.Equal(23, Enum.GetValues<LanguageType>().Length);
    }

    [Fact]
    public void ATermMissingInOneColumnFallsBackAlone()
    {
        using var host = Device("ja");
        var table = new LocalizationTable();
        table.Add("English", "k_setting", "Settings");
        table.Add("English", "k_go", "Go");
        table.Add("Japanese", "k_go", "進む");
        table.Add("Korean", "k_setting", "설정");
        // The small table replaces the built-in one before the controller starts, so the texts
        // below can come from these four entries alone.
        LocalizationTable.Use(table);
        var controller = LanguageController.Instance;
        // The fallback is decided term by term: Japanese has k_go but no k_setting, so just the
        // second text is English. Korean below has the opposite gap.
        Assert.Equal(("進む", "Settings"), (controller.GetTranslate(LanguageKey.k_go), controller.GetTranslate(LanguageKey.k_setting)));
        controller.SwitchLanguage(LanguageType.Korean);
        Assert.Equal(("Go", "설정"), (controller.GetTranslate(LanguageKey.k_go), controller.GetTranslate(LanguageKey.k_setting)));
    }

    [Fact]
    public void LinkedTextsLeaveOutEmptyParts()
    {
        using var host = Device("en-GB");
        var table = new LocalizationTable();
        table.Add("English", "k_go", "Go");
        table.Add("English", "k_buy", "");
        table.Add("English", "k_free", "Free");
        LocalizationTable.Use(table);
        var controller = LanguageController.Instance;
        // The empty k_buy is dropped together with its separator; joining the three as they are
        // would leave two spaces between the words.
        Assert.Equal("Go Free", controller.GetLinkTranslate(LanguageKey.k_go, LanguageKey.k_buy, LanguageKey.k_free));
        Assert.Equal("Go Free", controller.GetLinkTranslate(LanguageKey.None, LanguageKey.k_go, LanguageKey.k_buy, LanguageKey.k_free));
        Assert.Equal("", controller.GetLinkTranslate());
        // The null binds to the parameter array itself, which is treated like an empty one.
        Assert.Equal("", controller.GetLinkTranslate(null));
    }

    [Fact]
    public void EveryLanguageHasEveryKeyWithTheSamePlaceholdersAndTags()
    {
        using var host = Device("en");
        var table = LocalizationTable.Current;
        // None is left out because it stands for no text; the names of the other enum values are
        // the table's keys.
        var keys = Enum.GetValues<LanguageKey>().Where(k => k != LanguageKey.None).Select(k => k.ToString()).ToList();
        Assert.Equal(103, keys.Count);
        var names = Enum.GetValues<LanguageType>().Select(LanguageController.GetLanguage).ToList();
        // Compared as sorted lists, so a column without a LanguageType fails just like a
        // LanguageType without a column.
        Assert.Equal(names.Order(), table.Languages.Order());
        foreach (var language in table.Languages)
        {
            foreach (var key in keys)
            {
                // The key is passed as the failure message, so a failed run names the term that is
                // missing.
                Assert.True(table.TryGetText("English", key, out var english), key);
                Assert.True(table.TryGetText(language, key, out var text), $"{language} {key}");
                Assert.Equal(Placeholders(english), Placeholders(text));
                Assert.Equal(Tags(english), Tags(text));
                // The texts mark a line break with a backslash followed by the letter n, two
                // characters, and a translation must have as many breaks as the English text.
                Assert.Equal(english.Split("\\n").Length, text.Split("\\n").Length);
            }
        }
    }

    // Rich-text tags in their order: a translation keeps every link and where it closes.
    private static string Tags(string text)
        => string.Join("", System.Text.RegularExpressions.Regex.Matches(text, "<[^>]*>").Select(m => m.Value));

    /// <summary>
    /// Sorted, unlike the tags, because a translation may put {1} before {0}. The pattern matches a
    /// single digit between braces and nothing longer.
    /// </summary>
    private static string Placeholders(string text)
        => string.Join(",", System.Text.RegularExpressions.Regex.Matches(text, @"\{\d\}").Select(m => m.Value).Order());
}
