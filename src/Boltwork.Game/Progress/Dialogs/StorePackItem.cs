using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>
/// A store pack offered under a selling dialog: the pack's title and discount, its coins and
/// props, its price and the buy button. Its look (card, content panels, the title's and the
/// numbers' outlines) follows the coins: above 500 the first style, 150 to 500 the second,
/// below 150 the third. The revive dialog's pack (<see cref="RevivePackItem"/>) adds the hours
/// of unlimited hearts, the prop dialog's (<see cref="BoxPackItem"/>) the extra box's "+1";
/// each buys with its own store placement and reports its own offer.
/// </summary>
public abstract class StorePackItem : Component
{
    public const string RateFormat = "{0}% <size=40>Off</size>";

    public Node? m_Obj;
    public UIImage? m_BGImage;
    public Sprite?[] m_BGSprites = new Sprite?[3];
    public UIImage?[] m_ContentImages = Array.Empty<UIImage?>();
    public Sprite?[] m_ContentSprites = new Sprite?[3];
    public UIText? m_TitleText;
    public Font?[] m_TitleFonts = new Font?[I2Font.FontSetCount];
    public FontMaterial?[] m_TitleMaterials = new FontMaterial?[I2Font.FontSetCount];
    public FontMaterial?[] m_TitleMaterials1 = new FontMaterial?[I2Font.FontSetCount];
    public FontMaterial?[] m_TitleMaterials2 = new FontMaterial?[I2Font.FontSetCount];
    public UIText? m_RateText;
    public UIRect? m_PropParent;
    public UIGridLayout? m_PropGrid;
    public FontMaterial?[] m_NumMaterials = new FontMaterial?[3];
    public Node? m_DrillObj;
    public UIText? m_DrillNumText;
    public Node? m_BroomObj;
    public UIText? m_BroomNumText;
    public Node? m_HammerObj;
    public UIText? m_HammerNumText;
    public Node? m_MagnetObj;
    public UIText? m_MagnetNumText;
    public Node?[] m_CoinObj = Array.Empty<Node?>();
    public UIText? m_CoinNumText;
    public FontMaterial?[] m_CoinNumMaterials = new FontMaterial?[3];
    public ButtonTouchEffect? m_BuyBtn;
    public UIText? m_PriceText;

    private ProductData? m_Product;
    private bool m_Bound;

    public ProductData? Product => m_Product;

    /// <summary>The look chosen at the last <see cref="Show"/>.</summary>
    public int Style { get; private set; }

    /// <summary>How many prop rows the last <see cref="Show"/> showed.</summary>
    public int ShownPropNum { get; private set; }

    /// <summary>The store placement this pack's purchase is made with.</summary>
    protected abstract int PurchasePlacement { get; }

    /// <summary>What this kind of pack shows besides the coins and props, in the look chosen.</summary>
    protected abstract void ShowExtra(ProductData product, int style);

    /// <summary>The analytics of the offer.</summary>
    protected abstract void ReportShow(ProductData product);

    protected override void Awake()
    {
        if (m_Bound) return;
        m_Bound = true;
        m_BuyBtn?.AddListener(OnClickBuyBtn);
    }

    /// <summary>The look of <paramref name="coin"/> coins: 0 above 500, 1 from 150 to 500, 2 below 150.</summary>
    public static int GetStyle(int coin) => coin > 500 ? 0 : coin >= 150 ? 1 : 2;

    public void Show(ProductData product)
    {
        m_Product = product;
        m_Obj?.SafeSetActive(true);

        if (m_RateText != null) m_RateText.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, RateFormat, product.discount);
        m_CoinNumText?.ShowCurrency(product.coin);
        if (m_PriceText != null) m_PriceText.Text = IAPManager.Instance.GetLocalizedPrice(product.productId);

        int shown = 0;
        shown += ShowProp(m_DrillObj, m_DrillNumText, product.drill);
        shown += ShowProp(m_BroomObj, m_BroomNumText, product.broom);
        shown += ShowProp(m_HammerObj, m_HammerNumText, product.hammer);
        shown += ShowProp(m_MagnetObj, m_MagnetNumText, product.magnet);
        ShownPropNum = shown;
        bool many = shown > 2;
        if (m_PropParent != null) m_PropParent.Node.LocalScale = Vector3.One * (many ? 1f : 1.2f);
        if (m_PropGrid != null) m_PropGrid.Spacing = many ? new Vector2(20, 0) : Vector2.Zero;

        int style = GetStyle(product.coin);
        Style = style;
        if (m_BGImage != null) m_BGImage.Sprite = m_BGSprites[style];
        foreach (var image in m_ContentImages)
            if (image != null) image.Sprite = m_ContentSprites[style];
        if (m_CoinNumText != null) m_CoinNumMaterials[style]?.ApplyTo(m_CoinNumText);
        foreach (var text in new[] { m_DrillNumText, m_BroomNumText, m_HammerNumText, m_MagnetNumText })
            if (text != null) m_NumMaterials[style]?.ApplyTo(text);
        ShowExtra(product, style);

        if (m_TitleText != null)
        {
            int fontIndex = LanguageController.Instance.GetFontIndex();
            if (fontIndex < m_TitleFonts.Length && m_TitleFonts[fontIndex] is { } font) m_TitleText.Font = font;
            var materials = style switch { 2 => m_TitleMaterials2, 1 => m_TitleMaterials1, _ => m_TitleMaterials };
            if (fontIndex < materials.Length) materials[fontIndex]?.ApplyTo(m_TitleText);
            m_TitleText.Text = LanguageController.Instance.GetTranslate(product.GetTitle());
        }

        for (int i = 0; i < m_CoinObj.Length; i++) m_CoinObj[i]?.SafeSetActive(i == 0 ? product.coin > 500 : product.coin <= 500);

        ReportShow(product);
    }

    /// <summary>A prop's row with "x" and its count when the pack holds some; 1 when shown.</summary>
    private static int ShowProp(Node? obj, UIText? text, int count)
    {
        obj?.SafeSetActive(count > 0);
        if (count <= 0) return 0;
        text?.ShowMultipleNum(count);
        return 1;
    }

    public void Hide()
    {
        m_Product = null;
        m_Obj?.SafeSetActive(false);
    }

    public void OnClickBuyBtn()
    {
        if (m_Product == null) return;
        IAPManager.Instance.BuyProduct(m_Product.productId, PurchasePlacement);
    }
}
