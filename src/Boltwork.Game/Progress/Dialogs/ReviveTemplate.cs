using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;
using Color = Boltwork.Engine.Rendering.Color;

namespace Boltwork.Game;

/// <summary>
/// The revive dialog's template ("PopUI/Dialog/ReviveDialog"), drawn with the popup kit: the
/// body (header, what the revive gives or the lose-progress warning, the ways to pay), the coin
/// counter held below the top of the screen, and the revive pack's card below the body (the
/// pack, the pay row and the counter are <see cref="PackTemplate"/>'s, shared with the prop dialog).
/// </summary>
public static class ReviveTemplate
{
    public static readonly Vector2 BodySize = new(900, 960);
    /// <summary>The pack card's place, under the lifted body.</summary>
    public static readonly Vector2 PackAt = new(0, -580);
    public const float PayButtonsY = -280f;
    public static readonly Color HeaderColor = PopupArt.Go;

    /// <summary>Registers the template in this run, unless it is there.</summary>
    public static void Register()
    {
        EngineRuntime.Current.Templates.TryRegister(UIPath.GetPath(Dialog.Revive), Build);
    }

    private static void Build(Node root)
    {
        CounterTemplates.EnsureRegistered();
        var dialog = PopupArt.Root<ReviveDialog>(root, PanelShowType.Largen, PanelCloseType.Largen, UIType.Dialog);
        // Only the close button declines: a tap beside the dialog must not lose the level.
        dialog.m_DialogBackground = PopupArt.Scrim(root, clickToClose: false);

        var body = PopupArt.Rect("Body", root, BodySize);
        dialog.m_Rect = body;
        var content = PopupArt.Panel(body.Node, BodySize);
        dialog.m_Content = content;
        PopupArt.Header(content, "k_revive_title", HeaderColor);
        dialog.m_CloseBtn = PopupArt.CloseButton(content);

        dialog.m_AddBoxObj = Offer(content.Node, "AddBox", IconArt.Get(IconArt.AddBox), "k_revive_add_box");
        dialog.m_UseBroomObj = Offer(content.Node, "UseBroom", IconArt.Get(IconArt.Broom), "k_revive_broom");
        BuildLose(dialog, content.Node);
        BuildPay(dialog, content.Node);

        var free = PopupArt.Rect("Free", content.Node, new Vector2(820, 220), new Vector2(0, PayButtonsY));
        dialog.m_FreeBtnObj = free.Node;
        dialog.m_FreeBtn = PopupArt.PillButton("FreeBtn", free.Node, PackTemplate.SolePayButtonSize, Vector2.Zero, PopupArt.Go, "k_free");

        (dialog.m_CurrencyRect, dialog.m_CurrencyUIBtn) = PackTemplate.BuildCounter(root, ReviveDialog.CounterAlone);
        dialog.m_RevivePackItem = PackTemplate.BuildPack<RevivePackItem>(root, "RevivePackItem", PackAt,
            (item, top) => item.m_UnlimitedHeartText = PackTemplate.Counted(top, IconArt.Get(IconArt.Heart), "Heart"));
    }

    /// <summary>What the revive gives: a big picture and a line under it.</summary>
    private static Node Offer(Node parent, string name, Sprite icon, string term)
    {
        var offer = PopupArt.Rect(name, parent, new Vector2(820, 420), new Vector2(0, 110));
        Icon("Icon", offer.Node, 240, new Vector2(0, 70), icon);
        Label("Text", offer.Node, new Vector2(780, 130), new Vector2(0, -125), term, PopupArt.BodySize);
        return offer.Node;
    }

    private static void BuildLose(ReviveDialog dialog, Node parent)
    {
        var lose = PopupArt.Rect("Lose", parent, new Vector2(820, 420), new Vector2(0, 110));
        dialog.m_LoseObj = lose.Node;
        Label("Text", lose.Node, new Vector2(780, 130), new Vector2(0, 130), "k_revive_lose", PopupArt.BodySize, bold: true);

        var rows = PopupArt.Rect("Rows", lose.Node, new Vector2(800, 230), new Vector2(0, -70));
        var layout = rows.Node.AddComponent<UIHorizontalLayout>();
        layout.Spacing = 20;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;

        var keys = Row(rows.Node, "CollectKey", null);
        dialog.m_CollectKeyObj = keys.Node;
        dialog.m_CollectKeyImage = keys.Icon;
        dialog.m_KeyNumText = PopupArt.ButtonText("KeyNum", keys.Node, new Vector2(200, 70), new Vector2(0, -80), 56f);
        dialog.m_RaceObj = Row(rows.Node, "Race", ReviveArt.Get(ReviveArt.Race), "k_revive_race").Node;
        dialog.m_ClimbObj = Row(rows.Node, "Climb", ReviveArt.Get(ReviveArt.Climb), "k_revive_climb").Node;
    }

    /// <summary>One thing the warning lists: a light tile with its picture and, for a number, the number below it.</summary>
    private static (Node Node, UIImage Icon) Row(Node parent, string name, Sprite? icon, string? term = null)
    {
        var tile = PopupArt.Image(name, parent, new Vector2(240, 230), Vector2.Zero, BuiltinSprites.Atlas.Get(BuiltinSprites.Panel));
        tile.Color = PopupArt.PanelRim.WithAlpha(0.35f);
        tile.RaycastTarget = false;
        var image = Icon("Icon", tile.Node, 140, new Vector2(0, 30), icon);
        if (term != null) Label("Label", tile.Node, new Vector2(220, 70), new Vector2(0, -80), term, 36f, bold: true).AutoSize = true;
        return (tile.Node, image);
    }

    private static void BuildPay(ReviveDialog dialog, Node parent)
    {
        var pay = PackTemplate.BuildPayRow(parent, PayButtonsY);
        dialog.m_PayBtnObj = pay.Root;
        dialog.m_VideoContentObj = pay.VideoContent;
        dialog.m_CoinBtn = pay.CoinBtn;
        dialog.m_CoinNumText = pay.CoinNum;
        dialog.m_VideoBtn = pay.VideoBtn;
        dialog.m_FreeTextObj = pay.FreeText;
        dialog.m_AdTextObj = pay.AdText;
        dialog.m_AdVideoText = pay.AdVideoText;
        dialog.m_NoVideoContentObj = pay.NoVideoContent;
        dialog.m_NoVideoCoinBtn = pay.NoVideoCoinBtn;
        dialog.m_NoVideoCoinNumText = pay.NoVideoCoinNum;
    }

    private static UIText Label(string name, Node parent, Vector2 size, Vector2 at, string term, float fontSize, bool bold = false)
    {
        var text = PopupArt.Text(name, parent, size, at, fontSize, PopupArt.Slate, bold);
        PopupArt.Localised(text, term);
        return text;
    }

    private static UIImage Icon(string name, Node parent, float size, Vector2 at, Sprite? sprite) => PackTemplate.Icon(name, parent, size, at, sprite);
}
