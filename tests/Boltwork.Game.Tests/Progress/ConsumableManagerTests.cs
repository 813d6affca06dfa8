/*
 * Checks the player's stock of coins, props and hearts: how it is read from saved text, changed,
 * saved again and reported. Records are comma-separated entries of a key and a value joined by an
 * underscore, and most tests seed one through StockRig, get the manager from rig.Stock, act, and
 * compare the held numbers, the saved text, the raised events and the analytics. Set-up that the
 * start depends on, such as the battle pass, must come before the first use of rig.Stock. The
 * heart tests also move the rig's clock, or open a second rig on the same store to stand for a
 * closed application.
 */
using System.Text.Json;
using Boltwork.Engine;
using Boltwork.Engine.Storage;
using Vrinsoft.Standins;

namespace Boltwork.Game.Tests.Progress;

public class ConsumableManagerTests
{
    /// <summary>
    /// Short names for the save keys. Tests read the raw text under them, so a change in the saved
    /// format shows up here even when the held numbers still agree.
    /// </summary>
    private const string Coins = ConsumableManager.Const.CurrencyData;
    private const string Props = ConsumableManager.Const.PropData;
    private const string Hearts = ConsumableManager.Const.HeartData;
    private const string HeartCD = ConsumableManager.Const.HeartCDData;
    private const string Unlimited = ConsumableManager.Const.HeartUnlimitedData;

    /// <summary>
    /// Gives the reported events of one name as JSON, so tests can check field names and field
    /// order as well as values.
    /// </summary>
    private static List<JsonElement> Analytics(string name) => Startup.GameEvents.Of(name);

    // ---- first start and the records ----

    [Theory]
    [InlineData(false, "0_5")]
    [InlineData(true, "0_8")]
    public void AFirstStartGivesAHundredCoinsNoPropsAndFullHeartsAndSavesThem(bool isBuyPass, string hearts)
    {
        using var rig = new StockRig();
        // Must come before rig.Stock: the start takes the heart maximum from the pass, 5 without
        // it and 8 with it.
        BattlePassManager.Instance.SetBuyPass(isBuyPass);
        var stock = rig.Stock;
        Assert.Equal((100, 100), (stock.GetCurrencyNum(CurrencyType.Coin), stock.GetCurrencyShowNum(CurrencyType.Coin)));
        Assert.All(Enum.GetValues<PropType>(), p => Assert.Equal(0, stock.GetPropNum(p)));
        // Prop keys are saved in the order 1, 3, 4, 2 (drill, broom, hammer, magnet), not sorted.
        // The extra box has no entry, although GetPropNum answers 0 for it.
        Assert.Equal(("0_100", "1_0,3_0,4_0,2_0", hearts), (rig.Saved(Coins), rig.Saved(Props), rig.Saved(Hearts)));
        // With full hearts neither time record is written, so both are null; a record that was
        // used and then cleared is an empty text instead. The two "nothing running" answers differ
        // too: zero for the timer, TimeSpan.MinValue for unlimited time.
        Assert.Null(rig.Saved(HeartCD));
        Assert.Null(rig.Saved(Unlimited));
        Assert.False(stock.IsHeartUnlimited(HeartType.Heart));
        Assert.Equal(TimeSpan.Zero, stock.GetHeartCDRemain(HeartType.Heart));
        Assert.Equal(TimeSpan.MinValue, stock.GetHeartUnlimitedRemain(HeartType.Heart));
    }

    // Columns: the saved record text, what the stock holds after the start ("coins/drills/hearts"), the text saved after it, a backup kept.
    [Theory]
    [InlineData(Coins, "", "0/0/5", "", false)]                  // empty but present: no coins, not 100
    [InlineData(Coins, "0_abc", "0/0/5", "0_abc", false)]        // a value that is no integer reads as 0
    [InlineData(Coins, "0_250,,", "250/0/5", "0_250,,", false)]  // empty entries are skipped
    [InlineData(Coins, "0_250,1", "100/0/5", "0_100", true)]     // an entry without a value: the default
    [InlineData(Coins, "0_1_2", "100/0/5", "0_100", true)]
    [InlineData(Coins, "0_40,0_90", "40/0/5", "0_40,0_90", false)] // the same key twice: the first is kept
    [InlineData(Props, "1_3", "100/3/5", "1_3", false)]          // a readable record is used unchanged, missing props not added
    [InlineData(Props, "1", "100/0/5", "1_0,3_0,4_0,2_0", true)]
    [InlineData(Hearts, "0_2,x", "100/0/5", "0_5", true)]       // "x" is not a key and a value
    public void ARecordThatDoesNotReadIsKeptAsABackupAndReplacedByItsDefault(string key, string text, string held, string after, bool backup)
    {
        using var rig = new StockRig(saved: (key, text));
        var stock = rig.Stock;
        // Only one record is seeded per row, so the other numbers in the text are first-start
        // defaults: 100 coins, 0 drills, 5 hearts. This also shows that one bad record does not
        // spoil the others.
        Assert.Equal(held, $"{stock.GetCurrencyNum(CurrencyType.Coin)}/{stock.GetPropNum(PropType.Drill)}/{stock.GetHeartNum(HeartType.Heart)}");
        Assert.Equal(after, rig.Saved(key));
        Assert.Equal(backup ? text : null, rig.Saved(key + "_Backup"));
        // When a backup is made, a single error line has to name both the record and its backup
        // key, so the lost text can be found from the log.
        Assert.Equal(backup, rig.Host.Log.Of(LogLevel.Error).Any(l => l.Contains($"\"{key}\"") && l.Contains("_Backup")));
    }

