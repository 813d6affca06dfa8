/*
 * Checks which pictures and level effects the avatar views show, how the player's own view follows
 * change events, and how the avatar button handles a tap. Each test opens a DailyRig first, sets
 * up the managers it needs through their Instance properties, and only then builds a view or
 * button under a canvas on the rig's camera. Expected pictures come from the same AssetManager
 * lookup that the helpers wrap, so sprites are compared by lookup result and not by file name.
 * Effects are compared as a string with one digit for each entry of the view's effect list.
 */
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;
using Boltwork.Game.Tests.Progress;

namespace Boltwork.Game.Tests.Events;

public class AvatarViewTests
{
    /// <summary>A canvas that takes taps, on the rig's camera.</summary>
    private static Node Canvas(DailyRig rig)
    {
        var node = new Node("Canvas");
        node.AddComponent<UIScaler>();
        node.AddComponent<UICanvas>().WorldCamera = rig.Camera;
        node.AddComponent<UIHitTester>();
        return node;
    }

    /// <summary>
    /// One digit per effect in list order, 1 for an active one: "010" means that the second of
    /// three is on and the others are off.
    /// </summary>
    private static string Effects(CommonAvatarUI view) => string.Concat(view.m_LevelEffectList.Select(e => e.ActiveSelf ? "1" : "0"));

    private static Sprite? Frame(int id) => AssetManager.Instance.GetDecorateSprite(DecorateType.Frame, id);

    private static Sprite? Avatar(int id) => AssetManager.Instance.GetDecorateSprite(DecorateType.Avatar, id);

    [Fact]
    public void AViewStartsWithoutEffectsItsImagesByKindAndItsParticlesScaledToItsContent()
    {
        using var rig = new DailyRig();
        // The content's scale goes in through setUp and is not set on the finished view. The scale
        // of 1.5 has to come out as a particle scale of 15.
        var view = AvatarArt.Build<CommonAvatarUI>(Canvas(rig), 220, setUp: v => v.m_Content!.Node.LocalScale = new Vector3(1.5f, 1.5f, 1));
        Assert.Equal("000", Effects(view));
        Assert.Equal((view.m_Avatar, view.m_Frame), (view.GetUI(DecorateType.Avatar), view.GetUI(DecorateType.Frame)));
        // A kind without an image gives null and does not throw.
        Assert.Null(view.GetUI((DecorateType)5));
        Assert.Equal(AvatarArt.EffectCount, view.m_UIParticles.Count);
        Assert.All(view.m_UIParticles, p => Assert.Equal(15f, p.Scale));
    }

    // Columns: the frame's config level (none: no config), the effects then shown.
    [Theory]
    [InlineData(-1, "000")]
    [InlineData(0, "100")]
    [InlineData(2, "001")]
    [InlineData(3, "000")]
    [InlineData(-7, "000")]
    [InlineData(null, "000")]
    public void AFrameShowsExactlyTheEffectOfItsLevelAndNoneOutsideTheEffects(int? level, string effects)
    {
        using var rig = new DailyRig();
        var view = AvatarArt.Build<CommonAvatarUI>(Canvas(rig), 220);
        // Turns on an effect beforehand, so that a row expecting "000" proves the old effect was
        // cleared and not merely that none was ever lit.
        view.ShowLevelEffect(new DecorateConfig(0, 1));
        // The level is an index into the effect list: 0 lights the first, 2 the third, while 3 and
        // the negative levels fall outside it. The null row skips this call and leaves the frame
        // without a config.
        if (level is int l) UserSystemManager.Instance.SetDecorateConfig(DecorateType.Frame, new DecorateConfig(2, l));
        view.SetDecorateUI(DecorateType.Frame, 2, true);
        // The picture has to change in every row, even where the level has no effect to show.
        Assert.Same(Frame(2), view.m_Frame!.Sprite);
        Assert.Equal(effects, Effects(view));
    }

    [Fact]
    public void AvatarsAndFramesShownWithoutEffectsLeaveTheEffectsAsTheyWere()
    {
        using var rig = new DailyRig();
        var users = UserSystemManager.Instance;
        users.SetDecorateConfig(DecorateType.Frame, new DecorateConfig(1, 1));
        var view = AvatarArt.Build<CommonAvatarUI>(Canvas(rig), 220);
        // Frame 1 was configured with level 1, so this call lights the second effect as well as
        // setting both pictures.
        view.ShowAvatarAndFrame(3, 1);
        Assert.Equal((Avatar(3), Frame(1), "010"), (view.m_Avatar!.Sprite, view.m_Frame!.Sprite, Effects(view)));
        view.SetDecorateUI(DecorateType.Avatar, 6, true);
        // With the last argument false only the picture changes: frame 3 appears while the effect
        // lit for frame 1 stays on.
        view.SetDecorateUI(DecorateType.Frame, 3, false);
        Assert.Equal((Avatar(6), Frame(3), "010"), (view.m_Avatar.Sprite, view.m_Frame.Sprite, Effects(view)));
        view.HideEffect();
        Assert.Equal("000", Effects(view));
    }

