/*
 * Calls the mediation bridge by class and method name, as the game does through PhoneBridge, and
 * checks the named callbacks it sends back. Start must run first, because initialize is what hands
 * the bridge its listener; loads, shows and destroys then go out as plain calls and are answered
 * once the host is stepped. A loaded advert is identified by its unit together with the cacheTime
 * reported in its loaded callback, and later calls pass that pair back. The listener keeps the
 * calls in arrival order, so tests pick out a callback by its index.
 */
using System.Text.Json;
using Boltwork.Engine;
using Vrinsoft.Standins;

namespace Boltwork.Sdk.Tests.Standins;

/// <summary>The maker's mediation bridge over the simulated network: its cache, one answer per load, the callbacks by name.</summary>
public sealed class MediationBridgeTests
{
    private const string Class = BridgeClasses.MediationBridge;

    /// <summary>
    /// Records callbacks under a lock, since with the worker option they arrive on another thread
    /// while the test thread reads.
    /// </summary>
    private sealed class Listener : IBridgeListener
    {
        private readonly List<(string Function, string[] Args, int Thread)> m_Calls = new();

        public void OnCallback(string function, IReadOnlyList<string> args)
        {
            // The thread id is read here, inside the callback, so it names the thread that
            // delivered the call. The arguments are copied into an array of the listener's own.
            lock (m_Calls) m_Calls.Add((function, args.ToArray(), Environment.CurrentManagedThreadId));
        }

        public IReadOnlyList<(string Function, string[] Args, int Thread)> Calls
        {
            // Hands out a copy, so a caller can go through it while further callbacks are being
            // added.
            get { lock (m_Calls) return m_Calls.ToArray(); }
        }

        /// <summary>"FUNCTION unit" for each call (the unit from the info, or the first argument when it is no JSON).</summary>
        public IReadOnlyList<string> Names => Calls.Select(c => c.Function.Replace("OnVrin", "") + " " + UnitOf(c.Args[0])).ToArray();

        /// <summary>
        /// Works only for callbacks whose first argument is a JSON info; a load failure sends the
        /// bare unit there and would not parse.
        /// </summary>
        public JsonElement Info(int index) => JsonDocument.Parse(Calls[index].Args[0]).RootElement;

        /// <summary>
        /// {"adUnitId":"inter"} gives "inter", while a bare "empty" is returned as it is.
        /// </summary>
        private static string UnitOf(string arg) => arg.StartsWith('{') ? JsonDocument.Parse(arg).RootElement.GetProperty("adUnitId").GetString()! : arg;
    }

    private static Listener Start(AdsRig rig)
    {
        var listener = new Listener();
        PhoneBridge.Current.Call(Class, "initialize", true, listener);
        return listener;
    }

    private static void Load(string unit) => PhoneBridge.Current.Call(Class, "loadInterstitialMaxAds", unit, "");

    [Fact]
    public void TwoPendingLoadsOfAUnitBothAnswerAndTheCacheKeysThemByCacheTime()
    {
        using var rig = new AdsRig(start: false);
        var listener = Start(rig);
        // The two loads draw in turn: 9 gives a revenue of 0.009 and 3 gives 0.003, which makes
        // the first advert the dearer one.
        rig.Network.Unit("inter").Ecpm = EcpmDraw.List(9, 3);
        Load("inter");
        Load("inter");
        Assert.Empty(listener.Calls);
        Assert.False(PhoneBridge.Current.Call<bool>(Class, "isInterstitialReady"));
        rig.Host.StepSeconds(1.1);
        Assert.Equal(["InterstitialMaxAdLoadedEvent inter", "InterstitialMaxAdLoadedEvent inter"], listener.Names);
        var first = listener.Info(0);
        var second = listener.Info(1);
        Assert.Equal((0.009, true, "INTER"), (first.GetProperty("revenue").GetDouble(), first.GetProperty("isCached").GetBoolean(), first.GetProperty("adFormat").GetString()));
        // Both adverts belong to one unit, so only differing cache times let a later call destroy
        // one and show the other.
        Assert.NotEqual(first.GetProperty("cacheTime").GetInt64(), second.GetProperty("cacheTime").GetInt64());
        Assert.Equal(2, MediationBridgeStandin.Current.Cached.Count);
        Assert.True(PhoneBridge.Current.Call<bool>(Class, "isInterstitialReady"));

        // The cheaper one is destroyed; the dearer one is shown with its placement.
        PhoneBridge.Current.Call(Class, "destroyInterstitial", "inter", second.GetProperty("cacheTime").GetInt64());
        PhoneBridge.Current.Call(Class, "showInterstitial", "inter", first.GetProperty("cacheTime").GetInt64(), "level_end", """{"k": 1}""");
        rig.Host.StepSeconds(4);
        Assert.Equal(["MaxInterstitialAdDisplayedEvent inter", "MaxAdRevenuePaidEvent inter", "MaxInterstitialAdHiddenEvent inter"], listener.Names.Skip(2));
        // Calls 0 and 1 are the loads and 2 is displayed, so index 3 is the revenue callback; the
        // placement given to the show must reach it.
        Assert.Equal("level_end", listener.Info(3).GetProperty("placement").GetString());
        // One advert was destroyed and the other shown, so the cache has nothing left to offer.
        Assert.False(PhoneBridge.Current.Call<bool>(Class, "isInterstitialReady"));
    }

