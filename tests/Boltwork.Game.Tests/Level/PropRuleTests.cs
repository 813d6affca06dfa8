/*
 * Exercises the level's prop rules (extra box, drill, magnet, broom, hammer) and the revive. A
 * test builds a ScriptedLevel, either dealt by New or set to an exact state by Restored, calls a
 * rule method, then compares the returned step scripts and the changed boxes, holes and temporary
 * area. The revive tests and the last test go through LevelRulePlayer instead, which also reports
 * to the level what was used. Box colours come from queued answers or from the first colour left
 * in ColorDic, so expected steps can be written out exactly.
 */
namespace Boltwork.Game.Tests.Level;

public sealed class PropRuleTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class per test, so each test enters its own engine
    /// context before its body runs and leaves it in Dispose.
    /// </summary>
    private readonly LevelTestContext m_Context = new();

    public void Dispose() => m_Context.Dispose();

    /// <summary>
    /// Save texts of boxes 2 and 3, as index, colour and three slots. Colour -2 marks a locked box,
    /// while -1 is an open box without a colour; a slot of -1 is empty.
    /// </summary>
    private const string Locked = "2,-2,-1_-1_-1 3,-2,-1_-1_-1";
    /// <summary>
    /// Five holes as index_screw, with -1 for no screw.
    /// </summary>
    private const string FreeHoles = "0_-1 1_-1 2_-1 3_-1 4_-1";

    [Fact]
    public void LockedBoxesOpenInOrder()
    {
        var level = ScriptedLevel.New(12, new[] { 0, 1, 2, 3 }, seed: 4);
        var shown = level.BoxList.Take(2).Select(b => b.ColorIndex).ToList();
        Assert.Equal(2, level.GetVideoBoxIndex());
        // Queues the second colour left, not the first, because the first is also the fallback
        // answer. Only then does the check on box 2 show that the queued answer was used.
        level.NewBoxColors.Enqueue(level.ColorDic.GetAt(1).Key);
        int color = level.ColorDic.GetAt(1).Key;
        Assert.True(level.AddBox(2));
        // The colour strategy is asked with the colours of the boxes open before this one.
        Assert.Equal(shown, level.NewBoxAsks[0]);
        Assert.Equal((color, true), (level.BoxList[2].ColorIndex, level.BoxList[2].IsInAni));
        // The dictionary counts boxes still to come per colour; taking the last one removes the
        // key.
        Assert.False(level.ColorDic.ContainsKey(color));
        Assert.Equal(3, level.GetVideoBoxIndex());
        // Box 2 is open now, so opening it again is refused.
        Assert.False(level.AddBox(2));
        Assert.True(level.AddBox(3));
        Assert.Equal(-1, level.GetVideoBoxIndex());
        Assert.Equal(new[] { shown[0], shown[1], color }, level.NewBoxAsks[1]);
    }

    /// <summary>
    /// The cases are a box that is already open, an index past the last box and a negative index.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(-1)]
    public void AddBoxRefusesWhatIsNotALockedBox(int index)
    {
        var level = ScriptedLevel.New(12, new[] { 0, 1, 2, 3 }, seed: 4);
        // The text covers boxes, holes, the temporary area, the found count and each screw's
        // colour and state, so equal texts mean a refusal changed none of them.
        string before = level.ToString();
        Assert.False(level.AddBox(index));
        Assert.Equal(before, level.ToString());
        Assert.Empty(level.NewBoxAsks);
    }

    [Fact]
    public void AddBoxWithNoColourLeftOpensWithout()
    {
        // With no colorDic and nothing queued, the strategy answers -1. The box still opens: its
        // colour goes from -2 (locked) to -1 (open, no colour).
        var level = ScriptedLevel.Restored("0:b 0", "0,0,0_-1_-1 1,-1,-1_-1_-1 " + Locked, FreeHoles);
        Assert.True(level.AddBox(2));
        Assert.Equal(-1, level.BoxList[2].ColorIndex);
    }

    [Fact]
    public void DrillAddsHolesFiveToSeven()
    {
        var level = ScriptedLevel.New(12, new[] { 0, 1, 2, 3 }, seed: 4);
        // A level starts with holes 0 to 4, so three drills give 5, 6 and 7, and eight holes is
        // the limit.
        foreach (int expected in new[] { 5, 6, 7 })
        {
            Assert.True(level.CheckCanCreateHole());
            Assert.True(level.CreateHole(out var hole));
            Assert.Equal((expected, true), (hole!.Index, hole.IsEmpty()));
        }
        Assert.False(level.CheckCanCreateHole());
        Assert.False(level.CreateHole(out var none));
        Assert.Null(none);
        Assert.Equal(8, level.HoleList.Count);
    }

    [Theory]
    // a useful red box holding one, one red screw left on the board: one move
    [InlineData("1:b 1 2 2", "LayoutToBox:1>1", StepResult.None)]
    // no red screw left: an entry without steps
    [InlineData("1:b 2 2 2", "", StepResult.None)]
    public void MagnetServesEachUsefulBox(string screws, string redSteps, StepResult redResult)
    {
        var level = ScriptedLevel.Restored(screws, "0,1,0_-1_-1 1,5,-1_-1_-1 " + Locked, FreeHoles);
        Assert.True(level.CheckCanUseMagnet());
        Assert.True(level.UseMagnet(out var batch));
        Assert.Equal(2, batch.Count);
        Assert.Equal((redSteps, redResult), (ScriptedLevel.Steps(batch[0]), batch[0].Result));
        // Box 1 wants colour 5, which no screw has, yet it still gets its own entry in the batch.
        Assert.Equal(("", StepResult.None), (ScriptedLevel.Steps(batch[1]), batch[1].Result));
    }

    [Theory]
    [InlineData("1:b 1:b 1 2 2 2", StepResult.ChangeBox)]
    [InlineData("1:b 1:b 1", StepResult.Success)]
    public void MagnetThatFillsABoxEndsWithItsChange(string screws, StepResult result)
    {
        // Box 0 already holds two of three, so screw 2 fills slot 2 and triggers the change. Box 1
        // has no colour and gets no entry. In the second case those three screws are the whole
        // level, so the result is Success.
        var level = ScriptedLevel.Restored(screws, "0,1,0_1_-1 1,-1,-1_-1_-1 " + Locked, FreeHoles, colorDic: "2_1");
        Assert.True(level.UseMagnet(out var batch));
        var only = Assert.Single(batch);
        Assert.Equal(result, only.Result);
        Assert.Equal(StepType.ChangeBox, only.StepList[^1].Type);
        // The mark sits on the last screw move, one step before the box change.
        Assert.True(only.StepList[^2].IsLastScrew);
    }

    [Fact]
    public void MagnetDrawsCoveredScrewsAtRandomAndRefusesWithoutUsefulBox()
    {
        var level = ScriptedLevel.Restored("1 1 1 1 1 1", "0,1,-1_-1_-1 1,-1,-1_-1_-1 " + Locked, FreeHoles, colorDic: "1_1");
        var drawn = level.GetMagnetScrewList(1, 4);
        Assert.Equal(4, drawn.Distinct().Count());
        // Asking for more screws than there are returns the six that exist; a colour with no
        // screws gives an empty list.
        Assert.Equal(6, level.GetMagnetScrewList(1, 9).Count);
        Assert.Empty(level.GetMagnetScrewList(3, 2));

        // Box 0 is the only open box with a colour; while it is in animation it does not count as
        // useful, so the magnet has no target.
        level.BoxList[0].IsInAni = true;
        Assert.False(level.CheckCanUseMagnet());
        Assert.False(level.UseMagnet(out var batch));
        Assert.Empty(batch);
    }

    [Fact]
    public void BroomSweepsHolesInHoleOrder()
    {
        var level = ScriptedLevel.Restored("1 2:h 3:h 3:t", "0,1,-1_-1_-1 1,2,-1_-1_-1 " + Locked, "0_1 1_-1 2_2 3_-1 4_-1", temporary: "3");
        Assert.True(level.CheckCanUseBroom());
        Assert.True(level.UseBroom(out var script));
        // The item is hole * 10000 + screw: hole 0 with screw 1 gives 1, hole 2 with screw 2 gives
        // 20002.
        Assert.Equal("HoleToTemporary:1>0 HoleToTemporary:20002>0", ScriptedLevel.Steps(script!));
        Assert.Equal(StepResult.Temporary, script!.Result);
        // Swept screws are appended behind screw 3, which was already there.
        Assert.Equal(new[] { 3, 1, 2 }, level.Temporary.ScrewList);
        Assert.All(new[] { 1, 2 }, i => Assert.Equal(ScrewState.Temporary, level.ScrewList[i].State));
        Assert.True(level.HoleList.All(h => h.IsEmpty()));
        // The broom moves nothing into a box, even with room in box 1 for screw 1.
        Assert.Equal(0, level.BoxList[1].GetScrewCount());

        Assert.False(level.CheckCanUseBroom());
        Assert.False(level.UseBroom(out var none));
        Assert.Null(none);
    }

    [Fact]
    public void RemoveHoleScrewCodesHoleAndScrew()
    {
        var level = ScriptedLevel.Restored("1 1 1 1 1 1 1 1:h", "0,1,-1_-1_-1 1,2,-1_-1_-1 " + Locked, "0_-1 1_-1 2_-1 3_7 4_-1");
        // Hole 3 with screw 7: 3 * 10000 + 7 = 30007.
        Assert.Equal(30007, level.RemoveHoleScrew(level.HoleList[3], out var screw));
        Assert.Same(level.ScrewList[7], screw);
        Assert.True(level.HoleList[3].IsEmpty());
    }

    [Fact]
    public void HammerSplitsBetweenABoxAndTheTemporaryArea()
    {
        // Part screws of colours A, A, B, C; the useful box of A holds one.
        var level = ScriptedLevel.Restored("1:b 1 2 1 3 1", "0,1,0_-1_-1 1,-1,-1_-1_-1 " + Locked, FreeHoles, colorDic: "1_1");
        // The colours in this order are 1, 1, 2, 3. Screws 1 and 3 take slots 1 and 2 of box 0,
        // which is then full and changes to colour 1, the one colour left in the dictionary. Screw
        // 5 also has colour 1 but is not in the part, so it stays.
        var part = new List<IScrew> { level.ScrewList[1], level.ScrewList[3], level.ScrewList[2], level.ScrewList[4] };
        var batch = level.UseHammer(part);
        Assert.Equal(new[] { "LayoutToBox:1>1 LayoutToBox:3>2 ChangeBox:0>1", "LayoutToTemporary:2>0 LayoutToTemporary:4>0" }, batch.Select(ScriptedLevel.Steps));
        Assert.Equal(new[] { StepResult.ChangeBox, StepResult.Temporary }, batch.Select(b => b.Result));
        Assert.Equal(new[] { 2, 4 }, level.Temporary.ScrewList);
        // UseHammer shrinks the list it is given, here from four to two, so a caller that still
        // needs the full list must pass a copy.
        Assert.Equal(2, part.Count);
    }

    [Fact]
    public void HammerWithoutAMatchingBoxSendsEverythingToTheTemporaryArea()
    {
        var level = ScriptedLevel.Restored("1 2 3 4", "0,5,-1_-1_-1 1,6,-1_-1_-1 " + Locked, FreeHoles);
        // Passes a copy, since UseHammer can remove entries from its argument and must not touch
        // the level's own list.
        var batch = level.UseHammer(level.ScrewList.ToList());
        var only = Assert.Single(batch);
        Assert.Equal(("LayoutToTemporary:0>0 LayoutToTemporary:1>0 LayoutToTemporary:2>0 LayoutToTemporary:3>0", StepResult.Temporary),
            (ScriptedLevel.Steps(only), only.Result));
        Assert.Empty(level.UseHammer(new List<IScrew>()));
    }

    [Fact]
    public void ReviveOpensALockedBoxThenSweeps()
    {
        // Every hole holds a screw of colour 2; the level has failed.
        var level = ScriptedLevel.Restored("2:h 2:h 2:h 5:h 5:h 5 0 0 0 1 1 1", "0,0,-1_-1_-1 1,1,-1_-1_-1 " + Locked, "0_0 1_1 2_2 3_3 4_4",
            colorDic: "2_1,5_1,0_1,1_1");
        // Boxes 0 and 1 want colours 0 and 1, while the holes hold colour 2 (holes 0 to 2) and
        // colour 5 (holes 3 and 4). No hole is free and none can be emptied into a box, so Start
        // ends in failure.
        var player = new LevelRulePlayer(level);
        player.Start();
        Assert.True(player.IsFailure);

        level.NewBoxColors.Enqueue(2);
        var opened = player.Revive();
        // Box 2 opens with the queued colour 2 and takes three hole screws into slots 20 to 22
        // (box * 10 + slot). Colour 2 is then used up, so the full box changes to 5, the next key.
        Assert.Equal("HoleToBox:0>20 HoleToBox:10001>21 HoleToBox:20002>22 ChangeBox:2>5", ScriptedLevel.Steps(opened[0]));
        // A revive is counted by UseRevive alone; the box it opens is not reported as a prop.
        Assert.Equal((1, 0), (level.Revives, level.Props.Count));
        Assert.False(player.IsFailure);

        Assert.Equal(3, level.GetVideoBoxIndex());
    }

    [Fact]
    public void ReviveWithNoLockedBoxSweeps()
    {
        var level = ScriptedLevel.Restored("2:h 2:h 2:h 5:h 5:h 5 0 0 0 1 1 1", "0,0,-1_-1_-1 1,1,-1_-1_-1 2,3,-1_-1_-1 3,4,-1_-1_-1",
            "0_0 1_1 2_2 3_3 4_4", colorDic: "2_1,5_1");
        var player = new LevelRulePlayer(level);
        player.Start();
        Assert.True(player.IsFailure);
        var swept = player.Revive();
        var only = Assert.Single(swept);
        // All four boxes are open and none wants colour 2 or 5, so the five hole screws go to the
        // temporary area, one step each.
        Assert.Equal((StepResult.Temporary, 5), (only.Result, only.StepList.Count));
        Assert.Equal((1, 0), (level.Revives, level.Props.Count));
        // The level is no longer failed, so a second revive returns no scripts and is not counted.
        Assert.Empty(player.Revive());
        Assert.Equal(1, level.Revives);
    }

    [Fact]
    public void PlayerReportsPropsAsTheControllerDoes()
    {
        var level = ScriptedLevel.New(12, new[] { 0, 1, 2, 3 }, seed: 4);
        var player = new LevelRulePlayer(level);
        Assert.True(player.Drill());
        player.AddBox();
        player.Magnet();
        // The magnet may have moved screws already, so the part is picked from those still on the
        // board.
        player.Hammer(level.ScrewList.Where(s => s.State == ScrewState.None).Take(2).ToList());
        Assert.Equal(new[] { PropType.Drill, PropType.AddBox, PropType.Magnet, PropType.Hammer }, level.Props.Take(4));
        Assert.Equal(6, level.HoleList.Count);
        Assert.Equal(3, level.GetVideoBoxIndex());
    }
}
