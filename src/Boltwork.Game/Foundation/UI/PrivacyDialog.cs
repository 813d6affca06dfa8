using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>
/// The privacy notice shown on an installation's first start: one button, which runs the
/// continue action (once, before the close starts) and closes the notice.
/// </summary>
public sealed class PrivacyDialog : UIBase
{
    public ButtonTouchEffect? m_OkBtn;
    public Action? m_CloseAction;

    private bool m_Bound;

    protected override void Awake()
    {
        if (m_Bound || m_OkBtn == null) return;
        m_Bound = true;
        m_OkBtn.AddListener(OnClickOKBtn);
    }

    /// <summary>The first argument, when given, is the action to run on acceptance.</summary>
    protected override void OnShow(object?[]? param)
    {
        m_CloseAction = param is { Length: > 0 } && param[0] is Action action ? action : null;
        if (param is { Length: > 0 } && param[0] != null && m_CloseAction == null)
            Log.Warning($"PrivacyDialog: the first argument is a {param[0]!.GetType().Name}, not an action; none is run on acceptance");
    }

    public void OnClickOKBtn()
    {
        // Taken before it runs, so that it runs once however often the button is pressed.
        var action = m_CloseAction;
        m_CloseAction = null;
        if (action != null) CallbackGuard.Invoke(this, "privacy accepted", action);
        CloseSelf();
    }
}
