using System.Globalization;
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Tweening;
using Boltwork.Engine.UI;
using Vrinsoft;

namespace Boltwork.Game;

/// <summary>
/// The offer to go on when a level is lost: what the revive gives (an extra box, or the broom
/// sweeping the spare holes), and the ways to pay: coins, a rewarded video (coins alone when
/// videos are withheld from the player), the daily free revive in their place, or a revive pack
/// from the store. Closing declines, after one warning when the player would lose keys found in
/// the level, a race win streak or climb progress. Opened with [bool isAddBox, an action taking
/// the <see cref="ReviveType"/>], which runs once the close animation has ended.
/// <code>
/// UIManager.Instance.ShowUI(Dialog.Revive, levelData.GetVideoBoxIndex() > 1, new Action&lt;ReviveType&gt;(OnReviveClose));
/// </code>
/// </summary>
public sealed class ReviveDialog : UIBase
{
    public const string AskSound = "sfx_UI_AskForReborn";
    /// <summary>The coin spend's analytics source.</summary>
    public const int CoinFrom = 5;
    /// <summary>The shop's analytics values: too few coins for the revive, and a tap on the coin counter.</summary>
    public static readonly (int OpenType, int Scene) TooFewCoinsShop = (2, 7);
    public static readonly (int OpenType, int Scene) CounterShop = (1, 1);
    public const string AdCountFormat = "{0} {1}/{2}";

    /// <summary>Where the body and the coin counter (its top, below the top of the screen) stand with a pack, and without one.</summary>
    public static readonly Vector2 BodyWithPack = new(0, 180);
    public static readonly Vector2 CounterWithPack = new(0, -50);
    public static readonly Vector2 BodyAlone = Vector2.Zero;
    public static readonly Vector2 CounterAlone = new(0, -230);

    public UIRect? m_Rect;
    public ButtonTouchEffect? m_CloseBtn;
    public UIRect? m_CurrencyRect;
    public CurrencyUIBtn? m_CurrencyUIBtn;
    public Node? m_AddBoxObj;
    public Node? m_UseBroomObj;
    public Node? m_LoseObj;
    public Node? m_CollectKeyObj;
    public UIImage? m_CollectKeyImage;
    public UIText? m_KeyNumText;
    public Node? m_RaceObj;
    public Node? m_ClimbObj;
    public Node? m_PayBtnObj;
    public Node? m_VideoContentObj;
    public ButtonTouchEffect? m_CoinBtn;
    public UIText? m_CoinNumText;
    public ButtonTouchEffect? m_VideoBtn;
    public Node? m_NoVideoContentObj;
    public ButtonTouchEffect? m_NoVideoCoinBtn;
    public UIText? m_NoVideoCoinNumText;
    public Node? m_FreeBtnObj;
    public ButtonTouchEffect? m_FreeBtn;
    public Node? m_FreeTextObj;
    public Node? m_AdTextObj;
    public UIText? m_AdVideoText;
    public RevivePackItem? m_RevivePackItem;

    private bool m_IsAddBox;
    private Action<ReviveType>? m_DoneAction;
    private ReviveType m_ReviveType;
    private int m_CoinRevivePrice;
    private ProductData? m_Product;
    private bool m_IsHideAdBtn;
    private bool m_HasLoseData;
    private bool m_IsLoseQuitConfirm;

    // Once the close has begun nothing may choose again (a late reward, a second tap).
    private bool m_IsClosing;
    private bool m_Bound;
    private bool m_HearsPurchases;
    private readonly EventDelegateCallback m_OnPurchaseSuccess;
    private readonly EventDelegateCallback m_OnPurchasePanelClose;

    public ReviveDialog()
    {
        m_OnPurchaseSuccess = OnPurchaseSuccess;
        m_OnPurchasePanelClose = OnPurchaseSuccessPanelClose;
    }

    public bool IsAddBox => m_IsAddBox;
    public ReviveType ReviveType => m_ReviveType;
    public int CoinRevivePrice => m_CoinRevivePrice;
    public ProductData? Product => m_Product;
    public bool IsHideAdBtn => m_IsHideAdBtn;
    public bool HasLoseData => m_HasLoseData;
    public bool IsLoseQuitConfirm => m_IsLoseQuitConfirm;
    public bool IsClosing => m_IsClosing;

