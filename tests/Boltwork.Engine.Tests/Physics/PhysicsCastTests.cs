/*
 * Checks the ray and sphere queries of PhysicsWorld against small scenes whose hit distances can
 * be worked out by hand, along with collider creation, removal, refused input and plain stepping.
 * Each test makes its own world, fills it mostly through StaticBox and Quad, and casts along an
 * axis, so an expected distance is the gap to the facing surface, less the radius for a sphere.
 * Apart from the gravity test none of them steps the world, so the queries have to see new, moved
 * and removed colliders without a step.
 */
using System.Numerics;
using Boltwork.Engine.Physics;

namespace Boltwork.Engine.Tests.Physics;

public class PhysicsCastTests
{
    /// <summary>
    /// Layers are bit positions and casts take masks, so layer 8 is matched by 1 &lt;&lt; 8 = 256
    /// and both layers by 256 | 512 = 768.
    /// </summary>
    private const int A = 8, B = 9;
    private static readonly int MaskA = 1 << A, MaskB = 1 << B, MaskAB = MaskA | MaskB;

    private static PhysicsBody StaticBox(PhysicsWorld world, Vector3 at, Vector3 size, int layer, Vector3? scale = null)
    {
        var body = world.CreateBody(BodyMotion.Static, at, Quaternion.Identity);
        // AddBox returns null when it refuses a shape; asserting here stops a test from casting at
        // a body without a collider.
        Assert.NotNull(body.AddBox(size, Vector3.Zero, scale ?? Vector3.One, layer));
        return body;
    }

    // A unit quad in the plane z = 0, facing -z (towards a caster in front of it).
    private static PhysicsCollider? Quad(PhysicsBody body, int layer)
    {
        // The winding sets the facing: for 0, 1, 2 the edges (0, 2, 0) × (2, 2, 0) give (0, 0,
        // -4), so the normal points to -z. Swapping two indices would turn that triangle round.
        var v = new[] { new Vector3(-1, -1, 0), new Vector3(-1, 1, 0), new Vector3(1, 1, 0), new Vector3(1, -1, 0) };
        return body.AddMesh(v, new[] { 0, 1, 2, 0, 2, 3 }, Vector3.One, layer);
    }

