using System.Numerics;
using Boltwork.Engine.Rendering;

namespace Boltwork.Engine.UI;

/// <summary>
/// Settings for a whole subtree of the UI: its <see cref="Alpha"/> multiplies into everything
/// drawn below it; <see cref="Interactable"/> false switches off the controls below it;
/// <see cref="BlocksRaycasts"/> false lets the pointer pass through its elements to whatever
/// lies behind. Groups nest: each setting combines with the groups above it unless
/// <see cref="IgnoreParentGroups"/> is set. A disabled group changes nothing.
/// </summary>
public sealed class CanvasGroup : Component, IRenderScope
{
    private float m_Alpha = 1f;

    /// <summary>0..1 (clamped).</summary>
    public float Alpha
    {
        get => m_Alpha;
        set => m_Alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : m_Alpha;
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }

    void IRenderScope.EnterScope(RenderCollector collector)
    {
        if (!IsActiveAndEnabled) collector.PushAlpha(1f);
        else if (IgnoreParentGroups) collector.PushAbsoluteAlpha(m_Alpha);
        else collector.PushAlpha(m_Alpha);
    }

    void IRenderScope.ExitScope(RenderCollector collector) => collector.PopAlpha();

    /// <summary>Whether the groups on and above a node let its controls work.</summary>
    public static bool AllowsInteraction(Node node) => Allows(node, raycasts: false);

    /// <summary>Whether the groups on and above a node let its elements catch the pointer.</summary>
    public static bool AllowsRaycasts(Node node) => Allows(node, raycasts: true);

    // Up from the node, each enabled group's flag counts until one that ignores its parents.
    private static bool Allows(Node node, bool raycasts)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            var comps = n.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                if (!(raycasts ? g.BlocksRaycasts : g.Interactable)) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }
}

/// <summary>
/// Clips what is drawn below it to its own rectangle (a scissor of the screen; the canvas
/// faces the camera, so a rectangle stays one on screen) and keeps the pointer from finding
/// elements outside it. Meshes below it are not clipped.
/// </summary>
public sealed class UIRectMask : Component, IRenderScope
{
    private UIRect? m_Rect;

    public UIRect Rect => m_Rect ??= UIRect.Of(Node);

    /// <summary>Extra room around the rectangle, in its own units (left, bottom, right, top).</summary>
    public Vector4 Padding { get; set; }

    /// <summary>The rectangle the mask lets through, in its node's units.</summary>
    public RectF ClipArea
    {
        get
        {
            var r = Rect.Rect;
            var p = Padding;
            return new RectF(r.X - p.X, r.Y - p.Y, r.Width + p.X + p.Z, r.Height + p.Y + p.W);
        }
    }

    void IRenderScope.EnterScope(RenderCollector collector)
    {
        if (!IsActiveAndEnabled)
        {
            collector.PushNoClip();
            return;
        }
        var area = ClipArea;
        var m = Node.LocalToWorldMatrix;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var local = new Vector3(i is 0 or 1 ? area.X : area.XMax, i is 0 or 3 ? area.Y : area.YMax, 0);
            var s = collector.Camera.WorldToScreen(Vector3.Transform(local, m));
            x0 = MathF.Min(x0, s.X); y0 = MathF.Min(y0, s.Y);
            x1 = MathF.Max(x1, s.X); y1 = MathF.Max(y1, s.Y);
        }
        collector.PushClip(ClipRect.Covering(x0, y0, x1, y1));
    }

    void IRenderScope.ExitScope(RenderCollector collector) => collector.PopClip();
}
