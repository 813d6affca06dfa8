/*
 * Checks the look, animations, empty-slot count and click of the boxes that collect screws on the
 * level screen. ScreenStage builds boxes and screws, records events and recycled screws, and steps
 * frames; its StepUntil returns the time that passed, which is compared with the timing constants
 * of BoxItem. An animation test changes the colour in the box's data first, then starts the
 * animation and watches the box take on that colour. Sounds and haptics are counted through
 * recorders.
 */
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Haptics;

namespace Boltwork.Game.Tests.Play.LevelScreen;

public class BoxItemTests
{
    [Fact]
    public void BoxesRestAtTheirPlacesAndShowTheirColourOrTheLockedLook()
    {
        using var stage = new ScreenStage();
        var boxes = new[]
        {
            stage.Box(0, ScreenStage.BoxData(0, 4)),
            stage.Box(1, ScreenStage.BoxData(1, GameConst.VideoColorIndex)),
            stage.Box(2, ScreenStage.BoxData(2, GameConst.DefaultColorIndex)),
            stage.Box(3, ScreenStage.BoxData(3, 11)),
        };
        // Neighbours stand 260 apart and the row is centred on 0: −390, −390 + 260 = −130, and so
        // on.
        Assert.Equal([-390f, -130f, 130f, 390f], boxes.Select(b => b.m_Rect.AnchoredPosition.X));
        Assert.Same(boxes[0].m_BGSprites[4], boxes[0].m_BGImage.Sprite);
        Assert.Same(boxes[0].m_FGSprites[4], boxes[0].m_FGImage.Sprite);
        Assert.True(boxes[0].m_UnlockedObj!.ActiveSelf);
        Assert.False(boxes[0].m_LockedObj!.ActiveSelf);
        Assert.False(boxes[0].m_FGImage.Node.ActiveSelf);

        // The video colour marks a locked box, which stays visible with its own background and a
        // live button.
        Assert.Same(boxes[1].m_VideoBGSprite, boxes[1].m_BGImage.Sprite);
        Assert.True(boxes[1].m_LockedObj!.ActiveSelf);
        Assert.True(boxes[1].m_LockedBtn!.Enabled);
        Assert.False(boxes[1].m_UnlockedObj!.ActiveSelf);

        // The default colour stands for no colour, so the whole box is hidden.
        Assert.False(boxes[2].m_Obj.ActiveSelf);
        Assert.True(boxes[3].m_Obj.ActiveSelf);
    }

    [Fact]
    public void AColourWithoutPicturesDrawsANeutralBoxAndSaysSoOnce()
    {
        using var stage = new ScreenStage();
        // One index lies above the range with pictures and one below it. Both boxes stay usable
        // with the neutral sprite, and the two together leave a single log line.
        var a = stage.Box(0, ScreenStage.BoxData(0, 12));
        var b = stage.Box(1, ScreenStage.BoxData(1, -7));
        Assert.Same(a.m_NeutralBGSprite, a.m_BGImage.Sprite);
        Assert.Same(b.m_NeutralBGSprite, b.m_BGImage.Sprite);
        Assert.True(a.m_Obj.ActiveSelf);
        Assert.Single(stage.Host.Log.Lines, l => l.Contains("no box pictures"));
    }

