using Boltwork.Engine;
using Boltwork.Engine.Tweening;
using Boltwork.Engine.UI;
using Vrinsoft;

namespace Boltwork.Game;

/// <summary>
/// The refill of lives: the hearts with the time to the next one, and the ways to more of them,
/// every missing heart for coins or one for a rewarded video (the coin button alone when videos
/// are withheld from the player); a continue button once they are full. Opened from the hearts
/// counter with nothing, or from a level entry with [enter action, action taking whether the
/// player closed it with its close button].
/// </summary>
public sealed class RefillLiveDialog : UIBase
{
    /// <summary>The shop's analytics values when the player lacks coins: in a level, and elsewhere.</summary>
    public const int GameShopOpenType = 2;
    public const int GameShopScene = 10;
    public const int HomeShopOpenType = 4;
    public const int HomeShopScene = 9;

    public ButtonTouchEffect? m_CloseBtn;
    public UIText? m_RemainLiveText;
    public Node? m_CDObj;
    public UIText? m_LiveCDText;
    public Node? m_FullTextObj;
    public Node? m_BuyBtnObj;
    public Node? m_VideoContentObj;
    public ButtonTouchEffect? m_CoinBuyBtn;
    public UIText? m_CoinAddLiveText;
    public UIText? m_CoinPriceText;
    public ButtonTouchEffect? m_VideoBuyBtn;
    public UIText? m_VideoAddLiveText;
    public Node? m_NoVideoContentObj;
    public ButtonTouchEffect? m_NoVideoCoinBuyBtn;
    public UIText? m_NoVideoAddLiveText;
    public UIText? m_NoVideoCoinPriceText;
    public Node? m_ContinueObj;
    public ButtonTouchEffect? m_ContinueBtn;
    /// <summary>The coins owned, shown above the dialog.</summary>
    public UIText? m_CoinNumText;

    private Action? m_SuccessAction;
    private Action<bool>? m_FailureAction;
    private int m_ShopOpenType = HomeShopOpenType;
    private int m_ShopScene = HomeShopScene;
    private HeartConfig? m_HeartConfig;
    private int m_RemainNum = -1;
    private int m_BuyNum;
    private bool m_IsClickClose;
    private bool m_IsHideAdBtn;

    private bool m_Bound;
    private readonly EventDelegateCallback m_OnHeartNum;
    private readonly EventDelegateCallback m_OnCD;
    private bool m_HearsHearts;
    private bool m_HearsCD;

    public RefillLiveDialog()
    {
        m_OnHeartNum = _ => UpdateHeartNum();
        m_OnCD = _ => UpdateHeartCD();
    }

    public int RemainNum => m_RemainNum;
    public int BuyNum => m_BuyNum;
    public bool IsHideAdBtn => m_IsHideAdBtn;
    public (int OpenType, int Scene) ShopValues => (m_ShopOpenType, m_ShopScene);

    /// <summary>True while the countdown follows the clock.</summary>
    public bool HearsCountdown => m_HearsCD;

    private static int MaxNum => ConsumableManager.GetHeartMax(HeartType.Heart);

    protected override void Awake()
    {
        if (m_Bound) return;
        m_Bound = true;
        m_CloseBtn?.AddListener(OnClickCloseBtn);
        m_CoinBuyBtn?.AddListener(OnClickCoinBtn);
        m_NoVideoCoinBuyBtn?.AddListener(OnClickCoinBtn);
        m_VideoBuyBtn?.AddListener(OnClickVideoBtn);
        m_ContinueBtn?.AddListener(OnClickContinueBtn);
    }

    protected override void OnEnable()
    {
        Listen(EventName.UpdateHeartNum, m_OnHeartNum, ref m_HearsHearts, true);
        Listen(EventName.UpdateCDUI, m_OnCD, ref m_HearsCD, true);
    }

    protected override void OnDisable()
    {
        Listen(EventName.UpdateHeartNum, m_OnHeartNum, ref m_HearsHearts, false);
        Listen(EventName.UpdateCDUI, m_OnCD, ref m_HearsCD, false);
    }

    private static void Listen(string name, EventDelegateCallback handler, ref bool hears, bool on)
    {
        if (hears == on) return;
        if (on) EventManager.Instance.RegisterEvent(name, handler);
        else if (EventManager.CheckInstance()) EventManager.Instance.RemoveEvent(name, handler);
        hears = on;
    }

    protected override void OnShow(object?[]? param)
    {
        base.OnShow(param);
        m_SuccessAction = PopupArgs.Take<Action>(param, 0);
        m_FailureAction = PopupArgs.Take<Action<bool>>(param, 1);
        PopupArgs.WarnIgnored(nameof(RefillLiveDialog), param, "[an action, an action taking a bool]",
            i => i == 0 ? m_SuccessAction != null : i == 1 && m_FailureAction != null);

        bool inGame = SceneController.CheckInstance() && SceneController.Instance.CurrentScene == GameScene.Game;
        (m_ShopOpenType, m_ShopScene) = inGame ? (GameShopOpenType, GameShopScene) : (HomeShopOpenType, HomeShopScene);

        m_IsHideAdBtn = NoRewardAdManager.Instance.IsHideRewardAdBtn(RewardAdFrom.RefillLiveDialog, false);
        m_BuyBtnObj?.SafeSetActive(true);
        m_ContinueObj?.SafeSetActive(false);
        m_VideoContentObj?.SafeSetActive(!m_IsHideAdBtn);
        m_NoVideoContentObj?.SafeSetActive(m_IsHideAdBtn);

        m_HeartConfig = HeartConfig.GetConfig(HeartType.Heart);
        m_IsClickClose = false;
        m_RemainNum = -1;
        m_BuyNum = 0;

        int price = m_HeartConfig?.BuyPrice ?? 0;
        m_CoinPriceText?.ShowCommonNum(price);
        m_NoVideoCoinPriceText?.ShowCommonNum(price);
        m_VideoAddLiveText?.ShowNum(m_HeartConfig?.VideoToNum ?? 0, true);
        m_CDObj?.SafeSetActive(true);
        m_CoinNumText?.ShowCurrency(ConsumableManager.Instance.GetCurrencyShowNum(CurrencyType.Coin));
        // Shown again after a close without it: the clock is heard once more.
        if (Node.ActiveInHierarchy) Listen(EventName.UpdateCDUI, m_OnCD, ref m_HearsCD, true);

        UpdateHeartNum();
        UpdateHeartCD();
    }

