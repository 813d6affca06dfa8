/*
 * Damages packed trees on purpose and checks that verification names the resulting faults. Two
 * tests verify a folder through PackedTrees.Verify and read its exit code and text, while the
 * third hands an in-memory tree straight to TreeVerifier and reads the fault list. The trees and
 * new folders come from the shared PackedTrees fixture.
 */
using System.Text;
using Boltwork.Content.Packing;
using Boltwork.Game;

namespace Boltwork.Content.Tests.Packing;

/// <summary>What `verify` finds in a damaged tree: every fault, each named.</summary>
[Collection(PackedTreesCollection.Name)]
public class VerifyTests(PackedTrees trees)
{
    [Fact]
    public void VerifyListsEveryFaultOfADamagedTree()
    {
        var tree = PackedTrees.Read(trees.ServerTree);
        // A flipped byte in a bundle, an entry whose file is gone, a model level whose model the manifest lacks.
        var castle = ContentTree.ModelPath(0, "Castle", 1);
        // The flip is made on a clone, so the array held in tree.Files is not changed in place.
        // Add then puts the damaged copy under the same path before the tree is written out.
        var damaged = (byte[])tree.Files[castle].Clone();
        damaged[damaged.Length / 2] ^= 0x40;
        tree.Add(castle, damaged);
        var folder = trees.NewFolder("damaged");
        tree.WriteTo(folder);
        File.Delete(Path.Combine(folder, ContentTree.PreviewPath(0, 1, 1)));
        // This manifest is edited after WriteTo, so it has to be written over the copy in the
        // folder, encrypted again like the one it replaces.
        var models = TreeBuilder.ReadManifest(tree, FilePath.GetModelManifestName(1));
        models.bundles.Remove("Tree");
        File.WriteAllBytes(Path.Combine(folder, ContentTree.ManifestPath(FilePath.GetModelManifestName(1))),
            EncryptTools.EncryptBytes(Encoding.UTF8.GetBytes(ManifestText.ToJson(models))));

        var (code, text) = PackedTrees.Verify(folder);
        Assert.Equal(1, code);
        Assert.Contains($"Castle_1 ({castle}): digest", text);
        Assert.Contains($"preview_group_1_1 ({ContentTree.PreviewPath(0, 1, 1)}): no such file", text);
        Assert.Contains("level 2 (Tree): the model manifest has no entry Tree", text);
        // The flipped byte also spoils what the bundle reads as (CBC garbles two blocks).
        Assert.Contains($"Castle_1 ({castle}): not a bundle the game reads", text);
        // Three damages give four faults, because the flipped byte is reported twice: once by
        // digest and once as an unreadable bundle.
        Assert.Contains(": 4 faults", text);
    }

    [Fact]
    public void AGraphWithoutANodeForEachPartFailsVerify()
    {
        var root = trees.NewFolder("dropped");
        var run = PackedTrees.Pack(root, null, "--drop-part", "Car");
        // Packing itself must succeed with the part dropped, so that the exit code 1 below comes
        // from verification alone.
        Assert.True(run.Code == 0, run.Text);
        var (code, text) = PackedTrees.Verify(root);
        Assert.Equal(1, code);
        Assert.Contains("(Car): the graph Car has 13 part nodes right under its top node, the level line 14 parts", text);
    }

    [Fact]
    public void AManifestWhoseOwnVersionIsNotItsEntrysFailsVerify()
    {
        var tree = PackedTrees.Read(trees.ServerTree);
        var previews = TreeBuilder.ReadManifest(tree, FilePath.GetPreviewManifestName(1));
        // Only the manifest's own version rises to 2; the entry in the version manifest stays at
        // 1.
        previews.version = 2;
        tree.Add(ContentTree.ManifestPath(FilePath.GetPreviewManifestName(1)), EncryptTools.EncryptBytes(Encoding.UTF8.GetBytes(ManifestText.ToJson(previews))));
        var report = TreeVerifier.Verify(tree);
        // The whole list is compared, so a second fault caused by rewriting the manifest would
        // fail the test too.
        Assert.Equal(["preview_manifest_1.txt: its own version is 2, the version manifest's entry 1 (the download chain would never count it current)"], report.Faults);
    }
}
