using Boltwork.Engine;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

// Visibility, per-element canvases for drawing order, and the height of a list of UI elements.
public static partial class ExtensionMethod
{
    /// <summary>Sets the node's own visibility only when it differs (no hooks run otherwise).</summary>
    public static void SafeSetActive(this Node node, bool active)
    {
        if (node == null)
        {
            Log.Warning("SafeSetActive was given no node");
            return;
        }
        if (node.ActiveSelf != active) node.SetActive(active);
    }

    /// <summary>The component's node, as <see cref="SafeSetActive(Node, bool)"/>.</summary>
    public static void SafeSetActive(this Component component, bool active)
    {
        if (component == null)
        {
            Log.Warning("SafeSetActive was given no component");
            return;
        }
        component.Node.SafeSetActive(active);
    }

    /// <summary>
    /// Gives the element its own canvas (added when missing) drawn at its own sorting layer and
    /// order; with <paramref name="hasRaycaster"/> it also takes the pointer itself (a hit tester
    /// is added when missing), without it an existing hit tester is removed.
    /// </summary>
    public static UICanvas AddCanvas(this UIRect rect, string sortingLayerName, int sortingOrder, bool hasRaycaster)
    {
        var node = rect.Node;
        var canvas = node.GetComponent<UICanvas>();
        if (canvas == null)
        {
            canvas = node.AddComponent<UICanvas>();
            canvas.VertexColorAlwaysGammaSpace = true;
        }
        canvas.OverrideSorting = true;
        canvas.SortingLayerName = sortingLayerName;
        canvas.SortingOrder = sortingOrder;
        var tester = node.GetComponent<UIHitTester>();
        if (hasRaycaster && tester == null) node.AddComponent<UIHitTester>();
        else if (!hasRaycaster && tester != null) tester.DestroyComponent();
        return canvas;
    }

    /// <summary>Destroys the element's hit tester and canvas; true when it had a canvas.</summary>
    public static bool RemoveCanvas(this UIRect rect)
    {
        var node = rect.Node;
        node.GetComponent<UIHitTester>()?.DestroyComponent();
        var canvas = node.GetComponent<UICanvas>();
        if (canvas == null) return false;
        canvas.DestroyComponent();
        return true;
    }

    /// <summary>When the element has a canvas: its own sorting on, at that layer and order; otherwise nothing.</summary>
    public static void SetCanvasLayer(this UIRect rect, string sortingLayerName, int sortingOrder)
    {
        var canvas = rect.Node.GetComponent<UICanvas>();
        if (canvas == null) return;
        canvas.OverrideSorting = true;
        canvas.SortingLayerName = sortingLayerName;
        canvas.SortingOrder = sortingOrder;
    }

    /// <summary>The node's children, in order, that are shown themselves and are UI elements.</summary>
    public static List<UIRect> GetActiveShowChilds(this Node node)
    {
        var list = new List<UIRect>();
        foreach (var child in node.Children)
        {
            if (!child.ActiveSelf) continue;
            var rect = child.GetComponent<UIRect>();
            if (rect != null) list.Add(rect);
        }
        return list;
    }

    /// <summary>
    /// The height a vertical list of the node's shown UI children needs: each child's height,
    /// or for a child holding a column its margins, gaps and its own children's sum; with
    /// <paramref name="addOwnLayout"/> the node's own enabled column adds its margins and gaps.
    /// </summary>
    public static float GetSafeHeight(this Node node, bool addOwnLayout)
    {
        float sum = 0;
        var children = node.GetActiveShowChilds();
        foreach (var child in children)
        {
            if (!child.Node.ActiveSelf) continue;
            var column = child.Node.GetComponent<UIVerticalLayout>();
            if (column != null)
            {
                int shown = child.Node.GetActiveShowChilds().Count;
                sum += column.Padding.Top + column.Padding.Bottom + column.Spacing * (shown - 1) + child.Node.GetSafeHeight(false);
            }
            else sum += child.Height;
        }
        if (addOwnLayout && node.GetComponent<UIVerticalLayout>() is { Enabled: true } own && node.ActiveSelf)
            sum += own.Padding.Top + own.Padding.Bottom + own.Spacing * (children.Count - 1);
        return sum;
    }
}
