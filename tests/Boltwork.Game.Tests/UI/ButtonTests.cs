/*
 * Checks how the popup buttons and switches react to presses over time: callbacks, the lock after
 * a click, sound, haptics and scaling. A test builds its control under the popup manager's node,
 * drives it through the fixture's host and reads the host's scaled clock, so timings come from
 * simulated frames and not from real time. Pill and Switch build the controls that need wiring. A
 * locked control ignores taps, so a test that wants a second click must first let the lock run out
 * or end it some other way.
 */
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Animation;
using Boltwork.Engine.Haptics;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;

namespace Boltwork.Game.Tests.UI;

public class ButtonTests
{
    private static ButtonTouchEffect Pill(PopupFixture f, Vector2 at = default)
        => PopupArt.PillButton("Btn", f.Manager.Node, new Vector2(400, 140), at, PopupArt.Go, null, "Go");

    [Fact]
    public void AClickSoundsFeelsCallsBackAndLocksForThreeTenths()
    {
        using var f = new PopupFixture();
        var button = Pill(f);
        var times = new List<double>();
        button.AddListener(() => times.Add(f.Host.Time.ScaledTimeAsDouble));
        // Nothing is awaited between this tap and the checks, so without a delay the callback, the
        // sound and the haptic must all have come with the tap itself.
        f.Tap(button);
        Assert.Single(times);
        Assert.NotNull(AudioManager.Instance.FindInPlaySource(AudioManager.ClickSoundName));
        Assert.Equal([HapticKind.LightImpact], HapticsDevice.Recorder!.Played);
        f.Tap(button); // within the lock, however fast
        Assert.Single(times);
        // The lock lasts 0.3 s, so stepping just that long must be enough for the next tap to
        // count.
        f.Seconds(0.3);
        f.Tap(button);
        Assert.Equal(2, times.Count);
    }

    [Fact]
    public void WithTheDelayTheCallbackComesAfterEighteenHundredthsAndTheButtonReturnsAfterFortyEight()
    {
        using var f = new PopupFixture();
        var button = Pill(f);
        double? calledAt = null;
        // With isDelay the callback waits 0.18 s and the 0.3 s lock starts after it, which gives
        // the 0.48 s measured below.
        button.AddListener(() => calledAt = f.Host.Time.ScaledTimeAsDouble, isDelay: true);
        var btn = button.m_Btn!;
        // Press and release at one instant, then watch the clock.
        f.Host.PointerDown(f.PointOf(button));
        f.Host.Step();
        f.Host.PointerUp(f.PointOf(button));
        f.Host.Step(0.01f);
        // The clock is read after the release has been processed in a short 0.01 s frame. The
        // steps that follow are as short, which keeps the frame error small enough for a
        // comparison at two decimals.
        double clickedAt = f.Host.Time.ScaledTimeAsDouble;
        Assert.Null(calledAt);
        Assert.False(btn.Enabled);
        f.Host.StepUntil(() => calledAt != null, 0.01f);
        Assert.Equal(0.18, calledAt!.Value - clickedAt, 2);
        f.Host.StepUntil(() => btn.Enabled, 0.01f);
        Assert.Equal(0.48, f.Host.Time.ScaledTimeAsDouble - clickedAt, 2);
    }

