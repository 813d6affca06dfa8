using Boltwork.Game.Tests.Level;

namespace Boltwork.Game.Tests.Play.LevelScreen;

public class PropTipTests
{
    private const string OpenBoxes = "0,0,-1_-1_-1 1,1,-1_-1_-1 " + LevelScreenRig.TwoLockedBoxes;

    private static LevelScreenRig Start(int currentLevel, string holes, string boxes = OpenBoxes, params (PropType Type, int Num)[] stock)
    {
        var rig = new LevelScreenRig();
        PlayerPrefsUtil.SetInt(PlayerModule.Const.CurrentLevel, currentLevel);
        foreach (var (type, num) in stock) ConsumableManager.Instance.GainProp(type, num, 0, false);
        // Screws 0–7 wait in the holes the text names; more lie on the board.
        rig.Show(ScriptedLevel.Restored("5:h 5:h 5:h 5:h 5:h 5:h 5:h 5:h 0 1 0 1", boxes, holes));
        rig.UI.GameStart();
        return rig;
    }

    private static List<string> Tips(LevelScreenRig rig) => rig.HeardNames().Where(e => e.StartsWith(EventName.PlayPropTipAni)).ToList();

    public static TheoryData<int, string, string, (PropType, int)[], string?> Cases => new()
    {
        // One free hole of the first five: the drill in stock comes first.
        { 10, "0_0 1_1 2_2 3_3 4_-1", OpenBoxes, [(PropType.Drill, 1), (PropType.Broom, 1), (PropType.Magnet, 1)], "Drill" },
        // Past five holes the drill is never suggested: the broom then.
        { 10, "0_0 1_1 2_2 3_3 4_4 5_-1", OpenBoxes, [(PropType.Drill, 1), (PropType.Broom, 1)], "Broom" },
        { 10, "0_0 1_1 2_2 3_3 4_4 5_-1", OpenBoxes, [(PropType.Drill, 1)], "Broom" },
        // Nothing in stock, only the drill unlocked (level 2): the unlocked one of use.
        { 2, "0_0 1_1 2_2 3_3 4_-1", OpenBoxes, [], "Drill" },
        // Two free holes: the magnet, when the open boxes have more than three free slots.
        { 10, "0_0 1_1 2_2 3_-1 4_-1", OpenBoxes, [], "Magnet" },
        { 10, "0_0 1_1 2_2 3_-1 4_-1", "0,0,8_9_-1 1,1,10_-1_-1 " + LevelScreenRig.TwoLockedBoxes, [], null },
        // The magnet is not unlocked before level 8.
        { 5, "0_0 1_1 2_2 3_-1 4_-1", OpenBoxes, [(PropType.Magnet, 2)], null },
        // Three free holes: nothing is of use.
        { 10, "0_0 1_1 2_-1 3_-1 4_-1", OpenBoxes, [(PropType.Drill, 1), (PropType.Broom, 1), (PropType.Magnet, 1)], null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void After15SecondsTheFirstPropOfUseIsSuggested(int currentLevel, string holes, string boxes, (PropType, int)[] stock, string? tip)
    {
        using var rig = Start(currentLevel, holes, boxes, stock);
        rig.Stage.Host.StepSeconds(LevelUI.PropTipWaitTime - 0.1);
        Assert.Empty(Tips(rig));
        rig.Stage.Host.StepSeconds(0.2);
        if (tip == null)
        {
            // A check that finds nothing puts the tips out and waits again.
            Assert.Empty(Tips(rig));
            Assert.Contains(EventName.StopPropTipAni, rig.HeardNames());
            Assert.True(rig.UI.m_PropTipTimer.IsPlay);
        }
        else Assert.Equal([$"{EventName.PlayPropTipAni} {tip}"], Tips(rig));
    }

    [Fact]
    public void AfterATipATapStartsACooldownOfTipsTimes45SecondsAndThreeTipsAreAll()
    {
        using var rig = Start(10, "0_0 1_1 2_2 3_3 4_-1", OpenBoxes, (PropType.Drill, 5));
        var host = rig.Stage.Host;
        var ui = rig.UI;
        rig.StepUntil(() => Tips(rig).Count == 1, 20 * 60);

        for (int tip = 1; tip <= 2; tip++)
        {
            ui.StopTipAni();
            Assert.True(ui.m_PropTipCDTimer.IsPlay);
            Assert.Equal(tip * LevelUI.PropTipCoolTime, ui.m_PropTipCDTimer.MaxTime);
            // Taps during the cooldown change nothing.
            host.StepSeconds(10);
            ui.StopTipAni();
            Assert.Equal(10f, ui.m_PropTipCDTimer.UsedTime, 1);
            float next = rig.StepUntil(() => Tips(rig).Count == tip + 1, 200 * 60);
            Assert.Equal(tip * LevelUI.PropTipCoolTime - 10 + LevelUI.PropTipWaitTime, next, 1);
        }

        ui.StopTipAni();
        Assert.False(ui.m_PropTipTimer.IsPlay || ui.m_PropTipCDTimer.IsPlay);
        ui.GameRevive(false);
        ui.GameRevive(true);
        Assert.False(ui.m_PropTipTimer.IsPlay || ui.m_PropTipCDTimer.IsPlay);
        host.StepSeconds(200);
        Assert.Equal(3, Tips(rig).Count);
    }

    [Fact]
    public void TheFailureStopsTheTipsAndARevivedLevelWaitsAgain()
    {
        using var rig = Start(10, "0_0 1_1 2_2 3_3 4_-1", OpenBoxes, (PropType.Drill, 5));
        var ui = rig.UI;
        rig.Stage.Host.StepSeconds(5);
        ui.GameRevive(false);
        Assert.False(ui.m_PropTipTimer.IsPlay || ui.m_PropTipCDTimer.IsPlay);
        ui.GameRevive(true);
        Assert.True(ui.m_PropTipTimer.IsPlay);
        ScreenStage.AssertAt(LevelUI.PropTipWaitTime, rig.StepUntil(() => Tips(rig).Count == 1, 20 * 60));
        ui.GameOver(true);
        Assert.False(ui.m_PropTipTimer.IsPlay || ui.m_PropTipCDTimer.IsPlay);
        Assert.Equal(EventName.StopPropTipAni, rig.HeardNames().Last());
    }
}
