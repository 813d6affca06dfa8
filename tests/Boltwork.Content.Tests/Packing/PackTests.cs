/*
 * Runs the pack command with different options and reads the resulting trees back to check
 * versions, digests and contents. The tests share one pair of trees packed without changes, which
 * serves as the baseline; a test that needs other options packs into a new folder, so the shared
 * pair stays as it was. Versions are followed from the version manifest, whose entries give the
 * versions of the model and preview manifests and of the level bundle.
 */
using System.Text;
using Boltwork.Content.Levels;
using Boltwork.Content.Packing;
using Boltwork.Content.Tests.Levels;
using Boltwork.Engine.Bundles;
using Boltwork.Game;

namespace Boltwork.Content.Tests.Packing;

/// <summary>What `pack` writes for its options, and what it refuses.</summary>
[Collection(PackedTreesCollection.Name)]
public class PackTests(PackedTrees trees)
{
    private static BundleManifest Manifest(ContentTree tree, string plainName) => TreeBuilder.ReadManifest(tree, plainName);

    /// <summary>
    /// The version manifest must be read first: the file names of the other two are built from the
    /// versions it lists.
    /// </summary>
    private static (BundleManifest Version, BundleManifest Models, BundleManifest Previews) Manifests(ContentTree tree)
    {
        var version = Manifest(tree, FilePath.GetVersionManifestName());
        return (version, Manifest(tree, FilePath.GetModelManifestName(version.bundles[ManifestKey.Model].version)),
            Manifest(tree, FilePath.GetPreviewManifestName(version.bundles[ManifestKey.Preview].version)));
    }

    [Fact]
    public void AServerTreeWithoutChangesHoldsTheShippedFilesInTheVersionsFolder()
    {
        var shipped = PackedTrees.Read(trees.ShippedTree);
        var server = PackedTrees.Read(trees.ServerTree);
        // The keys are compared in sequence, so both trees must list the same paths in the same
        // order before the bytes are compared.
        Assert.Equal(shipped.Files.Keys, server.Files.Keys);
        Assert.All(shipped.Files, f => Assert.True(f.Value.AsSpan().SequenceEqual(server.Files[f.Key]), f.Key));
        var (version, models, previews) = Manifests(server);
        // With no changes, the version manifest, the level entry and both other manifests are at
        // version 1.
        Assert.Equal((1, 1, 1, 1), (version.version, version.bundles[ManifestKey.Level].version, models.version, previews.version));
        Assert.Equal(12, models.bundles.Count);
        Assert.Equal(["preview_group_0", "preview_group_1", "preview_group_2"], previews.bundles.Keys.Order(StringComparer.Ordinal));
        // Every entry's digest is the stored (enciphered) file's.
        Assert.Equal(EncryptTools.GetMD5Hash(server.Files[ContentTree.ModelPath(0, "Castle", 1)]), models.bundles["Castle"].md5);
    }

    [Fact]
    public void TheServerTreeLiesInTheFolderOfTheAppVersion()
    {
        // 1.6.3 goes to a nested folder, Android/v101/v260508_1, whereas 1.6.2 goes to
        // Android/v162, so the folder cannot be worked out from the version's digits alone.
        var folder = trees.NewFolder("review");
        Assert.Equal(0, PackedTrees.Pack(null, folder, "--app-version", "1.6.3").Code);
        Assert.True(File.Exists(Path.Combine(folder, "Android", "v101", "v260508_1", ContentTree.ManifestPath(FilePath.GetVersionManifestName()))));
        Assert.Equal(0, PackedTrees.Verify(Path.Combine(folder, "Android", "v101", "v260508_1")).Code);
    }

