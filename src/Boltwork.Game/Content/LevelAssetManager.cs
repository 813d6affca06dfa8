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
/// the level tables, then reports <see cref="IsInitData"/> and starts the download chain
/// (LevelAssetManager.Download.cs), which brings the persistent copies up to what the content
/// server offers. Before a level is played it decides which tables the level comes from and loads
/// its model and preview group (LevelAssetManager.Entry.cs, LevelAssetManager.Load.cs).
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
    private LitMaterialData m_LitMaterialData = new();
    private int m_CauseCode;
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
    private Dictionary<string, Material> m_TouchAlphaMatDic = new(StringComparer.Ordinal);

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

    /// <summary>Preview groups and models waiting in the download queues.</summary>
    public int QueuedDownloads => m_PreviewDownloadList.Count + m_ModelDownloadList.Count;

    /// <summary>True while a bundle pass has something queued (the file being fetched is not counted).</summary>
    public bool IsDownloading => QueuedDownloads > 0;

    // Read-only views for the developer console and tests.
    internal BundleManifest? VersionManifest_Default => m_VersionManifest_Default;
    internal BundleManifest? VersionManifest_Server => m_VersionManifest_Server;
    internal BundleManifest? PreviewManifest_Default => m_PreviewManifest_Default;
    internal BundleManifest? PreviewManifest_Server => m_PreviewManifest_Server;
    internal BundleManifest? ModelManifest_Default => m_ModelManifest_Default;
    internal BundleManifest? ModelManifest_Server => m_ModelManifest_Server;
    internal int CauseCode => m_CauseCode;
    internal IReadOnlyList<int> PreviewDownloadList => m_PreviewDownloadList;
    internal IReadOnlyList<GameLevel> ModelDownloadList => m_ModelDownloadList;
    internal IReadOnlyDictionary<string, string> AssetMD5Dic => m_AssetMD5Dic;
    internal (bool Version, bool Preview, bool Model, bool Level) ServerFlags
        => (m_IsServerVersionManifest, m_IsServerPreviewManifest, m_IsServerModelManifest, m_IsServerLevelConfig);
    internal bool IsLockedDefaultLevel => m_IsLockedDefaultLevel;
    internal int NoNetworkTipLevelNum => m_NoNetworkTipLevelNum;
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
        m_LitMaterialData = new LitMaterialData();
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

    /// <summary>The version of a manifest's entry; none without the manifest or the entry.</summary>
    internal static int? EntryVersion(BundleManifest? manifest, string key)
        => manifest != null && manifest.bundles.TryGetValue(key, out var info) ? info.version : null;
}
