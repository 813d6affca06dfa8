using System.Numerics;
using Boltwork.Engine;

namespace Boltwork.Game.Tests.Progress;

public class CounterTests
{
    private static readonly Vector2 CoinsAt = new(300, 700);

    private static CurrencyUIBtn Coins(CounterRig rig, bool fly = true, Vector2? at = null)
    {
        var coins = rig.Make<CurrencyUIBtn>(CounterTemplates.CurrencyUIBtnPath, at ?? CoinsAt);
        coins.SetFlyEnable(fly);
        rig.Frames(1);
        return coins;
    }

    /// <summary>Every flying icon a counter showed, and the highest pulse of its icon, frame by frame.</summary>
    private sealed class FlyWatch(CounterRig rig, CounterUI counter, Func<Node> icon)
    {
        public HashSet<CoinFlyItem> Seen { get; } = new();
        public float TopScale { get; private set; } = 1f;

        public void Seconds(double seconds)
        {
            for (int i = 0; i < Math.Round(seconds * 60); i++)
            {
                rig.Frames(1);
                Seen.UnionWith(CounterRig.Flying(counter));
                TopScale = MathF.Max(TopScale, icon().LocalScale.X);
            }
        }
    }

    [Fact]
    public void FortyCoinsFlyFifteenIconsAndTheCountRisesByFortyFromTheFirstLanding()
    {
        using var rig = new CounterRig(coins: 100);
        // Index 0 at every draw: the gaps come in the list's own order, refilled after nine.
        EngineContext.Current.Random = new ScriptedRandom(0);
        var coins = Coins(rig);
        Assert.Equal("100", coins.m_NumText!.Text);
        Assert.Equal(1, CurrencyUI.FlyInTakerCount);
        var watch = new FlyWatch(rig, coins, () => coins.m_CurrencyRect!.Node);

        rig.FlyCoins(40, rig.WorldAt(Vector2.Zero));
        Assert.Equal(100, rig.ShownCoins);
        watch.Seconds(0.3);
        Assert.True(CounterRig.Sounding(CounterUI.AppearSound));
        Assert.Equal("100", coins.m_NumText.Text);
        Assert.Empty(rig.TakeEvents(EventName.UpdateCurrencyNum));

        watch.Seconds(59.0 / 60 - 0.3 + 1.0 / 60);
        // The count-up lasts 0.3 s and the fourteen gaps: 0.55 s for the first nine, 0.25 s for the next five.
        Assert.Equal(["UpdateCurrencyNum [Coin, 1.1]"], rig.TakeEvents(EventName.UpdateCurrencyNum).Select(Round));
        Assert.Equal(140, rig.ShownCoins);
        watch.Seconds(0.5);
        Assert.True(watch.TopScale > 1.4f, $"the coin pulses when an icon lands (top scale {watch.TopScale})");
        Assert.InRange(coins.GetTextNum(), 101, 139);

        watch.Seconds(1.0);
        Assert.Equal(15, watch.Seen.Count);
        Assert.Empty(CounterRig.Flying(coins));
        Assert.Equal("140", coins.m_NumText.Text);
        Assert.Null(coins.m_NumAni);
        Assert.Equal(Vector3.One, coins.m_CurrencyRect!.Node.LocalScale);
    }

    [Fact]
    public void EachRunOfNineGapsUsesEveryGapOnce()
    {
        var sorted = CounterUI.IntervalList.Order().ToArray();
        for (int seed = 0; seed < 20; seed++)
        {
            var gaps = CounterUI.DrawGaps(14, new SeededRandom(seed));
            Assert.Equal(sorted, gaps.Take(9).Order());
            // The second run starts afresh: its five gaps are five of the nine, none used twice.
            var rest = gaps.Skip(9).ToList();
            foreach (var gap in rest.Distinct())
                Assert.True(rest.Count(g => g == gap) <= sorted.Count(g => g == gap));
        }
        Assert.Empty(CounterUI.DrawGaps(0, new SeededRandom(1)));
        Assert.Empty(CounterUI.DrawGaps(-1, new SeededRandom(1)));
    }

