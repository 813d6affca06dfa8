using Boltwork.Engine;
using Boltwork.Engine.Storage;
using Boltwork.Game;

namespace Boltwork.Content.Evaluation;

/// <summary>The figures of one level over many seeds.</summary>
public sealed record LevelFigures(int Runs, int Wins, double MeanTaps, double MeanPeakHoles, int MaxPeakHoles, int Stuck, int FirstTapToBox, int Refused, string? RefusedReason)
{
    public double WinRate => Runs == 0 ? 0 : Wins / (double)Runs;
}

/// <summary>
/// Plays a level text under many seeds with the real rules and the real colour strategy: each
/// run reads the line afresh through the game's validator at the level's difficulty, deals
/// with its own seed, and the honest player plays it to the end. Every run has a context of
/// its own with settings in memory, so nothing saved is read or written.
/// </summary>
public static class LevelEvaluator
{
    /// <summary>Makes the playable level of a line for one seed; none with the reason when the game refuses it.</summary>
    public delegate PlayableLevel? LevelFactory(string line, int difficulty, IRandomSource random, out string reason);

    public static PlayableLevel? LoadBlock(string line, int difficulty, IRandomSource random, out string reason)
        => LevelValidator.TryLoadBlockLevel(line, difficulty, false, out var level, out reason, random) && level != null ? new BlockPlayable(level) : null;

    public static LevelFigures Evaluate(string line, int difficulty, TutorialStart tutorial, int runs, int seedBase, LevelFactory factory)
    {
        int wins = 0, stuck = 0, firstToBox = 0, maxPeak = 0, refused = 0;
        long taps = 0, peaks = 0;
        string? reason = null;
        using var store = PreferencesStore.OpenInMemory();
        for (int run = 0; run < runs; run++)
        {
            int seed = unchecked(seedBase * 7919 + run * 104729 + 17);
            using var scope = EngineContext.Enter(new EngineContext
            {
                LogSink = NullLogSink.Instance,
                Random = new SeededRandom(seed),
                NewRandom = () => new SeededRandom(seed ^ 0x5bd1e995),
            }.WithPreferences(store));
            var playable = factory(line, difficulty, new SeededRandom(seed), out string why);
            if (playable == null)
            {
                refused++;
                reason ??= why;
                continue;
            }
            var result = new HonestPlayer(new SeededRandom(~seed)).Play(playable, tutorial);
            if (result.Won) wins++;
            if (result.Stuck) stuck++;
            if (result.FirstTapToBox) firstToBox++;
            taps += result.Taps;
            peaks += result.PeakHoles;
            maxPeak = Math.Max(maxPeak, result.PeakHoles);
        }
        int played = runs - refused;
        return new LevelFigures(runs, wins, played == 0 ? 0 : taps / (double)played, played == 0 ? 0 : peaks / (double)played, maxPeak, stuck, firstToBox, refused, reason);
    }
}
