using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Animation;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;
using Color = Boltwork.Engine.Rendering.Color;

namespace Boltwork.Game;

/// <summary>
/// The tutorial widgets' templates, built in code: "UI/GuideHandUI", "UI/GuideDragHandUI",
/// "UI/GuideMessageUI", "UI/GuideRotateUI". Each is a zero-sized rectangle that the widget
/// places at a world point; all of them start hidden.
/// </summary>
public static class GuideTemplates
{
    public static readonly string HandPath = PieceTemplates.UIPath(nameof(GuideHandUI));
    public static readonly string DragHandPath = PieceTemplates.UIPath(nameof(GuideDragHandUI));
    public static readonly string MessagePath = PieceTemplates.UIPath(nameof(GuideMessageUI));
    public static readonly string RotatePath = PieceTemplates.UIPath(nameof(GuideRotateUI));

    /// <summary>The bubble body's height, its pointer included; the text size.</summary>
    public const float BubbleHeight = 240f;
    public const float MessageSize = 46f;

    /// <summary>Where the carried label rides, from the fingertip.</summary>
    public static readonly Vector2 NumAt = new(0, 70);
    /// <summary>The rotate hint's arrow above the swaying hand.</summary>
    public static readonly Vector2 RotateArrowAt = new(0, 110);

    public static IEnumerable<string> Paths => [HandPath, DragHandPath, MessagePath, RotatePath];

    public static void EnsureRegistered()
    {
        var templates = EngineRuntime.Current.Templates;
        Register(templates, HandPath, BuildHand);
        Register(templates, DragHandPath, BuildDragHand);
        Register(templates, MessagePath, BuildMessage);
        Register(templates, RotatePath, BuildRotate);
    }

    private static void Register(TemplateRegistry templates, string path, Action<Node> build)
    {
        if (!templates.Contains(path)) templates.Register(path, build);
    }

    /// <summary>A widget from its template under <paramref name="parent"/>, hidden.</summary>
    public static T? Make<T>(string path, Node parent) where T : Component
    {
        EnsureRegistered();
        var widget = EngineRuntime.Current.Templates.Instantiate<T>(path, parent);
        widget?.Node.SetActive(false);
        return widget;
    }

    private static void BuildHand(Node root)
    {
        var ui = root.AddComponent<GuideHandUI>();
        ui.m_Obj = root;
        UIRect.Of(root).SizeDelta = Vector2.Zero;
        ui.m_Rect = PopupArt.Rect("Rect", root, Vector2.Zero);
        ui.m_MoveRect = PopupArt.Rect("Move", ui.m_Rect.Node, Vector2.Zero);
        var move = ui.m_MoveRect.Node;
        var ring = Picture("Circle", move, GuideArt.RingSize, Vector2.Zero, GuideArt.Ring);
        ui.m_CircleObj = ring.Node;
        ui.m_TwoArrowObj = Picture("TwoArrow", move, GuideArt.ArrowsSize, new Vector2(0, GuideArt.ArrowsSize.Y / 2 + 6), GuideArt.Arrows).Node;
        ui.m_NumRect = PopupArt.Rect("Num", move, Vector2.Zero, NumAt);
        (ui.m_HandRect, ui.m_HandImage) = Hand(move);
        ui.m_HandAni = ui.m_HandRect.Node.AddComponent<AnimationController>();
        ring.Node.SetActive(false);
        ui.m_TwoArrowObj.SetActive(false);
        move.SetActive(false);
    }

    private static void BuildDragHand(Node root)
    {
        var ui = root.AddComponent<GuideDragHandUI>();
        ui.m_Obj = root;
        UIRect.Of(root).SizeDelta = Vector2.Zero;
        ui.m_Rect = PopupArt.Rect("Rect", root, Vector2.Zero);
        ui.m_MoveRect = PopupArt.Rect("Move", ui.m_Rect.Node, Vector2.Zero);
        (ui.m_HandRect, _) = Hand(ui.m_MoveRect.Node);
        ui.m_MoveRect.Node.SetActive(false);
    }

    // The bubble: an anchor, the body with its two backgrounds of two halves each, the text.
    private static void BuildMessage(Node root)
    {
        var ui = root.AddComponent<GuideMessageUI>();
        ui.m_Obj = root;
        UIRect.Of(root).SizeDelta = Vector2.Zero;
        ui.m_Rect = PopupArt.Rect("Rect", root, Vector2.Zero);
        ui.m_MoveRect = PopupArt.Rect("Move", ui.m_Rect.Node, new Vector2(GuideMessageUI.Width, BubbleHeight));
        var body = ui.m_MoveRect.Node;
        (ui.m_UpBGObj, ui.m_UpLeftRect, ui.m_UpRightRect) = Background("UpBG", body, GuideArt.UpLeft, GuideArt.UpRight);
        (ui.m_DownBGObj, ui.m_DownLeftRect, ui.m_DownRightRect) = Background("DownBG", body, GuideArt.DownLeft, GuideArt.DownRight);
        ui.m_DownBGObj.SetActive(false);
        var text = PopupArt.Text("Text", body, Vector2.Zero, Vector2.Zero, MessageSize, PopupArt.Slate, bold: true);
        PopupArt.Stretch(text.Node);
        text.AutoSize = true;
        text.FontSizeMax = MessageSize;
        text.FontSizeMin = 34f;
        text.LineSpacing = 1.05f;
        ui.m_Text = text;
    }

