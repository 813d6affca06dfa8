/*
 * Checks the upward search for the `assets` folder from a start folder three levels deep: null
 * while there is none, then the one at the root, and finally the one beside the start folder,
 * because the nearest wins.
 */
using Boltwork.Engine.Storage;

namespace Boltwork.Engine.Tests.Storage;

public class AssetFolderTests
{
    [Fact]
    public void TheAssetsAreFoundBesideTheProgramOrAboveIt()
    {
        var root = Path.Combine(Path.GetTempPath(), "boltwork-assets-" + Guid.NewGuid().ToString("N"));
        var deep = Path.Combine(root, "bin", "Debug", "net10.0");
        Directory.CreateDirectory(deep);
        try
        {
            Assert.Null(AssetFolder.Find(deep));
            Directory.CreateDirectory(Path.Combine(root, "assets", "AssetBundles"));
            Assert.Equal(Path.Combine(root, "assets"), AssetFolder.Find(deep));
            Directory.CreateDirectory(Path.Combine(deep, "assets", "AssetBundles"));
            Assert.Equal(Path.Combine(deep, "assets"), AssetFolder.Find(deep));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
