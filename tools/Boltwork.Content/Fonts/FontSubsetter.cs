/*
 * Makes font files from the recipes in FontRecipe.All by running two external programs, pyftsubset
 * and pyftmerge. WriteAll checks that the source files exist, then takes each recipe through a
 * temporary folder: Subset writes the characters to a text file and cuts the face, a recipe with a
 * Latin source gets a second cut and a merge, and the result is copied to the target folder. Run
 * starts the programs, and its error text goes back through Subset and WriteAll to the caller.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Boltwork.Engine.Localization;
using Boltwork.Engine.Storage;

namespace Boltwork.Content.Fonts;

/// <summary>
/// Cuts each recipe's face to its characters with Debian's fonttools (`pyftsubset`, and
/// `pyftmerge` for the Thai face's Latin letters): no hinting and no layout tables (the engine
/// reads neither), names and licence strings kept, the timestamp fixed, so the same texts and
/// fonts give the same bytes every time.
/// </summary>
public static class FontSubsetter
{
    /// <summary>The timestamp written into every face (2020-01-01), so nothing depends on the clock.</summary>
    public const string FixedEpoch = "1577836800";

    public const string InstallHint = "install Debian's fonttools and the fonts: apt-get install fonttools fonts-noto-cjk fonts-noto-core";

    /// <summary>The subsetter's arguments for one face (the characters in <paramref name="textFile"/>).</summary>
    public static List<string> SubsetArguments(string source, int fontNumber, string textFile, string output) =>
    [
        source,
        $"--font-number={fontNumber.ToString(CultureInfo.InvariantCulture)}",
        $"--text-file={textFile}",
        $"--output-file={output}",
        "--no-hinting",
        "--layout-features=",
        "--drop-tables+=GSUB,GPOS,GDEF,DSIG,VORG,vhea,vmtx",
        "--name-IDs=*",
    ];

    /// <summary>Writes every recipe's face and the licences into <paramref name="folder"/>; the files written, or an error.</summary>
    public static bool WriteAll(LocalizationTable table, string folder, TextWriter output, out List<string> written, out string error)
    {
        written = new List<string>();
        error = "";
        // Licences and fonts are checked before any work, so a missing package is reported before
        // a folder is made or a face replaced.
        foreach (var (name, source) in FontRecipe.Licences)
            if (!File.Exists(source)) { error = $"{source} is missing: {InstallHint}"; return false; }
        foreach (var recipe in FontRecipe.All)
            foreach (var source in new[] { recipe.Source, recipe.LatinSource })
                if (source != null && !File.Exists(source)) { error = $"{source} is missing: {InstallHint}"; return false; }

        // The GUID gives each run a folder of its own, so two runs at once cannot mix their cuts.
        string work = Path.Combine(Path.GetTempPath(), $"boltwork-fonts-{Guid.NewGuid():N}");
        Directory.CreateDirectory(work);
        try
        {
            foreach (var recipe in FontRecipe.All)
            {
                // Without a Latin source, script is the whole set and latin is empty. For a Thai
                // face U+0E01 goes to script and U+0041 to latin, so no character is in both.
                var (script, latin) = recipe.Split(recipe.Characters(table));
                string cut = Path.Combine(work, recipe.FileName);
                // Returning from inside the try still deletes the work folder, but faces already
                // copied for earlier recipes stay in the target folder.
                if (!Subset(recipe.Source, recipe.FontNumber, script, Path.Combine(work, recipe.Name + ".chars"), cut, out error)) return false;
                if (recipe.LatinSource != null)
                {
                    string latinCut = Path.Combine(work, recipe.Name + ".latin" + recipe.Extension);
                    if (!Subset(recipe.LatinSource, 0, latin, Path.Combine(work, recipe.Name + ".latin.chars"), latinCut, out error)) return false;
                    string merged = Path.Combine(work, recipe.Name + ".merged" + recipe.Extension);
                    if (!Run("pyftmerge", [cut, latinCut, $"--output-file={merged}"], out error)) return false;
                    // From here the merged file stands for the cut, so the copy below is the same
                    // for both kinds of recipe.
                    cut = merged;
                }
                string target = Path.Combine(folder, recipe.FileName);
                // The target is touched only after every tool run for this face succeeded; a
                // failed cut leaves the face already there as it was.
                AtomicFile.WriteAllBytes(target, File.ReadAllBytes(cut));
                written.Add(target);
                // The two counts can be added because the sets share no character. They count what
                // was asked for, extras included, not what the source turned out to have.
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{recipe.FileName,-28} set {recipe.Set}, {script.Count + latin.Count,4} characters, {new FileInfo(target).Length / 1024.0,6:F1} KB"));
            }
            foreach (var (name, source) in FontRecipe.Licences)
            {
                string target = Path.Combine(folder, name);
                AtomicFile.WriteAllBytes(target, File.ReadAllBytes(source));
                written.Add(target);
            }
            return true;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    private static bool Subset(string source, int fontNumber, SortedSet<int> characters, string textFile, string output, out string error)
    {
        var text = new StringBuilder();
        // A character above U+FFFF becomes a surrogate pair here, so the text can be longer than
        // the set.
        foreach (int c in characters) text.Append(char.ConvertFromUtf32(c));
        // No byte order mark is written, so the file holds only the characters asked for.
        File.WriteAllText(textFile, text.ToString(), new UTF8Encoding(false));
        return Run("pyftsubset", SubsetArguments(source, fontNumber, textFile, output), out error);
    }

    private static bool Run(string tool, List<string> arguments, out string error)
    {
        error = "";
        var start = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        // ArgumentList passes each entry as one argument, so a path with spaces needs no quoting.
        foreach (var a in arguments) start.ArgumentList.Add(a);
        start.Environment["SOURCE_DATE_EPOCH"] = FixedEpoch;
        try
        {
            using var process = Process.Start(start)!;
            // Both pipes must be drained at the same time: if only one were read, the tool could
            // fill the other, block, and never exit.
            var stdout = process.StandardOutput.ReadToEndAsync();
            string stderr = process.StandardError.ReadToEnd();
            process.WaitForExit();
            _ = stdout.Result;
            if (process.ExitCode == 0) return true;
            error = $"{tool} failed ({process.ExitCode}): {stderr.Trim()}";
            return false;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when the program cannot be started, which turns a missing
            // tool into an ordinary error result.
            error = $"{tool} not found: {InstallHint}";
            return false;
        }
    }
}
