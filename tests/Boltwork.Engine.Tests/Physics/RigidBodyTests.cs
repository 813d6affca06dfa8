/*
 * Follows a RigidBody through its two states, held by its node and free in the simulation, and
 * checks what passes between node and physics body at each change. A body starts held and copies
 * its node's world pose each step; Release frees it, after which the simulation moves the node,
 * and Hold brings it back. Hiding or destroying the node takes the physics body out of the world.
 * The tests drive all this through a HeadlessHost, whose default step is 1/60 s, and read its log
 * for warnings. The last one repeats a long mixed run to show that results do not vary.
 */
using System.Numerics;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Physics;
using static Boltwork.Engine.Tests.Physics.PhysicsNodes;

namespace Boltwork.Engine.Tests.Physics;

public class RigidBodyTests
{
    [Fact]
    public void AHeldBodyFollowsATurningScaledRootAtEveryStepAndCarriesTheVelocityOfItsMove()
    {
        using var host = new HeadlessHost();
        var root = new Node("Root") { LocalPosition = new Vector3(1, 2, 3), LocalScale = new Vector3(0.6f) };
        var item = new Node("Block_0", root) { LocalPosition = new Vector3(4, 0, 0) };
        // The body sits two levels below the root with an offset and tilt of its own, so its pose
        // is right only if the whole parent chain is applied.
        var inner = new Node("Body", item) { LocalPosition = new Vector3(0, 1, 0), LocalEulerAngles = new Vector3(0, 0, 30) };
        var body = inner.AddComponent<RigidBody>();
        inner.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);

