using System.Collections;
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>
/// A toggle whose handle slides between its two positions (the settings' automatic-turn switch).
/// Clicks are ignored while the handle moves, so the state flips once per completed slide.
/// </summary>
public sealed class SwitchAniButton : SwitchButton
{
    public UIRect? m_Handler;
    public Node? m_OnMark;
    public Node? m_OffMark;
    public float m_MoveTime = 0.2f;
    public Vector2 m_HandlerOnPos = new(50, 0);
    public bool m_IsPlaying;

    protected override void OnFirstRun()
    {
        base.OnFirstRun();
        PlaceHandle();
    }

    public override void AddListener(bool state, Action<bool>? action)
    {
        base.AddListener(state, action);
        PlaceHandle();
    }

    public override void SwitchState()
    {
        if (m_IsPlaying) return;
        base.SwitchState();
        StartRoutine(Slide());
    }

    public void SetOnOffMarkActive(bool on, bool off)
    {
        m_OnMark?.SafeSetActive(on);
        m_OffMark?.SafeSetActive(off);
    }

    private void PlaceHandle()
    {
        if (m_Handler != null) m_Handler.AnchoredPosition = isOn ? m_HandlerOnPos : -m_HandlerOnPos;
        SetOnOffMarkActive(isOn, !isOn);
    }

    /// <summary>A straight move from the opposite position to the state's, then the state's mark.</summary>
    private IEnumerator Slide()
    {
        m_IsPlaying = true;
        SetOnOffMarkActive(false, false);
        var target = isOn ? m_HandlerOnPos : -m_HandlerOnPos;
        float t = 0f;
        while (t < m_MoveTime)
        {
            yield return WaitForEndOfFrame.Instance;
            t += Time.DeltaTime;
            if (m_Handler != null) m_Handler.AnchoredPosition = target * Math.Clamp(2f * t / m_MoveTime - 1f, -1f, 1f);
        }
        if (m_Handler != null) m_Handler.AnchoredPosition = target;
        SetOnOffMarkActive(isOn, !isOn);
        m_IsPlaying = false;
    }

    // A slide cut short by hiding leaves the handle where the state says.
    protected override void OnDisable()
    {
        if (!m_IsPlaying) return;
        m_IsPlaying = false;
        PlaceHandle();
    }
}
