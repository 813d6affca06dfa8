using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Localization;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>
/// The look of the popups, built in code: a 50 % scrim, chunky rounded panels with a darker rim
/// and a soft shadow, a coloured header, pill buttons with a darker bottom edge, texts in DejaVu
/// (bold titles, white with a dark outline on colour, slate on light panels).
/// </summary>
public static class PopupArt
{
    public static readonly Color Slate = Color.Hex("#2E3440");
    public static readonly Color PanelFace = Color.Hex("#FFF7EC");
    public static readonly Color PanelRim = Color.Hex("#C9B08C");
    public static readonly Color HeaderBlue = Color.Hex("#3E7BFA");
    public static readonly Color Go = Color.Hex("#2FBF71");
    public static readonly Color Neutral = Color.Hex("#3E7BFA");
    public static readonly Color Buy = Color.Hex("#FF8A3D");
    public static readonly Color Disabled = Color.Hex("#A7ADB8");
    public static readonly Color LinkBlue = Color.Hex("#2F6FE0");
    public static readonly Color TextOutline = Color.Hex("#1F2A44");

    public const float TitleSize = 80f;
    public const float BodySize = 48f;
    public const float ButtonTextSize = 60f;

    private static Sprite Builtin(string name) => BuiltinSprites.Atlas.Get(name)!;

    /// <summary>A rectangle filling its parent.</summary>
    public static UIRect Stretch(Node node)
    {
        var rect = UIRect.Of(node);
        rect.SetAnchors(Vector2.Zero, Vector2.One);
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        return rect;
    }

    /// <summary>A rectangle of <paramref name="size"/> at <paramref name="at"/> from its parent's centre.</summary>
    public static UIRect Rect(string name, Node parent, Vector2 size, Vector2 at = default)
    {
        var rect = UIRect.Of(new Node(name, parent));
        rect.SizeDelta = size;
        rect.AnchoredPosition = at;
        return rect;
    }

    /// <summary>The popup's root: full screen, its popup component and canvas group.</summary>
    public static T Root<T>(Node root, PanelShowType show, PanelCloseType close, UIType type) where T : UIBase, new()
    {
        Stretch(root);
        var ui = root.AddComponent<T>();
        ui.ShowType = show;
        ui.CloseType = close;
        ui.UiType = type;
        ui.m_CanvasGroup = root.AddComponent<CanvasGroup>();
        return ui;
    }

    /// <summary>The 50 % black background behind the content; a tap on it closes when the popup allows.</summary>
    public static DialogBackground Scrim(Node parent, bool clickToClose)
    {
        var node = new Node("Background", parent);
        Stretch(node);
        var image = node.AddComponent<UIImage>();
        image.Color = new Color(0f, 0f, 0f, 0.5f);
        var button = node.AddComponent<UIButton>();
        button.Transition = SelectableTransition.None;
        var background = node.AddComponent<DialogBackground>();
        background.m_Btn = button;
        background.m_CanvasGroup = node.AddComponent<CanvasGroup>();
        background.m_ClickBgClose = clickToClose;
        return background;
    }

    /// <summary>
    /// A chunky panel: soft shadow, darker rim, light face. Returns the content rectangle; the
    /// three layers stretch with it, so a popup may resize its panel.
    /// </summary>
    public static UIRect Panel(Node parent, Vector2 size, Vector2 at = default, Color? face = null)
    {
        var content = Rect("Content", parent, size, at);
        var shadow = Layer("Shadow", content.Node, new Vector2(-45, -63), new Vector2(45, 27), Builtin(BuiltinSprites.Shadow));
        shadow.RaycastTarget = false;
        // The rim is the panel's own edge, 8 px of a darker tone all round, a little more below.
        var rim = Layer("Rim", content.Node, Vector2.Zero, Vector2.Zero, Builtin(BuiltinSprites.Panel));
        rim.Color = PanelRim;
        var panel = Layer("Panel", content.Node, new Vector2(8, 14), new Vector2(-8, -8), Builtin(BuiltinSprites.Panel));
        panel.Color = face ?? PanelFace;
        panel.RaycastTarget = false;
        return content;
    }

    /// <summary>An image stretched over its parent, its edges moved by the two offsets.</summary>
    private static UIImage Layer(string name, Node parent, Vector2 offsetMin, Vector2 offsetMax, Sprite sprite)
    {
        var image = Image(name, parent, Vector2.Zero, Vector2.Zero, sprite);
        var rect = image.Rect;
        rect.SetAnchors(Vector2.Zero, Vector2.One);
        rect.OffsetMin = offsetMin;
        rect.OffsetMax = offsetMax;
        return image;
    }

