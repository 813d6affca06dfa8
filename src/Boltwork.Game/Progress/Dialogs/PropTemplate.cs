using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;
using Color = Boltwork.Engine.Rendering.Color;

namespace Boltwork.Game;

/// <summary>
/// The templates of the prop dialog ("PopUI/Dialog/PropDialog": the prop's name, picture and
/// description, the ways to pay, the coin counter below the top of the screen and the box pack's
/// card under the body) and of the prop lesson's dialog ("PopUI/Dialog/GuidePropDialog": the
/// prop and a claim button), drawn with the popup kit.
/// </summary>
public static class PropTemplate
{
    public static readonly Vector2 BodySize = new(900, 940);
    public static readonly Vector2 GuideBodySize = new(900, 1000);
    /// <summary>The pack card's place, under the lifted body.</summary>
    public static readonly Vector2 PackAt = new(0, -580);
    public const float PayButtonsY = -320f;
    public const float PictureSize = 300f;
    public static readonly Color PropHeader = PopupArt.Buy;
    public static readonly Color GuideHeader = PopupArt.HeaderBlue;

    public static void Register()
    {
        var templates = EngineRuntime.Current.Templates;
        templates.TryRegister(UIPath.GetPath(Dialog.Prop), BuildProp);
        templates.TryRegister(UIPath.GetPath(Dialog.GuideProp), BuildGuideProp);
    }

    private static void BuildProp(Node root)
    {
        var dialog = PopupArt.Root<PropDialog>(root, PanelShowType.Largen, PanelCloseType.Largen, UIType.Dialog);
        dialog.m_DialogBackground = PopupArt.Scrim(root, clickToClose: false);

        var body = PopupArt.Rect("Body", root, BodySize);
        dialog.m_Rect = body;
        var content = PopupArt.Panel(body.Node, BodySize);
        dialog.m_Content = content;
        dialog.m_TitleText = PopupArt.Header(content, null, PropHeader);
        dialog.m_CloseBtn = PopupArt.CloseButton(content);
        (dialog.m_PropImage, dialog.m_DescText) = Prop(content.Node, 120f);

        var pay = PackTemplate.BuildPayRow(content.Node, PayButtonsY);
        dialog.m_VideoContentObj = pay.VideoContent;
        dialog.m_CoinBuyBtn = pay.CoinBtn;
        dialog.m_CoinNumText = pay.CoinNum;
        dialog.m_VideoBuyBtn = pay.VideoBtn;
        dialog.m_FreeTextObj = pay.FreeText;
        dialog.m_AdTextObj = pay.AdText;
        dialog.m_AdVideoText = pay.AdVideoText;
        dialog.m_NoVideoContentObj = pay.NoVideoContent;
        dialog.m_NoVideoCoinBuyBtn = pay.NoVideoCoinBtn;
        dialog.m_NoVideoCoinNumText = pay.NoVideoCoinNum;

        (dialog.m_CurrencyRect, dialog.m_CurrencyUIBtn) = PackTemplate.BuildCounter(root, PropDialog.CounterAlone);
        dialog.m_BoxPackItem = PackTemplate.BuildPack<BoxPackItem>(root, "BoxPackItem", PackAt,
            (item, top) => item.m_AddBoxNumText = PackTemplate.Counted(top, IconArt.Get(IconArt.AddBox), "AddBox"));
    }

    private static void BuildGuideProp(Node root)
    {
        var dialog = PopupArt.Root<GuidePropDialog>(root, PanelShowType.Largen, PanelCloseType.Largen, UIType.Dialog);
        // A tap beside it closes it as its buttons do: the gift comes however it closes.
        dialog.m_DialogBackground = PopupArt.Scrim(root, clickToClose: true);
        var content = PopupArt.Panel(root, GuideBodySize);
        dialog.m_Content = content;
        dialog.m_TitleText = PopupArt.Header(content, null, GuideHeader);
        dialog.m_CloseBtn = PopupArt.CloseButton(content);
        (dialog.m_PropImage, dialog.m_DescText) = Prop(content.Node, 140f);
        Gift(content.Node, new Vector2(150, 230));
        dialog.m_ClaimBtn = PopupArt.PillButton("ClaimBtn", content.Node, PackTemplate.SolePayButtonSize, new Vector2(0, -330), PopupArt.Go, "k_claim");
    }

    /// <summary>The prop's picture on a soft plate, and its description under it.</summary>
    private static (UIImage Picture, UIText Description) Prop(Node parent, float pictureY)
    {
        var plate = PopupArt.Image("Plate", parent, new Vector2(360, 360), new Vector2(0, pictureY), BuiltinSprites.Atlas.Get(BuiltinSprites.Circle));
        plate.Color = PopupArt.PanelRim.WithAlpha(0.28f);
        plate.RaycastTarget = false;
        var picture = PackTemplate.Icon("PropImage", parent, PictureSize, new Vector2(0, pictureY), IconArt.Get(IconArt.Drill));
        picture.PreserveAspect = true;
        var description = PopupArt.Text("Desc", parent, new Vector2(800, 120), new Vector2(0, pictureY - 265), PopupArt.BodySize, PopupArt.Slate);
        description.LineSpacing = 1.1f;
        return (picture, description);
    }

    /// <summary>A "+1" badge on the prop's picture: the lesson gives one.</summary>
    private static void Gift(Node parent, Vector2 at)
    {
        var badge = PopupArt.Image("Gift", parent, new Vector2(130, 130), at, BuiltinSprites.Atlas.Get(BuiltinSprites.Circle));
        badge.Color = PopupArt.Go;
        badge.RaycastTarget = false;
        var count = PopupArt.ButtonText("GiftNum", badge.Node, new Vector2(120, 90), new Vector2(0, 4), 60f);
        count.Text = BoxPackItem.AddBoxNum;
    }
}
