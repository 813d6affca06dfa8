/*
 * Checks how conversion rules held in remote configuration turn ad revenue, impressions, ad fills
 * and completed levels into analytics and attribution events. Each test hands its rule texts to a
 * ConversionRig, calls the triggers of EventManager (aliased Conversion) directly or through
 * rig.Paid and AnalyticsManager, then reads back the sent names, saved totals and event counts.
 * rig.Mark starts a new stretch of sent events, so a loop can tell which round fired what. Totals
 * and counts build up in saved preferences, so the order and number of triggers in a test decide
 * its outcome.
 */
using System.Text.Json;
using Vrinsoft;
using Vrinsoft.Standins;
using Conversion = Vrinsoft.EventManager;

namespace Boltwork.Sdk.Tests.Analytics;

public class ConversionRuleTests
{
    private static (string, object) Rules(string key, string text) => (key, text);

    /// <summary>
    /// Reads the number back from a sent event of the form name {json} by cutting at the first
    /// brace and parsing the rest. An event without a value makes GetProperty throw, which fails
    /// the test.
    /// </summary>
    private static double ValueOf(string sent)
    {
        using var json = JsonDocument.Parse(sent[sent.IndexOf('{')..]);
        return json.RootElement.GetProperty("value").GetDouble();
    }

    [Fact]
    public void ATroasRuleFiresOnTheImpressionThatReachesItsTotalAndStartsAgainWhileATcpaRuleKeepsFiring()
    {
        // The four tCPA rules share one threshold and differ in what follows it: cpa keeps firing,
        // cpa_once stops after one firing, cpa_reset clears its total and cpa_fixed reports a
        // value of its own.
        using var rig = new ConversionRig(remote:
        [
            Rules(FirebaseRemoteConfig.aeo_troas, """[{"event_name":"roas","thresold_float":0.01}]"""),
            Rules(FirebaseRemoteConfig.aeo_tcpa, """[{"event_name":"cpa","thresold_float":0.01},{"event_name":"cpa_once","thresold_float":0.01,"is_single":true},""" +
                                                 """{"event_name":"cpa_reset","thresold_float":0.01,"event_reset_sent":true},{"event_name":"cpa_fixed","thresold_float":0.01,"event_value":0.5,"value_rate":2}]"""),
        ]);
        var fired = new List<string>();
        for (int i = 1; i <= 6; i++)
        {
            rig.Mark();
            Conversion.TriggerTcpaEvent(0.004);
            Conversion.TriggerTroasEvent("BANNER", 0.004);
            fired.Add($"{i}: " + string.Join(" ", rig.Names()));
        }
        // The totals run 0.004, 0.008, 0.012, so round 3 is the first to reach 0.01. Rules that
        // reset are back at zero and need rounds 4 to 6 to fire again, while cpa and cpa_fixed
        // stay above the threshold. roas comes last because its trigger is called second.
        Assert.Equal(
            ["1: ", "2: ", "3: cpa cpa_once cpa_reset cpa_fixed roas", "4: cpa cpa_fixed", "5: cpa cpa_fixed", "6: cpa cpa_reset cpa_fixed roas"],
            fired);

        // The total travels in single precision: 3 × 0.004 is about 0.012.
        rig.Mark();
        // Round 6 left the tROAS total at zero, so these three build a fresh one and only the
        // third sends.
        Conversion.TriggerTroasEvent("INTER", 0.004);
        Conversion.TriggerTroasEvent("INTER", 0.004);
        Conversion.TriggerTroasEvent("INTER", 0.004);
        var roas = Assert.Single(rig.Sent());
        Assert.StartsWith("roas {\"currency\":\"USD\",\"value\":0.012", roas);
        Assert.Equal(0.012, ValueOf(roas), 1e-6);
        // The default of -1 tells a saved zero from a missing key.
        Assert.Equal(0f, rig.Store.GetFloat("roas_value", -1f));
        // The tCPA total stays; the fixed value is reported times the rate.
        Assert.Equal(0.024f, rig.Store.GetFloat("cpa_value", 0f), 1e-6f);
        // 0.5 times the rate of 2 gives 1.0. The whole log is searched, since the last mark came
        // after the tCPA firings.
        Assert.Equal(1.0, ValueOf(AnalyticsServiceStandin.LoggedEvents().Select(ConversionRig.Describe).First(s => s.StartsWith("cpa_fixed ", StringComparison.Ordinal))));
        Assert.Equal(3, AnalyticsPreference.GetEventCount("cpa_reset") + AnalyticsPreference.GetEventCount("cpa_once"));
    }

