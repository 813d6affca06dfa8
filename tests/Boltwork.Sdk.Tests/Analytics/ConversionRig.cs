using System.Text.Json;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Storage;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Sdk.Tests.Analytics;

/// <summary>
/// One launch of the SDK for the conversion events: the install clock opened at
/// <see cref="Launch"/>, analytics ready, remote configuration started with the given remote
/// texts in force (as an activated fetch: the rules are read again at their next use). What the
/// launch itself sent (the active-day events) is behind <see cref="Mark"/>.
/// <code>
/// using var rig = new ConversionRig(remote: (FirebaseRemoteConfig.aeo_tcpa, """[{"event_name":"cpa","thresold_float":0.01}]"""));
/// rig.Paid("REWARDED", 0.004);
/// Assert.Equal(["ad_impression …", …], rig.Sent());
/// </code>
/// </summary>
internal sealed class ConversionRig : IDisposable
{
    public static readonly DateTime FirstOpen = new(2024, 3, 4, 10, 0, 0);

    private int m_Mark;

    public ConversionRig(DateTime? launch = null, PreferencesStore? store = null, params (string Key, object Value)[] remote)
    {
        Launch = launch ?? FirstOpen;
        Host = new HeadlessHost(localNow: Launch, timeZone: TimeZoneInfo.Utc, preferences: store);
        AnalyticsManager.AddPlatform(new MarkerProbe(FirstPlatformSaw, Handed));
        AnalyticsRun.Ready(Host);
        FirebaseRemoteConfig.Initialization();
        LaunchSent = Sent();
        Remote(remote);
        // The social SDK answers later than the main service.
        Assert.True(Host.StepUntil(() => AnalyticsManager.GetAnalyticsPlatform<FacebookPlatform>() != null, maxFrames: 120));
        Mark();
    }

    public HeadlessHost Host { get; }

    /// <summary>What a platform registered before all others was handed, as AppLog's is: "name" or "name (excluded)".</summary>
    public List<string> FirstPlatformSaw { get; } = new();

    /// <summary>The dictionaries that platform was handed, copied as they came (absent values as null).</summary>
    public List<(string Name, Dictionary<string, object?> Parameters)> Handed { get; } = new();

    /// <summary>What the launch itself sent, at remote configuration's start.</summary>
    public List<string> LaunchSent { get; }

    public DateTime Launch { get; }

    public PreferencesStore Store => Host.Preferences;

    /// <summary>Puts remote texts in force as a fetched configuration activated now.</summary>
    public void Remote(params (string Key, object Value)[] remote)
    {
        foreach (var (key, value) in remote) RemoteConfigStandin.Current.SetActivated(key, value);
        if (remote.Length > 0) Vrinsoft.EventManager.OnConfigUpdated();
    }

    /// <summary>The social SDK's app events and purchases since the start, as "name" and "purchase AMOUNT CURRENCY".</summary>
    public static List<string> Social()
        => StandinJournal.Current.Lines(SocialSdkStandin.Service)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Select(r => r.GetProperty("op").GetString() switch
            {
                "appEvent" => r.GetProperty("event").GetString()!,
                "purchase" => $"purchase {r.GetProperty("amount").GetRawText()} {r.GetProperty("currency").GetString()}",
                _ => "",
            })
            .Where(e => e.Length > 0 && !e.StartsWith("gg_", StringComparison.Ordinal))
            .ToList();

    /// <summary>Moves the device's clock to <paramref name="hours"/> after this launch.</summary>
    public void At(double hours) => Host.Clock.SetLocalNow(Launch.AddHours(hours));

    /// <summary>Forgets what was sent so far.</summary>
    public void Mark() => m_Mark = AnalyticsServiceStandin.LoggedEvents().Count;

    /// <summary>The events logged since the mark: "name {own parameters}" without the common block.</summary>
    public List<string> Sent() => AnalyticsServiceStandin.LoggedEvents().Skip(m_Mark).Select(Describe).ToList();

    /// <summary>The names of the events logged since the mark.</summary>
    public List<string> Names() => AnalyticsServiceStandin.LoggedEvents().Skip(m_Mark).Select(e => e.Name).ToList();

    /// <summary>A paid impression as the strategies report it.</summary>
    public void Paid(string format, double revenue, int cacheSize = 2, string placement = "home", int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            Vrinsoft.EventManager.TriggerAdLifecycleEvent(AdLifecycle.RevenuePaid, "unit-" + format, revenue, "network", format, placement,
                "wf", "key", null, false, null, cacheSize, 7, 0);
        }
    }

    public static string Describe(LoggedEvent e)
    {
        var own = e.Params.EnumerateObject().Where(p => p.Name is not (FirebasePlatform.NetworkState or FirebasePlatform.SdkVersion))
            .Select(p => JsonSerializer.Serialize(p.Name) + ":" + p.Value.GetRawText());
        return e.Name + " {" + string.Join(",", own) + "}";
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>A platform that notes each event's name and whether it still carried the exclusion marker; it changes nothing.</summary>
internal sealed class MarkerProbe(List<string> seen, List<(string, Dictionary<string, object?>)> handed) : AnalyticsPlatform
{
    public override void SetUserId(string userId) { }

    public override void SendEvent(string eventName, object? param) => seen.Add(eventName);

    public override void SendEvent(string eventName, Dictionary<string, object> parameters)
    {
        seen.Add(parameters.ContainsKey(AnalyticsManager.ExcludeMarker) ? eventName + " (excluded)" : eventName);
        handed.Add((eventName, new Dictionary<string, object?>(parameters!)));
    }
}

/// <summary>The A/B plug-in of the phone answering its whole map with one JSON text.</summary>
internal sealed class AbMapPlugin(string map) : IBridgeClass
{
    public bool TryCall(string method, IReadOnlyList<object?> args, out object? answer)
    {
        answer = map;
        return method == "getAllAbTestConfigs";
    }
}