    [Theory]
    // Columns: coins flown, icons, the count-up's seconds with index 0 drawn every time.
    [InlineData(1, 1, 0.3)]
    [InlineData(2, 2, 0.3 + 1.0 / 12)]
    [InlineData(0, 0, 0.3)]
    [InlineData(500, 15, 1.1)]
    public void IconsAreTheAmountUpToFifteen(int amount, int icons, double numTime)
    {
        using var rig = new CounterRig(coins: 100);
        EngineContext.Current.Random = new ScriptedRandom(0);
        var coins = Coins(rig);
        var watch = new FlyWatch(rig, coins, () => coins.m_CurrencyRect!.Node);
        rig.FlyCoins(amount, rig.WorldAt(Vector2.Zero));
        watch.Seconds(3);
        Assert.Equal(icons, watch.Seen.Count);
        Assert.Equal(100 + amount, rig.ShownCoins);
        Assert.Equal((100 + amount).ToString(), coins.m_NumText!.Text);
        var events = rig.TakeEvents(EventName.UpdateCurrencyNum);
        if (amount > 0) Assert.Equal([$"UpdateCurrencyNum [Coin, {numTime:0.######}]"], events.Select(e => Round(e)));
    }

    private static string Round(string e)
        => System.Text.RegularExpressions.Regex.Replace(e, @"\d+\.\d+", m => double.Parse(m.Value, System.Globalization.CultureInfo.InvariantCulture).ToString("0.######", System.Globalization.CultureInfo.InvariantCulture));

    [Fact]
    public void AnEqualValueStartsNothingAndANewValueCountsOnFromTheNumberOnScreen()
    {
        using var rig = new CounterRig(coins: 100);
        var coins = Coins(rig);
        EventManager.Instance.TriggerEvent(EventName.UpdateCurrencyNum, CurrencyType.Coin, 0.3f);
        Assert.Null(coins.m_NumAni);

        rig.Manager.TestGainCurrency(CurrencyType.Coin, 100);
        Assert.NotNull(coins.m_NumAni);
        rig.Seconds(0.15);
        int halfway = coins.GetTextNum();
        Assert.InRange(halfway, 101, 199);
        rig.Manager.TestGainCurrency(CurrencyType.Coin, 100);
        rig.Frames(1);
        Assert.InRange(coins.GetTextNum(), halfway, 299);
        rig.Seconds(0.3);
        Assert.Equal("300", coins.m_NumText!.Text);
    }

    [Fact]
    public void ACountUpOvertakenByTheValueItShowsStopsThere()
    {
        using var rig = new CounterRig(coins: 100);
        var coins = Coins(rig);
        rig.Manager.TestGainCurrency(CurrencyType.Coin, 100);
        rig.Seconds(0.1);
        int shown = coins.GetTextNum();
        Assert.InRange(shown, 101, 199);
        // A spend brings the shown coins to exactly what the counter shows at that moment.
        Assert.True(rig.Manager.UseCurrency(CurrencyType.Coin, 200 - shown, 9));
        Assert.Equal(shown, rig.ShownCoins);
        Assert.Null(coins.m_NumAni);
        rig.Seconds(0.5);
        Assert.Equal(shown.ToString(), coins.m_NumText!.Text);
    }

    [Fact]
    public void AboveTheCapTheCounterShowsAndCountsTo99999()
    {
        using var rig = new CounterRig(coins: 99_990);
        var coins = Coins(rig);
        Assert.Equal("99990", coins.m_NumText!.Text);
        rig.Manager.TestGainCurrency(CurrencyType.Coin, 50_000);
        rig.Seconds(0.5);
        Assert.Equal("99999", coins.m_NumText.Text);
        Assert.Equal(149_990, rig.ShownCoins);
        Assert.Equal(99_999, CurrencyUI.GetShowNum());
    }

