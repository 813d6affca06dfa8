using Boltwork.Game.Tests.Level;

namespace Boltwork.Game.Tests.Strategy;

/// <summary>The model colour analysis against the cover table: exposure exclusions, front lists, layers and tap hints.</summary>
public sealed class ModelDifficultyDataTests : IDisposable
{
    private readonly LevelTestContext m_Context = new();

    public void Dispose() => m_Context.Dispose();

    /// <summary>
    /// Ten parts (0 to 9, layer 1 unless told); screw i on part <paramref name="screwPart"/>[i];
    /// every screw of colour 0, colours 0 and 1 still to come.
    /// </summary>
    private static ModelLevelData Level(int[] screwPart, Dictionary<int, int[]> cover, int[]? layers = null)
    {
        var parts = Enumerable.Range(0, 10)
            .Select(p => $"{layers?[p] ?? 1}:{string.Join("_", screwPart.Select((part, s) => (part, s)).Where(x => x.part == p).Select(x => x.s))}")
            .ToArray();
        var level = ModelFixtures.Read(ModelFixtures.Line(1, "M", "0_1", screwPart.Select(_ => "").ToArray(), parts), cover);
        foreach (var screw in level.ScrewList) screw.SetColorIndex(0);
        level.ColorDic.Clear();
        level.ColorDic[0] = 1;
        level.ColorDic[1] = 1;
        return level;
    }

    private static string Fronts(ModelLevelData level)
    {
        var census = level.NextColorData.GetAllData(new List<int> { 0, 1 }, new OrderedDictionary<int, int>())[0];
        return string.Join(" ", census.Hide_Screw_ItemList_Dic.Select(e => $"{e.Key.Index}:[{string.Join(",", e.Value)}]"));
    }

    public static IEnumerable<object[]> FrontCases()
    {
        object[] Case(int[] parts, Dictionary<int, int[]> cover, string fronts) => new object[] { parts, cover, fronts };
        // Behind parts 3 and 6, both free.
        yield return Case(new[] { 0, 3, 6 }, new() { [0] = new[] { 3, 6 } }, "0:[3,6]");
        // Behind part 3 alone, whose screw 1 lies behind free part 9.
        yield return Case(new[] { 0, 3, 9 }, new() { [0] = new[] { 3 }, [1] = new[] { 9 } }, "0:[3,9] 1:[9]");
        // That screw also behind part 7, which is held by a hidden screw: screw 0 lies too deep.
        yield return Case(new[] { 0, 3, 9, 7, 8, 0 }, new() { [0] = new[] { 3 }, [1] = new[] { 9, 7 }, [3] = new[] { 8 } }, "1:[9,7,8] 3:[8]");
        // Behind parts 3 and 7, neither free; 3's screw behind free 9, 7's screw behind 3 (already in front, not tested again).
        yield return Case(new[] { 0, 3, 9, 7, 0, 0 }, new() { [0] = new[] { 3, 7 }, [1] = new[] { 9 }, [3] = new[] { 3 } }, "0:[3,9,7] 1:[9] 3:[3,9]");
    }

    [Theory]
    [MemberData(nameof(FrontCases))]
    public void Census_FrontListsOfHiddenScrews(int[] screwPart, Dictionary<int, int[]> cover, string fronts)
        => Assert.Equal(fronts, Fronts(Level(screwPart, cover)));

    [Fact]
    public void Exposure_LeavesOutTheOwnPartTheWhiteListAndFallingParts()
    {
        var level = ModelFixtures.Read(ModelFixtures.Robot, ModelFixtures.RobotCover);
        bool Shown(int screw) => level.NextColorData.IsShowState(ModelFixtures.View(level, screw), out _, out _);
        Assert.True(Shown(1));   // its cast hits only its own part
        Assert.True(Shown(5));   // its cast hits only part 0, which it white-lists
        Assert.False(Shown(0));
        Assert.False(level.NextColorData.IsShowState(ModelFixtures.View(level, 2), out var obstacles, out int layer));
        Assert.Equal((2, 2), (obstacles.Single().Data.Index, layer));

        // Part 2 loses its screws and falls away: it no longer stands in front of screw 2.
        level.ScrewList[4].SetState(ScrewState.Collect);
        level.ScrewList[5].SetState(ScrewState.Box);
        Assert.True(Shown(2));
        level.NextColorData.IsShowState(ModelFixtures.View(level, 5), out _, out layer);
        Assert.Equal(0, layer);  // a screw off the model has layer 0
    }

