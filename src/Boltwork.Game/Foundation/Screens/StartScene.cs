using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;
using Color = Boltwork.Engine.Rendering.Color;

namespace Boltwork.Game;

/// <summary>
/// The first scene: the level camera, the screens' canvas with their root, the level's part
/// (<see cref="LevelScene"/>), and the <see cref="SceneController"/>, whose start opens the
/// loading screen and so starts the game.
/// </summary>
public static class StartScene
{
    /// <summary>
    /// Builds the scene into the current one (the screen must be set first) and returns its
    /// controller. Without <paramref name="enterFirstLevel"/> the controller opens no screen: the
    /// caller starts the game its own way (the program's level scene goes straight into a level).
    /// </summary>
    public static SceneController Build(bool enterFirstLevel = true)
    {
        SceneTemplates.Register();
        AdLoadingPanel.RegisterTemplate();
        var camera = BuildCamera();

        var canvasNode = new Node("Canvas");
        Scene.KeepAcrossClear(canvasNode);
        var scaler = canvasNode.AddComponent<UIScaler>();
        scaler.MatchWidthOrHeight = ScreenAdapter.GetMatchWidthOrHeight();
        var canvas = canvasNode.AddComponent<UICanvas>();
        canvas.WorldCamera = camera;
        canvas.SortingLayerName = SortingLayers.UI;
        canvasNode.AddComponent<UIHitTester>();

        var root = new Node("SceneRoot", canvasNode);
        var rect = UIRect.Of(root);
        rect.SetAnchors(Vector2.Zero, Vector2.One);
        rect.SizeDelta = Vector2.Zero;

        LevelScene.Build(camera, canvasNode);

        // The controller wakes (and starts everything) only once it knows where its screens go.
        var node = new Node(nameof(SceneController));
        node.SetActive(false);
        var controller = node.AddComponent<SceneController>();
        controller.SetSceneRoot(root);
        controller.EnterFirstLevel = enterFirstLevel;
        node.SetActive(true);
        return controller;
    }

    private static Camera BuildCamera()
    {
        var node = new Node("Main Camera") { Tag = Camera.MainCameraTag };
        Scene.KeepAcrossClear(node);
        node.LocalPosition = GameConst.CameraPos;
        node.LocalEulerAngles = GameConst.CameraRot;
        var camera = node.AddComponent<Camera>();
        camera.BackgroundColor = Color.Hex("#FCEADB");
        return camera;
    }
}
