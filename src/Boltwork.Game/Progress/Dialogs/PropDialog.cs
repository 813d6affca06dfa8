using System.Globalization;
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Tweening;
using Boltwork.Engine.UI;
using Vrinsoft;

namespace Boltwork.Game;

/// <summary>
/// Sells one prop during a level, for coins or a rewarded video (coins alone when videos are
/// withheld from the player), and for the extra box also a box pack from the store. A stocked
/// prop bought with coins goes to the stock and flies to its button when the dialog has closed;
/// one won by a video, and the extra box however it was paid, is used at once through the
/// caller's action. Opened with [<see cref="PropType"/>, optionally an <see cref="Action"/>]:
/// <code>
/// UIManager.Instance.ShowUI(Dialog.Prop, PropType.AddBox, new Action(() => EventManager.Instance.TriggerEvent(EventName.DoAddBox, index)));
/// </code>
/// </summary>
public sealed class PropDialog : UIBase
{
    public const string AdCountFormat = "{0} {1}/{2}";
    /// <summary>The source of the prop a video pays.</summary>
    public const int VideoFrom = 2;
    /// <summary>The shop's analytics values: too few coins (scene: the spend source + 2), and a tap on the coin counter.</summary>
    public const int TooFewCoinsOpenType = 2;
    public const int TooFewCoinsSceneOffset = 2;
    public static readonly (int OpenType, int Scene) CounterShop = (1, 1);

    /// <summary>Where the body and the coin counter stand with a box pack offered, and without one.</summary>
    public static readonly Vector2 BodyWithPack = new(0, 180);
    public static readonly Vector2 CounterWithPack = new(0, -50);
    public static readonly Vector2 BodyAlone = Vector2.Zero;
    public static readonly Vector2 CounterAlone = new(0, -230);

    public UIRect? m_Rect;
    public UIText? m_TitleText;
    public ButtonTouchEffect? m_CloseBtn;
    public UIRect? m_CurrencyRect;
    public CurrencyUIBtn? m_CurrencyUIBtn;
    public UIImage? m_PropImage;
    public UIText? m_DescText;
    public Node? m_VideoContentObj;
    public ButtonTouchEffect? m_CoinBuyBtn;
    public UIText? m_CoinNumText;
    public ButtonTouchEffect? m_VideoBuyBtn;
    public Node? m_NoVideoContentObj;
    public ButtonTouchEffect? m_NoVideoCoinBuyBtn;
    public UIText? m_NoVideoCoinNumText;
    public Node? m_FreeTextObj;
    public Node? m_AdTextObj;
    public UIText? m_AdVideoText;
    public BoxPackItem? m_BoxPackItem;

    private PropType m_Type;
    private PropConfig? m_PropConfig;
    private Action? m_DoneAction;
    private string m_Placement = "";
    private int m_Num;
    private ProductData? m_Product;
    private bool m_IsHideAdBtn;

    // Once the close has begun nothing may pay again (a late reward, a second tap).
    private bool m_IsClosing;
    // A dialog that cannot sell what it was asked for closes on its first frame.
    private bool m_CloseAtOnce;
    private bool m_Bound;
    private bool m_HearsPurchases;
    private readonly EventDelegateCallback m_OnPurchaseSuccess;
    private readonly EventDelegateCallback m_OnPurchasePanelClose;

    public PropDialog()
    {
        m_OnPurchaseSuccess = OnPurchaseSuccess;
        m_OnPurchasePanelClose = OnPurchaseSuccessPanelClose;
    }

    public PropType Type => m_Type;
    public PropConfig? PropConfig => m_PropConfig;
    public string Placement => m_Placement;
    /// <summary>Props bought into stock that fly to their button once the dialog has closed.</summary>
    public int Num => m_Num;
    public ProductData? Product => m_Product;
    public bool IsHideAdBtn => m_IsHideAdBtn;
    public bool IsClosing => m_IsClosing;
    public bool HasDoneAction => m_DoneAction != null;

    protected override void Awake()
    {
        if (m_Bound) return;
        m_Bound = true;
        m_CloseBtn?.AddListener(OnClickCloseBtn);
        m_CoinBuyBtn?.AddListener(OnClickCoinBtn);
        m_NoVideoCoinBuyBtn?.AddListener(OnClickCoinBtn);
        m_VideoBuyBtn?.AddListener(OnClickVideoBtn);
        if (m_CurrencyUIBtn != null)
        {
            m_CurrencyUIBtn.SetFlyEnable(false);
            m_CurrencyUIBtn.AddListener(OnClickCurrencyBtn);
        }
    }

