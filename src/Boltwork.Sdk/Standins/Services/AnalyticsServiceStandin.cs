using System.Globalization;
using Boltwork.Engine;

namespace Vrinsoft.Standins;

/// <summary>The analytics service's answer to its dependency check: 0 available, any other value a reason it is not.</summary>
public enum DependencyStatus
{
    Available = 0,
    Disabled = 1,
    Invalid = 2,
    Missing = 3,
    Permission = 4,
    UpdateRequired = 5,
    Updating = 6,
    Other = 7,
}

/// <summary>The kind of one event parameter of the analytics service.</summary>
public enum ParameterKind
{
    Long,
    Double,
    Text,
}

/// <summary>One typed event parameter: a name with a 64-bit integer, a double or a text.</summary>
public readonly record struct AnalyticsParameter(string Name, ParameterKind Kind, long LongValue, double DoubleValue, string TextValue)
{
    public static AnalyticsParameter Of(string name, long value) => new(name, ParameterKind.Long, value, 0, "");

    public static AnalyticsParameter Of(string name, double value) => new(name, ParameterKind.Double, 0, value, "");

    public static AnalyticsParameter Of(string name, string? value) => new(name, ParameterKind.Text, 0, 0, value ?? "");

    /// <summary>The value as the records hold it.</summary>
    public object Value => Kind switch
    {
        ParameterKind.Long => LongValue,
        ParameterKind.Double => DoubleValue,
        _ => TextValue,
    };
}

/// <summary>One event as the analytics service logged it: its name and its parameters (a JSON object).</summary>
public sealed record LoggedEvent(string Name, System.Text.Json.JsonElement Params);

/// <summary>
/// The analytics service with crash reporting. Its dependency check answers later with
/// <see cref="DependencyStatus.Available"/> or the failure the settings (analytics.dependencyStatus)
/// or a test name; a failure is the "never ready" path of the start chain. Events, user properties
/// and the user id go to the "analytics" records, exceptions to "crashes"; with collection
/// switched off events are recorded as not collected. One per run.
/// </summary>
public sealed class AnalyticsServiceStandin : ServiceStandin
{
    public const string Service = "analytics";
    public const string CrashStream = "crashes";
    public const string CheckOperation = "checkDependencies";

    public AnalyticsServiceStandin() : base(Service) { }

    public static AnalyticsServiceStandin Current => EngineContext.Current.GetService<AnalyticsServiceStandin>();

    /// <summary>The dependency check's answer set from code; none: the settings' (Available unless set).</summary>
    public DependencyStatus? Status { get; set; }

    /// <summary>Whether events are collected (on until the SDK switches it).</summary>
    public bool CollectionEnabled { get; private set; } = true;

    /// <summary>Crash reporting's setting that reports uncaught exceptions as fatal.</summary>
    public bool UncaughtExceptionsFatal { get; private set; }

    /// <summary>The user id last set, if any.</summary>
    public string? UserId { get; private set; }

    /// <summary>The service's default application object (a name here).</summary>
    public string DefaultApp => "local-analytics-app";

    /// <summary>
    /// Checks (and would fix) the device's dependencies; <paramref name="done"/> runs later on the
    /// main thread with the status. A scripted failure names its status as its reason ("Missing").
    /// </summary>
    public void CheckAndFixDependencies(Action<DependencyStatus> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        Respond(CheckOperation, outcome =>
        {
            var status = outcome.Succeeds ? CurrentStatus() : ParseStatus(outcome.Reason, DependencyStatus.Other);
            Record("dependencyStatus", ("status", status.ToString()), ("code", (int)status));
            Call(CheckOperation, done, status);
        });
    }

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        CollectionEnabled = enabled;
        Record("setCollectionEnabled", ("enabled", enabled));
    }

    public void SetUncaughtExceptionsFatal(bool fatal)
    {
        UncaughtExceptionsFatal = fatal;
        Record("setUncaughtExceptionsFatal", ("fatal", fatal));
    }

    /// <summary>Logs an event with its parameters in order (a name given twice is kept twice, the second as "name#2").</summary>
    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter>? parameters)
    {
        var values = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (parameters != null)
        {
            foreach (var p in parameters)
            {
                string key = p.Name;
                for (int n = 2; values.ContainsKey(key); n++) key = string.Create(CultureInfo.InvariantCulture, $"{p.Name}#{n}");
                values[key] = p.Value;
            }
        }
        Record("logEvent", ("event", name), ("params", values), ("collected", CollectionEnabled));
    }

    public void SetUserProperty(string name, string? value) => Record("setUserProperty", ("name", name), ("value", value));

    public void SetUserId(string? userId)
    {
        UserId = userId;
        Record("setUserId", ("userId", userId));
    }

    /// <summary>Crash reporting's non-fatal report of an exception.</summary>
    public void LogException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        StandinJournal.Current.Record(CrashStream, "logException", ("type", exception.GetType().FullName), ("message", exception.Message));
    }

    /// <summary>The events logged so far in this run (from the records kept in memory), oldest first.</summary>
    public static IReadOnlyList<LoggedEvent> LoggedEvents()
    {
        var events = new List<LoggedEvent>();
        foreach (var line in StandinJournal.Current.Lines(Service))
        {
            using var document = System.Text.Json.JsonDocument.Parse(line);
            var root = document.RootElement;
            if (root.GetProperty("op").GetString() != "logEvent") continue;
            events.Add(new LoggedEvent(root.GetProperty("event").GetString() ?? "", root.GetProperty("params").Clone()));
        }
        return events;
    }

    private DependencyStatus CurrentStatus()
        => Status ?? ParseStatus(Settings.Text("dependencyStatus", nameof(DependencyStatus.Available)), DependencyStatus.Available, warn: true);

    private DependencyStatus ParseStatus(string text, DependencyStatus fallback, bool warn = false)
    {
        if (Enum.TryParse<DependencyStatus>(text, ignoreCase: true, out var status) && Enum.IsDefined(status) && !int.TryParse(text, out _)) return status;
        if (warn) Log.Warning($"Stand-in analytics: dependency status \"{StandinFiles.Shorten(text)}\" is not a status name; {fallback} answers");
        return fallback;
    }
}
