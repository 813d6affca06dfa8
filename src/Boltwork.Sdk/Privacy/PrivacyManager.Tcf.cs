/*
 * Reads the stored consent values by two routes and keeps nothing between calls, so each call asks
 * again. IsGoogleUMPConsent, and HasUserConsent on top of it, go through the consent platform's
 * reader. The getters, and IsGDPRRegion with them, go through Text or Int, which call the utility
 * class by method name and fall back to empty text or 0. GetHumanReadableTCString gathers the
 * getters' answers into one debugging text.
 */
using System.Globalization;
using System.Text;
using Vrinsoft.Standins;

namespace Vrinsoft;

/// <summary>
/// The IAB TCF version 2 values the consent platform stored on the device, read through the
/// maker's utility class (absent values read as 0 or empty text).
/// </summary>
public static partial class PrivacyManager
{
    /// <summary>
    /// Consent for purpose 1: the stored purpose consents are empty (no consent region) or start with
    /// "1". Read through the consent platform's own reader of the app's preferences.
    /// </summary>
    public static bool IsGoogleUMPConsent()
    {
        string? purposes = ConsentStandin.Current.TcfText(TcfKeys.PurposeConsents);
        VrinLogger.Log(TAG, "GoogleUMP Purpose Consent: " + purposes);
        // The empty test must come first, since indexing an empty string throws. Only the first
        // character counts: "10" gives true, "011" gives false, and null or empty text gives true.
        return string.IsNullOrEmpty(purposes) || purposes[0] == '1';
    }

    /// <summary>
    /// True also when no purpose consents are stored, so it does not prove that the player agreed
    /// to anything.
    /// </summary>
    public static bool HasUserConsent()
    {
        bool consent = IsGoogleUMPConsent();
        VrinLogger.Log(TAG, string.Format(CultureInfo.InvariantCulture, "User Consent: {0}", consent));
        return consent;
    }

    /// <summary>True when the player is in a consent region: purpose consents are stored.</summary>
    public static bool IsGDPRRegion() => !string.IsNullOrEmpty(GetPurposeConsents());

    public static string GetTCFConsentString() => Text("getTCFConsentString");
    /// <summary>
    /// A 0 is ambiguous: it is the stored value or the fallback when there is no utility class.
    /// </summary>
    public static int GetGDPRApplies() => Int("getGDPRApplies");
    public static string GetVendorConsents() => Text("getVendorConsents");
    public static int GetCmpSdkID() => Int("getCmpSdkID");
    public static int GetCmpSdkVersion() => Int("getCmpSdkVersion");
    public static int GetPolicyVersion() => Int("getPolicyVersion");
    public static int GetPurposeOneTreatment() => Int("getPurposeOneTreatment");
    public static int GetUseNonStandardTexts() => Int("getUseNonStandardTexts");
    public static string GetPublisherCC() => Text("getPublisherCC");
    public static string GetVendorLegitimateInterests() => Text("getVendorLegitimateInterests");
    public static string GetPurposeConsents() => Text("getPurposeConsents");
    public static string GetPurposeLegitimateInterests() => Text("getPurposeLegitimateInterests");
    public static string GetSpecialFeaturesOptIns() => Text("getSpecialFeaturesOptIns");
    /// <summary>
    /// The id travels as the single element of the argument array: id 2 calls the method with { 2
    /// }.
    /// </summary>
    public static string GetPublisherRestrictions(int id) => Text("getPublisherRestrictions", id);
    public static string GetPublisherConsent() => Text("getPublisherConsent");
    public static string GetPublisherLegitimateInterests() => Text("getPublisherLegitimateInterests");
    public static string GetPublisherCustomPurposesConsents() => Text("getPublisherCustomPurposesConsents");
    public static string GetPublisherCustomPurposesLegitimateInterests() => Text("getPublisherCustomPurposesLegitimateInterests");

    /// <summary>Every stored value, one "NAME: value" line each, for debugging.</summary>
    public static string GetHumanReadableTCString()
    {
        var text = new StringBuilder();
        // Numbers are boxed and formatted with the invariant culture, so the text does not vary
        // with the device's language. An empty value still gets its line, as "NAME: ".
        void Line(string name, object value) => text.Append(name).Append(": ").Append(Convert.ToString(value, CultureInfo.InvariantCulture)).Append('\n');
        Line(TcfKeys.CmpSdkID, GetCmpSdkID());
        Line(TcfKeys.CmpSdkVersion, GetCmpSdkVersion());
        Line(TcfKeys.PolicyVersion, GetPolicyVersion());
        Line(TcfKeys.GdprApplies, GetGDPRApplies());
        Line(TcfKeys.PublisherCC, GetPublisherCC());
        Line(TcfKeys.PurposeOneTreatment, GetPurposeOneTreatment());
        Line(TcfKeys.UseNonStandardTexts, GetUseNonStandardTexts());
        Line(TcfKeys.TCString, GetTCFConsentString());
        Line(TcfKeys.VendorConsents, GetVendorConsents());
        Line(TcfKeys.VendorLegitimateInterests, GetVendorLegitimateInterests());
        Line(TcfKeys.PurposeConsents, GetPurposeConsents());
        Line(TcfKeys.PurposeLegitimateInterests, GetPurposeLegitimateInterests());
        Line(TcfKeys.SpecialFeaturesOptIns, GetSpecialFeaturesOptIns());
        Line("IABTCF_PublisherRestrictions", GetPublisherRestrictions(0));
        Line(TcfKeys.PublisherConsent, GetPublisherConsent());
        Line(TcfKeys.PublisherLegitimateInterests, GetPublisherLegitimateInterests());
        Line(TcfKeys.PublisherCustomPurposesConsents, GetPublisherCustomPurposesConsents());
        Line(TcfKeys.PublisherCustomPurposesLegitimateInterests, GetPublisherCustomPurposesLegitimateInterests());
        return text.ToString();
    }

    /// <summary>
    /// The pattern reads VrinUtils once, so the null test and the call use the same object. A
    /// missing utility class and a null answer both become "", which lets callers skip null checks.
    /// The compiler cannot check the method name, so it must match the utility class exactly.
    /// </summary>
    private static string Text(string method, params object?[] args)
        => VrinUtils is { } utils ? utils.CallStatic<string>(method, args) ?? "" : "";

    /// <summary>
    /// Without the utility class no call is made and the answer is 0.
    /// </summary>
    private static int Int(string method) => VrinUtils is { } utils ? utils.CallStatic<int>(method) : 0;
}
