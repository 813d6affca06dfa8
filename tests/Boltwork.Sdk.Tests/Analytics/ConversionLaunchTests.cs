/*
 * Plays whole launches of the SDK through ConversionRig and checks what each one sends and what it
 * leaves in preferences for the next. Tests that span launches share one in-memory
 * PreferencesStore and dispose each rig or host before opening the next, as a restart would.
 * Launch times are offsets from Day1, 4 March 10:00, so calendar days can be counted by hand. The
 * later tests cover the rewarded history, which SessionStart and SaveSessionRewardedAd build up
 * and RewardedAdsCacheMax reads.
 */
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Storage;
using Vrinsoft;
using Vrinsoft.Standins;
using Conversion = Vrinsoft.EventManager;

namespace Boltwork.Sdk.Tests.Analytics;

public class ConversionLaunchTests
{
    private static readonly DateTime Day1 = ConversionRig.FirstOpen;

    [Fact]
    public void EachNewDayOfAnUnbrokenStreakSendsBothDayEventsOnceWithinTheFirstWeek()
    {
        using var store = PreferencesStore.OpenInMemory();
        var launches = new List<string>();
        // Each call is a complete launch: the rig is disposed on return, so only the store links
        // one to the next. FirstPlatformSaw is used because it shows the "(excluded)" marker,
        // which the main service's log does not.
        void Launch(DateTime at)
        {
            using var rig = new ConversionRig(launch: at, store: store);
            launches.Add($"{at:MM-dd HH}: {string.Join(" ", rig.FirstPlatformSaw.Where(e => e.StartsWith("gg_", StringComparison.Ordinal)))}");
        }
        Launch(Day1);
        // Only 23 hours later, yet a new calendar day, so day 2 is counted.
        Launch(Day1.AddHours(23));        // 09:00 the next day
        Launch(Day1.AddDays(2).AddHours(10));
        // Still 6 March, so this launch adds an entry with no events.
        Launch(Day1.AddDays(2).AddHours(11));
        // 7 March had no launch. The active-day count goes on to 4, while the consecutive event
        // stops and does not return on 9 March, although that day follows a launch on the 8th.
        Launch(Day1.AddDays(4));          // a day skipped: the streak is over for good
        Launch(Day1.AddDays(5));
        Launch(Day1.AddDays(7));          // install day 8
        Assert.Equal(
            ["03-04 10: gg_active_days_1 (excluded) gg_consecutive_active_days_1 (excluded)",
             "03-05 09: gg_active_days_2 (excluded) gg_consecutive_active_days_2 (excluded)",
             "03-06 20: gg_active_days_3 (excluded) gg_consecutive_active_days_3 (excluded)",
             "03-06 21: ",
             "03-08 10: gg_active_days_4 (excluded)",
             "03-09 10: gg_active_days_5 (excluded)",
             "03-11 10: "],
            launches);
    }

    [Fact]
    public void TheLaunchsActiveDayAndSessionPassReadsTheDefaultsWhateverWasActivatedBefore()
    {
        using var store = PreferencesStore.OpenInMemory();
        const string Active = """{"accrue_days_threshold":9,"gg_accrue_event_name":["remote_day_1","remote_day_2"]}""";
        using (var rig = new ConversionRig(launch: Day1, store: store))
        {
            // Put in force after this launch has sent its day events, so only the next launch
            // could pick these texts up from the store.
            rig.Remote((FirebaseRemoteConfig.active_event_config, Active), (FirebaseRemoteConfig.session_event_config, """[{"event_name":"remote_session"}]"""));
        }
        using (var rig = new ConversionRig(launch: Day1.AddDays(1), store: store))
        {
            // The remote text is already active in this launch, yet the events sent at its start
            // bear the default names, not remote_day_2.
            Assert.Equal(Active, FirebaseRemoteConfig.Active);
            Assert.Equal(["gg_active_days_2", "gg_consecutive_active_days_2"], rig.LaunchSent.Select(e => e.Split(' ')[0]));

            // A fetched configuration drops the rules but keeps the run's active-day settings.
            rig.Remote((FirebaseRemoteConfig.active_event_config, Active));
            // Still gg_active_days_2 after the update, so the active-day settings were not read
            // again; the session rule below is, and sends remote_session.
            Conversion.TriggerActiveEvent(false);
            Assert.Equal(["gg_active_days_2"], rig.Names());
            Conversion.TriggerSessionEvent();
            Assert.Equal(["gg_active_days_2", "remote_session"], rig.Names());
        }
    }

