using System.Globalization;
using Boltwork.Engine;
using Vrinsoft.Standins;

namespace Vrinsoft;

/// <summary>
/// Remote configuration (the stand-in <see cref="RemoteConfigStandin"/> on the desktop, whose
/// served values are the data folder's values file). <see cref="Initialization"/> hands the
/// service the SDK's defaults with the game's over them, then fetches and activates the remote
/// values (at most three attempts a run, each waiting for a network) and follows real-time
/// updates. The getters answer the caller's default until it has started, then the service's
/// value in force (activated, else the default handed over), or the caller's default when there
/// is none or it does not convert.
/// <code>
/// FirebaseRemoteConfig.Initialization();                         // once, from the SDK's start chain
/// long step = FirebaseRemoteConfig.GetLongValue("revive_price", 0);
/// </code>
/// The game hears of it on the event hub: the defaults to fill, initialised, fetched (true or
/// false), updated keys.
/// </summary>
public static partial class FirebaseRemoteConfig
{
    public const string TAG = "RemoteConfig";

    /// <summary>Failed fetch attempts after which a run gives up.</summary>
    public const int MaxFetchAttempts = 3;

    private sealed class State
    {
        public bool IsRemoteConfigFetched;
        public bool isFetching;
        public int retryCount;
        public bool isInitialized;
        public readonly Dictionary<string, object> defaultsDict = SdkDefaults();
    }

    private static State Current => EngineContext.Current.GetService<State>();

    private static RemoteConfigStandin Service => RemoteConfigStandin.Current;

    /// <summary>True once the getters read the service.</summary>
    public static bool IsInitialized => Current.isInitialized;

    /// <summary>True once this run's fetch sequence has ended: after an activation, or after its last failed attempt.</summary>
    public static bool IsRemoteConfigFetched => Current.IsRemoteConfigFetched;

    /// <summary>A fetch sequence is running (from its first network wait to its end).</summary>
    public static bool IsFetching => Current.isFetching;

    /// <summary>Failed fetch attempts of this run.</summary>
    public static int RetryCount => Current.retryCount;

    /// <summary>The defaults handed to the service: the SDK's table with the game's merged over it.</summary>
    public static IReadOnlyDictionary<string, object> Defaults => Current.defaultsDict;

    /// <summary>
    /// Hands the defaults to the service and starts following it; does nothing while a fetch
    /// sequence runs. The getters read the service as soon as this returns; "initialised" is
    /// raised, and the fetch starts, when the service has taken the defaults (a later frame).
    /// </summary>
    public static void Initialization()
    {
        var state = Current;
        if (state.isFetching) return;
        string? topAds = VrinsoftSettings.Instance.AndroidTopAdsConfig;
        if (!string.IsNullOrEmpty(topAds)) state.defaultsDict[top_ads_config] = topAds;
        var gameDefaults = new Dictionary<string, object>(StringComparer.Ordinal);
        VrinEventHandler.DefaultRemoteConfigEvent(gameDefaults);
        EventManager.TriggerRemoteConfigEvents();
        foreach (var (key, value) in gameDefaults)
        {
            if (key != null) state.defaultsDict[key] = value;
        }
        Service.SetDefaultsAsync(state.defaultsDict!, () =>
        {
            VrinLogger.Log(TAG, "Set defaults value finished.");
            VrinEventHandler.RemoteConfigInitializedEvent();
            FetchDataAsync();
        });
        Service.AddUpdateListener(update => ConfigUpdateListenerEventHandler(Service, update));
        state.isInitialized = true;
    }

    // ---- fetch and activate ----

    /// <summary>One fetch attempt: wait for a network (tested every second), fetch, then activate or count the failure.</summary>
    private static void FetchDataAsync()
    {
        Current.isFetching = true;
        StatusManager.OnNetwork(() =>
        {
            VrinLogger.Log(TAG, "Fetching data...");
            Service.FetchAsync(TimeSpan.Zero, OnFetched);
        }, 1, -1);
    }