    [Theory]
    // Columns: the firing's values after the currency, the count-up's seconds.
    [InlineData(null, 0.3f)]
    [InlineData(0.6f, 0.6f)]
    [InlineData(0.6, 0.3f)]
    [InlineData(2, 0.3f)]
    [InlineData("0.6", 0.3f)]
    [InlineData(float.NaN, 0.3f)]
    public void TheCountUpTakesAFloatTimeElseThreeTenths(object? time, float seconds)
    {
        using var rig = new CounterRig(coins: 100, hearts: 3);
        var coins = Coins(rig);
        var hearts = rig.Make<HeartUIBtn>(CounterTemplates.HeartUIBtnPath, new Vector2(-300, 700));
        rig.Frames(1);
        rig.Manager.GainCurrency(CurrencyType.Coin, 50, 0, false);
        rig.Manager.UpdateCurrencyNum(CurrencyType.Coin, 50, 0f);
        // The counter still shows 100 (the count-up starts next frame), so this firing counts 100 → 150 again.
        var coinValues = time == null ? new object?[] { CurrencyType.Coin } : [CurrencyType.Coin, time];
        EventManager.Instance.TriggerEvent(EventName.UpdateCurrencyNum, coinValues);
        Assert.Equal(seconds, (float)coins.m_NumAni!.TotalDuration, 4);

        rig.Manager.GainHeart(HeartType.Heart, 1, 0, false, false);
        var heartValues = time == null ? new object?[] { HeartType.Heart } : [HeartType.Heart, time];
        EventManager.Instance.TriggerEvent(EventName.UpdateHeartNum, heartValues);
        Assert.Equal(seconds, (float)hearts.m_NumAni!.TotalDuration, 4);
    }

    [Fact]
    public void ACounterWithFlyInsOffCountsWithoutIconsWhenNoOtherCounterTakesTheFlyIn()
    {
        using var rig = new CounterRig(coins: 100);
        var dialog = Coins(rig, fly: false);
        Assert.Equal(0, CurrencyUI.FlyInTakerCount);
        rig.FlyCoins(40, rig.WorldAt(Vector2.Zero));
        // Nobody flies them: the shown coins rise at once, over 0.3 s.
        Assert.Equal(140, rig.ShownCoins);
        Assert.Equal(["UpdateCurrencyNum [Coin, 0.3]"], rig.TakeEvents(EventName.UpdateCurrencyNum));
        rig.Seconds(0.4);
        Assert.Empty(CounterRig.Flying(dialog));
        Assert.Equal("140", dialog.m_NumText!.Text);

        // One event, one rise, also with several counters up.
        var second = Coins(rig, fly: false, at: new Vector2(0, 0));
        rig.FlyCoins(10, rig.WorldAt(Vector2.Zero));
        Assert.Equal(150, rig.ShownCoins);
        Assert.Single(rig.TakeEvents(EventName.UpdateCurrencyNum));
        Assert.Equal(0, CurrencyUI.FlyInTakerCount);
        second.Node.Destroy();
    }

    [Fact]
    public void WhenACounterFliesTheCoinsTheOthersCountOnlyAfterTheIcons()
    {
        using var rig = new CounterRig(coins: 100);
        var home = Coins(rig);
        var dialog = Coins(rig, fly: false, at: new Vector2(0, 0));
        Assert.Equal(1, CurrencyUI.FlyInTakerCount);
        rig.FlyCoins(40, rig.WorldAt(Vector2.Zero));
        rig.Seconds(0.5);
        Assert.Equal(100, rig.ShownCoins);
        Assert.Empty(CounterRig.Flying(dialog));
        Assert.NotEmpty(CounterRig.Flying(home));
        rig.Seconds(2.5);
        Assert.Equal(140, rig.ShownCoins);
        Assert.Equal(("140", "140"), (home.m_NumText!.Text, dialog.m_NumText!.Text));
    }

