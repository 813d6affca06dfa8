using Boltwork.Sdk.Tests.Analytics;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Sdk.Tests.Ads;

/// <summary>What every rewarded strategy shares: the show and its events, the callbacks, the reward decision, the resume rule, the header bid.</summary>
public sealed class RewardedFlowTests
{
    /// <summary>
    /// A filter for Sent, which returns matches in the order they were logged, not in the order of
    /// this array. Counting over all five names also proves that a refused request sends no show or
    /// close event.
    /// </summary>
    private static readonly string[] s_ShowEvents = [EventConst.AdShow, EventConst.AdResult, EventConst.CorvelRewardedTrigger, EventConst.CorvelRewardedShow, EventConst.CorvelRewardedOver];

    [Fact]
    public void AWatchedAdvertSendsItsShowEventsTheGameHearsTrueOnceAndTheCountersAreSaved()
    {
        // An eCPM is the price of a thousand impressions, so 12.5 must turn up below as 12.5 /
        // 1000 = 0.0125 for this one show.
        using var rig = new RewardedRig();
        rig.Ecpm(RewardedRig.Base, 12.5);
        rig.Start();
        rig.Host.StepSeconds(0.5);
        Assert.Equal(["rw-base fill"], rig.Loads());
        rig.Mark();

        // The empty reward name checks that such a key reaches the ad_result text unchanged
        // instead of being dropped.
        Assert.True(rig.Show("revive", new() { ["coin"] = 20, [""] = 1 }));
        Assert.True(AdsImpl.AdShown);
        Assert.Equal(
        [
            """ad_show {"ad_format":"REWARDED","ad_unit_id":"rw-base","ad_placement":"revive","ad_platform":"NetA"}""",
        ], rig.Sent(EventConst.AdShow));
        var trigger = rig.Params(EventConst.CorvelRewardedTrigger).Single();
        Assert.Equal(("revive", 1, "rw-base"), (trigger.GetProperty("impression_scene").GetString(), trigger.GetProperty("cache").GetInt32(), trigger.GetProperty("placement_id").GetString()));
        Assert.Equal(32, trigger.GetProperty("request_key").GetString()!.Length);
        // Milliseconds in the cache: the unit fills at once after the start and is shown about 0.5
        // s later, so about 500, with 100 either way for frame steps.
        Assert.InRange(trigger.GetProperty("ad_storage_time").GetInt32(), 400, 600);
        var shown = rig.Params(EventConst.CorvelRewardedShow).Single();
        // The shared key ties the events of one show together.
        Assert.Equal(trigger.GetProperty("request_key").GetString(), shown.GetProperty("request_key").GetString());
        Assert.Equal(["rw-base"], RewardedRig.Shown());

        rig.Host.StepSeconds(5.5);
        Assert.Equal([true], rig.Results);
        Assert.False(AdsImpl.AdShown);
        var over = rig.Params(EventConst.CorvelRewardedOver).Single();
        // ToString gives "True" for a JSON true as well as for the text "True", so the check does
        // not depend on how the flag is encoded.
        Assert.Equal("True", over.GetProperty("rewarded").ToString());
        var result = rig.Params(EventConst.AdResult).Single();
        Assert.Equal(("Success", """{"coin":20,"":1}"""), (result.GetProperty("ad_result").GetString(), result.GetProperty("ad_reward").GetString()));
        Assert.Equal((1, 1, 0.0125f), (rig.SavedInt(StatusConst.RewardedVideos), rig.SavedInt(AdConst.HISTORY_REWARDS_COUNT), rig.SavedFloat(AdConst.HISTORY_REWARDS_REVENUE)));
        Assert.Equal(0.0125f, rig.SavedFloat("history_max_REWARDED_revenue_0"));
        // The closed base unit loads again.
        Assert.Equal(["rw-base fill", "rw-base fill"], rig.Loads());
        Assert.Equal(1, Opportunities());
    }

