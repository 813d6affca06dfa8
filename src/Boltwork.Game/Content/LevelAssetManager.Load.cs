using System.Collections;
using Boltwork.Engine;
using Boltwork.Engine.Bundles;
using Boltwork.Engine.Rendering;

namespace Boltwork.Game;

// The level's load on the loading screen: its model bundle (model levels) and its preview group,
// from the persistent data when the level comes from the downloaded tables and the file is there,
// else from the shipped data. One bundle of each kind stays loaded and is reused by the next level
// that needs the same one. Every outcome is a cause code; none reaches the player.
public sealed partial class LevelAssetManager
{
    /// <summary>The suffix of a model's see-through materials.</summary>
    public const string AlphaMaterialSuffix = "_Alpha";

    /// <summary>
    /// Loads the current level's assets from the tables <see cref="HasNowModel"/> chose, then calls
    /// <paramref name="doneAction"/>, whatever the outcome.
    /// </summary>
    public void LoadLevelAsset(Action? doneAction)
    {
        m_CauseCode = -1;
        NowLevelVersion = EntryVersion(IsServerLevel ? m_VersionManifest_Server : m_VersionManifest_Default, ManifestKey.Level) ?? -1;
        NowGameLevel = PlayerModule.Instance.GetGameLevel(LevelGroupIndex, IsServerLevel);
        if (NowGameLevel == null)
        {
            m_CauseCode = 1;
            doneAction?.Invoke();
            return;
        }
        StartRoutine(NowGameLevel.Mode == GameMode.ModelType ? LoadModel(doneAction) : LoadPreview(doneAction));
    }

    /// <summary>The level's model bundle (reused when it is the one loaded), then its preview group.</summary>
    public IEnumerator LoadModel(Action? doneAction)
    {
        string name = NowGameLevel!.Name;
        string? abName = null, path = null;
        bool isStreaming = false;
        if (IsServerLevel)
        {
            if (m_ModelManifest_Server?.bundles.GetValueOrDefault(name) is not { } entry)
            {
                yield return NoModelEntry(name, "server", doneAction);
                yield break;
            }
            path = FilePath.GetPersistentPath_Models(name, entry.version);
            if (FileConfig.Exists(path)) abName = FilePath.GetModelName(name, entry.version);
        }
        if (abName == null)
        {
            int version = 0;
            if (LevelGroupIndex == 0)
            {
                if (m_ModelManifest_Default?.bundles.GetValueOrDefault(name) is not { } entry)
                {
                    yield return NoModelEntry(name, "shipped", doneAction);
                    yield break;
                }
                version = entry.version;
            }
            abName = FilePath.GetModelName(name, version);
            path = FilePath.GetStreamingPath_Models(LevelGroupIndex, name, version);
            isStreaming = true;
        }
        if (abName != m_ModelABName)
        {
            yield return UnloadModelAsset();
            yield return DoLoadModel(name, abName, path!, isStreaming);
        }
        if (m_ModelObj == null)
        {
            if (m_CauseCode == -1) m_CauseCode = 4;
            ServerManager.ShowLog("LoadError", "ModelObj is null.");
            yield return UnloadModelAsset();
            doneAction?.Invoke();
            yield break;
        }
        yield return LoadPreview(doneAction);
    }

    // A model the manifest consulted does not list: nothing to load (as a missing preview entry).
    private IEnumerator NoModelEntry(string name, string manifest, Action? doneAction)
    {
        m_CauseCode = 2;
        ServerManager.ShowLog("LoadError", "ModelManifest has no entry, ModelName_{0}, Manifest_{1}", name, manifest);
        yield return UnloadModelAsset();
        doneAction?.Invoke();
    }

