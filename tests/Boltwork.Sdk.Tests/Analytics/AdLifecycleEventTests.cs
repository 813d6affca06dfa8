/*
 * Checks which analytics events the ad reports in `EventManager` produce, with their exact
 * parameters and order. Paid impressions enter through `rig.Paid` and also run the conversion
 * rules, the stored counters and the attribution callback; the other tests call the trigger
 * methods directly. `Mark` starts a new slice, `Sent` gives its events as a name and JSON text,
 * and `Names` gives just the names. Counters live in `rig.Store`, so an impression can change what
 * a later one sends within the same rig. Expected texts are compared whole, so adding, renaming or
 * reordering a parameter breaks them.
 */
using Vrinsoft;
using Conversion = Vrinsoft.EventManager;

namespace Boltwork.Sdk.Tests.Analytics;

public class AdLifecycleEventTests
{
    /// <summary>
    /// The opening parameters shared by `ad_impression` and `ad_impression_patch`. The value is
    /// fixed at 0.004, so a test using this text must pay exactly that revenue.
    /// </summary>
    private const string Impression = "\"currency\":\"USD\",\"value\":0.004,\"ad_source\":\"network\",\"ad_platform\":\"Applovin\"";

    [Fact]
    public void ARewardedImpressionSendsTheImpressionTheRulesAndItsOwnEventInOrderAndCountsForThisLaunch()
    {
        using var rig = new ConversionRig();
        var attribution = new List<string>();
        // Records each attribution call as text, so that one comparison checks its values and that
        // it came once.
        VrinEventHandler.OnAdTrackEvent += (unit, format, revenue, network, placement) => attribution.Add($"{unit} {format} {revenue} {network} {placement}");
        Conversion.SessionStart();
        // Leaves out whatever the session start sent, so the list below holds the impression's
        // events alone.
        rig.Mark();

        // A cache size of -1 means none is known, and `success_num` is then left out of the event;
        // the next test passes 3 and finds it.
        rig.Paid("REWARDED", 0.004, cacheSize: -1);

        Assert.Equal(
            [$"ad_impression {{{Impression},\"ad_format\":\"REWARDED\",\"ad_unit_name\":\"unit-REWARDED\",\"ad_placement\":\"home\",\"ad_waterfall\":\"wf\",\"request_key\":\"key\"}}",
             // The default tROAS rule of 0.003 USD: the single-precision total, widened.
             "aeo_troas_0003 {\"currency\":\"USD\",\"value\":0.004000000189989805}",
             "reward_ad_impression {\"impression_scene\":\"home\",\"request_key\":\"key\",\"placement_id\":\"unit-REWARDED\",\"ad_storage_time\":7}"],
            rig.Sent());
        Assert.Equal(["unit-REWARDED REWARDED 0.004 network home"], attribution);
        // The fallback of -1 tells a counter that was never written from one that holds 0.
        Assert.Equal(1, rig.Store.GetInt(Conversion.SessionRewardedKey, -1));
        Assert.Equal(1, rig.Store.GetInt("aeo_daily_rewarded_value", -1));
        Assert.Equal(1, rig.Store.GetInt("aeo_revenue_fullscreen_iap_value", -1));
        // The last three entries are the three events expected above; the first platform sees each
        // of them marked as excluded.
        Assert.All(rig.FirstPlatformSaw.Skip(rig.FirstPlatformSaw.Count - 3), e => Assert.EndsWith("(excluded)", e));
    }

    // Columns: the format label, the per-format event (none: ""), whether it counts for the full-screen flag, the interstitial counter after it.
    [Theory]
    [InlineData("INTER", "interstitial_ad_impression", true, 1)]
    [InlineData("APPOPEN", "", false, 0)]
    [InlineData("BANNER", "banner_ad_impression", false, 0)]
    [InlineData("MREC", "banner_ad_impression", false, 0)]
    public void EachFormatSendsItsOwnImpressionEventAfterTheRules(string format, string own, bool fullScreen, int interstitials)
    {
        // This remote rule has a name and no conditions, so it fires on the impression and shows
        // where the rules run: after `ad_impression` and before the format's own event.
        using var rig = new ConversionRig(remote: (FirebaseRemoteConfig.impression_event_config, """[{"event_name":"every"}]"""));
        rig.Paid(format, 0.004, cacheSize: 3);
        var names = rig.Names();
        // A format without an event of its own, here APPOPEN, ends with the rules' events.
        Assert.Equal(own.Length == 0 ? ["ad_impression", "every", "aeo_troas_0003"] : ["ad_impression", "every", "aeo_troas_0003", own], names);
        Assert.Contains("\"success_num\":3", rig.Sent()[0]);
        // Of these four formats only INTER adds to the full-screen count; the test above shows
        // that REWARDED does too.
        Assert.Equal(fullScreen, rig.Store.HasKey("aeo_revenue_fullscreen_iap_value"));
        Assert.Equal(interstitials, Vrinsoft.StatusManager.Interstitials());
        // None of the formats here is rewarded, so the daily rewarded counter must not even be
        // created.
        Assert.False(rig.Store.HasKey("aeo_daily_rewarded_value"));
    }

