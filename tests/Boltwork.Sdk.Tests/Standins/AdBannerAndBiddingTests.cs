/*
 * Drives banners, header bidding and the debugger screen of the simulated mediation SDK through an
 * AdsRig. A test sets a unit's behaviour on rig.Network, calls the SDK as a game would, and steps
 * the host, because loads and bids are answered on later frames. Results are read from the events
 * the rig collects after Listen, from the static lists of what is open on screen, and from the
 * journal records. Listen has to come before the call whose events are wanted.
 */
using Boltwork.Engine.Rendering;
using Vrinsoft.Standins;

namespace Boltwork.Sdk.Tests.Standins;

/// <summary>The mediation SDK's banner, the header-bidding plug-in and the SDK's debugger screen.</summary>
public sealed class AdBannerAndBiddingTests
{
    [Fact]
    public void ASdkBannerCreatedHiddenStaysHiddenUntilShownAndATapIsAClick()
    {
        using var rig = new AdsRig();
        var banners = rig.Sdk.Banner;
        rig.Listen(banners);
        rig.Network.Unit("b").Networks = ["OmbrelAds"];
        // eCPM is a price per thousand impressions, so 2 appears in the events as a revenue of 2 /
        // 1000 = 0.002.
        rig.Network.Unit("b").Ecpm = EcpmDraw.Fixed(2);
        banners.Create("b", BannerPlace.Bottom);
        banners.SetBackgroundColor("b", Color.Hex("#00000000"));
        banners.Create("b", BannerPlace.Top);          // one banner per unit
        rig.Host.StepSeconds(5);
        // The banner loads although it is hidden, and only one load is reported, so the second
        // Create started nothing.
        Assert.Equal(["bannerLoaded b 0.002"], rig.Events);
        Assert.Empty(StandinAdBanner.Shown);

        banners.Show("b");
        rig.Host.Step();
        var strip = Assert.Single(StandinAdBanner.Shown);
        // The place of the first Create holds; the later request for Top did not move the banner.
        Assert.Equal(BannerPlace.Bottom, strip.Slot!.Place);
        rig.Tap(strip.Node);
        banners.Hide("b");
        rig.Host.Step();
        Assert.Empty(StandinAdBanner.Shown);
        // Revenue is reported when the banner is shown, not when it loads, and hiding it adds no
        // event.
        Assert.Equal(["bannerLoaded b 0.002", "bannerRevenue b 0.002", "bannerClicked b"], rig.Events);

        banners.Destroy("b");
        // Destroy removes the unit altogether, so a later Show has nothing to bring back and does
        // not create a new banner.
        banners.Show("b");
        rig.Host.StepSeconds(1);
        Assert.Empty(StandinAdBanner.Shown);
        Assert.Empty(rig.Network.Banners);
    }

    [Fact]
    public void ABannerWhoseLoadFailsNeverShows()
    {
        using var rig = new AdsRig();
        rig.Listen(rig.Sdk.Banner);
        rig.Network.Kind(AdUnitKind.Banner).Fill = 0;
        rig.Sdk.Banner.Create("b", BannerPlace.Center);
        // Show is asked for before the load has failed, so the pending request must not put an
        // empty strip on screen once the failure arrives.
        rig.Sdk.Banner.Show("b");
        rig.Host.StepSeconds(2);
        Assert.Equal(["bannerLoadFailed b 204"], rig.Events);
        Assert.Empty(StandinAdBanner.Shown);
    }

