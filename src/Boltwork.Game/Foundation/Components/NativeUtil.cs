using System.Text;
using Boltwork.Engine;
using Boltwork.Engine.Platform;
using Vrinsoft;

namespace Boltwork.Game;

/// <summary>
/// Phone-level actions: quit, the feedback mail, the translation volunteers' mail and the store's
/// subscription page. Mails and pages open through the device's address opener.
/// </summary>
public static class NativeUtil
{
    public const string TranslateSubject = "[Translation] {0} Volunteer activity ";

    /// <summary>Quits the application (the window loop ends after the frame).</summary>
    public static void ApplicationExit() => Application.Quit();

    /// <summary>Opens the feedback mail to the maker's support mailbox.</summary>
    public static void SendEmail() => Vrinsoft.StatusManager.Feedback();

    /// <summary>Opens a mail to the support mailbox offering help with the translations.</summary>
    public static void SendTranslateEmail()
    {
        var link = TranslateEmailLink();
        if (link != null) AddressOpener.Open(link);
    }

    /// <summary>
    /// The translation mail as a mail link, subject and body percent-escaped so that an
    /// "&amp;", "#" or "%" in a product or device name cannot cut the mail; none (logged)
    /// when the settings give no plain mailbox.
    /// </summary>
    public static string? TranslateEmailLink()
    {
        if (!Vrinsoft.StatusManager.TryGetFeedbackMailbox(out var mailbox))
        {
            Log.Warning("Translation mail: the SDK settings give no plain feedback mailbox; no mail opened");
            return null;
        }
        string subject = string.Format(TranslateSubject, VrinsoftSettings.Instance.ProductName);
        var body = new StringBuilder();
        body.Append('\n').Append('\n').Append('\n').Append(Vrinsoft.StatusManager.MailRule).Append('\n');
        Vrinsoft.StatusManager.AppendDeviceLines(body, withId: false);
        return string.Format("mailto:{0}?subject={1}&body={2}", mailbox, Uri.EscapeDataString(subject), Uri.EscapeDataString(body.ToString()));
    }

    /// <summary>Opens the store's page where the player manages subscriptions.</summary>
    public static void SubscriptionManage() => AddressOpener.Open(GameDefine.SubscriptionManageUrl);
}