    [Fact]
    public void AKeyReadTwiceIsLoggedAndTheRestIsReadOn()
    {
        // The second drill entry, 1_7, is dropped and the broom after it is still read. As each
        // entry is well formed, this is no reason for a backup.
        using var rig = new StockRig(saved: (Props, "1_2,1_7,3_4"));
        Assert.Equal((2, 4), (rig.Stock.GetPropNum(PropType.Drill), rig.Stock.GetPropNum(PropType.Broom)));
        Assert.Contains(rig.Host.Log.Of(LogLevel.Error), l => l.Contains("holds Drill again") && l.Contains("\"1_7\""));
        Assert.Null(rig.Saved(Props + "_Backup"));
        // The start leaves the saved text alone; this gain is what writes the record anew, and the
        // repeated drill entry is then gone from it.
        rig.Stock.GainProp(PropType.Broom, 1, 0, false);
        Assert.Equal("1_2,3_5", rig.Saved(Props));
    }

    [Fact]
    public void TheTimerAndUnlimitedRecordsAreReadAsFarAsTheyGo()
    {
        var due = StockRig.Noon.AddMinutes(7);
        var end = StockRig.Noon.AddHours(3);
        // Each time record begins with a good entry and goes on with text that cannot be used.
        // Unlike the coin, prop and heart records, these keep what could be read instead of
        // falling back to a default, and are saved again without the rest.
        using var rig = new StockRig(saved:
        [
            (Hearts, "0_4"),
            (HeartCD, StockRig.HeartTime(due) + ",5_notatime,9_1"),
            (Unlimited, StockRig.HeartTime(end) + ",0_" + long.MaxValue),
        ]);
        // The hearts are seeded at 4, below the maximum of 5, because a timer would be removed at
        // the start if they were full.
        var stock = rig.Stock;
        Assert.Equal(TimeSpan.FromMinutes(7), stock.GetHeartCDRemain(HeartType.Heart));
        Assert.Equal(TimeSpan.FromHours(3), stock.GetHeartUnlimitedRemain(HeartType.Heart));
        Assert.Equal(StockRig.HeartTime(due), rig.Saved(HeartCD));
        Assert.Equal(StockRig.HeartTime(end), rig.Saved(Unlimited));
        Assert.NotNull(rig.Saved(HeartCD + "_Backup"));
        Assert.NotNull(rig.Saved(Unlimited + "_Backup"));
    }

    /// <summary>Mutations of one record's text: none may throw, and a second start over what the first left changes nothing.</summary>
    [Fact]
    public void MutatedRecordsNeverThrowAndWhatTheStartSavesSurvivesARestartUnchanged()
    {
        // The fixed seed makes each run produce the same texts, so a failing round can be
        // repeated.
        var random = new Random(25);
        // Entry i is a valid text for key i of the next array, so both must keep the same order.
        // The timer seed is 50 minutes overdue and the unlimited one has 30 minutes left, which
        // takes the start through both past and future times.
        string[] seeds = ["0_100", "1_0,3_2,4_1,2_9", "0_3", StockRig.HeartTime(StockRig.Noon.AddMinutes(-50)), StockRig.HeartTime(StockRig.Noon.AddMinutes(30))];
        string[] keys = [Coins, Props, Hearts, HeartCD, Unlimited];
        const string alphabet = "0123456789_,-+ x.\u00e9";
        for (int round = 0; round < 300; round++)
        {
            // Takes the records in turn, so 300 rounds give each of the five keys 60 mutated
            // texts.
            int which = round % keys.Length;
            var text = new System.Text.StringBuilder(seeds[which]);
            for (int edits = random.Next(1, 5); edits > 0; edits--)
            {
                int at = random.Next(text.Length + 1);
                switch (random.Next(3))
                {
                    case 0: text.Insert(at, alphabet[random.Next(alphabet.Length)]); break;
                    // Removing needs at least one character; on an empty text this choice falls
                    // through to the default branch, which then inserts nothing.
                    case 1 when text.Length > 0: text.Remove(Math.Min(at, text.Length - 1), 1); break;
                    // Repeats the beginning of the text at the chosen place: "0_100" with at = 2
                    // becomes "0_0_100". This yields doubled keys and entries with too many parts.
                    default: text.Insert(at, text.ToString(0, Math.Min(at, text.Length))); break;
                }
            }
            var saved = new List<(string, string)> { (keys[which], text.ToString()) };
            // The two time records get one heart beside them, so that the timer has hearts to give
            // back and is not simply dropped at a full count.
            if (which >= 3) saved.Add((Hearts, "0_1"));
            using var rig = new StockRig(saved: saved.ToArray());
            var stock = rig.Stock;
            // The shown number may not exceed the owned one. A mutated record can hold a negative
            // amount, for example "0_-100", and the rule is not asked of those.
            Assert.True(stock.GetCurrencyShowNum(CurrencyType.Coin) <= stock.GetCurrencyNum(CurrencyType.Coin) || stock.GetCurrencyNum(CurrencyType.Coin) < 0);

            // What is held survives a restart exactly: the saved texts say the same.
            string Snapshot() => string.Join("|", keys.Select(k => rig.Saved(k)));
            var first = Snapshot();
            // Destroying the manager must not write anything new, and the next use of rig.Stock
            // starts it again from the saved texts. The start has to be repeatable: what it
            // repaired the first time must read back without another repair.
            ConsumableManager.Instance.Destroy();
            Assert.Equal(first, Snapshot());
            _ = rig.Stock;
            Assert.Equal(first, Snapshot());
        }
    }

