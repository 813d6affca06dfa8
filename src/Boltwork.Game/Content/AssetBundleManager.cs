using Boltwork.Engine;
using Boltwork.Engine.Audio;
using Boltwork.Engine.Storage;

namespace Boltwork.Game;

/// <summary>
/// The game's loader of bundled content. For now each bundle is a plain bundle file under the
/// shipped "assets/AssetBundles", read whole the first time it is asked for; the two audio bundles
/// answer clips by name. State is per run.
/// </summary>
public static partial class AssetBundleManager
{
    public const string MusicBundle = "common/audio/music";
    public const string SoundBundle = "common/audio/sound";
    public const string BundleFolder = "AssetBundles";

    private sealed class State
    {
        public readonly Dictionary<string, FolderBundle> Bundles = new(StringComparer.Ordinal);
        public readonly HashSet<string> Unavailable = new(StringComparer.Ordinal);
    }

    private static State Current => EngineContext.Current.GetService<State>();

    /// <summary>The music clip of that name from "common/audio/music"; none when there is none.</summary>
    public static AudioClip? LoadMusic(string name) => LoadClip(MusicBundle, name);

    /// <summary>The effect clip of that name from "common/audio/sound"; none when there is none.</summary>
    public static AudioClip? LoadSound(string name) => LoadClip(SoundBundle, name);

    public static bool IsLoaded(string bundle) => Current.Bundles.ContainsKey(bundle);

    /// <summary>Opens a bundle (at once: its file is read whole); none when it is not there or does not read (logged once).</summary>
    public static FolderBundle? LoadBundle(string bundle)
    {
        var state = Current;
        if (state.Bundles.TryGetValue(bundle, out var open)) return open;
        var root = AssetFolder.Current.PathOf(BundleFolder);
        FolderBundle? opened = null;
        if (root != null)
        {
            var file = Path.GetFullPath(Path.Combine(root, bundle));
            // Bundle paths are ours, but a path must never leave the bundle folder.
            if (file.StartsWith(Path.GetFullPath(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                opened = FolderBundle.Open(bundle, file);
            else
                Log.Warning($"Bundle path \"{bundle}\" leaves the bundle folder; refused");
        }
        if (opened == null)
        {
            if (state.Unavailable.Add(bundle)) Log.Warning($"Bundle {bundle} is not available");
            return null;
        }
        state.Bundles[bundle] = opened;
        return opened;
    }

    private static AudioClip? LoadClip(string bundle, string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        return LoadBundle(bundle)?.LoadAudioClip(name);
    }
}
