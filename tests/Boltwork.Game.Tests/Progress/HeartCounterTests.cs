/*
 * Checks the heart counter against a real stock: the state it picks, what it draws, its countdown,
 * the count-up after a gain and the flying icons. Rig saves the heart times before the counter
 * exists, Hearts places the counter and runs one frame, and Look turns the visible parts into one
 * string. Time moves only through the rig's Frames and Seconds, so a test can look at the counter
 * in the middle of an animation.
 */
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.UI;

namespace Boltwork.Game.Tests.Progress;

public class HeartCounterTests
{
    private static readonly Vector2 HeartsAt = new(-300, 700);

    /// <summary>A rig at noon whose next heart is due at 12:12:34 (when below the maximum).</summary>
    private static CounterRig Rig(int hearts, int unlimitedMinutes = 0)
    {
        var due = StockRig.Noon + new TimeSpan(0, 12, 34);
        var saved = new List<(string, string)> { (ConsumableManager.Const.HeartCDData, StockRig.HeartTime(due)) };
        // The end time is written only when minutes are asked for, so the other tests start
        // without any unlimited time saved.
        if (unlimitedMinutes > 0) saved.Add((ConsumableManager.Const.HeartUnlimitedData, StockRig.HeartTime(StockRig.Noon.AddMinutes(unlimitedMinutes))));
        return new CounterRig(hearts: hearts, saved: [.. saved]);
    }

    private static HeartUIBtn Hearts(CounterRig rig, bool clickEnable = true)
    {
        var hearts = rig.Make<HeartUIBtn>(CounterTemplates.HeartUIBtnPath, HeartsAt);
        hearts.SetClickEnable(clickEnable);
        rig.Frames(1);
        return hearts;
    }

    /// <summary>
    /// Names the active parts in the fixed order of this array, so one comparison catches a part
    /// that is missing as well as one that should be hidden.
    /// </summary>
    private static string Look(HeartUIBtn h)
        => string.Join(" ", new (string Name, Node? Obj)[]
            {
                ("badge", h.m_UnlimitedObj), ("number", h.m_NumUIObj), ("countdown", h.m_TimeRect?.Node), ("full", h.m_FullObj), ("plus", h.m_AddMarkObj),
            }.Where(p => p.Obj!.ActiveSelf).Select(p => p.Name));

    [Theory]
    // Columns: hearts, unlimited minutes left, tap allowed by the owner; the state, what shows, the text, the tap, the countdown's place.
    [InlineData(3, 0, true, HeartUI.HeartUIState.Recover, "number countdown plus", "3 12m 34s", true, 11f)]
    [InlineData(3, 0, false, HeartUI.HeartUIState.Recover, "number countdown", "3 12m 34s", false, 31f)]
    [InlineData(5, 0, true, HeartUI.HeartUIState.Full, "number full", "5", false, 31f)]
    [InlineData(7, 0, true, HeartUI.HeartUIState.Full, "number full", "7", false, 31f)]
    [InlineData(2, 90, true, HeartUI.HeartUIState.Unlimited, "badge countdown", "1h 30m", false, 31f)]
    public void TheCounterDrawsItsStateFromTheStock(int num, int unlimited, bool clickEnable, HeartUI.HeartUIState state, string look, string texts, bool tappable, float timeX)
    {
        // The plus sign and the tap go together and need both recovery and the owner's permission.
        // With the plus shown the countdown sits at x 11, otherwise at 31. Seven hearts, above the
        // maximum of 5, are drawn as 7 and still count as full.
        using var rig = Rig(num, unlimited);
        var hearts = Hearts(rig, clickEnable);
        Assert.Equal(state, hearts.m_UIState);
        Assert.Equal(look, Look(hearts));
        // Hidden texts are left out, so an old value in an inactive label cannot fail or satisfy
        // the comparison.
        string shown = string.Join(" ", new[] { hearts.m_NumUIObj!.ActiveSelf ? hearts.m_NumText!.Text : null, hearts.m_TimeRect!.Node.ActiveSelf ? hearts.m_TimeText!.Text : null }.OfType<string>());
        Assert.Equal(texts, shown);
        Assert.Equal(tappable, hearts.m_Btn!.m_IsCanTouch);
        Assert.Equal(new Vector2(timeX, 1), hearts.m_TimeRect.AnchoredPosition);
    }

    [Fact]
    public void TheCountdownRedrawsEverySecondAndATapInRecoveryOpensTheRefillDialog()
    {
        using var rig = Rig(3);
        var hearts = Hearts(rig);
        Assert.Equal("12m 34s", hearts.m_TimeText!.Text);
        rig.Seconds(2);
        // Two frames went by before: 12 min 31.97 s are left.
        Assert.Equal("12m 31s", hearts.m_TimeText.Text);

        var point = UIRect.Of(hearts.Node).ScreenPointAt(new Vector2(0.6f, 0.5f), rig.Camera);
        rig.Host.Tap(point);
        rig.Seconds(0.5);
        Assert.NotNull(UIManager.Instance.GetUI(UIPath.GetPath(Dialog.RefillLive)));
    }

