namespace Boltwork.Game;

/// <summary>The key record of a level in play: the screws that carry the season's keys, by screw index.</summary>
public sealed class CollectKeyLevelData
{
    public List<int> KeyScrewList { get; } = new();
}