    /// <summary>A coloured band across the top of a panel with a title in it.</summary>
    public static UIText Header(UIRect content, string? term, Color color)
    {
        float width = content.SizeDelta.X;
        var band = Image("Header", content.Node, new Vector2(width - 40, 150), Vector2.Zero, Builtin(BuiltinSprites.Panel));
        band.Color = color;
        // Held at the top, so the band stays there when the panel is resized.
        band.Rect.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        band.Rect.AnchoredPosition = new Vector2(0, -95);
        band.RaycastTarget = false;
        var title = Text("Title", band.Node, new Vector2(width - 80, 130), Vector2.Zero, TitleSize, Color.White, bold: true);
        title.Wrap = false;
        title.AutoSize = true; // a long title shrinks to one line
        title.FontSizeMax = TitleSize;
        title.FontSizeMin = 40f;
        title.OutlineWidth = 5f;
        title.OutlineColor = TextOutline;
        if (term != null) Localised(title, term);
        return title;
    }

    public static UIImage Image(string name, Node parent, Vector2 size, Vector2 at, Sprite? sprite)
    {
        var rect = Rect(name, parent, size, at);
        var image = rect.Node.AddComponent<UIImage>();
        image.Sprite = sprite;
        image.Type = sprite != null && sprite.Border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple;
        return image;
    }

    public static UIText Text(string name, Node parent, Vector2 size, Vector2 at, float fontSize, Color color, bool bold = false)
    {
        var rect = Rect(name, parent, size, at);
        var text = rect.Node.AddComponent<UIText>();
        text.FontSize = fontSize;
        text.Color = color;
        text.Bold = bold;
        text.Wrap = true;
        text.RaycastTarget = false;
        var fonts = text.Node.AddComponent<I2Font>();
        for (int i = 0; i < I2Font.FontSetCount; i++) fonts.m_Fonts[i] = LanguageFonts.Current.GetFont(i);
        return text;
    }

    /// <summary>The text shows the term in the current language, and follows a change of it.</summary>
    public static Localize Localised(UIText text, string term, Func<string, string>? transform = null)
    {
        var localize = text.Node.AddComponent<Localize>();
        localize.Transform = transform;
        localize.Term = term;
        return localize;
    }

    /// <summary>A pill button: a face of <paramref name="color"/> with a darker bottom edge, a white outlined label, and the touch feel.</summary>
    public static ButtonTouchEffect PillButton(string name, Node parent, Vector2 size, Vector2 at, Color color, string? term, string? label = null)
    {
        var button = PillFace(name, parent, size, at, color);
        var text = ButtonText("Label", button.Node, size - new Vector2(40, 30), new Vector2(0, 6), ButtonTextSize);
        if (term != null) Localised(text, term);
        else text.Text = label ?? "";
        return button;
    }

    /// <summary>A pill button's face with its darker bottom edge and touch feel, for a button that lays out its own contents.</summary>
    public static ButtonTouchEffect PillFace(string name, Node parent, Vector2 size, Vector2 at, Color color)
    {
        var face = Image(name, parent, size, at, Builtin(BuiltinSprites.Pill));
        face.Color = color;
        face.Node.AddComponent<UIButton>();
        return face.Node.AddComponent<ButtonTouchEffect>();
    }

    /// <summary>A white, dark-outlined text on a coloured button, kept on one line (shrinking to fit).</summary>
    public static UIText ButtonText(string name, Node parent, Vector2 size, Vector2 at, float fontSize)
    {
        var text = Text(name, parent, size, at, fontSize, Color.White, bold: true);
        text.Wrap = false;
        text.AutoSize = true;
        text.FontSizeMax = fontSize;
        text.FontSizeMin = MathF.Min(30f, fontSize);
        text.OutlineWidth = 5f;
        text.OutlineColor = TextOutline;
        return text;
    }

    /// <summary>A round picture button of <see cref="IconArt"/> (120 across) with the touch feel.</summary>
    public static ButtonTouchEffect IconButton(string name, Node parent, Vector2 at, string icon)
    {
        var image = Image(name, parent, new Vector2(120, 120), at, IconArt.Get(icon));
        image.Node.AddComponent<UIButton>();
        return image.Node.AddComponent<ButtonTouchEffect>();
    }

    /// <summary>The round close button of a popup's top-right corner.</summary>
    public static ButtonTouchEffect CloseButton(Node parent, Vector2 at) => IconButton("CloseBtn", parent, at, IconArt.Close);

    /// <summary>The close button in the top-right corner of a panel's content rectangle, clear of its rim.</summary>
    public static ButtonTouchEffect CloseButton(UIRect content)
        => CloseButton(content.Node, content.SizeDelta / 2 - new Vector2(50, 40));

    /// <summary>Links drawn in the link colour and underlined by weight: the text's &lt;link&gt; parts in bold blue.</summary>
    public static string StyleLinks(string text)
        => text.Replace("<link=", "<color=#2F6FE0><b><link=", StringComparison.Ordinal)
               .Replace("</link>", "</link></b></color>", StringComparison.Ordinal);
}
