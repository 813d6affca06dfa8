using System.Collections;
using Boltwork.Engine;
using Boltwork.Engine.Bundles;
using Boltwork.Engine.Rendering;

namespace Boltwork.Game;

/// <summary>
/// The one manager of downloadable level content: which version of the level tables, of every
/// model and of every preview group is current (the six manifests: the shipped copy of each and
/// the persistent one the content server refreshes), the hand-over of the level tables to
/// <see cref="LevelManager"/>, the background downloads and the assets of the level about to be
/// played. Its start (<see cref="LoadDefaultData"/>, in LevelAssetManager.Startup.cs) makes the
/// persistent folders, brings the persistent manifests up to the shipped ones, reads all six and
/// the level tables, then reports <see cref="IsInitData"/> and starts the download chain.
/// The level's load members are still stand-ins (<see cref="Script"/>: a load's seconds, failure,
/// or one that never ends), and the download chain only logs its start.
/// </summary>
public sealed partial class LevelAssetManager : MonoSingleton<LevelAssetManager>
{
    public static class Const
    {
        /// <summary>The name the version manifest is logged and copied under.</summary>
        public const string VersionName = "Version";

        /// <summary>The declared name of the level tables.</summary>
        public const string LevelName = "Level";

        /// <summary>The name the model manifest is logged and copied under.</summary>
        public const string ModelName = "Model";

        /// <summary>The name the preview manifest is logged and copied under.</summary>
        public const string PreviewName = "Preview";

        /// <summary>Stages ahead whose models are fetched.</summary>
        public const int NextStageCount = 10;

        public const string NoNetworkTipDateKey = "NoNetworkTipDateKey";
        public const string NoNetworkTipDayNumKey = "NoNetworkTipDayNumKey";

        /// <summary>No-network notices a calendar day.</summary>
        public const int NoNetworkTip_DayMaxNum = 2;

        /// <summary>No-network notices a level.</summary>
        public const int NoNetworkTip_LevelMaxNum = 1;
    }

    /// <summary>How the stand-in load of a level behaves in this run.</summary>
    public sealed class Settings
    {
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

    /// <summary>Seconds the start-up keeps a level-table bundle loaded after handing it over.</summary>
    private const float TableHandOverSeconds = 0.05f;

    // The word Default in a name means the shipped copy, Server the persistent one.
    private bool m_IsServerVersionManifest;
    private BundleManifest? m_VersionManifest_Default;
    private BundleManifest? m_VersionManifest_Server;
    private bool m_IsServerPreviewManifest;
    private BundleManifest? m_PreviewManifest_Default;
    private BundleManifest? m_PreviewManifest_Server;
    private bool m_IsServerModelManifest;
    private BundleManifest? m_ModelManifest_Default;
    private BundleManifest? m_ModelManifest_Server;
    private bool m_IsServerLevelConfig;
    private List<int> m_PreviewDownloadList = new();
    private List<GameLevel> m_ModelDownloadList = new();
    private Dictionary<string, string> m_AssetMD5Dic = new(StringComparer.Ordinal);
    private List<string> m_AssetMD5LoadList = new();
    private Shader? m_LitShader;
    private int m_CauseCode;
    // The level entry's state: set here, read by the level's loading once it replaces the stand-ins below.
#pragma warning disable CS0414
    private int m_NoNetworkTipLevelNum;
    private bool m_IsLockedDefaultLevel;
    private string? m_PreviewABName;
    private bool m_IsInUnload_Preview;
    private AssetBundle? m_PreviewAssetBundle;
    private SpriteAtlas? m_SpriteAtlas;
    private string? m_ModelABName;
    private bool m_IsInUnload_Model;
    private AssetBundle? m_ModelAssetBundle;
    private ObjectGraph? m_ModelObj;
#pragma warning restore CS0414
    private Dictionary<string, Material> m_TouchAlphaMatDic = new(StringComparer.Ordinal);

    private bool m_IsLoadSuccess;
    private bool m_HasLevel;

    /// <summary>True once the start-up load has ended; never false again.</summary>
    public bool IsInitData { get; private set; }

    /// <summary>The level group: 0 the normal tables, 1 and 2 the two test groups.</summary>
    public int LevelGroupIndex { get; private set; }

    /// <summary>True when the level about to be played comes from the downloaded tables.</summary>
    public bool IsServerLevel { get; private set; }

    /// <summary>The version of the level tables of the loaded level; −1 when none.</summary>
    public int NowLevelVersion { get; private set; } = -1;

    /// <summary>The level whose assets are loaded; none when none.</summary>
    public GameLevel? NowGameLevel { get; private set; }

    /// <summary>True when the version manifest, both manifests it names and the level tables were all confirmed against the server in this run.</summary>
    public bool IsServerConfig => m_IsServerVersionManifest && m_IsServerPreviewManifest && m_IsServerModelManifest && m_IsServerLevelConfig;

    /// <summary>Downloads of previews and models waiting their turn.</summary>
    public int QueuedDownloads { get; private set; }

    /// <summary>True while the background download chain runs.</summary>
    public bool IsDownloading { get; private set; }

