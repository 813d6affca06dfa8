/*
 * Checks how rewards reach the stock of coins, props and hearts, directly or through a rewarded
 * video, and the tables of styles, prices and hearts used along the way. Paying tests start from
 * WithAdverts, which builds the stock, starts the adverts and drops the events raised so far, and
 * then compare the stock with the announcements. A quiet grant raises the owned amount at once but
 * leaves the shown one behind until UpdateReward is called. A video pays only after the host's
 * time has been stepped past its end, so stepping belongs to those tests.
 */
using System.Text.Json;
using Boltwork.Engine;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Game.Tests.Progress;

public class RewardCenterTests
{
    /// <summary>A stock whose advert manager has started, with a rewarded advert ready.</summary>
    private static StockRig WithAdverts(params (string Key, string Text)[] saved)
    {
        var rig = new StockRig(saved: saved);
        AdManager.Initialize(new AdSdkConfig());
        // Initialization finishes over several frames, so the host is stepped until it reports
        // ready; after 600 frames without that the setup fails here and not in a later check.
        Assert.True(rig.Host.StepUntil(AdManager.IsInitialized, maxFrames: 600));
        AdNetworkStandin.Current.RewardedReady = true;
        // The stock is read before the events are taken, so that anything raised while it loads is
        // not counted among a test's own announcements.
        _ = rig.Stock;
        rig.TakeEvents();
        return rig;
    }

    /// <summary>
    /// Puts the stock into one line so that a single comparison also catches a change to something
    /// the reward should not touch. Coins read as owned/shown: "150/100" means 50 were granted that
    /// the screen does not show yet.
    /// </summary>
    private static string Stock(ConsumableManager stock)
        => $"coins {stock.GetCurrencyNum(CurrencyType.Coin)}/{stock.GetCurrencyShowNum(CurrencyType.Coin)}, drill {stock.GetPropNum(PropType.Drill)}, "
           + $"hammer {stock.GetPropNum(PropType.Hammer)}, hearts {stock.GetHeartNum(HeartType.Heart)}, unlimited {stock.IsHeartUnlimited(HeartType.Heart)}";

    // Columns: the reward, whether the screen is updated, the stock after it, the announcements.
    [Theory]
    [InlineData(RewardType.Coin, 50, false, "coins 150/100, drill 0, hammer 0, hearts 2, unlimited False", "")]
    [InlineData(RewardType.Coin, 50, true, "coins 150/150, drill 0, hammer 0, hearts 2, unlimited False", "UpdateCurrencyNum [Coin, 0.3]")]
    [InlineData(RewardType.Drill, 2, true, "coins 100/100, drill 2, hammer 0, hearts 2, unlimited False", "UpdatePropNum Drill")]
    [InlineData(RewardType.AddBox, 1, true, "coins 100/100, drill 0, hammer 0, hearts 2, unlimited False", "")]
    [InlineData(RewardType.Heart, 9, false, "coins 100/100, drill 0, hammer 0, hearts 5, unlimited False", "")]
    [InlineData(RewardType.Heart, 1, true, "coins 100/100, drill 0, hammer 0, hearts 3, unlimited False", "UpdateHeartNum [Heart]")]
    [InlineData(RewardType.UnlimitedHeart, 1440, false, "coins 100/100, drill 0, hammer 0, hearts 2, unlimited True", "UpdateHeartUnlimited Heart")]
    [InlineData(RewardType.Revive, 1, true, "coins 100/100, drill 0, hammer 0, hearts 2, unlimited False", "")]
    public void EachRewardTypeGoesToTheStockOperationThatPaysIt(RewardType type, int num, bool isUpdateUI, string after, string announced)
    {
        // Two hearts are saved, below the full five, so that a gain can be seen: one heart makes
        // 3, while nine stop at 5 and do not reach 11.
        using var rig = WithAdverts((ConsumableManager.Const.HeartData, "0_2"));
        RewardCenter.GainReward(new RewardData(type, num, 7), isUpdateUI);
        Assert.Equal(after, Stock(rig.Stock));
        // The flag silences coins, props and plain hearts, but unlimited hearts are announced even
        // when it is false. AddBox and Revive change no stock and announce nothing.
        Assert.Equal(announced, string.Join(" | ", rig.TakeEvents()));
        // The number of an unlimited heart is in minutes: 1440 is 24 times 60, one day.
        if (type == RewardType.UnlimitedHeart) Assert.Equal(TimeSpan.FromDays(1), rig.Stock.GetHeartUnlimitedRemain(HeartType.Heart));
    }

