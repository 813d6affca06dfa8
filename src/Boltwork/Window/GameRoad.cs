using Boltwork.Engine;
using Boltwork.Engine.Storage;
using Boltwork.Game;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Window;

/// <summary>
/// The game as the player starts it: saved values from the command line first, the stand-in
/// services (their settings, records and files in the data folder), then the first scene, whose controller opens the loading screen.
/// </summary>
internal static class GameRoad
{
    /// <summary>The folder of the stand-ins' journal, inside the data folder.</summary>
    public const string JournalFolder = ServicesLayer.StandinJournalFolder;

    public static SceneController Start(LaunchOptions options, string? dataFolder)
    {
        ApplyPrefs(options.Prefs);
        if (dataFolder != null) DataFolder.Use(dataFolder);
        StartServices(options, dataFolder);
        return StartScene.Build();
    }

    /// <summary>
    /// The road of `--scene play`: the same saved values and services, then the first scene
    /// without its loading screen, entering level <see cref="LaunchOptions.Level"/> directly, with
    /// the developer keys of <see cref="PlayKeys"/>.
    /// </summary>
    public static SceneController StartPlay(LaunchOptions options, string? dataFolder)
    {
        ApplyPrefs(options.Prefs);
        if (dataFolder != null) DataFolder.Use(dataFolder);
        StartServices(options, dataFolder);
        PlayerPrefsUtil.SetInt(PlayerModule.Const.CurrentLevel, options.Level);
        var controller = StartScene.Build(enterFirstLevel: false);
        controller.Node.AddComponent<PlayRoute>();
        controller.Node.AddComponent<PlayKeys>();
        if (options.End != null) controller.Node.AddComponent<FastEnd>().IsWin = options.End == "win";
        return controller;
    }

    /// <summary>The stand-in services of the run (once): their settings, records and files in the data folder.</summary>
    public static void StartServices(LaunchOptions options, string? dataFolder)
    {
        ServicesLayer.Start(dataFolder, options.ServicesFile);
        var notifications = NotificationStandin.Current;
        if (options.FromNotification is { } id) notifications.OpenedFromId = id;
        // What the phone holds from earlier runs arrives while this one runs.
        _ = notifications.Scheduled;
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
        foreach (var e in AnalyticsServiceStandin.LoggedEvents())
        {
            if (e.Name != AnalyticTools.EventName.Loading) continue;
            steps.Add($"{e.Params.GetProperty(AnalyticTools.Param.loading_step_id).GetInt32()} {e.Params.GetProperty(AnalyticTools.Param.loading_step_name).GetString()}");
        }
        return steps;
    }

    /// <summary>The data folder this run saves in, when it has one (a read-only store saves nothing, the journal included).</summary>
    public static string? DataFolderOf(PreferencesStore store) => store.Path is { } path && !store.IsReadOnly ? Path.GetDirectoryName(path) : null;
}
