using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Tweening;
using Boltwork.Game.Tests.Progress;

namespace Boltwork.Game.Tests.Play;

public class GameHandlerTests
{
    [Fact]
    public void EnteringALevelBuildsItAndStartsPlayInOrder()
    {
        using var rig = new PlayRig(level: 4);
        SceneController.Instance.LoadScene(GameScene.Game);

        var level = rig.Level;
        int screws = level.ScrewList.Count;
        Assert.Equal(new[]
        {
            "state Ready", "UpdateHammerState False", "LoadLevelDone", "UpdateTouchState False", $"InitScrewNum [0, {screws}]",
        }, rig.TakeHeard());
        // Play starts when the level screen's entrance says so, as its rows come in.
        float started = 0;
        while (rig.Handler.GameState == GameState.Ready && started < 5f)
        {
            rig.Host.Step();
            started += 1f / 60f;
        }
        Assert.InRange(started, LevelUI.EnterDoneTime - 1e-4f, LevelUI.EnterDoneTime + 1f / 60f);
        Assert.Equal(new[] { "GameStart", "state Start", "UpdateTouchState True", "GuideStart" }, rig.TakeHeard());
        Assert.Equal(GameState.Start, rig.Handler.GameState);
        Assert.True(rig.Handler.m_Obj.ActiveSelf);
        // Every piece and every screw of the layout is shown, under the level's root.
        Assert.Equal(level.BlockList.Count, rig.View.BlockItems.Count);
        Assert.Equal(level.BoardList.Count, rig.View.BoardItems.Count);
        Assert.Equal(screws, rig.Handler.m_LevelUI.ScrewItems.Count);
        Assert.All(rig.View.BlockItems.Values, b => Assert.True(b.Node.IsChildOf(rig.Handler.Root)));
        // The ordinary entrance: the spin-in has played, the camera stands where the level wants it.
        Assert.Equal(GameConst.CameraPos, rig.Camera.Node.LocalPosition);
        Assert.Equal(GameConst.FieldOfView_Default, rig.Camera.FieldOfView);
        Assert.Equal(rig.Handler.DefaultRootAngle, level.RootEulerAngle);
    }

    [Fact]
    public void ATapOnAnExposedScrewTakesItAndSavesTheResult()
    {
        using var rig = new PlayRig(level: 4).Enter();
        var (index, at) = rig.ReachableScrews().First(s => rig.Level.CanClick((ScrewData)rig.Level.ScrewList[s.Index]));
        var screw = rig.Level.ScrewList[index];

        var item = rig.ScrewItem(index)!;
        rig.Host.Tap(at);

        Assert.False(screw.State.IsInLayout());
        // Its view flies off the board into a box slot or a spare hole and stays there.
        Assert.True(item.Ani.IsInAni());
        rig.Settle();
        Assert.Same(item, rig.ScrewItem(index));
        Assert.True(((Component)item).Node.GetComponentInParent<BoxItem>() != null || ((Component)item).Node.GetComponentInParent<HoleItem>() != null);
        // The save holds the tap's result, and its play record beside it.
        Assert.Equal(rig.Level.ToString(), PlayerPrefsUtil.GetString(PlayerModule.Const.LevelDataHistory));
        Assert.True(PlayerPrefsUtil.Exists(PlayerModule.Const.LevelRecordHistory));
        Assert.Equal(GameState.Start, rig.Handler.GameState);
    }

    [Fact]
    public void ACoveredScrewOnlyShakes()
    {
        using var rig = new PlayRig(level: 4).Enter();
        var covered = rig.Level.ScrewList.OfType<ScrewData>().First(s => !rig.Level.CanClick(s));
        var before = rig.Level.ToString();
        long writes = rig.Host.Preferences.WriteCount;
        rig.TakeHeard();

        rig.Take(covered.Index);

        Assert.True(covered.State.IsInLayout());
        Assert.NotNull(rig.ScrewItem(covered.Index));
        Assert.Equal(before, rig.Level.ToString());
        Assert.Equal(writes, rig.Host.Preferences.WriteCount);
        Assert.Empty(rig.TakeHeard());
    }

