/*
 * Checks which characters each font face is cut to, how they are shared between two source fonts,
 * and whether the shipped faces still cover the texts. The recipe tests work on a small table
 * built in memory, where each language brings characters that can be told apart. The last test
 * also reads the repository's real texts and fonts, so it fails when a text gains a character that
 * the shipped faces lack.
 */
using Boltwork.Content.Fonts;
using Boltwork.Engine.Localization;

namespace Boltwork.Content.Tests;

public class FontRecipeTests
{
    private static LocalizationTable Table()
    {
        var table = new LocalizationTable();
        table.Add("English", "k_go", "Go!");
        table.Add("Japanese", "k_go", "進む");
        table.Add("Korean", "k_go", "가기");
        table.Add("Russian", "k_go", "Вперёд");
        table.Add("Traditional Chinese", "k_go", "前往");
        // The space and the A give the Thai row characters that belong to the Latin font, which
        // the split test needs.
        table.Add("Thai", "k_go", "ไป A");
        table.Add("German", "k_go", "Los — ß");
        return table;
    }

    private static FontRecipe Of(int set) => FontRecipe.All.First(r => r.Set == set);

    [Fact]
    public void EachFaceIsCutToItsSetsTextsTheSourceLanguageAndTheBasics()
    {
        var table = Table();
        var japanese = Of(1).Characters(table);
        // Assert.Subset takes the larger set first: each listed character must be in the face,
        // which may hold more. 가기 stands only in the Korean row, yet set 1 must have it.
        Assert.Subset(japanese, new SortedSet<int>("進む가기Go!A~é’…".Select(c => (int)c)));
        Assert.DoesNotContain('前', japanese);
        Assert.DoesNotContain('В', japanese);
        var chinese = Of(2).Characters(table);
        Assert.Subset(chinese, new SortedSet<int>("前往ВперёдЖж".Select(c => (int)c)));
        Assert.DoesNotContain('進', chinese);
        // What the texts need is required; the extras are kept only where the source has them.
        Assert.DoesNotContain('Ж', Of(2).Required(table));
    }

    [Fact]
    public void TheThaiFaceTakesThaiFromTheThaiFontAndTheRestFromTheLatinOne()
    {
        var recipe = Of(3);
        var (script, latin) = recipe.Split(recipe.Characters(Table()));
        Assert.Contains('ไ', script);
        Assert.Contains('ป', script);
        // U+0E00 to U+0E7F is the Unicode block for Thai.
        Assert.All(script, c => Assert.InRange(c, 0x0E00, 0x0E7F));
        Assert.Contains('A', latin);
        Assert.Contains(' ', latin);
        Assert.DoesNotContain('ไ', latin);
        // A face with every script of its own keeps everything.
        var japanese = Of(1).Characters(Table());
        // The whole set must land in Script, with nothing left for Latin.
        Assert.Equal((japanese.Count, 0), (Of(1).Split(japanese).Script.Count, Of(1).Split(japanese).Latin.Count));
    }

    [Fact]
    public void TheSubsetterIsGivenItsFilesAsArgumentsNotThroughAShell()
    {
        var args = FontSubsetter.SubsetArguments("/fonts/a b.ttc", 3, "/tmp/chars; rm x", "/out/c.otf");
        Assert.Equal("/fonts/a b.ttc", args[0]);
        Assert.Contains("--font-number=3", args);
        // The semicolon and spaces stay inside one list element, so no shell gets to split the
        // path or run a part of it.
        Assert.Contains("--text-file=/tmp/chars; rm x", args);
        Assert.Contains("--no-hinting", args);
    }

    [Fact]
    public void TheCheckSaysWhetherTheShippedFacesStillDrawTheTexts()
    {
        string shipped = FindShippedFonts();
        var output = new StringWriter();
        Assert.Equal(0, FontsCommand.Check(LocalizationTableReader.ReadFile(FindTexts())!, shipped, output));
        Assert.Contains("every face draws every character", output.ToString());

        var table = Table();
        // 鬱 is the one character here that the shipped Japanese face lacks, hence the count of 1
        // and its code point U+9B31 in the message.
        table.Add("Japanese", "k_new", "鬱");
        output = new StringWriter();
        Assert.Equal(1, FontsCommand.Check(table, shipped, output));
        Assert.Contains("NotoSansCJKjp-Regular.otf: 1 characters missing (U+9B31)", output.ToString());
        output = new StringWriter();
        // A folder that does not exist must give exit code 1 and a line for the face, not an
        // exception.
        Assert.Equal(1, FontsCommand.Check(table, shipped + "-nowhere", output));
        Assert.Contains("NotoSansThai-Bold.ttf: missing or not a font", output.ToString());
    }

    private static string FindShippedFonts() => Path.Combine(SoundBankTests.RepositoryRoot(), FontsCommand.DefaultOut);

    private static string FindTexts() => Path.Combine(SoundBankTests.RepositoryRoot(), FontsCommand.DefaultTexts);
}