    /// <summary>
    /// Loads one model bundle (deciphered), moves its materials onto the lit shader, collects the
    /// see-through ones and takes the object of the model's name; codes 2 (no bundle) and 3 (no
    /// such object, or one whose parts do not match the level's part list).
    /// </summary>
    public IEnumerator DoLoadModel(string modelName, string modelABName, string modelPath, bool isStreaming)
    {
        m_ModelABName = modelABName;
        m_ModelObj = null;
        m_TouchAlphaMatDic.Clear();
        ServerManager.ShowLog("LoadStart_Model", modelABName);
        yield return UnloadSameAssetBundle(modelName);

        m_ModelAssetBundle = null;
        yield return LoadSaveTools.LoadAssetBundle(this, modelPath, isStreaming, true, bundle => m_ModelAssetBundle = bundle);
        if (m_ModelAssetBundle == null)
        {
            m_CauseCode = 2;
            ServerManager.ShowLog("LoadError", "ModelAB is null, ModelName_{0}, ModelABName_{1}, ModelPath_{2}", modelName, modelABName, modelPath);
            yield break;
        }

        var materials = m_ModelAssetBundle.LoadAllAssetsAsync<Material>();
        yield return materials;
        yield return WaitForEndOfFrame.Instance;
        foreach (var asset in materials.AllAssets)
        {
            if (asset is not Material material) break;
            MoveOntoLitShader(material);
            if (material.Name.EndsWith(AlphaMaterialSuffix, StringComparison.Ordinal)) m_TouchAlphaMatDic.TryAdd(material.Name, material);
        }

        var request = m_ModelAssetBundle.LoadAssetAsync<ObjectGraph>(modelName);
        yield return request;
        yield return WaitForEndOfFrame.Instance;
        string why = "";
        if (request.Asset is ObjectGraph graph && FitsPartList(graph, out why))
        {
            m_ModelObj = graph;
            ServerManager.ShowLog("LoadEnd_Model", modelABName);
        }
        else
        {
            m_CauseCode = 3;
            ServerManager.ShowLog("LoadError", "ModelAB asset error.");
            if (request.Asset is ObjectGraph) ServerManager.ShowLog("LoadError", "ModelName_{0}, {1}", modelName, why);
        }
    }

    // The renderer's standard lit shader, keeping the material's own settings: one snapshot serves every material.
    private void MoveOntoLitShader(Material material)
    {
        if (m_LitShader == null) return;
        m_LitMaterialData.ReadProperty(material);
        material.Shader = m_LitShader;
        m_LitMaterialData.WriteProperty(material);
    }

    /// <summary>
    /// True when the model object can hold the level's parts: the model view takes part i of the
    /// level's part list as node i + 1 of a depth-first listing, so the top node needs at least as
    /// many children as the list has parts, the first of them leaves. A level line that does not
    /// read is left to the level view, which refuses it.
    /// </summary>
    private bool FitsPartList(ObjectGraph graph, out string why)
    {
        why = "";
        var level = NowGameLevel;
        if (level == null) return true;
        int partCount = ModelLevelData.GetPartCount(LevelManager.Instance.GetModelLevel(LevelGroupIndex, IsServerLevel, level.ModeLevel));
        return partCount < 0 || ModelGraphFits(graph, partCount, out why);
    }

    /// <summary>Whether the graph's top node has <paramref name="partCount"/> leaf children first, as the level view expects.</summary>
    public static bool ModelGraphFits(ObjectGraph graph, int partCount, out string why)
    {
        if (!graph.IsWellFormed(out why)) return false;
        var nodes = graph.Nodes;
        var hasChildren = new bool[nodes.Count];
        for (int i = 1; i < nodes.Count; i++) hasChildren[nodes[i].Parent] = true;
        int leaves = 0;
        for (int i = 1; i < nodes.Count && leaves < partCount; i++)
        {
            if (nodes[i].Parent != 0) continue;
            if (hasChildren[i])
            {
                why = $"part {leaves} (node \"{nodes[i].Name}\") is not a leaf";
                return false;
            }
            leaves++;
        }
        if (leaves < partCount)
        {
            why = $"{leaves} part nodes, the level lists {partCount} parts";
            return false;
        }
        why = "";
        return true;
    }

