using System.Globalization;
using Boltwork.Engine.Storage;

namespace Boltwork.Game;

/// <summary>
/// Every plain name, stored (scrambled) name and path of level content. Paths are joined with "/".
/// The shipped root is the assets folder (<see cref="AssetFolder"/>); its "AssetBundles/leveldatas"
/// holds the three kinds of manifest and the folders "gamelevels", "modelobjects" and "previews",
/// and the test groups 1 and 2 have the same three folders in "_group_1" and "_group_2" beside
/// them. The persistent root is the folder <see cref="PersistentFolderName"/> of the run's data
/// folder (<see cref="DataFolder.Current"/>): the manifests directly in it, "GameLevels",
/// "ModelObjects" and "Previews" for the bundles, and "Caches" for every file being downloaded.
/// Stored names are URL-safe Base64, so they never hold a path separator.
/// <code>
/// FilePath.GetStreamingPath_Models(0, "Castle", 3)   // …/assets/AssetBundles/leveldatas/modelobjects/{scrambled "Castle_3"}
/// FilePath.GetPersistentPath_VersionManifest()      // …/LevelContent/{scrambled "version_manifest.txt"}
/// </code>
/// </summary>
public static class FilePath
{
    public const string StreamingPath_LevelDatas = "AssetBundles/leveldatas";
    public const string StreamingPath_Models = "modelobjects";
    public const string StreamingPath_Levels = "gamelevels";
    public const string StreamingPath_Previews = "previews";
    public const string PersistentPath_Models = "ModelObjects";
    public const string PersistentPath_Levels = "GameLevels";
    public const string PersistentPath_Previews = "Previews";
    public const string PersistentPath_Caches = "Caches";
    public const string VersionManifestName = "version_manifest.txt";
    public const string ModelManifestName = "model_manifest_{0}.txt";
    public const string PreviewManifestName = "preview_manifest_{0}.txt";
    public const string GameLevelsFileName = "levelconfig";
    public const string PreviewGroupName = "preview_group_{0}";
    public const string PreviewName = "preview_{0}";
    public const string ABTest_Group_Folder = "_group_";

    /// <summary>The content server's platform folder.</summary>
    public const string ServerPlatform_Android = "Android";

    /// <summary>The version folder of builds that read the fixed review content: test builds and versions below 1.6.0.</summary>
    public const string ServerReviewFolder = "v101/v260508_1";

    private const int ServerFirstVersionNumber = 160;

    /// <summary>The folder of the data folder that holds the downloaded content and its manifests.</summary>
    public const string PersistentFolderName = "LevelContent";

    private static readonly CultureInfo s_Invariant = CultureInfo.InvariantCulture;

    private static string Join(string a, string b) => string.Format(s_Invariant, "{0}/{1}", a, b);
    private static string Join(string a, string b, string c) => string.Format(s_Invariant, "{0}/{1}/{2}", a, b, c);
    private static string Versioned(string name, int version) => string.Format(s_Invariant, "{0}_{1}", name, version);

    /// <summary>The shipped assets folder ("assets", relative, when there is none: reads then find nothing).</summary>
    public static string StreamingRoot => (AssetFolder.Current.Root ?? AssetFolder.FolderName).Replace('\\', '/');

    /// <summary>The content folder of the run's data folder.</summary>
    public static string PersistentRoot => Join(DataFolder.Current.Replace('\\', '/'), PersistentFolderName);

    // ---- plain names ----------------------------------------------------------------------

    public static string GetVersionManifestName() => VersionManifestName;
    public static string GetModelManifestName(int version) => string.Format(s_Invariant, ModelManifestName, version);
    public static string GetPreviewManifestName(int version) => string.Format(s_Invariant, PreviewManifestName, version);
    /// <summary>The level tables of version v: "levelconfig_v".</summary>
    public static string GetLevelName(int version) => Versioned(GameLevelsFileName, version);
    public static string GetModelName(string modelName, int version) => Versioned(modelName, version);
    /// <summary>A preview group's manifest key, "preview_group_g" (never scrambled).</summary>
    public static string GetPreviewGroupName(int groupIndex) => string.Format(s_Invariant, PreviewGroupName, groupIndex);
    public static string GetPreviewGroupName(int groupIndex, int version) => Versioned(GetPreviewGroupName(groupIndex), version);
    /// <summary>The sprite atlas inside preview group g, "preview_g" (never scrambled).</summary>
    public static string GetPreviewName(int index) => string.Format(s_Invariant, PreviewName, index);

    /// <summary>
    /// The content server's version folder for an application version: its digits with every "."
    /// removed read as a decimal number N (0 when they do not read) give "v{N:D3}" ("1.6.2" gives
    /// v162, "1.10.0" v1100); an odd N (a test build) or one below 160 gives the fixed review folder
    /// v101/v260508_1.
    /// </summary>
    public static string GetServerVersionFolder(string? appVersion)
    {
        int number = SplitUtil.IntParse((appVersion ?? "").Replace(".", "", StringComparison.Ordinal));
        if (number % 2 != 0 || number < ServerFirstVersionNumber)
            return ServerReviewFolder;
        return string.Format(s_Invariant, "v{0:D3}", number);
    }

    /// <summary>The folder of a server tree under its root that an application version reads: "Android/{version folder}".</summary>
    public static string GetServerContentFolder(string? appVersion) => Join(ServerPlatform_Android, GetServerVersionFolder(appVersion));

    // ---- stored names ---------------------------------------------------------------------

