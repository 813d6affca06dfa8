/*
 * Checks the node tree: sibling order, path lookup, activity, re-parenting, destruction, component
 * queries, layers and scene clearing. Each test opens its own HeadlessHost before it makes a node,
 * because new nodes join the scene of the host that is current, and static calls such as
 * LayerMask.NameToLayer and Scene.Current read from that host too. The tests then change the tree
 * through Node and read it back through Node, host.Scene or the host's log. No frame is stepped
 * here, so what they assert must hold as soon as the call returns.
 */
using Boltwork.Engine.Hosting;

namespace Boltwork.Engine.Tests;

public class HierarchyTests
{
    [Fact]
    public void SiblingOrderPathsAndFinding()
    {
        using var host = new HeadlessHost();
        var canvas = new Node("Canvas");
        var root = new Node("SceneRoot", canvas);
        var a = new Node("A", root);
        var b = new Node("B", root);
        var c = new Node("C", root);
        var deep = new Node("Deep", b);

        Assert.Equal("Canvas/SceneRoot/B/Deep", deep.Path);
        Assert.Equal(new[] { a, b, c }, root.Children);
        // A move shifts the others without changing their relative order: a, b, c becomes c, a, b.
        c.SetAsFirstSibling();
        Assert.Equal(new[] { c, a, b }, root.Children);
        c.SetAsLastSibling();
        // With c last again the order is a, b, c. Index 1 is the place a has after the move, so b
        // slides to 0 and the result is b, a, c.
        a.SiblingIndex = 1;
        Assert.Equal(new[] { b, a, c }, root.Children);
        Assert.Equal(1, a.SiblingIndex);

        Assert.Same(deep, root.Find("B/Deep"));
        Assert.Null(root.Find("B/Nope"));
        Assert.Same(deep, host.Scene.Find("Canvas/SceneRoot/B/Deep"));
        // A name without a slash is looked up at any depth, whereas root.Find above starts from
        // the children of root.
        Assert.Same(deep, host.Scene.Find("Deep"));

        // A plain name finds active nodes only; a path finds inactive ones too.
        b.SetActive(false);
        Assert.Null(host.Scene.Find("Deep"));
        Assert.Same(deep, host.Scene.Find("Canvas/SceneRoot/B/Deep"));
        Assert.Same(canvas, deep.Root);
    }

    [Fact]
    public void ActiveInHierarchyFollowsEveryAncestor()
    {
        using var host = new HeadlessHost();
        var top = new Node("top");
        var mid = new Node("mid", top);
        var leaf = new Node("leaf", mid);
        Assert.True(leaf.ActiveInHierarchy);

        top.SetActive(false);
        // ActiveInHierarchy needs the node's own flag and that of its ancestors, so switching off
        // top reaches leaf two levels down while leaf.ActiveSelf stays true.
        Assert.False(leaf.ActiveInHierarchy);
        Assert.True(leaf.ActiveSelf);

        // Switched off while already inactive through top. The own flag must be remembered, so
        // that bringing top back revives mid but not leaf.
        leaf.SetActive(false);
        top.SetActive(true);
        Assert.True(mid.ActiveInHierarchy);
        Assert.False(leaf.ActiveInHierarchy);

        var elsewhere = new Node("elsewhere");
        elsewhere.SetActive(false);
        // The own flag of mid is still on; only the new parent makes it inactive, so a move has to
        // re-evaluate activity.
        mid.SetParent(elsewhere);
        Assert.False(mid.ActiveInHierarchy);
    }

    [Fact]
    public void SetParentRefusesCycles()
    {
        using var host = new HeadlessHost();
        var a = new Node("a");
        var b = new Node("b", a);
        // b is a child of a, so this would close a loop. The call is refused with a logged error,
        // not an exception, and both parent links stay as they were.
        a.SetParent(b);
        Assert.Null(a.Parent);
        Assert.Same(a, b.Parent);
        Assert.Contains(host.Log.Of(LogLevel.Error), l => l.Contains("own descendant"));
    }

    [Fact]
    public void DestroyedNodesReadAsGoneWithTheirSubtree()
    {
        using var host = new HeadlessHost();
        var parent = new Node("parent");
        var node = new Node("node", parent);
        var child = new Node("child", node);
        var marker = child.AddComponent<Marker>();

        node.Destroy();

        Assert.False(node.IsAlive());
        Assert.False(child.IsAlive());
        Assert.False(marker.IsAlive());
        Assert.True(parent.IsAlive());
        // The parent loses the child within the Destroy call, not at a later frame.
        Assert.Empty(parent.Children);
        Assert.Null(host.Scene.Find("parent/node"));
        Assert.Null(child.GetComponent<Marker>());
        // IsAlive can be called on a null reference and answers false, so callers need no separate
        // null check.
        Assert.False(((Node?)null).IsAlive());

        // Acting on a destroyed node changes nothing and throws nothing.
        node.SetActive(false);
        node.SetParent(parent);
        Assert.Empty(parent.Children);
        // A component is still returned, so a caller that uses the result meets no null, but it
        // counts as destroyed from the start.
        var late = node.AddComponent<Marker>();
        Assert.False(late.IsAlive());
    }

