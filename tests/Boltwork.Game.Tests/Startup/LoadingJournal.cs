using System.Text.Json;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Game.Tests.Startup;

/// <summary>The loading steps as the analytics stand-in recorded them.</summary>
internal static class LoadingJournal
{
    /// <summary>The loading steps sent so far, as (id, name).</summary>
    public static List<(int Id, string Name)> Steps()
        => AnalyticsServiceStandin.LoggedEvents()
            .Where(e => e.Name == "Loading")
            .Select(e => (e.Params.GetProperty("loading_step_id").GetInt32(), e.Params.GetProperty("loading_step_name").GetString()!))
            .ToList();
}
