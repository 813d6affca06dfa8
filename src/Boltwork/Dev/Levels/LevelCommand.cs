using Boltwork.Game;

namespace Boltwork.Dev;

/// <summary>`dev level entry TEXT` / `dev level identity TEXT`: what the level identity readers answer.</summary>
public sealed class LevelCommand : IDevCommand
{
    public string Name => "level";
    public string Help => "level entry \"12,0,57,n,3,2\" [--group N] | level identity \"0,12,0,57,n\"";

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
            default:
                output.WriteLine("usage: dev " + Help);
                return 2;
        }
    }

    private static int IndexOf(IReadOnlyList<string> args, string name)
    {
        for (int i = 0; i < args.Count; i++) if (args[i] == name) return i;
        return -1;
    }
}
