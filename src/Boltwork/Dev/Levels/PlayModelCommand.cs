using Boltwork.Engine;
using Boltwork.Engine.Hosting;

namespace Boltwork.Dev;

/// <summary>
/// `dev play-model --model FILE --id 1 --cover COVER.json --seed 3 --taps …`: reads a model level,
/// hands over screw views whose exposure comes from the cover file, plays the actions and
/// prints each script; a screw whose exposure fails only shakes.
/// </summary>
public sealed class PlayModelCommand : IDevCommand
{
    private readonly CommandOption<string?> m_Model;
    private readonly CommandOption<string?> m_Cover;
    private readonly LevelOptions m_Level;

    public PlayModelCommand()
    {
        m_Model = Options.Path("--model", "FILE", "the model level table").Required();
        m_Cover = Options.Path("--cover", "COVER.json", "per screw, the parts a cast from it would hit").Required();
        m_Level = new LevelOptions(Options, idNeeded: true, plays: true);
    }

    public string Name => "play-model";
    public string Summary => "plays a model level with screw views whose exposure comes from a cover file, and prints each script";
    public CommandOptions Options { get; } = new(notes: LevelPlayback.ActionHelp);

    public int Run(CommandArgs args, TextWriter output)
    {
        if (!LevelPlayback.TryReadText(args.Get(m_Model)!, output, out var table)) return 1;
        int seed = m_Level.Seed(args);
        using var scope = LevelPlayback.Enter(output, seed, m_Level.Quiet(args) ? LogLevel.Warning : LogLevel.Info);
        if (!CoverFile.TryRead(args.Get(m_Cover)!, output, out var cover)) return 1;
        var random = new SeededRandom(seed);
        if (!ModelPlaySubject.TryLoad(table, args.Get(m_Level.Id), m_Level.Difficulty(args), m_Level.IsNewDifficulty(args), cover, random, output,
                out var subject))
            return 1;
        return PlayCommand.Run(subject!, m_Level, args, output);
    }
}
