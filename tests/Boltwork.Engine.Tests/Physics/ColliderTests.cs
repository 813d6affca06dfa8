/*
 * Checks how colliders on nodes attach to rigid bodies, how their shapes follow size, scale and
 * mesh, and what rays and moving bodies then meet. The tests build small node trees, partly with
 * the Box and Floor helpers, and look at the result through collider.Shape, AttachedRigidBody,
 * Physics.Raycast or the node's position after stepping. Bodies hold still until Release is
 * called, so geometry can be checked before anything falls. Expected distances are worked out from
 * the box sizes and the node scales. Layers are passed to casts as bit masks, 1 << layer.
 */
using System.Numerics;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Physics;
using Boltwork.Engine.Rendering;
using static Boltwork.Engine.Tests.Physics.PhysicsNodes;

namespace Boltwork.Engine.Tests.Physics;

public class ColliderTests
{
    /// <summary>
    /// Arbitrary layer numbers, kept distinct so that a cast can pick out one kind of object.
    /// </summary>
    private const int Block = 8, Board = 9, Screw = 10;

    [Fact]
    public void ABodyGathersTheCollidersOfItsSubtreeAtTheirOffsetsDownToTheNextBody()
    {
        using var host = new HeadlessHost();
        var root = new Node("Root") { LocalScale = new Vector3(0.5f), LocalEulerAngles = new Vector3(0, 0, 90) };
        var item = new Node("Block_0", root) { LocalPosition = new Vector3(4, 0, 0) };
        var body = item.AddComponent<RigidBody>();
        // two levels below the item, turned and offset
        var shape = new Node("Shape", new Node("Turn", item) { LocalEulerAngles = new Vector3(0, 90, 0) }) { LocalPosition = new Vector3(0, 0, 2), Layer = Block };
        var box = shape.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 2, 2);
        // a nested body keeps its own colliders
        var inner = Box("Inner", item, new Vector3(0, 6, 0), Vector3.One);
        // A layer of its own lets the casts below tell the nested box from the outer one.
        inner.Node.Layer = Board;

        Assert.Same(body, box.AttachedRigidBody);
        Assert.Same(inner, inner.Node.GetComponent<BoxCollider>()!.AttachedRigidBody);
        // Only the turned box counts. The one under Inner belongs to the nested body, although it
        // lies in the same subtree.
        Assert.Single(body.Body!.Colliders);

        // the box's centre in the world: root (turned 90° about z, half size) of item (4,0,0) + turn·(0,0,2)
        var centre = shape.Position;
        // Starts 10 units in front of the box's centre and looks along +z, so the distance
        // measures where its front face lies.
        Assert.True(host.Runtime.Physics.Raycast(centre + new Vector3(0, 0, -10), Vector3.UnitZ, 20, 1 << Block, out var hit));
        Assert.Same(shape, hit.Node);
        Assert.Equal(10 - 0.5f, hit.Distance, 3); // half the 2-unit box at scale 0.5
        Assert.False(host.Runtime.Physics.Raycast(centre + new Vector3(0, 0, -10), Vector3.UnitZ, 20, 1 << Board, out _));

        // a body switched off hands its colliders to the body above; switched on, it takes them back
        inner.Enabled = false;
        Assert.Same(body, inner.Node.GetComponent<BoxCollider>()!.AttachedRigidBody);
        // The outer body now holds its own box and the one of the disabled inner body.
        Assert.Equal(2, body.Body!.Colliders.Count);
        inner.Enabled = true;
        Assert.Same(inner, inner.Node.GetComponent<BoxCollider>()!.AttachedRigidBody);
        Assert.Single(body.Body.Colliders);

        // a re-parent further up carries the collider over to the other body
        shape.Parent!.SetParent(inner.Node);
        // Nothing on the shape's own node changed, only its parent's place in the tree. The test
        // steps a frame before it reads the new owner.
        host.Step();
        Assert.Same(inner, box.AttachedRigidBody);
        shape.Parent!.SetParent(item);
        host.Step();
        Assert.Same(body, box.AttachedRigidBody);

