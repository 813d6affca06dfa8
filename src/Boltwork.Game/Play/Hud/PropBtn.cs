using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>
/// The button of one stocked prop on the level screen. Locked (before its unlock level) it shows
/// that level and a tap says from which level it unlocks; unlocked it shows its stock, or a buy
/// badge at none. A tap then, in this order: nothing during a bought-prop fly-in; nothing while the
/// level refuses the prop; the owner's buy action without stock; otherwise the tutorial's step,
/// one prop spent and the owner's use action. Disabled, the icon is greyed and the badge dimmed;
/// a locked button cannot be disabled.
/// <code>
/// btn.Init(PropType.Drill, aniParent, type => handler.CheckCanUseProp(type), type => OpenPropDialog(type), type => UseProp(type));
/// btn.SetEnable(false);   // "UpdatePropBtn" [Drill, false]
/// </code>
/// </summary>
public sealed class PropBtn : Component
{
    public const float DisabledBadgeAlpha = 0.5f;
    public const int GuideSortingOrder = 22;

    public UIRect? m_Rect;
    public ButtonTouchEffect? m_Btn;
    /// <summary>The background: 0 unlocked, 1 locked.</summary>
    public UIImage? m_BGImage;
    public Sprite?[] m_BGSprites = [];
    public Node? m_LockedObj;
    public UIText? m_UnlockLevelText;
    public Node? m_UnlockedObj;
    public UIImage? m_PropImage;
    /// <summary>The icons by prop type − 1 (Drill, Magnet, Broom, Hammer), normal and greyed out.</summary>
    public Sprite?[] m_PropSprites = [];
    public Sprite?[] m_DisableSprites = [];
    public CanvasGroup? m_CornerMarkCG;
    public Node? m_NumUIObj;
    public UIText? m_NumText;
    public Node? m_AddUIObj;
    public Node? m_TipAniObj;
    public UIRect? m_AniParent;
    public PropType m_PropType;
    public Func<PropType, bool>? m_CanUseFunc;
    public Action<PropType>? m_BuyAction;
    public Action<PropType>? m_UseAction;
    public bool m_IsInGainAni;

    private readonly EventDelegateCallback m_OnPropNum;
    private readonly EventDelegateCallback m_OnAddProp;
    private readonly EventDelegateCallback m_OnGuide;

    public PropBtn()
    {
        m_OnPropNum = UpdatePropNum;
        m_OnAddProp = PlayAddPropAni;
        m_OnGuide = GuidePropBtn;
    }

    protected override void Start()
    {
        m_Btn?.AddListener(OnClickBtn, false);
        var bus = EventManager.Instance;
        bus.RegisterEvent(EventName.UpdatePropNum, m_OnPropNum);
        bus.RegisterEvent(EventName.PlayAddPropAni, m_OnAddProp);
        bus.RegisterEvent(EventName.GuidePropBtn, m_OnGuide);
    }

    protected override void OnDestroy()
    {
        if (!EventManager.CheckInstance()) return;
        var bus = EventManager.Instance;
        bus.RemoveEvent(EventName.UpdatePropNum, m_OnPropNum);
        bus.RemoveEvent(EventName.PlayAddPropAni, m_OnAddProp);
        bus.RemoveEvent(EventName.GuidePropBtn, m_OnGuide);
    }

    public void Init(PropType propType, UIRect? aniParent, Func<PropType, bool>? canUseFunc, Action<PropType>? buyAction, Action<PropType>? useAction)
    {
        m_PropType = propType;
        m_AniParent = aniParent;
        m_CanUseFunc = canUseFunc;
        m_BuyAction = buyAction;
        m_UseAction = useAction;
        m_IsInGainAni = false;
        if (m_PropImage != null) m_PropImage.Sprite = SpriteOf(m_PropSprites);
        UpdateNumUI();
    }

    private Sprite? SpriteOf(Sprite?[] sprites)
    {
        int index = (int)m_PropType - 1;
        return index >= 0 && index < sprites.Length ? sprites[index] : null;
    }

    private bool IsUnlock => PlayerModule.Instance.IsPropUnlock(m_PropType);

