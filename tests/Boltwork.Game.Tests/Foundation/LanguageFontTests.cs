/*
 * Checks that the font sets can draw the texts of the languages assigned to them, and what appears
 * when a font can't be loaded. The first test walks from set to font weight to language to text to
 * character and looks each one up in the prepared atlas. The others read character maps directly,
 * or replace the face source to make one font fail and follow the fallback through to a laid-out
 * text.
 */
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Localization;
using Boltwork.Engine.Platform;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;

namespace Boltwork.Game.Tests.Foundation;

public class LanguageFontTests
{
    [Theory]
    [InlineData(0, "DejaVuSans", "DejaVuSans-Bold")]
    [InlineData(1, "NotoSansCJKjp-Regular", "NotoSansCJKjp-Bold")]
    [InlineData(2, "NotoSansCJKtc-Regular", "NotoSansCJKtc-Bold")]
    [InlineData(3, "NotoSansThai-Regular", "NotoSansThai-Bold")]
    public void EverySetsAtlasHoldsEveryCharacterOfItsLanguagesTexts(int set, string regular, string bold)
    {
        using var host = new HeadlessHost();
        var table = LocalizationTable.Current;
        var font = LanguageFonts.Current.GetFont(set);
        Assert.Equal((regular, bold), (font.Name, font.Bold!.Name));
        var languages = LanguageFonts.LanguagesOf(set).ToList();
        // Guards the loops below, which would pass without checking anything if a language had no
        // texts.
        Assert.All(languages, l => Assert.True(table.CountTexts(l) > 100, l));
        foreach (var weight in new[] { font, font.Bold })
        {
            _ = weight.Atlas; // the first draw starts the preparation of the set's texts
            weight.TakePrepared(wait: true);
            // The source language is included because its text stands in for a term that a
            // translation lacks, and is then drawn with this set's font.
            foreach (var language in languages.Prepend(table.SourceLanguage))
                foreach (var text in table.TextsOf(language))
                    foreach (var rune in text.EnumerateRunes())
                        Assert.True(weight.Atlas.Contains(rune.Value), $"{weight.Name}: U+{rune.Value:X4} of {language} \"{text}\"");
        }
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("drawn as a box"));
    }

    [Fact]
    public void TheCjkFacesDrawCyrillicAndTheThaiFaceLatinLetters()
    {
        var tc = FontCharacterMap.Read(BuiltinFonts.Find("NotoSansCJKtc-Bold")!);
        Assert.Empty(tc.Missing("Уровень Ёё 設定 Level 12%"));
        var thai = FontCharacterMap.Read(BuiltinFonts.Find("NotoSansThai-Regular")!);
        Assert.Empty(thai.Missing("การตั้งค่า ด่าน 12 Level A–Z (3/5)"));
        var dejavu = FontCharacterMap.Read(BuiltinFonts.Sans!);
        // The four characters are Japanese, Korean, Thai and Chinese, and this face has none of
        // them, which is why the other sets exist.
        Assert.Equal(4, dejavu.Missing("日본ไ設").Count());
    }

    [Theory]
    [InlineData(false)] // the file is not there
    [InlineData(true)]  // it is there but is not a font
    public void ASetWhoseFontDoesNotLoadFallsBackToSetZeroAndItsTextsShowBoxes(bool present)
    {
        using var host = new HeadlessHost();
        SystemLocale.Current.OverrideLanguageCode("ja-JP");
        var fonts = LanguageFonts.Current;
        // Replaced before set 1 is first asked for. Just the bold face fails, yet the whole set
        // falls back, so a set is used with both weights or not at all.
        fonts.FaceSource = name => name == "NotoSansCJKjp-Bold"
            ? present ? new FontFace(name, new byte[4096]) : null
            : BuiltinFonts.Find(name);
        Assert.Same(fonts.GetFont(0), fonts.GetFont(1));
        // Asking again gives the same font without a second log line, as the single match below
        // shows.
        Assert.Same(fonts.GetFont(0), fonts.GetFont(1));
        Assert.Single(host.Log.Lines, l => l.Contains("Font set 1: the font NotoSansCJKjp-Bold is") && l.Contains("set 0 is used"));
        Assert.Equal("NotoSansCJKtc-Regular", fonts.GetFont(2).Name);

        // The fallback changes the font and not the language: the text stays Japanese although set
        // 0 can't draw it.
        Assert.Equal(LanguageType.Japanese, LanguageController.Instance.CurrentLanguage);
        var text = PopupArt.Text("Title", new Node("Canvas"), new Vector2(600, 100), Vector2.Zero, 60, PopupArt.Slate);
        PopupArt.Localised(text, "k_setting");
        host.Step();
        Assert.Equal(("設定", "DejaVuSans"), (text.Text, text.Font.Name));
        Assert.True(text.RenderedSize.X > 0); // laid out: the box takes a place
        // TryGetGlyph succeeds with the box in place of the character, so Contains is the call
        // that tells whether the font really has it.
        Assert.True(text.Font.Atlas.TryGetGlyph('設', out var glyph) && !text.Font.Atlas.Contains('設'));
        Assert.Equal(MissingGlyph.Metrics(Font.DefaultPixelSize, glyph.X, glyph.Y), glyph);
        Assert.Single(host.Log.Lines, l => l.Contains("U+8A2D \"設\"") && l.Contains("drawn as a box"));
    }

    [Fact]
    public void ADamagedFontReadsAsAnEmptyMap()
    {
        // Cutting the data to 400 bytes leaves a damaged font; reading it, or no bytes at all,
        // gives a map with no characters and doesn't throw.
        var bytes = BuiltinFonts.Sans!.Data[..400];
        Assert.Equal(0, FontCharacterMap.Read(bytes).Count);
        Assert.Equal(0, FontCharacterMap.Read([]).Count);
    }
}
