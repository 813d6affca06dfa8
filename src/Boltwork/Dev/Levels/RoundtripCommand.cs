/*
 * Tests that a level can be written as text and read back without loss. Run gets the starting text
 * in one of two ways: it takes the one given, or loads a level as a PlaySubject, plays the actions
 * on it and asks it for its text. Both ways meet in Roundtrip, which restores a level, writes it
 * again and compares. Past the argument check, the exit code is 0 only when the two texts match.
 */
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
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
    private readonly CommandOption<string?> m_Block;
    private readonly CommandOption<string?> m_Model;
    private readonly CommandOption<string?> m_Cover;
    private readonly CommandOption<string?> m_Save;
    private readonly LevelOptions m_Level;

    public RoundtripCommand()
    {
        m_Block = Options.Path("--block", "FILE", "the block level table");
        // The value is optional so that `--save TEXT --model` parses. No option here is marked
        // required, because what is needed depends on the form; Run checks it.
        m_Model = Options.Path("--model", "FILE", "the model level table; alone with --save: the save is a model level's").ValueOptional();
        m_Cover = Options.Path("--cover", "COVER.json", "per screw, the parts a cast from it would hit (model levels)");
        m_Save = Options.Text("--save", "TEXT", "a save text to restore instead of a level to play");
        m_Level = new LevelOptions(Options, idNeeded: false, plays: false);
    }

    public string Name => "roundtrip";
    public string Summary => "plays the actions, prints the save text, restores the level from it and prints the restored save, which must be the same";
    public CommandOptions Options { get; } = new(notes: """
        forms: --block FILE --id N [...] | --model FILE --cover COVER.json --id N [...] | --save TEXT [--model]
        """ + "\n" + LevelPlayback.ActionHelp);

    public int Run(CommandArgs args, TextWriter output)
    {
        var save = args.Get(m_Save);
        bool isModel = args.Has(m_Model);
        // A given save wins: path stays null even if a table was named, and --model then only
        // picks the loader.
        var path = save != null ? null : args.Get(isModel ? m_Model : m_Block);
        var coverPath = args.Get(m_Cover);
        // The first test is true only when there is neither a save nor a table path. The second
        // asks a table for an id, and a model table for a cover file too: `--block F` alone is
        // refused, `--save TEXT` alone passes.
        if (path == null == (save == null) || path != null && (!args.Has(m_Level.Id) || isModel && coverPath == null))
            return args.Refuse(output);
        string table = "";
        if (path != null && !LevelPlayback.TryReadText(path, output, out table)) return 1;

        int seed = m_Level.Seed(args), id = args.Get(m_Level.Id), difficulty = m_Level.Difficulty(args);
        bool isNew = m_Level.IsNewDifficulty(args);
        using var scope = LevelPlayback.Enter(output, seed, LogLevel.Warning);
        var random = new SeededRandom(seed);
        if (save == null)
        {
            PlaySubject? subject;
            if (isModel)
            {
                if (!CoverFile.TryRead(coverPath!, output, out var cover)
                    || !ModelPlaySubject.TryLoad(table, id, difficulty, isNew, cover, random, output, out var model))
                    return 1;
                subject = model;
            }
            else
            {
                if (!BlockPlaySubject.TryLoad(table, id, difficulty, isNew, random, output, out var block)) return 1;
                subject = block;
            }
            // The play is kept silent so that the output holds only the two texts and the verdict.
            LevelPlayback.Play(subject!, m_Level.Actions(args), TextWriter.Null, printScripts: false, printSaves: false, resume: false);
            save = subject!.Level.ToString();
        }
        return Roundtrip(save, isModel, random, output);
    }

    private static int Roundtrip(string save, bool isModel, IRandomSource random, TextWriter output)
    {
        output.WriteLine("save " + save);
        LevelData? level = null;
        string reason;
        // The assignment after && runs only when the loader returned true and moves its typed
        // result into the shared base variable, so level is not null once read is true.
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
