/*
 * Checks the census of screws by colour: counts on show and in holes, and groups of one, two or
 * three hidden screws of the same colour. AddHideScrewData records a hidden screw with the items
 * in front of it, and the InitHideScrew methods then build the groups of one size, each labelled
 * with its front items and front screws. Recording has to come before building, because groups
 * already built are kept.
 */
using Boltwork.Engine;

namespace Boltwork.Game.Tests.Strategy;

public class ScrewColorDataTests
{
    [Fact]
    public void Counts_FeedTheHoleAndShowSum()
    {
        var census = new CensusBuilder().Hole(2).Show(2, 2).Show(5).Hole(7).Build();
        Assert.Equal(new[] { (2, 1), (7, 1) }, census.HoleColorDic.Select(e => (e.Key, e.Value)));
        Assert.Equal(new[] { (2, 2), (5, 1) }, census.ShowColorDic.Select(e => (e.Key, e.Value)));
        // Colour 2 adds one hole screw to two on show. The keys keep the order in which the
        // colours were first recorded: 2, 5, 7.
        Assert.Equal(new[] { (2, 3), (5, 1), (7, 1) }, census.HoleShowColorDic.Select(e => (e.Key, e.Value)));
    }

    [Fact]
    public void Groups_PerSize_InLexicographicOrder()
    {
        // Items 1, 2 and 3 hold one, two and three screws, so a group's front count tells which
        // items it lies behind. Colour 9 has a single hidden screw and can only form a group of
        // one.
        var census = new CensusBuilder()
            .Item(1, 4).Item(2, 4, 4).Item(3, 4, 4, 4)
            .Hidden(6, 1).Hidden(6, 2).Hidden(6, 3)
            .Hidden(9, 1)
            .Build();
        census.InitHideScrew_C1(Maps.Empty);
        census.InitHideScrew_C2(Maps.Empty);
        census.InitHideScrew_C3(Maps.Empty);

        Assert.Equal(3, census.HideScrewDic_C1![6].Count);
        Assert.Single(census.HideScrewDic_C1[9]);
        // A colour with too few hidden screws has no key at all, rather than an empty list.
        Assert.False(census.HideScrewDic_C2!.ContainsKey(9));
        Assert.False(census.HideScrewDic_C3!.ContainsKey(9));

        // Hidden screws are listed in the order they were recorded, which makes the expected pairs
        // 0-1, 0-2 and 1-2.
        var hidden = census.Hide_Color_ScrewList_Dic[6];
        var pairs = census.HideScrewDic_C2[6].Select(g => (g.ScrewList[0], g.ScrewList[1])).ToList();
        Assert.Equal(new[] { (hidden[0], hidden[1]), (hidden[0], hidden[2]), (hidden[1], hidden[2]) }, pairs);
        // Items 1 and 2 in front of the first pair hold 3 screws of colour 4.
        Assert.Equal("2_3", census.HideScrewDic_C2[6][0].ToString());
        var triple = Assert.Single(census.HideScrewDic_C3[6]);
        // All three items are in front, with 1 + 2 + 3 = 6 screws.
        Assert.Equal("3_6", triple.ToString());
    }

    [Fact]
    public void Groups_AreBuiltOnce_WithTheFirstBoxSlots()
    {
        var census = new CensusBuilder().Item(1, 3, 3).Hidden(5, 1).Hidden(5, 1).Build();
        census.InitHideScrew_C2(Maps.Empty);
        var first = census.HideScrewDic_C2;
        // Two free slots for colour 3 would bring the front count down to 0, so the unchanged
        // groups show that this second call is ignored.
        census.InitHideScrew_C2(Maps.Of((3, 2)));
        Assert.Same(first, census.HideScrewDic_C2);
        // Both hidden screws lie behind item 1, whose two screws count once for the pair, not
        // twice.
        Assert.Equal(2, census.HideScrewDic_C2![5][0].FrontScrewNum);
        // Building one size leaves the other sizes null until their own method is called.
        Assert.Null(census.HideScrewDic_C1);
        Assert.Null(census.HideScrewDic_C3);
    }