    [Fact]
    public void AFullBoxClosesItsLidThenFliesOutAndBackInTheNextColour()
    {
        using var stage = new ScreenStage();
        var screws = new[] { stage.Screw(5), stage.Screw(6), stage.Screw(7) };
        var data = ScreenStage.BoxData(2, 1, 5, 6, 7);
        var box = stage.Box(2, data, screws);
        var heard = stage.Hear(EventName.TriggerScrewNum);
        var haptics = HapticsDevice.Recorder!;
        // The data already holds the next colour while the box still shows the old one; the
        // sprites follow once the box is out of sight.
        data.ChangeColor(8);

        bool done = false;
        box.PlayCollectAni(() => done = true, null);
        // The lid is still hidden right after the call and appears with the first frame.
        Assert.False(box.m_FGImage.Node.ActiveSelf);
        stage.Host.Step();
        Assert.True(box.m_FGImage.Node.ActiveSelf);
        Assert.Equal(1, SoundRequests.Current.Count(BoxItem.EliminateSound));

        // One frame was stepped before this wait began, so it is added to the time.
        ScreenStage.AssertAt(BoxItem.ClearScrewTime, stage.StepUntil(() => stage.Recycled.Count == 3) + ScreenStage.Frame);
        Assert.Equal([5, 6, 7], stage.Recycled);
        // The screws are recycled before the lid lands, and the event comes with the landing.
        // Listeners therefore hear it when the screws are already gone.
        Assert.Empty(heard);
        stage.StepUntil(() => heard.Count == 1);
        Assert.Equal(0f, box.m_FGImage.Rect.AnchoredPosition.Y, 3);
        Assert.True(box.m_CollectParticleObj!.ActiveSelf);
        Assert.Equal(1, haptics.Played.Count(k => k == HapticKind.MediumImpact));

        // The change starts at 0.35 s: the box flies up, is gone a moment, and comes back in its new colour.
        float upAt = stage.StepUntil(() => !box.m_MoveRect.Node.ActiveSelf);
        Assert.Equal(BoxItem.FlyY, box.m_MoveRect.AnchoredPosition.Y, 3);
        Assert.Equal(1, SoundRequests.Current.Count(BoxItem.FlyOutSound));
        stage.StepUntil(() => box.m_MoveRect.Node.ActiveSelf);
        // The sprite has changed by the time the box is visible again, and the lid is off so that
        // the box returns open.
        Assert.Same(box.m_BGSprites[8], box.m_BGImage.Sprite);
        Assert.False(box.m_FGImage.Node.ActiveSelf);
        Assert.Equal(1, SoundRequests.Current.Count(BoxItem.FlyInSound));
        Assert.False(done);
        stage.StepUntil(() => done);
        // The moving part must end exactly at rest, or the next animation would start from a
        // shifted or scaled box.
        Assert.Equal(Vector2.Zero, box.m_MoveRect.AnchoredPosition);
        Assert.Equal(Vector3.One, box.m_MoveRect.Node.LocalScale);
        Assert.Single(heard);
        Assert.True(upAt > 0);
    }

    [Fact]
    public void TheCloseAndChangeTakeTheirTimesFromTheLidToTheReturn()
    {
        using var stage = new ScreenStage();
        var data = ScreenStage.BoxData(0, 1);
        var box = stage.Box(0, data);
        var heard = stage.Hear(EventName.TriggerScrewNum);
        data.ChangeColor(2);
        bool done = false;
        box.PlayCollectAni(() => done = true, null);
        // −1 means not seen yet, so each moment is noted once, at the first frame that shows it.
        float t = 0, landed = -1, hidden = -1, back = -1;
        while (!done)
        {
            stage.Host.Step();
            t += ScreenStage.Frame;
            if (landed < 0 && heard.Count > 0) landed = t;
            if (hidden < 0 && !box.m_MoveRect.Node.ActiveSelf) hidden = t;
            // The box is also active before it flies out, so its return counts only after the
            // hiding has been noted.
            if (hidden > 0 && back < 0 && box.m_MoveRect.Node.ActiveSelf) back = t;
        }
        ScreenStage.AssertAt(BoxItem.LidFallTime, landed);
        // The times of the change count from the end of the close, so CloseTime is added to each
        // of them.
        ScreenStage.AssertAt(BoxItem.CloseTime + BoxItem.FlyOutEndTime, hidden);
        ScreenStage.AssertAt(BoxItem.CloseTime + BoxItem.FlyInStartTime, back);
        ScreenStage.AssertAt(BoxItem.CloseTime + BoxItem.ChangeTime, t);
    }

