using System.Globalization;
using Boltwork.Engine;

namespace Vrinsoft.Standins;

/// <summary>The consent platform's view of the player.</summary>
public enum ConsentStatus
{
    Unknown = 0,
    NotRequired = 1,
    Required = 2,
    Obtained = 3,
}

/// <summary>Whether the privacy-options form must be offered.</summary>
public enum PrivacyOptionsRequirement
{
    Unknown = 0,
    NotRequired = 1,
    Required = 2,
}

/// <summary>An error of the consent platform: a code and a message.</summary>
public sealed record ConsentError(int Code, string Message);

/// <summary>
/// The consent-management platform, storing IAB TCF version 2 values. The region comes from the
/// settings (consent.region: "regulated" or "other", default "other"). A refresh of the consent
/// information answers later (scripted failures first); adverts may be requested once a refresh
/// has completed outside the regulated region, and inside it once the player answered (consent or
/// refuse), with the settings' answer or a two-button dialog in the window. The TCF values are
/// written only in the regulated region after an answer, under their own store namespace
/// ("standins.tcf.IABTCF_…"). What was refreshed and answered is kept between runs. One per run.
/// </summary>
public sealed class ConsentStandin : ServiceStandin
{
    public const string Service = "consent";
    public const string TcfNamespace = "tcf";
    public const string Regulated = "regulated";
    public const string Other = "other";

    /// <summary>The ten purposes a consent covers.</summary>
    public const int Purposes = 10;

    public ConsentStandin() : base(Service) { }

    public static ConsentStandin Current => EngineContext.Current.GetService<ConsentStandin>();

    /// <summary>The region set from code; none: the settings'.</summary>
    public string? RegionOverride { get; set; }

    /// <summary>
    /// The answer set from code ("consent", "refuse", "dialog", or "dismiss": the form closes
    /// without an answer, so adverts stay not allowed); none: the settings'.
    /// </summary>
    public string? AnswerOverride { get; set; }

    public string Region => RegionOverride ?? Settings.Choice("region", Other, Regulated, Other);

    public bool IsRegulated => Region == Regulated;

    /// <summary>The player's answer so far on this install: "consent", "refuse" or none.</summary>
    public string? Answered => StandinState.Get(Service, "answer");

    /// <summary>True once a refresh completed on this install.</summary>
    public bool Refreshed => StandinState.Get(Service, "refreshed") == "1";

    public ConsentStatus Status
    {
        get
        {
            if (!Refreshed) return ConsentStatus.Unknown;
            if (!IsRegulated) return ConsentStatus.NotRequired;
            return Answered != null ? ConsentStatus.Obtained : ConsentStatus.Required;
        }
    }

    /// <summary>Adverts may be requested: after a refresh outside the regulated region; inside it once answered.</summary>
    public bool CanRequestAds() => Status is ConsentStatus.NotRequired or ConsentStatus.Obtained;

    public PrivacyOptionsRequirement PrivacyOptionsRequirementStatus
        => !Refreshed ? PrivacyOptionsRequirement.Unknown : IsRegulated ? PrivacyOptionsRequirement.Required : PrivacyOptionsRequirement.NotRequired;

    /// <summary>Refreshes the consent information; <paramref name="done"/> runs later with none or the error.</summary>
    public void RequestConsentInfoUpdate(Action<ConsentError?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        Respond("refresh", outcome =>
        {
            if (!outcome.Succeeds)
            {
                Call("refresh", done, new ConsentError(1, "consent information could not be refreshed: " + outcome.Reason));
                return;
            }
            StandinState.Set(Service, "refreshed", "1");
            Record("status", ("region", Region), ("status", Status.ToString()), ("canRequestAds", CanRequestAds()));
            Call<ConsentError?>("refresh", done, null);
        }, ("region", Region));
    }

    /// <summary>
    /// Loads the consent form and shows it when consent is required; <paramref name="done"/> runs
    /// when it closed (or at once, later, when none was needed) with none or the error.
    /// </summary>
    public void LoadAndShowConsentFormIfRequired(Action<ConsentError?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        Respond("form", outcome =>
        {
            if (!outcome.Succeeds)
            {
                Call("form", done, new ConsentError(2, "consent form failed: " + outcome.Reason));
                return;
            }
            if (Status != ConsentStatus.Required)
            {
                Call<ConsentError?>("form", done, null);
                return;
            }
            Ask(() => Call<ConsentError?>("form", done, null));
        }, ("required", Status == ConsentStatus.Required));
    }

    /// <summary>The privacy-options form: the player answers again; <paramref name="done"/> runs when it closed.</summary>
    public void ShowPrivacyOptionsForm(Action<ConsentError?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        Respond("optionsForm", outcome =>
        {
            if (!outcome.Succeeds) Call("optionsForm", done, new ConsentError(3, "privacy options form failed: " + outcome.Reason));
            else if (PrivacyOptionsRequirementStatus != PrivacyOptionsRequirement.Required) Call("optionsForm", done, new ConsentError(4, "privacy options are not required"));
            else Ask(() => Call<ConsentError?>("optionsForm", done, null));
        });
    }

    /// <summary>Forgets the refresh, the answer and the TCF values, as a fresh install.</summary>
    public void Reset()
    {
        StandinState.Delete(Service, "refreshed");
        StandinState.Delete(Service, "answer");
        foreach (var key in TcfKeys.All) StandinState.Delete(TcfNamespace, key);
        for (int i = 0; i <= Purposes; i++) StandinState.Delete(TcfNamespace, TcfKeys.PublisherRestrictions(i));
        Record("reset");
    }

