namespace Boltwork.Game;

/// <summary>
/// The stage table of one difficulty: which strategy the colour choice plays as the level
/// progresses. Two scales coexist, the old one (0 to 3) and the new one (0 to 5); a level's
/// flag picks one. Also the spend value of each prop and of a revive.
/// </summary>
public sealed class DifficultyConfig
{
    public const int ReviveValue = 60;

    public int Difficulty { get; }
    /// <summary>In order of progress; the last stage ends at 100.</summary>
    public List<StageConfig> StageList { get; }

    public DifficultyConfig(int difficulty, List<StageConfig> stageList)
    {
        Difficulty = difficulty;
        StageList = stageList;
    }

    public static readonly List<DifficultyConfig> OldConfigList = new()
    {
        Table(0, Stage(100, StrategyType.EarlyCollect)),
        Table(1, Stage(40, StrategyType.EarlyCollect), Stage(55, StrategyType.StuckPoint), Stage(75, StrategyType.EarlyCollect),
            Stage(100, StrategyType.StuckPoint, 40, StrategyType.NoDeathPoint)),
        Table(2, Stage(40, StrategyType.EarlyCollect), Stage(65, StrategyType.StuckPoint),
            Stage(85, StrategyType.DeathPoint, 100, StrategyType.NoDeathPoint), Stage(100, StrategyType.StuckPoint)),
        Table(3, Stage(30, StrategyType.EarlyCollect), Stage(45, StrategyType.StuckPoint),
            Stage(65, StrategyType.DeathPoint, 120, StrategyType.NoDeathPoint), Stage(80, StrategyType.StuckPoint),
            Stage(100, StrategyType.DeathPoint, 180, StrategyType.NoDeathPoint)),
    };

    public static readonly List<DifficultyConfig> ConfigList = new()
    {
        Table(0, Stage(100, StrategyType.EarlyCollect)),
        Table(1, Stage(40, StrategyType.EarlyCollect), Stage(55, StrategyType.StuckPoint), Stage(75, StrategyType.EarlyCollect),
            Stage(100, StrategyType.StuckPoint, 40, StrategyType.NoDeathPoint)),
        Table(2, Stage(40, StrategyType.EarlyCollect), Stage(65, StrategyType.StuckPoint),
            Stage(85, StrategyType.DeathPoint, 80, StrategyType.NoDeathPoint), Stage(100, StrategyType.StuckPoint)),
        Table(3, Stage(40, StrategyType.EarlyCollect), Stage(65, StrategyType.StuckPoint),
            Stage(85, StrategyType.DeathPoint, 100, StrategyType.NoDeathPoint), Stage(100, StrategyType.StuckPoint)),
        Table(4, Stage(35, StrategyType.EarlyCollect), Stage(45, StrategyType.StuckPoint),
            Stage(65, StrategyType.DeathPoint, 80, StrategyType.NoDeathPoint), Stage(80, StrategyType.StuckPoint),
            Stage(100, StrategyType.DeathPoint, 120, StrategyType.NoDeathPoint)),
        Table(5, Stage(35, StrategyType.EarlyCollect), Stage(45, StrategyType.StuckPoint),
            Stage(65, StrategyType.DeathPoint, 120, StrategyType.NoDeathPoint), Stage(80, StrategyType.StuckPoint),
            Stage(100, StrategyType.DeathPoint, 180, StrategyType.NoDeathPoint)),
    };

    public static readonly OrderedDictionary<int, DifficultyConfig> OldConfigDic = ToDic(OldConfigList);
    public static readonly OrderedDictionary<int, DifficultyConfig> ConfigDic = ToDic(ConfigList);

    public static readonly OrderedDictionary<PropType, int> PropValueDic = new()
    {
        [PropType.AddBox] = 60,
        [PropType.Drill] = 30,
        [PropType.Magnet] = 40,
        [PropType.Broom] = 40,
        [PropType.Hammer] = 40,
    };

    // Stages are written without their index; it is their position in the table.
    private static (int MaxProgress, StrategyType Type, int SpendValue, StrategyType? Revive) Stage(int maxProgress, StrategyType type,
        int spendValue = 0, StrategyType? revive = null) => (maxProgress, type, spendValue, revive);

    private static DifficultyConfig Table(int difficulty, params (int MaxProgress, StrategyType Type, int SpendValue, StrategyType? Revive)[] stages)
    {
        var list = new List<StageConfig>(stages.Length);
        for (int i = 0; i < stages.Length; i++)
        {
            var s = stages[i];
            list.Add(s.Revive is { } revive
                ? new StageConfig(i, s.MaxProgress, s.Type, s.SpendValue, revive)
                : new StageConfig(i, s.MaxProgress, s.Type));
        }
        return new DifficultyConfig(difficulty, list);
    }

    private static OrderedDictionary<int, DifficultyConfig> ToDic(List<DifficultyConfig> list)
    {
        var dic = new OrderedDictionary<int, DifficultyConfig>();
        foreach (var config in list) dic[config.Difficulty] = config;
        return dic;
    }

    /// <summary>The old-scale table of the difficulty, or none.</summary>
    public static DifficultyConfig? GetOldConfig(int difficulty) => OldConfigDic.GetValueOrDefault(difficulty);

    /// <summary>The new-scale table of the difficulty, or none.</summary>
    public static DifficultyConfig? GetConfig(int difficulty) => ConfigDic.GetValueOrDefault(difficulty);

    public static int GetPropValue(PropType propType) => PropValueDic.GetValueOrDefault(propType);

    public static int GetReviveValue() => ReviveValue;

    /// <summary>The first stage whose bound is at least <paramref name="progress"/> (percent), else the last.</summary>
    public int GetNowStage(float progress)
    {
        foreach (var stage in StageList)
            if (stage.MaxProgress >= progress) return stage.StageIndex;
        return StageList.Count - 1;
    }
}
