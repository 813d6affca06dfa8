using System.Globalization;
using Boltwork.Engine;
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
public sealed class ReviveDialog : SellingDialog
{
    public const string AskSound = "sfx_UI_AskForReborn";
    /// <summary>The coin spend's analytics source.</summary>
    public const int CoinFrom = 5;
    /// <summary>The shop's analytics values: too few coins for the revive, and a tap on the coin counter.</summary>
    public static readonly (int OpenType, int Scene) TooFewCoinsShop = (2, 7);
    public Node? m_AddBoxObj;
    public Node? m_UseBroomObj;
    public Node? m_LoseObj;
    public Node? m_CollectKeyObj;
    public UIImage? m_CollectKeyImage;
    public UIText? m_KeyNumText;
    public Node? m_RaceObj;
    public Node? m_ClimbObj;
    public Node? m_PayBtnObj;
    public ButtonTouchEffect? m_CoinBtn;
    public UIText? m_CoinNumText;
    public ButtonTouchEffect? m_VideoBtn;
    public ButtonTouchEffect? m_NoVideoCoinBtn;
    public UIText? m_NoVideoCoinNumText;
    public Node? m_FreeBtnObj;
    public ButtonTouchEffect? m_FreeBtn;
    public RevivePackItem? m_RevivePackItem;

    private bool m_IsAddBox;
    private Action<ReviveType>? m_DoneAction;
    private ReviveType m_ReviveType;
    private int m_CoinRevivePrice;
    private bool m_HasLoseData;
    private bool m_IsLoseQuitConfirm;

    public bool IsAddBox => m_IsAddBox;
    public ReviveType ReviveType => m_ReviveType;
    public int CoinRevivePrice => m_CoinRevivePrice;
    public bool HasLoseData => m_HasLoseData;
    public bool IsLoseQuitConfirm => m_IsLoseQuitConfirm;

    protected override StorePackItem? PackItem => m_RevivePackItem;

    protected override void BindButtons()
    {
        m_CloseBtn?.AddListener(OnClickCloseBtn);
        m_CoinBtn?.AddListener(OnClickCoinBtn);
        m_NoVideoCoinBtn?.AddListener(OnClickCoinBtn);
        m_VideoBtn?.AddListener(OnClickVideoBtn);
        m_FreeBtn?.AddListener(OnClickFreeBtn);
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
        BeginOffer();

        m_CoinRevivePrice = PlayerModule.Instance.GetCoinRevivePrice();
        // The pay row's layout is set whatever shows: the free revive stands in its place.
        ShowPayButtons(RewardAdFrom.ReviveDialog, false);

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
        }

        ShowPack(SaleManager.Instance.GetRevivePack(PlayerModule.Instance.GetReviveNum()));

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

    // ---- the choices ------------------------------------------------------------------------

    /// <summary>Enough coins: the price is spent and the level goes on; too few: the shop opens over the dialog, which stays.</summary>
    public void OnClickCoinBtn()
    {
        if (IsClosing) return;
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
        if (IsHideAdBtn || IsClosing) return;
        RewardCenter.ShowRewardedAd(RewardCenter.Placement.Revive, 0, 0, _ =>
        {
            if (!this.IsAlive() || IsClosing) return;
            DoReviveClose(ReviveType.Video);
            NoRewardAdManager.Instance.AddAdShowCount(RewardAdFrom.ReviveDialog, false);
        }, false, null);
    }

    public void OnClickFreeBtn()
    {
        if (IsClosing) return;
        FreeManager.Instance.UseFreeRevive();
        DoReviveClose(ReviveType.Free);
    }

    /// <summary>The first tap warns when something would be lost; otherwise (and the second time) the revive is declined.</summary>
    public void OnClickCloseBtn()
    {
        if (IsClosing) return;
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

    /// <summary>The back key does what the close button does, while it can be pressed and no purchase is being shown.</summary>
    public override bool OnBackKey()
    {
        if (!CanPressClose()) return false;
        OnClickCloseBtn();
        return true;
    }

    /// <summary>The pack was bought and its purchase shown: the level goes on.</summary>
    protected override void OnPackBought() => DoReviveClose(ReviveType.Purchase);

    // ---- closing ----------------------------------------------------------------------------

    /// <summary>The outcome is kept, reported to the league (but the free revive), and the close begins.</summary>
    private void DoReviveClose(ReviveType reviveType)
    {
        if (IsClosing) return;
        m_ReviveType = reviveType;
        if (reviveType != ReviveType.Free) RankManager.Instance.TriggerRevive(reviveType == ReviveType.Video);
        BeginClose();
    }

    protected override void OnCloseOver()
    {
        base.OnCloseOver();
        var done = m_DoneAction;
        m_DoneAction = null;
        if (done != null) CallbackGuard.Invoke(this, "revive done", done, m_ReviveType);
    }
}
