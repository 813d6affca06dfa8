/*
 * Checks the life of an asset bundle: loading from memory or a file, looking up assets, refusing
 * bad or clashing bundles, unloading, and making nodes from a graph. Loads finish only while the
 * HeadlessHost steps frames, so most tests go through the Load helper. Loaded bundles are listed
 * globally and block others of the same base until they are unloaded. Unloading queues GPU
 * releases that the next render carries out.
 */
using System.Numerics;
using Boltwork.Engine.Bundles;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Physics;
using Boltwork.Engine.Rendering;

namespace Boltwork.Engine.Tests.Bundles;

public class AssetBundleTests
{
    /// <summary>
    /// Loads from memory and steps the host until the load is done, three frames at most. A refused
    /// bundle also completes, with null, so callers check the result and not a thrown error.
    /// </summary>
    private static AssetBundle? Load(HeadlessHost host, byte[] bytes)
    {
        var load = AssetBundle.LoadFromMemoryAsync(bytes);
        Assert.False(load.IsDone); // never within the call
        Assert.True(host.StepWorkUntil(() => load.IsDone, maxFrames: 3));
        return load.AssetBundle;
    }

    [Fact]
    public void ALoadedBundleHandsOutItsAssetsByNameAndKindInItsOrder()
    {
        using var host = new HeadlessHost();
        var bundle = Load(host, SampleBundle.Bytes())!;
        Assert.Equal((SampleBundle.Name, SampleBundle.BaseName), (bundle.Name, bundle.BaseName));
        Assert.Equal([bundle], AssetBundle.GetAllLoadedAssetBundles());

        Assert.NotNull(bundle.LoadAsset<ObjectGraph>("Castle"));
        Assert.Null(bundle.LoadAsset<Material>("Castle"));           // a graph, not a material
        // A texture and an atlas share the name preview_0, so the kind decides which one is
        // returned.
        Assert.IsType<Texture2D>(bundle.LoadAsset("preview_0", BundleAssetKind.Texture));
        Assert.IsType<SpriteAtlas>(bundle.LoadAsset("preview_0", BundleAssetKind.SpriteAtlas));
        Assert.Equal(["Castle-Wall", "Castle-Wall_Alpha"], bundle.LoadAllAssets<Material>().Select(m => m.Name));
        var request = bundle.LoadAllAssetsAsync<Material>();
        // The assets are already in memory, so the request is complete at once and no frame has to
        // be stepped.
        Assert.False(request.KeepWaiting);
        Assert.Equal(2, request.AllAssets.Length);
    }

