/*
 * Exercises FacebookPlatform against a scripted social SDK in a headless host: deferred links,
 * event mapping, purchases and a failed start. Links, scripts and handlers are set first, then
 * ReadySocial or AnalyticsRun starts the platforms, and stepping the host lets the callbacks run.
 * Results are read from the SDK's recorded calls, the main service's logged events, the
 * preferences and the host log. AppEvents and Purchases flatten each record to one string, so a
 * single comparison covers name, value and parameters.
 */
using System.Text;
using System.Text.Json;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Sdk.Tests.Analytics;

/// <summary>The social network's platform: the deferred deep link, what it logs for each event, purchases and the fixed events.</summary>
public class FacebookPlatformTests
{
    /// <summary>The social SDK's app events as "name value {params}".</summary>
    private static List<string> AppEvents()
        => AnalyticsRun.Records(SocialSdkStandin.Service, "appEvent")
            .Where(r => r.GetProperty("event").GetString() != "Loading")
            .Select(r => $"{r.GetProperty("event").GetString()} {r.GetProperty("valueToSum").GetRawText()} {r.GetProperty("params").GetRawText()}")
            .ToList();

    private static List<string> Purchases()
        => AnalyticsRun.Records(SocialSdkStandin.Service, "purchase")
            .Select(r => $"{r.GetProperty("amount").GetRawText()} {r.GetProperty("currency").GetString()} {r.GetProperty("params").GetRawText()}")
            .ToList();

    /// <summary>
    /// The choice of platforms has to come before the start. Waiting for SocialReady matters
    /// because FB() returns an object even before the SDK is up, and fixed events sent through it
    /// that early are dropped.
    /// </summary>
    private static FacebookPlatform ReadySocial(HeadlessHost host)
    {
        AnalyticsRun.MainPlatformsOnly();
        AnalyticsRun.SocialReady(host);
        return AnalyticsManager.FB()!;
    }