    // ---- coins ----

    [Fact]
    public void CoinsGrantedWithoutAScreenUpdateAreOwnedAtOnceAndShownWhenTheFlyInLands()
    {
        using var rig = new StockRig();
        var stock = rig.Stock;
        // With false as the last argument the coins are owned and saved, but the shown number
        // stays at 100 and no event is raised. Whoever plays the fly-in must call
        // UpdateCurrencyNum when it lands.
        stock.GainCurrency(CurrencyType.Coin, 30, 0, false);
        Assert.Equal((130, 100), (stock.GetCurrencyNum(CurrencyType.Coin), stock.GetCurrencyShowNum(CurrencyType.Coin)));
        Assert.Empty(rig.TakeEvents());
        Assert.Equal("0_130", rig.Saved(Coins));

        // Moves only the shown number, by the given amount, and passes the time on in the event
        // for the counter to use.
        stock.UpdateCurrencyNum(CurrencyType.Coin, 30, 1.5f);
        Assert.Equal(130, stock.GetCurrencyShowNum(CurrencyType.Coin));
        Assert.Equal(["UpdateCurrencyNum [Coin, 1.5]"], rig.TakeEvents());
        // Already showing what is owned: no event; never shown above it.
        stock.UpdateCurrencyNum(CurrencyType.Coin, 30, 0.3f);
        Assert.Empty(rig.TakeEvents());
        stock.GainCurrency(CurrencyType.Coin, 5, 0, false);
        // Asks for 500 when only 5 are outstanding; the shown number stops at the 135 owned.
        stock.UpdateCurrencyNum(CurrencyType.Coin, 500, 0.3f);
        Assert.Equal(135, stock.GetCurrencyShowNum(CurrencyType.Coin));

        // A gain is reported once, when it is granted. The later screen updates add no entry,
        // which is why there are two here and not more.
        var get = Analytics(AnalyticTools.EventName.Coin_Get);
        Assert.Equal([(30, 0), (5, 0)], get.Select(e => (e.GetProperty("coin_get_num").GetInt32(), e.GetProperty("from").GetInt32())));
        Assert.Equal("levelid", get[0].EnumerateObject().First().Name);
    }

    [Fact]
    public void ASpendIsSavedShownCountedAndReportedAndTooFewCoinsChangeNothing()
    {
        using var rig = new StockRig(saved: (Coins, "0_200"));
        var stock = rig.Stock;
        FeatureCalls.Clear();
        // One coin short: the spend must be refused before anything is touched, so neither the
        // player's count of used coins nor the quests hear of it.
        Assert.False(stock.UseCurrency(CurrencyType.Coin, 201, 6));
        Assert.Equal((200, 200, 0), (stock.GetCurrencyNum(CurrencyType.Coin), stock.GetCurrencyShowNum(CurrencyType.Coin), PlayerModule.Instance.UseCoins));
        Assert.Empty(FeatureCalls.List);

        Assert.True(stock.UseCurrency(CurrencyType.Coin, 190, 6));
        // A spend has no delayed display, unlike a gain: owned and shown fall together, and the
        // event carries 0.3.
        Assert.Equal((10, 10, 190, "0_10"), (stock.GetCurrencyNum(CurrencyType.Coin), stock.GetCurrencyShowNum(CurrencyType.Coin), PlayerModule.Instance.UseCoins, rig.Saved(Coins)));
        Assert.Equal(["UpdateCurrencyNum [Coin, 0.3]"], rig.TakeEvents());
        Assert.Equal(["UserSystemManager.TriggerUnlock(UseCoins)", "WeeklyQuestManager.AddProgress(Spend_Coin, 190, true)"], FeatureCalls.List);
        var use = Assert.Single(Analytics(AnalyticTools.EventName.Coin_Use));
        Assert.Equal(new[] { "levelid", "level_type", "play_times", "coin_use_num", "from" }, use.EnumerateObject().Select(p => p.Name));
        Assert.Equal((2, 0, 190, 6), (use.GetProperty("level_type").GetInt32(), use.GetProperty("play_times").GetInt32(),
            use.GetProperty("coin_use_num").GetInt32(), use.GetProperty("from").GetInt32()));
    }

