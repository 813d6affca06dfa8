using System.Collections;
using Boltwork.Engine;
using Boltwork.Engine.Audio;
using Boltwork.Engine.Bundles;
using Boltwork.Engine.Storage;

namespace Boltwork.Game;

/// <summary>
/// The plain (not enciphered) bundles shipped under "assets/AssetBundles", loaded by name in the
/// background and kept: <see cref="GetBundle"/> answers a loaded bundle, or starts its load (once:
/// a name loading is not loaded again) and answers none. The loads are routines on
/// <see cref="GameManager"/>. The game keeps its music and effects in two of them, which the
/// loading screen preloads (<see cref="InitLoad"/>); until then <see cref="LoadMusic"/> and
/// <see cref="LoadSound"/> answer none, and the audio manager asks again. A static facade with its
/// state per run.
/// </summary>
public static partial class AssetBundleManager
{
    public const string MusicBundle = "common/audio/music";
    public const string SoundBundle = "common/audio/sound";
    public const string BundleFolder = "AssetBundles";

    /// <summary>"{0}/AssetBundles/{1}": the shipped-data folder and the bundle's name.</summary>
    public const string PathFormat = "{0}/" + BundleFolder + "/{1}";

    private sealed class State
    {
        /// <summary>The loaded bundles by name; a name is here only once its bundle loaded.</summary>
        public readonly Dictionary<string, AssetBundle> m_AssetDic = new(StringComparer.Ordinal);
        /// <summary>The routines loading, by name; a name is here only while its load runs.</summary>
        public readonly Dictionary<string, Routine> m_LoadDic = new(StringComparer.Ordinal);
        public readonly HashSet<string> Unavailable = new(StringComparer.Ordinal);
        public readonly HashSet<(string, string)> Missing = new();
    }

    private static State Current => EngineContext.Current.GetService<State>();

    public static bool IsLoaded(string bundleName) => Current.m_AssetDic.ContainsKey(bundleName);

    public static bool IsLoading(string bundleName) => Current.m_LoadDic.ContainsKey(bundleName);

    /// <summary>The loaded bundle; when it is not loaded, starts its load (unless one runs) and answers none.</summary>
    public static AssetBundle? GetBundle(string bundleName)
    {
        var state = Current;
        if (state.m_AssetDic.TryGetValue(bundleName, out var bundle)) return bundle;
        if (!state.m_LoadDic.ContainsKey(bundleName)) GameManager.Instance.StartRoutine(LoadAssetAsync(bundleName));
        return null;
    }

    /// <summary>The asset of that name and type; none while the bundle is not loaded (its load is then started) and when it has none (said once a name).</summary>
    public static T? Load<T>(string bundleName, string name) where T : class
    {
        if (string.IsNullOrEmpty(name)) return null;
        var bundle = GetBundle(bundleName);
        if (bundle == null) return null;
        var asset = bundle.LoadAsset<T>(name);
        if (asset == null && Current.Missing.Add((bundleName, name))) Log.Warning($"Bundle {bundleName} holds no {typeof(T).Name} \"{name}\"");
        return asset;
    }

    /// <summary>The music clip of that name from "common/audio/music"; none until that bundle has loaded.</summary>
    public static AudioClip? LoadMusic(string musicName) => Load<AudioClip>(MusicBundle, musicName);

    /// <summary>The effect clip of that name from "common/audio/sound"; none until that bundle has loaded.</summary>
    public static AudioClip? LoadSound(string soundName) => Load<AudioClip>(SoundBundle, soundName);

    /// <summary>Forgets a loaded bundle and unloads it with every asset loaded from it; nothing for one not loaded.</summary>
    public static void Unload(string bundleName)
    {
        var state = Current;
        if (!state.m_AssetDic.Remove(bundleName, out var bundle)) return;
        bundle.Unload(true);
    }

    /// <summary>Loads one bundle: its routine runs on the game manager, is kept under the name while it runs, and is waited for.</summary>
    public static IEnumerator LoadAssetAsync(string bundleName)
    {
        var state = Current;
        if (state.m_AssetDic.ContainsKey(bundleName) || state.m_LoadDic.ContainsKey(bundleName)) yield break;
        var routine = GameManager.Instance.StartRoutine(LoadABAsync(bundleName));
        if (routine == null) yield break;
        state.m_LoadDic[bundleName] = routine;
        yield return routine;
        state.m_LoadDic.Remove(bundleName);
    }

    /// <summary>Reads the bundle's file under the shipped data and hands the result to <see cref="AddABToAssetDic"/>.</summary>
    public static IEnumerator LoadABAsync(string bundleName)
    {
        var path = PathOf(bundleName);
        if (path == null)
        {
            AddABToAssetDic(bundleName, null);
            yield break;
        }
        yield return LoadSaveTools.LoadAssetBundle(path, bundle => AddABToAssetDic(bundleName, bundle));
    }

    /// <summary>Keeps a bundle that loaded; a failed load keeps nothing, so the next <see cref="GetBundle"/> tries again.</summary>
    public static void AddABToAssetDic(string bundleName, AssetBundle? assetBundle)
    {
        var state = Current;
        if (assetBundle == null)
        {
            if (state.Unavailable.Add(bundleName)) Log.Warning($"Bundle {bundleName} is not available");
            return;
        }
        if (!state.m_AssetDic.TryAdd(bundleName, assetBundle)) assetBundle.Unload(true);
    }

    /// <summary>The bundle's file, "{shipped data}/AssetBundles/{name}"; none without shipped data or for a name that would leave the bundle folder.</summary>
    private static string? PathOf(string bundleName)
    {
        var root = AssetFolder.Current.Root;
        if (root == null || string.IsNullOrEmpty(bundleName)) return null;
        var folder = Path.GetFullPath(Path.Combine(root, BundleFolder));
        var file = Path.GetFullPath(string.Format(PathFormat, root, bundleName));
        // Bundle names are ours, but a name must never lead outside the bundle folder.
        if (file.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return file;
        Log.Warning($"Bundle path \"{bundleName}\" leaves the bundle folder; refused");
        return null;
    }
}
