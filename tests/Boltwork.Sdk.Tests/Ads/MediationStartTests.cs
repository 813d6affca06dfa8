using Boltwork.Engine;
using Boltwork.Engine.Storage;
using Boltwork.Sdk.Tests.Analytics;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Sdk.Tests.Ads;

public class MediationStartTests
{
    /// <summary>
    /// Interstitial and rewarded choices are independent, so a row that changes one leaves the
    /// other at its default of csv7 or csv3. Rewarded values 3 and 4 build the same strategy and
    /// differ only in whether REWARDED joins the formats without auto-retry. An interstitial value
    /// of 5 falls back to csv7, and a single-unit test flag overrules the numbered value: 8 with
    /// the rewarded flag gives csv1, not csv8.
    /// </summary>
    public static TheoryData<(string Key, object Value)[], Type, string, Type, string, string> Choices => new()
    {
        // Columns: remote values, interstitial strategy and property, rewarded strategy and property, formats without auto-retry.
        { [], typeof(InterstitialAdsCsv7), "csv7", typeof(RewardedAdsCsv3), "csv3", "INTER" },
        { [("rewarded_ad_cs_config", 3L)], typeof(InterstitialAdsCsv7), "csv7", typeof(RewardedAdsCsv3), "csv3", "INTER" },
        { [("rewarded_ad_cs_config", 4L)], typeof(InterstitialAdsCsv7), "csv7", typeof(RewardedAdsCsv3), "csv3", "INTER,REWARDED" },
        { [("rewarded_ad_cs_config", 7L)], typeof(InterstitialAdsCsv7), "csv7", typeof(RewardedAdsCsv7), "csv7", "INTER,REWARDED" },
        { [("rewarded_ad_cs_config", 8L)], typeof(InterstitialAdsCsv7), "csv7", typeof(RewardedAdsCsv8), "csv8", "INTER,REWARDED" },
        { [("rewarded_ad_cs_config", 8L), ("ads_single_rewarded_test", true)], typeof(InterstitialAdsCsv7), "csv7", typeof(RewardedAdsCsv1), "csv1", "INTER,REWARDED" },
        { [("interstitial_logic_config", 2L)], typeof(InterstitialAdsCsv7_2), "csv7.2", typeof(RewardedAdsCsv3), "csv3", "INTER" },
        { [("interstitial_logic_config", 3L)], typeof(InterstitialAdsCsv7_3), "csv7.3", typeof(RewardedAdsCsv3), "csv3", "INTER" },
        { [("interstitial_logic_config", 5L)], typeof(InterstitialAdsCsv7), "csv7", typeof(RewardedAdsCsv3), "csv3", "INTER" },
        { [("interstitial_logic_config", 3L), ("ads_single_interstitial_test", true)], typeof(InterstitialAdsCsv1), "csv1", typeof(RewardedAdsCsv3), "csv3", "INTER" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void TheStrategiesAreChosenByTheRemoteValues((string Key, object Value)[] remote, Type inter, string interVersion, Type rewarded, string rewardedVersion, string noRetry)
    {
        using var rig = new AdRig().Remote(remote);
        rig.Start();
        var impl = rig.Impl;
        // The facade keeps strategies in separate slots, and csv7, csv7.2 and csv7.3 share the
        // first one here. Gathering the slots lets Assert.Single fail both when nothing was built
        // and when a second strategy was built beside the expected one.
        object?[] inters = [impl.interstitialAdsImpl, impl.interstitialAdsCsv1Impl];
        object?[] rewardeds = [impl.rewardedAdsCsv1Impl, impl.rewardedAdsCsv3Impl, impl.rewardedAdsCsv7Impl, impl.rewardedAdsCsv8Impl];
        // GetType compares the exact runtime type, so a variant derived from the expected strategy
        // would not pass for it.
        Assert.Equal(inter, Assert.Single(inters, s => s != null)!.GetType());
        Assert.Equal(rewarded, Assert.Single(rewardeds, s => s != null)!.GetType());
        Assert.Null(impl.appOpenAdsImpl);
        Assert.Contains($"interstitial_ad_version={interVersion}", AdRig.UserProperties());
        Assert.Contains($"rewarded_ad_version={rewardedVersion}", AdRig.UserProperties());
        Assert.Equal(noRetry, MediationSdkStandin.Current.ExtraParameters["disable_auto_retry_ad_formats"]);
    }

    /// <summary>
    /// The later day stands first in the text, yet its entry still wins when both qualify, so the
    /// choice does not simply take the last one written. An entry qualifies only when its day is
    /// strictly below the install day: day 3 still gets logic 2 with size 5, and day 4 is the first
    /// to get logic 3 with size 4.
    /// </summary>
    private const string Lifecycle = """[{"day":3,"config":{"logic":3,"size":4}},{"day":0,"config":{"logic":2,"size":5}}]""";

    // Columns: the install day (0: the install clock cannot tell), the strategy, the logic config's text.
    [Theory]
    [InlineData(1, typeof(InterstitialAdsCsv7_2), "Logic: 2, Size: 5")]
    [InlineData(3, typeof(InterstitialAdsCsv7_2), "Logic: 2, Size: 5")]
    [InlineData(4, typeof(InterstitialAdsCsv7_3), "Logic: 3, Size: 4")]
    [InlineData(40, typeof(InterstitialAdsCsv7_3), "Logic: 3, Size: 4")]
    [InlineData(0, typeof(InterstitialAdsCsv7_3), "Logic: 3, Size: 4")]
    public void TheLogicOfTheInstallDayIsTheLastEntryOfALowerDay(int installDay, Type strategy, string logic)
    {
        // The row with day 0 stands for an unknown install day: the rig still gets a day of at
        // least 1, but runs without analytics. Such an install ends up with the day-3 entry, like
        // an old one. The plain logic value 7 is there to be overruled, since the expected
        // strategies come from the list alone.
        using var rig = new AdRig(installDay: Math.Max(1, installDay), analytics: installDay > 0).Remote(
            (FirebaseRemoteConfig.inter_config_with_lifecycle, Lifecycle), (FirebaseRemoteConfig.interstitial_logic_config, 7L));
        // Switched on before the start because the line checked at the end is logged while the
        // strategy is being chosen.
        VrinLogger.SetVerboseLogging(true);
        rig.Start();
        var chosen = rig.Impl.interstitialAdsImpl!;
        Assert.Equal(strategy, chosen.GetType());
        Assert.Equal(logic, chosen.logicConfig?.ToString());
        // The log names the unknown day by its constant. Lines is searched for an equal element,
        // not for a substring, so the expected text must match the whole line, down to its
        // trailing space.
        int day = installDay > 0 ? installDay : Vrinsoft.StatusManager.NoFirstOpen;
        Assert.Contains($"[VSLog] [VrinAdsInter] installDays: {day}, logicConfig: {logic} ", rig.Log.Lines);
    }

    [Fact]
    public void WithNoQualifyingEntryTheRemoteLogicAppliesWithoutAConfig()
    {
        // Neither entry can be used on day 2: day 5 is not below it, and day 0 is below it but has
        // a null config. The plain remote value 2 then picks csv7.2, and logicConfig stays null
        // because no list entry supplied one.
        using var rig = new AdRig(installDay: 2).Remote(
            (FirebaseRemoteConfig.inter_config_with_lifecycle, """[{"day":5,"config":{"logic":3,"size":4}},{"day":0,"config":null}]"""),
            (FirebaseRemoteConfig.interstitial_logic_config, 2L));
        rig.Start();
        var chosen = Assert.IsType<InterstitialAdsCsv7_2>(rig.Impl.interstitialAdsImpl);
        Assert.Null(chosen.logicConfig);
    }

    [Fact]
    public void AnUnreadableLifecycleListGoesToCrashReportingAndCountsAsAbsent()
    {
        // The day is text where a number is expected, so the list fails to parse. The start goes
        // on with the plain logic value 2, and the failure shows up as exactly one crash record
        // that names the remote key.
        using var rig = new AdRig().Remote(
            (FirebaseRemoteConfig.inter_config_with_lifecycle, """[{"day":"soon"}]"""), (FirebaseRemoteConfig.interstitial_logic_config, 2L));
        rig.Start();
        Assert.IsType<InterstitialAdsCsv7_2>(rig.Impl.interstitialAdsImpl);
        var crash = Assert.Single(AnalyticsRun.Records(AnalyticsManager.CrashStream, "logException"));
        Assert.Contains("inter_config_with_lifecycle", crash.GetRawText());
    }

    [Fact]
    public void TheStartSendsItsEventsOpensTheBridgeAndTheSessionAndKeepsItsNode()
    {
        using var rig = new AdRig().Remote((FirebaseRemoteConfig.disable_ads_cache_units, "u1,u2"));
        VrinsoftSdk.SetDebugMode(true);
        var started = new List<bool>();
        VrinEventHandler.OnAdInitializedEvent += started.Add;
        // Initialize is called directly instead of through the rig's Start, which would step the
        // host until the SDK is up. That leaves a moment in which only ad_init_start has been sent
        // and no handler has been called yet.
        AdManager.Initialize(new AdSdkConfig());
        Assert.Equal(["ad_init_start"], rig.Names());
        Assert.Empty(started);
        Assert.True(rig.Host.StepUntil(() => rig.Impl.IsStarted, maxFrames: 600));
        // Filtered by prefix because other events may have been sent by now, such as those of the
        // strategies' first loads.
        Assert.Equal(["ad_init_start", "ad_init_success"], rig.Names().Where(n => n.StartsWith("ad_init", StringComparison.Ordinal)));
        Assert.Equal([true], started);
        Assert.True(AdManager.IsInitialized());

        var sdk = MediationSdkStandin.Current;
        Assert.Equal((true, true, true, true), (sdk.HasUserConsent, sdk.VerboseLogging, sdk.ExceptionHandlerEnabled, sdk.CreativeDebuggerEnabled));
        Assert.Equal("u1,u2", sdk.ExtraParameters["disable_b2b_ad_unit_ids"]);
        var bidding = HeaderBiddingStandin.Current;
        Assert.Equal(("local-bidding-app", "custom", "1.0 2.0 3.0"), (bidding.AppId, bidding.MraidPolicy, string.Join(' ', bidding.MraidVersions)));
        Assert.True(MediationBridgeStandin.Current.IsInitialized);
        Assert.True(MediationBridgeStandin.Current.Verbose);
        Assert.Equal([0], EventManager.SessionRewardedAds);
        // The caller passed no unit ids, yet the facade's config holds a full set after the start,
        // and the banner has taken over its unit from the same values.
        Assert.Equal(("local-interstitial-unit", "local-rewarded-unit", "local-banner-unit", "https://store.boltwork.example/details?id=com.boltwork.game"),
            (rig.Impl.adSdkConfig.interstitialAdUnitId, rig.Impl.adSdkConfig.rewardedAdUnitId, rig.Impl.adSdkConfig.bannerAdUnitId, rig.Impl.adSdkConfig.storeURL));
        Assert.Equal(("local-banner-unit", AdPosition.Bottom), (BannerAds.adUnitId, BannerAds.bannerPosition));
        Assert.Single(Scene.Current.Roots, n => n.Name == VrinsoftMaxAdsImpl.NodeName);
    }

    [Fact]
    public void AFailedStartStillBuildsTheStrategiesAndReportsTheFailure()
    {
        using var rig = new AdRig();
        // Only the next start is scripted to fail. The handler is added before the rig starts so
        // that it can catch the single false. IsInitialized stays false, but the strategies exist
        // all the same, so their presence says nothing about whether the SDK came up.
        AdNetworkStandin.Current.Script.Next("start", ServiceOutcome.Fail());
        var started = new List<bool>();
        VrinEventHandler.OnAdInitializedEvent += started.Add;
        rig.Start();
        Assert.Equal([false], started);
        Assert.False(AdManager.IsInitialized());
        Assert.NotNull(rig.Impl.interstitialAdsImpl);
        Assert.NotNull(rig.Impl.rewardedAdsCsv3Impl);
    }

    [Fact]
    public void InsideAConsentRegionTheMediationSdkIsNotGivenConsent()
    {
        using var rig = new AdRig();
        // The stored consent string must be there before the start, which is when the SDK is given
        // its consent flag. Even with ten purposes granted the flag is false, whereas the start
        // test above, which stores no such string, expects true.
        StandinState.Set(ConsentStandin.TcfNamespace, TcfKeys.PurposeConsents, "1111111111");
        rig.Start();
        Assert.False(MediationSdkStandin.Current.HasUserConsent);
    }

    [Fact]
    public void AnUnreadableLadderLeavesNoTopConfigWithOneLineAndAReadableOneReachesTheStrategies()
    {
        // One eCPM that is not a number costs the whole ladder, not just its entry: the config is
        // null, the strategy's list is empty, and a single warning is logged.
        using (var rig = new AdRig().Remote((FirebaseRemoteConfig.top_ads_config, """{"interstitial":[{"aid":"x","ecpm":"high"}]}""")))
        {
            rig.Start();
            Assert.Null(rig.Impl.topAdConfig);
            Assert.Empty(rig.Impl.interstitialAdsImpl!.adsInfoList);
            Assert.Single(rig.Log.Of(LogLevel.Warning), l => l.Contains("\"ads_config_info\" does not read", StringComparison.Ordinal));
        }
        // A null entry, unlike a malformed one, is skipped and the rest is kept. The unit's Name
        // joins its aid and keywords, giving "i30_t30", and the fractional floor 50.5 survives the
        // reading.
        using (var rig = new AdRig().Remote((FirebaseRemoteConfig.top_ads_config,
                   """{"interstitial":[{"aid":"i30","ecpm":30,"keywords":"t30"},null],"rewarded":[{"aid":"r50","ecpm":50.5,"keywords":"t50"}]}""")))
        {
            rig.Start();
            var ladder = rig.Impl.interstitialAdsImpl!.adsInfoList;
            Assert.Equal(["i30_t30"], ladder.Select(u => u.Name));
            Assert.Equal(50.5, Assert.Single(rig.Impl.rewardedAdsCsv3Impl!.adsInfoList).ecpm);
        }
    }

    // ---- removed adverts and the remove-ad event ----

    [Fact]
    public void RemovedAtTheStartBuildsOnlyTheRewardedStrategyAndSendsTheRemoveAdEventOncePerInstall()
    {
        // The store is created outside the loop so that it outlives both rigs, as saved
        // preferences outlive a launch. The first pass sends the event and saves the key as 1; the
        // second finds the key and sends nothing, so its count is 0.
        using var store = PreferencesStore.OpenInMemory();
        for (int launch = 0; launch < 2; launch++)
        {
            using var rig = new AdRig(store: store);
            rig.Start(new AdSdkConfig { isRemovedAd = true, appOpenAdUnitId = "app-open" });
            var impl = rig.Impl;
            // The app-open strategy is absent although a unit id was passed for it, so the removed
            // state outweighs the configured unit.
            Assert.Equal((null, null, null), (impl.interstitialAdsImpl, impl.interstitialAdsCsv1Impl, (object?)impl.appOpenAdsImpl));
            Assert.NotNull(impl.rewardedAdsCsv3Impl);
            Assert.Equal("", BannerAds.adUnitId);
            Assert.Equal(launch == 0 ? 1 : 0, ConversionRig.Social().Count(e => e == "fb_mobile_complete_registration"));
            Assert.Equal(1, store.GetInt(VrinsoftMaxAdsImpl.RemoveAdEventSentKey));
        }
    }

    [Fact]
    public void WithoutTheSocialPlatformTheRemoveAdEventIsNotMarkedSentAndGoesAtTheNextStart()
    {
        using var store = PreferencesStore.OpenInMemory();
        // Without analytics the event cannot go out, and the saved key must stay 0. Were it set
        // here, the second launch on the same store would take the event as sent and it would be
        // lost for good.
        using (var rig = new AdRig(analytics: false, store: store))
        {
            rig.Start(new AdSdkConfig { isRemovedAd = true });
            Assert.Equal(0, store.GetInt(VrinsoftMaxAdsImpl.RemoveAdEventSentKey));
        }
        using (var rig = new AdRig(store: store))
        {
            rig.Start(new AdSdkConfig { isRemovedAd = true });
            Assert.Equal(["fb_mobile_complete_registration"], ConversionRig.Social().Where(e => e.StartsWith("fb_mobile_complete", StringComparison.Ordinal)));
            Assert.Equal(1, store.GetInt(VrinsoftMaxAdsImpl.RemoveAdEventSentKey));
        }
    }

    [Fact]
    public void RemovingAdvertsLaterKeepsTheStrategiesSendsTheEventAndRemoveAdsDestroysTheBanner()
    {
        using var rig = new AdRig();
        rig.Start();
        // Changing the state after the start sends the event but tears nothing down: the
        // strategies stay and the banner is still alive at the check below. Only the separate
        // RemoveAds call destroys the banner, which is why the two are called and checked one
        // after the other.
        AdManager.SetRemoveAdsState(true);
        Assert.True(AdManager.IsRemovedAds());
        Assert.NotNull(rig.Impl.interstitialAdsImpl);
        Assert.Single(ConversionRig.Social(), e => e == "fb_mobile_complete_registration");
        Assert.False(BannerAds.isDestroyed);
        AdManager.RemoveAds();
        Assert.True(BannerAds.isDestroyed);
        Assert.False(rig.Impl.IsBannerEnabled());
    }
}
