/*
 * Builds the node trees of the sign-in calendar in code and wires them to the public fields that
 * DailySigninDialog and DailySigninItem work with. Register hands both builders to the run's
 * templates; the cell's path must be known when BuildDialog runs, since it instantiates that
 * template as the hidden cell copied for days 1 to 6. The wide seventh cell comes straight from
 * BuildItem, so both sizes share one layout. Faces, text colours and text looks are ordered to fit
 * the indexes DailySigninItem uses.
 */
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;
using Color = Boltwork.Engine.Rendering.Color;

namespace Boltwork.Game;

/// <summary>
/// The sign-in calendar's templates, drawn with the popup kit: the dialog
/// ("PopUI/Dialog/DailySigninDialog") and its day cell ("PopUI/Dialog/DailySigninItem"), a
/// rounded tile whose face tells claimed (muted, ticked), today (orange, glowing) and later days
/// (tan) apart. The seventh day is a wide tile across the bottom of the grid.
/// </summary>
public static class DailySigninTemplate
{
    public const string ItemPath = "PopUI/Dialog/DailySigninItem";

    public static readonly Vector2 DialogSize = new(980, 1300);
    public static readonly Vector2 ItemSize = new(280, 270);
    /// <summary>
    /// As wide as the three columns: two steps of 302 plus one cell of 280 make 884.
    /// </summary>
    public static readonly Vector2 LastItemSize = new(884, 270);
    /// <summary>
    /// The middle column's x, one row step of 288 below the second row: -446 - 288 = -734. Change
    /// it together with DailySigninDialog.ItemPositions.
    /// </summary>
    public static readonly Vector2 LastItemPos = new(462, -734);
    public static readonly Vector2 ButtonSize = new(400, 150);

    public static readonly Color HeaderOrange = Color.Hex("#FF8A3D");

    /// <summary>The cell faces: claimed, later, today (body, then rim).</summary>
    private static readonly (Color Face, Color Rim)[] s_Faces =
    [
        (Color.Hex("#D5DDCF"), Color.Hex("#AEB9A6")),
        (Color.Hex("#F6D7A7"), Color.Hex("#C9A16B")),
        (Color.Hex("#FFA53D"), Color.Hex("#D9701A")),
    ];

    /// <summary>
    /// In the order of the faces: claimed, later, today.
    /// </summary>
    private static readonly Color[] s_DayTextColors = [Color.Hex("#7F8C78"), Color.White, Color.White];

    /// <summary>
    /// Later, then today; a claimed day has no look of its own. The cells share these two objects,
    /// so changing one changes it for them all.
    /// </summary>
    private static readonly FontMaterial[] s_ItemTextLooks = [new(5f, Color.Hex("#8A5A2B")), new(5f, Color.Hex("#B2410C"))];

    /// <summary>
    /// A cell gets one icon per type listed here. A reward whose type is missing from the list
    /// would not be drawn.
    /// </summary>
    private static readonly RewardType[] s_IconTypes = [RewardType.Coin, RewardType.Drill, RewardType.Broom, RewardType.Magnet, RewardType.Hammer];

    /// <summary>Registers both templates in this run, unless they are there.</summary>
    public static void Register()
    {
        var templates = EngineRuntime.Current.Templates;
        templates.TryRegister(ItemPath, root => BuildItem(root, ItemSize));
        templates.TryRegister(UIPath.GetPath(Dialog.DailySignin), BuildDialog);
    }

    /// <summary>
    /// Drawn when a dialog is first built, then reused.
    /// </summary>
    private static readonly Lazy<SpriteAtlas> s_Atlas = new(() =>
    {
        var b = new SpriteAtlas.Builder("daily_signin");
        b.Add("pill_blue", Pill(PopupArt.Neutral), new Vector4(64));
        b.Add("pill_green", Pill(PopupArt.Go), new Vector4(64));
        return b.Build();
    });

    /// <summary>A pill face with its darker bottom edge, sliced so it stretches.</summary>
    private static PixelCanvas Pill(Color face)
    {
        // Both shapes are 138 high with a radius of 69. The dark one is drawn first, 12 lower, so
        // the face covers all but a strip along the bottom.
        const int w = 200, h = 150, edge = 12;
        var canvas = new PixelCanvas(w, h);
        canvas.Fill(PixelCanvas.RoundedRect(0, edge, w, h - edge, (h - edge) / 2f), Color.Lerp(face, Color.Black, 0.3f));
        canvas.Fill(PixelCanvas.RoundedRect(0, 0, w, h - edge, (h - edge) / 2f), face);
        return canvas;
    }

