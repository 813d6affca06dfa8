using Boltwork.Engine.Storage;
using Boltwork.Game;

namespace Boltwork.Content.Packing;

/// <summary>
/// A tree of content files as stored, keyed by their path below the tree's manifest folder (parts
/// joined with "/"): the manifests directly there, the bundles in "gamelevels/", "modelobjects/"
/// and "previews/", a test group's in "_group_1/…" and "_group_2/…". The shipped tree's manifest
/// folder is "assets/AssetBundles/leveldatas", a server tree's "Android/{version folder}"; the
/// layout below it is the same, and every path comes from the game's <see cref="FilePath"/>.
/// </summary>
public sealed class ContentTree
{
    private readonly SortedDictionary<string, byte[]> m_Files = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, byte[]> Files => m_Files;

    public long TotalBytes => m_Files.Values.Sum(f => (long)f.Length);

    public void Add(string path, byte[] stored) => m_Files[path] = stored;

    public bool TryGet(string path, out byte[] stored) => m_Files.TryGetValue(path, out stored!);

    // ---- paths ----------------------------------------------------------------------------

    /// <summary>A manifest's path: its stored name.</summary>
    public static string ManifestPath(string plainName) => EncryptTools.EncryptText(plainName);

    public static string LevelsPath(int group, int version) => Relative(FilePath.GetStreamingPath_Levels(group, version));

    public static string ModelPath(int group, string model, int version) => Relative(FilePath.GetStreamingPath_Models(group, model, version));

    public static string PreviewPath(int group, int previewGroup, int version) => Relative(FilePath.GetStreamingPath_Previews(group, previewGroup, version));

    // The shipped paths with the shipped manifest folder taken off, which leaves the layout below it.
    private static string Relative(string streamingPath) => streamingPath[(FilePath.GetStreamingPath_Manifest().Length + 1)..];

    // ---- disk -----------------------------------------------------------------------------

    /// <summary>Every file below a folder; none, with the reason, when the folder is missing or cannot be read.</summary>
    public static ContentTree? ReadFolder(string folder, out string error)
    {
        error = "";
        var tree = new ContentTree();
        try
        {
            if (!Directory.Exists(folder)) { error = $"{folder}: no such folder"; return null; }
            foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
                tree.Add(Path.GetRelativePath(folder, file).Replace('\\', '/'), File.ReadAllBytes(file));
            return tree;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"{folder}: {e.Message}";
            return null;
        }
    }

    /// <summary>
    /// Replaces the folder's contents with the tree: what was there is removed first, so a file of
    /// an older pack never stays behind; each file is written atomically.
    /// </summary>
    public void WriteTo(string folder)
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        foreach (var (path, bytes) in m_Files)
        {
            var full = Path.Combine(folder, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            AtomicFile.WriteAllBytes(full, bytes);
        }
    }
}