    // Columns: source code of the spend, whether it counts in the level's play record.
    [Theory]
    [InlineData(0, true)]
    [InlineData(5, true)]
    [InlineData(6, false)]
    [InlineData(7, false)]
    [InlineData(-1, false)]
    public void OnlySpendsInsideALevelCountInItsPlayRecord(int from, bool counts)
    {
        using var rig = new ProgressRig(level: 1);
        rig.Enter();
        // The last argument is the source code of the spend, and it alone decides here: codes 0
        // and 5 reach the level's record, the others only lower the coins.
        Assert.True(ConsumableManager.Instance.UseCurrency(CurrencyType.Coin, 40, from));
        Assert.Equal(counts ? 40 : 0, rig.Player.NowLevelRecord!.CoinUseNum);
    }

    [Fact]
    public void AfterTheLevelHasEndedASpendNoLongerCountsInItsRecord()
    {
        using var rig = new ProgressRig(level: 1);
        rig.Enter();
        rig.Player.GameOver(false);
        // Uses code 5, which does count during play, so the zero below can only come from the
        // level having ended.
        ConsumableManager.Instance.UseCurrency(CurrencyType.Coin, 40, 5);
        Assert.Equal(0, rig.Player.NowLevelRecord!.CoinUseNum);
    }

    [Fact]
    public void ZeroAndNegativeAmountsAreIgnoredByEveryGainAndSpend()
    {
        using var rig = new StockRig(saved: [(Coins, "0_50"), (Props, "1_1,3_0,4_0,2_0"), (Hearts, "0_3")]);
        var stock = rig.Stock;
        var before = (rig.Saved(Coins), rig.Saved(Props), rig.Saved(Hearts), rig.Saved(Unlimited));
        // int.MinValue is included because negating it gives int.MinValue again, so code that
        // turns a negative gain into a spend, or the reverse, could go wrong on it alone.
        foreach (int n in new[] { 0, -5, int.MinValue })
        {
            Assert.False(stock.UseCurrency(CurrencyType.Coin, n, 0));
            stock.GainCurrency(CurrencyType.Coin, n, 0, true);
            stock.TestGainCurrency(CurrencyType.Coin, n);
            stock.TestUseCurrency(CurrencyType.Coin, n);
            stock.GainProp(PropType.Drill, n, 0, true);
            stock.GainAllProp(n);
            stock.UseAllProp(n);
            stock.GainHeart(HeartType.Heart, n, 0, true, false);
            stock.GainUnlimitedHeart(HeartType.Heart, n, 0, true);
        }
        // Compares saved texts instead of held numbers, so that a write caused by an ignored
        // amount would be noticed too.
        Assert.Equal(before, (rig.Saved(Coins), rig.Saved(Props), rig.Saved(Hearts), rig.Saved(Unlimited)));
        Assert.Empty(rig.TakeEvents());
        Assert.Empty(Analytics(AnalyticTools.EventName.Coin_Get));
    }

    [Fact]
    public void TheTestAdjustmentsStopAtZeroAndReportNothing()
    {
        using var rig = new StockRig(saved: [(Coins, "0_50"), (Props, "1_1,3_5")]);
        var stock = rig.Stock;
        // Takes 80 from 50 and stops at 0, where UseCurrency would refuse the spend. Adding 7 then
        // gives 7, not -23.
        stock.TestUseCurrency(CurrencyType.Coin, 80);
        stock.TestGainCurrency(CurrencyType.Coin, 7);
        // Taking 2 of each turns 1 and 5 into 0 and 3; adding 3 of each then gives 3 and 6. The
        // hammer and magnet, missing from the record, enter it with 3, behind the existing
        // entries.
        stock.UseAllProp(2);
        stock.GainAllProp(3);
        Assert.Equal((7, 7), (stock.GetCurrencyNum(CurrencyType.Coin), stock.GetCurrencyShowNum(CurrencyType.Coin)));
        Assert.Equal("1_3,3_6,4_3,2_3", rig.Saved(Props));
        Assert.Empty(Analytics(AnalyticTools.EventName.Coin_Get));
        Assert.Empty(Analytics(AnalyticTools.EventName.Item_Get));
    }

