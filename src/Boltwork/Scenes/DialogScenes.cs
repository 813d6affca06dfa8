using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Game;

namespace Boltwork.Window;

/// <summary>
/// One dialog over its screen (set up by <see cref="PopupSceneSetup"/>): "refill" (the refill of
/// lives as the hearts counter opens it; the hearts from --set-pref HeartData_1=0_N, 0_5 for the
/// full look, --no-ad-button for the coin button alone), "settings" (at home, or with --in-level
/// as a level's pause dialog), "quit-confirm", "restart-confirm", "no-model-tip" and "avatars"
/// (avatar views with frames of levels −1, 0, 1 and 2, the battle pass's look and the player's
/// avatar button) and "revive" (the revive offer of a lost level, the extra box's: with --pack a
/// revive pack under it, with --free the daily free revive, --no-ad-button the coin button alone),
/// "prop-dialog" (the hammer on sale; with --pack the extra box with a box pack under it;
/// --no-ad-button the coin button alone) and "guide-prop" (the hammer lesson's gift).
/// </summary>
public static class DialogScenes
{
    public const int SceneLevel = 12;

    public static void Build(Camera camera, LaunchOptions options)
    {
        bool inLevel = options.InLevel || options.Scene is LaunchOptions.QuitConfirmScene or LaunchOptions.RestartConfirmScene or LaunchOptions.ReviveScene
            or LaunchOptions.PropDialogScene or LaunchOptions.GuidePropScene;
        var canvas = PopupSceneSetup.Start(camera, options, "Dialog scenes", inLevel ? GameScene.Game : GameScene.Home, SceneLevel);
        var ui = UIManager.Instance;
        switch (options.Scene)
        {
            case LaunchOptions.RefillScene:
                ui.ShowUI(Dialog.RefillLive);
                break;
            case LaunchOptions.SettingsScene:
                ui.ShowUI(Dialog.Setting, options.InLevel);
                break;
            case LaunchOptions.QuitConfirmScene:
                ui.ShowUI(Dialog.QuitConfirm);
                break;
            case LaunchOptions.RestartConfirmScene:
                ui.ShowUI(Dialog.RestartConfirm);
                break;
            case LaunchOptions.NoModelTipScene:
                ui.ShowUI(Dialog.NoModelTip);
                break;
            case LaunchOptions.AvatarsScene:
                BuildAvatars(canvas.Node);
                break;
            case LaunchOptions.ReviveScene:
                ShowRevive(options);
                break;
            case LaunchOptions.PropDialogScene:
                ShowProp(options);
                break;
            case LaunchOptions.GuidePropScene:
                ui.ShowUI(Dialog.GuideProp, GuideType.Hammer);
                break;
        }
    }

    /// <summary>The pack the "revive" scene offers with --pack.</summary>
    public static ProductData SamplePack() => new()
    {
        productId = "revive_pack_1", title = "Revive Pack", styleIndex = 1, price = 1.99, discount = 60,
        coin = 800, drill = 2, broom = 2, hammer = 1, magnet = 1, heart = 2,
    };

    private static void ShowRevive(LaunchOptions options)
    {
        // Without --free the day's free revive is already taken.
        if (!options.Free) FreeManager.Instance.UseFreeRevive();
        if (options.Pack) SaleManager.Instance.SetRevivePack(SamplePack());
        IAPManager.Instance.InitPurchase();
        UIManager.Instance.ShowUI(Dialog.Revive, true, new Action<ReviveType>(type => Log.Info($"Revive scene: the dialog closed with {type}")));
    }

    /// <summary>The box pack the "prop-dialog" scene offers with --pack.</summary>
    public static ProductData SampleBoxPack() => new()
    {
        productId = "box_pack_1", title = "Box Pack", styleIndex = 0, price = 2.99, discount = 50,
        coin = 1200, drill = 1, broom = 1, hammer = 1, magnet = 1,
    };

    /// <summary>The hammer for sale; with --pack the extra box with a box pack under it.</summary>
    private static void ShowProp(LaunchOptions options)
    {
        IAPManager.Instance.InitPurchase();
        if (options.Pack)
        {
            SaleManager.Instance.SetBoxPack(SampleBoxPack());
            UIManager.Instance.ShowUI(Dialog.Prop, PropType.AddBox, new Action(() => Log.Info("Prop scene: the extra box opens")));
            return;
        }
        UIManager.Instance.ShowUI(Dialog.Prop, PropType.Hammer, new Action(() => Log.Info("Prop scene: the hammer is used")));
    }

    /// <summary>The frames 0 to 3 carry levels −1 to 2; the pass offers avatar 5 and frame 3.</summary>
    private static void BuildAvatars(Node canvas)
    {
        var users = UserSystemManager.Instance;
        for (int frame = 0; frame < 4; frame++) users.SetDecorateConfig(DecorateType.Frame, new DecorateConfig(frame, frame - 1));
        BattlePassManager.Instance.SetCurPassRewardAvatarId(5);
        users.SetBuyBPDecorateConfig(DecorateType.Frame, new DecorateConfig(3, 2));

        var panel = PopupArt.Panel(canvas, new Vector2(1000, 1280));
        PopupArt.Header(panel, null, PopupArt.HeaderBlue).Text = "Avatars";
        const float size = 220;
        for (int i = 0; i < 4; i++)
        {
            var at = new Vector2(-240 + (i % 2) * 480, 300 - (i / 2) * 350);
            var view = AvatarArt.Build<CommonAvatarUI>(panel.Node, size, $"Avatar_{i}");
            UIRectAt(view, at);
            view.ShowAvatarAndFrame(i * 2 + 1, i);
            Caption(panel.Node, $"frame level {i - 1}", at + new Vector2(0, -150));
        }
        var pass = AvatarArt.Build<CommonAvatarUI>(panel.Node, size, "BattlePass");
        UIRectAt(pass, new Vector2(-240, -400));
        pass.SetBattlePassUI();
        Caption(panel.Node, "battle pass", new Vector2(-240, -550));

        var button = AvatarArt.BuildButton(panel.Node, size);
        button.SetRectPos(new Vector2(240, -400));
        button.InitUI(() => Log.Info("Avatars scene: the player's avatar was tapped"));
        Caption(panel.Node, "player (tap)", new Vector2(240, -550));
    }

    private static void UIRectAt(CommonAvatarUI view, Vector2 at) => view.m_Content!.AnchoredPosition = at;

    private static void Caption(Node parent, string text, Vector2 at)
        => PopupArt.Text("Caption", parent, new Vector2(460, 60), at, 44f, PopupArt.Slate, bold: true).Text = text;
}
