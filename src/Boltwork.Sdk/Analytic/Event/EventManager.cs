using System.Collections.Concurrent;
using System.Globalization;
using Boltwork.Engine;
using Boltwork.Engine.Storage;

namespace Vrinsoft;

/// <summary>
/// The SDK's conversion events (not the game's event bus): rules that arrive as JSON texts in
/// remote configuration turn advert revenue, impressions, completed levels, launches and active
/// days into extra analytics and attribution events. It also keeps the per-launch history of
/// rewarded impressions, sends the one-time A/B events, and reports what happens to adverts
/// (<see cref="TriggerAdLifecycleEvent"/>, <see cref="TriggerAdRequestEvent"/>).
/// <code>
/// Vrinsoft.EventManager.TriggerAdLifecycleEvent(AdLifecycle.RevenuePaid, unit, 0.004, "network", "REWARDED", placement, …);
/// Vrinsoft.EventManager.HandleLevelSuccessEvent(12);            // through AnalyticsManager.LevelComplete
/// </code>
/// Every rule passes <see cref="CheckEventConfig"/> first. A rule's counters are saved under its
/// event name (<see cref="EventConst"/>), written at once; the counters of one paid impression
/// land in one store transaction. Rule lists are parsed once per type and kept until a fetched
/// configuration is activated (<see cref="OnConfigUpdated"/>). Callers are on the main thread.
/// </summary>
public static partial class EventManager
{
    public const string Currency = "USD";

    /// <summary>The line that starts every report of a remote text that does not read.</summary>
    public const string ParseFailedLine = "Parse event remote config failed. ";

    // The order the rule types are loaded in.
    private static readonly EventType[] s_Types = [EventType.tCPA, EventType.tROAS, EventType.Accrue, EventType.Session, EventType.Impression];

    private sealed class State
    {
        public bool ActiveEventStatus;
        public bool ConActiveEventStatus;
        /// <summary>A type is present only once its remote text parsed to a non-empty list.</summary>
        public readonly ConcurrentDictionary<EventType, List<EventConfig>> eventDict = new();
        public ActiveConfig? activeConfig;
        /// <summary>Rewarded impressions per launch, oldest first.</summary>
        public readonly List<int> sessionRewardedAdList = new();
        public long cacheRewardedAdMaxSize;
        /// <summary>The last unreadable text of each remote key: reported in every build once, its repeats in the verbose log.</summary>
        public readonly ConcurrentDictionary<string, string> ReportedTexts = new(StringComparer.Ordinal);
        public bool BatchImpressionWrites = true;
    }

    private static State Current => EngineContext.Current.GetService<State>();

    private static PreferencesStore Store => PreferencesStore.Current;

    /// <summary>This run counted a new active day; cleared once its event is sent.</summary>
    public static bool activeEventStatus
    {
        get => Current.ActiveEventStatus;
        set => Current.ActiveEventStatus = value;
    }

    /// <summary>This run counted a new day of an unbroken daily streak; cleared once its event is sent.</summary>
    public static bool conActiveEventStatus
    {
        get => Current.ConActiveEventStatus;
        set => Current.ConActiveEventStatus = value;
    }

    /// <summary>
    /// Whether the saved counters of one paid impression are written in one store transaction
    /// (one commit instead of one per counter; all or none after a crash). On by default; the
    /// benchmark compares both.
    /// </summary>
    internal static bool BatchImpressionWrites
    {
        get => Current.BatchImpressionWrites;
        set => Current.BatchImpressionWrites = value;
    }

    /// <summary>The rules of a type in force (none while its remote text is empty, does not read, or was not loaded yet).</summary>
    public static IReadOnlyList<EventConfig> GetRules(EventType type)
        => Current.eventDict.TryGetValue(type, out var rules) ? rules : [];

    // ---- loading the rules ----

    /// <summary>
    /// Loads each rule type not loaded yet, in type order, from its remote text. A type whose
    /// text is empty, an empty list, or does not read stays unloaded and is tried again on the
    /// next call; the other types load regardless.
    /// </summary>
    public static void InitializeEventConfig()
    {
        var dict = Current.eventDict;
        foreach (var type in s_Types)
        {
            if (dict.ContainsKey(type)) continue;
            var (key, text) = RemoteText(type);
            if (string.IsNullOrEmpty(text)) continue;
            if (!EventConfigReader.TryReadRules(text, out var rules, out var error))
            {
                ReportUnreadable(key, text, error);
                continue;
            }
            if (rules is { Count: > 0 }) dict.TryAdd(type, rules);
        }
    }

    /// <summary>A fetched configuration was activated: the rules are parsed again at their next use. The active-day settings stay.</summary>
    public static void OnConfigUpdated() => Current.eventDict.Clear();

    private static (string Key, string Text) RemoteText(EventType type) => type switch
    {
        EventType.tCPA => (FirebaseRemoteConfig.aeo_tcpa, FirebaseRemoteConfig.tCPA),
        EventType.tROAS => (FirebaseRemoteConfig.aeo_troas, FirebaseRemoteConfig.tROAS),
        EventType.Accrue => (FirebaseRemoteConfig.count_event_config, FirebaseRemoteConfig.Accrue),
        EventType.Session => (FirebaseRemoteConfig.session_event_config, FirebaseRemoteConfig.Session),
        _ => (FirebaseRemoteConfig.impression_event_config, FirebaseRemoteConfig.Impression),
    };

