namespace Boltwork.Game;

/// <summary>One stage of a difficulty table: a range of progress and the strategy it plays, with an optional strategy once the player has spent enough.</summary>
public sealed class StageConfig
{
    public int StageIndex { get; }
    /// <summary>Upper end of the stage's progress, in percent, inclusive.</summary>
    public int MaxProgress { get; }
    public StrategyConfig Config { get; }
    /// <summary>The spend from which <see cref="ReviveConfig"/> takes over; 0 when there is none.</summary>
    public int SpendValue { get; }
    public StrategyConfig? ReviveConfig { get; }

    public StageConfig(int stageIndex, int maxProgress, StrategyType strategyType)
        : this(stageIndex, maxProgress, strategyType, 0, null) { }

    public StageConfig(int stageIndex, int maxProgress, StrategyType strategyType, int spendValue, StrategyType? reviveType)
    {
        StageIndex = stageIndex;
        MaxProgress = maxProgress;
        // Every strategy type has a built-in strategy.
        Config = StrategyConfig.GetConfig(strategyType)!;
        SpendValue = spendValue;
        ReviveConfig = reviveType is { } type ? StrategyConfig.GetConfig(type) : null;
    }

    /// <summary>The revive strategy once the spend has reached its threshold, else the stage's own.</summary>
    public StrategyConfig GetStrategy(int spendValue)
        => ReviveConfig != null && spendValue >= SpendValue ? ReviveConfig : Config;
}
