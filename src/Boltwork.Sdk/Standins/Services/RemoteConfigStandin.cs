using System.Globalization;
using System.Text.Json;
using Boltwork.Engine;

namespace Vrinsoft.Standins;

/// <summary>The status of the last fetch.</summary>
public enum FetchStatus
{
    Success = 0,
    Failure = 1,
    Pending = 2,
}

/// <summary>Why the last fetch failed.</summary>
public enum FetchFailureReason
{
    Invalid = 0,
    Throttled = 1,
    Error = 2,
}

/// <summary>How a fetch's task ended.</summary>
public enum FetchCompletion
{
    Completed,
    Failed,
    Cancelled,
}

/// <summary>The information of the last fetch: its status, why it failed, until when fetches are throttled, and when it ran.</summary>
public sealed record FetchInfo(FetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason, DateTime ThrottledEndTime, DateTime FetchTime);

/// <summary>A real-time update: the keys that changed on the server, or an error.</summary>
public sealed record ConfigUpdate(IReadOnlyList<string> UpdatedKeys, string? Error);

/// <summary>
/// The remote-configuration service. Defaults apply at once (their completion comes later). The
/// server's values are the local values file (remote.valuesFile in the data folder, JSON
/// key-value pairs) with <see cref="Values"/> set from code over it; a fetch takes them and an
/// activation makes them the values in force, kept between runs. Reads answer the activated
/// value, else the default; an absent or unconvertible one fails (the SDK's wrapper then gives
/// the caller's default). Fetches may be scripted to fail, be throttled or stay pending. A change
/// of the served values (the file edited while running, `dev services remote set KEY VALUE`, or
/// <see cref="SetServed"/>) raises one real-time update with exactly the changed keys. One per run.
/// </summary>
public sealed class RemoteConfigStandin : ServiceStandin
{
    public const string Service = "remote";
    public const long MaxValuesFileBytes = 256 * 1024;

    private readonly Dictionary<string, string> m_Defaults = new(StringComparer.Ordinal);
    private readonly List<Action<ConfigUpdate>> m_Listeners = new();
    private Dictionary<string, string>? m_Fetched;
    private Dictionary<string, string>? m_LastServed;
    private Dictionary<string, string>? m_FileValues;
    private (long, DateTime)? m_FileStamp;

    public RemoteConfigStandin() : base(Service) { }

    public static RemoteConfigStandin Current => EngineContext.Current.GetService<RemoteConfigStandin>();

    /// <summary>Values the server serves, set from code over the values file (key to number, text or boolean).</summary>
    public Dictionary<string, object> Values { get; } = new(StringComparer.Ordinal);

    /// <summary>Texts longer than this are not read as a boolean or a number (values are untrusted).</summary>
    public const int MaxParsedChars = 64;

    /// <summary>The last fetch's information; before any fetch it is pending, as the service reports it.</summary>
    public FetchInfo Info { get; private set; } = new(FetchStatus.Pending, FetchFailureReason.Error, DateTime.MinValue, DateTime.MinValue);

    /// <summary>The values file of this run, or none without a data folder.</summary>
    public string? ValuesFilePath => StandinFiles.PathIn(ServicesLayer.Current.DataFolder, Settings.Text("valuesFile", "remote.json"), "remote.json", "remote.valuesFile");

    /// <summary>Sets the defaults now; <paramref name="done"/> runs later on the main thread.</summary>
    public void SetDefaultsAsync(IEnumerable<KeyValuePair<string, object?>> defaults, Action done)
    {
        ArgumentNullException.ThrowIfNull(done);
        m_Defaults.Clear();
        foreach (var (key, value) in defaults) m_Defaults[key] = TextOf(value);
        EnsureWatching();
        Respond("setDefaults", _ => Call("setDefaults", done), ("count", m_Defaults.Count));
    }