    private static void BuildDialog(Node root)
    {
        var dialog = PopupArt.Root<DailySigninDialog>(root, PanelShowType.Largen, PanelCloseType.Largen, UIType.Dialog);
        // A tap beside the panel does not close it: without a claim, the opener's action runs only
        // after a close through OnClickCloseBtn.
        dialog.m_DialogBackground = PopupArt.Scrim(root, clickToClose: false);
        var content = PopupArt.Panel(root, DialogSize);
        dialog.m_Content = content;
        dialog.m_TitleText = PopupArt.Header(content, null, HeaderOrange);
        dialog.m_CloseBtn = PopupArt.CloseButton(content);

        // The width of 924 puts the middle column, at x 462, in the centre.
        var parent = PopupArt.Rect("Items", content.Node, new Vector2(924, 880), new Vector2(0, 20));
        dialog.m_ItemParent = parent;
        dialog.m_ItemObj = EngineRuntime.Current.Templates.Instantiate(ItemPath, parent.Node);
        // Stays hidden as the pattern; CreateItems activates the copies it makes.
        dialog.m_ItemObj?.SetActive(false);

        var last = PopupArt.Rect("Day_7", parent.Node, LastItemSize);
        // Built once with the dialog. CreateItems keeps this cell and adds it after the six
        // copies, so it lines up with the last config.
        BuildItem(last.Node, LastItemSize);
        var lastItem = last.Node.GetComponent<DailySigninItem>()!;
        lastItem.SetPos(LastItemPos.X, LastItemPos.Y);
        dialog.m_LastItem = lastItem;

        var buttons = PopupArt.Rect("Buttons", content.Node, new Vector2(900, 170), new Vector2(0, -525));
        // Starts as the left half of the pair: centres at -227 and 227 with 400-wide buttons leave
        // a gap of 54. UpdateUI moves it to the centre and swaps its sprite when the video button
        // is withheld.
        var claim = PopupArt.Image("ClaimBtn", buttons.Node, ButtonSize, DailySigninDialog.ClaimBesideVideoPos, s_Atlas.Value.Get("pill_blue"));
        claim.Type = ImageType.Sliced;
        claim.Node.AddComponent<UIButton>();
        dialog.m_ClaimBtnRect = claim.Rect;
        dialog.m_ClaimBtnImage = claim;
        dialog.m_ClaimBtnSprites = [s_Atlas.Value.Get("pill_blue"), s_Atlas.Value.Get("pill_green")];
        var label = PopupArt.Text("Label", claim.Node, ButtonSize - new Vector2(50, 40), new Vector2(0, 6), PopupArt.ButtonTextSize, Color.White, bold: true);
        label.Wrap = false;
        // With wrapping off, a long translation shrinks towards 30 instead of breaking into a
        // second line.
        label.AutoSize = true;
        label.FontSizeMax = PopupArt.ButtonTextSize;
        label.FontSizeMin = 30f;
        dialog.m_ClaimBtnText = label;
        // Indexed by the language's font set, as UpdateUI looks them up: the first materials go
        // with the blue face beside the video button, the second with the green face when alone.
        for (int i = 0; i < I2Font.FontSetCount; i++)
        {
            dialog.m_ClaimBtnFonts[i] = LanguageFonts.Current.GetFont(i);
            dialog.m_ClaimBtnFontMaterials[i] = new FontMaterial(5f, Color.Hex("#1F3F8F"));
            dialog.m_ClaimBtnFontMaterials1[i] = new FontMaterial(5f, Color.Hex("#1B7A45"));
        }
        dialog.m_ClaimBuyBtn = claim.Node.AddComponent<ButtonTouchEffect>();

        // The "x2" is fixed text, not taken from AdRewardMultiplier; change the two together.
        var video = PopupArt.PillButton("VideoBtn", buttons.Node, ButtonSize, new Vector2(227, 0), PopupArt.Go, null, "x2");
        var videoLabel = video.Node.Find("Label")!.GetComponent<UIText>()!;
        // Moved right and narrowed to leave room for the video mark on the left.
        UIRect.Of(videoLabel.Node).AnchoredPosition = new Vector2(45, 6);
        UIRect.Of(videoLabel.Node).SizeDelta = new Vector2(200, 110);
        var mark = PopupArt.Image("VideoMark", video.Node, new Vector2(104, 104), new Vector2(-92, 8), IconArt.Get(IconArt.VideoOnGreen));
        mark.RaycastTarget = false;
        dialog.m_VideoBuyBtn = video;
        dialog.m_VideoBtnObj = video.Node;
    }

