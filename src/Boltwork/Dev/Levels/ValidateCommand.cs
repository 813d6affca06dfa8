using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Game;

namespace Boltwork.Dev;

/// <summary>`dev validate FILE [--model]`: every line of a block (or model) level table that would be refused, with its reason.</summary>
public sealed class ValidateCommand : IDevCommand
{
    private readonly CommandOption<bool> m_Model;

    public ValidateCommand() => m_Model = Options.Flag("--model", "the table is of model levels");

    public string Name => "validate";
    public string Summary => "lists every refused line of a block (or model) level table with its reason";
    public CommandOptions Options { get; } = new("FILE");

    public int Run(CommandArgs args, TextWriter output)
    {
        if (args.Positionals.Count != 1) return args.Refuse(output);
        if (!LevelPlayback.TryReadText(args.Positionals[0], output, out var table)) return 1;

        // The reasons are the report; what the deal of a refused level logs on the way would only repeat them.
        using var scope = LevelPlayback.Enter(TextWriter.Null, 0, LogLevel.Error);
        var lines = SplitUtil.SplitTextAsset(table) ?? Array.Empty<string>();
        bool isModel = args.Get(m_Model);
        int refused = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            string reason;
            bool ok = isModel
                ? LevelValidator.TryLoadModelLevel(lines[i], 0, false, out _, out reason)
                : LevelValidator.TryLoadBlockLevel(lines[i], 0, false, out _, out reason);
            if (ok) continue;
            refused++;
            bool hasId = isModel ? ModelLevelData.GetLevelID(lines[i], out int levelId, out _) : BlockLevelData.GetLevelID(lines[i], out levelId);
            string id = hasId ? $" (level {levelId})" : "";
            output.WriteLine($"line {i + 1}{id}: {reason}");
        }
        output.WriteLine($"{lines.Length} level(s), {lines.Length - refused} accepted, {refused} refused");
        return refused == 0 ? 0 : 1;
    }
}
