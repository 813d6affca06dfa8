using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Animation;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.Tweening;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>
/// The level's part of the first scene, built once beside the screens: the level object
/// (hidden until a level loads) with the pieces' holder, the entrance, the shake and the root,
/// the free pool, the gesture machine and both views; the background far behind; the level
/// screen on the canvas; and the <see cref="GameHandler"/> that drives them, woken last with its
/// references set. Pieces live under "Level/ItemContent/EnterAni/Shake/Root".
/// </summary>
public static class LevelScene
{
    public const string EnterState = "Enter";
    public const string IdleState = "Idle";

    /// <summary>The entrance: the level spins in a whole turn and grows to its size.</summary>
    public const float EnterSeconds = 1f;
    public const float EnterStartScale = 0.4f;

    /// <summary>How far behind the camera's near plane the background stands, in world units.</summary>
    public const float BackgroundDistance = 200f;

    public static GameHandler Build(Camera camera, Node canvas)
    {
        var level = new Node("Level");
        Scene.KeepAcrossClear(level);
        level.SetActive(false);

        var itemContent = new Node("ItemContent", level);
        var enter = new Node("EnterAni", itemContent);
        var shake = new Node("Shake", enter);
        var root = new Node("Root", shake);
        var freedomPool = new Node("FreedomPool", level);
        var gesture = new Node("InputGesture", level).AddComponent<InputGesture>();
        // Nothing listens to the right-button move, but it is reported.
        gesture.m_DragMoveEnable = true;
        var blockView = new Node("BlockTypeHandler", level).AddComponent<BlockTypeHandler>();
        blockView.m_Obj = blockView.Node;
        var modelView = new Node("ModelTypeHandler", level).AddComponent<ModelTypeHandler>();
        modelView.m_Obj = modelView.Node;
        blockView.m_Obj.SetActive(false);
        modelView.m_Obj.SetActive(false);

        var node = new Node(nameof(GameHandler));
        node.SetActive(false);
        var handler = node.AddComponent<GameHandler>();
        handler.m_Obj = level;
        handler.m_Camera = camera;
        handler.m_ItemContent = itemContent;
        handler.m_InputGesture = gesture;
        handler.m_ShakeTrans = shake;
        handler.m_Root = root;
        handler.m_FreedomPool = freedomPool;
        handler.m_EnterAni = BuildEntrance(enter);
        handler.m_BGUI = BuildBackground(level, camera);
        handler.m_LevelUI = BuildLevelUI(canvas);
        handler.m_BlockHander = blockView;
        handler.m_ModelHander = modelView;
        node.SetActive(true);
        return handler;
    }

    /// <summary>Idle at rest; the trigger "Play" spins the level in once.</summary>
    private static AnimationController BuildEntrance(Node enter)
    {
        var controller = enter.AddComponent<AnimationController>();
        controller.AddState(IdleState);
        controller.AddState(EnterState, EnterSeconds, sample: t =>
        {
            float turn = Easing.Evaluate(Ease.OutCubic, t);
            enter.LocalEulerAngles = new Vector3(0f, -360f * (1f - turn), 0f);
            enter.LocalScale = new Vector3(EnterStartScale + (1f - EnterStartScale) * Easing.Evaluate(Ease.OutBack, t));
        });
        controller.AddTriggerTransition(null, EnterState, GameHandler.EnterTrigger);
        controller.AddExitTransition(EnterState, IdleState);
        controller.StateEntered += state =>
        {
            if (state != IdleState) return;
            enter.LocalEulerAngles = Vector3.Zero;
            enter.LocalScale = Vector3.One;
        };
        return controller;
    }

    /// <summary>A quad far down the camera's view with the level's gradient, wide enough for the widest zoom.</summary>
    private static GameBGUI BuildBackground(Node level, Camera camera)
    {
        var node = new Node("Background", level);
        var frame = camera.Node;
        node.Position = frame.Position + frame.Forward * BackgroundDistance;
        node.Rotation = frame.Rotation;
        float halfHeight = BackgroundDistance * MathF.Tan(GameConst.FieldOfView_Max * MathF.PI / 360f) * 1.1f;
        var renderer = node.AddComponent<MeshRenderer>();
        // Wider than tall: it covers any screen up to 6:5 at the widest zoom.
        renderer.Mesh = MeshFactory.Quad(halfHeight * 2f * 1.2f, halfHeight * 2f);
        renderer.SharedMaterial = new Material(Shader.Unlit, "LevelBackground") { MainTexture = SceneArt.Background(GameScene.Game).Texture };
        var bg = node.AddComponent<GameBGUI>();
        bg.m_BGImage = renderer;
        bg.m_BGSprites = new List<Sprite> { SceneArt.Background(GameScene.Game), SceneArt.SuperHardBackground };
        return bg;
    }

    /// <summary>
    /// The level screen on the canvas, under the screens, with its group as the touch switch: the
    /// box row and the hole row (on its strip) hang from the top edge, the temporary area beside
    /// the holes, and the magnet's and broom's targets at the rows' middles.
    /// </summary>
    public static LevelUI BuildLevelUI(Node canvas)
    {
        var node = new Node("LevelUI", canvas);
        node.SetAsFirstSibling();
        var rect = UIRect.Of(node);
        rect.SetAnchors(Vector2.Zero, Vector2.One);
        rect.SizeDelta = Vector2.Zero;
        var ui = node.AddComponent<LevelUI>();
        ui.m_CanvasGroup = node.AddComponent<CanvasGroup>();
        LevelScreenTemplates.EnsureRegistered();

        ui.m_BoxParent = AtTop(PopupArt.Rect("BoxParent", node, new Vector2(4 * BoxItem.PitchX, LevelArt.BoxSize.Y)), LevelUI.BoxPosY);
        ui.m_MagnetAniRect = PopupArt.Rect("MagnetAniRect", ui.m_BoxParent.Node, Vector2.Zero);
        ui.m_HoleParent = AtTop(PopupArt.Rect("HoleParent", node, new Vector2(GameConst.MaxHoleNum * HoleItem.PitchX, LevelArt.HoleSize.Y)), LevelUI.HolePosY);
        var strip = PopupArt.Image("Strip", ui.m_HoleParent.Node, LevelArt.HoleSize + LevelArt.StripMargin, new Vector2(0, -4), LevelArt.Get(LevelArt.HoleStrip));
        strip.RaycastTarget = false;
        strip.Rect.AnchoredPosition3D = new Vector3(0, -4, 2 * LevelScreenTemplates.PictureDepth);
        ui.m_HoleStrip = strip;
        ui.m_BroomAniRect = PopupArt.Rect("BroomAniRect", ui.m_HoleParent.Node, Vector2.Zero);
        var temporary = LevelScreenTemplates.BuildTemporaryUI(node, Vector2.Zero);
        AtTop(UIRect.Of(temporary.Node), LevelUI.HolePosY, LevelUI.TemporaryX);
        ui.m_TemporaryUI = temporary;
        return ui;
    }

    /// <summary>Anchored at the middle of the parent's top edge, at <paramref name="y"/> below it.</summary>
    private static UIRect AtTop(UIRect rect, float y, float x = 0f)
    {
        rect.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        rect.AnchoredPosition = new Vector2(x, y);
        return rect;
    }
}
