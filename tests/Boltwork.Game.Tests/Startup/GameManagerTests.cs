/*
 * Checks when the game lets banners, interstitials and rewarded adverts through, and what callers
 * hear back. AdsRig prepares the state the gates read (level, install day, campaign, remote
 * values, bought removal) through chained calls, then returns each gate's answer with its reason.
 * Tests that show adverts also start the advert layer and step the host's frames, because adverts
 * fill, show and close over time. State is set on the host the rig creates, so the rig must exist
 * first and be disposed at the end.
 */
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Game;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Game.Tests.Startup;

/// <summary>A headless run in which the player's level, install age, campaign and remote values are set up.</summary>
internal sealed class AdsRig : IDisposable
{
    /// <summary>
    /// Fixed, so that install days counted from it are the same on every run.
    /// </summary>
    public static readonly DateTime Today = new(2024, 3, 14, 12, 0, 0);

    public HeadlessHost Host { get; } = new(localNow: Today);

    public AdsRig Level(int level)
    {
        PlayerPrefsUtil.SetInt("CurrentLevel_1", level);
        return this;
    }

    /// <summary>The first open was on install day 1; today is install day <paramref name="day"/>.</summary>
    public AdsRig InstallDay(int day)
    {
        // Day 1 adds 0 days and gives 14 March; day 8 adds -7 and gives 7 March. Without this call
        // the gates report install day 1.
        PlayerPrefsUtil.SetDateTime("FirstOpenAppTime", Today.Date.AddDays(1 - day));
        return this;
    }

    public AdsRig Campaign(string campaign)
    {
        Host.Preferences.SetString("VrinAppsflyerCampaign", campaign);
        return this;
    }

    /// <summary>Remote configuration has started with these values in force (activated on an earlier run).</summary>
    public AdsRig Remote(params (string Key, object Value)[] values)
    {
        // Values are activated before initialisation, which then finds them in force without a
        // fetch.
        foreach (var (key, value) in values) RemoteConfigStandin.Current.SetActivated(key, value);
        FirebaseRemoteConfig.Initialization();
        return this;
    }

    public AdsRig RemovedAds()
    {
        PlayerPrefsUtil.SetBool("IsRemoveAd", true);
        return this;
    }

    /// <summary>
    /// The reason is empty when the gate is open.
    /// </summary>
    public (bool Open, string Reason) Banner() => (GameManager.IsBannerAvailable(out var r), r);

    /// <summary>Starts the advert layer and steps until the mediation SDK has started.</summary>
    public void StartAdverts()
    {
        // Starting takes frames, so the call alone is not enough: the assert fails if 600 of them
        // pass first.
        AdManager.Initialize(new AdSdkConfig());
        Assert.True(Host.StepUntil(AdManager.IsInitialized, maxFrames: 600));
    }

    /// <summary>Steps until the interstitial strategy has a filled advert to show.</summary>
    public void WaitForInterstitial()
        => Assert.True(Host.StepUntil(() => ((VrinsoftMaxAdsImpl)AdManager.Impl!).interstitialAdsImpl!.vrinAdsList.Count > 0, maxFrames: 600));

    public (bool Open, string Reason) Inter() => (GameManager.IsInterAdAvailable(out var r), r);

    public void Dispose() => Host.Dispose();
}

/// <summary>
/// Covers the gates from rule to effect: first the answers and reasons alone, then the callbacks
/// and the panel once adverts run.
/// </summary>
public class AdvertGateTests
{
    [Fact]
    public void WithoutACampaignAdvertsWaitSevenInstallDaysAndLevelThirteen()
    {
        // Both the level and the install day are too low here, and the reason names the install
        // day, so that check comes first.
        using (var rig = new AdsRig().Level(0))
        {
            Assert.Equal((false, "InstallDays1 <= 7"), rig.Banner());
            Assert.Equal((false, "InstallDays1 <= 7"), rig.Inter());
            Assert.False(GameManager.HasAds());
        }
        using (var rig = new AdsRig().Level(12).InstallDay(8))
        {
            Assert.Equal((false, "CurrentLevel12 < 13"), rig.Banner());
            Assert.Equal((false, "CurrentLevel12 < 13"), rig.Inter());
        }
        // Both limits are met at their edge: day 8 is the first past 7, and level 13 itself is
        // enough.
        using (var rig = new AdsRig().Level(13).InstallDay(8))
        {
            Assert.Equal((true, ""), rig.Banner());
            Assert.Equal((true, ""), rig.Inter());
            Assert.True(GameManager.HasAds());
        }
        using (var rig = new AdsRig().Level(13).InstallDay(7))
            Assert.Equal((false, "InstallDays7 <= 7"), rig.Banner());
    }