        for (int i = 0; i < 90; i++)
        {
            root.Rotate(Vector3.UnitY, 2f, Space.World);
            // The scale changes too, from 0.6 to 0.778, so a pose or scale remembered from the
            // first step would show up in the checks below.
            root.LocalScale = new Vector3(0.6f + 0.002f * i);
            host.Step();
            Assert.True(body.IsHeld);
            Near(inner.Position, body.Body!.Position);
            Near(inner.Rotation, body.Body.Rotation);
        }
        // 2° a step about y at radius 4 × scale: the speed of the move, tangent to the circle
        float radius = 4 * (0.6f + 0.002f * 89);
        // Radius 4 · 0.778 ≈ 3.11 times 2.094 rad/s gives about 6.5 units a second. The 3% margin
        // covers the small outward speed from the growing scale and the chord being shorter than
        // the arc.
        Assert.InRange(body.Velocity.Length(), radius * 2 * MathF.PI / 180 * 60 * 0.97f, radius * 2 * MathF.PI / 180 * 60 * 1.03f);
        Near(new Vector3(0, 2 * MathF.PI / 180 * 60, 0), body.AngularVelocity, 1e-3f);
        Assert.Empty(host.Log.Of(LogLevel.Warning));
    }

    [Fact]
    public void FreeingKeepsTheWorldPoseAndStartsAtRestWhileTheRootStillTurns()
    {
        using var host = new HeadlessHost();
        var root = new Node("Root");
        var body = Box("Block_0", root, new Vector3(3, 0, 0), Vector3.One);
        for (int i = 0; i < 10; i++) { root.Rotate(Vector3.UnitY, 5f, Space.World); host.Step(); }
        Assert.NotEqual(Vector3.Zero, body.Velocity);

        // Turned once more without a step, so the physics body lags 5° behind its node. Release
        // has to take the node's pose, not the one from the last step.
        root.Rotate(Vector3.UnitY, 5f, Space.World);
        var pose = (body.Node.Position, body.Node.Rotation);
        body.Release();
        Assert.False(body.IsHeld);
        Near(pose.Position, body.Body!.Position);
        // The held body had a velocity from being carried round; it must not turn into a throw
        // when the body is freed.
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);

        // free: the root goes on turning without it once it sits under a parent that does not
        var pool = new Node("FreedomPool");
        // The new parent stands at the origin, so x stays near 3 · cos 55° ≈ 1.72 only if
        // reparenting keeps the world pose; a kept local position would put it at 3.
        body.Node.SetParent(pool);
        host.Step();
        root.Rotate(Vector3.UnitY, 30f, Space.World);
        host.Step();
        Assert.InRange(body.Node.Position.X, pose.Position.X - 1e-3f, pose.Position.X + 1e-3f);
        Assert.True(body.Node.Position.Y < pose.Position.Y, "gravity pulls it down");
    }

    [Fact]
    public void AReleasedPartHangsStillUntilItsLaunchThenFliesOffWithTheImpulseOnTheNextStep()
    {
        using var host = new HeadlessHost();
        var part = Box("Model_3", null, new Vector3(0, 2, 0), new Vector3(0.5f, 0.5f, 3f));
        var start = part.Node.Position;
        // Several steps pass while the part is held, so gravity would have moved it if it were
        // already free.
        host.StepSeconds(0.12);
        Near(start, part.Node.Position, 1e-6f);

        var direction = Vector3.Normalize(new Vector3(0, 1, 1));
        part.Release(direction * 10);
        // Release sets the velocity at once but moves nothing; the position changes with the next
        // step.
        Near(start, part.Node.Position, 1e-6f);
        Near(direction * 10, part.Velocity, 1e-4f); // mass 1 whatever the size

        host.Step();
        // one step at 10 units a second along the launch (gravity adds at most g·dt² on top)
        Near(direction * 10 / 60f, part.Node.Position - start, 9.81f / 3600f + 1e-4f);
    }

    [Fact]
    public void APieceFallsBelowTheCutWhileOneThatComesToRestAboveItStays()
    {
        using var host = new HeadlessHost();
        Floor(top: -20);
        var resting = Box("Block_0", null, new Vector3(0, -18, 0), new Vector3(2, 2, 2));
        // The slab is 40 wide and reaches x = 20, so a block at x = 60 misses it and keeps
        // falling.
        var falling = Box("Block_1", null, new Vector3(60, -18, 0), new Vector3(2, 2, 2));
        resting.CollisionDetection = CollisionDetectionMode.Continuous;
        falling.CollisionDetection = CollisionDetectionMode.Continuous;
        resting.Release();
        falling.Release();

        // A fall of 32 units takes about √(2 · 32 / 9.81) ≈ 2.6 s, or 153 frames; 600 only stops a
        // failing run from going on for ever.
        Assert.True(host.StepUntil(() => falling.Node.Position.Y < -50, maxFrames: 600));
        host.StepSeconds(2);
        // The floor's top is at -20 and the block's half height is 1, so it rests with its centre
        // at -19.
        Assert.InRange(resting.Node.Position.Y, -19.05f, -18.95f);
        // Either sign of rest will do, as a block may lie still before it is put to sleep.
        Assert.True(resting.IsSleeping || resting.Velocity.Length() < 1e-2f);
    }

    [Fact]
    public void HoldingAFreeBodyStopsItWhereItsNodeStands()
    {
        using var host = new HeadlessHost();
        var body = Box("Block_0", null, Vector3.Zero, Vector3.One);
        body.Release(new Vector3(5, 0, 0));
        host.StepFrames(10);
        // Read before Hold, so the check also catches a jump back to where the body was released.
        var at = body.Node.Position;
        body.Hold();
        host.StepFrames(10);
        Near(at, body.Node.Position, 1e-6f);
        Assert.Equal(Vector3.Zero, body.Velocity);

        // An impulse on a held body is ignored with a warning, not stored for a later Release.
        body.AddImpulse(Vector3.UnitY);
        Assert.Contains(host.Log.Of(LogLevel.Warning), l => l.Contains("held body takes no impulse"));
    }

    [Fact]
    public void APooledPieceTakenAgainStartsHeldAtItsTemplatePose()
    {
        using var host = new HeadlessHost();
        var pool = new Node("BlockParent");
        var item = new Node("BlockItem", pool);
        var body = Box("Body", item, Vector3.Zero, Vector3.One);
        body.Release(new Vector3(1, 3, 0));
        // Spin as well as speed is given, so that both position and rotation have to be restored
        // later.
        body.AngularVelocity = new Vector3(0, 0, 4);
        host.StepSeconds(1);
        Assert.NotEqual(Vector3.Zero, body.Node.LocalPosition);

        // given back: hidden, its body node put back as the pool does
        item.SetActive(false);
        // Hiding the parent item is enough: the body below it leaves the world at once, without a
        // step.
        Assert.Null(body.Body);
        Assert.Empty(host.Runtime.Physics.World.Bodies);
        // The pose is put back while the item is hidden, because the physics body made on
        // activation starts from the node's pose.
        body.Node.LocalPosition = Vector3.Zero;
        body.Node.LocalRotation = Quaternion.Identity;

        item.SetActive(true);
        // The piece was free when it was hidden, yet it comes back held; otherwise it would fall
        // during the second that follows.
        Assert.True(body.IsHeld);
        Near(Vector3.Zero, body.Body!.Position, 1e-6f);
        host.StepSeconds(1);
        Near(Vector3.Zero, body.Node.Position, 1e-6f);
        Near(Quaternion.Identity, body.Node.Rotation, 1e-6f);
    }

    [Fact]
    public void DestroyingNodesTakesTheirBodiesOutEvenBetweenTheStepsOfOneFrame()
    {
        using var host = new HeadlessHost();
        Floor(top: 0);
        var doomed = Box("Block_0", null, new Vector3(0, 3, 0), Vector3.One);
        var other = Box("Block_1", null, new Vector3(3, 3, 0), Vector3.One);
        doomed.Release();
        other.Release();
        host.Step();
        // Runs as a fixed-step system, so the node is destroyed in the middle of a frame rather
        // than between two frames.
        var killer = new Killer(doomed.Node, afterTicks: 2);
        host.Runtime.Driver.AddSystem(FramePhase.FixedStep, killer);

        // One frame of 4/60 s has room for four fixed steps, so physics must go on after the
        // second tick without the destroyed body.
        host.Step(4f / 60f);
        Assert.True(doomed.Node.IsDestroyed);
        // The floor and the other block are left.
        Assert.Equal(2, host.Runtime.Physics.World.Bodies.Count);
        Assert.True(other.Node.Position.Y < 3);
        Assert.Empty(host.Log.Of(LogLevel.Error));
    }

    /// <summary>
    /// Destroys its node on the tick numbered afterTicks; the equality test makes that happen once,
    /// however many ticks follow.
    /// </summary>
    private sealed class Killer(Node node, int afterTicks) : IFrameSystem
    {
        private int m_Ticks;
        public void Tick(float deltaTime)
        {
            if (++m_Ticks == afterTicks) node.Destroy();
        }
    }

    [Fact]
    public void APoseThatIsNotFiniteNeverReachesTheWorldAndIsLoggedOnce()
    {
        using var host = new HeadlessHost();
        var root = new Node("Root");
        var body = Box("Block_0", root, new Vector3(1, 0, 0), Vector3.One);
        host.Step();
        // The last valid position, which the body has to keep while its node's pose is unusable.
        var good = body.Body!.Position;

        root.LocalScale = new Vector3(1e30f);
        // Both values are finite floats, but their product, 1e40, is beyond the float range of
        // about 3.4e38, so the world position becomes infinite.
        body.Node.LocalPosition = new Vector3(1e10f, 0, 0);
        host.StepFrames(30);
        Near(good, body.Body.Position, 1e-6f);
        // The bad pose lasts 30 frames, and one warning is allowed for all of them.
        Assert.Single(host.Log.Of(LogLevel.Warning), l => l.Contains("is not finite"));
    }

    [Fact]
    public void TwoRunsOfSixHundredStepsEndInTheSamePoses()
    {
        // Builds the whole scene afresh in its own host with the same seed and call order, so two
        // results can differ only if something outside the scene leaks in.
        static List<(Vector3, Quaternion)> Run()
        {
            using var host = new HeadlessHost(seed: 7);
            var root = new Node("Root");
            Floor(top: -4);
            var bodies = new List<RigidBody>();
            for (int i = 0; i < 6; i++)
            {
                var b = Box($"Block_{i}", root, new Vector3(i * 0.3f - 0.8f, i * 1.1f, 0.1f * i), new Vector3(1, 1, 1));
                b.CollisionDetection = CollisionDetectionMode.Continuous;
                bodies.Add(b);
            }
            var board = Box("Board_0", root, new Vector3(0, 6, 0), new Vector3(4, 1, 0.2f));
            var joint = new Node("Joint", root).AddComponent<HingeJoint>();
            joint.ConnectedBody = board;
            // Given in root space: 1.5 to the left of the board's centre, so the board's weight
            // makes it swing.
            joint.Anchor = new Vector3(-1.5f, 6, 0);
            joint.Axis = Vector3.UnitZ;
            board.Release();
            for (int s = 0; s < 600; s++)
            {
                // Frees one block every 100 steps, at 0, 100 and so on to 500, so held and free
                // bodies mix for most of the run. The count check keeps the index in range if
                // there are fewer blocks or more steps.
                if (s % 100 == 0 && s / 100 < bodies.Count) bodies[s / 100].Release(new Vector3(0, 1, 0.5f));
                root.Rotate(Vector3.UnitY, 0.2f, Space.World);
                host.Step();
            }
            return bodies.Append(board).Select(b => (b.Node.Position, b.Node.Rotation)).ToList();
        }

        // Compares positions and rotations exactly, without a tolerance, as even a tiny difference
        // would grow through later contacts.
        Assert.Equal(Run(), Run());
    }
}
