using Boltwork.Engine;

namespace Boltwork.Game.Tests.Level;

/// <summary>
/// Block levels end to end with the real colour strategy: read, played as the controller plays
/// them, saved after every action, resumed from the save, finished; and the readers fed damaged texts.
/// </summary>
public sealed class BlockPlaythroughTests
{
    /// <summary>
    /// Plays the level until it is won (or <paramref name="maxActions"/>): taps on exposed screws,
    /// now and then a prop, a revive after each failure. Decisions depend only on the level's
    /// state and <paramref name="policy"/>. After each action <paramref name="afterAction"/> may
    /// hand back another level to go on with (a resumed one).
    /// </summary>
    internal static LevelRulePlayer Play(BlockLevelData level, Random policy, int maxActions, Func<BlockLevelData, BlockLevelData>? afterAction = null,
        Action<string>? onFault = null)
    {
        var player = Start(level, onFault);
        for (int actions = 0; actions < maxActions && !player.IsSuccess; actions++)
        {
            Act((BlockLevelData)player.Level, player, policy);
            if (afterAction == null || player.IsSuccess) continue;  // a won level's save is deleted, never resumed
            var next = afterAction((BlockLevelData)player.Level);
            if (!ReferenceEquals(next, player.Level)) player = Start(next, onFault);
        }
        return player;
    }

    private static LevelRulePlayer Start(BlockLevelData level, Action<string>? onFault)
    {
        var player = new LevelRulePlayer(level);
        if (onFault != null)
            player.Played += script =>
            {
                if (PlaythroughTests.FindFault(level) is { } fault) onFault($"after {script.Result} [{string.Join("; ", script.StepList)}]: {fault}");
            };
        player.Start();
        return player;
    }

    private static void Act(BlockLevelData level, LevelRulePlayer player, Random policy)
    {
        if (player.IsFailure)
        {
            player.Revive();
            return;
        }
        var onBoard = level.ScrewList.Where(s => s.State.IsInLayout()).Cast<ScrewData>().ToList();
        var exposed = onBoard.Where(level.CanClick).ToList();
        int roll = policy.Next(100);
        if (roll < 3) player.Drill();
        else if (roll < 6) player.Magnet();
        else if (roll < 8) player.Broom();
        else if (roll < 10) player.AddBox();
        else if (roll < 12 || exposed.Count == 0)
        {
            var blocks = level.BlockList.Where(b => b.ScrewList.Any(s => s.State.IsInLayout())).ToList();
            if (blocks.Count > 0) player.Hammer(blocks[policy.Next(blocks.Count)].ScrewList);
        }
        else player.Tap(exposed[policy.Next(exposed.Count)]);
    }

    public static IEnumerable<object[]> Seeds() => Enumerable.Range(1, 20).Select(s => new object[] { s });

    [Theory]
    [MemberData(nameof(Seeds))]
    public void ResumingAfterEveryActionPlaysExactlyAsPlayingOn(int seed)
    {
        var line = seed == 1 ? BlockFixtures.Tower : BlockFixtures.RandomLine(new Random(seed), seed);
        var uninterrupted = new List<string>();
        var resumed = new List<string>();
        var faults = new List<string>();

        using (var context = new LevelTestContext(seed))
        {
            Assert.True(LevelValidator.TryLoadBlockLevel(line, seed % 4, false, out var level, out var reason, new SeededRandom(seed)), reason);
            var player = Play(level!, new Random(seed), 3000, l => { uninterrupted.Add(l.ToString()); return l; }, faults.Add);
            Assert.True(player.IsSuccess, "not won: " + player.Level);
            Assert.Empty(context.Log.Of(LogLevel.Error));
        }
        using (var context = new LevelTestContext(seed))
        {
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

    private const string Alphabet = "0123456789-_,;|#.x ";

    private static IEnumerable<string> Mutations(string text, Random random, int count)
    {
        for (int n = 0; n < count; n++)
        {
            var chars = text.ToCharArray().ToList();
            switch (random.Next(5))
            {
                case 0:
                    for (int k = random.Next(1, 4); k > 0; k--) chars[random.Next(chars.Count)] = Alphabet[random.Next(Alphabet.Length)];
                    break;
                case 1:
                    int at = random.Next(chars.Count);
                    chars.RemoveRange(at, Math.Min(chars.Count - at, random.Next(1, 12)));
                    break;
                case 2:
                    chars.Insert(random.Next(chars.Count + 1), Alphabet[random.Next(Alphabet.Length)]);
                    break;
                case 3:
                    // An entry of some list repeated or dropped.
                    var fields = text.Split('#');
                    int f = random.Next(fields.Length);
                    var entries = fields[f].Split('|').ToList();
                    int e = random.Next(entries.Count);
                    if (random.Next(2) == 0) entries.Insert(e, entries[e]);
                    else entries.RemoveAt(e);
                    fields[f] = string.Join("|", entries);
                    chars = string.Join("#", fields).ToList();
                    break;
                default:
                    // A digit changed by one: indices, colours, states and counts just out of step.
                    var digits = chars.Select((c, i) => (c, i)).Where(p => char.IsDigit(p.c)).ToList();
                    if (digits.Count == 0) break;
                    var d = digits[random.Next(digits.Count)];
                    chars[d.i] = (char)('0' + (d.c - '0' + (random.Next(2) == 0 ? 1 : 9)) % 10);
                    break;
            }
            yield return new string(chars.ToArray());
        }
    }

    [Fact]
    public void DamagedLevelTextsAndSavesAreRefusedOrPlayCleanly()
    {
        using var context = new LevelTestContext(11);
        var random = new Random(11);
        var lines = new List<string> { BlockFixtures.Small, BlockFixtures.Tower, BlockFixtures.Column };
        for (int i = 0; i < 3; i++) lines.Add(BlockFixtures.RandomLine(random, 100 + i));

        // Saves taken along a playthrough of each line.
        var saves = new List<string>();
        foreach (var line in lines)
        {
            var level = BlockFixtures.Read(line, 3);
            int step = 0;
            Play(level, new Random(3), 400, l => { if (step++ % 3 == 0) saves.Add(l.ToString()); return l; });
        }

        int accepted = 0, refused = 0;
        var faults = new List<string>();
        void Check(string text, bool isSave)
        {
            BlockLevelData? level;
            string reason;
            bool ok = isSave
                ? LevelValidator.TryLoadBlockSave(text, out level, out reason, new SeededRandom(1))
                : LevelValidator.TryLoadBlockLevel(text, 1, false, out level, out reason, new SeededRandom(1));
            if (!ok)
            {
                Assert.False(string.IsNullOrEmpty(reason));
                refused++;
                return;
            }
            accepted++;
            context.Log.Clear();
            var fault = PlaythroughTests.FindFault(level!);
            if (fault != null) faults.Add($"{fault} in accepted {text}");
            var player = Play(level!, new Random(accepted), 2000, null, f => faults.Add($"{f} in accepted {text}"));
            if (!player.IsSuccess) faults.Add($"not won: {text}");
            if (context.Log.Of(LogLevel.Error).FirstOrDefault() is { } error) faults.Add($"{error} in accepted {text}");
        }

        foreach (var line in lines)
            foreach (var text in Mutations(line, random, 250)) Check(text, false);
        foreach (var save in saves)
            foreach (var text in Mutations(save, random, 60)) Check(text, true);

        Assert.Empty(faults.Take(5));
        Assert.True(accepted > 100 && refused > 100, $"{accepted} accepted, {refused} refused");
    }
}
