using Boltwork.Game;

namespace Boltwork.Content.Evaluation;

/// <summary>
/// A level in play together with what its view decides: which screws a tap may take, which
/// item each screw holds and what each item covers. The player reads only this.
/// </summary>
public abstract class PlayableLevel
{
    public abstract LevelData Level { get; }

    /// <summary>The view's tap test.</summary>
    public abstract bool CanClick(IScrew screw);

    /// <summary>The block or part the screw holds (its index), or -1.</summary>
    public abstract int ItemOf(IScrew screw);

    /// <summary>The screws still on the board that item <paramref name="item"/> keeps covered.</summary>
    public abstract int CoveredBy(int item);

    /// <summary>The screws of an item (for the hammer).</summary>
    public abstract IReadOnlyList<IScrew> ItemScrews(int item);

    public abstract int ItemCount { get; }

    /// <summary>What taking the screw uncovers: the item's covered screws when it is the item's last screw, a share of them otherwise.</summary>
    public double UncoverScore(IScrew screw)
    {
        int item = ItemOf(screw);
        if (item < 0) return 0;
        int left = ItemScrews(item).Count(s => s.State.IsInLayout());
        return left == 0 ? 0 : CoveredBy(item) / (double)left;
    }
}

/// <summary>A block level: the grid test of the level itself.</summary>
public sealed class BlockPlayable : PlayableLevel
{
    private readonly BlockLevelData m_Level;
    private readonly List<ScrewData>[] m_Facing;

    public BlockPlayable(BlockLevelData level)
    {
        m_Level = level;
        m_Facing = level.BlockList.Select(_ => new List<ScrewData>()).ToArray();
        foreach (var screw in level.ScrewList.OfType<ScrewData>())
            if (screw.GetUpBlockPos(out var cell) && level.FindBlockData(cell) is { } front)
                m_Facing[front.Index].Add(screw);
    }

    public override LevelData Level => m_Level;
    public override int ItemCount => m_Level.BlockList.Count;
    public override bool CanClick(IScrew screw) => screw is ScrewData s && m_Level.CanClick(s);
    public override int ItemOf(IScrew screw) => (screw as ScrewData)?.Block?.Index ?? -1;
    public override int CoveredBy(int item) => m_Facing[item].Count(s => s.State.IsInLayout());
    public override IReadOnlyList<IScrew> ItemScrews(int item) => m_Level.BlockList[item].ScrewList;
}
