using Boltwork.Engine;
using Boltwork.Engine.Audio;

namespace Boltwork.Game;

/// <summary>
/// A bundle that is a folder of the shipped assets: its clips are the folder's .wav files, by file
/// name without the extension. Names are looked up in the listing made when the bundle opened,
/// so a name never becomes part of a path.
/// </summary>
public sealed class FolderBundle
{
    private readonly Dictionary<string, string> m_Clips; // name → file
    private readonly HashSet<string> m_Missing = new(StringComparer.Ordinal);

    private FolderBundle(string name, string folder, Dictionary<string, string> clips)
    {
        Name = name;
        Folder = folder;
        m_Clips = clips;
    }

    /// <summary>The bundle's path, such as "common/audio/sound".</summary>
    public string Name { get; }

    public string Folder { get; }

    public IEnumerable<string> ClipNames => m_Clips.Keys;

    public bool Contains(string name) => m_Clips.ContainsKey(name);

    /// <summary>Lists the folder; none (logged) when it does not exist or cannot be read.</summary>
    public static FolderBundle? Open(string name, string folder)
    {
        try
        {
            if (!Directory.Exists(folder))
            {
                Log.Warning($"Bundle {name}: no folder at {folder}");
                return null;
            }
            var clips = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var file in Directory.EnumerateFiles(folder, "*.wav"))
                clips[Path.GetFileNameWithoutExtension(file)] = file;
            return new FolderBundle(name, folder, clips);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Bundle {name}: cannot list {folder}: {e.Message}");
            return null;
        }
    }

    /// <summary>The clip of that name, decoded; none when the bundle has no such clip or its file is damaged (both logged).</summary>
    public AudioClip? LoadAudioClip(string name)
    {
        if (string.IsNullOrEmpty(name) || !m_Clips.TryGetValue(name, out var file))
        {
            // Said once per name: callers ask again on every play.
            if (m_Missing.Add(name ?? "")) Log.Warning($"Bundle {Name} holds no clip \"{name}\"");
            return null;
        }
        return AudioClip.FromWavFile(name, file);
    }
}