    /// <summary>The level's preview group (reused when it is the one loaded); codes 0 and 5 to 10.</summary>
    public IEnumerator LoadPreview(Action? doneAction)
    {
        var level = NowGameLevel;
        if (level == null)
        {
            m_CauseCode = 5;
            doneAction?.Invoke();
            yield break;
        }
        if (level.ModeLevel <= 0)
        {
            m_CauseCode = 0;
            doneAction?.Invoke();
            yield break;
        }
        int group = GetPreviewGroup(level.ModeLevel);
        string key = FilePath.GetPreviewGroupName(group);
        string? abName = null, path = null;
        bool isStreaming = false;
        if (IsServerLevel)
        {
            if (m_PreviewManifest_Server?.bundles.GetValueOrDefault(key) is not { } entry)
            {
                m_CauseCode = 6;
                doneAction?.Invoke();
                yield break;
            }
            path = FilePath.GetPersistentPath_Previews(group, entry.version);
            if (FileConfig.Exists(path)) abName = FilePath.GetPreviewGroupName(group, entry.version);
        }
        if (abName == null)
        {
            int version = 0;
            if (LevelGroupIndex == 0)
            {
                if (m_PreviewManifest_Default?.bundles.GetValueOrDefault(key) is not { } entry)
                {
                    m_CauseCode = 7;
                    doneAction?.Invoke();
                    yield break;
                }
                version = entry.version;
            }
            abName = FilePath.GetPreviewGroupName(group, version);
            path = FilePath.GetStreamingPath_Previews(LevelGroupIndex, group, version);
            isStreaming = true;
        }
        if (abName != m_PreviewABName)
        {
            yield return UnloadPreviewAsset();
            yield return DoLoadPreview(key, group, abName, path!, isStreaming);
        }
        if (m_SpriteAtlas != null)
        {
            m_CauseCode = 0;
            doneAction?.Invoke();
            yield break;
        }
        if (m_CauseCode == -1) m_CauseCode = 10;
        ServerManager.ShowLog("LoadError", "SpriteAtlas is null.");
        yield return UnloadPreviewAsset();
        doneAction?.Invoke();
    }

    /// <summary>Loads one preview-group bundle (deciphered) and takes its atlas "preview_{g}"; codes 8 (no bundle) and 9 (no atlas).</summary>
    public IEnumerator DoLoadPreview(string previewName, int packIndex, string previewABName, string previewPath, bool isStreaming)
    {
        m_PreviewABName = previewABName;
        m_SpriteAtlas = null;
        ServerManager.ShowLog("LoadStart_Preview", previewABName);
        yield return UnloadSameAssetBundle(previewName);

        m_PreviewAssetBundle = null;
        yield return LoadSaveTools.LoadAssetBundle(this, previewPath, isStreaming, true, bundle => m_PreviewAssetBundle = bundle);
        if (m_PreviewAssetBundle == null)
        {
            m_CauseCode = 8;
            ServerManager.ShowLog("LoadError", "PreviewAB is null, PreviewName_{0}, PreviewABName_{1}, PreviewPath_{2}.", previewName, previewABName, previewPath);
            yield break;
        }
        var request = m_PreviewAssetBundle.LoadAssetAsync<SpriteAtlas>(FilePath.GetPreviewName(packIndex));
        yield return request;
        yield return WaitForEndOfFrame.Instance;
        if (request.Asset is SpriteAtlas atlas)
        {
            m_SpriteAtlas = atlas;
            ServerManager.ShowLog("LoadEnd_Preview", previewABName);
        }
        else
        {
            m_CauseCode = 9;
            ServerManager.ShowLog("LoadError", "Preview asset error.");
        }
    }

    /// <summary>
    /// The final answer of the level's load: logs the cause code, reports any code but 0 to
    /// analytics, and on failure forgets the level and its tables version.
    /// </summary>
    public bool CheckLoadAssetSuccess()
    {
        bool ok = IsLoadAssetSuccess();
        ServerManager.ShowLog("CauseCode", "{0}", m_CauseCode);
        if (m_CauseCode != 0) AnalyticTools.LoadModelFailure(NowGameLevel?.Name ?? "", m_CauseCode);
        if (!ok)
        {
            NowLevelVersion = -1;
            NowGameLevel = null;
        }
        return ok;
    }

