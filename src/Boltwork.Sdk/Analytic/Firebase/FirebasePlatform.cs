using System.Globalization;
using System.Text;
using Boltwork.Engine;
using Vrinsoft.Standins;

namespace Vrinsoft;

/// <summary>
/// The main analytics service with crash reporting (the stand-in <see cref="AnalyticsServiceStandin"/>
/// on the desktop). Its readiness ends the manager's caching. It adds the common parameters to
/// nearly every event, turns each parameter into the service's typed one (64-bit integers,
/// doubles, texts), counts every event it logs and marks every user property it sets.
/// Ready means the dependency check answered 0 and the service was set up; until then every
/// operation but <see cref="Init"/> and <see cref="UserPropertyOnce"/> does nothing.
/// </summary>
public sealed class FirebasePlatform : AnalyticsPlatform
{
    public const string TAG = "FirebasePlatform";

    public const string NetworkState = "network_state";
    public const string SdkVersion = "sdk_version";
    public const string UserIdfv = "user_idfv";

    /// <summary>The service's limit on a parameter's text; longer ones are reported and still sent whole.</summary>
    public const int MaxParameterChars = 100;

    private Action? onInitializeComplete;
    private DependencyStatus dependencyStatus = DependencyStatus.Other;
    private bool isInit;

    private static AnalyticsServiceStandin Service => AnalyticsServiceStandin.Current;

    private bool IsReady => dependencyStatus == DependencyStatus.Available && isInit;

    /// <summary>Events that carry no common parameters at all.</summary>
    public static bool TakesNoCommonParameters(string eventName) => eventName is "analytic_referrer" or "af_attribution" or "trafficsource";

    /// <summary>Checks the service's dependencies; on a good answer sets it up and reports ready, on a bad one never.</summary>
    public override void Init(Action? onInitializeComplete)
    {
        if (isInit) return;
        this.onInitializeComplete = onInitializeComplete;
        // The stand-in answers on the main thread, later.
        Service.CheckAndFixDependencies(status =>
        {
            dependencyStatus = status;
            if (status == DependencyStatus.Available)
            {
                InitializeFirebase();
                return;
            }
            VrinLogger.LogError("Could not resolve all Firebase dependencies: " + status);
            Log.Warning($"Analytics: the service reports its dependencies unavailable ({status}); events stay cached and the SDK start chain stops here");
        });
    }

    /// <summary>The set-up after a good dependency check: collection on, crash reporting, the user id, push messaging, then ready.</summary>
    public void InitializeFirebase()
    {
        isInit = true;
        var service = Service;
        service.SetAnalyticsCollectionEnabled(true);
        _ = service.DefaultApp;
        service.SetUncaughtExceptionsFatal(true);
        string? vendorId = StatusManager.GetIDFV();
        if (!string.IsNullOrEmpty(vendorId)) service.SetUserId(vendorId);
        FirebaseMessage.Initialize();
        onInitializeComplete?.Invoke();
    }

    public override void SetUserId(string userId)
    {
        if (IsReady) Service.SetUserId(userId);
    }

    public override void SendEvent(string eventName, object? param)
    {
        if (!IsReady) return;
        var parameters = new Dictionary<string, object>(StringComparer.Ordinal);
        if (param != null) parameters[AnalyticsManager.ValueParam] = param;
        SendEvent(eventName, parameters);
    }

    public override void SendEvent(string eventName, Dictionary<string, object> parameters)
    {
        if (IsReady) Service.LogEvent(eventName, GetParams(eventName, parameters));
    }

    /// <summary>
    /// The event's typed parameters: the common ones first (the game's, then "network_state",
    /// "sdk_version" and "user_idfv" where absent), then the event's own, from which the exclusion
    /// marker is removed (the caller's dictionary changes). A name in both is sent twice. Counts the event.
    /// </summary>
    public AnalyticsParameter[] GetParams(string eventName, Dictionary<string, object>? paramDict)
    {
        var list = new List<AnalyticsParameter>((paramDict?.Count ?? 0) + 12);
        var common = new Dictionary<string, object>(StringComparer.Ordinal);
        if (!TakesNoCommonParameters(eventName))
        {
            CommonParameters.Fill(common);
            foreach (var (name, value) in common) AddParameter(name, value, list);
        }
        if (paramDict != null)
        {
            paramDict.Remove(AnalyticsManager.ExcludeMarker);
            foreach (var (name, value) in paramDict) AddParameter(name, value, list);
        }
        if (VrinLogger.IsVerboseLoggingEnabled()) VrinLogger.Log(Describe(eventName, paramDict, common));
        AnalyticsPreference.SetEventCount(eventName);
        return list.ToArray();
    }

