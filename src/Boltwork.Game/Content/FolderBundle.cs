using Boltwork.Engine;
using Boltwork.Engine.Audio;
using Boltwork.Engine.Bundles;

namespace Boltwork.Game;

/// <summary>
/// A plain (not enciphered) bundle of the shipped assets, read whole through the bundle reader
/// when it opens: its clips by name. Names are looked up in what the bundle holds, so a name
/// never becomes part of a path.
/// </summary>
public sealed class FolderBundle
{
    private readonly Dictionary<string, AudioClip> m_Clips; // name → clip, decoded when the bundle was read
    private readonly HashSet<string> m_Missing = new(StringComparer.Ordinal);

    private FolderBundle(string name, string file, Dictionary<string, AudioClip> clips)
    {
        Name = name;
        File = file;
        m_Clips = clips;
    }

    /// <summary>The bundle's name and path below the bundle folder, such as "common/audio/sound".</summary>
    public string Name { get; }

    /// <summary>The bundle file it was read from.</summary>
    public string File { get; }

    public IEnumerable<string> ClipNames => m_Clips.Keys;

    public bool Contains(string name) => m_Clips.ContainsKey(name);

    /// <summary>Reads the bundle file; none (logged) when it is missing, cannot be read or is refused by the reader.</summary>
    public static FolderBundle? Open(string name, string file)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists)
            {
                Log.Warning(Directory.Exists(file) ? $"Bundle {name}: {file} is a folder, not a bundle file" : $"Bundle {name}: no file at {file}");
                return null;
            }
            if (info.Length > BundleLimits.Default.MaxFileBytes)
            {
                Log.Warning($"Bundle {name}: {info.Length} bytes is more than {BundleLimits.Default.MaxFileBytes}");
                return null;
            }
            bytes = System.IO.File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Bundle {name}: cannot read {file}: {e.Message}");
            return null;
        }
        if (!BundleReader.TryRead(bytes, out var contents, out string error))
        {
            Log.Warning($"Bundle {name}: {file} refused: {error}");
            return null;
        }
        var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (var asset in contents!.Assets)
            if (asset.Asset is AudioClip clip) clips.TryAdd(asset.Name, clip);
        return new FolderBundle(name, file, clips);
    }

    /// <summary>The clip of that name; none when the bundle has no such clip (logged once per name).</summary>
    public AudioClip? LoadAudioClip(string name)
    {
        if (string.IsNullOrEmpty(name) || !m_Clips.TryGetValue(name, out var clip))
        {
            // Said once per name: callers ask again on every play.
            if (m_Missing.Add(name ?? "")) Log.Warning($"Bundle {Name} holds no clip \"{name}\"");
            return null;
        }
        return clip;
    }
}
