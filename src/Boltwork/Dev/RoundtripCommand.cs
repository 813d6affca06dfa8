using Boltwork.Engine;
using Boltwork.Game;

namespace Boltwork.Dev;

/// <summary>
/// `dev roundtrip --block FILE --id 1 [--taps …]`: plays the actions, prints the save text,
/// restores the level from it and prints the restored level's save text, which must be the same.
/// `dev roundtrip --save TEXT` restores a given save text (and says why it is refused).
/// </summary>
public sealed class RoundtripCommand : IDevCommand
{
    public string Name => "roundtrip";
    public string Help => "roundtrip --block FILE --id N [--seed 42] [--difficulty 0] [--new] [--taps LIST] | --save TEXT";

    public int Run(IReadOnlyList<string> args, TextWriter output)
    {
        var path = DevArgs.Value(args, "--block");
        var save = DevArgs.Value(args, "--save");
        if (path == null == (save == null) || path != null && !DevArgs.Has(args, "--id"))
        {
            output.WriteLine("usage: dev " + Help);
            return 2;
        }
        if (!DevArgs.TryInt(args, "--id", 0, out int id, output) || !DevArgs.TryInt(args, "--seed", 0, out int seed, output)
            || !DevArgs.TryInt(args, "--difficulty", 0, out int difficulty, output)
            || !LevelPlayback.TryParseActions(DevArgs.Value(args, "--taps"), output, out var actions))
            return 2;
        string table = "";
        if (path != null && !LevelPlayback.TryReadText(path, output, out table)) return 1;

        using var scope = LevelPlayback.Enter(output, seed, LogLevel.Warning);
        var random = new SeededRandom(seed);
        if (save == null)
        {
            if (!BlockPlaySubject.TryLoad(table, id, difficulty, DevArgs.Has(args, "--new"), random, output, out var subject)) return 1;
            LevelPlayback.Play(subject!, actions, TextWriter.Null, printScripts: false, printSaves: false, resume: false);
            save = subject!.Level.ToString();
        }
        return Roundtrip(save, random, output);
    }

    internal static int Roundtrip(string save, IRandomSource random, TextWriter output)
    {
        output.WriteLine("save " + save);
        if (!LevelValidator.TryLoadBlockSave(save, out var level, out var reason, random))
        {
            output.WriteLine("refused: " + reason);
            return 1;
        }
        var again = level!.ToString();
        output.WriteLine("read " + again);
        output.WriteLine(again == save ? "same" : "DIFFERENT");
        return again == save ? 0 : 1;
    }
}
