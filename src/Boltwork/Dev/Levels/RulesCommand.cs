/*
 * Runs the level rules on a level built in memory, with no table or save text involved. Run sets
 * up the engine context and the level, then drives a LevelRulePlayer through one pass over the
 * screws and prints what each call returns. DemoLevelData supplies the colour choices through its
 * overrides, all of which end in Choose. The random sources are seeded from --seed, so the level's
 * draws can be repeated.
 */
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Storage;
using Boltwork.Game;

namespace Boltwork.Dev;

/// <summary>
/// `dev rules demo --seed 7`: plays a small in-memory level with a fixed tap order (every screw
/// in index order, a revive after each failure) and prints each script and the final state.
/// </summary>
public sealed class RulesCommand : IDevCommand
{
    private readonly CommandOption<int> m_Seed;
    private readonly CommandOption<int> m_Screws;
    private readonly CommandOption<int> m_Colors;

    public RulesCommand()
    {
        m_Seed = Options.Int("--seed", "S", "the seed of the level's draws", 7);
        m_Screws = Options.Int("--screws", "N", "screws in the level", 18, 0, 3000);
        m_Colors = Options.Int("--colors", "N", "colours in the level", 4, 1, 50);
    }

    public string Name => "rules";
    public string Summary => "plays a small level in memory, every screw in index order and a revive after each failure, and prints each script";
    public CommandOptions Options { get; } = new("demo");

    public int Run(CommandArgs args, TextWriter output)
    {
        if (args.Positionals is not ["demo"]) return args.Refuse(output);
        int seed = args.Get(m_Seed), screwNum = args.Get(m_Screws), colorNum = args.Get(m_Colors);

        // A run of its own: the rules' log lines in the output, no saved settings read or written.
        using var store = PreferencesStore.OpenInMemory();
        // The context and the level get separate sources with the same seed, so draws from one do
        // not shift the other. The scope is declared after the store and so is left before the
        // store is disposed.
        using var scope = EngineContext.Enter(new EngineContext { LogSink = new ConsoleLogSink(output), Random = new SeededRandom(seed) }
            .WithPreferences(store));

        // Each screw's index equals its place in the list; Choose relies on this when it looks up
        // ScrewList by index.
        var screws = Enumerable.Range(0, screwNum).Select(i => (IScrew)new ScrewData(i, new Vector3Int(i, 0, 0), default)).ToList();
        var level = new DemoLevelData(Enumerable.Range(0, colorNum).ToList(), screws, new SeededRandom(seed));
        level.InitNextColorData();
        output.WriteLine($"level of {screwNum} screws, colours {string.Join(",", level.ColorDic.Select(e => $"{e.Key}x{e.Value}"))} still to deal");
        PrintState(level, output);

        var player = new LevelRulePlayer(level);
        // The player's call is evaluated before Print runs, so log lines it writes appear above
        // its heading, here and for each tap and revive.
        Print("start", player.Start(), output);
        int revives = 0;
        for (int i = 0; i < level.ScrewList.Count && !player.IsSuccess; i++)
        {
            var screw = level.ScrewList[i];
            // Screws that have already left the layout are skipped before the failure test, so a
            // revive is spent only when there is a screw to tap next.
            if (!screw.State.IsInLayout()) continue;
            if (player.IsFailure)
            {
                // Ten revives are allowed. The eleventh failure breaks out with IsFailure still
                // true, so the run is reported as lost.
                if (++revives > 10) break;
                Print("revive", player.Revive(), output);
            }
            Print($"tap screw {i} (colour {screw.ColorIndex})", player.Tap(screw), output);
        }

        // "Stopped" means the pass ran out of screws with the level neither won nor failed.
        output.WriteLine(player.IsSuccess ? "== won" : player.IsFailure ? "== lost" : "== stopped");
        PrintState(level, output);
        return 0;
    }

    private static void Print(string action, List<UserStepData> scripts, TextWriter output)
    {
        output.WriteLine($"-- {action}: {scripts.Count} script(s)");
        foreach (var script in scripts) output.WriteLine(Indent(script.ToString()));
    }

    private static string Indent(string text) => "   " + text.Replace("\n", "\n   ");

    private static void PrintState(LevelData level, TextWriter output)
    {
        output.WriteLine("boxes: " + string.Join("  ", level.BoxList.Select(b => b + (b.IsInAni ? "*" : ""))));
        output.WriteLine("holes: " + string.Join("  ", level.HoleList));
        output.WriteLine($"temporary: [{level.Temporary}]  collected: {level.FindScrewNum}/{level.ScrewList.Count}  " +
                         $"to deal: {string.Join(",", level.ColorDic.Select(e => $"{e.Key}x{e.Value}"))}");
    }

    /// <summary>
    /// A level with a plain colour choice: the colour most waited for in holes and the temporary
    /// area, else the first colour still to deal.
    /// </summary>
    private sealed class DemoLevelData : LevelData
    {
        public DemoLevelData(List<int> colors, List<IScrew> screws, IRandomSource random)
            : base(0, colors, 0, screws, Vector3.Zero, 1f, false, random) { }

        /// <summary>
        /// This and the two hooks below do nothing, so guides, props and revives have no effect of
        /// their own in this level.
        /// </summary>
        public override List<IScrew> GuideBroom() => new();
        public override void UseProp(PropType propType) { }
        public override void UseRevive() { }
        public override int GetNextColorIndex(OrderedDictionary<int, int> boxDataDic) => Choose();
        public override int GetNewBoxColorIndex(List<int> boxColorList) => Choose();
        public override string ToString() => $"demo level of {ScrewList.Count} screws";

        /// <summary>
        /// The test for an empty ColorDic must come first, since GetAt(0) would throw; -1 then
        /// stands for no colour. Waiting colours with nothing left to deal are dropped. Ties go to
        /// the colour met first, holes before the temporary area: waiting colours 2, 1, 1 give 1,
        /// while 2, 1, 1, 2 give 2.
        /// </summary>
        private int Choose()
        {
            if (ColorDic.Count == 0) return -1;
            var waiting = HoleList.Where(h => !h.IsEmpty()).Select(h => h.ScrewIndex).Concat(Temporary.ScrewList)
                .Select(i => ScrewList[i].ColorIndex).Where(ColorDic.ContainsKey)
                .GroupBy(c => c).OrderByDescending(g => g.Count()).FirstOrDefault();
            return waiting?.Key ?? ColorDic.GetAt(0).Key;
        }
    }
}
