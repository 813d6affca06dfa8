using Boltwork.Engine;

namespace Vrinsoft;

/// <summary>
/// The SDK's conversion events. For now only the two flags the install clock's active-day update
/// sets (a new active day, and a new day of an unbroken streak, in this run) and the calls the
/// analytics manager and remote configuration make, which do nothing yet.
/// </summary>
public static class EventManager
{
    private sealed class State
    {
        public bool ActiveEventStatus;
        public bool ConActiveEventStatus;
    }

    private static State Current => EngineContext.Current.GetService<State>();

    /// <summary>This run counted a new active day.</summary>
    public static bool activeEventStatus
    {
        get => Current.ActiveEventStatus;
        set => Current.ActiveEventStatus = value;
    }

    /// <summary>This run counted a new day of consecutive activity.</summary>
    public static bool conActiveEventStatus
    {
        get => Current.ConActiveEventStatus;
        set => Current.ConActiveEventStatus = value;
    }

    /// <summary>A level was completed (from <see cref="AnalyticsManager.LevelComplete"/>). Not built yet.</summary>
    public static void HandleLevelSuccessEvent(int levelId) { }

    /// <summary>An A/B exposure (from <see cref="AnalyticsManager.SetABUserProperty"/>). Not built yet.</summary>
    public static void ABUserProperty(string eventName, string eventParam, string expKey, string value) { }

    /// <summary>The launch's conversion events, run when remote configuration starts. Not built yet.</summary>
    public static void TriggerRemoteConfigEvents() { }

    /// <summary>Fresh remote values were activated: parsed rules are dropped. Not built yet.</summary>
    public static void OnConfigUpdated() { }
}
