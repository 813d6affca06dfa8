using Boltwork.Engine;
using Boltwork.Game;

namespace Boltwork.Dev;

/// <summary>
/// `dev play --block FILE --id 1 --seed 42 --taps 4,1,3`: reads a block level from a level
/// table, plays the actions as the controller would and prints each script; a covered screw
/// only shakes.
/// </summary>
public sealed class PlayCommand : IDevCommand
{
    public string Name => "play";
    public string Help => "play --block FILE --id N [--seed 42] [--difficulty 0] [--new] [--taps 4,1,hammer:2,box] [--guide-broom] [--saves] [--resume] [--quiet]";

    public int Run(IReadOnlyList<string> args, TextWriter output)
    {
        var path = DevArgs.Value(args, "--block");
        if (path == null || !DevArgs.Has(args, "--id"))
        {
            output.WriteLine("usage: dev " + Help);
            output.WriteLine(LevelPlayback.ActionHelp);
            return 2;
        }
        if (!LevelPlayback.TryReadOptions(args, output, out var o)) return 2;
        if (!LevelPlayback.TryReadText(path, output, out var table)) return 1;

        using var scope = LevelPlayback.Enter(output, o.Seed, DevArgs.Has(args, "--quiet") ? LogLevel.Warning : LogLevel.Info);
        var random = new SeededRandom(o.Seed);
        if (!BlockPlaySubject.TryLoad(table, o.Id, o.Difficulty, o.IsNewDifficulty, random, output, out var subject)) return 1;
        return Run(subject!, o.Actions, args, output);
    }

    /// <summary>The part every level kind shares once its level is loaded.</summary>
    internal static int Run(PlaySubject subject, List<string> actions, IReadOnlyList<string> args, TextWriter output)
    {
        output.WriteLine(subject.Describe());
        if (DevArgs.Has(args, "--guide-broom"))
        {
            var placed = subject.Level.GuideBroom();
            output.WriteLine($"-- broom guide: screws {string.Join(",", placed.Select(s => s.Index))} put in the holes");
        }
        LevelPlayback.PrintState(subject.Level, output);
        LevelPlayback.Play(subject, actions, output, printScripts: true, DevArgs.Has(args, "--saves"), DevArgs.Has(args, "--resume"));
        LevelPlayback.PrintState(subject.Level, output);
        return 0;
    }
}