    protected override void Awake()
    {
        if (m_Bound) return;
        m_Bound = true;
        m_CloseBtn?.AddListener(OnClickCloseBtn);
        m_CoinBtn?.AddListener(OnClickCoinBtn);
        m_NoVideoCoinBtn?.AddListener(OnClickCoinBtn);
        m_VideoBtn?.AddListener(OnClickVideoBtn);
        m_FreeBtn?.AddListener(OnClickFreeBtn);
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

    protected override void OnShow(object?[]? param)
    {
        base.OnShow(param);
        bool hasShape = PopupArgs.TryTake(param, 0, out m_IsAddBox);
        m_DoneAction = PopupArgs.Take<Action<ReviveType>>(param, 1);
        if (!hasShape || m_DoneAction == null)
            Log.Warning($"ReviveDialog: takes [a bool, an action taking a ReviveType], got [{Describe(param)}]; "
                        + $"the {(m_IsAddBox ? "extra box" : "broom")} is offered{(m_DoneAction == null ? ", and nothing runs when it closes" : "")}");
        m_ReviveType = ReviveType.None;
        m_IsClosing = false;

        m_CoinRevivePrice = PlayerModule.Instance.GetCoinRevivePrice();
        m_IsHideAdBtn = NoRewardAdManager.Instance.IsHideRewardAdBtn(RewardAdFrom.ReviveDialog, false, out bool showAdCountText, out int remainAdCount, out int maxAdCount);

        m_AddBoxObj?.SafeSetActive(m_IsAddBox);
        m_UseBroomObj?.SafeSetActive(!m_IsAddBox);
        m_CoinNumText?.ShowCommonNum(m_CoinRevivePrice);
        m_NoVideoCoinNumText?.ShowCommonNum(m_CoinRevivePrice);

        InitLoseUI();

        if (FreeManager.Instance.HasFreeRevive())
        {
            m_PayBtnObj?.SafeSetActive(false);
            m_FreeBtnObj?.SafeSetActive(true);
        }
        else
        {
            m_PayBtnObj?.SafeSetActive(true);
            m_FreeBtnObj?.SafeSetActive(false);
            m_VideoContentObj?.SafeSetActive(!m_IsHideAdBtn);
            m_NoVideoContentObj?.SafeSetActive(m_IsHideAdBtn);
            if (m_IsHideAdBtn)
            {
                m_AdTextObj?.SafeSetActive(false);
            }
            else
            {
                m_FreeTextObj?.SafeSetActive(!showAdCountText);
                m_AdTextObj?.SafeSetActive(showAdCountText);
                if (m_AdVideoText != null)
                    m_AdVideoText.Text = string.Format(CultureInfo.InvariantCulture, AdCountFormat,
                        LanguageController.Instance.GetTranslate(LanguageKey.k_free), remainAdCount, maxAdCount);
            }
        }

        m_Product = SaleManager.Instance.GetRevivePack(PlayerModule.Instance.GetReviveNum());
        if (m_Product != null)
        {
            if (m_Rect != null) m_Rect.AnchoredPosition = BodyWithPack;
            m_RevivePackItem?.Show(m_Product);
            m_CurrencyUIBtn?.SetRectPos(CounterWithPack);
        }
        else
        {
            HidePack();
        }

        AudioManager.Instance.PlaySpecialSound(AskSound);
    }

    private static string Describe(object?[]? param)
        => param == null ? "" : string.Join(", ", param.Select(p => p?.GetType().Name ?? "null"));

    /// <summary>The lose-progress warning's rows: the keys found in the level, the race win streak, the climb progress.</summary>
    private void InitLoseUI()
    {
        m_LoseObj?.SafeSetActive(false);
        m_IsLoseQuitConfirm = false;

        int keyNum = 0;
        var keys = CollectKeyManager.Instance;
        if (keys.GetProgress(out keyNum))
        {
            if (m_CollectKeyImage != null) m_CollectKeyImage.Sprite = AssetManager.Instance.GetCollectKey(keys.m_NowKeyIndex, true);
            m_KeyNumText?.ShowCommonNum(keyNum);
        }
        bool hasKeys = keyNum > 0;
        m_CollectKeyObj?.SafeSetActive(hasKeys);

        var race = RaceMangaer.Instance;
        bool hasRace = race.IsValid() && race.GetUserWinStreak() > 0;
        m_RaceObj?.SafeSetActive(hasRace);

        var climb = ClimbManager.Instance;
        bool hasClimb = climb.IsValid() && climb.GetTotalExp() > 0;
        m_ClimbObj?.SafeSetActive(hasClimb);

        m_HasLoseData = hasKeys || hasRace || hasClimb;
    }

    /// <summary>Without a pack: the body in the middle, the pack item emptied and off, the counter lower.</summary>
    private void HidePack()
    {
        if (m_Rect != null) m_Rect.AnchoredPosition = BodyAlone;
        m_RevivePackItem?.Hide();
        m_CurrencyUIBtn?.SetRectPos(CounterAlone);
    }

    // ---- the choices ------------------------------------------------------------------------

    /// <summary>Enough coins: the price is spent and the level goes on; too few: the shop opens over the dialog, which stays.</summary>
    public void OnClickCoinBtn()
    {
        if (m_IsClosing) return;
        var stock = ConsumableManager.Instance;
        if (stock.GetCurrencyNum(CurrencyType.Coin) >= m_CoinRevivePrice)
        {
            if (stock.UseCurrency(CurrencyType.Coin, m_CoinRevivePrice, CoinFrom))
            {
                DoReviveClose(ReviveType.Coin);
                return;
            }
            Log.Warning("ReviveDialog: the coins were not spent (the spend was refused); the shop opens instead");
        }
        UIManager.Instance.ShowUI(Panel.Shop, TooFewCoinsShop.OpenType, TooFewCoinsShop.Scene);
    }

    /// <summary>A rewarded video; watched to its end the level goes on. Without one the toast says so and the dialog stays.</summary>
    public void OnClickVideoBtn()
    {
        if (m_IsHideAdBtn || m_IsClosing) return;
        RewardCenter.ShowRewardedAd(RewardCenter.Placement.Revive, 0, 0, _ =>
        {
            if (!this.IsAlive() || m_IsClosing) return;
            DoReviveClose(ReviveType.Video);
            NoRewardAdManager.Instance.AddAdShowCount(RewardAdFrom.ReviveDialog, false);
        }, false, null);
    }

    public void OnClickFreeBtn()
    {
        if (m_IsClosing) return;
        FreeManager.Instance.UseFreeRevive();
        DoReviveClose(ReviveType.Free);
    }

    /// <summary>The first tap warns when something would be lost; otherwise (and the second time) the revive is declined.</summary>
    public void OnClickCloseBtn()
    {
        if (m_IsClosing) return;
        if (m_HasLoseData && !m_IsLoseQuitConfirm)
        {
            m_AddBoxObj?.SafeSetActive(false);
            m_UseBroomObj?.SafeSetActive(false);
            m_LoseObj?.SafeSetActive(true);
            m_IsLoseQuitConfirm = true;
            return;
        }
        DoReviveClose(ReviveType.None);
    }

    public void OnClickCurrencyBtn() => UIManager.Instance.ShowUI(Panel.Shop, CounterShop.OpenType, CounterShop.Scene);

    /// <summary>The back key does what the close button does, while it can be pressed and no purchase is being shown.</summary>
    public override bool OnBackKey()
    {
        if (!CanPress(m_CloseBtn) || m_CanvasGroup is { Interactable: false }) return false;
        OnClickCloseBtn();
        return true;
    }

    // ---- the pack's purchase ----------------------------------------------------------------

    /// <summary>This dialog's pack was bought: it goes, and the dialog waits, untouchable, while the purchase is shown.</summary>
    private void OnPurchaseSuccess(EventInfo info)
    {
        if (!IsThisPack(info)) return;
        HidePack();
        if (m_CanvasGroup != null) m_CanvasGroup.Interactable = false;
    }

    /// <summary>The purchase has been shown: the level goes on.</summary>
    private void OnPurchaseSuccessPanelClose(EventInfo info)
    {
        if (!IsThisPack(info)) return;
        DoReviveClose(ReviveType.Purchase);
    }

    private bool IsThisPack(EventInfo info)
        => !m_IsClosing && m_Product != null && info.Value is ProductData product && ReferenceEquals(product, m_Product);

    // ---- closing ----------------------------------------------------------------------------

    /// <summary>The outcome is kept, reported to the league (but the free revive), and the close begins.</summary>
    private void DoReviveClose(ReviveType reviveType)
    {
        if (m_IsClosing) return;
        m_ReviveType = reviveType;
        m_IsClosing = true;
        if (reviveType != ReviveType.Free) RankManager.Instance.TriggerRevive(reviveType == ReviveType.Video);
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
        var done = m_DoneAction;
        m_DoneAction = null;
        if (done != null) CallbackGuard.Invoke(this, "revive done", done, m_ReviveType);
    }
}
