using Boltwork.Engine;
using Vrinsoft.Standins;

namespace Vrinsoft;

/// <summary>
/// The SDK's single entry for analytics events. On the desktop there is no analytics service:
/// each event goes, with the game's common parameters, to the "analytics" stream of the
/// stand-in journal, where a run's events can be read.
/// </summary>
public static class AnalyticsManager
{
    public const string JournalStream = AnalyticsServiceStandin.Service;

    /// <summary>The stand-in journal's stream of the non-fatal exceptions reported to crash reporting.</summary>
    public const string CrashStream = AnalyticsServiceStandin.CrashStream;

    private sealed class State
    {
        public bool IsStarting;
        public bool IsInitialized;
    }

    private static State Current => EngineContext.Current.GetService<State>();

    public static bool IsInitialized => Current.IsInitialized;

    /// <summary>
    /// Starts analytics once, opening the SDK's install clock first; <paramref name="onInitializeComplete"/>
    /// runs when the service reports its dependencies available (later, on the main thread), never
    /// when it reports them missing.
    /// </summary>
    public static void Initialize(Action onInitializeComplete)
    {
        var state = Current;
        if (state.IsStarting) return;
        state.IsStarting = true;
        StatusManager.SessionStart();
        AnalyticsServiceStandin.Current.CheckAndFixDependencies(status =>
        {
            if (status != DependencyStatus.Available)
            {
                Log.Warning($"Analytics: the service reports its dependencies unavailable ({status}); the SDK start chain stops here");
                return;
            }
            state.IsInitialized = true;
            onInitializeComplete();
        });
    }

    /// <summary>
    /// Sends one event. The game's common parameters are added for the keys the event does not
    /// set itself.
    /// </summary>
    public static void SendEvent(string eventName, Dictionary<string, object>? parameters)
    {
        if (string.IsNullOrEmpty(eventName))
        {
            Log.Warning("Analytics: an event without a name was dropped");
            return;
        }
        var values = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (parameters != null)
        {
            foreach (var (key, value) in parameters) values[key] = value;
        }
        var common = new Dictionary<string, object>(StringComparer.Ordinal);
        VrinEventHandler.GetPublicParams(common);
        foreach (var (key, value) in common) values.TryAdd(key, value);
        AnalyticsServiceStandin.Current.LogEvent(eventName, values.Select(p => Typed(p.Key, p.Value)).ToList());
    }

    /// <summary>
    /// Reports a non-fatal exception to crash reporting once analytics has started; dropped
    /// before (nothing is kept to replay).
    /// </summary>
    public static void SendException(Exception? exception)
    {
        if (exception == null || !Current.IsInitialized) return;
        AnalyticsServiceStandin.Current.LogException(exception);
    }

    // Whole numbers go as 64-bit integers, other numbers as doubles, anything else as its text.
    private static AnalyticsParameter Typed(string name, object? value) => value switch
    {
        int or long or short or sbyte or byte or ushort or uint => AnalyticsParameter.Of(name, Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture)),
        float or double or decimal => AnalyticsParameter.Of(name, Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture)),
        IFormattable f => AnalyticsParameter.Of(name, f.ToString(null, System.Globalization.CultureInfo.InvariantCulture)),
        _ => AnalyticsParameter.Of(name, value?.ToString()),
    };
}
