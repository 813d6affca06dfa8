/*
 * Shows the guide layer's widgets one at a time on a test canvas and checks their layout and the
 * timing of their animations. Widget builds one from its template, the test calls its Show method,
 * then runs the rig's clock and samples what is visible and where. The clock runs on through a
 * test, so each wait adds to the ones before it and the samples can't be reordered. Positions go
 * in through rig.WorldAt as canvas units, and At brings them back to canvas units for comparison.
 */
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.UI;
using Boltwork.Game.Tests.Progress;

namespace Boltwork.Game.Tests.Play.Guide;

public class GuideWidgetTests
{
    private static T Widget<T>(CounterRig rig, string path) where T : Component
    {
        // The frame after the build lets the new widget go through an update before a test shows
        // it.
        var widget = GuideTemplates.Make<T>(path, rig.Canvas)!;
        rig.Frames(1);
        return widget;
    }

    private static bool Shown(Node? node) => node != null && node.ActiveInHierarchy;

    // Where a rectangle is on the canvas, from its middle, to a hundredth.
    private static Vector2 At(CounterRig rig, UIRect rect)
    {
        // The trip to world space and back leaves small float errors; rounding them off lets the
        // tests compare positions with plain equality.
        var p = rig.Canvas.InverseTransformPoint(rect.Node.Position);
        return new Vector2(MathF.Round(p.X, 2), MathF.Round(p.Y, 2));
    }

    // Columns: the anchor's x, above; the body's anchored position.
    [Theory]
    [InlineData(500f, true, -330f, 190f)]
    [InlineData(100f, true, -100f, 190f)]
    [InlineData(-500f, false, 330f, -190f)]
    [InlineData(330f, false, -330f, -190f)]
    [InlineData(0f, true, 0f, 190f)]
    public void TheBubbleSlidesAtMost330AgainstItsAnchorWhileItsHalvesMeetOnIt(float x, bool isUp, float bodyX, float bodyY)
    {
        // The body moves against the anchor's x, held to 330 either way: x = 100 gives -100, while
        // x = 500 gives -330 and not -500. Its y is 190 above or below the anchor.
        using var rig = new CounterRig();
        var bubble = Widget<GuideMessageUI>(rig, GuideTemplates.MessagePath);
        bubble.Show(LanguageKey.k_guide_1, rig.WorldAt(new Vector2(x, 200)), isUp);

        Assert.True(Shown(bubble.m_Obj));
        Assert.Equal(x, bubble.GetUIPos().X, 2);
        Assert.Equal(bodyX, bubble.m_MoveRect!.AnchoredPosition.X, 2);
        Assert.Equal(bodyY, bubble.m_MoveRect.AnchoredPosition.Y, 2);
        Assert.Equal(isUp, bubble.m_UpBGObj!.ActiveSelf);
        Assert.Equal(!isUp, bubble.m_DownBGObj!.ActiveSelf);
        var (left, right) = isUp ? (bubble.m_UpLeftRect!, bubble.m_UpRightRect!) : (bubble.m_DownLeftRect!, bubble.m_DownRightRect!);
        // The body is 780 wide, so its edges lie 390 from its middle. For x = 100 the body sits at
        // -100, the left half ends at offset -290 and the right half starts at 490, which puts
        // both on the anchor.
        Assert.Equal(-390f - bodyX, left.OffsetMax.X, 2);
        Assert.Equal(390f - bodyX, right.OffsetMin.X, 2);
        // In the anchor's frame: the left half ends where the right half starts, on the anchor.
        Assert.Equal(0f, bodyX + 390f + left.OffsetMax.X, 2);
        Assert.Equal(0f, bodyX - 390f + right.OffsetMin.X, 2);
        // The wider margin of 40 is on the side facing the anchor: at the bottom when the bubble
        // is above, at the top when it is below.
        Assert.Equal(isUp ? new Vector2(30, 40) : new Vector2(30, 20), bubble.m_Text!.Rect.OffsetMin);
        Assert.Equal(isUp ? new Vector2(-30, -20) : new Vector2(-30, -40), bubble.m_Text.Rect.OffsetMax);
        Assert.Equal("Tap the screw to send it into the box of its colour!", bubble.m_Text.Text);

        bubble.Hide();
        Assert.False(Shown(bubble.m_Obj));
    }

