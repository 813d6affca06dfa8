/*
 * Drives the spin panel as a player would, by opening it, pressing its buttons and letting the
 * rig's clock run, then reads the texts, sprites, angles and events it leaves. The spin plan is
 * also tested alone, as plain arithmetic on the segment under the pointer and the segment won.
 * Time matters throughout: waits are chosen to fall just before or just after a step of the
 * animation, so changing a duration in the panel can move an assertion to the wrong side. Events
 * are taken from the rig in batches, and each take leaves just the newer ones for the next.
 */
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Input;
using Boltwork.Engine.UI;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Game.Tests.Progress;

public class DailySpinPanelTests
{
    private static readonly DateTime Noon = new(2025, 3, 2, 12, 0, 0);

    /// <summary>
    /// Goes through the manager instead of showing the panel directly, so the unlock check and the
    /// click report are part of the path. The half second lets the opening finish before buttons
    /// are pressed.
    /// </summary>
    private static DailySpinPanel Open(DailyRig rig)
    {
        DailySpinManager.Instance.ShowSpin();
        var panel = (DailySpinPanel)UIManager.Instance.GetUI(UIPath.GetPath(Panel.DailySpin))!;
        rig.Seconds(0.5);
        return panel;
    }

    private static string Numbers(DailySpinPanel panel) => string.Join(" ", panel.m_RewardList.Select(i => i.m_NumText!.Text));

    // Columns: the segment under the pointer, the segment won, the segments to go, the cruise time, the whole turn, the overshoot, the start angle.
    [Theory]
    [InlineData(4, 1, 3, 1.8f, -3060f, -3075f, -120f)]
    [InlineData(2, 2, 0, 1.2f, -2880f, -2895f, -240f)]
    [InlineData(0, 5, 1, 1.4f, -2940f, -2955f, 0f)]
    [InlineData(0, 0, 0, 1.2f, -2880f, -2895f, 0f)]
    [InlineData(5, 0, 5, 2.2f, -3180f, -3195f, -60f)]
    public void ASpinTurnsEightWholeTurnsAndOnToTheSegmentWon(int last, int index, int steps, float middle, float total, float overshoot, float start)
    {
        // For 4 to 1 the steps are Mod(4 - 1, 6) = 3. The cruise is 1.2 + 3 × 0.2 = 1.8 s, the
        // turn -(8 × 360 + 3 × 60) = -3060°, and the overshoot goes 15° further. The start angle
        // is segment 4's own 240° written as -120°.
        var plan = DailySpinPanel.SpinPlan.Of(last, index);
        Assert.Equal(steps, plan.Steps);
        Assert.Equal(middle, plan.MiddleSeconds, 4);
        Assert.Equal((total, overshoot, start), (plan.TotalTurn, plan.Overshoot, plan.StartAngle));
        // In degrees per second, and negative like the turn: -3075 / 2.7 is about -1139 in the
        // first row.
        Assert.Equal(overshoot / (middle + 0.9f), plan.Speed, 2);
    }

    [Fact]
    public void EverySpinEndsWithTheSegmentWonUnderThePointer()
    {
        // All 36 pairs are tried, including those where the winner is already under the pointer
        // and the wheel makes just its eight whole turns.
        for (int last = 0; last < 6; last++)
            for (int index = 0; index < 6; index++)
            {
                var plan = DailySpinPanel.SpinPlan.Of(last, index);
                float end = plan.StartAngle + plan.TotalTurn;
                // The wheel at 60° × I brings segment I (at −60° × I on it) to the top.
                Assert.Equal(DailySpinPanel.SpinPlan.Mod(60 * index, 360), DailySpinPanel.SpinPlan.Mod((int)MathF.Round(end), 360));
                Assert.InRange(plan.TotalSeconds, 3.5f, 4.5f);
            }
        // The remainder has to be non-negative. Going from 0 to 5 gives -5, which must count as 1
        // step, while the language's own % keeps the sign.
        Assert.Equal(1, DailySpinPanel.SpinPlan.Mod(-5, 6));
        Assert.Equal(-5, -5 % 6);
    }

