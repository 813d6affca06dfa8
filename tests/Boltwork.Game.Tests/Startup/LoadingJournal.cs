using System.Text.Json;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Game.Tests.Startup;

/// <summary>The loading steps as the analytics stand-in recorded them.</summary>
internal static class LoadingJournal
{
    /// <summary>The loading steps sent so far, as (id, name).</summary>
    public static List<(int Id, string Name)> Steps()
        => StandinJournal.Current.Lines(AnalyticsManager.JournalStream)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("event").GetString() == "Loading")
            .Select(e => (e.GetProperty("loading_step_id").GetInt32(), e.GetProperty("loading_step_name").GetString()!))
            .ToList();
}