    // Columns: started, the kind, the size, the bid success setting, the answer.
    [Theory]
    [InlineData(true, HeaderBidKind.Banner, 320, 50, 1.0, "bid")]
    [InlineData(true, HeaderBidKind.Banner, 728, 90, 1.0, "bid")]
    [InlineData(true, HeaderBidKind.Video, 320, 480, 1.0, "bid")]
    [InlineData(true, HeaderBidKind.Interstitial, 0, 0, 0.0, "error No bid")]
    [InlineData(true, HeaderBidKind.Banner, 300, 250, 1.0, "error Unsupported size 300x250 for a Banner bid")]
    [InlineData(false, HeaderBidKind.Video, 320, 480, 1.0, "error The header-bidding plug-in is not initialised")]
    public void EachBidRequestIsAnsweredOnceLater(bool started, HeaderBidKind kind, int width, int height, double success, string expected)
    {
        // The rig is left unstarted because bidding has its own Initialize, and the row with
        // started set to false needs it uncalled.
        using var rig = new AdsRig(start: false);
        var bidding = HeaderBiddingStandin.Current;
        if (started) bidding.Initialize("local-bidding-app");
        rig.Network.Placeholder.BidSuccess = success;
        var answers = new List<string>();
        bidding.RequestBid(kind, "slot-1", width, height, r => answers.Add("bid " + r), e => answers.Add("error " + e));
        // Even refusals that could be decided at once, such as a bad size or a missing start, are
        // not delivered inside RequestBid.
        Assert.Empty(answers);
        rig.Host.StepSeconds(2);
        var answer = Assert.Single(answers);
        // Only the start is compared, since a successful bid continues with its response text,
        // which is checked for the slot below.
        Assert.StartsWith(expected, answer);
        if (expected == "bid") Assert.Contains("\"slot\":\"slot-1\"", answer);
    }

    [Fact]
    public void AReleasedBidRequestIsNeverAnsweredAndANeverAnsweringOneStaysSilent()
    {
        using var rig = new AdsRig(start: false);
        var bidding = HeaderBiddingStandin.Current;
        bidding.Initialize("local-bidding-app");
        var answers = new List<string>();
        var released = bidding.RequestBid(HeaderBidKind.Interstitial, "s", 0, 0, answers.Add, answers.Add);
        released.Release();
        // The script is set after the first request was made and released, so it applies to the
        // second one.
        rig.Network.Script.Next("bid", ServiceOutcome.Never);
        bidding.RequestBid(HeaderBidKind.Interstitial, "s", 0, 0, answers.Add, answers.Add);
        rig.Host.StepSeconds(5);
        Assert.Empty(answers);
        // The released request leaves one answerDropped record; the one scripted never to answer
        // leaves none, as it had no answer to drop.
        Assert.Single(AdsRig.Records("answerDropped"));
    }

    [Fact]
    public void TheDebuggerListsTheUnitsTheirSettingsAndTheLastEvents()
    {
        // The unit "named-only" appears in the settings and is never loaded, so the debugger has
        // to list it from there.
        using var rig = new AdsRig(settings: """{"ads": {"units": {"named-only": {"fill": 0.5}}}}""");
        rig.Listen(rig.Sdk.Rewarded);
        rig.Network.Unit("r").Ecpm = EcpmDraw.List(30, 10);
        rig.Sdk.Rewarded.Load("r");
        // Steps far enough for the load to finish, so that the unit reads as ready and its loaded
        // event is listed before the tracked one.
        rig.Host.StepSeconds(1.1);
        rig.Sdk.TrackEvent("level_complete", new Dictionary<string, string> { ["value"] = "12" });
        rig.Sdk.ShowMediationDebugger();
        var debugger = Assert.Single(StandinAdsDebugger.Open);
        Assert.Equal(2, debugger.UnitLines.Count);
        Assert.StartsWith("r (REWARDED) · ready", debugger.UnitLines[0]);
        Assert.Contains("eCPM [30,10]", debugger.UnitLines[0]);
        Assert.StartsWith("named-only (settings)", debugger.UnitLines[1]);
        Assert.Contains("fill 0.5", debugger.UnitLines[1]);
        // The newest event stands last in the list.
        Assert.Equal("trackEvent · sdk", debugger.EventLines[^1]);
        Assert.Contains("loaded · sdk · r", debugger.EventLines);
        rig.Tap(debugger.CloseButton!.Node);
        Assert.Empty(StandinAdsDebugger.Open);
    }
}