    [Fact]
    public void AnEmptyMissingOrUnreadableRuleTextLeavesItsTriggerIdleAndTheOtherTypesStillLoad()
    {
        using var rig = new ConversionRig(remote:
        [
            Rules(FirebaseRemoteConfig.aeo_tcpa, """[{"event_name":"cpa","thresold_float":"lots"}]"""),
            Rules(FirebaseRemoteConfig.aeo_troas, "[]"),
            Rules(FirebaseRemoteConfig.impression_event_config, """[{"event_name":"big","thresold_float":0.001}]"""),
        ]);
        // A paid impression feeds the tCPA trigger as well as the impression rules, so the
        // unreadable text is met on both calls.
        rig.Paid("INTER", 0.004);
        rig.Paid("INTER", 0.004);
        Assert.DoesNotContain("cpa", rig.Names());
        Assert.Equal(2, rig.Names().Count(n => n == "big"));
        Assert.Empty(Conversion.GetRules(EventType.tCPA));
        Assert.Empty(Conversion.GetRules(EventType.tROAS));
        // No count_event_config is given, yet three Accrue rules are present: the tests below see
        // inter_impression and the two daily events fire without any remote text.
        Assert.Equal(3, Conversion.GetRules(EventType.Accrue).Count);

        // Reported once in every build; its repeats only in the verbose log.
        string line = "Parse event remote config failed. ads_tcpa_config: rule 0: \"thresold_float\" is the text \"lots\", not a number within the range of a float";
        Assert.Single(rig.Host.Log.Lines, l => l == line);

        // Tried again at the next use: a mended text loads without an activation.
        RemoteConfigStandin.Current.SetActivated(FirebaseRemoteConfig.aeo_tcpa, """[{"event_name":"cpa","thresold_float":"0.001"}]""");
        // The threshold is now a number in quotes, which is accepted, and 0.004 passes 0.001 on
        // the first impression.
        rig.Mark();
        rig.Paid("INTER", 0.004);
        Assert.Contains("cpa", rig.Names());
    }