    [Fact]
    public void TheTapHandShowsForASecondThenHidesForItsIntervalAndShownAgainKeepsOneAnimation()
    {
        using var rig = new CounterRig();
        var hand = Widget<GuideHandUI>(rig, GuideTemplates.HandPath);
        hand.Show(rig.WorldAt(new Vector2(-200, 0)), true, 0f, 0.5f);
        var first = hand.Ani!;
        rig.Seconds(0.3);
        // Shown again in mid-animation. The first animation has to be stopped, or two of them
        // would switch the same hand on and off.
        hand.Show(rig.WorldAt(new Vector2(100, 300)), true, 0f, 0.5f);
        var second = hand.Ani!;

        Assert.NotSame(first, second);
        Assert.False(first.IsAlive);
        Assert.True(second.IsAlive);
        Assert.Equal(new Vector2(100, 300), At(rig, hand.m_Rect!));

        // Shown from 0 to 1 s with its ring, hidden to 1.5 s, then again.
        var seen = new List<string>();
        // Added up from the second Show these are 0.1, 1.05, 1.35, 1.6 and 2.1 s. A round lasts
        // 1.5 s, so the middle two of the first three pauses fall as hidden, and 1.6 and 2.1 lie
        // 0.1 and 0.6 s into the second round.
        foreach (double t in new[] { 0.1, 0.95, 0.3, 0.25, 0.5 })
        {
            rig.Seconds(t);
            seen.Add($"{Shown(hand.m_MoveRect!.Node)}/{Shown(hand.m_CircleObj)}");
        }
        Assert.Equal(["True/True", "False/False", "False/False", "True/True", "True/True"], seen);
        Assert.Equal(0, hand.m_HandAni!.GetInteger(GuideHandUI.AniType));
        Assert.Equal(GuideHandUI.TapState, hand.m_HandAni.CurrentStateName);
        Assert.False(Shown(hand.m_TwoArrowObj));

        // Hiding must also stop the animation and let go of it, or it would show the hand again
        // later.
        hand.Hide();
        Assert.False(second.IsAlive);
        Assert.Null(hand.Ani);
        Assert.False(Shown(hand.m_Obj));
    }

    [Fact]
    public void TheDoubleTapShowsItsArrowsFor1_0333SecondsAndPressesTwice()
    {
        using var rig = new CounterRig();
        var hand = Widget<GuideHandUI>(rig, GuideTemplates.HandPath);
        hand.ShowDoubleTap(rig.WorldAt(Vector2.Zero), false, 0.5f, 1f);
        // Still inside the delay of 0.5 s, so nothing may be visible yet.
        rig.Seconds(0.4);
        Assert.False(Shown(hand.m_MoveRect!.Node));
        var pictures = new HashSet<string>();
        for (int i = 0; i < 60; i++)
        {
            rig.Frames(1);
            // The set keeps which pictures were seen while the hand was visible, not how often;
            // Order sorts them for the comparison.
            if (Shown(hand.m_MoveRect.Node)) pictures.Add(hand.m_HandImage!.Sprite == GuideArt.Get(GuideArt.HandPress) ? "press" : "point");
        }
        Assert.True(Shown(hand.m_TwoArrowObj));
        Assert.False(Shown(hand.m_CircleObj));
        Assert.Equal(GuideHandUI.DoubleTapState, hand.m_HandAni!.CurrentStateName);
        Assert.Equal(["point", "press"], pictures.Order());
        rig.Seconds(0.5); // 1.0333 s after the delay of 0.5 s
        Assert.False(Shown(hand.m_MoveRect.Node));
        Assert.False(Shown(hand.m_TwoArrowObj));
    }

