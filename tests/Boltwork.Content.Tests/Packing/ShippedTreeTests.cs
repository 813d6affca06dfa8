using Boltwork.Content.Tests.Levels;

namespace Boltwork.Content.Tests.Packing;

/// <summary>The committed shipped tree: it verifies, and packing the committed sources again gives it byte for byte.</summary>
public class ShippedTreeTests
{
    [Fact]
    public void TheCommittedTreeVerifies()
    {
        var (code, text) = PackedTrees.Verify(RepoPaths.Assets);
        Assert.True(code == 0, text);
    }

    [Fact]
    public void PackingTheCommittedSourcesAgainGivesTheCommittedTree()
    {
        using var temp = new TempFolder();
        // The pictures come from the committed tree: drawing them needs a display, and the tree's
        // other bytes must not depend on one.
        var (code, text) = PackedTrees.Pack(temp.Path, null);
        Assert.True(code == 0, text);
        var committed = Path.Combine(RepoPaths.Assets, "AssetBundles");
        var packed = Path.Combine(temp.Path, "AssetBundles");
        var names = Files(committed).Union(Files(packed)).OrderBy(n => n, StringComparer.Ordinal);
        var stale = names.Where(n => !File.Exists(Path.Combine(committed, n)) || !File.Exists(Path.Combine(packed, n))
            || !File.ReadAllBytes(Path.Combine(committed, n)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(packed, n)))).ToList();
        Assert.True(stale.Count == 0, "pack again with `content pack --shipped assets` under xvfb-run; these differ: " + string.Join(", ", stale));
    }

    private static IEnumerable<string> Files(string folder)
        => Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(folder, f));
}
