namespace Boltwork.Engine.Rendering;

/// <summary>
/// Base of everything that draws (meshes, sprites, text, particles). Each frame the scene
/// renderer visits the active renderers in tree order (depth-first, a node before its
/// children) and asks each to <see cref="Collect"/> its draws. Opaque-queue draws (render
/// queue up to 2500) go first, nearest first; the rest are drawn after them ordered by sorting layer, order
/// in layer, render queue, then farthest first, then tree order.
/// </summary>
public abstract class Renderer : Component
{
    private string m_SortingLayerName = SortingLayers.Default;

    /// <summary>One of "Default", "UI", "Dialog" (an enclosing sorting group overrides it).</summary>
    public string SortingLayerName
    {
        get => m_SortingLayerName;
        set
        {
            m_SortingLayerName = string.IsNullOrEmpty(value) ? SortingLayers.Default : value;
            SortingLayerIndex = SortingLayers.IndexOf(m_SortingLayerName);
        }
    }

    internal int SortingLayerIndex { get; private set; }

    /// <summary>Order within the sorting layer: higher draws later (on top).</summary>
    public int SortingOrder { get; set; }

    /// <summary>Adds this renderer's draws for the frame.</summary>
    protected internal abstract void Collect(RenderCollector collector);
}

/// <summary>
/// A component that changes how the renderers of its node's subtree draw (a sorting group,
/// later canvases, masks and canvas groups): entered before the node's renderers are
/// collected and left after its children.
/// </summary>
public interface IRenderScope
{
    void EnterScope(RenderCollector collector);
    void ExitScope(RenderCollector collector);
}

/// <summary>
/// Draws its node's subtree as one unit at a sorting layer and order, above or below other
/// renderers regardless of their own settings (within the group the renderers' own orders
/// still count). Used to lift a flying screw over the interface.
/// </summary>
public sealed class SortingGroup : Component, IRenderScope
{
    private string m_SortingLayerName = SortingLayers.Default;
    private int m_LayerIndex;

    public string SortingLayerName
    {
        get => m_SortingLayerName;
        set
        {
            m_SortingLayerName = string.IsNullOrEmpty(value) ? SortingLayers.Default : value;
            m_LayerIndex = SortingLayers.IndexOf(m_SortingLayerName);
        }
    }

    public int SortingOrder { get; set; }

    void IRenderScope.EnterScope(RenderCollector collector)
    {
        if (IsActiveAndEnabled) collector.PushSorting(m_LayerIndex, SortingOrder);
        else collector.PushNoChange();
    }

    void IRenderScope.ExitScope(RenderCollector collector) => collector.PopSorting();
}
