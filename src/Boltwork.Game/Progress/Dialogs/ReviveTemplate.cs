using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;
using Color = Boltwork.Engine.Rendering.Color;

namespace Boltwork.Game;

/// <summary>
/// The revive dialog's template ("PopUI/Dialog/ReviveDialog"), drawn with the popup kit: the
/// body (header, what the revive gives or the lose-progress warning, the ways to pay), the coin
/// counter held below the top of the screen, and the revive pack's card below the body.
/// </summary>
public static class ReviveTemplate
{
    public static readonly Vector2 BodySize = new(900, 960);
    public static readonly Vector2 PackSize = new(900, 520);
    /// <summary>The pack card's place, under the lifted body.</summary>
    public static readonly Vector2 PackAt = new(0, -580);
    public static readonly Vector2 PayButtonSize = new(390, 200);
    public static readonly Vector2 SolePayButtonSize = new(560, 200);
    public const float PayButtonsY = -280f;
    public static readonly Color HeaderColor = PopupArt.Go;

    private static readonly FontMaterial[] s_NumLooks =
        ReviveArt.PackColors.Select(c => new FontMaterial(5f, Color.Lerp(c, Color.Black, 0.5f))).ToArray();

    /// <summary>Registers the template in this run, unless it is there.</summary>
    public static void Register()
    {
        var templates = EngineRuntime.Current.Templates;
        var path = UIPath.GetPath(Dialog.Revive);
        if (!templates.Contains(path)) templates.Register(path, Build);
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
        dialog.m_CloseBtn = PopupArt.CloseButton(content.Node, new Vector2(BodySize.X / 2 - 50, BodySize.Y / 2 - 40));

        dialog.m_AddBoxObj = Offer(content.Node, "AddBox", IconArt.Get(IconArt.AddBox), "k_revive_add_box");
        dialog.m_UseBroomObj = Offer(content.Node, "UseBroom", IconArt.Get(IconArt.Broom), "k_revive_broom");
        BuildLose(dialog, content.Node);
        BuildPay(dialog, content.Node);

        var free = PopupArt.Rect("Free", content.Node, new Vector2(820, 220), new Vector2(0, PayButtonsY));
        dialog.m_FreeBtnObj = free.Node;
        dialog.m_FreeBtn = PopupArt.PillButton("FreeBtn", free.Node, SolePayButtonSize, Vector2.Zero, PopupArt.Go, "k_free");

        var counter = EngineRuntime.Current.Templates.Instantiate<CurrencyUIBtn>(CounterTemplates.CurrencyUIBtnPath, root)!;
        var rect = UIRect.Of(counter.Node);
        rect.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = ReviveDialog.CounterAlone;
        dialog.m_CurrencyRect = rect;
        dialog.m_CurrencyUIBtn = counter;

        dialog.m_RevivePackItem = BuildPack(root);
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
        var pay = PopupArt.Rect("Pay", parent, new Vector2(820, 220), new Vector2(0, PayButtonsY));
        dialog.m_PayBtnObj = pay.Node;

        var video = PopupArt.Rect("Video", pay.Node, new Vector2(820, 220));
        dialog.m_VideoContentObj = video.Node;
        dialog.m_CoinBtn = CoinButton(video.Node, PayButtonSize, new Vector2(-205, 0), out dialog.m_CoinNumText);
        var videoBtn = PopupArt.PillFace("VideoBtn", video.Node, PayButtonSize, new Vector2(205, 0), PopupArt.Go);
        dialog.m_VideoBtn = videoBtn;
        Icon("Video", videoBtn.Node, 100, new Vector2(-110, 6), IconArt.Get(IconArt.VideoOnGreen));
        var plain = PopupArt.ButtonText("FreeText", videoBtn.Node, new Vector2(200, 90), new Vector2(55, 8), 60f);
        PopupArt.Localised(plain, "k_free");
        dialog.m_FreeTextObj = plain.Node;
        var counted = PopupArt.ButtonText("AdText", videoBtn.Node, new Vector2(220, 90), new Vector2(55, 8), 52f);
        dialog.m_AdTextObj = counted.Node;
        dialog.m_AdVideoText = counted;
        counted.Node.SetActive(false);

        var noVideo = PopupArt.Rect("NoVideo", pay.Node, new Vector2(820, 220));
        dialog.m_NoVideoContentObj = noVideo.Node;
        dialog.m_NoVideoCoinBtn = CoinButton(noVideo.Node, SolePayButtonSize, Vector2.Zero, out dialog.m_NoVideoCoinNumText);
    }

    /// <summary>A coin button: the coin and the price on the buy colour.</summary>
    private static ButtonTouchEffect CoinButton(Node parent, Vector2 size, Vector2 at, out UIText? price)
    {
        var button = PopupArt.PillFace("CoinBtn", parent, size, at, PopupArt.Buy);
        Icon("Coin", button.Node, 100, new Vector2(-80, 6), IconArt.Get(IconArt.Coin));
        price = PopupArt.ButtonText("Price", button.Node, new Vector2(170, 90), new Vector2(55, 8), 64f);
        return button;
    }

    // ---- the pack ----

