/*
 * Checks how the block level's colour analysis picks the colour of the next box. Small levels are
 * built from a column fixture with chosen screw colours and colours still to deal. The tests then
 * look at the censuses of exposed, hidden and hole screws, at the cascade that chooses from those
 * counts, and at the entry point that joins both. Random draws are checked by the set of allowed
 * answers, by the logged list, or by replaying a whole game with the same seed.
 */
using Boltwork.Engine;
using Boltwork.Game.Tests.Level;

namespace Boltwork.Game.Tests.Strategy;

/// <summary>The block colour analysis: censuses with their front items, and the opened box's cascade.</summary>
public sealed class BlockDifficultyDataTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so every test gets its
    /// own context and log.
    /// </summary>
    private readonly LevelTestContext m_Context = new();

    public void Dispose() => m_Context.Dispose();

    /// <summary>
    /// Reads "colour:count" pairs, so "4:2" means two of colour 4. Entries keep the order of the
    /// text, and an empty text gives an empty dictionary.
    /// </summary>
    private static OrderedDictionary<int, int> Dic(string text)
    {
        var dic = new OrderedDictionary<int, int>();
        foreach (var entry in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = entry.Split(':');
            dic[int.Parse(p[0])] = int.Parse(p[1]);
        }
        return dic;
    }

    /// <summary>The column level with the given screw colours and colours still to deal (one box each).</summary>
    private static BlockLevelData Column(int[] colors, params int[] remain)
    {
        var level = BlockFixtures.Read(BlockFixtures.Column);
        // Only as many screws as there are colours given are repainted; a list longer than the
        // level's screws would run past the end.
        for (int i = 0; i < colors.Length; i++) level.ScrewList[i].SetColorIndex(colors[i]);
        // The fixture's own colours to deal are dropped first, so the level knows only those in
        // remain.
        level.ColorDic.Clear();
        foreach (int c in remain) level.ColorDic[c] = 1;
        return level;
    }

    /// <summary>
    /// Writes each hidden screw with the blocks that must go before it is free: "1:[2,3]" means
    /// screw 1 needs blocks 2 and 3 removed.
    /// </summary>
    private static string Fronts(ScrewColorData census)
        => string.Join(" ", census.Hide_Screw_ItemList_Dic.Select(e => $"{e.Key.Index}:[{string.Join(",", e.Value)}]"));

    [Fact]
    public void Census_RecordsAHiddenScrewOnlyWhenFreeBlocksReleaseIt()
    {
        // Screw 0 under block 1, screw 1 under block 2, screw 2 under block 3 (which nothing covers).
        var level = Column(new[] { 0, 0, 0, 0, 0, 0 }, 0, 5);
        var censuses = level.NextColorData.GetAllData(new List<int> { 0, 5 }, new OrderedDictionary<int, int>());
        var fresh = censuses[0];
        Assert.Equal((false, true), (censuses[0].IsRepeatColor, censuses[1].IsRepeatColor));
        // Screw 2 needs block 3, and screw 1 needs blocks 2 and 3. Screw 0 would need a third
        // block as well, so it is not recorded.
        Assert.Equal("1:[2,3] 2:[3]", Fronts(fresh));
        Assert.Equal(3, fresh.ShowColorDic[0]);
        Assert.Equal(new[] { 2, 3 }, fresh.Hide_Item_ScrewList_Dic.Keys);
        // No colour is shown on another box here, so the second census, for repeated colours,
        // stays empty.
        Assert.Empty(censuses[1].ShowColorDic);
    }

    [Fact]
    public void Census_LeavesOutColoursNoLongerToComeAndTheirBlocksCountAsFree()
    {
        // Screw 2 is of colour 1, whose boxes are all dealt: block 2 then holds no hidden screw that counts.
        var level = Column(new[] { 0, 0, 1, 0, 0, 0 }, 0, 5);
        var fresh = level.NextColorData.GetAllData(new List<int> { 0, 5 }, new OrderedDictionary<int, int>())[0];
        // With screw 2 left out, block 2 counts as free and the fronts move one screw up: screw 1
        // needs only block 2, and screw 0 needs blocks 1 and 2.
        Assert.Equal("0:[1,2] 1:[2]", Fronts(fresh));
        Assert.False(fresh.HoleColorDic.ContainsKey(1));
        Assert.False(fresh.ShowColorDic.ContainsKey(1));
    }

    [Fact]
    public void Census_PutsColoursAnotherBoxShowsInTheSecondAndCountsHoles()
    {
        var level = Column(new[] { 0, 0, 0, 4, 4, 4 }, 0, 4);
        // Of the three screws of colour 4, one now counts as a hole, one in a box counts for
        // neither, and screw 3 remains as the one exposed.
        level.ScrewList[4].SetState(ScrewState.Hole);
        level.ScrewList[5].SetState(ScrewState.Box);
        var censuses = level.NextColorData.GetAllData(new List<int> { 0, 4 }, Dic("4:2"));
        Assert.Equal((1, 1), (censuses[1].HoleColorDic[4], censuses[1].ShowColorDic[4]));
        Assert.False(censuses[0].HoleColorDic.ContainsKey(4));
        Assert.Equal("1:[2,3] 2:[3]", Fronts(censuses[0]));
    }

    public static IEnumerable<object[]> CascadeCases()
    {
        // box colours, holes (colour:count), exposed (colour:count), the answers allowed
        yield return new object[] { "", "2:2,4:3", "", new[] { 4 } };
        // No colour has two screws in holes, so holes and exposed are added: colour 2 has 1 + 5 =
        // 6 and colour 4 has 1 + 1 = 2.
        yield return new object[] { "", "2:1,4:1", "2:5,4:1", new[] { 2 } };                // step 1 emptied below 2, step 2 sums
        yield return new object[] { "3", "", "3:4,5:1", new[] { 5 } };                      // exposed and not on a box first
        yield return new object[] { "3", "", "3:4", new[] { 3 } };                          // a colour another box shows, when nothing else
        // One screw of colour 6 in a hole beats two of colour 3, because colour 3 is already on a
        // box.
        yield return new object[] { "3", "3:2,6:1", "", new[] { 6 } };                      // C before B
        yield return new object[] { "3,6", "3:2,6:2", "", new[] { 3, 6 } };                 // B tie, broken by a draw
        yield return new object[] { "", "", "", new[] { -1 } };
    }

    [Theory]
    [MemberData(nameof(CascadeCases))]
    public void Cascade_ChoosesTheOpenedBoxsColour(string boxes, string holes, string shown, int[] allowed)
    {
        var level = Column(new[] { 0, 0, 0, 1, 1, 1 }, 0, 1);
        var boxColors = boxes.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToList();
        // The choice rests on the three arguments: expected answers such as 4 or 6 are not among
        // the level's own colours.
        int color = level.NextColorData.GetColorIndex_NewBox(boxColors, Dic(holes), Dic(shown));
        Assert.Contains(color, allowed);
    }

    [Fact]
    public void Cascade_OnASecondColourInHolesTakesItBeforeExposedOnes()
    {
        // Colour 3 is on a box with one screw in a hole; colour 5 only exposed: step 4 (D) comes before step 5 (E).
        var level = Column(new[] { 0, 0, 0, 1, 1, 1 }, 0, 1);
        Assert.Equal(3, level.NextColorData.GetColorIndex_NewBox(new List<int> { 3 }, Dic("3:1"), Dic("5:1,3:4")));
    }

    [Fact]
    public void Cascade_LogsTheListItDrawsFrom()
    {
        var level = Column(new[] { 0, 0, 0, 1, 1, 1 }, 0, 1);
        // Cleared after the level is built, so the comparison covers only what the choice itself
        // logs.
        m_Context.Log.Clear();
        level.NextColorData.GetColorIndex_NewBox(new List<int>(), Dic("2:3,4:3"), Dic(""));
        Assert.Equal(new[] { "DifficultyLog: RandomColorList, ColorList_2_4." }, m_Context.Log.Lines);
    }

    /// <summary>
    /// With isMax the highest count wins, otherwise the lowest, and every colour that ties is kept
    /// in order. An empty dictionary gives an empty list and leaves the limit at its starting
    /// value, 0 for the highest and 1000 for the lowest.
    /// </summary>
    [Theory]
    [InlineData("3:2,5:1,7:1", true, "3", 2)]
    [InlineData("3:2,5:1,7:1", false, "5,7", 1)]
    [InlineData("3:0,5:0", true, "3,5", 0)]
    [InlineData("", true, "", 0)]
    [InlineData("", false, "", 1000)]
    public void GetLimitList_KeepsEveryColourOfTheBestCount(string dic, bool isMax, string expected, int limit)
    {
        var list = LevelColorAnalysis.GetLimitList(Dic(dic), isMax, out int limitCount);
        Assert.Equal(expected, string.Join(",", list));
        Assert.Equal(limit, limitCount);
    }

    [Fact]
    public void OpenedBox_CountsHolesAndExposedScrewsAndLogsThem()
    {
        // Exposed: screws 3, 4, 5; hidden: 0, 1, 2. Screw 4 waits in a hole.
        var level = Column(new[] { 0, 0, 0, 1, 0, 1 }, 0, 1);
        level.ScrewList[4].SetState(ScrewState.Hole);
        m_Context.Log.Clear();
        level.NextColorData.GetAllData(new List<int> { 0, 1 }, out var hole, out var show);
        // Colour 0 has only screw 4, now in a hole. Colour 1 has the exposed screws 3 and 5, which
        // makes two. The hidden screws add nothing to either count.
        Assert.Equal(Dic("0:1"), hole);
        Assert.Equal(Dic("1:2"), show);
        Assert.Equal("DifficultyLog: ShowColorDic: 1_2, HoleColorDic: 0_1.", m_Context.Log.Lines[0]);
    }

    [Fact]
    public void OpenedBox_WithoutColoursOrWithOneAnswersAtOnce()
    {
        var level = Column(new[] { 0, 0, 0, 1, 1, 1 });
        // With no colours left to deal there is nothing to choose, and -1 says so.
        Assert.Equal(-1, level.NextColorData.GetNewBoxColorIndex(new List<int>()));
        level.ColorDic[7] = 1;
        // The only colour left is returned even though no screw in the level carries it, so no
        // counting is involved.
        Assert.Equal(7, level.NextColorData.GetNewBoxColorIndex(new List<int>()));
    }

    [Fact]
    public void OpenedBox_GetsNoColourWhenEveryScrewLeftIsHidden()
    {
        // Colours 2 and 3 only on the hidden screws 0 to 2.
        var level = Column(new[] { 2, 3, 2, 0, 0, 0 }, 2, 3);
        // The exposed screws carry colour 0, which is no longer to be dealt, so neither colour to
        // deal has a screw in a hole or in reach.
        Assert.Equal(-1, level.NextColorData.GetNewBoxColorIndex(new List<int> { 0 }));
    }

    [Fact]
    public void FilledBox_TheSameSeedGivesTheSameColoursAndLog()
    {
        string Run()
        {
            // Each run gets a fresh context with the same seed, so the second cannot continue the
            // first one's random sequence or log.
            using var context = new LevelTestContext(5);
            var level = BlockFixtures.Read(BlockFixtures.Tower, seed: 5);
            var player = new LevelRulePlayer(level);
            // The limit of 40 moves ends the loop even if the level is never solved.
            for (int k = 0; k < 40 && !player.IsSuccess; k++)
            {
                if (player.IsFailure) player.Revive();
                // Taking the first clickable screw in list order keeps the moves themselves free
                // of chance, so a difference between runs must come from the game's own draws.
                var screw = level.ScrewList.FirstOrDefault(s => s.State.IsInLayout() && level.CanClick((ScrewData)s));
                // When no screw can be clicked, the hammer takes up to two that are still in the
                // layout, so the run can go on.
                if (screw == null) player.Hammer(level.ScrewList.Where(s => s.State.IsInLayout()).Take(2).ToList());
                else player.Tap(screw);
            }
            return string.Join("\n", context.Log.Lines) + "\n" + level;
        }
        Assert.Equal(Run(), Run());
    }
}
