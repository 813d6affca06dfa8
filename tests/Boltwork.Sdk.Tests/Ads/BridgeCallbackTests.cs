/*
 * Checks how a native ad callback travels from the bridge to its handler, using the static
 * VrinsoftMaxAdsImpl.Routed hook, which is given the callback's name and whether it went to the
 * banner. A callback is only posted when it arrives and is routed once the host is stepped, so the
 * tests step the host before they look at what was routed. They cover the choice by name, the
 * hand-over from a worker thread and the drop of a nameless callback.
 */
using System.Collections.Concurrent;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Sdk.Tests.Ads;

public class BridgeCallbackTests
{
    // Columns: the callback's name, whether it goes to the banner.
    [Theory]
    [InlineData("OnVrinBannerAdClickedEvent", true)]
    [InlineData("OnVrinBannerMaxAdLoadedEvent", true)]
    [InlineData("OnVrinMaxAdRevenuePaidEvent", false)]
    [InlineData("OnVrinInterstitialMaxAdLoadedEvent", false)]
    [InlineData("OnVrinbannerAdClickedEvent", false)]
    public void ACallbackGoesToTheBannerWhenItsNameHoldsBannerAndOnlyAfterAPostToTheMainThread(string function, bool banner)
    {
        using var rig = new AdRig();
        rig.Start();
        var routed = new List<(string, bool)>();
        VrinsoftMaxAdsImpl.Routed = (f, b) => routed.Add((f, b));
        ((Vrinsoft.Standins.IBridgeListener)VrinsoftMaxAdsImpl.BackgroundCallback).OnCallback(function, ["{}"]);
        // Still empty, because OnCallback only posts; the single Step below does the routing. The
        // name is matched with its case: "OnVrinbannerAdClickedEvent", with a small b, does not go
        // to the banner.
        Assert.Empty(routed);
        rig.Host.Step();
        Assert.Equal([(function, banner)], routed);
    }

    [Fact]
    public void TheBridgesOwnThreadHandsEveryCallbackToTheMainThread()
    {
        using var rig = new AdRig();
        rig.Start();
        int main = Environment.CurrentManagedThreadId;
        ServicesLayer.Current.BridgeCallbacksOnWorker = true;
        AdNetworkStandin.Current.Kind(AdUnitKind.Interstitial).Fill = 1;
        // A concurrent queue, because a callback routed on the worker by mistake would write here
        // while the main thread reads.
        var threads = new ConcurrentQueue<(string, int)>();
        VrinsoftMaxAdsImpl.Routed = (f, _) => threads.Enqueue((f, Environment.CurrentManagedThreadId));
        MediationBridge.LoadInterstitialMaxAds("inter-unit", "");
        Assert.True(rig.Host.StepWorkUntil(() => threads.Any(t => t.Item1 == MediationBridge.InterstitialLoaded), 0.1f, 100));
        Assert.All(threads, t => Assert.Equal(main, t.Item2));
        Assert.Contains(StandinJournal.Current.Lines(AdNetworkStandin.Service), l => l.Contains("\"function\":\"OnVrinInterstitialMaxAdLoadedEvent\"", StringComparison.Ordinal));
    }

    [Fact]
    public void ACallbackWithoutANameIsDroppedWithALine()
    {
        using var rig = new AdRig();
        var routed = new List<string>();
        VrinsoftMaxAdsImpl.Routed = (f, _) => routed.Add(f);
        VrinsoftMaxAdsImpl.HandleBackgroundCallback("", null, null);
        // The step gives a posted callback its chance to run, so the empty list means dropped and
        // not merely late.
        rig.Host.Step();
        Assert.Empty(routed);
        Assert.Contains(rig.Log.Lines, l => l.Contains("bridge callback without a name", StringComparison.Ordinal));
    }
}
