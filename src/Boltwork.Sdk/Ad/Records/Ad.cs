using System.Globalization;
using Boltwork.Engine;
using Vrinsoft.Standins;

namespace Vrinsoft;

/// <summary>
/// The base of every advert strategy: the request key of each request (it follows the advert it
/// produced into every event about it), when each unit last filled, and the advert now on screen
/// with its fill and show times. Also the advert layer's resume event, raised by
/// <see cref="VrinsoftSDK"/> when the application comes back, where strategies add their resume rule.
/// <code>
/// GenerateReqeustKey(unit);      // a new key for this unit's next request
/// CacheFilledTime(unit);         // when its load answered
/// ShowAd(unit);                  // it goes on screen
/// int waited = GetStorageTime(); // ms between the fill and now
/// ClearShowedReqeustKey(unit);   // it has closed
/// </code>
/// </summary>
public class Ad
{
    /// <summary>The strategy's base advert unit.</summary>
    public string baseAdId = "";

    /// <summary>The strategy's header-bidding slot; empty: no header bidding.</summary>
    public string amazonSlotId = "";

    /// <summary>Unit id to the request key of its last request.</summary>
    public readonly Dictionary<string, string> requestKeyDict = new(StringComparer.Ordinal);

    /// <summary>Unit id to the local time its last load succeeded.</summary>
    public readonly Dictionary<string, DateTime> filledTimeDict = new(StringComparer.Ordinal);

    /// <summary>The key made by the last request.</summary>
    public string requestKey = "";

    /// <summary>The request key of the advert now on screen; none when none is.</summary>
    public string? showingRequestKey;

    /// <summary>The fill time of the advert now on screen; the minimum date when none is.</summary>
    public DateTime showingFilledTime = DateTime.MinValue;

    /// <summary>When the advert now on screen was shown; the minimum date when none is.</summary>
    public DateTime showingTime = DateTime.MinValue;

    private sealed class State
    {
        public Action? ResumeEvent;
        public bool IsApplicationPaused;
    }

    private static State Shared => EngineContext.Current.GetService<State>();

    /// <summary>The strategies' resume rules; each strategy that has one adds it when it is built.</summary>
    public static event Action? mOnApplicationResumeEvent
    {
        add => Shared.ResumeEvent += value;
        remove => Shared.ResumeEvent -= value;
    }

    /// <summary>Whether the application is paused, as <see cref="VrinsoftSDK"/> last heard.</summary>
    public static bool IsApplicationPaused
    {
        get => Shared.IsApplicationPaused;
        set => Shared.IsApplicationPaused = value;
    }

    /// <summary>The largest exponent of the usual load back-off (2^6 = 64 s).</summary>
    public const int MaxRetryExponent = 6;

    /// <summary>Seconds before the next load after <paramref name="attempt"/> failures in a row: 2, 4, 8, 16, 32, then 64.</summary>
    public static float RetryDelay(int attempt) => RetryDelay(attempt, MaxRetryExponent);

    /// <summary>2^min(<paramref name="maxExponent"/>, attempt) seconds.</summary>
    public static float RetryDelay(int attempt, int maxExponent) => MathF.Pow(2, Math.Clamp(attempt, 0, maxExponent));

    /// <summary>Local now by the engine's clock, the time every advert record keeps.</summary>
    protected static DateTime Now => EngineRuntime.Current.Clock.LocalNow;

    /// <summary>
    /// A new request key in <see cref="requestKey"/>: the MD5 of now in Unix milliseconds, the
    /// application's package and a random 0–999. For a non-empty unit it also becomes that
    /// unit's key.
    /// </summary>
    public void GenerateReqeustKey(string? adUnitId)
    {
        requestKey = NewRequestKey();
        if (!string.IsNullOrEmpty(adUnitId)) requestKeyDict[adUnitId] = requestKey;
    }

    /// <summary>A new request key by the recipe of <see cref="GenerateReqeustKey"/>, kept nowhere.</summary>
    public static string NewRequestKey()
        => StatusManager.Md5(StatusManager.CurrentTimeMillis().ToString(CultureInfo.InvariantCulture)
                             + DeviceStandin.Current.PackageName
                             + EngineContext.Current.Random.Range(0, 1000).ToString(CultureInfo.InvariantCulture));

    /// <summary>Records now as the unit's fill time.</summary>
    public void CacheFilledTime(string? adUnitId)
    {
        if (!string.IsNullOrEmpty(adUnitId)) filledTimeDict[adUnitId] = Now;
    }

    /// <summary>
    /// The unit's advert goes on screen: its fill time (now when none is recorded) and, only when
    /// the unit has a request key, that key and now as the show time. Nothing for an empty id.
    /// </summary>
    public void ShowAd(string? adUnitId)
    {
        if (string.IsNullOrEmpty(adUnitId)) return;
        showingFilledTime = filledTimeDict.TryGetValue(adUnitId, out var filled) ? filled : Now;
        if (requestKeyDict.TryGetValue(adUnitId, out var key))
        {
            showingRequestKey = key;
            showingTime = Now;
        }
    }

    /// <summary>The advert on screen has gone: its key and times are forgotten, and the unit's own for a non-empty id.</summary>
    public void ClearShowedReqeustKey(string? adUnitId)
    {
        showingRequestKey = null;
        showingFilledTime = DateTime.MinValue;
        showingTime = DateTime.MinValue;
        if (string.IsNullOrEmpty(adUnitId)) return;
        requestKeyDict.Remove(adUnitId);
        filledTimeDict.Remove(adUnitId);
    }

    /// <summary>Whole milliseconds between the advert's fill and now ("ad_storage_time"), at most 2147483647.</summary>
    public int GetStorageTime() => MillisSince(showingFilledTime);

    /// <summary>Whole milliseconds between the advert's show and now, at most 2147483647.</summary>
    public int GetImpressionTime() => MillisSince(showingTime);

    private static int MillisSince(DateTime time)
    {
        double millis = Math.Abs((Now - time).TotalMilliseconds);
        return millis >= int.MaxValue ? int.MaxValue : (int)millis;
    }

    /// <summary>Raises the resume event when any strategy listens (each rule contained).</summary>
    public static void OnApplicationResume()
    {
        var handlers = Shared.ResumeEvent;
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList().Cast<Action>())
            CallbackGuard.Invoke(nameof(Ad), "resume rule", handler);
    }
}
