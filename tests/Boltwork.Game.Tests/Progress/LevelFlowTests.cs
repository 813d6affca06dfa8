/*
 * Drives the whole game through a RoadRig to check which scene the player reaches when hearts are
 * out, a level is restarted or won, a home tab is switched or a level is jumped to. Each test
 * starts the rig at a chosen level, steps it until the expected scene opens, then calls
 * PlayerModule or a captured dialog action and checks the scene and the player's fields. The cases
 * place the home screen from level 11: starts at 3, 4, 9 and 10 lead straight into the game, a
 * start at 11 leads home.
 */
using Boltwork.Engine;
using Boltwork.Game.Tests.Startup;
using Boltwork.Game.Tests.UI;

namespace Boltwork.Game.Tests.Progress;

/// <summary>The ways into a level and out of it, walked from the first scene.</summary>
public class LevelFlowTests
{
    /// <summary>A road whose player has no hearts left, with a refill dialog that keeps what it was given.</summary>
    private static RoadRig WithoutHearts(int level)
    {
        // The heart data is written and the dialog template registered on a rig that is built but
        // not yet started, so both are in place before the first scene runs. Callers must still
        // call Start.
        var rig = new RoadRig(level: level);
        PlayerPrefsUtil.SetString(ConsumableManager.Const.HeartData, "0_0");
        EngineRuntime.Current.Templates.Register(UIPath.GetPath(Dialog.RefillLive),
            root => PopupArt.Root<TestPopup>(root, PanelShowType.Largen, PanelCloseType.Largen, UIType.Dialog));
        return rig;
    }

    /// <summary>The refill dialog's two actions: enter the level, and the close (true: by its close button).</summary>
    private static (Action Enter, Action<bool> Closed) RefillActions()
    {
        // The arguments are read by position: enter first, close second. The dialog must have been
        // shown before, since nothing here guards against a missing popup or missing arguments.
        var args = UIManager.Instance.GetUI<TestPopup>(Dialog.RefillLive)!.LastArgs!;
        return ((Action)args[0]!, (Action<bool>)args[1]!);
    }

    [Fact]
    public void PlayWithoutHeartsOpensTheRefillDialogWhoseCloseLeavesThePlayerAtHomeAndWhoseRefillEntersTheLevel()
    {
        using var rig = WithoutHearts(11).Start();
        Assert.True(rig.StepUntilScene(GameScene.Home, 4));
        rig.Host.StepFrames(30);
        rig.Press(((HomeSceneUI)rig.Controller.GetSceneUI(GameScene.Home)!).PlayBtn.Node);
        rig.Host.StepFrames(5);
        Assert.True(UIManager.Instance.HasUIShow(Dialog.RefillLive));
        Assert.Equal(GameScene.Home, rig.Current);

        var (enter, closed) = RefillActions();
        closed(true);
        rig.Host.StepFrames(5);
        Assert.Equal(GameScene.Home, rig.Current);

        // The enter action is a plain delegate taken from the dialog's arguments, so it can still
        // be called after the close action has run. One rig thus covers both outcomes.
        enter();
        Assert.True(rig.StepUntilScene(GameScene.Game, 3));
        Assert.Equal(5, PlayerModule.Instance.EnterGameType);
    }

    [Fact]
    public void ARestartWithoutHeartsGoesHomeWhenTheRefillDialogIsClosedByItsButtonOnly()
    {
        // Level 3 opens the game scene even with no hearts; only the restart brings up the refill
        // dialog.
        using var rig = WithoutHearts(3).Start();
        Assert.True(rig.StepUntilScene(GameScene.Game, 4));
        var player = PlayerModule.Instance;
        player.RestartLevel();
        Assert.Equal(BackHomeFrom.Restart, player.HomeBackFrom);
        var (_, closed) = RefillActions();
        // False stands for a close by any way other than the button, and the player stays in the
        // game scene. The same delegate called with true then leads home.
        closed(false);
        rig.Host.StepFrames(5);
        Assert.Equal(GameScene.Game, rig.Current);
        closed(true);
        Assert.True(rig.StepUntilScene(GameScene.Home, 1));
        Assert.Equal(HomeUIType.Main, player.NowHomeType);
    }

