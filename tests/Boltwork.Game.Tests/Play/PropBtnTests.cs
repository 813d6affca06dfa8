/*
 * Checks how the prop buttons of the level screen look and react, by running real PropBtn objects
 * on a test rig. Screen builds the rig with four buttons and throws away the events of the set-up,
 * so each test starts from an empty event list. A test then taps, disables, pays or guides a
 * button and reads the outcome from the recorded events, from the stock manager and from Look,
 * which turns a button's visible state into one short text. The fly-in test steps the rig frame by
 * frame, so the order and size of its steps matter.
 */
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.UI;
using Boltwork.Game.Tests.Progress;

namespace Boltwork.Game.Tests.Play;

public class PropBtnTests
{
    // The stock of the rig: drill 2, broom 0, hammer 1, magnet 3. At level 4 the drill and the broom are
    // unlocked, the hammer (6) and the magnet (8) are not.
    private const int Level = 4;

    /// <summary>
    /// Passing canUse lets a test play a level that refuses props; without it each use is allowed.
    /// The caller owns the returned rig and has to dispose it.
    /// </summary>
    private static (CounterRig Rig, Dictionary<PropType, PropBtn> Buttons) Screen(int level = Level, Func<PropType, bool>? canUse = null)
    {
        var rig = new CounterRig(level: level);
        var buttons = new Dictionary<PropType, PropBtn>();
        var order = new[] { PropType.Drill, PropType.Broom, PropType.Hammer, PropType.Magnet };
        for (int i = 0; i < order.Length; i++)
        {
            // Centres the row on x = 0: the buttons stand at -354, -118, 118 and 354, each in its
            // own place for the test that taps by screen position.
            var btn = rig.Make<PropBtn>(HudTemplates.PropBtnPath, new Vector2((i - 1.5f) * 236f, -700f));
            // The two callbacks leave different traces: buying only writes a "buy" line to the
            // event list, while using raises UseProp. No coins or stock move on a buy here.
            btn.Init(order[i], btn.m_AniParent, canUse ?? (_ => true),
                type => rig.Stock.Events.Add($"buy {type}"),
                type => EventManager.Instance.TriggerEvent(EventName.UseProp, type));
            buttons[order[i]] = btn;
        }
        // The events are taken after one frame, so that what the set-up raised cannot turn up in
        // the exact event lists the tests compare.
        rig.Frames(1);
        rig.TakeEvents();
        return (rig, buttons);
    }

    private static string Look(PropBtn b)
    {
        // The lock is looked at first because a locked button is described by its unlock level,
        // not its badge. Otherwise the number wins over the plus sign, and "none" means neither
        // badge is on.
        if (b.m_LockedObj!.ActiveSelf) return $"locked \"{b.m_UnlockLevelText!.Text}\" on {BG(b)}";
        string badge = b.m_NumUIObj!.ActiveSelf ? b.m_NumText!.Text : b.m_AddUIObj!.ActiveSelf ? "+" : "none";
        return $"{badge} on {BG(b)}";
    }

    private static string BG(PropBtn b) => b.m_BGImage!.Sprite == b.m_BGSprites[0] ? "face" : "locked face";

    [Fact]
    public void EachButtonShowsItsIconAndItsStockOrBuyBadgeOrItsUnlockLevel()
    {
        var (rig, b) = Screen();
        using var _ = rig;
        Assert.Equal("2 on face", Look(b[PropType.Drill]));
        Assert.Equal("+ on face", Look(b[PropType.Broom]));
        Assert.Equal("locked \"Level 6\" on locked face", Look(b[PropType.Hammer]));
        Assert.Equal("locked \"Level 8\" on locked face", Look(b[PropType.Magnet]));
        // Icons by type − 1: drill 0, magnet 1, broom 2, hammer 3.
        Assert.Same(IconArt.Get(IconArt.Drill), b[PropType.Drill].m_PropImage!.Sprite);
        Assert.Same(IconArt.Get(IconArt.Broom), b[PropType.Broom].m_PropImage!.Sprite);
        Assert.Same(IconArt.Get(IconArt.Magnet), b[PropType.Magnet].m_PropImage!.Sprite);

        // The last argument asks for a screen update, so the badge goes from the plus sign to 4
        // without a call on the button.
        rig.Manager.GainProp(PropType.Broom, 4, 0, true);
        Assert.Equal("4 on face", Look(b[PropType.Broom]));
    }

