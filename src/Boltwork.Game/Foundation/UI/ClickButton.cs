using System.Collections;
using Boltwork.Engine;
using Boltwork.Engine.Haptics;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>
/// What <see cref="ButtonTouchEffect"/> and <see cref="AnimatorBtn"/> share: the UI kit's button
/// on the node, the click (sound and light haptic, the button disabled, the optional 0.18 s wait,
/// the callback, 0.3 s later enabled again unless disabled meanwhile) and the press and release,
/// which each shows its own way. Press and release show whether or not the click is locked.
/// </summary>
public abstract class ClickButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public const float DelayTime = 0.18f;
    public const float LockTime = 0.3f;

    public UIButton? m_Btn;
    public bool m_IsDelayInvoke;
    public string m_AudioName = AudioManager.ClickSoundName;
    public bool m_IsCanTouch;
    public Action? m_Callback;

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

    /// <summary>Usable or not (the button's enabled flag with it); with <paramref name="stopAni"/> the press is undone at once.</summary>
    public void SetEnable(bool state, bool stopAni = true)
    {
        InitData();
        m_IsCanTouch = state;
        if (m_Btn != null) m_Btn.Enabled = state;
        if (stopAni) StopPress();
    }

    /// <summary>Takes the button once (its own tint switched off) and whatever the press needs; usable from then on.</summary>
    public void InitData()
    {
        if (m_Btn != null) return;
        m_Btn = GetComponent<UIButton>() ?? AddComponent<UIButton>();
        m_Btn.Transition = SelectableTransition.None;
        OnInitData();
        m_IsCanTouch = true;
    }

    protected virtual void OnInitData() { }

    protected abstract void ShowPress();

    protected abstract void ShowRelease();

    /// <summary>Back to the unpressed look at once.</summary>
    protected abstract void StopPress();

    public void OnPointerDown(PointerData data)
    {
        if (m_IsCanTouch) ShowPress();
    }

    public void OnPointerUp(PointerData data)
    {
        if (m_IsCanTouch) ShowRelease();
    }

    private IEnumerator OnClick()
    {
        AudioManager.Instance.PlayAudioEffect(m_AudioName);
        VibrateUtil.VibrateByType(HapticKind.LightImpact);
        if (m_Btn != null) m_Btn.Enabled = false;
        if (m_IsDelayInvoke) yield return new WaitForSeconds(DelayTime);
        if (m_Callback != null) CallbackGuard.Invoke(this, "click", m_Callback);
        yield return new WaitForSeconds(LockTime);
        // A callback that disabled the button keeps it disabled.
        if (m_IsCanTouch && m_Btn != null) m_Btn.Enabled = true;
    }

    protected override void Awake() => InitData();

    // Also restores a button whose click routine was cut short by hiding its node.
    protected override void OnEnable() => SetEnable(m_IsCanTouch, true);
}
