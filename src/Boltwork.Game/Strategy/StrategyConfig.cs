namespace Boltwork.Game;

/// <summary>
/// A colour strategy: groups of rows tried in order until a row yields a colour. The four
/// built-in strategies are built once, when the class is first used.
/// </summary>
public sealed class StrategyConfig
{
    public StrategyType Type { get; }
    /// <summary>Groups (by identity) in insertion order, each with its rows.</summary>
    public OrderedDictionary<GroupConfig, List<DataConfig>> DataDic { get; }

    public StrategyConfig(StrategyType type, OrderedDictionary<GroupConfig, List<DataConfig>> dataDic)
    {
        Type = type;
        DataDic = dataDic;
    }

    public static readonly List<StrategyConfig> ConfigList = StrategyTables.Build();

    public static readonly OrderedDictionary<StrategyType, StrategyConfig> ConfigDic = BuildConfigDic();

    private static OrderedDictionary<StrategyType, StrategyConfig> BuildConfigDic()
    {
        var dic = new OrderedDictionary<StrategyType, StrategyConfig>();
        foreach (var config in ConfigList) dic[config.Type] = config;
        return dic;
    }

    public static StrategyConfig? GetConfig(StrategyType type) => ConfigDic.GetValueOrDefault(type);

    /// <summary>The first default group, or none (a strategy may have only condition groups).</summary>
    public GroupConfig? GetDefaultGroupConfig()
    {
        foreach (var group in DataDic.Keys)
            if (group.IsDefault()) return group;
        return null;
    }

    /// <summary>The first condition group that applies to the free spare holes, or none.</summary>
    public GroupConfig? GetConditionGroupConfig(int holeRemainCount)
    {
        foreach (var group in DataDic.Keys)
            if (!group.IsDefault() && group.IsSatisfy(holeRemainCount)) return group;
        return null;
    }
}
