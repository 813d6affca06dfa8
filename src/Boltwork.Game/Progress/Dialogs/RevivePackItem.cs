using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>The revive pack offered under the revive dialog: a store pack with its hours of unlimited hearts.</summary>
public sealed class RevivePackItem : StorePackItem
{
    /// <summary>The store placement of a revive pack purchase.</summary>
    public const int Placement = 15;
    /// <summary>The pack's analytics open type (offered in the revive dialog).</summary>
    public const int OpenType = 1;

    public UIText? m_UnlimitedHeartText;

    protected override int PurchasePlacement => Placement;

    protected override void ShowExtra(ProductData product, int style) => m_UnlimitedHeartText?.ShowHourNum(product.heart);

    protected override void ReportShow(ProductData product) => AnalyticTools.RevivePack(OpenType, product.styleIndex + 1);
}
