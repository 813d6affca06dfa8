namespace Boltwork.Engine;

/// <summary>
/// One node of the scene tree: a name, an active flag, a layer and a tag, a local pose (see
/// Node.Transform.cs), ordered children and components. A node made with <c>new Node(name)</c>
/// joins the current scene as a root; with a parent it joins under that parent.
///
/// Destruction is immediate: <see cref="Destroy"/> disables and destroys the components of the
/// whole subtree and takes it out of the tree at once, and the node reads as gone from then on
/// (<see cref="IsDestroyed"/>, <see cref="NodeLiveness.IsAlive(Node?)"/>). To destroy children
/// while walking them, walk backwards or over <see cref="GetChildren"/>.
/// </summary>
public partial class Node
{
    private string m_Name;
    private bool m_ActiveSelf = true;
    private bool m_ActiveInHierarchy;
    private bool m_Destroyed;
    private int m_Layer;
    private string m_Tag = UntaggedTag;
    private Node? m_Parent;
    private readonly List<Node> m_Children = new();
    private readonly List<Component> m_Components = new();
    private readonly EngineRuntime m_Runtime;
    private Scene? m_Scene;

    public const string UntaggedTag = "Untagged";

    /// <summary>A new node at the root of the current scene.</summary>
    public Node(string name) : this(name, null) { }

    /// <summary>A new node under <paramref name="parent"/> (at the scene root when none).</summary>
    public Node(string name, Node? parent)
    {
        m_Name = name ?? "";
        if (parent is { m_Destroyed: true })
        {
            Log.Warning($"Node \"{m_Name}\" was given the destroyed parent \"{parent.Path}\"; it goes to the scene root");
            parent = null;
        }
        m_Runtime = parent?.m_Runtime ?? EngineRuntime.Current;
        var target = parent ?? m_Runtime.Scene.RootNode;
        target.AttachChild(this, target.m_Children.Count);
        RefreshActive();
        target.NotifyTreeChange(parentChanged: false);
    }

    /// <summary>A node outside any scene (a template under construction, the scene's own root).</summary>
    internal Node(string name, EngineRuntime runtime, Scene? sceneOfRoot)
    {
        m_Name = name;
        m_Runtime = runtime;
        m_Scene = sceneOfRoot;
        m_ActiveInHierarchy = sceneOfRoot != null;
        m_IsSceneRoot = sceneOfRoot != null;
    }

    private readonly bool m_IsSceneRoot;

    public string Name
    {
        get => m_Name;
        set => m_Name = value ?? "";
    }

    public string Tag
    {
        get => m_Tag;
        set => m_Tag = string.IsNullOrEmpty(value) ? UntaggedTag : value;
    }

    public bool CompareTag(string tag) => string.Equals(m_Tag, tag, StringComparison.Ordinal);

    /// <summary>The layer number, 0 to 31 (names are mapped by <see cref="LayerTable"/>).</summary>
    public int Layer
    {
        get => m_Layer;
        set
        {
            if (value is < 0 or > 31)
            {
                Log.Warning($"Layer {value} of node \"{Path}\" is outside 0..31; kept {m_Layer}");
                return;
            }
            m_Layer = value;
        }
    }

    /// <summary>The path of template this node was instantiated from, or null.</summary>
    public string? TemplatePath { get; internal set; }

    /// <summary>Kept when the scene is cleared (the managers that live for the whole run).</summary>
    public bool SurvivesSceneClear { get; set; }

    public EngineRuntime Runtime => m_Runtime;

    /// <summary>The scene this node is in, or null for a node outside any scene.</summary>
    public Scene? Scene => m_Scene;

    public bool IsDestroyed => m_Destroyed;

    // ---- activity ----------------------------------------------------------------------

    public bool ActiveSelf => m_ActiveSelf;

    /// <summary>Active itself, every ancestor active, and in a scene.</summary>
    public bool ActiveInHierarchy => m_ActiveInHierarchy;

    public void SetActive(bool active)
    {
        if (m_Destroyed || m_IsSceneRoot || m_ActiveSelf == active) return;
        m_ActiveSelf = active;
        RefreshActive();
    }

    /// <summary>
    /// Recomputes activity for this subtree after a change of flag, parent or scene, then runs
    /// the hooks of the nodes that changed, in depth-first order with the node first.
    /// </summary>
    private void RefreshActive()
    {
        var changed = m_Runtime.RentNodeList();
        try
        {
            CollectActivityChanges(changed);
            foreach (var node in changed)
            {
                if (node.m_Destroyed) continue;
                if (node.m_ActiveInHierarchy) node.RunActivation();
                else node.RunDeactivation();
            }
        }
        finally
        {
            m_Runtime.ReturnNodeList(changed);
        }
    }

