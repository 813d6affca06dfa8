namespace Boltwork.Game;

/// <summary>
/// The owner of the product catalogue and of what the game remembers about purchases. For now
/// the two saved facts the advert gates and the analytics read; the purchase flow comes with the shop.
/// </summary>
public sealed class IAPManager : MonoSingleton<IAPManager>
{
    public static class Const
    {
        public const string IsRemoveAd = "IsRemoveAd";
        public const string TotoalPayPrice = "TotoalPayPrice";
    }

    private bool m_IsPurchaseInit;

    /// <summary>True after the removal of adverts was bought.</summary>
    public bool IsRemoveAd => PlayerPrefsUtil.GetBool(Const.IsRemoveAd, false);

    /// <summary>The sum of the prices of all purchases.</summary>
    public double TotoalPayPrice => PlayerPrefsUtil.GetDouble(Const.TotoalPayPrice, 0d);

    /// <summary>Prepares the catalogue for the store, once per run.</summary>
    public void InitPurchase()
    {
        if (m_IsPurchaseInit) return;
        m_IsPurchaseInit = true;
    }

    public bool IsPurchaseInit => m_IsPurchaseInit;
}