    [Fact]
    public void TheControllerPlaysALevelAsTheRulePlayerDoes()
    {
        // Every draw answers its minimum, so both levels deal and choose alike whoever else draws.
        using var rig = new PlayRig(level: 4, beforeStart: () => EngineContext.Current.Random = new ScriptedRandom());
        string? loaded = null;
        EventManager.Instance.RegisterEvent(EventName.LoadLevelDone, _ => loaded = rig.Level.ToString());
        rig.Enter();
        var gameLevel = rig.Handler.GameLevel!;
        var line = LevelManager.Instance.GetBlockLevel(0, false, gameLevel.ModeLevel);
        var rules = new LevelRulePlayer(LevelValidator.LoadBlockLevel(line, rig.Level.Difficulty, gameLevel.IsNewDifficulty, new ScriptedRandom())!);
        Assert.Equal(loaded, rules.Level.ToString());
        rules.Start();

        int taps = 0;
        while (rig.Handler.GameState is GameState.Start or GameState.InChangeBox && taps < 200)
        {
            rig.TurnUntilReachable();
            var screw = rig.Takeable().First();
            rig.Take(screw.Index);
            rules.Tap(rules.Level.ScrewList[screw.Index]);
            taps++;
            // The rules play a tap's box changes at once; the screen plays them to their end.
            rig.Settle();
            Assert.Equal(rules.Level.ToString(), rig.Level.ToString());
        }
        Assert.True(rig.InputTaps > taps / 2, $"{rig.InputTaps} of {taps} taps reached their screw through the input");
        Assert.True(rules.IsSuccess || rules.IsFailure);
        Assert.Equal(rules.IsSuccess ? GameState.Success : GameState.Failure, rig.Handler.GameState);
    }

    public enum Entrance { FirstTutorial, SuperHard, Ordinary }

    [Theory]
    [InlineData(Entrance.FirstTutorial)]
    [InlineData(Entrance.SuperHard)]
    [InlineData(Entrance.Ordinary)]
    public void TheEntranceEndsWhenItsKindSays(Entrance kind)
    {
        using var rig = new PlayRig(level: kind == Entrance.FirstTutorial ? 0 : 4);
        var level = rig.Handler.GameLevel ?? LevelAssetManager.Instance.NowGameLevel!;
        if (kind == Entrance.SuperHard) level = GameLevel.GetConfig(0, "4,0,4,Step4,0,3", 0)!;
        Assert.Equal(kind == Entrance.SuperHard, level.IsSuperHard());
        var events = EventManager.Instance;
        events.TriggerEvent(EventName.LoadLevel, level);
        rig.TakeHeard();

        events.TriggerEvent(EventName.PlayEnterAni);
        bool spins = rig.Handler.m_EnterAni.CurrentStateName == LevelScene.EnterState;
        int frames = 0;
        while (!rig.Heard.Contains("GameStart") && frames < 400)
        {
            rig.Host.Step();
            frames++;
        }

        // At once on the first tutorial level, after the game screen's wait on a super-hard one,
        // else when the level screen's entrance ends (its rows come in then).
        float expected = kind switch
        {
            Entrance.FirstTutorial => 0f,
            Entrance.SuperHard => GameHandler.SuperHardEnterTime,
            _ => LevelUI.EnterDoneTime,
        };
        Assert.InRange(frames / 60f, expected - 1e-4f, expected + 1f / 60f);
        Assert.Equal(GameState.Start, rig.Handler.GameState);
        // Only the ordinary entrance spins the level in (the game screen plays the super-hard one).
        Assert.Equal(kind == Entrance.Ordinary, spins);
        Assert.Equal(kind == Entrance.FirstTutorial, rig.Handler.IsFirstGuide);
        Assert.Same(kind == Entrance.SuperHard ? SceneArt.SuperHardBackground : SceneArt.Background(GameScene.Game), rig.Handler.m_BGUI.Shown);
    }

