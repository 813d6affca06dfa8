/*
 * Checks how a tab-separated text becomes a LocalizationTable and how the table answers.
 * LocalizationTableReader.Read turns the text into a table, or into null when the header is
 * unusable, and writes complaints to the log of the current EngineContext, so tests enter a
 * context first. Lookups try the current language, then the source language, then return the term
 * itself. Registered ILocalizedText objects are called back when the language changes.
 */
using Boltwork.Engine.Localization;

namespace Boltwork.Engine.Tests.Localization;

public class LocalizationTableTests
{
    /// <summary>
    /// Stands for a text on screen. Text stays empty until the table calls OnLocalize, so an empty
    /// string shows that no call came.
    /// </summary>
    private sealed class Label(LocalizationTable table, string term) : ILocalizedText
    {
        public string Text = "";
        public void OnLocalize() => Text = table.GetTranslation(term);
    }

    /// <summary>
    /// Each line after the header is made to meet one rule: an empty cell, a missing cell, an
    /// escaped line break, a space in a term, and a repeated term with too many cells. The doubled
    /// backslashes put a backslash and an n into the text, not a line break.
    /// </summary>
    private const string Texts =
        "# notes are skipped\n" +
        "Key\tEnglish\tGerman\tTraditional Chinese\n" +
        "k_go\tGo\tLos\t\n" +
        "k_level\tLevel {0}\t\n" +
        "k_two_lines\tOne\\nTwo\tEins\\nZwei\n" +
        "bad term\tx\ty\n" +
        "k_go\tGo!\tLos!\textra\tcell\n";

    [Fact]
    public void TermsAnswerInTheCurrentLanguageThenTheSourceThenTheirName()
    {
        using var _ = EngineContext.Enter(EngineContext.ForTest(1, out var log));
        var table = LocalizationTableReader.Read(Texts)!;
        Assert.Equal(new[] { "English", "German", "Traditional Chinese" }, table.Languages);

        table.SetCurrentLanguage("German");
        Assert.Equal("Los!", table.GetTranslation("k_go"));            // the later line won
        Assert.Equal("Level {0}", table.GetTranslation("k_level"));    // no German text: English
        Assert.Equal("Eins\\nZwei", table.GetTranslation("k_two_lines")); // kept as written
        Assert.Equal("k_missing", table.GetTranslation("k_missing"));
        Assert.Equal("", table.GetTranslation(""));

        // A language the table lacks is accepted with a log entry, and lookups fall back to the
        // source language.
        table.SetCurrentLanguage("Javanese");
        Assert.Equal("Go!", table.GetTranslation("k_go"));
        Assert.True(log.Contains("no texts in \"Javanese\""));
        Assert.True(log.Contains("bad term name \"bad term\""));
        Assert.True(log.Contains("term k_go given twice"));
        Assert.True(log.Contains("cells past the last language ignored"));
    }

    /// <summary>
    /// The cases are an empty text, a first line that does not begin with Key, and a header that
    /// names no language.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("English\tGerman\nk_go\tGo\tLos\n")]
    [InlineData("Key\nk_go\n")]
    public void TextWithoutAHeaderIsNoTable(string text)
    {
        using var _ = EngineContext.Enter(EngineContext.ForTest(1, out var log));
        Assert.Null(LocalizationTableReader.Read(text));
        Assert.NotEmpty(log.Entries);
    }

    [Fact]
    public void ChangingTheLanguageRelocalisesEveryRegisteredTextOnce()
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out _));
        var table = LocalizationTableReader.Read(Texts)!;
        var label = new Label(table, "k_go");
        var gone = new Label(table, "k_go");
        table.Register(label);
        table.Register(label);
        table.Register(gone);
        table.Unregister(gone);

        table.SetCurrentLanguage("German");
        // The unregistered label keeps its initial empty text, while the other now shows the
        // German one.
        Assert.Equal(("Los!", ""), (label.Text, gone.Text));
        // Blanked by hand so that any further callback would show.
        label.Text = "";
        table.SetCurrentLanguage("German"); // no change, no work
        Assert.Equal("", label.Text);
        table.LocalizeAll();
        Assert.Equal("Los!", label.Text);
    }

    [Fact]
    public void TheShippedTableIsFoundInTheAssets()
    {
        using var _ = EngineContext.Enter(EngineContext.ForTest(1, out var log));
        var table = LocalizationTable.Current;
        Assert.Equal("English", table.SourceLanguage);
        // On failure the message prints the log, where the reader's complaints about the table
        // would be.
        Assert.True(table.CountTexts("English") >= 104, string.Join("\n", log.Lines));
    }
}