    [Fact]
    public void AChangedModelAndAnExtraGroupTakeTheNextVersionsAndNothingElseMoves()
    {
        // Two changes are asked for in one run: other content for Car, and one more preview group.
        var folder = trees.NewFolder("newer");
        var run = PackedTrees.Pack(null, folder, "--app-version", "1.6.2", "--changed-model", "Car", "--extra-preview-group");
        Assert.True(run.Code == 0, run.Text);
        var tree = PackedTrees.Read(Path.Combine(folder, "Android", "v162"));
        var (version, models, previews) = Manifests(tree);
        var (_, shippedModels, shippedPreviews) = Manifests(PackedTrees.Read(trees.ShippedTree));

        // Level data did not change and stays at 1, while models and previews move to 2, and the
        // version manifest moves with them.
        Assert.Equal((2, 1, 2, 2), (version.version, version.bundles[ManifestKey.Level].version, version.bundles[ManifestKey.Model].version, version.bundles[ManifestKey.Preview].version));
        Assert.Equal((2, 2), (models.version, previews.version)); // each manifest's own version is its entry's
        Assert.Equal(2, models.bundles["Car"].version);
        Assert.NotEqual(shippedModels.bundles["Car"].md5, models.bundles["Car"].md5);
        // The models that were not named must keep both version 1 and the shipped digest; a new
        // digest under an old version would fail here.
        foreach (var name in models.bundles.Keys.Where(n => n != "Car"))
            Assert.Equal((1, shippedModels.bundles[name].md5), (models.bundles[name].version, models.bundles[name].md5));
        // The car shows in groups 0 and 1, so their pictures changed; group 2 shows no model; group 3 is new.
        Assert.Equal([("preview_group_0", 2), ("preview_group_1", 2), ("preview_group_2", 1), ("preview_group_3", 1)],
            previews.bundles.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => (kv.Key, kv.Value.version)));
        Assert.Equal(shippedPreviews.bundles["preview_group_2"].md5, previews.bundles["preview_group_2"].md5);
        Assert.Equal(0, PackedTrees.Verify(Path.Combine(folder, "Android", "v162")).Code);

