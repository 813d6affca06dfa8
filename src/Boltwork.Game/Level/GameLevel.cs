using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>A level of the level list: its identity with its difficulty data.</summary>
public sealed class GameLevel : LevelBase
{
    /// <summary>The base difficulty the played difficulty is chosen from.</summary>
    public int Difficulty { get; }
    /// <summary>The grade behind the marks shown and the points a win is worth.</summary>
    public int ShowDifficulty { get; }
    public int GroupIndex { get; }
    /// <summary>True for group indices other than 0: the new scale (0 to 5) instead of the old (0 to 3).</summary>
    public bool IsNewDifficulty { get; }

    public GameLevel(int levelType, int level, GameMode mode, int modeLevel, string name, int difficulty, int showDifficulty, int groupIndex)
        : base(levelType, level, mode, modeLevel, name)
    {
        Difficulty = difficulty;
        ShowDifficulty = showDifficulty;
        GroupIndex = groupIndex;
        IsNewDifficulty = groupIndex != 0;
    }

    public GameLevel(int levelType, int level, GameLevel gameLevel)
        : base(levelType, level, gameLevel.Mode, gameLevel.ModeLevel, gameLevel.Name)
    {
        Difficulty = gameLevel.Difficulty;
        ShowDifficulty = gameLevel.ShowDifficulty;
        GroupIndex = gameLevel.GroupIndex;
        IsNewDifficulty = gameLevel.IsNewDifficulty;
    }

    /// <summary>A level beyond the list, made from a template entry.</summary>
    public static GameLevel CreateGameLevel(int levelType, int level, GameLevel gameLevel) => new(levelType, level, gameLevel);

    /// <summary>
    /// One entry of the level list: Level, Mode, ModeLevel, Name, Difficulty, ShowDifficulty.
    /// None (silently) for an empty entry; a malformed entry is logged as itself.
    /// </summary>
    public static GameLevel? GetConfig(int levelType, string? configStr, int groupIndex)
    {
        if (string.IsNullOrEmpty(configStr)) return null;
        var parts = SplitUtil.Split(configStr, SplitChar.Level2, true);
        if (parts.Length < 6
            || !SplitUtil.IntParse(parts[0], out int level)
            || !SplitUtil.IntParse(parts[1], out int mode)
            || !SplitUtil.IntParse(parts[2], out int modeLevel)
            || !SplitUtil.IntParse(parts[4], out int difficulty)
            || !SplitUtil.IntParse(parts[5], out int showDifficulty))
        {
            Log.Error(configStr);
            return null;
        }
        return new GameLevel(levelType, level, (GameMode)mode, modeLevel, parts[3], difficulty, showDifficulty, groupIndex);
    }

    /// <summary>0 none, 1 hard, 2 super hard (the old scale has no 1).</summary>
    public int GetHardLevel()
    {
        int d = ShowDifficulty;
        if (IsNewDifficulty) return d < 4 ? 0 : d == 4 ? 1 : 2;
        return d < 3 ? 0 : 2;
    }

    public bool IsSuperHard() => IsNewDifficulty ? ShowDifficulty > 4 : ShowDifficulty > 2;

    /// <summary>Battle-pass points of a win: at least 1.</summary>
    public int GetPassExp()
    {
        int d = ShowDifficulty;
        if (IsNewDifficulty) return d > 4 ? 3 : d > 2 ? 2 : 1;
        return d > 2 ? 3 : d == 2 ? 2 : 1;
    }

    /// <summary>League points of a win: may be 0.</summary>
    public int GetRankExp()
    {
        int d = ShowDifficulty;
        if (IsNewDifficulty) return d > 4 ? 3 : d > 2 ? 2 : d > 0 ? 1 : 0;
        return d > 2 ? 3 : d == 2 ? 2 : d > 0 ? 1 : 0;
    }

    /// <summary>For logs: the identity text, Difficulty and ShowDifficulty joined with ";".</summary>
    public override string ToString()
    {
        char c = SplitUtil.GetSplitChar(SplitChar.Level3);
        return IdentityText() + c + SplitUtil.IntToString(Difficulty) + c + SplitUtil.IntToString(ShowDifficulty);
    }
}