    [Fact]
    public void RewardsGrantedQuietlyAreAnnouncedWhenTheirFlyInLands()
    {
        using var rig = WithAdverts();
        // The null entry and the Revive reward are there to be passed over: neither may throw or
        // announce anything.
        var rewards = new List<RewardData?>
        {
            new(RewardType.Coin, 30, 14), null, new(RewardType.Hammer, 1, 12), new(RewardType.Heart, 1, 0), new(RewardType.UnlimitedHeart, 15, 0), new(RewardType.Revive, 1, 0),
        };
        RewardCenter.GainReward(rewards, false);
        // The unlimited heart speaks up already at the quiet grant, and it does so again in the
        // update below.
        Assert.Equal(["UpdateHeartUnlimited Heart"], rig.TakeEvents());
        RewardCenter.UpdateReward(rewards);
        // The announcements follow the order of the list, and the shown coins catch up with the
        // owned ones, 100 plus 30.
        Assert.Equal(["UpdateCurrencyNum [Coin, 0.3]", "UpdatePropNum Hammer", "UpdateHeartNum [Heart]", "UpdateHeartUnlimited Heart"], rig.TakeEvents());
        Assert.Equal(130, rig.Stock.GetCurrencyShowNum(CurrencyType.Coin));
        // A null list is accepted by both calls. The cast is needed to tell the compiler which
        // overload is meant.
        RewardCenter.GainReward((List<RewardData?>?)null, true);
        RewardCenter.UpdateReward((List<RewardData?>?)null);
    }

    // Columns: whether the success screen's video is withheld, the coins granted.
    [Theory]
    [InlineData(false, 10)]
    [InlineData(true, 30)]
    public void ALevelCompletedPaysTenCoinsOrThirtyWithoutTheVideoAndShowsNothingYet(bool isHide, int coins)
    {
        using var rig = WithAdverts();
        // Must be set before the reward is gained, because the amount is chosen at that moment:
        // 10, or three times as much when the video that could have added the rest is withheld.
        NoRewardAdManager.Instance.SetHideRewardAdBtn(isHide);
        var reward = RewardCenter.GainCompleteBaseReward();
        Assert.Equal((RewardType.Coin, coins, 0, isHide), (reward.Type, reward.Num, reward.From, RewardCenter.isHideAdBtn));
        // The coins are owned at once but the shown number stays at 100, so the screen can count
        // them up later.
        Assert.Equal((100 + coins, 100), (rig.Stock.GetCurrencyNum(CurrencyType.Coin), rig.Stock.GetCurrencyShowNum(CurrencyType.Coin)));
        // The reward handed out is the caller's own: changing it leaves the next one at 10.
        reward.ChangeNum(999);
        Assert.Equal(10, RewardCenter.CompleteBaseReward.Num);
    }

    // Columns: the placement, the reward it pays ("type num from"; empty: none).
    [Theory]
    [InlineData("Coin", "Coin 10 (from 4)")]
    [InlineData("Prop_Hammer", "Hammer 1 (from 4)")]
    [InlineData("Prop_AddBox", "AddBox 1 (from 4)")]
    [InlineData("Prop_Drill", "Drill 1 (from 4)")]
    [InlineData("Revive", "Revive 1 (from 4)")]
    [InlineData("Complete", "Coin 20 (from 4)")]
    [InlineData("AddLive", "Heart 1 (from 4)")]
    [InlineData("prop_Hammer", "")]
    [InlineData("Prop_", "")]
    [InlineData("DailySpin", "")]
    public void AVideoPlacementPaysItsTablesAmount(string placement, string reward)
    {
        using var rig = WithAdverts();
        // The last argument is a multiple, and among these placements only Complete uses it: 10
        // times 2 makes 20, while Coin stays at 10. Names must match exactly, so "prop_Hammer"
        // with a small p yields null, read here as empty text.
        Assert.Equal(reward, RewardCenter.GetVideoReward(placement, 4, 2)?.ToString() ?? "");
    }

    [Fact]
    public void TheSuccessScreensVideoWithAMultipleOfThreePaysTwentyMoreCoins()
    {
        using var rig = WithAdverts();
        RewardCenter.GainCompleteBaseReward();
        RewardData? paid = null;
        // The level itself has already paid the base of 10. The video therefore pays the multiple
        // less one, 10 times 2, and the total comes to three times the base: 100 + 10 + 20 = 130.
        RewardCenter.ShowRewardedAd(RewardCenter.Placement.Complete, 1, 3 - 1, r => paid = r, true, null);
        rig.Host.StepSeconds(5.5, 0.1f); // the placeholder's 5 s countdown
        Assert.Equal(("Coin 20 (from 1)", 130), (paid?.ToString(), rig.Stock.GetCurrencyNum(CurrencyType.Coin)));
        Assert.Contains(StandinJournal.Current.Lines(AdManager.JournalStream), l => l.Contains("\"placement\":\"Complete\",\"shown\":true"));
    }