    /// <summary>A day cell of <paramref name="size"/> on <paramref name="root"/>: glow, three faces, the day, the reward icons, the tick.</summary>
    private static void BuildItem(Node root, Vector2 size)
    {
        var rect = UIRect.Of(root);
        rect.SizeDelta = size;
        var item = root.AddComponent<DailySigninItem>();
        item.m_Rect = rect;

        // Today's mark: a gold frame round the tile.
        var hint = PopupArt.Rect("Hint", root, size);
        // 16 larger than the tile, so 8 shows on each side. It is added before the backgrounds so
        // that they cover its middle.
        var frame = PopupArt.Image("Frame", hint.Node, size + new Vector2(16, 16), Vector2.Zero, BuiltinSprites.Atlas.Get(BuiltinSprites.Panel));
        frame.Color = Color.Hex("#FFE066");
        frame.RaycastTarget = false;
        item.m_HintClaimObj = hint.Node;

        // The order of s_Faces becomes the order of m_ItemBgList, which SetLook indexes.
        foreach (var (face, rim) in s_Faces)
        {
            var bg = PopupArt.Rect("Bg", root, size);
            var edge = PopupArt.Image("Rim", bg.Node, size, Vector2.Zero, BuiltinSprites.Atlas.Get(BuiltinSprites.Panel));
            edge.Color = rim;
            // 12 narrower, 18 shorter and raised by 3, so the rim shows 6 at the sides and top and
            // 12 at the bottom.
            var top = PopupArt.Image("Face", bg.Node, size - new Vector2(12, 18), new Vector2(0, 3), BuiltinSprites.Atlas.Get(BuiltinSprites.Panel));
            top.Color = face;
            top.RaycastTarget = false;
            item.m_ItemBgList.Add(bg.Node);
        }

        // Placed from the cell's height: for 270, 135 - 42 = 93 above the centre.
        var day = PopupArt.Text("Day", root, new Vector2(size.X - 30, 60), new Vector2(0, size.Y / 2 - 42), 44f, Color.White, bold: true);
        day.Wrap = false;
        day.AutoSize = true;
        day.FontSizeMax = 44f;
        day.FontSizeMin = 26f;
        item.m_DayText = day;
        // A copy, so that a change to one cell's colours does not reach the shared array.
        item.m_DayTextColors = (Color[])s_DayTextColors.Clone();
        item.m_ItemTextOutlineList = [s_ItemTextLooks[0], s_ItemTextLooks[1]];

        // The icons are stacked at the same place; DailySigninItem.UpdateUI shows the ones the day
        // pays and spreads a pair.
        foreach (var type in s_IconTypes)
        {
            var icon = PopupArt.Rect("Prop_" + type, root, new Vector2(240, 190), new Vector2(0, -22));
            var picture = PopupArt.Image("Icon", icon.Node, new Vector2(124, 124), new Vector2(0, 24), IconArt.Of(type));
            picture.RaycastTarget = false;
            var count = PopupArt.Text("Count", icon.Node, new Vector2(240, 60), new Vector2(0, -64), 46f, Color.White, bold: true);
            count.Wrap = false;
            var prop = icon.Node.AddComponent<DailySigninPropItem>();
            prop.m_RewardType = type;
            prop.m_CountText = count;
            prop.m_Rect = icon;
            item.m_PropItems.Add(prop);
        }

        var claimed = PopupArt.Image("Claimed", root, new Vector2(136, 136), new Vector2(0, -24), IconArt.Get(IconArt.Check));
        claimed.RaycastTarget = false;
        item.m_ClaimedObj = claimed.Node;

        // Set after the item component was added; if its Awake ran without a button, InitUI binds
        // it.
        item.m_Btn = root.AddComponent<ButtonTouchEffect>();
    }
}
