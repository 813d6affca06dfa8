/*
 * Plays level 4 through the scene changes of a running game and leaves it by restart or by quit,
 * both through QuitConfirm. The helper brings the game to the started level and hands over the
 * rig, which the test disposes. Each test keeps the level's record from before the call, so that
 * it can check the lost attempt after the player module has moved on.
 */
using Boltwork.Game.Tests.Startup;

namespace Boltwork.Game.Tests.Play;

/// <summary>A level reached by the player's road (loading screen, game screen) and left again.</summary>
public class LevelRoadTests
{
    private static (RoadRig Rig, GameHandler Handler) EnterLevelFour()
    {
        var rig = new RoadRig(level: 4).Start();
        Assert.True(rig.StepUntilScene(GameScene.Game));
        var handler = GameHandler.Instance;
        // Reaching the game scene is not enough; the level accepts a quit as a running level once
        // its state is Start.
        Assert.True(rig.Host.StepUntil(() => handler.GameState == GameState.Start, maxFrames: 400));
        return (rig, handler);
    }

    [Fact]
    public void ARestartLosesTheLevelWithoutAFailureScreenAndEntersItAgain()
    {
        var (rig, handler) = EnterLevelFour();
        using var _ = rig;
        var heard = new List<string>();
        // Registered before the restart, so that a failure event sent during the call itself would
        // be heard.
        EventManager.Instance.RegisterEvent(EventName.GameFailure, e => heard.Add(e.Name));
        var firstRecord = PlayerModule.Instance.NowLevelRecord!;
        int attempts = PlayerModule.Instance.PlayTimes;

        PlayerModule.Instance.QuitConfirm(isQuit: false);

        Assert.Equal(LevelState.Failure, firstRecord.State);
        Assert.Empty(heard);
        Assert.Equal(GameState.Failure, handler.GameState);
        Assert.True(rig.StepUntilScene(GameScene.Load));
        Assert.True(rig.StepUntilScene(GameScene.Game));
        Assert.True(rig.Host.StepUntil(() => handler.GameState == GameState.Start, maxFrames: 400));
        Assert.NotSame(firstRecord, PlayerModule.Instance.NowLevelRecord);
        // The restart counts as a new attempt with a new record, on the same level.
        Assert.Equal(attempts + 1, PlayerModule.Instance.PlayTimes);
        Assert.Equal(4, handler.GameLevel!.Level);
    }

    [Fact]
    public void AQuitLosesTheLevelAndGoesHomeWhereTheLevelIsCleared()
    {
        var (rig, handler) = EnterLevelFour();
        using var _ = rig;
        var record = PlayerModule.Instance.NowLevelRecord!;

        PlayerModule.Instance.QuitConfirm(isQuit: true);

        Assert.Equal(LevelState.Failure, record.State);
        Assert.True(rig.StepUntilScene(GameScene.Home));
        Assert.Null(handler.LevelData);
        Assert.False(handler.m_Obj.ActiveSelf);
        Assert.Empty(handler.Root.Children);
        // No saved level may remain after a quit.
        Assert.False(PlayerPrefsUtil.Exists(PlayerModule.Const.LevelDataHistory));
    }
}