    [Fact]
    public void ARequestWithNothingReadyIsRefusedWithItsThreeEventsAndKeepsNoCallback()
    {
        using var rig = new RewardedRig();
        // With a fill rate of 0 the base load fails, so the strategy has nothing cached when Show
        // is called.
        rig.Network.Unit(RewardedRig.Base).Fill = 0;
        rig.Start();
        rig.Host.StepSeconds(0.5);
        rig.Mark();
        Assert.False(rig.Show("prop"));
        Assert.False(rig.Show("prop"));
        Assert.Equal(
        [
            """ad_show {"ad_format":"REWARDED","ad_placement":"prop"}""",
            """ad_result {"ad_format":"REWARDED","ad_result":"NoAd","ad_placement":"prop"}""",
            """reward_ad_trigger {"impression_scene":"prop","cache":0}""",
        ], rig.Sent(s_ShowEvents).Take(3).ToList());
        // Two refusals of three events each; the list above checks the first three, this count
        // rules out any extra from the second.
        Assert.Equal(6, rig.Sent(s_ShowEvents).Count);
        Assert.Null(rig.Strategy.rewardCallback);
        // An opportunity is counted per call, including the refused ones.
        Assert.Equal(2, Opportunities());
        // Leaves time for a late answer: a refused caller has only the false return value and must
        // hear nothing more.
        rig.Host.StepSeconds(10);
        Assert.Empty(rig.Results);
    }

    // Columns: the player closes at (none: at the countdown's end), the countdown, the result, the dismissal's reward flag and result.
    [Theory]
    [InlineData(20.0, 25f, false, "False", "Break")]
    [InlineData(20.1, 25f, true, "False", "Break")]
    [InlineData(-1, 5f, true, "True", "Success")]
    public void AClosedAdvertPaysWhenRewardedOrClosedMoreThanTwentySecondsAfterItsShow(double closeAt, float countdown, bool result, string dismissFlag, string dismissResult)
    {
        using var rig = new RewardedRig();
        rig.Start();
        rig.Host.StepSeconds(0.5);
        rig.Network.Placeholder.RewardedSeconds = countdown;
        // A negative value leaves CloseAt unset, so the advert runs to the end of its countdown
        // and earns its reward.
        if (closeAt >= 0) rig.Network.Placeholder.CloseAt = (float)closeAt;
        rig.Mark();
        Assert.True(rig.Show());
        // Quarter seconds add up exactly on both clocks, so 20.0 s is 20.0 s.
        rig.Host.StepSeconds(30, 0.25f);
        // The limit is exclusive: closing at 20.0 s pays nothing, while 20.1 s pays although the
        // 25 s countdown was not finished.
        Assert.Equal([result], rig.Results);
        var over = rig.Params(EventConst.CorvelRewardedOver).Single();
        // The events report what the network said, not what the game was told: at 20.1 s the game
        // hears true, yet the dismissal is still False and Break.
        Assert.Equal((dismissFlag, dismissResult), (over.GetProperty("rewarded").ToString(), rig.Params(EventConst.AdResult).Single().GetProperty("ad_result").GetString()));
        // The saved counter follows the earned reward too, so the advert paid by the 20-second
        // rule leaves it at 0.
        Assert.Equal(countdown == 5f ? 1 : 0, rig.SavedInt(StatusConst.RewardedVideos));
    }

