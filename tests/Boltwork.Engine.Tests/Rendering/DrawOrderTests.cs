/*
 * Pins down the order in which RenderSystem draws a scene, using a NullRenderBackend that keeps
 * the last frame as a list of entries. Each test opens a HeadlessHost before it makes nodes,
 * builds a small scene with the helpers, renders one or more frames and compares names in order.
 * Solids come first, nearest first; see-through surfaces follow from far to near; sorted items
 * then go by layer and order. The dialog layer comes last, behind a depth clear.
 */
using System.Numerics;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Rendering;

namespace Boltwork.Engine.Tests.Rendering;

public class DrawOrderTests
{
    /// <summary>
    /// The camera stands at z = -10 with no rotation and so looks along +z: a larger z is farther
    /// away. An object at z = 5 is 15 deep, one at z = -1 only 9.
    /// </summary>
    private static Camera MainCamera()
    {
        var node = new Node("Camera") { Tag = Camera.MainCameraTag, LocalPosition = new Vector3(0, 0, -10) };
        return node.AddComponent<Camera>();
    }

    private static MeshRenderer MeshAt(string name, Vector3 at, Material material, Node? parent = null)
    {
        var node = new Node(name, parent) { LocalPosition = at };
        var r = node.AddComponent<MeshRenderer>();
        r.Mesh = MeshFactory.Box(Vector3.One);
        r.SharedMaterial = material;
        return r;
    }

    /// <summary>
    /// One name serves texture, sprite and node, so the entry that Draw returns for the sprite can
    /// be recognised by it.
    /// </summary>
    private static SpriteRenderer SpriteAt(string textureName, Vector3 at, string layer, int order)
    {
        var tex = new Texture2D(4, 4, textureName);
        var node = new Node(textureName) { LocalPosition = at };
        var r = node.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite(textureName, tex, new PixelRect(0, 0, 4, 4));
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        return r;
    }

    /// <summary>
    /// Renders one frame into a new backend, so the list holds nothing from an earlier call.
    /// Entries are named by material where there is one and by their own name otherwise, which is
    /// how the depth clear gets into the list.
    /// </summary>
    private static List<string> Draw()
    {
        var rs = RenderSystem.Current;
        var backend = new NullRenderBackend();
        rs.Backend = backend;
        rs.Render(new FrameTarget(1080, 1920, Color.Black));
        return backend.LastFrame.Select(d => d.MaterialName ?? d.Name).ToList();
    }

    [Fact]
    public void OpaqueFirstThenSeeThroughFarToNearThenLayersAndOrders()
    {
        using var host = new HeadlessHost();
        MainCamera();
        // Tree order deliberately against drawing order.
        SpriteAt("DialogPanel", new Vector3(0, 0, 0), SortingLayers.Dialog, 0);
        // Queue 3000 takes this material out of the solids although its surface stays opaque. The
        // group then places it on the UI layer at order 10, after LevelPanel at order 0, even
        // though LevelPanel is nearer.
        var flying = MeshAt("Flying", new Vector3(0, 0, 2), new Material(Shader.Lit, "FlyingScrew") { RenderQueue = 3000 });
        var group = flying.Node.AddComponent<SortingGroup>();
        group.SortingLayerName = SortingLayers.UI;
        group.SortingOrder = 10;
        SpriteAt("LevelPanel", new Vector3(0, 0, 0), SortingLayers.UI, 0);
        MeshAt("Ghost", new Vector3(0, 0, -1), new Material(Shader.Lit, "GhostNear") { Surface = SurfaceType.Transparent });
        MeshAt("GhostFar", new Vector3(0, 0, 5), new Material(Shader.Lit, "GhostFar") { Surface = SurfaceType.Transparent });
        MeshAt("Level", new Vector3(0, 0, 3), new Material(Shader.Lit, "Board"));

        Assert.Equal(new[] { "Board", "GhostFar", "GhostNear", "LevelPanel", "FlyingScrew", ClearDepth, "DialogPanel" }, Draw());

        // Back on queue 2000 without its group, the screw draws with the level again.
        group.DestroyComponent();
        // Both changes are needed to bring the screw back among the solids. There it stands at z =
        // 2, before the board at z = 3, so it now leads the list.
        flying.SharedMaterial!.RenderQueue = 2000;
        Assert.Equal(new[] { "FlyingScrew", "Board", "GhostFar", "GhostNear", "LevelPanel", ClearDepth, "DialogPanel" }, Draw());
    }

    private const string ClearDepth = NullRenderBackend.ClearDepthKind;

