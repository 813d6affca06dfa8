namespace Boltwork.Game;

/// <summary>
/// Sales and offers with their schedules; started by the start-up after <see cref="IAPManager"/>.
/// Nothing on sale yet: no revive or box pack is offered unless a test or a scene sets one
/// (<see cref="SetRevivePack"/>, <see cref="SetBoxPack"/>), and the level ends it counts are only recorded in <see cref="FeatureCalls"/>.
/// </summary>
public sealed class SaleManager : MonoSingleton<SaleManager>
{
    private ProductData? m_RevivePack;
    private ProductData? m_BoxPack;
    private bool m_CanShowPopNoAdSale;

    /// <summary>
    /// Whether the no-ads sale may still pop after an interstitial (an interstitial is available
    /// and the sale has not popped yet). No sale runs yet: false unless a test or a scene says
    /// otherwise (<see cref="SetCanShowPopNoAdSale"/>).
    /// </summary>
    public bool CanShowPopNoAdSale() => m_CanShowPopNoAdSale;

    public void SetCanShowPopNoAdSale(bool canShow) => m_CanShowPopNoAdSale = canShow;

    /// <summary>A level ended: counts for the sales that wait for level ends.</summary>
    public void GameOver() => FeatureCalls.Record(nameof(SaleManager), nameof(GameOver));

    /// <summary>The revive pack the revive dialog offers after <paramref name="reviveNum"/> revives in the level; none for now unless one was set.</summary>
    public ProductData? GetRevivePack(int reviveNum)
    {
        FeatureCalls.Record(nameof(SaleManager), nameof(GetRevivePack), reviveNum);
        return m_RevivePack;
    }

    /// <summary>The pack <see cref="GetRevivePack"/> answers (none: no pack); it joins the catalogue, so a purchase finds this very object.</summary>
    public void SetRevivePack(ProductData? productData)
    {
        m_RevivePack = productData;
        if (productData != null) IAPManager.Instance.AddProduct(productData);
    }

    /// <summary>The box pack the prop dialog offers for the extra box at its <paramref name="showAddBoxNum"/>-th offer in the level; none for now unless one was set.</summary>
    public ProductData? GetBoxPack(int showAddBoxNum)
    {
        FeatureCalls.Record(nameof(SaleManager), nameof(GetBoxPack), showAddBoxNum);
        return m_BoxPack;
    }

    /// <summary>The pack <see cref="GetBoxPack"/> answers (none: no pack); it joins the catalogue, so a purchase finds this very object.</summary>
    public void SetBoxPack(ProductData? productData)
    {
        m_BoxPack = productData;
        if (productData != null) IAPManager.Instance.AddProduct(productData);
    }
}
