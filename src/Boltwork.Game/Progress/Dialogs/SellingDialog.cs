using System.Globalization;
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Tweening;
using Boltwork.Engine.UI;
using Vrinsoft;

namespace Boltwork.Game;

/// <summary>
/// What the dialogs that sell during a level share (the revive offer and the prop dialog): the
/// body and the coin counter, lifted to (0, 180) and (0, −50) while a store pack is offered under
/// them and at (0, 0) and (0, −230) without one; the counter's tap opening the shop; the video
/// button's plain label or its count of adverts left; the pack's own purchase heard from the first
/// active frame (the pack goes and the dialog waits, untouchable, until the purchase has been
/// shown); and, once the close has begun, nothing paid any more and the pending video reward
/// dropped.
/// </summary>
public abstract class SellingDialog : UIBase
{
    public static readonly (int OpenType, int Scene) CounterShop = (1, 1);
    public const string AdCountFormat = "{0} {1}/{2}";

    public static readonly Vector2 BodyWithPack = new(0, 180);
    public static readonly Vector2 CounterWithPack = new(0, -50);
    public static readonly Vector2 BodyAlone = Vector2.Zero;
    public static readonly Vector2 CounterAlone = new(0, -230);

    public UIRect? m_Rect;
    public ButtonTouchEffect? m_CloseBtn;
    public UIRect? m_CurrencyRect;
    public CurrencyUIBtn? m_CurrencyUIBtn;
    public Node? m_VideoContentObj;
    public Node? m_NoVideoContentObj;
    public Node? m_FreeTextObj;
    public Node? m_AdTextObj;
    public UIText? m_AdVideoText;

    private ProductData? m_Product;
    private bool m_IsHideAdBtn;
    // Once the close has begun nothing may pay again (a late reward, a second tap).
    private bool m_IsClosing;
    private bool m_Bound;
    private bool m_HearsPurchases;
    private readonly EventDelegateCallback m_OnPurchaseSuccess;
    private readonly EventDelegateCallback m_OnPurchasePanelClose;

    protected SellingDialog()
    {
        m_OnPurchaseSuccess = OnPurchaseSuccess;
        m_OnPurchasePanelClose = OnPurchaseSuccessPanelClose;
    }

    public ProductData? Product => m_Product;
    public bool IsHideAdBtn => m_IsHideAdBtn;
    public bool IsClosing => m_IsClosing;

    /// <summary>The pack card under the dialog.</summary>
    protected abstract StorePackItem? PackItem { get; }

    /// <summary>The dialog's own buttons are bound here, once.</summary>
    protected abstract void BindButtons();

    /// <summary>The offered pack was bought and its purchase shown.</summary>
    protected abstract void OnPackBought();

    protected override void Awake()
    {
        if (m_Bound) return;
        m_Bound = true;
        BindButtons();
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

    /// <summary>A new offer: not closing, no pack yet.</summary>
    protected void BeginOffer()
    {
        m_IsClosing = false;
        m_Product = null;
    }

    /// <summary>
    /// The coin and video buttons, or the coin button alone when videos are withheld from the
    /// player here; the video button's plain label, or its label with the adverts left.
    /// </summary>
    protected void ShowPayButtons(RewardAdFrom from, bool isAddBox)
    {
        m_IsHideAdBtn = NoRewardAdManager.Instance.IsHideRewardAdBtn(from, isAddBox, out bool showAdCountText, out int remainAdCount, out int maxAdCount);
        m_VideoContentObj?.SafeSetActive(!m_IsHideAdBtn);
        m_NoVideoContentObj?.SafeSetActive(m_IsHideAdBtn);
        if (m_IsHideAdBtn)
        {
            m_AdTextObj?.SafeSetActive(false);
            return;
        }
        m_FreeTextObj?.SafeSetActive(!showAdCountText);
        m_AdTextObj?.SafeSetActive(showAdCountText);
        if (m_AdVideoText != null)
            m_AdVideoText.Text = string.Format(CultureInfo.InvariantCulture, AdCountFormat,
                LanguageController.Instance.GetTranslate(LanguageKey.k_free), remainAdCount, maxAdCount);
    }

    /// <summary>The pack offered under the dialog (the body and the counter lifted), or none.</summary>
    protected void ShowPack(ProductData? product)
    {
        m_Product = product;
        if (product == null)
        {
            HidePack();
            return;
        }
        if (m_Rect != null) m_Rect.AnchoredPosition = BodyWithPack;
        PackItem?.Show(product);
        m_CurrencyUIBtn?.SetRectPos(CounterWithPack);
    }

    /// <summary>Without a pack: the body in the middle, the pack item emptied and off, the counter lower.</summary>
    protected void HidePack()
    {
        if (m_Rect != null) m_Rect.AnchoredPosition = BodyAlone;
        PackItem?.Hide();
        m_CurrencyUIBtn?.SetRectPos(CounterAlone);
    }

    public void OnClickCurrencyBtn() => UIManager.Instance.ShowUI(Panel.Shop, CounterShop.OpenType, CounterShop.Scene);

    /// <summary>The close begins once; false when it had begun already.</summary>
    protected bool BeginClose()
    {
        if (m_IsClosing) return false;
        m_IsClosing = true;
        UIManager.Instance.CloseUI(this);
        return true;
    }

    /// <summary>Marks the close as begun (the manager closed the dialog itself).</summary>
    protected void MarkClosing() => m_IsClosing = true;

    /// <summary>The back key does the close button's part, while it can be pressed and no purchase is being shown.</summary>
    protected bool CanPressClose() => CanPress(m_CloseBtn) && m_CanvasGroup is not { Interactable: false };

    private void OnPurchaseSuccess(EventInfo info)
    {
        if (!IsThisPack(info)) return;
        HidePack();
        if (m_CanvasGroup != null) m_CanvasGroup.Interactable = false;
    }

    private void OnPurchaseSuccessPanelClose(EventInfo info)
    {
        if (!IsThisPack(info)) return;
        OnPackBought();
    }

    // The very object the dialog offered: a copy, or another product, is not its pack.
    private bool IsThisPack(EventInfo info)
        => !m_IsClosing && m_Product != null && info.Value is ProductData product && ReferenceEquals(product, m_Product);

    protected override void OnClose(TweenSequence? sequence)
    {
        // A video still running must pay nothing into a dialog that is going.
        m_IsClosing = true;
        AdManager.ClearRewardHandler();
        base.OnClose(sequence);
    }
}