    private static RevivePackItem BuildPack(Node root)
    {
        var card = PopupArt.Image("RevivePackItem", root, PackSize, PackAt, ReviveArt.Get(ReviveArt.PackBackground(0)));
        var item = card.Node.AddComponent<RevivePackItem>();
        item.m_Obj = card.Node;
        item.m_BGImage = card;
        for (int s = 0; s < ReviveArt.PackColors.Length; s++)
        {
            item.m_BGSprites[s] = ReviveArt.Get(ReviveArt.PackBackground(s));
            item.m_ContentSprites[s] = ReviveArt.Get(ReviveArt.PackContent(s));
            item.m_NumMaterials[s] = s_NumLooks[s];
            item.m_CoinNumMaterials[s] = s_NumLooks[s];
        }

        var title = PopupArt.Text("Title", card.Node, new Vector2(560, 90), new Vector2(40, 200), 60f, Color.White, bold: true);
        title.Wrap = false;
        title.AutoSize = true;
        title.FontSizeMax = 60f;
        title.FontSizeMin = 32f;
        title.OutlineWidth = 5f;
        item.m_TitleText = title;
        for (int i = 0; i < I2Font.FontSetCount; i++)
        {
            item.m_TitleFonts[i] = LanguageFonts.Current.GetFont(i);
            item.m_TitleMaterials[i] = new FontMaterial(5f, Color.Hex("#4B2A86"));
            item.m_TitleMaterials1[i] = new FontMaterial(5f, Color.Hex("#1F3F8F"));
            item.m_TitleMaterials2[i] = new FontMaterial(5f, Color.Hex("#1B7A45"));
        }

        var ribbon = PopupArt.Image("Rate", card.Node, new Vector2(240, 104), new Vector2(-320, 228), ReviveArt.Get(ReviveArt.Ribbon));
        ribbon.RaycastTarget = false;
        item.m_RateText = PopupArt.ButtonText("RateText", ribbon.Node, new Vector2(200, 80), new Vector2(-10, 6), 52f);

        // The content: coins and the unlimited hearts above, the props below.
        var contents = new List<UIImage?>();
        var top = ContentPanel(card.Node, "Top", new Vector2(840, 150), new Vector2(0, 88), contents);
        var coinPile = Icon("Coins", top, 150, new Vector2(-330, 4), IconArt.Get(IconArt.Coins));
        var coin = Icon("Coin", top, 120, new Vector2(-330, 4), IconArt.Get(IconArt.Coin));
        item.m_CoinObj = new Node?[] { coinPile.Node, coin.Node };
        var coinNum = PopupArt.ButtonText("CoinNum", top, new Vector2(300, 100), new Vector2(-110, 4), 72f);
        coinNum.Alignment = TextAnchor.MiddleLeft;
        item.m_CoinNumText = coinNum;
        Icon("Heart", top, 120, new Vector2(180, 4), IconArt.Get(IconArt.Heart));
        var hours = PopupArt.ButtonText("Hours", top, new Vector2(150, 90), new Vector2(320, 4), 64f);
        hours.Alignment = TextAnchor.MiddleLeft;
        item.m_UnlimitedHeartText = hours;

        var props = PopupArt.Rect("Props", card.Node, new Vector2(840, 110), new Vector2(0, -54));
        item.m_PropParent = props;
        var grid = props.Node.AddComponent<UIGridLayout>();
        grid.CellSize = new Vector2(180, 100);
        grid.Constraint = GridConstraint.FixedRowCount;
        grid.ConstraintCount = 1;
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        item.m_PropGrid = grid;
        (item.m_DrillObj, item.m_DrillNumText) = PropCell(props.Node, IconArt.Drill, contents);
        (item.m_BroomObj, item.m_BroomNumText) = PropCell(props.Node, IconArt.Broom, contents);
        (item.m_HammerObj, item.m_HammerNumText) = PropCell(props.Node, IconArt.Hammer, contents);
        (item.m_MagnetObj, item.m_MagnetNumText) = PropCell(props.Node, IconArt.Magnet, contents);
        item.m_ContentImages = contents.ToArray();

        var buy = PopupArt.PillFace("BuyBtn", card.Node, new Vector2(440, 130), new Vector2(0, -188), PopupArt.Buy);
        item.m_BuyBtn = buy;
        item.m_PriceText = PopupArt.ButtonText("Price", buy.Node, new Vector2(380, 96), new Vector2(0, 8), 64f);
        card.Node.SetActive(false);
        return item;
    }

    private static Node ContentPanel(Node parent, string name, Vector2 size, Vector2 at, List<UIImage?> contents)
    {
        var panel = PopupArt.Image(name, parent, size, at, ReviveArt.Get(ReviveArt.PackContent(0)));
        panel.RaycastTarget = false;
        contents.Add(panel);
        return panel.Node;
    }

    /// <summary>One prop of the pack: a light tile with its picture and "x" and its count.</summary>
    private static (Node, UIText) PropCell(Node parent, string icon, List<UIImage?> contents)
    {
        var cell = ContentPanel(parent, icon, new Vector2(180, 100), Vector2.Zero, contents);
        Icon("Icon", cell, 92, new Vector2(-42, 2), IconArt.Get(icon));
        var num = PopupArt.ButtonText("Num", cell, new Vector2(96, 70), new Vector2(40, 2), 48f);
        return (cell, num);
    }

    private static UIText Label(string name, Node parent, Vector2 size, Vector2 at, string term, float fontSize, bool bold = false)
    {
        var text = PopupArt.Text(name, parent, size, at, fontSize, PopupArt.Slate, bold);
        PopupArt.Localised(text, term);
        return text;
    }

    private static UIImage Icon(string name, Node parent, float size, Vector2 at, Sprite? sprite)
    {
        var image = PopupArt.Image(name, parent, new Vector2(size, size), at, sprite);
        image.RaycastTarget = false;
        return image;
    }
}
