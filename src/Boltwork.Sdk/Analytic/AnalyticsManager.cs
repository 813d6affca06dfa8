using Boltwork.Engine;
using Boltwork.Engine.Storage;
using Vrinsoft.Standins;

namespace Vrinsoft;

/// <summary>
/// The SDK's single entry for analytics events and user properties. Until the main analytics
/// service (<see cref="FirebasePlatform"/>) is ready, events and properties go to two saved
/// lists; the moment it is ready they are replayed in order, and from then on each call goes to
/// every registered platform in registration order. Each platform is called in its own guard: a
/// platform that throws is logged with the event, and the next platform still gets the call.
/// <code>
/// AnalyticsManager.Initialize(onReady);                       // once, from the SDK's start chain
/// AnalyticsManager.SendEvent("level_start", new() { ["levelid"] = 3 });
/// </code>
/// The platforms add the common parameters themselves; the caller's dictionary is handed to all
/// of them and loses the "vrinsoft_applog_exclude" marker on the way.
/// </summary>
public static partial class AnalyticsManager
{
    public const string CACHED_EVENT_KEY = "vrinsoft_event_cache_key";
    public const string CACHED_PROPERTY_KEY = "vrinsoft_property_cache_key";

    /// <summary>The parameter that keeps an event from the AppLog and ThinkingData platforms.</summary>
    public const string ExcludeMarker = "vrinsoft_applog_exclude";

    /// <summary>The name of the value form's one parameter.</summary>
    public const string ValueParam = "param";

    /// <summary>The stand-in journal's stream of what the main analytics service logged.</summary>
    public const string JournalStream = AnalyticsServiceStandin.Service;

    /// <summary>The stand-in journal's stream of the non-fatal exceptions reported to crash reporting.</summary>
    public const string CrashStream = AnalyticsServiceStandin.CrashStream;

    private sealed class State
    {
        public readonly List<AnalyticsPlatform> m_platforms = new();
        public FacebookPlatform? m_facebookPlatform;
        public bool isInitializing;
        public bool isInitialized;
        /// <summary>[0] the AppLog platform is done (or has no id), [1] the ThinkingData platform.</summary>
        public readonly bool[] applog_thinking_result = new bool[2];
        public readonly object AttributionGate = new();
        public readonly object CacheGate = new();
    }

    private static State Current => EngineContext.Current.GetService<State>();

    /// <summary>True once the main analytics service is ready and the caches were replayed.</summary>
    public static bool IsInitialized() => Current.isInitialized;

    /// <summary>The registered platforms in dispatch order.</summary>
    public static IReadOnlyList<AnalyticsPlatform> Platforms => Current.m_platforms;

    /// <summary>The first registered platform of type <typeparamref name="T"/>, or none.</summary>
    public static T? GetAnalyticsPlatform<T>() where T : AnalyticsPlatform
    {
        foreach (var platform in Current.m_platforms)
        {
            if (platform is T found) return found;
        }
        return null;
    }

    /// <summary>The social network's platform; none before <see cref="Initialize"/>.</summary>
    public static FacebookPlatform? FB() => Current.m_facebookPlatform;

    /// <summary>
    /// Starts analytics once: opens the install clock, creates the platforms and starts each.
    /// <paramref name="onInitializeComplete"/> runs (on the main thread) when the main service is
    /// ready and the caches were replayed; never when its dependencies are missing. A later call,
    /// during or after the start, does nothing.
    /// </summary>
    public static void Initialize(Action? onInitializeComplete)
    {
        var state = Current;
        if (state.isInitialized || state.isInitializing) return;
        state.isInitializing = true;
        StatusManager.SessionStart();

        var facebook = new FacebookPlatform();
        state.m_facebookPlatform = facebook;
        var firebase = new FirebasePlatform();
        firebase.Init(() => OnAnalyticsReady(firebase, onInitializeComplete));
        facebook.Init(() => state.m_platforms.Add(facebook));

        var settings = VrinsoftSettings.Instance;
        if (string.IsNullOrEmpty(settings.AndroidAppLogAppId)) SetDone(0);
        else
        {
            var appLog = new AppLogPlatform();
            appLog.Init(() =>
            {
                SetDone(0);
                InitializeAppsflyer();
            });
            state.m_platforms.Add(appLog);
        }
        if (string.IsNullOrEmpty(settings.AndroidThinkingAppID)) SetDone(1);
        else
        {
            var thinking = new ThinkingDataPlatform();
            thinking.Init(() =>
            {
                SetDone(1);
                InitializeAppsflyer();
            });
            state.m_platforms.Add(thinking);
        }
        InitializeAppsflyer();
    }

