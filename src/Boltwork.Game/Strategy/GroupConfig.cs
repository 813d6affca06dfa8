namespace Boltwork.Game;

/// <summary>A group of rows of a strategy: the default group, or one that applies to a number of free spare holes.</summary>
public sealed class GroupConfig
{
    /// <summary>The group's number within its strategy, from 0; recorded in the trigger history.</summary>
    public int Index { get; }
    public GroupType Type { get; }
    /// <summary>The test of the free spare holes; <see cref="ConditionConfig.Default"/> for the default group.</summary>
    public ConditionConfig Config { get; }

    public GroupConfig(int index)
    {
        Index = index;
        Type = GroupType.None;
        Config = ConditionConfig.Default;
    }

    public GroupConfig(int index, ConditionType conditionType, int value)
    {
        Index = index;
        Type = GroupType.RemainHole;
        Config = new ConditionConfig(conditionType, value);
    }

    public GroupConfig(int index, int value)
    {
        Index = index;
        Type = GroupType.RemainHole;
        Config = new ConditionConfig(value);
    }

    public bool IsDefault() => Type == GroupType.None;

    public bool IsSatisfy(int holeRemainCount) => Type != GroupType.RemainHole || Config.IsSatisfy(holeRemainCount);
}
