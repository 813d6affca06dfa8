using System.Numerics;
using Boltwork.Engine.Rendering;

namespace Boltwork.Engine.Physics;

/// <summary>
/// The surface of a renderer <see cref="Mesh"/> (its own, or else the mesh of a
/// <see cref="MeshRenderer"/> on the same node): a triangle mesh while <see cref="Convex"/> is
/// off, the mesh's convex hull while it is on. Switching either builds the shape again. A triangle
/// mesh has no volume, so a free or swinging body needs the hull: its mass and turning come from
/// it. A hull that cannot be made (a flat mesh) falls back to a box of the mesh's bounds. Rays
/// meet a triangle from its front only (sphere casts see both sides): keep tap meshes closed.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? m_Mesh;
    private bool m_Convex;
    private Mesh? m_BuiltFrom;
    private int m_BuiltMeshVersion = -1;

    /// <summary>The mesh to collide with; none uses the node's mesh renderer's mesh.</summary>
    public Mesh? Mesh
    {
        get => m_Mesh;
        set
        {
            if (ReferenceEquals(value, m_Mesh)) return;
            m_Mesh = value;
            Invalidate();
        }
    }

    /// <summary>The convex hull of the mesh instead of its triangles.</summary>
    public bool Convex
    {
        get => m_Convex;
        set
        {
            if (value == m_Convex) return;
            m_Convex = value;
            Invalidate();
        }
    }

    private Mesh? Source => m_Mesh ?? GetComponent<MeshRenderer>()?.Mesh;

    private protected override bool SourceChanged()
    {
        var mesh = Source;
        return !ReferenceEquals(mesh, m_BuiltFrom) || (mesh != null && mesh.Version != m_BuiltMeshVersion);
    }

    private protected override PhysicsCollider? BuildShape(PhysicsBody body, in Matrix4x4 toBody, int layer)
    {
        var mesh = Source;
        m_BuiltFrom = mesh;
        m_BuiltMeshVersion = mesh?.Version ?? -1;
        if (mesh == null || mesh.VertexCount == 0)
        {
            Log.Warning($"MeshCollider on \"{Node.Path}\": no mesh to collide with; no shape");
            return null;
        }
        if (!m_Convex) return body.AddMesh(mesh.Vertices, Triangles(mesh), toBody, layer);

        var points = DistinctPoints(mesh.Vertices);
        var hull = body.TryAddConvexHull(points, toBody, layer);
        if (hull != null) return hull;
        // a flat or degenerate mesh has no hull; a box of its bounds still lets the piece fall
        var size = mesh.BoundsMax - mesh.BoundsMin;
        float pad = MathF.Max(1e-3f, 0.01f * MathF.Max(size.X, MathF.Max(size.Y, size.Z)));
        size = Vector3.Max(size, new Vector3(pad));
        Log.Warning($"MeshCollider on \"{Node.Path}\": the hull of mesh \"{mesh.Name}\" has no volume; using a box of its bounds {size}");
        return body.AddBox(size, mesh.BoundsCenter, toBody, layer);
    }

    private static int[] Triangles(Mesh mesh)
    {
        if (mesh.SubMeshCount == 0) return Array.Empty<int>();
        if (mesh.SubMeshCount == 1) return mesh.GetTriangles(0);
        var all = new List<int>();
        for (int s = 0; s < mesh.SubMeshCount; s++) all.AddRange(mesh.GetTriangles(s));
        return all.ToArray();
    }

    // A drawn mesh repeats corners for each face's normals; the hull needs each point once.
    private static List<Vector3> DistinctPoints(Vector3[] vertices)
    {
        var seen = new HashSet<Vector3>();
        var points = new List<Vector3>(vertices.Length);
        foreach (var v in vertices)
            if (seen.Add(v)) points.Add(v);
        return points;
    }
}