    [Fact]
    public void TheWinningTapEndsTheLevelAtOnceAndTheSuccessScreenComesAfterItsSteps()
    {
        // The first level played freely: its lesson was done before.
        using var rig = new PlayRig(level: 0, beforeStart: () => PlayerModule.Instance.SetGuided(GuideType.First)).Enter();
        rig.TakeHeard();
        while (rig.Handler.GameState is GameState.Start or GameState.InChangeBox)
        {
            // Screws waiting in the holes move only once a box has changed its colour.
            if (rig.Takeable().FirstOrDefault() is { } next) rig.Take(next.Index);
            else rig.Host.Step();
        }

        // The level is won at the tap; the success screen's event waits for the last box to close.
        Assert.Contains("GameSuccess_Data", rig.Heard);
        Assert.DoesNotContain("GameSuccess", rig.Heard);
        rig.Settle();
        var heard = rig.TakeHeard();
        int data = heard.IndexOf("GameSuccess_Data"), over = heard.IndexOf("GameSuccess");
        Assert.True(data >= 0 && over > data, string.Join(" | ", heard));
        Assert.Equal(new[] { "GameSuccess_Data", "state Success", $"TriggerGuideStep {GuideStepType.Play}", "UpdateTouchState False" },
            heard.Skip(data).Take(4));
        Assert.DoesNotContain("GameFailure", heard.Select(h => h.Split(' ')[0]));
        Assert.Equal(1, PlayerModule.Instance.CurrentLevel);
        Assert.Equal(LevelState.Success, PlayerModule.Instance.NowLevelRecord!.State);
        Assert.False(PlayerPrefsUtil.Exists(PlayerModule.Const.LevelDataHistory));
        Assert.False(rig.Gesture.ClickEnable);
    }

    [Fact]
    public void TheTapThatFillsTheLastHoleLosesTheLevelAndTouchGoesOffAtOnce()
    {
        using var rig = new PlayRig(level: 4).Enter();
        // Screws whose colour no open box takes go to the spare holes.
        while (rig.Handler.GameState == GameState.Start)
        {
            var openColours = rig.Level.BoxList.Where(b => b.IsUnlocked).Select(b => b.ColorIndex).ToHashSet();
            var screw = rig.Takeable().First(s => !openColours.Contains(s.ColorIndex));
            rig.TakeHeard();
            rig.Take(screw.Index);
        }

        Assert.Equal(GameState.Failure, rig.Handler.GameState);
        Assert.False(rig.Level.HasEmptyHole());
        Assert.Equal(new[] { "state Failure", "UpdateTouchState False" }, rig.Heard.Take(2));
        // The revive offer waits for the last screw to land; until it is answered the level is not lost.
        Assert.False(UIManager.Instance.HasUIShow(Dialog.Revive));
        rig.Settle();
        Assert.True(UIManager.Instance.HasUIShow(Dialog.Revive));
        Assert.DoesNotContain(rig.TakeHeard(), h => h.StartsWith("GameFailure"));
        Assert.Equal(LevelState.Revive, PlayerModule.Instance.NowLevelRecord!.State);
        // Saved standing at its offer, which no later entry resumes.
        Assert.Equal(LevelState.Revive, LevelRecord.GetData(PlayerPrefsUtil.GetString(PlayerModule.Const.LevelRecordHistory))!.State);
        Assert.False(rig.Gesture.ClickEnable);
    }

    [Fact]
    public void WithEveryHoleFullWhileABoxChangesTouchStaysOffUntilTheChangeFreesAHole()
    {
        using var rig = new PlayRig(level: 4).Enter();
        var level = rig.Level;
        HashSet<int> Useful() => level.BoxList.Where(b => b.IsUseful).Select(b => b.ColorIndex).ToHashSet();

        // All holes but one hold screws no open box takes.
        while (level.GetEmptyHoleNum() > 1)
            rig.Take(rig.Takeable().First(s => !Useful().Contains(s.ColorIndex)).Index);
        rig.Settle();
        // An open box is filled: it starts changing.
        while (rig.Handler.GameState == GameState.Start)
            rig.Take(rig.Takeable().First(s => Useful().Contains(s.ColorIndex)).Index);
        Assert.Equal(GameState.InChangeBox, rig.Handler.GameState);
        // The last hole filled while the box changes is no loss, but leaves nothing to tap into.
        var changing = level.BoxList.Where(b => b.IsInAni).Select(b => b.ColorIndex).ToHashSet();
        rig.Take(rig.Takeable().First(s => !Useful().Contains(s.ColorIndex) && !changing.Contains(s.ColorIndex)).Index);
        Assert.Equal(GameState.InChangeBox, rig.Handler.GameState);
        Assert.False(level.HasEmptyHole());
        Assert.False(rig.Gesture.ClickEnable);
        var untouched = rig.Takeable().First();
        rig.TapScrew(untouched.Index);
        Assert.True(untouched.State.IsInLayout());

        // The change ends: the waiting screws of the new colour leave their holes and touch comes back.
        rig.Settle();
        Assert.Equal(GameState.Start, rig.Handler.GameState);
        Assert.True(level.HasEmptyHole());
        Assert.True(rig.Gesture.ClickEnable);
    }

