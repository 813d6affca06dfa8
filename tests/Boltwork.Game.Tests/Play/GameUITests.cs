/*
 * Starts the game through RoadRig with a stored prop stock, waits for the level scene, and checks
 * the level strip and the prop buttons. It then presses two buttons and follows the result through
 * the UseProp event, the stock and the level's hole count.
 */
using Boltwork.Game.Tests.Startup;

namespace Boltwork.Game.Tests.Play;

public class GameUITests
{
    [Fact]
    public void TheLevelScreenShowsTheStripOfItsLevelAndOneButtonPerStockedPropThatSpendsOnlyWhatTheLevelCanPlay()
    {
        using var rig = new RoadRig(level: 4);
        // The stock is written before Start so that it is in place when the game starts up.
        PlayerPrefsUtil.SetString(ConsumableManager.Const.PropData, "1_2,3_0,4_1,2_3");
        rig.Start();
        Assert.True(rig.StepUntilScene(GameScene.Game));
        var screen = (GameSceneUI)rig.Controller.GetSceneUI(GameScene.Game)!;
        var hud = screen.m_GameUI!;
        Assert.Equal(4, hud.m_GameLevel!.Level);
        var strip = hud.m_LevelPreviewUI!;
        Assert.True(strip.m_Obj!.ActiveSelf);
        Assert.Equal([false, false, false, true, false], strip.m_LevelPreviewList.Select(i => i.m_SelectedBGObj!.ActiveSelf));
        Assert.Equal(GameConst.PropTypeList, hud.m_PropBtnDic!.Keys);
        // Neighbouring buttons stand 236 apart, centred on 0.
        Assert.Equal([-354f, -118f, 118f, 354f], hud.m_PropBtnDic.Values.Select(b => Boltwork.Engine.UI.UIRect.Of(b.Node).AnchoredPosition.X));

        // The buttons ask the level's controller: the drill (a hole can be added) is spent and
        // used, the broom (no screw in a spare hole yet) is neither spent nor offered for sale.
        var used = new List<object?>();
        EventManager.Instance.RegisterEvent(EventName.UseProp, e => used.Add(e.Value));
        Assert.True(rig.Host.StepUntil(() => GameHandler.Instance.GameState == GameState.Start, maxFrames: 600));
        rig.Host.StepSeconds(1);
        // Taken before the press, because the drill adds one hole and the check below compares
        // against this count.
        int holes = GameHandler.Instance.LevelData!.HoleList.Count;
        // Both premises are checked first, so that a button's silence can be put down to the
        // level's refusal.
        Assert.True(GameHandler.Instance.CheckCanUseProp(PropType.Drill));
        Assert.False(GameHandler.Instance.CheckCanUseProp(PropType.Broom));
        rig.Press(hud.m_PropBtnDic[PropType.Drill].Node);
        rig.Press(hud.m_PropBtnDic[PropType.Broom].Node);
        Assert.Equal(new object?[] { PropType.Drill }, used);
        Assert.Equal(1, ConsumableManager.Instance.GetPropNum(PropType.Drill));
        Assert.Equal(holes + 1, GameHandler.Instance.LevelData!.HoleList.Count);
        // This log line would mean that the broom was refused for lack of stock and not by the
        // level.
        Assert.False(rig.Host.Log.Contains("GameUI: Broom has none left"));
    }
}
