using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.Tweening;
using Boltwork.Engine.UI;
using Vrinsoft;

namespace Boltwork.Game;

/// <summary>
/// The sign-in calendar (<see cref="Dialog.DailySignin"/>): seven day cells, the claim button and,
/// unless videos are withheld from the player, the button that doubles the claim after a video.
/// Every opening counts as the calendar shown today. A claim opens the reward popup and closes
/// the calendar; the close button (or the back key) closes it and runs the opener's action.
/// </summary>
public sealed class DailySigninDialog : UIBase
{
    /// <summary>The argument: opened by the home queue or by a tap, and what to run when the calendar's business is over.</summary>
    public sealed class Data
    {
        public bool m_IsAutoShow;
        public Action? m_CloseAction;
    }

    /// <summary>Where days 1 to 6 sit, from the top-left corner of the cells' parent.</summary>
    public static readonly Vector2[] ItemPositions =
    [
        new(160, -158), new(462, -158), new(764, -158),
        new(160, -446), new(462, -446), new(764, -446),
    ];

    /// <summary>The claim button beside the video button; alone it sits at the centre.</summary>
    public static readonly Vector2 ClaimBesideVideoPos = new(-227, 0);

    public ButtonTouchEffect? m_CloseBtn;
    public ButtonTouchEffect? m_ClaimBuyBtn;
    public ButtonTouchEffect? m_VideoBuyBtn;
    public UIRect? m_ClaimBtnRect;
    public UIImage? m_ClaimBtnImage;
    /// <summary>The claim button's faces: beside the video button, alone.</summary>
    public Sprite?[] m_ClaimBtnSprites = new Sprite?[2];
    public UIText? m_ClaimBtnText;
    public Font?[] m_ClaimBtnFonts = new Font?[I2Font.FontSetCount];
    public FontMaterial?[] m_ClaimBtnFontMaterials = new FontMaterial?[I2Font.FontSetCount];
    public FontMaterial?[] m_ClaimBtnFontMaterials1 = new FontMaterial?[I2Font.FontSetCount];
    public Node? m_VideoBtnObj;
    public UIRect? m_ItemParent;
    public Node? m_ItemObj;
    public DailySigninItem? m_LastItem;
    public List<DailySigninItem> m_ItemList = new();
    /// <summary>The title: ready to claim, or come back tomorrow.</summary>
    public UIText? m_TitleText;

    public Data? m_Data;
    public bool m_ClickClose;
    public bool m_IsHideAdBtn;

    private bool m_Bound;
    private bool m_IsWaitVideo;

    protected override void Awake()
    {
        m_ItemObj?.SafeSetActive(false);
        if (m_Bound) return;
        m_Bound = true;
        m_CloseBtn?.AddListener(OnClickCloseBtn);
        m_ClaimBuyBtn?.AddListener(OnClickClaimBtn);
        m_VideoBuyBtn?.AddListener(OnClickVideoBtn);
    }

    protected override void OnShow(object?[]? param)
    {
        var first = param is { Length: > 0 } ? param[0] : null;
        if (first != null && first is not Data)
            Log.Warning($"DailySigninDialog: the argument is a {first.GetType().Name}, not its Data; opened without a close action");
        // Opened without its argument it behaves as opened with an empty one.
        m_Data = first as Data ?? new Data();
        m_ClickClose = false;
        m_IsWaitVideo = false;
        m_IsHideAdBtn = NoRewardAdManager.Instance.IsHideRewardAdBtn(RewardAdFrom.DailySigninDialog, false);
        DailySigninManager.SetDialogShow();
        CreateItems();
        UpdateUI();
        AnalyticTools.DailyRewardShow();
    }

    /// <summary>Days 1 to 6 from the cell template at their places, then the seventh, laid out in the dialog, last.</summary>
    private void CreateItems()
    {
        foreach (var item in m_ItemList)
            if (item != m_LastItem && item.IsAlive()) item.Node.Destroy();
        m_ItemList.Clear();
        if (m_ItemParent == null || m_ItemObj == null) return;
        var templates = EngineRuntime.Current.Templates;
        for (int i = 0; i < ItemPositions.Length; i++)
        {
            var node = templates.Copy(m_ItemObj, m_ItemParent.Node);
            var item = node?.GetComponent<DailySigninItem>();
            if (item == null) continue;
            node!.Name = $"Day_{i + 1}";
            node.SafeSetActive(true);
            item.SetPos(ItemPositions[i].X, ItemPositions[i].Y);
            m_ItemList.Add(item);
        }
        if (m_LastItem != null)
        {
            m_LastItem.Node.SetAsLastSibling();
            m_ItemList.Add(m_LastItem);
        }
    }

