using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Tweening;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>
/// Raw press and release on any node, without the UI kit's button: the press shrinks it, the
/// release triggers its action (at once or 0.18 s later) and bounces it. After a trigger it is
/// locked until 0.3 s after the action ran.
/// </summary>
public sealed class TouchButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public Node m_Transform = null!;
    public Vector3 m_LocalScale = Vector3.One;
    public bool m_IsCanTouch = true;
    public bool m_IsCanTrigger = true;
    public TweenSequence? m_Ani;
    public Action? m_TouchAction;
    public bool m_IsDelay;

    protected override void Awake()
    {
        m_Transform = Node;
        m_LocalScale = Node.LocalScale;
    }

    public void AddListener(Action? action, bool isDelay = false)
    {
        m_TouchAction = action;
        m_IsDelay = isDelay;
    }

    public void SetEnable(bool enable) => m_IsCanTouch = enable;

    public void OnPointerDown(PointerData data)
    {
        if (!m_IsCanTouch || !m_IsCanTrigger) return;
        InitAni();
        m_Transform.LocalScale = m_LocalScale;
        m_Ani!.Then(m_Transform.TweenScale(m_LocalScale * 0.96f, 0.2f));
    }

    // The trigger lock holds for a release too: a tap during the lock neither animates nor triggers.
    public void OnPointerUp(PointerData data)
    {
        if (!m_IsCanTouch || !m_IsCanTrigger) return;
        DoTrigger();
        InitAni();
        m_Ani!.Then(m_Transform.TweenScale(m_LocalScale * 1.1f, 0.13f))
            .Then(m_Transform.TweenScale(m_LocalScale, 0.12f))
            .Then(() => m_Transform.LocalScale = m_LocalScale);
    }

    public void DoTrigger()
    {
        AudioManager.Instance.PlayClickSound();
        m_IsCanTrigger = false;
        if (m_IsDelay) this.DelayInvoke(TriggerAction, ClickButton.DelayTime);
        else TriggerAction();
    }

    public void TriggerAction()
    {
        if (m_TouchAction != null) CallbackGuard.Invoke(this, "touch", m_TouchAction);
        this.DelayInvoke(() => m_IsCanTrigger = true, ClickButton.LockTime);
    }

    /// <summary>Stops the old animation without completing it; the new one forgets itself at its end.</summary>
    public void InitAni()
    {
        m_Ani?.Stop(complete: false);
        TweenSequence? sequence = null;
        sequence = Tweens.Sequence().WithTarget(this).WhenCompleted(() =>
        {
            if (m_Ani == sequence) m_Ani = null;
        });
        m_Ani = sequence;
    }

    // Hiding ends the routine that would unlock it; shown again, it is usable.
    protected override void OnEnable() => m_IsCanTrigger = true;

    protected override void OnDestroy() => m_Ani?.Stop(complete: false);
}