    [Fact]
    public void FromTheFullScreenImpressionThatReachesTheDailyCountOnEveryOneReportsItsRevenue()
    {
        using var rig = new ConversionRig();
        var flagged = new List<string>();
        // Moves the clock, pays one impression and notes it if it sent the full-screen event.
        // Marking first keeps an earlier impression's event from being noted again.
        void Paid(double hours, string format)
        {
            rig.At(hours);
            rig.Mark();
            rig.Paid(format, 0.001);
            if (rig.Names().Contains(EventConst.DailyFullScreenIAP)) flagged.Add($"{hours} {format}");
        }
        // Seven impressions in the first 24 hours stay one short of the eight that set the flag.
        for (int i = 0; i < 7; i++) Paid(1, "REWARDED");
        // A new block of 24 hours since first open starts the count again.
        Paid(24, "INTER");
        // With the one at hour 24 these make seven in the new block. The app-open impression at 26
        // does not count, so the interstitial at 27 is the eighth and sets the flag.
        for (int i = 0; i < 6; i++) Paid(25, i % 2 == 0 ? "INTER" : "REWARDED");
        Paid(26, "APPOPEN");
        Paid(27, "INTER");
        // Days later the count has started again, but the stored flag still makes a single
        // rewarded impression report. The banner after it does not, being no full-screen format.
        Paid(200, "REWARDED");
        Paid(201, "BANNER");
        Assert.Equal(["27 INTER", "200 REWARDED"], flagged);
        // The flag is stored under the event's own name.
        Assert.Equal(1, rig.Store.GetInt(EventConst.DailyFullScreenIAP, 0));
        // The value is the revenue of that one impression, 0.001, not a sum over those before it.
        Assert.Equal("aeo_revenue_fullscreen_iap {\"currency\":\"USD\",\"value\":0.001}",
            LastSent(rig, EventConst.DailyFullScreenIAP));

        // A purchase flags an install at once.
        using var buyer = new ConversionRig();
        // No impression has been paid in this rig, so the event comes from the purchase alone,
        // with the purchase's own amount and currency.
        Conversion.TriggerFullscreenIAPEvent(4.99, "EUR", true);
        Assert.Equal(["aeo_revenue_fullscreen_iap {\"currency\":\"EUR\",\"value\":4.99}"], buyer.Sent());
    }

    private static string LastSent(ConversionRig rig, string name)
        => Vrinsoft.Standins.AnalyticsServiceStandin.LoggedEvents().Where(e => e.Name == name).Select(ConversionRig.Describe).Last();

