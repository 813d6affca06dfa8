using System.Globalization;
using System.Text.Json;
using Boltwork.Engine;
using Vrinsoft.Standins;

namespace Vrinsoft;

/// <summary>
/// The analytics SDK with A/B testing, reached over the phone bridge: the maker's bridge library
/// (<see cref="BridgeClasses.AbBridge"/>, static calls: start-up, A/B pulls, typed A/B values) and
/// the SDK's own plug-in (<see cref="BridgeClasses.AbPlugin"/>, instance calls: events, profile,
/// ids, the A/B map). Both objects are made at first use and live for the run; on a phone without
/// one of them every call to it does nothing and answers neutrally ("", the given default, false,
/// <see cref="NoVid"/>). Every A/B read asks the plug-in again.
/// <code>
/// int price = AppLog.GetAbConfig("revive_price", 0);
/// bool inTest = AppLog.IsInExperiment("revive_price");
/// </code>
/// </summary>
public static class AppLog
{
    /// <summary>The vid of an experiment the map does not hold.</summary>
    public const int NoVid = -10000000;

    /// <summary>Vids from this one up are not experiments the player takes part in.</summary>
    public const int ExperimentVidLimit = 20100000;

    /// <summary>The A/B map's text is untrusted: anything longer is not read.</summary>
    public const int MaxAbMapChars = 256 * 1024;

    /// <summary>The A/B type codes sent with "getAbConfig".</summary>
    public const int TypeOther = 0, TypeInteger = 1, TypeNumber = 3, TypeBool = 4;

    private sealed class State
    {
        public bool Made;
        public BridgeObject? androidPlugin;
        public BridgeObject? androidVrinPlugin;
        public readonly VrinAppLogCallbackProxy appLogCallback = new();
        public readonly HashSet<string> Reported = new(StringComparer.Ordinal);
    }

    // Made on the main thread by the platform's start; the bridge's thread only reads it after.
    private static State Current
    {
        get
        {
            var state = EngineContext.Current.GetService<State>();
            if (!state.Made)
            {
                state.Made = true;
                var bridge = PhoneBridge.Current;
                state.androidPlugin = bridge.NewObject(BridgeClasses.AbPlugin);
                state.androidVrinPlugin = bridge.NewObject(BridgeClasses.AbBridge);
            }
            return state;
        }
    }

    private static BridgeObject? Plugin => Current.androidPlugin;
    private static BridgeObject? VrinPlugin => Current.androidVrinPlugin;

    // ---- the maker's bridge library ----

    /// <summary>Starts the SDK with the callback proxy; the log line is written also without the library.</summary>
    public static void Initialize(string appId, bool isDebug)
    {
        VrinLogger.Log(AppLogPlatform.TAG, $"Initializing {appId} {(isDebug ? "True" : "False")}");
        var state = Current;
        state.androidVrinPlugin?.CallStatic("initialize", appId, isDebug, state.appLogCallback);
    }

    /// <summary>Asks the SDK for the A/B values again; "onRemoteAbConfigGet" reports them.</summary>
    public static void PullAbTestConfigs()
    {
        VrinLogger.Log(AppLogPlatform.TAG, "PullAbTestConfigs");
        VrinPlugin?.CallStatic("pullAbTestConfigs");
    }

    /// <summary>
    /// The A/B value of <paramref name="key"/> as <typeparamref name="T"/> (int, long, float,
    /// double, bool or string); <paramref name="value"/> without the library, for an empty answer,
    /// and for one that does not convert.
    /// </summary>
    public static T GetAbConfig<T>(string key, T value)
    {
        var plugin = VrinPlugin;
        if (plugin == null) return value;
        string? defaultText = value == null ? null : AnalyticsValues.TextOf(value);
        string answer = plugin.CallStatic<string>("getAbConfig", key, defaultText, TypeCode(value));
        if (string.IsNullOrEmpty(answer)) return value;
        return TryConvert(answer, out T converted) ? converted : value;
    }

    /// <summary>The type code of a default: 1 whole numbers, 3 other numbers, 4 booleans, 0 the rest (texts, none).</summary>
    public static int TypeCode(object? value) => value switch
    {
        int or long => TypeInteger,
        float or double => TypeNumber,
        bool => TypeBool,
        _ => TypeOther,
    };

    private static bool TryConvert<T>(string answer, out T converted)
    {
        const NumberStyles Whole = NumberStyles.Integer, Real = NumberStyles.Float;
        var culture = CultureInfo.InvariantCulture;
        object? result = null;
        if (typeof(T) == typeof(string)) result = answer;
        else if (typeof(T) == typeof(int) && int.TryParse(answer, Whole, culture, out int i)) result = i;
        else if (typeof(T) == typeof(long) && long.TryParse(answer, Whole, culture, out long l)) result = l;
        else if (typeof(T) == typeof(float) && float.TryParse(answer, Real, culture, out float f)) result = f;
        else if (typeof(T) == typeof(double) && double.TryParse(answer, Real, culture, out double d)) result = d;
        else if (typeof(T) == typeof(bool) && bool.TryParse(answer, out bool b)) result = b;
        converted = result is T typed ? typed : default!;
        return result is T;
    }

