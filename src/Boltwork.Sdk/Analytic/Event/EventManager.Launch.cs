using Boltwork.Engine;

namespace Vrinsoft;

public static partial class EventManager
{
    /// <summary>
    /// The launch's events, once per launch from remote configuration's start-up: the active-day
    /// event and the streak event when this run counted a new day, then the Session rules. It
    /// runs before the remote values are answered, so every text it reads is its default.
    /// </summary>
    public static void TriggerRemoteConfigEvents()
    {
        if (activeEventStatus) TriggerActiveEvent(false);
        if (conActiveEventStatus) TriggerActiveEvent(true);
        TriggerSessionEvent();
    }

    /// <summary>
    /// Within the first install days, the N-th active day (or, <paramref name="consecutive"/>,
    /// the N-th day of the streak since install) sends entry N-1 of its list and clears its day
    /// flag. A settings text that does not read, or a list too short for the day, sends nothing.
    /// </summary>
    public static void TriggerActiveEvent(bool consecutive)
    {
        var state = Current;
        if (state.activeConfig == null)
        {
            string text = FirebaseRemoteConfig.Active;
            if (!string.IsNullOrEmpty(text))
            {
                if (EventConfigReader.TryReadActive(text, out var config, out var error)) state.activeConfig = config;
                else ReportUnreadable(FirebaseRemoteConfig.active_event_config, text, error);
            }
        }
        var active = state.activeConfig;
        if (active == null) return;

        int day = StatusManager.Days();
        int n;
        List<string?>? names;
        if (consecutive)
        {
            if (day > active.consecutive_days_threshold) return;
            n = StatusManager.ConsecutiveActiveDays();
            names = active.gg_consecutive_event_name;
        }
        else
        {
            if (day > active.accrue_days_threshold) return;
            n = StatusManager.ActiveDays();
            names = active.gg_accrue_event_name;
        }
        if (n < 1 || names == null || names.Count < n) return;
        string? eventName = names[n - 1];
        if (string.IsNullOrEmpty(eventName)) return;

        AnalyticsManager.SendEvent(eventName, new Dictionary<string, object>(StringComparer.Ordinal) { [EventConst.AppLogExclude] = true });
        if (consecutive) conActiveEventStatus = false;
        else activeEventStatus = false;
    }

    /// <summary>
    /// An A/B exposure, once per install and value: the event <paramref name="eventName"/> with
    /// <paramref name="eventParam"/> = value (and the experiment's "vid" when above 0) to every
    /// platform, then the user property of the same name.
    /// </summary>
    public static void ABUserProperty(string eventName, string eventParam, string expKey, string value)
    {
        if (string.IsNullOrEmpty(eventName) || string.IsNullOrEmpty(eventParam))
        {
            Log.Warning("Conversion events: an A/B exposure without an event or parameter name was dropped");
            return;
        }
        value ??= "";
        string sentKey = eventName + "_" + value;
        var store = Store;
        if (store.HasKey(sentKey)) return;
        store.SetInt(sentKey, 1);

        int vid = AppLog.GetVid(expKey);
        var parameters = new Dictionary<string, object>(StringComparer.Ordinal) { [eventParam] = value };
        if (vid > 0) parameters["vid"] = vid;
        AnalyticsManager.SendEvent(eventName, parameters);
        AnalyticsManager.UserProperty(eventName, value);
    }
}
