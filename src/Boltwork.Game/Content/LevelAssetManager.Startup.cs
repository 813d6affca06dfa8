using System.Collections;
using Boltwork.Engine;
using Boltwork.Engine.Bundles;

namespace Boltwork.Game;

// The start-up load: folders, manifests (shipped and persistent), level tables. Each step waits
// for the one before it, so the six manifests and the tables are read strictly one after another.
public sealed partial class LevelAssetManager
{
    /// <summary>Most reads of a manifest's text, and most parses of it.</summary>
    private const int ManifestTries = 10;

    /// <summary>The start-up load: the persistent folders, the six manifests, the level tables; then <paramref name="doneAction"/>.</summary>
    public IEnumerator LoadDefaultData(Action? doneAction)
    {
        InitFolder();
        yield return LoadDefaultManifest();
        yield return LoadDefaultLevelConfig();
        doneAction?.Invoke();
    }

    /// <summary>Makes the persistent folders that are missing, in this order: "Caches", "ModelObjects", "GameLevels", "Previews".</summary>
    public static void InitFolder()
    {
        foreach (var folder in new[] { FilePath.GetPersistentPath_Caches(), FilePath.GetPersistentPath_Models(), FilePath.GetPersistentPath_Levels(), FilePath.GetPersistentPath_Previews() })
        {
            if (!FileConfig.CheckFolder(folder)) ServerManager.ShowLog("InitFolder", folder);
        }
    }

    /// <summary>The three pairs of manifests: the version manifests first, then the preview and model manifests they name.</summary>
    public IEnumerator LoadDefaultManifest()
    {
        yield return LoadVersionManifest();
        yield return LoadDefaultManifest(Const.PreviewName,
            ShippedPath(ManifestKey.Preview, FilePath.GetStreamingPath_PreviewManifest),
            PersistentPath(ManifestKey.Preview, FilePath.GetPersistentPath_PreviewManifest),
            (shipped, persistent) =>
            {
                m_PreviewManifest_Default = shipped;
                m_PreviewManifest_Server = persistent;
            });
        yield return LoadDefaultManifest(Const.ModelName,
            ShippedPath(ManifestKey.Model, FilePath.GetStreamingPath_ModelManifest),
            PersistentPath(ManifestKey.Model, FilePath.GetPersistentPath_ModelManifest),
            (shipped, persistent) =>
            {
                m_ModelManifest_Default = shipped;
                m_ModelManifest_Server = persistent;
            });
    }

    // The path of the manifest an entry of the shipped (persistent) version manifest names; "" without it.
    private string ShippedPath(string key, Func<int, string> pathOf) => EntryVersion(m_VersionManifest_Default, key) is int v ? pathOf(v) : "";
    private string PersistentPath(string key, Func<int, string> pathOf) => EntryVersion(m_VersionManifest_Server, key) is int v ? pathOf(v) : "";

    /// <summary>
    /// The version manifests. A persistent copy at least as new as the shipped one stays, with the
    /// manifests it names; otherwise (none, unreadable, older) the shipped version manifest and the
    /// preview and model manifests it names are copied over the persistent ones and the copy read
    /// again. When the persistent copy still does not read, the shipped one stands in for it in
    /// this run.
    /// </summary>
    public IEnumerator LoadVersionManifest()
    {
        string streamingPath = FilePath.GetStreamingPath_VersionManifest();
        string persistentPath = FilePath.GetPersistentPath_VersionManifest();
        yield return LoadDefaultManifest(Const.VersionName, streamingPath, persistentPath, (shipped, persistent) =>
        {
            m_VersionManifest_Default = shipped;
            m_VersionManifest_Server = persistent;
        });
        if (m_VersionManifest_Server != null && m_VersionManifest_Server.version >= (m_VersionManifest_Default?.version ?? int.MinValue)) yield break;

        yield return CopyDefaultManifest(Const.VersionName, streamingPath, persistentPath);
        m_VersionManifest_Server = null;
        yield return LoadManifest(Const.VersionName, persistentPath, false, manifest => m_VersionManifest_Server = manifest);
        if (EntryVersion(m_VersionManifest_Default, ManifestKey.Preview) is int preview)
            yield return CopyDefaultManifest(Const.PreviewName, FilePath.GetStreamingPath_PreviewManifest(preview), FilePath.GetPersistentPath_PreviewManifest(preview));
        if (EntryVersion(m_VersionManifest_Default, ManifestKey.Model) is int model)
            yield return CopyDefaultManifest(Const.ModelName, FilePath.GetStreamingPath_ModelManifest(model), FilePath.GetPersistentPath_ModelManifest(model));

        if (m_VersionManifest_Server == null)
        {
            m_VersionManifest_Server = m_VersionManifest_Default;
            ServerManager.ShowLog("LoadManifest", "UseDefault, Name_{0}, Path_{1}", Const.VersionName, persistentPath);
        }
    }

    /// <summary>Copies one shipped manifest file over the persistent one, logging "CopyManifest_Success" or "CopyManifest_Failure".</summary>
    public IEnumerator CopyDefaultManifest(string assetName, string streamingPath, string persistentPath)
    {
        bool copied = false;
        yield return LoadSaveTools.CopyStreamingToPersistent(this, streamingPath, persistentPath, ok => copied = ok);
        ServerManager.ShowLog(copied ? "CopyManifest_Success" : "CopyManifest_Failure", assetName);
    }

    /// <summary>The shipped copy of a manifest, then the persistent one; either may be none.</summary>
    public IEnumerator LoadDefaultManifest(string assetName, string streamingPath, string persistentPath, Action<BundleManifest?, BundleManifest?>? doneAction)
    {
        BundleManifest? shipped = null, persistent = null;
        yield return LoadManifest(assetName, streamingPath, true, manifest => shipped = manifest);
        yield return LoadManifest(assetName, persistentPath, false, manifest => persistent = manifest);
        doneAction?.Invoke(shipped, persistent);
    }

