using System.Net.Mail;
using System.Runtime.InteropServices;
using System.Text;
using Boltwork.Engine;
using Boltwork.Engine.Platform;

namespace Vrinsoft;

public static partial class StatusManager
{
    public const string FeedbackSubjectPrefix = "[USERFEED] ";

    /// <summary>
    /// Opens the player's mail program with a feedback mail to the maker's support mailbox (a
    /// setting): the subject names the product, the body leaves two lines to write in and then
    /// describes the app and the device. The one mail builder of the game: the settings dialog's
    /// contact button and the rating flow both come here.
    /// </summary>
    public static void Feedback()
    {
        var link = FeedbackLink();
        if (link != null) Standins.LinkStandin.Open(link, "feedback mail");
    }

    /// <summary>The feedback mail as a mail link; none (logged) when the settings give no plain mailbox.</summary>
    public static string? FeedbackLink()
    {
        if (!TryGetFeedbackMailbox(out var mailbox))
        {
            Log.Warning("Feedback: the SDK settings give no plain feedback mailbox; no mail opened");
            return null;
        }
        string subject = FeedbackSubjectPrefix + VrinsoftSettings.Instance.ProductName;
        return "mailto:" + mailbox + "?subject=" + Uri.EscapeDataString(subject) + "&body=" + Uri.EscapeDataString(FeedbackBody());
    }

    /// <summary>
    /// The maker's support mailbox from the settings, when it is a plain address. The settings
    /// file is outside input: a mailbox carrying its own query ("?cc=…") would add recipients.
    /// </summary>
    public static bool TryGetFeedbackMailbox(out string mailbox)
    {
        mailbox = VrinsoftSettings.Instance.FeedbackEmail ?? "";
        return MailAddress.TryCreate(mailbox, out var parsed) && parsed.Address == mailbox && mailbox.IndexOfAny(['?', '&', '%', '/']) < 0;
    }

    /// <summary>The body: two empty lines, a rule, then version, country, language, device, system, screen and the analytics id.</summary>
    public static string FeedbackBody()
    {
        var body = new StringBuilder();
        body.Append('\n').Append('\n').Append(MailRule).Append('\n');
        AppendDeviceLines(body, withId: true);
        return body.ToString();
    }

    /// <summary>The rule between what the player writes and the description of the device.</summary>
    public const string MailRule = "----------------------";

    /// <summary>
    /// The lines that describe the app and the device, each ended by a line feed: version,
    /// country, language, device, system, screen, and with <paramref name="withId"/> the analytics id.
    /// </summary>
    public static void AppendDeviceLines(StringBuilder body, bool withId)
    {
        body.Append("Version: ").Append(VrinsoftSettings.Instance.Version).Append('\n');
        body.Append("Country: ").Append(GetCountry()).Append('\n');
        body.Append("Language: ").Append(SystemLocale.Current.Language).Append('\n');
        body.Append("Device: ").Append("Desktop (").Append(RuntimeInformation.OSArchitecture).Append(")\n");
        body.Append("OS: ").Append(RuntimeInformation.OSDescription).Append('\n');
        body.Append("Screen: ").Append(Screen.Width).Append(" x ").Append(Screen.Height).Append('\n');
        if (withId) body.Append("ID: ").Append(ThinkingDataPlatform.DistinctId()).Append('\n');
    }
}
