/*
 * Plays whole block levels with a seeded random policy. Play adapts RandomPlay to block levels;
 * its afterAction callback gets the level after an action and returns the one to go on with, which
 * lets a test swap in a level restored from its save. The first test plays each seed twice, once
 * straight on and once through saves, and compares the two lists of saves. The second damages
 * level lines and saves and passes each to a DamageReport, which gets a loader and a player. A
 * LevelTestContext is opened before any level is loaded.
 */
using Boltwork.Engine;

namespace Boltwork.Game.Tests.Level;

/// <summary>
/// Block levels end to end with the real colour strategy: read, played as the controller plays
/// them, saved after every action, resumed from the save, finished; and the readers fed damaged texts.
/// </summary>
public sealed class BlockPlaythroughTests
{
    /// <summary>
    /// The shared player works on LevelData, so the level is cast on the way in. A null afterAction
    /// has to be passed on as null: a lambda wrapped round it would not be null and would fail when
    /// called.
    /// </summary>
    private static LevelRulePlayer Play(BlockLevelData level, Random policy, int maxActions, Func<BlockLevelData, BlockLevelData>? afterAction = null,
        Action<string>? onFault = null)
        => RandomPlay.Play(level, l => new BlockPlayView((BlockLevelData)l), policy, maxActions,
            afterAction == null ? null : l => afterAction((BlockLevelData)l), onFault);

    public static IEnumerable<object[]> Seeds() => Enumerable.Range(1, 20).Select(s => new object[] { s });

    [Theory]
    [MemberData(nameof(Seeds))]
    public void ResumingAfterEveryActionPlaysExactlyAsPlayingOn(int seed)
    {
        // Seed 1 plays the fixed Tower line; seeds 2 to 20 each play a random line made from the
        // seed.
        var line = seed == 1 ? BlockFixtures.Tower : BlockFixtures.RandomLine(new Random(seed), seed);
        var uninterrupted = new List<string>();
        var resumed = new List<string>();
        var faults = new List<string>();

        // Both runs use the same seed for the context, the level's random source and the policy,
        // so a difference between the lists can only come from saving and restoring. Each context
        // is closed before the next one opens.
        using (var context = new LevelTestContext(seed))
        {
            Assert.True(LevelValidator.TryLoadBlockLevel(line, seed % 4, false, out var level, out var reason, new SeededRandom(seed)), reason);
            var player = Play(level!, new Random(seed), 3000, l => { uninterrupted.Add(l.ToString()); return l; }, faults.Add);
            Assert.True(player.IsSuccess, "not won: " + player.Level);
            Assert.Empty(context.Log.Of(LogLevel.Error));
        }
        using (var context = new LevelTestContext(seed))
        {
            // One random source serves the first load and every restore, so its draws continue
            // where they stopped. A new source with the same seed at each restore would start the
            // draws over and part the two runs.
            var random = new SeededRandom(seed);
            Assert.True(LevelValidator.TryLoadBlockLevel(line, seed % 4, false, out var level, out _, random));
            var player = Play(level!, new Random(seed), 3000, l =>
            {
                var save = l.ToString();
                resumed.Add(save);
                Assert.True(LevelValidator.TryLoadBlockSave(save, out var back, out var reason, random), reason + "\n" + save);
                Assert.Equal(save, back!.ToString());
                return back;
            }, faults.Add);
            Assert.True(player.IsSuccess);
            Assert.Empty(context.Log.Of(LogLevel.Error));
        }
        Assert.Empty(faults);
        Assert.Equal(uninterrupted, resumed);
    }

    // ---- damaged texts ----

    private static IEnumerable<string> Mutations(string text, Random random, int count) => RandomPlay.Mutations(text, random, count);

    [Fact]
    public void DamagedLevelTextsAndSavesAreRefusedOrPlayCleanly()
    {
        using var context = new LevelTestContext(11);
        // One seeded source makes the random lines and all the mutations, so the order of the
        // loops decides which damaged texts are tried.
        var random = new Random(11);
        var lines = new List<string> { BlockFixtures.Small, BlockFixtures.Tower, BlockFixtures.Column };
        for (int i = 0; i < 3; i++) lines.Add(BlockFixtures.RandomLine(random, 100 + i));

        // Saves taken along a playthrough of each line.
        var saves = new List<string>();
        foreach (var line in lines)
        {
            var level = BlockFixtures.Read(line, 3);
            int step = 0;
            // Keeps the saves of actions 1, 4, 7 and so on, which gives texts from early, middle
            // and late play.
            Play(level, new Random(3), 400, l => { if (step++ % 3 == 0) saves.Add(l.ToString()); return l; });
        }

        // Both loaders turn a refusal into a null level with its reason, and start from a new
        // SeededRandom(1), so a text's outcome does not depend on the texts before it.
        var report = new DamageReport(context.Log);
        (LevelData?, string) LoadLine(string text) => (LevelValidator.TryLoadBlockLevel(text, 1, false, out var l, out var r, new SeededRandom(1)) ? l : null, r);
        (LevelData?, string) LoadSave(string text) => (LevelValidator.TryLoadBlockSave(text, out var l, out var r, new SeededRandom(1)) ? l : null, r);
        LevelRulePlayer PlayIt(LevelData level, int seed, Action<string> onFault) => Play((BlockLevelData)level, new Random(seed), 2000, null, onFault);

        foreach (var line in lines)
            foreach (var text in Mutations(line, random, 250)) report.Check(text, LoadLine, PlayIt);
        foreach (var save in saves)
            foreach (var text in Mutations(save, random, 60)) report.Check(text, LoadSave, PlayIt);
        report.AssertClean();
    }
}
