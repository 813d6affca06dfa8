namespace Boltwork.Engine.UI;

/// <summary>
/// Something that tells a layout group how big it would like to be. The group asks in two
/// rounds: widths (children first), then heights (children first, after the widths are set, so
/// a wrapping text can answer its height for its width). A value below 0 means "no opinion".
/// </summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    /// <summary>Among several elements on one node, the highest priority answers.</summary>
    int LayoutPriority { get; }
}

/// <summary>Something that places or sizes rectangles: widths first (parents first), then heights.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>Overrides what a node tells its layout group, or takes it out of the group.</summary>
public sealed class UILayoutElement : Component, ILayoutElement
{
    private bool m_IgnoreLayout;
    private float m_MinWidth = -1, m_MinHeight = -1, m_PreferredWidth = -1, m_PreferredHeight = -1, m_FlexibleWidth = -1, m_FlexibleHeight = -1;

    /// <summary>The group leaves this node alone.</summary>
    public bool IgnoreLayout { get => m_IgnoreLayout; set => Set(ref m_IgnoreLayout, value); }
    public float MinWidth { get => m_MinWidth; set => Set(ref m_MinWidth, value); }
    public float MinHeight { get => m_MinHeight; set => Set(ref m_MinHeight, value); }
    public float PreferredWidth { get => m_PreferredWidth; set => Set(ref m_PreferredWidth, value); }
    public float PreferredHeight { get => m_PreferredHeight; set => Set(ref m_PreferredHeight, value); }
    public float FlexibleWidth { get => m_FlexibleWidth; set => Set(ref m_FlexibleWidth, value); }
    public float FlexibleHeight { get => m_FlexibleHeight; set => Set(ref m_FlexibleHeight, value); }
    public int LayoutPriority => 1;

    void ILayoutElement.CalculateLayoutInputHorizontal() { }
    void ILayoutElement.CalculateLayoutInputVertical() { }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        if (Node.GetComponent<UIRect>() is { } rect) UILayoutRebuilder.MarkParentLayout(rect);
    }

    protected override void OnEnable()
    {
        if (Node.GetComponent<UIRect>() is { } rect) UILayoutRebuilder.MarkParentLayout(rect);
    }

    protected override void OnDisable() => OnEnable();
}

/// <summary>What the layout of a node is asked, combining the elements on it.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(UIRect rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(UIRect rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(UIRect rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(UIRect rect) => Get(rect, 0, 0);
    public static float GetMinHeight(UIRect rect) => Get(rect, 3, 0);
    public static float GetPreferredWidth(UIRect rect) => MathF.Max(Get(rect, 0, 0), Get(rect, 1, 0));
    public static float GetPreferredHeight(UIRect rect) => MathF.Max(Get(rect, 3, 0), Get(rect, 4, 0));
    public static float GetFlexibleWidth(UIRect rect) => Get(rect, 2, 0);
    public static float GetFlexibleHeight(UIRect rect) => Get(rect, 5, 0);

    /// <summary>Whether a layout group should leave this node out.</summary>
    public static bool IgnoresLayout(UIRect rect)
    {
        var comps = rect.Node.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UILayoutElement { IsActiveAndEnabled: true, IgnoreLayout: true }) return true;
        return false;
    }

    // The value of one property: the highest priority that has an opinion wins; among equal
    // priorities the largest.
    private static float Get(UIRect rect, int property, float fallback)
    {
        float value = fallback;
        int priority = int.MinValue;
        var comps = rect.Node.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || !comps[i].IsActiveAndEnabled) continue;
            float v = property switch
            {
                0 => e.MinWidth, 1 => e.PreferredWidth, 2 => e.FlexibleWidth,
                3 => e.MinHeight, 4 => e.PreferredHeight, _ => e.FlexibleHeight,
            };
            if (v < 0 || !float.IsFinite(v)) continue;
            int p = e.LayoutPriority;
            if (p > priority) { priority = p; value = v; }
            else if (p == priority && v > value) value = v;
        }
        return value;
    }
}

/// <summary>
/// When layouts are redone: a change of a group's settings, of its children (added, removed,
/// shown, hidden, reordered, resized) or of what an element asks marks the outermost group of
/// its chain; the UI system rebuilds the marked ones once, before the frame's updates and
/// again before drawing. <see cref="ForceRebuild"/> lays a subtree out at once.
/// </summary>
public static class UILayoutRebuilder
{
    /// <summary>Marks the layout that places this rectangle and the one inside it.</summary>
    public static void MarkLayoutForRebuild(UIRect rect) => UISystem.Existing?.Layout.Mark(rect);

    /// <summary>Lays out the subtree of <paramref name="rect"/> now.</summary>
    public static void ForceRebuild(UIRect rect) => UISystem.Current.Layout.Rebuild(rect);

