using System.Numerics;
using Boltwork.Engine.Physics;

namespace Boltwork.Engine.Tests.Physics;

/// <summary>Small node set-ups shared by the physics component tests.</summary>
internal static class PhysicsNodes
{
    public const float Dt = 1f / 60f;

    /// <summary>A node with a rigid body and one box collider of <paramref name="size"/> on the node itself.</summary>
    public static RigidBody Box(string name, Node? parent, Vector3 localPosition, Vector3 size)
    {
        var node = new Node(name, parent) { LocalPosition = localPosition };
        var body = node.AddComponent<RigidBody>();
        node.AddComponent<BoxCollider>().Size = size;
        return body;
    }

    /// <summary>A wide held slab whose top face is at <paramref name="top"/>.</summary>
    public static RigidBody Floor(float top, int layer = 0)
    {
        var floor = Box("Floor", null, new Vector3(0, top - 0.5f, 0), new Vector3(40, 1, 40));
        floor.Node.Layer = layer;
        return floor;
    }

    public static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= eps, $"expected {expected}, got {actual} (off by {Vector3.Distance(expected, actual)})");

    public static void Near(Quaternion expected, Quaternion actual, float eps = 1e-4f)
        => Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) >= 1 - eps, $"expected {expected}, got {actual}");
}
