using System.Numerics;

namespace Boltwork.Engine.Rendering;

/// <summary>
/// Triangle geometry in the engine's left-handed frame (+x right, +y up, +z away from the
/// camera). Front faces wind clockwise seen from outside, so a face normal is
/// cross(b − a, c − a). Each submesh is drawn with the renderer's material of the same slot.
/// The renderer uploads a mesh the first time it is drawn and again after <see cref="MarkChanged"/>.
/// </summary>
public sealed class Mesh
{
    private Vector3[] m_Vertices = Array.Empty<Vector3>();
    private Vector3[] m_Normals = Array.Empty<Vector3>();
    private Vector2[] m_Uv = Array.Empty<Vector2>();
    private Color32[]? m_Colors;
    private readonly List<int[]> m_SubMeshes = new();

    public Mesh(string name = "Mesh") { Name = name; }

    public string Name { get; set; }

    public Vector3[] Vertices { get => m_Vertices; set { m_Vertices = value ?? Array.Empty<Vector3>(); MarkChanged(); } }

    /// <summary>One per vertex; <see cref="RecalculateNormals"/> fills them from the faces.</summary>
    public Vector3[] Normals { get => m_Normals; set { m_Normals = value ?? Array.Empty<Vector3>(); MarkChanged(); } }

    /// <summary>Texture coordinates, (0, 0) at the texture's bottom-left.</summary>
    public Vector2[] Uv { get => m_Uv; set { m_Uv = value ?? Array.Empty<Vector2>(); MarkChanged(); } }

    /// <summary>Optional vertex colours, multiplied with the material colour (baked shading).</summary>
    public Color32[]? Colors { get => m_Colors; set { m_Colors = value; MarkChanged(); } }

    public int VertexCount => m_Vertices.Length;
    public int SubMeshCount => m_SubMeshes.Count;

    /// <summary>Bounds of the vertices in the mesh's own space.</summary>
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }
    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;

    /// <summary>Grows each time the data changes; the backend re-uploads when it differs.</summary>
    public int Version { get; private set; }

    /// <summary>The backend's handle for the uploaded copy (owned by the backend).</summary>
    internal object? BackendData { get; set; }

    public int[] GetTriangles(int subMesh) => m_SubMeshes[subMesh];

    /// <summary>Sets one submesh's triangle list (three indices per triangle), adding slots as needed.</summary>
    public void SetTriangles(int[] triangles, int subMesh)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0) throw new ArgumentException("triangle list length must be a multiple of 3", nameof(triangles));
        while (m_SubMeshes.Count <= subMesh) m_SubMeshes.Add(Array.Empty<int>());
        m_SubMeshes[subMesh] = triangles;
        MarkChanged();
    }

    /// <summary>Call after changing the arrays in place.</summary>
    public void MarkChanged()
    {
        Version++;
        RecalculateBounds();
    }

    public void RecalculateBounds()
    {
        if (m_Vertices.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in m_Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        BoundsMin = min;
        BoundsMax = max;
    }

    /// <summary>Area-weighted vertex normals from the faces of every submesh.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[m_Vertices.Length];
        foreach (var tris in m_SubMeshes)
        {
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                var n = Vector3.Cross(m_Vertices[b] - m_Vertices[a], m_Vertices[c] - m_Vertices[a]);
                normals[a] += n; normals[b] += n; normals[c] += n;
            }
        }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        m_Normals = normals;
        MarkChanged();
    }
}