    [Fact]
    public void AHeartGainedCountsUpAndThenSettlesTheState()
    {
        using var rig = Rig(4);
        var hearts = Hearts(rig);
        Assert.Equal(HeartUI.HeartUIState.Recover, hearts.m_UIState);
        // The fifth heart fills the stock at once, but the counter stays in Recover while its
        // number is still counting up; the state is settled when m_NumAni ends, within the 0.35 s
        // below.
        rig.Manager.GainHeart(HeartType.Heart, 1, 0, true, false);
        Assert.NotNull(hearts.m_NumAni);
        rig.Frames(1);
        Assert.Equal(HeartUI.HeartUIState.Recover, hearts.m_UIState);
        rig.Seconds(0.35);
        Assert.Null(hearts.m_NumAni);
        Assert.Equal(HeartUI.HeartUIState.Full, hearts.m_UIState);
        Assert.Equal("number full", Look(hearts));
        Assert.Equal("5", hearts.m_NumText!.Text);

        // Unlimited hearts show at once.
        rig.Manager.GainUnlimitedHeart(HeartType.Heart, 30, 0, true);
        Assert.Equal(HeartUI.HeartUIState.Unlimited, hearts.m_UIState);
        Assert.Equal("badge countdown", Look(hearts));
        Assert.Equal("30m 0s", hearts.m_TimeText!.Text);
    }

    [Fact]
    public void EightHeartsFlyFiveIconsThenTheCountersAreToldToCountToTheRealCountCappedAtTheMaximum()
    {
        using var rig = Rig(2);
        // Fixes the random values so that the flights run the same way each time.
        EngineContext.Current.Random = new ScriptedRandom(0);
        var hearts = Hearts(rig);
        var seen = new HashSet<CoinFlyItem>();
        // This gain does not make the counter count up: its text is still 2 after sixty frames.
        // The event on the next line starts the flight that leads to the new number.
        rig.Manager.GainHeart(HeartType.Heart, 8, 0, false, false);
        EventManager.Instance.TriggerEvent(EventName.PlayAddHeartAni, HeartType.Heart, 8, rig.WorldAt(Vector2.Zero));
        for (int i = 0; i < 60; i++)
        {
            rig.Frames(1);
            // Icons start and land at different times, so no single frame need show them all. The
            // set gathers distinct ones over all frames and ends at 5 for 8 hearts.
            seen.UnionWith(CounterRig.Flying(hearts));
        }
        // 0.3 s and the gaps 1/12, 0.05, 1/30 and 0.
        Assert.Equal(["UpdateHeartNum [Heart, 0.4666667]"], rig.TakeEvents(EventName.UpdateHeartNum));
        // After about one second the announcement is out but the number has not changed; it
        // reaches 5, not 2 + 8 = 10, during the ninety frames that follow.
        Assert.Equal("2", hearts.m_NumText!.Text);
        for (int i = 0; i < 90; i++)
        {
            rig.Frames(1);
            seen.UnionWith(CounterRig.Flying(hearts));
        }
        Assert.Equal(5, seen.Count);
        Assert.Equal("5", hearts.m_NumText.Text);
        Assert.Equal(HeartUI.HeartUIState.Full, hearts.m_UIState);

        // With fly-ins off, nothing flies and nothing is announced.
        hearts.SetFlyEnable(false);
        EventManager.Instance.TriggerEvent(EventName.PlayAddHeartAni, HeartType.Heart, 2, rig.WorldAt(Vector2.Zero));
        rig.Seconds(1.5);
        Assert.Empty(CounterRig.Flying(hearts));
        // The earlier TakeEvents call removed the first announcement, so an empty result here
        // means that none was made since.
        Assert.Empty(rig.TakeEvents(EventName.UpdateHeartNum));
    }

    [Fact]
    public void AHiddenCounterHearsNothingAndRedrawsWhenShownAgain()
    {
        using var rig = Rig(3);
        var hearts = Hearts(rig);
        hearts.SetActive(false);
        // The same gain on a visible counter would start the count-up. Hidden, it leaves the text
        // at 3 although the stock is 5.
        rig.Manager.GainHeart(HeartType.Heart, 2, 0, true, false);
        Assert.Null(hearts.m_NumAni);
        Assert.Equal("3", hearts.m_NumText!.Text);
        hearts.SetActive(true);
        // No frame runs after SetActive(true), so the redraw has to happen in the activation
        // itself, straight to 5 and without a count-up.
        Assert.Equal("5", hearts.m_NumText.Text);
        Assert.Equal(HeartUI.HeartUIState.Full, hearts.m_UIState);
    }
}
