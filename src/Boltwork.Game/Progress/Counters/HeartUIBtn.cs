using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>
/// The clickable hearts counter of the home top bar: a tap opens the refill dialog. It is tappable,
/// with its plus mark, only while its owner allows it (<see cref="SetClickEnable"/>) and hearts
/// are regenerating; the countdown moves aside for the plus mark.
/// </summary>
public sealed class HeartUIBtn : HeartUI
{
    public static readonly Vector2 TimePosWithMark = new(11, 1);
    public static readonly Vector2 TimePosAlone = new(31, 1);

    public UIRect? m_Rect;
    public ButtonTouchEffect? m_Btn;
    public Node? m_AddMarkObj;
    public bool m_ClickEnable;

    protected override void Start() => m_Btn?.AddListener(OnClickBtn, false);

    public void OnClickBtn() => UIManager.Instance.ShowUI(Dialog.RefillLive);

    public void SetClickEnable(bool clickEnable)
    {
        m_ClickEnable = clickEnable;
        UpdateClickEnable();
    }

    public void SetRectPos(Vector2 anchoredPos)
    {
        if (m_Rect != null) m_Rect.AnchoredPosition = anchoredPos;
    }

    protected override void UpdateClickEnable()
    {
        bool enable = m_ClickEnable && m_UIState == HeartUIState.Recover;
        m_Btn?.SetEnable(enable, true);
        m_AddMarkObj?.SafeSetActive(enable);
        if (m_TimeRect != null) m_TimeRect.AnchoredPosition = enable ? TimePosWithMark : TimePosAlone;
    }
}