    /// <summary>The main service passed its dependency check: register it, replay both caches, then go on.</summary>
    private static void OnAnalyticsReady(FirebasePlatform firebase, Action? onInitializeComplete)
    {
        var state = Current;
        state.m_platforms.Add(firebase);
        state.isInitializing = false;
        state.isInitialized = true;

        var events = CachedEventList();
        if (events.Count > 0)
        {
            foreach (var record in events) SendEvent(record.eventName, record.parameters);
            PreferencesStore.Current.DeleteKey(CACHED_EVENT_KEY);
        }
        var properties = CachedPropertyList();
        if (properties.Count > 0)
        {
            foreach (var record in properties) UserProperty(record.propertyName, record.propertyValue);
            PreferencesStore.Current.DeleteKey(CACHED_PROPERTY_KEY);
        }
        if (onInitializeComplete != null) CallbackGuard.Invoke(nameof(AnalyticsManager), "initialize complete", onInitializeComplete);
    }

    // The AppLog platform reports done from its bridge's thread: the flags and the one-time
    // attribution start are taken under one lock.
    private static void SetDone(int index)
    {
        var state = Current;
        lock (state.AttributionGate) state.applog_thinking_result[index] = true;
    }

    /// <summary>Starts attribution once both the AppLog and the ThinkingData platforms are done.</summary>
    private static void InitializeAppsflyer()
    {
        var state = Current;
        bool started = false;
        lock (state.AttributionGate)
        {
            bool appLog = state.applog_thinking_result[0], thinking = state.applog_thinking_result[1];
            VrinLogger.Log(VrinsoftSdk.TAG, $"Trying to initialize Appsflyer {appLog} {thinking}");
            if (!AttributionManager.IsInitialized && appLog && thinking)
            {
                AttributionManager.Initialize();
                started = true;
            }
        }
        if (started) VrinLogger.Log(VrinsoftSdk.TAG, "AppsFlyer Init Complete");
    }

    // ---- events ----

    /// <summary>
    /// Sends an event with its parameters: this same dictionary goes to every platform, which may
    /// change it (the exclusion marker is removed). Cached before analytics is ready.
    /// </summary>
    public static void SendEvent(string eventName, Dictionary<string, object>? parameters)
    {
        if (!IsNamed(eventName, "an event")) return;
        parameters ??= new Dictionary<string, object>(StringComparer.Ordinal);
        if (!Current.isInitialized)
        {
            CacheEvent(eventName, parameters);
            return;
        }
        Dispatch("SendEvent", eventName, (eventName, parameters), static (p, a) => p.SendEvent(a.eventName, a.parameters));
    }

    /// <summary>Sends an event with one value, which each platform sends as {"param": value}.</summary>
    public static void SendEvent(string eventName, object? param)
    {
        if (!IsNamed(eventName, "an event")) return;
        if (!Current.isInitialized)
        {
            CacheEvent(eventName, new Dictionary<string, object>(StringComparer.Ordinal) { [ValueParam] = param! });
            return;
        }
        Dispatch("SendEvent", eventName, (eventName, param), static (p, a) => p.SendEvent(a.eventName, a.param));
    }

    /// <summary>Sends an event with one named parameter; each platform gets a dictionary of its own.</summary>
    public static void SendEvent(string eventName, string eventParam, object? param)
    {
        if (!IsNamed(eventName, "an event")) return;
        if (string.IsNullOrEmpty(eventParam))
        {
            Log.Warning($"Analytics: \"{eventName}\" with a parameter without a name was dropped");
            return;
        }
        if (!Current.isInitialized)
        {
            CacheEvent(eventName, new Dictionary<string, object>(StringComparer.Ordinal) { [eventParam] = param! });
            return;
        }
        Dispatch("SendEvent", eventName, (eventName, eventParam, param),
            static (p, a) => p.SendEvent(a.eventName, new Dictionary<string, object>(StringComparer.Ordinal) { [a.eventParam] = a.param! }));
    }

