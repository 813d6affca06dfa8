/*
 * Checks block levels from text to play state: reading '#'-separated level lines and saves,
 * writing saves back, matching a level with its entry, and asking which screws are covered or hit
 * by the hammer. xUnit builds a new instance for each test, so m_Context exists before a level is
 * read and is disposed when the test ends. The defect tests replace one field of a good text
 * through WithField and expect the reader to answer null. The exposure and hammer tests set screw
 * states directly and then question the level.
 */
using Boltwork.Engine;

namespace Boltwork.Game.Tests.Level;

/// <summary>Block level texts, saves, identity, exposure and the hammer.</summary>
public sealed class BlockLevelDataTests : IDisposable
{
    private readonly LevelTestContext m_Context = new();

    public void Dispose() => m_Context.Dispose();

    private static string[] Fields(string text) => text.Split('#');

    /// <summary>
    /// The number counts from 1, as the field numbers in the test rows do, so field 1 is fields[0].
    /// The field must exist in the text, or the array access throws.
    /// </summary>
    private static string WithField(string text, int number, string value)
    {
        var fields = Fields(text);
        fields[number - 1] = value;
        return string.Join("#", fields);
    }

    [Fact]
    public void LevelText_ReadsItsItemsAndDealsBoxesZeroAndOne()
    {
        var level = BlockFixtures.Read(BlockFixtures.Small, difficulty: 2, isNewDifficulty: true);
        Assert.Equal((1, 2, true), (level.ModeLevel, level.Difficulty, level.IsNewDifficulty));
        Assert.Equal(new[] { 0, 1 }, level.ColorList);
        Assert.Equal((6, 3, 1), (level.ScrewList.Count, level.BlockList.Count, level.BoardList.Count));
        // Links are compared by reference, because a screw must point at the very object in the
        // level's list: screw 2 at block 1, screw 3 at board 0.
        Assert.Same(level.BlockList[1], ((ScrewData)level.ScrewList[2]).Block);
        Assert.Same(level.BoardList[0], ((ScrewData)level.ScrewList[3]).Board);
        Assert.Equal((30f, 1f), (level.RootEulerAngle.Y, level.RootScale));
        Assert.All(level.ScrewList, s => Assert.InRange(s.ColorIndex, 0, 1));
        // A colour of 0 or more means the box has been dealt. With NeedFirstDeal false below, a
        // level that has been read is ready to play and must not be dealt a second time.
        Assert.True(level.BoxList[0].ColorIndex >= 0 && level.BoxList[1].ColorIndex >= 0);
        Assert.Empty(level.ColorDic);
        Assert.False(level.NeedFirstDeal);
    }

    [Theory]
    [InlineData(7, false)]
    [InlineData(8, true)]
    [InlineData(9, true)]
    public void LevelText_NeedsEightFieldsAndIgnoresMore(int fieldCount, bool reads)
    {
        var fields = Fields(BlockFixtures.Small).ToList();
        while (fields.Count < fieldCount) fields.Add("extra");
        // The loop only adds and Take only cuts, so the same two steps serve a count below the
        // fixture's own and one above it.
        var line = string.Join("#", fields.Take(fieldCount));
        Assert.Equal(reads, BlockLevelData.GetConfig(line, 0, false) != null);
    }

    /// <summary>
    /// Each row spoils one field and leaves the others as they are in Small, which reads well, so a
    /// null can only come from that field. One bad item refuses the whole level; it is not skipped.
    /// </summary>
    [Theory]
    [InlineData(1, "x")]           // id
    [InlineData(3, "hard")]        // difficulty: must read though unused
    [InlineData(4, "0,0_1_0")]     // screw transform with two parts
    [InlineData(5, "0,0_0_0,0_0_0;9")]  // block naming a screw that does not exist
    [InlineData(6, "0,0_0_0,0_0_0;0_1_0;0")] // board with three parts
    [InlineData(7, "0_30")]
    [InlineData(8, "big")]
    public void LevelText_ADefectiveFieldGivesNone(int field, string value)
        => Assert.Null(BlockLevelData.GetConfig(WithField(BlockFixtures.Small, field, value), 0, false));

