using Boltwork.Engine;
using Boltwork.Engine.Rendering;

namespace Boltwork.Game;

/// <summary>
/// Owns the three full-screen screens (one slot per <see cref="GameScene"/>) and switches
/// between them. Its start (once, when its component wakes in the start scene) sets the camera's
/// field of view and enters the first level, which opens the loading screen and so starts
/// everything else. Screens are made from "SceneUI/{0}SceneUI" on first use and kept.
/// </summary>
public sealed partial class SceneController : MonoSingleton<SceneController>
{
    public const string SceneTemplateFormat = "SceneUI/{0}SceneUI";

    /// <summary>Screen height divided by these: the drag threshold in a level, and elsewhere.</summary>
    public const int GameDragDivisor = 200;
    public const int OtherDragDivisor = 50;

    /// <summary>The parent of every screen (given by the start scene, else made here).</summary>
    private Node? m_SceneRootRect;

    private readonly Dictionary<GameScene, SceneUIBase?> m_SceneUIDic = new();

    public GameScene CurrentScene { get; private set; } = GameScene.Load;

    /// <summary>The screen shown before the current one; set only when a shown screen is hidden.</summary>
    public GameScene LastScene { get; private set; } = GameScene.Load;

    /// <summary>The parent of the screens.</summary>
    public Node SceneRoot => m_SceneRootRect ??= new Node("SceneRoot");

    /// <summary>Gives the start scene's screen root; call before the component wakes.</summary>
    public void SetSceneRoot(Node sceneRoot) => m_SceneRootRect = sceneRoot;

    /// <summary>Whether the start enters the first level (through the loading screen); set before the component wakes.</summary>
    public bool EnterFirstLevel { get; set; } = true;

    protected override void OnInit()
    {
        base.OnInit();
        foreach (var scene in Enum.GetValues<GameScene>()) m_SceneUIDic[scene] = null;
        if (Camera.Main is { } camera) camera.FieldOfView = GameConst.FieldOfView_Default;
        else Log.Warning("SceneController: no main camera to set the field of view of");
        if (EnterFirstLevel) PlayerModule.Instance.FirstEnterLevel();
    }

    /// <summary>The screen of a scene once it has been made; none before.</summary>
    public SceneUIBase? GetSceneUI(GameScene scene) => m_SceneUIDic.GetValueOrDefault(scene);

    /// <summary>
    /// Hides the current screen, switches the music, shows <paramref name="sceneUI"/>'s screen,
    /// runs <paramref name="doneAction"/> and plays the new screen's entrance. Switching to the
    /// scene already shown hides and shows that same screen again.
    /// </summary>
    public void LoadScene(GameScene sceneUI, Action? doneAction = null)
    {
        if (m_SceneUIDic.GetValueOrDefault(CurrentScene) is { } current)
        {
            current.HideUI();
            LastScene = CurrentScene;
            if (LastScene == GameScene.Load) EventManager.Instance.TriggerEvent(EventName.OnLoadSceneHide);
        }
        CurrentScene = sceneUI;
        AudioManager.Instance.SwitchBGM(sceneUI);
        var shown = JumpNowScene();
        if (doneAction != null) CallbackGuard.Invoke(this, "scene loaded", doneAction);
        shown?.PlayShowAni();
    }

    /// <summary>Shows the current scene's screen, making it when needed; none (logged) when it cannot be made.</summary>
    public SceneUIBase? JumpNowScene()
    {
        var screen = m_SceneUIDic.GetValueOrDefault(CurrentScene);
        if (screen == null || !screen.IsAlive())
        {
            screen = CreateScene(CurrentScene);
            m_SceneUIDic[CurrentScene] = screen;
        }
        screen?.ShowUI();
        EventManager.Instance.TriggerEvent(EventName.SCENE_CHANGED);
        SetDragThreshold(Screen.Height / (CurrentScene == GameScene.Game ? GameDragDivisor : OtherDragDivisor));
        return screen;
    }

    /// <summary>Makes a screen from its template under the screen root and initialises it.</summary>
    public SceneUIBase? CreateScene(GameScene sceneUI)
    {
        var path = string.Format(SceneTemplateFormat, sceneUI);
        var screen = EngineRuntime.Current.Templates.Instantiate<SceneUIBase>(path, SceneRoot);
        if (screen == null)
        {
            Log.Error($"SceneController: the screen {path} could not be made");
            return null;
        }
        // Under the screens made before: a screen made during a switch is shown while the
        // loading screen, the last of them, still fades out over it.
        screen.Node.SetAsFirstSibling();
        screen.InitUI();
        return screen;
    }
}
