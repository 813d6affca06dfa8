/*
 * Covers start-up and everyday use of several SDK services: the privacy gate, the campaign name,
 * the first installed version, adverts and the notification permission. The services read saved
 * values from the host's preferences and talk to simulated partners such as AdNetworkStandin,
 * whose behaviour a test sets before the call in question. Adverts need the most order: the layer
 * has to be started and stepped until ready, then shown, then stepped past the advert's length for
 * the callbacks to come. What was really shown is read from the "ads" journal.
 */
using Boltwork.Engine.Hosting;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Sdk.Tests;

public class SdkServiceTests
{
    [Fact]
    public void ThePrivacyGateAsksUntilAcceptedAndThenContinuesAtOnce()
    {
        using var host = new HeadlessHost();
        Action? shown = null;
        int shows = 0;
        // Keeps the action instead of running it, as a notice on screen would while waiting for
        // the player.
        VrinEventHandler.OnShowPrivacyPolicyFlowEvent += a => { shows++; shown = a; };
        int continued = 0;
        PrivacyManager.InitializePrivacyFlow(() => continued++);
        Assert.Equal((1, 0), (shows, continued));
        Assert.False(PrivacyManager.IsPrivacyObtained());

        shown!();
        // A second press must not continue again; the count stays at 1.
        shown!();
        Assert.Equal(1, continued);
        Assert.Equal(1, host.Preferences.GetInt("vrin_privacy_policy_shown"));

        // The acceptance is now saved, so the flow continues at once and the notice is not shown
        // again: shows stays 1, continued becomes 2.
        PrivacyManager.InitializePrivacyFlow(() => continued++);
        Assert.Equal((1, 2), (shows, continued));
    }

    [Fact]
    public void WithNobodyToShowTheNoticeItCountsAsAccepted()
    {
        using var host = new HeadlessHost();
        int continued = 0;
        // Without a subscriber the hub runs the action at once, and that has the same effect as an
        // acceptance by the player.
        PrivacyManager.InitializePrivacyFlow(() => continued++);
        Assert.Equal(1, continued);
        Assert.True(PrivacyManager.IsPrivacyObtained());
    }

    /// <summary>
    /// A saved link decides alone: without a campaign in it the answer is "organic", even if
    /// attribution has a name. The campaign is found by its key, wherever it stands in the query.
    /// </summary>
    [Theory]
    [InlineData(null, null, "organic")]
    [InlineData(null, "Mistplay_US", "Mistplay_US")]
    [InlineData("https://x.test/app?campaign=abc&adset=x", "Other", "abc")]
    [InlineData("https://x.test/app?adset=x&campaign=abc", null, "abc")]
    [InlineData("https://x.test/app?adset=x", "Other", "organic")]
    public void TheCampaignComesFromTheDeepLinkThenAttributionThenOrganic(string? link, string? attributed, string expected)
    {
        using var host = new HeadlessHost();
        if (link != null) host.Preferences.SetString("FBCampaign", link);
        if (attributed != null) host.Preferences.SetString("VrinAppsflyerCampaign", attributed);
        Assert.Equal(expected, AttributionManager.GetCampaign());
    }

    [Fact]
    public void FirstInstallVersionReadsTheCurrentKeyThenTheOlderOne()
    {
        using var host = new HeadlessHost();
        Assert.Equal("", Vrinsoft.StatusManager.FirstInstallVersion());
        host.Preferences.SetString("AppFirstInstallVersion", "1.9.7");
        Assert.Equal("1.9.7", Vrinsoft.StatusManager.FirstInstallVersion());
        // Both keys are set now, and the current one has to win over the older one.
        host.Preferences.SetString("VrinsoftAppFirstInstallVersion", "1.9.9");
        Assert.Equal("1.9.9", Vrinsoft.StatusManager.FirstInstallVersion());
    }

    [Fact]
    public void AdvertsShowNothingBeforeTheStartOrWhenRemovedAndFollowTheNetwork()
    {
        using var host = new HeadlessHost();
        var network = AdNetworkStandin.Current;
        // The network is ready from the outset, so the refusals below can only come from the
        // advert layer itself.
        network.InterstitialReady = network.RewardedReady = true;
        Assert.False(AdManager.ShowInterstitial("p", null, null, 0f));
        Assert.False(AdManager.IsRewardAdReady());

        AdManager.Initialize(new AdSdkConfig { isRemovedAd = true });
        Assert.True(host.StepUntil(AdManager.IsInitialized, maxFrames: 600));
        Assert.False(AdManager.ShowInterstitial("p", null, null, 0f));
        AdManager.ShowBanner();
        // The flag turns true although the adverts are removed, while the journal's last line says
        // that nothing was shown. It is therefore no proof of a visible banner.
        Assert.True(AdsImpl.IsBannerShown);
        Assert.Contains("\"op\":\"ShowBanner\",\"shown\":false", StandinJournal.Current.Lines("ads")[^1]);
    }

