using System.Collections;
using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>
/// The level content: built-in tables, the level's model or preview, background downloads. For
/// now a stand-in with the start-up's calls: the level data is ready at once, a level's assets
/// load at once and succeed, and nothing is queued for download. <see cref="Script"/> changes
/// that per run (tests, the developer console): delays, failures, waits that never end.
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

    private bool m_IsLoadSuccess;
    private bool m_HasLevel;

    /// <summary>False until the built-in manifests and level tables have been read.</summary>
    public bool IsInitData { get; private set; }

    /// <summary>The level group the next level is taken from.</summary>
    public int LevelGroupIndex { get; private set; }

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
        IsInitData = true;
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
}
