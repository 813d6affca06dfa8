/*
 * Builds the widgets of the phone's dialogs in code. Root finds or makes the one canvas; the
 * internal helpers never touch it, but hang their nodes below whatever parent the caller passes.
 * Rect is the base of Image and Text, and Panel and Button are put together from those. The only
 * state is the canvas reference, held by the current engine context.
 */
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;

namespace Vrinsoft.Standins;

/// <summary>
/// The canvas the phone's own windows draw on (the consent and permission dialogs, the
/// notification banner): above everything the game shows, laid out at 1080 × 1920, kept across
/// scene clears. Built headless too, so tests can press its buttons.
/// </summary>
public static class StandinOverlay
{
    public const string NodeName = "StandinOverlay";

    /// <summary>Above the game's dialogs in the "Dialog" sorting layer.</summary>
    public const int SortingOrder = 5000;

    public static readonly Color Slate = Color.Hex("#2E3440");
    public static readonly Color Face = Color.Hex("#FFFFFF");
    public static readonly Color Rim = Color.Hex("#B8C2D6");
    public static readonly Color Accept = Color.Hex("#2F6FE0");
    public static readonly Color Decline = Color.Hex("#7B8494");
    public const float TitleSize = 72f;
    public const float BodySize = 48f;
    public const float ButtonSize = 48f;

    /// <summary>
    /// Looked up through EngineContext.Current instead of a static field, so the canvas belongs to
    /// the context in force and not to the process.
    /// </summary>
    private sealed class Holder
    {
        public UICanvas? Canvas;
    }

    /// <summary>The overlay's root, made on first need.</summary>
    public static Node Root
    {
        get
        {
            var holder = EngineContext.Current.GetService<Holder>();
            // Not alive covers both a canvas never made and one destroyed since; either way a new
            // one is built below.
            if (holder.Canvas.IsAlive()) return holder.Canvas!.Node;
            var node = new Node(NodeName);
            Scene.KeepAcrossClear(node);
            var scaler = node.AddComponent<UIScaler>();
            scaler.ReferenceResolution = new Vector2(1080, 1920);
            // At 1 the height alone sets the scale: a window 960 high halves every size, whatever
            // its width.
            scaler.MatchWidthOrHeight = 1f;
            var canvas = node.AddComponent<UICanvas>();
            canvas.WorldCamera = Camera.Main;
            canvas.PlaneDistance = 9f;
            canvas.OverrideSorting = true;
            canvas.SortingLayerName = SortingLayers.Dialog;
            canvas.SortingOrder = SortingOrder;
            node.AddComponent<UIHitTester>();
            // Stored last, so a failure during the set-up leaves the holder as it was and the next
            // read builds again.
            holder.Canvas = canvas;
            return node;
        }
    }

    internal static UIRect Rect(string name, Node parent, Vector2 size, Vector2 at)
    {
        var rect = UIRect.Of(new Node(name, parent));
        rect.SizeDelta = size;
        rect.AnchoredPosition = at;
        return rect;
    }

    /// <summary>
    /// Anchors on the parent's two opposite corners with zero offsets make the rectangle cover its
    /// parent and follow its size.
    /// </summary>
    internal static UIRect Stretch(Node node)
    {
        var rect = UIRect.Of(node);
        rect.SetAnchors(Vector2.Zero, Vector2.One);
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        return rect;
    }

    internal static UIImage Image(string name, Node parent, Vector2 size, Vector2 at, string sprite, Color color)
    {
        var image = Rect(name, parent, size, at).Node.AddComponent<UIImage>();
        image.Sprite = BuiltinSprites.Atlas.Get(sprite);
        // A sprite with a border is sliced, so its corners keep their shape at any size; one
        // without a border, or a missing one, is drawn plain.
        image.Type = image.Sprite != null && image.Sprite.Border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple;
        image.Color = color;
        return image;
    }

    internal static UIText Text(string name, Node parent, Vector2 size, Vector2 at, float fontSize, Color color, string text, bool bold = false)
    {
        var label = Rect(name, parent, size, at).Node.AddComponent<UIText>();
        label.FontSize = fontSize;
        label.Color = color;
        label.Bold = bold;
        label.Wrap = true;
        // Keeps a label from taking the press meant for the button it lies on.
        label.RaycastTarget = false;
        label.Text = text;
        return label;
    }

    /// <summary>A rounded panel with a soft rim; returns its rectangle.</summary>
    internal static UIRect Panel(Node parent, string name, Vector2 size, Vector2 at)
    {
        var content = Rect(name, parent, size, at);
        // 70 larger means 35 beyond each edge; the shift of 14 makes that 21 on one edge and 49 on
        // the opposite one.
        var shadow = Image("Shadow", content.Node, size + new Vector2(70, 70), new Vector2(0, -14), BuiltinSprites.Shadow, new Color(0, 0, 0, 0.6f));
        shadow.RaycastTarget = false;
        Image("Rim", content.Node, size, Vector2.Zero, BuiltinSprites.Panel, Rim);
        // 12 smaller leaves 6 units of rim on each side: a 900 × 600 panel gets a face of 888 ×
        // 588.
        var face = Image("Face", content.Node, size - new Vector2(12, 12), Vector2.Zero, BuiltinSprites.Panel, Face);
        face.RaycastTarget = false;
        return content;
    }

    internal static UIButton Button(Node parent, string name, string label, Vector2 size, Vector2 at, Color color, Action onClick)
    {
        var face = Image(name, parent, size, at, BuiltinSprites.Pill, color);
        var button = face.Node.AddComponent<UIButton>();
        button.OnClick.AddListener(onClick);
        var text = Text("Label", face.Node, size - new Vector2(40, 20), Vector2.Zero, ButtonSize, Color.White, label, bold: true);
        // Text turned wrapping on; a long label must stay on one line here and shrink from 48 down
        // to 28 instead.
        text.Wrap = false;
        text.AutoSize = true;
        text.FontSizeMax = ButtonSize;
        text.FontSizeMin = 28f;
        text.Alignment = TextAnchor.MiddleCenter;
        return button;
    }
}