    /// <summary>From the first active frame the purchase events are heard, until the dialog goes.</summary>
    protected override void Start()
    {
        var bus = EventManager.Instance;
        bus.RegisterEvent(EventName.IAP_EVENT_PURCHASE_SUCCESS, m_OnPurchaseSuccess);
        bus.RegisterEvent(EventName.PurchaseSuccessPanelClose, m_OnPurchasePanelClose);
        m_HearsPurchases = true;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!m_HearsPurchases || !EventManager.CheckInstance()) return;
        m_HearsPurchases = false;
        EventManager.Instance.RemoveEvent(EventName.IAP_EVENT_PURCHASE_SUCCESS, m_OnPurchaseSuccess);
        EventManager.Instance.RemoveEvent(EventName.PurchaseSuccessPanelClose, m_OnPurchasePanelClose);
    }

    protected override void Update()
    {
        if (!m_CloseAtOnce || m_IsClosing) return;
        m_CloseAtOnce = false;
        ClosePropDialog();
    }

    protected override void OnShow(object?[]? param)
    {
        base.OnShow(param);
        m_IsClosing = false;
        m_CloseAtOnce = false;
        m_Num = 0;
        m_Product = null;
        bool hasType = PopupArgs.TryTake(param, 0, out m_Type);
        m_DoneAction = PopupArgs.Take<Action>(param, 1);
        PopupArgs.WarnIgnored(nameof(PropDialog), param, "[a PropType, an Action]",
            i => i == 0 ? hasType : i == 1 && m_DoneAction != null);

        m_PropConfig = hasType && Enum.IsDefined(m_Type) ? PropConfig.GetConfig(m_Type) : null;
        if (m_PropConfig == null)
        {
            Log.Error($"PropDialog: {(hasType ? $"the prop {(int)m_Type} is not one of the five" : "no prop was given")}; the dialog closes and sells nothing");
            m_CloseAtOnce = true;
            HidePack();
            return;
        }
        if (m_Type == PropType.AddBox && m_DoneAction == null)
        {
            // Paid for, the extra box would never open: nothing is offered.
            Log.Error("PropDialog: the extra box was offered without an action to open it; the dialog closes and sells nothing");
            m_CloseAtOnce = true;
            HidePack();
            return;
        }
        m_Placement = string.Format(CultureInfo.InvariantCulture, RewardCenter.Placement.Prop, m_Type);

        m_IsHideAdBtn = NoRewardAdManager.Instance.IsHideRewardAdBtn(RewardAdFrom.PropDialog, IsAddBox, out bool showAdCountText, out int remainAdCount, out int maxAdCount);
        m_VideoContentObj?.SafeSetActive(!m_IsHideAdBtn);
        m_NoVideoContentObj?.SafeSetActive(m_IsHideAdBtn);
        if (!m_IsHideAdBtn)
        {
            m_FreeTextObj?.SafeSetActive(!showAdCountText);
            m_AdTextObj?.SafeSetActive(showAdCountText);
            if (m_AdVideoText != null)
                m_AdVideoText.Text = string.Format(CultureInfo.InvariantCulture, AdCountFormat,
                    LanguageController.Instance.GetTranslate(LanguageKey.k_free), remainAdCount, maxAdCount);
        }

        var language = LanguageController.Instance;
        if (m_TitleText != null) m_TitleText.Text = language.GetTranslate(m_PropConfig.Name);
        if (m_PropImage != null) m_PropImage.Sprite = AssetManager.Instance.GetPropSprite(m_Type);
        if (m_DescText != null) m_DescText.Text = language.GetTranslate(m_PropConfig.Description);
        int price = m_PropConfig.GetBuyPrice(true);
        m_CoinNumText?.ShowCommonNum(price);
        m_NoVideoCoinNumText?.ShowCommonNum(price);

        UpdateBoxPack();
    }

    private bool IsAddBox => m_Type == PropType.AddBox;

    /// <summary>The box pack, for the extra box only: counted as one more offer of the box in this level.</summary>
    private void UpdateBoxPack()
    {
        m_Product = IsAddBox ? SaleManager.Instance.GetBoxPack(PlayerModule.Instance.ShowAddBox()) : null;
        if (m_Product == null)
        {
            HidePack();
            return;
        }
        if (m_Rect != null) m_Rect.AnchoredPosition = BodyWithPack;
        m_BoxPackItem?.Show(m_Product);
        m_CurrencyUIBtn?.SetRectPos(CounterWithPack);
    }

    /// <summary>Without a pack: the body in the middle, the pack item emptied and off, the counter lower.</summary>
    private void HidePack()
    {
        if (m_Rect != null) m_Rect.AnchoredPosition = BodyAlone;
        m_BoxPackItem?.Hide();
        m_CurrencyUIBtn?.SetRectPos(CounterAlone);
    }

    // ---- paying ------------------------------------------------------------------------------

    /// <summary>Enough coins: bought (and, for the extra box, used); too few: the shop opens over the dialog, which stays.</summary>
    public void OnClickCoinBtn()
    {
        if (m_IsClosing || m_PropConfig == null) return;
        var stock = ConsumableManager.Instance;
        if (stock.IsEnough(m_Type))
        {
            int num = stock.UseCurrency(m_Type, false);
            if (num > 0) GainPropSuccess(num, false);
            // A spend the stock refused bought nothing: the dialog stays as it was.
            else Log.Warning($"PropDialog: the {m_Type} was not bought (the spend was refused); nothing was granted or used");
            return;
        }
        UIManager.Instance.ShowUI(Panel.Shop, TooFewCoinsOpenType, m_PropConfig.CoinBuyFrom + TooFewCoinsSceneOffset);
    }

    /// <summary>A rewarded video pays one of the prop, used at once; without a video the toast says so and the dialog stays.</summary>
    public void OnClickVideoBtn()
    {
        if (m_IsHideAdBtn || m_IsClosing || m_PropConfig == null) return;
        RewardCenter.ShowRewardedAd(m_Placement, VideoFrom, 0, reward =>
        {
            if (!this.IsAlive() || m_IsClosing) return;
            GainPropSuccess(reward.Num, true);
            NoRewardAdManager.Instance.AddAdShowCount(RewardAdFrom.PropDialog, IsAddBox);
        }, false, null);
    }

    /// <summary>
    /// The prop is in hand: won by a video, or the extra box, it is used at once through the
    /// caller's action (one taken back out of the stock); bought with coins it stays in stock and
    /// flies to its button. A stocked prop without an action to use it stays in stock and flies.
    /// Either way the dialog closes.
    /// </summary>
    public void GainPropSuccess(int num, bool isVideo)
    {
        if (m_IsClosing) return;
        if ((isVideo || IsAddBox) && m_DoneAction != null)
        {
            ConsumableManager.Instance.UseProp(m_Type, 0, isVideo);
            CallbackGuard.Invoke(this, "prop use", m_DoneAction);
        }
        else
        {
            if (isVideo) Log.Warning($"PropDialog: the {m_Type} won by the video has no use waiting; it stays in stock");
            m_Num = num;
        }
        ClosePropDialog();
    }

    public void OnClickCloseBtn()
    {
        if (m_IsClosing) return;
        ClosePropDialog();
    }

    public void OnClickCurrencyBtn() => UIManager.Instance.ShowUI(Panel.Shop, CounterShop.OpenType, CounterShop.Scene);

    /// <summary>The back key does what the close button does, while it can be pressed and no purchase is being shown.</summary>
    public override bool OnBackKey()
    {
        if (!CanPress(m_CloseBtn) || m_CanvasGroup is { Interactable: false }) return false;
        OnClickCloseBtn();
        return true;
    }

    // ---- the box pack's purchase ---------------------------------------------------------------

    /// <summary>This dialog's pack was bought: it goes, and the dialog waits, untouchable, while the purchase is shown.</summary>
    private void OnPurchaseSuccess(EventInfo info)
    {
        if (!IsThisPack(info)) return;
        HidePack();
        if (m_CanvasGroup != null) m_CanvasGroup.Interactable = false;
    }

    /// <summary>The purchase has been shown: the extra box opens.</summary>
    private void OnPurchaseSuccessPanelClose(EventInfo info)
    {
        if (!IsThisPack(info)) return;
        GainPropSuccess(1, false);
    }

    private bool IsThisPack(EventInfo info)
        => !m_IsClosing && m_Product != null && info.Value is ProductData product && ReferenceEquals(product, m_Product);

    // ---- closing -----------------------------------------------------------------------------

    private void ClosePropDialog()
    {
        if (m_IsClosing) return;
        m_IsClosing = true;
        UIManager.Instance.CloseUI(this);
    }

    protected override void OnClose(TweenSequence? sequence)
    {
        // A video still running must pay nothing into a dialog that is going.
        m_IsClosing = true;
        AdManager.ClearRewardHandler();
        base.OnClose(sequence);
    }

    protected override void OnCloseOver()
    {
        base.OnCloseOver();
        if (m_Num <= 0) return;
        var from = m_PropImage?.Node.Position ?? Node.Position;
        EventManager.Instance.TriggerEvent(EventName.PlayAddPropAni, m_Type, m_Num, from);
    }
}
