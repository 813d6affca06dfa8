/*
 * Produces the starter level set in one pass: StarterSet supplies the entries, LevelGenerator
 * turns them into measured levels, LevelFiles writes them and EvaluationTable prints their
 * figures. Run writes the level files only once the whole list exists, and returns 1 if generating
 * or writing fails.
 */
using Boltwork.Content.Evaluation;
using Boltwork.Content.Sketch;
using Boltwork.Engine.Hosting;

namespace Boltwork.Content.Levels;

/// <summary>`content generate --out assets/levels --seed S [--runs N] [--sketches DIR]`: the starter level set.</summary>
public sealed class GenerateCommand : IContentCommand
{
    public const string DefaultOut = "assets/levels";

    private readonly CommandOption<string?> m_Out;
    private readonly CommandOption<int> m_Seed;
    private readonly CommandOption<int> m_Runs;
    private readonly CommandOption<string?> m_Sketches;

    public GenerateCommand()
    {
        m_Out = Options.Path("--out", "DIR", $"the level folder written (default {DefaultOut})");
        m_Seed = Options.Int("--seed", "S", "the seed of the layout", 1);
        // The minimum is 1 because a win rate needs at least one run; LevelFigures gives 0 for
        // none.
        m_Runs = Options.Int("--runs", "N", "seeds each level is measured under", 200, min: 1);
        m_Sketches = Options.Path("--sketches", "DIR", "also a PNG of every level here");
    }

    public string Name => "generate";
    public string Summary => "lays out, measures and writes the starter level set";
    public CommandOptions Options { get; } = new();

    public int Run(CommandArgs args, TextWriter output)
    {
        int seed = args.Get(m_Seed), runs = args.Get(m_Runs);
        string folder = args.Get(m_Out) ?? DefaultOut;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        List<GeneratedLevel> levels;
        try
        {
            // FactoryFor is handed over as a method, so a play factory can be made for each model
            // plan as it comes up.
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
            // Sketches come after the level files, so a failure here returns 1 with the levels
            // already written.
            if (args.Get(m_Sketches) is { } sketches) LevelSketches.WriteAll(sketches, levels);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"cannot write under {folder}: {e.Message}");
            return 1;
        }
        EvaluationTable.Print(output, levels.Select(l => (l.Level, l.Mode, l.Name, l.Difficulty, l.ShowDifficulty, l.Figures, l.Target)).ToList());
        // Distinct names count a shared model once: three model levels on two models print as 3
        // model levels, 2 models.
        output.WriteLine($"wrote {levels.Count} levels ({levels.Count(l => l.Mode == Boltwork.Game.GameMode.ModelType)} model levels, "
            + $"{levels.Where(l => l.Model != null).Select(l => l.Name).Distinct().Count()} models) under {Path.GetFullPath(folder)} in {watch.Elapsed.TotalSeconds:F1} s");
        return 0;
    }
}