    [Fact]
    public void AnIdOutsideThePicturesShowsTheDefaultAvatarOrFrameZeroWithALine()
    {
        using var rig = new DailyRig();
        var view = AvatarArt.Build<CommonAvatarUI>(Canvas(rig), 220);
        // Both ids are out of range but fall back differently: the avatar to the default picture,
        // the frame to frame 0 with exactly one warning.
        view.ShowAvatarAndFrame(99, 42);
        Assert.Same(AssetManager.Instance.GetAvatarDefult(), view.m_Avatar!.Sprite);
        Assert.Same(Frame(0), view.m_Frame!.Sprite);
        Assert.Single(rig.Host.Log.Of(LogLevel.Warning), l => l.Contains("there is no frame 42; frame 0 is shown"));
    }

    // Columns: the pass's reward avatar, the last pass avatar, the pass frame (none: no config), the avatar and frame shown.
    [Theory]
    [InlineData(4, 7, 3, 4, 3)]
    [InlineData(-1, 7, null, 7, 0)]
    [InlineData(-1, -1, null, -1, 0)]
    public void TheBattlePassLookFallsBackToTheLastPassAvatarAndFrameZero(int reward, int last, int? frame, int avatarShown, int frameShown)
    {
        using var rig = new DailyRig();
        // A reward of -1 counts as no reward avatar, so the second row shows the last pass avatar,
        // 7. In the third row that is -1 too, and the view must show whatever the lookup gives for
        // -1.
        BattlePassManager.Instance.SetCurPassRewardAvatarId(reward);
        var users = UserSystemManager.Instance;
        users.SetLastBPAvatarId(last);
        if (frame is int f) users.SetBuyBPDecorateConfig(DecorateType.Frame, new DecorateConfig(f, 2));
        var view = AvatarArt.Build<CommonAvatarUI>(Canvas(rig), 220);
        view.SetBattlePassUI();
        Assert.Equal((Avatar(avatarShown), Frame(frameShown)), (view.m_Avatar!.Sprite, view.m_Frame!.Sprite));
        // The pass frame is configured with level 2, which would light the third effect in an
        // ordinary view; the battle pass look shows the frame without it.
        Assert.Equal("000", Effects(view));
    }

    [Fact]
    public void ThePlayersViewFollowsItsChoiceUntilItGoes()
    {
        using var rig = new DailyRig();
        UserSystemManager.Instance.SetDecorateConfig(DecorateType.Frame, new DecorateConfig(0, 2));
        // Counted before the view exists, so the checks below measure only what this view adds and
        // removes, whatever else listens to the event.
        int before = EventManager.Instance.GetHandlerCount(EventName.Change_Decorate);
        var view = AvatarArt.Build<SelfAvatarUI>(Canvas(rig), 220);
        // No show method was called: building the view is enough for it to pick up the player's
        // frame and the effect of level 2.
        Assert.Equal((Avatar(0), Frame(0), "001"), (view.m_Avatar!.Sprite, view.m_Frame!.Sprite, Effects(view)));
        Assert.Equal(before + 1, EventManager.Instance.GetHandlerCount(EventName.Change_Decorate));

        // Clearing the effects by hand makes a refresh visible. An avatar change must leave them
        // off, and a frame change must light the third one again.
        view.HideEffect();
        EventManager.Instance.TriggerEvent(EventName.Change_Decorate, DecorateType.Avatar);
        Assert.Equal("000", Effects(view));
        EventManager.Instance.TriggerEvent(EventName.Change_Decorate, DecorateType.Frame);
        Assert.Equal("001", Effects(view));

        // Without a kind the event is ignored, with one line however often it comes.
        view.HideEffect();
        EventManager.Instance.TriggerEvent(EventName.Change_Decorate);
        // A string is not a decoration kind, even when it spells one, so this is ignored just like
        // the event without a payload.
        EventManager.Instance.TriggerEvent(EventName.Change_Decorate, "Frame");
        Assert.Equal("000", Effects(view));
        Assert.Single(rig.Host.Log.Of(LogLevel.Warning), l => l.Contains("without a decoration kind"));

        // Destroying the node must also take the handler away; otherwise the bus would go on
        // calling a dead view.
        view.Node.Destroy();
        Assert.Equal(before, EventManager.Instance.GetHandlerCount(EventName.Change_Decorate));
    }

    [Fact]
    public void TheAvatarButtonReportsTheTapThenRunsItsActionAndTheScreenPlacesAndHidesIt()
    {
        using var rig = new DailyRig();
        var button = AvatarArt.BuildButton(Canvas(rig), 220);
        var seen = new List<int>();
        // The action notes how many click reports exist at the moment it runs. The expected list
        // [1] therefore proves two things: the report came first, and the action ran once.
        button.InitUI(() => seen.Add(DailyRig.Analytics(AnalyticTools.EventName.avatar_click).Count));
        button.SetRectPos(new Vector2(-300, 700));
        rig.Host.Step();
        rig.Tap(button);
        // Leaves half a second for the action to run, so the test does not demand that it happens
        // within the tap itself.
        rig.Seconds(0.5);
        Assert.Equal([1], seen);
        Assert.Equal(new Vector2(-300, 700), button.m_Rect!.AnchoredPosition);
        button.SetActive(false);
        Assert.False(button.Node.ActiveSelf);
    }
}