    /// <summary>
    /// A remote text that does not read: its first report of the run is an error in every build
    /// (the conversion events it holds are off), repeats of the same text go to the verbose log.
    /// </summary>
    private static void ReportUnreadable(string key, string text, string message)
    {
        string line = ParseFailedLine + key + ": " + message;
        var reported = Current.ReportedTexts;
        if (reported.TryGetValue(key, out var last) && last == text)
        {
            VrinLogger.LogError(line);
            return;
        }
        reported[key] = text;
        Log.Error(line);
    }

    // ---- the gate ----

    /// <summary>
    /// Whether a rule may take part now, in this order: it has an event name; the install is
    /// inside its window (calendar days with <see cref="EventConfig.is_date"/>, else hours);
    /// a new period restarts it; a single rule fires once per period, another with
    /// <see cref="EventConfig.event_reset_sent"/> restarts after each firing; its required
    /// event counts and fill counts are reached.
    /// </summary>
    public static bool CheckEventConfig(EventConfig config)
    {
        string? name = config.event_name;
        if (string.IsNullOrEmpty(name)) return false;
        if (config.time_begin < config.time_end)
        {
            bool open = config.is_date
                ? StatusManager.InDayRange(config.time_begin, config.time_end)
                : StatusManager.InHoursRange(config.time_begin, config.time_end);
            if (!open) return false;
        }
        var store = Store;
        if (config.event_reset_period > 0 && store.GetInt(TimesKey(name), 0) != StatusManager.Hours() / config.event_reset_period)
            Reset(config);

        int frequency = store.GetInt(FrequencyKey(name), 0);
        if (config.is_single)
        {
            if (frequency > 0) return false;
        }
        else if (frequency > 0 && config.event_reset_sent)
        {
            Reset(config);
        }

        if (config.pre_events != null)
        {
            foreach (var pre in config.pre_events)
            {
                if (AnalyticsPreference.GetEventCount(pre.event_name ?? "") < pre.send_threshold) return false;
            }
        }
        if (config.pre_ecpm != null)
        {
            foreach (var pre in config.pre_ecpm)
            {
                if (AnalyticsPreference.GetAdFillEcpmCount(pre.format, pre.ecpm) < pre.threshold) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Starts a rule over: saves the current period index and forgets its firings and its total.
    /// Without a positive period the index saved is 0 (it is read only while the period is positive).
    /// </summary>
    public static void Reset(EventConfig config)
    {
        string? name = config.event_name;
        if (string.IsNullOrEmpty(name)) return;
        var store = Store;
        int period = config.event_reset_period;
        store.SetInt(TimesKey(name), period > 0 ? StatusManager.Hours() / period : 0);
        store.DeleteKey(FrequencyKey(name));
        store.DeleteKey(ValueKey(name));
    }

    // ---- sending a firing ----

    /// <summary>Sends the rule's event, with only the exclusion marker or with no parameters, then its attribution event.</summary>
    public static void SendEvent(EventConfig config, bool exclude)
    {
        string? name = config.event_name;
        if (string.IsNullOrEmpty(name)) return;
        if (exclude) AnalyticsManager.SendEvent(name, new Dictionary<string, object>(StringComparer.Ordinal) { [EventConst.AppLogExclude] = true });
        else AnalyticsManager.SendEvent(name);
        if (!string.IsNullOrEmpty(config.af_event_name)) VrinEventHandler.TrackEvent(config.af_event_name);
    }

    /// <summary>Sends the rule's event with the revenue times its rate, then its attribution revenue event.</summary>
    public static void SendRevenueEvent(EventConfig config, double revenue, string currency)
    {
        string? name = config.event_name;
        if (string.IsNullOrEmpty(name)) return;
        double value = config.value_rate * revenue;
        AnalyticsManager.SendEvent(name, new Dictionary<string, object>(StringComparer.Ordinal)
        {
            ["currency"] = currency,
            ["value"] = value,
            [EventConst.AppLogExclude] = true,
        });
        if (!string.IsNullOrEmpty(config.af_event_name)) VrinEventHandler.TrackRevenueEvent(config.af_event_name, currency, value);
    }

    /// <summary>A hidden rule's firing: counted as if its event had been logged, nothing sent.</summary>
    private static void Hide(EventConfig config) => AnalyticsPreference.SetEventCount(config.event_name!);

    /// <summary>One more firing of the rule in its period.</summary>
    private static void CountFiring(EventConfig config)
    {
        string key = FrequencyKey(config.event_name!);
        int frequency = Store.GetInt(key, 0);
        if (frequency < int.MaxValue) Store.SetInt(key, frequency + 1);
    }

    /// <summary>The saved key of a rule's firings in its period.</summary>
    public static string FrequencyKey(string eventName) => string.Format(CultureInfo.InvariantCulture, EventConst.FREQUENCY_KEY, eventName);

    /// <summary>The saved key of a rule's period index at its last restart.</summary>
    public static string TimesKey(string eventName) => string.Format(CultureInfo.InvariantCulture, EventConst.TIMES_KEY, eventName);

    /// <summary>The saved key of a rule's total or count.</summary>
    public static string ValueKey(string eventName) => string.Format(CultureInfo.InvariantCulture, EventConst.VALUE_KEY, eventName);
}
