using System.Text.Json;
using Boltwork.Engine;
using Boltwork.Engine.Storage;
using Boltwork.Game;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Window;

/// <summary>
/// The game as the player starts it: saved values from the command line first, the stand-ins'
/// journal in the data folder, then the first scene, whose controller opens the loading screen.
/// </summary>
internal static class GameRoad
{
    /// <summary>The folder of the stand-ins' journal, inside the data folder.</summary>
    public const string JournalFolder = "standins";

    public static SceneController Start(LaunchOptions options, string? dataFolder)
    {
        ApplyPrefs(options.Prefs);
        if (dataFolder != null)
        {
            DataFolder.Use(dataFolder);
            StandinJournal.Current.Folder = Path.Combine(dataFolder, JournalFolder);
        }
        return StartScene.Build();
    }

    /// <summary>The command line's saved values, in the order given.</summary>
    public static void ApplyPrefs(IEnumerable<SetPref> prefs)
    {
        foreach (var pref in prefs) pref.Apply();
    }

    /// <summary>The loading steps sent so far in this run, as "id name".</summary>
    public static List<string> LoadingSteps()
    {
        var steps = new List<string>();
        foreach (var line in StandinJournal.Current.Lines(AnalyticsManager.JournalStream))
        {
            using var doc = JsonDocument.Parse(line);
            var e = doc.RootElement;
            if (e.GetProperty("event").GetString() != AnalyticTools.EventName.Loading) continue;
            steps.Add($"{e.GetProperty(AnalyticTools.Param.loading_step_id).GetInt32()} {e.GetProperty(AnalyticTools.Param.loading_step_name).GetString()}");
        }
        return steps;
    }

    /// <summary>The data folder this run saves in, when it has one (a read-only store saves nothing, the journal included).</summary>
    public static string? DataFolderOf(PreferencesStore store) => store.Path is { } path && !store.IsReadOnly ? Path.GetDirectoryName(path) : null;
}