    public static string GetEncryptName_VersionManifest() => EncryptTools.EncryptText(GetVersionManifestName());
    public static string GetEncryptName_ModelManifest(int version) => EncryptTools.EncryptText(GetModelManifestName(version));
    public static string GetEncryptName_PreviewManifest(int version) => EncryptTools.EncryptText(GetPreviewManifestName(version));
    public static string GetEncryptName_Levels(int version) => EncryptTools.EncryptText(GetLevelName(version));
    public static string GetEncryptName_Model(string modelName, int version) => EncryptTools.EncryptText(GetModelName(modelName, version));
    public static string GetEncryptName_PreviewGroup(int groupIndex, int version) => EncryptTools.EncryptText(GetPreviewGroupName(groupIndex, version));

    // ---- shipped paths --------------------------------------------------------------------

    /// <summary>The shipped manifest folder, "AssetBundles/leveldatas" of the assets.</summary>
    public static string GetStreamingPath_Manifest() => Join(StreamingRoot, StreamingPath_LevelDatas);
    public static string GetStreamingPath_VersionManifest() => Join(GetStreamingPath_Manifest(), GetEncryptName_VersionManifest());
    public static string GetStreamingPath_ModelManifest(int version) => Join(GetStreamingPath_Manifest(), GetEncryptName_ModelManifest(version));
    public static string GetStreamingPath_PreviewManifest(int version) => Join(GetStreamingPath_Manifest(), GetEncryptName_PreviewManifest(version));

    /// <summary>The shipped folder of a level group: "_group_1" or "_group_2" inside the manifest folder for 1 and 2; the manifest folder itself for any other index.</summary>
    public static string GetStreamingPath_Root(int index)
        => index is 1 or 2
            ? string.Format(s_Invariant, "{0}/{1}{2}", GetStreamingPath_Manifest(), ABTest_Group_Folder, index)
            : GetStreamingPath_Manifest();

    public static string GetStreamingPath_Levels(int index, string encryptName) => Join(GetStreamingPath_Root(index), StreamingPath_Levels, encryptName);
    public static string GetStreamingPath_Levels(int index, int version) => GetStreamingPath_Levels(index, GetEncryptName_Levels(version));
    public static string GetStreamingPath_Models(int index, string encryptName) => Join(GetStreamingPath_Root(index), StreamingPath_Models, encryptName);
    public static string GetStreamingPath_Models(int index, string modelName, int version) => GetStreamingPath_Models(index, GetEncryptName_Model(modelName, version));
    public static string GetStreamingPath_Previews(int index, string encryptName) => Join(GetStreamingPath_Root(index), StreamingPath_Previews, encryptName);
    public static string GetStreamingPath_Previews(int index, int groupIndex, int version) => GetStreamingPath_Previews(index, GetEncryptName_PreviewGroup(groupIndex, version));

    // ---- persistent paths -----------------------------------------------------------------

    /// <summary>The folder every download is written to before it is moved into place.</summary>
    public static string GetPersistentPath_Caches() => Join(PersistentRoot, PersistentPath_Caches);

    public static string GetPersistentPath_VersionManifest() => GetPersistentPath_VersionManifest(GetEncryptName_VersionManifest());
    public static string GetPersistentPath_VersionManifest(string encryptName) => Join(PersistentRoot, encryptName);
    public static string GetPersistentPath_VersionManifest_Cache(string encryptName) => Join(GetPersistentPath_Caches(), encryptName);

    public static string GetPersistentPath_ModelManifest(int version) => GetPersistentPath_ModelManifest(GetEncryptName_ModelManifest(version));
    public static string GetPersistentPath_ModelManifest(string encryptName) => Join(PersistentRoot, encryptName);
    public static string GetPersistentPath_ModelManifest_Cache(string encryptName) => Join(GetPersistentPath_Caches(), encryptName);

    public static string GetPersistentPath_PreviewManifest(int version) => GetPersistentPath_PreviewManifest(GetEncryptName_PreviewManifest(version));
    public static string GetPersistentPath_PreviewManifest(string encryptName) => Join(PersistentRoot, encryptName);
    public static string GetPersistentPath_PreviewManifest_Cache(string encryptName) => Join(GetPersistentPath_Caches(), encryptName);

    public static string GetPersistentPath_Levels() => Join(PersistentRoot, PersistentPath_Levels);
    public static string GetPersistentPath_Levels(string encryptName) => Join(GetPersistentPath_Levels(), encryptName);
    public static string GetPersistentPath_Levels(int version) => GetPersistentPath_Levels(GetEncryptName_Levels(version));
    public static string GetPersistentPath_Levels_Cache(string encryptName) => Join(GetPersistentPath_Caches(), encryptName);

    public static string GetPersistentPath_Models() => Join(PersistentRoot, PersistentPath_Models);
    public static string GetPersistentPath_Models(string encryptName) => Join(GetPersistentPath_Models(), encryptName);
    public static string GetPersistentPath_Models(string modelName, int version) => GetPersistentPath_Models(GetEncryptName_Model(modelName, version));
    public static string GetPersistentPath_Models_Cache(string encryptName) => Join(GetPersistentPath_Caches(), encryptName);

    public static string GetPersistentPath_Previews() => Join(PersistentRoot, PersistentPath_Previews);
    public static string GetPersistentPath_Previews(string encryptName) => Join(GetPersistentPath_Previews(), encryptName);
    public static string GetPersistentPath_Previews(int groupIndex, int version) => GetPersistentPath_Previews(GetEncryptName_PreviewGroup(groupIndex, version));
    public static string GetPersistentPath_Previews_Cache(string encryptName) => Join(GetPersistentPath_Caches(), encryptName);
}
