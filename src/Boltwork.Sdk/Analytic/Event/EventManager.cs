using Boltwork.Engine;

namespace Vrinsoft;

/// <summary>
/// The SDK's conversion events. For now only the two flags the install clock's active-day update
/// sets: a new active day, and a new day of an unbroken streak, in this run.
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
}
