/*
 * Parses a saved strategy state with the game's own parser and prints the parts, then the text
 * those parts are written back as. Comparing that last text with the input shows whether the state
 * survives a round trip.
 */
using Boltwork.Engine.Hosting;
using Boltwork.Game;

namespace Boltwork.Dev;

/// <summary>`dev strategy-state TEXT`: how the colour strategy reads a saved state text.</summary>
public sealed class StrategyStateCommand : IDevCommand
{
    public string Name => "strategy-state";
    public string Summary => "the spend, stage and trigger history a saved state holds (e.g. \"60;1;0_2,0_3\")";
    public CommandOptions Options { get; } = new("TEXT");

    public int Run(CommandArgs args, TextWriter output)
    {
        if (args.Positionals.Count != 1) return args.Refuse(output);
        // The out values are printed even when the parse fails, so the lines below rely on history
        // being non-null in both cases.
        bool read = DifficultyData.TryParseState(args.Positionals[0], out int spend, out int stage, out var history);
        output.WriteLine(read ? "read" : "unreadable: a resumed level starts a fresh strategy");
        output.WriteLine($"SpendValue {spend}, StageIndex {stage}");
        output.WriteLine("TriggerDataList " + (history.Count == 0 ? "(empty)" : string.Join(", ", history.Select(p => $"(group {p.X}, row {p.Y})"))));
        output.WriteLine($"text \"{DifficultyData.ToStateText(spend, stage, history)}\"");
        // The exit code carries the parse result, so a script can test a state without reading the
        // output.
        return read ? 0 : 1;
    }
}
