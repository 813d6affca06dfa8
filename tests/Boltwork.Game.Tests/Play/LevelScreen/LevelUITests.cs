/*
 * Drives the whole level screen through LevelScreenRig and checks what it shows and when. A test
 * restores a level from text, shows it, then plays steps or calls the screen directly, and looks
 * at the views, callbacks and events, stepping frames where time has to pass. The rig's Play hands
 * over a step only when the one before has reported, so the times in Ordered show how the screen
 * chains moves and box changes. Times are measured on the run's scaled clock, from a start read
 * just before the order. Where a test adds a hole or a box, the level is changed first and the
 * screen animates it afterwards.
 */
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Game.Tests.Level;

namespace Boltwork.Game.Tests.Play.LevelScreen;

public class LevelUITests
{
    /// <summary>
    /// The indexes are packed by step type. A move into a box has box * 10 + slot as its target, so
    /// 12 is box 1, slot 2. A move out of a hole has hole * 10000 + screw as its item, so 30001 is
    /// hole 3, screw 1.
    /// </summary>
    private static StepData Step(StepType type, int item, int move) => new(type, item, move);

    [Fact]
    public void ShowingALevelMakesTheViewsOfItsLayoutBoxesHolesAndTemporaryArea()
    {
        using var rig = new LevelScreenRig();
        // Screws 0–1 in box 0, 2 on the board, 3 in hole 1, 4 in the temporary area.
        rig.Show(ScriptedLevel.Restored("0:b 0:b 0 2:h 3:t", "0,0,0_1_-1 1,1,-1_-1_-1 " + LevelScreenRig.TwoLockedBoxes,
            "0_-1 1_3 2_-1 3_-1 4_-1", temporary: "4"));
        var ui = rig.UI;
        Assert.Equal(5, ui.ScrewItems.Count);
        Assert.Equal(1, rig.View.Shown);
        // A seated screw hangs under the node of its slot or hole, so it moves along when the box
        // or the row moves.
        Assert.Same(ui.m_BoxItemList[0].m_HoleRects[1].Node, ((Component)rig.ScrewView(1)).Node.Parent);
        Assert.Same(ui.m_HoleItemList[1].m_Rect.Node, ((Component)rig.ScrewView(3)).Node.Parent);
        Assert.Equal(Vector3.Zero, ((Component)rig.ScrewView(4)).Node.LocalScale);
        Assert.True(ui.m_TemporaryUI.m_Obj.ActiveSelf);
        Assert.Equal([-164f, -82f, 0f, 82f, 164f], ui.m_HoleItemList.Take(5).Select(h => h.m_Rect.AnchoredPosition.X));
        Assert.All(ui.m_HoleItemList.Skip(5), h => Assert.False(h.m_Obj.ActiveSelf));
        Assert.True(ui.HasHoleScrew());
        Assert.Equal(4, ui.GetEmptyHoleNum());
        // Box 0 has one free slot and box 1 has three. The empty slots of the two locked boxes are
        // left out; with them the sum would be 10.
        Assert.Equal(1 + 3, ui.GetEmptyBoxHoleNum());

        ui.ClearLevelData();
        Assert.Empty(ui.ScrewItems);
        Assert.Equal(1, rig.View.Cleared);
        Assert.All(ui.m_BoxItemList, b => Assert.False(b.m_Obj.ActiveSelf));
        Assert.False(ui.m_TemporaryUI.m_Obj.ActiveSelf);
    }