    // Read-only views for the developer console and tests.
    internal BundleManifest? VersionManifest_Default => m_VersionManifest_Default;
    internal BundleManifest? VersionManifest_Server => m_VersionManifest_Server;
    internal BundleManifest? PreviewManifest_Default => m_PreviewManifest_Default;
    internal BundleManifest? PreviewManifest_Server => m_PreviewManifest_Server;
    internal BundleManifest? ModelManifest_Default => m_ModelManifest_Default;
    internal BundleManifest? ModelManifest_Server => m_ModelManifest_Server;
    internal int CauseCode => m_CauseCode;
    internal Shader? LitShader => m_LitShader;

    protected override void OnInit()
    {
        base.OnInit();
        Node.AddComponent<AtlasLoader>();
        IsInitData = false;
        InitManifest();
        InitLevelConfig();
        InitDownload();
        InitMD5();
        InitLoadAsset();
        QueuedDownloads = Script.QueuedDownloads;
        StartRoutine(LoadDefaultData(() =>
        {
            IsInitData = true;
            StartDownload();
        }));
    }

    /// <summary>No manifest confirmed, none held.</summary>
    public void InitManifest()
    {
        m_IsServerVersionManifest = false;
        m_IsServerPreviewManifest = false;
        m_IsServerModelManifest = false;
        m_VersionManifest_Default = m_VersionManifest_Server = null;
        m_PreviewManifest_Default = m_PreviewManifest_Server = null;
        m_ModelManifest_Default = m_ModelManifest_Server = null;
    }

    /// <summary>The level tables not confirmed.</summary>
    public void InitLevelConfig() => m_IsServerLevelConfig = false;

    /// <summary>Both download queues new and empty.</summary>
    public void InitDownload()
    {
        m_PreviewDownloadList = new List<int>();
        m_ModelDownloadList = new List<GameLevel>();
    }

    /// <summary>A new, empty digest table and list of digests being measured.</summary>
    public void InitMD5()
    {
        m_AssetMD5Dic = new Dictionary<string, string>(StringComparer.Ordinal);
        m_AssetMD5LoadList = new List<string>();
    }

    /// <summary>Nothing of a level loaded: the lit shader looked up once, no level, no bundle.</summary>
    public void InitLoadAsset()
    {
        m_LitShader = Shader.Find(Shader.LitName);
        NowLevelVersion = -1;
        NowGameLevel = null;
        IsServerLevel = false;
        LevelGroupIndex = 0;
        m_CauseCode = -2;
        m_NoNetworkTipLevelNum = 0;
        m_IsLockedDefaultLevel = false;
        m_PreviewABName = null;
        m_ModelABName = null;
        m_PreviewAssetBundle = null;
        m_ModelAssetBundle = null;
        m_SpriteAtlas = null;
        m_ModelObj = null;
        m_IsInUnload_Preview = false;
        m_IsInUnload_Model = false;
        m_TouchAlphaMatDic = new Dictionary<string, Material>(StringComparer.Ordinal);
    }

    /// <summary>The next level comes from level group 0.</summary>
    public void UpdateLevelGroup() => LevelGroupIndex = 0;

    /// <summary>
    /// The download chain, from its first step not confirmed in this run. For now the chain is not
    /// built: this only logs.
    /// </summary>
    public void StartDownload()
        => ServerManager.ShowLog("StartDownload", "Version_{0}, the download chain is not built yet", m_VersionManifest_Server?.version ?? -1);

    // ---- the level's load: stand-ins -----------------------------------------------------------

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
        NowLevelVersion = -1;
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

    /// <summary>
    /// Loads the current level's assets and then calls <paramref name="doneAction"/>, also when they
    /// failed. The level's tables version is that of the tables it is taken from.
    /// </summary>
    public void LoadLevelAsset(Action doneAction)
    {
        var script = Script;
        m_CauseCode = -1;
        NowLevelVersion = EntryVersion(IsServerLevel ? m_VersionManifest_Server : m_VersionManifest_Default, ManifestKey.Level) ?? -1;
        m_HasLevel = true;
        m_IsLoadSuccess = false;
        if (script.LoadNeverCompletes) return;
        StartRoutine(LoadLevel(script.LoadSeconds, !script.LoadFails, doneAction));
    }

    private IEnumerator LoadLevel(float seconds, bool success, Action doneAction)
    {
        if (seconds > 0) yield return new WaitForSeconds(seconds);
        m_IsLoadSuccess = success;
        m_CauseCode = success ? 0 : 2;
        CallbackGuard.Invoke(this, "level asset loaded", doneAction);
    }

    /// <summary>
    /// Decides whether the current level is played from the downloaded or the shipped tables, then
    /// calls <paramref name="doneAction"/>. Here: at once, from the shipped tables.
    /// </summary>
    public IEnumerator HasNowModel(Action doneAction)
    {
        CallbackGuard.Invoke(this, "current level checked", doneAction);
        yield break;
    }

    /// <summary>The current level changed: the per-level notices and the hold on the shipped tables end.</summary>
    public void LevelChange()
    {
        m_NoNetworkTipLevelNum = 0;
        m_IsLockedDefaultLevel = false;
    }

    /// <summary>The version of a manifest's entry; none without the manifest or the entry.</summary>
    internal static int? EntryVersion(BundleManifest? manifest, string key)
        => manifest != null && manifest.bundles.TryGetValue(key, out var info) ? info.version : null;
}