    // ---- props ----

    [Fact]
    public void UsingPropsTakesOneFromTheStockAndTheExtraBoxNothing()
    {
        using var rig = new StockRig(saved: (Props, "1_1,3_0"));
        var stock = rig.Stock;
        FeatureCalls.Clear();
        Assert.False(stock.UseProp(PropType.Broom, 0, false));
        Assert.False(stock.UseProp(PropType.Magnet, 0, false));   // never stocked in this record
        Assert.True(stock.UseProp(PropType.Drill, 0, false));
        Assert.False(stock.UseProp(PropType.Drill, 0, false));
        // The extra box is not kept in stock, so its use succeeds at a count of 0 and is still
        // passed to the rank manager and the analytics.
        Assert.True(stock.UseProp(PropType.AddBox, 3, true));
        // A value outside the enum also answers true, but leaves no trace: no event, no rank call
        // and no analytics entry.
        Assert.True(stock.UseProp((PropType)9, 0, false));
        Assert.Equal((0, 0, "1_0,3_0"), (stock.GetPropNum(PropType.Drill), stock.GetPropNum(PropType.AddBox), rig.Saved(Props)));
        Assert.Equal(["UpdatePropNum Drill"], rig.TakeEvents());
        Assert.Equal(["RankManager.TriggerProp(Drill, false)", "RankManager.TriggerProp(AddBox, true)"], FeatureCalls.List);
        Assert.Equal([(1, 0), (0, 3)], Analytics(AnalyticTools.EventName.Item_Use).Select(e => (e.GetProperty("item_id").GetInt32(), e.GetProperty("from").GetInt32())));
    }

    [Fact]
    public void GainedPropsAreStockedExceptTheExtraBoxWhichIsOnlyReported()
    {
        using var rig = new StockRig();
        var stock = rig.Stock;
        // The third argument is the source code reported as "from"; the last one asks for a screen
        // update. The hammer goes without it, so only the magnet raises UpdatePropNum.
        stock.GainProp(PropType.Hammer, 2, 8, false);
        stock.GainProp(PropType.Magnet, 1, 12, true);
        stock.GainProp(PropType.AddBox, 1, 2, true);
        stock.GainProp((PropType)9, 1, 2, true);
        Assert.Equal((2, 1, 0), (stock.GetPropNum(PropType.Hammer), stock.GetPropNum(PropType.Magnet), stock.GetPropNum(PropType.AddBox)));
        Assert.Equal("1_0,3_0,4_2,2_1", rig.Saved(Props));
        Assert.Equal(["UpdatePropNum Magnet"], rig.TakeEvents());
        var get = Analytics(AnalyticTools.EventName.Item_Get);
        // The extra box is reported under item 0 although nothing was stocked, while the unknown
        // type 9 is not reported at all.
        Assert.Equal([(4, 2, 8), (2, 1, 12), (0, 1, 2)],
            get.Select(e => (e.GetProperty("item_id").GetInt32(), e.GetProperty("item_get_num").GetInt32(), e.GetProperty("from").GetInt32())));
        Assert.Equal(new[] { "levelid", "level_type", "play_times", "item_id", "item_get_num", "from" }, get[0].EnumerateObject().Select(p => p.Name));
    }

    // Columns: network reachable, coins, the drills bought, coins left.
    [Theory]
    [InlineData(true, 100, 1, 0)]
    [InlineData(true, 99, 0, 99)]
    [InlineData(false, 179, 0, 179)]
    [InlineData(false, 200, 1, 20)]
    public void BuyingAPropSpendsItsPriceAndGrantsItOnlyWhenTheSpendSucceeds(bool network, int coins, int bought, int left)
    {
        using var rig = new StockRig(saved: (Coins, "0_" + coins));
        // The drill costs 100 with a network and 180 without, as the rows show: 179 is one too
        // few, and 200 leaves 20. UpdateHasServer has to follow the change of reachability and
        // come before the purchase, so that the right price is in force.
        rig.Host.Reachability = network ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        PropConfig.UpdateHasServer();
        var stock = rig.Stock;
        Assert.Equal(bought == 1, stock.IsEnough(PropType.Drill));
        // This overload takes a prop type and returns the number bought, 1 or 0, whereas the one
        // for a currency returns whether the spend worked.
        Assert.Equal(bought, stock.UseCurrency(PropType.Drill, true));
        Assert.Equal((left, bought), (stock.GetCurrencyNum(CurrencyType.Coin), stock.GetPropNum(PropType.Drill)));
        Assert.Equal(("0_" + left, $"1_{bought},3_0,4_0,2_0"), (rig.Saved(Coins), rig.Saved(Props)));
        // Spend and gain are each reported once with source 1, or not at all; a refused purchase
        // must not leave half of the pair behind.
        Assert.Equal(bought == 1 ? [1] : [], Analytics(AnalyticTools.EventName.Coin_Use).Select(e => e.GetProperty("from").GetInt32()));
        Assert.Equal(bought == 1 ? [1] : [], Analytics(AnalyticTools.EventName.Item_Get).Select(e => e.GetProperty("from").GetInt32()));
    }

