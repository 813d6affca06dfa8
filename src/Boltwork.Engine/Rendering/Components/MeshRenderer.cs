namespace Boltwork.Engine.Rendering;

/// <summary>
/// Draws a mesh on its node, submesh i with material slot i (extra materials draw the last
/// submesh again; submeshes without a material are not drawn).
/// <see cref="SharedMaterials"/> are the assigned materials as they are; <see cref="Materials"/>
/// and <see cref="Material"/> hand out this renderer's own copies, made on first access and
/// named "… (Instance)", so colouring one renderer never colours another.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    private Material[] m_Materials = Array.Empty<Material>();
    private bool[] m_Owned = Array.Empty<bool>();

    public Mesh? Mesh { get; set; }

    /// <summary>Kept for the callers that switch it off; the renderer draws no shadows.</summary>
    public bool CastShadows { get; set; } = true;

    public Material[] SharedMaterials
    {
        get => (Material[])m_Materials.Clone();
        set => Assign(value);
    }

    public Material? SharedMaterial
    {
        get => m_Materials.Length > 0 ? m_Materials[0] : null;
        set => AssignSlot0(value);
    }

    /// <summary>This renderer's own copies of its materials (made now where needed).</summary>
    public Material[] Materials
    {
        get
        {
            for (int i = 0; i < m_Materials.Length; i++) MakeOwn(i);
            return (Material[])m_Materials.Clone();
        }
        set => Assign(value);
    }

    /// <summary>This renderer's own copy of its first material (made now when needed).</summary>
    public Material? Material
    {
        get
        {
            if (m_Materials.Length == 0) return null;
            MakeOwn(0);
            return m_Materials[0];
        }
        set => AssignSlot0(value);
    }

    public int MaterialCount => m_Materials.Length;

    private void Assign(Material[]? materials)
    {
        var list = (materials ?? Array.Empty<Material>()).Where(m => m != null).ToArray();
        if (materials != null && list.Length != materials.Length) Log.Warning($"{this}: empty material slots dropped");
        m_Materials = list;
        m_Owned = new bool[list.Length];
    }

    private void AssignSlot0(Material? material)
    {
        if (material == null) { Assign(Array.Empty<Material>()); return; }
        if (m_Materials.Length == 0) { Assign(new[] { material }); return; }
        m_Materials[0] = material;
        m_Owned[0] = false;
    }

    private void MakeOwn(int slot)
    {
        if (m_Owned[slot]) return;
        var source = m_Materials[slot];
        m_Materials[slot] = new Material(source) { Name = source.Name.EndsWith(" (Instance)", StringComparison.Ordinal) ? source.Name : source.Name + " (Instance)" };
        m_Owned[slot] = true;
    }

    protected internal override void Collect(RenderCollector collector)
    {
        var mesh = Mesh;
        if (mesh == null || m_Materials.Length == 0 || mesh.SubMeshCount == 0) return;
        var world = Node.LocalToWorldMatrix;
        for (int i = 0; i < m_Materials.Length; i++)
        {
            int sub = Math.Min(i, mesh.SubMeshCount - 1);
            collector.AddMesh(mesh, sub, m_Materials[i], world);
        }
    }
}
