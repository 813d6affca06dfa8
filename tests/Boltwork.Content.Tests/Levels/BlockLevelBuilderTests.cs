/*
 * Builds block levels from recipes and checks them twice: first the plan's own geometry, then the
 * written line as the game loads it. The second half needs an engine context with preferences in
 * memory, which is entered before the line is loaded. Smaller tests cover repeatable output for a
 * seed and the order in which blocks clear.
 */
using Boltwork.Content.Blocks;
using Boltwork.Content.Evaluation;
using Boltwork.Engine;
using Boltwork.Engine.Storage;
using Boltwork.Game;

namespace Boltwork.Content.Tests.Levels;

public class BlockLevelBuilderTests
{
    /// <summary>
    /// Each row is a shape name, a seed and the share of hidden screws; Shape turns the name into
    /// the shape itself.
    /// </summary>
    public static TheoryData<string, int, double> Shapes => new()
    {
        { "Slab", 1, 0.2 }, { "Pyramid", 2, 0.5 }, { "Cube", 3, 0.7 }, { "Ring", 4, 0.4 }, { "Heart", 5, 0.3 }, { "Table", 6, 0.6 },
    };

    /// <summary>
    /// A name without an arm of its own gives the table, so a new row in Shapes needs an arm here
    /// too.
    /// </summary>
    private static BlockShape Shape(string name) => name switch
    {
        "Slab" => BlockShape.Slab(name, 3, 3),
        "Pyramid" => BlockShape.Pyramid(name, 3),
        "Cube" => BlockShape.Slab(name, 3, 3, 3),
        "Ring" => BlockShape.Ring(name, 2, 2),
        "Heart" => BlockShape.Picture("Heart", name),
        _ => BlockShape.Table(name, 1, 2),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void LayoutsKeepTheConventionsAndPlay(string shapeName, int seed, double hidden)
    {
        var shape = Shape(shapeName);
        var plan = BlockLevelBuilder.Build(new BlockRecipe { Id = 7, Name = shapeName, Shape = shape, ScrewTarget = shape.Cells.Count * 2, Colors = [0, 1, 2], Difficulty = 1, HiddenShare = hidden, Seed = seed });
        var cells = plan.Blocks.ToHashSet();

        Assert.Equal(0, plan.Screws.Count % 3);
        Assert.All(Enumerable.Range(0, plan.Blocks.Count), b => Assert.Contains(plan.Screws, s => s.Block == b));
        foreach (var s in plan.Screws)
        {
            // A screw sits one unit from its block's centre along its facing, so block (2, 0, 0)
            // with facing (0, 1, 0) puts it at (2, 1, 0).
            Assert.Equal(plan.Blocks[s.Block] + s.Facing, s.Position);
            // Screws mirror across X = 0; a screw at X = 0 is its own mirror image.
            Assert.Contains(new Vector3Int(-s.Position.X, s.Position.Y, s.Position.Z), plan.Screws.Select(t => t.Position));
            // a hidden screw never faces a block above it: that block would rest on it when freed
            if (cells.Contains(s.FrontCell)) Assert.NotEqual(1, s.Facing.Y);
        }
        // Equal sums alone would let one screw count twice while another is left out; with the
        // distinct count below, each screw must belong to exactly one board.
        Assert.Equal(plan.Screws.Count, plan.Boards.Sum(b => b.Screws.Count));
        Assert.Equal(plan.Screws.Count, plan.Boards.SelectMany(b => b.Screws).Distinct().Count());

        using var store = PreferencesStore.OpenInMemory();
        // Declared after the store, so it is disposed first and the store outlives the context
        // that uses it.
        using var context = EngineContext.Enter(EngineContext.ForTest(seed, out _).WithPreferences(store));
        Assert.True(LevelValidator.TryLoadBlockLevel(plan.ToLine(), 1, false, out var level, out string reason), reason);
        // The sequences are compared in order: hole n of a board must lie where its screw n does.
        foreach (var board in level!.BoardList)
            Assert.Equal(BoardHoleLayout.GetPlacedHoles(board)!.Select(h => h.Position), board.ScrewList.Select(s => s.Position));
        // A cycle of screws that cover one another could never be untangled by tapping, so none
        // may be left stranded.
        Assert.True(CoverCheck.IsAcyclic(level, new BlockPlayable(level).CanClick, out int stranded), $"{stranded} stranded");
    }

    [Fact]
    public void TheSameRecipeLaysOutTheSameLevel()
    {
        var recipe = new BlockRecipe { Id = 3, Name = "P", Shape = BlockShape.Pyramid("P", 3), ScrewTarget = 60, Colors = [1, 4], Difficulty = 0, Seed = 11 };
        Assert.Equal(BlockLevelBuilder.Build(recipe).ToLine(), BlockLevelBuilder.Build(recipe).ToLine());
        // Only the seed differs, which shows that it really reaches the layout.
        Assert.NotEqual(BlockLevelBuilder.Build(recipe).ToLine(), BlockLevelBuilder.Build(recipe with { Seed = 12 }).ToLine());
    }

    [Fact]
    public void OuterAndLowerBlocksClearFirst()
    {
        Assert.True(BlockLevelBuilder.ClearsBefore(new Vector3Int(4, 0, 0), new Vector3Int(2, 0, 0)));
        Assert.True(BlockLevelBuilder.ClearsBefore(new Vector3Int(2, -2, 0), new Vector3Int(2, 0, 0)));
        // A block does not clear before itself, as a strict ordering requires.
        Assert.False(BlockLevelBuilder.ClearsBefore(new Vector3Int(2, 0, 0), new Vector3Int(2, 0, 0)));
    }
}