    [Fact]
    public void AMediaCampaignOpensBannersAtLevelOneAndInterstitialsAtThreeOnDayOneEvenWithTheAbSwitchOn()
    {
        using var rig = new AdsRig().Campaign("ua_Mistplay_tier1").Remote(("ad_off_1211", 1));
        // The switch does report no adverts, yet the banner below opens: a matching media campaign
        // is decided before the switch.
        Assert.True(GameManager.IsNoAds(out var reason));
        Assert.Equal("ABTest NoAds", reason);

        rig.Level(1);
        Assert.Equal((true, ""), rig.Banner());
        Assert.Equal((false, "CurrentLevel1 < 3"), rig.Inter());
        rig.Level(3);
        Assert.Equal((true, ""), rig.Inter());

        // A bought removal outranks the campaign and closes gates that were open a moment ago.
        rig.RemovedAds();
        Assert.Equal((false, "IAP Removed"), rig.Banner());
        Assert.Equal((false, "IAP Removed"), rig.Inter());
    }

    [Theory]
    [InlineData("ua_mistplay_tier1")]
    [InlineData("   ")]
    [InlineData("organic")]
    public void CampaignsThatMatchNoMediaKeepTheNormalRule(string campaign)
    {
        using var rig = new AdsRig().Campaign(campaign).Level(5);
        Assert.Equal(13, GameManager.GetBannerUnlockLevel(out bool isCampaign));
        Assert.False(isCampaign);
        Assert.Equal((false, "InstallDays1 <= 7"), rig.Banner());
    }

    [Fact]
    public void ANegativeBannerStartFallsBackWhileTheInterstitialStartStillApplies()
    {
        // A start of -1 means the rule sets no level for that kind of advert, so each kind is
        // judged by itself.
        const string rules = "[{\"campaign_name\":\"\",\"media\":\"Adjoe\",\"banner_start\":-1,\"inter_start\":3,\"reward_num\":-1,\"reward_for_item\":-1}]";
        using var rig = new AdsRig().Campaign("Adjoe").Remote(("level_strategy", rules)).Level(3);
        Assert.Equal(13, GameManager.GetBannerUnlockLevel(out bool bannerCampaign));
        Assert.Equal(3, GameManager.GetInterAdUnlockLevel(out bool interCampaign));
        Assert.Equal((false, true), (bannerCampaign, interCampaign));
        // Without a campaign level the banner is back under the install-day rule, while the
        // interstitial skips it and opens at level 3 on day 1.
        Assert.Equal((false, "InstallDays1 <= 7"), rig.Banner());
        Assert.Equal((true, ""), rig.Inter());
    }

    [Fact]
    public void TheAbSwitchAndABoughtRemovalCloseTheNormalGatesWithTheirReasons()
    {
        using (var rig = new AdsRig().Level(20).InstallDay(30).Remote(("ad_off_1211", 1)))
        {
            Assert.Equal((false, "ABTest NoAds"), rig.Banner());
            Assert.Equal((false, "ABTest NoAds"), rig.Inter());
            Assert.True(GameManager.IsNoBanner(out var reason));
            Assert.Equal("ABTest NoAds", reason);
        }
        using (var rig = new AdsRig().Level(20).InstallDay(30).RemovedAds())
            Assert.Equal((false, "IAP Removed"), rig.Banner());
        using (var rig = new AdsRig().Level(20).InstallDay(30).Remote(("ad_off_1211", 0)))
            Assert.Equal((true, ""), rig.Banner());
    }

    [Theory]
    [InlineData("1.9.8", "1.0.0", false)]
    [InlineData("1.9.9", "1.0.0", true)]
    [InlineData("", "1.9.9", true)]
    [InlineData("", "1.9.8", false)]
    public void TheRewardedAdvertCampaignIsLookedUpOnlyForInstallsAfter198(string firstInstall, string running, bool found)
    {
        const string rules = "[{\"campaign_name\":\"promo\",\"media\":\"\",\"banner_start\":-1,\"inter_start\":-1,\"reward_num\":2,\"reward_for_item\":0}]";
        using var rig = new AdsRig().Campaign("promo").Remote(("level_strategy", rules));
        // An empty case leaves the first version unsaved, and the running version decides instead.
        // When one is saved it wins: 1.9.9 finds the rule although 1.0.0 is running.
        if (firstInstall.Length > 0) rig.Host.Preferences.SetString("VrinsoftAppFirstInstallVersion", firstInstall);
        StatusManager.Reset(running);
        var data = GameManager.GetNoRewardAdCampaignData();
        Assert.Equal(found, data != null);
        if (found) Assert.Equal(2, data!.reward_num);
    }

    [Fact]
    public void ClosedGatesAreLoggedUnderTheirTagsOnlyWhileVerboseLoggingIsOn()
    {
        using var rig = new AdsRig().Level(0);
        var results = new List<bool>();
        GameManager.ShowBanner(true);
        GameManager.ShowInterAd("level_end", results.Add);
        // The gates were closed for these two calls as well, but nothing is written until verbose
        // logging is on.
        Assert.DoesNotContain(rig.Host.Log.Lines, l => l.StartsWith("[VSLog]", StringComparison.Ordinal));

        VrinLogger.SetVerboseLogging(true);
        GameManager.ShowBanner(true);
        GameManager.ShowInterAd("level_end", results.Add);
        // A null callback must be accepted.
        GameManager.ShowInterAd("no callback", null);
        Assert.Contains("[VSLog] [IsBannerAvailable] InstallDays1 <= 7 ", rig.Host.Log.Lines);
        Assert.Contains("[VSLog] [IsInterAdAvailable] InstallDays1 <= 7 ", rig.Host.Log.Lines);
        // One false from the call before logging was on and one from the call after it; the null
        // callback adds none.
        Assert.Equal([false, false], results);
        Assert.False(AdsImpl.IsBannerShown);
    }

