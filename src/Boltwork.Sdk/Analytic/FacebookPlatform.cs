using System.Globalization;
using System.Text;
using Boltwork.Engine;
using Boltwork.Engine.Storage;
using Vrinsoft.Standins;

namespace Vrinsoft;

/// <summary>
/// The social network's analytics platform (<see cref="SocialSdkStandin"/> on the desktop). It
/// registers when its SDK reports ready (on the main thread), forwards events (the advert
/// impression and a positive "value" as the SDK's value to sum), reports purchases, sends six
/// fixed events for other parts of the SDK, and once a run asks for the deferred deep link: a
/// link analysis://authority?campaign=…&amp;adset=…&amp;ad=… becomes the event "trafficsource", the
/// saved "FBCampaign" and the hub's attribution event.
/// </summary>
public sealed class FacebookPlatform : AnalyticsPlatform
{
    public const string TAG = "FB";

    public const string LinkScheme = "analysis";
    public const string LinkHost = "authority";
    public const string TrafficSourceEvent = "trafficsource";
    public const string AdImpressionEvent = "AdImpression";
    public const string CurrencyParam = "fb_currency";

    /// <summary>The text of a link's campaign, ad set or ad that it does not name.</summary>
    public const string Missing = "null";

    private Action? onInitializeComplete;
    private bool m_CampaignAsked;

    private static SocialSdkStandin Sdk => SocialSdkStandin.Current;

    /// <summary>The social SDK has started: its events are sent (before, every call does nothing).</summary>
    public bool IsReady => Sdk.IsInitialized;

    /// <summary>Starts the SDK; <paramref name="onInitializeComplete"/> runs when it reports ready, never when it fails.</summary>
    public override void Init(Action? onInitializeComplete)
    {
        this.onInitializeComplete = onInitializeComplete;
        var sdk = Sdk;
        if (!sdk.IsInitialized)
        {
            sdk.Init(InitCallback, static _ => { });
            VrinLogger.Log("Initialize Facebook SDK : " + sdk.AppId);
            return;
        }
        Activate();
    }

    /// <summary>The SDK's answer to its start, on the main thread.</summary>
    public void InitCallback()
    {
        if (!Sdk.IsInitialized)
        {
            VrinLogger.LogError("Failed to Initialize the Facebook SDK");
            Log.Warning("Analytics: the social SDK did not start; its platform stays unregistered this run");
            return;
        }
        Activate();
    }

    private void Activate()
    {
        Sdk.ActivateApp();
        VrinLogger.Log("ActivateApp Facebook SDK");
        FacebookCampaign();
        onInitializeComplete?.Invoke();
    }

    /// <summary>Asks the SDK for the deferred deep link of the install, once a run.</summary>
    public void FacebookCampaign()
    {
        if (!Sdk.IsInitialized || m_CampaignAsked) return;
        m_CampaignAsked = true;
        Sdk.FetchDeferredAppLink(DeepLinkCallback);
    }

    /// <summary>
    /// The deferred deep link: an analysis://authority link is sent as "trafficsource", saved
    /// under "FBCampaign" and raised as the hub's attribution event. Any other link, or one that
    /// is not a valid address, sends, saves and raises nothing.
    /// </summary>
    public void DeepLinkCallback(AppLinkResult result)
    {
        try
        {
            HandleDeepLink(result);
        }
        catch (Exception e)
        {
            CallbackGuard.Report(e, nameof(FacebookPlatform), "deferred deep link");
        }
    }

