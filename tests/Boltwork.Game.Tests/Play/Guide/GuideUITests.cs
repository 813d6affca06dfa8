/*
 * Plays the opening levels' lessons in a running game and checks what the guide layer shows, which
 * taps reach the level and when a lesson counts as done. Enter starts the rig, then the analytics,
 * then play; the tests go on with taps, drags, dialog calls or raised events. They read the guide
 * of the current scene, the play handler and the guide events that were logged. Player data,
 * events and dialogs sit in singletons shared with the game, so each test owns its rig and
 * disposes it at the end.
 */
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.UI;
using Boltwork.Game.Tests.Progress;

namespace Boltwork.Game.Tests.Play.Guide;

public class GuideUITests
{
    /// <summary>
    /// Searched again at each use, because leaving the level replaces the scene and a kept
    /// reference would belong to the old one. Inactive nodes are included, since the layer's
    /// contents are hidden when no lesson runs.
    /// </summary>
    private static GuideUI Guide => Scene.Current.FindComponent<GuideUI>(includeInactive: true)!;

    /// <summary>
    /// One text per logged event in the order of logging, such as "2 RotateModel", so a left-out or
    /// repeated step shows up in a plain list comparison.
    /// </summary>
    private static List<string> GuideIds()
        => DailyRig.Analytics(AnalyticTools.EventName.Guide).Select(e => $"{e.GetProperty("guide_id").GetInt32()} {e.GetProperty("guide_name").GetString()}").ToList();

    /// <summary>A level entered with the analytics service running, so the lesson's events are logged.</summary>
    private static PlayRig Enter(int level, Action? beforeStart = null)
    {
        var rig = new PlayRig(level: level, beforeStart: beforeStart);
        // Has to come before rig.Enter: the lesson logs "0 Start" as the level is entered, and
        // that event would otherwise be missing from GuideIds.
        Startup.SdkAnalytics.Start(rig.Host);
        return rig.Enter();
    }

    /// <summary>
    /// A null node counts as hidden, and so does an active node under an inactive parent.
    /// </summary>
    private static bool Shown(Node? node) => node != null && node.ActiveInHierarchy;

    /// <summary>A drag across empty space above the level, and frames until the touch has ended.</summary>
    private static void Turn(PlayRig rig)
    {
        // From 20% to 55% of the screen's width at 62% of its height, a path meant to miss the
        // level's screws.
        var from = new Vector2(Screen.Width * 0.2f, Screen.Height * 0.62f);
        rig.Host.Drag(from, from + new Vector2(Screen.Width * 0.35f, 0f), moves: 8);
        // After the finger lifts, the gesture may still coast; waiting for None lets the turn
        // finish before the lesson is read.
        rig.Host.StepUntil(() => rig.Gesture.State == TouchState.None, maxFrames: 300);
    }

    /// <summary>Taps the takeable screws until the level ends (at most 200 taps).</summary>
    private static void PlayToTheEnd(PlayRig rig)
    {
        // The word "or" joins the two states inside the pattern, so the limit of 2000 rounds holds
        // for both of them. A round is one tap or one frame, and the limit keeps a stuck level
        // from looping forever.
        for (int i = 0; i < 2000 && rig.Handler.GameState is GameState.Start or GameState.InChangeBox; i++)
        {
            // With nothing to take, a frame is run instead, so that moving pieces can come to rest
            // and uncover the next screws.
            if (rig.Takeable().FirstOrDefault() is { } next) rig.Take(next.Index);
            else rig.Host.Step();
        }
    }

