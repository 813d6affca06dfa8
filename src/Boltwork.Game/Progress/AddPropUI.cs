using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Tweening;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>
/// The fly-in of a gained prop over its button on the level screen: the prop's icon, its amount
/// ("x{0}") and a sparkle. Pooled by <see cref="AssetManager"/>. Its template is here; showing and
/// flying it come with the counters.
/// </summary>
public sealed class AddPropUI : Component
{
    public static readonly Vector2 Size = new(180, 180);

    public Node m_Obj = null!;
    public UIRect m_Rect = null!;
    public UIImage m_PropImage = null!;
    public UIText m_NumText = null!;
    public Node? m_ParticleObj;
    public TweenSequence? m_Ani;

    /// <summary>"UI/AddPropUI": the icon over a soft glow, the amount at its lower right, the sparkle hidden.</summary>
    public static void BuildTemplate(Node root)
    {
        var widget = root.AddComponent<AddPropUI>();
        var rect = UIRect.Of(root);
        rect.SizeDelta = Size;
        var glow = PopupArt.Image("Glow", root, Size * 1.3f, Vector2.Zero, BuiltinSprites.Atlas.Get(BuiltinSprites.Shadow));
        glow.Color = new Engine.Rendering.Color(1f, 0.95f, 0.7f, 0.8f);
        glow.RaycastTarget = false;
        var icon = PopupArt.Image("PropImage", root, Size, Vector2.Zero, null);
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        // Digits and "x" only, which every face draws: no font switch by language (and no listener to it).
        var num = PopupArt.Rect("NumText", root, new Vector2(160, 70), new Vector2(60, -70)).Node.AddComponent<UIText>();
        num.FontSize = 52f;
        num.Color = Engine.Rendering.Color.White;
        num.Bold = true;
        num.RaycastTarget = false;
        num.OutlineWidth = 5f;
        num.OutlineColor = PopupArt.TextOutline;
        num.Wrap = false;
        var sparkle = new Node("Particle", root);
        var fx = sparkle.AddComponent<Engine.Rendering.ParticleEmitter>();
        fx.Shape = Engine.Rendering.EmitterShape.Circle;
        fx.ShapeRadius = 80;
        fx.SpeedMin = 20;
        fx.SpeedMax = 80;
        fx.SizeMin = 14;
        fx.SizeMax = 28;
        fx.SortingLayerName = Engine.Rendering.SortingLayers.UI;
        sparkle.SetActive(false);

        widget.m_Obj = root;
        widget.m_Rect = rect;
        widget.m_PropImage = icon;
        widget.m_NumText = num;
        widget.m_ParticleObj = sparkle;
    }
}
