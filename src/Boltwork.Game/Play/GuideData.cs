namespace Boltwork.Game;

/// <summary>
/// One tutorial of the tutorial table: which it is and the level index it runs at. The table is
/// not built yet, so no level has a tutorial.
/// </summary>
public sealed class GuideData
{
    public GuideType Type { get; }
    /// <summary>The level index (the first level is 0) the tutorial runs at.</summary>
    public int Level { get; }

    public GuideData(GuideType type, int level)
    {
        Type = type;
        Level = level;
    }

    /// <summary>The tutorial of a type, or none.</summary>
    public static GuideData? GetConfig(GuideType type) => null;

    /// <summary>The tutorial that runs at a level index, or none.</summary>
    public static GuideData? GetConfig(int level) => null;
}