    // The advert covers the game (the application pauses) and closes at 25 s without a reward;
    // the hidden callback and the resume come a second apart, in either order: one result.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AResumeMoreThanTwentySecondsIntoTheAdvertPaysOnceWhicheverComesFirst(bool resumeFirst)
    {
        using var rig = new RewardedRig();
        rig.Start();
        rig.Host.StepSeconds(0.5);
        var placeholder = rig.Network.Placeholder;
        placeholder.PauseOnShow = true;
        placeholder.ResumeFirst = resumeFirst;
        placeholder.ResumeGapSeconds = 1;
        placeholder.RewardedSeconds = 30;
        placeholder.CloseAt = 25;
        rig.Mark();
        Assert.True(rig.Show());
        // The first of the two callbacks comes at about 25 s and the second at about 26 s, so 25.3
        // s lies between them.
        rig.Host.StepSeconds(25.3);
        // Hidden first: the 20-second rule decides at once. Resumed first: nothing yet…
        Assert.Equal(resumeFirst ? [] : [true], rig.Results);
        // Now at 25.7 s: past the half-second delay after a resume at 25 s, but still before a
        // hidden callback at 26 s.
        rig.Host.StepSeconds(0.4);
        // … and half a second after the resume, while the advert is still marked shown.
        Assert.Equal([true], rig.Results);
        // The hidden callback clears the flag. When it came first the flag is already down; when
        // the resume came first the advert still counts as on screen although the game has been
        // paid.
        Assert.Equal(resumeFirst, AdsImpl.AdShown);
        // Runs past the second callback, which must add neither a second result nor a second close
        // event.
        rig.Host.StepSeconds(2);
        Assert.Equal([true], rig.Results);
        Assert.False(AdsImpl.AdShown);
        Assert.Single(rig.Params(EventConst.CorvelRewardedOver));
        Assert.Equal(["rw-base fill", "rw-base fill"], rig.Loads());
    }

    // Columns: the strategy, whether it has the resume rule. The player is away 30 s from the
    // first second of an advert that is then skipped halfway (no reward callback).
    [Theory]
    [InlineData(1, false)]
    [InlineData(3, true)]
    [InlineData(7, true)]
    [InlineData(8, true)]
    public void BackFromTheBackgroundThirtySecondsIntoAnAdvertThoseWithTheResumeRulePayHalfASecondLater(long strategy, bool resumeRule)
    {
        // Strategy 1 is the single-unit one and is started with the single-unit test flag on; the
        // others run with it off.
        using var rig = new RewardedRig(strategy, single: strategy == 1);
        rig.Start();
        rig.Host.StepSeconds(0.5);
        // Without an earned reward, a true result can come only from one of the time rules.
        rig.Network.RewardEarned = false;
        Assert.True(rig.Show());
        rig.Host.StepSeconds(1);
        rig.Host.Minimise();
        rig.Host.StepSeconds(30);
        rig.Host.Restore();
        // Just over the half second that the resume rule waits before it pays.
        rig.Host.StepSeconds(0.6);
        Assert.Equal(resumeRule ? [true] : [], rig.Results);
        Assert.True(AdsImpl.AdShown);
        // The advert goes on where it was and is skipped: the hidden callback decides only for
        // the single-unit strategy (by the 20-second rule), the others have reported already.
        rig.Host.StepSeconds(3);
        Assert.False(AdsImpl.AdShown);
        // The same single result for all four: strategy 1 gets it from the hidden callback, and
        // the others must not pay again there.
        Assert.Equal([true], rig.Results);
    }

    [Fact]
    public void AResumeWithinTwentySecondsLeavesTheResultToTheHiddenCallback()
    {
        using var rig = new RewardedRig();
        rig.Start();
        rig.Host.StepSeconds(0.5);
        rig.Network.RewardEarned = false;
        Assert.True(rig.Show());
        rig.Host.Minimise();
        // Together with the 4 s stepped below this makes 19 s since the show, so the hidden
        // callback's own 20-second rule does not pay either.
        rig.Host.StepSeconds(15);
        rig.Host.Restore();
        rig.Host.StepSeconds(1);
        Assert.Empty(rig.Results);
        rig.Host.StepSeconds(3);
        Assert.Equal([false], rig.Results);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(8)]
    public void AnAdvertThatFailsToDisplayAnswersFalseReportsTheFailureAndLoadsTheBaseAgain(long strategy)
    {
        using var rig = new RewardedRig(strategy, single: strategy == 1);
        rig.Network.Unit(RewardedRig.Base).DisplayFailChance = 1;
        rig.Start();
        rig.Host.StepSeconds(0.5);
        rig.Mark();
        // True means only that a ready advert was handed over; the display failure comes later
        // through the callback, which answers false.
        Assert.True(rig.Show("prop", new() { ["hammer"] = 1 }));
        rig.Host.StepSeconds(0.5);
        Assert.Equal([false], rig.Results);
        Assert.False(AdsImpl.AdShown);
        var failed = rig.Params(EventConst.AdResult).Single();
        Assert.Equal(("Failed", "Ad display failed", """{"hammer":1}"""),
            (failed.GetProperty("ad_result").GetString(), failed.GetProperty("fail_reason").GetString(), failed.GetProperty("ad_reward").GetString()));
        Assert.Equal(32, failed.GetProperty("request_key").GetString()!.Length);
        Assert.Single(rig.Params(EventConst.CorvelRewardedDisplayFailed));
        Assert.Equal(["rw-base fill", "rw-base fill"], rig.Loads());
    }

