/*
 * Builds the node trees of the loading, home and game screens and registers each builder under the
 * path that names its template. A builder receives the root node, stretches it, adds the canvas
 * group and screen component, then hangs pictures, texts and buttons below it through the private
 * helpers. Widgets the screen works with later are stored in its public fields, so those
 * assignments are the link between layout and behaviour. Register needs a current engine runtime,
 * because the registry is taken from it.
 */
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;
using Color = Boltwork.Engine.Rendering.Color;

namespace Boltwork.Game;

/// <summary>
/// The templates of the three screens ("SceneUI/{0}SceneUI"): each a full-screen rectangle with
/// a canvas group and its screen component, built in code.
/// </summary>
public static class SceneTemplates
{
    /// <summary>Registers the three templates with the run's template registry.</summary>
    public static void Register()
    {
        var templates = EngineRuntime.Current.Templates;
        templates.Register(PathOf(GameScene.Load), BuildLoad);
        templates.Register(PathOf(GameScene.Home), BuildHome);
        templates.Register(PathOf(GameScene.Game), BuildGame);
    }

    /// <summary>
    /// The enum value is formatted by its name, so GameScene.Home gives "SceneUI/HomeSceneUI";
    /// renaming a member changes its template path.
    /// </summary>
    public static string PathOf(GameScene scene) => string.Format(SceneController.SceneTemplateFormat, scene);

    private static void BuildLoad(Node root)
    {
        Stretch(root);
        root.AddComponent<CanvasGroup>();
        var screen = root.AddComponent<LoadSceneUI>();

        // Unlike the other two backgrounds this one has a fixed size instead of stretching, and
        // its rectangle is handed to the screen.
        var bg = Image(root, "BG", SceneArt.Background(GameScene.Load), GameDefine.BGSize, Vector2.Zero);
        bg.RaycastTarget = true; // the loading screen takes every touch while it is up
        screen.m_BGRect = bg.Rect;

        Image(root, "Emblem", SceneArt.Atlas.Get(SceneArt.ScrewEmblem)!, new Vector2(320, 320), new Vector2(0, 300));
        var title = Text(root, "Title", "Boltwork", 150, SceneArt.Slate, new Vector2(0, 20), new Vector2(1000, 190));
        title.Bold = true;
        title.OutlineWidth = 6;
        title.OutlineColor = Color.White;

        // The bar sits in the lower part of the screen, wherever its bottom is.
        var bar = new Node("Bar", root);
        var barRect = UIRect.Of(bar);
        // Both anchors share the bottom middle point, so SizeDelta is the bar's real size and the
        // 420 below is measured up from the parent's bottom edge.
        barRect.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        barRect.SizeDelta = SceneArt.BarSize;
        barRect.AnchoredPosition = new Vector2(0, 420);
        var track = Image(bar, "Track", SceneArt.Atlas.Get(SceneArt.BarTrack)!, SceneArt.BarSize, Vector2.Zero);
        track.Type = ImageType.Sliced;
        // Taking 20 off each side gives 740 by 52, the size at which SceneArt draws the fill;
        // change both together, or the cut picture is scaled.
        var fill = Image(bar, "Fill", SceneArt.Atlas.Get(SceneArt.BarFill)!, SceneArt.BarSize - new Vector2(20, 20), Vector2.Zero);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        // Starts empty to agree with the "0%" label; the screen holds both widgets and must move
        // them together.
        fill.FillAmount = 0f;
        screen.m_ProgressImage = fill;
        var percent = Text(bar, "Percent", "0%", 52, SceneArt.Slate, new Vector2(0, -96), new Vector2(400, 70));
        percent.Bold = true;
        screen.m_ProgressText = percent;
    }

    private static void BuildHome(Node root)
    {
        Stretch(root);
        root.AddComponent<CanvasGroup>();
        var screen = root.AddComponent<HomeSceneUI>();
        Background(root, GameScene.Home);
        screen.m_Title = Title(root, "Boltwork");
        screen.m_PlayBtn = Button(root, "PlayBtn", "Play", SceneArt.Go, new Vector2(0, -360));
    }

    private static void BuildGame(Node root)
    {
        Stretch(root);
        root.AddComponent<CanvasGroup>();
        var screen = root.AddComponent<GameSceneUI>();
        Background(root, GameScene.Game);
        screen.m_Title = Title(root, "");
        screen.m_HomeBtn = Button(root, "HomeBtn", "Home", SceneArt.Neutral, new Vector2(0, -360));
    }

    private static void Stretch(Node node)
    {
        // With the anchors at opposite corners, SizeDelta is the difference from the parent's
        // size, so zero makes the node follow the parent at any resolution.
        var rect = UIRect.Of(node);
        rect.SetAnchors(Vector2.Zero, Vector2.One);
        rect.SizeDelta = Vector2.Zero;
    }

    /// <summary>A full-screen background: stretched over the screen, never letterboxed.</summary>
    private static void Background(Node root, GameScene scene)
    {
        var bg = new Node("BG", root).AddComponent<UIImage>();
        bg.Sprite = SceneArt.Background(scene);
        // The gradient sprite is only 2 by 256 pixels with equal columns, so stretching it
        // sideways distorts nothing.
        Stretch(bg.Node);
    }

    private static UIText Title(Node root, string text)
    {
        var title = Text(root, "Title", text, 110, SceneArt.Slate, new Vector2(0, 420), new Vector2(1000, 150));
        title.Bold = true;
        title.OutlineWidth = 5;
        title.OutlineColor = Color.White;
        return title;
    }

    private static UIButton Button(Node root, string name, string label, Color color, Vector2 position)
    {
        var face = Image(root, name, SceneArt.Atlas.Get(SceneArt.Button)!, new Vector2(520, 170), position);
        // Slicing keeps the rounded corners unscaled: opposite borders add up to at most 144,
        // which fits the height of 170.
        face.Type = ImageType.Sliced;
        face.Color = color;
        // Image switches touches off, so the face must opt in again or the button would get no
        // presses.
        face.RaycastTarget = true;
        var text = Text(face.Node, "Label", label, 80, Color.White, new Vector2(0, 6), new Vector2(480, 110));
        text.Bold = true;
        text.OutlineWidth = 5;
        text.OutlineColor = Color.Lerp(color, Color.Black, 0.45f);
        text.RaycastTarget = false;
        return face.Node.AddComponent<UIButton>();
    }

    /// <summary>
    /// Size and position are plain centre-style values only while the anchors coincide; a caller
    /// that stretches the node must reset SizeDelta, as Stretch does. Touches are off by default so
    /// that decoration doesn't block what lies behind it.
    /// </summary>
    private static UIImage Image(Node parent, string name, Sprite sprite, Vector2 size, Vector2 position)
    {
        var image = new Node(name, parent).AddComponent<UIImage>();
        image.Sprite = sprite;
        image.Rect.SizeDelta = size;
        image.Rect.AnchoredPosition = position;
        image.RaycastTarget = false;
        return image;
    }

    private static UIText Text(Node parent, string name, string text, float size, Color color, Vector2 position, Vector2 box)
    {
        var label = new Node(name, parent).AddComponent<UIText>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Rect.SizeDelta = box;
        label.Rect.AnchoredPosition = position;
        label.RaycastTarget = false;
        return label;
    }
}