    [Fact]
    public void AnActiveDayTextThatDoesNotReadSendsNothingAndKeepsTheFlag()
    {
        using var store = PreferencesStore.OpenInMemory();
        // Uses up the day's events, so the launch below leaves the faulty text unread until the
        // explicit trigger.
        using (new ConversionRig(launch: Day1, store: store)) { }
        // A second launch on the same day: no day event is due, so nothing was parsed yet.
        using var rig = new ConversionRig(launch: Day1.AddHours(1), store: store,
            remote: (FirebaseRemoteConfig.active_event_config, """{"accrue_days_threshold":"seven"}"""));
        // Raised by hand, so that the check after the trigger can tell whether a failed read
        // lowers it.
        Conversion.activeEventStatus = true;
        Conversion.TriggerActiveEvent(false);
        Assert.Empty(rig.Names());
        Assert.True(Conversion.activeEventStatus);
        Assert.Contains(rig.Host.Log.Lines, l => l.StartsWith("Parse event remote config failed. active_event_config: \"accrue_days_threshold\" is the text", StringComparison.Ordinal));
    }

    [Fact]
    public void AnAbExposureIsSentOncePerInstallAndValueToEveryPlatform()
    {
        using var store = PreferencesStore.OpenInMemory();
        using (var rig = new ConversionRig(store: store))
        {
            // Only the group and its value reach the event, as {"group":"B"}; "shop_exp" does not
            // appear in it.
            AnalyticsManager.SetABUserProperty("ab_shop", "group", "shop_exp", "B");
            AnalyticsManager.SetABUserProperty("ab_shop", "group", "shop_exp", "B");
            Assert.Equal(["ab_shop {\"group\":\"B\"}"], rig.Sent());
            // Listed without "(excluded)": the exposure carries no marker, so no platform is told
            // to skip it.
            Assert.Equal(["ab_shop"], rig.FirstPlatformSaw.Where(e => e.StartsWith("ab_", StringComparison.Ordinal)));
            // The record of a sent exposure is kept under the event name and value joined by "_",
            // which is why B stays silent in the next launch while C is sent.
            Assert.Equal(1, store.GetInt("ab_shop_B", 0));
            Assert.True(AnalyticsPreference.HasSetUserProperty("ab_shop", "B"));
        }
        using (var rig = new ConversionRig(launch: Day1.AddHours(2), store: store))
        {
            AnalyticsManager.SetABUserProperty("ab_shop", "group", "shop_exp", "B");
            AnalyticsManager.SetABUserProperty("ab_shop", "group", "shop_exp", "C");
            Assert.Equal(["ab_shop {\"group\":\"C\"}"], rig.Sent());
        }
    }

    [Fact]
    public void TheRewardedHistoryKeepsTheTenLatestLaunchesAndCountsEachImpressionOfThisOne()
    {
        using var store = PreferencesStore.OpenInMemory();
        for (int launch = 1; launch <= 12; launch++)
        {
            // Launch n shows n rewarded ads, so every entry of the history names the launch it
            // came from; after twelve, the entries 1 and 2 have dropped off the front.
            using var host = new HeadlessHost(preferences: store);
            Conversion.SessionStart();
            for (int i = 0; i < launch; i++) Conversion.SaveSessionRewardedAd();
            // The counter restarts with each SessionStart: launch 3 reads 3, not 1+2+3. The
            // default of -1 sets a missing key apart from a count of zero.
            Assert.Equal(launch, store.GetInt(Conversion.SessionRewardedKey, -1));
        }
        Assert.Equal("3-4-5-6-7-8-9-10-11-12", store.GetString(EventConst.REWARDED_COUNT_KEY, ""));
        // The key is the literal text: nothing is formatted into it.
        Assert.True(store.HasKey("{0}_session_rewarded"));
    }