    /// <summary>Sends an event without parameters; each platform gets an empty dictionary of its own.</summary>
    public static void SendEvent(string eventName)
    {
        if (!IsNamed(eventName, "an event")) return;
        if (!Current.isInitialized)
        {
            CacheEvent(eventName, new Dictionary<string, object>(StringComparer.Ordinal));
            return;
        }
        Dispatch("SendEvent", eventName, eventName, static (p, name) => p.SendEvent(name, new Dictionary<string, object>(StringComparer.Ordinal)));
    }

    // ---- user properties ----

    /// <summary>Sets a user property on every platform; cached before analytics is ready.</summary>
    public static void UserProperty(string name, object? value)
    {
        if (!IsNamed(name, "a user property")) return;
        if (!Current.isInitialized)
        {
            CacheUserProperty(name, value);
            return;
        }
        Dispatch("UserProperty", name, (name, value), static (p, a) => p.UserProperty(a.name, a.value));
    }

    /// <summary>Sets a user property unless it already holds this value; cached before analytics is ready and replayed as <see cref="UserProperty"/>.</summary>
    public static void UserPropertyOnce(string name, object? value)
    {
        if (!IsNamed(name, "a user property")) return;
        if (!Current.isInitialized)
        {
            CacheUserProperty(name, value);
            return;
        }
        Dispatch("UserPropertyOnce", name, (name, value), static (p, a) => p.UserPropertyOnce(a.name, a.value));
    }

    // ---- calls dropped before analytics is ready ----

    public static void SetUserId(string userId)
    {
        if (!Current.isInitialized) return;
        Dispatch("SetUserId", null, userId, static (p, id) => p.SetUserId(id));
    }

    /// <summary>Reports a non-fatal exception once analytics is ready; dropped before (nothing is kept to replay).</summary>
    public static void SendException(Exception? exception)
    {
        if (exception == null || !Current.isInitialized) return;
        Dispatch("SendException", null, exception, static (p, e) => p.SendException(e));
    }

    public static void EarnVirtualCurrency(string currency, int value, string type, string cart)
    {
        if (!Current.isInitialized) return;
        Dispatch("EarnVirtualCurrency", currency, (currency, value, type, cart), static (p, a) => p.EarnVirtualCurrency(a.currency, a.value, a.type, a.cart));
    }

    public static void SpendVirtualCurrency(string currency, int value, string type, string cart)
    {
        if (!Current.isInitialized) return;
        Dispatch("SpendVirtualCurrency", currency, (currency, value, type, cart), static (p, a) => p.SpendVirtualCurrency(a.currency, a.value, a.type, a.cart));
    }

    public static void Purchase(string transactionId, string productId, string productName, decimal price, string cart, string currency)
    {
        if (!Current.isInitialized) return;
        Dispatch("Purchase", productId, (transactionId, productId, productName, price, cart, currency),
            static (p, a) => p.Purchase(a.transactionId, a.productId, a.productName, a.price, a.cart, a.currency));
    }

    // ---- forwarded to the conversion events ----

    /// <summary>A level was completed: the conversion events count it.</summary>
    public static void LevelComplete(int levelId) => EventManager.HandleLevelSuccessEvent(levelId);

    /// <summary>An A/B exposure: the conversion events send it once per value.</summary>
    public static void SetABUserProperty(string eventName, string eventParam, string expKey, string value)
        => EventManager.ABUserProperty(eventName, eventParam, expKey, value);

    // ---- dispatch ----

    /// <summary>Test seam: registers a platform as if its service had just become ready.</summary>
    internal static void AddPlatform(AnalyticsPlatform platform) => Current.m_platforms.Add(platform);

    /// <summary>
    /// Calls every registered platform in order, each in its own guard: a platform that throws is
    /// logged with the operation and the event, and the next one runs.
    /// </summary>
    private static void Dispatch<TArgs>(string operation, string? subject, TArgs args, Action<AnalyticsPlatform, TArgs> call)
    {
        var platforms = Current.m_platforms;
        // By index: a platform registered during the dispatch is called too.
        for (int i = 0; i < platforms.Count; i++)
        {
            var platform = platforms[i];
            try
            {
                call(platform, args);
            }
            catch (Exception e)
            {
                CallbackGuard.Report(e, platform.GetType().Name, subject == null ? operation : $"{operation} \"{subject}\"");
            }
        }
    }

    private static bool IsNamed(string? name, string what)
    {
        if (!string.IsNullOrEmpty(name)) return true;
        Log.Warning($"Analytics: {what} without a name was dropped");
        return false;
    }
}
