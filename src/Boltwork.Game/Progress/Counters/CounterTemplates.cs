using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;
using Color = Boltwork.Engine.Rendering.Color;

namespace Boltwork.Game;

/// <summary>
/// The counters' templates, built in code: "UI/CurrencyUIBtn" (the coin in front of a white pill
/// with the number), "UI/HeartUIBtn" (the heart with its count or the unlimited badge, the
/// countdown or the full mark, the plus mark) and the flying icons "UI/CoinFlyItem" and
/// "UI/HeartFlyItem". Each counter keeps a hidden flying icon under its fly parent, which sits on
/// its icon. Fly-ins are on in the templates; a dialog's counter turns them off.
/// <code>
/// CounterTemplates.EnsureRegistered();
/// var hearts = EngineRuntime.Current.Templates.Instantiate&lt;HeartUIBtn&gt;(CounterTemplates.HeartUIBtnPath, topBar)!;
/// hearts.SetClickEnable(true);
/// </code>
/// </summary>
public static class CounterTemplates
{
    public static readonly string CurrencyUIBtnPath = PieceTemplates.UIPath(nameof(CurrencyUIBtn));
    public static readonly string HeartUIBtnPath = PieceTemplates.UIPath(nameof(HeartUIBtn));
    public static readonly string CoinFlyItemPath = PieceTemplates.UIPath(nameof(CoinFlyItem));
    public static readonly string HeartFlyItemPath = PieceTemplates.UIPath("HeartFlyItem");

    /// <summary>Both counters' size in reference units: the pill with the icon at its left end.</summary>
    public static readonly Vector2 CounterSize = new(370, 124);
    public static readonly Vector2 IconAt = new(-140, 2);
    public static readonly Vector2 BarSize = new(300, 96);
    public static readonly Vector2 BarAt = new(30, 0);
    public const float IconSize = 124f;
    public const float HeartNumberSize = 58f;
    public const float FlyIconSize = 84f;
    public const float NumberSize = 52f;
    public const float TimeSize = 44f;

    public static IEnumerable<string> Paths => [CurrencyUIBtnPath, HeartUIBtnPath, CoinFlyItemPath, HeartFlyItemPath];

    /// <summary>Registers the counters' templates in this run, unless already there.</summary>
    public static void EnsureRegistered()
    {
        var templates = EngineRuntime.Current.Templates;
        templates.TryRegister(CoinFlyItemPath, root => BuildFlyItem(root, IconArt.Coin));
        templates.TryRegister(HeartFlyItemPath, root => BuildFlyItem(root, IconArt.Heart));
        templates.TryRegister(CurrencyUIBtnPath, BuildCurrencyUIBtn);
        templates.TryRegister(HeartUIBtnPath, BuildHeartUIBtn);
    }

    private static void BuildFlyItem(Node root, string icon)
    {
        var item = root.AddComponent<CoinFlyItem>();
        UIRect.Of(root).SizeDelta = Vector2.Zero;
        var image = PopupArt.Image("Content", root, new Vector2(FlyIconSize), Vector2.Zero, IconArt.Get(icon));
        image.RaycastTarget = false;
        item.m_Obj = root;
        item.m_Content = image.Rect;
    }

    private static void BuildCurrencyUIBtn(Node root)
    {
        var counter = root.AddComponent<CurrencyUIBtn>();
        var rect = UIRect.Of(root);
        rect.SizeDelta = CounterSize;
        Bar(root, BarSize, BarAt);
        var icon = PopupArt.Image("Icon", root, new Vector2(IconSize), IconAt, IconArt.Get(IconArt.Coin));
        counter.m_NumText = Number("Num", root, new Vector2(220, 80), new Vector2(BarAt.X + 14, 2), NumberSize, PopupArt.Slate, outline: false);
        counter.m_NumText.Text = "0";
        counter.m_Rect = rect;
        counter.m_CurrencyRect = icon.Rect;
        counter.m_CurrencyImage = icon;
        (counter.m_FlyParent, counter.m_CoinFlyPrefab) = FlyParent(root, CoinFlyItemPath);
        counter.m_Btn = root.AddComponent<ButtonTouchEffect>();
    }

    private static void BuildHeartUIBtn(Node root)
    {
        var counter = root.AddComponent<HeartUIBtn>();
        var rect = UIRect.Of(root);
        rect.SizeDelta = CounterSize;
        Bar(root, BarSize, BarAt);
        var heart = PopupArt.Image("Heart", root, new Vector2(IconSize), IconAt, IconArt.Get(IconArt.Heart));

        var num = PopupArt.Rect("NumUI", heart.Node, new Vector2(IconSize, 80), new Vector2(0, 6));
        counter.m_NumUIObj = num.Node;
        counter.m_NumText = Number("Num", num.Node, new Vector2(IconSize, 80), Vector2.Zero, HeartNumberSize, Color.White, outline: true);
        counter.m_NumText.Text = "0";
        var unlimited = PopupArt.Image("Unlimited", heart.Node, new Vector2(84, 48), new Vector2(0, 8), CounterArt.Get(CounterArt.Unlimited));
        unlimited.RaycastTarget = false;
        counter.m_UnlimitedObj = unlimited.Node;

        counter.m_TimeText = Number("Time", root, new Vector2(200, 70), HeartUIBtn.TimePosAlone, TimeSize, PopupArt.Slate, outline: false);
        counter.m_TimeRect = counter.m_TimeText.Rect;
        var full = PopupArt.Image("Full", root, new Vector2(104, 56), HeartUIBtn.TimePosAlone, CounterArt.Get(CounterArt.Full));
        full.RaycastTarget = false;
        counter.m_FullObj = full.Node;
        var add = PopupArt.Image("AddMark", root, new Vector2(64, 68), new Vector2(BarAt.X + BarSize.X / 2 - 4, 0), CounterArt.Get(CounterArt.Plus));
        add.RaycastTarget = false;
        add.Node.SetActive(false);
        counter.m_AddMarkObj = add.Node;

        counter.m_Obj = root;
        counter.m_Rect = rect;
        counter.m_HeartRect = heart.Rect;
        (counter.m_FlyParent, counter.m_CoinFlyPrefab) = FlyParent(root, HeartFlyItemPath);
        counter.m_Btn = root.AddComponent<ButtonTouchEffect>();
    }

    private static void Bar(Node root, Vector2 size, Vector2 at) => PopupArt.Image("Bar", root, size, at, CounterArt.Get(CounterArt.Pill));

    /// <summary>The fly parent on the icon, last so that flying icons draw over the counter, with the hidden icon to copy.</summary>
    private static (UIRect Parent, CoinFlyItem? Prefab) FlyParent(Node root, string flyPath)
    {
        var parent = PopupArt.Rect("FlyParent", root, Vector2.Zero, IconAt);
        var prefab = EngineRuntime.Current.Templates.Instantiate<CoinFlyItem>(flyPath, parent.Node);
        prefab?.Node.SetActive(false);
        return (parent, prefab);
    }

    /// <summary>
    /// A number or countdown: digits and Latin letters only, which every language's face draws,
    /// so it keeps the default face and follows no language switch.
    /// </summary>
    public static UIText Number(string name, Node parent, Vector2 size, Vector2 at, float fontSize, Color color, bool outline)
    {
        var text = PopupArt.Rect(name, parent, size, at).Node.AddComponent<UIText>();
        text.FontSize = fontSize;
        text.Color = color;
        text.Bold = true;
        text.Wrap = false;
        text.RaycastTarget = false;
        if (outline)
        {
            text.OutlineWidth = 4f;
            text.OutlineColor = PopupArt.TextOutline;
        }
        return text;
    }
}
