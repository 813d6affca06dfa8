using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>
/// The templates of the popup kit itself: the toast ("PopUI/MessageToast") and the privacy
/// notice ("PopUI/Dialog/PrivacyDialog"); with them those of the built feature popups (the
/// reward popup, the sign-in calendar, the wheel and its odds, the refill of lives, the settings,
/// the two leave confirmations, the download-failure notice and the revive offer). Feature popups register their own at their paths
/// (<see cref="UIPath.GetPath(Dialog)"/>); one not registered opens as a <see cref="PlaceholderPopup"/>.
/// </summary>
public static class PopupTemplates
{
    /// <summary>Registers the kit's templates in this run, unless a template is already there.</summary>
    public static void EnsureRegistered()
    {
        var templates = EngineRuntime.Current.Templates;
        templates.TryRegister(UIPath.ToastPath, BuildToast);
        templates.TryRegister(UIPath.GetPath(Dialog.Privacy), BuildPrivacyDialog);
        RewardSuccessPanel.RegisterTemplate();
        DailySigninTemplate.Register();
        DailySpinTemplate.Register();
        DialogTemplates.Register();
        ReviveTemplate.Register();
        PropTemplate.Register();
    }

    /// <summary>A dark rounded bar a little above the middle of the screen with a white message.</summary>
    public static void BuildToast(Node root)
    {
        var rect = UIRect.Of(root);
        rect.SizeDelta = new Vector2(860, 140);
        rect.AnchoredPosition = new Vector2(0, 260);
        var toast = root.AddComponent<MessageToast>();
        toast.m_CanvasGroup = root.AddComponent<CanvasGroup>();
        var content = PopupArt.Rect("Content", root, new Vector2(860, 140));
        var back = PopupArt.Image("Back", content.Node, new Vector2(860, 140), Vector2.Zero, BuiltinSprites.Atlas.Get(BuiltinSprites.Panel));
        back.Color = new Color(0.16f, 0.19f, 0.25f, 0.96f);
        back.RaycastTarget = false;
        var text = PopupArt.Text("Text", content.Node, new Vector2(800, 120), Vector2.Zero, PopupArt.BodySize, Color.White);
        text.AutoSize = true;
        text.FontSizeMax = PopupArt.BodySize;
        text.FontSizeMin = 28f;
        toast.m_Content = content;
        toast.m_Text = text;
    }

    /// <summary>The privacy notice: a title, the notice with its two links, and one accept button.</summary>
    public static void BuildPrivacyDialog(Node root)
    {
        var dialog = PopupArt.Root<PrivacyDialog>(root, PanelShowType.Largen, PanelCloseType.Largen, UIType.Dialog);
        dialog.m_DialogBackground = PopupArt.Scrim(root, clickToClose: false);
        var content = PopupArt.Panel(root, new Vector2(920, 800));
        dialog.m_Content = content;
        PopupArt.Header(content, "k_privacy_title", PopupArt.HeaderBlue);
        var body = PopupArt.Text("Notice", content.Node, new Vector2(800, 380), new Vector2(0, 10), PopupArt.BodySize, PopupArt.Slate);
        body.LineSpacing = 1.15f;
        body.RaycastTarget = true; // the links take clicks
        PopupArt.Localised(body, "k_privacy_text", PopupArt.StyleLinks);
        body.Node.AddComponent<LoadLink>().PrivacyText = body;
        dialog.m_OkBtn = PopupArt.PillButton("OkBtn", content.Node, new Vector2(560, 150), new Vector2(0, -280), PopupArt.Go, "k_privacy_ok");
    }
}
