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

    /// <summary>
    /// Puts a material made for this renderer alone into a slot (or one past the last):
    /// <see cref="Material"/> and <see cref="Materials"/> then hand it out as it is, without a copy,
    /// so a piece that switches between materials of its own makes no garbage.
    /// </summary>
    public void SetOwnMaterial(int slot, Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        if (slot < 0 || slot > m_Materials.Length)
        {
            Log.Warning($"{this}: no material slot {slot} of {m_Materials.Length}");
            return;
        }
        if (slot == m_Materials.Length)
        {
            Array.Resize(ref m_Materials, slot + 1);
            Array.Resize(ref m_Owned, slot + 1);
        }
        m_Materials[slot] = material;
        m_Owned[slot] = true;
    }

    /// <summary>The material of a slot as assigned (no copy is made); none outside the slots.</summary>
    public Material? GetSharedMaterial(int slot) => slot >= 0 && slot < m_Materials.Length ? m_Materials[slot] : null;

    // Reuses its arrays when the count stays, so pooled pieces can switch materials without garbage.
    private void Assign(Material[]? materials)
    {
        materials ??= Array.Empty<Material>();
        int count = 0;
        foreach (var m in materials) if (m != null) count++;
        if (count != materials.Length) Log.Warning($"{this}: empty material slots dropped");
        if (m_Materials.Length != count)
        {
            m_Materials = count == 0 ? Array.Empty<Material>() : new Material[count];
            m_Owned = new bool[count];
        }
        int k = 0;
        foreach (var m in materials)
        {
            if (m == null) continue;
            m_Materials[k] = m;
            m_Owned[k] = false;
            k++;
        }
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
