/*
 * Writes the game's sounds to a folder, then optionally measures the files it wrote. Run picks the
 * folder, has SoundBank write into it, and turns expected failures into a printed line and exit
 * code 1. Strays only earn a warning. With the report flag, Report reads each recipe's file back
 * from disk, so it must come after the write, and its result becomes the exit code.
 */
using System.Globalization;
using Boltwork.Engine.Hosting;

namespace Boltwork.Content.Sounds;

/// <summary>`content sounds [--out DIR] [--report]`: synthesises every sound effect and music loop.</summary>
public sealed class SoundsCommand : IContentCommand
{
    /// <summary>
    /// Tied to the audio packer's default source, so changing that constant moves this command's
    /// default and its help text too.
    /// </summary>
    public const string DefaultOut = Packing.AudioBundles.DefaultSource;

    private readonly CommandOption<string?> m_Out;
    private readonly CommandOption<bool> m_Report;

    /// <summary>
    /// Property initialisers run before this body, so Options already exists when the two options
    /// are registered on it.
    /// </summary>
    public SoundsCommand()
    {
        m_Out = Options.Path("--out", "DIR", $"the audio folder written (default {DefaultOut})");
        m_Report = Options.Flag("--report", "also each file's length, peak, RMS and brightness, and a check of clipping, clicks and the loops' seams");
    }

    public string Name => "sounds";
    public string Summary => "writes every sound effect (sound/NAME.wav) and music loop (music/NAME.wav)";
    public CommandOptions Options { get; } = new();

    public int Run(CommandArgs args, TextWriter output)
    {
        string folder = args.Get(m_Out) ?? DefaultOut;
        IReadOnlyList<string> written;
        try
        {
            written = SoundBank.WriteAll(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"cannot write sounds to {folder}: {e.Message}");
            return 1;
        }
        catch (AggregateException e) when (e.InnerException is InvalidOperationException failed)
        {
            // The aggregate's own message is a generic wrapper, so the first inner exception's
            // text is printed instead.
            output.WriteLine(failed.Message);
            return 1;
        }
        output.WriteLine($"wrote {written.Count} sounds under {Path.GetFullPath(folder)}");
        foreach (string stray in SoundBank.Strays(folder))
            output.WriteLine($"warning: {stray} is not made by any recipe");
        return args.Get(m_Report) ? Report(folder, output) : 0;
    }

    /// <summary>Prints each file's measures and any problem; non-zero when something is wrong.</summary>
    private static int Report(string folder, TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(string.Format(inv, "{0,-34} {1,7} {2,7} {3,7} {4,9}  {5}", "name", "secs", "peak", "rms", "centroid", "notes"));
        int failures = 0;
        long bytes = 0;
        foreach (var recipe in SoundTable.All)
        {
            string path = Path.Combine(folder, recipe.RelativePath);
            // Throws if the file is missing, so it relies on WriteAll having just made it.
            // Unreadable files still count towards the total size.
            bytes += new FileInfo(path).Length;
            if (!SoundBank.TryMeasure(path, out var wav, out var stats, out string error))
            {
                output.WriteLine($"{recipe.Name,-34} unreadable: {error}");
                failures++;
                continue;
            }
            var problems = SoundCheck.Problems(recipe.Kind, wav, stats);
            // Counts files, not problems: a file with three problems adds 1.
            failures += problems.Count > 0 ? 1 : 0;
            string notes = recipe.Kind == SoundKind.Music
                ? string.Format(inv, "seam step {0:F5} (nearby {1:F5}), bend {2:F5} (nearby {3:F5})", stats.SeamStep, stats.NearbyStep, stats.SeamCurve, stats.NearbyCurve)
                : "";
            if (problems.Count > 0) notes = "PROBLEM: " + string.Join("; ", problems) + " " + notes;
            // Column widths must match the header's. The invariant culture keeps a decimal point
            // on every machine.
            output.WriteLine(string.Format(inv, "{0,-34} {1,7:F3} {2,7:F1} {3,7:F1} {4,9:F0}  {5}",
                recipe.Name, stats.Duration, stats.PeakDb, stats.RmsDb, stats.CentroidHz, notes));
        }
        // 1048576 is 1024 × 1024, so 3145728 bytes print as 3.00 MB.
        output.WriteLine(string.Format(inv, "{0} files, {1:F2} MB, {2} with problems", SoundTable.All.Count, bytes / 1048576.0, failures));
        return failures == 0 ? 0 : 1;
    }
}
