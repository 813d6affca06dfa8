using Boltwork.Engine;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>
/// An <see cref="ObjectPool{T}"/> kept on a node, whose parent and template are set on the
/// component by the screen that carries it. Nothing in the game uses it yet.
/// </summary>
public class MonoObjectPool<T> : Component where T : Component
{
    public UIRect? m_Parent;
    public T? m_Template;
    protected ObjectPool<T>? m_ObjectPool;

    /// <summary>Makes the pool over the component's parent and template and prewarms it.</summary>
    public void Init(int defaultNum, Action<T>? createAction = null, Action<T>? useAction = null, Action<T>? recycleAction = null, bool needSetActive = true)
    {
        if (m_Template == null)
        {
            Log.Error($"{GetType().Name} on \"{Node.Path}\" has no template");
            return;
        }
        m_ObjectPool = new ObjectPool<T>(m_Parent?.Node ?? Node, m_Template, needSetActive);
        m_ObjectPool.Init(defaultNum, createAction, useAction, recycleAction);
    }

    /// <summary>An object of the pool (none before <see cref="Init"/>).</summary>
    public T? UseObject(Node? parent = null) => m_ObjectPool?.UseObject(parent);

    public void RecycleObject(T? obj) => m_ObjectPool?.RecycleObject(obj);
}

/// <summary>
/// A pool on a node for a template of any component type; <see cref="UseObject{TWanted}"/>
/// hands out the object as the wanted type. Nothing in the game uses it yet.
/// </summary>
public class MonoObjPool : Component
{
    public UIRect? m_Parent;
    public Component? m_Template;
    protected ObjectPool<Component>? m_ObjectPool;

    public void Init(int defaultNum, Action<Component>? createAction = null, Action<Component>? useAction = null, Action<Component>? recycleAction = null, bool needSetActive = true)
    {
        if (m_Template == null)
        {
            Log.Error($"{GetType().Name} on \"{Node.Path}\" has no template");
            return;
        }
        m_ObjectPool = new ObjectPool<Component>(m_Parent?.Node ?? Node, m_Template, needSetActive);
        m_ObjectPool.Init(defaultNum, createAction, useAction, recycleAction);
    }

    /// <summary>The handed-out object as <typeparamref name="TWanted"/>, or none when it is not one (or before <see cref="Init"/>).</summary>
    public TWanted? UseObject<TWanted>(Node? parent = null) where TWanted : Component
    {
        var obj = m_ObjectPool?.UseObject(parent);
        if (obj == null) return null;
        return obj as TWanted ?? obj.GetComponent<TWanted>();
    }

    public void RecycleObject(Component? obj) => m_ObjectPool?.RecycleObject(obj);
}