    [Fact]
    public void ObstacleList_IsThePureRuleTheViewApplies()
    {
        var level = ModelFixtures.Read(ModelFixtures.Robot, ModelFixtures.RobotCover);
        var items = level.ModelList.Select(m => new CoverModelItem(m)).ToList();
        var screw5 = (ModelScrewData)level.ScrewList[5];
        var hits = new[] { items[0], items[2], items[1], items[1] };
        Assert.Equal(new[] { 1, 1 }, ModelExposure.GetObstacleList(screw5, hits).Select(i => i.Data.Index));
        level.ScrewList[2].SetState(ScrewState.Collect);
        level.ScrewList[3].SetState(ScrewState.Collect);
        Assert.Empty(ModelExposure.GetObstacleList(screw5, hits));
    }

    [Fact]
    public void Layers_APartInLayerFiveCountsForAFilledBoxOnly()
    {
        // Screws 0-2 on part 0 (layer 5) of colour 0; screws 3-5 on part 1 (layer 1) of colour 1; all exposed.
        var level = Level(new[] { 0, 0, 0, 1, 1, 1 }, new(), new[] { 5, 1, 1, 1, 1, 1, 1, 1, 1, 1 });
        for (int i = 3; i < 6; i++) level.ScrewList[i].SetColorIndex(1);
        var census = level.NextColorData.GetAllData(new List<int> { 0, 1 }, new OrderedDictionary<int, int>())[0];
        Assert.Equal((3, 3), (census.ShowColorDic[0], census.ShowColorDic[1]));

        m_Context.Log.Clear();
        level.NextColorData.GetAllData(new List<int> { 0, 1 }, out var hole, out var show);
        Assert.Empty(m_Context.Log.Lines);
        Assert.Empty(hole);
        Assert.Equal((3, 3), (show[5][0], show[1][1]));
        Assert.Equal(1, level.NextColorData.GetNewBoxColorIndex(new List<int>()));
        Assert.Equal("DifficultyLog: ShowColorList: 1_3", m_Context.Log.Lines[0]);
    }

    [Fact]
    public void GetColorDic_SumsTheGivenLayersInLayerOrder()
    {
        var level = ModelFixtures.Read(ModelFixtures.Robot, ModelFixtures.RobotCover);
        var show = new OrderedDictionary<int, OrderedDictionary<int, int>>
        {
            [2] = new() { [4] = 1, [2] = 2 },
            [1] = new() { [2] = 1 },
            [0] = new() { [6] = 5 },
        };
        m_Context.Log.Clear();
        var dic = level.NextColorData.GetColorDic(show, new List<int> { 1, 2, 3, 4 });
        Assert.Equal(new[] { (2, 3), (4, 1) }, dic.Select(e => (e.Key, e.Value)));
        Assert.Equal("DifficultyLog: ShowColorList: 2_3,4_1", m_Context.Log.Lines.Single());
    }

    [Fact]
    public void TapHints_AnEmptyColourListGivesEveryScrewTheDefaultCollider()
    {
        var level = ModelFixtures.Read(ModelFixtures.Robot, ModelFixtures.RobotCover);
        level.NextColorData.UpdateScrewTipState(level.ScrewList.Select(s => s.ColorIndex).Distinct().ToList());
        Assert.Equal(new[] { false, true, false, true, true, true }, Enumerable.Range(0, 6).Select(i => ModelFixtures.View(level, i).IsTip));

        // A screw that has left the model keeps the collider it had.
        level.ScrewList[3].SetState(ScrewState.Box);
        level.NextColorData.UpdateScrewTipState(new List<int>());
        Assert.Equal(new[] { false, false, false, true, false, false }, Enumerable.Range(0, 6).Select(i => ModelFixtures.View(level, i).IsTip));
        Assert.Equal(ModelScrewCollider.Default, ModelFixtures.View(level, 0).Collider);
    }
}
