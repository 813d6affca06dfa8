/*
 * Walks the whole start-up road in simulated time, from the loading screen to the level or the
 * home screen, and covers the waits that can hold it up. Each test prepares saved values or file
 * faults, starts a rig, then steps frames until a scene or condition is reached. The recorded
 * scenes, loading steps and log lines show which way the road went. Anything that shapes the start
 * must be set before the rig starts, because the reads begin during the run. Later tests cover
 * scene switching, fades, music and screen sizes.
 */
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Storage;
using Boltwork.Engine.UI;
using Boltwork.Game;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Game.Tests.Startup;

public class StartupRoadTests
{
    /// <summary>
    /// The order is that of sending, not of the ids: the SDK's 100 and 101 fall between the end of
    /// the loading and the jump. A slow SDK moves 101 behind 11, as a test below shows.
    /// </summary>
    private static readonly (int, string)[] NewPlayerSteps =
    [
        (1, "Start"), (2, "load_music"), (3, "load_music_done"), (4, "load_sound"), (5, "load_sound_done"),
        (8, "LevelData_Start"), (9, "LevelData_End"), (10, "LoadScene_End"), (100, "InitSDK_Start"),
        (101, "InitSDK_Success"), (11, "Jump_Scene"),
    ];

    [Fact]
    public void ANewPlayerWalksFromTheLoadingScreenIntoTheLevelInTheBarsTimeAndTheWaits()
    {
        using var rig = new RoadRig();
        int hides = 0;
        // Registered before the start so that no hide can be missed; the count must end at exactly
        // one.
        EventManager.Instance.RegisterEvent(EventName.OnLoadSceneHide, _ => hides++);
        rig.Start();
        Assert.Equal(GameScene.Load, rig.Current);
        Assert.Equal(GameConst.FieldOfView_Default, Boltwork.Engine.Rendering.Camera.Main!.FieldOfView);

        // The bar is full at 2 s, yet the scene must not have changed at 2.2 s; the jump falls
        // between 2.3 and 2.4 s.
        rig.Host.StepSeconds(2.2);
        Assert.Equal(GameScene.Load, rig.Current);
        Assert.Equal(100f, rig.Load.Progress);
        Assert.True(rig.StepUntilScene(GameScene.Game, 0.2));
        Assert.InRange(rig.Host.Time.UnscaledTime, 2.3f, 2.4f);

        Assert.Equal(["Load", "Game"], rig.Scenes);
        Assert.Equal(GameScene.Load, rig.Controller.LastScene);
        Assert.Equal(1, hides);
        Assert.Equal(NewPlayerSteps, rig.Steps);
        var levels = LevelAssetManager.Instance;
        Assert.Equal((0, 0), (levels.QueuedDownloads, levels.LevelGroupIndex));
        // The slice cuts off the prefix and leaves only the code of the last such line, here 0 for
        // a level that loaded.
        Assert.Equal("0", rig.Host.Log.Lines.Last(l => l.StartsWith("ServerLog-CauseCode: ", StringComparison.Ordinal))["ServerLog-CauseCode: ".Length..]);
        Assert.True(levels.CheckLoadAssetSuccess());
        Assert.Equal(1, PlayerModule.Instance.EnterGameType);
        Assert.Equal("Level 1", ((GameSceneUI)rig.Controller.GetSceneUI(GameScene.Game)!).Title);
    }

    [Fact]
    public void APlayerPastLevelTenGoesHomeWithoutLoadingALevel()
    {
        using var rig = new RoadRig(level: 11);
        rig.Start();
        Assert.True(rig.StepUntilScene(GameScene.Home, 3));
        // The steps are the same as for a new player, although no level is loaded on this path.
        Assert.Equal(NewPlayerSteps, rig.Steps);
        var levels = LevelAssetManager.Instance;
        Assert.Equal(-2, levels.CauseCode);
        Assert.Null(levels.NowGameLevel);
        Assert.False(rig.Host.Log.Contains("still waiting"));
    }

