namespace Boltwork.Game;

// The words the strategy tables are written in. Values are stored as 32-bit integers.

public enum ConditionType
{
    None = 0,
    Equal = 1,
    Greater = 2,
    Less = 3,
    GreaterEqual = 4,
    LessEqual = 5,
    Range = 6,
    Max = 7,
    Min = 8,
}

public enum RuleType
{
    /// <summary>Screws in spare holes plus screws that can be taken now.</summary>
    XY_Add = 0,
    /// <summary>Only the screws that can be taken now.</summary>
    Y = 1,
}

/// <summary>Which hidden screw groups a rule looks at: groups of one, two or three hidden screws.</summary>
public enum ScrewGroupType
{
    None = 0,
    C1 = 1,
    C2 = 2,
    C3 = 3,
}

public enum PriporityType
{
    None = 0,
    Hole = 1,
    Item = 2,
    Screw = 3,
    Screw_RemainHole = 4,
}

public enum ExtraRuleType
{
    RemainHole = 0,
    UseHole = 1,
    Screw_RemainHole = 2,
    TriggerNum = 3,
    ProbabilityN = 4,
}

public enum GroupType
{
    /// <summary>The default group, tried whatever the spare holes.</summary>
    None = 0,
    /// <summary>A group that applies when its condition on the free spare holes holds.</summary>
    RemainHole = 1,
}

public enum StrategyType
{
    EarlyCollect = 0,
    StuckPoint = 1,
    DeathPoint = 2,
    NoDeathPoint = 3,
}
