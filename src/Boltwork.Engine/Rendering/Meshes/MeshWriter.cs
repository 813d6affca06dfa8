using System.Numerics;

namespace Boltwork.Engine.Rendering;

/// <summary>
/// Accumulates vertices and triangles for the mesh generators (and the content tool's meshes made
/// of several pieces). Triangles are turned to face the way their vertices' normals point, so
/// generators never get the winding wrong; degenerate ones are dropped.
/// </summary>
public sealed class MeshWriter
{
    private readonly List<Vector3> m_Positions = new();
    private readonly List<Vector3> m_Normals = new();
    private readonly List<Vector2> m_Uv = new();
    private readonly List<Color32> m_Colors = new();
    private readonly List<List<int>> m_SubMeshes = new() { new List<int>() };
    private bool m_HasColors;
    private int m_Current;

    public int VertexCount => m_Positions.Count;

    public Vector3 GetPosition(int i) => m_Positions[i];
    public void SetPosition(int i, Vector3 p) => m_Positions[i] = p;
    public Vector3 GetNormal(int i) => m_Normals[i];
    public void SetColor(int i, Color32 c) { m_HasColors = true; m_Colors[i] = c; }

    /// <summary>Further triangles go into this submesh.</summary>
    public void UseSubMesh(int index)
    {
        while (m_SubMeshes.Count <= index) m_SubMeshes.Add(new List<int>());
        m_Current = index;
    }

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        m_Positions.Add(position);
        m_Normals.Add(normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : Vector3.UnitY);
        m_Uv.Add(uv);
        m_Colors.Add(Color32.White);
        return m_Positions.Count - 1;
    }

    /// <summary>Adds a triangle facing its vertices' normals; degenerate ones are dropped.</summary>
    public void Triangle(int a, int b, int c)
    {
        var face = Vector3.Cross(m_Positions[b] - m_Positions[a], m_Positions[c] - m_Positions[a]);
        if (face.LengthSquared() < 1e-18f) return;
        var hint = m_Normals[a] + m_Normals[b] + m_Normals[c];
        var list = m_SubMeshes[m_Current];
        list.Add(a);
        if (Vector3.Dot(face, hint) >= 0) { list.Add(b); list.Add(c); }
        else { list.Add(c); list.Add(b); }
    }

    /// <summary>Two triangles over the quad a-b-c-d (given in order around its edge).</summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>Appends every triangle of a mesh, its vertices and normals placed by <paramref name="place"/>, into the current submesh.</summary>
    public void Append(Mesh mesh, Matrix4x4 place)
    {
        int first = m_Positions.Count;
        Matrix4x4.Invert(place, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var normals = mesh.Normals;
        var uv = mesh.Uv;
        for (int i = 0; i < mesh.VertexCount; i++)
            Vertex(Vector3.Transform(mesh.Vertices[i], place), i < normals.Length ? Vector3.TransformNormal(normals[i], normalMatrix) : Vector3.UnitY, i < uv.Length ? uv[i] : Vector2.Zero);
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            for (int i = 0; i + 2 < tris.Length; i += 3) Triangle(first + tris[i], first + tris[i + 1], first + tris[i + 2]);
        }
    }

    /// <summary>Recomputes the normals of the vertices from <paramref name="firstVertex"/> on from their faces.</summary>
    public void SmoothNormals(int firstVertex)
    {
        var sums = new Vector3[m_Positions.Count - firstVertex];
        foreach (var list in m_SubMeshes)
            for (int i = 0; i + 2 < list.Count; i += 3)
            {
                int a = list[i], b = list[i + 1], c = list[i + 2];
                var n = Vector3.Cross(m_Positions[b] - m_Positions[a], m_Positions[c] - m_Positions[a]);
                if (a >= firstVertex) sums[a - firstVertex] += n;
                if (b >= firstVertex) sums[b - firstVertex] += n;
                if (c >= firstVertex) sums[c - firstVertex] += n;
            }
        for (int i = 0; i < sums.Length; i++)
            if (sums[i].LengthSquared() > 1e-20f) m_Normals[firstVertex + i] = Vector3.Normalize(sums[i]);
    }

    public Mesh ToMesh(string name, bool recalculateNormals = false)
    {
        var mesh = new Mesh(name);
        mesh.Vertices = m_Positions.ToArray();
        mesh.Normals = m_Normals.ToArray();
        mesh.Uv = m_Uv.ToArray();
        if (m_HasColors) mesh.Colors = m_Colors.ToArray();
        for (int i = 0; i < m_SubMeshes.Count; i++) mesh.SetTriangles(m_SubMeshes[i].ToArray(), i);
        if (recalculateNormals) mesh.RecalculateNormals();
        return mesh;
    }
}