    // Columns: whether the bid succeeds, the parameter the load is given.
    [Theory]
    [InlineData(true, "amazon_ad_response")]
    [InlineData(false, "amazon_ad_error")]
    public void WithABiddingSlotOnlyEachUnitsFirstLoadWaitsForABidHandedToItFirst(bool bids, string parameter)
    {
        // The top unit's floor is 30 and its eCPM is set to 40 against the base's 10, so once both
        // are loaded the top advert is the one shown.
        using var rig = new RewardedRig(topUnits: RewardedRig.Ladder(30), bidding: true);
        rig.Network.Placeholder.BidSuccess = bids ? 1 : 0;
        rig.Ecpm(RewardedRig.Base, 10);
        rig.Ecpm("t30", 40);
        rig.Start(slot: "bid-slot");
        rig.Host.StepSeconds(1.5);
        // The base fill asks for the top unit, each after its own bid.
        Assert.Equal(["bid bid-slot 320x480", $"param rw-base {parameter}", "load rw-base", "bid bid-slot 320x480", $"param t30 {parameter}", "load t30"], RewardedRig.BidsAndLoads());
        Assert.True(rig.Show());
        rig.Host.StepSeconds(6);
        // The top advert was shown; it loads again without a bid.
        Assert.Equal(["t30"], RewardedRig.Shown());
        Assert.Equal("load t30", RewardedRig.BidsAndLoads()[^1]);
        // The six entries checked above plus one plain reload of t30: no further bid, and no
        // reload of the base, which was not shown.
        Assert.Equal(7, RewardedRig.BidsAndLoads().Count);
    }

    [Fact]
    public void RecordsWithGapsCountAsNoRevenueAndEmptyTextsAndRewardListsAreWrittenAsGiven()
    {
        using var rig = new RewardedRig();
        rig.Start();
        var strategy = rig.Strategy;
        strategy.OnAdRevenuePaidEvent(RewardedRig.Base, null!);
        strategy.OnAdRevenuePaidEvent(RewardedRig.Base, new MediationAdInfo(null!, null!, null!, null!, null!, double.NaN, null!, 0));
        strategy.OnRewardedAdLoadFailedEvent(RewardedRig.Base, null!);
        // Both calls count as impressions, but the revenue stays 0: a NaN added to the saved total
        // would turn it, and each later sum, into NaN.
        Assert.Equal((2, 0f), (rig.SavedInt(AdConst.HISTORY_REWARDS_COUNT), rig.SavedFloat(AdConst.HISTORY_REWARDS_REVENUE)));
        var impression = rig.Params("ad_impression")[^1];
        // Unit and format are filled in even though the record's own texts are null.
        Assert.Equal(("rw-base", "REWARDED"), (impression.GetProperty("ad_unit_name").GetString(), impression.GetProperty("ad_format").GetString()));

        // No list and an empty list stay distinct: null gives null, an empty dictionary gives an
        // empty JSON object.
        Assert.Null(RewardedAds.SerializeRewardList(null));
        Assert.Equal("{}", RewardedAds.SerializeRewardList(new()));
        Assert.Equal("""{"":0,"coin":-5,"\u0022q\u0022":2147483647}""", RewardedAds.SerializeRewardList(new() { [""] = 0, ["coin"] = -5, ["\"q\""] = int.MaxValue }));
    }

    private static int Opportunities()
        => AnalyticsRun.Records(AdNetworkStandin.Service, "trackEvent").Count(r => r.GetProperty("name").GetString() == RewardedAds.OpportunityEvent);
}
