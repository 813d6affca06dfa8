using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>
/// An on/off toggle with a picture for each state (the settings' sound, music and vibration
/// switches). A click flips the state, calls back with the new state, shows its pictures, then
/// plays the click sound.
/// </summary>
public class SwitchButton : Component
{
    public UIButton? m_Btn;
    public UIImage? m_Image;
    public Sprite? m_SpriteOn;
    public Sprite? m_SpriteOff;
    public UIImage? m_Backgroud;
    public Sprite? m_BgOn;
    public Sprite? m_BgOff;
    public bool isOn;
    public Action<bool>? clickAction;

    private bool m_Bound;

    /// <summary>The button's enabled flag.</summary>
    public new bool Enabled
    {
        get => m_Btn?.Enabled ?? false;
        set
        {
            if (m_Btn != null) m_Btn.Enabled = value;
        }
    }

    // Bound on waking, so a click in the switch's first frame is not lost; and again at the first
    // frame for a switch whose button was added after it.
    protected override void Awake() => OnFirstRun();

    protected override void Start() => OnFirstRun();

    /// <summary>Binds the click to <see cref="SwitchState"/> (an override gets its own) and shows the state.</summary>
    protected virtual void OnFirstRun()
    {
        if (!m_Bound)
        {
            m_Btn ??= GetComponent<UIButton>();
            if (m_Btn != null)
            {
                m_Bound = true;
                m_Btn.OnClick.AddListener(SwitchState);
            }
        }
        UpdateState();
    }

    /// <summary>Sets the state and the callback and shows the state; nothing is called back.</summary>
    public virtual void AddListener(bool state, Action<bool>? action)
    {
        isOn = state;
        clickAction = action;
        UpdateState();
    }

    /// <summary>The click: flip, call back with the new state, show it, click sound.</summary>
    public virtual void SwitchState()
    {
        isOn = !isOn;
        if (clickAction != null) CallbackGuard.Invoke(this, "switch", clickAction, isOn);
        UpdateState();
        AudioManager.Instance.PlayClickSound();
    }

    /// <summary>Shows the pictures of the state; the image takes its picture's own size.</summary>
    public virtual void UpdateState()
    {
        SetBGSprite();
        if (m_Image != null)
        {
            m_Image.Sprite = isOn ? m_SpriteOn : m_SpriteOff;
            if (m_Image.Sprite != null) m_Image.SetNativeSize();
        }
    }

    /// <summary>The background half of <see cref="UpdateState"/>.</summary>
    public void SetBGSprite()
    {
        if (m_Backgroud != null) m_Backgroud.Sprite = isOn ? m_BgOn : m_BgOff;
    }
}