        // This packs over the same folder without the change options, so the 7 comes from
        // --server-version and not from counting changes.
        Assert.Equal(0, PackedTrees.Pack(null, folder, "--app-version", "1.6.2", "--server-version", "7").Code);
        Assert.Equal(7, Manifests(PackedTrees.Read(Path.Combine(folder, "Android", "v162"))).Version.version);
    }

    [Fact]
    public void NewLevelTablesTakeTheNextLevelVersion()
    {
        // The edit is made in a copy, so the committed tables stay untouched.
        var levels = CopyLevels(trees.NewFolder("levels"));
        var list = Path.Combine(levels, LevelFiles.ListFile);
        // The leading line break ties the match to the start of a row. If that row is edited in
        // the committed list, Replace changes nothing and the level version below stays at 1, so
        // this text must follow the table.
        File.WriteAllText(list, File.ReadAllText(list).Replace("\n30,0,21,Pyramid21,1,0;", "\n30,0,21,Pyramid21,2,0;"));
        var folder = trees.NewFolder("tables");
        // Pack still passes the committed folder as --levels; only --server-levels points to the
        // edited copy.
        var run = PackedTrees.Pack(null, folder, "--app-version", "1.6.2", "--server-levels", levels);
        Assert.True(run.Code == 0, run.Text);
        var (version, models, previews) = Manifests(PackedTrees.Read(Path.Combine(folder, "Android", "v162")));
        var shipped = Manifests(PackedTrees.Read(trees.ShippedTree)).Version;
        // Only the version manifest and the level entry move to 2; the model and preview manifests
        // stay at 1.
        Assert.Equal((2, 2, 1, 1), (version.version, version.bundles[ManifestKey.Level].version, models.version, previews.version));
        Assert.NotEqual(shipped.bundles[ManifestKey.Level].md5, version.bundles[ManifestKey.Level].md5);
    }

    [Fact]
    public void FixtureOptionsMarkTheManifestsAddTheTestGroupsAndGiveAPartColliders()
    {
        var root = trees.NewFolder("fixture");
        var run = PackedTrees.Pack(root, null, "--manifest-mark", "bom", "--test-groups", "--collider-part", "Windmill:Tower");
        Assert.True(run.Code == 0, run.Text);
        var verify = PackedTrees.Verify(root);
        Assert.True(verify.Code == 0, verify.Text);

        var tree = PackedTrees.Read(Path.Combine(root, "AssetBundles", "leveldatas"));
        // GetString keeps a byte order mark, so the mark is visible as U+FEFF before the opening
        // brace.
        var text = Encoding.UTF8.GetString(EncryptTools.DecryptBytes(tree.Files[ContentTree.ManifestPath(FilePath.GetVersionManifestName())])!);
        Assert.StartsWith("\uFEFF{", text);
        // The test groups are the paths with first argument 1 or 2, stored with version 0; the
        // ordinary level bundle read below is LevelsPath(0, 1).
        Assert.True(tree.TryGet(ContentTree.LevelsPath(1, 0), out _));
        Assert.True(tree.TryGet(ContentTree.PreviewPath(2, 0, 0), out _));
        Assert.True(tree.TryGet(ContentTree.ModelPath(2, "Windmill", 0), out var windmill));
        Assert.True(BundleReader.TryRead(EncryptTools.DecryptBytes(windmill)!, out var contents, out string error), error);
        var graph = contents!.Assets.Select(a => a.Asset).OfType<ObjectGraph>().Single();
        // Every part carries its surface; only the parts with colliders of their own carry hulls.
        Assert.All(graph.Nodes.Skip(1), n => Assert.True(ModelPartGeometry.IsSurface(n.Colliders[0].Mesh), n.Name));
        // Collider 0 is the surface, so a count above 1 means the part has hulls too. The option
        // names only Tower; the four blades have hulls without it.
        Assert.Equal(["Tower", "Blade1", "Blade2", "Blade3", "Blade4"], graph.Nodes.Where(n => n.Colliders.Count > 1).Select(n => n.Name));
        Assert.All(graph.Nodes.Single(n => n.Name == "Tower").Colliders.Skip(1), c => Assert.True(c.Convex && c.Mesh != null && !ModelPartGeometry.IsSurface(c.Mesh)));
        // The tower, part 1, spins on no level of the tables; the blades still do.
        Assert.True(BundleReader.TryRead(EncryptTools.DecryptBytes(tree.Files[ContentTree.LevelsPath(0, 1)])!, out var levels, out error), error);
        TableCheck.Check(LevelTableTexts.FromBundle(levels!, out _)!, out var uses);
        var windmills = uses.Where(u => u.Entry.Name == "Windmill").ToList();
        // Assert.All passes on an empty list, so the check for spinning parts means something only
        // if the tables use Windmill at least once.
        Assert.NotEmpty(windmills);
        Assert.All(windmills, u => Assert.True(!u.SpinParts.Contains(1) && u.SpinParts.Contains(5)));
    }

    [Fact]
    public void PackRefusesWhatTheGameRefusesNamingEachLineAndWritesNothing()
    {
        var levels = CopyLevels(trees.NewFolder("bad"));
        var block = Path.Combine(levels, LevelFiles.BlockFile);
        var lines = File.ReadAllLines(block);
        lines[4] = "5#0_2_4_5#0#nonsense";
        File.WriteAllLines(block, lines);
        var list = Path.Combine(levels, LevelFiles.ListFile);
        // The second mistake sits in another file, so the run must report both rather than stop at
        // the first.
        File.WriteAllText(list, File.ReadAllText(list).Replace(",Row1,", ",Row_1,"));
        var root = trees.NewFolder("refused");
        // Run is called directly because the Pack helper always passes the committed levels
        // folder.
        var (code, text) = PackedTrees.Run(new[] { "pack", "--levels", levels, "--shipped", root, "--no-audio", "--previews-from", RepoPaths.Assets });
        Assert.Equal(1, code);
        Assert.Contains("level 0: name \"Row_1\" holds \"_\"", text);
        Assert.Contains("the game refuses levelconfig_block.txt line 5", text);
        // NewFolder created this folder empty, so finding it empty shows that the refusal came
        // before any output was left there.
        Assert.Empty(Directory.EnumerateFileSystemEntries(root));
    }

    /// <summary>
    /// Copies the committed levels with their subfolders and returns the folder, ready to be
    /// edited.
    /// </summary>
    private static string CopyLevels(string folder)
    {
        foreach (var file in Directory.GetFiles(RepoPaths.Levels, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(folder, Path.GetRelativePath(RepoPaths.Levels, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // File.Copy without overwrite throws if the target exists, so the folder must not
            // already hold these files.
            File.Copy(file, target);
        }
        return folder;
    }
}