    // Columns: a rewarded advert ready, watched to its end, the failure reported (-1: none), coins after.
    [Theory]
    [InlineData(true, true, -1, 130)]
    [InlineData(true, false, 1, 100)]
    [InlineData(false, true, 0, 100)]
    public void AVideoGrantsItsRewardsOnlyWhenWatchedToItsEnd(bool ready, bool earned, int failure, int coins)
    {
        using var rig = WithAdverts();
        var network = AdNetworkStandin.Current;
        network.RewardedReady = ready;
        network.RewardEarned = earned;
        network.ShowSeconds = 5;
        var failures = new List<bool>();
        int gained = 0;
        // Two coin rewards and a drill in one list check that a video pays all of its rewards: 20
        // and 10 make 130 coins, and the drill comes along.
        RewardCenter.ShowRewardedAd("DailySignin", [new RewardData(RewardType.Coin, 20, 7), new RewardData(RewardType.Coin, 10, 7), new RewardData(RewardType.Drill, 1, 8)],
            () => gained++, false, failures.Add);
        // Stops half a second short of the five-second video, when nothing may have been paid yet;
        // the next step goes past its end.
        rig.Host.StepSeconds(4.5, 0.25f);
        Assert.Equal(0, gained);
        Assert.Equal(100, rig.Stock.GetCurrencyNum(CurrencyType.Coin));
        rig.Host.StepSeconds(1, 0.25f);
        Assert.Equal((coins, failure < 0 ? 1 : 0), (rig.Stock.GetCurrencyNum(CurrencyType.Coin), gained));
        // The flag tells the two failures apart: true when the video was shown but not watched to
        // its end, false when none could be shown. A success must not call the failure action.
        Assert.Equal(failure < 0 ? [] : [failure == 1], failures);
        Assert.Equal(coins == 130 ? 1 : 0, rig.Stock.GetPropNum(PropType.Drill));
    }

    [Fact]
    public void AVideoIsDescribedToTheAdvertLayerAsTheTotalPerRewardType()
    {
        using var rig = WithAdverts();
        // The two coin rewards of 20 and 10 reach the advert layer as one entry of 30. Both
        // callbacks may be null.
        RewardCenter.ShowRewardedAd("DailySignin", [new RewardData(RewardType.Coin, 20, 7), new RewardData(RewardType.Coin, 10, 7), new RewardData(RewardType.Drill, 1, 8)],
            null, false, null);
        var request = StandinJournal.Current.Lines(AdManager.JournalStream).Single(l => l.Contains("\"op\":\"ShowRewardedAd\""));
        Assert.Contains("\"placement\":\"DailySignin\",\"shown\":true,\"rewards\":{\"Coin\":30,\"Drill\":1}", request);
    }

    /// <summary>
    /// The handler is dropped one second into a two-second video. The advert still ends and is
    /// journalled as earned, but as not handled, and the failure action stays silent too, since the
    /// video did not fail.
    /// </summary>
    [Fact]
    public void ADialogThatDropsItsRewardHandlerBeforeTheVideoEndsGrantsNothing()
    {
        using var rig = WithAdverts();
        AdNetworkStandin.Current.ShowSeconds = 2;
        var failures = new List<bool>();
        RewardCenter.ShowRewardedAd(RewardCenter.Placement.AddLive, 0, 1, _ => { }, true, failures.Add);
        Assert.Single(StandinAdvert.Shown);
        rig.Host.StepSeconds(1, 0.25f);
        AdManager.ClearRewardHandler();
        rig.Host.StepSeconds(2, 0.25f);
        Assert.Empty(StandinAdvert.Shown);
        Assert.Equal(5, rig.Stock.GetHeartNum(HeartType.Heart));
        Assert.Empty(failures);
        var result = StandinJournal.Current.Lines(AdManager.JournalStream).Single(l => l.Contains("RewardedResult"));
        Assert.Contains("\"earned\":true,\"handled\":false", result);
    }