    private void CollectActivityChanges(List<Node> changed)
    {
        bool parentActive = m_Parent?.m_ActiveInHierarchy ?? false;
        bool now = !m_Destroyed && m_ActiveSelf && parentActive && m_Scene != null;
        if (now == m_ActiveInHierarchy) return;
        m_ActiveInHierarchy = now;
        changed.Add(this);
        foreach (var child in m_Children) child.CollectActivityChanges(changed);
    }

    private void RunActivation()
    {
        for (int i = 0; i < m_Components.Count; i++)
        {
            if (!m_ActiveInHierarchy || m_Destroyed) return;
            m_Components[i].Activate();
        }
    }

    private void RunDeactivation()
    {
        for (int i = 0; i < m_Components.Count; i++)
        {
            if (m_ActiveInHierarchy) return;
            m_Components[i].Deactivate();
        }
    }

    // ---- hierarchy ---------------------------------------------------------------------

    /// <summary>The parent node; null for a root of the scene or a node outside any scene.</summary>
    public Node? Parent => m_Parent is { m_IsSceneRoot: true } ? null : m_Parent;

    public int ChildCount => m_Children.Count;

    public Node GetChild(int index) => m_Children[index];

    /// <summary>The children in order. Do not destroy or move children while enumerating this.</summary>
    public IReadOnlyList<Node> Children => m_Children;

    /// <summary>A copy of the children, safe to walk while changing the tree.</summary>
    public Node[] GetChildren() => m_Children.ToArray();

    public Node Root
    {
        get
        {
            var n = this;
            while (n.Parent != null) n = n.Parent;
            return n;
        }
    }

    public bool IsChildOf(Node ancestor)
    {
        for (var n = this; n != null; n = n.m_Parent)
            if (n == ancestor) return true;
        return false;
    }

    /// <summary>"Root/Child/Leaf", for log lines and lookups.</summary>
    public string Path
    {
        get
        {
            if (Parent == null) return m_Name;
            var parts = new Stack<string>();
            for (var n = this; n != null; n = n.Parent) parts.Push(n.m_Name);
            return string.Join('/', parts);
        }
    }

    public int SiblingIndex
    {
        get => m_Parent?.m_Children.IndexOf(this) ?? 0;
        set
        {
            if (m_Parent == null || m_Destroyed) return;
            var list = m_Parent.m_Children;
            int old = list.IndexOf(this);
            list.Remove(this);
            int now = Math.Clamp(value, 0, list.Count);
            list.Insert(now, this);
            if (now != old) m_Parent.NotifyTreeChange(parentChanged: false);
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>
    /// Moves this node under <paramref name="parent"/> (the scene root when null). With
    /// <paramref name="worldPositionStays"/> the world position, rotation and scale are kept;
    /// otherwise the local values are.
    /// </summary>
    public void SetParent(Node? parent, bool worldPositionStays = true)
    {
        if (m_Destroyed || m_IsSceneRoot) return;
        if (parent is { m_Destroyed: true })
        {
            Log.Warning($"SetParent of \"{Path}\" to a destroyed node was ignored");
            return;
        }
        if (parent != null && parent.m_Runtime != m_Runtime)
        {
            Log.Error($"SetParent of \"{Path}\" to a node of another engine run was ignored");
            return;
        }
        if (parent != null && parent.IsChildOf(this))
        {
            Log.Error($"SetParent of \"{Path}\" under its own descendant \"{parent.Path}\" was ignored");
            return;
        }
        var target = parent ?? (m_Scene ?? m_Runtime.Scene).RootNode;
        if (target == m_Parent) return;

        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;

        var oldParent = m_Parent;
        oldParent?.m_Children.Remove(this);
        target.AttachChild(this, target.m_Children.Count);

        if (worldPositionStays)
        {
            SetWorldPose(worldPosition, worldRotation, worldScale);
        }
        RefreshActive();
        NotifyTreeChange(parentChanged: true);
        oldParent?.NotifyTreeChange(parentChanged: false);
        target.NotifyTreeChange(parentChanged: false);
    }

    /// <summary>Tells this node's components that its parent or its children changed.</summary>
    private void NotifyTreeChange(bool parentChanged)
    {
        if (m_Destroyed || m_IsSceneRoot || m_Components.Count == 0) return;
        for (int i = 0; i < m_Components.Count; i++) m_Components[i].NotifyTreeChange(parentChanged);
    }

    private void AttachChild(Node child, int index)
    {
        child.m_Parent = this;
        m_Children.Insert(index, child);
        child.SetSceneRecursive(m_Scene);
        child.MarkWorldDirty();
    }

    private void SetSceneRecursive(Scene? scene)
    {
        if (m_Scene == scene) return;
        m_Scene = scene;
        foreach (var c in m_Children) c.SetSceneRecursive(scene);
    }

    /// <summary>The child with that name, or a path of child names ("A/B/C") below this node.</summary>
    public Node? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var node = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Node? next = null;
            foreach (var c in node.m_Children)
            {
                if (c.m_Name == part) { next = c; break; }
            }
            if (next == null) return null;
            node = next;
        }
        return node == this ? null : node;
    }