    [Fact]
    public void TheTapHandDragsACopyOfTheLabelFromStartToEnd()
    {
        using var rig = new CounterRig();
        var hand = Widget<GuideHandUI>(rig, GuideTemplates.HandPath);
        // The label sits at y = -900, well away from the hand's path, so a copy that kept the
        // label's own place would be noticed.
        var label = PopupArt.Text("Label", rig.Canvas, new Vector2(160, 80), new Vector2(0, -900), 56, Boltwork.Engine.Rendering.Color.White);
        label.Text = "+1";
        hand.SetFingerDirection(true);
        hand.Show(label.Rect, rig.WorldAt(new Vector2(-300, 0)), rig.WorldAt(new Vector2(300, 0)));
        rig.Frames(1);

        // Single also checks the number of copies: it throws when there is none or more than one.
        var copy = hand.m_NumRect!.Node.Children.Single();
        Assert.Equal("+1", copy.GetComponent<UIText>()!.Text);
        Assert.Equal(Vector2.Zero, UIRect.Of(copy).AnchoredPosition);
        Assert.False(Shown(hand.m_NumRect.Node));
        // A scale of -1 mirrors the hand. The direction was set before Show, so Show has to leave
        // it alone.
        Assert.Equal(-1f, hand.m_HandRect!.Node.LocalScale.X);
        Assert.Equal(GuideHandUI.DragState, hand.m_HandAni!.CurrentStateName);

        // The copy appears once the hand has pressed; at about 1.55 s both have reached the end,
        // and at about 2.05 s the hand is hidden between passes.
        rig.Seconds(0.55);
        Assert.True(Shown(hand.m_NumRect.Node));
        rig.Seconds(1.0);
        Assert.Equal(new Vector2(300, 0), At(rig, hand.m_MoveRect!));
        Assert.True(hand.m_HandAni.GetBool(GuideHandUI.DragType));
        Assert.Equal(GuideHandUI.DragPressState, hand.m_HandAni.CurrentStateName);
        rig.Seconds(0.5);
        Assert.False(Shown(hand.m_MoveRect!.Node));
        rig.Seconds(0.5);   // 2.5 s: the next pass starts back at the start
        Assert.True(Shown(hand.m_MoveRect.Node));
        Assert.Equal(new Vector2(-300, 0), At(rig, hand.m_MoveRect));
        hand.SetFingerDirection(false);
        Assert.Equal(1f, hand.m_HandRect.Node.LocalScale.X);
    }

    // Columns: the passes asked; how many passes play (−1 forever).
    [Theory]
    [InlineData(2, 2)]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    [InlineData(-1, -1)]
    public void TheDragHandPlaysItsPassesThenCallsItsDoneActionOnce(int loop, int passes)
    {
        using var rig = new CounterRig();
        var hand = Widget<GuideDragHandUI>(rig, GuideTemplates.DragHandPath);
        int done = 0;
        // The arguments after the two ends are a move of 0.6 s, a pause of 0.4 s, the passes asked
        // and the action to call at the end. Of the values below 1, just -1 means forever; 0 and
        // -3 play one pass.
        var seq = hand.Show(rig.WorldAt(new Vector2(-200, -300)), rig.WorldAt(new Vector2(200, -300)), 0.6f, 0.4f, loop, () => done++);
        Assert.Same(seq, hand.Ani);
        rig.Seconds(0.1);
        Assert.True(hand.IsActive());
        // Now at 0.85 s, between the end of the move at 0.8 s and the end of the hold at 1.0 s.
        // The next wait leads to 1.05 s, inside the pause, where the hand is hidden.
        rig.Seconds(0.75); // 0.2 + 0.6 moved, in the 0.2 hold
        Assert.Equal(new Vector2(200, -300), At(rig, hand.m_MoveRect!));
        Assert.Equal(hand.m_MoveRect!.Node.Position, hand.GetPos());
        rig.Seconds(0.2);
        Assert.False(hand.IsActive());

        // A pass is 0.2 + 0.6 + 0.2 + 0.4 = 1.4 s.
        rig.Seconds(1.4 * Math.Max(passes, 3));
        Assert.Equal(passes < 0 ? 0 : 1, done);
        Assert.Equal(passes > 0, seq.IsComplete);
    }

    [Fact]
    public void TheRotateHintSwaysRightAndLeftWithItsTilt()
    {
        using var rig = new CounterRig();
        var hint = Widget<GuideRotateUI>(rig, GuideTemplates.RotatePath);
        hint.Show();
        var move = hint.m_MoveRect!;
        var seen = new List<string>();
        // A full sway takes 2.4 s, so 0.6 s steps hit the right end, the middle, the left end and
        // the middle. The last 0.3 s is halfway in time to the right but already at 38 of 50,
        // because the move slows towards its end.
        foreach (double t in new[] { 0.6, 0.6, 0.6, 0.6, 0.3 })
        {
            rig.Seconds(t);
            // Euler angles read from 0 to 360, so a tilt of -5 degrees comes back as 355 and is
            // turned into a signed angle.
            float z = move.Node.LocalEulerAngles.Z;
            seen.Add($"{move.AnchoredPosition.X:0},{move.AnchoredPosition.Y:0} {(z > 180 ? z - 360 : z):0}");
        }
        Assert.Equal(["50,4 5", "0,0 0", "-50,4 -5", "0,0 0", "38,3 4"], seen);

        var running = hint.Ani!;
        hint.Hide();
        Assert.False(running.IsAlive);
    }
}
