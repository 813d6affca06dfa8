using System.Collections;
using Boltwork.Engine;
using Boltwork.Engine.Storage;

namespace Boltwork.Game;

/// <summary>
/// The level content: built-in tables, the level's model or preview, background downloads. For
/// now a stand-in with the start-up's calls: its start reads the shipped level tables (the three
/// files under "levels" in the assets folder) into <see cref="LevelManager"/>, with no download,
/// and the level data is then ready; a level's assets load at once and succeed, every level is
/// played from the shipped tables, and nothing is queued for download. <see cref="Script"/>
/// changes that per run (tests, the developer console): delays, failures, waits that never end.
/// </summary>
public sealed class LevelAssetManager : MonoSingleton<LevelAssetManager>
{
    /// <summary>How the stand-in behaves in this run.</summary>
    public sealed class Settings
    {
        /// <summary>Frames before the level data is ready (0: within the start, the same frame).</summary>
        public int InitDataFrames { get; set; }

        /// <summary>True: the level data never becomes ready.</summary>
        public bool InitDataNeverReady { get; set; }

        /// <summary>Seconds of game time a level's assets take to load (0: at once).</summary>
        public float LoadSeconds { get; set; }

        /// <summary>True: a level's load never calls back.</summary>
        public bool LoadNeverCompletes { get; set; }

        /// <summary>True: a level's load ends without its assets.</summary>
        public bool LoadFails { get; set; }

        /// <summary>Downloads already queued when the manager starts.</summary>
        public int QueuedDownloads { get; set; }
    }

    public static Settings Script => EngineContext.Current.GetService<Settings>();

    /// <summary>The folder of the shipped level tables, inside the assets folder.</summary>
    public const string ShippedLevelFolder = "levels";

    /// <summary>
    /// The version of the shipped level tables. The shipped tables carry no version of their own
    /// yet, so every build's tables count as this one.
    /// </summary>
    public const int ShippedLevelVersion = 1;

    private bool m_IsLoadSuccess;
    private bool m_HasLevel;

    /// <summary>False until the built-in manifests and level tables have been read.</summary>
    public bool IsInitData { get; private set; }

    /// <summary>The level group the next level is taken from.</summary>
    public int LevelGroupIndex { get; private set; }

    /// <summary>True when the next level comes from the downloaded tables; never here (nothing is downloaded).</summary>
    public bool IsServerLevel => false;

    /// <summary>The version of the level tables levels are built from: the shipped tables' once they are read, −1 before.</summary>
    public int NowLevelVersion { get; private set; } = -1;

    /// <summary>Downloads of previews and models waiting their turn.</summary>
    public int QueuedDownloads { get; private set; }

    /// <summary>True while the background download chain runs.</summary>
    public bool IsDownloading { get; private set; }

    protected override void OnInit()
    {
        base.OnInit();
        QueuedDownloads = Script.QueuedDownloads;
        StartRoutine(LoadDefaultData());
    }

    private IEnumerator LoadDefaultData()
    {
        var script = Script;
        if (script.InitDataNeverReady) yield break;
        for (int i = 0; i < script.InitDataFrames; i++) yield return null;
        InitShippedLevels();
        IsInitData = true;
    }

    /// <summary>The shipped tables into the level sequence; they also stand for the downloaded ones.</summary>
    private void InitShippedLevels()
    {
        var levels = LevelManager.Instance;
        levels.InitLevel_Default(ReadShipped(LevelManager.AllLevelData.LevelName), ReadShipped(LevelManager.AllLevelData.BlockName),
            ReadShipped(LevelManager.AllLevelData.ModelName));
        levels.InitLevel_Server();
        NowLevelVersion = ShippedLevelVersion;
    }

    /// <summary>A shipped table's text; none (logged) when it cannot be read, and that table stays empty.</summary>
    private static string? ReadShipped(string name)
    {
        var path = AssetFolder.Current.PathOf(Path.Combine(ShippedLevelFolder, name + ".txt"));
        if (path == null) return null;
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"LevelAssetManager: the shipped level table {name} cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// True when the current level's assets were loaded. On failure the level is forgotten (the
    /// next entry loads it again) and false is answered.
    /// </summary>
    public bool CheckLoadAssetSuccess()
    {
        if (m_HasLevel && m_IsLoadSuccess) return true;
        Log.Warning(m_HasLevel
            ? "LevelAssetManager: the current level's assets failed to load"
            : "LevelAssetManager: the current level's assets were never loaded");
        m_HasLevel = false;
        return false;
    }

    /// <summary>
    /// True starts the background download chain when nothing is queued; false drops the queued
    /// downloads so that none starts after the one running.
    /// </summary>
    public void ControlDownload(bool isStart)
    {
        if (isStart)
        {
            if (QueuedDownloads == 0) IsDownloading = true;
            return;
        }
        QueuedDownloads = 0;
        IsDownloading = false;
    }

    /// <summary>Loads the current level's assets and then calls <paramref name="doneAction"/>, also when they failed.</summary>
    public void LoadLevelAsset(Action doneAction)
    {
        var script = Script;
        m_HasLevel = true;
        m_IsLoadSuccess = false;
        if (script.LoadNeverCompletes) return;
        StartRoutine(LoadLevel(script.LoadSeconds, !script.LoadFails, doneAction));
    }

    private IEnumerator LoadLevel(float seconds, bool success, Action doneAction)
    {
        if (seconds > 0) yield return new WaitForSeconds(seconds);
        m_IsLoadSuccess = success;
        CallbackGuard.Invoke(this, "level asset loaded", doneAction);
    }

    /// <summary>The next level comes from level group 0.</summary>
    public void UpdateLevelGroup() => LevelGroupIndex = 0;

    /// <summary>
    /// Decides whether the current level is played from the downloaded or the shipped tables, then
    /// calls <paramref name="doneAction"/>. Here: at once, from the shipped tables.
    /// </summary>
    public IEnumerator HasNowModel(Action doneAction)
    {
        CallbackGuard.Invoke(this, "current level checked", doneAction);
        yield break;
    }

    /// <summary>The current level changed: the per-level notices start again. None are kept here.</summary>
    public void LevelChange() { }
}