    [Fact]
    public void TheDailyRewardedEventFiresOnTheFourthImpressionOfEachBlockOfHoursSinceFirstOpen()
    {
        // First open at 10:00: the blocks end at 10:00 the next days, not at midnight.
        using var rig = new ConversionRig();
        var fired = new List<string>();
        // The first four hours fill the count of block 0 at hour 3, and 24, 24.5, 25 and 30 do the
        // same in block 1. The rest come after their block's firing and must stay silent. Hour 14
        // is midnight, where a count by date would start again.
        foreach (double hours in new[] { 0, 1, 2, 3, 13.9, 14, 23.99, 24, 24.5, 25, 30, 31, 47 })
        {
            rig.At(hours);
            rig.Mark();
            rig.Paid("REWARDED", 0.0001);
            if (rig.Names().Contains(EventConst.DailyRewarded)) fired.Add(hours.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(["3", "30"], fired);
        // The saved index is the number of whole 24-hour blocks since first open, which is 1 at
        // hour 47.
        Assert.Equal(24 / 24, rig.Store.GetInt("aeo_daily_rewarded_times", -1));
        Assert.Equal(2, AnalyticsPreference.GetEventCount(EventConst.DailyRewarded));
        // Sent to every platform: no exclusion marker.
        Assert.Equal(["aeo_daily_rewarded", "aeo_daily_rewarded"], rig.FirstPlatformSaw.Where(e => e.StartsWith("aeo_daily", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheInstallsThirtiethInterstitialSendsInterImpressionOnceAndTheDailyOneComesAtTheTenthOfEachBlock()
    {
        using var rig = new ConversionRig();
        for (int i = 0; i < 40; i++)
        {
            // Twenty impressions fall in block 0 and twenty in block 1. The daily rule fires at i
            // = 9 and i = 29, and the install's own count reaches 30 at i = 29 too.
            rig.At(i < 20 ? 1 : 30);
            Conversion.TriggerAccrueEvent(AccrueEventId.Interstitial);
        }
        Assert.Equal(1, AnalyticsPreference.GetEventCount("inter_impression"));
        Assert.Equal(2, AnalyticsPreference.GetEventCount(EventConst.DailyInterstitial));
        Assert.Equal(0, AnalyticsPreference.GetEventCount(EventConst.DailyRewarded));
    }

    // Columns: is_date, hours after a first open at 22:00, whether the window [0, 3) is open.
    [Theory]
    [InlineData(true, 0, true)]
    [InlineData(true, 2.5, true)]     // day 1 (the next date)
    [InlineData(true, 49.9, true)]    // 23:54 on day 2
    [InlineData(true, 50, false)]     // midnight: day 3
    [InlineData(false, 2.99, true)]
    [InlineData(false, 3, false)]
    [InlineData(false, -0.5, false)]  // the clock moved back before the first open
    public void AWindowCountsCalendarDaysOrHoursSinceFirstOpen(bool isDate, double hours, bool open)
    {
        // With two dollar signs only double braces interpolate, so the JSON keeps its single ones.
        // The boolean is spelled out because C# would print True, which is not valid JSON.
        using var rig = new ConversionRig(launch: new DateTime(2024, 3, 4, 22, 0, 0), remote:
            Rules(FirebaseRemoteConfig.impression_event_config, $$"""[{"event_name":"windowed","time_begin":0,"time_end":3,"is_date":{{(isDate ? "true" : "false")}}}]"""));
        // From 22:00 the date changes after 2 hours, so days 0, 1 and 2 last 50 hours in all,
        // while the window in hours shuts after 3. The end bound itself lies outside.
        rig.At(hours);
        rig.Paid("BANNER", 0.001);
        Assert.Equal(open, rig.Names().Contains("windowed"));
    }

    [Fact]
    public void WindowBoundsBeyondThirtyTwoBitsOfSecondsStillCompare()
    {
        // 1,000,000 hours are 3.6e9 seconds, past what 32 bits hold.
        using var rig = new ConversionRig(remote: Rules(FirebaseRemoteConfig.impression_event_config,
            """[{"event_name":"open","time_begin":1,"time_end":1000000},{"event_name":"later","time_begin":600000,"time_end":2147483647},{"event_name":"days","time_begin":0,"time_end":2147483647,"is_date":true}]"""));
        // Ten years are 87,600 hours or 3,650 days: inside open and days, but before later begins.
        // In 32 bits both 600,000 hours (2.16e9 seconds) and 1,000,000 hours would wrap to
        // negative numbers, and open would look already over.
        rig.At(24 * 365 * 10);
        rig.Paid("BANNER", 0.001);
        Assert.Equal(["open", "days"], rig.Names().Where(n => n is "open" or "later" or "days"));
    }

    [Fact]
    public void AHiddenRuleSendsNothingButCountsSoThatAPreEventConditionOnItPasses()
    {
        using var rig = new ConversionRig(remote: Rules(FirebaseRemoteConfig.impression_event_config,
            """[{"event_name":"gated","pre_events":[{"event_name":"secret","send_threshold":2}]},{"event_name":"secret","is_hide":true,"af_event_name":"af_secret"}]"""));
        var tracked = new List<string>();
        // Both handlers are watched because an attribution event can go out with or without
        // revenue. The hidden rule names af_secret, and neither handler may hear it.
        VrinEventHandler.OnTrackEvent += tracked.Add;
        VrinEventHandler.OnTrackRevenueEvent += (token, _, _) => tracked.Add(token);
        var rounds = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            rig.Mark();
            Conversion.TriggerImpressionEvent("INTER", 0.01, "USD", false);
            rounds.Add(string.Join(" ", rig.Names()));
        }
        // The gate reads the count before the hidden rule adds to it in the same walk.
        Assert.Equal(["", "", "gated"], rounds);
        // The count of secret before each walk is 0, 1 and 2, so the send_threshold of 2 is met in
        // the third round.
        Assert.Equal(3, AnalyticsPreference.GetEventCount("secret"));
        Assert.Empty(tracked);
    }

    [Fact]
    public void AttributionHearsTheFiringsOfRulesNamingAnAttributionEvent()
    {
        using var rig = new ConversionRig(remote:
        [
            Rules(FirebaseRemoteConfig.impression_event_config, """[{"event_name":"imp","af_event_name":"af_imp","value_rate":0.5}]"""),
            Rules(FirebaseRemoteConfig.count_event_config, """[{"id":"Level","event_name":"lvl","af_event_name":"af_lvl","is_id":true,"thresold_int":5}]"""),
        ]);
        var tracked = new List<string>();
        VrinEventHandler.OnTrackEvent += token => tracked.Add(token);
        VrinEventHandler.OnTrackRevenueEvent += (token, currency, value) => tracked.Add($"{token} {currency} {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        // 0.25 times the rate of 0.5 is 0.125, and the currency passes through unchanged. The
        // level rule carries no value, so its firing reaches OnTrackEvent with the token alone.
        Conversion.TriggerImpressionEvent("INTER", 0.25, "EUR", false);
        Conversion.HandleLevelSuccessEvent(5);
        Assert.Equal(["af_imp EUR 0.125", "af_lvl"], tracked);
        Assert.Equal(["imp {\"currency\":\"EUR\",\"value\":0.125}", "lvl {}"], rig.Sent());
    }

    [Fact]
    public void ImpressionRulesTakeTheirFormatsOrPurchases()
    {
        using var rig = new ConversionRig(remote: Rules(FirebaseRemoteConfig.impression_event_config,
            """[{"event_name":"full","ad_format":"INTER,REWARDED","thresold_float":0.02},{"event_name":"any"},{"event_name":"buy","is_purchase":true,"event_value":3}]"""));
        // The rule full refuses BANNER by format and the first REWARDED by its threshold of 0.02,
        // so it fires once, on the third call. The rule any takes the three impressions but not
        // the purchase, and buy reports its event_value of 3 instead of the price of 9.99.
        Conversion.TriggerImpressionEvent("BANNER", 0.05, "USD", false);
        Conversion.TriggerImpressionEvent("REWARDED", 0.01, "USD", false);
        Conversion.TriggerImpressionEvent("REWARDED", 0.02, "USD", false);
        Conversion.TriggerImpressionEvent("", 9.99, "USD", true);
        // A purchase rule without a format of its own also takes every impression.
        Assert.Equal(["any", "buy", "any", "buy", "full", "any", "buy", "buy"], rig.Names());
        Assert.Equal("buy {\"currency\":\"USD\",\"value\":3}", rig.Sent()[^1]);
    }

    [Fact]
    public void ACompletedLevelIsCountedAndFiresTheRuleOfItsNumberAndTheAccrueRulesOfLevels()
    {
        // For an is_id rule thresold_int is the level number to match, but when the same rule runs
        // as an Accrue rule it is a number of completions.
        using var rig = new ConversionRig(remote: Rules(FirebaseRemoteConfig.count_event_config,
            """[{"id":"Level","event_name":"level_5","is_id":true,"thresold_int":5},{"id":"Level","event_name":"levels_3","thresold_int":3,"is_single":true},""" +
            """{"id":"Level","event_name":"level_paid","is_id":true,"thresold_int":2,"event_value":0.2}]"""));
        var rounds = new List<string>();
        foreach (int level in new[] { 1, 2, 5, 5, 6 })
        {
            rig.Mark();
            AnalyticsManager.LevelComplete(level);
            rounds.Add($"{level}: {string.Join(" ", rig.Sent())}");
        }
        // A level rule is an Accrue rule of levels too: it also counts every completed level there.
        const string Paid = "level_paid {\"currency\":\"USD\",\"value\":0.20000000298023224}";
        // Level 2 is also the second completion, so level_paid fires for both reasons. level_5
        // fires by number on both fives and once more at level 6, the fifth completion. levels_3
        // fires at the third completion and, being single, not again.
        Assert.Equal(
            ["1: ", $"2: {Paid} {Paid}", $"5: level_5 {{}} levels_3 {{}} {Paid}", $"5: level_5 {{}} {Paid}", $"6: level_5 {{}} {Paid}"],
            rounds);
        // Completions are counted, the repeated 5 included; the highest level number, 6, plays no
        // part.
        Assert.Equal(5, Vrinsoft.StatusManager.Levels());
    }

    [Fact]
    public void ANonSingleRuleThatRestartsAfterEachFiringWithoutAPeriodSavesPeriodIndexZero()
    {
        using var rig = new ConversionRig(remote: Rules(FirebaseRemoteConfig.count_event_config,
            """[{"id":"Rewarded","event_name":"every_2","thresold_int":2,"event_reset_sent":true,"event_reset_period":0}]"""));
        // At hour 50 a period of 24 would give index 2. A period of 0 has to give 0, and must not
        // be used as a divisor.
        rig.At(50);
        for (int i = 0; i < 5; i++) Conversion.TriggerAccrueEvent(AccrueEventId.Rewarded);
        // The second and fourth triggers fire and clear the count, so the fifth leaves it at 1.
        Assert.Equal(2, AnalyticsPreference.GetEventCount("every_2"));
        Assert.Equal(0, rig.Store.GetInt("every_2_times", -1));
        Assert.Equal(1, rig.Store.GetInt("every_2_value", -1));
    }

    [Fact]
    public void NegativeThresholdsAndPeriodsFollowTheGateWithoutFailing()
    {
        using var rig = new ConversionRig(remote:
        [
            Rules(FirebaseRemoteConfig.count_event_config, """[{"id":"Interstitial","event_name":"neg","thresold_int":-5,"event_reset_period":-24,"time_begin":-3,"time_end":-1}]"""),
            Rules(FirebaseRemoteConfig.aeo_tcpa, """[{"event_name":"neg_cpa","thresold_float":-1,"event_value":-2,"value_rate":-1}]"""),
        ]);
        // The window [-3, -1) hours is never open after the first open; the tCPA rule fires at once.
        Conversion.TriggerAccrueEvent(AccrueEventId.Interstitial);
        // The total of 0.5 is above the threshold of -1. No value is sent, although -2 times -1
        // would be a positive 2.
        Conversion.TriggerTcpaEvent(0.5);
        Assert.Equal(["neg_cpa {}"], rig.Sent());
    }

    [Fact]
    public void FillsCountAtEveryFloorATroasRuleNamesForTheirFormatAndGateRulesOfEveryType()
    {
        using var rig = new ConversionRig(remote:
        [
            Rules(FirebaseRemoteConfig.aeo_troas, """[{"event_name":"r1","thresold_float":100,"pre_ecpm":[{"format":1,"ecpm":1},{"format":1,"ecpm":2.5},{"format":1,"ecpm":2.6},{"format":0,"ecpm":0.5}]},""" +
                                                  """{"event_name":"r2","thresold_float":100,"pre_ecpm":[{"format":1,"ecpm":2.5},{"format":2,"ecpm":0.1}]}]"""),
            Rules(FirebaseRemoteConfig.impression_event_config, """[{"event_name":"after_fills","pre_ecpm":[{"format":1,"ecpm":2.5,"threshold":2}]}]"""),
        ]);
        Conversion.TriggerAdRequestEvent(EventConst.AdRequest, "REWARDED", "unit", "0-0", "key", -1, "", "", 0.0025);
        Assert.Equal(0, AnalyticsPreference.GetAdFillEcpmCount(1, 2.5f));
        // Revenue of 0.0025 for one impression is an eCPM of 2.5, which reaches the floors 1 and
        // 2.5 but not 2.6. Both rules name 2.5 for format 1, yet the fill counts there once. The
        // 0.5 floor belongs to another format.
        Conversion.TriggerAdRequestEvent(EventConst.AdFilled, "REWARDED", "unit", "0-0", "key", 1, "", "wf", 0.0025);
        Assert.Equal((1, 1, 0, 0), (AnalyticsPreference.GetAdFillEcpmCount(1, 1f), AnalyticsPreference.GetAdFillEcpmCount(1, 2.5f),
            AnalyticsPreference.GetAdFillEcpmCount(1, 2.6f), AnalyticsPreference.GetAdFillEcpmCount(0, 0.5f)));
        Assert.True(rig.Store.HasKey("vrinsoft_1_fill_2.5"));

        // One fill at 2.5 is short of the gate's threshold of 2, so this impression sends nothing.
        // The REWARDED fill at an eCPM of 3 brings the second, and the last impression passes.
        Conversion.TriggerImpressionEvent("REWARDED", 0.01, "USD", false);
        Conversion.TriggerAdRequestEvent(EventConst.AdFilled, "REWARDED", "unit", "0-0", "key", 1, "", "wf", 0.003);
        Conversion.TriggerAdRequestEvent(EventConst.AdFilled, "BANNER", "unit", "0-0", "key", 1, "", "wf", 0.001);
        Conversion.TriggerImpressionEvent("REWARDED", 0.01, "USD", false);
        Assert.Equal(1, AnalyticsPreference.GetEventCount("after_fills"));
        // A single-precision floor widened to double names the key.
        Assert.True(rig.Store.HasKey("vrinsoft_2_fill_0.10000000149011612"));
    }

    [Fact]
    public void RulesAreKeptUntilAFetchedConfigurationIsActivated()
    {
        using var rig = new ConversionRig(remote: Rules(FirebaseRemoteConfig.impression_event_config, """[{"event_name":"old"}]"""));
        // The second trigger runs with the new text already active but still uses the loaded
        // rules, which are replaced only after OnConfigUpdated. Text that failed to parse behaves
        // differently: it is read again at the next use.
        Conversion.TriggerImpressionEvent("INTER", 0.01, "USD", false);
        RemoteConfigStandin.Current.SetActivated(FirebaseRemoteConfig.impression_event_config, """[{"event_name":"new"}]""");
        Conversion.TriggerImpressionEvent("INTER", 0.01, "USD", false);
        Conversion.OnConfigUpdated();
        Conversion.TriggerImpressionEvent("INTER", 0.01, "USD", false);
        Assert.Equal(["old", "old", "new"], rig.Names());
    }
}