    [Fact]
    public void AShownAdvertCallsBackWhenItCloses()
    {
        using var host = new HeadlessHost();
        var network = AdNetworkStandin.Current;
        network.InterstitialReady = network.RewardedReady = true;
        // The reward is withheld, so the callback must still come when the advert closes, carrying
        // false.
        network.RewardEarned = false;
        network.ShowSeconds = 1f;
        StartAdverts(host);
        // The interstitial strategy's first load has to fill before one can show.
        Assert.True(host.StepUntil(() => ((VrinsoftMaxAdsImpl)AdManager.Impl!).interstitialAdsImpl!.vrinAdsList.Count > 0, maxFrames: 600));
        int dismissed = 0;
        var earned = new List<bool>();
        Assert.True(AdManager.ShowRewardedAd("revive", new() { ["coin"] = 1 }, null, earned.Add));
        // Longer than the one second the advert runs, so it has closed and its callback has
        // arrived.
        host.StepSeconds(1.2, 0.1f);
        Assert.Equal([false], earned);
        // One full-screen advert at a time: the interstitial after the rewarded one has closed.
        Assert.True(AdManager.ShowInterstitial("level_end", null, () => dismissed++, 0.5f));
        // The interstitial waits 0.5 s and then runs for 1 s, so it ends after 1.5 s at the
        // earliest; at 1.2 s it can't have closed yet.
        host.StepSeconds(1.2, 0.1f);
        Assert.Equal(0, dismissed);
        // Shown a frame and 0.5 s after the request, closed a second later, its hidden callback
        // posted from the bridge and then to the main thread.
        host.StepSeconds(0.6, 0.1f);
        Assert.Equal(1, dismissed);
        Assert.Contains(StandinJournal.Current.Lines("ads"), l => l.Contains("\"op\":\"ShowRewardedAd\",\"placement\":\"revive\",\"shown\":true", StringComparison.Ordinal));
    }

    [Fact]
    public void ARunningAdvertShowsAFullScreenCountdownUntilItEnds()
    {
        using var host = new HeadlessHost();
        var network = AdNetworkStandin.Current;
        network.RewardedReady = true;
        network.ShowSeconds = 3f;
        StartAdverts(host);
        Assert.True(AdManager.ShowRewardedAd("revive", null, null, null));
        var advert = Assert.Single(StandinAdvert.Shown);
        Assert.Equal((StandinAdvert.Kind.Rewarded, "revive", 3), (advert.AdvertKind, advert.Placement, advert.SecondsLeft));
        host.StepSeconds(1.5, 0.1f);
        // 1.5 of the 3 s are left, and the countdown rounds up, so it shows 2.
        Assert.Equal(2, advert.SecondsLeft);
        Assert.Equal("2", advert.Node.Find("Countdown")!.GetComponent<Boltwork.Engine.UI.UIText>()!.Text);
        // 3.5 s in all, past the advert's 3 s, so it must have removed itself.
        host.StepSeconds(2, 0.1f);
        Assert.Empty(StandinAdvert.Shown);
    }

    [Fact]
    public void AfterTheRewardHandlerIsClearedALateRewardCallsNothingButIsStillRecorded()
    {
        using var host = new HeadlessHost();
        var network = AdNetworkStandin.Current;
        network.RewardedReady = true;
        network.ShowSeconds = 1f;
        StartAdverts(host);
        var first = new List<bool>();
        var second = new List<bool>();
        AdManager.ShowRewardedAd("prop", null, null, first.Add);
        // Cleared while the first advert is still running; its reward, due after a second, then
        // finds no handler.
        AdManager.ClearRewardHandler();
        // Lets the first advert close before the next is asked for, as just one full-screen advert
        // can run at a time.
        host.StepSeconds(1.5, 0.1f);
        AdManager.ShowRewardedAd("prop", null, null, second.Add);
        host.StepSeconds(2, 0.1f);
        Assert.Empty(first);
        Assert.Equal([true], second);
        var results = StandinJournal.Current.Lines("ads").Where(l => l.Contains("RewardedResult")).ToList();
        Assert.Equal(2, results.Count);
        // The journal keeps both rewards in order and marks the one that had no handler left, so a
        // reward that got lost can still be traced.
        Assert.Contains("\"handled\":false", results[0]);
        Assert.Contains("\"handled\":true", results[1]);
        Assert.Contains(StandinJournal.Current.Lines("ads"), l => l.Contains("\"op\":\"ClearRewardHandler\",\"pending\":1"));
    }

    /// <summary>Starts the advert layer and steps until the mediation SDK has started.</summary>
    private static void StartAdverts(HeadlessHost host)
    {
        AdManager.Initialize(new AdSdkConfig());
        // The start takes some frames. The limit of 600 makes a start that never finishes fail
        // here instead of looping on.
        Assert.True(host.StepUntil(AdManager.IsInitialized, maxFrames: 600));
    }

    [Fact]
    public void ThePermissionIsAnsweredInsideTheCallWhenGrantedBeforeElseWhenThePlayerAnswers()
    {
        using var host = new HeadlessHost();
        var answers = new List<NotificationManager.PermissionResult>();
        NotificationManager.RequestPermission(answers.Add);
        // Checked without stepping a frame: permission granted before is answered inside the call.
        Assert.Equal([NotificationManager.PermissionResult.GRANTED], answers);

        var phone = NotificationStandin.Current;
        phone.AlreadyGranted = false;
        phone.Answer = NotificationManager.PermissionResult.DENIED;
        // The player answers after 2 s: nothing new may have come at 1.9 s, and the refusal must
        // be there at 2.1 s.
        phone.AnswerDelay = 2f;
        NotificationManager.RequestPermission(answers.Add);
        host.StepSeconds(1.9, 0.1f);
        Assert.Single(answers);
        host.StepSeconds(0.2, 0.1f);
        Assert.Equal(NotificationManager.PermissionResult.DENIED, answers[^1]);
    }
}
