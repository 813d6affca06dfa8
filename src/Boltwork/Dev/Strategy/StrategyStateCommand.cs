using Boltwork.Game;

namespace Boltwork.Dev;

/// <summary>`dev strategy-state TEXT`: how the colour strategy reads a saved state text.</summary>
public sealed class StrategyStateCommand : IDevCommand
{
    public string Name => "strategy-state";
    public string Help => "strategy-state \"60;1;0_2,0_3\": the spend, stage and trigger history a saved state holds";

    public int Run(IReadOnlyList<string> args, TextWriter output)
    {
        if (args.Count < 1)
        {
            output.WriteLine("usage: dev " + Help);
            return 2;
        }
        bool read = DifficultyData.TryParseState(args[0], out int spend, out int stage, out var history);
        output.WriteLine(read ? "read" : "unreadable: a resumed level starts a fresh strategy");
        output.WriteLine($"SpendValue {spend}, StageIndex {stage}");
        output.WriteLine("TriggerDataList " + (history.Count == 0 ? "(empty)" : string.Join(", ", history.Select(p => $"(group {p.X}, row {p.Y})"))));
        output.WriteLine($"text \"{DifficultyData.ToStateText(spend, stage, history)}\"");
        return read ? 0 : 1;
    }
}