    [Fact]
    public void ADisplayFailureWithALongReasonSendsItInPiecesInBothEvents()
    {
        using var rig = new ConversionRig();
        // 250 characters, with a different letter for each expected piece, so that a wrong cut or
        // order shows up in the text.
        string reason = new string('a', 100) + new string('b', 100) + new string('c', 50);
        Conversion.TriggerAdLifecycleEvent(AdLifecycle.DisplayFailed, "unit", 0, "network", "REWARDED", "shop", null, "key", "{\"coin\":20}", false, reason, -1, 0, 0);
        string a = new('a', 100), b = new('b', 100), c = new('c', 50);
        // The general `ad_result` comes first, then the format's own failure event. Both cut the
        // reason the same way, but under different parameter names.
        Assert.Equal(
            ["ad_result {\"ad_format\":\"REWARDED\",\"ad_unit_id\":\"unit\",\"ad_placement\":\"shop\",\"ad_platform\":\"network\",\"ad_result\":\"Failed\",\"ad_waterfall\":\"\",\"request_key\":\"key\"," +
             $"\"fail_reason_0\":\"{a}\",\"fail_reason_1\":\"{b}\",\"fail_reason_2\":\"{c}\",\"ad_reward\":\"{{\\\"coin\\\":20}}\"}}",
             $"reward_ad_display_faile {{\"impression_scene\":\"shop\",\"request_key\":\"key\",\"placement_id\":\"unit\",\"error_massage_0\":\"{a}\",\"error_massage_1\":\"{b}\",\"error_massage_2\":\"{c}\"}}"],
            rig.Sent());

        // The other cases: a short reason keeps its plain name without an index, a null reason
        // adds no parameter, and a banner has no failure event of its own.
        rig.Mark();
        Conversion.TriggerAdLifecycleEvent(AdLifecycle.DisplayFailed, "unit", 0, null, "INTER", null, null, null, "{}", false, "short", -1, 0, 0);
        Conversion.TriggerAdLifecycleEvent(AdLifecycle.DisplayFailed, "unit", 0, null, "BANNER", null, null, null, null, false, null, -1, 0, 0);
        Assert.Equal(
            ["ad_result {\"ad_format\":\"INTER\",\"ad_unit_id\":\"unit\",\"ad_placement\":\"\",\"ad_platform\":\"\",\"ad_result\":\"Failed\",\"ad_waterfall\":\"\",\"request_key\":\"\",\"fail_reason\":\"short\"}",
             "interstitial_ad_display_failed {\"impression_scene\":\"\",\"request_key\":\"\",\"placement_id\":\"unit\",\"error_massage\":\"short\"}",
             "ad_result {\"ad_format\":\"BANNER\",\"ad_unit_id\":\"unit\",\"ad_placement\":\"\",\"ad_platform\":\"\",\"ad_result\":\"Failed\",\"ad_waterfall\":\"\",\"request_key\":\"\"}"],
            rig.Sent());
    }

    [Fact]
    public void ARewardedCloseSendsRewardAdOverFirstThenTheResultAndAbsentValuesStayAbsent()
    {
        using var rig = new ConversionRig();
        // Closed without a reward and with an empty reward text: the result is `Break` and
        // `ad_reward` is absent.
        Conversion.TriggerAdLifecycleEvent(AdLifecycle.Dismiss, "unit", 0.01, "network", "REWARDED", "shop", "wf", "key", "", false, null, -1, 0, 31);
        // Closed with the reward earned: the result is `Success`, and even an empty JSON object is
        // sent as `ad_reward`.
        Conversion.TriggerAdLifecycleEvent(AdLifecycle.Dismiss, "unit", 0.01, "network", "REWARDED", "shop", "wf", "key", "{}", true, null, -1, 0, 30);
        // An interstitial sends the result alone, with no `reward_ad_over` before it and no
        // `ad_reward`, although the same reward text is passed.
        Conversion.TriggerAdLifecycleEvent(AdLifecycle.Dismiss, "unit", 0.01, null, "INTER", null, null, null, "{}", true, null, -1, 0, 30);
        Assert.Equal(
            ["reward_ad_over {\"impression_scene\":\"shop\",\"request_key\":\"key\",\"placement_id\":\"unit\",\"impression_time\":31,\"network_name\":\"network\",\"rewarded\":\"False\"}",
             "ad_result {\"ad_format\":\"REWARDED\",\"ad_unit_id\":\"unit\",\"ad_placement\":\"shop\",\"ad_platform\":\"network\",\"ad_waterfall\":\"wf\",\"request_key\":\"key\",\"ad_result\":\"Break\"}",
             "reward_ad_over {\"impression_scene\":\"shop\",\"request_key\":\"key\",\"placement_id\":\"unit\",\"impression_time\":30,\"network_name\":\"network\",\"rewarded\":\"True\"}",
             "ad_result {\"ad_format\":\"REWARDED\",\"ad_unit_id\":\"unit\",\"ad_placement\":\"shop\",\"ad_platform\":\"network\",\"ad_waterfall\":\"wf\",\"request_key\":\"key\",\"ad_reward\":\"{}\",\"ad_result\":\"Success\"}",
             "ad_result {\"ad_format\":\"INTER\",\"ad_unit_id\":\"unit\",\"ad_placement\":\"\",\"ad_platform\":\"\",\"ad_waterfall\":\"\",\"request_key\":\"\",\"ad_result\":\"Success\"}"],
            rig.Sent());
        // The platforms were handed none, not empty text; the result is the value itself.
        var (_, last) = rig.Handed[^1];
        // The described text above shows these as empty strings, so the null can be seen only in
        // the parameters handed over.
        Assert.Null(last[AdParameter.AdPlacement]);
        Assert.Null(last[AdParameter.AdPlatform]);
        Assert.Equal(AdResult.Success, last[AdParameter.AdResult]);
    }