    /// <summary>
    /// A move followed by another move reports at once, so both screws are ordered at 0. The last
    /// move before a box change reports on landing, 1.09 seconds later, and a change reports at its
    /// end. With C for CloseTime + ChangeTime, the changes are ordered at 1.09 and 1.09 + C, and
    /// the second one ends at 1.09 + 2C.
    /// </summary>
    [Fact]
    public void ScrewMovesStartTogetherThenEachBoxChangeRunsToItsEndBeforeTheNext()
    {
        using var rig = new LevelScreenRig();
        rig.Show(ScriptedLevel.Restored("0:b 0:b 0 1:b 1:b 1", "0,0,0_1_-1 1,1,3_4_-1 " + LevelScreenRig.TwoLockedBoxes, LevelScreenRig.FiveFreeHoles));
        bool done = false;
        double start = LevelScreenRig.Now;
        rig.Play(LevelScreenRig.Action(StepResult.ChangeBox,
            Step(StepType.LayoutToBox, 2, 2), Step(StepType.LayoutToBox, 5, 12), Step(StepType.ChangeBox, 0, 4), Step(StepType.ChangeBox, 1, 5)),
            new OnlySoundData(), done: () => done = true);
        rig.StepUntil(() => done);

        var at = rig.Ordered.Select(o => o.Time - start).ToArray();
        Assert.Equal(0, at[0], 6);
        Assert.Equal(0, at[1], 6);
        ScreenStage.AssertAt(1.09f, (float)at[2]);
        ScreenStage.AssertAt(1.09f + BoxItem.CloseTime + BoxItem.ChangeTime, (float)at[3]);
        var changes = rig.Heard.Where(h => h.Event == EventName.UpdateInChangeBoxState).Select(h => h.Time).ToArray();
        Assert.Equal(2, changes.Length);
        // The event is fired at the moment the change reports, so the first one has the same time
        // as the order for the second change.
        Assert.Equal(at[3], changes[0], 6);
        ScreenStage.AssertAt(1.09f + 2 * (BoxItem.CloseTime + BoxItem.ChangeTime), (float)(changes[1] - start));
        // Both screws were let go by their boxes and their views went back to the pool.
        Assert.Empty(rig.UI.ScrewItems);
        // Two screws land but the sound is requested once, as both steps carry the same
        // OnlySoundData.
        Assert.Equal(1, SoundRequests.Current.Count(ScrewAni.InBoxSound));
    }

    /// <summary>
    /// A screw waits two frames for each hole before its own, so the one in hole 3 starts 3 * 2 = 6
    /// frames, or 0.1 seconds, after the one in hole 0. Both land at the same time, so the later
    /// flight is 0.1 seconds shorter.
    /// </summary>
    [Fact]
    public void TheBroomsScrewsLeaveTwoFramesApartPerHoleAndAllArriveTogether()
    {
        using var rig = new LevelScreenRig();
        rig.Show(ScriptedLevel.Restored("2:h 3:h", "0,0,-1_-1_-1 1,1,-1_-1_-1 " + LevelScreenRig.TwoLockedBoxes, "0_0 1_-1 2_-1 3_1 4_-1"));
        var first = rig.ScrewView(0).Ani;
        var last = rig.ScrewView(1).Ani;
        bool done = false;
        double start = LevelScreenRig.Now;
        rig.Play(LevelScreenRig.Action(StepResult.Temporary,
            Step(StepType.HoleToTemporary, 0 * 10000 + 0, 0), Step(StepType.HoleToTemporary, 3 * 10000 + 1, 0)),
            delay: GameConst.BroomMoveTime, done: () => done = true);
        // A value of -1 means not seen yet, and each time is written once, in the first frame
        // where its condition holds. A landing is accepted only after a start was seen, because
        // the loop goes through frames in which the screws still wait.
        double firstMoves = -1, lastMoves = -1, firstLands = -1, lastLands = -1;
        while (!done || first.IsOnTheWay() || last.IsOnTheWay())
        {
            rig.Stage.Host.Step();
            double t = LevelScreenRig.Now - start;
            if (firstMoves < 0 && first.IsInAni()) firstMoves = t;
            if (lastMoves < 0 && last.IsInAni()) lastMoves = t;
            if (firstLands < 0 && firstMoves > 0 && !first.IsOnTheWay()) firstLands = t;
            if (lastLands < 0 && lastMoves > 0 && !last.IsOnTheWay()) lastLands = t;
        }
        Assert.Equal(0.1, lastMoves - firstMoves, 3);
        Assert.Equal(firstLands, lastLands, 6);
        ScreenStage.AssertAt(GameConst.BroomMoveTime + 0.95f, (float)firstLands);
        Assert.False(rig.UI.HasHoleScrew());
        Assert.Equal("UpdatePropBtn [Broom, False]", rig.Heard.Last(h => h.Event.StartsWith("UpdatePropBtn")).Event);
        Assert.True(rig.UI.m_TemporaryUI.m_Obj.ActiveSelf);
    }