    /// <summary>The hearts and both coin labels (the missing hearts), when the hearts changed; at the maximum the continue button.</summary>
    public void UpdateHeartNum()
    {
        if (m_HeartConfig == null) return;
        int num = ConsumableManager.Instance.GetHeartNum(HeartType.Heart);
        if (num == m_RemainNum) return;
        m_RemainNum = num;
        m_RemainLiveText?.ShowCommonNum(num);
        int missing = MaxNum - num;
        m_CoinAddLiveText?.ShowNum(missing, true);
        m_NoVideoAddLiveText?.ShowNum(missing, true);
        if (num >= MaxNum)
        {
            m_BuyBtnObj?.SafeSetActive(false);
            m_ContinueObj?.SafeSetActive(true);
        }
    }

    /// <summary>The time to the next heart; at the maximum the full-hearts text, and the clock is no longer heard.</summary>
    public void UpdateHeartCD()
    {
        if (m_HeartConfig == null) return;
        bool full = m_RemainNum >= MaxNum;
        m_LiveCDText?.SafeSetActive(!full);
        m_FullTextObj?.SafeSetActive(full);
        if (full)
        {
            Listen(EventName.UpdateCDUI, m_OnCD, ref m_HearsCD, false);
            return;
        }
        m_LiveCDText?.ShowTimeSpan(ConsumableManager.Instance.GetHeartCDRemain(HeartType.Heart));
    }

    /// <summary>True, with the toast, when the hearts shown are full: nothing is bought then.</summary>
    private bool IsMaxNum()
    {
        if (m_RemainNum < MaxNum) return false;
        UIManager.Instance.ShowMessage(LanguageKey.k_live_full);
        return true;
    }

    /// <summary>
    /// Every missing heart for coins. Too few coins, or a spend the stock refuses, closes the
    /// dialog for the shop of the home screen: then no heart was bought and no level starts.
    /// </summary>
    public void OnClickCoinBtn()
    {
        if (IsMaxNum()) return;
        var stock = ConsumableManager.Instance;
        if (stock.IsEnough(HeartType.Heart))
        {
            int before = m_RemainNum;
            if (stock.UseCurrency(HeartType.Heart, 0))
            {
                m_BuyNum = MaxNum - before;
                CloseSelf();
                return;
            }
            Log.Warning("RefillLiveDialog: the hearts were not bought (the spend was refused); the shop opens instead");
        }
        CloseSelf();
        PlayerModule.Instance.BackToHomeShop(m_ShopOpenType, m_ShopScene);
    }

    /// <summary>One heart for a rewarded video; without a video the toast says so and the dialog stays.</summary>
    public void OnClickVideoBtn()
    {
        if (m_IsHideAdBtn || IsMaxNum()) return;
        RewardCenter.ShowRewardedAd(RewardCenter.Placement.AddLive, 0, 0, _ =>
        {
            if (!this.IsAlive()) return;
            m_BuyNum = m_HeartConfig?.VideoToNum ?? 0;
            CloseSelf();
        }, false, null);
    }

    public void OnClickContinueBtn() => CloseSelf();

    public void OnClickCloseBtn()
    {
        m_IsClickClose = true;
        CloseSelf();
    }

    /// <summary>The back key does what the close button does, while that button is there to press.</summary>
    public override bool OnBackKey()
    {
        if (!CanPress(m_CloseBtn)) return false;
        OnClickCloseBtn();
        return true;
    }

    protected override void OnClose(TweenSequence? sequence)
    {
        // A video still running must pay nothing into a dialog that is going.
        AdManager.ClearRewardHandler();
        base.OnClose(sequence);
        var success = m_SuccessAction;
        var failure = m_FailureAction;
        m_SuccessAction = null;
        m_FailureAction = null;
        if (m_BuyNum > 0)
        {
            if (success != null)
            {
                EventManager.Instance.TriggerEvent(EventName.UpdateHeartNum, new object?[] { HeartType.Heart });
                CallbackGuard.Invoke(this, "refill success", success);
            }
            else
            {
                var at = m_RemainLiveText != null ? m_RemainLiveText.Node.Position : Node.Position;
                EventManager.Instance.TriggerEvent(EventName.PlayAddHeartAni, HeartType.Heart, m_BuyNum, at);
            }
        }
        else if (m_RemainNum < MaxNum)
        {
            if (failure != null) CallbackGuard.Invoke(this, "refill failure", failure, m_IsClickClose);
        }
        else if (success != null)
        {
            CallbackGuard.Invoke(this, "refill success", success);
        }
    }
}