    [Theory]
    // Columns: the prop tapped, the level refuses it, the button in a fly-in; what follows, in order; the drill's stock after.
    [InlineData(PropType.Drill, false, false, "TriggerGuideStep PropBtn|UpdatePropNum Drill|UseProp Drill", 1)]
    [InlineData(PropType.Drill, true, false, "", 2)]
    [InlineData(PropType.Drill, false, true, "", 2)]
    [InlineData(PropType.Broom, false, false, "buy Broom", 2)]
    [InlineData(PropType.Magnet, false, false, "", 2)]
    public void ATapIsIgnoredDuringAFlyInThenToastsBuysOrUsesTheProp(PropType type, bool refused, bool inFlyIn, string after, int drills)
    {
        var (rig, b) = Screen(canUse: t => !refused);
        using var _ = rig;
        // Sets the flag by hand instead of playing a fly-in, so the row tests just the check made
        // on a tap.
        b[type].m_IsInGainAni = inFlyIn;
        b[type].OnClickBtn();
        // Joining the events into one text checks their order as well as their presence; an
        // ignored tap gives an empty text.
        Assert.Equal(after, string.Join("|", rig.TakeEvents()));
        Assert.Equal(drills, rig.Manager.GetPropNum(PropType.Drill));
        Assert.Equal(type == PropType.Magnet ? ["Unlocks at level 8"] : [], UIManager.Instance.Toasts.Select(t => t.Message));
    }

    [Fact]
    public void ARealTapUsesThePropAndTheGuideStepComesBeforeTheSpend()
    {
        var (rig, b) = Screen();
        using var _ = rig;
        var drill = b[PropType.Drill];
        // Aims at the middle of the button as the camera sees it, so the tap has to reach the
        // button through the host's input instead of a direct OnClickBtn call.
        rig.Host.Tap(UIRect.Of(drill.Node).ScreenPointAt(new Vector2(0.5f, 0.5f), rig.Camera));
        Assert.Equal(["TriggerGuideStep PropBtn", "UpdatePropNum Drill", "UseProp Drill"], rig.TakeEvents());
        Assert.Equal("1 on face", Look(drill));
    }

    [Fact]
    public void ALockedButtonCannotBeGreyedAndAnUnlockedOneGreysItsIconAndDimsItsBadge()
    {
        var (rig, b) = Screen();
        using var _ = rig;
        var magnet = b[PropType.Magnet];
        // The magnet is locked at level 4, so the call must leave icon, badge and touch as they
        // were. Its icon is entry 1, by type − 1.
        magnet.SetEnable(false);
        Assert.Same(magnet.m_PropSprites[1], magnet.m_PropImage!.Sprite);
        Assert.Equal(1f, magnet.m_CornerMarkCG!.Alpha);
        Assert.True(magnet.m_Btn!.m_IsCanTouch);

        var broom = b[PropType.Broom];
        broom.SetEnable(false);
        Assert.Same(broom.m_DisableSprites[2], broom.m_PropImage!.Sprite);
        Assert.NotSame(broom.m_PropSprites[2], broom.m_DisableSprites[2]);
        Assert.Equal(PropBtn.DisabledBadgeAlpha, broom.m_CornerMarkCG!.Alpha);
        Assert.False(broom.m_Btn!.m_IsCanTouch);
        broom.ShowTipAni(true);
        Assert.True(broom.m_TipAniObj!.ActiveSelf);

        // UpdateShow undoes both calls above in one go: the normal icon, full badge alpha and
        // touch return, and the tip goes off.
        broom.UpdateShow();
        Assert.Same(broom.m_PropSprites[2], broom.m_PropImage.Sprite);
        Assert.Equal(1f, broom.m_CornerMarkCG.Alpha);
        Assert.True(broom.m_Btn.m_IsCanTouch);
        Assert.False(broom.m_TipAniObj.ActiveSelf);
    }

