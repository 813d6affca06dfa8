using System.Collections;
using Boltwork.Engine;
using Boltwork.Engine.Animation;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>
/// A button whose press is an animation controller's "IsDown" state instead of scale tweens;
/// the click is that of <see cref="ButtonTouchEffect"/> (sound, haptic, optional 0.18 s delay, 0.3 s lock).
/// </summary>
public sealed class AnimatorBtn : Component, IPointerDownHandler, IPointerUpHandler
{
    public const string IsDownParameter = "IsDown";

    public UIButton? m_Btn;
    public AnimationController? m_Animator;
    public bool m_IsDelayInvoke;
    public string m_AudioName = AudioManager.ClickSoundName;
    public bool m_IsCanTouch;
    public Action? m_Callback;

    public void AddListener(Action? callback, bool isDelay = false, string? audioName = null)
    {
        m_Callback = callback;
        m_IsDelayInvoke = isDelay;
        m_AudioName = string.IsNullOrEmpty(audioName) ? AudioManager.ClickSoundName : audioName;
        InitData();
        m_Btn?.OnClick.AddListener(() => StartRoutine(OnClick()));
    }

    public void SetEnable(bool state, bool stopAni = true)
    {
        InitData();
        m_IsCanTouch = state;
        if (m_Btn != null) m_Btn.Enabled = state;
        if (stopAni) m_Animator?.SetBool(IsDownParameter, false);
    }

    public void InitData()
    {
        if (m_Btn != null) return;
        m_Btn = GetComponent<UIButton>() ?? AddComponent<UIButton>();
        m_Btn.Transition = SelectableTransition.None;
        m_Animator = GetComponentInChildren<AnimationController>(true);
        m_IsCanTouch = true;
    }

    public void OnPointerDown(PointerData data)
    {
        if (m_IsCanTouch) m_Animator?.SetBool(IsDownParameter, true);
    }

    public void OnPointerUp(PointerData data)
    {
        if (m_IsCanTouch) m_Animator?.SetBool(IsDownParameter, false);
    }

    private IEnumerator OnClick()
        => ButtonClick.Routine(this, m_Btn, m_AudioName, m_IsDelayInvoke, m_Callback, () => m_IsCanTouch);

    protected override void Awake() => InitData();

    protected override void OnEnable() => SetEnable(m_IsCanTouch, true);
}