    /// <summary>Fetches the served values; <paramref name="done"/> runs later with how the task ended. <see cref="Info"/> tells the status.</summary>
    public void FetchAsync(TimeSpan cacheExpiration, Action<FetchCompletion> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        EnsureWatching();
        var now = EngineRuntime.Current.Clock.UtcNow;
        if (now < Info.ThrottledEndTime)
        {
            Record("fetch", ("outcome", "fail:throttled"), ("throttledUntil", Info.ThrottledEndTime.ToString("o", CultureInfo.InvariantCulture)));
            ServicesLayer.Current.Deliver(0, () => Finish(FetchCompletion.Failed, FetchStatus.Failure, FetchFailureReason.Throttled, done), "remote fetch");
            return;
        }
        Respond("fetch", outcome =>
        {
            var time = EngineRuntime.Current.Clock.UtcNow;
            if (outcome.Succeeds)
            {
                m_Fetched = Served();
                Info = new FetchInfo(FetchStatus.Success, Info.LastFetchFailureReason, Info.ThrottledEndTime, time);
                Call("fetch", done, FetchCompletion.Completed);
                return;
            }
            switch (outcome.Reason)
            {
                case "pending": Finish(FetchCompletion.Failed, FetchStatus.Pending, Info.LastFetchFailureReason, done); break;
                case "cancelled": Call("fetch", done, FetchCompletion.Cancelled); break;
                case "invalid": Finish(FetchCompletion.Failed, FetchStatus.Failure, FetchFailureReason.Invalid, done); break;
                case "throttled":
                    double seconds = Settings.Number("throttleSeconds", 3600, 0, 86_400 * 7);
                    Info = Info with { ThrottledEndTime = time.AddSeconds(seconds) };
                    Finish(FetchCompletion.Failed, FetchStatus.Failure, FetchFailureReason.Throttled, done);
                    break;
                default: Finish(FetchCompletion.Failed, FetchStatus.Failure, FetchFailureReason.Error, done); break;
            }
        }, ("cacheSeconds", cacheExpiration.TotalSeconds));
    }

    /// <summary>Makes the fetched values the ones in force (kept between runs); <paramref name="done"/> runs later with whether anything changed.</summary>
    public void ActivateAsync(Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        Respond("activate", outcome =>
        {
            bool changed = false;
            if (outcome.Succeeds && m_Fetched != null)
            {
                var active = Active();
                changed = !SameValues(active, m_Fetched);
                StandinState.Set(Service, "active", JsonSerializer.Serialize(m_Fetched));
                m_Active = m_Fetched;
                m_Fetched = null;
            }
            Record("activated", ("changed", changed));
            Call("activate", done, changed);
        });
    }

    /// <summary>Every key with a default or an activated value, in name order.</summary>
    public IReadOnlyList<string> AllKeys => m_Defaults.Keys.Union(Active().Keys).Order(StringComparer.Ordinal).ToArray();

    public bool TryGetString(string key, out string value)
    {
        if (Active().TryGetValue(key, out value!) || m_Defaults.TryGetValue(key, out value!)) return true;
        value = "";
        return false;
    }

    public bool TryGetBool(string key, out bool value)
    {
        value = false;
        if (!TryGetString(key, out var text) || text.Length > MaxParsedChars) return false;
        switch (text.Trim().ToLowerInvariant())
        {
            case "true" or "1" or "yes" or "on": value = true; return true;
            case "false" or "0" or "no" or "off" or "": return true;
            default: return false;
        }
    }

    public bool TryGetLong(string key, out long value)
    {
        value = 0;
        return TryGetString(key, out var text) && text.Length <= MaxParsedChars && long.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    public bool TryGetDouble(string key, out double value)
    {
        value = 0;
        return TryGetString(key, out var text) && text.Length <= MaxParsedChars && double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);
    }

    /// <summary>
    /// Puts a value in force as if an earlier run had fetched and activated it (tests): it answers
    /// from the next read, with no fetch; the served values are not changed.
    /// </summary>
    public void SetActivated(string key, object? value)
    {
        var active = new Dictionary<string, string>(Active(), StringComparer.Ordinal);
        if (value == null) active.Remove(key);
        else active[key] = TextOf(value);
        StandinState.Set(Service, "active", JsonSerializer.Serialize(active));
        m_Active = active;
    }

    /// <summary>
    /// The value the service serves for <paramref name="key"/> now (the values file with the code's
    /// values over it), whether fetched and activated or not: what the simulated advert network
    /// reads its floors from.
    /// </summary>
    public bool TryGetServed(string key, out string value)
    {
        if (Served().TryGetValue(key, out var served))
        {
            value = served;
            return true;
        }
        value = "";
        return false;
    }

    /// <summary>Listens for real-time updates (delivered on the main thread).</summary>
    public void AddUpdateListener(Action<ConfigUpdate> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        m_Listeners.Add(listener);
        EnsureWatching();
        Record("addUpdateListener");
    }