    [Fact]
    public void PlayTimeLeavesOpenPopupsOutAndCountsTimeWithoutFocus()
    {
        using var rig = new PlayRig(level: 4).Enter();
        var events = EventManager.Instance;
        var record = PlayerModule.Instance.NowLevelRecord!;
        float start = rig.Handler.LastTime;

        rig.Host.StepSeconds(1);
        events.TriggerEvent(EventName.UI_EVENT_EXIST_SHOW_DIALOG);
        rig.Host.StepSeconds(5);
        events.TriggerEvent(EventName.UI_EVENT_CLOSE_ALL_DIALOG);
        rig.Host.StepSeconds(2);
        rig.Host.SetFocus(false);
        rig.Host.StepSeconds(3);
        rig.Host.SetFocus(true);
        rig.Host.StepSeconds(1);
        rig.Host.SetFocus(false);

        // From the level's load: the entrance's frames, 1 s, (5 s of popup), 2 s, 3 s away, 1 s.
        float entrance = Time.UnscaledTime - start - 12f;
        Assert.Equal(7f + entrance, record.Duration, 2);
        Assert.Equal(record.ToString(), PlayerPrefsUtil.GetString(PlayerModule.Const.LevelRecordHistory));
    }

    [Fact]
    public void LoadingAnotherLevelClearsTheOneShownAndLeavingClearsItAll()
    {
        using var rig = new PlayRig(level: 4).Enter();
        var assets = AssetManager.Instance;
        int idleBlocks = assets.IdleBlockCount;
        int shownBlocks = rig.View.BlockItems.Count;
        var other = LevelManager.Instance.GetGameLevel(0, false, 1)!;

        EventManager.Instance.TriggerEvent(EventName.LoadLevel, other);

        Assert.Same(other, rig.Handler.GameLevel);
        Assert.Equal(GameState.Ready, rig.Handler.GameState);
        Assert.Equal(rig.Level.BlockList.Count, rig.View.BlockItems.Count);
        Assert.Equal(idleBlocks + shownBlocks - rig.View.BlockItems.Count, assets.IdleBlockCount);
        Assert.Equal(rig.Level.ScrewList.Count, rig.Handler.m_LevelUI.ScrewItems.Count);
        Assert.Equal(rig.View.BlockItems.Count + rig.View.BoardItems.Count + rig.Level.ScrewList.Count, rig.Handler.Root.Children.Count);

        EventManager.Instance.TriggerEvent(EventName.GameExit);

        Assert.False(rig.Handler.m_Obj.ActiveSelf);
        Assert.Null(rig.Handler.LevelData);
        Assert.Null(rig.Handler.TypeHandler);
        Assert.Empty(rig.Handler.Root.Children);
        Assert.Empty(rig.Handler.m_LevelUI.ScrewItems);
        Assert.Equal(GameState.Ready, rig.Handler.GameState);
    }

    /// <summary>A point of the play band where the touch ray meets nothing.</summary>
    private static Vector2 EmptyPoint(PlayRig rig)
    {
        var at = new Vector2(30f, Screen.Height * 0.5f);
        Assert.False(Boltwork.Engine.Physics.PhysicsScene.Current.ScreenPointRaycast(rig.Camera, at, GameHandler.RayLength, rig.View.GetTouchLayerMask(), out _));
        return at;
    }

