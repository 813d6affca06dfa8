using System.Text;
using Boltwork.Engine.Bundles;

namespace Boltwork.Game.Tests.Content;

/// <summary>
/// Level content written for a test into a <see cref="ContentFixture"/>'s folders: manifests and
/// level-table bundles, enciphered with the run's keys under their stored names, or a copy of the
/// program's own shipped tree.
/// <code>
/// content.Ship(ContentTree.VersionManifest(1), "Shipped");          // version, preview and model manifests, level tables
/// content.Persist(ContentTree.VersionManifest(2, level: 5), "Fresh"); // the same in the data folder
/// </code>
/// </summary>
internal static class ContentTree
{
    /// <summary>Level-list entries a table set gets: enough to be played directly (more than 26).</summary>
    public const int ListEntries = 30;

    /// <summary>A version manifest naming level tables, a model manifest and a preview manifest of these versions.</summary>
    public static BundleManifest VersionManifest(int version, int level = 1, int model = 1, int preview = 1)
        => Manifest(version, (ManifestKey.Level, level), (ManifestKey.Model, model), (ManifestKey.Preview, preview));

    public static BundleManifest Manifest(int version, params (string Key, int Version)[] entries)
    {
        var manifest = new BundleManifest { version = version };
        foreach (var (key, v) in entries) manifest.bundles[key] = new BundleInfo { version = v, md5 = "" };
        return manifest;
    }

    /// <summary>A text as a stored content file is: UTF-8, enciphered whole.</summary>
    public static byte[] Stored(string text) => EncryptTools.EncryptBytes(new UTF8Encoding(false).GetBytes(text));

    public static byte[] Stored(BundleManifest manifest, string around = "") => Stored(around + ManifestText.ToJson(manifest) + around);

    /// <summary>A stored manifest file read back (deciphered and parsed).</summary>
    public static BundleManifest ReadStored(string path)
    {
        var text = Encoding.UTF8.GetString(EncryptTools.DecryptBytes(File.ReadAllBytes(path))!);
        Assert.True(ManifestText.TryParse(text, out var manifest, out string error), error);
        return manifest!;
    }

    /// <summary>
    /// A level-table bundle of that version whose level list names every level "{tag}{level}"
    /// (levels 0 to 29, all block levels), enciphered.
    /// </summary>
    public static byte[] LevelTables(int version, string tag)
    {
        var list = string.Concat(Enumerable.Range(0, ListEntries).Select(i => $"{i},0,{i + 1},{tag}{i},0,0;\n"));
        var bundle = new BundleWriter(FilePath.GetLevelName(version), FilePath.GameLevelsFileName)
            .AddText(FilePath.GameLevelsFileName, list)
            .AddText(LevelManager.AllLevelData.BlockName, "")
            .AddText(LevelManager.AllLevelData.ModelName, "")
            .ToArray();
        return EncryptTools.EncryptBytes(bundle);
    }

    /// <summary>
    /// The shipped version manifest, the preview and model manifests it names (their own versions
    /// those of its entries, no entries) and its level tables, whose levels are named with <paramref name="tag"/>.
    /// </summary>
    public static void Ship(this ContentFixture content, BundleManifest versionManifest, string tag)
    {
        content.Write(FilePath.GetStreamingPath_VersionManifest(), Stored(versionManifest));
        int preview = versionManifest.bundles[ManifestKey.Preview].version, model = versionManifest.bundles[ManifestKey.Model].version;
        content.Write(FilePath.GetStreamingPath_PreviewManifest(preview), Stored(Manifest(preview)));
        content.Write(FilePath.GetStreamingPath_ModelManifest(model), Stored(Manifest(model)));
        int level = versionManifest.bundles[ManifestKey.Level].version;
        content.Write(FilePath.GetStreamingPath_Levels(0, level), LevelTables(level, tag));
    }

    /// <summary>The level tables of test group 1 or 2 (version 0, in the group's own folder).</summary>
    public static void ShipGroup(this ContentFixture content, int group, string tag)
        => content.Write(FilePath.GetStreamingPath_Levels(group, 0), LevelTables(0, tag));

    /// <summary>The same as <see cref="Ship"/> in the persistent folder; no level tables without a tag.</summary>
    public static void Persist(this ContentFixture content, BundleManifest versionManifest, string? tag)
    {
        content.Write(FilePath.GetPersistentPath_VersionManifest(), Stored(versionManifest));
        int preview = versionManifest.bundles[ManifestKey.Preview].version, model = versionManifest.bundles[ManifestKey.Model].version;
        content.Write(FilePath.GetPersistentPath_PreviewManifest(preview), Stored(Manifest(preview)));
        content.Write(FilePath.GetPersistentPath_ModelManifest(model), Stored(Manifest(model)));
        int level = versionManifest.bundles[ManifestKey.Level].version;
        if (tag != null) content.Write(FilePath.GetPersistentPath_Levels(level), LevelTables(level, tag));
    }

    /// <summary>
    /// Copies the program's shipped content tree and its cipher settings into the fixture's assets
    /// folder and deciphers with those settings from then on.
    /// </summary>
    public static void CopyProgramTree(this ContentFixture content)
    {
        string from = content.RepositoryAssets ?? throw new InvalidOperationException("no program assets folder");
        CopyFolder(Path.Combine(from, FilePath.StreamingPath_LevelDatas), Path.Combine(content.Assets, FilePath.StreamingPath_LevelDatas));
        string settings = Path.Combine(content.Assets, CipherSettings.ShippedFolder, CipherSettings.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(settings)!);
        File.Copy(Path.Combine(from, CipherSettings.ShippedFolder, CipherSettings.FileName), settings);
        Assert.True(CipherSettings.TryLoad(settings, out var cipher, out var error), error);
        content.Cipher = cipher!;
        EncryptTools.UseSettings(cipher!);
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var folder in Directory.GetDirectories(from)) CopyFolder(folder, Path.Combine(to, Path.GetFileName(folder)));
    }

    /// <summary>The name the tables hand out for a level of a group, or none.</summary>
    public static string? LevelName(int group, bool isServer, int level) => LevelManager.Instance.GetGameLevel(group, isServer, level)?.Name;
}
