using Boltwork.Engine;
using Boltwork.Engine.Storage;
using Boltwork.Game;

namespace Boltwork.Dev;

/// <summary>
/// The console's side of playing a level: level files, the action list, and the printing of
/// scripts and state. Every command runs in a context of its own (in-memory settings, the log
/// lines in the output), so nothing saved is read or written.
/// </summary>
internal static class LevelPlayback
{
    // Level tables are text assets of a few hundred kilobytes; refuse anything that is plainly not one.
    private const long MaxFileBytes = 16L << 20;

    public const string ActionHelp = "actions: N (tap screw N), box, drill, magnet, broom, hammer:B (block or part B), revive";

    /// <summary>What a --taps list must be, as its refusal says it.</summary>
    public const string ActionsWhat = "a list of actions (N: tap screw N, box, drill, magnet, broom, hammer:B for block or part B, revive)";

    /// <summary>A context for one console run: the log lines from <paramref name="minLevel"/> up in the output.</summary>
    public static IDisposable Enter(TextWriter output, int seed, LogLevel minLevel)
    {
        var store = PreferencesStore.OpenInMemory();
        var scope = EngineContext.Enter(new EngineContext
        {
            LogSink = new ConsoleLogSink(output, minLevel),
            Random = new SeededRandom(seed),
        }.WithPreferences(store));
        return new Scope(scope, store);
    }

    private sealed class Scope(IDisposable scope, IDisposable store) : IDisposable
    {
        public void Dispose()
        {
            scope.Dispose();
            store.Dispose();
        }
    }

    public static bool TryReadText(string path, TextWriter output, out string text)
        => DevFiles.TryReadText(path, MaxFileBytes, "level table", output, out text);

    /// <summary>The first line of the table whose id reads as <paramref name="id"/>.</summary>
    public static string? FindLine(string table, int id, Func<string, int?> lineId)
    {
        foreach (var line in SplitUtil.SplitTextAsset(table) ?? Array.Empty<string>())
            if (lineId(line) == id) return line;
        return null;
    }

    /// <summary>The actions of a comma-separated list; false for a list with something that is not an action.</summary>
    public static bool TryParseActions(string text, out List<string> actions)
    {
        actions = new List<string>();
        if (string.IsNullOrWhiteSpace(text)) return true;
        foreach (var raw in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            bool known = int.TryParse(raw, out _) || raw is "box" or "drill" or "magnet" or "broom" or "revive"
                         || raw.StartsWith("hammer:", StringComparison.Ordinal) && int.TryParse(raw.AsSpan(7), out _);
            if (!known) return false;
            actions.Add(raw);
        }
        return true;
    }

    /// <summary>
    /// Plays the actions in the controller's order. After each one the save text is taken (and
    /// printed when <paramref name="printSaves"/>); with <paramref name="resume"/> the level is
    /// then restored from it, as after a restart.
    /// </summary>
    public static void Play(PlaySubject subject, List<string> actions, TextWriter output, bool printScripts, bool printSaves, bool resume)
    {
        var player = new LevelRulePlayer(subject.Level);
        Print("start", player.Start(), output, printScripts);
        foreach (var action in actions)
        {
            if (player.IsSuccess)
            {
                output.WriteLine($"-- {action}: the level is won; nothing more is played");
                break;
            }
            Act(subject, player, action, output, printScripts);
            subject.AfterAction(output);
            var save = subject.Level.ToString();
            if (printSaves) output.WriteLine("save " + save);
            if (!resume) continue;
            if (!subject.Resume(save, output)) return;
            player = new LevelRulePlayer(subject.Level);
            Print("resumed", player.Start(), output, printScripts);
        }
        output.WriteLine(player.IsSuccess ? "== won" : player.IsFailure ? "== lost" : "== stopped");
    }

    private static void Act(PlaySubject subject, LevelRulePlayer player, string action, TextWriter output, bool printScripts)
    {
        var level = subject.Level;
        if (int.TryParse(action, out int index))
        {
            if (index < 0 || index >= level.ScrewList.Count)
            {
                output.WriteLine($"-- tap {index}: no such screw");
                return;
            }
            var screw = level.ScrewList[index];
            if (!screw.State.IsInLayout())
            {
                output.WriteLine($"-- tap {index}: the screw is no longer on the board ({screw.State})");
                return;
            }
            if (!subject.CanClick(screw, out var cover))
            {
                output.WriteLine($"-- tap {index}: covered by {cover}: it only shakes");
                return;
            }
            Print($"tap {index} (colour {screw.ColorIndex})", player.Tap(screw), output, printScripts);
            return;
        }
        switch (action)
        {
            case "box": Print("extra box", player.AddBox(), output, printScripts); return;
            case "drill": output.WriteLine(player.Drill() ? $"-- drill: hole {level.HoleList.Count - 1} made" : "-- drill: no more holes"); return;
            case "magnet": Print("magnet", player.Magnet(), output, printScripts); return;
            case "broom": Print("broom", player.Broom(), output, printScripts); return;
            case "revive": Print("revive", player.Revive(), output, printScripts); return;
        }
        int item = int.Parse(action.AsSpan(7));
        var screws = subject.ItemScrews(item);
        if (screws == null) output.WriteLine($"-- hammer {item}: no such item");
        else Print($"hammer {item}", player.Hammer(screws), output, printScripts);
    }

    private static void Print(string action, List<UserStepData> scripts, TextWriter output, bool printScripts)
    {
        output.WriteLine($"-- {action}: {scripts.Count} script(s)");
        if (!printScripts) return;
        foreach (var script in scripts) output.WriteLine("   " + script.ToString().Replace("\n", "\n   "));
    }

    public static void PrintState(LevelData level, TextWriter output)
    {
        output.WriteLine("boxes: " + string.Join("  ", level.BoxList.Select(b => b + (b.IsInAni ? "*" : ""))));
        output.WriteLine("holes: " + string.Join("  ", level.HoleList));
        output.WriteLine($"temporary: [{level.Temporary}]  collected: {level.FindScrewNum}/{level.ScrewList.Count}  " +
                         $"to deal: {string.Join(",", level.ColorDic.Select(e => $"{e.Key}x{e.Value}"))}");
    }
}
