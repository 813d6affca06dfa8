namespace Boltwork.Game.Tests.Level;

/// <summary>What a random playthrough needs of a level kind's view: the exposure test and the items a hammer can hit.</summary>
internal interface IPlayView
{
    bool CanClick(IScrew screw);
    IEnumerable<IReadOnlyList<IScrew>> Items();
}

/// <summary>Random playthroughs in the controller's calling order, and damaged copies of level texts.</summary>
internal static class RandomPlay
{
    /// <summary>
    /// Plays the level until it is won (or <paramref name="maxActions"/>): taps on exposed screws,
    /// now and then a prop, a revive after each failure, the hammer when nothing is exposed.
    /// Decisions depend only on the level's state and <paramref name="policy"/>. After each action
    /// <paramref name="afterAction"/> may hand back another level to go on with (a resumed one).
    /// </summary>
    public static LevelRulePlayer Play(LevelData level, Func<LevelData, IPlayView> view, Random policy, int maxActions,
        Func<LevelData, LevelData>? afterAction = null, Action<string>? onFault = null)
    {
        var player = Start(level, onFault);
        for (int actions = 0; actions < maxActions && !player.IsSuccess; actions++)
        {
            Act(player, view(player.Level), policy);
            if (afterAction == null || player.IsSuccess) continue;  // a won level's save is deleted, never resumed
            var next = afterAction(player.Level);
            if (!ReferenceEquals(next, player.Level)) player = Start(next, onFault);
        }
        return player;
    }

    private static LevelRulePlayer Start(LevelData level, Action<string>? onFault)
    {
        var player = new LevelRulePlayer(level);
        if (onFault != null)
            player.Played += script =>
            {
                if (LevelInvariants.FindFault(level) is { } fault) onFault($"after {script.Result} [{string.Join("; ", script.StepList)}]: {fault}");
            };
        player.Start();
        return player;
    }

    private static void Act(LevelRulePlayer player, IPlayView view, Random policy)
    {
        if (player.IsFailure)
        {
            player.Revive();
            return;
        }
        var exposed = player.Level.ScrewList.Where(s => s.State.IsInLayout() && view.CanClick(s)).ToList();
        int roll = policy.Next(100);
        if (roll < 3) player.Drill();
        else if (roll < 6) player.Magnet();
        else if (roll < 8) player.Broom();
        else if (roll < 10) player.AddBox();
        else if (roll < 12 || exposed.Count == 0)
        {
            var items = view.Items().Where(i => i.Any(s => s.State.IsInLayout())).ToList();
            if (items.Count > 0) player.Hammer(items[policy.Next(items.Count)]);
        }
        else player.Tap(exposed[policy.Next(exposed.Count)]);
    }

    private const string Alphabet = "0123456789-_,;|#.x ";

    /// <summary>Copies of the text with a few characters changed, cut, inserted, an entry repeated or dropped, or a digit moved by one.</summary>
    public static IEnumerable<string> Mutations(string text, Random random, int count)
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
                    // Indices, colours, states and counts just out of step.
                    var digits = chars.Select((c, i) => (c, i)).Where(p => char.IsDigit(p.c)).ToList();
                    if (digits.Count == 0) break;
                    var d = digits[random.Next(digits.Count)];
                    chars[d.i] = (char)('0' + (d.c - '0' + (random.Next(2) == 0 ? 1 : 9)) % 10);
                    break;
            }
            yield return new string(chars.ToArray());
        }
    }
}

/// <summary>The block view: the level's own exposure test; the hammer hits blocks.</summary>
internal sealed class BlockPlayView(BlockLevelData level) : IPlayView
{
    public bool CanClick(IScrew screw) => screw is ScrewData s && level.CanClick(s);
    public IEnumerable<IReadOnlyList<IScrew>> Items() => level.BlockList.Select(b => (IReadOnlyList<IScrew>)b.ScrewList);
}

/// <summary>
/// The tally of feeding damaged texts to a level reader: each text is refused with a reason, or
/// accepted and then played to the win without breaking an invariant or logging an error.
/// </summary>
internal sealed class DamageReport(Boltwork.Engine.CapturingLogSink log)
{
    public int Accepted { get; private set; }
    public int Refused { get; private set; }
    public List<string> Faults { get; } = new();

    /// <param name="load">Reads and checks the text: the level, or none with the reason.</param>
    /// <param name="play">Plays an accepted level with a policy seed, reporting faults to the callback.</param>
    public void Check(string text, Func<string, (LevelData? Level, string Reason)> load, Func<LevelData, int, Action<string>, LevelRulePlayer> play)
    {
        var (level, reason) = load(text);
        if (level == null)
        {
            Assert.False(string.IsNullOrEmpty(reason));
            Refused++;
            return;
        }
        Accepted++;
        log.Clear();
        if (LevelInvariants.FindFault(level) is { } fault) Faults.Add($"{fault} in accepted {text}");
        var player = play(level, Accepted, f => Faults.Add($"{f} in accepted {text}"));
        if (!player.IsSuccess) Faults.Add($"not won: {text}");
        if (log.Of(Boltwork.Engine.LogLevel.Error).FirstOrDefault() is { } error) Faults.Add($"{error} in accepted {text}");
    }

    public void AssertClean()
    {
        Assert.Empty(Faults.Take(5));
        Assert.True(Accepted > 100 && Refused > 100, $"{Accepted} accepted, {Refused} refused");
    }
}
