using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>The box pack offered under the prop dialog for the extra box: a store pack whose "+1" is the box itself.</summary>
public sealed class BoxPackItem : StorePackItem
{
    /// <summary>The store placement of a box pack purchase.</summary>
    public const int Placement = 18;
    /// <summary>The pack's analytics open type (offered in the prop dialog).</summary>
    public const int OpenType = 1;
    public const string AddBoxNum = "+1";

    public UIText? m_AddBoxNumText;

    protected override int PurchasePlacement => Placement;

    protected override void ShowExtra(ProductData product, int style)
    {
        if (m_AddBoxNumText == null) return;
        m_AddBoxNumText.Text = AddBoxNum;
        m_NumMaterials[style]?.ApplyTo(m_AddBoxNumText);
    }

    protected override void ReportShow(ProductData product) => AnalyticTools.BoxPack(OpenType, product.styleIndex + 1);
}
