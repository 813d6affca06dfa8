using Boltwork.Engine;

namespace Vrinsoft;

/// <summary>
/// Push messaging, started by the main analytics platform once its service is ready. For now it
/// only records that it was started (once a run); tokens and messages are not built yet.
/// </summary>
public static class FirebaseMessage
{
    private sealed class State
    {
        public bool IsInitialized;
    }

    public static bool IsInitialized => EngineContext.Current.GetService<State>().IsInitialized;

    public static void Initialize() => EngineContext.Current.GetService<State>().IsInitialized = true;
}
