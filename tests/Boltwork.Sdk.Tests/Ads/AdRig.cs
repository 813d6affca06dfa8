using System.Text.Json;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Storage;
using Boltwork.Sdk.Tests.Analytics;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Sdk.Tests.Ads;

/// <summary>
/// One launch of the advert layer: the install clock opened at <see cref="FirstOpen"/> (this
/// launch on install day <c>installDay</c>), analytics ready with its social platform, remote
/// configuration started, remote values put in force with <see cref="Remote"/>, and what was sent
/// read back as "name {own parameters}" since the last <see cref="Mark"/>.
/// <code>
/// using var rig = new AdRig().Remote(("rewarded_ad_cs_config", 7));
/// rig.Start();                                // the mediation SDK has started
/// Assert.IsType&lt;RewardedAdsCsv7&gt;(…);
/// </code>
/// </summary>
internal sealed class AdRig : IDisposable
{
    public static readonly DateTime FirstOpen = new(2024, 3, 4, 10, 0, 0);

    private int m_Mark;

    /// <param name="first">A platform registered before all others (it sees each event as handed).</param>
    public AdRig(int installDay = 1, bool analytics = true, PreferencesStore? store = null, AnalyticsPlatform? first = null)
    {
        Host = new HeadlessHost(localNow: FirstOpen, timeZone: TimeZoneInfo.Utc, preferences: store);
        if (first != null) AnalyticsManager.AddPlatform(first);
        if (analytics)
        {
            AnalyticsRun.Ready(Host);
            Assert.True(Host.StepUntil(() => AnalyticsManager.GetAnalyticsPlatform<FacebookPlatform>() != null, maxFrames: 120));
        }
        FirebaseRemoteConfig.Initialization();
        if (installDay != 1) Host.Clock.SetLocalNow(FirstOpen.AddDays(installDay - 1));
        Mark();
    }

    public HeadlessHost Host { get; }

    public PreferencesStore Store => Host.Preferences;

    public CapturingLogSink Log => Host.Log;

    /// <summary>Remote values in force, as an activated fetch.</summary>
    public AdRig Remote(params (string Key, object Value)[] values)
    {
        foreach (var (key, value) in values) RemoteConfigStandin.Current.SetActivated(key, value);
        return this;
    }

    /// <summary>Starts the facade and steps until the mediation SDK has started (its started callback has run).</summary>
    public void Start(AdSdkConfig? config = null)
    {
        AdManager.Initialize(config ?? new AdSdkConfig());
        Assert.True(Host.StepUntil(() => Impl.IsStarted, maxFrames: 600));
    }

    public VrinsoftMaxAdsImpl Impl => (VrinsoftMaxAdsImpl)AdManager.Impl!;

    /// <summary>Moves the device's clock by <paramref name="seconds"/> (no frame runs).</summary>
    public void Wait(double seconds) => Host.Clock.SetLocalNow(Host.Clock.GetLocalNow().DateTime.AddSeconds(seconds));

    public DateTime Now => Host.Clock.GetLocalNow().DateTime;

    /// <summary>Forgets what was sent so far.</summary>
    public void Mark() => m_Mark = AnalyticsServiceStandin.LoggedEvents().Count;

    /// <summary>The events logged since the mark as "name {own parameters}", common block left out.</summary>
    public List<string> Sent() => AnalyticsServiceStandin.LoggedEvents().Skip(m_Mark).Select(ConversionRig.Describe).ToList();

    public List<string> Names() => AnalyticsServiceStandin.LoggedEvents().Skip(m_Mark).Select(e => e.Name).ToList();

    /// <summary>The user properties set so far, as "name=value".</summary>
    public static List<string> UserProperties()
        => AnalyticsRun.Records("setUserProperty").Select(r => r.GetProperty("name").GetString() + "=" + r.GetProperty("value").GetString()).ToList();

    /// <summary>The facade's records in the "ads" stream whose operation is <paramref name="op"/>.</summary>
    public static List<JsonElement> Facade(string op) => AnalyticsRun.Records(AdManager.JournalStream, op);

    public void Dispose() => Host.Dispose();
}
