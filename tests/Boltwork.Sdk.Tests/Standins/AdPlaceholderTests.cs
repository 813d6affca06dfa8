/*
 * Exercises simulated full-screen adverts on a headless host and checks which callbacks they
 * raise, in which order and at what second. The usual path is LoadAndShow, which subscribes the
 * rig, loads a unit, steps past the load, clears the recorded lines and restarts the clock, so
 * that rig.Events and rig.At afterwards speak of the show alone. Time passes only when the host is
 * stepped, so the tests alternate steps with taps or setting changes and then read the lines.
 * StandinAdvert.Shown tells what is on screen, while the rig's list tells what the game was told.
 */
using Boltwork.Engine;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Sdk.Tests.Standins;

/// <summary>Shown adverts of the simulated network: the placeholder, its countdown and close, the order of the callbacks, the pause.</summary>
public sealed class AdPlaceholderTests
{
    /// <summary>Loads <paramref name="unit"/> of <paramref name="ads"/> and shows it; the clock of the lines starts at the show.</summary>
    private static void LoadAndShow(AdsRig rig, IFullScreenAds ads, string unit, string placement = "revive")
    {
        // Safe to repeat within one test: the rig remembers the sources it has heard, so a second
        // call does not double the lines.
        rig.Listen(ads);
        ads.Load(unit);
        // A load answers only after some simulated time; the readiness check below stops the test
        // here if 1.1 s is not enough for the unit.
        rig.Host.StepSeconds(1.1);
        Assert.True(ads.IsReady(unit));
        // Drops the "loaded" line, and any line of an earlier show, before the clock restarts.
        rig.Seen.Clear();
        rig.StartClock();
        ads.Show(unit, placement, """{"level": 12}""");
    }

    [Fact]
    public void ARewardedAdvertWatchedToItsEndCallsBackInOrderAndGrantsAtTheEndOfItsCountdown()
    {
        using var rig = new AdsRig();
        // An eCPM is a price per thousand shows, so 12 gives 12 / 1000 = 0.012 for this one, the
        // figure expected on the placeholder and in the revenue line.
        rig.Network.Unit("r").Ecpm = EcpmDraw.Fixed(12);
        LoadAndShow(rig, rig.Sdk.Rewarded, "r");
        // The placeholder is up as soon as Show returns, but no callback runs inside the call; the
        // first one needs a step.
        Assert.Empty(rig.Seen);
        var advert = Assert.Single(StandinAdvert.Shown);
        Assert.Equal((StandinAdvert.Kind.Rewarded, "revive", 5), (advert.AdvertKind, advert.Placement, advert.SecondsLeft));
        Assert.Equal("SIMULATED ADVERT", advert.Node.Find("Tag/Label")!.GetComponent<Boltwork.Engine.UI.UIText>()!.Text);
        Assert.Contains("$0.012", advert.Node.Find("Network")!.GetComponent<Boltwork.Engine.UI.UIText>()!.Text);
        // Showing uses up the loaded advert, so the unit is not ready again without another load.
        Assert.False(rig.Sdk.Rewarded.IsReady("r"));
        rig.Host.StepSeconds(6);
        Assert.Equal(["displayed r revive", "revenue r 0.012", "reward r", "hidden r"], rig.Events);
        Assert.InRange(rig.At("displayed"), 0.2, 0.3);
        // The countdown is 5 s and a frame 0.05 s, so the reward may come up to about two frames
        // late.
        Assert.InRange(rig.At("reward"), 5.0, 5.1);
        Assert.Empty(StandinAdvert.Shown);
        Assert.Contains(AdsRig.Records("show"), l => l.Contains("\"customData\":{\"level\":12}"));
    }

    [Fact]
    public void ARewardedAdvertSkippedWithItsButtonGivesNoRewardAndATapOnTheAdvertIsAClick()
    {
        using var rig = new AdsRig();
        LoadAndShow(rig, rig.Sdk.Rewarded, "r");
        rig.Host.StepSeconds(1);
        var advert = StandinAdvert.Shown.Single();
        // The tap lands on the advert's title, away from the button, and so counts as a click
        // without closing anything.
        rig.Tap(advert.Node.Find("Title")!);
        Assert.Equal("Skip", advert.CloseButton!.Node.Find("Label")!.GetComponent<Boltwork.Engine.UI.UIText>()!.Text);
        rig.Tap(advert.CloseButton.Node);
        // Runs well past the 5 s countdown, so a reward still pending after the skip would turn up
        // in the lines.
        rig.Host.StepSeconds(6);
        // The eCPM is left to the draw here, so the amount is cut from the revenue line before
        // comparing.
        Assert.Equal(["displayed r revive", "revenue r", "clicked r", "hidden r"], rig.Events.Select(e => e.StartsWith("revenue") ? "revenue r" : e));
        Assert.InRange(rig.At("hidden"), 1.0, 1.3);
    }

