using Boltwork.Engine;

namespace Boltwork.Dev;

/// <summary>
/// `dev play-model --model FILE --id 1 --cover COVER.json --seed 3 --taps …`: reads a model level,
/// hands over screw views whose exposure comes from the cover file, plays the actions and
/// prints each script; a screw whose exposure fails only shakes.
/// </summary>
public sealed class PlayModelCommand : IDevCommand
{
    public string Name => "play-model";
    public string Help => "play-model --model FILE --id N --cover COVER.json [--seed 3] [--difficulty 0] [--new] [--taps LIST] [--guide-broom] [--saves] [--resume] [--quiet]";

    public int Run(IReadOnlyList<string> args, TextWriter output)
    {
        var path = DevArgs.Value(args, "--model");
        var coverPath = DevArgs.Value(args, "--cover");
        if (path == null || coverPath == null || !DevArgs.Has(args, "--id"))
        {
            output.WriteLine("usage: dev " + Help);
            output.WriteLine(LevelPlayback.ActionHelp);
            return 2;
        }
        if (!DevArgs.TryInt(args, "--id", 0, out int id, output) || !DevArgs.TryInt(args, "--seed", 0, out int seed, output)
            || !DevArgs.TryInt(args, "--difficulty", 0, out int difficulty, output)
            || !LevelPlayback.TryParseActions(DevArgs.Value(args, "--taps"), output, out var actions))
            return 2;
        if (!LevelPlayback.TryReadText(path, output, out var table)) return 1;

        using var scope = LevelPlayback.Enter(output, seed, DevArgs.Has(args, "--quiet") ? LogLevel.Warning : LogLevel.Info);
        if (!CoverFile.TryRead(coverPath, output, out var cover)) return 1;
        var random = new SeededRandom(seed);
        if (!ModelPlaySubject.TryLoad(table, id, difficulty, DevArgs.Has(args, "--new"), cover, random, output, out var subject)) return 1;
        return PlayCommand.Run(subject!, actions, args, output);
    }
}