    [Fact]
    public void RequestReportsCarryWhatTheyHaveAndOnlyTheOtherStagesSendNothing()
    {
        using var rig = new ConversionRig();
        // A count of -1, an empty reason and a revenue of 0 are all left out, while the missing
        // key and waterfall are still sent as empty text.
        Conversion.TriggerAdRequestEvent(EventConst.AdRequest, "INTER", "unit", "2-0", null, -1, "", null, 0);
        // The reason of 150 characters is cut into pieces of 100 and 50, and the revenue of -1 is
        // left out.
        Conversion.TriggerAdRequestEvent(EventConst.AdRequestFailed, "REWARDED", "unit", "0-1", "key", 3, new string('x', 150), "wf", -1);
        // A count of 0 is a real value and is sent; only -1 stood for no count above.
        Conversion.TriggerAdRequestEvent(EventConst.AdFilled, "APPOPEN", "unit", "2-0", "key", 0, null, "wf", 0.02);
        // These stages get a value for every argument, so their silence comes from the stage and
        // not from missing data. The expected list therefore ends with the three request reports.
        foreach (var stage in new[] { AdLifecycle.Request, AdLifecycle.Loaded, AdLifecycle.LoadFailed, AdLifecycle.Display })
            Conversion.TriggerAdLifecycleEvent(stage, "unit", 1, "n", "INTER", "p", "w", "k", "{}", true, "why", 1, 1, 1);
        Assert.Equal(
            ["ad_request {\"request_type\":\"2-0\",\"request_config\":\"unit\",\"ad_format\":\"INTER\",\"request_key\":\"\",\"waterfall\":\"\"}",
             $"ad_request_failed {{\"request_type\":\"0-1\",\"request_config\":\"unit\",\"ad_format\":\"REWARDED\",\"request_key\":\"key\",\"waterfall\":\"wf\",\"success_num\":3,\"fail_reason_0\":\"{new string('x', 100)}\",\"fail_reason_1\":\"{new string('x', 50)}\"}}",
             "ad_filled {\"request_type\":\"2-0\",\"request_config\":\"unit\",\"ad_format\":\"APPOPEN\",\"request_key\":\"key\",\"waterfall\":\"wf\",\"success_num\":0,\"ad_revenue\":0.02}"],
            rig.Sent());
    }

    [Fact]
    public void APatchImpressionRepeatsTheImpressionsParametersWithoutRulesOrAttribution()
    {
        // The same unconditional rule as in the format test. It would fire on a normal impression,
        // so its absence below shows that the patch skips the rules.
        using var rig = new ConversionRig(remote: (FirebaseRemoteConfig.impression_event_config, """[{"event_name":"every"}]"""));
        bool attributed = false;
        VrinEventHandler.OnAdTrackEvent += (_, _, _, _, _) => attributed = true;
        Conversion.TriggerPatchAdDisplayedEvent("unit-INTER", 0.004, "network", "INTER", "home", null, "key", -1, 9);
        Assert.Equal(
            [$"ad_impression_patch {{{Impression},\"ad_format\":\"INTER\",\"ad_unit_name\":\"unit-INTER\",\"ad_placement\":\"home\",\"ad_waterfall\":\"\",\"request_key\":\"key\"}}"],
            rig.Sent());
        Assert.False(attributed);
        // A normal INTER impression raises this counter to 1; the patch must not count the same
        // advert a second time.
        Assert.Equal(0, Vrinsoft.StatusManager.Interstitials());
    }