    [Fact]
    public void ANewPlayerWhoseLevelIsNotInTheTablesIsSentHomeAndTheCauseReported()
    {
        using var rig = new RoadRig();
        // The rig saves a level only when it is above zero, so the invalid one is written here,
        // before the start reads it.
        PlayerPrefsUtil.SetInt(PlayerModule.Const.CurrentLevel, -1);
        rig.Start();
        Assert.True(rig.StepUntilScene(GameScene.Home, 3));
        Assert.Contains("ServerLog-CauseCode: 1", rig.Host.Log.Lines);
        Assert.Equal(-1, LevelAssetManager.Instance.NowLevelVersion);
    }

    [Fact]
    public void TheNoticeHoldsTheFirstRunUntilAcceptedAndIsNotShownAgain()
    {
        // The test owns the store, so the acceptance saved by the first rig is still there for the
        // second.
        using var store = PreferencesStore.OpenInMemory();
        using (var rig = new RoadRig(store: store, version: "1.0.1", noticeAccepted: false).Start())
        {
            Assert.True(rig.Host.StepUntil(() => UIManager.CheckInstance() && UIManager.Instance.HasUIShow(Dialog.Privacy), 1f / 60f, 300));
            // The jump step is already sent while the notice is up: the notice holds the scene
            // change itself, not the steps before it.
            Assert.Contains((11, "Jump_Scene"), rig.Steps);
            rig.Host.StepSeconds(5);
            Assert.Equal(GameScene.Load, rig.Current);
            Assert.Equal(0, store.GetInt(PrivacyManager.PrivacyPolicyShown));

            var notice = UIManager.Instance.GetUI<PrivacyDialog>(Dialog.Privacy)!;
            rig.Host.StepFrames(30);
            rig.Press(notice.m_OkBtn!.Node);
            Assert.True(rig.StepUntilScene(GameScene.Game, 1));
            Assert.Contains("[VSLog] 隐私弹窗模块完成 ", rig.Host.Log.Lines);
            Assert.Equal(1, store.GetInt(PrivacyManager.PrivacyPolicyShown));
        }
        // The rig writes the accepted flag only when told to, so false here leaves the saved value
        // from the first run in place.
        using (var rig = new RoadRig(store: store, version: "1.0.1", noticeAccepted: false).Start())
        {
            bool shown = false;
            Assert.True(rig.Host.StepUntil(() =>
            {
                // Checked on every frame, so even a notice that shows briefly is caught.
                shown |= UIManager.CheckInstance() && UIManager.Instance.HasUIShow(Dialog.Privacy);
                return rig.Current == GameScene.Game;
            }, 1f / 60f, 300));
            Assert.False(shown);
        }
    }

    [Fact]
    public void TheLevelDataIsTakenInTheFrameAfterItBecomesReady()
    {
        using var rig = new RoadRig();
        rig.Start();
        int startFrame = -1, readyFrame = -1, endFrame = -1;
        // Each number is the first frame at which its condition is seen. The condition is tested
        // after every frame, so the three can be compared frame by frame.
        Assert.True(rig.Host.StepUntil(() =>
        {
            var steps = rig.Steps;
            int frame = rig.Host.Time.FrameCount;
            if (startFrame < 0 && steps.Contains((8, "LevelData_Start"))) startFrame = frame;
            if (readyFrame < 0 && LevelAssetManager.CheckInstance() && LevelAssetManager.Instance.IsInitData) readyFrame = frame;
            if (endFrame < 0 && steps.Contains((9, "LevelData_End"))) endFrame = frame;
            return endFrame >= 0;
        }, 1f / 60f, 600));
        // The manifests and tables are read over frames, never within the start; the wait sees the
        // data the frame after it is ready, and all of it lies well inside the 2 s bar.
        Assert.InRange(readyFrame - startFrame, 2, 90);
        // If the data is ready in frame 40, the end step must appear in frame 41.
        Assert.Equal(readyFrame + 1, endFrame);
        Assert.True(rig.Host.Log.Contains("ServerLog-No Network: " + FilePath.VersionManifestName));
    }

