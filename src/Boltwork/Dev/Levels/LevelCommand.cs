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
    public string Name => "level";
    public string Help => "level entry \"12,0,57,n,3,2\" [--group N] | level identity \"0,12,0,57,n\" | level of 176";

    public int Run(IReadOnlyList<string> args, TextWriter output)
    {
        if (args.Count < 2)
        {
            output.WriteLine("usage: dev " + Help);
            return 2;
        }
        switch (args[0])
        {
            case "entry":
            {
                int group = 0;
                int at = IndexOf(args, "--group");
                if (at >= 0 && (at + 1 >= args.Count || !int.TryParse(args[at + 1], out group)))
                {
                    output.WriteLine("--group needs a number");
                    return 2;
                }
                var level = GameLevel.GetConfig(0, args[1], group);
                if (level == null)
                {
                    output.WriteLine("none (malformed or empty entry)");
                    return 1;
                }
                output.WriteLine($"LevelType {level.LevelType}, Level {level.Level}, Mode {level.Mode}, ModeLevel {level.ModeLevel}, Name \"{level.Name}\"");
                output.WriteLine($"Difficulty {level.Difficulty}, ShowDifficulty {level.ShowDifficulty}, GroupIndex {level.GroupIndex}, IsNewDifficulty {level.IsNewDifficulty}");
                output.WriteLine($"GetHardLevel {level.GetHardLevel()}, IsSuperHard {level.IsSuperHard()}, GetPassExp {level.GetPassExp()}, GetRankExp {level.GetRankExp()}");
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
                output.WriteLine("usage: dev " + Help);
                return 2;
        }
    }

    /// <summary>Reads the shipped tables as the start-up does and looks the number up.</summary>
    private static int PrintLevelOf(int number, TextWriter output)
    {
        using var host = new HeadlessHost();
        LevelAssetManager.Instance.Init();
        var level = LevelManager.Instance.GetGameLevel(0, false, number);
        foreach (var line in host.Log.Of(LogLevel.Error)) output.WriteLine("error: " + line);
        if (level == null)
        {
            output.WriteLine($"level {number}: none");
            return 1;
        }
        int entry = number < LevelManager.DefaultLevelCount ? number : LevelManager.AllLevelData.LoopEntry(number, LevelManager.DefaultLevelCount);
        output.WriteLine($"level {number} plays list entry {entry}");
        output.WriteLine($"LevelType {level.LevelType}, Level {level.Level}, Mode {level.Mode}, ModeLevel {level.ModeLevel}, Name \"{level.Name}\"");
        output.WriteLine($"Difficulty {level.Difficulty}, ShowDifficulty {level.ShowDifficulty}, GroupIndex {level.GroupIndex}, IsNewDifficulty {level.IsNewDifficulty}");
        var text = level.Mode == GameMode.BlockType
            ? LevelManager.Instance.GetBlockLevel(false, level.ModeLevel)
            : LevelManager.Instance.GetModelLevel(false, level.ModeLevel);
        output.WriteLine(text.Length == 0 ? $"no {level.Mode} line {level.ModeLevel}" : $"{level.Mode} line {level.ModeLevel}: {text.Length} characters");
        return 0;
    }

    private static int IndexOf(IReadOnlyList<string> args, string name)
    {
        for (int i = 0; i < args.Count; i++) if (args[i] == name) return i;
        return -1;
    }
}