    [Fact]
    public void LevelText_EmptyItemFieldsGiveALevelWithoutScrewsAndLogNothing()
    {
        // Splitting gives eight fields: "5", "0_1", "0", three empty ones, "0_0_0" and "1". Fields
        // 4 to 6 (screws, blocks, boards) are the empty ones, and each reads as an empty list, not
        // as a defect.
        var level = BlockLevelData.GetConfig("5#0_1#0####0_0_0#1", 0, false);
        Assert.NotNull(level);
        Assert.Equal((0, 0, 0), (level!.ScrewList.Count, level.BlockList.Count, level.BoardList.Count));
        Assert.Empty(m_Context.Log.Of(LogLevel.Warning));
        Assert.Empty(m_Context.Log.Of(LogLevel.Error));
    }

    [Fact]
    public void LevelText_TakesTheCallersDifficulty()
    {
        // The same text is read twice, so the differing results can only come from the argument;
        // field 3 of the line does not reach Difficulty.
        Assert.Equal(2, BlockLevelData.GetConfig(BlockFixtures.Small, 2, false)!.Difficulty);
        Assert.Equal(5, BlockLevelData.GetConfig(BlockFixtures.Small, 5, false)!.Difficulty);
    }

    [Theory]
    [InlineData("57#0#0####0_0_0#1", true, 57)]
    [InlineData("57", true, 57)]
    [InlineData("x#0#0", false, 0)]
    [InlineData("", false, 0)]
    [InlineData(null, false, 0)]
    public void GetLevelID_ReadsTheFirstField(string? line, bool reads, int id)
    {
        // Only the first field has to be there: "57" without any separator reads as well as a
        // longer line. On failure the out value is 0, so the caller must look at the returned
        // bool.
        Assert.Equal(reads, BlockLevelData.GetLevelID(line, out int levelID));
        Assert.Equal(id, levelID);
    }

    [Fact]
    public void Save_OfAFreshLevelReadsBackWithTheDealtBoxesAndColours()
    {
        var level = BlockFixtures.Read(BlockFixtures.Tower, seed: 4);
        var save = level.ToString();
        Assert.Equal(BlockLevelData.SaveFieldNum, Fields(save).Length);
        // This index counts from 0, so it is field 15 in the numbering WithField uses.
        Assert.StartsWith("0;0;", Fields(save)[14]);

        // The level was read with seed 4 and the save is read with seed 9. Colours that agree
        // below must therefore come from the saved text and not from a new draw.
        var restored = BlockLevelData.GetData(save, new SeededRandom(9));
        Assert.NotNull(restored);
        Assert.Equal(save, restored!.ToString());
        Assert.Equal(level.BoxList.Select(b => b.ColorIndex), restored.BoxList.Select(b => b.ColorIndex));
        Assert.Equal(level.ScrewList.Select(s => s.ColorIndex), restored.ScrewList.Select(s => s.ColorIndex));
        Assert.Equal(level.ColorDic, restored.ColorDic);
        // The text holds indexes only, so reading has to join screws and blocks again as shared
        // objects; equal texts alone would not show that.
        Assert.Same(restored.BlockList[0], ((ScrewData)restored.ScrewList[0]).Block);
    }

    [Theory]
    [InlineData(14, null)]                 // fourteen fields
    [InlineData(9, "x")]                   // the difficulty scale
    [InlineData(10, "3_1,4")]              // a colour map entry without "_"
    [InlineData(11, "0,1,-1_-1|1,0")]      // a box with two parts
    [InlineData(12, "0_-1_3")]             // a hole with three parts
    [InlineData(14, "n")]                  // the collected count
    [InlineData(4, "0,0_1_0,0_0_0;1")]     // a screw without its state
    public void Save_ADefectiveFieldGivesNone(int field, string? value)
    {
        var save = BlockFixtures.Read(BlockFixtures.Small).ToString();
        // With a null value the field number is a count to keep: 14 cuts off everything from field
        // 15 on. Otherwise that one field is replaced.
        var text = value == null ? string.Join("#", Fields(save).Take(field)) : WithField(save, field, value);
        Assert.Null(BlockLevelData.GetData(text));
    }