    [Fact]
    public void BoughtPropsFlyOntoTheirOwnButtonWhichIgnoresTapsMeanwhileAndShowsTheNewStockAtTheEnd()
    {
        var (rig, b) = Screen();
        using var _ = rig;
        var drill = b[PropType.Drill];
        // As a prop dialog pays: the stock without a screen update, then the fly-in from the dialog.
        rig.Manager.GainProp(PropType.Drill, 3, 0, false);
        var from = rig.WorldAt(new Vector2(0, 200));
        EventManager.Instance.TriggerEvent(EventName.PlayAddPropAni, PropType.Drill, 3, from);
        // The event reaches the buttons together, yet only the one whose type it names may start a
        // fly-in; the broom has to stay open to taps.
        Assert.True(drill.m_IsInGainAni);
        Assert.False(b[PropType.Broom].m_IsInGainAni);
        var view = drill.m_AniParent!.Node.GetComponentInChildren<AddPropUI>()!;
        Assert.Equal("x3", view.m_NumText.Text);
        Assert.False(view.m_ParticleObj!.ActiveSelf);
        Assert.Equal(from.X, view.m_Rect.Node.Position.X, 3);
        var shownAt = view.m_Rect.AnchoredPosition;

        rig.Frames(2);
        Assert.True(view.m_ParticleObj.ActiveSelf);
        Assert.True(CounterRig.Sounding(AddPropUI.AchieveSound));
        // The stock is already 5, but the badge must stay at 2 and the tap must do nothing until
        // the icon has landed.
        drill.OnClickBtn();
        Assert.Equal("2 on face", Look(drill));
        // Eased in and out over its 59 frames, frame 33 is about key 35: rising, on its way up by 57.
        rig.Frames(31);
        Assert.Equal(shownAt.X, view.m_Rect.AnchoredPosition.X, 2);
        Assert.InRange(view.m_Rect.AnchoredPosition.Y - shownAt.Y, 15f, AddPropUI.RiseHeight);
        // Now at frame 50 of 59, the icon has covered most of the way: less than 30% of its
        // starting distance from the parent's origin is left.
        rig.Frames(17);
        Assert.True(view.m_Rect.AnchoredPosition.Length() < 0.3f * shownAt.Length());
        Assert.Empty(rig.TakeEvents(EventName.UseProp, EventName.TriggerGuideStep));

        // These 12 frames bring the total to 62, just past the end, where the flag clears, the
        // badge catches up with the stock and the guide step is raised.
        rig.Frames(12);
        Assert.False(drill.m_IsInGainAni);
        Assert.Equal("5 on face", Look(drill));
        Assert.Equal(["TriggerGuideStep Dialog"], rig.TakeEvents(EventName.TriggerGuideStep));
        // Back in the pool, with its sparkle off, having ended on its parent's origin at scale 0.52.
        Assert.False(view.Node.ActiveInHierarchy);
        Assert.False(view.m_ParticleObj.ActiveSelf);
        Assert.Null(view.m_Ani);
        Assert.Equal(0.52f, view.m_PropImage.Node.LocalScale.X, 3);
        Assert.True(view.m_Rect.Node.Parent != drill.m_AniParent.Node);
    }

    [Fact]
    public void TheTutorialPointsAtItsOwnButtonAndRaisesItOverItsMask()
    {
        var (rig, b) = Screen();
        using var _ = rig;
        var drill = b[PropType.Drill];
        // Guiding the broom must leave the drill without a canvas, since a button raises itself
        // only for its own type.
        EventManager.Instance.TriggerEvent(EventName.GuidePropBtn, PropType.Broom, true);
        Assert.Null(drill.Node.GetComponent<UICanvas>());
        EventManager.Instance.TriggerEvent(EventName.GuidePropBtn, PropType.Drill, true);
        var hand = rig.TakeEvents(EventName.PlayGuideHandAni);
        Assert.Equal(2, hand.Count); // the broom's and the drill's
        var canvas = drill.Node.GetComponent<UICanvas>()!;
        Assert.Equal((SortingLayers_UI, 22, true), (canvas.SortingLayerName, canvas.SortingOrder, canvas.OverrideSorting));
        Assert.NotNull(drill.Node.GetComponent<UIHitTester>());
        // Ending the guide has to remove both added components, or the drill would stay above the
        // screen's normal order.
        EventManager.Instance.TriggerEvent(EventName.GuidePropBtn, PropType.Drill, false);
        Assert.Null(drill.Node.GetComponent<UICanvas>());
        Assert.Null(drill.Node.GetComponent<UIHitTester>());

        // Here the on/off flag is left out: the event must end in a log message about what it
        // needs, not in an exception.
        EventManager.Instance.TriggerEvent(EventName.GuidePropBtn, PropType.Drill);
        Assert.True(rig.Host.Log.Contains("\"GuidePropBtn\" needs"));
    }

    private const string SortingLayers_UI = Boltwork.Engine.Rendering.SortingLayers.UI;
}