    // Columns: the text's length, the parameters added as name:length.
    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "k:1")]
    [InlineData(100, "k:100")]
    [InlineData(101, "k_0:100 k_1:1")]
    [InlineData(250, "k_0:100 k_1:100 k_2:50")]
    [InlineData(300, "k_0:100 k_1:100 k_2:100")]
    public void LongTextsAreCutIntoPiecesOfAHundredNamedByTheirIndex(int length, string added)
    {
        var parameters = new Dictionary<string, object>();
        // The limits lie at full hundreds: 100 characters still fit under the plain name, 101 need
        // two indexed pieces, and 300 give exactly three with no empty fourth. An empty text adds
        // no parameter at all.
        Conversion.DealLongParam(parameters, "k", new string('z', length));
        Assert.Equal(added, string.Join(" ", parameters.Select(p => $"{p.Key}:{((string)p.Value).Length}")));
    }

    [Fact]
    public void APieceNeverSplitsACharacterOfTwoUnits()
    {
        var parameters = new Dictionary<string, object>();
        // The emoji takes two UTF-16 units, at positions 99 and 100, so a cut at 100 would leave
        // half of it in each piece. The first piece stops at 99 units and the second starts with
        // the whole emoji, 12 units long.
        string text = new string('a', 99) + "😀" + new string('b', 10);
        Conversion.DealLongParam(parameters, "k", text);
        Assert.Equal([new string('a', 99), "😀" + new string('b', 10)], parameters.Values);
    }

    [Fact]
    public void CustomDataGetsTheIdentityValuesOnlyWhereTheCallerLeftThemOut()
    {
        using var rig = new ConversionRig();
        // Null is accepted: a new dictionary comes back holding just the four identity values.
        var filled = Conversion.FillCustomData(null);
        Assert.Equal(["app_version", "applog_did", "te_distinct_id", "appsflyer_id"], filled.Keys);
        Assert.Equal(VrinsoftSettings.Instance.Version, filled["app_version"]);

        var own = new Dictionary<string, object> { ["app_version"] = "9.9", ["level"] = 3 };
        // The caller's dictionary is filled in place and returned, so anyone else holding it sees
        // the added keys too.
        Assert.Same(own, Conversion.FillCustomData(own));
        Assert.Equal("9.9", own["app_version"]);
        // The caller's keys keep their places, and the three missing ones are added behind them.
        Assert.Equal(["app_version", "level", "applog_did", "te_distinct_id", "appsflyer_id"], own.Keys);
    }

    [Fact]
    public void TheSocialNetworkHearsFullScreenImpressionsTheirDailyEventsLevelsAndRevenueAsPurchasesWhenSwitchedOn()
    {
        using var rig = new ConversionRig();
        // Each rewarded impression gives one checkout event, four in all. The fourth also reaches
        // the daily rule, whose events come before its own checkout.
        rig.Paid("REWARDED", 0.002, times: 4);
        rig.Paid("INTER", 0.002);
        rig.Paid("BANNER", 0.002);
        AnalyticsManager.LevelComplete(1);
        // Switched on only now, so the earlier impressions of 0.002 send no purchase and the 0.25
        // that follows is the single one.
        rig.Remote((FirebaseRemoteConfig.fb_ads_to_purchase, true));
        rig.Paid("APPOPEN", 0.25);
        // The filter drops other events sent to the network, so this list fixes the order of these
        // kinds and not the complete traffic.
        Assert.Equal(
            ["fb_mobile_initiated_checkout", "fb_mobile_initiated_checkout", "fb_mobile_initiated_checkout",
             // The fourth rewarded impression fires the daily rule mapped to "AddedToCart" first.
             "aeo_daily_rewarded", "fb_mobile_add_to_cart", "fb_mobile_initiated_checkout",
             "fb_mobile_add_payment_info", "fb_mobile_level_achieved", "purchase 0.25 USD"],
            ConversionRig.Social().Where(e => e.StartsWith("fb_", StringComparison.Ordinal) || e.StartsWith("aeo_daily", StringComparison.Ordinal) || e.StartsWith("purchase", StringComparison.Ordinal)));
    }

    [Fact]
    public void AnAbExposureCarriesTheExperimentsVidOnlyAboveZeroAndCustomDataTheDevicesIds()
    {
        using var rig = new ConversionRig();
        // Supplies the experiments that the exposures below look up by name: one with a vid of 77
        // and one with 0.
        Vrinsoft.Standins.PhoneBridge.Current.Register(Vrinsoft.Standins.BridgeClasses.AbPlugin,
            new AbMapPlugin("""{"shop_exp":{"val":"B","vid":77},"zero_exp":{"val":"A","vid":0}}"""));
        // The group sent is the value passed here; the experiment's record adds the vid. A vid of
        // 0 and an unknown experiment both leave it out, and the event is still sent.
        AnalyticsManager.SetABUserProperty("ab_shop", "group", "shop_exp", "B");
        AnalyticsManager.SetABUserProperty("ab_zero", "group", "zero_exp", "A");
        AnalyticsManager.SetABUserProperty("ab_none", "group", "no_such_exp", "A");
        Assert.Equal(["ab_shop {\"group\":\"B\",\"vid\":77}", "ab_zero {\"group\":\"A\"}", "ab_none {\"group\":\"A\"}"], rig.Sent());

        var data = Conversion.FillCustomData(null);
        // The ids must equal what each service reports itself, so that the records of the
        // different services can be joined on them.
        Assert.Equal((AppLog.GetDeviceId(), ThinkingDataPlatform.DistinctId(), AttributionManager.GetAppsFlyerId()),
            ((string)data["applog_did"], (string)data["te_distinct_id"], (string)data["appsflyer_id"]));
    }
}
