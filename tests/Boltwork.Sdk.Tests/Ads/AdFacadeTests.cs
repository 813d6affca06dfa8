using Boltwork.Engine;
using Boltwork.Sdk.Tests.Analytics;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Sdk.Tests.Ads;

public class AdFacadeTests
{
    private const string Inter = "interstitial_ad_trigger {\"impression_scene\":\"p\",\"cache\":0}";
    private const string Reward = "reward_ad_trigger {\"impression_scene\":\"p\",\"cache\":0}";

    private static string Show(string format) => $"ad_show {{\"ad_format\":\"{format}\",\"ad_placement\":\"p\"}}";

    private static string Result(string format, string result) => $"ad_result {{\"ad_format\":\"{format}\",\"ad_result\":\"{result}\",\"ad_placement\":\"p\"}}";

    private static bool Ask(string request, Action<bool>? handler = null) => request switch
    {
        "interstitial" => AdManager.ShowInterstitial("p", null, () => handler?.Invoke(true), 0.5f),
        "app-open interstitial" => AdManager.ShowAppOpenInterstitial("p", null, () => handler?.Invoke(true), 0),
        "rewarded" => AdManager.ShowRewardedAd("p", null, null, handler),
        "app-open" => AdManager.ShowAppOpenAd("p", null, () => handler?.Invoke(true)),
        _ => throw new ArgumentException(request),
    };