    /// <summary>
    /// The failure comes at once, without any time being stepped, and carries the same false as a
    /// video that is not ready. The reward action throws, so calling it by mistake would fail the
    /// test.
    /// </summary>
    [Fact]
    public void AnUnknownPlacementShowsNoVideoAndSaysSo()
    {
        using var rig = WithAdverts();
        var failures = new List<bool>();
        RewardCenter.ShowRewardedAd("Prop_Anvil", 2, 1, _ => throw new InvalidOperationException(), true, failures.Add);
        Assert.Equal([false], failures);
        Assert.Contains(rig.Host.Log.Of(LogLevel.Error), l => l.Contains("\"Prop_Anvil\" pays no reward"));
        Assert.DoesNotContain(StandinJournal.Current.Lines(AdManager.JournalStream), l => l.Contains("ShowRewardedAd"));
    }

    // ---- the tables ----

    // Columns: the reward type, its style.
    [Theory]
    [InlineData(RewardType.Coin, RewardStyle.Currency)]
    [InlineData(RewardType.AddBox, RewardStyle.Prop)]
    [InlineData(RewardType.Magnet, RewardStyle.Prop)]
    [InlineData(RewardType.Heart, RewardStyle.Heart)]
    [InlineData(RewardType.UnlimitedHeart, RewardStyle.None)]
    [InlineData(RewardType.Revive, RewardStyle.None)]
    [InlineData((RewardType)42, RewardStyle.None)]
    public void EachRewardTypeHasTheStyleOfTheFirstTableThatPaysIt(RewardType type, RewardStyle style)
        => Assert.Equal(style, RewardConfig.GetStyle(type));

    [Fact]
    public void ARatioMakesANewRewardFromTheNewSource()
    {
        var tenCoins = new RewardData(RewardType.Coin, 10, 0);
        // Ten times 3 gives 30 in a separate object that carries the new source 1; the reward it
        // was made from keeps its 10 and its source 0.
        var thirty = tenCoins.GetRatio(3, 1);
        Assert.Equal(("Coin 30 (from 1)", "Coin 10 (from 0)"), (thirty.ToString(), tenCoins.ToString()));
        // Ten plus the largest int would wrap round to a negative number; the sum must stop at the
        // maximum instead.
        tenCoins.AddNum(int.MaxValue);
        Assert.Equal(int.MaxValue, tenCoins.Num);
    }

    [Fact]
    public void PropsCostTheirTablePriceWithANetworkAndOneHundredAndEightyWithout()
    {
        using var rig = new StockRig();
        var drill = PropConfig.GetConfig(PropType.Drill)!;
        Assert.False(PropConfig.HasServer);
        Assert.Equal(180, drill.GetBuyPrice(false));
        rig.Host.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // Being online is not enough for the lower drill price: false still gives 180, and only
        // true together with a network gives 100.
        Assert.Equal(180, drill.GetBuyPrice(false));
        Assert.Equal(100, drill.GetBuyPrice(true));
        Assert.Equal([180, 100, 120, 120, 120], PropConfig.ConfigList.Select(c => c.GetBuyPrice(false)));
        // The source number is not the position in the list, as the third entry has 4, so it has
        // to be read from the entry.
        Assert.Equal([0, 1, 4, 2, 3], PropConfig.ConfigList.Select(c => c.CoinBuyFrom));
        rig.Host.Reachability = NetworkReachability.NotReachable;
        // Offline, even true gives 180 for every prop, including those that cost 100 or 120
        // online.
        Assert.All(PropConfig.ConfigList, c => Assert.Equal(180, c.GetBuyPrice(true)));
    }

    [Fact]
    public void TheHeartTableFollowsTheBattlePass()
    {
        using var rig = new StockRig();
        var heart = HeartConfig.GetConfig(RewardType.Heart)!;
        // One entry serves both heart rewards, so a change to it touches normal and unlimited
        // hearts alike.
        Assert.Same(heart, HeartConfig.GetUnlimitedConfig(RewardType.UnlimitedHeart));
        // A heart comes back every 1200 seconds, that is 20 minutes, up to five, and a video gives
        // one.
        Assert.Equal((5, 5, 190, 1200, 1), (heart.BuyNum, heart.RecoverMaxNum, heart.BuyPrice, heart.RecoverSeconds, heart.VideoToNum));
        BattlePassManager.Instance.SetBuyPass(true);
        // The entry fetched before the pass was bought already answers 8, so its numbers are
        // worked out when read and are not fixed at the time of the lookup.
        Assert.Equal((8, 8), (heart.BuyNum, HeartConfig.GetRecoverMaxNum(HeartType.Heart)));
        // Unknown types are answered and not thrown at: null for a reward that is no heart, 0 for
        // a heart type outside the table.
        Assert.Null(HeartConfig.GetConfig(RewardType.Coin));
        Assert.Equal(0, HeartConfig.GetRecoverMaxNum((HeartType)5));
    }
}
