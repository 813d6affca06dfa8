using Boltwork.Engine.Bundles;
using Boltwork.Game;

namespace Boltwork.Content.Packing;

/// <summary>
/// The two plain audio bundles the game preloads, "common/audio/music" and "common/audio/sound",
/// from the sound source folder that `content sounds` writes: every WAV file of its "music" and
/// "sound" folders, in ordinal order, as a clip named by its file name without the extension.
/// </summary>
public static class AudioBundles
{
    /// <summary>Where `content sounds` writes and `content pack` reads, outside the shipped assets.</summary>
    public const string DefaultSource = "sources/audio";

    /// <summary>The bundle name and the source folder of each audio bundle.</summary>
    public static readonly IReadOnlyList<(string Bundle, string Folder)> All = new[]
    {
        (AssetBundleManager.MusicBundle, "music"),
        (AssetBundleManager.SoundBundle, "sound"),
    };

    /// <summary>One bundle's bytes from its source folder; none, with the reason, when the folder is missing or a file does not decode.</summary>
    public static byte[]? Build(string bundle, string folder, out int clips, out string error)
    {
        clips = 0;
        error = "";
        if (!Directory.Exists(folder)) { error = $"no sound folder at {folder} (run `content sounds` first)"; return null; }
        var writer = new BundleWriter(bundle, bundle);
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*.wav").OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal))
            {
                writer.AddAudioClip(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file));
                clips++;
            }
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException)
        {
            error = $"{folder}: {e.Message}";
            return null;
        }
        return writer.ToArray();
    }
}
