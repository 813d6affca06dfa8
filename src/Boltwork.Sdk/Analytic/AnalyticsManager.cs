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
    public const string JournalStream = "analytics";

    /// <summary>The stand-in journal's stream of the non-fatal exceptions reported to crash reporting.</summary>
    public const string CrashStream = "crashes";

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
        var service = SdkServicesStandin.Current;
        StatusManager.Invoke(() =>
        {
            if (!service.AnalyticsAvailable)
            {
                Log.Warning("Analytics: the service reports its dependencies unavailable; the SDK start chain stops here");
                return;
            }
            state.IsInitialized = true;
            onInitializeComplete();
        }, service.AnalyticsReadyDelay);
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
        var record = new Dictionary<string, object?> { ["event"] = eventName };
        if (parameters != null)
        {
            foreach (var (key, value) in parameters) record[key] = value;
        }
        var common = new Dictionary<string, object>(StringComparer.Ordinal);
        VrinEventHandler.GetPublicParams(common);
        foreach (var (key, value) in common) record.TryAdd(key, value);
        StandinJournal.Current.Append(JournalStream, record);
    }

    /// <summary>
    /// Reports a non-fatal exception to crash reporting once analytics has started; dropped
    /// before (nothing is kept to replay).
    /// </summary>
    public static void SendException(Exception? exception)
    {
        if (exception == null || !Current.IsInitialized) return;
        StandinJournal.Current.Append(CrashStream, new Dictionary<string, object?>
        {
            ["call"] = nameof(SendException),
            ["type"] = exception.GetType().FullName,
            ["message"] = exception.Message,
        });
    }
}
