using System.Globalization;
using System.Text.Json;
using Boltwork.Engine;

namespace Vrinsoft.Standins;

/// <summary>
/// The analytics SDK with A/B testing and the maker's bridge library over it, answering on the
/// phone bridge under both class names (<see cref="BridgeClasses.AbBridge"/>,
/// <see cref="BridgeClasses.AbPlugin"/>). The A/B values come from a local file (applog.abFile in
/// the data folder: per key a "value" and a "vid"), read at the start and at every pull. The
/// device, install and session ids are made once and kept. Callbacks go by name to the listener
/// given to "initialize", on the bridge's own thread (a worker when the layer's test option says
/// so): "onIdLoaded" about 0.5 s after initialise (with applog.idFirstZero a "0" first, then
/// "onRemoteIdGet" with the real id), "onRemoteConfigGet" and "onRemoteAbConfigGet" once after
/// the start and after each pull, "onAbVidsChange" when the vids change. One per run.
/// </summary>
public sealed class AbAnalyticsStandin : ServiceStandin
{
    public const string Service = "applog";
    public const long MaxAbFileBytes = 64 * 1024;

    private readonly Dictionary<string, (string Value, string Vid)> m_Values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> m_Headers = new(StringComparer.Ordinal);
    private IBridgeListener? m_Listener;

    public AbAnalyticsStandin() : base(Service)
    {
        Bridge = new BridgeSide(this);
        Plugin = new PluginSide(this);
    }

    public static AbAnalyticsStandin Current => EngineContext.Current.GetService<AbAnalyticsStandin>();

    /// <summary>The maker's bridge library: "initialize", "pullAbTestConfigs", "getAbConfig".</summary>
    public IBridgeClass Bridge { get; }

    /// <summary>The SDK's plug-in: events, profile, header, ids, flush, the A/B map.</summary>
    public IBridgeClass Plugin { get; }

    public bool IsInitialized { get; private set; }

    public string? AppId { get; private set; }

    public string? UserUniqueId { get; private set; }

    /// <summary>A/B values set from code, over the file's (tests).</summary>
    public Dictionary<string, (string Value, string Vid)> Overrides { get; } = new(StringComparer.Ordinal);

    public string DeviceId => StandinState.GetOrMake(Service, "did", () => StandinState.NewId("did"));
    public string InstallId => StandinState.GetOrMake(Service, "iid", () => StandinState.NewId("iid"));
    public string SessionId => StandinState.GetOrMake(Service, "ssid", () => StandinState.NewId("ssid"));

    /// <summary>The A/B file of this run, or none without a data folder.</summary>
    public string? AbFilePath => StandinFiles.PathIn(ServicesLayer.Current.DataFolder, Settings.Text("abFile", "ab.json"), "ab.json", "applog.abFile");

    private void Initialize(string appId, bool debug, IBridgeListener? listener)
    {
        Record("initialize", ("appId", appId), ("debug", debug), ("listener", listener != null));
        if (IsInitialized) return;
        IsInitialized = true;
        AppId = appId;
        m_Listener = listener;
        ReadValues();
        var outcome = Draw("idLoaded");
        float delay = outcome.Delay ?? 0.5f;
        if (outcome.Kind == OutcomeKind.Never) return;
        if (Settings.Flag("idFirstZero", false))
        {
            Callback(delay, "onIdLoaded", "0", InstallId, SessionId);
            Callback(delay + 0.5f, "onRemoteIdGet", "True", "0", DeviceId, "", InstallId, "", SessionId);
        }
        else Callback(delay, "onIdLoaded", DeviceId, InstallId, SessionId);
        Callback(delay, "onRemoteConfigGet", "True");
        Callback(delay, "onRemoteAbConfigGet", "True");
        if (m_Values.Count > 0) Callback(delay, "onAbVidsChange", Vids(), "");
    }

    private void Pull()
    {
        Respond("pull", outcome =>
        {
            string vidsBefore = Vids();
            var before = m_Values.ToDictionary(p => p.Key, p => p.Value);
            if (outcome.Succeeds) ReadValues();
            bool changed = before.Count != m_Values.Count || before.Any(p => !m_Values.TryGetValue(p.Key, out var v) || v != p.Value);
            Callback(0, "onRemoteAbConfigGet", changed ? "True" : "False");
            if (Vids() != vidsBefore) Callback(0, "onAbVidsChange", Vids(), "");
        });
    }

    /// <summary>Reads the A/B file (and the code's values over it); a missing or unreadable file leaves no values, with a log line.</summary>
    private void ReadValues()
    {
        m_Values.Clear();
        var path = AbFilePath;
        if (path != null && File.Exists(path))
        {
            if (StandinFiles.TryReadObject(path, MaxAbFileBytes, out var root, out var reason)) ReadEntries(root);
            else Log.Warning($"Stand-in A/B values: {path} cannot be used ({reason}); no A/B values");
        }
        foreach (var (key, value) in Overrides) m_Values[key] = value;
        Record("values", ("count", m_Values.Count));
    }