    [Fact]
    public void AnInterstitialCanBeClosedOnlyAfterItsSecondsAndClosesItselfThenByDefault()
    {
        // With autoClose off the advert stays until it is tapped, which lets the test look at both
        // sides of the moment when closing becomes possible.
        using var rig = new AdsRig(settings: """{"ads": {"autoClose": false}}""");
        LoadAndShow(rig, rig.Sdk.Interstitial, "i", "level_end");
        var advert = StandinAdvert.Shown.Single();
        // 2.9 s and then 0.2 s more bracket the 3 s wait: the button is hidden and a close request
        // refused before it, and the button is visible after it.
        rig.Host.StepSeconds(2.9);
        Assert.False(advert.CloseButton!.Node.ActiveSelf);
        Assert.False(advert.Advert!.RequestClose());
        rig.Host.StepSeconds(0.2);
        Assert.True(advert.CloseButton.Node.ActiveSelf);
        rig.Host.StepSeconds(30);
        Assert.DoesNotContain("hidden i", rig.Events);
        rig.Tap(advert.CloseButton.Node);
        rig.Host.Step();
        Assert.Equal(["displayed i level_end", "revenue i", "hidden i"], rig.Events.Select(e => e.StartsWith("revenue") ? "revenue i" : e));

        using var auto = new AdsRig();
        LoadAndShow(auto, auto.Sdk.AppOpen, "o", "launch");
        // Default settings and no tap: the app-open advert goes away by itself once its 3 s are
        // over.
        auto.Host.StepSeconds(3.2);
        Assert.InRange(auto.At("hidden o"), 3.0, 3.1);
    }

    // Columns: the closing order, when the player closes (s), the callbacks in the order they came.
    [Theory]
    [InlineData("displayed,revenue,reward,hidden", null, "displayed revenue reward hidden")]
    [InlineData("displayed,hidden,revenue,reward", null, "displayed hidden revenue reward")]
    [InlineData("reward,displayed,revenue,hidden", null, "reward displayed revenue hidden")]
    [InlineData("displayed,revenue,reward,hidden", 2.0, "displayed revenue hidden")]
    [InlineData("hidden,displayed,revenue,reward", 0.1, "hidden displayed revenue")]
    public void TheClosingOrderIsASetting(string order, double? closeAt, string expected)
    {
        using var rig = new AdsRig(settings: "{\"ads\": {\"closingOrder\": \"" + order + "\"}}");
        // Without a closing time the countdown runs out and the reward is due. Closing at 2.0 s
        // comes before the 5 s, so "reward" drops out of the expected order; closing at 0.1 s
        // comes even before the usual displayed callback, which still follows "hidden" in that
        // row.
        if (closeAt is { } at) rig.Network.Placeholder.CloseAt = (float)at;
        LoadAndShow(rig, rig.Sdk.Rewarded, "r");
        rig.Host.StepSeconds(6);
        Assert.Equal(expected, string.Join(' ', rig.Events.Select(e => e.Split(' ')[0])));
    }

    [Fact]
    public void ALateDisplayedConfirmationANeverConfirmedOneAndFailedDisplays()
    {
        using var rig = new AdsRig();
        rig.Network.Unit("slow").DisplayedSeconds = 1.2f;
        LoadAndShow(rig, rig.Sdk.Interstitial, "slow");
        rig.Host.StepSeconds(4);
        Assert.InRange(rig.At("displayed slow"), 1.2, 1.3);

        // The next display outcome never answers: neither displayed nor revenue arrives, yet the
        // advert still closes and reports hidden.
        rig.Network.Script.Next("display", ServiceOutcome.Never);
        LoadAndShow(rig, rig.Sdk.Interstitial, "slow");
        rig.Host.StepSeconds(4);
        Assert.Equal(["hidden slow"], rig.Events);

        // While one advert is up, a second show fails and the second advert stays loaded.
        rig.Sdk.Interstitial.Load("second");
        LoadAndShow(rig, rig.Sdk.Interstitial, "slow");
        rig.Sdk.Interstitial.Show("second");
        // A single frame is enough for the refusal and too short for the 1.2 s confirmation of
        // "slow", so the failure is the only line.
        rig.Host.Step();
        Assert.Equal([$"displayFailed second {AdNetworkStandin.AlreadyShowingCode}"], rig.Events);
        Assert.True(rig.Sdk.Interstitial.IsReady("second"));
        // Lets "slow" finish; otherwise the next show would be refused because an advert is
        // already up.
        rig.Host.StepSeconds(4);
        rig.Seen.Clear();

        rig.Network.Unit("bad").DisplayFailChance = 1;
        LoadAndShow(rig, rig.Sdk.Interstitial, "bad");
        Assert.Empty(StandinAdvert.Shown);
        rig.Sdk.Interstitial.Show("bad", "again");   // nothing loaded any more
        rig.Sdk.Interstitial.Show("never-loaded");
        rig.Host.StepSeconds(0.5);
        // The two shows with nothing loaded are answered ahead of the first show's display
        // failure, although that one was asked for earlier. The failed display had also used up
        // the advert, hence the not-ready code for "bad".
        Assert.Equal([$"displayFailed bad {AdNetworkStandin.NotReadyCode}", $"displayFailed never-loaded {AdNetworkStandin.NotReadyCode}", $"displayFailed bad {AdNetworkStandin.DisplayFailedCode}"], rig.Events);
    }

