/*
 * Measures a folder of levels and turns the result into an exit code. Run reads the tables, then
 * handles the entries in parallel: FactoryFor picks how a line becomes a playable level,
 * LevelEvaluator plays it, and Acyclic checks its cover relation. Each iteration writes only to
 * its own slot of the figures and notes arrays. Once the loop has ended, the table is printed in
 * level order and Summarise tests figures and notes against the limits.
 */
using System.Globalization;
using Boltwork.Content.Levels;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Storage;
using Boltwork.Game;

namespace Boltwork.Content.Evaluation;

/// <summary>
/// `content evaluate DIR [--runs N]`: plays every entry of the level list under N seeds at
/// its own difficulty with the honest player, tutorial levels as first met, and prints the win
/// rate, taps and holes used per level, whether the cover relation is free of cycles, and the
/// check that level 0's first tap on screw 4 goes to a box under every seed.
/// </summary>
public sealed class EvaluateCommand : IContentCommand
{
    private readonly CommandOption<int> m_Runs;

    /// <summary>
    /// Options is set by its property initialiser, which runs before this body, so the option can
    /// be registered on it here.
    /// </summary>
    public EvaluateCommand() => m_Runs = Options.Int("--runs", "N", "seeds each level is played under", 200, min: 1);

    public string Name => "evaluate";
    public string Summary => "plays every level of a level folder with the honest player and prints the figures";
    public CommandOptions Options { get; } = new("DIR");