    [Fact]
    public void OpeningShowsTheSegmentsAtTheirPlacesTheFreeSpinAndRaisesTheHomeCoins()
    {
        using var rig = new DailyRig(Noon);
        var panel = Open(rig);
        Assert.Single(DailyRig.Analytics(AnalyticTools.EventName.spinner_click));
        Assert.Contains("UpdateHomeCoinLayer True", rig.TakeEvents());
        Assert.Equal([0f, 300f, 240f, 180f, 120f, 60f], panel.m_RewardList.Select(i => MathF.Round(i.m_TurnRect!.Node.LocalEulerAngles.Z)));
        Assert.Equal("x30 x1 x100 x30 x1 x150", Numbers(panel));
        // Finds each picture's place in the item's sprite array. The two 30-coin segments share a
        // sprite, and so do those of 100 and 150 coins.
        Assert.Equal([0, 3, 1, 0, 2, 1], panel.m_RewardList.Select(i => Array.IndexOf(i.m_RewardSprites, i.m_RewardImage!.Sprite)));
        Assert.All(panel.m_RewardList, i => Assert.False(i.m_RewardLightImage!.Node.ActiveSelf));
        Assert.Equal("(5/5)", panel.m_RemainNumText!.Text);
        Assert.True(panel.m_FreeUIObj!.ActiveSelf);
        Assert.False(panel.m_VideoMarkObj!.ActiveSelf);
        Assert.False(panel.m_CDUIObj!.ActiveSelf);
        Assert.False(panel.m_SpinRewardPrefab!.ActiveSelf);
    }

    [Fact]
    public void TheRimLightsAlternateAndFlipEveryThreeTenthsOfASecond()
    {
        using var rig = new DailyRig(Noon);
        // The Open helper is not used, because its half second would already be past the first
        // flip.
        DailySpinManager.Instance.ShowSpin();
        var panel = (DailySpinPanel)UIManager.Instance.GetUI(UIPath.GetPath(Panel.DailySpin))!;
        string Lights() => string.Concat(panel.m_LightImages.Take(4).Select(l => l.Sprite == panel.m_LightSprites[1] ? '1' : '0'));
        Assert.Equal("1010", Lights());
        rig.Seconds(0.25);
        Assert.Equal("1010", Lights());
        // Now 0.35 s in, just after the first flip at 0.3 s. The next wait ends at 0.65 s, just
        // after the second at 0.6 s.
        rig.Seconds(0.1);
        Assert.Equal("0101", Lights());
        rig.Seconds(0.3);
        Assert.Equal("1010", Lights());
    }

    [Fact]
    public void AFreeSpinTurnsTheWheelOntoItsWinThenFlashesItAndSendsTheCoinsFlying()
    {
        using var rig = new DailyRig(Noon);
        var panel = Open(rig);
        rig.TakeEvents();
        panel.OnClickSpinBtn();
        // The spin is counted when the button is pressed, not when the wheel stops, so the number
        // left already reads 4 while it turns.
        Assert.Equal(["UpdateDailySpinRemainNum"], rig.TakeEvents());
        Assert.False(panel.m_SpinBtn!.Node.ActiveSelf);
        Assert.False(panel.m_CloseBtn!.Node.ActiveSelf);
        Assert.True(panel.m_TipBtn!.Node.ActiveSelf);
        Assert.Equal("(4/5)", panel.m_RemainNumText!.Text);
        Assert.True(panel.m_VideoMarkObj!.ActiveSelf);
        // The first spin ever: segment 2, from segment 0 under the pointer: 4 steps, 2 s of cruise, 4.3 s in all.
        var plan = DailySpinPanel.SpinPlan.Of(0, 2);
        rig.Seconds(plan.TotalSeconds - 0.1);
        // The wheel may be up to 15° beyond its target on the way back from the overshoot. The
        // lower bound allows that and one degree more.
        Assert.InRange(panel.WheelAngle, plan.TotalTurn - 16f, plan.TotalTurn + 1f);
        Assert.False(panel.m_FireworkParticleObj!.ActiveSelf);
        rig.Seconds(0.12);
        // An exact comparison: after landing the wheel rests on the computed angle, with no drift
        // left over from summing frames.
        Assert.Equal(plan.StartAngle + plan.TotalTurn, panel.WheelAngle);
        Assert.Equal(120f, MathF.Round(panel.m_SpinTurnRect!.Node.LocalEulerAngles.Z));
        Assert.True(panel.m_FireworkParticleObj.ActiveSelf);
        // Landing starts the fireworks alone. The coins fly after a further delay, which the next
        // wait passes.
        Assert.DoesNotContain(rig.TakeEvents(), e => e.StartsWith("PlayAddCurrencyAni"));

        rig.Seconds(0.62);
        var flown = rig.TakeEvents().Single(e => e.StartsWith("PlayAddCurrencyAni"));
        Assert.StartsWith("PlayAddCurrencyAni [Coin, 100, ", flown);
        Assert.True(panel.m_SpinBtn.Node.ActiveSelf);
        Assert.True(panel.m_CloseBtn.Node.ActiveSelf);
        Assert.True(panel.m_RewardParticleObj!.ActiveSelf);
        var won = panel.m_RewardList[2];
        Assert.True(won.m_RewardLightImage!.Node.ActiveSelf);
        rig.Seconds(0.7);
        Assert.False(won.m_RewardLightImage.Node.ActiveSelf);
        // Segment 2 has now been won once, so it offers double, 200 coins, for its second win.
        Assert.Equal("x30 x1 x200 x30 x1 x150", Numbers(panel));
        Assert.Equal(Vector3.One, won.m_NumRect!.Node.LocalScale);
        rig.Seconds(1.0);
        Assert.False(panel.m_FireworkParticleObj.ActiveSelf);
        Assert.False(panel.m_RewardParticleObj.ActiveSelf);
        // Granted without a screen update; no coin counter is up to fly them in, so the shown coins rise at once.
        Assert.Equal((200, 200), (rig.Coins, rig.ShownCoins));
    }