    [Fact]
    public void TheDialogLayersDrawAfterOneDepthClearTheirOwnSolidsFirst()
    {
        using var host = new HeadlessHost();
        MainCamera();
        // A screw in a box of the interface, nearer the camera than anything of the dialog.
        var inBox = MeshAt("InBox", new Vector3(0, 0, -1), new Material(Shader.Lit, "BoxScrew"));
        // A layer on the renderer does not move a solid out of the opaque pass: at z = -1 it is
        // simply the nearest and comes before the board, not beside its box.
        inBox.SortingLayerName = SortingLayers.UI;
        SpriteAt("Box", new Vector3(0, 0, 0), SortingLayers.UI, 0);
        MeshAt("Level", new Vector3(0, 0, 3), new Material(Shader.Lit, "Board"));
        Assert.Equal(new[] { "BoxScrew", "Board", "Box" }, Draw());

        // A dialog: its scrim, its panel, and a solid reward screw of its own, placed first in
        // the tree and nearest of all, drawn only after the clear.
        var reward = MeshAt("Reward", new Vector3(0, 0, -2), new Material(Shader.Lit, "RewardScrew"));
        // Here the layer comes from a SortingGroup, and the Dialog layer does hold the solid back
        // until after the clear. Without that clear, depth left by BoxScrew could hide parts of
        // the dialog that lie behind it.
        reward.Node.AddComponent<SortingGroup>().SortingLayerName = SortingLayers.Dialog;
        reward.Node.SetAsFirstSibling();
        SpriteAt("Scrim", new Vector3(0, 0, 0), SortingLayers.Dialog, 0);
        SpriteAt("DialogPanel", new Vector3(0, 0, 0), SortingLayers.Dialog, 1);
        Assert.Equal(new[] { "BoxScrew", "Board", "Box", ClearDepth, "RewardScrew", "Scrim", "DialogPanel" }, Draw());

        // A dialog of solids alone still gets its clear, once.
        foreach (var name in new[] { "Scrim", "DialogPanel" }) Scene.Current.Find(name)!.Destroy();
        // The clear must not depend on there being a sprite on the layer, so both are destroyed
        // before this frame.
        Assert.Equal(new[] { "BoxScrew", "Board", "Box", ClearDepth, "RewardScrew" }, Draw());
    }

    [Fact]
    public void FlatThingsOnOnePlaneKeepTreeOrderWithinALayerAndOrder()
    {
        using var host = new HeadlessHost();
        MainCamera();
        // Three sprites on the plane z = 0, slightly apart: no depth jitter may reorder them.
        SpriteAt("Back", new Vector3(-3, 2, 0), SortingLayers.UI, 0);
        SpriteAt("Middle", new Vector3(1, -2, 0), SortingLayers.UI, 0);
        SpriteAt("Front", new Vector3(0.25f, 0.1f, 0), SortingLayers.UI, 0);
        // Layer, order and plane are equal, which leaves the order of creation under the scene to
        // decide.
        Assert.Equal(new[] { "Back", "Middle", "Front" }, Draw());
    }

    [Fact]
    public void InactiveAndDisabledRenderersDoNotDrawAndNoCameraDrawsNothing()
    {
        using var host = new HeadlessHost();
        var a = MeshAt("A", Vector3.Zero, new Material(Shader.Lit, "A"));
        // A is active here, so the empty frame is due to the missing camera alone.
        Assert.Empty(Draw());
        var camera = MainCamera();
        MeshAt("B", Vector3.Zero, new Material(Shader.Lit, "B"));
        a.Node.SetActive(false);
        Assert.Equal(new[] { "B" }, Draw());
        // Disabling the component is enough: the camera's node stays active, yet Camera.Main
        // becomes null and B is no longer drawn.
        camera.Enabled = false;
        Assert.Empty(Draw());
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void TheTaggedCameraIsTheMainOne()
    {
        using var host = new HeadlessHost();
        var other = new Node("Other").AddComponent<Camera>();
        // An untagged camera stands in as long as no tagged one exists, and takes over again as
        // soon as the tagged one's node is destroyed.
        Assert.Same(other, Camera.Main);
        var main = MainCamera();
        Assert.Same(main, Camera.Main);
        main.Node.Destroy();
        Assert.Same(other, Camera.Main);
    }

    [Fact]
    public void SubmeshesDrawWithTheirMaterialSlots()
    {
        using var host = new HeadlessHost();
        MainCamera();
        var node = new Node("Screw");
        var r = node.AddComponent<MeshRenderer>();
        // The separate thread becomes a second submesh. Slot 0 then paints submesh 0 and slot 1
        // submesh 1, and each gives an entry of its own, with the index in brackets.
        r.Mesh = ScrewMeshBuilder.Build(new ScrewMeshOptions { SeparateThread = true });
        r.SharedMaterials = new[] { new Material(Shader.Lit, "Head"), new Material(Shader.Lit, "Thread") };
        var backend = new NullRenderBackend();
        RenderSystem.Current.Backend = backend;
        RenderSystem.Current.Render(new FrameTarget(100, 100, Color.Black));
        Assert.Equal(new[] { "Screw[0]", "Screw[1]" }, backend.LastFrame.Select(d => d.Name));
    }
    [Fact]
    public void RepeatedMeshesGoTogetherAtTheirNearestOnesPlace()
    {
        using var host = new HeadlessHost();
        MainCamera();
        var screw = new Material(Shader.Lit, "Screw");
        var mesh = MeshFactory.Box(Vector3.One);
        // All four share one mesh, so the material alone decides what can be drawn together.
        void At(string name, float z, Material material)
        {
            var node = new Node(name) { LocalPosition = new Vector3(0, 0, z) };
            var r = node.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = material;
        }
        At("Far", 6, screw);
        At("Board", 3, new Material(Shader.Lit, "Board"));
        At("Near", 1, screw);
        At("Middle", 4, screw);
        var rs = RenderSystem.Current;
        var backend = new NullRenderBackend();
        rs.Backend = backend;
        rs.Render(new FrameTarget(1080, 1920, Color.Black));
        // The screws as one call before the board (their nearest is nearer), nearest first within it.
        Assert.Equal(new[] { "Screw", "Screw", "Screw", "Board" }, backend.LastFrame.Select(d => d.MaterialName));
        // Plain nearest-first order would give 1, 3, 4, 6. Grouping pulls the screws at 4 and 6
        // forward to the one at 1, and the board at 3 waits.
        Assert.Equal(new[] { 1f, 4f, 6f, 3f }, backend.LastFrame.Select(d => d.Position.Z));
        // The backend lists four objects, but the three screws count as one draw and the board as
        // the second.
        Assert.Equal(2, rs.LastDrawCount);
    }
}