    public int Run(CommandArgs args, TextWriter output)
    {
        if (args.Positionals.Count != 1) return args.Refuse(output);
        int runs = args.Get(m_Runs);
        string folder = args.Positionals[0];
        var tables = LevelTables.Read(folder);
        // Problems in the tables are printed without stopping the run, but they make the exit code
        // 1 at the end.
        foreach (var p in tables.Problems) output.WriteLine($"problem: {p}");
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var entries = tables.Entries.OrderBy(e => e.Level).ToList();
        // A slot left null marks a level that could not be measured; its note then holds the
        // reason, and Summarise passes over it.
        var figures = new LevelFigures?[entries.Count];
        var notes = new string[entries.Count];
        // No lock is needed, as index i belongs to one iteration; output is written only after the
        // loop, so lines cannot interleave.
        Parallel.For(0, entries.Count, i =>
        {
            var entry = entries[i];
            var line = tables.LineOf(entry);
            if (line == null) { notes[i] = "no line"; return; }
            var factory = FactoryFor(tables, entry, line, out string why);
            if (factory == null) { notes[i] = why; return; }
            var tutorial = Levels.StarterSet.TutorialOf(entry.Level);
            figures[i] = LevelEvaluator.Evaluate(line, entry.Difficulty, tutorial, runs, LevelGenerator.EvaluationSeed(entry.Level), factory);
            // The capitals matter: Summarise finds failures by searching the notes for "CYCLE" and
            // "FIRST TAP" with case respected, so "acyclic" passes. With 3 screws stranded the
            // note reads "CYCLE: 3 screws wait for each other"; a level that could not be built
            // gets an empty note.
            notes[i] = Acyclic(line, entry.Difficulty, factory) is { } stranded ? (stranded == 0 ? "acyclic" : $"CYCLE: {stranded} screws wait for each other") : "";
            if (tutorial == TutorialStart.First)
                notes[i] += figures[i]!.FirstTapToBox == runs ? "; first tap on screw 4 to a box in every run" : $"; FIRST TAP ON SCREW 4 TO A BOX IN {figures[i]!.FirstTapToBox} OF {runs} RUNS";
        });
        // No target win rate is known here, and NaN makes the table show "-" in the aim column.
        var rows = entries.Select((e, i) => (e.Level, e.Mode, e.Name, e.Difficulty, e.ShowDifficulty, figures[i], double.NaN)).ToList();
        // Notes are keyed by level number, so the numbers must be unique: ToDictionary throws on a
        // duplicate.
        EvaluationTable.Print(output, rows, Enumerable.Range(0, entries.Count).ToDictionary(i => entries[i].Level, i => notes[i] ?? ""));
        int failures = Summarise(output, entries, figures, notes, runs);
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "evaluated {0} levels × {1} runs in {2:F1} s", entries.Count, runs, watch.Elapsed.TotalSeconds));
        return failures == 0 && tables.Problems.Count == 0 ? 0 : 1;
    }

    /// <summary>How an entry's line is played: blocks by their grid, models by the cast over their model file.</summary>
    internal static LevelEvaluator.LevelFactory? FactoryFor(LevelTables tables, GameLevel entry, string line, out string reason)
    {
        reason = "";
        // A block level needs nothing but its line, so the reason stays empty; a model level also
        // needs its model file, and a null result comes with the reason.
        if (entry.Mode == GameMode.BlockType) return LevelEvaluator.LoadBlock;
        var asset = tables.ReadModel(entry.Name, out reason);
        return asset == null ? null : ModelPlayables.FactoryForLine(line, asset, out reason);
    }

    /// <summary>
    /// Gives the number of screws left waiting for each other, 0 when there is no cycle, or null
    /// when the factory yields no level.
    /// </summary>
    private static int? Acyclic(string line, int difficulty, LevelEvaluator.LevelFactory factory)
    {
        using var store = PreferencesStore.OpenInMemory();
        // The check gets its own context with in-memory preferences and a fixed seed, so it gives
        // the same answer on each run. The scope is declared after the store and is therefore left
        // before the store is disposed.
        using var scope = EngineContext.Enter(new EngineContext { LogSink = NullLogSink.Instance, Random = new SeededRandom(1) }.WithPreferences(store));
        var playable = factory(line, difficulty, new SeededRandom(1), out _);
        if (playable == null) return null;
        CoverCheck.IsAcyclic(playable.Level, playable.CanClick, out int stranded);
        return stranded;
    }

    private static int Summarise(TextWriter output, List<GameLevel> entries, LevelFigures?[] figures, string[] notes, int runs)
    {
        int failures = 0;
        // Counts messages, not levels: one level that is both stuck and outside its win range adds
        // two.
        void Fail(string message) { failures++; output.WriteLine("FAIL " + message); }
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            var f = figures[i];
            if (f == null) continue;
            if (f.Refused > 0) Fail($"level {e.Level}: refused in {f.Refused} runs: {f.RefusedReason}");
            if (f.Stuck > 0) Fail($"level {e.Level}: stuck in {f.Stuck} runs");
            if (notes[i].Contains("CYCLE") || notes[i].Contains("FIRST TAP")) Fail($"level {e.Level}: {notes[i]}");
            // Win rates are fractions. Levels up to 10 need at least 0.95; from 20 on, all but
            // super-hard ones must lie within 0.30 to 0.95, ends included, so level 25 fails at
            // 0.96. Levels 11 to 19 have no win limit.
            if (e.Level <= 10 && f.WinRate < 0.95) Fail($"level {e.Level}: win rate {f.WinRate:P1} below 95 %");
            if (e.Level >= 20 && !e.IsSuperHard() && (f.WinRate < 0.30 || f.WinRate > 0.95)) Fail($"level {e.Level}: win rate {f.WinRate:P1} outside 30–95 %");
        }
        var measured = entries.Select((e, i) => (e, f: figures[i])).Where(x => x.f != null).ToList();
        if (measured.Count > 0)
        {
            // Average throws on an empty sequence, so a band without measured levels yields NaN
            // instead.
            double Mean(IEnumerable<double> xs) => xs.DefaultIfEmpty(double.NaN).Average();
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "mean win rate: levels 0–10 {0:P1}, 11–40 {1:P1}, 41–70 {2:P1}, 71–100 {3:P1}",
                Mean(measured.Where(x => x.e.Level <= 10).Select(x => x.f!.WinRate)),
                Mean(measured.Where(x => x.e.Level is > 10 and <= 40).Select(x => x.f!.WinRate)),
                Mean(measured.Where(x => x.e.Level is > 40 and <= 70).Select(x => x.f!.WinRate)),
                Mean(measured.Where(x => x.e.Level > 70).Select(x => x.f!.WinRate))));
        }
        output.WriteLine($"{entries.Count(e => e.Mode == GameMode.ModelType)} model levels, {entries.Where(e => e.Mode == GameMode.ModelType).Select(e => e.Name).Distinct().Count()} models, "
            + $"{entries.Count(e => e.IsSuperHard())} super-hard; {failures} failures");
        return failures;
    }
}