    // Columns: the deferred link, the campaign, ad set and ad it gives (none: nothing sent, saved or raised).
    [Theory]
    [InlineData("analysis://authority?campaign=c1&adset=s1", "c1", "s1", "null")]
    [InlineData("analysis://AUTHORITY?campaign=a+b%20c&adset=%E2%82%AC&ad=9&campaign=later", "a b c", "€", "9")]
    [InlineData("analysis://authority", "null", "null", "null")]
    [InlineData("https://authority?campaign=c1", null, null, null)]
    [InlineData("analysis://elsewhere?campaign=c1", null, null, null)]
    [InlineData("not a link", null, null, null)]
    [InlineData("", null, null, null)]
    public void TheDeferredLinkBecomesTrafficSourceTheSavedCampaignAndTheAttributionEvent(string link, string? campaign, string? adset, string? ad)
    {
        // The second row covers decoding: + and %20 both become spaces, %E2%82%AC becomes the euro
        // sign, the authority matches in capitals too, and the first of two campaign values wins.
        // Names absent from an accepted link are filled with the text null.
        using var host = new HeadlessHost();
        VrinLogger.SetVerboseLogging(true);
        // Set before the start, because the link is asked for while the platform comes up.
        SocialSdkStandin.Current.DeferredLinkOverride = link;
        var raised = new List<string>();
        VrinEventHandler.OnAttributionEvent += d => raised.Add(string.Join(",", d.Select(p => p.Key + "=" + p.Value)));
        ReadySocial(host);
        host.StepSeconds(1, 0.1f);

        Assert.Contains("[VSLog] Facebook link target= " + link + " ", host.Log.Lines);
        var traffic = AnalyticsServiceStandin.LoggedEvents().Where(e => e.Name == FacebookPlatform.TrafficSourceEvent).Select(e => e.Params.GetRawText()).ToList();
        if (campaign == null)
        {
            Assert.Empty(traffic);
            Assert.False(host.Preferences.HasKey(AttributionManager.SocialCampaignKey));
            Assert.Empty(raised);
            // Only text that is no address at all is logged as such; the empty link and a foreign
            // scheme or authority are passed over without that line.
            Assert.Equal(link == "not a link", host.Log.Lines.Any(l => l.Contains("is not a valid address", StringComparison.Ordinal)));
            return;
        }
        // The relaxed encoder writes the euro sign as itself, as the recorded text does; the
        // default encoder would escape it.
        string values = JsonSerializer.Serialize(new { campaign, adset, ad }, new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        // No common parameters, and no marker once the main service has it.
        Assert.Equal([values], traffic);
        Assert.Contains($"trafficsource null {values}", AppEvents());
        // The whole link is saved under the campaign key, not just the campaign's name.
        Assert.Equal(link, host.Preferences.GetString(AttributionManager.SocialCampaignKey, ""));
        Assert.Equal([$"campaign={campaign},adset={adset},ad={ad}"], raised);
        Assert.Empty(AnalyticsRun.Records(AbAnalyticsStandin.Service, "event"));
    }

    [Fact]
    public void AQueryTheStandardReaderRefusesIsReadRawAndItsErrorReported()
    {
        using var host = new HeadlessHost();
        // %C3 opens a two-byte UTF-8 sequence that is never completed, so strict decoding throws.
        // The fallback takes the entire query raw, which is why s%20 keeps its escape although it
        // could be decoded.
        SocialSdkStandin.Current.DeferredLinkOverride = "analysis://authority?campaign=%C3&adset=s%20";
        ReadySocial(host);
        host.StepSeconds(1, 0.1f);
        var traffic = Assert.Single(AnalyticsServiceStandin.LoggedEvents(), e => e.Name == FacebookPlatform.TrafficSourceEvent);
        Assert.Equal("""{"campaign":"%C3","adset":"s%20","ad":"null"}""", traffic.Params.GetRawText());
        var report = Assert.Single(StandinJournal.Current.Lines(AnalyticsManager.CrashStream));
        Assert.Contains("DecoderFallbackException", report);
        Assert.Equal("%C3", AttributionManager.GetCampaign());
    }

    [Fact]
    public void BothQueryReadersSurviveRandomQueriesAndTheLinkStepNeverThrows()
    {
        using var host = new HeadlessHost();
        // Ready, so the links' events are sent rather than piled up in the saved cache.
        AnalyticsRun.MainPlatformsOnly();
        AnalyticsRun.Ready(host);
        // The fixed seed repeats the same queries on each run. The alphabet mixes separators,
        // percent signs and hex digits, so that broken escapes and cut-off UTF-8 sequences can
        // turn up.
        var random = new Random(110);
        const string alphabet = "ac=&%+?#/:2C3EFz0 é€";
        var platform = new FacebookPlatform();
        for (int i = 0; i < 2000; i++)
        {
            string query = new(Enumerable.Range(0, random.Next(40)).Select(_ => alphabet[random.Next(alphabet.Length)]).ToArray());
            var raw = FacebookPlatform.ParseQueryString(query);
            Assert.All(raw, p => Assert.DoesNotContain('&', p.Key + p.Value));
            // Decoding may refuse a query with these two exceptions; any other type passes the
            // filter and fails the test. DeepLinkCallback gets the same query outside the try, so
            // it has to cope with both by itself.
            try
            {
                var decoded = FacebookPlatform.ParseFormQuery(query);
                Assert.All(decoded.Keys, k => Assert.NotEmpty(k));
            }
            catch (Exception e) when (e is FormatException or DecoderFallbackException) { }
            platform.DeepLinkCallback(new AppLinkResult("analysis://authority?" + query, "", null));
        }
        Assert.DoesNotContain(host.Log.Lines, l => l.StartsWith("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void EventsGoWithTheirValueToSumAndTheCallersDictionaryChangesAsTheLaterPlatformsSeeIt()
    {
        using var host = new HeadlessHost();
        var facebook = ReadySocial(host);

        // An ad_impression is renamed and reduced to its value and currency, while the caller's
        // dictionary stays as it was, marker included.
        var impression = new Dictionary<string, object> { ["value"] = 0.0123, [AnalyticsManager.ExcludeMarker] = true };
        facebook.SendEvent("ad_impression", impression);
        // A value of 0.5 moves out of the parameters into the value to sum; the 0 on the next line
        // stays among them and leaves the sum null.
        facebook.SendEvent("win", new Dictionary<string, object> { ["value"] = 0.5, ["level"] = 3 });
        facebook.SendEvent("win", new Dictionary<string, object> { ["value"] = 0, ["level"] = 3 });
        // The null becomes empty text and the marker is removed in the caller's own dictionary, so
        // code that uses it afterwards sees both changes.
        var absent = new Dictionary<string, object> { ["note"] = null!, ["level"] = 3, [AnalyticsManager.ExcludeMarker] = true };
        facebook.SendEvent("note", absent);
        // The casts select the overload for a single value, which is sent under the name param; a
        // null gives no parameters at all.
        facebook.SendEvent("one", (object)5);
        facebook.SendEvent("none", (object?)null);

        Assert.Equal(
            ["AdImpression 0.0123 {\"fb_currency\":\"USD\"}",
             "win 0.5 {\"level\":3}",
             "win null {\"value\":0,\"level\":3}",
             "note null {\"note\":\"\",\"level\":3}",
             "one null {\"param\":5}",
             "none null null"],
            AppEvents());
        Assert.True(impression.ContainsKey(AnalyticsManager.ExcludeMarker));
        Assert.Equal(["note", "level"], absent.Keys);
        Assert.Equal("", absent["note"]);
    }

    [Fact]
    public void AValueThatIsNotANumberEndsOnlyTheSocialHandlingAndTheOthersStillGetTheEvent()
    {
        using var host = new HeadlessHost();
        var facebook = ReadySocial(host);
        var calls = new List<string>();
        AnalyticsManager.AddPlatform(new ProbePlatform("later", calls));
        // The text abc cannot become a value to sum, so the social SDK gets nothing, but the
        // platform added after it still receives both keys.
        AnalyticsManager.SendEvent("win", new Dictionary<string, object> { ["value"] = "abc", ["level"] = 3 });
        // Called on the platform directly, so the probe does not hear it. An impression without a
        // value is refused too, which makes the second of the two log lines counted below.
        facebook.SendEvent("ad_impression", new Dictionary<string, object> { ["level"] = 3 });

        Assert.Empty(AppEvents());
        Assert.Equal(["later SendEvent win [value,level]"], calls);
        Assert.Contains("win", AnalyticsServiceStandin.LoggedEvents().Select(e => e.Name));
        Assert.Equal(2, host.Log.Lines.Count(l => l.Contains("the social SDK is not told of it", StringComparison.Ordinal)));
        Assert.DoesNotContain(host.Log.Lines, l => l.StartsWith("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void PurchasesAndAdvertRevenueFollowTheirRemoteSwitches()
    {
        using var host = new HeadlessHost();
        var facebook = ReadySocial(host);
        // With the switches not yet set, a purchase is logged as a purchase, its null name as
        // empty text, and advert revenue is not logged at all.
        facebook.Purchase("t-1", "coins_1", null!, 1.99m, "shop", "USD");
        facebook.SendIAAAdEvent(0.25f);
        Assert.Equal(["1.99 USD {\"transactionId\":\"t-1\",\"productId\":\"coins_1\",\"productName\":\"\",\"cart\":\"shop\"}"], Purchases());
        Assert.Empty(AppEvents());

        var remote = RemoteConfigStandin.Current;
        remote.Values[FirebaseRemoteConfig.fb_purchase_to_ads] = true;
        remote.Values[FirebaseRemoteConfig.fb_ads_to_purchase] = true;
        host.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        FirebaseRemoteConfig.Initialization();
        Assert.True(host.StepUntil(() => FirebaseRemoteConfig.IsRemoteConfigFetched, 0.1f, 30));
        // The start of remote configuration sent the launch's active-day events.
        int launchEvents = AppEvents().Count;
        VrinLogger.SetVerboseLogging(true);
        facebook.Purchase("t-2", "coins_2", "Coins", 4.99m, "shop", "EUR");
        facebook.SendIAAAdEvent(0.25f);
        // With both switches on the roles swap: the purchase becomes an AdImpression with its
        // amount and currency, and the advert revenue becomes a purchase in USD.
        Assert.Equal(["AdImpression 4.99 {\"fb_currency\":\"EUR\"}"], AppEvents().Skip(launchEvents));
        Assert.Equal("0.25 USD null", Purchases()[^1]);
        Assert.Contains("[VSLog] [FB] Purchase 0.25 ", host.Log.Lines);
    }

    [Fact]
    public void TheFixedEventsWaitForTheSdkAndLogWithTheirTag()
    {
        using var host = new HeadlessHost();
        VrinLogger.SetVerboseLogging(true);
        AnalyticsRun.MainPlatformsOnly();
        AnalyticsManager.Initialize(null);
        var facebook = AnalyticsManager.FB()!;
        void All()
        {
            facebook.SendLevelComplete();
            facebook.SendDailyRewardVideoEvent();
            facebook.SendDailyInterstitialEvent();
            facebook.SendInterstitialShow();
            facebook.SendRewardedAdShow();
            facebook.SendRemoveAd();
        }
        // Sent before the SDK is up, these are neither logged nor kept for later: after the start
        // only the six events of the second round appear.
        All();
        Assert.Empty(AppEvents());
        Assert.True(host.StepUntil(() => AnalyticsManager.GetAnalyticsPlatform<FacebookPlatform>() != null, maxFrames: 120));
        host.Log.Clear();
        All();
        Assert.Equal(
            ["fb_mobile_level_achieved", "fb_mobile_add_to_cart", "fb_mobile_add_to_wishlist", "fb_mobile_add_payment_info", "fb_mobile_initiated_checkout", "fb_mobile_complete_registration"],
            AppEvents().Select(e => e.Split(' ')[0]));
        Assert.All(AppEvents(), e => Assert.EndsWith(" null null", e));
        // The log names differ from those sent to the SDK, for example AchievedLevel for
        // fb_mobile_level_achieved, and both lists follow the order of calls in All.
        Assert.Equal(
            ["AchievedLevel", "AddedToCart", "AddedToWishlist", "AddedPaymentInfo", "InitiatedCheckout", "CompletedRegistration"],
            host.Log.Lines.Where(l => l.StartsWith("[VSLog] [FB] ", StringComparison.Ordinal)).Select(l => l["[VSLog] [FB] ".Length..].Trim()));
    }

    [Fact]
    public void ASdkThatFailsToStartLeavesThePlatformUnregisteredAndAsksForNoLink()
    {
        using var host = new HeadlessHost();
        VrinLogger.SetVerboseLogging(true);
        SocialSdkStandin.Current.Script.Next("init", ServiceOutcome.Fail("offline"));
        SocialSdkStandin.Current.DeferredLinkOverride = "analysis://authority?campaign=c1";
        AnalyticsRun.MainPlatformsOnly();
        // Ready is used rather than SocialReady, since the social platform never registers here.
        // The two seconds leave time for a link request that must not come.
        AnalyticsRun.Ready(host);
        host.StepSeconds(2, 0.1f);
        Assert.Null(AnalyticsManager.GetAnalyticsPlatform<FacebookPlatform>());
        Assert.Contains("[VSLog] Failed to Initialize the Facebook SDK ", host.Log.Lines);
        Assert.Empty(AnalyticsRun.Records(SocialSdkStandin.Service, "appLink"));
        // FB() still returns the object after the failed start, and a call on it sends nothing.
        AnalyticsManager.FB()!.SendRemoveAd();
        Assert.Empty(AppEvents());
    }
}