    [Fact]
    public void APurchaseTheStoreRefusesLeavesCoinsAndPropsAsTheyWere()
    {
        using var rig = new StockRig(saved: (Coins, "0_300"));
        var stock = rig.Stock;
        // A listener that fails inside the purchase: nothing of it may land.
        EventManager.Instance.RegisterEvent(EventName.UpdatePropNum, _ => throw new InvalidOperationException("counter broke"));
        // Asks for the screen update, since that is what raises the event and sets off the failing
        // listener. The exception must not reach the caller: the answer is 0, held and saved
        // values return to their state before the purchase, and the log says why.
        Assert.Equal(0, stock.UseCurrency(PropType.Hammer, true));
        Assert.Equal((300, 0), (stock.GetCurrencyNum(CurrencyType.Coin), stock.GetPropNum(PropType.Hammer)));
        Assert.Equal(("0_300", "1_0,3_0,4_0,2_0"), (rig.Saved(Coins), rig.Saved(Props)));
        Assert.Contains(rig.Host.Log.Of(LogLevel.Error), l => l.Contains("rolled back") && l.Contains("counter broke"));
    }

    [Fact]
    public void TheWorthOfTheStockCountsPropsAtTheirTablePrices()
    {
        using var rig = new StockRig(saved: [(Coins, "0_450"), (Props, "1_1,3_2,4_0,2_1,0_7")]);
        // One drill at 100, two brooms at 120 and one magnet at 120 add 460 to the 450 coins, 910
        // in all. The seven extra boxes in the record are worth nothing.
        Assert.Equal(450 + 100 + 2 * 120 + 120, rig.Stock.GetPropCoinValue());
    }

    // ---- hearts ----

    // Columns: hearts saved, the timer's due time in minutes from the start (none: no timer), hearts after the start, minutes to the next heart (-1: no timer).
    [Theory]
    [InlineData(4, -119.5, 5, -1)]   // 4 of 5, due in 30 s, away two hours
    [InlineData(0, -100.0, 5, -1)]
    [InlineData(0, -50.0, 3, 10)]
    [InlineData(2, -40.0, 5, -1)]    // 2 of 5, due in 5 min, away 45 min: three more
    [InlineData(3, 5.0, 3, 5)]
    [InlineData(3, null, 3, 20)]     // below the maximum without a timer: one starts
    [InlineData(5, -10.0, 5, -1)]    // at the maximum: the timer goes
    public void HeartsComeBackByWholePeriodsFromTheDueTimeAcrossClosedTime(int hearts, double? dueMinutes, int after, double nextMinutes)
    {
        var saved = new List<(string, string)> { (Hearts, "0_" + hearts) };
        // Rows without a due time leave the timer record out, so the start has to notice the
        // missing heart by itself.
        if (dueMinutes is double due) saved.Add((HeartCD, StockRig.HeartTime(StockRig.Noon.AddMinutes(due))));
        using var rig = new StockRig(saved: saved.ToArray());
        var stock = rig.Stock;
        // One heart is due at the due time and one more for each full 20 minutes after it, up to
        // the maximum. Due 50 minutes ago with 0 hearts: 1 + 2 = 3, and 10 of the next 20 minutes
        // have passed, so 10 remain. Due 100 minutes ago would make 6 and stops at 5.
        Assert.Equal(after, stock.GetHeartNum(HeartType.Heart));
        Assert.Equal(nextMinutes < 0 ? TimeSpan.Zero : TimeSpan.FromMinutes(nextMinutes), stock.GetHeartCDRemain(HeartType.Heart));
        // The record may be missing (no timer was ever saved) or empty (a timer was cleared); both
        // count as no timer.
        Assert.Equal(nextMinutes < 0 ? "" : StockRig.HeartTime(StockRig.Noon.AddMinutes(nextMinutes)), rig.Saved(HeartCD) ?? "");
        Assert.Equal("0_" + after, rig.Saved(Hearts));
    }