    [Fact]
    public void APropWonRisesAndFadesAndItsCounterHearsOfItAtTheEnd()
    {
        // With the first-win flag set the forced 100 coins no longer apply, so the scripted 30
        // decides. It falls in the band 30 to 39 of segment 1, the broom.
        using var rig = new DailyRig(Noon, saved: [(DailySpinManager.Const.DailySpinIsFirstRewarded, "1")]);
        DailySpinManager.Instance.Random = new ScriptedRandom(30);
        var panel = Open(rig);
        panel.OnClickSpinBtn();
        var plan = DailySpinPanel.SpinPlan.Of(0, 1);
        rig.Seconds(plan.TotalSeconds + DailySpinPanel.ClaimDelay + 0.02);
        // Throws away what the spin has raised so far, so the counter event found below must have
        // come while the prop was rising.
        rig.TakeEvents();
        var rise = panel.m_DailySpinRewardAni!;
        Assert.True(rise.Node.ActiveSelf);
        Assert.Equal("x1", rise.m_NumText!.Text);
        Assert.Same(rise.m_RewardSprites[3], rise.m_RewardImage!.Sprite);
        rig.Seconds(0.4);
        // About halfway through the rise, so the prop must be partly faded but still well visible.
        Assert.InRange(rise.m_CanvasGroup!.Alpha, 0.7f, 0.95f);
        rig.Seconds(0.45);
        Assert.False(rise.Node.ActiveSelf);
        Assert.Equal(160f, rise.m_Rect!.AnchoredPosition.Y, 2);
        Assert.Equal(["UpdatePropNum Broom"], rig.TakeEvents().Where(e => e.StartsWith("UpdateProp")));
        Assert.Equal(1, rig.Stock.Stock.GetPropNum(PropType.Broom));
    }

    [Fact]
    public void WithoutSpinsTheButtonCountsDownAndAtEightTheDayComesBackWithThePanelOpen()
    {
        var morning = new DateTime(2025, 3, 2, 7, 59, 50);
        // Ten seconds before eight the wheel day is still 1 March, so the saved list is kept. Its
        // wins add up to 2 + 1 + 1 + 0 + 0 + 1 = 5, the whole day's spins.
        using var rig = new DailyRig(morning, saved:
        [
            (DailySpinManager.Const.DailySpinIsFirstRewarded, "1"),
            (DailySpinManager.Const.DailySpinNowDate, SplitUtil.TimeToString(new DateTime(2025, 3, 1))),
            (DailySpinManager.Const.DailySpinRewardList, "0_2,1_1,2_1,3_0,4_0,5_1"),
        ]);
        var panel = Open(rig);
        Assert.False(panel.m_SpinBtn!.m_IsCanTouch);
        Assert.False(panel.m_FreeUIObj!.ActiveSelf);
        Assert.True(panel.m_CDUIObj!.ActiveSelf);
        Assert.Equal("(0/5)", panel.m_RemainNumText!.Text);
        // Segments with a win show double. Segment 0 has had both of its wins and stays at x60,
        // while 3 and 4 have none and show their plain numbers.
        Assert.Equal("x60 x2 x200 x30 x1 x300", Numbers(panel));
        Assert.Equal("10s", panel.m_CDText!.Text);
        // Redrawn each second; the clock has run on by then, the seconds are whole ones.
        rig.Seconds(3);
        Assert.Equal("6s", panel.m_CDText.Text);

        // With the opening's half second this makes 10.5 s, just past eight. The open panel has to
        // refresh itself, as nothing here reopens it.
        rig.Seconds(7);
        Assert.True(panel.m_SpinBtn.m_IsCanTouch);
        Assert.True(panel.m_FreeUIObj.ActiveSelf);
        Assert.False(panel.m_VideoMarkObj!.ActiveSelf);
        Assert.Equal("(5/5)", panel.m_RemainNumText.Text);
        Assert.Equal("x30 x1 x100 x30 x1 x150", Numbers(panel));
    }

