using Boltwork.Engine;
using Boltwork.Engine.Tweening;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>
/// Introduces a prop the first time its lesson comes: its name, picture and description. Claimed
/// or closed, it gives one of the prop and marks the lesson done, both in one commit, so a crash
/// can neither lose the gift nor give it twice; then the prop flies to its button. Opened with
/// [the lesson's <see cref="GuideType"/>], one of the four prop lessons.
/// </summary>
public sealed class GuidePropDialog : UIBase
{
    /// <summary>The gift's source.</summary>
    public const int GainFrom = 0;

    public UIText? m_TitleText;
    public ButtonTouchEffect? m_CloseBtn;
    public UIImage? m_PropImage;
    public UIText? m_DescText;
    public ButtonTouchEffect? m_ClaimBtn;

    private GuideType m_GuideType;
    private PropType? m_Prop;
    private PropConfig? m_PropConfig;
    private bool m_Granted;
    private bool m_IsClosing;
    private bool m_CloseAtOnce;
    private bool m_Bound;

    public GuideType GuideType => m_GuideType;
    public PropConfig? PropConfig => m_PropConfig;
    /// <summary>True once the gift and the lesson's mark were committed.</summary>
    public bool Granted => m_Granted;

    protected override void Awake()
    {
        if (m_Bound) return;
        m_Bound = true;
        m_CloseBtn?.AddListener(OnClickCloseBtn);
        m_ClaimBtn?.AddListener(OnClickCloseBtn);
    }

    protected override void Update()
    {
        if (!m_CloseAtOnce || m_IsClosing) return;
        m_CloseAtOnce = false;
        OnClickCloseBtn();
    }

    protected override void OnShow(object?[]? param)
    {
        base.OnShow(param);
        m_Granted = false;
        m_IsClosing = false;
        m_CloseAtOnce = false;
        bool hasType = PopupArgs.TryTake(param, 0, out m_GuideType);
        PopupArgs.WarnIgnored(nameof(GuidePropDialog), param, "[a GuideType]", i => i == 0 && hasType);
        m_Prop = hasType ? GuideData.PropOf(m_GuideType) : null;
        m_PropConfig = m_Prop is { } prop ? PropConfig.GetConfig(prop) : null;
        if (m_PropConfig == null)
        {
            Log.Error($"GuidePropDialog: {(hasType ? $"the lesson {m_GuideType} introduces no prop" : "no lesson was given")}; the dialog closes, nothing is given or marked");
            m_Prop = null;
            m_CloseAtOnce = true;
            return;
        }
        var language = LanguageController.Instance;
        if (m_TitleText != null) m_TitleText.Text = language.GetTranslate(m_PropConfig.Name);
        if (m_PropImage != null) m_PropImage.Sprite = AssetManager.Instance.GetPropSprite(m_PropConfig.Type);
        if (m_DescText != null) m_DescText.Text = language.GetTranslate(m_PropConfig.Description);
    }

    /// <summary>The claim button and the close button both close: the gift comes either way.</summary>
    public void OnClickCloseBtn()
    {
        if (m_IsClosing) return;
        m_IsClosing = true;
        UIManager.Instance.CloseUI(this);
    }

    public override bool OnBackKey()
    {
        if (!CanPress(m_CloseBtn)) return false;
        OnClickCloseBtn();
        return true;
    }

    protected override void OnClose(TweenSequence? sequence)
    {
        m_IsClosing = true;
        base.OnClose(sequence);
        if (m_Prop is not { } prop) return;
        var player = PlayerModule.Instance;
        var stock = ConsumableManager.Instance;
        // The gift and the lesson's mark land together or not at all.
        m_Granted = stock.Commit(() =>
        {
            stock.GainProp(prop, 1, GainFrom, false);
            player.SetGuided(m_GuideType);
        });
        if (!m_Granted) Log.Error($"GuidePropDialog: the {prop} of the {m_GuideType} lesson was not saved; the lesson stays not done");
    }

    protected override void OnCloseOver()
    {
        base.OnCloseOver();
        if (m_Prop is not { } prop) return;
        if (!m_Granted)
        {
            // Nothing flies to the button, so the lesson is moved on here; it runs again next time.
            EventManager.Instance.TriggerEvent(EventName.TriggerGuideStep, GuideStepType.Dialog);
            return;
        }
        var from = m_PropImage?.Node.Position ?? Node.Position;
        EventManager.Instance.TriggerEvent(EventName.PlayAddPropAni, prop, 1, from);
    }
}