    /// <summary>Takes the entries of an A/B object: per key an object with "value" and "vid" (a number or a text).</summary>
    internal void ReadEntries(JsonElement root)
    {
        foreach (var entry in root.EnumerateObject())
        {
            if (entry.Value.ValueKind != JsonValueKind.Object || entry.Name.Length > 256) continue;
            string value = entry.Value.TryGetProperty("value", out var v) ? TextOf(v) : "";
            string vid = entry.Value.TryGetProperty("vid", out var id) ? TextOf(id) : "";
            m_Values[entry.Name] = (value, vid);
        }
    }

    private static string TextOf(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString() ?? "",
        JsonValueKind.True => "True",
        JsonValueKind.False => "False",
        JsonValueKind.Null or JsonValueKind.Undefined => "",
        _ => value.GetRawText(),
    };

    private string Vids() => string.Join(",", m_Values.Values.Select(v => v.Vid).Where(v => v.Length > 0).Distinct().Order(StringComparer.Ordinal));

    private string AllConfigs()
    {
        var map = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        foreach (var (key, (value, vid)) in m_Values) map[key] = new Dictionary<string, string> { ["val"] = value, ["vid"] = vid };
        return JsonSerializer.Serialize(map);
    }

    private void Callback(float delay, string function, params string[] args)
    {
        var listener = m_Listener;
        Record("callback", ("function", function), ("args", args));
        if (listener == null) return;
        ServicesLayer.Current.DeliverFromBridge(delay, () => listener.OnCallback(function, args), "A/B analytics " + function);
    }

    private static string Arg(IReadOnlyList<object?> args, int i) => i < args.Count ? Convert.ToString(args[i], CultureInfo.InvariantCulture) ?? "" : "";

    /// <summary>A JSON text argument as the records hold it (<see cref="StandinFiles.RecordedJson"/>).</summary>
    private static object? Json(IReadOnlyList<object?> args, int i) => StandinFiles.RecordedJson(Arg(args, i));

    private sealed class BridgeSide : IBridgeClass
    {
        private readonly AbAnalyticsStandin m_Owner;

        public BridgeSide(AbAnalyticsStandin owner) { m_Owner = owner; }

        public bool TryCall(string method, IReadOnlyList<object?> args, out object? answer)
        {
            answer = null;
            switch (method)
            {
                case "initialize":
                    m_Owner.Initialize(Arg(args, 0), args.Count > 1 && args[1] is true, args.Count > 2 ? args[2] as IBridgeListener : null);
                    return true;
                case "pullAbTestConfigs":
                    m_Owner.Pull();
                    return true;
                case "getAbConfig":
                    string key = Arg(args, 0);
                    answer = m_Owner.m_Values.TryGetValue(key, out var entry) ? entry.Value : "";
                    m_Owner.Record("getAbConfig", ("key", key), ("default", args.Count > 1 ? args[1] : null), ("type", args.Count > 2 ? args[2] : null), ("answer", answer));
                    return true;
                default:
                    return false;
            }
        }
    }

    private sealed class PluginSide : IBridgeClass
    {
        private readonly AbAnalyticsStandin m_Owner;

        public PluginSide(AbAnalyticsStandin owner) { m_Owner = owner; }

        public bool TryCall(string method, IReadOnlyList<object?> args, out object? answer)
        {
            answer = null;
            var owner = m_Owner;
            switch (method)
            {
                case "getAllAbTestConfigs": answer = owner.AllConfigs(); return true;
                case "onEventV3": owner.Record("event", ("event", Arg(args, 0)), ("params", Json(args, 1))); return true;
                case "profileSet" or "profileSetOnce" or "profileIncrement" or "profileAppend":
                    owner.Record(method, ("profile", Json(args, 0)));
                    return true;
                case "profileUnset": owner.Record(method, ("key", Arg(args, 0))); return true;
                case "setCustomHeaderInfo":
                    owner.m_Headers[Arg(args, 0)] = Arg(args, 1);
                    owner.Record(method, ("key", Arg(args, 0)), ("value", Arg(args, 1)));
                    return true;
                case "removeCustomHeaderInfo":
                    owner.m_Headers.Remove(Arg(args, 0));
                    owner.Record(method, ("key", Arg(args, 0)));
                    return true;
                case "setUserUniqueID":
                    owner.UserUniqueId = Arg(args, 0);
                    owner.Record(method, ("id", owner.UserUniqueId));
                    return true;
                case "setExternalAbVersion": owner.Record(method, ("version", Arg(args, 0))); return true;
                case "flush": owner.Record(method); return true;
                case "getDeviceId": answer = owner.IsInitialized ? owner.DeviceId : ""; return true;
                case "getSsid": answer = owner.IsInitialized ? owner.SessionId : ""; return true;
                case "getIid": answer = owner.IsInitialized ? owner.InstallId : ""; return true;
                case "getAid": answer = owner.AppId ?? ""; return true;
                case "getUserUniqueID": answer = owner.UserUniqueId ?? ""; return true;
                case "getAbSdkVersion": answer = owner.Vids(); return true;
                default: return false;
            }
        }
    }
}
