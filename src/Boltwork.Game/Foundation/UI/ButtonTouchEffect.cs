using System.Collections;
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Tweening;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>
/// The feel of nearly every button: it shrinks while pressed and bounces on release; a click plays
/// its sound and a light haptic, optionally waits 0.18 s so the press is seen, runs the callback,
/// and keeps the button locked for 0.3 s after it. Bind once with <see cref="AddListener"/>.
/// </summary>
public sealed class ButtonTouchEffect : Component, IPointerDownHandler, IPointerUpHandler
{
    public const float DelayTime = ButtonClick.DelayTime;
    public const float LockTime = ButtonClick.LockTime;

    public float m_DownScale = 0.96f;
    public float m_UpScale = 1.1f;
    public UIButton? m_Btn;
    public UIRect? m_Rect;
    public float m_LocalScale = 1f;
    public bool m_IsDelayInvoke;
    public string m_AudioName = AudioManager.ClickSoundName;
    public bool m_IsCanTouch;
    public Action? m_Callback;
    public TweenSequence? m_Ani;

    /// <summary>
    /// Stores the callback, the delay flag and the sound ("sfx_UI_Click" when none) and adds one
    /// click binding: each call adds one more, so a button is bound once.
    /// </summary>
    public void AddListener(Action? callback, bool isDelay = false, string? audioName = null)
    {
        m_Callback = callback;
        m_IsDelayInvoke = isDelay;
        m_AudioName = string.IsNullOrEmpty(audioName) ? AudioManager.ClickSoundName : audioName;
        InitData();
        m_Btn?.OnClick.AddListener(() => StartRoutine(OnClick()));
    }

    /// <summary>Usable or not; with <paramref name="stopAni"/> the animation stops and the scale goes back to the base.</summary>
    public void SetEnable(bool state, bool stopAni = true)
    {
        InitData();
        m_IsCanTouch = state;
        if (m_Btn != null) m_Btn.Enabled = state;
        if (stopAni)
        {
            InitAni(false);
            if (m_Rect != null) m_Rect.Node.LocalScale = new Vector3(m_LocalScale);
        }
    }

    /// <summary>Takes the button and rectangle once and records the base scale (1 when the node's x scale is below 0.3).</summary>
    public void InitData()
    {
        if (m_Btn != null) return;
        m_Btn = GetComponent<UIButton>() ?? AddComponent<UIButton>();
        m_Btn.Transition = SelectableTransition.None;
        m_Rect = UIRect.Of(Node);
        float x = Node.LocalScale.X;
        m_LocalScale = x < 0.3f ? 1f : x;
        m_IsCanTouch = true;
    }

    /// <summary>Stops the running animation without completing it; with the flag starts a new empty one.</summary>
    public void InitAni(bool create)
    {
        m_Ani?.Stop(complete: false);
        m_Ani = null;
        if (!create) return;
        TweenSequence? sequence = null;
        sequence = Tweens.Sequence().WithTarget(this).WhenCompleted(() =>
        {
            if (m_Ani == sequence) m_Ani = null;
        });
        m_Ani = sequence;
    }

    public void OnPointerDown(PointerData data)
    {
        if (!m_IsCanTouch) return;
        InitAni(true);
        m_Ani!.Then(Node.TweenScale(m_LocalScale * m_DownScale, 0.2f));
    }

    public void OnPointerUp(PointerData data)
    {
        if (!m_IsCanTouch) return;
        InitAni(true);
        m_Ani!.Then(Node.TweenScale(m_LocalScale * m_UpScale, 0.13f)).Then(Node.TweenScale(m_LocalScale, 0.12f));
    }

    private IEnumerator OnClick()
        => ButtonClick.Routine(this, m_Btn, m_AudioName, m_IsDelayInvoke, m_Callback, () => m_IsCanTouch);

    protected override void Awake() => InitData();

    // Also restores a button whose click routine was cut short by hiding its node.
    protected override void OnEnable() => SetEnable(m_IsCanTouch, true);

    protected override void OnDestroy() => InitAni(false);
}
