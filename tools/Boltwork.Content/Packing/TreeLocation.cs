using Boltwork.Game;

namespace Boltwork.Content.Packing;

/// <summary>
/// Where a tree's manifests are, given what a user names: a shipped assets root (its
/// "AssetBundles/leveldatas"), a shipped manifest folder, or a server tree's version folder.
/// </summary>
public sealed record TreeLocation(string ManifestFolder, string? ShippedRoot)
{
    public static TreeLocation? Find(string path, out string error)
    {
        error = "";
        var shipped = Path.Combine(path, FilePath.StreamingPath_LevelDatas);
        if (Directory.Exists(shipped)) return new TreeLocation(shipped, path);
        if (File.Exists(Path.Combine(path, EncryptTools.EncryptText(FilePath.GetVersionManifestName())))) return new TreeLocation(path, null);
        error = Directory.Exists(path)
            ? $"{path}: neither a shipped root (with {FilePath.StreamingPath_LevelDatas}) nor a folder holding a version manifest"
            : $"{path}: no such folder";
        return null;
    }
}
