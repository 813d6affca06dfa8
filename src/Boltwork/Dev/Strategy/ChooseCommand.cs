using Boltwork.Engine;
using Boltwork.Engine.Storage;
using Boltwork.Game;

namespace Boltwork.Dev;

/// <summary>`dev choose --census FILE --seed N`: one colour choice on a hand-built census, with its log lines.</summary>
public sealed class ChooseCommand : IDevCommand
{
    // A census file is a small hand-written record; refuse anything that is plainly not one.
    private const long MaxFileBytes = 1 << 20;

    public string Name => "choose";
    public string Help => "choose --census FILE [--seed 5]: the colour the strategy answers for a census written as JSON";

    public int Run(IReadOnlyList<string> args, TextWriter output)
    {
        var path = DevArgs.Value(args, "--census");
        if (path == null)
        {
            output.WriteLine("usage: dev " + Help);
            return 2;
        }
        if (!DevArgs.TryInt(args, "--seed", 0, out int seed, output)) return 2;
        if (!TryRead(path, output, out var file)) return 1;

        // A run of its own: the choice's log lines in the output, no saved settings read or written.
        using var store = PreferencesStore.OpenInMemory();
        using var scope = EngineContext.Enter(EngineContext.ForTest(seed, out var log).WithPreferences(store));
        var level = CensusLevelData.Create(file.Difficulty, file.IsNewDifficulty, file.ColorDic(), file.Progress, 100);
        var strategy = DifficultyData.GetData(level, file.State, new SeededRandom(seed));
        int color = strategy.GetNextColorIndex(file.BoxDataDic(), file.BuildCensuses(), file.HoleUseCount, file.HoleRemainCount);
        foreach (var line in log.Lines) output.WriteLine(line);
        output.WriteLine($"color {color}");
        output.WriteLine($"state \"{strategy}\"");
        return 0;
    }

    private static bool TryRead(string path, TextWriter output, out CensusFile file)
    {
        file = new CensusFile();
        if (!DevFiles.TryReadText(path, MaxFileBytes, "census file", output, out var text)) return false;
        var read = JsonUtil.JsonToObject<CensusFile>(text);
        if (read == null)
        {
            output.WriteLine("not a census file (see the JSON error above)");
            return false;
        }
        read.Normalize();
        file = read;
        return true;
    }
}
