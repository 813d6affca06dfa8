/*
 * Pins down where FilePath places content files: the shipped tree, the persistent tree in the data
 * folder, and the version folder on the server. Paths are composed from a readable folder part and
 * a last part scrambled by EncryptTools, so the expected values are built with EncryptText under
 * the same fixture keys. A change to any of these strings would make files already stored under
 * the old name impossible to find.
 */
namespace Boltwork.Game.Tests.Content;

public class FilePathTests
{
    [Fact]
    public void ShippedPathsLieInTheManifestFolderOrTheirGroupsFolder()
    {
        using var content = new ContentFixture();
        // The fixture's path may hold backslashes, while FilePath answers with forward slashes, so
        // the expected root is converted first.
        string manifests = content.Assets.Replace('\\', '/') + "/AssetBundles/leveldatas";
        Assert.Equal(manifests, FilePath.GetStreamingPath_Manifest());
        // Groups 1 and 2 have folders of their own; any other index is the normal tables.
        Assert.Equal(manifests, FilePath.GetStreamingPath_Root(0));
        // An index outside the known groups falls back to the normal folder and raises no error,
        // for negative values too.
        Assert.Equal(manifests, FilePath.GetStreamingPath_Root(3));
        Assert.Equal(manifests, FilePath.GetStreamingPath_Root(-1));
        Assert.Equal(manifests + "/_group_1", FilePath.GetStreamingPath_Root(1));
        Assert.Equal(manifests + "/_group_2", FilePath.GetStreamingPath_Root(2));

        Assert.Equal(manifests + "/" + EncryptTools.EncryptText("version_manifest.txt"), FilePath.GetStreamingPath_VersionManifest());
        Assert.Equal(manifests + "/" + EncryptTools.EncryptText("model_manifest_4.txt"), FilePath.GetStreamingPath_ModelManifest(4));
        Assert.Equal(manifests + "/" + EncryptTools.EncryptText("preview_manifest_5.txt"), FilePath.GetStreamingPath_PreviewManifest(5));
        // The first argument picks the group folder and the second is the version in the file
        // name. Only the last part of the path is scrambled.
        Assert.Equal(manifests + "/_group_2/gamelevels/" + EncryptTools.EncryptText("levelconfig_0"), FilePath.GetStreamingPath_Levels(2, 0));
        Assert.Equal(manifests + "/modelobjects/" + EncryptTools.EncryptText("Castle_3"), FilePath.GetStreamingPath_Models(0, "Castle", 3));
        // Two kinds of group meet here: 1 selects the folder "_group_1", while 2 and 7 are the
        // preview group and its version inside the scrambled name.
        Assert.Equal(manifests + "/_group_1/previews/" + EncryptTools.EncryptText("preview_group_2_7"), FilePath.GetStreamingPath_Previews(1, 2, 7));
    }

    [Fact]
    public void PersistentPathsLieInOneFolderOfTheDataFolder()
    {
        using var content = new ContentFixture();
        string root = content.Data.Replace('\\', '/') + "/" + FilePath.PersistentFolderName;
        Assert.Equal(root + "/Caches", FilePath.GetPersistentPath_Caches());
        Assert.Equal(root + "/" + EncryptTools.EncryptText("version_manifest.txt"), FilePath.GetPersistentPath_VersionManifest());
        Assert.Equal(root + "/" + EncryptTools.EncryptText("model_manifest_2.txt"), FilePath.GetPersistentPath_ModelManifest(2));
        Assert.Equal(root + "/" + EncryptTools.EncryptText("preview_manifest_2.txt"), FilePath.GetPersistentPath_PreviewManifest(2));
        // Persistent paths take no test group, and their folder names are capitalised where the
        // shipped ones are lower-case; that matters on file systems that tell case apart.
        Assert.Equal(root + "/GameLevels/" + EncryptTools.EncryptText("levelconfig_9"), FilePath.GetPersistentPath_Levels(9));
        Assert.Equal(root + "/ModelObjects/" + EncryptTools.EncryptText("Robot_1"), FilePath.GetPersistentPath_Models("Robot", 1));
        Assert.Equal(root + "/Previews/" + EncryptTools.EncryptText("preview_group_0_3"), FilePath.GetPersistentPath_Previews(0, 3));
        // Every kind waits in the one cache folder while it downloads.
        foreach (var cache in new[]
        {
            FilePath.GetPersistentPath_VersionManifest_Cache("x"), FilePath.GetPersistentPath_ModelManifest_Cache("x"),
            FilePath.GetPersistentPath_PreviewManifest_Cache("x"), FilePath.GetPersistentPath_Levels_Cache("x"),
            FilePath.GetPersistentPath_Models_Cache("x"), FilePath.GetPersistentPath_Previews_Cache("x"),
        })
            Assert.Equal(root + "/Caches/x", cache);
    }

    [Fact]
    public void PlainNamesCarryTheirVersionAndTheAtlasAndGroupKeyAreNeverScrambled()
    {
        using var content = new ContentFixture();
        Assert.Equal("levelconfig_12", FilePath.GetLevelName(12));
        Assert.Equal("Castle_3", FilePath.GetModelName("Castle", 3));
        Assert.Equal("preview_group_4", FilePath.GetPreviewGroupName(4));
        // The version is appended only by the overload that takes one, so the two results name the
        // group and one version of it.
        Assert.Equal("preview_group_4_1", FilePath.GetPreviewGroupName(4, 1));
        Assert.Equal("preview_4", FilePath.GetPreviewName(4));
        // The scrambled name covers the version as well, so every new version of a group gets an
        // unrelated-looking file name.
        Assert.Equal(EncryptTools.EncryptText("preview_group_4_1"), FilePath.GetEncryptName_PreviewGroup(4, 1));
        Assert.Equal(EncryptTools.EncryptText("levelconfig_12"), FilePath.GetEncryptName_Levels(12));
        Assert.Equal(EncryptTools.EncryptText("Castle_3"), FilePath.GetEncryptName_Model("Castle", 3));
    }

    // app version → the server's version folder: the digits as a number, the fixed review folder
    // for an odd number (a test build), one below 160, or none that reads.
    [Theory]
    [InlineData("1.6.2", "v162")]
    [InlineData("1.10.0", "v1100")]
    [InlineData("1.6.0", "v160")]
    [InlineData("1.6.3", "v101/v260508_1")]
    [InlineData("1.5.8", "v101/v260508_1")]
    [InlineData("0.9", "v101/v260508_1")]
    [InlineData("1.6.x", "v101/v260508_1")]
    [InlineData("", "v101/v260508_1")]
    public void TheServersVersionFolderFollowsTheApplicationsVersion(string version, string folder)
    {
        // "1.6.2" reads as 162, which is even and not below 160, so it becomes v162. "1.6.3" gives
        // the odd 163 and "1.5.8" the too low 158, so both get the fixed folder, as does "1.6.x",
        // which is no number. "1.6.0" shows that 160 itself is accepted.
        Assert.Equal(folder, FilePath.GetServerVersionFolder(version));
        Assert.Equal("Android/" + folder, FilePath.GetServerContentFolder(version));
    }
}
