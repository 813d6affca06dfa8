namespace Boltwork.Game;

/// <summary>Two filters on a candidate's hidden screw groups: items in front, and screws in front.</summary>
public sealed class ItemScrewConfig
{
    public static readonly ItemScrewConfig Default = new();

    /// <summary>The test of a group's <c>FrontItemNum</c>.</summary>
    public ConditionConfig Item { get; }

    /// <summary>The test of a group's <c>FrontScrewNum</c>.</summary>
    public ConditionConfig Screw { get; }

    public ItemScrewConfig() : this(ConditionConfig.Default, ConditionConfig.Default) { }

    public ItemScrewConfig(ConditionConfig item) : this(item, ConditionConfig.Default) { }

    public ItemScrewConfig(ConditionConfig item, ConditionConfig screw)
    {
        Item = item;
        Screw = screw;
    }
}