    [Fact]
    public void AFlyInOutlivesItsHiddenCounterAndOnlyEnabledCountersWithFlyInsOnTakeOne()
    {
        using var rig = new CounterRig(coins: 100);
        var coins = Coins(rig);
        rig.FlyCoins(40, rig.WorldAt(Vector2.Zero));
        rig.Seconds(0.2);
        coins.Node.SetActive(false);
        Assert.Equal(0, CurrencyUI.FlyInTakerCount);
        rig.Seconds(1.0);
        Assert.Equal(140, rig.ShownCoins);
        coins.Node.SetActive(true);
        Assert.Equal(1, CurrencyUI.FlyInTakerCount);
        Assert.Equal("140", coins.m_NumText!.Text);

        coins.SetFlyEnable(false);
        Assert.Equal(0, CurrencyUI.FlyInTakerCount);
        coins.SetFlyEnable(true);
        coins.Node.Destroy();
        Assert.Equal(0, CurrencyUI.FlyInTakerCount);
        rig.FlyCoins(10, rig.WorldAt(Vector2.Zero));
        Assert.Equal(150, rig.ShownCoins);
    }

    [Theory]
    [InlineData("no list")]
    [InlineData("a text first")]
    [InlineData("a negative amount")]
    [InlineData("an amount as text")]
    [InlineData("no position")]
    [InlineData("a position not finite")]
    public void AFlyInOfTheWrongShapeIsLoggedAndIgnored(string shape)
    {
        using var rig = new CounterRig(coins: 100);
        var coins = Coins(rig);
        var at = rig.WorldAt(Vector2.Zero);
        object?[]? values = shape switch
        {
            "no list" => null,
            "a text first" => ["Coin", 40, at],
            "a negative amount" => [CurrencyType.Coin, -40, at],
            "an amount as text" => [CurrencyType.Coin, "40", at],
            "no position" => [CurrencyType.Coin, 40],
            _ => [CurrencyType.Coin, 40, new Vector3(float.NaN, 0, 0)],
        };
        if (values == null) EventManager.Instance.TriggerEvent(EventName.PlayAddCurrencyAni, (object?)42);
        else EventManager.Instance.TriggerEvent(EventName.PlayAddCurrencyAni, values);
        rig.Seconds(1.5);
        Assert.Empty(CounterRig.Flying(coins));
        Assert.Equal(100, rig.ShownCoins);
        Assert.True(rig.Host.Log.Contains("\"PlayAddCurrencyAni\" needs"));
    }

    [Fact]
    public void OneIconBurstsNearItsStartCurvesIntoTheCounterLandsAt95HundredthsAndIsGone()
    {
        using var rig = new CounterRig();
        var coins = Coins(rig);
        EngineContext.Current.Random = new ScriptedRandom(0); // both burst offsets −200
        var item = EngineRuntime.Current.Templates.Copy(coins.m_CoinFlyPrefab!.Node, coins.m_FlyParent!.Node)!.GetComponent<CoinFlyItem>()!;
        var start = rig.WorldAt(new Vector2(0, -300));
        int landed = 0;
        var seq = item.Play(start, () => landed++)!;
        var s = item.m_Content!.AnchoredPosition;
        Assert.Equal(new Vector3(CoinFlyItem.StartScale), item.m_Content.Node.LocalScale);
        Assert.Equal(CoinFlyItem.TotalTime, (float)seq.TotalDuration, 4);

        // The whole flight eases in-cubic: timeline t is reached at T·(t/T)^(1/3).
        double At(double t) => CoinFlyItem.TotalTime * Math.Cbrt(t / CoinFlyItem.TotalTime);
        double now = 0;
        void To(double t)
        {
            double target = At(t);
            const int steps = 8;
            for (int i = 0; i < steps; i++) rig.Host.Step((float)((target - now) / steps));
            now = target;
        }
        To(CoinFlyItem.Time1);
        var burst = item.m_Content.AnchoredPosition;
        Assert.Equal(s.X - 200, burst.X, 1);
        Assert.Equal(s.Y - 200, burst.Y, 1);
        Assert.Equal(CoinFlyItem.BurstScale, item.m_Content.Node.LocalScale.X, 2);
        To(0.94);
        Assert.Equal(0, landed);
        Assert.True(item.m_Content.AnchoredPosition.Length() < burst.Length() / 3);
        To(0.955);
        Assert.Equal(1, landed);
        To(CoinFlyItem.TotalTime + 0.02);
        Assert.False(item.IsAlive());
        Assert.Equal(1, landed);
    }
}
