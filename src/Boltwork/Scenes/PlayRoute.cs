using System.Collections;
using Boltwork.Engine;
using Boltwork.Game;

namespace Boltwork.Window;

/// <summary>
/// `--scene play`: what the loading screen's start-up does before a level, without its bar, its
/// notice or home: the managers, the audio bundles, the level tables, the level's assets, the
/// services SDK, then the game screen, which enters the current level. Home when the level's
/// assets did not load.
/// </summary>
public sealed class PlayRoute : Component
{
    /// <summary>True once the game screen (or home) has been opened.</summary>
    public bool IsEntered { get; private set; }

    /// <summary>Whether the level entered plays, its entrance over (for the frame bench).</summary>
    public static bool IsPlaying()
        => GameHandler.CheckInstance() && GameHandler.Instance is { GameState: GameState.Start } handler
           && handler.m_EnterAni.CurrentStateName != LevelScene.EnterState;

    protected override void Start() => StartRoutine(Enter());

    private IEnumerator Enter()
    {
        GameManager.Instance.Init();
        var bundles = StartRoutine(AssetBundleManager.InitLoad(2));
        while (bundles is { IsRunning: true }) yield return null;

        var levels = LevelAssetManager.Instance;
        levels.Init();
        while (!levels.IsInitData) yield return null;
        GameManager.Instance.InitMore();

        levels.UpdateLevelGroup();
        bool loaded = false;
        levels.LoadLevelAsset(() => loaded = true);
        while (!loaded) yield return null;
        GameManager.Instance.InitSDK();

        bool ok = levels.CheckLoadAssetSuccess();
        if (!ok) Log.Error($"PlayRoute: the assets of level {PlayerModule.Instance.CurrentLevel} did not load; home instead");
        SceneController.Instance.LoadScene(ok ? GameScene.Game : GameScene.Home);
        IsEntered = true;
    }
}
