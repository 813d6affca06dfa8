using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;
using Boltwork.Game;

namespace Boltwork.Window;

/// <summary>
/// "flyin": the counters, the level preview strip and the prop buttons on the level screen's
/// background, on a store in memory (a player's data folder is never touched). On its first
/// frame --amount coins are granted without a screen update and fly from the middle of the
/// screen into the coin counter (at most 15 icons), which then counts up by the amount. The
/// hearts counter regenerates (3 of 5), the strip shows the current level's stage (level 12
/// unless --set-pref saved another), the drill has 2, the broom none (its buy badge), the hammer
/// 1, the magnet 3: the level screen's own display (<see cref="GameUI"/>), whose taps fire
/// "UseProp" or log the purchase. A click on the background flies the amount again from there.
/// </summary>
public static class FlyInScene
{
    public const int SceneLevel = 12;
    public const int StartCoins = 1250;
    public static readonly Vector2 TopBarAt = new(0, -120);

    public static void Build(Camera camera, LaunchOptions options)
    {
        PopupSceneSetup.UseStoreInMemory("Fly-in scene", options);
        SaveDefaults();
        LanguageController.Instance.Init();
        _ = TimeCenter.Instance;
        _ = ConsumableManager.Instance;
        LevelAssetManager.Instance.Init();
        CounterTemplates.EnsureRegistered();
        HudTemplates.EnsureRegistered();

        var canvas = new Node("HUD");
        canvas.AddComponent<UIScaler>().MatchWidthOrHeight = ScreenAdapter.GetMatchWidthOrHeight();
        var ui = canvas.AddComponent<UICanvas>();
        ui.SortingLayerName = SortingLayers.UI;
        ui.WorldCamera = camera;
        canvas.AddComponent<UIHitTester>();
        var templates = EngineRuntime.Current.Templates;

        var top = Anchored("TopBar", canvas, new Vector2(0.5f, 1f), TopBarAt);
        var hearts = templates.Instantiate<HeartUIBtn>(CounterTemplates.HeartUIBtnPath, top.Node)!;
        hearts.SetRectPos(new Vector2(-300, 0));
        hearts.SetClickEnable(true);
        var coins = templates.Instantiate<CurrencyUIBtn>(CounterTemplates.CurrencyUIBtnPath, top.Node)!;
        coins.SetRectPos(new Vector2(300, 0));
        coins.AddListener(() => Log.Info("Fly-in scene: the coin counter was tapped (the shop opens from here)"));

        var hud = GameScreenTemplates.BuildGameUI(canvas);
        hud.Init();

        new Node("FlyInDriver").AddComponent<Driver>().Setup(canvas, hud, options.Amount);
    }

    /// <summary>The scene's stock and level, unless --set-pref saved them.</summary>
    private static void SaveDefaults()
    {
        if (!PlayerPrefsUtil.Exists(PlayerModule.Const.CurrentLevel)) PlayerModule.Instance.CurrentLevel = SceneLevel;
        if (!PlayerPrefsUtil.Exists(ConsumableManager.Const.CurrencyData))
            PlayerPrefsUtil.SetString(ConsumableManager.Const.CurrencyData, $"{(int)CurrencyType.Coin}_{StartCoins}");
        if (!PlayerPrefsUtil.Exists(ConsumableManager.Const.PropData))
            PlayerPrefsUtil.SetString(ConsumableManager.Const.PropData,
                $"{(int)PropType.Drill}_2,{(int)PropType.Broom}_0,{(int)PropType.Hammer}_1,{(int)PropType.Magnet}_3");
        if (!PlayerPrefsUtil.Exists(ConsumableManager.Const.HeartData))
        {
            var now = TimeCenter.Instance.GetNowTime();
            PlayerPrefsUtil.SetString(ConsumableManager.Const.HeartData, $"{(int)HeartType.Heart}_3");
            PlayerPrefsUtil.SetString(ConsumableManager.Const.HeartCDData,
                $"{(int)HeartType.Heart}_{SplitUtil.TimeToString(now + new TimeSpan(0, 12, 34))}");
        }
    }

    private static UIRect Anchored(string name, Node parent, Vector2 anchor, Vector2 at)
    {
        var rect = PopupArt.Rect(name, parent, Vector2.Zero, at);
        rect.SetAnchors(anchor, anchor);
        rect.AnchoredPosition = at;
        return rect;
    }

    /// <summary>The first fly-in, the strip once the level tables are in, and a fly-in at each click on the background.</summary>
    private sealed class Driver : Component
    {
        private Node m_Canvas = null!;
        private GameUI m_Hud = null!;
        private bool m_Shown;
        private int m_Amount;
        private bool m_Flew;

        /// <summary>The scene's own counters stand in the top bar: of the display only the strip and the bottom bar show.</summary>
        private static void ShowStripAndBottomOnly(GameUI hud)
        {
            hud.m_TitleObj?.SetActive(false);
            hud.m_ScrewNumRect?.Node.SetActive(false);
            if (hud.m_LevelMessageObj is not { } message) return;
            for (int i = 0; i < message.ChildCount; i++)
                if (message.GetChild(i) != hud.m_LevelPreviewUI?.Node) message.GetChild(i).SetActive(false);
        }

        public void Setup(Node canvas, GameUI hud, int amount)
        {
            m_Canvas = canvas;
            m_Hud = hud;
            m_Amount = amount;
        }

        protected override void Update()
        {
            if (!m_Flew)
            {
                m_Flew = true;
                Fly(UIRect.Of(m_Canvas).Node.Position);
            }
            if (!m_Shown && LevelAssetManager.Instance.IsInitData)
            {
                m_Shown = true;
                if (PlayerModule.Instance.GetGameLevel(0, false) is { } level)
                {
                    m_Hud.Show(level);
                    ShowStripAndBottomOnly(m_Hud);
                }
            }
            var input = EngineRuntime.Current.Input;
            if (input.GetButtonDown(0) && !UIEventSystem.Current.IsPointerOverUIObject() && Camera.Main is { } camera)
            {
                var screen = input.PointerPosition;
                Fly(camera.ScreenToWorldPoint(new Vector3(screen, 10f)));
            }
        }

        private void Fly(Vector3 from)
        {
            ConsumableManager.Instance.GainCurrency(CurrencyType.Coin, m_Amount, 0, false);
            EventManager.Instance.TriggerEvent(EventName.PlayAddCurrencyAni, CurrencyType.Coin, m_Amount, from);
            Log.Info($"Fly-in scene: {m_Amount} coins fly in");
        }
    }
}