    /// <summary>A rectangle changed size: the groups that place it and that it holds must follow.</summary>
    internal static void MarkRectChanged(UIRect rect)
    {
        var layout = UISystem.Existing?.Layout;
        if (layout == null || layout.IsRebuilding) return;
        if (HasController(rect.Node)) layout.Mark(rect);
        MarkParentLayoutOn(layout, rect);
    }

    /// <summary>What a node asks of its parent's group changed (or it was shown or hidden).</summary>
    public static void MarkParentLayout(UIRect rect)
    {
        var layout = UISystem.Existing?.Layout;
        if (layout == null || layout.IsRebuilding) return;
        MarkParentLayoutOn(layout, rect);
    }

    private static void MarkParentLayoutOn(UILayoutQueue layout, UIRect rect)
    {
        var parent = rect.Node.Parent;
        if (parent == null || !HasController(parent)) return;
        var parentRect = parent.GetComponent<UIRect>();
        if (parentRect != null) layout.Mark(parentRect);
    }

    internal static bool HasController(Node node)
    {
        var comps = node.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutController && comps[i].IsActiveAndEnabled) return true;
        return false;
    }
}

/// <summary>The marked layouts of a run and the rebuild passes.</summary>
internal sealed class UILayoutQueue
{
    private readonly List<UIRect> m_Dirty = new();
    private readonly List<UIRect> m_Batch = new();
    private readonly List<Component> m_Scratch = new();

    public bool IsRebuilding { get; private set; }

    public int PendingCount => m_Dirty.Count;

    /// <summary>Marks the outermost group of the chain of groups that holds <paramref name="rect"/>.</summary>
    public void Mark(UIRect rect)
    {
        if (IsRebuilding) return;
        var root = rect;
        for (var n = rect.Node.Parent; n != null; n = n.Parent)
        {
            if (!UILayoutRebuilder.HasController(n)) break;
            var r = n.GetComponent<UIRect>();
            if (r == null) break;
            root = r;
        }
        if (!m_Dirty.Contains(root)) m_Dirty.Add(root);
    }

    public void RebuildDirty()
    {
        if (m_Dirty.Count == 0 || IsRebuilding) return;
        m_Batch.Clear();
        m_Batch.AddRange(m_Dirty);
        m_Dirty.Clear();
        for (int i = 0; i < m_Batch.Count; i++)
        {
            var r = m_Batch[i];
            if (!r.IsAlive() || !r.Node.ActiveInHierarchy || HasAncestorIn(r, i)) continue;
            Rebuild(r);
        }
        m_Batch.Clear();
    }

    // A root whose ancestor is also in this batch is laid out with it.
    private bool HasAncestorIn(UIRect rect, int self)
    {
        for (int i = 0; i < m_Batch.Count; i++)
            if (i != self && m_Batch[i].IsAlive() && rect.Node != m_Batch[i].Node && rect.Node.IsChildOf(m_Batch[i].Node)) return true;
        return false;
    }

    public void Rebuild(UIRect root)
    {
        if (IsRebuilding || !root.IsAlive()) return;
        IsRebuilding = true;
        try
        {
            CalculateInputs(root.Node, horizontal: true);
            SetLayouts(root.Node, horizontal: true);
            CalculateInputs(root.Node, horizontal: false);
            SetLayouts(root.Node, horizontal: false);
        }
        finally
        {
            IsRebuilding = false;
        }
    }

    // Children first: a group's input is the sum of its children's.
    private void CalculateInputs(Node node, bool horizontal)
    {
        if (!node.ActiveInHierarchy) return;
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) CalculateInputs(children[i], horizontal);
        var comps = node.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || !comps[i].IsActiveAndEnabled) continue;
            try
            {
                if (horizontal) e.CalculateLayoutInputHorizontal();
                else e.CalculateLayoutInputVertical();
            }
            catch (Exception ex) { CallbackGuard.Report(ex, comps[i], horizontal ? "CalculateLayoutInputHorizontal" : "CalculateLayoutInputVertical"); }
        }
    }

    // Parents first: a group sizes its children before they place theirs.
    private void SetLayouts(Node node, bool horizontal)
    {
        if (!node.ActiveInHierarchy) return;
        var comps = node.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutController c || !comps[i].IsActiveAndEnabled) continue;
            try
            {
                if (horizontal) c.SetLayoutHorizontal();
                else c.SetLayoutVertical();
            }
            catch (Exception ex) { CallbackGuard.Report(ex, comps[i], horizontal ? "SetLayoutHorizontal" : "SetLayoutVertical"); }
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) SetLayouts(children[i], horizontal);
    }
}
