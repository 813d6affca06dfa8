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
            "GameStart", "state Start", "UpdateTouchState True", "GuideStart",
        }, rig.TakeHeard());
        Assert.Equal(GameState.Start, rig.Handler.GameState);
        Assert.True(rig.Handler.m_Obj.ActiveSelf);
        // Every piece and every screw of the layout is shown, under the level's root.
        Assert.Equal(level.BlockList.Count, rig.View.BlockItems.Count);
        Assert.Equal(level.BoardList.Count, rig.View.BoardItems.Count);
        Assert.Equal(screws, rig.Handler.m_LevelUI.ScrewItems.Count);
        Assert.All(rig.View.BlockItems.Values, b => Assert.True(b.Node.IsChildOf(rig.Handler.Root)));
        // The ordinary entrance: the spin-in plays, the camera stands where the level wants it.
        Assert.Equal(LevelScene.EnterState, rig.Handler.m_EnterAni.CurrentStateName);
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

        rig.Host.Tap(at);

        Assert.False(screw.State.IsInLayout());
        Assert.Null(rig.ScrewItem(index));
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
            Assert.Equal(rules.Level.ToString(), rig.Level.ToString());
        }
        Assert.True(rig.InputTaps > taps / 2, $"{rig.InputTaps} of {taps} taps reached their screw through the input");
        Assert.True(rules.IsSuccess || rules.IsFailure);
        Assert.Equal(rules.IsSuccess ? GameState.Success : GameState.Failure, rig.Handler.GameState);
    }
}
