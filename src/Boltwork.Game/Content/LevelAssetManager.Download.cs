using System.Collections;
using System.Text;
using Boltwork.Engine;
using Boltwork.Engine.Bundles;

namespace Boltwork.Game;

// The download chain: the version manifest, the preview and model manifests it names, the level
// tables, then the preview groups and models of the coming levels, one file at a time. Each step
// that succeeds sets its flag for the run, so a new start begins at the first step still
// unconfirmed; no step retries by itself. Every fetch passes a check to the server client, so a
// file that does not parse or does not match its manifest digest never replaces the stored one.
public sealed partial class LevelAssetManager
{
    private static readonly UTF8Encoding s_StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // Routines of the chain running now; with no fetch in flight either, the chain is idle.
    private int m_ChainSteps;

    /// <summary>True when no step of the chain runs and no file is being fetched.</summary>
    internal bool IsChainIdle => m_ChainSteps == 0 && !(ServerManager.CheckInstance() && ServerManager.Instance.IsInFileDownload());

    /// <summary>Runs the first step of the chain that has not succeeded in this run.</summary>
    public void StartDownload()
    {
        if (!m_IsServerVersionManifest) ServerVersionManifest();
        else if (!m_IsServerPreviewManifest) CheckPreviewManifest();
        else if (!m_IsServerModelManifest) CheckModelManifest();
        else StartRoutine(UpdateLevelConfigMD5());
    }

    /// <summary>Fetches the version manifest over the persistent one, unless it is on its way already.</summary>
    public void ServerVersionManifest()
    {
        string name = FilePath.GetVersionManifestName();
        var server = ServerManager.Instance;
        if (server.IsInFileDownload(name)) return;
        server.DownloadVersionManifest(name, isSuccess =>
        {
            if (isSuccess) StartRoutine(UpdateVersionManifest());
        }, ManifestCheck(Const.VersionName));
    }

    /// <summary>Reads the freshly fetched version manifest; when it parses the preview manifest is next.</summary>
    public IEnumerator UpdateVersionManifest()
    {
        m_ChainSteps++;
        try
        {
            BundleManifest? manifest = null;
            yield return LoadManifest(Const.VersionName, FilePath.GetPersistentPath_VersionManifest(), false, m => manifest = m);
            if (manifest == null) yield break;
            m_IsServerVersionManifest = true;
            m_VersionManifest_Server = manifest;
            CheckPreviewManifest();
        }
        finally
        {
            m_ChainSteps--;
        }
    }

    /// <summary>The preview manifest: kept when its own version is the one the version manifest names, else fetched.</summary>
    public void CheckPreviewManifest()
        => CheckManifest(ManifestKey.Preview, m_PreviewManifest_Server, FilePath.GetPreviewManifestName, () =>
        {
            m_IsServerPreviewManifest = true;
            CheckModelManifest();
        }, ServerManager.Instance.DownloadPreviewManifest, UpdatePreviewManifest);

    /// <summary>The model manifest, as the preview manifest; the level tables are next.</summary>
    public void CheckModelManifest()
        => CheckManifest(ManifestKey.Model, m_ModelManifest_Server, FilePath.GetModelManifestName, () =>
        {
            m_IsServerModelManifest = true;
            StartRoutine(UpdateLevelConfigMD5());
        }, ServerManager.Instance.DownloadModelManifest, UpdateModelManifest);

    // One manifest step: current (its own version is the entry's) goes on at once; otherwise the
    // manifest of that version is fetched, unless it is on its way already, and then read.
    private void CheckManifest(string key, BundleManifest? current, Func<int, string> nameOf, Action goOn,
        Action<string, Action<bool>?, DownloadCheck?> download, Func<int, IEnumerator> update)
    {
        if (EntryVersion(m_VersionManifest_Server, key) is not int version)
        {
            // Not reached through the chain: a version manifest without its three entries does not parse.
            ServerManager.ShowLog("StartDownload", "Error, no \"{0}\" entry in the version manifest", key);
            return;
        }
        if (current != null && current.version == version)
        {
            goOn();
            return;
        }
        string name = nameOf(version);
        if (ServerManager.Instance.IsInFileDownload(name)) return;
        string assetName = key == ManifestKey.Preview ? Const.PreviewName : Const.ModelName;
        download(name, isSuccess =>
        {
            if (isSuccess) StartRoutine(update(version));
        }, ManifestCheck(assetName));
    }

