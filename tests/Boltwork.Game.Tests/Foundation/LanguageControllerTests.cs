using Boltwork.Engine.Hosting;
using Boltwork.Engine.Localization;
using Boltwork.Engine.Platform;

namespace Boltwork.Game.Tests.Foundation;

public class LanguageControllerTests
{
    /// <summary>A run whose device reports <paramref name="code"/>, in a test build.</summary>
    private static HeadlessHost Device(string code, string version = "1.9.9")
    {
        var host = new HeadlessHost();
        Assert.True(SystemLocale.Current.OverrideLanguageCode(code));
        StatusManager.Reset(version);
        return host;
    }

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
        using var host = Device("fr", version: "1.9.8");
        Assert.Equal(LanguageType.French, new LanguageController().GetLanguageType());
        Assert.False(host.Log.Contains("LanguageCode:"));
    }

    [Fact]
    public void StartingUpSwitchesTheTableAndAnnouncesIt()
    {
        using var host = Device("de-AT");
        int announced = 0;
        EventManager.Instance.RegisterEvent(EventName.UpdateLanguage, _ => announced++);
        var controller = LanguageController.Instance;
        Assert.Equal((LanguageType.German, "German", 1), (controller.CurrentLanguage, LocalizationTable.Current.CurrentLanguage, announced));
        Assert.Equal("Level 7", string.Format(controller.GetTranslate(LanguageKey.k_level), 7));
        Assert.Equal("Einstellungen", controller.GetTranslate(LanguageKey.k_setting));
        Assert.Equal("", controller.GetTranslate(LanguageKey.None));
        Assert.Equal("12345", controller.GetTranslate((LanguageKey)12345)); // not a key: its name, never a failure

        controller.SwitchLanguage(LanguageType.Spanish);
        Assert.Equal(("Ajustes", 2), (controller.GetTranslate(LanguageKey.k_setting), announced));
        controller.Refresh();
        Assert.Equal(3, announced);
    }

    [Fact]
    public void TraditionalChineseIsNamedForTheTableButPlayedInEnglishSinceNoShippedFontDrawsIt()
    {
        using var host = Device("zh-Hant-TW");
        var controller = LanguageController.Instance;
        Assert.Equal("Traditional Chinese", LanguageController.GetLanguage(LanguageType.ChineseTraditional));
        Assert.Equal(LanguageType.ChineseTraditional, controller.GetLanguageType());
        Assert.Equal((LanguageType.English, 0), (controller.CurrentLanguage, controller.GetFontIndex()));
        Assert.Equal("Settings", controller.GetTranslate(LanguageKey.k_setting));
        Assert.True(host.Log.Contains("Language ChineseTraditional: the shipped fonts cannot draw its script; English used"));
        foreach (var language in new[] { LanguageType.Japanese, LanguageType.Korean, LanguageType.Thai })
        {
            controller.SwitchLanguage(language);
            Assert.Equal(LanguageType.English, controller.CurrentLanguage);
        }
        controller.SwitchLanguage(LanguageType.Russian);
        Assert.Equal((LanguageType.Russian, 2), (controller.CurrentLanguage, controller.GetFontIndex()));
    }

    [Theory]
    [InlineData("jv", LanguageType.Javanese, "Setelan")] // a code the engine cannot name
    [InlineData("is-IS", LanguageType.Icelandic, "Stillingar")]
    public void EveryLanguageTheShippedFontsDrawPlaysInItsOwnTexts(string code, LanguageType type, string settings)
    {
        using var host = Device(code);
        var controller = LanguageController.Instance;
        Assert.Equal(type, controller.CurrentLanguage);
        Assert.Equal(settings, controller.GetTranslate(LanguageKey.k_setting));
        var drawable = Enum.GetValues<LanguageType>().Where(LanguageController.CanDraw).Select(t => LanguageController.GetLanguage(t));
        Assert.Empty(drawable.Except(LocalizationTable.Current.Languages));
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
        Assert.Equal("Go Free", controller.GetLinkTranslate(LanguageKey.k_go, LanguageKey.k_buy, LanguageKey.k_free));
        Assert.Equal("Go Free", controller.GetLinkTranslate(LanguageKey.None, LanguageKey.k_go, LanguageKey.k_buy, LanguageKey.k_free));
        Assert.Equal("", controller.GetLinkTranslate());
        Assert.Equal("", controller.GetLinkTranslate(null));
    }

    [Fact]
    public void EveryLanguageWithTextsHasEveryKeyWithTheSamePlaceholders()
    {
        using var host = Device("en");
        var table = LocalizationTable.Current;
        var keys = Enum.GetValues<LanguageKey>().Where(k => k != LanguageKey.None).Select(k => k.ToString()).ToList();
        Assert.Equal(103, keys.Count);
        foreach (var language in table.Languages)
        {
            Assert.True(Enum.TryParse<LanguageType>(language, out var type) && LanguageController.GetLanguage(type) == language, language);
            foreach (var key in keys)
            {
                Assert.True(table.TryGetText("English", key, out var english), key);
                Assert.True(table.TryGetText(language, key, out var text), $"{language} {key}");
                Assert.Equal(Placeholders(english), Placeholders(text));
                Assert.Equal(english.Split("\\n").Length, text.Split("\\n").Length);
            }
        }
        Assert.True(table.Languages.Count >= 17);
    }

    private static string Placeholders(string text)
        => string.Join(",", System.Text.RegularExpressions.Regex.Matches(text, @"\{\d\}").Select(m => m.Value).Order());
}
