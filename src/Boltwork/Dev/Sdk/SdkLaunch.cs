using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Storage;
using Boltwork.Window;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Dev;

/// <summary>
/// One headless launch of the SDK for a dev command, over the data folder's saved data: the
/// stand-ins' settings and records in the data folder, a network, then analytics with its four
/// platforms and remote configuration fetching and activating the data folder's served values.
/// <code>
/// using var host = SdkLaunch.Open(store, now, TimeZoneInfo.Utc, out var folder);
/// SdkLaunch.StartServices(host);
/// </code>
/// </summary>
internal static class SdkLaunch
{
    /// <summary>A quiet headless host over <paramref name="store"/> whose stand-ins read and write the data folder.</summary>
    public static HeadlessHost Open(PreferencesStore store, DateTime localNow, TimeZoneInfo zone, out string? folder)
    {
        var host = new HeadlessHost(localNow: localNow, timeZone: zone, preferences: store);
        EngineContext.Current.LogSink = NullLogSink.Instance;
        folder = GameRoad.DataFolderOf(store);
        ServicesLayer.Current.UseDataFolder(folder);
        if (folder != null)
        {
            ServicesSettings.Current.UseFile(Path.Combine(folder, ServicesSettings.FileName));
            StandinJournal.Current.Folder = Path.Combine(folder, ServicesLayer.StandinJournalFolder);
        }
        // As a launch with a network: the served values (the data folder's remote.json) are fetched
        // and activated, which makes every remote reader read them.
        host.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        return host;
    }

    /// <summary>Analytics (the social platform and attribution started too), then remote configuration fetched.</summary>
    public static void StartServices(HeadlessHost host)
    {
        AnalyticsManager.Initialize(null);
        host.StepUntil(() => AnalyticsManager.GetAnalyticsPlatform<FacebookPlatform>() != null && AttributionManager.IsInitialized, maxFrames: 300);
        FirebaseRemoteConfig.Initialization();
        host.StepUntil(() => FirebaseRemoteConfig.IsRemoteConfigFetched, 0.1f, 600);
    }
}
