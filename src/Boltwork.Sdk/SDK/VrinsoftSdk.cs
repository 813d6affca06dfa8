using Boltwork.Engine;
using Vrinsoft.Standins;

namespace Vrinsoft;

/// <summary>
/// The SDK's entry point. <see cref="Initialize(bool, Action?)"/> brings its services up in a
/// fixed chain (notifications, analytics, remote configuration, consent) and calls the game back
/// once when the chain has ended. The chain runs once per run; a later call only sets the flags.
/// </summary>
public static class VrinsoftSdk
{
    public const string TAG = "VrinsoftSdk";

    private sealed class State
    {
        public bool IsDebugMode;
        public bool IsApplovinConsentFlow;
        public bool IsStarted;
    }

    private static State Current => EngineContext.Current.GetService<State>();

    /// <summary>Debug build of the SDK's services.</summary>
    public static bool IsDebugMode => Current.IsDebugMode;

    /// <summary>True when the advert network's own consent flow is used: the chain then skips its consent step.</summary>
    public static bool IsApplovinConsentFlow => Current.IsApplovinConsentFlow;

    /// <summary>Sets the debug flag and the saved verbose-logging flag with it.</summary>
    public static void SetDebugMode(bool isDebugMode)
    {
        Current.IsDebugMode = isDebugMode;
        VrinLogger.SetVerboseLogging(isDebugMode);
    }

    public static void Initialize(bool isDebugMode, Action? completeCallback) => Initialize(isDebugMode, false, completeCallback);

    /// <summary>
    /// Starts the chain and returns at once; <paramref name="completeCallback"/> runs once, on the
    /// main thread, when the chain has ended (never when a service it waits for never answers).
    /// </summary>
    public static void Initialize(bool isDebugMode, bool isApplovinConsentFlow, Action? completeCallback)
    {
        var state = Current;
        state.IsApplovinConsentFlow = isApplovinConsentFlow;
        state.IsDebugMode = isDebugMode;
        VrinLogger.SetVerboseLogging(isDebugMode);
        VrinLogger.Log(TAG, "SDK Initialize Start");
        // The services ignore a repeated start, so a second call's callback never runs.
        if (state.IsStarted) return;
        state.IsStarted = true;
        NotificationManager.Initialize();
        AnalyticsManager.Initialize(() => OnAnalyticsReady(isApplovinConsentFlow, completeCallback));
    }

    /// <summary>Starts attribution unless it runs already (the analytics manager starts it by itself).</summary>
    public static void InitializeAppsflyer()
    {
        if (AttributionManager.IsInitialized) return;
        AttributionManager.Initialize();
        VrinLogger.Log(TAG, "AppsFlyer Init Complete");
    }

    private static void OnAnalyticsReady(bool isApplovinConsentFlow, Action? completeCallback)
    {
        VrinLogger.Log(TAG, "Analytics Init Complete");
        FirebaseRemoteConfig.Initialization();
        VrinLogger.Log(TAG, "RemoteConfig Init Complete");
        if (isApplovinConsentFlow)
        {
            Complete(completeCallback);
            return;
        }
        PrivacyManager.InitializeUMPAndATTFlow(() =>
        {
            VrinLogger.Log(TAG, "Privacy UMP and ATT Init Complete");
            Complete(completeCallback);
        });
    }

    private static void Complete(Action? completeCallback)
    {
        StandinJournal.Current.Record("sdk", "Initialize", ("result", "complete"));
        if (completeCallback != null) CallbackGuard.Invoke(TAG, "start-up complete", completeCallback);
    }
}