    [Fact]
    public void TheFirstLevelTeachesTheTapTheTurnAndPlayThenSavesItsFlagAtTheWin()
    {
        using var rig = Enter(0);
        var guide = Guide;
        Assert.Equal(GuideType.First, guide.m_GuideData?.Type);
        Assert.True(rig.Handler.IsFirstGuide);

        // The screw step: the hand on screw 4, the bubble with its message, no mask.
        Assert.Equal(GuideStepType.ScrewToBox, guide.m_StepData?.Type);
        Assert.True(Shown(guide.m_HandUI!.m_Obj));
        var hand = rig.Camera.WorldToScreenPoint(guide.m_HandUI.m_Rect!.Node.Position);
        // On the head itself, so a tap where the hand points reaches screw 4 and not its board.
        Assert.True(Vector2.Distance(new Vector2(hand.X, hand.Y), rig.ScreenPointOf(4)) < 2f, $"the hand is at {hand}, screw 4 at {rig.ScreenPointOf(4)}");
        Assert.Equal(4, rig.ScrewUnder(new Vector2(hand.X, hand.Y)));
        Assert.Equal("Tap the screw to send it into the box of its colour!", guide.m_MessageUI!.m_Text!.Text);
        Assert.True(Shown(guide.m_MessageUI.m_DownBGObj));
        Assert.False(Shown(guide.m_MaskObj));
        // The first step is showing but has no event yet: a step is logged when it is done, not
        // when it begins.
        Assert.Equal(["0 Start"], GuideIds());

        // Any other screw does nothing.
        var other = rig.Takeable().First(s => s.Index != 4);
        // The tap is really made, and the screw must still be on its board afterwards with the
        // step unchanged.
        rig.Take(other.Index);
        Assert.True(other.State.IsInLayout());
        Assert.Equal(GuideStepType.ScrewToBox, guide.m_StepData?.Type);

        rig.Take(4);
        Assert.Equal(GuideStepType.RotateModel, guide.m_StepData?.Type);
        Assert.True(Shown(guide.m_RotateUI!.m_Obj));
        Assert.False(Shown(guide.m_HandUI.m_Obj));
        Assert.Equal("Swipe to turn the model and find more screws.", guide.m_MessageUI.m_Text.Text);
        // Screws are locked during the turning step, so a swipe that begins on one can't take it.
        Assert.False(rig.Handler.CanClickScrew(other.Index));

        // Turned by 5 units or more, the finger lifted: the double tap is left out, play begins.
        Turn(rig);
        Assert.Equal(GuideStepType.Play, guide.m_StepData?.Type);
        // Steps count from 0: the screw, the turn, the double tap at 2, then play at 3. The logged
        // ids are one higher, which is why play appears below as "4 Play" and no id 3 is logged.
        Assert.Equal(3, guide.m_Index);
        Assert.False(Shown(guide.m_RotateUI.m_Obj));
        Assert.Equal("Clear every screw to win!", guide.m_MessageUI.m_Text.Text);
        Assert.True(rig.Handler.CanClickScrew(other.Index));
        // Reaching the last step isn't enough; the flag is saved by the win, so a level left here
        // would teach the lesson again.
        Assert.False(PlayerModule.Instance.HasGuided(GuideType.First));

        PlayToTheEnd(rig);
        Assert.Equal(GameState.Success, rig.Handler.GameState);
        Assert.Equal(["0 Start", "1 ScrewToBox", "2 RotateModel", "4 Play"], GuideIds());
        Assert.True(PlayerModule.Instance.HasGuided(GuideType.First));
        // Looks in the stored preferences as well, so a flag held just in memory would not pass.
        Assert.True(rig.Host.Preferences.HasKey("HasGuided_First_1"));
        Assert.Null(guide.m_GuideData);
        Assert.False(Shown(guide.m_Obj));
    }

    [Fact]
    public void AFirstLevelLeftBeforeTheWinRunsItsLessonAgainFromTheStart()
    {
        using var rig = Enter(0);
        rig.Take(4);
        Assert.Equal(GuideStepType.RotateModel, Guide.m_StepData?.Type);

        var scenes = SceneController.Instance;
        scenes.LoadScene(GameScene.Home);
        rig.Host.StepFrames(5);
        Assert.False(PlayerModule.Instance.HasGuided(GuideType.First));
        scenes.LoadScene(GameScene.Game);
        Assert.True(rig.Host.StepUntil(() => rig.Handler.GameState == GameState.Start, maxFrames: 600));
        rig.Host.Step();

        Assert.Equal(GuideStepType.ScrewToBox, Guide.m_StepData?.Type);
        Assert.Equal(0, Guide.m_Index);
        // The second "0 Start" follows the one finished step directly: the lesson began anew and
        // did not resume at the turn.
        Assert.Equal(["0 Start", "1 ScrewToBox", "0 Start"], GuideIds());
    }

    [Fact]
    public void ADoneLessonIsNeverShownEvenOnItsLevel()
    {
        // The flag is set through beforeStart, ahead of the level's entry, because that is when
        // the lesson is chosen.
        using var rig = Enter(0, () => PlayerModule.Instance.SetGuided(GuideType.First));
        Assert.Null(Guide.m_GuideData);
        Assert.False(Shown(Guide.m_Obj));
        Assert.Empty(GuideIds());
        Assert.True(rig.Handler.CanClickScrew(0));
    }

