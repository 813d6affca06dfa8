namespace Boltwork.Game;

/// <summary>
/// The owner of the product catalogue and of what the game remembers about purchases. For now
/// the saved facts the advert gates, the analytics and the difficulty read; the purchase flow comes with the shop.
/// </summary>
public sealed class IAPManager : MonoSingleton<IAPManager>
{
    public static class Const
    {
        public const string IsRemoveAd = "IsRemoveAd";
        public const string TotoalPayPrice = "TotoalPayPrice";
        public const string IsPurchasedUser = "IsPurchasedUser";
    }

    private bool m_IsPurchaseInit;

    /// <summary>True after the removal of adverts was bought.</summary>
    public bool IsRemoveAd => PlayerPrefsUtil.GetBool(Const.IsRemoveAd, false);

    /// <summary>True once the player has paid for anything.</summary>
    public bool IsPurchasedUser => PlayerPrefsUtil.GetBool(Const.IsPurchasedUser, false);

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
