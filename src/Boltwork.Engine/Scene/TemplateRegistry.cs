namespace Boltwork.Engine;

/// <summary>
/// Factories of node trees registered by path ("Prefabs/ScrewItem", "SceneUI/HomeSceneUI" …).
/// A factory fills in a fresh root node that is outside the scene, so no hook runs while it
/// builds; <see cref="Instantiate"/> then places the finished tree, and its components wake
/// together, depth-first with the root first.
/// </summary>
public sealed class TemplateRegistry
{
    private readonly EngineRuntime m_Runtime;
    private readonly Dictionary<string, Action<Node>> m_Factories = new(StringComparer.Ordinal);

    internal TemplateRegistry(EngineRuntime runtime) { m_Runtime = runtime; }

    /// <summary>Registers (or replaces) the factory of <paramref name="path"/>.</summary>
    public void Register(string path, Action<Node> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(build);
        m_Factories[path] = build;
    }

    /// <summary>
    /// Registers the factory of <paramref name="path"/> unless one is there already (a template
    /// registered once per run, by whichever caller comes first); true when this one was registered.
    /// </summary>
    public bool TryRegister(string path, Action<Node> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(build);
        return m_Factories.TryAdd(path, build);
    }

    public bool Contains(string path) => !string.IsNullOrEmpty(path) && m_Factories.ContainsKey(path);

    public IEnumerable<string> Paths => m_Factories.Keys;

    /// <summary>
    /// Builds the template of <paramref name="path"/> under <paramref name="parent"/> (the scene
    /// root when null), keeping the template's local pose. The root is named after the last part
    /// of the path. Null, with a log line, when no such template exists or its factory fails.
    /// </summary>
    public Node? Instantiate(string path, Node? parent = null)
    {
        var root = Build(path);
        if (root != null) Place(root, parent, path);
        return root;
    }

    private Node? Build(string path) => Build(path, out _);

    private Node? Build(string path, out Exception? error)
    {
        error = null;
        if (string.IsNullOrEmpty(path) || !m_Factories.TryGetValue(path, out var build))
        {
            Log.Error($"Template \"{path}\" is not registered");
            return null;
        }
        int slash = path.LastIndexOf('/');
        var root = new Node(slash >= 0 ? path[(slash + 1)..] : path, m_Runtime, null) { TemplatePath = path };
        try
        {
            build(root);
        }
        catch (Exception e)
        {
            CallbackGuard.Report(e, $"template \"{path}\"", "build");
            root.Destroy();
            error = e;
            return null;
        }
        return root;
    }

    /// <summary>
    /// Loads the template of <paramref name="path"/> in the background of the frame loop: the
    /// request finishes at the start of the next frame, on the main thread, with a fresh copy of
    /// the template's tree outside the scene as its asset (place it with <see cref="Node.SetParent"/>,
    /// and its components wake then; or drop it). An unknown path finishes with no asset (and a log
    /// line); a factory that throws finishes with that error.
    /// </summary>
    public ResourceRequest LoadAsync(string path)
    {
        var request = new ResourceRequest(path);
        m_Runtime.MainThread.Post(() =>
        {
            var root = Build(path, out var error);
            request.Finish(root, error);
        }, $"load of template \"{path}\"");
        return request;
    }

    private static void Place(Node root, Node? parent, string path)
    {
        if (parent is { IsDestroyed: true })
        {
            Log.Warning($"Template \"{path}\" was asked under a destroyed parent; placed at the scene root");
            parent = null;
        }
        root.SetParent(parent, worldPositionStays: false);
    }

    /// <summary>Builds a template and returns the T on its root (or anywhere in it), or null.</summary>
    public T? Instantiate<T>(string path, Node? parent = null) where T : class
    {
        var node = Instantiate(path, parent);
        if (node == null) return null;
        var c = node.GetComponent<T>() ?? node.GetComponentInChildren<T>(includeInactive: true);
        if (c == null) Log.Error($"Template \"{path}\" has no {typeof(T).Name}");
        return c;
    }

    /// <summary>
    /// A fresh copy of a node made from a template: the same template built again under
    /// <paramref name="parent"/>, with the original's name, local pose and active flag. Null,
    /// with a log line, for a node that did not come from a template.
    /// </summary>
    public Node? Copy(Node original, Node? parent = null)
    {
        if (original.TemplatePath == null)
        {
            Log.Error($"Node \"{original.Path}\" was not made from a template and cannot be copied");
            return null;
        }
        var copy = Build(original.TemplatePath);
        if (copy == null) return null;
        copy.Name = original.Name;
        copy.LocalPosition = original.LocalPosition;
        copy.LocalRotation = original.LocalRotation;
        copy.LocalScale = original.LocalScale;
        copy.SetActive(original.ActiveSelf);
        Place(copy, parent, original.TemplatePath);
        return copy;
    }
}
