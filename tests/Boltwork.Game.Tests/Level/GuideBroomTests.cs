/*
 * Checks which screws GuideBroom moves from the blocks into holes, and what it must leave alone.
 * Level builds the fixture: BlockFixtures reads a generated text, then the screw colours and the
 * colours of boxes 0 and 1 are overwritten, so the candidates are known in advance. The tests call
 * GuideBroom on that level and compare the screws it returns with the hole list, which Holes turns
 * into text with -1 for an empty hole.
 */
using Boltwork.Engine;

namespace Boltwork.Game.Tests.Level;

/// <summary>The broom tutorial's placement on block levels.</summary>
public sealed class GuideBroomTests : IDisposable
{
    private readonly LevelTestContext m_Context = new();

    public void Dispose() => m_Context.Dispose();

    /// <summary>Blocks of the given screw colours (one string per block); boxes 0 and 1 show colours 0 and 1.</summary>
    private static BlockLevelData Level(int seed, params string[] blocks)
    {
        // Flattening the strings numbers the screws from left to right across blocks: in
        // "0,0,0,5", "6,0,0" the lone 5 is screw 3 and the 6 is screw 4.
        var colors = blocks.SelectMany(b => b.Split(',').Select(int.Parse)).ToArray();
        var screws = colors.Select(_ => "0_1_0").ToArray();
        int next = 0;
        var blockTexts = blocks.Select((b, i) =>
        {
            int n = b.Split(',').Length;
            var text = $"{2 * i}_0_0:{string.Join("_", Enumerable.Range(next, n))}";
            next += n;
            return text;
        }).ToArray();
        var level = BlockFixtures.Read(BlockFixtures.Line(1, "0_1", screws, blockTexts), seed);
        // Must come after Read, which sets colours of its own; overwriting them keeps the expected
        // candidates independent of the seed.
        for (int i = 0; i < colors.Length; i++) level.ScrewList[i].SetColorIndex(colors[i]);
        level.BoxList[0].ColorIndex = 0;
        level.BoxList[1].ColorIndex = 1;
        return level;
    }

    private static string Holes(BlockLevelData level) => string.Join(" ", level.HoleList.Select(h => h.ScrewIndex));

    [Fact]
    public void BlocksOfTwoScrewsGiveNoCandidate()
    {
        // Two screws must stay on each block, so a block of two has none to give, even though no
        // colour here matches a box.
        var level = Level(1, "5,6", "7,8", "5,5");
        Assert.Empty(level.GuideBroom());
        Assert.Equal("-1 -1 -1 -1 -1", Holes(level));
    }

    [Fact]
    public void EachBlockGivesAtMostAllButTwoOfItsScrewsNotOfABoxColour()
    {
        // Block 0: only its fourth screw (3); block 1: its first two (4, 5); block 2: box colours only.
        var level = Level(1, "0,0,0,5", "5,6,7,8", "0,1,0,1");
        var placed = level.GuideBroom().Select(s => s.Index).ToList();
        Assert.Equal(new[] { 3, 4, 5 }, placed.OrderBy(i => i));
        Assert.Equal(string.Join(" ", placed) + " -1 -1", Holes(level));
        Assert.All(placed, i => Assert.Equal(ScrewState.Hole, level.ScrewList[i].State));
    }

    [Fact]
    public void TwoCandidatesFillHolesZeroAndOne()
    {
        var level = Level(2, "0,0,0,5", "6,0,0");
        Assert.Equal(2, level.GuideBroom().Count);
        Assert.EndsWith("-1 -1 -1", Holes(level));
        // The first four characters cover both filled holes and their separators, as the
        // candidates are the one-digit screws 3 and 4.
        Assert.DoesNotContain("-1", Holes(level)[..4]);
    }

    [Fact]
    public void ManyCandidatesFillHolesZeroToThreeAndTouchNothingElse()
    {
        var level = Level(3, "5,6,7,8,5,6,7,8,5,6,7,8");
        var boxes = string.Join("|", level.BoxList);
        var placed = level.GuideBroom();
        Assert.Equal(4, placed.Count);
        Assert.Equal(placed.Select(s => s.Index), level.HoleList.Take(4).Select(h => h.ScrewIndex));
        Assert.True(level.HoleList[4].IsEmpty());
        Assert.Equal((boxes, 0, ""), (string.Join("|", level.BoxList), level.FindScrewNum, level.Temporary.ToString()));
        // A second level with the same seed must give the same screws in the same order.
        Assert.Equal(placed.Select(s => s.Index), Level(3, "5,6,7,8,5,6,7,8,5,6,7,8").GuideBroom().Select(s => s.Index));
    }

    [Fact]
    public void ALevelInProgressIsLeftAsItIs()
    {
        var level = Level(1, "5,6,7,8,5,6");
        level.ScrewList[0].SetState(ScrewState.Collect);
        Assert.Empty(level.GuideBroom());
        Assert.Equal("-1 -1 -1 -1 -1", Holes(level));
        Assert.Contains("in progress; nothing placed", m_Context.Log.Of(LogLevel.Warning).Single());
    }

    [Fact]
    public void AnOccupiedHoleIsNeverOverwritten()
    {
        var level = Level(1, "5,6,7,8,5,6,7,8,5,6");
        // Screw 9 keeps its state, so the level does not count as in progress and the four picks
        // have to go round hole 1.
        level.HoleList[1].ScrewIndex = 9;
        var placed = level.GuideBroom();
        Assert.Equal(4, placed.Count);
        Assert.Equal(9, level.HoleList[1].ScrewIndex);
        Assert.Equal(placed.Select(s => s.Index), new[] { 0, 2, 3, 4 }.Select(h => level.HoleList[h].ScrewIndex));
    }
}
