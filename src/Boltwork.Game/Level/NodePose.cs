using System.Numerics;
using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>A view node seen as the pose the level records place. Views make one per node and keep it.</summary>
public sealed class NodePose : IPose
{
    public NodePose(Node node) { Node = node; }

    public Node Node { get; }

    public Vector3 LocalPosition { get => Node.LocalPosition; set => Node.LocalPosition = value; }
    public Vector3 LocalEulerAngles { get => Node.LocalEulerAngles; set => Node.LocalEulerAngles = value; }
    public Vector3 LocalScale { get => Node.LocalScale; set => Node.LocalScale = value; }
}
