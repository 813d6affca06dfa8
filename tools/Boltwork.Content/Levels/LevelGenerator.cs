using Boltwork.Content.Blocks;
using Boltwork.Content.Evaluation;
using Boltwork.Content.Models;
using Boltwork.Game;

namespace Boltwork.Content.Levels;

/// <summary>
/// Turns the starter design into levels: for each entry it lays out the rungs of its ladder
/// from gentle to hard, measures each with the honest player (a short run of seeds), stops
/// once past the aim, and keeps the rung nearest to it (for the gentle first levels: the
/// hardest rung that stays at or above it). The kept level is then measured with the full
/// run count; its shown difficulty follows that figure. Everything is drawn from the seed.
/// </summary>
public sealed class LevelGenerator
{
    public const int CalibrationRuns = 48;

    private readonly int m_Seed;
    private readonly int m_Runs;
    private readonly Func<ModelLevelPlan, LevelEvaluator.LevelFactory?> m_ModelFactory;

    /// <param name="modelFactory">How a model line is played; none while model levels cannot be played headless.</param>
    public LevelGenerator(int seed, int runs, Func<ModelLevelPlan, LevelEvaluator.LevelFactory?> modelFactory)
    {
        m_Seed = seed;
        m_Runs = runs;
        m_ModelFactory = modelFactory;
    }

    public List<GeneratedLevel> Generate(IReadOnlyList<LevelBlueprint> specs, Action<string>? progress = null)
    {
        var result = new GeneratedLevel[specs.Count];
        Parallel.For(0, specs.Count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
        {
            result[i] = specs[i] switch
            {
                BlockBlueprint b => GenerateBlock(b),
                ModelBlueprint m => GenerateModel(m),
                _ => throw new InvalidOperationException("unknown blueprint"),
            };
            progress?.Invoke($"level {specs[i].Level} done");
        });
        return result.ToList();
    }

    private int RecipeSeed(int level) => unchecked(m_Seed * 1009 + level * 31 + 7);

    /// <summary>The seeds of a level's measurement: the same in generate and evaluate.</summary>
    public static int EvaluationSeed(int level) => level;

    private GeneratedLevel GenerateBlock(BlockBlueprint blueprint)
    {
        var kept = Calibrate(blueprint, r => BlockLevelBuilder.Build(blueprint.Rungs[r](RecipeSeed(blueprint.Level))), p => p.ToLine(), p => p.Difficulty, _ => LevelEvaluator.LoadBlock);
        var line = kept.ToLine();
        var figures = LevelEvaluator.Evaluate(line, kept.Difficulty, blueprint.Tutorial, m_Runs, EvaluationSeed(blueprint.Level), LevelEvaluator.LoadBlock);
        return new GeneratedLevel(blueprint.Level, GameMode.BlockType, kept.Id, kept.Name, kept.Difficulty,
            StarterSet.ShowDifficultyFor(figures.WinRate, StarterSet.SuperHard.Contains(blueprint.Level)), blueprint.Tutorial, line, kept, null, figures, blueprint.TargetWinRate);
    }

    private GeneratedLevel GenerateModel(ModelBlueprint blueprint)
    {
        var kept = Calibrate(blueprint, r => ModelLevelBuilder.Build(blueprint.Rungs[r](RecipeSeed(blueprint.Level))), p => p.ToLine(), p => p.Difficulty, m_ModelFactory);
        var line = kept.ToLine();
        var factory = m_ModelFactory(kept);
        var figures = factory == null ? null : LevelEvaluator.Evaluate(line, kept.Difficulty, blueprint.Tutorial, m_Runs, EvaluationSeed(blueprint.Level), factory);
        double shown = figures?.WinRate ?? blueprint.TargetWinRate;
        return new GeneratedLevel(blueprint.Level, GameMode.ModelType, kept.Id, kept.Name, kept.Difficulty,
            StarterSet.ShowDifficultyFor(shown, StarterSet.SuperHard.Contains(blueprint.Level)), blueprint.Tutorial, line, null, kept, figures, blueprint.TargetWinRate);
    }

    // Measures the rungs from gentle to hard until one falls well below the aim; keeps the best.
    // A level that cannot be played headless yet keeps a middle rung, shown by its aim.
    private static T Calibrate<T>(LevelBlueprint blueprint, Func<int, T> build, Func<T, string> line, Func<T, int> difficulty, Func<T, LevelEvaluator.LevelFactory?> factoryOf)
    {
        var plans = new List<T>();
        var rates = new List<double>();
        for (int r = 0; r < blueprint.RungCount; r++)
        {
            var plan = build(r);
            var factory = factoryOf(plan);
            if (factory == null) return build(Math.Min(blueprint.RungCount - 1, 2 + blueprint.Level / 25));
            var f = LevelEvaluator.Evaluate(line(plan), difficulty(plan), blueprint.Tutorial, CalibrationRuns, 100_000 + blueprint.Level * 97 + r, factory);
            if (f.Refused > 0) throw new InvalidOperationException($"level {blueprint.Level}: the game refuses rung {r}: {f.RefusedReason}");
            plans.Add(plan);
            rates.Add(f.WinRate);
            if (f.WinRate < blueprint.TargetWinRate - 0.15) break;
        }
        return plans[Pick(rates, blueprint.TargetWinRate, Window(blueprint.Level))];
    }

    /// <summary>
    /// The band a level's win rate must stay in, when a rung reaches it: from level 20 on 34–91 %
    /// (the quality bar is 30–95 %), the super-hard ones 17–33 %; none before.
    /// </summary>
    public static (double Min, double Max) Window(int level)
        => StarterSet.SuperHard.Contains(level) ? (0.17, 0.33) : level >= 20 ? (0.34, 0.91) : (0, 1);

    /// <summary>
    /// The rung to keep: for an aim of 0.95 and more the last one that reaches it; otherwise the
    /// one nearest the aim among those inside the band, or among all when none is.
    /// </summary>
    public static int Pick(IReadOnlyList<double> rates, double target, (double Min, double Max) window)
    {
        if (target >= 0.95)
        {
            int last = 0;
            for (int i = 0; i < rates.Count; i++) if (rates[i] >= Math.Min(target, 0.98)) last = i;
            return last;
        }
        var inside = Enumerable.Range(0, rates.Count).Where(i => rates[i] >= window.Min && rates[i] <= window.Max).ToList();
        var pool = inside.Count > 0 ? inside : Enumerable.Range(0, rates.Count).ToList();
        return pool.OrderBy(i => Math.Abs(rates[i] - target)).ThenBy(i => i).First();
    }
}