    [Fact]
    public void APropLessonOpensItsDialogThenRaisesTheButtonOverAnOpaqueMaskWithTheHandAndTheMessageAbove()
    {
        using var rig = Enter(1);
        var guide = Guide;
        Assert.Equal(GuideType.Drill, guide.m_GuideData?.Type);
        Assert.Equal(GuideStepType.Dialog, guide.m_StepData?.Type);
        Assert.True(UIManager.Instance.HasUIShow(Dialog.GuideProp));
        Assert.False(Shown(guide.m_MaskObj));
        // Counted before the dialog closes, since closing it grants one drill: the count goes to
        // drills + 1 and falls back to drills once the button is used.
        int drills = ConsumableManager.Instance.GetPropNum(PropType.Drill);

        UIManager.Instance.GetUI<GuidePropDialog>(Dialog.GuideProp)!.OnClickCloseBtn();
        // Unlike the first level's lesson, this one is saved as its dialog closes, while the
        // button step is still to come.
        Assert.True(PlayerModule.Instance.HasGuided(GuideType.Drill));
        // The close animation, then the drill's flight onto its button.
        Assert.True(rig.Host.StepUntil(() => guide.m_StepData?.Type == GuideStepType.PropBtn, maxFrames: 240));
        Assert.Equal(drills + 1, ConsumableManager.Instance.GetPropNum(PropType.Drill));
        Assert.True(PlayerModule.Instance.HasGuided(GuideType.Drill));

        var button = Scene.Current.FindComponent<GameUI>()!.m_PropBtnDic![PropType.Drill];
        Assert.True(Shown(guide.m_MaskObj));
        Assert.Equal((1f, true), (guide.m_MaskCG!.Alpha, guide.m_MaskCG.BlocksRaycasts));
        // A canvas of the button's own lifts it above the mask, so it stays visible and can be
        // pressed. It is taken off again when the step ends, as checked further down.
        Assert.NotNull(button.m_Rect!.Node.GetComponent<UICanvas>());
        Assert.True(Shown(guide.m_HandUI!.m_Obj));
        Assert.True(Vector3.Distance(button.m_Rect.Node.Position, guide.m_HandUI.m_Rect!.Node.Position) < 1e-4f);
        Assert.True(Shown(guide.m_MessageUI!.m_UpBGObj));
        Assert.Equal("Tap the drill to make one more spare hole.", guide.m_MessageUI.m_Text!.Text);
        // A touch on the level meets the mask first.
        Assert.True(UIEventSystem.Current.Raycast(rig.ScreenPointOf(0), out var hit));
        Assert.Same(guide.m_MaskObj, hit.Graphic.Node);

        var lowered = new List<string>();
        // Registered after the button was raised, so the list holds just the lowering events.
        EventManager.Instance.RegisterEvent(EventName.GuidePropBtn, e => lowered.Add(string.Join(" ", e.ValueList!)));
        // The raised button's press: the step ends, the drill is used.
        button.OnClickBtn();
        Assert.Equal(["Drill False"], lowered);
        Assert.Equal(drills, ConsumableManager.Instance.GetPropNum(PropType.Drill));
        // The lowering is announced a second time within this 0.2 s, and by then the canvas is
        // gone and the lesson cleared.
        rig.Host.StepSeconds(0.2, 1f / 60f);
        Assert.Equal(["Drill False", "Drill False"], lowered);
        Assert.Null(button.m_Rect.Node.GetComponent<UICanvas>());
        Assert.Null(guide.m_GuideData);
        Assert.False(Shown(guide.m_Obj));
        // The analytics service is running here too, so the empty list means that this lesson logs
        // no guide events.
        Assert.Empty(GuideIds());
    }

    [Fact]
    public void TheBroomLessonsLevelStartsWithScrewsInTheSpareHoles()
    {
        // The broom empties the spare holes, so its lesson needs a level that already has screws
        // in them.
        using var rig = Enter(3);
        Assert.Equal(GuideType.Broom, Guide.m_GuideData?.Type);
        Assert.True(rig.Level.GetUseHoleNum() > 0);
    }

    [Fact]
    public void StepsOfAnotherTypeAndEventsOfTheWrongShapeAreIgnored()
    {
        using var rig = Enter(0);
        var events = EventManager.Instance;
        // A proper step type that isn't the current one. The two events after it carry a string
        // and a number where an enum value or a hand's data is expected.
        events.TriggerEvent(EventName.TriggerGuideStep, GuideStepType.Play);
        events.TriggerEvent(EventName.TriggerGuideStep, "ScrewToBox");
        events.TriggerEvent(EventName.PlayGuideHandAni, 3);
        Assert.Equal(GuideStepType.ScrewToBox, Guide.m_StepData?.Type);
        // Two warnings for three events: the well-formed step is passed over silently, and the two
        // wrong shapes are reported.
        Assert.Equal(2, rig.Host.Log.Of(LogLevel.Warning).Count(l => l.StartsWith("GuideUI:", StringComparison.Ordinal)));
    }
}