    private static void OnFetched(FetchCompletion completion)
    {
        var state = Current;
        VrinLogger.Log(TAG, completion switch
        {
            FetchCompletion.Cancelled => "Fetch canceled.",
            FetchCompletion.Failed => "Fetch encountered an error.",
            _ => "Fetch completed successfully!",
        });
        var info = Service.Info;
        switch (info.LastFetchStatus)
        {
            case FetchStatus.Pending:
                VrinLogger.Log(TAG, "Latest Fetch call still pending.");
                break;
            case FetchStatus.Failure:
                VrinLogger.Log(TAG, info.LastFetchFailureReason switch
                {
                    FetchFailureReason.Invalid => "Fetch failed for Invalid",
                    FetchFailureReason.Throttled => string.Format(CultureInfo.InvariantCulture, "Fetch throttled until {0}", info.ThrottledEndTime),
                    _ => "Fetch failed for unknown reason",
                });
                break;
            case FetchStatus.Success:
                VrinLogger.Log(TAG, "Before ActiveAsync.");
                Service.ActivateAsync(_ => OnActivated());
                VrinLogger.Log(TAG, "After ActiveAsync.");
                break;
        }
        LogKeys("");
        if (info.LastFetchStatus == FetchStatus.Success) return;
        state.retryCount++;
        if (state.retryCount >= MaxFetchAttempts)
        {
            state.IsRemoteConfigFetched = true;
            VrinEventHandler.RemoteConfigDataFetchedEvent(false);
            state.isFetching = false;
            return;
        }
        FetchDataAsync();
    }

    private static void OnActivated()
    {
        var state = Current;
        VrinEventHandler.RemoteConfigDataFetchedEvent(true);
        EventManager.OnConfigUpdated();
        state.IsRemoteConfigFetched = true;
        state.isFetching = false;
        VrinLogger.Log(TAG, string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready for use. Last fetch time {0}.", Service.Info.FetchTime));
        LogKeys("ActivateAsync ");
    }

    /// <summary>
    /// A real-time update: the changed keys are activated, then the game hears which. An update
    /// with an error is only logged. It changes neither the fetch flags nor the conversion rules.
    /// </summary>
    public static void ConfigUpdateListenerEventHandler(object? sender, ConfigUpdate args)
    {
        if (args.Error != null)
        {
            VrinLogger.LogError(TAG, string.Format(CultureInfo.InvariantCulture, "Error occurred while listening: {0}", args.Error));
            return;
        }
        var keys = args.UpdatedKeys.ToList();
        VrinLogger.Log(TAG, "Updated keys: " + string.Join(", ", keys));
        Service.ActivateAsync(_ =>
        {
            VrinEventHandler.RemoteConfigUpdatedEvent(keys);
            LogKeys("UpdatedKeys ");
        });
    }

    private static void LogKeys(string prefix)
    {
        if (!VrinLogger.IsVerboseLoggingEnabled()) return;
        var service = Service;
        foreach (var key in service.AllKeys)
        {
            service.TryGetString(key, out var value);
            VrinLogger.Log(TAG, prefix + key + ": " + value);
        }
    }

    // ---- typed reads ----

    public static bool GetBoolValue(string key, bool defaultValue)
        => CanRead(key) && Service.TryGetBool(key, out var value) ? value : defaultValue;

    public static long GetLongValue(string key, long defaultValue)
        => CanRead(key) && Service.TryGetLong(key, out var value) ? value : defaultValue;

    public static double GetDoubleValue(string key, double defaultValue)
        => CanRead(key) && Service.TryGetDouble(key, out var value) ? value : defaultValue;

    public static string GetStringValue(string key, string defaultValue)
        => CanRead(key) && Service.TryGetString(key, out var value) ? value : defaultValue;

    private static bool CanRead(string? key) => Current.isInitialized && !string.IsNullOrEmpty(key);
}