    /// <summary>
    /// Both steps are given the delay, but only the move waits for it. The screw starts at delay
    /// and lands at delay + 1.09, and the box change begins right there instead of at 2 * delay +
    /// 1.09.
    /// </summary>
    [Fact]
    public void ABoxChangeIgnoresTheActionsDelayWhileMovesJointsAndKeysHonourIt()
    {
        using var rig = new LevelScreenRig();
        var record = new CollectKeyLevelData();
        record.KeyScrewList.Add(2);
        // The record has to be set before the level is shown, since the key views are made then:
        // screw 2 is listed, so one key exists afterwards.
        CollectKeyManager.Instance.SetKeyLevel(record);
        rig.Show(ScriptedLevel.Restored("0:b 0:b 0 1", "0,0,0_1_-1 1,1,-1_-1_-1 " + LevelScreenRig.TwoLockedBoxes, LevelScreenRig.FiveFreeHoles));
        Assert.Single(rig.UI.m_KeyItemDic);
        double start = LevelScreenRig.Now;
        const float delay = GameConst.MagnetMoveTime;
        var box = rig.UI.m_BoxItemList[0];
        bool done = false;
        rig.Play(LevelScreenRig.Action(StepResult.ChangeBox, Step(StepType.LayoutToBox, 2, 2), Step(StepType.ChangeBox, 0, 1)),
            delay: delay, done: () => done = true);

        // The key flies with the delay as its own; it counts as found at once.
        Assert.Contains(("PlayCollectKeyAni [key, " + delay + "]", start), rig.Heard);
        Assert.Empty(rig.UI.m_KeyItemDic);
        Assert.True(CollectKeyManager.Instance.GetProgress(out int found) && found == 1);
        // No frame has been stepped since Play. The key is already counted and out of the
        // dictionary, while the joint update waits and comes together with the start of the
        // flight.
        Assert.Empty(rig.View.Joints);
        var screw = rig.ScrewView(2).Ani;
        float moves = rig.StepUntil(() => screw.IsInAni());
        ScreenStage.AssertAt(delay, moves);
        Assert.Equal(2, rig.View.Joints.Single().Screw);
        ScreenStage.AssertAt(delay, (float)(rig.View.Joints[0].Time - start));
        // The change comes right after the landing, with no delay of its own.
        rig.StepUntil(() => box.m_Ani != null);
        ScreenStage.AssertAt(delay + 1.09f, (float)(LevelScreenRig.Now - start));
        rig.StepUntil(() => done);
        // The manager is reached through a static Instance and is not owned by the rig, so the
        // test takes its record out again.
        CollectKeyManager.Instance.SetKeyLevel(null);
    }