    [Fact]
    public void ASpentHeartStartsATwentyMinuteTimerAndComesBackOnTheSecondItIsDue()
    {
        using var rig = new StockRig();
        var stock = rig.Stock;
        var start = rig.Now;
        Assert.True(stock.UseHeart(HeartType.Heart));
        Assert.Equal((4, TimeSpan.FromMinutes(20)), (stock.GetHeartNum(HeartType.Heart), stock.GetHeartCDRemain(HeartType.Heart)));
        Assert.Equal(StockRig.HeartTime(start.AddMinutes(20)), rig.Saved(HeartCD));
        Assert.Equal(["UpdateHeartNum [Heart]"], rig.TakeEvents());

        // The period is 1200 seconds. After 1199 the heart must still be missing, and 2 more
        // seconds carry the clock just over the due time.
        rig.Host.StepSeconds(1199, 0.25f);
        Assert.Equal(4, stock.GetHeartNum(HeartType.Heart));
        rig.Host.StepSeconds(2, 0.25f);
        Assert.Equal((5, TimeSpan.Zero, ""), (stock.GetHeartNum(HeartType.Heart), stock.GetHeartCDRemain(HeartType.Heart), rig.Saved(HeartCD)));
        // Exactly one event for the return: the waiting itself must not raise UpdateHeartNum.
        Assert.Equal(["UpdateHeartNum [Heart]"], rig.TakeEvents());
    }

    [Fact]
    public void WithoutAHeartNoneIsSpentAndTheTimerKeepsItsDueTime()
    {
        using var rig = new StockRig(saved: [(Hearts, "0_1"), (HeartCD, StockRig.HeartTime(StockRig.Noon.AddMinutes(4)))]);
        var stock = rig.Stock;
        // A timer is already running, so this spend must leave it at 4 minutes; starting a new 20
        // minutes would push back the heart that is nearly due.
        Assert.True(stock.UseHeart(HeartType.Heart));
        Assert.False(stock.HasHeartUse(HeartType.Heart));
        Assert.False(stock.UseHeart(HeartType.Heart));
        Assert.Equal((0, TimeSpan.FromMinutes(4)), (stock.GetHeartNum(HeartType.Heart), stock.GetHeartCDRemain(HeartType.Heart)));
    }

    [Fact]
    public void HeartsSpentBeforeAClosedApplicationAreBackAfterItsReturn()
    {
        // The store is opened outside the rigs so that it outlives them; each rig below is a new
        // start of the game over the same saved data.
        using var store = PreferencesStore.OpenTemp();
        using (var rig = new StockRig(store))
        {
            rig.Stock.UseHeart(HeartType.Heart);
            rig.Stock.UseHeart(HeartType.Heart);
        }
        // Two hearts spent at noon leave 3, with the first due at 12:20 and the second at 12:40.
        // At 12:25 one is back and 15 minutes remain; at 12:45 both are back and the timer is
        // gone.
        using (var rig = new StockRig(store, StockRig.Noon.AddMinutes(25)))
            Assert.Equal((4, TimeSpan.FromMinutes(15)), (rig.Stock.GetHeartNum(HeartType.Heart), rig.Stock.GetHeartCDRemain(HeartType.Heart)));
        using (var rig = new StockRig(store, StockRig.Noon.AddMinutes(45)))
            Assert.Equal((5, TimeSpan.Zero), (rig.Stock.GetHeartNum(HeartType.Heart), rig.Stock.GetHeartCDRemain(HeartType.Heart)));
    }

    [Fact]
    public void UnlimitedHeartsExtendMakeSpendingFreeAndEndWithAnAnnouncement()
    {
        using var rig = new StockRig();
        var stock = rig.Stock;
        var start = rig.Now;
        stock.GainUnlimitedHeart(HeartType.Heart, 60, 0, false);
        rig.Wait(TimeSpan.FromMinutes(10));
        // Ten minutes into the first hour, the second hour is added to the running end, not to the
        // present: the end is start + 120 minutes, not start + 70.
        stock.GainUnlimitedHeart(HeartType.Heart, 60, 0, false);
        Assert.Equal(StockRig.HeartTime(start.AddMinutes(120)), rig.Saved(Unlimited));
        Assert.Equal(["UpdateHeartUnlimited Heart", "UpdateHeartUnlimited Heart"], rig.TakeEvents());

        // The use succeeds without taking a heart, so no timer starts and no UpdateHeartNum is
        // raised.
        Assert.True(stock.UseHeart(HeartType.Heart));
        Assert.Equal((5, null), (stock.GetHeartNum(HeartType.Heart), rig.Saved(HeartCD)));
        Assert.Empty(rig.TakeEvents());

        // The waits add up to 119 minutes here, so unlimited time still runs. The next minute
        // passes the 120th, and the steps after it let the manager notice the end and announce it
        // once.
        rig.Wait(TimeSpan.FromMinutes(109));
        rig.Host.StepSeconds(2, 0.25f);
        Assert.True(stock.IsHeartUnlimited(HeartType.Heart));
        rig.Wait(TimeSpan.FromMinutes(1));
        rig.Host.StepSeconds(2, 0.25f);
        Assert.False(stock.IsHeartUnlimited(HeartType.Heart));
        Assert.Equal("", rig.Saved(Unlimited));
        Assert.Equal(["UpdateHeartUnlimited Heart"], rig.TakeEvents());
    }

