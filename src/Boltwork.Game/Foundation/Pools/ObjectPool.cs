using System.Numerics;
using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>
/// Idle objects of one kind parked under a parent node and handed out again, last parked
/// first out. New objects come from a factory (given the parent) or as copies of a template
/// made from a registered template. The pool never destroys what it holds and has no upper
/// bound; entries whose node was destroyed elsewhere are dropped when met.
/// </summary>
public class ObjectPool<T> where T : Component
{
    protected Node m_Parent;
    private T? m_Template;
    private Func<Node, T>? m_CreateObjectFunc;
    protected List<T> m_List = new();
    protected bool m_NeedSetActive;

    public Action<T>? CreateAction { get; set; }
    public Action<T>? UseAction { get; set; }
    public Action<T>? RecycleAction { get; set; }

    /// <summary>A factory pool: new objects are made by <paramref name="createObjectFunc"/> under the parent.</summary>
    public ObjectPool(Node parent, Func<Node, T> createObjectFunc, bool needSetActive = true)
    {
        m_Parent = parent;
        m_CreateObjectFunc = createObjectFunc;
        m_Template = null;
        m_NeedSetActive = needSetActive;
    }

    /// <summary>A template pool: new objects are copies of <paramref name="template"/> under the parent.</summary>
    public ObjectPool(Node parent, T template, bool needSetActive = true)
    {
        m_Parent = parent;
        m_Template = template;
        m_CreateObjectFunc = null;
        m_NeedSetActive = needSetActive;
    }

    /// <summary>The idle objects, most recently parked last.</summary>
    public IReadOnlyList<T> IdleObjects => m_List;

    /// <summary>Keeps the actions, forgets the idle list (without destroying it), then makes and parks <paramref name="defaultNum"/> objects.</summary>
    public void Init(int defaultNum = 0, Action<T>? createAction = null, Action<T>? useAction = null, Action<T>? recycleAction = null)
    {
        CreateAction = createAction;
        UseAction = useAction;
        RecycleAction = recycleAction;
        m_List = new List<T>();
        for (int i = 0; i < defaultNum; i++)
        {
            var obj = CreateObject();
            if (obj != null) RecycleObject(obj);
        }
    }

    /// <summary>
    /// An idle object, or a new one; it is moved under <paramref name="parent"/> (placed at its
    /// origin, unturned, at scale 1) when that is another parent, and shown.
    /// </summary>
    public T UseObject(Node? parent = null)
    {
        var obj = ReuseObject() ?? CreateObject();
        if (obj == null) return null!;
        UseListener(obj);
        var node = obj.Node;
        if (parent != null && node.Parent != parent)
        {
            node.SetParent(parent);
            node.LocalPosition = Vector3.Zero;
            node.LocalEulerAngles = Vector3.Zero;
            node.LocalScale = Vector3.One;
        }
        node.SafeSetActive(true);
        return obj;
    }

    /// <summary>Parks an object under the pool's parent, keeping its world pose; ignored for none, a destroyed one or one already parked.</summary>
    public void RecycleObject(T? obj)
    {
        if (obj == null || !obj.IsAlive() || m_List.Contains(obj)) return;
        obj.Node.SetParent(m_Parent);
        if (m_NeedSetActive) obj.Node.SafeSetActive(false);
        RecycleListener(obj);
        m_List.Add(obj);
    }

    /// <summary>A new object from the factory, or a copy of the template under the pool's parent.</summary>
    public T CreateObject()
    {
        T? obj;
        if (m_CreateObjectFunc != null)
        {
            var make = m_CreateObjectFunc;
            obj = CallbackGuard.Invoke<T?>(this, "pool factory", () => make(m_Parent), null);
        }
        else obj = CopyTemplate();
        if (obj == null)
        {
            Log.Error($"ObjectPool<{typeof(T).Name}> under \"{m_Parent?.Path}\" could not make an object");
            return null!;
        }
        CreateListener(obj);
        return obj;
    }

    private T? CopyTemplate()
    {
        if (!m_Template.IsAlive()) return null;
        var copy = m_Template!.Node.Runtime.Templates.Copy(m_Template.Node, m_Parent);
        if (copy == null) return null;
        // The copy's component of the template's own type (T may be a base of it).
        var wanted = m_Template.GetType();
        foreach (var c in copy.GetComponentsInChildren<T>(includeInactive: true))
            if (c.GetType() == wanted) return c;
        return null;
    }

    /// <summary>Takes the most recently parked live object out of the idle list; dead entries met are dropped.</summary>
    public T? ReuseObject()
    {
        for (int i = m_List.Count - 1; i >= 0; i--)
        {
            var obj = m_List[i];
            m_List.RemoveAt(i);
            if (obj.IsAlive()) return obj;
        }
        return null;
    }

    protected virtual void CreateListener(T t) => Call(CreateAction, t, "CreateAction");
    protected virtual void UseListener(T t) => Call(UseAction, t, "UseAction");
    protected virtual void RecycleListener(T t) => Call(RecycleAction, t, "RecycleAction");

    private void Call(Action<T>? action, T t, string what)
    {
        if (action != null) CallbackGuard.Invoke(this, what, action, t);
    }
}

/// <summary>One <see cref="ObjectPool{T}"/> per key, for several kinds of objects that share a parent.</summary>
public class ObjectsPool<M, T> where M : notnull where T : Component
{
    protected Node m_Parent;
    protected Func<M, Node, T> m_CreateObjectFunc;
    protected Dictionary<M, ObjectPool<T>>? m_Dic;

    public ObjectsPool(Node parent, Func<M, Node, T> createObjectFunc)
    {
        m_Parent = parent;
        m_CreateObjectFunc = createObjectFunc;
    }

    /// <summary>
    /// A fresh pool per key of <paramref name="templeteDic"/> (in its order), each hiding what it
    /// parks and prewarmed with the key's count; the actions receive the key.
    /// </summary>
    public void Init(IDictionary<M, int> templeteDic, Action<M, T>? createAction = null, Action<M, T>? useAction = null, Action<M, T>? recycleAction = null)
    {
        m_Dic = new Dictionary<M, ObjectPool<T>>();
        foreach (var (key, count) in templeteDic)
        {
            var k = key;
            var pool = new ObjectPool<T>(m_Parent, parent => m_CreateObjectFunc(k, parent), needSetActive: true);
            pool.Init(count,
                createAction == null ? null : t => createAction(k, t),
                useAction == null ? null : t => useAction(k, t),
                recycleAction == null ? null : t => recycleAction(k, t));
            m_Dic[k] = pool;
        }
    }

    /// <summary>An object of the key's pool; none before <see cref="Init"/> or for a key without a pool.</summary>
    public T? UseObject(M type, Node? parent = null)
        => m_Dic != null && m_Dic.TryGetValue(type, out var pool) ? pool.UseObject(parent) : null;

    /// <summary>How many objects the key's pool holds idle; 0 for a key without a pool.</summary>
    public int IdleCount(M type) => m_Dic != null && m_Dic.TryGetValue(type, out var pool) ? pool.IdleObjects.Count : 0;

    /// <summary>Parks an object in the key's pool; ignored for a key without a pool.</summary>
    public void RecycleObject(M type, T? obj)
    {
        if (m_Dic != null && m_Dic.TryGetValue(type, out var pool)) pool.RecycleObject(obj);
    }
}