    [Fact]
    public void ABoxWithNoNextColourFliesOutAndStaysHidden()
    {
        using var stage = new ScreenStage();
        var data = ScreenStage.BoxData(1, 3);
        var box = stage.Box(1, data);
        data.ChangeColor(GameConst.DefaultColorIndex);
        bool done = false;
        box.PlayChangeAni(() => done = true, null);
        stage.StepUntil(() => !box.m_MoveRect.Node.ActiveSelf);
        // First the moving part vanishes, then the whole box object goes off.
        float at = stage.StepUntil(() => !box.m_Obj.ActiveSelf);
        // The box must be off by the time it would otherwise fly back in; two frames are allowed
        // for stepping.
        Assert.True(at <= BoxItem.FlyInStartTime - BoxItem.FlyOutEndTime + 2 * ScreenStage.Frame);
        // The callback still comes for a box that does not return, so a caller waiting for it is
        // not left hanging.
        stage.StepUntil(() => done);
        Assert.False(box.m_Obj.ActiveSelf);
    }

    [Fact]
    public void BoxesOfOneActionShareEachSoundAndAnOpenedBoxPlaysBothFlySounds()
    {
        using var stage = new ScreenStage();
        var first = ScreenStage.BoxData(0, 1);
        var second = ScreenStage.BoxData(1, 2);
        var a = stage.Box(0, first);
        var b = stage.Box(1, second);
        first.ChangeColor(3);
        second.ChangeColor(4);
        // Both boxes receive the same object, which lets the second find that a sound has already
        // been requested. The haptic is shared in the same way.
        var sound = new OnlySoundData();
        int done = 0;
        a.PlayCollectAni(() => done++, sound);
        b.PlayCollectAni(() => done++, sound);
        stage.StepUntil(() => done == 2);
        var requests = SoundRequests.Current;
        Assert.Equal(1, requests.Count(BoxItem.EliminateSound));
        Assert.Equal(1, requests.Count(BoxItem.FlyOutSound));
        Assert.Equal(1, requests.Count(BoxItem.FlyInSound));
        Assert.Equal(1, HapticsDevice.Recorder!.Played.Count(k => k == HapticKind.MediumImpact));

        var opened = ScreenStage.BoxData(2, GameConst.VideoColorIndex);
        var c = stage.Box(2, opened);
        opened.ChangeColor(5);
        bool openedDone = false;
        c.PlayNewAni(() => openedDone = true);
        stage.StepUntil(() => openedDone);
        // The counts go from 1 to 2: opening a locked box requests each fly sound once more,
        // outside the shared object.
        Assert.Equal(2, requests.Count(BoxItem.FlyOutSound));
        Assert.Equal(2, requests.Count(BoxItem.FlyInSound));
        Assert.True(c.m_UnlockedObj!.ActiveSelf);
    }

    [Theory]
    [InlineData(0, true, true)]
    [InlineData(1, true, true)]
    [InlineData(2, true, false)]
    [InlineData(0, false, false)]
    public void TheLastScrewBouncesTheBoxWhenItSeatsInSlotZeroOrOne(int slot, bool isLast, bool bounces)
    {
        using var stage = new ScreenStage();
        var box = stage.Box(0, ScreenStage.BoxData(0, 1));
        var screw = stage.Screw(3);
        // The screw moves from a hole to the box, and the flag says whether it is the last of its
        // move. A bounce needs that flag together with slot 0 or 1.
        box.SetScrewItem(slot, screw, ScrewState.Hole, 0f, GameConst.ScrewMoveTime_HoleToBox, isLast, null, null);
        float peak = 1f;
        // Waits for the flight and for the box's own animation, since the bounce belongs to the
        // box and not to the screw.
        while (screw.Ani.IsInAni() || box.m_Ani != null)
        {
            stage.Host.Step();
            // The peak starts at the resting scale, so without a bounce it stays exactly 1.
            peak = MathF.Max(peak, box.m_MoveRect.Node.LocalScale.X);
        }
        if (bounces) Assert.Equal(BoxItem.BounceScale.X, peak, 2);
        else Assert.Equal(1f, peak);
        Assert.Equal(Vector3.One, box.m_MoveRect.Node.LocalScale);
        // The screw ends up as a child of its hole whether or not the box bounces.
        Assert.Same(box.m_HoleRects[slot].Node, screw.Ani.m_Trans.Parent);
    }

