using System.Globalization;
using Boltwork.Engine;
using Boltwork.Game;

namespace Boltwork.Dev;

/// <summary>`dev dda DIFFICULTY …`: the difficulty the dynamic difficulty plays, with its log lines.</summary>
public sealed class DdaCommand : IDevCommand
{
    public string Name => "dda";
    public string Help => "dda 2 [--failures 4] [--reduce 0] [--increase] [--new] [--no-drop]: the played difficulty";

    public int Run(IReadOnlyList<string> args, TextWriter output)
    {
        if (args.Count < 1 || !int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int difficulty))
        {
            output.WriteLine("usage: dev " + Help);
            return 2;
        }
        if (!DevArgs.TryInt(args, "--failures", 0, out int failures, output)) return 2;
        if (!DevArgs.TryInt(args, "--reduce", 0, out int reduce, output)) return 2;

        using var scope = EngineContext.Enter(EngineContext.ForTest(0, out var log));
        // --no-drop: the A/B switch that keeps the difficulty from being lowered.
        ABTestManager.SetNoChangeDifficultDrop(DevArgs.Has(args, "--no-drop"));
        int result = DDAConfig.GetDifficulty(difficulty, DevArgs.Has(args, "--increase"), reduce, failures, DevArgs.Has(args, "--new"));
        foreach (var line in log.Lines) output.WriteLine(line);
        output.WriteLine($"difficulty {result}");
        return 0;
    }
}