    [Theory]
    [InlineData(GameMode.BlockType, 57, true)]
    [InlineData(GameMode.ModelType, 57, false)]
    [InlineData(GameMode.BlockType, 58, false)]
    public void IsSameLevel_NeedsABlockEntryOfTheSameLevel(GameMode mode, int modeLevel, bool same)
    {
        // Small has level id 1, so field 1 of its save is overwritten with 57 to meet the entry in
        // the first row. The other rows then differ in one thing each, the mode or the level
        // number.
        var level = BlockLevelData.GetData(WithField(BlockFixtures.Read(BlockFixtures.Small).ToString(), 1, "57"))!;
        var entry = new GameLevel(0, 3, mode, modeLevel, "n", 1, 1, 0);
        Assert.Equal(same, BlockLevelData.IsSameLevel(entry, level));
        Assert.False(BlockLevelData.IsSameLevel(null, level));
        Assert.False(BlockLevelData.IsSameLevel(entry, null));
    }

    [Fact]
    public void Exposure_OnlyABlockWithScrewsLeftInTheCellInFrontCovers()
    {
        // Screw 0 at (0, 1, 0) faces up; block 1 at (0, 2, 0) holds screws 1 and 2.
        var level = BlockFixtures.Read(BlockFixtures.Small);
        var screw = (ScrewData)level.ScrewList[0];
        // False comes with the covering block in the out value, here the one holding screws 1 and
        // 2.
        Assert.False(level.IsShowState(screw, out var up));
        Assert.Same(level.BlockList[1], up);
        Assert.False(level.CanClick(screw));

        level.ScrewList[1].SetState(ScrewState.Collect);
        level.ScrewList[2].SetState(ScrewState.Temporary);
        // Block 1 stops covering once both its screws have left, whether collected or moved to the
        // temporary area. The out value still names it, so whether the screw is free is told by
        // the returned bool, not by a null block.
        Assert.True(level.IsShowState(screw, out up));
        Assert.Same(level.BlockList[1], up);

        // Nothing in front of screw 1 (at (0, 3, 0), facing up), and a board never covers.
        Assert.True(level.IsShowState((ScrewData)level.ScrewList[3], out up));
        Assert.Null(up);
        Assert.Null(level.FindBlockData(new Vector3Int(0, 4, 0)));
    }

    [Fact]
    public void Exposure_AScrewInAHoleIsNotExposed()
    {
        var level = BlockFixtures.Read(BlockFixtures.Small);
        var screw = (ScrewData)level.ScrewList[1];
        // A screw in a hole has left the layout, so the answer is false with no block named: false
        // alone does not mean that something covers the screw.
        screw.SetState(ScrewState.Hole);
        Assert.False(level.IsShowState(screw, out var up));
        Assert.Null(up);
    }

    [Fact]
    public void UseHammer_TakesTheBlocksScrewsStillOnTheBoard()
    {
        var level = BlockFixtures.Read(BlockFixtures.Small);
        // With screws 3 and 4 gone, block 2 has nothing left to take, and the hammer gives an
        // empty list rather than null.
        level.ScrewList[3].SetState(ScrewState.Collect);
        level.ScrewList[4].SetState(ScrewState.Collect);
        Assert.Empty(level.UseHammer(level.BlockList[2]));

        var scripts = level.UseHammer(level.BlockList[1]);
        // Into a box or the temporary area, the step names the screw.
        var moved = scripts.SelectMany(s => s.StepList).Where(s => s.Type != StepType.ChangeBox).Select(s => s.ItemIndex).OrderBy(i => i);
        Assert.Equal(new[] { 1, 2 }, moved);
        // The states have already changed when UseHammer returns; they do not wait for the
        // returned steps to be played.
        Assert.All(new[] { 1, 2 }, i => Assert.False(level.ScrewList[i].State.IsInLayout()));
    }

    [Fact]
    public void ARestoredLevelWhoseBoxesHaveNoColourIsNotDealtAgain()
    {
        var level = BlockFixtures.Read(BlockFixtures.Small);
        // Field 11 holds the boxes, with colour -1 in boxes 0 and 1 and -2 in boxes 2 and 3; field
        // 10 is the colour map with two entries. A new deal would give boxes 0 and 1 a colour of 0
        // or more, so finding -1 there shows that none took place.
        var save = WithField(WithField(level.ToString(), 11, "0,-1,-1_-1_-1|1,-1,-1_-1_-1|2,-2,-1_-1_-1|3,-2,-1_-1_-1"), 10, "0_1,1_1");
        var restored = BlockLevelData.GetData(save)!;
        Assert.Equal(new[] { -1, -1, -2, -2 }, restored.BoxList.Select(b => b.ColorIndex));
        Assert.Equal(2, restored.ColorDic.Count);
    }
}
