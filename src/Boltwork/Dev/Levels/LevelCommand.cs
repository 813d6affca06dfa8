/*
 * Shows how the game reads level entries and identities, and which level a number leads to. The
 * entry and identity cases only parse the given text and print the fields, whereas "of" starts a
 * headless host, waits for the level tables and asks LevelManager. Exit code 0 means an answer was
 * printed, 1 that there was none, and 2 that the number was not an integer.
 */
using System.Globalization;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Game;

namespace Boltwork.Dev;

/// <summary>
/// `dev level entry TEXT` / `dev level identity TEXT`: what the level identity readers answer;
/// `dev level of N`: the level the shipped sequence plays as level N (past its list, the entry
/// the loop maps N to).
/// </summary>
public sealed class LevelCommand : IDevCommand
{
    private readonly CommandOption<int> m_Group;

    /// <summary>
    /// Property initializers run before the constructor body, so Options already exists when the
    /// group option is declared into it.
    /// </summary>
    public LevelCommand() => m_Group = Options.Int("--group", "N", "the level group the entry is read for (entry)");

    public string Name => "level";
    public string Summary => "what the level identity readers answer for a list entry (\"12,0,57,n,3,2\") or an identity (\"0,12,0,57,n\"), " +
                             "and the level the shipped sequence plays as level N (e.g. of 176)";
    public CommandOptions Options { get; } = new("entry|identity TEXT | of N");

    public int Run(CommandArgs command, TextWriter output)
    {
        var args = command.Positionals;
        // The text must arrive as one argument: "12,0,57,n,3,2" holds commas but no spaces, so it
        // counts as a single word beside "entry".
        if (args.Count != 2) return command.Refuse(output);
        switch (args[0])
        {
            case "entry":
            {
                var level = GameLevel.GetConfig(0, args[1], command.Get(m_Group));
                if (level == null)
                {
                    output.WriteLine("none (malformed or empty entry)");
                    return 1;
                }
                output.WriteLine($"LevelType {level.LevelType}, Level {level.Level}, Mode {level.Mode}, ModeLevel {level.ModeLevel}, Name \"{level.Name}\"");
                output.WriteLine($"Difficulty {level.Difficulty}, ShowDifficulty {level.ShowDifficulty}, GroupIndex {level.GroupIndex}, IsNewDifficulty {level.IsNewDifficulty}");
                output.WriteLine($"GetHardLevel {level.GetHardLevel()}, IsSuperHard {level.IsSuperHard()}, GetPassExp {level.GetPassExp()}, GetRankExp {level.GetRankExp()}");
                // Copying into a LevelBase prints the identity form, while the level itself prints
                // its own log text, so both can be compared.
                output.WriteLine($"identity \"{new LevelBase(level)}\", log text \"{level}\"");
                return 0;
            }
            case "identity":
            {
                if (!LevelBase.TryParse(args[1], out var identity))
                {
                    output.WriteLine("none (unreadable identity)");
                    return 1;
                }
                output.WriteLine($"LevelType {identity!.LevelType}, Level {identity.Level}, Mode {identity.Mode}, ModeLevel {identity.ModeLevel}, Name \"{identity.Name}\"");
                output.WriteLine($"text \"{identity}\"");
                return 0;
            }
            case "of":
            {
                if (!int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int number))
                {
                    output.WriteLine("level of needs a level number");
                    return 2;
                }
                return PrintLevelOf(number, output);
            }
            default:
                return command.Refuse(output);
        }
    }

    /// <summary>Reads the shipped tables as the start-up does and looks the number up.</summary>
    private static int PrintLevelOf(int number, TextWriter output)
    {
        // The host must live until the last table lookup below, since the managers are used within
        // its run; it is disposed on every return.
        using var host = new HeadlessHost { StepsAwaitWork = true };
        var assets = LevelAssetManager.Instance;
        // The wait ends after 600 frames even when the data never arrives, which is why IsInitData
        // is tested again before the result is printed.
        host.StepUntil(() => assets.IsInitData, maxFrames: 600);
        var level = LevelManager.Instance.GetGameLevel(0, false, number);
        // Logged errors come out ahead of the result, so a "none" below can be read together with
        // its cause.
        foreach (var line in host.Log.Of(LogLevel.Error)) output.WriteLine("error: " + line);
        if (!assets.IsInitData) output.WriteLine("error: the level content did not load");
        if (level == null)
        {
            output.WriteLine($"level {number}: none");
            return 1;
        }
        // A number below DefaultLevelCount is its own list entry; from that count on, LoopEntry
        // maps it back to an entry, so the number and the entry printed can differ.
        int entry = number < LevelManager.DefaultLevelCount ? number : LevelManager.AllLevelData.LoopEntry(number, LevelManager.DefaultLevelCount);
        output.WriteLine($"level {number} plays list entry {entry}");
        output.WriteLine($"LevelType {level.LevelType}, Level {level.Level}, Mode {level.Mode}, ModeLevel {level.ModeLevel}, Name \"{level.Name}\"");
        output.WriteLine($"Difficulty {level.Difficulty}, ShowDifficulty {level.ShowDifficulty}, GroupIndex {level.GroupIndex}, IsNewDifficulty {level.IsNewDifficulty}");
        // Block levels and model levels are fetched by separate calls, so the mode must choose the
        // call before ModeLevel is looked up.
        var text = level.Mode == GameMode.BlockType
            ? LevelManager.Instance.GetBlockLevel(false, level.ModeLevel)
            : LevelManager.Instance.GetModelLevel(false, level.ModeLevel);
        // An empty text is reported as a missing line, yet the exit code stays 0 because the level
        // itself was found.
        output.WriteLine(text.Length == 0 ? $"no {level.Mode} line {level.ModeLevel}" : $"{level.Mode} line {level.ModeLevel}: {text.Length} characters");
        return 0;
    }
}
