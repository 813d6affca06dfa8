using System.Numerics;
using Boltwork.Engine.Rendering;

namespace Boltwork.Engine.UI;

/// <summary>
/// Something of the UI that draws in its node's rectangle (<see cref="UIRect"/>, added with
/// it): an image or a text. It draws in the sorted pass with the canvas's sorting, in tree
/// order, multiplied by the alpha of the canvas groups above it, clipped by the masks above
/// it; with <see cref="RaycastTarget"/> it is what the pointer finds.
/// </summary>
public abstract class UIGraphic : Renderer
{
    private UIRect? m_Rect;

    /// <summary>The element's colour (tinted by its control's state, faded by groups).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer finds this element.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A control's state tint (pressed, disabled …), multiplied into <see cref="Color"/>.</summary>
    public Color StateTint { get; set; } = Color.White;

    /// <summary>The rectangle it draws in.</summary>
    public UIRect Rect => m_Rect is { } r && !r.IsDestroyed ? r : (m_Rect = UIRect.Of(Node));

    /// <summary>Whether a point of the node's plane (its own units) counts as on this element.</summary>
    public virtual bool HitTest(Vector2 local) => Rect.Rect.Contains(local);

    protected override void Awake() => _ = Rect;

    /// <summary>The colour to draw with this frame; alpha 0 or less means nothing is drawn.</summary>
    protected Color DrawColor(RenderCollector collector)
    {
        var c = Color * StateTint;
        c.A *= collector.Alpha;
        return c;
    }

    /// <summary>Adds the quads written since <paramref name="first"/> as one draw at this node's depth.</summary>
    protected void Submit(RenderCollector collector, int first, Texture2D texture, in Matrix4x4 world)
        => collector.AddQuads(first, new QuadState(texture), collector.Camera.DepthOf(world.Translation));
}