    /// <summary>
    /// Three seated screws and one in flight give 5 - 3 = 2 empty holes, which is too many for the
    /// tip. The landing brings the count to 1, and the tip then starts on all five holes of the
    /// row, filled ones included.
    /// </summary>
    [Fact]
    public void TheHoleTipLightsEveryHoleWhenOneHoleIsLeftWithoutALandedScrew()
    {
        using var rig = new LevelScreenRig();
        rig.Show(ScriptedLevel.Restored("4:h 5:h 6:h 7 8", "0,0,-1_-1_-1 1,1,-1_-1_-1 " + LevelScreenRig.TwoLockedBoxes, "0_0 1_1 2_2 3_-1 4_-1"));
        var ui = rig.UI;
        // A screw on its way to a hole counts for the broom button at once, and as absent for the tip.
        rig.Play(LevelScreenRig.Action(StepResult.None, Step(StepType.LayoutToHole, 3, 3)));
        Assert.Equal("UpdatePropBtn [Broom, True]", rig.Heard.Last().Event);
        Assert.Equal(2, ui.GetEmptyHoleNum());
        Assert.All(ui.m_HoleItemList.Take(5), h => Assert.False(h.m_TwoTipParticleObj!.ActiveSelf));
        rig.StepUntil(() => ui.m_HoleItemList[0].m_TipAni != null);
        Assert.Equal(1, ui.GetEmptyHoleNum());
        // The tip animation exists at this point; one more frame lets it run before the particles
        // are checked.
        rig.Stage.Host.Step();
        Assert.All(ui.m_HoleItemList.Take(5), h => Assert.True(h.m_TwoTipParticleObj!.ActiveSelf));
        Assert.All(ui.m_HoleItemList.Skip(5), h => Assert.False(h.m_TwoTipParticleObj!.ActiveSelf));
        // A tap stops it.
        ui.StopTipAni();
        Assert.All(ui.m_HoleItemList, h => Assert.False(h.m_TwoTipParticleObj!.ActiveSelf));
    }

    [Fact]
    public void TheDrillsHoleFadesInWhileTheHolesBeforeItSlideToTheLongerRow()
    {
        using var rig = new LevelScreenRig();
        var level = ScriptedLevel.Restored("0 1", "0,0,-1_-1_-1 1,1,-1_-1_-1 " + LevelScreenRig.TwoLockedBoxes, LevelScreenRig.FiveFreeHoles);
        rig.Show(level);
        // The level grows first and hands out the new hole's data, so the screen animates towards
        // a row of six.
        Assert.True(level.CreateHole(out var hole));
        rig.UI.PlayUseDrillAni(hole!);
        var holes = rig.UI.m_HoleItemList;
        // Nothing has moved right after the call: hole 0 is still at its place in a row of five,
        // while the new hole is active but clear and can already give the drill its target.
        Assert.Equal(-164f, holes[0].m_Rect.AnchoredPosition.X);
        Assert.True(holes[5].m_Obj.ActiveSelf);
        Assert.Equal(0f, holes[5].m_HoleImage!.Color.A);
        var target = holes[5].GetHolePos();
        Assert.Contains(rig.Heard, h => h.Event == $"PlayUsePropAni [Drill, {target}]");
        // The comparison is exact, so the wait ends only when each slide has written its end
        // value.
        ScreenStage.AssertAt(HoleItem.SlideTime, rig.StepUntil(() => holes.Take(5).All(h => h.m_Rect.AnchoredPosition.X == HoleItem.PosX(h.Data!.Index, 6))));
        Assert.Equal([-205f, -123f, -41f, 41f, 123f, 205f], holes.Take(6).Select(h => h.m_Rect.AnchoredPosition.X));
        rig.StepUntil(() => holes[5].m_HoleImage!.Color.A >= 1f);
        // Six holes have five gaps, so the strip is one hole wide plus 5 * 82 = 410 plus the
        // margin.
        Assert.Equal(LevelArt.HoleSize.X + 5 * HoleItem.PitchX + LevelArt.StripMargin.X, rig.UI.m_HoleStrip!.Rect.SizeDelta.X, 3);
    }