    // Columns: the level won (the current level before the win), the scene the next step reaches.
    [Theory]
    [InlineData(10, GameScene.Home)]
    [InlineData(9, GameScene.Game)]
    public void AfterAWinTheNextLevelIsPlayedUntilTheHomeScreenOpens(int won, GameScene next)
    {
        using var rig = new RoadRig(level: won).Start();
        Assert.True(rig.StepUntilScene(GameScene.Game, 4));
        var player = PlayerModule.Instance;
        // The level has to be built before it can be won, because GameOver without a level record
        // leaves the current level as it was. The entry's mode decides which of the two builders
        // applies.
        var gameLevel = player.GetGameLevel(0, false)!;
        if (gameLevel.Mode == GameMode.BlockType) player.GetBlockLevel(0, false, gameLevel);
        else player.GetModelLevel(0, false, gameLevel);
        player.GameOver(true);
        Assert.Equal(won + 1, player.CurrentLevel);

        player.ToNextLevel(true);
        Assert.Equal(BackHomeFrom.Success, player.HomeBackFrom);
        // The way to the next level passes through the Load scene, so that is awaited first. For
        // Home, both waits name the same scene.
        Assert.True(rig.StepUntilScene(next == GameScene.Game ? GameScene.Load : next, 1));
        Assert.True(rig.StepUntilScene(next, 3));
        if (next == GameScene.Game) Assert.Equal(3, player.EnterGameType);
    }

    [Fact]
    public void TheHomeTabsSwitchByEventAtHomeAndTheShopValuesAreHandedOutOnce()
    {
        using var rig = new RoadRig(level: 11).Start();
        Assert.True(rig.StepUntilScene(GameScene.Home, 4));
        var tabs = new List<object?>();
        EventManager.Instance.RegisterEvent(EventName.Home_Switch_Tab, e => tabs.Add(e.Value));
        var player = PlayerModule.Instance;

        // These calls only store the shop's open type and scene; the tab event comes from
        // BackToHome. Reading through GetHomeShopValue hands out 5 and 2, then puts both fields
        // back to 3 and 8.
        player.BackToHomeShop(5, 2);
        player.BackToHome(HomeUIType.Shop);
        Assert.Equal((5, 2), (player.HomeShop_OpenType, player.HomeShop_Scene));
        Assert.Equal(5, player.GetHomeShopValue(out int scene));
        Assert.Equal(2, scene);
        Assert.Equal((3, 8), (player.HomeShop_OpenType, player.HomeShop_Scene));

        player.BackToHomeShop(6, 1);
        player.SettingToHome();
        player.BackToHome(HomeUIType.Main);
        // Five calls towards home raise just two tab events, one per BackToHome. The second pair
        // of shop values, 6 and 1, was not read, yet it is gone after the switch to Main.
        Assert.Equal(new object?[] { HomeUIType.Shop, HomeUIType.Main }, tabs);
        Assert.Equal((3, 8, BackHomeFrom.Setting_Back), (player.HomeShop_OpenType, player.HomeShop_Scene, player.HomeBackFrom));
        Assert.Equal(GameScene.Home, rig.Current);
    }

    [Fact]
    public void QuittingOrRestartingAsksTheControllerAndAJumpEntersTheLevelWithItsCountersCleared()
    {
        using var rig = new RoadRig(level: 4).Start();
        Assert.True(rig.StepUntilScene(GameScene.Game, 4));
        var heard = new List<string>();
        EventManager.Instance.RegisterEvent(EventName.GameQuit, e => heard.Add(e.Name));
        EventManager.Instance.RegisterEvent(EventName.GameRestart, e => heard.Add(e.Name));
        var player = PlayerModule.Instance;
        player.QuitConfirm(true);
        player.QuitConfirm(false);
        Assert.Equal(new[] { "GameQuit", "GameRestart" }, heard);

        // Both counters are set above zero first, so that the zeros after the jump prove they were
        // cleared. Load is already the current scene when JumpLevel returns, before any frame is
        // stepped.
        player.PlayTimes = 3;
        player.WinStreakNum = 2;
        Assert.True(player.JumpLevel(20));
        Assert.Equal((20, 0, 0, 0), (player.CurrentLevel, player.PlayTimes, player.WinStreakNum, player.EnterGameType));
        Assert.Equal(GameScene.Load, rig.Current);
        Assert.True(rig.StepUntilScene(GameScene.Game, 3));
    }
}
