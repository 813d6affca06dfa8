using System.Globalization;
using Boltwork.Content.Evaluation;
using Boltwork.Content.Sketch;

namespace Boltwork.Content.Levels;

/// <summary>`content generate --out assets/levels --seed S [--runs N] [--sketches DIR]`: the starter level set.</summary>
public sealed class GenerateCommand : IContentCommand
{
    public const string DefaultOut = "assets/levels";

    public string Name => "generate";
    public string Help => $"lay out, measure and write the starter level set under --out (default {DefaultOut}); --seed S, --runs N (200), --sketches DIR";

    public int Run(IReadOnlyList<string> args, TextWriter output)
    {
        if (!CommandOptions.TryParse(args, ["--out", "--seed", "--runs", "--sketches"], [], out var options, out string error)
            || !int.TryParse(options.Get("--seed", "1"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)
            || !int.TryParse(options.Get("--runs", "200"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int runs) || runs < 1)
        {
            output.WriteLine(error.Length > 0 ? error : "--seed and --runs take whole numbers (runs at least 1)");
            output.WriteLine("usage: content generate [--out DIR] [--seed S] [--runs N] [--sketches DIR]");
            return 2;
        }
        string folder = options.Get("--out", DefaultOut);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        List<GeneratedLevel> levels;
        try
        {
            levels = new LevelGenerator(seed, runs, ModelPlayables.FactoryFor).Generate(StarterSet.Build());
        }
        catch (InvalidOperationException e)
        {
            output.WriteLine($"generation failed: {e.Message}");
            return 1;
        }
        try
        {
            LevelFiles.Write(folder, levels);
            string sketches = options.Get("--sketches", "");
            if (sketches.Length > 0) LevelSketches.WriteAll(sketches, levels);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"cannot write under {folder}: {e.Message}");
            return 1;
        }
        EvaluationTable.Print(output, levels.Select(l => (l.Level, l.Mode, l.Name, l.Difficulty, l.ShowDifficulty, l.Figures, l.Target)).ToList());
        output.WriteLine($"wrote {levels.Count} levels ({levels.Count(l => l.Mode == Boltwork.Game.GameMode.ModelType)} model levels, "
            + $"{levels.Where(l => l.Model != null).Select(l => l.Name).Distinct().Count()} models) under {Path.GetFullPath(folder)} in {watch.Elapsed.TotalSeconds:F1} s");
        return 0;
    }
}