    [Fact]
    public void DestroyingChildrenWhileWalkingACopy()
    {
        using var host = new HeadlessHost();
        var parent = new Node("p");
        for (int i = 0; i < 5; i++) new Node($"c{i}", parent);
        // Each Destroy takes the child out of the parent's list at once, so the loop needs a list
        // that does not shrink under it. Otherwise children could be skipped or the enumeration
        // could throw.
        foreach (var c in parent.GetChildren()) c.Destroy();
        Assert.Equal(0, parent.ChildCount);
    }

    [Fact]
    public void ComponentQueriesOnTheNodeItsAncestorsAndItsSubtree()
    {
        using var host = new HeadlessHost();
        // root ─ a ─ a1
        //      │   └ a2 (inactive)
        //      └ b
        var root = new Node("root");
        var a = new Node("a", root);
        var a1 = new Node("a1", a);
        var a2 = new Node("a2", a);
        var b = new Node("b", root);
        a2.SetActive(false);
        var m = new Dictionary<string, Marker>();
        foreach (var n in new[] { root, a, a1, a2, b })
        {
            var marker = n.AddComponent<Marker>();
            m[n.Name] = marker;
        }
        // Added after the loop, so m["a"] remains the first marker on a. Single queries must
        // return that one, and list queries both in the order they were added.
        var second = a.AddComponent<Marker>();
        var other = a1.AddComponent<OtherMarker>();

        Assert.Same(m["a"], a.GetComponent<Marker>());
        Assert.Equal(new[] { m["a"], second }, a.GetComponents<Marker>());
        // Asking for the base type matches derived components as well.
        Assert.Same(m["a"], a.GetComponent<Component>());

        // Depth-first, the node first; inactive nodes only on request.
        Assert.Equal(new[] { "root", "a", "a", "a1", "b" }, root.GetComponentsInChildren<Marker>().Select(x => x.Node.Name));
        Assert.Equal(new[] { "root", "a", "a", "a1", "a2", "b" }, root.GetComponentsInChildren<Marker>(includeInactive: true).Select(x => x.Node.Name));
        Assert.Same(other, root.GetComponentInChildren<OtherMarker>());
        // The starting node gets no exception: a2 is inactive, so even its own marker is skipped
        // unless inactive nodes are asked for.
        Assert.Null(a2.GetComponentInChildren<Marker>());
        Assert.Same(m["a2"], a2.GetComponentInChildren<Marker>(includeInactive: true));

        // Ancestors: the node itself first, then upwards.
        Assert.Same(m["a1"], a1.GetComponentInParent<Marker>());
        Assert.Null(a1.GetComponentInParent<RoutineHost>());
        // The marker on the inactive a2 is passed over and the search goes on upwards to a.
        Assert.Same(m["a"], a2.GetComponentInParent<Marker>());
        Assert.Same(m["a2"], a2.GetComponentInParent<Marker>(includeInactive: true));

        second.DestroyComponent();
        Assert.Equal(new[] { m["a"] }, a.GetComponents<Marker>());
    }

    [Fact]
    public void LayersMapNamesToNumbersAndMasks()
    {
        using var host = new HeadlessHost();
        var layers = host.Runtime.Layers;
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(5, LayerMask.NameToLayer("UI"));
        Assert.Equal(-1, LayerMask.NameToLayer("Block"));
        Assert.True(layers.Define(8, "Block"));
        Assert.True(layers.Define(9, "Board"));
        // The name already belongs to layer 8, and a name can stand for one number only.
        Assert.False(layers.Define(10, "Block"));
        // A mask is an int with one bit per layer, so the numbers end at 31.
        Assert.False(layers.Define(32, "Far"));
        // Bits 8 and 9 give 256 + 512 = 768. The unknown name must add no bit: shifting by its -1
        // would set bit 31 in C#.
        Assert.Equal((1 << 8) | (1 << 9), LayerMask.GetMask("Block", "Board", "Unknown"));
        Assert.Equal("Board", LayerMask.LayerToName(9));

        var n = new Node("n") { Layer = 8 };
        // An out-of-range layer is ignored and the previous value 8 stays.
        n.Layer = 40;
        Assert.Equal(8, n.Layer);
    }

    [Fact]
    public void SceneClearKeepsMarkedRoots()
    {
        using var host = new HeadlessHost();
        var keep = new Node("Manager");
        var child = new Node("child", keep);
        // Marking a child keeps the whole tree it hangs in, since clearing works on roots.
        Scene.KeepAcrossClear(child);
        var gone = new Node("Level");
        host.Scene.Clear();
        Assert.True(keep.IsAlive());
        Assert.False(gone.IsAlive());
        Assert.Equal(new[] { keep }, host.Scene.Roots);
    }

    [Fact]
    public void EachHostHasItsOwnScene()
    {
        // The block form disposes the first host before the second is made, so the node left
        // behind must not show up in the next scene.
        using (var first = new HeadlessHost())
        {
            new Node("only-in-first");
            Assert.Single(first.Scene.Roots);
        }
        using var second = new HeadlessHost();
        Assert.Empty(second.Scene.Roots);
        Assert.Null(Scene.Current.Find("only-in-first"));
    }
}