    [Fact]
    public void ASavedHistoryThatDoesNotReadIsKeptAsideAndTheHistoryStartsAnew()
    {
        using var host = new HeadlessHost();
        host.Preferences.SetString(EventConst.REWARDED_COUNT_KEY, "3-x-1");
        Conversion.SessionStart();
        Conversion.SaveSessionRewardedAd();
        // Only this launch's single impression; none of the unreadable text is salvaged, not even
        // its valid numbers.
        Assert.Equal("1", host.Preferences.GetString(EventConst.REWARDED_COUNT_KEY, ""));
        Assert.Equal("3-x-1", host.Preferences.GetString(EventConst.REWARDED_COUNT_KEY + "_Backup", ""));
        Assert.Single(host.Log.Lines, l => l.StartsWith("Rewarded history: the saved \"rewarded_session_count\" \"3-x-1\" does not read", StringComparison.Ordinal));
    }

    // Columns: the saved history before this launch, the remote layer list, this launch's rewarded impressions, the ceiling.
    [Theory]
    [InlineData("5-1-0-2", "", 9, 4)]
    [InlineData("5-1-0-2", """[{"session_count":1,"min_threshold":2,"max_threshold":2,"cache_size":7}]""", 9, 7)]
    [InlineData("5-1-0-2", """[{"session_count":0,"min_threshold":2,"max_threshold":2,"cache_size":7}]""", 9, 7)]
    [InlineData("5-1-0-2", """[{"session_count":3,"min_threshold":3,"cache_size":6}]""", 9, 4)]
    [InlineData("5-1-0-2", """[{"session_count":10,"min_threshold":3,"cache_size":6}]""", 9, 6)]
    [InlineData("5-1-0-2", """[{"min_threshold":9,"cache_size":8},{"cache_size":5}]""", 9, 5)]   // this launch's 9 does not count
    [InlineData("", """[{"min_threshold":0,"max_threshold":0,"cache_size":3}]""", 9, 3)]             // no earlier launch: 0
    [InlineData("5-1-0-2", "[{", 9, 4)]
    public void TheCacheCeilingIsTheLayerHoldingTheMostRewardedOfRecentLaunchesElseTheRemoteMaximum(string history, string layers, int now, long ceiling)
    {
        // The newest launch stands last in the history. For "5-1-0-2" a layer looking back 3
        // launches sees 1, 0 and 2, so its figure is 2: below a minimum of 3, which leaves the
        // ceiling at 4. Looking back 10 it also sees the 5, and the layer's 6 applies. Layers are
        // tried in order, and one without thresholds accepts any count. A list that does not read
        // acts like an empty one.
        using var store = PreferencesStore.OpenInMemory();
        store.SetString(EventConst.REWARDED_COUNT_KEY, history);
        using var rig = new ConversionRig(store: store, remote: (FirebaseRemoteConfig.rewarded_ad_user_layer, layers));
        Conversion.SessionStart();
        // These impressions join the saved history before the ceiling is asked for, so the rows
        // can show that the current launch is left out.
        for (int i = 0; i < now; i++) Conversion.SaveSessionRewardedAd();
        Assert.Equal(ceiling, Conversion.RewardedAdsCacheMax());
        // Worked out once per run.
        rig.Remote((FirebaseRemoteConfig.rewarded_ad_cache_max, 12L), (FirebaseRemoteConfig.rewarded_ad_user_layer, ""));
        // Neither the new maximum of 12 nor the emptied layer list moves the value once it has
        // been asked for.
        Assert.Equal(ceiling, Conversion.RewardedAdsCacheMax());
    }
}
