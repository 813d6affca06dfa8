/*
 * Tests BannerAds in both its forms: the banner made through the phone bridge and the one made by
 * the mediation SDK after a header bid. A rig sets the remote switch, the network and the wish to
 * show before it starts, because the start creates the banner; some tests call InitBannerAds
 * directly to choose the unit or position. Results are read from the bridge's journal of calls,
 * the network's banner slots and requests, the list of banners on screen, and the log. BannerAds
 * keeps its state in static members, so a test opens a new AdRig before it touches them.
 */
using System.Text.Json;
using Boltwork.Sdk.Tests.Analytics;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Sdk.Tests.Ads;

/// <summary>
/// The banner over the simulated network: the bridge's banner (remote "banner_logic_config" true,
/// the SDK's default) or the mediation SDK's own, created at the layer's start.
/// </summary>
public class BannerAdsTests
{
    /// <summary>
    /// Started passes no banner unit of its own, so this has to equal the unit in the default
    /// settings, or the lookups by unit find nothing.
    /// </summary>
    private const string Unit = "local-banner-unit";

    /// <summary>
    /// Everything before rig.Start has to stay before it. A ShowBanner made that early only records
    /// the wish, which is applied when the banner is created. Verbose logging is on for the tests
    /// that read log lines.
    /// </summary>
    private static AdRig Started(bool bridge = true, bool wanted = false, AdSdkConfig? config = null, string? network = null)
    {
        var rig = new AdRig();
        if (network != null) AdNetworkStandin.Current.Unit(Unit).Networks = [network];
        Vrinsoft.VrinLogger.SetVerboseLogging(true);
        if (!bridge) rig.Remote(("banner_logic_config", false));
        if (wanted) AdManager.ShowBanner();
        rig.Start(config);
        return rig;
    }

    /// <summary>The banner calls made through the phone bridge, as "method arg,arg…".</summary>
    private static List<string> BridgeBannerCalls()
        => AnalyticsRun.Records(PhoneBridge.Stream, "call")
            .Select(r => (Method: r.GetProperty("method").GetString()!, Args: r.GetProperty("args")))
            .Where(c => c.Method.Contains("Banner", StringComparison.Ordinal) || c.Method is "setCustomData" or "setAmazonSlotId")
            .Select(c => c.Method + (c.Method == "setCustomData" ? "" : " " + string.Join(",", c.Args.EnumerateArray().Select(a => a.ValueKind == JsonValueKind.String ? a.GetString() : a.GetRawText()))))
            .Select(c => c.TrimEnd())
            .ToList();

    /// <summary>
    /// Fails when there is no banner or more than one, so call it only once the banner has been
    /// created.
    /// </summary>
    private static BannerSlot Slot() => Assert.Single(AdNetworkStandin.Current.Banners);

    /// <summary>
    /// Counts from the rig's last mark, which its constructor sets before the start.
    /// </summary>
    private static int BannerImpressions(AdRig rig) => rig.Names().Count(n => n == EventConst.CorvelBannerImpression);

    private static List<string> BannerLog(AdRig rig)
        => rig.Log.Lines.Where(l => l.Contains("[" + BannerAds.TAG + "]", StringComparison.Ordinal)).ToList();

    [Fact]
    public void ABridgeBannerCreatedWhileUnwantedIsHiddenAtOnceAndAgainWhenItLoads()
    {
        using var rig = Started(network: "LocalExchange");
        Assert.True(BannerAds.isAndroidBanner);
        // The 1 is the position and the four zeros are the margins. The hide follows the creation
        // directly, as nobody has asked for the banner yet.
        Assert.Equal(["createBanner local-banner-unit,local-bidding-banner,1,0,0,0,0", "hideBanner"], BridgeBannerCalls());
        Assert.True(rig.Host.StepUntil(BannerAds.IsBannerLoaded, maxFrames: 600));
        Assert.True(AdManager.IsBannerLoaded());
        // The load brings a second hide, so a banner that finishes loading while unwanted does not
        // appear.
        Assert.Equal(["createBanner local-banner-unit,local-bidding-banner,1,0,0,0,0", "hideBanner", "hideBanner"], BridgeBannerCalls());
        rig.Host.StepSeconds(1);
        Assert.Empty(StandinAdBanner.Shown);

        // Wanted now: custom data sent again, then shown; one impression's revenue as it appears.
        AdManager.ShowBanner();
        // Skips the creation and the two hides already checked. Custom data goes out before the
        // show, so the first impression can carry it.
        Assert.Equal(["setCustomData", "showBanner"], BridgeBannerCalls().Skip(3));
        rig.Host.StepSeconds(0.5);
        Assert.Single(StandinAdBanner.Shown);
        Assert.True(rig.Host.StepUntil(() => BannerImpressions(rig) == 1, maxFrames: 60));
        Assert.Contains(BannerLog(rig), l => l.Contains("OnBannerAdRevenuePaidEvent: id-local-banner-unit, revenue-", StringComparison.Ordinal));
        Assert.Contains("\"app_version\"", Slot().CustomData);

        AdManager.HideBanner();
        // The hide takes effect on screen with the next frame, so one has to be stepped before
        // looking.
        rig.Host.Step();
        Assert.Empty(StandinAdBanner.Shown);
    }