    /// <summary>The locked look with its level, or the stock (the buy badge at none).</summary>
    public void UpdateNumUI()
    {
        bool unlocked = IsUnlock;
        if (m_BGImage != null && m_BGSprites.Length > 1) m_BGImage.Sprite = m_BGSprites[unlocked ? 0 : 1];
        m_LockedObj?.SafeSetActive(!unlocked);
        m_UnlockedObj?.SafeSetActive(unlocked);
        if (unlocked)
        {
            int num = ConsumableManager.Instance.GetPropNum(m_PropType);
            m_NumUIObj?.SafeSetActive(num > 0);
            m_AddUIObj?.SafeSetActive(num <= 0);
            if (num > 0) m_NumText?.ShowNum(num, false);
        }
        else if (m_UnlockLevelText != null)
        {
            m_UnlockLevelText.Text = string.Format(LanguageController.Instance.GetTranslate(LanguageKey.k_level), PlayerModule.GetPropUnlockLevel(m_PropType));
        }
    }

    public void UpdateShow()
    {
        UpdateNumUI();
        SetEnable(true);
        ShowTipAni(false);
    }

    /// <summary>Usable or greyed out; a locked button ignores being disabled.</summary>
    public void SetEnable(bool isEnable)
    {
        if (!isEnable && !IsUnlock) return;
        m_Btn?.SetEnable(isEnable, true);
        if (m_PropImage != null) m_PropImage.Sprite = SpriteOf(isEnable ? m_PropSprites : m_DisableSprites);
        if (m_CornerMarkCG != null) m_CornerMarkCG.Alpha = isEnable ? 1f : DisabledBadgeAlpha;
    }

    public void ShowTipAni(bool isShow) => m_TipAniObj?.SafeSetActive(isShow);

    public void OnClickBtn()
    {
        if (m_IsInGainAni) return;
        if (!IsUnlock)
        {
            UIManager.Instance.ShowToast(string.Format(LanguageController.Instance.GetTranslate(LanguageKey.k_unlock), PlayerModule.GetPropUnlockLevel(m_PropType)));
            return;
        }
        if (m_CanUseFunc != null && !m_CanUseFunc(m_PropType)) return;
        var stock = ConsumableManager.Instance;
        if (stock.GetPropNum(m_PropType) <= 0)
        {
            m_BuyAction?.Invoke(m_PropType);
            return;
        }
        EventManager.Instance.TriggerEvent(EventName.TriggerGuideStep, GuideStepType.PropBtn);
        // The count was checked just now; a use the stock still refuses is not played.
        if (!stock.UseProp(m_PropType, 0, false)) return;
        m_UseAction?.Invoke(m_PropType);
    }

    /// <summary>Calls the use action (nothing in the game calls it).</summary>
    public void UseProp() => m_UseAction?.Invoke(m_PropType);

    public void UpdatePropNum(EventInfo info) => UpdateNumUI();

    /// <summary>"PlayAddPropAni" [PropType, int count, world position]: bought props fly onto this button, for its own type.</summary>
    public void PlayAddPropAni(EventInfo info)
    {
        if (!EventPayload.TryReadFlyIn(info, out PropType type, out int count, out var from))
        {
            Log.Warning($"PropBtn: \"PlayAddPropAni\" needs [prop, count of 0 or more, world position], not {EventPayload.Describe(info)}; ignored");
            return;
        }
        if (type != m_PropType) return;
        var view = AssetManager.Instance.UseAddPropUI(m_AniParent?.Node);
        if (view == null)
        {
            Log.Error($"PropBtn {m_PropType}: no prop fly-in view; the count is shown at once");
            UpdateNumUI();
            return;
        }
        m_IsInGainAni = true;
        view.Play(type, count, from, () =>
        {
            if (!this.IsAlive()) return;
            m_IsInGainAni = false;
            UpdateNumUI();
            EventManager.Instance.TriggerEvent(EventName.TriggerGuideStep, GuideStepType.Dialog);
        });
    }

    /// <summary>"GuidePropBtn" [PropType, bool]: the tutorial points at this button and raises it over its mask, or lowers it again.</summary>
    public void GuidePropBtn(EventInfo info)
    {
        if (!info.TryGet(0, out PropType type) || !info.TryGet(1, out bool show))
        {
            Log.Warning($"PropBtn: \"GuidePropBtn\" needs [prop, bool], not {EventPayload.Describe(info)}; ignored");
            return;
        }
        if (type != m_PropType || m_Rect == null) return;
        if (show)
        {
            EventManager.Instance.TriggerEvent(EventName.PlayGuideHandAni, m_Rect.Node.Position);
            m_Rect.AddCanvas(SortingLayers.UI, GuideSortingOrder, true);
        }
        else
        {
            m_Rect.RemoveCanvas();
        }
    }
}
