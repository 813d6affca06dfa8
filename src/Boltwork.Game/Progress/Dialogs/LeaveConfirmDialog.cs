namespace Boltwork.Game;

/// <summary>
/// Leaving or restarting a level that has taken its heart costs that heart: the player confirms
/// first. The close keeps the level; the confirmation goes on with the way out
/// (<see cref="SettingDialog.ConfirmQuit"/>), where the live events' warning may still follow.
/// </summary>
public abstract class LeaveConfirmDialog : UIBase
{
    public ButtonTouchEffect? m_CloseBtn;
    public ButtonTouchEffect? m_ConfirmBtn;

    private bool m_Bound;

    /// <summary>True to leave the level, false to restart it.</summary>
    protected abstract bool IsQuit { get; }

    protected override void Awake()
    {
        if (m_Bound) return;
        m_Bound = true;
        m_CloseBtn?.AddListener(OnClickCloseBtn);
        m_ConfirmBtn?.AddListener(OnClickConfirmBtn);
    }

    public void OnClickCloseBtn() => CloseSelf();

    /// <summary>The back key does what the close button does, while that button is there to press.</summary>
    public override bool OnBackKey()
    {
        if (!CanPress(m_CloseBtn)) return false;
        OnClickCloseBtn();
        return true;
    }

    public void OnClickConfirmBtn()
    {
        CloseSelf();
        SettingDialog.ConfirmQuit(IsQuit);
    }
}
