using System.Globalization;
using Boltwork.Engine;
using Vrinsoft.Standins;

namespace Vrinsoft;

/// <summary>
/// Remote configuration: typed getters that answer the given default until the service has
/// started, then the served value, else the default the game registered, else the given default.
/// The served values come from <see cref="RemoteConfigStandin"/>.
/// </summary>
public static class FirebaseRemoteConfig
{
    private sealed class State
    {
        public bool IsInitialized;
        public readonly Dictionary<string, object> Defaults = new(StringComparer.Ordinal);
    }

    private static State Current => EngineContext.Current.GetService<State>();

    public static bool IsInitialized => Current.IsInitialized;

    /// <summary>Collects the game's defaults, starts serving values and tells the game it is ready. Once per run.</summary>
    public static void Initialization()
    {
        var state = Current;
        if (state.IsInitialized) return;
        var defaults = new Dictionary<string, object>(StringComparer.Ordinal);
        VrinEventHandler.DefaultRemoteConfigEvent(defaults);
        foreach (var (key, value) in defaults) state.Defaults[key] = value;
        state.IsInitialized = true;
        VrinEventHandler.RemoteConfigInitializedEvent();
    }

    public static long GetLongValue(string key, long defaultValue)
        => TryGet(key, out var value) && TryLong(value, out var number) ? number : defaultValue;

    public static string GetStringValue(string key, string defaultValue)
        => TryGet(key, out var value) ? Text(value) : defaultValue;

    private static bool TryGet(string key, out object value)
    {
        var state = Current;
        value = null!;
        if (!state.IsInitialized) return false;
        return RemoteConfigStandin.Current.Values.TryGetValue(key, out value!) || state.Defaults.TryGetValue(key, out value!);
    }

    private static bool TryLong(object value, out long number)
    {
        switch (value)
        {
            case long l: number = l; return true;
            case int i: number = i; return true;
            case bool b: number = b ? 1 : 0; return true;
            case double d when double.IsFinite(d) && d >= long.MinValue && d <= long.MaxValue: number = (long)d; return true;
            case string s: return long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out number);
            default: number = 0; return false;
        }
    }

    private static string Text(object value) => value switch
    {
        string s => s,
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
