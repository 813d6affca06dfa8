using Boltwork.Engine;
using Boltwork.Engine.Rendering;

namespace Boltwork.Game;

/// <summary>
/// A tool for trying a second look of a screw template: <see cref="UpdateMesh"/> swaps the
/// screw's mesh and its outline's for the second candidate of each. Nothing in the game calls
/// it; a developer binds it to a control while comparing looks.
/// </summary>
public sealed class ScrewABTest : Component
{
    /// <summary>The screw's mesh holder and its candidate meshes.</summary>
    public MeshRenderer? m_PrefabMeshFilter;
    public Mesh[] m_PrefabMeshs = Array.Empty<Mesh>();
    /// <summary>The outline's mesh holder and its candidate meshes.</summary>
    public MeshRenderer? m_OutlineMeshFilter;
    public Mesh[] m_OutlineMeshs = Array.Empty<Mesh>();

    /// <summary>Both holders take the second mesh of their candidates; a holder or candidate missing is logged and left.</summary>
    public void UpdateMesh()
    {
        Swap(m_PrefabMeshFilter, m_PrefabMeshs, "screw");
        Swap(m_OutlineMeshFilter, m_OutlineMeshs, "outline");
    }

    private void Swap(MeshRenderer? holder, Mesh[] meshes, string what)
    {
        if (holder == null || meshes.Length < 2)
        {
            Log.Warning($"ScrewABTest \"{Node.Path}\": the {what} has {(holder == null ? "no mesh holder" : $"{meshes.Length} candidate meshes, not two")}; left as it is");
            return;
        }
        holder.Mesh = meshes[1];
    }
}
