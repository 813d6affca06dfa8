/*
 * Builds a screw level from short strings or from a seed, runs a rule such as ClickScrew or
 * UpdateBoxHole, and compares the returned steps as text. A screw is colour:state (h hole, t
 * temporary, b box, c collected, no letter on the board), a box is index,colour,slots and a hole
 * is index_screw, with -1 for nothing there. In a step, a box target is box * 10 + slot and a hole
 * source is hole * 10000 + screw, so 30002>12 takes screw 2 from hole 3 to slot 2 of box 1. The
 * rules change the level before any animation plays, and IsInAni marks a box still busy with one.
 */
using Boltwork.Engine;

namespace Boltwork.Game.Tests.Level;

public sealed class TapRuleTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the context and its log start
    /// fresh and are disposed with the case.
    /// </summary>
    private readonly LevelTestContext m_Context = new();

    public void Dispose() => m_Context.Dispose();

    /// <summary>
    /// Boxes 2 and 3 with colour -2, which GetUsefulBoxList leaves out. This differs from -1, a box
    /// that is open but has no colour now. Most levels here append it to make up the four boxes.
    /// </summary>
    private const string Locked = "2,-2,-1_-1_-1 3,-2,-1_-1_-1";
    private const string FreeHoles = "0_-1 1_-1 2_-1 3_-1 4_-1";

    /// <summary>
    /// In the first row screw 0 joins screws 2 and 3 in the last slot of box 1, target 1 * 10 + 2 =
    /// 12. That fills the box, so a ChangeBox step follows, with colour 0 from the one box left in
    /// the colour map.
    /// </summary>
    [Theory]
    // box 0 holds screw 1, box 1 holds screws 2 and 3: the fuller box takes the tap
    [InlineData("0 0:b 0:b 0:b 0 0", "0,0,1_-1_-1 1,0,2_3_-1", "LayoutToBox:0>12 ChangeBox:1>0", StepResult.ChangeBox)]
    // one screw each: the lower box
    [InlineData("0 0:b 0:b 0 0 0", "0,0,1_-1_-1 1,0,2_-1_-1", "LayoutToBox:0>1", StepResult.None)]
    // no box of the colour: the first empty hole
    [InlineData("5 0 0", "0,0,-1_-1_-1 1,1,-1_-1_-1", "LayoutToHole:0>0", StepResult.None)]
    public void TapChoosesTheBox(string screws, string boxes, string steps, StepResult result)
    {
        var level = ScriptedLevel.Restored(screws, boxes + " " + Locked, FreeHoles, colorDic: "0_1");
        var script = level.ClickScrew(level.ScrewList[0]);
        Assert.Equal(steps, ScriptedLevel.Steps(script));
        Assert.Equal(result, script.Result);
        // Whichever way the tap went, the screw must have left the board.
        Assert.NotEqual(ScrewState.None, level.ScrewList[0].State);
    }

    /// <summary>
    /// Box 0 has the right colour and two free slots, so the animation flag alone sends the screw
    /// to hole 0.
    /// </summary>
    [Fact]
    public void AnimatingBoxIsPassedOver()
    {
        var level = ScriptedLevel.Restored("0 0:b", "0,0,1_-1_-1 1,1,-1_-1_-1 " + Locked, "0_-1 1_9 2_-1 3_-1 4_-1");
        level.BoxList[0].IsInAni = true;
        var script = level.ClickScrew(level.ScrewList[0]);
        Assert.Equal("LayoutToHole:0>0", ScriptedLevel.Steps(script));
        Assert.Equal((ScrewState.Hole, 0), (level.ScrewList[0].State, level.HoleList[0].ScrewIndex));
    }

    /// <summary>
    /// Holes 0 to 3 are taken and no box has colour 5, so the tap fills hole 4. An animating box
    /// may still free holes when it is done, so the failure is held back; box 1 does this although
    /// its colour is not 5.
    /// </summary>
    [Theory]
    [InlineData(false, StepResult.Failure)]
    [InlineData(true, StepResult.None)]
    public void FillingTheLastHoleFailsOnlyWhileNoBoxAnimates(bool animating, StepResult expected)
    {
        var level = ScriptedLevel.Restored("5 5:h 5:h 5:h 5:h", "0,0,-1_-1_-1 1,1,-1_-1_-1 " + Locked, "0_1 1_2 2_3 3_4 4_-1");
        level.BoxList[1].IsInAni = animating;
        var script = level.ClickScrew(level.ScrewList[0]);
        Assert.Equal("LayoutToHole:0>4", ScriptedLevel.Steps(script));
        Assert.Equal(expected, script.Result);
        // For a move into a hole, the flag marks the screw that took the last empty one.
        Assert.True(script.StepList[0].IsLastScrew);
    }

    /// <summary>
    /// With nowhere to go the tap yields a script without steps, whose result still tells whether
    /// the game is lost. Comparing the level's text before and after shows that the screw stayed on
    /// the board and no hole changed.
    /// </summary>
    [Theory]
    [InlineData(false, StepResult.Failure)]
    [InlineData(true, StepResult.None)]
    public void TapWithNoBoxAndNoHoleChangesNothing(bool animating, StepResult expected)
    {
        var level = ScriptedLevel.Restored("5 5:h 5:h 5:h 5:h 5:h", "0,0,-1_-1_-1 1,1,-1_-1_-1 " + Locked, "0_1 1_2 2_3 3_4 4_5");
        level.BoxList[0].IsInAni = animating;
        string before = level.ToString();
        var script = level.ClickScrew(level.ScrewList[0]);
        Assert.Empty(script.StepList);
        Assert.Equal(expected, script.Result);
        Assert.Equal(before, level.ToString());
    }

    /// <summary>
    /// Three screws are already collected and box 0 holds two of colour 2, so tapping screw 5 fills
    /// it and brings the count to 6 of 6. The ChangeBox step is still written, with the queued
    /// colour or, with nothing queued, -1.
    /// </summary>
    [Theory]
    [InlineData(new int[0], -1)]
    [InlineData(new[] { 7 }, 7)]
    public void CollectingTheLastBoxSucceedsWithTheStrategysColour(int[] answer, int color)
    {
        var log = m_Context.Log;
        var level = ScriptedLevel.Restored("1:c 1:c 1:c 2:b 2:b 2", "0,2,3_4_-1 1,-1,-1_-1_-1 " + Locked, FreeHoles);
        foreach (var c in answer) level.NextColors.Enqueue(c);
        var script = level.ClickScrew(level.ScrewList[5]);
        Assert.Equal(StepResult.Success, script.Result);
        Assert.Equal($"LayoutToBox:5>2 ChangeBox:0>{color}", ScriptedLevel.Steps(script));
        Assert.Equal(6, level.FindScrewNum);
        Assert.All(level.ScrewList, s => Assert.Equal(ScrewState.Collect, s.State));
        Assert.Equal((color, true), (level.BoxList[0].ColorIndex, level.BoxList[0].IsInAni));
        // 7 is no longer (never was) in the colour map: logged, and the box takes it all the same.
        Assert.Equal(color == 7 ? new[] { "Color Error" } : Array.Empty<string>(), log.Of(LogLevel.Error).ToArray());
        // The script does contain a ChangeBox step, yet on success no box is reported as waiting
        // for its change.
        Assert.Equal(-1, script.GetChangeBoxIndex());
    }

    /// <summary>
    /// Screw 0 already sits in hole 0. The tap gives an empty script with result None and one
    /// warning, and a stale or repeated tap therefore cannot move a screw twice.
    /// </summary>
    [Fact]
    public void TapOnAScrewOffTheBoardIsIgnored()
    {
        var log = m_Context.Log;
        var level = ScriptedLevel.Restored("0:h 0", "0,0,-1_-1_-1 1,1,-1_-1_-1 " + Locked, "0_0 1_-1 2_-1 3_-1 4_-1");
        string before = level.ToString();
        var script = level.ClickScrew(level.ScrewList[0]);
        Assert.Equal((0, StepResult.None), (script.StepList.Count, script.Result));
        Assert.Equal(before, level.ToString());
        Assert.Single(log.Of(LogLevel.Warning));
    }

    [Fact]
    public void UpdateBoxHoleMovesHolesInHoleOrder()
    {
        // Red (1) screws wait in holes 1, 3 and 4; the red box holds one: holes 1 and 3 fill it.
        var level = ScriptedLevel.Restored("1:b 1:h 1:h 1:h 2:h 3 3 3", "0,1,0_-1_-1 1,3,-1_-1_-1 " + Locked, "0_4 1_1 2_-1 3_2 4_3",
            colorDic: "3_1");
        var batch = level.UpdateBoxHole();
        var only = Assert.Single(batch);
        // Hole 1 gives screw 1 to slot 1 (10001>1) and hole 3 gives screw 2 to slot 2 (30002>2).
        // The box is then full and changes to colour 3, the one entry in the map.
        Assert.Equal("HoleToBox:10001>1 HoleToBox:30002>2 ChangeBox:0>3", ScriptedLevel.Steps(only));
        Assert.Equal(StepResult.ChangeBox, only.Result);
        // The flag sits on the move that fills the box, not on the ChangeBox step after it.
        Assert.Equal(new[] { false, true, false }, only.StepList.Select(s => s.IsLastScrew));
        // Hole 0 keeps screw 4, as no box has colour 2, and hole 4 keeps screw 3, which matched
        // but found the box full.
        Assert.Equal(new[] { 4, -1, -1, -1, 3 }, level.HoleList.Select(h => h.ScrewIndex));
        Assert.Equal((3, ScrewState.Hole), (level.FindScrewNum, level.ScrewList[3].State));
    }

    /// <summary>
    /// Both boxes collect colour 1. Box 0 already holds screw 4 and takes holes 0 and 1; box 1
    /// takes holes 2 and 3 into slots 0 and 1. The batch has one script per box, and box 0 changes
    /// to -1 because the colour map is empty.
    /// </summary>
    [Fact]
    public void SecondBoxOfAColourTakesTheFollowingHoles()
    {
        var level = ScriptedLevel.Restored("1:h 1:h 1:h 1:h 1:b", "0,1,4_-1_-1 1,1,-1_-1_-1 " + Locked, "0_0 1_1 2_2 3_3 4_-1");
        var batch = level.UpdateBoxHole();
        Assert.Equal(new[] { "HoleToBox:0>1 HoleToBox:10001>2 ChangeBox:0>-1", "HoleToBox:20002>10 HoleToBox:30003>11" }, batch.Select(ScriptedLevel.Steps));
    }

    /// <summary>
    /// Holes are emptied before the temporary area, and the two sources give separate scripts for
    /// the same box. Screw 0 comes from hole 2, then screws 2 and 3 fill slots 1 and 2.
    /// </summary>
    [Fact]
    public void BoxPartlyFilledFromHolesTakesTheRestFromTheTemporaryArea()
    {
        var level = ScriptedLevel.Restored("1:h 2:t 1:t 1:t 1:t 2", "0,1,-1_-1_-1 1,3,-1_-1_-1 " + Locked, "0_-1 1_-1 2_0 3_-1 4_-1",
            temporary: "1_2_3_4");
        var batch = level.UpdateBoxHole();
        Assert.Equal(new[] { "HoleToBox:20000>0", "TemporaryToBox:2>1 TemporaryToBox:3>2 ChangeBox:0>-1" }, batch.Select(ScriptedLevel.Steps));
        // Screw 1 stays because it has colour 2, and screw 4 because the box was full by then.
        Assert.Equal(new[] { 1, 4 }, level.Temporary.ScrewList);
    }

    [Fact]
    public void BoxFilledFromTheHolesTakesNothingFromTheTemporaryArea()
    {
        var level = ScriptedLevel.Restored("1:h 1:h 1:h 1:t", "0,1,-1_-1_-1 1,3,-1_-1_-1 " + Locked, "0_0 1_1 2_2 3_-1 4_-1",
            temporary: "3", colorDic: "1_1");
        var batch = level.UpdateBoxHole();
        Assert.Equal(new[] { "HoleToBox:0>0 HoleToBox:10001>1 HoleToBox:20002>2 ChangeBox:0>1" }, batch.Select(ScriptedLevel.Steps));
        // Box 0 changes to colour 1 again and screw 3 has that colour, but it must wait: the box
        // is animating until UpdateBoxHole(0) releases it.
        Assert.Equal(new[] { 3 }, level.Temporary.ScrewList);
        // Once the change has played the box takes the waiting screw of its new colour.
        var after = level.UpdateBoxHole(0);
        Assert.Equal(new[] { "TemporaryToBox:3>0" }, after.Select(ScriptedLevel.Steps));
    }

    /// <summary>
    /// No box matches colour 5, so nothing moves, yet the batch is not empty: a single script
    /// without steps carries the result. A caller that looks just at the steps would miss the
    /// failure.
    /// </summary>
    [Theory]
    [InlineData(false, StepResult.Failure)]
    [InlineData(true, StepResult.None)]
    public void FullHolesWithNothingToMoveEndInOneEntry(bool animating, StepResult expected)
    {
        var level = ScriptedLevel.Restored("5:h 5:h 5:h 5:h 5:h", "0,0,-1_-1_-1 1,1,-1_-1_-1 " + Locked, "0_0 1_1 2_2 3_3 4_4");
        level.BoxList[1].IsInAni = animating;
        var batch = level.UpdateBoxHole();
        var only = Assert.Single(batch);
        Assert.Equal((0, expected), (only.StepList.Count, only.Result));
    }

    /// <summary>
    /// The call without an index skips the animating box, so its batch is empty even though screw 0
    /// matches. The call with the box's index first clears IsInAni and then fills the box, so it
    /// has to follow the end of that box's animation.
    /// </summary>
    [Fact]
    public void UpdateBoxHoleOfABoxReleasesIt()
    {
        var level = ScriptedLevel.Restored("1:h", "0,1,-1_-1_-1 1,3,-1_-1_-1 " + Locked, "0_0 1_-1 2_-1 3_-1 4_-1");
        level.BoxList[0].IsInAni = true;
        Assert.Empty(level.UpdateBoxHole());
        Assert.Equal(new[] { "HoleToBox:0>0" }, level.UpdateBoxHole(0).Select(ScriptedLevel.Steps));
        Assert.False(level.BoxList[0].IsInAni);
    }

    [Fact]
    public void UseColorCounts()
    {
        var log = m_Context.Log;
        var level = ScriptedLevel.Restored("1", "0,1,-1_-1_-1 1,3,-1_-1_-1 " + Locked, FreeHoles, colorDic: "1_2,2_1");
        // Takes one box of the colour from the map: colour 1 goes from 2 to 1, while colour 2 goes
        // from 1 to 0 and its key is removed.
        level.UseColor(1);
        Assert.Equal(1, level.ColorDic[1]);
        level.UseColor(2);
        Assert.False(level.ColorDic.ContainsKey(2));
        // -1 stands for no colour and is accepted in silence, unlike the unknown colour 9 below,
        // which is logged and leaves the map as it was.
        level.UseColor(-1);
        Assert.Empty(log.Lines);
        level.UseColor(9);
        Assert.Equal(new[] { "Color Error" }, log.Of(LogLevel.Error));
        Assert.Equal(new[] { 1 }, level.ColorDic.Keys);
    }

    /// <summary>
    /// The strategy is told how many slots are free per colour in the other boxes. Box 1 counts
    /// with 3 although it is animating, and full box 2 gives colour 2 an entry of 0. Box 0, the one
    /// asking, is left out, or colour 1 would read 5; locked box 3 has no entry.
    /// </summary>
    [Fact]
    public void NextColourSeesTheOtherColouredBoxesFreeSlots()
    {
        var level = ScriptedLevel.Restored("1:b 2:b 2:b 2:b 1", "0,1,0_-1_-1 1,1,-1_-1_-1 2,2,1_2_3 3,-2,-1_-1_-1", FreeHoles, colorDic: "1_1");
        level.BoxList[1].IsInAni = true;
        Assert.Equal(1, level.GetNextColorIndex(0));
        Assert.Equal(new Dictionary<int, int> { [1] = 3, [2] = 0 }, level.NextColorAsks[0]);
        // Asking also spends the answer: the map's single box of colour 1 is used up.
        Assert.Empty(level.ColorDic);
    }

    /// <summary>
    /// The number of boxes is the screw count divided by 3, rounded up, and the colours receive
    /// them in turn. So 13 screws need 5 boxes, shared as 2, 1, 1, 1, which leaves 15 - 13 = 2
    /// slots without a screw.
    /// </summary>
    [Theory]
    [InlineData(12, 4, new[] { 1, 1, 1, 1 }, 0)]
    [InlineData(13, 5, new[] { 2, 1, 1, 1 }, 2)]
    [InlineData(30, 10, new[] { 2, 2, 2, 1, 1, 1, 1 }, 0)]
    public void TheDealGivesColoursBoxesInTurn(int screwNum, int boxes, int[] perColour, int leftOver)
    {
        var log = m_Context.Log;
        var colors = Enumerable.Range(0, perColour.Length).ToArray();
        var level = ScriptedLevel.New(screwNum, colors, seed: 11, firstDeal: false);
        Assert.Equal(boxes, level.ColorDic.Values.Sum());
        Assert.Equal(perColour, level.ColorDic.Values);
        // The missing screws may all belong to one colour or be spread, so each colour may fall
        // short of three per box by up to leftOver; the exact total is checked below.
        foreach (var (color, count) in level.ColorDic)
            Assert.InRange(level.ScrewList.Count(s => s.ColorIndex == color), count * 3 - leftOver, count * 3);
        Assert.Equal(leftOver, level.ColorDic.Sum(e => e.Value * 3) - level.ScrewList.Count);
        Assert.All(level.ScrewList, s => Assert.True(s.ColorIndex >= 0));
        // The log line gives slots per colour, not boxes: a colour with 2 boxes is written with 6.
        string expected = "DifficultyLog: AllScrewColor " + string.Join(",", level.ColorDic.Select(e => $"{e.Key}_{e.Value * 3}"));
        Assert.Equal(new[] { expected }, log.Of(LogLevel.Info));
    }

    [Fact]
    public void NewLevelLayout()
    {
        var level = ScriptedLevel.New(9, new[] { 4, 5, 6 }, seed: 3, firstDeal: false);
        Assert.Equal(new[] { -1, -1, -2, -2 }, level.BoxList.Select(b => b.ColorIndex));
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, level.HoleList.Select(h => h.Index));
        Assert.True(level.HoleList.All(h => h.IsEmpty()) && !level.Temporary.HasScrew());
        // Without the first deal, boxes 0 and 1 are open but colourless and NeedFirstDeal stays
        // set until InitNextColorData runs.
        Assert.Equal((0, 2, true), (level.FindScrewNum, level.Difficulty, level.NeedFirstDeal));
        Assert.False(level.HasProgress());
    }

    [Theory]
    [InlineData("1.9.9", true, 3)]   // a test build with the difficulty group on plays its value
    [InlineData("1.9.9", false, 2)]
    [InlineData("1.9.8", true, 2)]   // not a test build
    public void DifficultyTestOverride(string version, bool useValue, int expected)
    {
        // StatusManager is static, so the version and test groups are set anew before the level is
        // built; the constructor's difficulty depends on them.
        StatusManager.Reset(version);
        if (useValue) StatusManager.TurnUseValue(TestGroupType.Difficulty);
        // Three turns bring the group's value to 3, which differs from the level's own difficulty
        // of 2 and so shows which of them was used.
        for (int i = 0; i < 3; i++) StatusManager.TurnValue(TestGroupType.Difficulty);
        Assert.Equal(expected, LevelData.GetDifficulty(2));
        Assert.Equal(expected, ScriptedLevel.New(3, new[] { 0 }, seed: 1).Difficulty);
        Assert.Equal(expected, ScriptedLevel.Restored("0", "0,0,-1_-1_-1 1,-1,-1_-1_-1 " + Locked, FreeHoles).Difficulty);
    }

    [Fact]
    public void FirstDealGivesBoxesZeroAndOneTheirColoursOnce()
    {
        var level = ScriptedLevel.New(9, new[] { 4, 5, 6 }, seed: 3, firstDeal: false);
        int first = level.ColorDic.GetAt(0).Key;
        level.InitNextColorData();
        Assert.Equal(2, level.NextColorAsks.Count);
        // Box 0 is asked for first, when no other box has a colour. By the time box 1 is asked
        // for, box 0 has the first colour and three free slots.
        Assert.Empty(level.NextColorAsks[0]);
        Assert.Equal(new Dictionary<int, int> { [first] = 3 }, level.NextColorAsks[1]);
        Assert.True(level.BoxList[0].IsUseful && level.BoxList[1].IsUseful);
        Assert.False(level.NeedFirstDeal);

        // A screw placed between the two calls shows that the second one neither asks for colours
        // nor empties the boxes.
        level.BoxList[0].AddScrew(0, out _);
        level.InitNextColorData();
        Assert.Equal(2, level.NextColorAsks.Count);
        Assert.Equal(0, level.BoxList[0].ScrewIndexs[0]);
    }

    /// <summary>
    /// Box 0 has colour -1 just like a box before the first deal, so the colours alone cannot tell
    /// whether a deal is due. Dealing here would ask the strategy again and alter a saved game.
    /// </summary>
    [Fact]
    public void RestoredLevelIsNeverDealtAgain()
    {
        // The colours ran out for box 0 while box 1 still collects.
        var level = ScriptedLevel.Restored("1:c 1:c 1:c 2:b 2:b 2", "0,-1,-1_-1_-1 1,2,3_4_-1 " + Locked, FreeHoles);
        string before = level.ToString();
        level.InitNextColorData();
        Assert.Empty(level.NextColorAsks);
        Assert.Equal(before, level.ToString());
        var script = level.ClickScrew(level.ScrewList[5]);
        Assert.Equal(StepResult.Success, script.Result);
    }

    /// <summary>
    /// With no colours to share out, the screws and the open boxes stay at -1 and the error is
    /// logged, while the line that sums up the deal is left out.
    /// </summary>
    [Fact]
    public void EmptyColourListDealsNothing()
    {
        var log = m_Context.Log;
        var level = ScriptedLevel.New(6, Array.Empty<int>(), seed: 3);
        Assert.Empty(level.ColorDic);
        Assert.All(level.ScrewList, s => Assert.Equal(-1, s.ColorIndex));
        Assert.Equal(new[] { -1, -1 }, level.BoxList.Take(2).Select(b => b.ColorIndex));
        Assert.NotEmpty(log.Of(LogLevel.Error));
        Assert.DoesNotContain(log.Lines, l => l.Contains("AllScrewColor"));
    }

    [Fact]
    public void RestoreKeepsEverythingAsSaved()
    {
        var played = ScriptedLevel.New(30, new[] { 0, 1, 2, 3 }, seed: 5);
        var player = new LevelRulePlayer(played);
        var random = new Random(2);
        // Twelve random taps and a broom spread the screws over several states before the level is
        // saved; both random sources have fixed seeds, so the position is repeatable.
        for (int i = 0; i < 12; i++)
        {
            var onBoard = played.ScrewList.Where(s => s.State == ScrewState.None).ToList();
            player.Tap(onBoard[random.Next(onBoard.Count)]);
        }
        player.Broom();
        Assert.True(played.HasProgress());

        // The letter is picked by the numeric value of ScrewState, so a change in the order of
        // that enum must be matched in this string.
        string screws = string.Join(" ", played.ScrewList.Select(s => $"{s.ColorIndex}:{"nhtbc"[(int)s.State]}"));
        var restored = ScriptedLevel.Restored(screws, string.Join(" ", played.BoxList.Select(b => b.ToString())),
            string.Join(" ", played.HoleList.Select(h => h.ToString())), played.Temporary.ToString(),
            string.Join(",", played.ColorDic.Select(e => $"{e.Key}_{e.Value}")), played.FindScrewNum);
        // Runs the start-up step on the restored level too, which must leave it equal to the saved
        // one.
        restored.InitNextColorData();
        Assert.Equal(played.ToString(), restored.ToString());
        Assert.Equal(played.GetScrewProgress(), restored.GetScrewProgress());
    }

    [Fact]
    public void QueriesOnHolesAndProgress()
    {
        var level = ScriptedLevel.Restored("1:c 1:c 1:c 2:h 2 2", "0,2,-1_-1_-1 1,3,-1_-1_-1 " + Locked, "0_-1 1_3 2_-1 3_-1 4_-1");
        Assert.Equal((1, 4, true, true, true), (level.GetUseHoleNum(), level.GetEmptyHoleNum(), level.HasHoleScrew(), level.HasEmptyHole(), level.HasProgress()));
        // Three of six screws are collected; the one in a hole does not count.
        Assert.Equal(0.5f, level.GetScrewProgress());
        Assert.Same(level.HoleList[0], level.FindEmptyHole());
        Assert.Equal(new[] { 0, 1 }, level.GetUsefulBoxList().Select(b => b.Index));
        // Four holes are still empty, yet this returns Failure: the method does not look at the
        // holes, just at whether a box is animating. Callers must first find that no hole is left.
        Assert.Equal(StepResult.Failure, level.GetFailureState());
        level.BoxList[1].IsInAni = true;
        Assert.Equal((true, StepResult.None), (level.HasAniBox(), level.GetFailureState()));
        Assert.Equal(new[] { 0 }, level.GetUsefulBoxList().Select(b => b.Index));
    }

    /// <summary>
    /// The tap choices use their own fixed seed, 99, so any difference between two runs comes from
    /// the level's seed. The result joins the script history with the screw colours.
    /// </summary>
    [Fact]
    public void SameSeedAndTapsGiveTheSameScripts()
    {
        string Play(int seed)
        {
            var level = ScriptedLevel.New(60, new[] { 0, 1, 2, 3, 4, 5 }, seed);
            var player = new LevelRulePlayer(level);
            player.Start();
            var random = new Random(99);
            while (!player.IsSuccess && !player.IsFailure)
            {
                var onBoard = level.ScrewList.Where(s => s.State == ScrewState.None).ToList();
                player.Tap(onBoard[random.Next(onBoard.Count)]);
            }
            return string.Join("\n", player.History) + string.Join(",", level.ScrewList.Select(s => s.ColorIndex));
        }
        Assert.Equal(Play(7), Play(7));
        Assert.NotEqual(Play(7), Play(8));
    }
}