    /// <summary>
    /// Whether the level can open: a level, and for a model level its model object (a block level
    /// needs none; its preview is not required). The code becomes 0 when the preview atlas is
    /// loaded or the level's number is 0 or less, so a preview failure still opens and is reported.
    /// </summary>
    public bool IsLoadAssetSuccess()
    {
        var level = NowGameLevel;
        if (level == null) return false;
        if (level.Mode == GameMode.ModelType && m_ModelObj == null) return false;
        if (m_SpriteAtlas != null || level.Level <= 0) m_CauseCode = 0;
        return true;
    }

    /// <summary>The loaded model (none when none) and its see-through materials by name; the model view builds the level from it.</summary>
    public ObjectGraph? GetModelObj(out Dictionary<string, Material> touchAlphaMatDic)
    {
        touchAlphaMatDic = m_TouchAlphaMatDic;
        return m_ModelObj;
    }

    /// <summary>A level's preview picture: from the loaded preview group, else the built-in picture of that name (block levels have none in the groups).</summary>
    public Sprite? GetPreviewSprite(string modelName)
    {
        if (m_SpriteAtlas != null && m_SpriteAtlas.TryGet(modelName, out var sprite)) return sprite;
        return BuiltinPreviewSprite(modelName);
    }

    /// <summary>The loaded preview atlas when it bears <paramref name="tag"/> (or no atlas is loaded: none).</summary>
    public SpriteAtlas? GetNowSpriteAtlas(string tag)
    {
        if (m_SpriteAtlas != null && m_SpriteAtlas.Tag != tag) return null;
        return m_SpriteAtlas;
    }

    /// <summary>Unloads the model bundle with everything loaded from it; a second unload while one runs waits for it.</summary>
    public IEnumerator UnloadModelAsset()
    {
        if (m_ModelABName == null) yield break;
        if (m_IsInUnload_Model)
        {
            ServerManager.ShowLog("Unload", "Double try: {0}", m_ModelABName);
            while (m_IsInUnload_Model) yield return null;
            yield break;
        }
        string name = m_ModelABName;
        ServerManager.ShowLog("UnloadStart_Model", name);
        m_ModelObj = null;
        m_IsInUnload_Model = true;
        m_TouchAlphaMatDic.Clear();
        if (m_ModelAssetBundle != null)
        {
            m_ModelAssetBundle.Unload(true);
            m_ModelAssetBundle = null;
            yield return null;
        }
        AssetBundle.UnloadUnusedAssets();
        ServerManager.ShowLog("UnloadEnd_Model", name);
        m_ModelABName = null;
        m_IsInUnload_Model = false;
    }

    /// <summary>The same for the preview-group bundle and its atlas.</summary>
    public IEnumerator UnloadPreviewAsset()
    {
        if (m_PreviewABName == null) yield break;
        if (m_IsInUnload_Preview)
        {
            ServerManager.ShowLog("Unload", "Double try: {0}", m_PreviewABName);
            while (m_IsInUnload_Preview) yield return null;
            yield break;
        }
        string name = m_PreviewABName;
        ServerManager.ShowLog("UnloadStart_Preview", name);
        m_SpriteAtlas = null;
        m_IsInUnload_Preview = true;
        if (m_PreviewAssetBundle != null)
        {
            m_PreviewAssetBundle.Unload(true);
            m_PreviewAssetBundle = null;
            yield return null;
        }
        AssetBundle.UnloadUnusedAssets();
        ServerManager.ShowLog("UnloadEnd_Preview", name);
        m_PreviewABName = null;
        m_IsInUnload_Preview = false;
    }

    /// <summary>
    /// Unloads a loaded bundle of the same base name as the one about to load (two of one base
    /// cannot be loaded together); logged, since nothing should have left one behind.
    /// </summary>
    public IEnumerator UnloadSameAssetBundle(string abName)
    {
        var same = AssetBundle.GetAllLoadedAssetBundles().FirstOrDefault(b => b.BaseName == abName);
        if (same == null) yield break;
        ServerManager.ShowLog("Unload_Error", abName);
        same.Unload(true);
        yield return null;
        AssetBundle.UnloadUnusedAssets();
    }

    // The finder's built-in picture of a level (its block preview when it has none of that name).
    private static Sprite? BuiltinPreviewSprite(string name) => AssetManager.Instance.GetLevelPreviewSprite(name);
}
