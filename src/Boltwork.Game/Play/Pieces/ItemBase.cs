using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Color = Boltwork.Engine.Rendering.Color;

namespace Boltwork.Game;

/// <summary>
/// A pooled piece of a block level. The pool calls <see cref="OnCreate"/> once when it makes the
/// piece, <see cref="OnUse"/> on every take and <see cref="OnRecycle"/> on every return. The
/// template fills the node fields: <see cref="m_Trans"/> is placed on the grid,
/// <see cref="m_TurnTrans"/> is the inner node the piece turns or moves, <see cref="m_Renderer"/>
/// the renderer that is coloured.
/// </summary>
public abstract class ItemBase : Component
{
    public Node m_Trans = null!;
    public Node m_TurnTrans = null!;
    public MeshRenderer m_Renderer = null!;
    public ItemType m_ItemType;

    private NodePose? m_TransPose;

    public ItemType ItemType => m_ItemType;

    /// <summary><see cref="m_Trans"/> as the records place it (made once).</summary>
    public NodePose TransPose => m_TransPose ??= new NodePose(m_Trans);

    public virtual void OnCreate() { }

    /// <summary>Each take starts with the inner node at rest.</summary>
    public virtual void OnUse()
    {
        m_TurnTrans.LocalPosition = System.Numerics.Vector3.Zero;
        m_TurnTrans.LocalEulerAngles = System.Numerics.Vector3.Zero;
    }

    public virtual void OnRecycle() { }

    /// <summary>Sets "_BaseColor" on the renderer's own copy of its material.</summary>
    public void SetColor(Color color) => m_Renderer.Material?.SetColor(Material.BaseColorName, color);
}
