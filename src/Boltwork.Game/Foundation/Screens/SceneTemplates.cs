using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.UI;
using Color = Boltwork.Engine.Rendering.Color;

namespace Boltwork.Game;

/// <summary>
/// The templates of the three screens ("SceneUI/{0}SceneUI"): each a full-screen rectangle with
/// a canvas group and its screen component, drawn with the popup kit's pieces.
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

    public static string PathOf(GameScene scene) => string.Format(SceneController.SceneTemplateFormat, scene);

    private static void BuildLoad(Node root)
    {
        var screen = Screen<LoadSceneUI>(root);

        var bg = Picture(root, "BG", SceneArt.Background(GameScene.Load), GameDefine.BGSize, Vector2.Zero);
        bg.RaycastTarget = true; // the loading screen takes every touch while it is up
        screen.m_BGRect = bg.Rect;

        Picture(root, "Emblem", SceneArt.Atlas.Get(SceneArt.ScrewEmblem)!, new Vector2(320, 320), new Vector2(0, 300));
        Title(root, "Boltwork", 150, new Vector2(0, 20));

        // The bar sits in the lower part of the screen, wherever its bottom is.
        var bar = PopupArt.Rect("Bar", root, SceneArt.BarSize);
        bar.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        bar.AnchoredPosition = new Vector2(0, 420);
        Picture(bar.Node, "Track", SceneArt.Atlas.Get(SceneArt.BarTrack)!, SceneArt.BarSize, Vector2.Zero);
        var fill = Picture(bar.Node, "Fill", SceneArt.Atlas.Get(SceneArt.BarFill)!, SceneArt.BarSize - new Vector2(20, 20), Vector2.Zero);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        screen.m_ProgressImage = fill;
        screen.m_ProgressText = PopupArt.Text("Percent", bar.Node, new Vector2(400, 70), new Vector2(0, -96), 52, PopupArt.Slate, bold: true);
        screen.m_ProgressText.Text = "0%";
    }

    private static void BuildHome(Node root)
    {
        var screen = Placeholder<HomeSceneUI>(root, GameScene.Home, "Boltwork", out var title);
        screen.m_Title = title;
        screen.m_PlayBtn = PopupArt.PillButton("PlayBtn", root, ButtonSize, ButtonAt, PopupArt.Go, null, "Play");
    }

    // No picture of its own: the level and its background show through the screen.
    private static void BuildGame(Node root)
    {
        var screen = Screen<GameSceneUI>(root);
        screen.m_GameUI = GameScreenTemplates.BuildGameUI(root);
        screen.m_GuideUI = GameScreenTemplates.BuildGuide(root);
        screen.m_GameFailureUI = GameScreenTemplates.BuildFailure(root);
        screen.m_GameSuccessUI = GameScreenTemplates.BuildSuccess(root);
    }

    private static readonly Vector2 ButtonSize = new(520, 170);
    private static readonly Vector2 ButtonAt = new(0, -360);

    /// <summary>A screen that stands in for one still to come: its scene's background and a title.</summary>
    private static T Placeholder<T>(Node root, GameScene scene, string titleText, out UIText title) where T : SceneUIBase, new()
    {
        var screen = Screen<T>(root);
        var bg = new Node("BG", root).AddComponent<UIImage>();
        bg.Sprite = SceneArt.Background(scene);
        PopupArt.Stretch(bg.Node); // stretched over the screen, never letterboxed
        title = Title(root, titleText, 110, new Vector2(0, 420));
        return screen;
    }

    private static T Screen<T>(Node root) where T : SceneUIBase, new()
    {
        PopupArt.Stretch(root);
        root.AddComponent<CanvasGroup>();
        return root.AddComponent<T>();
    }

    private static UIText Title(Node root, string text, float size, Vector2 at)
    {
        var title = PopupArt.Text("Title", root, new Vector2(1000, size * 1.3f), at, size, PopupArt.Slate, bold: true);
        title.Wrap = false;
        title.OutlineWidth = 6;
        title.OutlineColor = Color.White;
        title.Text = text;
        return title;
    }

    /// <summary>A picture that lets touches through to what lies under it.</summary>
    private static UIImage Picture(Node parent, string name, Engine.Rendering.Sprite sprite, Vector2 size, Vector2 at)
    {
        var image = PopupArt.Image(name, parent, size, at, sprite);
        image.RaycastTarget = false;
        return image;
    }
}
