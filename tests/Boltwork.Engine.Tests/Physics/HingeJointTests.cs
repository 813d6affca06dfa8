/*
 * Steps a headless host and checks that a board joined by a HingeJoint swings about its pivot,
 * keeps that pivot under a turning root, and loses or regains its hinge with the hinge object's
 * active flag. Three tests build their scene through HingedBoard; the last builds its own, with a
 * hinge node that has no body. The board starts held, so a test finishes its set-up, calls Release
 * and only then steps the host. Drift is the world distance between the root's pivot and the same
 * point as the board carries it.
 */
using System.Numerics;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Physics;
using static Boltwork.Engine.Tests.Physics.PhysicsNodes;

namespace Boltwork.Engine.Tests.Physics;

public class HingeJointTests
{
    /// <summary>A board under the root with a "Joint" hinge object at the root's origin, its pivot at a screw's grid point.</summary>
    private static (Node Root, RigidBody Board, HingeJoint Hinge) HingedBoard(Vector3 pivot, Vector3 axis, float rootScale = 1f)
    {
        var root = new Node("Root") { LocalScale = new Vector3(rootScale) };
        var board = Box("Board_0", root, new Vector3(0, 0, 0), new Vector3(4, 2, 0.2f));
        board.CollisionDetection = CollisionDetectionMode.ContinuousDynamic;
        var joint = new Node("Joint", root);
        joint.AddComponent<RigidBody>();
        var hinge = joint.AddComponent<HingeJoint>();
        hinge.ConnectedBody = board;
        // The joint node sits at the root's origin without rotation or scale of its own, so a
        // point in root space can serve as the anchor unchanged.
        hinge.Anchor = pivot;
        hinge.Axis = axis;
        return (root, board, hinge);
    }

    // Where the board carries the point that was the pivot when it started to swing.
    private static Vector3 CarriedPivot(RigidBody board, Vector3 pivotInBoard) => board.Node.TransformPoint(pivotInBoard);

    [Theory]
    [InlineData(2f, 1f, 0f, 1f)]
    [InlineData(-1f, 1f, 0f, 0.5f)]
    public void ABoardWithOneScrewLeftSwingsAboutThatScrewsPointOnTheGivenAxis(float x, float y, float z, float rootScale)
    {
        using var host = new HeadlessHost();
        var pivot = new Vector3(x, y, z);
        var (root, board, hinge) = HingedBoard(pivot, Vector3.UnitZ, rootScale);
        // Going through world space takes in the root's scale. This must run before Release, while
        // the board is unmoved: taken later, the point would hide the drift up to then.
        var inBoard = board.Node.InverseTransformPoint(root.TransformPoint(pivot));
        board.Release();
        float worst = 0;
        for (int i = 0; i < 180; i++)
        {
            host.Step();
            // Keeps the largest gap of the whole run, so a pivot that slips and comes back still
            // fails.
            worst = MathF.Max(worst, Vector3.Distance(root.TransformPoint(pivot), CarriedPivot(board, inBoard)));
        }
        Assert.NotNull(hinge.Hinge);
        // The limit scales with the root, to 0.0075 at scale 0.5. A board that never moved would
        // pass it too, hence the angle check below.
        Assert.True(worst < 0.015f * rootScale, $"pivot drifted {worst}");
        // it turned about z alone: its own z axis still points along the world's
        Assert.True(MathF.Abs(hinge.Hinge!.AngleDegrees) > 20, $"turned only {hinge.Hinge.AngleDegrees}°");
        Near(Vector3.UnitZ, board.Node.TransformDirection(Vector3.UnitZ), 1e-3f);
    }

    [Fact]
    public void ThePivotTurnsWithTheRootAndHoldsWithinASmallToleranceOverAQuarterTurn()
    {
        using var host = new HeadlessHost();
        var pivot = new Vector3(2, 1, 0);
        var (root, board, _) = HingedBoard(pivot, Vector3.UnitZ);
        var inBoard = board.Node.InverseTransformPoint(root.TransformPoint(pivot));
        board.Release();
        host.StepSeconds(0.5);
        float worst = 0;
        for (int i = 0; i < 90; i++)
        {
            root.Rotate(Vector3.UnitY, 1f, Space.World);
            host.Step();
            worst = MathF.Max(worst, Vector3.Distance(root.TransformPoint(pivot), CarriedPivot(board, inBoard)));
        }
        // 90 steps of 1° about y take (2, 1, 0) to (0, 1, -2), which proves the root really turned
        // while the drift was measured.
        Near(new Vector3(0, 1, -2), root.TransformPoint(pivot), 1e-4f);
        Assert.True(worst < 0.015f, $"pivot drifted {worst} while the root turned");
    }

    [Fact]
    public void TheHingeObjectsActiveFlagTurnsTheHingeOnAndOff()
    {
        using var host = new HeadlessHost();
        var (_, board, hinge) = HingedBoard(new Vector3(2, 1, 0), Vector3.UnitZ);
        hinge.Node.SetActive(false);
        board.Release();
        host.Step();
        Assert.Null(hinge.Hinge);
        host.StepSeconds(1);
        // One second of free fall is about 0.5 · 9.81 ≈ 4.9 units, well past -3.
        Assert.True(board.Node.Position.Y < -3, "falls without its hinge");

        // a board taken again, held at its pose, swings once the hinge object is active again
        board.Hold();
        board.Node.LocalPosition = Vector3.Zero;
        board.Node.LocalRotation = Quaternion.Identity;
        hinge.Node.SetActive(true);
        board.Release();
        host.StepSeconds(1);
        Assert.NotNull(hinge.Hinge);
        // The board's centre is √5 ≈ 2.24 from the pivot at y = 1, so a swing can't take it below
        // about -1.24, while a free fall would end near -4.9.
        Assert.InRange(board.Node.Position.Y, -3f, 3f);
        // The board and the Joint object's own body; destroying the board below leaves the second.
        Assert.Equal(2, host.Runtime.Physics.World.Bodies.Count);

        board.Node.Destroy();
        host.Step();
        Assert.Null(hinge.Hinge);
        Assert.Single(host.Runtime.Physics.World.Bodies);
    }

    [Fact]
    public void AHingeOnANodeWithoutABodyTakesAHeldFrameThatFollowsTheNode()
    {
        using var host = new HeadlessHost();
        var root = new Node("Root");
        var board = Box("Board_0", root, Vector3.Zero, new Vector3(4, 2, 0.2f));
        // The anchor is not set in this test, so the node's own position, a corner of the board,
        // is the expected pivot.
        var hingeNode = new Node("Hinge", root) { LocalPosition = new Vector3(2, 1, 0) };
        var hinge = hingeNode.AddComponent<HingeJoint>();
        hinge.ConnectedBody = board;
        hinge.Axis = Vector3.UnitZ;
        board.Release();
        host.StepSeconds(1);
        Assert.NotNull(hinge.Hinge);
        Assert.True(Vector3.Distance(hingeNode.Position, hinge.Hinge!.Pivots.OnBody) < 0.02f);
    }
}