    /// <summary>
    /// The area reacts to the order and not to the flight: it is hidden as soon as its only screw
    /// is sent off, 0.93 seconds before the landing, and shown as soon as a screw is sent to it.
    /// </summary>
    [Fact]
    public void TheTemporaryAreaIsShownExactlyWhileItHoldsAScrew()
    {
        using var rig = new LevelScreenRig();
        rig.Show(ScriptedLevel.Restored("0:t 1", "0,0,-1_-1_-1 1,1,-1_-1_-1 " + LevelScreenRig.TwoLockedBoxes, LevelScreenRig.FiveFreeHoles, temporary: "0"));
        var area = rig.UI.m_TemporaryUI;
        Assert.True(area.m_Obj.ActiveSelf);
        Assert.True(area.m_Dots[0].Node.ActiveSelf);
        Assert.False(area.m_Dots[1].Node.ActiveSelf);
        bool done = false;
        rig.Play(LevelScreenRig.Action(StepResult.None, Step(StepType.TemporaryToBox, 0, 0)), done: () => done = true);
        Assert.False(area.m_Obj.ActiveSelf);
        ScreenStage.AssertAt(0.93f, rig.StepUntil(() => done));
        // A screw in the temporary area is scaled to zero, so the move also has to bring it to the
        // size it has in a box.
        Assert.Equal(GameConst.GetScrewHoleScale(true), ((Component)rig.ScrewView(0)).Node.LocalScale.X, 3);

        rig.Play(LevelScreenRig.Action(StepResult.Temporary, Step(StepType.LayoutToTemporary, 1, 0)));
        Assert.True(area.m_Obj.ActiveSelf);
    }

    /// <summary>
    /// Each step names something that does not exist here: screw 99, hole 9, box 7 (from 72), hole
    /// 12, box -1, screw 7 and step type 42. Such a step must still report, or Play would not hand
    /// over the next one and done would not run.
    /// </summary>
    [Fact]
    public void AStepTheScreenCannotPlayIsSaidAndItsChainStillCompletes()
    {
        using var rig = new LevelScreenRig();
        rig.Show(ScriptedLevel.Restored("0 1:h", "0,0,-1_-1_-1 1,1,-1_-1_-1 " + LevelScreenRig.TwoLockedBoxes, "0_1 1_-1 2_-1 3_-1 4_-1"));
        bool done = false;
        rig.Play(LevelScreenRig.Action(StepResult.None,
            Step(StepType.LayoutToBox, 99, 0),
            Step(StepType.LayoutToHole, 0, 9),
            Step(StepType.LayoutToBox, 0, 72),
            Step(StepType.HoleToBox, 12 * 10000 + 1, 0),
            Step(StepType.ChangeBox, -1, 0),
            Step(StepType.TemporaryToBox, 7, 0),
            Step((StepType)42, 0, 0)), done: () => done = true);
        // No frame was stepped, so all the reports came back inside the call to Play.
        Assert.True(done);
        // Seven steps are played and six lines are expected, so one of them completes without this
        // message.
        Assert.Equal(6, rig.Stage.Host.Log.Lines.Count(l => l.Contains("is passed over")));
        Assert.True(rig.ScrewView(0).Data!.State.IsInLayout());
        Assert.Empty(rig.View.Joints);
    }

    [Fact]
    public void TheBroomLessonSeatsItsScrewsInTheFirstHolesAtOnce()
    {
        using var rig = new LevelScreenRig();
        var level = ScriptedLevel.Restored("0 1 2 3", "0,0,-1_-1_-1 1,1,-1_-1_-1 " + LevelScreenRig.TwoLockedBoxes, LevelScreenRig.FiveFreeHoles);
        rig.Show(level);
        // The order of the list picks the holes: screws 2, 0 and 3 go to holes 0, 1 and 2. No
        // frame is stepped before the checks, so HasScrew(false) can hold only if the screws are
        // seated without a flight.
        rig.UI.GuideBroom([level.ScrewList[2], level.ScrewList[0], level.ScrewList[3]]);
        var holes = rig.UI.m_HoleItemList;
        Assert.Equal([2, 0, 3], holes.Take(3).Select(h => h.ScrewItem!.Data!.Index));
        Assert.All(holes.Take(3), h => Assert.True(h.HasScrew(false)));
        Assert.Same(holes[1].m_Rect.Node, ((Component)rig.ScrewView(0)).Node.Parent);
    }

