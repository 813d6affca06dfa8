using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>The player's avatar as a button (the home screen's top bar): a tap is reported, then runs the action the screen gave.</summary>
public sealed class AvatarUIBtn : SelfAvatarUI
{
    public UIRect? m_Rect;
    public ButtonTouchEffect? m_Btn;
    public Action? m_OnClickAction;

    private bool m_Bound;

    public override void Init()
    {
        base.Init();
        if (m_Bound || m_Btn == null) return;
        m_Bound = true;
        m_Btn.AddListener(OnClickBtn);
    }

    public void InitUI(Action? onClickAction) => m_OnClickAction = onClickAction;

    public void SetRectPos(Vector2 anchoredPos)
    {
        if (m_Rect != null) m_Rect.AnchoredPosition = anchoredPos;
    }

    public void SetActive(bool active) => m_Rect?.Node.SafeSetActive(active);

    public void OnClickBtn()
    {
        AnalyticTools.AvatarClick();
        if (m_OnClickAction != null) CallbackGuard.Invoke(this, "avatar click", m_OnClickAction);
    }
}
