namespace Vrinsoft;

/// <summary>
/// One analytics service behind <see cref="AnalyticsManager"/>. The manager calls each registered
/// platform in registration order and hands the dictionary form of <see cref="SendEvent(string, Dictionary{string, object})"/>
/// one dictionary for all of them, so a platform may change what the next one sees (the
/// "vrinsoft_applog_exclude" marker is removed by the platforms registered last). Absent values
/// may sit in a dictionary. Each platform's value form wraps its value as {"param": value}.
/// The slots, in order:
/// <code>
/// Init(onInitializeComplete)  Destory()  SetUserId(id)  SendEvent(name, value)  SendEvent(name, dict)
/// UserProperty  UserPropertyOnce  EarnVirtualCurrency  SpendVirtualCurrency  Purchase  SendException
/// </code>
/// </summary>
public abstract class AnalyticsPlatform
{
    /// <summary>Starts the service; <paramref name="onInitializeComplete"/> runs when it is ready (each platform says when).</summary>
    public virtual void Init(Action? onInitializeComplete) { }

    /// <summary>Spelled as the maker spells it; nothing calls it (platforms live for the run).</summary>
    public virtual void Destory() { }

    public abstract void SetUserId(string userId);

    public abstract void SendEvent(string eventName, object? param);

    public abstract void SendEvent(string eventName, Dictionary<string, object> parameters);

    public virtual void UserProperty(string name, object? value) { }

    public virtual void UserPropertyOnce(string name, object? value) { }

    public virtual void EarnVirtualCurrency(string currency, int value, string type, string cart) { }

    public virtual void SpendVirtualCurrency(string currency, int value, string type, string cart) { }

    public virtual void Purchase(string transactionId, string productId, string productName, decimal price, string cart, string currency) { }

    public virtual void SendException(Exception exception) { }

    // ---- the standard events the main, AppLog and ThinkingData platforms build alike ----

    public const string EarnCurrencyEvent = "earn_virtual_currency";
    public const string SpendCurrencyEvent = "spend_virtual_currency";
    public const string PurchaseEvent = "purchase";

    /// <summary>The parameters of an earned or spent currency, in this order.</summary>
    protected static Dictionary<string, object> CurrencyParameters(string currency, int value, string type, string cart) => new(StringComparer.Ordinal)
    {
        ["virtual_currency_name"] = currency ?? "",
        ["value"] = value,
        ["cart"] = cart ?? "",
        ["type"] = type ?? "",
    };

    /// <summary>The parameters of a purchase, in this order; absent texts are empty.</summary>
    protected static Dictionary<string, object> PurchaseParameters(string transactionId, string productId, string productName, decimal price, string cart, string currency)
        => new(StringComparer.Ordinal)
        {
            ["item_id"] = productId ?? "",
            ["item_name"] = productName ?? "",
            ["value"] = price,
            ["currency"] = currency ?? "",
            ["transaction_id"] = transactionId ?? "",
            ["cart"] = cart ?? "",
        };
}
