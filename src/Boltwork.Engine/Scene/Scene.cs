namespace Boltwork.Engine;

/// <summary>
/// The one scene of an engine run: an ordered list of root nodes (3D and UI alike). The game
/// runs in this single scene; <see cref="Clear"/> stands for loading another one and keeps the
/// nodes marked <see cref="Node.SurvivesSceneClear"/>.
/// </summary>
public sealed class Scene
{
    internal Scene(EngineRuntime runtime)
    {
        RootNode = new Node("", runtime, this);
    }

    /// <summary>The scene of the current engine run.</summary>
    public static Scene Current => EngineRuntime.Current.Scene;

    /// <summary>The hidden node whose children are the scene's roots.</summary>
    internal Node RootNode { get; }

    public IReadOnlyList<Node> Roots => RootNode.Children;

    /// <summary>
    /// A path from a root ("Canvas/SceneRoot/Home") finds that node, active or not; a plain name
    /// finds the first active node of that name, depth-first over the roots in order.
    /// </summary>
    public Node? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        var trimmed = nameOrPath.TrimStart('/');
        int slash = trimmed.IndexOf('/');
        if (slash < 0)
        {
            foreach (var root in RootNode.Children)
            {
                var hit = root.FindInDescendants(trimmed, includeInactive: false);
                if (hit != null) return hit;
            }
            return null;
        }
        var first = trimmed[..slash];
        foreach (var root in RootNode.Children)
        {
            if (root.Name != first) continue;
            var hit = root.Find(trimmed[(slash + 1)..]);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>The first active node with that tag, depth-first over the roots.</summary>
    public Node? FindWithTag(string tag)
    {
        foreach (var root in RootNode.Children)
        {
            var hit = FindWithTag(root, tag);
            if (hit != null) return hit;
        }
        return null;
    }

    private static Node? FindWithTag(Node node, string tag)
    {
        if (!node.ActiveInHierarchy) return null;
        if (node.CompareTag(tag)) return node;
        foreach (var c in node.Children)
        {
            var hit = FindWithTag(c, tag);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>The first T in the scene, depth-first over the roots.</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in RootNode.Children)
        {
            var c = root.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Marks a node (and so its subtree) to be kept by <see cref="Clear"/>.</summary>
    public static void KeepAcrossClear(Node node) => node.Root.SurvivesSceneClear = true;

    /// <summary>Destroys every root not marked to survive.</summary>
    public void Clear()
    {
        foreach (var root in RootNode.GetChildren())
        {
            if (!root.SurvivesSceneClear) root.Destroy();
        }
    }

    /// <summary>Destroys every root, kept or not (the end of a run).</summary>
    internal void DestroyAll()
    {
        foreach (var root in RootNode.GetChildren()) root.Destroy();
    }
}