    [Fact]
    public void ClosingDropsAPendingVideoAndLowersTheHomeCoinsOnceItHasEnded()
    {
        // One win is already recorded, so the free spin is gone and the button starts a video. At
        // noon the wheel day is the calendar date, which keeps the saved list from being reset.
        using var rig = new DailyRig(Noon, saved: [(DailySpinManager.Const.DailySpinIsFirstRewarded, "1"), (DailySpinManager.Const.DailySpinNowDate, SplitUtil.TimeToString(new DateTime(2025, 3, 2))),
            (DailySpinManager.Const.DailySpinRewardList, "0_1,1_0,2_0,3_0,4_0,5_0")]);
        var panel = Open(rig);
        panel.OnClickSpinBtn();
        Assert.Single(StandinAdvert.Shown);
        rig.TakeEvents();
        UIManager.Instance.CloseUI(panel);
        // Not raised by the close call itself. The home coins stay up while the panel is still
        // going away.
        Assert.DoesNotContain("UpdateHomeCoinLayer False", rig.TakeEvents());
        rig.Seconds(1.5);
        Assert.Equal(["UpdateHomeCoinLayer False"], rig.TakeEvents());
        Assert.False(panel.IsAlive());
        // The video's outcome no longer reaches the wheel: no coins are paid and the spin is not
        // used up.
        Assert.Equal((100, 4), (rig.Coins, DailySpinManager.Instance.GetRemainNum(out _)));
        Assert.Contains(StandinJournal.Current.Lines(AdManager.JournalStream), l => l.Contains("\"op\":\"ClearRewardHandler\"") && l.Contains("\"pending\":1"));
    }

    [Fact]
    public void TheBackKeyClosesTheWheelButNotDuringASpin()
    {
        using var rig = new DailyRig(Noon);
        var panel = Open(rig);
        panel.OnClickSpinBtn();
        rig.Host.PressKey(Key.Escape);
        rig.Seconds(0.5);
        Assert.True(UIManager.Instance.HasUIShow(Panel.DailySpin));
        // Six seconds after the press, past the turn of 4.3 s and the paying out that follows it,
        // so the key works again.
        rig.Seconds(5.5);
        rig.Host.PressKey(Key.Escape);
        Assert.False(UIManager.Instance.HasUIShow(Panel.DailySpin));
    }

    [Fact]
    public void TheBackKeyGoesToTheTopmostPopupOnlyAndAPopupWithoutACloseKeepsIt()
    {
        using var rig = new DailyRig(Noon);
        var panel = Open(rig);
        UIManager.Instance.ShowUI(Dialog.DailySpinTip);
        rig.Seconds(0.5);
        rig.Host.PressKey(Key.Escape);
        Assert.False(UIManager.Instance.HasUIShow(Dialog.DailySpinTip));
        Assert.True(UIManager.Instance.HasUIShow(Panel.DailySpin));
        // Lets the tip finish closing before the second press, which must now reach the wheel
        // underneath.
        rig.Seconds(1);
        rig.Host.PressKey(Key.Escape);
        Assert.False(UIManager.Instance.HasUIShow(Panel.DailySpin));
        UIManager.Instance.ShowUI(Dialog.Privacy);
        rig.Seconds(0.5);
        rig.Host.PressKey(Key.Escape);
        Assert.True(UIManager.Instance.HasUIShow(Dialog.Privacy));
    }

    [Fact]
    public void TheOddsListEverySegmentWithItsNumberAndWeight()
    {
        using var rig = new DailyRig(Noon);
        var dialog = (DailySpinTipDialog)UIManager.Instance.ShowUI(Dialog.DailySpinTip)!;
        rig.Seconds(0.5);
        // The weights add up to 100, so each can be printed as a percentage as it stands.
        Assert.Equal(["x30 30%", "x1 10%", "x100 15%", "x30 30%", "x1 10%", "x150 5%"],
            dialog.m_ProbabilityItemList.Select(i => $"{i.m_NumText!.Text} {i.m_ProbabilityText!.Text}"));
        Assert.Equal([0, 3, 1, 0, 2, 1], dialog.m_ProbabilityItemList.Select(i => Array.IndexOf(i.m_RewardSprites, i.m_RewardImage!.Sprite)));
        // Laid out top to bottom in table order.
        var ys = dialog.m_ProbabilityItemList.Select(i => UIRect.Of(i.Node).AnchoredPosition.Y).ToList();
        // A lower place on the screen has a smaller Y, so table order from top to bottom reads as
        // descending values.
        Assert.Equal(ys.OrderDescending(), ys);
        rig.Tap(dialog.m_CloseBtn!);
        Assert.False(UIManager.Instance.HasUIShow(Dialog.DailySpinTip));
    }
}