    [Fact]
    public void TwoFastTapsOnTheViewAreADoubleTapButNotWhenOneTouchesAPiece()
    {
        using var rig = new PlayRig(level: 4).Enter();
        var empty = EmptyPoint(rig);
        rig.TakeHeard();

        rig.Host.Tap(empty);
        Assert.DoesNotContain("DoubleClickView", rig.Heard);
        rig.Host.Tap(empty);
        Assert.Contains("DoubleClickView", rig.TakeHeard());

        // A touch on a piece resets the count and never counts itself.
        rig.Host.Tap(rig.ReachableScrews().First().At);
        rig.Host.Tap(empty);
        Assert.DoesNotContain("DoubleClickView", rig.TakeHeard());
    }

    [Fact]
    public void TheTutorialGatesDecideWhichScrewATapMayTake()
    {
        // The gates driven by hand: the lesson's own layer stays out of it.
        using var rig = new PlayRig(level: 0, beforeStart: () => PlayerModule.Instance.SetGuided(GuideType.First)).Enter();
        var h = rig.Handler;
        Assert.True(h.CanClickScrew(4) && h.CanClickScrew(5));

        h.GuideStart();
        Assert.True(h.CanClickScrew(4) && h.CanAlphaBlockOrModel());
        // The screw step: the asked screw alone, and no piece may be held.
        Assert.NotEqual(GameHandler.NoGuideScrewPos, h.GuideScrew(GameHandler.GuideHoleScrewIndex));
        Assert.False(h.CanClickScrew(4));
        Assert.False(h.CanAlphaBlockOrModel());
        rig.Take(4);
        Assert.True(rig.Level.ScrewList[4].State.IsInLayout());
        rig.TakeHeard();
        rig.Take(GameHandler.GuideHoleScrewIndex);
        Assert.Contains($"TriggerGuideStep {GuideStepType.ScrewToHole}", rig.TakeHeard());
        Assert.Equal(-1, h.GuideScrewIndex);
        // A screw without a view is never asked for.
        Assert.Equal(GameHandler.NoGuideScrewPos, h.GuideScrew(rig.Level.ScrewList.Count));
        Assert.Equal(-1, h.GuideScrewIndex);

        // The rotate step: no screw until the player has turned the level and let go.
        h.StartGuideRotate();
        Assert.False(h.CanClickScrew(4));
        var from = new Vector2(Screen.Width * 0.2f, Screen.Height * 0.7f);
        rig.Host.Drag(from, from + new Vector2(300f, 0f), moves: 6);
        Assert.Contains($"TriggerGuideStep {GuideStepType.RotateModel}", rig.TakeHeard());
        Assert.True(h.CanClickScrew(4));

        // The double-tap step: two single fast taps complete it as a double tap would.
        h.StartGuideDoubleTap();
        Assert.False(h.CanClickScrew(4));
        var empty = EmptyPoint(rig);
        rig.Host.Tap(empty);
        rig.Host.StepSeconds(0.5);
        Assert.DoesNotContain($"TriggerGuideStep {GuideStepType.DoubleTap}", rig.Heard);
        rig.Host.Tap(empty);
        Assert.Contains($"TriggerGuideStep {GuideStepType.DoubleTap}", rig.TakeHeard());
        Assert.Equal(1, h.HasDoubleTap);
        Assert.True(h.CanClickScrew(4));
    }

    [Theory]
    [InlineData("a level of no known kind")]
    [InlineData("a refused line")]
    public void ALevelWithoutAViewOrPlayableDataIsNeverShownNorStarted(string what)
    {
        using var rig = new PlayRig(level: 4);
        var level = LevelManager.Instance.GetGameLevel(0, false, 4)!;
        if (what == "a level of no known kind")
            level = new GameLevel(level.LevelType, level.Level, (GameMode)7, level.ModeLevel, level.Name, level.Difficulty, level.ShowDifficulty, level.GroupIndex);
        else
        {
            // Colour 99 is none of the twelve drawn: the validator refuses the line.
            var folder = Path.Combine(Boltwork.Engine.Storage.AssetFolder.Current.Root!, "levels");
            var block = File.ReadAllLines(Path.Combine(folder, "levelconfig_block.txt"))
                .Select(l => l.StartsWith("4#", StringComparison.Ordinal) ? "4#0_2_99" + l[l.IndexOf('#', 2)..] : l);
            LevelManager.Instance.InitLevel_Default(File.ReadAllText(Path.Combine(folder, "levelconfig.txt")), string.Join("\n", block),
                File.ReadAllText(Path.Combine(folder, "levelconfig_model.txt")));
        }
        rig.TakeHeard();

        EventManager.Instance.TriggerEvent(EventName.LoadLevel, level);
        EventManager.Instance.TriggerEvent(EventName.PlayEnterAni);
        rig.Host.StepSeconds(1);

        Assert.Null(rig.Handler.TypeHandler);
        Assert.Null(rig.Handler.LevelData);
        Assert.Equal(new[] { "state Ready" }, rig.TakeHeard());
        Assert.Empty(rig.Handler.Root.Children);
        Assert.Contains(rig.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("nothing is shown"));
        Assert.Contains(rig.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("no level view to play the entrance of"));
    }