    private static (Node Obj, UIRect Left, UIRect Right) Background(string name, Node body, string left, string right)
    {
        var node = new Node(name, body);
        PopupArt.Stretch(node);
        var l = Half("Left", node, left);
        var r = Half("Right", node, right);
        // Until a show places them, the halves meet in the middle.
        l.OffsetMax = new Vector2(-GuideMessageUI.HalfWidth, 0);
        r.OffsetMin = new Vector2(GuideMessageUI.HalfWidth, 0);
        return (node, l, r);
    }

    private static UIRect Half(string name, Node parent, string sprite)
    {
        var image = Picture(name, parent, Vector2.Zero, Vector2.Zero, sprite);
        image.Type = ImageType.Sliced;
        return PopupArt.Stretch(image.Node);
    }

    private static void BuildRotate(Node root)
    {
        var ui = root.AddComponent<GuideRotateUI>();
        ui.m_Obj = root;
        UIRect.Of(root).SizeDelta = Vector2.Zero;
        Picture("Arrow", root, GuideArt.RotateArrowSize, RotateArrowAt, GuideArt.RotateArrow);
        ui.m_MoveRect = PopupArt.Rect("Move", root, Vector2.Zero);
        Hand(ui.m_MoveRect.Node);
    }

    // ---- the overlay on the game screen ----

    /// <summary>The tutorial layer's place on the game screen.</summary>
    public static readonly Vector2 FirstMessageAt = new(0, 430);
    public static readonly Vector2 HoleTipAt = new(0, 430);
    public static readonly Vector2 TapTextAt = new(0, -640);
    public static readonly Vector2 RotateAt = new(0, -480);
    /// <summary>The mask sits over the display; the raised prop button (its own canvas, order 22) over the mask; the hand and the bubble over both.</summary>
    public const int WidgetSortingOrder = PropBtn.GuideSortingOrder + 2;

    /// <summary>
    /// The tutorial layer over the whole of <paramref name="parent"/>: the mask, the message anchors
    /// of the first level and of the hole tip, the double-tap marker, the tap prompt, then the
    /// bubble, the hand and the rotate hint on a canvas of their own above a raised prop button.
    /// </summary>
    public static GuideUI BuildGuideUI(Node parent)
    {
        EnsureRegistered();
        var node = new Node("GuideUI", parent);
        PopupArt.Stretch(node);
        var ui = node.AddComponent<GuideUI>();
        var root = new Node("Root", node);
        PopupArt.Stretch(root);
        ui.m_Obj = root;

        var mask = new Node("Mask", root);
        PopupArt.Stretch(mask);
        var shade = mask.AddComponent<UIImage>();
        shade.Color = GuideArt.MaskColor;
        shade.RaycastTarget = true;
        ui.m_MaskObj = mask;
        ui.m_MaskCG = mask.AddComponent<CanvasGroup>();

        ui.m_FirstMessageRect = PopupArt.Rect("FirstMessage", root, Vector2.Zero, FirstMessageAt);
        ui.m_HoleTipRect = PopupArt.Rect("HoleTip", root, Vector2.Zero, HoleTipAt);
        ui.m_DoubleTapRect = Picture("DoubleTap", root, GuideArt.MarkerSize, GuideUI.DoubleTapPos, GuideArt.Marker).Rect;
        var tap = PopupArt.Text("TapText", root, new Vector2(700, 110), TapTextAt, 64f, Color.White, bold: true);
        tap.OutlineWidth = 5f;
        tap.OutlineColor = PopupArt.TextOutline;
        PopupArt.Localised(tap, "k_continue");
        ui.m_TapText = tap;

        var widgets = PopupArt.Rect("Widgets", root, Vector2.Zero);
        PopupArt.Stretch(widgets.Node);
        widgets.AddCanvas(SortingLayers.UI, WidgetSortingOrder, false);
        ui.m_MessageUI = Make<GuideMessageUI>(MessagePath, widgets.Node);
        ui.m_RotateUI = Make<GuideRotateUI>(RotatePath, widgets.Node);
        if (ui.m_RotateUI != null) UIRect.Of(ui.m_RotateUI.Node).AnchoredPosition = RotateAt;
        ui.m_HandUI = Make<GuideHandUI>(HandPath, widgets.Node);
        ui.HideAllGuide();
        root.SetActive(false);
        return ui;
    }

    /// <summary>The hand holder at the fingertip (mirroring turns it about the tip) with the pointing picture.</summary>
    private static (UIRect Holder, UIImage Image) Hand(Node parent)
    {
        var holder = PopupArt.Rect("Hand", parent, Vector2.Zero);
        var size = GuideArt.HandSize;
        var centre = new Vector2(size.X / 2 - GuideArt.FingerTip.X, -(size.Y / 2 - GuideArt.FingerTip.Y));
        var image = Picture("Image", holder.Node, size, centre, GuideArt.HandPoint);
        return (holder, image);
    }

    private static UIImage Picture(string name, Node parent, Vector2 size, Vector2 at, string sprite)
    {
        var image = PopupArt.Image(name, parent, size, at, GuideArt.Get(sprite));
        image.RaycastTarget = false;
        return image;
    }
}