    [Fact]
    public void ACloseCutsABounceShortAndRunsInFull()
    {
        using var stage = new ScreenStage();
        var data = ScreenStage.BoxData(0, 1);
        var box = stage.Box(0, data);
        box.PlayScrewDownAni();
        stage.Host.StepFrames(4);
        // Makes sure that the bounce is really under way before the close interrupts it.
        Assert.True(box.m_MoveRect.Node.LocalScale.X > 1f);
        data.ChangeColor(2);
        bool done = false;
        box.PlayCollectAni(() => done = true, null);
        // The full time is measured from the call, so the interrupted bounce neither delays nor
        // shortens the close. The scale must also return to 1, not stay where the bounce was cut.
        ScreenStage.AssertAt(BoxItem.CloseTime + BoxItem.ChangeTime, stage.StepUntil(() => done));
        Assert.Equal(Vector3.One, box.m_MoveRect.Node.LocalScale);
    }

    [Fact]
    public void EmptySlotsCountOnlyOnAnOpenBoxAndAFlyingScrewOnlyWhenAsked()
    {
        using var stage = new ScreenStage();
        var box = stage.Box(0, ScreenStage.BoxData(0, 1, 4), stage.Screw(4));
        // A box has three slots, so one seated screw leaves two.
        Assert.Equal(2, box.GetEmptyHoleNum(false));
        var flying = stage.Screw(5);
        box.SetScrewItem(1, flying, ScrewState.None, 0f, GameConst.ScrewMoveTime_LayoutToBox, true, null, null);
        // With false, a screw in flight does not take its slot until it lands; with true, the slot
        // is taken at once. The two answers, 2 and 1, meet at 1 after the landing.
        Assert.Equal(2, box.GetEmptyHoleNum(false));
        Assert.Equal(1, box.GetEmptyHoleNum(true));
        stage.StepUntil(() => !flying.Ani.IsInAni());
        Assert.Equal(1, box.GetEmptyHoleNum(false));

        // A locked box offers no slots although it holds no screws.
        Assert.Equal(0, stage.Box(1, ScreenStage.BoxData(1, GameConst.VideoColorIndex)).GetEmptyHoleNum(true));
        var changing = ScreenStage.BoxData(2, 3);
        // A box whose data is marked as animating also reports 0, so its free slots cannot be
        // counted in the middle of a change.
        changing.IsInAni = true;
        Assert.Equal(0, stage.Box(2, changing).GetEmptyHoleNum(false));
    }

    [Fact]
    public void TheMagnetGlowComesAfterTheMagnetsFlightOnlyOnAColouredBoxAtRest()
    {
        using var stage = new ScreenStage();
        var open = stage.Box(0, ScreenStage.BoxData(0, 1));
        var locked = stage.Box(1, ScreenStage.BoxData(1, GameConst.VideoColorIndex));
        var busy = stage.Box(2, ScreenStage.BoxData(2, 2));
        // The bounce is running when the magnet call comes, which keeps this box from glowing
        // although it has a colour.
        busy.PlayScrewDownAni();
        foreach (var box in new[] { open, locked, busy }) box.PlayMagnetAni();
        ScreenStage.AssertAt(GameConst.MagnetMoveTime, stage.StepUntil(() => open.m_MagnetParticleObj!.ActiveSelf));
        Assert.False(locked.m_MagnetParticleObj!.ActiveSelf);
        Assert.False(busy.m_MagnetParticleObj!.ActiveSelf);
        // A redraw puts the glow out.
        open.UpdateUI();
        Assert.False(open.m_MagnetParticleObj!.ActiveSelf);
    }

    [Fact]
    public void ALockedBoxAsksForTheExtraBoxWithAClick()
    {
        using var stage = new ScreenStage();
        var box = stage.Box(3, ScreenStage.BoxData(3, GameConst.VideoColorIndex));
        var asked = new List<object?>();
        EventManager.Instance.RegisterEvent(EventName.ClickAddBox, e => asked.Add(e.Value));
        box.OnClickLockedBtn();
        // The event carries the index of the box, so the listener knows which one to open.
        Assert.Equal([3], asked);
        Assert.Equal(1, SoundRequests.Current.Count(AudioManager.ClickSoundName));
        // Disabling the box switches off its button as well.
        box.SetBoxEnable(false);
        Assert.False(box.m_LockedBtn!.Enabled);
    }
}
