using System.Numerics;
using Boltwork.Engine.Rendering;

namespace Boltwork.Content.Packing;

/// <summary>
/// Vertices and triangles gathered from several pieces into one mesh. A triangle is turned to
/// face the way its vertices' normals point (front faces give cross(b − a, c − a) along them),
/// so a piece never needs its winding right; degenerate triangles are dropped.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> m_Positions = new();
    private readonly List<Vector3> m_Normals = new();
    private readonly List<int> m_Indices = new();

    public int VertexCount => m_Positions.Count;

    public int Vertex(Vector3 position, Vector3 normal)
    {
        m_Positions.Add(position);
        m_Normals.Add(normal.LengthSquared() > 1e-20f ? Vector3.Normalize(normal) : Vector3.UnitY);
        return m_Positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        var face = Vector3.Cross(m_Positions[b] - m_Positions[a], m_Positions[c] - m_Positions[a]);
        if (face.LengthSquared() < 1e-16f) return;
        var hint = m_Normals[a] + m_Normals[b] + m_Normals[c];
        m_Indices.Add(a);
        if (Vector3.Dot(face, hint) >= 0) { m_Indices.Add(b); m_Indices.Add(c); }
        else { m_Indices.Add(c); m_Indices.Add(b); }
    }

    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>Appends a whole mesh (its first submesh) placed by <paramref name="place"/>.</summary>
    public void Append(Mesh mesh, Matrix4x4 place)
    {
        int first = m_Positions.Count;
        var normals = mesh.Normals;
        Matrix4x4.Invert(place, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        for (int i = 0; i < mesh.VertexCount; i++)
            Vertex(Vector3.Transform(mesh.Vertices[i], place), i < normals.Length ? Vector3.TransformNormal(normals[i], normalMatrix) : Vector3.UnitY);
        var tris = mesh.GetTriangles(0);
        for (int i = 0; i + 2 < tris.Length; i += 3) Triangle(first + tris[i], first + tris[i + 1], first + tris[i + 2]);
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name) { Vertices = m_Positions.ToArray(), Normals = m_Normals.ToArray() };
        mesh.SetTriangles(m_Indices.ToArray(), 0);
        return mesh;
    }
}