    [Fact]
    public void FrontScrews_CountBeyondTheFreeSlotsOfBoxesShowingTheirColour()
    {
        // Hidden behind items 4 and 7; item 4 holds two of colour 1, item 7 one of colour 1 and one of 3;
        // a box shows colour 1 with 2 free slots: (3 - 2) + (1 - 0) = 2.
        var census = new CensusBuilder().Item(4, 1, 1).Item(7, 1, 3).Hidden(8, 4, 7).Build();
        census.InitHideScrew_C1(Maps.Of((1, 2)));
        // The first number counts the items in front and the second the screws. Slots are taken
        // off once per colour, after adding up both items.
        Assert.Equal("2_2", census.HideScrewDic_C1![8][0].ToString());

        // More free slots than screws add nothing, never a negative number.
        var roomy = new CensusBuilder().Item(4, 1, 1).Item(7, 1, 3).Hidden(8, 4, 7).Build();
        roomy.InitHideScrew_C1(Maps.Of((1, 9), (3, 9)));
        Assert.Equal("2_0", roomy.HideScrewDic_C1![8][0].ToString());
    }

    [Fact]
    public void HiddenScrew_RecordedTwice_KeepsItsFirstRecord_AndAFrontItemListedTwiceCountsOnce()
    {
        var census = new ScrewColorData(false);
        var itemScrews = new Dictionary<int, List<IScrew>>
        {
            [1] = new() { new TestScrew(10, 2) },
            [2] = new() { new TestScrew(11, 2), new TestScrew(12, 2) },
        };
        var screw = new TestScrew(0, 4);
        census.AddHideScrewData(screw, new List<int> { 1, 1 }, itemScrews);
        // The screw is already known, so this record is dropped as a whole and item 2 never enters
        // the census.
        census.AddHideScrewData(screw, new List<int> { 2 }, itemScrews);

        Assert.Single(census.Hide_Color_ScrewList_Dic[4]);
        // The item list is stored with its duplicate; the repeat is only removed when a group is
        // counted.
        Assert.Equal(new[] { 1, 1 }, census.Hide_Screw_ItemList_Dic[screw]);
        Assert.False(census.Hide_Item_ScrewList_Dic.ContainsKey(2));
        // The census holds the layout's own list, not a copy, so later changes to that list are
        // seen here too.
        Assert.Same(itemScrews[1], census.Hide_Item_ScrewList_Dic[1]);

        var group = census.CreateGroupData(new List<IScrew> { screw }, Maps.Empty);
        Assert.Equal((1, 1), (group.FrontItemNum, group.FrontScrewNum));
    }

    [Fact]
    public void FrontItem_WithoutAScrewList_CountsAsEmpty_AndIsLogged()
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out var log));
        var census = new ScrewColorData(true);
        var screw = new TestScrew(0, 1);
        // Item 3 is missing from the layout. It is stored with an empty list and one warning, so
        // it still counts as an item in front but adds no screws.
        census.AddHideScrewData(screw, new List<int> { 3 }, new Dictionary<int, List<IScrew>>());
        Assert.Empty(census.Hide_Item_ScrewList_Dic[3]);
        Assert.Single(log.Of(LogLevel.Warning));
        var group = census.CreateGroupData(new List<IScrew> { screw }, Maps.Empty);
        Assert.Equal((1, 0), (group.FrontItemNum, group.FrontScrewNum));
    }

    [Fact]
    public void JointList_AppendsOnlyNewValues_InOrder()
    {
        var target = new List<int> { 3, 1 };
        // The target is changed in place. 1 and 3 are already there, and the second 5 is skipped
        // because the first has just been added.
        ScrewColorData.JointList(target, new List<int> { 1, 5, 3, 5, 2 });
        Assert.Equal(new[] { 3, 1, 5, 2 }, target);
    }
}