    public static TheoryData<string, bool, string[]> Refusals => new()
    {
        // Columns: the request, whether the implementation exists yet (its SDK still starting), the events in order.
        { "interstitial", false, [Inter, Show("INTER"), Result("INTER", "NotInitialize")] },
        { "interstitial", true, [Inter, Show("INTER"), Result("INTER", "NotInitialize")] },
        { "app-open interstitial", true, [Inter, Show("INTER"), Result("INTER", "NotInitialize")] },
        { "rewarded", false, [Reward, Show("REWARDED"), Result("REWARDED", "NotInitialize")] },
        { "rewarded", true, [Reward, Show("REWARDED"), Result("REWARDED", "NotInitialize")] },
        { "app-open", false, [Show("APPOPEN"), Result("APPOPEN", "NotInitialize")] },
        { "app-open", true, [Show("APPOPEN"), Result("APPOPEN", "NotInitialize")] },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ARequestBeforeTheMediationSdkHasStartedAnswersFalseWithItsEventsAndCallsNothing(string request, bool starting, string[] events)
    {
        using var rig = new AdRig();
        AdNetworkStandin.Current.InterstitialReady = AdNetworkStandin.Current.RewardedReady = true;
        if (starting) AdManager.Initialize(new AdSdkConfig());
        Assert.Equal((starting, false), (AdManager.IsInited(), AdManager.IsInitialized()));
        rig.Mark();
        var heard = new List<bool>();
        Assert.False(Ask(request, heard.Add));
        rig.Host.StepSeconds(2);
        Assert.Equal(events, rig.Sent().Take(events.Length));
        Assert.Empty(heard);
        Assert.Empty(StandinAdvert.Shown);
    }

    [Fact]
    public void TheRefusalEventsCarryTheExclusionMarkerLast()
    {
        var calls = new List<string>();
        using var rig = new AdRig(first: new ProbePlatform("probe", calls));
        calls.Clear();
        Assert.False(AdManager.ShowInterstitial("p", null, null, 0));
        Assert.Equal(
        [
            "probe SendEvent interstitial_ad_trigger [impression_scene,cache,vrinsoft_applog_exclude]",
            "probe SendEvent ad_show [ad_format,ad_placement,vrinsoft_applog_exclude]",
            "probe SendEvent ad_result [ad_format,ad_result,ad_placement,vrinsoft_applog_exclude]",
        ], calls);
    }

    [Fact]
    public void RemovedBeforeTheStartWinsOverTheConfigStopsInterstitialsButNotRewardedVideos()
    {
        using var rig = new AdRig();
        var network = AdNetworkStandin.Current;
        network.InterstitialReady = network.RewardedReady = true;
        AdManager.SetRemoveAdsState(true);
        Assert.False(AdManager.IsRemovedAds());
        rig.Start(new AdSdkConfig { isRemovedAd = false });
        Assert.True(AdManager.IsRemovedAds());
        Assert.Null(rig.Impl.interstitialAdsImpl);
        Assert.Null(rig.Impl.interstitialAdsCsv1Impl);
        Assert.NotNull(rig.Impl.rewardedAdsCsv3Impl);

        rig.Mark();
        Assert.False(AdManager.ShowInterstitial("p", null, null, 0));
        Assert.False(AdManager.ShowAppOpenAd("p", null, null));
        Assert.Equal([Show("INTER"), Result("INTER", "RemovedAd"), Show("APPOPEN"), Result("APPOPEN", "RemovedAd")], rig.Sent());
        network.ShowSeconds = 1;
        var earned = new List<bool>();
        Assert.True(AdManager.ShowRewardedAd("p", null, null, earned.Add));
        rig.Host.StepSeconds(3);
        Assert.Equal([true], earned);
    }

    [Fact]
    public void ASecondStartIsIgnoredAndTheFirstConfigStays()
    {
        using var rig = new AdRig();
        rig.Start(new AdSdkConfig { frequencyCapping = 60 });
        var impl = rig.Impl;
        AdManager.Initialize(new AdSdkConfig { frequencyCapping = 5, isRemovedAd = true });
        Assert.Same(impl, AdManager.Impl);
        Assert.Equal((60f, false), (impl.adSdkConfig.frequencyCapping, AdManager.IsRemovedAds()));
        Assert.Contains(rig.Log.Of(LogLevel.Warning), l => l.Contains("the second start is ignored", StringComparison.Ordinal));
    }

    [Fact]
    public void StateCallsBeforeTheStartAreKeptOrIgnored()
    {
        using var rig = new AdRig();
        AdManager.RemoveAds();
        AdManager.SetBannerCustomData(new() { ["k"] = 1 });
        Assert.False(AdManager.IsBannerLoaded());
        Assert.False(AdManager.IsAdShown());
        Assert.False(AdManager.IsRewardAdReady());
        AdManager.SetRemoveAdsState(true);
        AdManager.SetRemoveAdsState(false);
        rig.Start(new AdSdkConfig { isRemovedAd = true });
        // The last state given before the start holds.
        Assert.False(AdManager.IsRemovedAds());
        Assert.NotNull(rig.Impl.interstitialAdsImpl);
    }

    // ---- the campaign block ----

    [Fact]
    public void AnOrganicEntryOfTwoBlocksTheFirstTwoRequestsWithoutEventsThenTheChecksRun()
    {
        using var rig = new AdRig().Remote((FirebaseRemoteConfig.inter_block_config, """[{"campaign":"organic","block_num":2}]"""));
        rig.Mark();
        Assert.False(AdManager.ShowInterstitial("p", null, null, 0));
        Assert.False(AdManager.ShowInterstitial("p", null, null, 0));
        Assert.Empty(rig.Sent());
        Assert.Equal(2, rig.Store.GetInt(AdConst.VRIN_BLOCK_INTERSTITIAL));
        Assert.False(AdManager.ShowInterstitial("p", null, null, 0));
        Assert.Equal([Inter, Show("INTER"), Result("INTER", "NotInitialize")], rig.Sent());
        Assert.Equal(2, rig.Store.GetInt(AdConst.VRIN_BLOCK_INTERSTITIAL));
    }

    // Columns: the block list, the saved campaign (none: organic), requests blocked out of five.
    [Theory]
    [InlineData("""[{"campaign":"c1","block_num":1},{"campaign":"c1","block_num":3}]""", "c1", 3)]
    [InlineData("""[{"campaign":"c1","block_num":1},{"campaign":"c1","block_num":3}]""", null, 0)]
    [InlineData("""[{"campaign":"C1","block_num":4}]""", "c1", 0)]
    [InlineData("""[{"campaign":"","block_num":4},{"block_num":4}]""", null, 0)]
    [InlineData("""[{"campaign":"organic","block_num":9}]""", null, 5)]
    [InlineData("""[null,{"campaign":"organic","block_num":"2"}]""", null, 2)]
    [InlineData("[]", null, 0)]
    public void EntriesOfTheCampaignShareOneCounter(string blocks, string? campaign, int blocked)
    {
        using var rig = new AdRig().Remote((FirebaseRemoteConfig.inter_block_config, blocks));
        if (campaign != null) rig.Store.SetString(AttributionManager.CampaignKey, campaign);
        int count = Enumerable.Range(0, 5).Count(_ => AdManager.ShouldBlockAd());
        Assert.Equal(blocked, count);
        Assert.Equal(blocked, rig.Store.GetInt(AdConst.VRIN_BLOCK_INTERSTITIAL));
    }

    [Fact]
    public void ABlockedRequestWhileRemovedStillCountsAndSendsNoResult()
    {
        using var rig = new AdRig().Remote((FirebaseRemoteConfig.inter_block_config, """[{"campaign":"organic","block_num":1}]"""));
        rig.Start(new AdSdkConfig { isRemovedAd = true });
        rig.Mark();
        Assert.False(AdManager.ShowInterstitial("p", null, null, 0));
        Assert.Equal(1, rig.Store.GetInt(AdConst.VRIN_BLOCK_INTERSTITIAL));
        Assert.Empty(rig.Sent());
        Assert.False(AdManager.ShowInterstitial("p", null, null, 0));
        Assert.Equal([Show("INTER"), Result("INTER", "RemovedAd")], rig.Sent());
    }

    [Fact]
    public void TheBlockListIsReadOnceAndAnUnreadableOneRefusesEveryRequestSilentlyWithOneLinePerText()
    {
        using var rig = new AdRig().Remote((FirebaseRemoteConfig.inter_block_config, "[{\"campaign\":"));
        rig.Mark();
        for (int i = 0; i < 3; i++) Assert.False(AdManager.ShowInterstitial("p", null, null, 0));
        rig.Remote((FirebaseRemoteConfig.inter_block_config, "not json"));
        Assert.False(AdManager.ShowInterstitial("p", null, null, 0));
        Assert.Empty(rig.Sent());
        Assert.Equal(0, rig.Store.GetInt(AdConst.VRIN_BLOCK_INTERSTITIAL));
        Assert.Equal(2, rig.Log.Of(LogLevel.Warning).Count(l => l.Contains("\"inter_block_config\" does not read", StringComparison.Ordinal)));

        // Once a list has been read, a later remote value is not seen.
        rig.Remote((FirebaseRemoteConfig.inter_block_config, """[{"campaign":"organic","block_num":1}]"""));
        Assert.True(AdManager.ShouldBlockAd());
        rig.Remote((FirebaseRemoteConfig.inter_block_config, """[{"campaign":"organic","block_num":5}]"""));
        Assert.False(AdManager.ShouldBlockAd());
        Assert.Equal(1, Assert.Single(AdManager.BlockList).block_num);
    }

    // ---- rewarded videos ----

    [Fact]
    public void OfTwoRewardedRequestsOnlyTheSecondHandlerHearsAndOnlyOnce()
    {
        using var rig = new AdRig();
        var network = AdNetworkStandin.Current;
        network.RewardedReady = true;
        network.ShowSeconds = 1;
        rig.Start();
        var first = new List<bool>();
        var second = new List<bool>();
        Assert.True(AdManager.ShowRewardedAd("p", null, null, first.Add));
        Assert.True(AdManager.ShowRewardedAd("p", null, null, second.Add));
        rig.Host.StepSeconds(3);
        Assert.Empty(first);
        Assert.Single(second);
        AdManager.VideoCallback(false);
        Assert.Single(second);
        Assert.Equal([true, false], AdRig.Facade("RewardedResult").Select(r => r.GetProperty("handled").GetBoolean()).Take(2));
    }

    [Fact]
    public void AHandlerOfARefusedRequestStaysUntilTheNextRequestOrTheClear()
    {
        using var rig = new AdRig();
        rig.Start();
        var late = new List<bool>();
        Assert.False(AdManager.ShowRewardedAd("p", null, null, late.Add));
        AdManager.VideoCallback(true);
        Assert.Equal([true], late);
        Assert.False(AdManager.ShowRewardedAd("p", null, null, late.Add));
        AdManager.ClearRewardHandler();
        AdManager.VideoCallback(true);
        Assert.Equal([true], late);
        Assert.Equal(1, Assert.Single(AdRig.Facade("ClearRewardHandler")).GetProperty("pending").GetInt32());
    }

    // ---- the banner and the pause ----

    [Fact]
    public void TheBannerWantedBeforeTheStartIsKeptAndShownOnlyOnceStartedAndEnabled()
    {
        using var rig = new AdRig();
        AdManager.ShowBanner();
        Assert.True(AdsImpl.IsBannerShown);
        rig.Start();
        AdManager.ShowBanner();
        AdManager.HideBanner();
        Assert.False(AdsImpl.IsBannerShown);
        rig.Remote((FirebaseRemoteConfig.banner_enable, false));
        AdManager.ShowBanner();
        Assert.Equal([false, true, false], AdRig.Facade("ShowBanner").Select(r => r.GetProperty("shown").GetBoolean()));
        Assert.True(AdsImpl.IsBannerShown);
    }

    [Fact]
    public void ThePersistentNodeTurnsPauseAndResumeIntoTheResumeEvent()
    {
        using var rig = new AdRig();
        rig.Start();
        var node = Assert.Single(Scene.Current.Roots, n => n.Name == VrinsoftMaxAdsImpl.NodeName);
        Assert.NotNull(node.GetComponent<VrinsoftSDK>());
        int resumes = 0;
        Ad.mOnApplicationResumeEvent += () => resumes++;
        rig.Host.Minimise();
        Assert.True(Ad.IsApplicationPaused);
        Assert.Equal(0, resumes);
        rig.Host.Restore();
        Assert.False(Ad.IsApplicationPaused);
        Assert.Equal(1, resumes);
        Scene.Current.Clear();
        Assert.Contains(Scene.Current.Roots, n => n.Name == VrinsoftMaxAdsImpl.NodeName);
    }
}