    /// <summary>
    /// Reads and parses one manifest file (deciphered, U+FEFF and U+200B trimmed from both ends);
    /// the callback gets it or none. A file that is there but gives no text is read again, up to
    /// 10 times with waits of 1 … 10 frames; a text that does not parse is parsed again the same
    /// way. A version manifest must hold its three entries to count as parsed.
    /// <paramref name="assetName"/> names the file in the log (and says which manifest it is).
    /// </summary>
    public IEnumerator LoadManifest(string assetName, string filePath, bool isStreaming, Action<BundleManifest?>? doneAction)
    {
        bool present = false;
        string? text = null;
        for (int tryNum = 1; ; tryNum++)
        {
            yield return LoadSaveTools.LoadText(this, filePath, isStreaming, true, (exists, read) =>
            {
                present = exists;
                text = read;
            });
            if (text != null || !present) break;
            ServerManager.ShowLog("LoadManifest", "TryLoadText, TryNum_{0}.", tryNum);
            yield return new WaitForFrames(tryNum);
            if (tryNum >= ManifestTries) break;
        }
        if (string.IsNullOrEmpty(text))
        {
            ServerManager.ShowLog("LoadManifest", "LoadFailure, Name_{0}, Path_{1}", assetName, filePath);
            doneAction?.Invoke(null);
            yield break;
        }

        string json = ManifestText.Trim(text);
        BundleManifest? manifest = null;
        for (int tryNum = 1; ; tryNum++)
        {
            manifest = ReadManifest(assetName, json);
            if (manifest != null) break;
            ServerManager.ShowLog("LoadManifest", "TryJsonText, TryNum_{0}.", tryNum);
            yield return new WaitForFrames(tryNum);
            if (tryNum >= ManifestTries) break;
        }
        if (manifest == null)
        {
            ServerManager.ShowLog("LoadManifest", "JsonDeserializeFailure, Name_{0}, Path_{1}", assetName, filePath);
            doneAction?.Invoke(null);
            yield break;
        }
        ServerManager.ShowLog("LoadManifest", "Success, Name_{0}, Path_{1}", assetName, filePath);
        doneAction?.Invoke(manifest);
    }

    /// <summary>
    /// A manifest's deciphered text as a manifest; none, logged as the JSON reader logs, for a text
    /// that is not one, and for a version manifest (<paramref name="assetName"/> "Version") that
    /// lacks one of its three entries.
    /// </summary>
    internal static BundleManifest? ReadManifest(string assetName, string text)
    {
        if (!ManifestText.TryParse(text, out var manifest, out string error))
        {
            Log.Error($"JsonException-JsonToObject: {ServerManager.Printable(error)}");
            return null;
        }
        if (assetName == Const.VersionName && ManifestKey.FindMissing(manifest!) is { } missing)
        {
            Log.Error($"JsonException-JsonToObject: the version manifest has no \"{missing}\" entry");
            return null;
        }
        return manifest;
    }

    /// <summary>
    /// The level tables: the shipped group 0 (the version the shipped version manifest names), the
    /// two test groups when <see cref="ABTestManager.LevelGroupCount"/> asks for them (version 0),
    /// then the persistent tables the persistent version manifest names, which stand for the
    /// downloaded tables (the shipped ones when there are none).
    /// </summary>
    public IEnumerator LoadDefaultLevelConfig()
    {
        var levels = LevelManager.Instance;
        if (EntryVersion(m_VersionManifest_Default, ManifestKey.Level) is int version)
            yield return LoadDefaultLevelConfig(0, version, levels.InitLevel_Default);
        else
            ServerManager.ShowLog("LoadLevelConfig", "Error, no shipped version manifest");
        int groups = ABTestManager.LevelGroupCount;
        if (groups >= 2) yield return LoadDefaultLevelConfig(1, 0, levels.InitLevel_TestBData);
        if (groups > 2) yield return LoadDefaultLevelConfig(2, 0, levels.InitLevel_TestCData);

        AssetBundle? server = null;
        yield return UpdateServerLevelConfig(bundle => server = bundle);
        levels.InitLevel_Server(server);
        yield return new WaitForSeconds(TableHandOverSeconds);
        server?.Unload(true);
    }

    /// <summary>
    /// One shipped level-table bundle (of group <paramref name="index"/>'s own folder), deciphered
    /// and handed to <paramref name="abAction"/> (none when it failed), then unloaded after 0.05 s:
    /// the level sequence reads its three texts during the call.
    /// </summary>
    public IEnumerator LoadDefaultLevelConfig(int index, int version, Action<AssetBundle?>? abAction)
    {
        AssetBundle? bundle = null;
        yield return LoadSaveTools.LoadAssetBundle(this, FilePath.GetStreamingPath_Levels(index, version), true, true, loaded => bundle = loaded);
        abAction?.Invoke(bundle);
        yield return new WaitForSeconds(TableHandOverSeconds);
        bundle?.Unload(true);
    }

    /// <summary>The persistent level-table bundle the persistent version manifest names, deciphered; none when it is not there or does not load.</summary>
    public IEnumerator UpdateServerLevelConfig(Action<AssetBundle?>? doneAction)
    {
        AssetBundle? bundle = null;
        if (EntryVersion(m_VersionManifest_Server, ManifestKey.Level) is int version)
            yield return LoadSaveTools.LoadAssetBundle(this, FilePath.GetPersistentPath_Levels(version), false, true, loaded => bundle = loaded);
        doneAction?.Invoke(bundle);
    }
}