    [Fact]
    public void UnlimitedTimeThatEndedWhileClosedIsRemovedAtTheStart()
    {
        // Ended one minute before the start, so the record must be cleared while loading, not at a
        // later tick.
        using var rig = new StockRig(saved: (Unlimited, StockRig.HeartTime(StockRig.Noon.AddMinutes(-1))));
        Assert.False(rig.Stock.IsHeartUnlimited(HeartType.Heart));
        Assert.Equal("", rig.Saved(Unlimited));
    }

    // Columns: hearts, coins, whether bought, hearts and coins after.
    [Theory]
    [InlineData(3, 200, true, 5, 10)]
    [InlineData(3, 189, false, 3, 189)]
    [InlineData(0, 190, true, 5, 0)]
    public void BuyingHeartsFillsThemForOneHundredAndNinetyCoinsOnlyWhenTheSpendSucceeds(int hearts, int coins, bool bought, int heartsAfter, int coinsAfter)
    {
        using var rig = new StockRig(saved: [(Hearts, "0_" + hearts), (Coins, "0_" + coins)]);
        var stock = rig.Stock;
        // IsEnough must agree with the purchase that follows, also at the edges: 190 coins are
        // just enough and 189 are not.
        Assert.Equal(bought, stock.IsEnough(HeartType.Heart));
        Assert.Equal(bought, stock.UseCurrency(HeartType.Heart, 0));
        Assert.Equal((heartsAfter, coinsAfter), (stock.GetHeartNum(HeartType.Heart), stock.GetCurrencyNum(CurrencyType.Coin)));
        // A purchase fills the hearts and clears the timer. A refused one leaves 3 hearts, and so
        // the 20-minute timer which the start itself set going stays.
        Assert.Equal(bought ? "" : StockRig.HeartTime(StockRig.Noon.AddMinutes(20)), rig.Saved(HeartCD));
        // The spend is reported with source 6, although the caller passed 0 as its second
        // argument.
        Assert.Equal(bought ? [6] : [], Analytics(AnalyticTools.EventName.Coin_Use).Select(e => e.GetProperty("from").GetInt32()));
    }

    [Fact]
    public void TheBattlePassRaisesTheMaximumToEightAndANewSeasonCutsItBackToFive()
    {
        using var rig = new StockRig(saved: (Hearts, "0_2"));
        var stock = rig.Stock;
        // Setting the pass alone does not change the hearts; ChangeBPHeartMax is the call that
        // applies the new maximum. It fills 2 hearts up to 8 and ends the timer.
        BattlePassManager.Instance.SetBuyPass(true);
        stock.ChangeBPHeartMax(HeartType.Heart);
        Assert.Equal((8, TimeSpan.Zero), (stock.GetHeartNum(HeartType.Heart), stock.GetHeartCDRemain(HeartType.Heart)));
        Assert.Equal("0_8", rig.Saved(Hearts));

        BattlePassManager.Instance.SetBuyPass(false);
        // Rewards never lower hearts above the maximum, nor raise them.
        stock.GainHeart(HeartType.Heart, 1, 0, false, false);
        Assert.Equal(8, stock.GetHeartNum(HeartType.Heart));
        // This is where the surplus goes: 8 hearts are cut to the maximum of 5 and the answer is
        // true. Until this call, hearts above the maximum are kept.
        Assert.True(stock.CheckSafeHeart(HeartType.Heart));
        Assert.Equal(("0_5", 5), (rig.Saved(Hearts), stock.GetHeartNum(HeartType.Heart)));
        // One event each from ChangeBPHeartMax and CheckSafeHeart; the gain in between raised
        // none.
        Assert.Equal(["UpdateHeartMax", "UpdateHeartMax"], rig.TakeEvents());
        // A heart type without a stock gives false instead of an exception.
        Assert.False(stock.CheckSafeHeart((HeartType)3));
    }

    [Fact]
    public void GainedHeartsStopAtTheMaximumAndTheTimerGoesThere()
    {
        using var rig = new StockRig(saved: (Hearts, "0_3"));
        var stock = rig.Stock;
        // Three hearts are below the maximum, so the start has set a timer by itself. The two
        // gains below need it, to show when it stays and when it goes.
        Assert.NotNull(rig.Saved(HeartCD));
        stock.GainHeart(HeartType.Heart, 1, 0, true, false);
        Assert.Equal((4, true), (stock.GetHeartNum(HeartType.Heart), rig.Saved(HeartCD) != null));
        // 4 + 9 is held at 5, and reaching the maximum empties the timer record. This gain asks
        // for no screen update, so the single event comes from the first one.
        stock.GainHeart(HeartType.Heart, 9, 0, false, false);
        Assert.Equal((5, ""), (stock.GetHeartNum(HeartType.Heart), rig.Saved(HeartCD)));
        Assert.Equal(["UpdateHeartNum [Heart]"], rig.TakeEvents());
    }
}