    // Columns: what happens to the cached advert before the show.
    [Theory]
    [InlineData("shown before")]
    [InlineData("destroyed")]
    [InlineData("unknown cache time")]
    public void AnAdvertTheBridgeDoesNotHoldFailsToDisplay(string before)
    {
        using var rig = new AdsRig(start: false);
        var listener = Start(rig);
        Load("inter");
        rig.Host.StepSeconds(1.1);
        long cacheTime = listener.Info(0).GetProperty("cacheTime").GetInt64();
        if (before == "shown before")
        {
            PhoneBridge.Current.Call(Class, "showInterstitial", "inter", cacheTime, "p", "{}");
            // The first show has to be over, or the second would fail for an advert already on
            // screen and not for a missing one.
            rig.Host.StepSeconds(4);
        }
        if (before == "destroyed") PhoneBridge.Current.Call(Class, "destroyInterstitial", "inter", cacheTime);
        // Counts what has come so far, 1 call after a load alone and more after a full show, so
        // the same index finds the failure in all three cases.
        int calls = listener.Calls.Count;
        PhoneBridge.Current.Call(Class, "showInterstitial", "inter", before == "unknown cache time" ? cacheTime + 5 : cacheTime, "p", "{}");
        rig.Host.StepSeconds(0.2);
        var failed = listener.Calls[calls];
        Assert.Equal("OnVrinMaxInterstitialAdDisplayFailedEvent", failed.Function);
        // The failure carries the advert info as its first argument and the error as its second.
        Assert.Equal(AdNetworkStandin.NotReadyCode, JsonDocument.Parse(failed.Args[1]).RootElement.GetProperty("code").GetInt32());
        Assert.Equal(calls + 1, listener.Calls.Count);
        Assert.Empty(StandinAdvert.Shown);
    }

    [Fact]
    public void AnAbandonedLoadAndOneThatNeverAnswersStaySilentAndAFailureCarriesTheUnitAndError()
    {
        using var rig = new AdsRig(start: false);
        var listener = Start(rig);
        rig.Network.Unit("dead").NeverAnswersChance = 1;
        rig.Network.Unit("empty").Fill = 0;
        Load("slow");
        Load("dead");
        Load("empty");
        // Abandons the load while it is still pending, so its answer must not come later either.
        PhoneBridge.Current.Call(Class, "destroyLoadingInterstitial", "slow");
        Assert.Equal(2, MediationBridgeStandin.Current.PendingLoads); // "dead" and "empty" wait; "slow" is gone
        // 700 s in frames of 1 s: long enough that the silence of "slow" and "dead" is no mere
        // delay, without stepping thousands of short frames.
        rig.Host.StepSeconds(700, 1f);
        var only = Assert.Single(listener.Calls);
        Assert.Equal(("OnVrinMaxInterstitialAdLoadFailedEvent", "empty"), (only.Function, only.Args[0]));
        var error = JsonDocument.Parse(only.Args[1]).RootElement;
        Assert.Equal((204, "No Fill", "local-waterfall"), (error.GetProperty("code").GetInt32(), error.GetProperty("message").GetString(), error.GetProperty("waterfall").GetString()));
        // Two loads were waiting and "empty" has answered; "dead" stays pending.
        Assert.Equal(1, MediationBridgeStandin.Current.PendingLoads);
    }