    public void UpdateUI()
    {
        bool canClaim = DailySigninManager.CanClaim(out int day);
        if (m_TitleText != null)
            m_TitleText.Text = LanguageController.Instance.GetTranslate(canClaim ? LanguageKey.k_daily_unclaim : LanguageKey.k_daily_claim);
        m_ClaimBuyBtn?.SafeSetActive(canClaim);
        if (canClaim)
        {
            int fontIndex = LanguageController.Instance.GetFontIndex();
            if (m_ClaimBtnText != null)
            {
                if (m_ClaimBtnFonts.ElementAtOrDefault(fontIndex) is { } font) m_ClaimBtnText.Font = font;
                m_ClaimBtnText.Text = LanguageController.Instance.GetTranslate(LanguageKey.k_claim);
            }
            bool alone = m_IsHideAdBtn;
            if (m_ClaimBtnRect != null) m_ClaimBtnRect.AnchoredPosition = alone ? Vector2.Zero : ClaimBesideVideoPos;
            if (m_ClaimBtnImage != null) m_ClaimBtnImage.Sprite = m_ClaimBtnSprites.ElementAtOrDefault(alone ? 1 : 0);
            var materials = alone ? m_ClaimBtnFontMaterials1 : m_ClaimBtnFontMaterials;
            if (m_ClaimBtnText != null) materials.ElementAtOrDefault(fontIndex)?.ApplyTo(m_ClaimBtnText);
            m_VideoBtnObj?.SafeSetActive(!alone);
        }
        else
        {
            m_VideoBtnObj?.SafeSetActive(false);
        }

        var configs = DailySigninManager.GetConfigList();
        for (int i = 0; i < m_ItemList.Count && i < configs.Count; i++)
        {
            var config = configs[i];
            var state = config.m_Id < day || (config.m_Id == day && !canClaim) ? DailySigninItem.State.Claimed
                : config.m_Id == day ? DailySigninItem.State.Unlock
                : DailySigninItem.State.Lock;
            m_ItemList[i].InitUI(config, state, OnClickClaimBtn);
        }
    }

    /// <summary>The claim (its button, or a tap on today's cell): today's rewards, stored in one commit with the claim.</summary>
    public void OnClickClaimBtn()
    {
        if (m_IsWaitVideo || !DailySigninManager.ClaimReward(out var config)) return;
        OnRewardSuccess(config, false);
    }

    /// <summary>The claim doubled after a video; a video not watched changes nothing.</summary>
    public void OnClickVideoBtn()
    {
        if (m_IsHideAdBtn || m_IsWaitVideo || !DailySigninManager.CanClaim(out _)) return;
        m_IsWaitVideo = true;
        DailySigninManager.ClaimRewardByVideo(config =>
        {
            m_IsWaitVideo = false;
            OnRewardSuccess(config, true);
        }, _ => m_IsWaitVideo = false);
    }

    private void OnRewardSuccess(DailySigninConfig config, bool fromAd)
    {
        DailySigninManager.AnnounceClaim();
        UpdateUI();
        UIManager.Instance.ShowUI(Panel.RewardSuccess, new RewardSuccessPanel.Data
        {
            m_RewardDatas = config.GetRewardData(fromAd ? DailySigninManager.Const.AdRewardMultiplier : 1),
            m_CloseAction = m_Data?.m_CloseAction,
            m_FlyCoins = true,
        });
        AnalyticTools.DailyReward(config.m_Id + 1);
        CloseSelf();
    }

    public void OnClickCloseBtn()
    {
        m_ClickClose = true;
        CloseSelf();
    }

    /// <summary>The back key does what the close button does, while that button is there to press.</summary>
    public override bool OnBackKey()
    {
        if (!CanPress(m_CloseBtn)) return false;
        OnClickCloseBtn();
        return true;
    }

    protected override void OnClose(TweenSequence? sequence) => AdManager.ClearRewardHandler();

    protected override void OnCloseOver()
    {
        if (!m_ClickClose) return;
        var action = m_Data?.m_CloseAction;
        if (action != null) CallbackGuard.Invoke(this, "sign-in closed", action);
    }
}
