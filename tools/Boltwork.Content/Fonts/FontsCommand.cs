/*
 * Does one of two jobs on the same texts and folder: cuts the faces anew through FontSubsetter, or
 * compares the faces already there with the characters they must draw. Run loads the text table
 * first because both jobs need it, and Check only reads the folder. Either way the exit code is 0
 * for success and 1 for failure.
 */
using System.Globalization;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Localization;
using Boltwork.Engine.Rendering;

namespace Boltwork.Content.Fonts;

/// <summary>
/// `content fonts [--out DIR] [--texts FILE] [--check]`: cuts the faces of font sets 1 to 3 to
/// the characters of their languages' texts (see <see cref="FontRecipe"/>) and copies their
/// licences beside them; `--check` only says whether the shipped faces still draw every text.
/// </summary>
public sealed class FontsCommand : IContentCommand
{
    /// <summary>
    /// Relative, like DefaultTexts, so both resolve against the directory the tool is started in.
    /// </summary>
    public const string DefaultOut = "src/Boltwork.Engine/Rendering/Text/Fonts";
    public const string DefaultTexts = "assets/Localization/Texts.tsv";

    private readonly CommandOption<string?> m_Out;
    private readonly CommandOption<string?> m_Texts;
    private readonly CommandOption<bool> m_Check;

    public FontsCommand()
    {
        // Options is already set here, since property initializers run before the constructor
        // body. The returned objects are kept as the keys Run reads the arguments with.
        m_Out = Options.Path("--out", "DIR", $"the folder of the faces and their licences (default {DefaultOut})");
        m_Texts = Options.Path("--texts", "FILE", $"the game's texts (default {DefaultTexts})");
        m_Check = Options.Flag("--check", "only say whether the faces there still draw every character of their texts");
    }

    public string Name => "fonts";
    public string Summary => "cuts the Japanese-Korean, Traditional Chinese-Russian and Thai faces to the characters of their texts (Debian's fonttools)";
    public CommandOptions Options { get; } = new();

    public int Run(CommandArgs args, TextWriter output)
    {
        string folder = args.Get(m_Out) ?? DefaultOut;
        string textsPath = args.Get(m_Texts) ?? DefaultTexts;
        // A missing file and a null table end in the same message and exit code.
        var table = File.Exists(textsPath) ? LocalizationTableReader.ReadFile(textsPath) : null;
        if (table == null)
        {
            output.WriteLine($"cannot read the texts from {textsPath}");
            return 1;
        }
        if (args.Get(m_Check)) return Check(table, folder, output);
        if (!FontSubsetter.WriteAll(table, folder, output, out var written, out string error))
        {
            output.WriteLine(error);
            return 1;
        }
        // Sizes are read back from disk after writing, and the licences count towards both the
        // files and the bytes.
        long bytes = written.Sum(f => new FileInfo(f).Length);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"wrote {written.Count} files, {bytes / 1024.0:F1} KB, under {Path.GetFullPath(folder)}"));
        return 0;
    }

    /// <summary>Each face against the characters its set's texts need; non-zero when one lacks any.</summary>
    public static int Check(LocalizationTable table, string folder, TextWriter output)
    {
        int failures = 0;
        foreach (var recipe in FontRecipe.All)
        {
            string path = Path.Combine(folder, recipe.FileName);
            var face = FontFace.TryLoad(path, recipe.Name);
            var map = face == null ? null : FontCharacterMap.Read(face);
            // Without a readable face every required character counts as missing, and Required is
            // never empty because it starts from the basics, so an absent file fails. Extras are
            // not compared, as a source may lack them.
            var missing = map == null ? recipe.Required(table).ToList() : recipe.Required(table).Where(c => !map.Contains(c)).ToList();
            if (missing.Count == 0) continue;
            failures++;
            // The set is sorted, so these are the 20 lowest code points; 0x41 is shown as U+0041.
            string shown = string.Join(" ", missing.Take(20).Select(c => $"U+{c:X4}"));
            output.WriteLine($"{recipe.FileName}: {(map == null ? "missing or not a font" : $"{missing.Count} characters missing ({shown})")}");
        }
        output.WriteLine(failures == 0 ? "every face draws every character of its texts" : "run `content fonts` to cut the faces again");
        return failures == 0 ? 0 : 1;
    }
}