    /// <summary>Changes one served value from code, as the server would; listeners hear it as a real-time update.</summary>
    public void SetServed(string key, object? value)
    {
        if (value == null) Values.Remove(key);
        else Values[key] = value;
        CheckServed();
    }

    /// <summary>Sends a real-time update with an error (tests).</summary>
    public void SendUpdateError(string error) => Raise(new ConfigUpdate(Array.Empty<string>(), error));

    /// <summary>Reads the values file again when it changed, and raises an update for the keys that changed.</summary>
    internal void PollValuesFile()
    {
        var stamp = StandinFiles.Stamp(ValuesFilePath);
        if (stamp == m_FileStamp) return;
        m_FileStamp = stamp;
        m_FileValues = null;
        CheckServed();
    }

    /// <summary>The served values now: the file's with the code's over them.</summary>
    private Dictionary<string, string> Served()
    {
        var served = new Dictionary<string, string>(FileValues(), StringComparer.Ordinal);
        foreach (var (key, value) in Values) served[key] = TextOf(value);
        return served;
    }

    private Dictionary<string, string> FileValues()
    {
        if (m_FileValues != null) return m_FileValues;
        m_FileValues = new Dictionary<string, string>(StringComparer.Ordinal);
        var path = ValuesFilePath;
        if (path == null || !File.Exists(path)) return m_FileValues;
        if (!StandinFiles.TryReadObject(path, MaxValuesFileBytes, out var root, out var reason))
        {
            Log.Warning($"Stand-in remote values: {path} cannot be used ({reason}); serving none from it");
            return m_FileValues;
        }
        foreach (var entry in root.EnumerateObject())
        {
            if (entry.Name.Length > 256) continue;
            m_FileValues[entry.Name] = entry.Value.ValueKind switch
            {
                JsonValueKind.String => entry.Value.GetString() ?? "",
                JsonValueKind.True => "true",
                JsonValueKind.False => "false",
                JsonValueKind.Null => "",
                _ => entry.Value.GetRawText(),
            };
        }
        return m_FileValues;
    }

    private void CheckServed()
    {
        var served = Served();
        var before = m_LastServed;
        m_LastServed = served;
        if (before == null) return;
        var changed = served.Keys.Union(before.Keys)
            .Where(k => !served.TryGetValue(k, out var now) || !before.TryGetValue(k, out var was) || now != was)
            .Order(StringComparer.Ordinal).ToArray();
        if (changed.Length == 0) return;
        m_Fetched = served;
        Raise(new ConfigUpdate(changed, null));
    }

    private void Raise(ConfigUpdate update)
    {
        Record("update", ("keys", update.UpdatedKeys.ToArray()), ("error", update.Error));
        foreach (var listener in m_Listeners.ToArray())
            ServicesLayer.Current.Deliver(0, () => Call("update", listener, update), "remote update");
    }

    private void EnsureWatching()
    {
        m_LastServed ??= Served();
        m_FileStamp ??= StandinFiles.Stamp(ValuesFilePath);
        ServicesLayer.Current.AddPoller(Service, PollValuesFile);
    }

    private void Finish(FetchCompletion completion, FetchStatus status, FetchFailureReason reason, Action<FetchCompletion> done)
    {
        Info = Info with { LastFetchStatus = status, LastFetchFailureReason = reason, FetchTime = EngineRuntime.Current.Clock.UtcNow };
        Call("fetch", done, completion);
    }

    private Dictionary<string, string>? m_Active;

    // Read from the store once a run; the activation writes both.
    private Dictionary<string, string> Active() => m_Active ??= LoadActive();

    private static Dictionary<string, string> LoadActive()
    {
        var text = StandinState.Get(Service, "active");
        if (string.IsNullOrEmpty(text)) return new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, string>>(text) ?? new Dictionary<string, string>(StringComparer.Ordinal);
        }
        catch (JsonException)
        {
            Log.Warning("Stand-in remote values: the activated values do not read; none are in force");
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
    }

    private static bool SameValues(Dictionary<string, string> a, Dictionary<string, string> b)
        => a.Count == b.Count && a.All(p => b.TryGetValue(p.Key, out var v) && v == p.Value);

    /// <summary>A value as the service holds it: texts as they are, booleans "true"/"false", numbers in the invariant culture.</summary>
    public static string TextOf(object? value) => value switch
    {
        null => "",
        string s => s,
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