    [Fact]
    public void TheBoxTheExtraBoxOpensComesInThenAsksForTheWaitingScrews()
    {
        using var rig = new LevelScreenRig();
        var level = ScriptedLevel.Restored("0", "0,0,-1_-1_-1 1,1,-1_-1_-1 " + LevelScreenRig.TwoLockedBoxes, LevelScreenRig.FiveFreeHoles, colorDic: "3_1");
        rig.Show(level);
        // Box 2 starts as one of the locked boxes, and the level opens it before the screen plays
        // its arrival. That takes ChangeTime alone, without CloseTime, as no full box has to close
        // first.
        Assert.True(level.AddBox(2));
        double start = LevelScreenRig.Now;
        rig.UI.PlayAddBoxAni(2);
        // Heard keeps an event as its name followed by its value, so the search goes by the start
        // of the text. The value is the box that came in.
        rig.StepUntil(() => rig.Heard.Any(h => h.Event.StartsWith(EventName.NextChangeBox)));
        var next = rig.Heard.Single(h => h.Event.StartsWith(EventName.NextChangeBox));
        Assert.Equal($"{EventName.NextChangeBox} 2", next.Event);
        ScreenStage.AssertAt(BoxItem.ChangeTime, (float)(next.Time - start));
        Assert.True(rig.UI.m_BoxItemList[2].m_UnlockedObj!.ActiveSelf);
        Assert.Equal(1, SoundRequests.Current.Count(BoxItem.FlyInSound));
    }

    [Fact]
    public void TheRowsComeInAfterTheirWaitWithTheirSoundAndReportAt205Frames()
    {
        using var rig = new LevelScreenRig();
        rig.Show(ScriptedLevel.Restored("0", "0,0,-1_-1_-1 1,1,-1_-1_-1 " + LevelScreenRig.TwoLockedBoxes, LevelScreenRig.FiveFreeHoles));
        var ui = rig.UI;
        double start = LevelScreenRig.Now;
        bool done = false;
        ui.PlayEnterAni(() => done = true);
        // The starting state is set inside the call, before a frame runs: raycasts are off, the
        // box row is at its start position and the temporary area has no size.
        Assert.False(ui.m_CanvasGroup.BlocksRaycasts);
        Assert.Equal(ui.m_BoxStartPos, ui.m_BoxParent.AnchoredPosition3D);
        Assert.Equal(Vector3.Zero, ui.m_TemporaryUI.Node.LocalScale);
        // The report comes at frame 205, before the views rest: 30 frames more make 235 for the
        // box row, and another 16 make 251 for the temporary area. Code that runs on the report
        // cannot count on final positions.
        ScreenStage.AssertAt(LevelUI.EnterDoneTime, rig.StepUntil(() => done));
        // Single also checks that the sound was requested exactly once, as it throws on none or
        // several.
        var sound = SoundRequests.Current.Requested.Single(r => r.Name == LevelUI.BoxFlyInSound);
        ScreenStage.AssertAt(LevelUI.EnterSoundTime, (float)(sound.Time - start));
        // The box row rests at frame 235 and the temporary area at 251.
        rig.Stage.Host.StepFrames(30);
        Assert.Equal(new Vector3(0, LevelUI.BoxPosY, 0), ui.m_BoxParent.AnchoredPosition3D);
        rig.Stage.Host.StepFrames(16);
        Assert.Equal(Vector3.One, ui.m_TemporaryUI.Node.LocalScale);
        Assert.Equal(new Vector3(0, LevelUI.HolePosY, 0), ui.m_HoleParent.AnchoredPosition3D);
    }
}