    private static void HandleDeepLink(AppLinkResult result)
    {
        string target = result?.TargetUrl ?? "", url = result?.Url ?? "";
        VrinLogger.Log("Facebook link target= " + target);
        VrinLogger.Log("Facebook link Url= " + url);
        if (!string.IsNullOrEmpty(result?.Error)) Log.Warning("Analytics: the social SDK found no deferred link: " + result.Error);
        if (target.Length == 0) return;
        if (!Uri.TryCreate(target, UriKind.Absolute, out var uri))
        {
            Log.Warning($"Analytics: the deferred link \"{StandinFiles.Shorten(target)}\" is not a valid address; nothing is sent or saved");
            return;
        }
        if (uri.Scheme != LinkScheme || uri.Host != LinkHost) return;

        Dictionary<string, string> query;
        Exception? parseError = null;
        try
        {
            query = ParseFormQuery(uri.Query);
        }
        catch (Exception e) when (e is FormatException or DecoderFallbackException)
        {
            parseError = e;
            query = ParseQueryString(uri.Query);
        }
        string campaign = ValueOf(query, "campaign"), adset = ValueOf(query, "adset"), ad = ValueOf(query, "ad");
        AnalyticsManager.SendEvent(TrafficSourceEvent, new Dictionary<string, object>(StringComparer.Ordinal)
        {
            ["campaign"] = campaign,
            ["adset"] = adset,
            ["ad"] = ad,
            [AnalyticsManager.ExcludeMarker] = true,
        });
        if (parseError != null) AnalyticsManager.SendException(parseError);
        PreferencesStore.Current.SetString(AttributionManager.SocialCampaignKey, target);
        VrinEventHandler.AttributionChangeEvent(new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["campaign"] = campaign,
            ["adset"] = adset,
            ["ad"] = ad,
        });
    }

    private static string ValueOf(Dictionary<string, string> query, string name) => query.TryGetValue(name, out var value) ? value : Missing;

    /// <summary>
    /// The standard form-encoded reading of a query: pairs split on "&amp;" and the first "=",
    /// "+" and percent escapes decoded as UTF-8, the first of a repeated name kept. Throws
    /// <see cref="FormatException"/> for a broken escape and <see cref="DecoderFallbackException"/>
    /// for bytes that are not UTF-8.
    /// </summary>
    public static Dictionary<string, string> ParseFormQuery(string? query)
    {
        var pairs = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(query)) return pairs;
        foreach (var piece in query.TrimStart('?').Split('&'))
        {
            if (piece.Length == 0) continue;
            int eq = piece.IndexOf('=');
            string name = FormDecode(eq < 0 ? piece : piece[..eq]);
            string value = eq < 0 ? "" : FormDecode(piece[(eq + 1)..]);
            if (name.Length > 0) pairs.TryAdd(name, value);
        }
        return pairs;
    }

    private static readonly UTF8Encoding s_StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static string FormDecode(string text)
    {
        if (text.IndexOf('%') < 0) return text.Replace('+', ' ');
        var bytes = new List<byte>(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '+') bytes.Add((byte)' ');
            else if (c == '%')
            {
                if (i + 2 >= text.Length || !byte.TryParse(text.AsSpan(i + 1, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out byte b))
                    throw new FormatException($"broken percent escape at {i} in the link's query");
                bytes.Add(b);
                i += 2;
            }
            else bytes.AddRange(Encoding.UTF8.GetBytes(c.ToString()));
        }
        return s_StrictUtf8.GetString(bytes.ToArray());
    }

    /// <summary>The fallback reading of a query: pieces split on "&amp;" and "=", only pieces of exactly two parts, the last of a name kept, nothing decoded.</summary>
    public static Dictionary<string, string> ParseQueryString(string? query)
    {
        var pairs = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(query)) return pairs;
        if (query[0] == '?') query = query[1..];
        foreach (var piece in query.Split('&'))
        {
            var parts = piece.Split('=');
            if (parts.Length == 2) pairs[parts[0]] = parts[1];
        }
        return pairs;
    }

    // ---- events ----

    public override void SetUserId(string userId) { }

    public override void SendEvent(string eventName, object? param)
    {
        if (!Sdk.IsInitialized) return;
        SendEvent(eventName, param == null ? null! : new Dictionary<string, object>(StringComparer.Ordinal) { [AnalyticsManager.ValueParam] = param });
    }

    /// <summary>
    /// Logs the event with the SDK. "ad_impression" goes as "AdImpression" with its "value" to
    /// sum in US dollars. Any other event loses the exclusion marker and has its absent values
    /// made empty texts (in the caller's dictionary, which the later platforms share); a positive
    /// "value" is its value to sum and leaves its parameters. A "value" that is not a number ends
    /// this platform's handling of the event, with a log line.
    /// </summary>
    public override void SendEvent(string eventName, Dictionary<string, object> parameters)
    {
        var sdk = Sdk;
        if (!sdk.IsInitialized) return;
        if (eventName == "ad_impression")
        {
            if (parameters == null || !parameters.TryGetValue("value", out var revenue) || !TryNumber(revenue, out double value))
            {
                Log.Warning("Analytics: \"ad_impression\" has no number under \"value\"; the social SDK is not told of it");
                return;
            }
            sdk.LogAppEvent(AdImpressionEvent, (float)value, new Dictionary<string, object?>(StringComparer.Ordinal) { [CurrencyParam] = "USD" });
            return;
        }
        if (parameters == null)
        {
            sdk.LogAppEvent(eventName, null, null);
            return;
        }
        parameters.Remove(AnalyticsManager.ExcludeMarker);
        foreach (var name in parameters.Keys.ToArray())
        {
            if (parameters[name] == null) parameters[name] = "";
        }
        double valueToSum = 0;
        if (parameters.TryGetValue("value", out var raw) && !TryNumber(raw, out valueToSum))
        {
            Log.Warning($"Analytics: \"{eventName}\" has a \"value\" that is not a number ({StandinFiles.Shorten(AnalyticsValues.TextOf(raw))}); the social SDK is not told of it");
            return;
        }
        if (valueToSum > 0)
        {
            var rest = new Dictionary<string, object?>(parameters!, StringComparer.Ordinal);
            rest.Remove("value");
            sdk.LogAppEvent(eventName, (float)valueToSum, rest);
        }
        else sdk.LogAppEvent(eventName, null, parameters!);
    }

    // A value's text read as a double, as the SDK's glue reads it.
    private static bool TryNumber(object? value, out double number)
        => double.TryParse(AnalyticsValues.TextOf(value), NumberStyles.Float, CultureInfo.InvariantCulture, out number) && double.IsFinite(number);

    /// <summary>Logs the purchase; with the remote "fb_purchase_to_ads" also an advert impression of its price.</summary>
    public override void Purchase(string transactionId, string productId, string productName, decimal price, string cart, string currency)
    {
        var sdk = Sdk;
        sdk.LogPurchase(price, currency ?? "", new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["transactionId"] = transactionId ?? "",
            ["productId"] = productId ?? "",
            ["productName"] = productName ?? "",
            ["cart"] = cart ?? "",
        });
        if (FirebaseRemoteConfig.GetBoolValue(FirebaseRemoteConfig.fb_purchase_to_ads, false))
            sdk.LogAppEvent(AdImpressionEvent, (float)price, new Dictionary<string, object?>(StringComparer.Ordinal) { [CurrencyParam] = currency ?? "" });
    }

    // ---- the fixed events other parts of the SDK send ----

    /// <summary>A level was completed.</summary>
    public void SendLevelComplete()
    {
        if (!Sdk.IsInitialized) return;
        VrinLogger.Log(TAG, "AchievedLevel");
        Sdk.LogAppEvent("fb_mobile_level_achieved", null, null);
    }

    /// <summary>A conversion rule mapped to "AddedToCart" fired.</summary>
    public void SendDailyRewardVideoEvent() => SendFixed("fb_mobile_add_to_cart", "AddedToCart");

    /// <summary>A conversion rule mapped to "AddedToWishlist" fired.</summary>
    public void SendDailyInterstitialEvent() => SendFixed("fb_mobile_add_to_wishlist", "AddedToWishlist");

    /// <summary>A paid interstitial impression.</summary>
    public void SendInterstitialShow() => SendFixed("fb_mobile_add_payment_info", "AddedPaymentInfo");

    /// <summary>A paid rewarded impression.</summary>
    public void SendRewardedAdShow() => SendFixed("fb_mobile_initiated_checkout", "InitiatedCheckout");

    /// <summary>Adverts were removed (once per install).</summary>
    public void SendRemoveAd() => SendFixed("fb_mobile_complete_registration", "CompletedRegistration");

    /// <summary>The revenue of a paid advert impression as a purchase, when the remote "fb_ads_to_purchase" holds.</summary>
    public void SendIAAAdEvent(float price)
    {
        var sdk = Sdk;
        if (!sdk.IsInitialized || !FirebaseRemoteConfig.GetBoolValue(FirebaseRemoteConfig.fb_ads_to_purchase, false)) return;
        sdk.LogPurchase(price, "USD", null);
        VrinLogger.Log(TAG, string.Format(CultureInfo.InvariantCulture, "Purchase {0}", price));
    }

    private static void SendFixed(string eventName, string logText)
    {
        var sdk = Sdk;
        if (!sdk.IsInitialized) return;
        sdk.LogAppEvent(eventName, null, null);
        VrinLogger.Log(TAG, logText);
    }
}
