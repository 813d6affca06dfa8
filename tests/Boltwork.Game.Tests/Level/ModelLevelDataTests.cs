/*
 * Checks ModelLevelData from text to play: reading level texts and saves, matching a level to a
 * list entry, dealing the boxes, and the tap hints, broom and hammer. Most tests start from the
 * valid Robot text; the refusal tests spoil one '#' field of it, or of a save made from it, and
 * expect null. GetConfig alone leaves the open boxes without colours, and SetScrewItemDic deals
 * them, so tests of play start from ModelFixtures.Read, which does both. Tests of the state before
 * the deal call GetConfig directly.
 */
using Boltwork.Engine;

namespace Boltwork.Game.Tests.Level;

/// <summary>Model level texts, saves, identity, the hand-over of the screw views, tap hints and the hammer.</summary>
public sealed class ModelLevelDataTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no log lines carry over from
    /// one case to the next.
    /// </summary>
    private readonly LevelTestContext m_Context = new();

    public void Dispose() => m_Context.Dispose();

    /// <summary>
    /// Field numbers count from one, so 1 is the id and 12 the physics mode. The number must lie
    /// within the text's fields, or the array access throws.
    /// </summary>
    private static string WithField(string text, int number, string value)
    {
        var fields = text.Split('#');
        fields[number - 1] = value;
        return string.Join("#", fields);
    }

    /// <summary>
    /// Keeps the first count fields and drops the rest, which makes a text that is cut short but
    /// otherwise intact.
    /// </summary>
    private static string Fields(string text, int count) => string.Join("#", text.Split('#').Take(count));

    [Fact]
    public void LevelText_ReadsTheModelAndItsParts()
    {
        // The text's own difficulty field is 0, so the 3 expected below can only come from the
        // argument. Field 12 is "2", which reads as Spin.
        var level = ModelLevelData.GetConfig(ModelFixtures.Robot, 3, true)!;
        Assert.Equal((1, "Robot", 3, true, PhysicalState.Spin), (level.ModeLevel, level.Name, level.Difficulty, level.IsNewDifficulty, level.Physical));
        Assert.Equal((6, 3), (level.ScrewList.Count, level.ModelList.Count));
        Assert.Same(level.ModelList[2], ((ModelScrewData)level.ScrewList[5]).Model);
        Assert.Equal(new[] { 0 }, ((ModelScrewData)level.ScrewList[5]).WhiteModelList);
        Assert.Equal(new[] { 1, 2, 3 }, level.ModelList.Select(m => m.Layer));
    }

    /// <summary>
    /// Robot has twelve fields, so its own physics field is cut off first and the row's value put
    /// in its place. Ten fields are refused, and eleven read as None. An empty twelfth field also
    /// reads as None, but one that is no number refuses the level. A thirteenth field is ignored,
    /// as the last row shows.
    /// </summary>
    [Theory]
    [InlineData(10, null, false, PhysicalState.None)]
    [InlineData(11, null, true, PhysicalState.None)]
    [InlineData(12, "2", true, PhysicalState.Spin)]
    [InlineData(12, "", true, PhysicalState.None)]
    [InlineData(12, "spin", false, PhysicalState.None)]
    [InlineData(13, "1", true, PhysicalState.Yes)]
    public void LevelText_HasElevenOrTwelveFields(int count, string? physical, bool reads, PhysicalState expected)
    {
        var fields = ModelFixtures.Robot.Split('#').Take(11).ToList();
        if (physical != null) fields.Add(physical);
        while (fields.Count < count) fields.Add("extra");
        var level = ModelLevelData.GetConfig(string.Join("#", fields.Take(count)), 0, false);
        Assert.Equal(reads, level != null);
        if (level != null) Assert.Equal(expected, level.Physical);
    }

    /// <summary>
    /// Each row spoils one field and leaves the others valid. Field 4 must be a number even though
    /// the level takes its difficulty from the caller. The row for field 9 names screw 9, while
    /// Robot has only screws 0 to 5.
    /// </summary>
    [Theory]
    [InlineData(1, "x")]
    [InlineData(2, "")]
    [InlineData(4, "easy")]
    [InlineData(5, "0_0")]
    [InlineData(7, "big")]
    [InlineData(8, "0,0_0")]
    [InlineData(9, "0;1;0_9")]
    [InlineData(10, "0_0")]
    [InlineData(11, "")]
    public void LevelText_ADefectiveFieldGivesNone(int field, string value)
        => Assert.Null(ModelLevelData.GetConfig(WithField(ModelFixtures.Robot, field, value), 0, false));

    /// <summary>
    /// Two fields are enough for an answer, so the text need not be a readable level. On failure
    /// both results are reset: "1##0_1" has a valid id, yet gives 0 and null.
    /// </summary>
    [Theory]
    [InlineData("1#Robot#0_1", true, 1, "Robot")]
    [InlineData("1##0_1", false, 0, null)]
    [InlineData("1", false, 0, null)]
    [InlineData("x#Robot", false, 0, null)]
    [InlineData(null, false, 0, null)]
    public void GetLevelID_NeedsTheIdAndTheName(string? line, bool reads, int id, string? name)
    {
        Assert.Equal(reads, ModelLevelData.GetLevelID(line, out int levelID, out var levelName));
        Assert.Equal((id, name), (levelID, levelName));
    }

    [Fact]
    public void LevelText_TakesTheCallersDifficulty()
    {
        Assert.Equal(2, ModelLevelData.GetConfig(ModelFixtures.Robot, 2, false)!.Difficulty);
        Assert.Equal(5, ModelLevelData.GetConfig(ModelFixtures.Robot, 5, false)!.Difficulty);
    }

    /// <summary>
    /// The deal belongs to the hand-over of the views, not to reading. Screws have their colours
    /// straight after GetConfig, while the two open boxes stay at -1 and the two locked ones at -2
    /// until SetScrewItemDic runs.
    /// </summary>
    [Fact]
    public void Boxes_AreDealtWhenTheViewsArriveAndNotAgainOnResume()
    {
        var level = ModelLevelData.GetConfig(ModelFixtures.Robot, 0, false, new SeededRandom(2))!;
        Assert.All(level.ScrewList, s => Assert.True(s.ColorIndex >= 0));
        Assert.Equal(new[] { -1, -1, -2, -2 }, level.BoxList.Select(b => b.ColorIndex));
        Assert.True(level.NeedFirstDeal);

        level.SetScrewItemDic(ModelFixtures.Cover(ModelFixtures.RobotCover).CreateScrewItemDic(level));
        Assert.True(level.BoxList[0].ColorIndex >= 0 && level.BoxList[1].ColorIndex >= 0);

        // An exposed screw tapped, then the level saved and resumed: the boxes keep their colours and slots.
        var player = new LevelRulePlayer(level);
        // The tap has to be on an exposed screw: with RobotCover, screw 0 is behind part 1 and
        // screw 2 behind part 2.
        player.Tap(level.ScrewList.First(s => ModelFixtures.View(level, s.Index).CanClick(out _)));
        var save = level.ToString();
        Assert.Equal(ModelLevelData.SaveFieldNum, save.Split('#').Length);
        var restored = ModelLevelData.GetData(save, new SeededRandom(3))!;
        // Taken before the hand-over, because that is the step which deals on a new level.
        // Comparing the text afterwards shows that a resumed level keeps its boxes, even with
        // another random seed.
        var boxes = string.Join("|", restored.BoxList);
        restored.SetScrewItemDic(ModelFixtures.Cover(ModelFixtures.RobotCover).CreateScrewItemDic(restored));
        Assert.Equal(boxes, string.Join("|", restored.BoxList));
        Assert.Equal(save, restored.ToString());
    }

    /// <summary>
    /// Without views the level must still answer and not throw: the broom places nothing, and the
    /// next colour is still one of the level's own. The error entry is what tells a maintainer that
    /// the calls came in the wrong order.
    /// </summary>
    [Fact]
    public void AColourQuestionBeforeTheViewsIsLoggedAndAnsweredFromAnEmptyBoard()
    {
        var level = ModelLevelData.GetConfig(ModelFixtures.Robot, 0, false, new SeededRandom(2))!;
        Assert.Empty(level.GuideBroom());
        int color = level.NextColorData.GetNextColorIndex_New(new OrderedDictionary<int, int>());
        Assert.Contains(color, level.ColorDic.Keys);
        Assert.Contains(m_Context.Log.Of(LogLevel.Error), l => l.Contains("before the screw views arrived"));
    }

    /// <summary>
    /// Mode, level number and name must all agree, and the name is compared with case. The save's
    /// id is set to 57, so the entry with 58 differs from it in the number alone.
    /// </summary>
    [Theory]
    [InlineData(GameMode.ModelType, 57, "Robot", true)]
    [InlineData(GameMode.ModelType, 57, "robot", false)]
    [InlineData(GameMode.ModelType, 58, "Robot", false)]
    [InlineData(GameMode.BlockType, 57, "Robot", false)]
    public void IsSameLevel_NeedsAModelEntryOfTheSameLevelAndName(GameMode mode, int modeLevel, string name, bool same)
    {
        var level = ModelLevelData.GetData(WithField(ModelFixtures.Read(ModelFixtures.Robot, ModelFixtures.RobotCover).ToString(), 1, "57"))!;
        Assert.Equal(same, ModelLevelData.IsSameLevel(new GameLevel(0, 3, mode, modeLevel, name, 1, 1, 0), level));
        Assert.False(ModelLevelData.IsSameLevel(null, level));
    }

    /// <summary>
    /// A null value means that the save is cut to that many fields; otherwise the field is
    /// replaced. Saves are read more strictly than level texts, which may leave out the physics
    /// mode.
    /// </summary>
    [Theory]
    [InlineData(18, null)]
    [InlineData(12, "x")]       // the physics mode of a save must be an integer
    [InlineData(13, "n")]
    [InlineData(2, "")]
    [InlineData(9, "0;1;0_1;0_0_0")]  // a part with four save parts
    [InlineData(8, "0,0_0_0,0_0_0;;1")]
    public void Save_ADefectiveFieldGivesNone(int field, string? value)
    {
        var save = ModelFixtures.Read(ModelFixtures.Robot, ModelFixtures.RobotCover).ToString();
        // The untouched save must load first; otherwise the null below could have a cause other
        // than the damage.
        Assert.NotNull(ModelLevelData.GetData(save));
        Assert.Null(ModelLevelData.GetData(value == null ? Fields(save, field) : WithField(save, field, value)));
    }

    /// <summary>
    /// The cover table is empty, so no screw is hidden and colour alone decides the hints.
    /// </summary>
    [Fact]
    public void UpdateScrewTipState_HandsOverTheColoursOfTheBoxesThatCanTakeAScrew()
    {
        // Box 0 animating with colour 0, box 1 of colour 4, boxes 2 and 3 locked: only colour 4 is collected now.
        var level = ModelFixtures.Read(ModelFixtures.Robot, new Dictionary<int, int[]>());
        // Even screws get colour 0 and odd ones colour 4, so the expected hints alternate.
        for (int i = 0; i < 6; i++) level.ScrewList[i].SetColorIndex(i % 2 == 0 ? 0 : 4);
        // ChangeColor starts the box's change, so it cannot take a screw yet. Setting ColorIndex
        // directly on box 1 skips that and leaves it ready.
        level.BoxList[0].ChangeColor(0);
        level.BoxList[1].ColorIndex = 4;
        level.UpdateScrewTipState();
        Assert.Equal(new[] { false, true, false, true, false, true }, Enumerable.Range(0, 6).Select(i => ModelFixtures.View(level, i).IsTip));
    }

    /// <summary>
    /// Part 2 holds only screws 4 and 5. With both collected the hammer has nothing to move and
    /// returns no script.
    /// </summary>
    [Fact]
    public void UseHammer_TakesThePartsScrewsStillOnTheModel()
    {
        var level = ModelFixtures.Read(ModelFixtures.Robot, ModelFixtures.RobotCover);
        level.ScrewList[4].SetState(ScrewState.Collect);
        level.ScrewList[5].SetState(ScrewState.Collect);
        Assert.Empty(level.UseHammer(level.ModelList[2]));
        // Box changes are left out because only the moved screws count here. Screw 0 is among them
        // although part 1 covers it, so the hammer does not ask for exposure.
        var moved = level.UseHammer(level.ModelList[0]).SelectMany(s => s.StepList).Where(s => s.Type != StepType.ChangeBox).Select(s => s.ItemIndex);
        Assert.Equal(new[] { 0, 1 }, moved.OrderBy(i => i));
    }

    [Fact]
    public void GuideBroom_PlacesAfterTheViewsOverTheParts()
    {
        var line = ModelFixtures.Line(4, "Tower", "0_1", Enumerable.Repeat("", 9).ToArray(), new[] { "1:0_1_2_3_4_5", "1:6_7_8" });
        var level = ModelFixtures.Read(line, new Dictionary<int, int[]>(), seed: 4);
        // Read has already dealt the boxes, so the open ones have real colours here.
        var boxColors = level.BoxList.Where(b => b.IsUnlocked).Select(b => b.ColorIndex).ToList();
        // Colour 7 is not among the text's colours 0_1, so screws 0 to 3 match no box, while
        // screws 4 to 8 match the first open one.
        for (int i = 0; i < 9; i++) level.ScrewList[i].SetColorIndex(i < 4 ? 7 : boxColors[0]);
        var placed = level.GuideBroom();
        // Part 0 gives its first four screws (at most 6 - 2), all of colour 7; part 1 only box colours.
        Assert.Equal(new[] { 0, 1, 2, 3 }, placed.Select(s => s.Index).OrderBy(i => i));
        // The holes fill from the front in the order in which the broom returns the screws.
        Assert.Equal(placed.Select(s => s.Index), level.HoleList.Take(4).Select(h => h.ScrewIndex));
    }
}