    [Fact]
    public void AManifestReadThatNeverEndsHoldsTheRoadOnTheFullBarAndIsLoggedOnceByName()
    {
        using var rig = new RoadRig();
        string held = FilePath.GetEncryptName_VersionManifest();
        // The fault is set before the start so that it catches the manifest's first read.
        FileFaults.Current.HoldRead = path => path.EndsWith(held, StringComparison.Ordinal);
        rig.Start();
        // Thirty seconds is three times the 10 s limit, so a message repeated at each limit would
        // break the single-line check below.
        rig.Host.StepSeconds(30, 0.1f);
        Assert.Equal(GameScene.Load, rig.Current);
        Assert.Equal(100f, rig.Load.Progress);
        Assert.False(LevelAssetManager.Instance.IsInitData);
        Assert.Single(rig.Host.Log.Lines, l => l.Contains("Start-up: still waiting for the level data after 10 s", StringComparison.Ordinal));
        Assert.DoesNotContain((9, "LevelData_End"), rig.Steps);
    }

    [Fact]
    public void ASlowSdkSendsItsSuccessAfterTheJumpAndTheRoadDoesNotWaitForIt()
    {
        using var rig = new RoadRig();
        // With consent taking 5 s, the chain cannot end before the jump at a little over 2 s.
        SdkServicesStandin.Current.ConsentDelay = 5f;
        rig.Start();
        Assert.True(rig.StepUntilScene(GameScene.Game, 3));
        Assert.DoesNotContain((101, "InitSDK_Success"), rig.Steps);
        // The consent delay began before the jump, so five more seconds are sure to see it out.
        rig.Host.StepSeconds(5);
        Assert.Equal((11, "Jump_Scene"), rig.Steps[^2]);
        Assert.Equal((101, "InitSDK_Success"), rig.Steps[^1]);
        Assert.True(AdManager.IsInited());
    }

    [Fact]
    public void AWaitThatNeverEndsLeavesTheBarFullAndIsLoggedOnceByName()
    {
        using var rig = new RoadRig();
        // The level's preview group is read and never answers.
        FileFaults.Current.HoldRead = path => path.Contains("/" + FilePath.StreamingPath_Previews + "/", StringComparison.Ordinal);
        rig.Start();
        rig.Host.StepSeconds(30, 0.1f);
        Assert.Equal(GameScene.Load, rig.Current);
        Assert.Equal(100f, rig.Load.Progress);
        Assert.Single(rig.Host.Log.Lines, l => l.Contains("Start-up: still waiting for the level's assets after 10 s", StringComparison.Ordinal));
        // The end of the loading is reported only after the level's assets are in, so a held
        // preview group also holds back step 10.
        Assert.DoesNotContain((10, "LoadScene_End"), rig.Steps);
    }

    /// <summary>
    /// The picture keeps a 4:5 shape and is at least 1600 by 2000. A height of 2340 needs a width
    /// of 2340 x 0.8 = 1872, and a width of 2000 needs a height of 2000 / 0.8 = 2500. A 1080 by
    /// 1920 screen fits inside the minimum, so that is used.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 1872, 2340)]
    [InlineData(1600, 2000, 1600, 2000)]
    [InlineData(1080, 1920, 1600, 2000)]
    [InlineData(2000, 1500, 2000, 2500)]
    public void TheBackgroundCoversTheScreenAtItsOwnAspect(float w, float h, float bw, float bh)
        => Assert.Equal(new System.Numerics.Vector2(bw, bh), LoadSceneUI.GetBGSize(new System.Numerics.Vector2(w, h)));

    [Fact]
    public void TheDragThresholdIsFinerInTheLevel()
    {
        using var rig = new RoadRig();
        // Set before the start, since the threshold is read straight after it.
        rig.Host.Runtime.Screen.SetSize(1080, 2400);
        rig.Start();
        Assert.Equal(48, rig.Controller.DragThreshold);
        Assert.Equal(48, UIEventSystem.Current.DragThreshold);
        Assert.True(rig.StepUntilScene(GameScene.Game, 3));
        // A quarter of the 48 used on the loading screen, so a shorter movement already counts as
        // a drag.
        Assert.Equal(12, UIEventSystem.Current.DragThreshold);
    }

