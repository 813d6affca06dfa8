using Boltwork.Engine;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>
/// The dim full-screen background behind a popup's content. A tap on it closes the popup when
/// <see cref="m_ClickBgClose"/> is on (off unless the template or the popup turns it on).
/// </summary>
public sealed class DialogBackground : Component
{
    public CanvasGroup? m_CanvasGroup;
    public UIButton? m_Btn;
    public bool m_ClickBgClose;
    public Action? m_ClickAction;

    private bool m_Bound;

    public void SetClickAction(Action? action) => m_ClickAction = action;

    /// <summary>Whether a tap on the background closes the popup.</summary>
    public void SetEnable(bool enable) => m_ClickBgClose = enable;

    public CanvasGroup? GetCanvasGroup() => m_CanvasGroup;

    // Bound on waking, so that a tap in the popup's first frame is not lost; and again at the
    // first frame for a background whose button was added after it.
    protected override void Awake() => Bind();

    protected override void Start() => Bind();

    private void Bind()
    {
        if (m_Bound) return;
        m_Btn ??= GetComponent<UIButton>();
        if (m_Btn == null) return;
        m_Bound = true;
        m_Btn.OnClick.AddListener(OnClickBgBtn);
    }

    public void OnClickBgBtn()
    {
        if (!m_ClickBgClose) return;
        AudioManager.Instance.PlayClickSound();
        m_ClickAction?.Invoke();
    }
}
