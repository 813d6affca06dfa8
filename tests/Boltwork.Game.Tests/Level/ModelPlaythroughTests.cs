/*
 * Plays model levels at random and checks that saving, resuming and damage do not upset them. Play
 * wraps RandomPlay.Play: after each action it checks the tap hints, then passes the level to a
 * callback, whose result is the level handed back to the playthrough. The resume test uses this to
 * swap in a reloaded level each time and compares its saves with those of an unbroken run. The
 * damage test uses it to collect saves, then feeds altered texts and saves to the validator and
 * plays those that load. After each load SetScrewItemDic must run before play.
 */
using Boltwork.Engine;

namespace Boltwork.Game.Tests.Level;

/// <summary>
/// Model levels end to end against the cover table with the real colour strategy: read, views
/// handed over, played, saved after every action, resumed (views handed over again), finished;
/// and the readers fed damaged texts.
/// </summary>
public sealed class ModelPlaythroughTests
{
    /// <summary>The tap hints as the view refreshes them after an action; the first wrong one, or none.</summary>
    private static string? RefreshTips(ModelLevelData level)
    {
        // The hints are stored on the views, so they must be refreshed before they are compared
        // with the boxes.
        level.UpdateScrewTipState();
        var colors = level.BoxList.Where(b => b.IsUseful).Select(b => b.ColorIndex).ToHashSet();
        foreach (var (index, view) in level.NextColorData.ScrewItemDic!)
        {
            // Screws that have left the model are skipped, as their stored hint no longer matters.
            if (!view.Data.State.IsInLayout()) continue;
            // A hint needs both a box that can take the colour now and an exposed screw. It is
            // worked out here independently of the level's own refresh.
            bool tip = colors.Contains(view.Data.ColorIndex) && view.CanClick(out _);
            if (((CoverModelScrewItem)view).IsTip != tip) return $"screw {index} tip {!tip}, expected {tip}";
        }
        return null;
    }

    /// <summary>
    /// Faults in the hints and faults found by RandomPlay reach the same onFault. The hints are
    /// checked before afterAction, so on the level that was just played and not on a reloaded one.
    /// </summary>
    private static LevelRulePlayer Play(ModelLevelData level, Random policy, int maxActions, Func<ModelLevelData, ModelLevelData> afterAction,
        Action<string> onFault)
        => RandomPlay.Play(level, l => new ModelPlayView((ModelLevelData)l), policy, maxActions, l =>
        {
            if (RefreshTips((ModelLevelData)l) is { } fault) onFault(fault);
            return afterAction((ModelLevelData)l);
        }, onFault);

    public static IEnumerable<object[]> Seeds() => Enumerable.Range(1, 20).Select(s => new object[] { s });

    [Theory]
    [MemberData(nameof(Seeds))]
    public void ResumingAfterEveryActionPlaysExactlyAsPlayingOn(int seed)
    {
        // Seed 1 plays the fixed Robot level, the others a random one. Difficulty runs through 0
        // to 3 and even seeds use the new difficulty: seed 6 gives 2 and true.
        var (line, cover) = seed == 1 ? (ModelFixtures.Robot, ModelFixtures.RobotCover) : ModelFixtures.RandomLine(new Random(seed), seed);
        var table = ModelFixtures.Cover(cover);
        var uninterrupted = new List<string>();
        var resumed = new List<string>();
        var faults = new List<string>();

        using (var context = new LevelTestContext(seed))
        {
            Assert.True(LevelValidator.TryLoadModelLevel(line, seed % 4, seed % 2 == 0, out var level, out var reason, new SeededRandom(seed)), reason);
            level!.SetScrewItemDic(table.CreateScrewItemDic(level));
            // The policy starts from the same seed in both runs, so equal levels lead to equal
            // choices.
            var player = Play(level, new Random(seed), 3000, l => { uninterrupted.Add(l.ToString()); return l; }, faults.Add);
            Assert.True(player.IsSuccess, "not won: " + player.Level);
            Assert.Empty(context.Log.Of(LogLevel.Error));
        }
        using (var context = new LevelTestContext(seed))
        {
            // One generator is shared by the first load and all reloads, so its sequence runs on
            // as in the unbroken run. A new one for each reload would start the sequence again and
            // the two runs could part.
            var random = new SeededRandom(seed);
            Assert.True(LevelValidator.TryLoadModelLevel(line, seed % 4, seed % 2 == 0, out var level, out _, random));
            level!.SetScrewItemDic(table.CreateScrewItemDic(level));
            var player = Play(level, new Random(seed), 3000, l =>
            {
                var save = l.ToString();
                resumed.Add(save);
                Assert.True(LevelValidator.TryLoadModelSave(save, out var back, out var reason, random), reason + "\n" + save);
                back!.SetScrewItemDic(table.CreateScrewItemDic(back));
                // Compared after the hand-over, so this also shows that handing over the views
                // again deals nothing new.
                Assert.Equal(save, back.ToString());
                return back;
            }, faults.Add);
            Assert.True(player.IsSuccess);
            Assert.Empty(context.Log.Of(LogLevel.Error));
        }
        Assert.Empty(faults);
        // The lists hold one save per action, so the first difference points to the action where
        // the runs parted.
        Assert.Equal(uninterrupted, resumed);
    }

    [Fact]
    public void DamagedLevelTextsAndSavesAreRefusedOrPlayCleanly()
    {
        using var context = new LevelTestContext(13);
        var random = new Random(13);
        var levels = new List<(string Line, Dictionary<int, int[]> Cover)> { (ModelFixtures.Robot, ModelFixtures.RobotCover) };
        for (int i = 0; i < 4; i++) levels.Add(ModelFixtures.RandomLine(random, 200 + i));

        var saves = new List<(string Save, Dictionary<int, int[]> Cover)>();
        foreach (var (line, cover) in levels)
        {
            var level = ModelFixtures.Read(line, cover, 3);
            int step = 0;
            // Keeps the saves after actions 1, 4, 7 and so on. Faults are ignored because this
            // pass only gathers material.
            Play(level, new Random(3), 400, l => { if (step++ % 3 == 0) saves.Add((l.ToString(), cover)); return l; }, _ => { });
        }

        var report = new DamageReport(context.Log);
        // Builds a loader for one cover table. A refusal gives null and the reason; a text that
        // loads gets its views here, so the level is ready to play. The table is that of the
        // undamaged level, while the damaged text may describe other screws or parts.
        Func<string, (LevelData?, string)> Load(Dictionary<int, int[]> cover, bool isSave) => text =>
        {
            bool ok = isSave
                ? LevelValidator.TryLoadModelSave(text, out var level, out var reason, new SeededRandom(1))
                : LevelValidator.TryLoadModelLevel(text, 1, false, out level, out reason, new SeededRandom(1));
            if (!ok) return (null, reason);
            level!.SetScrewItemDic(ModelFixtures.Cover(cover).CreateScrewItemDic(level));
            return (level, reason);
        };
        LevelRulePlayer PlayIt(LevelData level, int seed, Action<string> onFault) => Play((ModelLevelData)level, new Random(seed), 2000, l => l, onFault);

        foreach (var (line, cover) in levels)
            foreach (var text in RandomPlay.Mutations(line, random, 250)) report.Check(text, Load(cover, false), PlayIt);
        foreach (var (save, cover) in saves)
            foreach (var text in RandomPlay.Mutations(save, random, 60)) report.Check(text, Load(cover, true), PlayIt);
        // Check only collects results, so this call is what makes the test fail.
        report.AssertClean();
    }
}
