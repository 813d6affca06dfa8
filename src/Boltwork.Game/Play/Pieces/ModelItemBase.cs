using Boltwork.Engine;
using Boltwork.Engine.Rendering;

namespace Boltwork.Game;

/// <summary>A piece of a model level: its object, node and renderer, and the hooks of the pool (nothing by default).</summary>
public abstract class ModelItemBase : Component
{
    public Node m_Obj = null!;
    public Node m_Trans = null!;
    public MeshRenderer m_Renderer = null!;

    public virtual void OnCreate() { }
    public virtual void OnUse() { }
    public virtual void OnRecycle() { }
}