    /// <summary>A stored TCF text value, or none.</summary>
    public string? TcfText(string key) => StandinState.Get(TcfNamespace, key);

    /// <summary>A stored TCF integer value, or none.</summary>
    public int? TcfInt(string key)
        => int.TryParse(StandinState.Get(TcfNamespace, key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : null;

    /// <summary>Shows the window's consent dialog now (dev services consent); the answer is kept as from the form.</summary>
    public StandinDialog ShowDialog(Action? closed = null)
        => StandinDialog.Show(AppName + " asks for your consent", "We and our partners use data to show adverts and to measure them. You can change your choice at any time in the settings.",
            "Consent", "Do not consent", consent =>
            {
                Store(consent ? "consent" : "refuse");
                if (closed != null) Call("dialog", closed);
            });

    private static string AppName => VrinsoftSettings.Instance.ProductName is { Length: > 0 } name ? name : "This app";

    private void Ask(Action closed)
    {
        string answer = AnswerOverride ?? Settings.Choice("answer", "consent", "consent", "refuse", "dialog", "dismiss");
        if (answer == "dialog")
        {
            ShowDialog(closed);
            return;
        }
        if (answer == "dismiss")
        {
            Record("answer", ("answer", "none"), ("dismissed", true));
            closed();
            return;
        }
        Store(answer);
        closed();
    }

    private void Store(string answer)
    {
        StandinState.Set(Service, "answer", answer);
        if (IsRegulated) WriteTcf(answer == "consent");
        Record("answer", ("answer", answer), ("tcf", IsRegulated));
    }

    private static void WriteTcf(bool consent)
    {
        string bits = new(consent ? '1' : '0', Purposes);
        void Set(string key, string value) => StandinState.Set(TcfNamespace, key, value);
        Set(TcfKeys.CmpSdkID, "300");
        Set(TcfKeys.CmpSdkVersion, "2");
        Set(TcfKeys.PolicyVersion, "4");
        Set(TcfKeys.GdprApplies, "1");
        Set(TcfKeys.PublisherCC, "AA");
        Set(TcfKeys.PurposeOneTreatment, "0");
        Set(TcfKeys.UseNonStandardTexts, "0");
        Set(TcfKeys.TCString, consent ? "LOCAL-TC-STRING-CONSENT" : "LOCAL-TC-STRING-REFUSED");
        Set(TcfKeys.VendorConsents, consent ? "1111" : "0000");
        Set(TcfKeys.VendorLegitimateInterests, "0000");
        Set(TcfKeys.PurposeConsents, bits);
        Set(TcfKeys.PurposeLegitimateInterests, new string('0', Purposes));
        Set(TcfKeys.SpecialFeaturesOptIns, consent ? "1" : "0");
        Set(TcfKeys.PublisherRestrictions(0), "");
        Set(TcfKeys.PublisherConsent, bits);
        Set(TcfKeys.PublisherLegitimateInterests, new string('0', Purposes));
        Set(TcfKeys.PublisherCustomPurposesConsents, "");
        Set(TcfKeys.PublisherCustomPurposesLegitimateInterests, "");
    }
}

/// <summary>The IAB TCF version 2 keys the consent platform stores.</summary>
public static class TcfKeys
{
    public const string TCString = "IABTCF_TCString";
    public const string GdprApplies = "IABTCF_gdprApplies";
    public const string VendorConsents = "IABTCF_VendorConsents";
    public const string CmpSdkID = "IABTCF_CmpSdkID";
    public const string CmpSdkVersion = "IABTCF_CmpSdkVersion";
    public const string PolicyVersion = "IABTCF_PolicyVersion";
    public const string PurposeOneTreatment = "IABTCF_PurposeOneTreatment";
    public const string UseNonStandardTexts = "IABTCF_UseNonStandardTexts";
    public const string PublisherCC = "IABTCF_PublisherCC";
    public const string VendorLegitimateInterests = "IABTCF_VendorLegitimateInterests";
    public const string PurposeConsents = "IABTCF_PurposeConsents";
    public const string PurposeLegitimateInterests = "IABTCF_PurposeLegitimateInterests";
    public const string SpecialFeaturesOptIns = "IABTCF_SpecialFeaturesOptIns";
    public const string PublisherConsent = "IABTCF_PublisherConsent";
    public const string PublisherLegitimateInterests = "IABTCF_PublisherLegitimateInterests";
    public const string PublisherCustomPurposesConsents = "IABTCF_PublisherCustomPurposesConsents";
    public const string PublisherCustomPurposesLegitimateInterests = "IABTCF_PublisherCustomPurposesLegitimateInterests";

    /// <summary>The publisher restrictions of one purpose.</summary>
    public static string PublisherRestrictions(int purpose) => string.Create(CultureInfo.InvariantCulture, $"IABTCF_PublisherRestrictions{purpose}");

    public static readonly string[] All =
    {
        TCString, GdprApplies, VendorConsents, CmpSdkID, CmpSdkVersion, PolicyVersion, PurposeOneTreatment, UseNonStandardTexts,
        PublisherCC, VendorLegitimateInterests, PurposeConsents, PurposeLegitimateInterests, SpecialFeaturesOptIns, PublisherConsent,
        PublisherLegitimateInterests, PublisherCustomPurposesConsents, PublisherCustomPurposesLegitimateInterests,
    };
}