    [Fact]
    public void AFillThatIsNotCachedIsReportedSoAndCannotBeShown()
    {
        using var rig = new AdsRig(start: false);
        var listener = Start(rig);
        rig.Network.AllUnits.NotCachedChance = 1;
        Load("inter");
        rig.Host.StepSeconds(1.1);
        // The load still reports success through the loaded callback; only isCached tells the game
        // that this fill is not ready to show.
        Assert.False(listener.Info(0).GetProperty("isCached").GetBoolean());
        Assert.False(PhoneBridge.Current.Call<bool>(Class, "isInterstitialReady"));
    }

    [Fact]
    public void WithTheWorkerOptionCallbacksComeFromOneOtherThreadInOrder()
    {
        using var rig = new AdsRig(start: false);
        ServicesLayer.Current.BridgeCallbacksOnWorker = true;
        var listener = Start(rig);
        rig.Network.Unit("a").LoadSeconds = 0.5f;
        Load("a");
        Load("b");
        // No advert is held under cache time 1, so this fails at once and its callback overtakes
        // both loads. "a" follows after its shortened 0.5 s, then "b".
        PhoneBridge.Current.Call(Class, "showInterstitial", "a", 1L, "p", "{}");
        for (int i = 0; i < 40; i++) rig.Host.StepWorkFrames(1);
        Assert.Equal(["MaxInterstitialAdDisplayFailedEvent a", "InterstitialMaxAdLoadedEvent a", "InterstitialMaxAdLoadedEvent b"], listener.Names);
        Assert.All(listener.Calls, c => Assert.NotEqual(Environment.CurrentManagedThreadId, c.Thread));
    }

    [Fact]
    public void TheBridgeBannerIsCreatedHiddenStaysHiddenUntilShownAndPaysWhileShown()
    {
        using var rig = new AdsRig(start: false);
        var listener = Start(rig);
        rig.Network.Placeholder.BannerRevenueSeconds = 2;
        rig.Network.Unit("banner").Ecpm = EcpmDraw.Fixed(1.5);
        // The 0 puts the banner at the top, and the second number of "0,48,0,0" becomes its top
        // margin of 48 pixels, as checked further down.
        PhoneBridge.Current.Call(Class, "createBanner", "banner", "slot", 0, "0,48,0,0");
        PhoneBridge.Current.Call(Class, "setCustomData", """{"scene": "home"}""");
        // 3 s is longer than the 2 s between payments, yet only the loaded callback may come: a
        // hidden banner earns nothing.
        rig.Host.StepSeconds(3);
        var banner = MediationBridgeStandin.Current.Banner!;
        Assert.Equal(["BannerMaxAdLoadedEvent banner"], listener.Names);
        Assert.False(banner.IsVisible);
        Assert.Empty(StandinAdBanner.Shown);

        PhoneBridge.Current.Call(Class, "showBanner");
        // With 2 s between payments, 4.1 s on screen holds three of them: one as the banner
        // appears, then at about 2 s and 4 s.
        rig.Host.StepSeconds(4.1);
        var strip = Assert.Single(StandinAdBanner.Shown);
        Assert.Equal((BannerPlace.Top, 48), (banner.Place, banner.TopMarginPixels));
        Assert.Equal(3, listener.Names.Count(n => n.StartsWith("BannerAdRevenuePaidEvent")));
        // Index 0 is the loaded callback and 1 the first payment: 1.5 / 1000 = 0.0015.
        Assert.Equal(0.0015, listener.Info(1).GetProperty("revenue").GetDouble());
        PhoneBridge.Current.Call(Class, "hideBanner");
        // Long enough for two more payments if hiding did not stop them.
        rig.Host.StepSeconds(5);
        Assert.Empty(StandinAdBanner.Shown);
        Assert.Equal(3, listener.Names.Count(n => n.StartsWith("BannerAdRevenuePaidEvent")));
        PhoneBridge.Current.Call(Class, "destroyBanner");
        // A show after the destroy must neither bring the strip back nor create another.
        PhoneBridge.Current.Call(Class, "showBanner");
        rig.Host.StepSeconds(3);
        Assert.Empty(StandinAdBanner.Shown);
        Assert.True(strip.IsDestroyed);
        Assert.Contains(AdsRig.Records("setCustomData"), l => l.Contains("\"customData\":{\"scene\":\"home\"}"));
    }
}