    /// <summary>
    /// One parameter: none becomes the empty text; int and long a 64-bit integer; float, double
    /// and decimal a double; anything else its text ("True"/"False" for booleans). A text over
    /// 100 characters is reported as an error and still sent whole.
    /// </summary>
    public static void AddParameter(string name, object? value, List<AnalyticsParameter> list)
    {
        switch (value)
        {
            case int i: list.Add(AnalyticsParameter.Of(name, (long)i)); return;
            case long l: list.Add(AnalyticsParameter.Of(name, l)); return;
            case float f: list.Add(AnalyticsParameter.Of(name, (double)f)); return;
            case double d: list.Add(AnalyticsParameter.Of(name, d)); return;
            case decimal m: list.Add(AnalyticsParameter.Of(name, (double)m)); return;
        }
        // The numbers above never have a text form near the limit.
        string text = AnalyticsValues.TextOf(value);
        if (text.Length > MaxParameterChars)
            VrinLogger.LogError(TAG, string.Format(CultureInfo.InvariantCulture, "Event params is {0}, more than the limit 100", text.Length));
        list.Add(AnalyticsParameter.Of(name, text));
    }

    public override void UserProperty(string name, object? value)
    {
        if (!IsReady) return;
        string text = AnalyticsValues.TextOf(value);
        VrinLogger.Log("FirebasePlatform UserProperty :  " + name + " = " + text);
        Service.SetUserProperty(name, value == null ? null : text);
        AnalyticsPreference.SetUserProperty(name, value);
    }

    /// <summary>Sets the property unless <see cref="UserProperty"/> set this pair before; writes no mark of its own.</summary>
    public override void UserPropertyOnce(string name, object? value)
    {
        if (AnalyticsPreference.HasSetUserProperty(name, value)) return;
        Service.SetUserProperty(name, value == null ? null : AnalyticsValues.TextOf(value));
    }

    public override void EarnVirtualCurrency(string currency, int value, string type, string cart)
        => SendCurrency(EarnCurrencyEvent, currency, value, type, cart);

    public override void SpendVirtualCurrency(string currency, int value, string type, string cart)
        => SendCurrency(SpendCurrencyEvent, currency, value, type, cart);

    public override void Purchase(string transactionId, string productId, string productName, decimal price, string cart, string currency)
    {
        if (IsReady) SendEvent(PurchaseEvent, PurchaseParameters(transactionId, productId, productName, price, cart, currency));
    }

    public override void SendException(Exception exception)
    {
        if (IsReady) Service.LogException(exception);
    }

    /// <summary>The device's network as the service's parameter: 0 none, 1 carrier data, 2 local-area network.</summary>
    public static int NetworkStateOf(NetworkReachability reachability) => reachability switch
    {
        NetworkReachability.ReachableViaCarrierDataNetwork => 1,
        NetworkReachability.ReachableViaLocalAreaNetwork => 2,
        _ => 0,
    };

    private void SendCurrency(string eventName, string currency, int value, string type, string cart)
    {
        if (IsReady) SendEvent(eventName, CurrencyParameters(currency, value, type, cart));
    }

    // "FirebasePlatform: NAME. params:  [a: 1], [b: x]" (the event's own first), or the name alone.
    private static string Describe(string eventName, Dictionary<string, object>? paramDict, Dictionary<string, object> common)
    {
        var text = new StringBuilder();
        if (paramDict != null)
        {
            foreach (var (name, value) in paramDict) text.Append(" [").Append(name).Append(": ").Append(AnalyticsValues.TextOf(value)).Append("],");
        }
        foreach (var (name, value) in common) text.Append(" [").Append(name).Append(": ").Append(AnalyticsValues.TextOf(value)).Append("],");
        if (text.Length == 0) return "FirebasePlatform: " + eventName;
        text.Length--;
        return "FirebasePlatform: " + eventName + ". params: " + text;
    }
}
