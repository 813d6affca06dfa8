using System.Text.Json;
using Boltwork.Engine.Storage;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Game.Tests.Startup;

/// <summary>
/// The loading steps the game has sent: those the analytics stand-in logged, then those still
/// waiting in the SDK's saved cache for analytics to be ready (they are logged, in this order,
/// when it is).
/// </summary>
internal static class LoadingJournal
{
    /// <summary>The loading steps sent so far, logged or waiting, as (id, name).</summary>
    public static List<(int Id, string Name)> Steps() => Logged().Concat(Waiting()).ToList();

    /// <summary>The loading steps the analytics stand-in has logged.</summary>
    public static List<(int Id, string Name)> Logged()
        => AnalyticsServiceStandin.LoggedEvents().Where(e => e.Name == "Loading").Select(e => Step(e.Params)).ToList();

    /// <summary>The loading steps waiting in the saved event cache.</summary>
    public static List<(int Id, string Name)> Waiting()
    {
        var text = PreferencesStore.Current.GetString(AnalyticsManager.CACHED_EVENT_KEY, "");
        if (text.Length == 0) return [];
        using var cache = JsonDocument.Parse(text);
        return cache.RootElement.EnumerateArray()
            .Where(e => e.GetProperty("eventName").GetString() == "Loading")
            .Select(e => Step(e.GetProperty("parameters")))
            .ToList();
    }

    private static (int, string) Step(JsonElement parameters)
        => (parameters.GetProperty("loading_step_id").GetInt32(), parameters.GetProperty("loading_step_name").GetString()!);
}