    [Fact]
    public void BytesThatAreNotABundleGiveNoneWithOneLogLine()
    {
        using var host = new HeadlessHost();
        var bytes = SampleBundle.Bytes();
        // Inverting the first byte spoils the start of the file, so the reader doesn't take it for
        // a bundle at all.
        bytes[0] ^= 0xFF;
        Assert.Null(Load(host, bytes));
        Assert.Single(host.Log.Lines, l => l.StartsWith("Bundle from memory refused: not a bundle", StringComparison.Ordinal));
        // Null input needs no stepping: the returned load can be read straight away and holds no
        // bundle.
        Assert.Null(AssetBundle.LoadFromMemoryAsync(null).AssetBundle);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void ABundleOfALoadedBaseIsRefusedUntilTheOtherIsUnloaded()
    {
        using var host = new HeadlessHost();
        var first = Load(host, SampleBundle.Bytes())!;
        // The name differs from the loaded bundle's and only the base is the same, which shows
        // that the base decides the clash.
        var other = new BundleWriter("Castle_4", SampleBundle.BaseName).AddText("a", "b").ToArray();
        Assert.Null(Load(host, other));
        Assert.Contains(host.Log.Lines, l => l.Contains("\"Castle_3\" of the same base \"Castle\" is loaded"));
        first.Unload(true);
        // The very same bytes load now, so the earlier refusal depended only on what was loaded at
        // that moment.
        Assert.Equal("Castle_4", Load(host, other)!.Name);
    }

    [Fact]
    public void UnloadingWithItsObjectsFreesTheirGpuCopiesAfterTheFrameAndWithoutKeepsThemForLater()
    {
        using var host = new HeadlessHost();
        var render = RenderSystem.Current;
        var bundle = Load(host, SampleBundle.Bytes())!;
        var mesh = bundle.LoadAsset<Mesh>("body")!;
        bundle.Unload(unloadAllLoadedObjects: true);
        Assert.False(bundle.IsLoaded);
        Assert.Null(bundle.LoadAsset<Mesh>("body"));
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        Assert.Equal(3, render.PendingReleaseCount); // the mesh and both textures
        // Rendering one frame carries out the queued releases; until then unloading has only put
        // them in line.
        render.Render(new FrameTarget(8, 8, Color.Black));
        Assert.Equal(0, render.PendingReleaseCount);
        Assert.Equal(4, mesh.VertexCount);           // the data stays for whoever holds it

        var kept = Load(host, SampleBundle.Bytes())!;
        kept.Unload(unloadAllLoadedObjects: false);
        // Without its objects, unloading queues nothing, as they may still be in use.
        Assert.Equal(0, render.PendingReleaseCount);
        AssetBundle.UnloadUnusedAssets();
        // The three objects left behind by the unloaded bundle are queued only by this call.
        Assert.Equal(3, render.PendingReleaseCount);
        AssetBundle.UnloadUnusedAssets();
        Assert.Equal(3, render.PendingReleaseCount); // each only once
    }

    [Fact]
    public void ABundleFileIsReadOffTheMainThread()
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(Path.GetTempPath(), $"boltwork-bundle-{Guid.NewGuid():N}.bundle");
        File.WriteAllBytes(path, SampleBundle.Bytes());
        try
        {
            var load = AssetBundle.LoadFromFileAsync(path);
            Assert.True(host.StepWorkUntil(() => load.IsDone, maxFrames: 3));
            Assert.Equal(SampleBundle.Name, load.AssetBundle?.Name);
            // A missing file completes like any other load, with a null bundle and a log line
            // instead of an exception.
            var missing = AssetBundle.LoadFromFileAsync(path + ".none");
            Assert.True(host.StepWorkUntil(() => missing.IsDone, maxFrames: 3));
            Assert.Null(missing.AssetBundle);
            Assert.Contains(host.Log.Lines, l => l.EndsWith(".none refused: no such file", StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void AGraphIsMadeIntoNodesThatShareItsMeshesAndMaterials()
    {
        using var host = new HeadlessHost();
        var bundle = Load(host, SampleBundle.Bytes())!;
        var graph = bundle.LoadAsset<ObjectGraph>("Castle")!;
        var parent = new Node("Level");
        var root = graph.Instantiate(parent)!;
        Assert.Same(parent, root.Parent);
        Assert.Equal(new Vector3(2, 2, 2), root.LocalScale);
        var wall = root.Find("Wall")!;
        Assert.Equal((new Vector3(1, 2, 3), 9), (wall.LocalPosition, wall.Layer));
        var renderer = wall.GetComponent<MeshRenderer>()!;
        Assert.Same(bundle.LoadAsset<Mesh>("body"), renderer.Mesh);
        // The whole list is compared, so the renderer must hold the bundle's own material objects
        // in the bundle's order.
        Assert.Equal(bundle.LoadAllAssets<Material>(), renderer.SharedMaterials);
        var tower = root.Find("Wall/Tower")!;
        // The tower was saved inactive and is made so, while its parent wall stays active.
        Assert.False(tower.ActiveSelf);
        Assert.True(wall.ActiveInHierarchy);

        var meshCollider = wall.GetComponent<MeshCollider>()!;
        Assert.Equal((renderer.Mesh, true), (meshCollider.Mesh, meshCollider.Convex));
        var box = tower.GetComponent<BoxCollider>()!;
        Assert.Equal((new Vector3(0, 0.5f, 0), new Vector3(1, 2, 1)), (box.Center, box.Size));

        // The colliders are in the world at the made pose: a ray at the wall's face meets it
        // (5 local units away, under the root's scale of 2). The tower is inactive: no body.
        var origin = wall.TransformPoint(new Vector3(0.5f, 0.5f, -5));
        // With a direction of length 1 the hit distance is in world units: 5 local units under a
        // scale of 2 make 10.
        var direction = Vector3.Normalize(wall.TransformDirection(Vector3.UnitZ));
        Assert.True(PhysicsScene.Current.Raycast(origin, direction, 100, -1, out var hit));
        Assert.Same(wall, hit.Node);
        Assert.InRange(hit.Distance, 9.95f, 10.01f); // less a hair of contact margin
        Assert.Null(box.Shape);

        // Without a parent the graph gives a second, separate set of nodes, which still points at
        // the same mesh object.
        var second = graph.Instantiate()!;
        Assert.NotSame(root, second);
        Assert.Same(renderer.Mesh, second.Find("Wall")!.GetComponent<MeshRenderer>()!.Mesh);
    }
}
