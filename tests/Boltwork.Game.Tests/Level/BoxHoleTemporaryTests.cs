/*
 * Checks the three places that take screws off the layout: boxes with three slots, single holes
 * and the temporary area, each with its text form. A slot or hole holds a screw index, or -1 when
 * empty. The readers differ on bad input: boxes and holes give null, while the temporary area
 * accepts empty and null texts and returns a bool. Each test builds its own objects, so no set-up
 * or order is needed.
 */
namespace Boltwork.Game.Tests.Level;

public class BoxHoleTemporaryTests
{
    [Fact]
    public void AddScrewFillsSlotsInOrder()
    {
        // The move number is ten times the box index plus the slot: box 1, slot 2 gives 12. The
        // result is true only when this screw fills the last slot.
        var box = new BoxData(1, 5, new List<int> { 12, 40, -1 });
        Assert.True(box.AddScrew(7, out int move));
        Assert.Equal(12, move);

        var empty = new BoxData(2, 5);
        Assert.False(empty.AddScrew(3, out move));
        Assert.Equal(20, move);
        Assert.Equal(new[] { 3, -1, -1 }, empty.ScrewIndexs);

        // A full box stays as it is and also answers false, with move 30, the number slot 0 would
        // have. So false covers both "not yet full" and "no room".
        var full = new BoxData(3, 5, new List<int> { 1, 2, 3 });
        Assert.False(full.AddScrew(9, out move));
        Assert.Equal(30, move);
        Assert.Equal(new[] { 1, 2, 3 }, full.ScrewIndexs);
    }

    [Theory]
    [InlineData(-2, true, false, false, false)]
    [InlineData(-1, false, true, false, false)]
    [InlineData(4, false, false, true, true)]
    public void BoxWithoutColourCountsNothing(int color, bool locked, bool isNull, bool unlocked, bool useful)
    {
        // The slots are the same in each row and hold one screw, yet a box with colour -1 (null)
        // or -2 (locked) reports 0 screws and 0 free holes instead of 1 and 2.
        var box = new BoxData(0, color, new List<int> { 8, -1, -1 });
        Assert.Equal((locked, isNull, unlocked, useful), (box.IsLocked, box.IsNull, box.IsUnlocked, box.IsUseful));
        Assert.Equal(color >= 0 ? (1, 2) : (0, 0), (box.GetScrewCount(), box.GetHoleRemainCount()));
    }

    [Fact]
    public void ChangeColourAndAnimation()
    {
        var box = new BoxData(0, 5, new List<int> { 1, 2, -1 });
        var slots = box.ScrewIndexs;
        box.ChangeColor(6);
        Assert.Equal((6, true, false), (box.ColorIndex, box.IsInAni, box.IsUseful));
        // The slots are emptied in place, so whoever already holds the list sees the change. Until
        // StopAni is called the box has its new colour but is not useful.
        Assert.Same(slots, box.ScrewIndexs);
        Assert.Equal(new[] { -1, -1, -1 }, box.ScrewIndexs);
        box.StopAni();
        Assert.Equal((6, false), (box.ColorIndex, box.IsInAni));
    }

    /// <summary>
    /// Empty parts between separators are dropped and a fourth comma part is ignored, so the last
    /// three rows give the same box.
    /// </summary>
    [Theory]
    [InlineData("3,-2,-1_-1_-1", 3, -2, new[] { -1, -1, -1 })]
    [InlineData("0,5,12_40_-1", 0, 5, new[] { 12, 40, -1 })]
    [InlineData("0,5,12_40_-1,9", 0, 5, new[] { 12, 40, -1 })]
    [InlineData("0,,5,12__40_-1", 0, 5, new[] { 12, 40, -1 })]
    public void BoxTexts(string text, int index, int color, int[] slots)
    {
        var box = BoxData.GetData(text)!;
        Assert.Equal((index, color, false), (box.Index, box.ColorIndex, box.IsInAni));
        Assert.Equal(slots, box.ScrewIndexs);
        Assert.Equal(BoxData.GetData(box.ToString())!.ToString(), box.ToString());
    }

    /// <summary>
    /// There must be exactly three slots: two or four are refused, unlike an extra comma part, and
    /// so is any part that is not a number.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("0,5,12_40")]
    [InlineData("0,5")]
    [InlineData("0,x,1_2_3")]
    [InlineData("0,5,1_2_x")]
    [InlineData("0,5,1_2_3_4")]
    public void BadBoxTexts(string? text) => Assert.Null(BoxData.GetData(text));

    [Fact]
    public void BoxWritesItsText()
    {
        Assert.Equal("3,-2,-1_-1_-1", new BoxData(3, -2).ToString());
        Assert.Equal("0,5,12_40_-1", new BoxData(0, 5, new List<int> { 12, 40, -1 }).ToString());
    }

    [Fact]
    public void HoleTexts()
    {
        // A hole text is the hole's index and its screw, exactly two parts, with -1 for no screw.
        var hole = HoleData.GetData("4_-1")!;
        Assert.Equal((4, -1, true), (hole.Index, hole.ScrewIndex, hole.IsEmpty()));
        Assert.Equal("4_-1", hole.ToString());
        Assert.Null(HoleData.GetData("4_-1_2"));
        Assert.Null(HoleData.GetData("4"));
        Assert.Null(HoleData.GetData("4_x"));
        Assert.Null(HoleData.GetData(""));
        hole.AddScrew(17);
        Assert.Equal("4_17", hole.ToString());
        hole.ClearScrew();
        Assert.True(hole.IsEmpty());
    }

    [Fact]
    public void TemporaryTexts()
    {
        // An empty area is written as "", so the reader must take that as a good text; null counts
        // as the same.
        Assert.True(TemporaryData.GetData("", out var empty));
        Assert.False(empty.HasScrew());
        Assert.Equal("", empty.ToString());
        Assert.True(TemporaryData.GetData(null, out empty));
        Assert.Empty(empty.ScrewList);

        // More lenient than a box: the empty part is dropped and the unreadable "x" becomes 0
        // instead of failing the text, so five parts give four entries.
        Assert.True(TemporaryData.GetData("7_19__33_x", out var area));
        Assert.Equal(new[] { 7, 19, 33, 0 }, area.ScrewList);
        Assert.Equal("7_19_33_0", area.ToString());
    }

    [Fact]
    public void TemporaryRemovesFirstOccurrences()
    {
        var area = new TemporaryData(new List<int> { 4, 9, 4, 2 });
        area.RemoveScrew(new[] { Screw(8) });
        Assert.Equal(new[] { 4, 9, 4, 2 }, area.ScrewList);
        // Each screw passed in removes one matching entry, the first found. 4 is passed twice and
        // takes both its entries, 2 takes one, and 9 is left; an index not in the list, like 8
        // above, changes nothing.
        area.RemoveScrew(new[] { Screw(4), Screw(4), Screw(2) });
        Assert.Equal(new[] { 9 }, area.ScrewList);
        area.AddScrew(5);
        Assert.Equal(new[] { 9, 5 }, area.ScrewList);
    }

    /// <summary>
    /// Only the index matters to the temporary area, so position and angle keep their defaults.
    /// </summary>
    private static IScrew Screw(int index) => new ScrewData(index, default, default);
}
