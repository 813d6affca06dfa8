using Boltwork.Engine.Hosting;
using Boltwork.Engine.Localization;
using Boltwork.Engine.Rendering;

namespace Boltwork.Game.Tests.Foundation;

public class LanguageFontTests
{
    [Fact]
    public void TheShippedFontsDrawEveryCharacterOfEveryShippedLanguage()
    {
        using var host = new HeadlessHost();
        var fonts = new[] { BuiltinFonts.Sans!, BuiltinFonts.SansBold! }.Select(FontCharacterMap.Read).ToArray();
        Assert.All(fonts, f => Assert.True(f.Count > 3000));
        var table = LocalizationTable.Current;
        foreach (var language in table.Languages)
        {
            Assert.True(LanguageController.CanDraw(Enum.Parse<LanguageType>(language)), language);
            foreach (var text in table.TextsOf(language))
                foreach (var font in fonts)
                    Assert.True(!font.Missing(text).Any(), $"{language}: U+{font.Missing(text).FirstOrDefault():X4} in \"{text}\"");
        }
    }

    [Theory]
    [InlineData("日本語")]   // Japanese
    [InlineData("한국어")]   // Korean
    [InlineData("ภาษาไทย")] // Thai
    [InlineData("繁體中文")] // Traditional Chinese
    public void TheScriptsOfTheLanguagesPlayedInEnglishAreNotInTheShippedFonts(string sample)
    {
        var font = FontCharacterMap.Read(BuiltinFonts.Sans!);
        Assert.Equal(sample.Length, font.Missing(sample).Count());
        Assert.Empty(font.Missing("Ää Çç Ññ Øø Łł Şş Ệệ Жж"));
    }

    [Fact]
    public void ADamagedFontReadsAsAnEmptyMap()
    {
        var bytes = BuiltinFonts.Sans!.Data[..400];
        Assert.Equal(0, FontCharacterMap.Read(bytes).Count);
        Assert.Equal(0, FontCharacterMap.Read([]).Count);
    }
}