    [Fact]
    public void AnOpenGateShowsTheBannerAndAnInterstitialRefusedByTheAdvertManagerAnswersFalse()
    {
        using var rig = new AdsRig().Level(13).InstallDay(8);
        rig.StartAdverts();
        GameManager.ShowBanner(true);
        Assert.True(AdsImpl.IsBannerShown);
        // The journal's last line shows that the request reached the advert layer and not just the
        // flag.
        Assert.Contains("\"op\":\"ShowBanner\",\"shown\":true", StandinJournal.Current.Lines(AdManager.JournalStream)[^1]);
        GameManager.ShowBanner(false);
        Assert.False(AdsImpl.IsBannerShown);

        var results = new List<bool>();
        GameManager.ShowInterAd("level_end", results.Add);
        // The gate is open at level 13 on day 8, so this false comes from the advert manager,
        // where no interstitial was made ready.
        Assert.Equal([false], results);
    }

    [Fact]
    public void AnInterstitialShownBehindTheLoadingPanelAnswersTrueWhenThePanelHasClosed()
    {
        using var rig = new AdsRig().Level(13).InstallDay(8);
        AdLoadingPanel.RegisterTemplate();
        // Readiness is set before the advert layer starts, so that the wait below can see an
        // advert filled.
        AdNetworkStandin.Current.InterstitialReady = true;
        AdNetworkStandin.Current.ShowSeconds = 1;
        rig.StartAdverts();
        rig.WaitForInterstitial();
        // Raised by hand so the test can see when it is cleared.
        GameDefine.HasApplicationPause = true;
        var results = new List<bool>();
        GameManager.ShowInterAd("level_end", results.Add);
        Assert.True(UIManager.Instance.HasUIShow(Panel.AdLoading));
        // At 0.65 s the advert is already up but the panel has not answered; at 0.75 s it has.
        rig.Host.StepSeconds(0.65);
        Assert.Empty(results);
        rig.Host.StepSeconds(0.1);
        Assert.Equal([true], results);
        Assert.False(UIManager.Instance.HasUIShow(Panel.AdLoading));
        // Still set at 0.75 s, since the advert runs until 1.5 s; the panel's answer does not
        // clear it.
        Assert.True(GameDefine.HasApplicationPause);
        // The advert (shown at 0.5 s for a second) closed: its dismiss handler cleared the pause flag.
        rig.Host.StepSeconds(1);
        Assert.False(GameDefine.HasApplicationPause);
    }

    [Fact]
    public void TheLoadingPanelClosesAtOnceWhenTheApplicationPauses()
    {
        using var rig = new AdsRig();
        AdLoadingPanel.RegisterTemplate();
        int closed = 0;
        // The action passed to the panel runs when it closes, so the counter shows how often that
        // happened.
        UIManager.Instance.ShowUI(Panel.AdLoading, new Action(() => closed++));
        rig.Host.Step();
        rig.Host.Minimise();
        Assert.Equal(1, closed);
        rig.Host.Restore();
        rig.Host.StepSeconds(1);
        // Stepping past the panel's usual closing time must not run the action a second time.
        Assert.Equal(1, closed);
    }

    [Fact]
    public void ARewardedAdvertThatCannotStartAnswersFalseAndOneWatchedPaysOut()
    {
        using var rig = new AdsRig();
        var failures = new List<bool>();
        int rewards = 0;
        // The advert layer has not been started, so the call fails at once, with a toast and
        // without a reward.
        GameManager.ShowRewardedAd("revive", null, () => rewards++, failures.Add);
        Assert.Equal([false], failures);
        var toast = Assert.Single(UIManager.Instance.Toasts);
        Assert.Equal(LanguageController.Instance.GetTranslate(LanguageKey.k_no_ads), toast.Message);
        Assert.False(GameManager.HasRewardedAd());

        rig.StartAdverts();
        AdNetworkStandin.Current.RewardedReady = true;
        Assert.True(GameManager.HasRewardedAd());
        GameManager.ShowRewardedAd("revive", null, () => rewards++, failures.Add);
        // 55 frames of 0.1 s take the advert through to its reward.
        rig.Host.StepSeconds(5.5, 0.1f);
        Assert.Equal(1, rewards);
        // Watched to the end with no callbacks at all, which must not throw or change the counts.
        GameManager.ShowRewardedAd("revive", null, null, null);
        rig.Host.StepSeconds(5.5, 0.1f);
        AdNetworkStandin.Current.RewardEarned = false;
        GameManager.ShowRewardedAd("revive", null, () => rewards++, failures.Add);
        rig.Host.StepSeconds(5.5, 0.1f);
        // False came from the advert that could not start, true from the one shown without earning
        // its reward; the rewarded ones added nothing.
        Assert.Equal([false, true], failures);
    }
}