    [Fact]
    public void ABannerWantedBeforeTheStartIsShownOnceLoadedAndRemovingAdvertsDestroysItForGood()
    {
        using var rig = Started(wanted: true);
        // With the wish already recorded, the creation is followed by the custom data and the
        // show, with no hide between.
        Assert.Equal(["createBanner local-banner-unit,local-bidding-banner,1,0,0,0,0", "setCustomData", "showBanner"], BridgeBannerCalls());
        Assert.True(rig.Host.StepUntil(() => StandinAdBanner.Shown.Count == 1, maxFrames: 600));

        AdManager.RemoveAds();
        Assert.True(BannerAds.isDestroyed);
        Assert.Equal("destroyBanner", BridgeBannerCalls()[^1]);
        // Taken after the removal: neither the show nor a new InitBannerAds may add a bridge call,
        // because isDestroyed stays set.
        int calls = BridgeBannerCalls().Count;
        AdManager.ShowBanner();
        BannerAds.InitBannerAds(Unit, "", "", AdPosition.Bottom);
        rig.Host.StepSeconds(1);
        Assert.Equal(calls, BridgeBannerCalls().Count);
        Assert.Empty(StandinAdBanner.Shown);
        Assert.Empty(AdNetworkStandin.Current.Banners);
    }

    [Fact]
    public void TheMediationBannerIsCreatedHiddenAfterItsBidAndALoadNeverChangesWhetherItShows()
    {
        using var rig = Started(bridge: false, wanted: true);
        Assert.False(BannerAds.isAndroidBanner);
        // The bid comes first (320 x 50), then the banner is made with its answer attached.
        Assert.Equal(["setAmazonSlotId local-bidding-app"], BridgeBannerCalls().Where(c => c.StartsWith("setAmazon", StringComparison.Ordinal)));
        // The banner appears only after the bid has been answered, some frames after the start, so
        // it has to be waited for.
        Assert.True(rig.Host.StepUntil(() => AdNetworkStandin.Current.Banners.Count == 1, maxFrames: 600));
        // Single also proves that one banner bid was sent, not one per attempt to show.
        var bid = AnalyticsRun.Records(AdNetworkStandin.Service, "request").Where(r => r.GetProperty("kind").GetString() == "Banner").Single();
        Assert.Equal("320x50", bid.GetProperty("width").GetRawText() + "x" + bid.GetProperty("height").GetRawText());
        Assert.Contains(rig.Log.Lines, l => l.Contains("VrinAds AmazonBannerLoadSuccess local-bidding-banner", StringComparison.Ordinal));
        var parameter = AnalyticsRun.Records(AdNetworkStandin.Service, "setLocalExtraParameter").Single(r => r.GetProperty("unit").GetString() == Unit);
        // The key tells the two outcomes apart: a successful bid is attached under the response
        // parameter, a failed one under the error parameter.
        Assert.Equal(BannerAds.BidResponseParameter, parameter.GetProperty("key").GetString());
        Assert.Equal(BannerPlace.Bottom, Slot().Place);
        // An alpha of 0 keeps the area behind the banner transparent.
        Assert.Equal(0f, Slot().Background.A);

        // Hidden before it loads: it stays hidden after the load (which only sets the flag).
        AdManager.HideBanner();
        Assert.True(rig.Host.StepUntil(BannerAds.IsBannerLoaded, maxFrames: 600));
        rig.Host.StepSeconds(1);
        // Loaded and shown are separate states here: the flag is true while nothing is on screen.
        Assert.Empty(StandinAdBanner.Shown);
        AdManager.ShowBanner();
        rig.Host.Step();
        Assert.Single(StandinAdBanner.Shown);
        Assert.Contains("\"app_version\"", Slot().CustomData);

        BannerAds.DestroyBanner();
        // A show after the destruction must do nothing, neither throwing nor making a new banner.
        BannerAds.ShowBanner();
        rig.Host.StepSeconds(1);
        Assert.Empty(StandinAdBanner.Shown);
    }