    [Fact]
    public void SwitchingToTheSceneShownHidesAndShowsItAgain()
    {
        using var rig = new RoadRig(level: 12).Start();
        Assert.True(rig.StepUntilScene(GameScene.Home, 3));
        var home = rig.Controller.GetSceneUI(GameScene.Home)!;
        // The switch completes within the call: the checks below run without another frame. The
        // same screen object is reused, Home becomes its own last scene, and the scene event is
        // raised again.
        rig.Controller.LoadScene(GameScene.Home);
        Assert.Same(home, rig.Controller.GetSceneUI(GameScene.Home));
        Assert.Equal(GameScene.Home, rig.Controller.LastScene);
        Assert.True(home.IsActive && home.Node.ActiveSelf);
        Assert.Equal("bg_music_home", AudioManager.Instance.NowBGMName);
        Assert.Equal(["Load", "Home", "Home"], rig.Scenes);
    }

    [Fact]
    public void TheLoadingScreenFadesOutOverTheNewScreenThenHides()
    {
        using var rig = new RoadRig().Start();
        Assert.True(rig.StepUntilScene(GameScene.Game, 3));
        var load = rig.Load;
        var game = rig.Controller.GetSceneUI(GameScene.Game)!;
        Assert.True(load.Node.ActiveSelf);
        // A higher sibling index is drawn later, which puts the fading screen on top of the level.
        Assert.True(load.Node.SiblingIndex > game.Node.SiblingIndex);
        rig.Host.StepFrames(5);
        Assert.InRange(load.CanvasGroup.Alpha, 0.01f, 0.99f);
        // Five frames in, the fade is partly done; after twelve the screen must be hidden and
        // inactive.
        rig.Host.StepFrames(7);
        Assert.False(load.Node.ActiveSelf);
        Assert.False(load.IsActive);
        Assert.Equal(1f, game.CanvasGroup.Alpha);
        Assert.True(game.CanvasGroup.Interactable);
    }

    [Fact]
    public void PlayGoesThroughTheLoadingScreensOneSecondBarIntoTheLevelAndBackHome()
    {
        using var rig = new RoadRig(level: 11).Start();
        Assert.True(rig.StepUntilScene(GameScene.Home, 3));
        // Fifteen frames see out the fade, which is over after twelve, so the home screen is clear
        // when the button is pressed.
        rig.Host.StepFrames(15);
        var music = AudioManager.Instance.BGMPlayer;
        AssertMusic("bg_music_home");
        var home = (HomeSceneUI)rig.Controller.GetSceneUI(GameScene.Home)!;
        rig.Press(home.PlayBtn.Node);
        Assert.Equal(GameScene.Load, rig.Current);
        // A level entered from home is marked 5, while the new player's direct entry is marked 1.
        Assert.Equal(5, PlayerModule.Instance.EnterGameType);
        float entered = rig.Host.Time.UnscaledTime;
        rig.Host.StepSeconds(0.5);
        AssertMusic("bg_music_home"); // the loading screen has no music of its own
        Assert.True(rig.StepUntilScene(GameScene.Game, 2));
        // The second visit uses a one second bar, and the rest of the 1.2 to 1.3 s is the wait
        // before the jump.
        Assert.InRange(rig.Host.Time.UnscaledTime - entered, 1.2f, 1.3f);
        // Passing through the loading screen again must not send the start step a second time.
        Assert.Single(rig.Steps, s => s.Id == 1);

        rig.Host.StepFrames(15);
        AssertMusic("bg_music");
        var game = (GameSceneUI)rig.Controller.GetSceneUI(GameScene.Game)!;
        // The saved level counts from zero: 11 is shown as "Level 12", as 0 is shown as "Level 1".
        Assert.Equal("Level 12", game.Title);
        PlayerModule.Instance.SettingToHome(); // the pause dialog's way home
        Assert.Equal(GameScene.Home, rig.Current);
        Assert.Equal(["Load", "Home", "Load", "Game", "Home"], rig.Scenes);
        rig.Host.StepFrames(15);
        AssertMusic("bg_music_home");

        // The clip is read from the one captured player at each call, so this also proves that the
        // music changes on that same player.
        void AssertMusic(string name)
        {
            Assert.Equal(name, music.Clip?.Name);
            Assert.True(music.IsPlaying);
        }
    }
}
