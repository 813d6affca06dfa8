using System.Globalization;
using Boltwork.Engine;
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
public sealed class PropDialog : SellingDialog
{
    /// <summary>The source of the prop a video pays.</summary>
    public const int VideoFrom = 2;
    /// <summary>The shop's analytics values: too few coins (scene: the spend source + 2), and a tap on the coin counter.</summary>
    public const int TooFewCoinsOpenType = 2;
    public const int TooFewCoinsSceneOffset = 2;

    public UIText? m_TitleText;
    public UIImage? m_PropImage;
    public UIText? m_DescText;
    public ButtonTouchEffect? m_CoinBuyBtn;
    public UIText? m_CoinNumText;
    public ButtonTouchEffect? m_VideoBuyBtn;
    public ButtonTouchEffect? m_NoVideoCoinBuyBtn;
    public UIText? m_NoVideoCoinNumText;
    public BoxPackItem? m_BoxPackItem;

    private PropType m_Type;
    private PropConfig? m_PropConfig;
    private Action? m_DoneAction;
    private string m_Placement = "";
    private int m_Num;

    // A dialog that cannot sell what it was asked for closes on its first frame.
    private bool m_CloseAtOnce;

    public PropType Type => m_Type;
    public PropConfig? PropConfig => m_PropConfig;
    public string Placement => m_Placement;
    /// <summary>Props bought into stock that fly to their button once the dialog has closed.</summary>
    public int Num => m_Num;
    public bool HasDoneAction => m_DoneAction != null;

    protected override StorePackItem? PackItem => m_BoxPackItem;

    protected override void BindButtons()
    {
        m_CloseBtn?.AddListener(OnClickCloseBtn);
        m_CoinBuyBtn?.AddListener(OnClickCoinBtn);
        m_NoVideoCoinBuyBtn?.AddListener(OnClickCoinBtn);
        m_VideoBuyBtn?.AddListener(OnClickVideoBtn);
    }

    protected override void Update()
    {
        if (!m_CloseAtOnce || IsClosing) return;
        m_CloseAtOnce = false;
        BeginClose();
    }

    protected override void OnShow(object?[]? param)
    {
        base.OnShow(param);
        BeginOffer();
        m_CloseAtOnce = false;
        m_Num = 0;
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

        ShowPayButtons(RewardAdFrom.PropDialog, IsAddBox);

        var language = LanguageController.Instance;
        if (m_TitleText != null) m_TitleText.Text = language.GetTranslate(m_PropConfig.Name);
        if (m_PropImage != null) m_PropImage.Sprite = AssetManager.Instance.GetPropSprite(m_Type);
        if (m_DescText != null) m_DescText.Text = language.GetTranslate(m_PropConfig.Description);
        int price = m_PropConfig.GetBuyPrice(true);
        m_CoinNumText?.ShowCommonNum(price);
        m_NoVideoCoinNumText?.ShowCommonNum(price);

        // The box pack, for the extra box only: counted as one more offer of the box in this level.
        ShowPack(IsAddBox ? SaleManager.Instance.GetBoxPack(PlayerModule.Instance.ShowAddBox()) : null);
    }

    private bool IsAddBox => m_Type == PropType.AddBox;

    // ---- paying ------------------------------------------------------------------------------

    /// <summary>Enough coins: bought (and, for the extra box, used); too few: the shop opens over the dialog, which stays.</summary>
    public void OnClickCoinBtn()
    {
        if (IsClosing || m_PropConfig == null) return;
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
        if (IsHideAdBtn || IsClosing || m_PropConfig == null) return;
        RewardCenter.ShowRewardedAd(m_Placement, VideoFrom, 0, reward =>
        {
            if (!this.IsAlive() || IsClosing) return;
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
        if (IsClosing) return;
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
        BeginClose();
    }

    public void OnClickCloseBtn() => BeginClose();

    /// <summary>The back key does what the close button does, while it can be pressed and no purchase is being shown.</summary>
    public override bool OnBackKey()
    {
        if (!CanPressClose()) return false;
        OnClickCloseBtn();
        return true;
    }

    /// <summary>The box pack was bought and its purchase shown: the extra box opens.</summary>
    protected override void OnPackBought() => GainPropSuccess(1, false);

    protected override void OnCloseOver()
    {
        base.OnCloseOver();
        if (m_Num <= 0) return;
        var from = m_PropImage?.Node.Position ?? Node.Position;
        EventManager.Instance.TriggerEvent(EventName.PlayAddPropAni, m_Type, m_Num, from);
    }
}