    // Columns: a tablet, the bid succeeds, the size asked, the parameter attached, the log line.
    [Theory]
    [InlineData(false, false, "320x50", BannerAds.BidErrorParameter, "VrinAds AmazonBannerLoadFail local-bidding-banner ")]
    [InlineData(true, true, "728x90", BannerAds.BidResponseParameter, "VrinAds AmazonBannerLoadSuccess local-bidding-banner")]
    [InlineData(true, false, "728x90", BannerAds.BidErrorParameter, "VrinAds AmazonBannerLoadFail local-bidding-banner ")]
    public void TheHeaderBidAsksTheDevicesBannerSizeAndAFailedBidStillMakesTheBanner(bool tablet, bool succeeds, string size, string parameter, string line)
    {
        using var rig = new AdRig();
        Vrinsoft.VrinLogger.SetVerboseLogging(true);
        // The tablet flag decides the size asked of the bidder: 728x90 with it, 320x50 without. It
        // is set before the start because the bid goes out during it.
        ServicesSettings.Current.UseText(tablet ? """{"device": {"tablet": true}}""" : "{}");
        rig.Remote(("banner_logic_config", false));
        // A success chance of 0 makes the bid fail, yet the wait below still expects one banner,
        // so a lost bid costs only the bid.
        if (!succeeds) AdNetworkStandin.Current.Placeholder.BidSuccess = 0;
        rig.Start();
        Assert.True(rig.Host.StepUntil(() => AdNetworkStandin.Current.Banners.Count == 1, maxFrames: 600));
        var bid = AnalyticsRun.Records(AdNetworkStandin.Service, "request").Where(r => r.GetProperty("kind").GetString() == "Banner").Single();
        Assert.Equal(size, bid.GetProperty("width").GetRawText() + "x" + bid.GetProperty("height").GetRawText());
        var attached = AnalyticsRun.Records(AdNetworkStandin.Service, "setLocalExtraParameter").Single(r => r.GetProperty("unit").GetString() == Unit);
        Assert.Equal(parameter, attached.GetProperty("key").GetString());
        // The expected text of a failure ends with a space; whatever follows it is not compared.
        Assert.Contains(rig.Log.Lines, l => l.Contains(line, StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutAStartedBiddingPlugInTheMediationBannerIsMadeAtOnce()
    {
        using var rig = new AdRig();
        Vrinsoft.VrinLogger.SetVerboseLogging(true);
        rig.Remote(("banner_logic_config", false));
        // The layer has not been started, so neither has the bidding plug-in. Creation then skips
        // the bid, and the slot exists without a single frame being stepped.
        BannerAds.InitBannerAds(Unit, "local-bidding-app", "local-bidding-banner", AdPosition.Center);
        Assert.Contains(rig.Log.Lines, l => l.Contains("VrinAds Amazon Not Init", StringComparison.Ordinal));
        Assert.DoesNotContain(AnalyticsRun.Records(AdNetworkStandin.Service, "request"), r => r.GetProperty("kind").GetString() == "Banner");
        Assert.Equal(BannerPlace.Center, Slot().Place);
    }

    // Columns: the bridge's banner, the network of the fill.
    [Theory]
    [InlineData(true, "OmbrelAds")]
    [InlineData(false, "OmbrelAds")]
    [InlineData(true, "OtherAds")]
    [InlineData(false, "OtherAds")]
    public void BannerRevenueOfOmbrelAdsIsIgnoredForEitherKind(bool bridge, string network)
    {
        using var rig = new AdRig();
        Vrinsoft.VrinLogger.SetVerboseLogging(true);
        // Leaves one network to fill the unit, so the impressions come from the network under
        // test.
        AdNetworkStandin.Current.Unit(Unit).Networks = [network];
        AdNetworkStandin.Current.Placeholder.BannerRevenueSeconds = 1;
        if (!bridge) rig.Remote(("banner_logic_config", false));
        AdManager.ShowBanner();
        rig.Start();
        if (!bridge)
        {
            Assert.True(rig.Host.StepUntil(BannerAds.IsBannerLoaded, maxFrames: 600));
            // The bridge's banner takes up the wish made before the start; the mediation banner is
            // shown explicitly once it has loaded.
            AdManager.ShowBanner();
        }
        // Waits for three impressions, so that a filter acting only on the first would be noticed.
        Assert.True(rig.Host.StepUntil(() => AdNetworkStandin.Current.Banners.Count == 1 && Slot().Impressions >= 3, maxFrames: 600));
        // Lets the event of the latest impression arrive before the two counts are compared.
        rig.Host.StepSeconds(0.2);
        bool paid = network != "OmbrelAds";
        // A paying network logs one event per impression of the slot; for OmbrelAds the slot still
        // counts impressions, but no event is logged.
        Assert.Equal(paid ? Slot().Impressions : 0, BannerImpressions(rig));
        // The two kinds write different log lines. For the mediation banner the line alone is not
        // enough: the impression event has to be there as well.
        Assert.Equal(paid, BannerLog(rig).Any(l => l.Contains(bridge ? "OnBannerAdRevenuePaidEvent: id-" : "OnAdRevenuePaidEvent " + network, StringComparison.Ordinal)
            && (bridge || rig.Names().Contains(EventConst.CorvelBannerImpression))));
        // The impression event carries the banner's own record: no request key, no waterfall.
        if (paid)
        {
            var impression = AnalyticsServiceStandin.LoggedEvents().First(e => e.Name == EventConst.CorvelBannerImpression);
            Assert.Equal(Unit, impression.Params.GetProperty(AdParameter.CorvelAdId).GetString());
        }
    }

    // Columns: the position, the safe area's bottom inset, the margins.
    [Theory]
    [InlineData(AdPosition.Top, 48, "0,48,0,0")]
    [InlineData(AdPosition.Top, 0, "0,0,0,0")]
    [InlineData(AdPosition.Top, -7, "0,0,0,0")]
    [InlineData(AdPosition.Center, 48, "0,0,0,0")]
    [InlineData(AdPosition.Bottom, 48, "0,0,0,0")]
    public void TheBridgeBannersMarginsKeepTheSafeAreaOnlyAtTheTop(AdPosition position, int bottomInset, string margins)
    {
        using var rig = new AdRig();
        // Set before the creation, because the margins are worked out from the safe area at that
        // moment.
        DeviceStandin.Current.SafeAreaOverride = new SafeInsets(0, 0, 0, bottomInset);
        BannerAds.InitBannerAds(Unit, "", "", position);
        // At the top, an inset of 48 becomes the second margin, "0,48,0,0", and a negative one
        // such as -7 is raised to 0. Other positions ignore the inset.
        Assert.Equal(margins, BannerAds.GetSafeMargins());
        // The empty bidding slot leaves nothing between the two commas after the unit.
        Assert.Equal($"createBanner {Unit},,{(int)position},{margins}", BridgeBannerCalls()[0]);
        Assert.Equal(position == AdPosition.Top ? Math.Max(0, bottomInset) : 0, Slot().TopMarginPixels);
    }

    // Columns: a callback name, whether it marks the banner loaded.
    [Theory]
    [InlineData("OnVrinBannerMaxAdLoadedEvent", true)]
    [InlineData("onVrinBannerMaxAdLoadedEvent", false)]
    [InlineData("OnVrinBannerAdDisplayedEvent", false)]
    [InlineData("OnVrinBannerAdHiddenEvent", false)]
    [InlineData("OnVrinBannerAdDisplayFailedEvent", false)]
    [InlineData("OnVrinBannerAdLoadFailedEvent", false)]
    [InlineData("OnVrinBannerSomethingElse", false)]
    public void BridgeBannerCallbacksAreFoundByTheirExactNames(string function, bool loaded)
    {
        using var rig = new AdRig();
        Vrinsoft.VrinLogger.SetVerboseLogging(true);
        // Without a unit no banner is made, so the loaded flag can come only from the callback
        // below.
        BannerAds.InitBannerAds("", "", "", AdPosition.Bottom);
        // Names are matched with their case: the second row differs only in its first letter and
        // must not mark the banner as loaded. An unknown name is ignored without an exception.
        BannerAds.HandleBackgroundCallback(function, "{\"adUnitId\":\"b\"}", "{\"code\":204}");
        Assert.Equal(loaded, BannerAds.IsBannerLoaded());
        int lines = BannerLog(rig).Count;
        // Only the loaded and the load-failed callbacks write a line; the others leave the log as
        // it was.
        Assert.Equal(loaded || function == "OnVrinBannerAdLoadFailedEvent" ? 1 : 0, lines);
    }

    [Fact]
    public void BeforeTheStartOrWithoutAUnitNothingIsAskedOfEitherBanner()
    {
        using var rig = new AdRig();
        // With no banner created these four calls have nothing to act on, and have to return
        // without throwing or reaching the bridge or the mediation SDK.
        BannerAds.ShowBanner();
        BannerAds.HideBanner();
        BannerAds.SetBannerCustomData(null);
        BannerAds.DestroyBanner();
        Assert.Empty(BridgeBannerCalls());
        // Null stays null: the version is not filled in while there is no banner to carry it.
        Assert.Null(BannerAds.bannerCustomData);
        Assert.Empty(AnalyticsRun.Records(AdNetworkStandin.Service, "setCustomData"));
    }
}
