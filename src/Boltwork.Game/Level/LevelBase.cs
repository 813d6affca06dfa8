namespace Boltwork.Game;

/// <summary>Which level is played: its sequence, number, kind, level text and name.</summary>
public class LevelBase
{
    public int LevelType { get; }
    public int Level { get; }
    public GameMode Mode { get; }
    /// <summary>The id of the block or model level text to play.</summary>
    public int ModeLevel { get; }
    public string Name { get; }

    public LevelBase(int levelType, int level, GameMode mode, int modeLevel, string name)
    {
        LevelType = levelType;
        Level = level;
        Mode = mode;
        ModeLevel = modeLevel;
        Name = name ?? string.Empty;
    }

    public LevelBase(LevelBase levelBase)
        : this(levelBase.LevelType, levelBase.Level, levelBase.Mode, levelBase.ModeLevel, levelBase.Name) { }

    /// <summary>The identity text: the five fields joined with ",", the mode as its number.</summary>
    public override string ToString() => IdentityText();

    protected string IdentityText()
    {
        char c = SplitUtil.GetSplitChar(SplitChar.Level2);
        return SplitUtil.IntToString(LevelType) + c + SplitUtil.IntToString(Level) + c + SplitUtil.IntToString((int)Mode) + c
             + SplitUtil.IntToString(ModeLevel) + c + Name;
    }

    /// <summary>Reads the identity text; parts after the fifth are ignored.</summary>
    public static bool TryParse(string? selfString, out LevelBase? levelBase)
    {
        levelBase = null;
        if (string.IsNullOrEmpty(selfString)) return false;
        var parts = SplitUtil.Split(selfString, SplitChar.Level2, true);
        if (parts.Length < 5) return false;
        if (!SplitUtil.IntParse(parts[0], out int levelType)
            || !SplitUtil.IntParse(parts[1], out int level)
            || !SplitUtil.IntParse(parts[2], out int mode)
            || !SplitUtil.IntParse(parts[3], out int modeLevel))
            return false;
        levelBase = new LevelBase(levelType, level, (GameMode)mode, modeLevel, parts[4]);
        return true;
    }

    public static bool IsSameLevel(LevelBase? aLevel, LevelBase? bLevel)
        => aLevel != null && bLevel != null
           && aLevel.LevelType == bLevel.LevelType
           && aLevel.Level == bLevel.Level
           && aLevel.Mode == bLevel.Mode
           && aLevel.ModeLevel == bLevel.ModeLevel
           && string.Equals(aLevel.Name, bLevel.Name, StringComparison.Ordinal);
}
