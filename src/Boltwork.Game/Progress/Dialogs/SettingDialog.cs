using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Localization;
using Boltwork.Engine.Tweening;
using Boltwork.Engine.UI;
using Vrinsoft;

namespace Boltwork.Game;

/// <summary>
/// The settings: switches for sound effects, music, vibration and the model's automatic turning,
/// the contact, terms and privacy links and the version. Opened with [true] from a level it is
/// the pause dialog and also offers restart and home, which leave through the confirmations
/// that what is at stake asks for (<see cref="QuitConfirm"/>).
/// </summary>
public sealed class SettingDialog : UIBase
{
    public static readonly Vector2 BackgroundSize = new(908, 1016);
    public static readonly Vector2 ButtonsSize = new(820, 750);
    /// <summary>How much taller background and buttons are in a level, for restart and home.</summary>
    public const float InGameExtraHeight = 392;

    public UIText? m_TitleText;
    public ButtonTouchEffect? m_CloseBtn;
    public UIRect? m_BGContent;
    public SwitchButton? m_SoundSwitch;
    public SwitchButton? m_MusicSwitch;
    public SwitchButton? m_VibrateSwitch;
    public SwitchAniButton? m_AutoTurnSwitch;
    public UIRect? m_BtnContent;
    public ButtonTouchEffect? m_RestartBtn;
    public ButtonTouchEffect? m_HomeBtn;
    public ButtonTouchEffect? m_ContactBtn;
    public UIButton? m_TermsBtn;
    public UIButton? m_PrivacyBtn;
    public UIText? m_VersionText;

    private bool m_IsInGame;
    private bool m_Bound;

    public bool IsInGame => m_IsInGame;

    /// <summary>At the first active frame: the handlers, and each switch set to its setting as it is now.</summary>
    protected override void Start()
    {
        if (m_Bound) return;
        m_Bound = true;
        m_CloseBtn?.AddListener(OnClickCloseBtn);
        m_SoundSwitch?.AddListener(StatusManager.SoundState, OnClickSoundSwitch);
        m_MusicSwitch?.AddListener(StatusManager.MusicState, OnClickMusicSwitch);
        m_VibrateSwitch?.AddListener(StatusManager.VibrateState, OnClickVibrateSwitch);
        m_AutoTurnSwitch?.AddListener(StatusManager.AutoTurnState, OnClickAutoTurnSwitch);
        m_RestartBtn?.AddListener(OnClickRestartBtn);
        m_HomeBtn?.AddListener(OnClickHomeBtn);
        m_ContactBtn?.AddListener(OnClickContactBtn);
        m_TermsBtn?.OnClick.AddListener(OnClickTermsBtn);
        m_PrivacyBtn?.OnClick.AddListener(OnClickPrivacyBtn);
    }

    protected override void OnShow(object?[]? param)
    {
        base.OnShow(param);
        m_IsInGame = PopupArgs.TryTake(param, 0, out bool inGame) && inGame;
        PopupArgs.WarnIgnored(nameof(SettingDialog), param, "[a bool: opened in a level]", i => i == 0 && param![0] is bool);

        if (m_TitleText != null) ShowTerm(m_TitleText, m_IsInGame ? LanguageKey.k_pause_title : LanguageKey.k_setting);
        m_RestartBtn?.SafeSetActive(m_IsInGame);
        m_HomeBtn?.SafeSetActive(m_IsInGame);
        float extra = m_IsInGame ? InGameExtraHeight : 0f;
        if (m_BGContent != null) m_BGContent.SizeDelta = BackgroundSize + new Vector2(0, extra);
        if (m_BtnContent != null) m_BtnContent.SizeDelta = ButtonsSize + new Vector2(0, extra);
        if (m_VersionText != null) m_VersionText.Text = string.Format("v{0}", StatusManager.VersionText);
        AnalyticTools.ClickSetting(0, m_IsInGame);
    }

    /// <summary>The text shows the term (and follows a change of language when it is localised on its template).</summary>
    private static void ShowTerm(UIText text, LanguageKey key)
    {
        if (text.GetComponent<Localize>() is { } localize) localize.Term = key.ToString();
        else text.Text = LanguageController.Instance.GetTranslate(key);
    }

    protected override void OnClose(TweenSequence? sequence)
    {
        AnalyticTools.ClickSetting(1, m_IsInGame);
        base.OnClose(sequence);
    }

    // ---- switches ----

    public void OnClickSoundSwitch(bool isOn)
    {
        StatusManager.SoundState = isOn;
        AnalyticTools.ClickSoundSwitch(isOn);
    }

    public void OnClickMusicSwitch(bool isOn)
    {
        StatusManager.MusicState = isOn;
        AnalyticTools.ClickMusicSwitch(isOn);
    }

    public void OnClickVibrateSwitch(bool isOn)
    {
        StatusManager.VibrateState = isOn;
        AnalyticTools.ClickVibrateSwitch(isOn);
    }

    public void OnClickAutoTurnSwitch(bool isOn)
    {
        StatusManager.AutoTurnState = isOn;
        AnalyticTools.ClickAutoTurnSwitch(isOn);
    }

    // ---- leaving the level ----

    public void OnClickRestartBtn() => Leave(false);

    public void OnClickHomeBtn() => Leave(true);

    /// <summary>In a level only: the dialog closes at once, then the way out is asked for.</summary>
    private void Leave(bool isQuit)
    {
        if (!m_IsInGame) return;
        CloseType = PanelCloseType.None;
        CloseSelf();
        QuitConfirm(isQuit);
    }

    /// <summary>True when leaving (or restarting) costs a heart: the level took its heart and hearts are not unlimited. The level number does not matter.</summary>
    public static bool IsNeedUseHeart()
        => PlayerModule.Instance.IsCurrentUseHeart && !ConsumableManager.Instance.IsHeartUnlimited(HeartType.Heart);

    /// <summary>
    /// Leaving (<paramref name="isQuit"/>) or restarting the level: the heart's confirmation when a
    /// heart is at stake, else <see cref="ConfirmQuit"/>.
    /// </summary>
    public static void QuitConfirm(bool isQuit)
    {
        if (IsNeedUseHeart())
        {
            UIManager.Instance.ShowUI(isQuit ? Dialog.QuitConfirm : Dialog.RestartConfirm);
            return;
        }
        ConfirmQuit(isQuit);
    }

    /// <summary>The rest of the way out: the live events' warning when they would lose progress, else the level ends.</summary>
    public static void ConfirmQuit(bool isQuit)
    {
        if (GameManager.Instance.QuitConfirm(isQuit)) return;
        PlayerModule.Instance.QuitConfirm(isQuit);
    }

    // ---- links ----

    public void OnClickContactBtn()
    {
        CloseSelf();
        Vrinsoft.StatusManager.Feedback();
    }

    public void OnClickTermsBtn() => PrivacyManager.ShowTermsOfServiceView();

    public void OnClickPrivacyBtn() => PrivacyManager.ShowPrivacyPolicyView();

    public void OnClickCloseBtn() => CloseSelf();

    /// <summary>The back key does what the close button does, while that button is there to press.</summary>
    public override bool OnBackKey()
    {
        if (!CanPress(m_CloseBtn)) return false;
        OnClickCloseBtn();
        return true;
    }
}
