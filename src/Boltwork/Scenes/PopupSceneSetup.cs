using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.Storage;
using Boltwork.Engine.UI;
using Boltwork.Game;
using Vrinsoft;
using Vrinsoft.Standins;
using Color = Boltwork.Engine.Rendering.Color;

namespace Boltwork.Window;

/// <summary>
/// What the scenes that show a feature's popups over a screen share: a store in memory (the
/// scenes set records up; a player's data folder is never touched) with the command line's
/// --set-pref values saved first, the texts, a screen's background, the player past the home
/// level unless a saved level says otherwise, the clock and the stock running, and rewarded
/// videos ready and watched in three seconds (none shown with --no-ad-button).
/// </summary>
public static class PopupSceneSetup
{
    /// <summary>Sets the scene up; returns the background's canvas, for a scene's own pieces.</summary>
    public static UICanvas Start(Camera camera, LaunchOptions options, string what, GameScene background, int level)
    {
        camera.BackgroundColor = Color.Hex("#CFEFFF");
        UseStoreInMemory(what, options);
        LanguageController.Instance.Init();
        var canvas = BuildBackdrop(background);
        if (!PlayerPrefsUtil.Exists(PlayerModule.Const.CurrentLevel)) PlayerModule.Instance.CurrentLevel = level;
        _ = TimeCenter.Instance;
        _ = ConsumableManager.Instance;
        AdManager.Initialize(new AdSdkConfig());
        AdNetworkStandin.Current.RewardedReady = true;
        AdNetworkStandin.Current.ShowSeconds = 3f;
        if (options.NoAdButton) NoRewardAdManager.Instance.SetHideRewardAdBtn(true);
        return canvas;
    }

    /// <summary>
    /// For a scene that sets records up: a store in memory in place of the data folder's, so a
    /// player's saved data is never touched, with the command line's --set-pref values saved in it.
    /// </summary>
    public static void UseStoreInMemory(string what, LaunchOptions options)
    {
        if (PreferencesStore.Current.Path != null)
        {
            EngineContext.Current.SetService(PreferencesStore.OpenInMemory());
            Log.Info($"{what}: saved values are kept in memory for this run; the data folder is left as it was");
        }
        GameRoad.ApplyPrefs(options.Prefs);
    }

    /// <summary>Behind the popups: the screen's gradient.</summary>
    private static UICanvas BuildBackdrop(GameScene scene)
    {
        var node = new Node("Backdrop");
        node.AddComponent<UIScaler>().MatchWidthOrHeight = ScreenAdapter.GetMatchWidthOrHeight();
        var canvas = node.AddComponent<UICanvas>();
        canvas.SortingLayerName = SortingLayers.UI;
        var back = new Node("Sky", node).AddComponent<UIImage>();
        PopupArt.Stretch(back.Node);
        back.Sprite = SceneArt.Background(scene);
        back.RaycastTarget = false;
        return canvas;
    }
}
