using Boltwork.Engine;
using Boltwork.Game;

namespace Boltwork.Dev;

/// <summary>
/// `dev roundtrip --block FILE --id 1 [--taps …]`: plays the actions, prints the save text,
/// restores the level from it and prints the restored level's save text, which must be the same.
/// `--model FILE --cover COVER.json` does the same for a model level; `--save TEXT` (with
/// `--model` for a model save) restores a given save text and says why it is refused.
/// </summary>
public sealed class RoundtripCommand : IDevCommand
{
    public string Name => "roundtrip";
    public string Help => "roundtrip (--block FILE | --model FILE --cover COVER.json) --id N [--seed 42] [--difficulty 0] [--new] [--taps LIST] | --save TEXT [--model]";

    public int Run(IReadOnlyList<string> args, TextWriter output)
    {
        var save = DevArgs.Value(args, "--save");
        bool isModel = DevArgs.Has(args, "--model");
        var path = save != null ? null : DevArgs.Value(args, isModel ? "--model" : "--block");
        var coverPath = DevArgs.Value(args, "--cover");
        if (path == null == (save == null) || path != null && (!DevArgs.Has(args, "--id") || isModel && coverPath == null))
        {
            output.WriteLine("usage: dev " + Help);
            return 2;
        }
        if (!LevelPlayback.TryReadOptions(args, output, out var o)) return 2;
        string table = "";
        if (path != null && !LevelPlayback.TryReadText(path, output, out table)) return 1;

        using var scope = LevelPlayback.Enter(output, o.Seed, LogLevel.Warning);
        var random = new SeededRandom(o.Seed);
        if (save == null)
        {
            PlaySubject? subject;
            if (isModel)
            {
                if (!CoverFile.TryRead(coverPath!, output, out var cover)
                    || !ModelPlaySubject.TryLoad(table, o.Id, o.Difficulty, o.IsNewDifficulty, cover, random, output, out var model))
                    return 1;
                subject = model;
            }
            else
            {
                if (!BlockPlaySubject.TryLoad(table, o.Id, o.Difficulty, o.IsNewDifficulty, random, output, out var block)) return 1;
                subject = block;
            }
            LevelPlayback.Play(subject!, o.Actions, TextWriter.Null, printScripts: false, printSaves: false, resume: false);
            save = subject!.Level.ToString();
        }
        return Roundtrip(save, isModel, random, output);
    }

    private static int Roundtrip(string save, bool isModel, IRandomSource random, TextWriter output)
    {
        output.WriteLine("save " + save);
        LevelData? level = null;
        string reason;
        bool read = isModel
            ? LevelValidator.TryLoadModelSave(save, out var model, out reason, random) && (level = model) != null
            : LevelValidator.TryLoadBlockSave(save, out var block, out reason, random) && (level = block) != null;
        if (!read)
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
