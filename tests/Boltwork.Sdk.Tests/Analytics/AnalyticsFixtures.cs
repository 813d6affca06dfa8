using System.Globalization;
using System.Text.Json;
using Boltwork.Engine.Hosting;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Sdk.Tests.Analytics;

/// <summary>Runs a block under another current culture and puts the old one back.</summary>
internal sealed class CultureScope : IDisposable
{
    private readonly CultureInfo m_Culture = CultureInfo.CurrentCulture, m_UiCulture = CultureInfo.CurrentUICulture;

    public CultureScope(string name)
    {
        if (name.Length == 0) return;
        CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(name);
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = m_Culture;
        CultureInfo.CurrentUICulture = m_UiCulture;
    }
}

/// <summary>A platform that writes down what it was handed ("Name op event keys") and may throw.</summary>
internal sealed class ProbePlatform(string name, List<string> calls, bool throws = false) : AnalyticsPlatform
{
    public List<Dictionary<string, object>> Dictionaries { get; } = new();

    public override void SetUserId(string userId) => Note("SetUserId " + userId);

    public override void SendEvent(string eventName, object? param) => Note($"SendEvent {eventName} value={param}");

    public override void SendEvent(string eventName, Dictionary<string, object> parameters)
    {
        Dictionaries.Add(parameters);
        Note($"SendEvent {eventName} [{string.Join(",", parameters.Keys)}]");
        // A platform may change the dictionary it was handed.
        parameters["seen_by_" + name] = true;
    }

    public override void UserProperty(string propertyName, object? value) => Note($"UserProperty {propertyName}={value}");

    private void Note(string call)
    {
        calls.Add(name + " " + call);
        if (throws) throw new InvalidOperationException(name + " failed");
    }
}

/// <summary>Analytics of a headless run, started and read back from the stand-in's records.</summary>
internal static class AnalyticsRun
{
    /// <summary>
    /// A run whose settings name only the main and social services: no AppLog or ThinkingData
    /// platform (and none of their own properties and events) and no attribution key.
    /// </summary>
    public static void MainPlatformsOnly() => VrinsoftSettings.Use(new VrinsoftSettings());

    /// <summary>Starts analytics and steps until the main service is ready (the caches replayed).</summary>
    public static void Ready(HeadlessHost host, Action? onComplete = null)
    {
        AnalyticsManager.Initialize(onComplete);
        Assert.True(host.StepUntil(AnalyticsManager.IsInitialized, maxFrames: 10));
    }

    /// <summary>The logged events as "name {params JSON}".</summary>
    public static List<string> Logged()
        => AnalyticsServiceStandin.LoggedEvents().Select(e => e.Name + " " + e.Params.GetRawText()).ToList();

    /// <summary>The records of one operation of the analytics stream, as JSON objects.</summary>
    public static List<JsonElement> Records(string op) => Records(AnalyticsManager.JournalStream, op);

    /// <summary>The records of one operation of a stand-in's stream, as JSON objects.</summary>
    public static List<JsonElement> Records(string stream, string op)
        => StandinJournal.Current.Lines(stream)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(r => r.GetProperty("op").GetString() == op)
            .ToList();

    /// <summary>Starts analytics and steps until the social platform has registered too (its SDK answers later than the main service).</summary>
    public static void SocialReady(HeadlessHost host)
    {
        Ready(host);
        Assert.True(host.StepUntil(() => AnalyticsManager.GetAnalyticsPlatform<FacebookPlatform>() != null, maxFrames: 120));
    }

    /// <summary>Calls of a method through the phone bridge so far.</summary>
    public static int BridgeCalls(string method)
        => StandinJournal.Current.Lines(PhoneBridge.Stream).Count(l => JsonDocument.Parse(l).RootElement.GetProperty("method").GetString() == method);
}