        // a collider made before its node's body joins it, leaving no body of its own behind
        var late = new Node("Late", root);
        var lateBox = late.AddComponent<BoxCollider>();
        // Counted while the collider still stands alone, with a body made for it in the world. The
        // count must not grow when the real body takes over: one goes, one comes.
        int before = host.Runtime.Physics.World.Bodies.Count;
        var lateBody = late.AddComponent<RigidBody>();
        Assert.Same(lateBody, lateBox.AttachedRigidBody);
        Assert.Equal(before, host.Runtime.Physics.World.Bodies.Count);
    }

    [Fact]
    public void ShapesAreBuiltAgainWhenTheRootIsScaledAndBoxesWhenResized()
    {
        using var host = new HeadlessHost();
        var root = new Node("Root");
        var screw = new Node("Screw_0", root) { Layer = Screw };
        var tap = screw.AddComponent<BoxCollider>();
        tap.QueryOnly = true;
        // The box is 0.09 wide, so it reaches to x = 0.045 and the ray at x = 0.05 passes beside
        // it.
        tap.Set(new Vector3(0, 0, 0.0112f), new Vector3(0.09f, 0.09f, 0.0194f));
        var physics = host.Runtime.Physics;
        var from = new Vector3(0.05f, 0, -1);
        Assert.False(physics.Raycast(from, Vector3.UnitZ, 5, 1 << Screw, out _));

        // the enlarged form is seen by the very next cast, with no step between
        tap.Set(new Vector3(0, 0, 0.0155f), new Vector3(0.11f, 0.11f, 0.028f));
        // At a width of 0.11 the box reaches x = 0.055 and the same ray meets it.
        Assert.True(physics.Raycast(from, Vector3.UnitZ, 5, 1 << Screw, out var hit));
        // The front face lies at 0.0155 - 0.028 / 2 = 0.0015, and the ray starts at z = -1, which
        // gives 1.0015.
        Assert.Equal(1 + 0.0155f - 0.014f, hit.Distance, 4);

        // the level root grows: the same box is bigger in the world
        tap.Set(new Vector3(0, 0, 0.0112f), new Vector3(0.09f, 0.09f, 0.0194f));
        // Doubling the root makes the half width 0.09, so the ray now hits the small box. The
        // offset doubles too: the front face is at 2 * 0.0015 = 0.003.
        root.LocalScale = new Vector3(2);
        Assert.True(physics.Raycast(from, Vector3.UnitZ, 5, 1 << Screw, out hit));
        Assert.Equal(1 + 2 * (0.0112f - 0.0097f), hit.Distance, 4);
    }

    [Theory]
    [InlineData(0f, 1f, 1f, false)]  // scaled to nothing: hidden, not a fault
    [InlineData(0f, 0f, 0f, false)]
    [InlineData(-1f, 1f, 1f, true)]
    [InlineData(1f, 1f, -2f, true)]
    public void AZeroNegativeOrBrokenScaleGivesNoShapeAndOnlyABadOneAWarningUntilItIsGoodAgain(float x, float y, float z, bool warned)
    {
        using var host = new HeadlessHost();
        var body = Box("Block_0", null, Vector3.Zero, Vector3.One);
        var collider = body.Node.GetComponent<BoxCollider>()!;
        body.Node.LocalScale = new Vector3(x, y, z);
        // Several frames, so that a warning repeated per frame would be counted more than once.
        host.StepFrames(5);
        Assert.Null(collider.Shape);
        // Zero is a valid way to hide something and stays silent. A negative scale is reported
        // once, however long it lasts.
        Assert.Equal(warned ? 1 : 0, host.Log.Of(LogLevel.Warning).Count(l => l.Contains("is negative or not finite")));

        body.Node.LocalScale = Vector3.One;
        // The shape comes back by itself once the scale is usable, with no call on the collider.
        host.Step();
        Assert.NotNull(collider.Shape);
    }

    // A "U" open at the top: a ray down the middle meets the bottom of the notch, not its rim.
    private static Mesh UMesh()
    {
        var b = new List<Vector3>();
        var tris = new List<int>();
        void Cube(Vector3 min, Vector3 max)
        {
            var m = MeshFactory.Box(max - min);
            // Taken before the new vertices are added. Triangle indices count from zero within
            // each box, so they have to be shifted by the vertices already in the list.
            int first = b.Count;
            // The factory's box is centred on the origin, so each vertex is moved to the middle
            // between min and max.
            foreach (var v in m.Vertices) b.Add(v + (min + max) / 2);
            foreach (var t in m.GetTriangles(0)) tris.Add(first + t);
        }
        // Two uprights from y = -1 to 2 and a base from -2 to -1. The notch's floor is therefore
        // at -1, the rim at 2 and the underside at -2.
        Cube(new Vector3(-3, -1, -1), new Vector3(-2, 2, 1));
        Cube(new Vector3(2, -1, -1), new Vector3(3, 2, 1));
        Cube(new Vector3(-3, -2, -1), new Vector3(3, -1, 1));
        var mesh = new Mesh("U") { Vertices = b.ToArray() };
        mesh.SetTriangles(tris.ToArray(), 0);
        return mesh;
    }

    [Fact]
    public void AMeshColliderIsItsTrianglesUntilMadeConvexAndItsHullLetsAFreePieceFallAndRest()
    {
        using var host = new HeadlessHost();
        var node = new Node("Model_0") { LocalPosition = new Vector3(0, 5, 0), Layer = Block };
        var body = node.AddComponent<RigidBody>();
        // The collider below is given no mesh of its own and takes this one from the renderer on
        // its node.
        node.AddComponent<MeshRenderer>().Mesh = UMesh();
        var collider = node.AddComponent<MeshCollider>();
        var physics = host.Runtime.Physics;
        Assert.Equal(ColliderKind.Mesh, collider.Shape!.Kind);
        // (off the diagonals: a ray exactly along an edge shared by two triangles meets neither)
        var above = new Vector3(0.5f, 20, 0.4f);
        Assert.True(physics.Raycast(above, -Vector3.UnitY, 40, 1 << Block, out var hit));
        // The floor of the notch is at 5 - 1 = 4, so the ray from y = 20 travels 16. A hull or box
        // would have stopped it at the rim.
        Assert.Equal(20 - 4, hit.Distance, 3); // the notch's floor at y = 5 - 1

        // The setter rebuilds the shape at once; the checks below run without a step.
        collider.Convex = true;
        Assert.Equal(ColliderKind.ConvexHull, collider.Shape!.Kind);
        Assert.True(physics.Raycast(above, -Vector3.UnitY, 40, 1 << Block, out hit));
        // Now the ray stops at 5 + 2 = 7, after 13 units.
        Assert.Equal(20 - 7, hit.Distance, 3); // the hull closes the notch at the rim, y = 5 + 2

        // The floor is in place before the release, and its top at 0 makes the resting height
        // equal to the 2 units below the origin.
        Floor(top: 0);
        body.Release();
        host.StepSeconds(3);
        Assert.InRange(node.Position.Y, 1.95f, 2.05f); // resting on its base, 2 below its origin
        // Building the hull from this mesh must succeed without falling back to another shape.
        Assert.Empty(host.Log.Of(LogLevel.Warning));
    }

    [Fact]
    public void AFlatMeshWithNoHullFallsBackToABoxOfItsBoundsSoItStillFalls()
    {
        using var host = new HeadlessHost();
        // Turned by 90° about x so that the quad lies flat and lands on its face.
        var node = new Node("Model_1") { LocalPosition = new Vector3(0, 3, 0), LocalEulerAngles = new Vector3(90, 0, 0) };
        var body = node.AddComponent<RigidBody>();
        var collider = node.AddComponent<MeshCollider>();
        collider.Mesh = MeshFactory.Quad(2, 2);
        collider.Convex = true;
        // The four corners lie in one plane and enclose no volume, so no hull can be made. A box
        // is used so that the body still has something to land on.
        Assert.Equal(ColliderKind.Box, collider.Shape!.Kind);
        Assert.Single(host.Log.Of(LogLevel.Warning), l => l.Contains("using a box of its bounds"));

        Floor(top: 0);
        body.Release();
        host.StepSeconds(3);
        // The box is very thin, so the origin comes to rest close to the floor's top at 0.
        Assert.InRange(node.Position.Y, -0.1f, 0.1f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AHeldPaddleSweptByTheRootPushesAFreeBoxUnlessItIsQueryOnly(bool queryOnly)
    {
        using var host = new HeadlessHost();
        Floor(top: 0);
        var free = Box("Block_0", null, new Vector3(0, 0.5f, 3), Vector3.One);
        free.Release();
        // Lets the box settle first, so that small movements on landing are not counted as a push.
        host.StepSeconds(0.5);
        var before = free.Node.Position;

        var root = new Node("Root");
        // Stands 3 units from the root's axis, the same distance as the free box, so turning the
        // root carries it through the box's place.
        var paddle = Box("Paddle", root, new Vector3(3, 0.6f, 0), new Vector3(0.2f, 1.2f, 2f));
        paddle.Node.GetComponent<BoxCollider>()!.QueryOnly = queryOnly;
        for (int i = 0; i < 90; i++)
        {
            // 90 steps of -2° make half a turn, from x = 3 through z = 3, where the box stands, to
            // x = -3. The paddle is moved only through its parent.
            root.Rotate(Vector3.UnitY, -2f, Space.World);
            host.Step();
        }
        // The distance covers all directions, because the push follows the curve of the sweep.
        float moved = Vector3.Distance(before, free.Node.Position);
        if (queryOnly) Assert.True(moved < 1e-3f, $"moved {moved}");
        else Assert.True(moved > 0.5f, $"moved only {moved}");
        // a query-only collider still answers casts
        Assert.True(host.Runtime.Physics.Raycast(paddle.Node.Position + new Vector3(0, 5, 0), -Vector3.UnitY, 10, ~0, out var hit));
        Assert.Same(paddle.Node, hit.Node);
    }

    [Fact]
    public void TheLayerMatrixDecidesWhichLayersMeetAndAColliderFollowsItsNodesLayer()
    {
        using var host = new HeadlessHost();
        var floor = Floor(top: 0, layer: Board);
        var box = Box("Block_0", null, new Vector3(0, 2, 0), Vector3.One);
        box.Node.Layer = Block;
        // Must be set before the release, so the box falls with the pair already switched off.
        host.Runtime.Physics.World.SetLayerCollision(Block, Board, false);
        box.Release();
        host.StepSeconds(1.5);
        // The floor's top is at 0, so a centre below -1 means the box has gone right through it.
        Assert.True(box.Node.Position.Y < -1, "passes through a layer it does not meet");

        // The change has to reach the physics side without a step, since the next cast already
        // asks for the new layer. It is made at x = 20, away from the fallen box.
        floor.Node.Layer = Screw;
        Assert.True(host.Runtime.Physics.Raycast(new Vector3(20, 5, 0), -Vector3.UnitY, 10, 1 << Screw, out var hit));
        Assert.Same(floor.Node, hit.Node);
    }

    [Fact]
    public void TheTapRayGoesFromTheCameraThroughTheScreenPointOntoTheMask()
    {
        using var host = new HeadlessHost();
        var cam = new Node("Main Camera") { Tag = Camera.MainCameraTag, LocalPosition = new Vector3(0, 5, -20), LocalEulerAngles = new Vector3(14, 0, 0) };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 60;
        var root = new Node("Root") { LocalEulerAngles = new Vector3(0, 25, 0) };
        var block = Box("Block_0", root, new Vector3(2, -1, 0), new Vector3(2, 2, 2));
        block.Node.Layer = Block;
        // Projects the block's centre to the screen and back into a ray, so the ray runs through
        // that centre whatever the screen size is.
        var screen = camera.WorldToScreenPoint(block.Node.Position);
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Placed 6 units further along the same ray, so the block covers it from the camera.
        var behind = Box("Board_1", null, block.Node.Position + ray.Direction * 6, new Vector3(2, 2, 2));
        behind.Node.Layer = Board;
        var physics = host.Runtime.Physics;

        Assert.True(physics.ScreenPointRaycast(camera, new Vector2(screen.X, screen.Y), 200, 1 << Block | 1 << Board, out var hit));
        // Both layers are in the mask, so the nearer object wins.
        Assert.Same(block.Node, hit.Node);
        // a ray onto one layer alone passes through what lies in front on another (the look-through ray)
        Assert.True(physics.ScreenPointRaycast(camera, new Vector2(screen.X, screen.Y), 200, 1 << Board, out hit));
        Assert.Same(behind.Node, hit.Node);
        // A point near the screen's corner, where the ray meets neither box even with all layers
        // in the mask.
        Assert.False(physics.ScreenPointRaycast(camera, new Vector2(5, 5), 200, ~0, out _));
        // too short to reach
        Assert.False(physics.ScreenPointRaycast(camera, new Vector2(screen.X, screen.Y), 5, ~0, out _));
    }
}