    [Fact]
    public void AResumedLevelsFirstBatchMovesItsWaitingScrewsIntoTheOpenBoxesBeforeAnyTap()
    {
        using var store = Boltwork.Engine.Storage.PreferencesStore.OpenInMemory();
        int waiting;
        using (var first = new PlayRig(level: 4, store: store).Enter())
        {
            // A screw no open box takes goes to a hole; then an open box is given its colour, as a
            // box still changing at the save would have left it.
            var level = first.Level;
            var open = level.BoxList.Where(b => b.IsUnlocked).Select(b => b.ColorIndex).ToHashSet();
            var screw = first.Takeable().First(s => !open.Contains(s.ColorIndex));
            first.Take(screw.Index);
            Assert.Equal(ScrewState.Hole, screw.State);
            waiting = screw.Index;
            var box = level.BoxList.First(b => b.IsUnlocked && b.GetScrewCount() == 0);
            // The colours still to come follow: one box less of the new colour, one more of the old.
            int old = box.ColorIndex, colour = screw.ColorIndex;
            if (level.ColorDic[colour] == 1) level.ColorDic.Remove(colour);
            else level.ColorDic[colour] -= 1;
            level.ColorDic[old] = level.ColorDic.GetValueOrDefault(old) + 1;
            box.ColorIndex = colour;
            PlayerModule.Instance.SaveHistory();
        }

        using var second = new PlayRig(level: 4, store: store).Enter();
        Assert.Equal(GameState.Start, second.Handler.GameState);
        Assert.Equal(ScrewState.Box, second.Level.ScrewList[waiting].State);
        Assert.True(second.Level.HoleList.All(h => h.IsEmpty()));
        Assert.Equal(second.Level.ToString(), PlayerPrefsUtil.GetString(PlayerModule.Const.LevelDataHistory));
    }

    [Fact]
    public void ThePiecesSitBetweenTheBarsAndTheLocateButtonTurnsTheLevelBack()
    {
        using var rig = new PlayRig(level: 4).Enter();
        bool noAds = !GameManager.IsBannerAvailable(out _);
        var bottomTop = GameConst.GetBottomTop(noAds);
        float height = ScreenAdapter.GetUISize().Y;
        Assert.Equal(10f * (bottomTop.X - bottomTop.Y) / height, rig.Handler.m_ItemContent.LocalPosition.Y, 4);
        Assert.Equal(bottomTop.X, rig.Gesture.m_FastClickRect.Y);
        Assert.Equal(height - bottomTop.X - bottomTop.Y, rig.Gesture.m_FastClickRect.Height, 3);

        var from = new Vector2(Screen.Width * 0.2f, Screen.Height * 0.7f);
        rig.Host.Drag(from, from + new Vector2(300f, 120f), moves: 6);
        rig.Host.StepUntil(() => rig.Gesture.State == TouchState.None, maxFrames: 300);
        Assert.NotEqual(Rotation.Euler(rig.Handler.DefaultRootAngle), rig.Handler.Root.LocalRotation);
        EventManager.Instance.TriggerEvent(EventName.ClickLocateBtn);
        rig.Host.StepSeconds(GameHandler.LocateTime + 0.05);
        Assert.True(Quaternion.Dot(Rotation.Euler(rig.Handler.DefaultRootAngle), rig.Handler.Root.LocalRotation) > 0.99999f);
    }
}
