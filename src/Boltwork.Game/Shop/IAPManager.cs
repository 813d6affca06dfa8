using System.Globalization;
using Boltwork.Engine;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Game;

/// <summary>
/// The owner of the product catalogue and of what the game remembers about purchases: the saved
/// facts the advert gates, the analytics and the difficulty read, and the purchase itself, handed
/// to the store (the desktop's stand-in store, <see cref="StoreStandin"/>). A granted purchase
/// fires "IAP_EVENT_PURCHASE_SUCCESS" and then, as the purchase success panel does when it
/// closes, "PurchaseSuccessPanelClose", each with the product. The catalogue holds only the
/// products given to it (<see cref="AddProduct"/>) until the shop brings its own; the contents
/// of a product are granted by the shop's purchase flow, still to come.
/// </summary>
public sealed class IAPManager : MonoSingleton<IAPManager>
{
    public static class Const
    {
        public const string IsRemoveAd = "IsRemoveAd";
        public const string TotoalPayPrice = "TotoalPayPrice";
        public const string IsPurchasedUser = "IsPurchasedUser";
        public const string LogTag = "IAP";
    }

    private bool m_IsPurchaseInit;
    private readonly List<ProductData> m_ProductDataList = new();
    private readonly Dictionary<string, int> m_InPurchaseDic = new(StringComparer.Ordinal);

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

    /// <summary>Puts a product in the catalogue (one with the same id is replaced); screens and purchases then share this object.</summary>
    public void AddProduct(ProductData productData)
    {
        m_ProductDataList.RemoveAll(p => p.productId == productData.productId);
        m_ProductDataList.Add(productData);
    }

    /// <summary>The catalogue's record of that id, or none.</summary>
    public ProductData? GetProductData(string productId) => m_ProductDataList.Find(p => p.productId == productId);

    /// <summary>The catalogue price in US dollars; 0 for an id the catalogue does not know.</summary>
    public double GetDefaultPrice(string productId) => GetProductData(productId)?.price ?? 0d;

    /// <summary>The price text the store gives; the stand-in store gives none, so the catalogue's price ("$1.99").</summary>
    public string GetLocalizedPrice(string productId)
        => "$" + GetDefaultPrice(productId).ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>The placement remembered for a purchase under way, or none.</summary>
    public int? GetPurchasePlacement(string productId) => m_InPurchaseDic.TryGetValue(productId, out var placement) ? placement : null;

    /// <summary>
    /// Starts a purchase: without a network, or before the store is ready (which is then started
    /// again), the toast "k_pay_fail"; otherwise the placement is remembered for the product and
    /// the store asked.
    /// </summary>
    public void BuyProduct(string productId, int placement)
    {
        if (!TimeCenter.HasServer())
        {
            UIManager.Instance.ShowMessage(LanguageKey.k_pay_fail);
            return;
        }
        if (!m_IsPurchaseInit)
        {
            UIManager.Instance.ShowMessage(LanguageKey.k_pay_fail);
            InitPurchase();
            return;
        }
        VrinLogger.Log(Const.LogTag, "Purchase Initiate...");
        m_InPurchaseDic[productId] = placement;
        StoreStandin.Current.Buy(productId, GetLocalizedPrice(productId), placement, bought => OnPurchaseResult(productId, bought));
    }

    /// <summary>The store's answer: a granted purchase is announced with the catalogue's product; the placement is forgotten either way.</summary>
    public void OnPurchaseResult(string productId, bool isSuccess)
    {
        m_InPurchaseDic.Remove(productId);
        if (!isSuccess)
        {
            Log.Info($"IAPManager: the purchase of {Log.Quote(productId)} did not go through");
            return;
        }
        var productData = GetProductData(productId);
        if (productData == null)
        {
            Log.Error($"IAPManager: {Log.Quote(productId)} was bought but is not in the catalogue; nothing is announced");
            return;
        }
        VrinLogger.Log(Const.LogTag, "用户支付成功 => " + productId);
        EventManager.Instance.TriggerEvent(EventName.IAP_EVENT_PURCHASE_SUCCESS, productData);
        // Until the purchase success panel exists, its close follows at once.
        EventManager.Instance.TriggerEvent(EventName.PurchaseSuccessPanelClose, productData);
    }
}
