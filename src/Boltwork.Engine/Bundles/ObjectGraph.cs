using System.Numerics;
using Boltwork.Engine.Physics;
using Boltwork.Engine.Rendering;

namespace Boltwork.Engine.Bundles;

/// <summary>How a collider of a graph node is shaped.</summary>
public enum GraphColliderKind : byte
{
    /// <summary>A box of <see cref="GraphCollider.Size"/> around <see cref="GraphCollider.Center"/>, in the node's space.</summary>
    Box = 0,
    /// <summary>The surface of <see cref="GraphCollider.Mesh"/>; a convex hull of it when <see cref="GraphCollider.Convex"/>.</summary>
    Mesh = 1,
}

/// <summary>One collider of a graph node, as a collider component on the made node takes it.</summary>
public sealed class GraphCollider
{
    public GraphColliderKind Kind { get; set; }
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;
    /// <summary>The mesh of a mesh collider (an entry of the same bundle).</summary>
    public Mesh? Mesh { get; set; }
    /// <summary>A mesh collider taken as its convex hull (what a body that falls needs).</summary>
    public bool Convex { get; set; }
}

/// <summary>One node of an object graph: a name, its parent, its local pose, what draws it and what it collides with.</summary>
public sealed class GraphNode
{
    public GraphNode(string name) { Name = name ?? ""; }

    public string Name { get; set; }
    /// <summary>The index of the parent node; −1 for the root (node 0) only.</summary>
    public int Parent { get; set; } = -1;
    public bool Active { get; set; } = true;
    /// <summary>The node's layer, 0 to 31.</summary>
    public int Layer { get; set; }
    public Vector3 LocalPosition { get; set; }
    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;
    public Vector3 LocalScale { get; set; } = Vector3.One;
    /// <summary>Drawn with a mesh renderer when set (an entry of the same bundle).</summary>
    public Mesh? Mesh { get; set; }
    /// <summary>The renderer's material slots, in order (entries of the same bundle).</summary>
    public List<Material> Materials { get; } = new();
    public List<GraphCollider> Colliders { get; } = new();
}

/// <summary>
/// A tree of nodes kept as data, as a bundle holds a model: node 0 is the root, every other
/// node names a parent listed before it, so a depth-first listing reads in order. The meshes and
/// materials are shared by every tree made from it.
/// <code>
/// var graph = bundle.LoadAsset&lt;ObjectGraph&gt;("Castle");
/// var root = graph.Instantiate(levelRoot);        // a fresh node tree under levelRoot
/// </code>
/// </summary>
public sealed class ObjectGraph
{
    public ObjectGraph(string name) { Name = name ?? ""; }

    /// <summary>The graph's name in its bundle.</summary>
    public string Name { get; }

    /// <summary>The nodes, root first, each after its parent.</summary>
    public List<GraphNode> Nodes { get; } = new();

    /// <summary>Adds a node under the node at <paramref name="parent"/> (−1: the root, which must come first) and returns it.</summary>
    public GraphNode AddNode(string name, int parent = -1)
    {
        var node = new GraphNode(name) { Parent = parent };
        Nodes.Add(node);
        return node;
    }

    /// <summary>
    /// Builds the tree as nodes under <paramref name="parent"/> (the scene root when none), the
    /// root's local pose as recorded: a mesh renderer where a node has a mesh, a box or mesh
    /// collider component for each collider (they join the rigid body the caller puts on or above
    /// them, else a held body of their own). The tree is built outside the scene and placed whole,
    /// so its components wake together. None, with a log line, for a graph that is not well formed.
    /// </summary>
    public Node? Instantiate(Node? parent = null)
    {
        if (!IsWellFormed(out string error))
        {
            Log.Warning($"Object graph \"{Name}\" {error}; nothing made");
            return null;
        }
        var runtime = EngineRuntime.Current;
        var made = new Node[Nodes.Count];
        for (int i = 0; i < Nodes.Count; i++)
        {
            var record = Nodes[i];
            var node = i == 0 ? new Node(record.Name, runtime, null) : new Node(record.Name, made[record.Parent]);
            node.LocalPosition = record.LocalPosition;
            node.LocalRotation = record.LocalRotation;
            node.LocalScale = record.LocalScale;
            node.Layer = record.Layer;
            if (record.Mesh != null)
            {
                var renderer = node.AddComponent<MeshRenderer>();
                renderer.Mesh = record.Mesh;
                renderer.SharedMaterials = record.Materials.ToArray();
            }
            foreach (var collider in record.Colliders)
            {
                if (collider.Kind == GraphColliderKind.Box) node.AddComponent<BoxCollider>().Set(collider.Center, collider.Size);
                else
                {
                    var mesh = node.AddComponent<MeshCollider>();
                    mesh.Mesh = collider.Mesh;
                    mesh.Convex = collider.Convex;
                }
            }
            if (i > 0) node.SetActive(record.Active);
            made[i] = node;
        }
        var root = made[0];
        root.SetActive(Nodes[0].Active);
        if (parent is { IsDestroyed: true }) parent = null;
        root.SetParent(parent, worldPositionStays: false);
        return root;
    }

    /// <summary>True when node 0 is the only root and every other node's parent comes before it.</summary>
    public bool IsWellFormed(out string error)
    {
        error = "";
        if (Nodes.Count == 0 || Nodes[0].Parent != -1)
        {
            error = "has no root node";
            return false;
        }
        for (int i = 1; i < Nodes.Count; i++)
        {
            if (Nodes[i].Parent < 0 || Nodes[i].Parent >= i)
            {
                error = $"node {i} (\"{Nodes[i].Name}\") names parent {Nodes[i].Parent}, not a node before it";
                return false;
            }
        }
        return true;
    }

    public override string ToString() => Name;
}
