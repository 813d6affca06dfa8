/*
 * Pins down the conventions of node transforms with hand-worked numbers: Euler order and
 * handedness, world pose through parents, reparenting, turning, aiming and the refusal of
 * non-finite values. Tests that make nodes first create a HeadlessHost and keep it until they end.
 * Positions and directions are compared through Near, while rotations are mostly compared by the
 * angle between them, since different Euler angles can describe the same rotation.
 */
using System.Numerics;
using Boltwork.Engine.Hosting;

namespace Boltwork.Engine.Tests;

public class TransformTests
{
    private const float Eps = 1e-4f;

    /// <summary>
    /// The distance must be strictly below eps. A NaN in the result fails too, because comparing
    /// NaN gives false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = Eps)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// With angles (90, 0, 90), the Z turn takes X to Y and the X turn then takes Y to Z. In the
    /// opposite order X would survive the X turn and end at Y, so such rows catch a wrong order.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> EulerCases => new()
    {
        // angles (x, y, z), vector, turned vector: Z is applied first, then X, then Y.
        { new(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },
        { new(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },
        { new(0, 0, 90), Vector3.UnitX, Vector3.UnitY },
        { new(90, 90, 0), Vector3.UnitX, -Vector3.UnitZ },
        { new(0, 90, 90), Vector3.UnitY, Vector3.UnitZ },
        { new(90, 0, 90), Vector3.UnitX, Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void EulerAnglesTurnZThenXThenYInTheLeftHandedFrame(Vector3 angles, Vector3 v, Vector3 expected)
        => Near(expected, Vector3.Transform(v, Rotation.Euler(angles)));

    /// <summary>
    /// At an x of 90 or 270 the y and z turns share one axis, so the angles read back may differ
    /// from those given. The test therefore compares rotations, and checks the angles only for
    /// their range.
    /// </summary>
    [Theory]
    [InlineData(14.03624f, 0f, 0f)]
    [InlineData(30f, 200f, 10f)]
    [InlineData(-45f, 725f, -30f)]
    [InlineData(90f, 45f, 0f)]
    [InlineData(270f, 10f, 20f)]
    [InlineData(0f, 0f, 0f)]
    public void EulerAnglesReadBackAsTheSameRotationWithinZeroTo360(float x, float y, float z)
    {
        var q = Rotation.Euler(x, y, z);
        var back = Rotation.ToEuler(q);
        // InRange includes both ends, so the limit just under 360 makes a reading of exactly 360
        // fail.
        foreach (var a in new[] { back.X, back.Y, back.Z }) Assert.InRange(a, 0f, 359.9999f);
        Assert.True(Rotation.Angle(q, Rotation.Euler(back)) < 0.01f, $"{back} is not the rotation of ({x}, {y}, {z})");
    }

    [Fact]
    public void LocalEulerAnglesReadInZeroTo360()
    {
        using var host = new HeadlessHost();
        var n = new Node("n") { LocalEulerAngles = new Vector3(-10, 370, 0) };
        // -10 reads back as 350 and 370 as 10.
        Near(new Vector3(350, 10, 0), n.LocalEulerAngles, 1e-3f);
    }

    [Fact]
    public void WorldPoseUnderARotatedAndScaledParent()
    {
        using var host = new HeadlessHost();
        var parent = new Node("parent")
        {
            LocalPosition = new Vector3(1, 2, 3),
            LocalEulerAngles = new Vector3(0, 90, 0),
            LocalScale = new Vector3(2, 2, 2),
        };
        var child = new Node("child", parent)
        {
            LocalPosition = new Vector3(1, 0, 0),
            LocalEulerAngles = new Vector3(90, 0, 0),
            LocalScale = new Vector3(1, 0.5f, 3),
        };

        // scale 2 → (2,0,0); turn about y by 90 → (0,0,-2); move → (1,2,1)
        Near(new Vector3(1, 2, 1), child.Position);
        // In a quaternion product the right-hand factor acts first, so the child's own turn comes
        // before the parent's.
        Assert.True(Rotation.Angle(Rotation.Euler(0, 90, 0) * Rotation.Euler(90, 0, 0), child.Rotation) < 0.01f);
        // Scales multiply per axis: 2·1, 2·0.5 and 2·3.
        Near(new Vector3(2, 1, 6), child.LossyScale);
        Near(Vector3.Transform(Vector3.UnitZ, child.Rotation), child.Forward);
        Near(child.TransformPoint(Vector3.Zero), child.Position);
        Near(new Vector3(0.5f, 0, 0), parent.InverseTransformPoint(parent.TransformPoint(new Vector3(0.5f, 0, 0))));

        // Moving the parent moves the child's cached world pose.
        parent.LocalPosition = Vector3.Zero;
        // With the parent at the origin only the scaled and turned offset remains. Position was
        // already read above, so a stale cached value would show here.
        Near(new Vector3(0, 0, -2), child.Position);

        // Setting the world position works through the parent.
        child.Position = new Vector3(4, 0, 0);
        Near(new Vector3(4, 0, 0), child.Position);
        // The parent's transform is undone in reverse: turning (4, 0, 0) back by 90 about y gives
        // (0, 0, 4), and dividing by the scale 2 gives (0, 0, 2).
        Near(new Vector3(0, 0, 2), child.LocalPosition);
    }

    [Fact]
    public void UnevenScaleOfAnUnturnedParentIsExact()
    {
        using var host = new HeadlessHost();
        var parent = new Node("p") { LocalScale = new Vector3(2, 3, 4) };
        var child = new Node("c", parent) { LocalScale = new Vector3(1, 2, 0.5f), LocalPosition = new Vector3(1, 1, 1) };
        Near(new Vector3(2, 6, 2), child.LossyScale);
        Near(new Vector3(2, 3, 4), child.Position);
    }

    [Fact]
    public void SetParentKeepsTheWorldPoseOrTheLocalOne()
    {
        using var host = new HeadlessHost();
        var parent = new Node("parent")
        {
            LocalPosition = new Vector3(5, -1, 2),
            LocalEulerAngles = new Vector3(30, 45, 10),
            LocalScale = new Vector3(2, 2, 2),
        };
        var node = new Node("node")
        {
            LocalPosition = new Vector3(1, 2, 3),
            LocalEulerAngles = new Vector3(0, 20, 0),
            LocalScale = new Vector3(1, 1, 1),
        };
        // Taken before reparenting, as the reference for the world pose that must survive it.
        var pos = node.Position;
        var rot = node.Rotation;

        node.SetParent(parent);
        Assert.Same(parent, node.Parent);
        Near(pos, node.Position);
        Assert.True(Rotation.Angle(rot, node.Rotation) < 0.01f);
        Near(Vector3.One, node.LossyScale);
        // A world scale of 1 under a parent scaled by 2 needs a local scale of 0.5.
        Near(new Vector3(0.5f, 0.5f, 0.5f), node.LocalScale);

        var local = node.LocalPosition;
        var other = new Node("other") { LocalPosition = new Vector3(100, 0, 0) };
        // Now the local numbers stay and the world pose changes. The new parent is neither turned
        // nor scaled, so the world position is simply its 100 on x plus the local position.
        node.SetParent(other, worldPositionStays: false);
        Near(local, node.LocalPosition);
        Near(new Vector3(100, 0, 0) + local, node.Position);

        // Detaching keeps the world position again and makes the node a scene root.
        node.SetParent(null);
        Assert.Null(node.Parent);
        Assert.Contains(node, host.Scene.Roots);
        Near(new Vector3(100, 0, 0) + local, node.Position);
    }

    [Fact]
    public void RotateAboutWorldAxesDiffersFromOwnAxes()
    {
        using var host = new HeadlessHost();
        var world = new Node("w") { LocalEulerAngles = new Vector3(90, 0, 0) };
        var self = new Node("s") { LocalEulerAngles = new Vector3(90, 0, 0) };

        world.Rotate(Vector3.UnitY, 90, Space.World);
        self.Rotate(Vector3.UnitY, 90, Space.Self);

        // Pitched down 90°: forward is -y. A world yaw keeps it; an own-axis yaw swings it sideways.
        Near(-Vector3.UnitY, world.Forward);
        // The own-axis yaw acts before the existing pitch: it takes Z to X, and the pitch about X
        // leaves that unchanged.
        Near(Vector3.UnitX, self.Forward);

        var orbit = new Node("o") { LocalPosition = new Vector3(1, 0, 0) };
        orbit.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        Near(new Vector3(0, 0, -1), orbit.Position);
        // Orbiting turns the node by the same 90 degrees as it moves, so its forward goes from Z
        // to X.
        Near(Vector3.UnitX, orbit.Forward);
    }

    [Fact]
    public void LookAtPointsForwardAtTheTarget()
    {
        using var host = new HeadlessHost();
        var camera = new Node("camera") { LocalPosition = new Vector3(0, 5, -20) };
        camera.LookAt(Vector3.Zero);
        Near(Vector3.Normalize(new Vector3(0, -5, 20)), camera.Forward);
        // Rules out the upside-down pose, which has the same forward.
        Assert.True(camera.Up.Y > 0);
        // The target lies 5 below and 20 ahead, and atan(5/20) is 14.03624 degrees; a positive x
        // angle tilts forward down.
        Assert.Equal(14.03624f, camera.LocalEulerAngles.X, 3);
    }

    [Fact]
    public void NonFiniteValuesAreRefusedWithALogLine()
    {
        using var host = new HeadlessHost();
        var n = new Node("n") { LocalPosition = new Vector3(1, 2, 3) };
        // One bad component refuses the whole vector, so y and z must not become 0 either.
        n.LocalPosition = new Vector3(float.NaN, 0, 0);
        n.LocalScale = new Vector3(float.PositiveInfinity, 1, 1);
        Assert.Equal(new Vector3(1, 2, 3), n.LocalPosition);
        Assert.Equal(Vector3.One, n.LocalScale);
        Assert.Equal(2, host.Log.Of(LogLevel.Warning).Count(l => l.Contains("not a finite value")));
    }
}
