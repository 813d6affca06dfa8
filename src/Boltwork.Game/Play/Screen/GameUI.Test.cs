using Boltwork.Engine;

namespace Boltwork.Game;

// The hidden entrance of test builds: five taps, each within a second of the last, unlock it;
// the next tap opens the debug panel. Outside test builds the button is not there.
public sealed partial class GameUI
{
    public const int TestTapCount = 5;
    public const float TestTapWindow = 1f;

    private Routine? m_TestWindow;

    private void InitTest() => m_TestBtn?.AddListener(OnClickTestBtn);

    public void UpdateTestEntrance()
    {
        bool test = StatusManager.IsTestMode;
        m_TestBtnObj?.SafeSetActive(test);
        if (test) m_TestModeObj?.SafeSetActive(StatusManager.IsShowTestEntrance);
    }

    public void OnClickTestBtn()
    {
        if (!StatusManager.IsTestMode) return;
        if (StatusManager.IsShowTestEntrance)
        {
            UIManager.Instance.ShowUI(Dialog.ZCheat, new Action(UpdateTestEntrance));
            return;
        }
        // A tap within the window counts on from the taps before it; the first of a run counts 1.
        m_TouchNum = m_TestWindow != null ? m_TouchNum + 1 : 1;
        StopTestWindow();
        if (m_TouchNum >= TestTapCount)
        {
            m_TouchNum = 0;
            StatusManager.IsShowTestEntrance = true;
            UpdateTestEntrance();
            return;
        }
        m_TestWindow = this.DelayInvoke(() =>
        {
            m_TestWindow = null;
            m_TouchNum = 0;
        }, TestTapWindow);
    }

    private void StopTestWindow()
    {
        if (m_TestWindow != null) StopRoutine(m_TestWindow);
        m_TestWindow = null;
    }
}
