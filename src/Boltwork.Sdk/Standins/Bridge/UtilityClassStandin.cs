/*
 * Answers bridge calls by method name: two lookup tables of stored consent values come first, then
 * a switch for the rest. PhoneBridge finds the instance by class name and calls TryCall, which
 * fetches ConsentStandin.Current on each call, so the class keeps no state of its own between
 * calls. A true result means the method is known, even when the answer stays null, as for the web
 * page and the dialog. The dialog's result goes to the listener passed in the call, not into the
 * answer.
 */
using System.Globalization;

namespace Vrinsoft.Standins;

/// <summary>
/// The maker's utility class on the phone bridge: "openWebView" (the address and true for the
/// privacy policy, false for the terms) through the web view stand-in, "showPrivacyDialog" as a
/// two-button dialog in the window calling back "OnPositiveButtonClicked" or
/// "OnNegativeButtonClicked" on the listener (from the bridge's own thread), and the 18 getters of
/// the stored IAB TCF values (absent: 0 or empty text).
/// </summary>
public sealed class UtilityClassStandin : IBridgeClass
{
    /// <summary>
    /// Names match by exact case. This table is searched before the number table and the switch, so
    /// a name added here hides the same name there.
    /// </summary>
    private static readonly Dictionary<string, string> s_TextGetters = new(StringComparer.Ordinal)
    {
        ["getTCFConsentString"] = TcfKeys.TCString,
        ["getVendorConsents"] = TcfKeys.VendorConsents,
        ["getPublisherCC"] = TcfKeys.PublisherCC,
        ["getVendorLegitimateInterests"] = TcfKeys.VendorLegitimateInterests,
        ["getPurposeConsents"] = TcfKeys.PurposeConsents,
        ["getPurposeLegitimateInterests"] = TcfKeys.PurposeLegitimateInterests,
        ["getSpecialFeaturesOptIns"] = TcfKeys.SpecialFeaturesOptIns,
        ["getPublisherConsent"] = TcfKeys.PublisherConsent,
        ["getPublisherLegitimateInterests"] = TcfKeys.PublisherLegitimateInterests,
        ["getPublisherCustomPurposesConsents"] = TcfKeys.PublisherCustomPurposesConsents,
        ["getPublisherCustomPurposesLegitimateInterests"] = TcfKeys.PublisherCustomPurposesLegitimateInterests,
    };

    /// <summary>
    /// An absent value becomes the number 0, which PhoneBridge.Convert turns into "0", not "", for
    /// a caller asking for text.
    /// </summary>
    private static readonly Dictionary<string, string> s_IntGetters = new(StringComparer.Ordinal)
    {
        ["getGDPRApplies"] = TcfKeys.GdprApplies,
        ["getCmpSdkID"] = TcfKeys.CmpSdkID,
        ["getCmpSdkVersion"] = TcfKeys.CmpSdkVersion,
        ["getPolicyVersion"] = TcfKeys.PolicyVersion,
        ["getPurposeOneTreatment"] = TcfKeys.PurposeOneTreatment,
        ["getUseNonStandardTexts"] = TcfKeys.UseNonStandardTexts,
    };

    public bool TryCall(string method, IReadOnlyList<object?> args, out object? answer)
    {
        answer = null;
        var consent = ConsentStandin.Current;
        if (s_TextGetters.TryGetValue(method, out var textKey))
        {
            answer = consent.TcfText(textKey) ?? "";
            return true;
        }
        if (s_IntGetters.TryGetValue(method, out var intKey))
        {
            answer = consent.TcfInt(intKey) ?? 0;
            return true;
        }
        switch (method)
        {
            case "getPublisherRestrictions":
                // Only a boxed int counts: a missing argument, a long or the text "2" reads the
                // restrictions of purpose 0.
                int purpose = args.Count > 0 && args[0] is int id ? id : 0;
                answer = consent.TcfText(TcfKeys.PublisherRestrictions(purpose)) ?? "";
                return true;
            case "openWebView":
                string address = args.Count > 0 ? args[0] as string ?? "" : "";
                bool policy = args.Count > 1 && args[1] is true;
                WebViewStandin.Current.Open(policy ? WebPage.PrivacyPolicy : WebPage.TermsOfService, address);
                return true;
            case "showPrivacyDialog":
                string app = args.Count > 0 ? args[0] as string ?? "" : "";
                // The listener is the fourth argument. Without one the dialog still shows, but the
                // choice is dropped.
                var listener = args.Count > 3 ? args[3] as IBridgeListener : null;
                StandinDialog.Show("Privacy", $"Please read and accept the terms of service and the privacy policy of {app}.", "Accept", "Not now", positive =>
                {
                    if (listener == null) return;
                    string function = positive ? "OnPositiveButtonClicked" : "OnNegativeButtonClicked";
                    // Delivery goes through the services layer, as for the A/B callbacks, because
                    // a direct call would run the listener inside the dialog's own handler.
                    ServicesLayer.Current.DeliverFromBridge(0, () => listener.OnCallback(function, Array.Empty<string>()), "utility dialog callback");
                });
                return true;
            default:
                // The answer is still null here, so Call<int> on an unknown method gives 0 and
                // Call<string> gives "".
                return false;
        }
    }

    internal static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
