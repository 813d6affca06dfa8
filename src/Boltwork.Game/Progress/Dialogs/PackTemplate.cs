using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;
using Color = Boltwork.Engine.Rendering.Color;

namespace Boltwork.Game;

/// <summary>
/// The pieces the selling dialogs share, drawn with the popup kit: the store pack's card under a
/// dialog (<see cref="StorePackItem"/>: its title, discount ribbon, coins and props, and what its
/// kind adds on the right of the coins), and the row of ways to pay (a coin button and a video
/// button, or one coin button alone).
/// </summary>
public static class PackTemplate
{
    public static readonly Vector2 PackSize = new(900, 520);
    public static readonly Vector2 PayButtonSize = new(390, 200);
    public static readonly Vector2 SolePayButtonSize = new(560, 200);

    private static readonly FontMaterial[] s_NumLooks =
        ReviveArt.PackColors.Select(c => new FontMaterial(5f, Color.Lerp(c, Color.Black, 0.5f))).ToArray();

    /// <summary>The pack card at <paramref name="at"/> under <paramref name="root"/>, hidden; <paramref name="extra"/> fills the right of the coins' panel.</summary>
    public static T BuildPack<T>(Node root, string name, Vector2 at, Action<T, Node> extra) where T : StorePackItem, new()
    {
        var card = PopupArt.Image(name, root, PackSize, at, ReviveArt.Get(ReviveArt.PackBackground(0)));
        var item = card.Node.AddComponent<T>();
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

        // The content: coins (and the kind's own count) above, the props below.
        var contents = new List<UIImage?>();
        var top = ContentPanel(card.Node, "Top", new Vector2(840, 150), new Vector2(0, 88), contents);
        var coinPile = Icon("Coins", top, 150, new Vector2(-330, 4), IconArt.Get(IconArt.Coins));
        var coin = Icon("Coin", top, 120, new Vector2(-330, 4), IconArt.Get(IconArt.Coin));
        item.m_CoinObj = new Node?[] { coinPile.Node, coin.Node };
        var coinNum = PopupArt.ButtonText("CoinNum", top, new Vector2(300, 100), new Vector2(-110, 4), 72f);
        coinNum.Alignment = TextAnchor.MiddleLeft;
        item.m_CoinNumText = coinNum;
        extra(item, top);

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

    /// <summary>An icon and its count in the coins' panel, right of the coins (the hearts' hours, the extra box's "+1").</summary>
    public static UIText Counted(Node top, Sprite icon, string name)
    {
        Icon(name, top, 120, new Vector2(180, 4), icon);
        var count = PopupArt.ButtonText(name + "Num", top, new Vector2(150, 90), new Vector2(320, 4), 64f);
        count.Alignment = TextAnchor.MiddleLeft;
        return count;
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

    // ---- the ways to pay ----

    /// <summary>The pieces of the pay row a selling dialog keeps.</summary>
    public sealed record PayRow(
        Node Root, Node VideoContent, ButtonTouchEffect CoinBtn, UIText CoinNum, ButtonTouchEffect VideoBtn,
        Node FreeText, Node AdText, UIText AdVideoText, Node NoVideoContent, ButtonTouchEffect NoVideoCoinBtn, UIText NoVideoCoinNum);

    /// <summary>
    /// The coin button beside the video button (its plain "Free" label, or a label for the count
    /// of videos left), and the one coin button for players from whom videos are withheld.
    /// </summary>
    public static PayRow BuildPayRow(Node parent, float y)
    {
        var pay = PopupArt.Rect("Pay", parent, new Vector2(820, 220), new Vector2(0, y));

        var video = PopupArt.Rect("Video", pay.Node, new Vector2(820, 220));
        var coinBtn = CoinButton(video.Node, PayButtonSize, new Vector2(-205, 0), out var coinNum);
        var videoBtn = PopupArt.PillFace("VideoBtn", video.Node, PayButtonSize, new Vector2(205, 0), PopupArt.Go);
        Icon("Video", videoBtn.Node, 100, new Vector2(-110, 6), IconArt.Get(IconArt.VideoOnGreen));
        var plain = PopupArt.ButtonText("FreeText", videoBtn.Node, new Vector2(200, 90), new Vector2(55, 8), 60f);
        PopupArt.Localised(plain, "k_free");
        var counted = PopupArt.ButtonText("AdText", videoBtn.Node, new Vector2(220, 90), new Vector2(55, 8), 52f);
        counted.Node.SetActive(false);

        var noVideo = PopupArt.Rect("NoVideo", pay.Node, new Vector2(820, 220));
        var soleBtn = CoinButton(noVideo.Node, SolePayButtonSize, Vector2.Zero, out var soleNum);
        return new PayRow(pay.Node, video.Node, coinBtn, coinNum, videoBtn, plain.Node, counted.Node, counted, noVideo.Node, soleBtn, soleNum);
    }

    /// <summary>A coin button: the coin and the price on the buy colour.</summary>
    private static ButtonTouchEffect CoinButton(Node parent, Vector2 size, Vector2 at, out UIText price)
    {
        var button = PopupArt.PillFace("CoinBtn", parent, size, at, PopupArt.Buy);
        Icon("Coin", button.Node, 100, new Vector2(-80, 6), IconArt.Get(IconArt.Coin));
        price = PopupArt.ButtonText("Price", button.Node, new Vector2(170, 90), new Vector2(55, 8), 64f);
        return button;
    }

    /// <summary>The coin counter held below the top of the screen at <paramref name="at"/>.</summary>
    public static (UIRect Rect, CurrencyUIBtn Counter) BuildCounter(Node root, Vector2 at)
    {
        CounterTemplates.EnsureRegistered();
        var counter = EngineRuntime.Current.Templates.Instantiate<CurrencyUIBtn>(CounterTemplates.CurrencyUIBtnPath, root)!;
        var rect = UIRect.Of(counter.Node);
        rect.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = at;
        return (rect, counter);
    }

    public static UIImage Icon(string name, Node parent, float size, Vector2 at, Sprite? sprite)
    {
        var image = PopupArt.Image(name, parent, new Vector2(size, size), at, sprite);
        image.RaycastTarget = false;
        return image;
    }
}
