using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Storage;
using Boltwork.Game;

namespace Boltwork.Dev;

/// <summary>`dev choose --census FILE --seed N`: one colour choice on a hand-built census, with its log lines.</summary>
public sealed class ChooseCommand : IDevCommand
{
    // A census file is a small hand-written record; refuse anything that is plainly not one.
    private const long MaxFileBytes = 1 << 20;

    private readonly CommandOption<string?> m_Census;
    private readonly CommandOption<int> m_Seed;

    public ChooseCommand()
    {
        m_Census = Options.Path("--census", "FILE", "the census, written as JSON").Required();
        m_Seed = Options.Int("--seed", "S", "the seed of the strategy's draws");
    }

    public string Name => "choose";
    public string Summary => "the colour the strategy answers for a census written as JSON, with its log lines";
    public CommandOptions Options { get; } = new();

    public int Run(CommandArgs args, TextWriter output)
    {
        int seed = args.Get(m_Seed);
        if (!TryRead(args.Get(m_Census)!, output, out var file)) return 1;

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