    // ---- the SDK's plug-in ----

    /// <summary>
    /// The A/B map: experiment key to its entry, as the plug-in holds it now. None without the
    /// plug-in, and for an answer that is not a JSON object of at most <see cref="MaxAbMapChars"/>
    /// characters (with a log line); an empty answer is an empty map.
    /// </summary>
    public static Dictionary<string, JsonElement>? GetAllAbTestConfig()
    {
        var plugin = Plugin;
        if (plugin == null) return null;
        return ReadAbMap(plugin.Call<string>("getAllAbTestConfigs"));
    }

    /// <summary>Reads the plug-in's A/B map text (see <see cref="GetAllAbTestConfig"/>); never throws.</summary>
    public static Dictionary<string, JsonElement>? ReadAbMap(string? text)
    {
        var map = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(text)) return map;
        if (!StandinFiles.TryParseObject(text, MaxAbMapChars, out var root, out var reason))
        {
            Log.Warning($"AppLog: the A/B map cannot be used ({reason}); no A/B values are read");
            return null;
        }
        // A repeated key keeps its last entry, as a JSON reader gives it.
        foreach (var entry in root.EnumerateObject()) map[entry.Name] = entry.Value;
        return map;
    }

    /// <summary>True when the map holds <paramref name="key"/> with a "vid" that is a whole number below <see cref="ExperimentVidLimit"/>.</summary>
    public static bool IsInExperiment(string key) => TryGetVid(key, out int vid) && vid < ExperimentVidLimit;

    /// <summary>The experiment vid of <paramref name="key"/>; <see cref="NoVid"/> without a map, an entry, a "vid" or a whole number.</summary>
    public static int GetVid(string key) => TryGetVid(key, out int vid) ? vid : NoVid;

    // "vid" is a number or a text holding a 32-bit whole number.
    private static bool TryGetVid(string key, out int vid)
    {
        vid = 0;
        var map = GetAllAbTestConfig();
        if (map == null || key == null || !map.TryGetValue(key, out var entry)) return false;
        if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("vid", out var raw)) return false;
        string text = raw.ValueKind switch
        {
            JsonValueKind.String => raw.GetString() ?? "",
            JsonValueKind.Number => raw.GetRawText(),
            _ => "",
        };
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out vid)) return true;
        // Once a run per key: the game asks on every read.
        bool first;
        lock (Current.Reported) first = Current.Reported.Add(key);
        if (first) Log.Warning($"AppLog: the vid of \"{key}\" is not a whole number ({StandinFiles.Shorten(raw.GetRawText())}); it counts as no experiment");
        return false;
    }

    /// <summary>An event with its parameters as one JSON object.</summary>
    public static void EventV3(string name, Dictionary<string, object> param) => Plugin?.Call("onEventV3", name, Json(param));

    public static void ProfileSet(Dictionary<string, object?> param) => Plugin?.Call("profileSet", Json(param));
    public static void ProfileSetOnce(Dictionary<string, object?> param) => Plugin?.Call("profileSetOnce", Json(param));
    public static void ProfileIncrement(Dictionary<string, object?> param) => Plugin?.Call("profileIncrement", Json(param));
    public static void ProfileAppend(Dictionary<string, object?> param) => Plugin?.Call("profileAppend", Json(param));
    public static void ProfileUnset(string key) => Plugin?.Call("profileUnset", key);

    public static void SetCustomHeaderInfo(string key, string value) => Plugin?.Call("setCustomHeaderInfo", key, value);
    public static void RemoveCustomHeaderInfo(string key) => Plugin?.Call("removeCustomHeaderInfo", key);
    public static void SetUserUniqueID(string id) => Plugin?.Call("setUserUniqueID", id);
    public static void SetExternalAbVersion(string version) => Plugin?.Call("setExternalAbVersion", version);

    /// <summary>Sends what the SDK holds now.</summary>
    public static void Flush() => Plugin?.Call("flush");

    public static string GetDeviceId() => Id("getDeviceId");
    public static string GetSsid() => Id("getSsid");
    public static string GetInstallId() => Id("getIid");
    public static string GetAid() => Id("getAid");
    public static string GetUserUniqueID() => Id("getUserUniqueID");
    public static string GetAbSdkVersion() => Id("getAbSdkVersion");

    private static string Id(string method) => Plugin?.Call<string>(method) ?? "";

    private static string Json<TValue>(Dictionary<string, TValue> param) => AnalyticsValues.WriteText(writer =>
    {
        writer.WriteStartObject();
        foreach (var (name, value) in param)
        {
            writer.WritePropertyName(name);
            AnalyticsValues.Write(writer, value);
        }
        writer.WriteEndObject();
    });
}
