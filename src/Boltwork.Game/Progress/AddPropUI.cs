using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Tweening;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>
/// The fly-in of a gained prop over its button on the level screen: the prop's icon, its amount
/// ("x{0}") and a sparkle. Pooled by <see cref="AssetManager"/>: a prop button takes one under its
/// animation anchor, and the widget goes back to the pool by itself when its fly-in ends.
/// <code>
/// AssetManager.Instance.UseAddPropUI(anchor)?.Play(PropType.Drill, 3, fromWorld, () => …);
/// </code>
/// </summary>
public sealed class AddPropUI : Component
{
    public static readonly Vector2 Size = new(180, 180);

    public const string AchieveSound = "sfx_Prop_Achieve";
    /// <summary>The fly-in's length in frames of 60 a second.</summary>
    public const int TotalFrames = 59;
    /// <summary>How far the widget rises before it flies to its parent's origin.</summary>
    public const float RiseHeight = 57f;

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

    /// <summary>
    /// The widget at the world point <paramref name="showPos"/> at scale 1, with the prop's
    /// picture, the amount as "x{0}" and the sparkle hidden.
    /// </summary>
    public void Show(PropType propType, int num, Vector3 showPos)
    {
        m_Obj.SafeSetActive(true);
        m_Rect.Node.Position = showPos;
        var at = m_Rect.AnchoredPosition;
        // On the parent's plane, wherever the world point lay in depth.
        m_Rect.AnchoredPosition3D = new Vector3(at, 0f);
        m_Rect.Node.LocalScale = Vector3.One;
        m_PropImage.Sprite = AssetManager.Instance.GetPropSprite(propType);
        m_NumText.ShowMultipleNum(num);
        m_ParticleObj?.SafeSetActive(false);
    }

    /// <summary>
    /// The prop fly-in: shown at <paramref name="showPos"/>, "sfx_Prop_Achieve" and the sparkle,
    /// then over 59 frames the icon pops and fades in, the widget rises and flies to its parent's
    /// origin; at the end <paramref name="doneAction"/> and back to the pool.
    /// </summary>
    public TweenSequence Play(PropType propType, int num, Vector3 showPos, Action? doneAction)
    {
        Show(propType, num, showPos);
        m_Ani?.Stop(complete: false);
        TweenSequence? sequence = null;
        sequence = Tweens.Sequence().WhenCompleted(() =>
        {
            if (m_Ani == sequence) m_Ani = null;
            if (doneAction != null) CallbackGuard.Invoke(this, "prop fly-in done", doneAction);
            RecycleItem();
        });
        m_Ani = sequence;
        sequence.Then(() =>
        {
            AudioManager.Instance.PlayAudioEffect(AchieveSound);
            m_ParticleObj?.SafeSetActive(true);
        });
        sequence.Then(ExtensionMethodKinetra.Play(FlyIn(m_Rect.AnchoredPosition)));
        // The first keys now, so the frame before the fly-in starts does not show the icon whole.
        m_PropImage.Node.LocalScale = new Vector3(0.6f);
        m_PropImage.Color = new Color(1f, 1f, 1f, 0f);
        return sequence;
    }

    /// <summary>The three tracks of the fly-in from <paramref name="from"/>; each key is reached evenly, each track eased in and out as a whole.</summary>
    private FrameGroupData FlyIn(Vector2 from)
    {
        static FrameData Key(int frame, Vector3 value) => new(frame, value, Ease.Linear);
        var group = new FrameGroupData();
        group.Add(new FramePathData(m_PropImage.Node, FramePathType.LocalScale,
        [
            Key(0, new Vector3(0.6f)), Key(6, new Vector3(1.05f)), Key(13, Vector3.One), Key(38, Vector3.One), Key(TotalFrames, new Vector3(0.52f)),
        ], Ease.InOutSine, false));
        group.Add(new FramePathData(m_PropImage,
        [
            new FrameData(0, new Color(1f, 1f, 1f, 0f), Ease.Linear), new FrameData(9, Color.White, Ease.Linear),
        ], Ease.InOutSine, false));
        group.Add(new FramePathData(m_Rect,
        [
            Key(31, new Vector3(from, 0f)), Key(38, new Vector3(from.X, from.Y + RiseHeight, 0f)), Key(TotalFrames, Vector3.Zero),
        ], Ease.InOutSine, false));
        return group;
    }

    /// <summary>Ends the fly-in where it is, hides the sparkle and returns the widget to the pool.</summary>
    public void RecycleItem()
    {
        var ani = m_Ani;
        m_Ani = null;
        ani?.Stop(complete: false);
        m_ParticleObj?.SafeSetActive(false);
        AssetManager.Instance.RecycleAddPropUI(this);
    }
}