    /// <summary>The first node named <paramref name="name"/> in this subtree, depth-first, this node first.</summary>
    public Node? FindInDescendants(string name, bool includeInactive = true)
    {
        if (!includeInactive && !m_ActiveInHierarchy) return null;
        if (m_Name == name) return this;
        foreach (var c in m_Children)
        {
            var hit = c.FindInDescendants(name, includeInactive);
            if (hit != null) return hit;
        }
        return null;
    }

    // ---- components --------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentCore(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) == null)
            throw new ArgumentException($"{type.Name} is not a component type with a parameterless constructor", nameof(type));
        return AddComponentCore((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponentCore(Component component)
    {
        component.Attach(this);
        if (m_Destroyed)
        {
            Log.Error($"AddComponent<{component.GetType().Name}> on the destroyed node \"{Path}\"");
            component.MarkDestroyed();
            return component;
        }
        m_Components.Add(component);
        if (m_ActiveInHierarchy) component.Activate();
        return component;
    }

    /// <summary>Destroys one component (its disable and destroy hooks run) and removes it.</summary>
    public void RemoveComponent(Component component)
    {
        if (component.Node != this || component.IsDestroyedSelf) return;
        component.Deactivate();
        component.RunDestroy();
        m_Components.Remove(component);
    }

    public int ComponentCount => m_Components.Count;

    internal List<Component> ComponentList => m_Components;

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in m_Components)
        {
            if (c is T t && !c.IsDestroyedSelf) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Appends this node's live components of type T to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in m_Components)
        {
            if (c is T t && !c.IsDestroyedSelf) results.Add(t);
        }
    }

    /// <summary>A T on this node or the nearest ancestor; inactive nodes only when asked.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var n = this; n != null; n = n.Parent)
        {
            if (!includeInactive && !n.m_ActiveInHierarchy) continue;
            var c = n.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>A T in this subtree, depth-first with this node first; inactive nodes only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !m_ActiveInHierarchy) return null;
        var c = GetComponent<T>();
        if (c != null) return c;
        foreach (var child in m_Children)
        {
            c = child.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Appends every T of this subtree, depth-first with this node first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !m_ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var child in m_Children) child.GetComponentsInChildren(results, includeInactive);
    }

    // ---- destruction -------------------------------------------------------------------

    /// <summary>
    /// Destroys this node and its subtree now: every component that was enabled gets its
    /// disable hook, every component that woke gets its destroy hook, routines end, and the
    /// subtree leaves the tree.
    /// </summary>
    public void Destroy()
    {
        if (m_Destroyed || m_IsSceneRoot) return;
        var nodes = m_Runtime.RentNodeList();
        try
        {
            CollectSubtree(nodes);
            foreach (var n in nodes)
            {
                n.m_Destroyed = true;
                n.m_ActiveInHierarchy = false;
            }
            foreach (var n in nodes)
                for (int i = 0; i < n.m_Components.Count; i++) n.m_Components[i].Deactivate();
            foreach (var n in nodes)
                for (int i = 0; i < n.m_Components.Count; i++) n.m_Components[i].RunDestroy();
            var parent = m_Parent;
            parent?.m_Children.Remove(this);
            foreach (var n in nodes) n.m_Scene = null;
            parent?.NotifyTreeChange(parentChanged: false);
        }
        finally
        {
            m_Runtime.ReturnNodeList(nodes);
        }
    }

    private void CollectSubtree(List<Node> into)
    {
        into.Add(this);
        foreach (var c in m_Children) c.CollectSubtree(into);
    }

    internal bool IsSceneRoot => m_IsSceneRoot;

    public override string ToString() => m_Destroyed ? $"{m_Name} (destroyed)" : m_Name;
}

/// <summary>The liveness test: a null or destroyed node or component reads as gone.</summary>
public static class NodeLiveness
{
    public static bool IsAlive(this Node? node) => node != null && !node.IsDestroyed;

    public static bool IsAlive(this Component? component) => component != null && !component.IsDestroyed;
}