    [Fact]
    public void ACallbackThatDisablesTheButtonKeepsItDisabledAfterTheLock()
    {
        using var f = new PopupFixture();
        var button = Pill(f);
        int clicks = 0;
        // The callback disables the button while the click is still being handled. The end of the
        // lock must not undo that, or a button that switches itself off would come back 0.3 s
        // later.
        button.AddListener(() => { clicks++; button.SetEnable(false); });
        f.Tap(button);
        // One second is well past the lock, so a button still disabled here is held by SetEnable
        // and not by the lock.
        f.Seconds(1);
        Assert.False(button.m_Btn!.Enabled);
        f.Tap(button);
        Assert.Equal(1, clicks);
        button.SetEnable(true);
        f.Tap(button);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void PressAndReleaseScaleAroundTheBaseAndATinyNodeCountsAsOne()
    {
        using var f = new PopupFixture();
        var normal = Pill(f, new Vector2(0, 300));
        var tiny = Pill(f, new Vector2(0, -300));
        // A node scaled to 0.2 would give a base scale too small to animate around, so InitData
        // takes 1 instead. The normal pill ends at 1 as well, but from its real scale.
        tiny.Node.LocalScale = new Vector3(0.2f);
        tiny.m_Btn = null; // taken again with the new scale
        tiny.InitData();
        Assert.Equal((1f, 1f), (normal.m_LocalScale, tiny.m_LocalScale));

        // The press settles at 0.96 of the base. The release overshoots to about 1.1 after 0.12 s
        // and is back at 1 within another 0.2 s. The peak is sampled in 0.01 s frames and compared
        // at two decimals only.
        f.Host.PointerDown(f.PointOf(normal));
        f.Seconds(0.25);
        Assert.Equal(0.96f, normal.Node.LocalScale.X, 3);
        f.Host.PointerUp(f.PointOf(normal));
        f.Host.Step(0.01f);
        f.Host.StepSeconds(0.12, 0.01f);
        Assert.Equal(1.1f, normal.Node.LocalScale.X, 2);
        f.Seconds(0.2);
        Assert.Equal(1f, normal.Node.LocalScale.X, 3);
    }

    [Fact]
    public void AButtonHiddenDuringItsLockIsUsableWhenShownAgain()
    {
        using var f = new PopupFixture();
        var button = Pill(f);
        int clicks = 0;
        button.AddListener(() => clicks++);
        f.Tap(button);
        // Hiding and showing the node ends the lock, so the next tap counts without the 0.3 s
        // having passed. If the lock outlived the hiding, a button on a reused node could stay
        // dead.
        button.Node.SetActive(false);
        button.Node.SetActive(true);
        f.Tap(button);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void AnAnimatorButtonHoldsIsDownWhilePressedAndClicksAlike()
    {
        using var f = new PopupFixture();
        var node = PopupArt.Image("Anim", f.Manager.Node, new Vector2(300, 120), Vector2.Zero, null).Node;
        var animator = node.AddComponent<AnimationController>();
        animator.AddState("Up");
        var button = node.AddComponent<AnimatorBtn>();
        int clicks = 0;
        button.AddListener(() => clicks++);
        f.Host.PointerDown(f.PointOf(button));
        f.Host.Step();
        Assert.True(animator.GetBool(AnimatorBtn.IsDownParameter));
        // This release completes the first click, so the tap further down is the second one and
        // falls within the lock.
        f.Host.PointerUp(f.PointOf(button));
        f.Host.Step();
        Assert.False(animator.GetBool(AnimatorBtn.IsDownParameter));
        f.Tap(button);
        Assert.Equal(1, clicks); // the second click came within the lock
        button.SetEnable(false);
        // The wait outlasts the lock, which leaves SetEnable(false) as the reason why the last tap
        // is ignored.
        f.Seconds(1);
        f.Tap(button);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Builds a switch that shows the off sprite and has no state yet. The caller must still call
    /// AddListener, which sets the starting state and its picture.
    /// </summary>
    private static SwitchButton Switch(PopupFixture f, Sprite on, Sprite off)
    {
        var image = PopupArt.Image("Switch", f.Manager.Node, new Vector2(200, 100), Vector2.Zero, off);
        image.Node.AddComponent<UIButton>();
        var s = image.Node.AddComponent<SwitchButton>();
        s.m_Image = image;
        s.m_SpriteOn = on;
        s.m_SpriteOff = off;
        return s;
    }

    [Fact]
    public void ASwitchCallsBackWithTheNewStateBeforeItsPicturesAndItsSound()
    {
        using var f = new PopupFixture();
        var atlas = BuiltinSprites.Atlas;
        var s = Switch(f, atlas.Get(BuiltinSprites.Circle)!, atlas.Get(BuiltinSprites.Square)!);
        var seen = new List<(bool State, string Picture, bool Sounding)>();
        // The listener notes the picture and the sound as they are at the moment of the call. That
        // is how the order is proved: the new state is false while the circle of the on state
        // still shows and no click sounds.
        s.AddListener(true, on => seen.Add((on, s.m_Image!.Sprite!.Name, AudioManager.Instance.FindInPlaySource(AudioManager.ClickSoundName) != null)));
        // Setting the starting state through AddListener changes the picture but must not call
        // back.
        Assert.Empty(seen);
        Assert.Equal(BuiltinSprites.Circle, s.m_Image!.Sprite!.Name);
        f.Tap(s);
        Assert.Equal([(false, BuiltinSprites.Circle, false)], seen);
        Assert.Equal(BuiltinSprites.Square, s.m_Image.Sprite!.Name);
        Assert.Equal(s.m_SpriteOff!.Size, s.m_Image.Rect.SizeDelta); // the picture's own size
        Assert.NotNull(AudioManager.Instance.FindInPlaySource(AudioManager.ClickSoundName));
    }

    [Fact]
    public void ASlidingSwitchIgnoresClicksWhileItsHandleMoves()
    {
        using var f = new PopupFixture();
        var track = PopupArt.Image("Track", f.Manager.Node, new Vector2(200, 100), Vector2.Zero, null);
        track.Node.AddComponent<UIButton>();
        var handle = PopupArt.Image("Handle", track.Node, new Vector2(80, 80), Vector2.Zero, null);
        // The handle slides across the middle of the track, where the taps land, so it is kept out
        // of the raycast and the track receives them.
        handle.RaycastTarget = false;
        var on = new Node("On", track.Node);
        var off = new Node("Off", track.Node);
        var s = track.Node.AddComponent<SwitchAniButton>();
        s.m_Handler = handle.Rect;
        s.m_OnMark = on;
        s.m_OffMark = off;
        int flips = 0;
        s.AddListener(false, _ => flips++);
        // The handle rests at x = -50 when off and at 50 when on, and only the mark of the current
        // state is active.
        Assert.Equal((new Vector2(-50, 0), false, true), (handle.Rect.AnchoredPosition, on.ActiveSelf, off.ActiveSelf));

        f.Tap(s);
        Assert.True(s.m_IsPlaying);
        // Both marks are hidden while the handle is under way. The new state's mark appears once
        // it has arrived.
        Assert.Equal((false, false), (on.ActiveSelf, off.ActiveSelf));
        f.Tap(s); // during the slide
        f.Seconds(0.3);
        // Two taps gave one flip, because the one during the slide was dropped and not queued.
        Assert.Equal((1, true, false), (flips, s.isOn, s.m_IsPlaying));
        Assert.Equal(new Vector2(50, 0), handle.Rect.AnchoredPosition);
        Assert.Equal((true, false), (on.ActiveSelf, off.ActiveSelf));
        f.Tap(s);
        f.Seconds(0.3);
        Assert.Equal((2, false), (flips, s.isOn));
        Assert.Equal(new Vector2(-50, 0), handle.Rect.AnchoredPosition);
    }

    [Fact]
    public void ATouchButtonTriggersOnReleaseAndIgnoresATapDuringItsLock()
    {
        using var f = new PopupFixture();
        var star = PopupArt.Image("Star", f.Manager.Node, new Vector2(150, 150), Vector2.Zero, null);
        var touch = star.Node.AddComponent<TouchButton>();
        var times = new List<double>();
        touch.AddListener(() => times.Add(f.Host.Time.ScaledTimeAsDouble), isDelay: true);

        f.Host.PointerDown(f.PointOf(touch));
        f.Seconds(0.25);
        Assert.Equal(0.96f, star.Node.LocalScale.X, 3);
        f.Host.PointerUp(f.PointOf(touch));
        f.Host.Step(0.01f);
        double releasedAt = f.Host.Time.ScaledTimeAsDouble;
        // The lock begins with the release, before the delayed callback has run.
        Assert.False(touch.m_IsCanTrigger);

        // Pressed during the lock: no animation, and its release does not trigger either.
        f.Host.StepSeconds(0.3, 0.01f);
        // About 0.31 s after the release the callback has run at 0.18 s, but the lock holds until
        // 0.48 s. The scale is kept to show that a press in this gap starts no animation.
        var scale = star.Node.LocalScale;
        f.Tap(touch);
        Assert.Equal(scale, star.Node.LocalScale);
        f.Host.StepUntil(() => touch.m_IsCanTrigger, 0.01f);
        Assert.Single(times);
        Assert.Equal(0.18, times[0] - releasedAt, 2);
        Assert.Equal(0.48, f.Host.Time.ScaledTimeAsDouble - releasedAt, 1);
        Assert.Equal(1f, star.Node.LocalScale.X, 3);
        f.Tap(touch);
        // The callback is delayed again, so the count is read only after more than 0.18 s.
        f.Seconds(0.3);
        Assert.Equal(2, times.Count);
    }
}