    [Fact]
    public void RaysFindTheNearestColliderOnTheMaskOnly()
    {
        using var world = new PhysicsWorld();
        var near = StaticBox(world, new Vector3(0, 0, 3), new Vector3(2, 2, 2), B);
        var far = StaticBox(world, new Vector3(0, 0, 8), new Vector3(2, 2, 2), A);

        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitZ, 100, MaskAB, out var hit));
        Assert.Same(near, hit.Body);
        // The box centre is at 3 and its half depth is 1, so the near face lies at 2.
        Assert.Equal(2f, hit.Distance, 4);
        Assert.Equal(new Vector3(0, 0, 2), hit.Point);

        // the nearer box is on another layer; the direction need not be unit
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitZ * 5, 100, MaskA, out hit));
        Assert.Same(far, hit.Body);
        // The far face is at 8 - 1 = 7. Distance is in world units even with a direction of length
        // 5; in multiples of the direction it would be 1.4.
        Assert.Equal(7f, hit.Distance, 4);

        Assert.False(world.Raycast(Vector3.Zero, Vector3.UnitZ, 6.9f, MaskA, out _), "out of reach");
        Assert.False(world.Raycast(Vector3.Zero, -Vector3.UnitZ, 100, MaskAB, out _));
    }

    [Fact]
    public void ScaleIsBakedIntoTheGeometryAndMovesAreSeenAtOnce()
    {
        using var world = new PhysicsWorld();
        var body = StaticBox(world, new Vector3(0, 0, 10), new Vector3(1, 1, 1), A, scale: new Vector3(1, 1, 4));
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitZ, 100, MaskA, out var hit));
        // Depth 1 times scale 4 gives a half depth of 2, so the face is at 10 - 2 = 8; unscaled it
        // would be 9.5.
        Assert.Equal(8f, hit.Distance, 4);

        body.Position = new Vector3(5, 0, 10);
        // The box now spans x from 4.5 to 5.5, clear of a ray at x = 0, and no step was needed for
        // the cast to notice.
        Assert.False(world.Raycast(Vector3.Zero, Vector3.UnitZ, 100, MaskA, out _));
        body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        Assert.True(world.Raycast(new Vector3(0, 0, 10), Vector3.UnitX, 100, MaskA, out hit), "turned a quarter, the long side lies along x");
        // Turned, the box reaches 2 either side of x = 5, so it starts at 3; without the turn the
        // ray would travel 4.5.
        Assert.Equal(3f, hit.Distance, 3);
    }

    [Fact]
    public void MeshesFaceOneWayForRaysAndBothWaysForSpheres()
    {
        using var world = new PhysicsWorld();
        var body = world.CreateBody(BodyMotion.Static, new Vector3(0, 0, 5), Quaternion.Identity);
        Assert.NotNull(Quad(body, A));

        // An offset with y greater than x keeps the rays off the diagonal shared by the quad's two
        // triangles, so they meet the inside of just one.
        var off = new Vector3(0.2f, 0.4f, 0);
        Assert.True(world.Raycast(off, Vector3.UnitZ, 100, MaskA, out var hit), "seen from its front");
        Assert.Equal(5f, hit.Distance, 4);
        Assert.False(world.Raycast(off + new Vector3(0, 0, 10), -Vector3.UnitZ, 100, MaskA, out _), "seen from behind");
        Assert.True(world.SphereCast(new Vector3(0, 0, 10), 0.5f, -Vector3.UnitZ, 100, MaskA, out hit));
        // The sphere's centre stops one radius short of the plane: 10 - 5 - 0.5 = 4.5.
        Assert.Equal(4.5f, hit.Distance, 2);
        // The sphere comes from +z, behind the quad, so the normal must have a positive z although
        // the quad's front faces -z.
        Assert.True(Vector3.Dot(hit.Normal, -Vector3.UnitZ) < 0, "the normal points back towards the caster");
    }

    [Fact]
    public void ConvexHullsKeepTheirPointsWhereTheyAre()
    {
        using var world = new PhysicsWorld();
        var body = world.CreateBody(BodyMotion.Kinematic, Vector3.Zero, Quaternion.Identity);
        var points = new List<Vector3>();
        foreach (float x in new[] { 4f, 6f }) foreach (float y in new[] { -1f, 1f }) foreach (float z in new[] { -1f, 1f }) points.Add(new(x, y, z));
        Assert.NotNull(body.AddConvexHull(points, new Vector3(0.5f, 1, 1), A));
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitX, 100, MaskA, out var hit));
        // Scale 0.5 maps x from 4..6 to 2..3, so the hull starts at 2. A hull shifted to its own
        // centre would lie around the origin instead.
        Assert.Equal(2f, hit.Distance, 3);
        // Three points span no volume, so there is no hull to make and the result is null.
        Assert.Null(body.AddConvexHull(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, Vector3.One, A));
    }

    [Fact]
    public void SphereCastsListEveryColliderOnceNearestFirstWithStartOverlapsAtZero()
    {
        using var world = new PhysicsWorld();
        // This box fills z from 0 to 0.2 and the sphere starts out covering -0.4 to 0.2, so they
        // overlap before any movement.
        var overlapped = StaticBox(world, new Vector3(0, 0, 0.1f), new Vector3(2, 2, 0.2f), A);
        var mesh = world.CreateBody(BodyMotion.Static, new Vector3(0, 0, 1), Quaternion.Identity);
        // The sphere runs along the quad's diagonal and touches both triangles, yet the mesh may
        // take up one entry only.
        Quad(mesh, A);
        var ahead = StaticBox(world, new Vector3(0, 0, 3), new Vector3(2, 2, 2), B);
        StaticBox(world, new Vector3(0, 0, 30), new Vector3(2, 2, 2), A);

        // One slot more than the expected hits, so a count of 3 comes from the scene and not from
        // a full buffer; the box at z = 30 is beyond the reach of 10.
        var buffer = new PhysicsHit[4];
        int n = world.SphereCastNonAlloc(new Vector3(0, 0, -0.1f), 0.3f, Vector3.UnitZ, 10, MaskAB, buffer);
        Assert.Equal(3, n);
        Assert.Same(overlapped, buffer[0].Body);
        Assert.Equal(0f, buffer[0].Distance);
        Assert.Same(mesh, buffer[1].Body);
        // From -0.1 to the plane at 1, less the radius: 1.1 - 0.3 = 0.8. The box face at 2 gives
        // 1.8 in the same way.
        Assert.Equal(0.8f, buffer[1].Distance, 2);
        Assert.Same(ahead, buffer[2].Body);
        Assert.Equal(1.8f, buffer[2].Distance, 2);

        // With room for two, the farthest hit is dropped and the count is what was written, not
        // what was found.
        Assert.Equal(2, world.SphereCastNonAlloc(new Vector3(0, 0, -0.1f), 0.3f, Vector3.UnitZ, 10, MaskAB, buffer.AsSpan(0, 2)));
        Assert.Same(mesh, buffer[1].Body);
        // only the start overlap lies within reach
        Assert.Equal(1, world.SphereCastNonAlloc(new Vector3(0, 0, -0.1f), 0.3f, Vector3.UnitZ, 0.5f, MaskAB, buffer));
    }

    [Fact]
    public void EqualDistancesComeInTheOrderTheCollidersWereMade()
    {
        using var world = new PhysicsWorld();
        var bodies = new List<PhysicsBody>();
        // Centres run from -2.5 to 2.5, so the radius 3 sphere overlaps all six at the start and
        // every distance ties at 0. The middle boxes are closest to its centre, so sorting by that
        // would give another order.
        for (int i = 0; i < 6; i++) bodies.Add(StaticBox(world, new Vector3(-2.5f + i, 0, 0), new Vector3(0.5f, 2, 2), A));
        var buffer = new PhysicsHit[4];
        int n = world.SphereCastNonAlloc(new Vector3(0, 0, 0), 3f, Vector3.UnitZ, 1, MaskA, buffer);
        Assert.Equal(4, n);
        Assert.Equal(bodies.Take(4), buffer.Select(h => h.Body));
    }

    [Fact]
    public void DisabledRemovedAndMaskedCollidersAreNotSeen()
    {
        using var world = new PhysicsWorld();
        var body = StaticBox(world, new Vector3(0, 0, 3), Vector3.One * 2, A);
        var collider = body.Colliders[0];
        collider.Enabled = false;
        Assert.False(world.SphereCast(Vector3.Zero, 0.3f, Vector3.UnitZ, 10, MaskA, out _));
        // Enabled again before the layer changes, so the next miss can only come from the mask.
        collider.Enabled = true;
        collider.Layer = B;
        Assert.False(world.SphereCast(Vector3.Zero, 0.3f, Vector3.UnitZ, 10, MaskA, out _));
        Assert.True(world.SphereCast(Vector3.Zero, 0.3f, Vector3.UnitZ, 10, MaskB, out _));
        Assert.True(world.RemoveBody(body));
        // A second removal reports false instead of throwing, and the removed body takes no new
        // colliders.
        Assert.False(world.RemoveBody(body));
        Assert.False(world.SphereCast(Vector3.Zero, 0.3f, Vector3.UnitZ, 10, MaskB, out _));
        Assert.Null(body.AddBox(Vector3.One, Vector3.Zero, Vector3.One, A));
    }

    [Fact]
    public void BadInputIsRefusedWithALogLineAndNoHit()
    {
        // Entered before the world is made, so that the warnings land in this test's log; the
        // usings unwind in reverse, the world first.
        using var context = EngineContext.Enter(EngineContext.ForTest(1, out var log));
        using var world = new PhysicsWorld();
        var body = StaticBox(world, new Vector3(0, 0, 3), Vector3.One * 2, A);
        Assert.False(world.Raycast(Vector3.Zero, new Vector3(float.NaN, 0, 1), 10, MaskA, out _));
        Assert.False(world.SphereCast(Vector3.Zero, 0, Vector3.UnitZ, 10, MaskA, out _));
        Assert.False(world.SphereCast(Vector3.Zero, 0.3f, Vector3.Zero, 10, MaskA, out _));
        Assert.Null(body.AddBox(new Vector3(1, 0, 1), Vector3.Zero, Vector3.One, A));
        Assert.Null(body.AddMesh(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, new[] { 0, 1, 5 }, Vector3.One, A));
        body.Position = new Vector3(float.PositiveInfinity, 0, 0);
        // The refused write leaves the last valid position in place.
        Assert.Equal(new Vector3(0, 0, 3), body.Position);
        // An exact total for the six refusals above, so they do not map one to one to warnings; a
        // new bad input here may change it.
        Assert.Equal(5, log.Of(LogLevel.Warning).Count());
    }

    [Fact]
    public void DynamicBodiesFallUnderGravityWhileStaticOnesStay()
    {
        using var world = new PhysicsWorld();
        var held = StaticBox(world, Vector3.Zero, Vector3.One, A);
        var free = world.CreateBody(BodyMotion.Dynamic, new Vector3(5, 0, 0), Quaternion.Identity);
        free.AddBox(Vector3.One, Vector3.Zero, Vector3.One, A);
        for (int i = 0; i < 60; i++) world.Step(1f / 60);
        Assert.Equal(Vector3.Zero, held.Position);
        // 60 steps make one second, a fall of about 4.9; the range leaves room for the integration
        // error. At x = 5 the body clears the held box.
        Assert.InRange(free.Position.Y, -6f, -4f);
        // Nothing is asserted after these two: a negative or NaN time step just must not throw.
        world.Step(-1);
        world.Step(float.NaN);
    }
}
