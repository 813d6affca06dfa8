using Boltwork.Engine;

namespace Vrinsoft.Standins;

/// <summary>The event-tracking SDK's configuration: application id, server address and mode (0 normal, 1 debug).</summary>
public sealed record TrackingConfig(string AppId, string ServerUrl, int Mode);

/// <summary>
/// The event-tracking analytics SDK (its default instance): configuration, initialise, its
/// logging switch, automatic tracking of chosen app events with properties (flags: start 1, end
/// 2, crash 16, install 32), a distinct id made once and kept, track, user set and set-once; all
/// recorded in the "tracking" stream. Ready at once. One per run.
/// </summary>
public sealed class EventTrackingStandin : ServiceStandin
{
    public const string Service = "tracking";

    public EventTrackingStandin() : base(Service) { }

    public static EventTrackingStandin Current => EngineContext.Current.GetService<EventTrackingStandin>();

    public TrackingConfig? Config { get; private set; }

    public bool LogEnabled { get; private set; }

    public int AutoTrackFlags { get; private set; }

    /// <summary>The device's distinct id: made once per install and kept.</summary>
    public string DistinctId => StandinState.GetOrMake(Service, "distinct_id", () => StandinState.NewId("distinct"));

    public void Init(TrackingConfig config)
    {
        Config = config;
        Record("init", ("appId", config.AppId), ("serverUrl", config.ServerUrl), ("mode", config.Mode));
    }

    public void EnableLog(bool enabled)
    {
        LogEnabled = enabled;
        Record("enableLog", ("enabled", enabled));
    }

    public void EnableAutoTrack(int flags, IReadOnlyDictionary<string, object?>? properties)
    {
        AutoTrackFlags = flags;
        Record("enableAutoTrack", ("flags", flags), ("properties", properties?.ToDictionary(p => p.Key, p => p.Value)));
    }

    public void Track(string name, IReadOnlyDictionary<string, object?>? properties)
        => Record("track", ("event", name), ("properties", properties?.ToDictionary(p => p.Key, p => p.Value)));

    public void UserSet(IReadOnlyDictionary<string, object?> properties) => Record("userSet", ("properties", properties.ToDictionary(p => p.Key, p => p.Value)));

    public void UserSetOnce(IReadOnlyDictionary<string, object?> properties)
    {
        var fresh = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (key, value) in properties)
        {
            if (StandinState.Get(Service, "once." + key) != null) continue;
            StandinState.Set(Service, "once." + key, "1");
            fresh[key] = value;
        }
        Record("userSetOnce", ("properties", fresh));
    }
}
