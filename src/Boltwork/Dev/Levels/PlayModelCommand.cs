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
        if (!LevelPlayback.TryReadOptions(args, output, out var o)) return 2;
        if (!LevelPlayback.TryReadText(path, output, out var table)) return 1;

        using var scope = LevelPlayback.Enter(output, o.Seed, DevArgs.Has(args, "--quiet") ? LogLevel.Warning : LogLevel.Info);
        if (!CoverFile.TryRead(coverPath, output, out var cover)) return 1;
        var random = new SeededRandom(o.Seed);
        if (!ModelPlaySubject.TryLoad(table, o.Id, o.Difficulty, o.IsNewDifficulty, cover, random, output, out var subject)) return 1;
        return PlayCommand.Run(subject!, o.Actions, args, output);
    }
}