    // Columns: which comes first, the gap (s), the order of the hidden callback and the resume with the second of each.
    [Theory]
    [InlineData(false, 0.5f, "hidden", "resume")]
    [InlineData(true, 0.3f, "resume", "hidden")]
    public void WithThePauseTheGameIsCoveredFromTheShowAndHiddenAndResumeComeAGapApartInEitherOrder(bool resumeFirst, float gap, string first, string second)
    {
        using var rig = new AdsRig(settings: """{"ads": {"pauseOnShow": true}}""");
        rig.Network.Placeholder.ResumeFirst = resumeFirst;
        rig.Network.Placeholder.ResumeGapSeconds = gap;
        var listener = new Node("game").AddComponent<PauseListener>();
        // Pause lines go through the rig's own stamp, so they share one list and one clock with
        // the advert callbacks and their order can be compared.
        listener.Stamp = rig.Stamp;
        LoadAndShow(rig, rig.Sdk.Rewarded, "r");
        rig.Host.Step();
        Assert.True(rig.Host.Runtime.Application.IsPaused);
        int frames = Time.FrameCount;
        // 7 s at 0.05 s a frame is about 140 frames, which leaves room above the 100 asked for
        // below.
        rig.Host.StepSeconds(7);
        // Frames went on under the cover, so the countdown ran.
        Assert.True(Time.FrameCount > frames + 100);
        Assert.False(rig.Host.Runtime.Application.IsPaused);
        Assert.Equal(["pause True", "displayed r revive", "revenue r", "reward r", first == "hidden" ? "hidden r" : "pause False", first == "hidden" ? "pause False" : "hidden r"],
            rig.Events.Select(e => e.StartsWith("revenue") ? "revenue r" : e));
        // The upper tolerance allows one frame of 0.05 s plus the rounding of stamped times to
        // hundredths.
        Assert.InRange(rig.At(second == "hidden" ? "hidden" : "pause False") - rig.At(first == "hidden" ? "hidden" : "pause False"), gap - 0.01, gap + 0.06);
    }

    [Fact]
    public void AnInterstitialOfTheAdvertManagerShowsItsDrawnNetworkAndRevenue()
    {
        using var rig = new AdsRig(start: false);
        rig.Network.AllUnits.Networks = ["OmbrelAds"];
        rig.Network.AllUnits.Ecpm = EcpmDraw.Fixed(7);
        rig.Network.InterstitialReady = true;
        rig.Network.ShowSeconds = 2;
        AdManager.Initialize(new AdSdkConfig());
        // Before the manager has built its interstitial part the null-conditional count is null,
        // and null > 0 is false, so the wait simply goes on.
        Assert.True(rig.Host.StepUntil(() => ((VrinsoftMaxAdsImpl)AdManager.Impl!).interstitialAdsImpl?.vrinAdsList.Count > 0, maxFrames: 600));
        Assert.True(AdManager.ShowInterstitial("level_end", null, null, 0f));
        Assert.True(rig.Host.StepUntil(() => StandinAdvert.Shown.Count > 0, maxFrames: 10));
        var advert = StandinAdvert.Shown.Single();
        // The fixed eCPM of 7 becomes 7 / 1000 = 0.007 for this show.
        Assert.Equal(("OmbrelAds", 0.007), (advert.Fill!.Network, advert.Fill.Revenue));
        // The bridge shows what it loaded: no advert drawn on the spot.
        Assert.Empty(AdsRig.Records("impression"));
    }

    private sealed class PauseListener : Component
    {
        public Action<string>? Stamp;

        /// <summary>
        /// A bool prints as "True" or "False", which is the spelling the expected lines use.
        /// Without a Stamp the call does nothing.
        /// </summary>
        protected override void OnApplicationPause(bool paused) => Stamp?.Invoke($"pause {paused}");
    }
}
