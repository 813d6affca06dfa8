using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;

namespace Vrinsoft.Standins;

/// <summary>
/// A small two-button dialog of the phone (consent, the notification permission, the maker's
/// policy dialog) on the stand-ins' overlay: a dimmed screen, a panel with a title, a text and
/// two buttons. It swallows touches until answered; the answer runs once and closes it. Headless
/// it exists as nodes: tests press it with <see cref="Press"/> or a tap.
/// <code>
/// StandinDialog.Show("Allow notifications?", "…", "Allow", "Don't allow", allowed => …);
/// StandinDialog.Open[0].Press(true);
/// </code>
/// </summary>
public sealed class StandinDialog : Component
{
    private static readonly Vector2 s_Size = new(900, 760);

    private Action<bool>? m_Answered;

    public string Title { get; private set; } = "";
    public string Message { get; private set; } = "";
    public UIButton? Positive { get; private set; }
    public UIButton? Negative { get; private set; }

    /// <summary>The dialogs open now, oldest first.</summary>
    public static IReadOnlyList<StandinDialog> Open
        => StandinOverlay.Root.GetComponentsInChildren<StandinDialog>().Where(d => !d.IsDestroyed).ToArray();

    public static StandinDialog Show(string title, string message, string positive, string negative, Action<bool> answered)
    {
        var node = new Node("Dialog", StandinOverlay.Root);
        StandinOverlay.Stretch(node);
        var dialog = node.AddComponent<StandinDialog>();
        dialog.Title = title;
        dialog.Message = message;
        dialog.m_Answered = answered;

        var scrim = new Node("Scrim", node);
        StandinOverlay.Stretch(scrim);
        scrim.AddComponent<UIImage>().Color = new Color(0f, 0f, 0f, 0.55f);

        var panel = StandinOverlay.Panel(node, "Panel", s_Size, Vector2.Zero);
        var head = StandinOverlay.Text("Title", panel.Node, new Vector2(s_Size.X - 100, 180), new Vector2(0, 255), StandinOverlay.TitleSize, StandinOverlay.Slate, title, bold: true);
        head.Alignment = TextAnchor.MiddleCenter;
        var body = StandinOverlay.Text("Message", panel.Node, new Vector2(s_Size.X - 110, 280), new Vector2(0, 15), StandinOverlay.BodySize, StandinOverlay.Slate, message);
        body.Alignment = TextAnchor.MiddleCenter;
        dialog.Negative = StandinOverlay.Button(panel.Node, "Negative", negative, new Vector2(380, 130), new Vector2(-210, -265), StandinOverlay.Decline, () => dialog.Press(false));
        dialog.Positive = StandinOverlay.Button(panel.Node, "Positive", positive, new Vector2(380, 130), new Vector2(210, -265), StandinOverlay.Accept, () => dialog.Press(true));
        StandinJournal.Current.Record("window", "dialogShown", ("title", title));
        Log.Info($"Stand-in window: dialog \"{title}\" shown");
        return dialog;
    }

    /// <summary>Answers the dialog (once) and closes it.</summary>
    public void Press(bool positive)
    {
        var answered = m_Answered;
        if (answered == null) return;
        m_Answered = null;
        StandinJournal.Current.Record("window", "dialogAnswered", ("title", Title), ("positive", positive));
        Node.Destroy();
        CallbackGuard.Invoke("StandinDialog", "answer", answered, positive);
    }
}
