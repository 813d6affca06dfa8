/*
 * Checks the asset manager's pools of reusable pieces and the finders that lie beside them. Each
 * test makes a headless host before taking AssetManager.Instance, then takes pieces with the Use
 * methods, gives them back with the Recycle methods, and compares idle counts, parents and
 * transforms. A pool that runs empty makes a new piece, and that piece stays in the pool once it
 * is returned.
 */
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;

namespace Boltwork.Game.Tests.Content;

public class AssetManagerTests
{
    [Fact]
    public void ItsParentsLieUnderItInOrderWithThePoolsStartCountsParkedHidden()
    {
        using var host = new HeadlessHost();
        var assets = AssetManager.Instance;
        var children = assets.Node.Children;
        Assert.Equal(AssetManager.ParentNames, children.Select(c => c.Name));
        Assert.All(children, c => Assert.Equal((Vector3.Zero, Vector3.One), (c.LocalPosition, c.LocalScale)));
        // The first six parents are the pools and the two after them hold the finders, so the
        // indices here depend on the order of ParentNames. The 13 in second place is one board for
        // each BoardType value, as the name check below confirms.
        var counts = children.Take(6).Select(c => c.Children.Count).ToArray();
        Assert.Equal(new[] { 10, 13, 10, 10, 3, 1 }, counts);
        Assert.All(children.Take(6).SelectMany(c => c.Children), item => Assert.False(item.ActiveSelf));
        Assert.Equal(Enum.GetValues<BoardType>().Select(t => t.ToString()), children[1].Children.Select(b => b.Name));
        Assert.NotNull(children[6].GetComponentInChildren<MaterialFinder>());
        Assert.NotNull(children[7].GetComponentInChildren<SpriteFinder>());
        Assert.Empty(host.Log.Of(LogLevel.Error));
    }

    [Fact]
    public void TheEleventhBlockIsMadeNewAndAllElevenComeBackIdle()
    {
        using var host = new HeadlessHost();
        var assets = AssetManager.Instance;
        var root = new Node("Root");
        // One more than the ten parked at the start, so the last take finds the pool empty and has
        // to make a block. The distinct count shows that no block was given out twice.
        var taken = Enumerable.Range(0, 11).Select(_ => assets.UseBlockItem(root)!).ToList();
        Assert.Equal(11, taken.Distinct().Count());
        Assert.All(taken, b => Assert.True(b.Node.ActiveSelf && b.Node.Parent == root));
        Assert.Equal(0, assets.IdleBlockCount);
        foreach (var block in taken) assets.RecycleBlockItem(block);
        // The extra block is kept, not thrown away, so the pool now holds eleven.
        Assert.Equal(11, assets.IdleBlockCount);
        Assert.Equal(11, assets.BlockParent.Children.Count);
        Assert.All(assets.BlockParent.Children, b => Assert.False(b.ActiveSelf));
    }

    [Fact]
    public void AnEmptyBoardSubPoolMakesItsOwnShapeAndLeavesTheOthersAlone()
    {
        using var host = new HeadlessHost();
        var assets = AssetManager.Instance;
        // Each shape starts with one idle board, so this take empties the sub-pool and the next
        // must build from the template of the same shape.
        var first = assets.UseBoardItem(BoardType.Board_3_1, null)!;
        var second = assets.UseBoardItem(BoardType.Board_3_1, null)!;
        Assert.NotSame(first, second);
        Assert.Equal(PieceTemplates.BoardPath(BoardType.Board_3_1), second.Node.TemplatePath);
        Assert.Equal(BoardType.Board_3_1, second.BoardType);
        Assert.All(Enum.GetValues<BoardType>().Where(t => t != BoardType.Board_3_1), t => Assert.Equal(1, assets.IdleBoardCount(t)));
        assets.RecycleBoardItem(second);
        assets.RecycleBoardItem(first);
        // The board made on demand joins its shape's sub-pool, which grows from one to two.
        Assert.Equal(2, assets.IdleBoardCount(BoardType.Board_3_1));
    }

    [Fact]
    public void ATakeUnderAnotherParentStartsAtItsOriginUnturnedAtScaleOne()
    {
        using var host = new HeadlessHost();
        var assets = AssetManager.Instance;
        var screw = assets.UseScrewItem(new Node("A"))!;
        // The screw is moved, scaled and its turning part shifted before it goes back, so that
        // anything left over would show on the next take.
        screw.Node.LocalPosition = new Vector3(3, 4, 5);
        screw.Node.LocalScale = new Vector3(94);
        screw.m_TurnTrans.LocalPosition = new Vector3(0, 1.2f, 0);
        assets.RecycleScrewItem(screw);
        var again = assets.UseScrewItem(new Node("B"))!;
        // The check means something only if the same screw returns, so it relies on the pool
        // giving out the one just recycled.
        Assert.Same(screw, again);
        Assert.Equal((Vector3.Zero, Vector3.One, Vector3.Zero), (again.Node.LocalPosition, again.Node.LocalScale, again.m_TurnTrans.LocalPosition));
    }

    /// <summary>
    /// The cast value 2 is a kind with no array behind it, and the answer must be 0, not an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData(DecorateType.Avatar, FinderArt.AvatarCount)]
    [InlineData(DecorateType.Frame, FinderArt.FrameCount)]
    [InlineData((DecorateType)2, 0)]
    public void DecorationCountsAreTheFindersArraysAndNoneForAnyOtherKind(DecorateType type, int count)
    {
        using var host = new HeadlessHost();
        Assert.Equal(count, AssetManager.Instance.GetDecorateListCount(type));
    }
}