    /// <summary>Reads the fetched preview manifest of that version; when it parses the model manifest is next.</summary>
    public IEnumerator UpdatePreviewManifest(int version)
    {
        m_ChainSteps++;
        try
        {
            BundleManifest? manifest = null;
            yield return LoadManifest(Const.PreviewName, FilePath.GetPersistentPath_PreviewManifest(version), false, m => manifest = m);
            if (manifest == null) yield break;
            m_IsServerPreviewManifest = true;
            m_PreviewManifest_Server = manifest;
            CheckModelManifest();
        }
        finally
        {
            m_ChainSteps--;
        }
    }

    /// <summary>Reads the fetched model manifest of that version; when it parses the level tables are next.</summary>
    public IEnumerator UpdateModelManifest(int version)
    {
        m_ChainSteps++;
        try
        {
            BundleManifest? manifest = null;
            yield return LoadManifest(Const.ModelName, FilePath.GetPersistentPath_ModelManifest(version), false, m => manifest = m);
            if (manifest == null) yield break;
            m_IsServerModelManifest = true;
            m_ModelManifest_Server = manifest;
            StartRoutine(UpdateLevelConfigMD5());
        }
        finally
        {
            m_ChainSteps--;
        }
    }

    /// <summary>The check a fetched manifest must pass before it replaces the stored one: it deciphers, is UTF-8 and parses.</summary>
    internal static DownloadCheck ManifestCheck(string assetName) => (bytes, _) =>
    {
        var plain = EncryptTools.DecryptBytes(bytes);
        if (plain == null) return false;
        string text;
        try
        {
            text = s_StrictUtf8.GetString(plain);
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
        return ReadManifest(assetName, ManifestText.Trim(text)) != null;
    };

    /// <summary>The check a fetched bundle must pass: its digest is the manifest's, compared as exact text.</summary>
    internal static DownloadCheck DigestCheck(string? expected) => (_, md5Value) => IsSameDigest(expected, md5Value);

    /// <summary>Exact text; none (or an empty digest) never equals.</summary>
    internal static bool IsSameDigest(string? a, string? b) => !string.IsNullOrEmpty(a) && string.Equals(a, b, StringComparison.Ordinal);

    /// <summary>Starts the level-table check (the chain runs it itself).</summary>
    public void StartDownloadLevelConfig() => StartRoutine(UpdateLevelConfigMD5());

    /// <summary>
    /// Measures the stored level tables the version manifest names (the persistent bundle when
    /// there is one, else the shipped one of that version): equal to the manifest's digest goes on
    /// to the bundle pass, otherwise the tables are fetched.
    /// </summary>
    public IEnumerator UpdateLevelConfigMD5()
    {
        m_ChainSteps++;
        try
        {
            if (m_VersionManifest_Server?.bundles.GetValueOrDefault(ManifestKey.Level) is not { } entry)
            {
                ServerManager.ShowLog("UpdateLevelConfigMD5", "Error, no \"{0}\" entry in the version manifest", ManifestKey.Level);
                yield break;
            }
            string path = FilePath.GetPersistentPath_Levels(entry.version);
            bool isStreaming = !FileConfig.Exists(path);
            if (isStreaming) path = FilePath.GetStreamingPath_Levels(0, entry.version);
            string? digest = null;
            yield return LoadSaveTools.LoadAssetMD5(this, path, isStreaming, d => digest = d);
            m_IsServerLevelConfig = IsSameDigest(entry.md5, digest);
            if (m_IsServerLevelConfig) StartDownloadLevelAsset();
            else DownloadLevelConfig(entry);
        }
        finally
        {
            m_ChainSteps--;
        }
    }

    /// <summary>Fetches the level tables of the version manifest's entry; verified, they go to the level sequence.</summary>
    public void DownloadLevelConfig(BundleInfo levelInfo)
    {
        string name = FilePath.GetLevelName(levelInfo.version);
        var server = ServerManager.Instance;
        if (server.IsInFileDownload(name)) return;
        server.DownloadLevel(name, (isSuccess, md5Value) =>
        {
            if (isSuccess && IsSameDigest(levelInfo.md5, md5Value)) StartRoutine(UpdateServerLevelConfig());
        }, DigestCheck(levelInfo.md5));
    }

    /// <summary>Hands the freshly fetched level tables to the level sequence (they take effect at the next level entry), then runs the bundle pass.</summary>
    public IEnumerator UpdateServerLevelConfig()
    {
        m_ChainSteps++;
        try
        {
            AssetBundle? bundle = null;
            yield return UpdateServerLevelConfig(b => bundle = b);
            if (bundle == null)
            {
                ServerManager.ShowLog("UpdateServerLevelConfig", "Error");
                yield break;
            }
            m_IsServerLevelConfig = true;
            LevelManager.Instance.InitLevel_Server(bundle);
            yield return new WaitForSeconds(TableHandOverSeconds);
            bundle.Unload(true);
            StartDownloadLevelAsset();
        }
        finally
        {
            m_ChainSteps--;
        }
    }

    /// <summary>The bundle pass for the models of the next ten stages (nothing without network); the fetch in progress is stopped.</summary>
    public void StartDownloadLevelAsset()
    {
        if (!ServerManager.HasInternet("Models", null)) return;
        ServerManager.Instance.StopFileCoroutine();
        StartRoutine(DownloadLevelAsset(PlayerModule.Instance.GetNextModelList(Const.NextStageCount)));
    }

    /// <summary>The bundle pass for one level (nothing without network); the fetch in progress goes on.</summary>
    public void StartDownloadLevelAsset(GameLevel gameLevel)
    {
        if (!ServerManager.HasInternet("NowModel", null)) return;
        StartRoutine(DownloadLevelAsset(new List<GameLevel> { gameLevel }));
    }

    /// <summary>Preview group of a level's mode level: 25 levels of a mode to a group.</summary>
    public static int GetPreviewGroup(int modeLevel) => (modeLevel - 1) / PreviewGroupSize;

    /// <summary>Mode levels whose previews share one group.</summary>
    public const int PreviewGroupSize = 25;

    /// <summary>
    /// Fills both queues with what the levels need and is not stored and current, then fetches:
    /// every queued preview group first, then every queued model.
    /// </summary>
    public IEnumerator DownloadLevelAsset(List<GameLevel> checkList)
    {
        m_ChainSteps++;
        try
        {
            m_PreviewDownloadList.Clear();
            m_ModelDownloadList.Clear();
            var groups = new List<int>();
            foreach (var level in checkList)
            {
                if (level.ModeLevel >= 1)
                {
                    int group = GetPreviewGroup(level.ModeLevel);
                    if (!groups.Contains(group)) groups.Add(group);
                }
                bool hasModel = false;
                yield return HasModel(level, has => hasModel = has);
                // A model shown by several levels is one file: it is queued once.
                if (!hasModel && !m_ModelDownloadList.Exists(l => l.Name == level.Name)) m_ModelDownloadList.Add(level);
            }
            foreach (int group in groups)
            {
                bool hasPreview = false;
                yield return HasPreview(group, has => hasPreview = has);
                if (!hasPreview && !m_PreviewDownloadList.Contains(group)) m_PreviewDownloadList.Add(group);
            }
            if (m_PreviewDownloadList.Count == 0) DownloadModel(true);
            else DownloadPreview(true);
        }
        finally
        {
            m_ChainSteps--;
        }
    }

    /// <summary>Takes the next queued preview group; with none left, the models.</summary>
    public void DownloadPreview(bool isStart)
    {
        if (isStart) ServerManager.ShowLog("DownPreviewList", "List: {0}", SplitUtil.Join(m_PreviewDownloadList, SplitChar.Level3));
        if (m_PreviewDownloadList.Count == 0)
        {
            DownloadModel(true);
            return;
        }
        int group = m_PreviewDownloadList[0];
        m_PreviewDownloadList.RemoveAt(0);
        DownloadPreview(group, () => DownloadPreview(false));
    }

    /// <summary>Takes the next queued model; with none left the chain has ended.</summary>
    public void DownloadModel(bool isStart)
    {
        if (isStart) ServerManager.ShowLog("DownModelList", "List: {0}", SplitUtil.Join(m_ModelDownloadList, SplitChar.Level3));
        if (m_ModelDownloadList.Count == 0) return;
        var level = m_ModelDownloadList[0];
        m_ModelDownloadList.RemoveAt(0);
        DownloadModel(level, () => DownloadModel(false));
    }

    /// <summary>
    /// Fetches one preview group at the server manifest's version, then calls
    /// <paramref name="doneAction"/>. A verified fetch enters its digest in the table; a failed
    /// one changes nothing. A group the manifest does not list is passed over.
    /// </summary>
    public void DownloadPreview(int groupIndex, Action doneAction)
    {
        string key = FilePath.GetPreviewGroupName(groupIndex);
        if (m_PreviewManifest_Server?.bundles.GetValueOrDefault(key) is not { } entry)
        {
            ServerManager.ShowLog("Invaild Preview", "{0}, Not in manifest, passed over", key);
            doneAction();
            return;
        }
        FetchBundle(key, FilePath.GetPreviewGroupName(groupIndex, entry.version), entry, doneAction,
            (name, cb, check) => ServerManager.Instance.DownloadPreview(name, cb, check));
    }

    /// <summary>The same for the model of a level, at the server model manifest's version.</summary>
    public void DownloadModel(GameLevel gameLevel, Action doneAction)
    {
        string key = gameLevel.Name;
        if (m_ModelManifest_Server?.bundles.GetValueOrDefault(key) is not { } entry)
        {
            ServerManager.ShowLog("Invaild Model", "{0}, Not in manifest, passed over", key);
            doneAction();
            return;
        }
        FetchBundle(key, FilePath.GetModelName(key, entry.version), entry, doneAction,
            (name, cb, check) => ServerManager.Instance.DownloadModel(gameLevel, name, cb, check));
    }

    private void FetchBundle(string key, string name, BundleInfo entry, Action doneAction, Action<string, Action<bool, string?>, DownloadCheck> download)
    {
        if (ServerManager.Instance.IsInFileDownload(name))
        {
            doneAction();
            return;
        }
        download(name, (isSuccess, md5Value) =>
        {
            if (isSuccess && IsSameDigest(entry.md5, md5Value)) UpdateAssetMD5(key, md5Value);
            doneAction();
        }, DigestCheck(entry.md5));
    }

    /// <summary>
    /// Whether the model of a level is stored and current: its stored bundle (persistent, else
    /// shipped, of the server manifest's version) has the manifest's digest. A digest already in
    /// the table is trusted without reading the file again.
    /// </summary>
    public IEnumerator HasModel(GameLevel gameLevel, Action<bool> doneAction)
        => HasBundle(gameLevel.Name, m_ModelManifest_Server, "Invaild ModelManifest", "Invaild Model",
            version => FilePath.GetPersistentPath_Models(gameLevel.Name, version),
            version => FilePath.GetStreamingPath_Models(0, gameLevel.Name, version), doneAction);

    /// <summary>The same for a preview group.</summary>
    public IEnumerator HasPreview(int groupIndex, Action<bool> doneAction)
        => HasBundle(FilePath.GetPreviewGroupName(groupIndex), m_PreviewManifest_Server, "Invaild PreviewManifest", "Invaild Preview",
            version => FilePath.GetPersistentPath_Previews(groupIndex, version),
            version => FilePath.GetStreamingPath_Previews(0, groupIndex, version), doneAction);

    private IEnumerator HasBundle(string key, BundleManifest? manifest, string manifestTag, string tag,
        Func<int, string> persistentPath, Func<int, string> shippedPath, Action<bool> doneAction)
    {
        if (manifest == null)
        {
            ServerManager.ShowLog(manifestTag, "No server manifest");
            doneAction(false);
            yield break;
        }
        if (!manifest.bundles.TryGetValue(key, out var entry))
        {
            ServerManager.ShowLog(tag, "{0}, Not in manifest", key);
            doneAction(false);
            yield break;
        }
        if (!m_AssetMD5Dic.ContainsKey(key))
        {
            string path = persistentPath(entry.version);
            bool isStreaming = !FileConfig.Exists(path);
            if (isStreaming) path = shippedPath(entry.version);
            // Neither file is there (a version not downloaded yet): nothing to read.
            if (isStreaming && !FileConfig.Exists(path)) UpdateAssetMD5(key, null);
            else yield return UpdateAssetMD5(key, path, isStreaming, null);
            if (!m_AssetMD5Dic.ContainsKey(key))
            {
                ServerManager.ShowLog(tag, "{0}, Not load", key);
                doneAction(false);
                yield break;
            }
        }
        string digest = m_AssetMD5Dic[key];
        bool isSame = IsSameDigest(entry.md5, digest);
        if (!isSame) ServerManager.ShowLog(tag, "{0}, manifest_{1}, file_{2}", key, entry.md5, digest);
        doneAction(isSame);
    }

    /// <summary>
    /// Measures a stored file into the digest table. A key already being measured is not read a
    /// second time: the second asker waits for the first measurement to end.
    /// </summary>
    public IEnumerator UpdateAssetMD5(string assetName, string filePath, bool isStreaming, Action? doneAction)
    {
        if (!m_AssetMD5LoadList.Contains(assetName))
        {
            m_AssetMD5LoadList.Add(assetName);
            string? digest = null;
            try
            {
                yield return LoadSaveTools.LoadAssetMD5(this, filePath, isStreaming, d => digest = d);
                UpdateAssetMD5(assetName, digest);
            }
            finally
            {
                // Also when the routine is stopped: a name left in the list would hold every later asker.
                m_AssetMD5LoadList.Remove(assetName);
            }
        }
        else
        {
            while (m_AssetMD5LoadList.Contains(assetName)) yield return null;
        }
        doneAction?.Invoke();
    }

    /// <summary>Writes one digest into the table; none leaves the table as it is.</summary>
    public void UpdateAssetMD5(string assetName, string? md5Value)
    {
        if (md5Value != null)
        {
            m_AssetMD5Dic[assetName] = md5Value;
            ServerManager.ShowLog("UpdateAssetMD5", "Asset_{0}, MD5_{1}", assetName, md5Value);
        }
        else
        {
            ServerManager.ShowLog("UpdateAssetMD5", "Asset_{0}, Error", assetName);
        }
    }

    /// <summary>
    /// The screens' switch. False empties both queues: a fetch in progress ends, finds nothing
    /// queued and the chain stops. True starts the chain from its first unconfirmed step when
    /// nothing is queued (with something queued a pass is running and nothing happens).
    /// </summary>
    public void ControlDownload(bool isStart)
    {
        if (!isStart)
        {
            m_PreviewDownloadList.Clear();
            m_ModelDownloadList.Clear();
            return;
        }
        if (m_PreviewDownloadList.Count == 0 && m_ModelDownloadList.Count == 0) StartDownload();
    }

    /// <summary>Fetches one level's bundles ahead of everything else (the no-network notice asks for it).</summary>
    public void DownloadNowModel(GameLevel gameLevel)
    {
        ControlDownload(false);
        if (IsServerConfig) StartDownloadLevelAsset(gameLevel);
        else StartDownload();
    }
}
