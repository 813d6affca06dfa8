using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Tweening;
using Boltwork.Engine.UI;
using Vrinsoft;

namespace Boltwork.Game;

/// <summary>
/// The success screen. The level's base reward was granted at the winning tap; the screen shows
/// it, offers to triple it by a video (from the level after 6 on), flies the coins into its
/// counter, may show an interstitial, and moves the player on (<see cref="PlayerModule.ToNextLevel"/>).
/// <code>
/// success.Init();   // once
/// success.Show();   // "GameSuccess"
/// success.Hide();   // every show and hide of the game screen
/// </code>
/// </summary>
public sealed class GameSuccessUI : Component
{
    public const string ShowSound = "sfx_UI_SuccessPanel";
    public const string VideoPlacement = "Complete";
    public const string InterPlacement = "GameSuccess";
    public const int VideoFrom = 1;
    public const float BGFadeTime = 0.16666667f;
    public const float MultipleWaitTime = 1.1666666f;
    public const float SingleWaitTime = 1.8f;
    public const float ContinuePopDelay = 0.31666666f;
    public const float CoinHideTime = 0.3f;
    public const float FlyCoinsTime = 2.4f;
    public static readonly Vector2 MultipleCoinAnchor = new(0.5f, 0.51666665f);
    public static readonly Vector2 SingleCoinAnchor = new(0.5f, 0.46875f);
    public const float SingleCoinScale = 1.2f;
    /// <summary>One pop: up, under, at rest, each in-out sine.</summary>
    public static readonly (float Scale, float Time)[] PopSteps = [(1.1f, 0.26666668f), (0.95f, 0.16666667f), (1f, 0.21666667f)];

    public Node m_Obj = null!;
    public CanvasGroup? m_BGCG;
    /// <summary>The title on the ribbon: the level just won.</summary>
    public UIText? m_TitleText;
    public CurrencyUI? m_CurrencyUI;
    public UIRect? m_CoinRect;
    /// <summary>The coins shown in the reward block.</summary>
    public UIText? m_CoinText;
    public CanvasGroup? m_BtnCG;
    public Node? m_BtnObj;
    public ButtonTouchEffect? m_NextBtn;
    public UIText? m_NextCoinText;
    public Node? m_NewBtnObj;
    public UIRect? m_NewVideoBtnRect;
    public ButtonTouchEffect? m_NewVideoBtn;
    public UIText? m_NewVideoText;
    public UIText? m_NewVideoCoinText;
    public Node? m_VideoMarkObj;
    public UIRect? m_NewContinueBtnRect;
    public ButtonTouchEffect? m_NewContinueBtn;
    public UIText? m_NewContinueCoinText;

    public TweenSequence? m_ShowAni;
    public bool m_HasMultiple;
    public int m_VideoMultiple = RewardCenter.CompleteVideoMultiple;
    public bool m_CanShowEndAd;

    private Routine? m_FlyWait;
    private Tween? m_CoinAni;
    private bool m_Started;

    /// <summary>Whether the buttons take taps now.</summary>
    public bool IsTouchable => m_BtnCG?.BlocksRaycasts ?? false;

    /// <summary>The base coins of a won level.</summary>
    private static int BaseNum => RewardCenter.CompleteBaseReward.Num;

    public void Init()
    {
        m_NextCoinText?.ShowCommonNum(BaseNum);
        m_NewContinueCoinText?.ShowCommonNum(BaseNum);
        Start();
    }

    protected override void Start()
    {
        if (m_Started) return;
        m_Started = true;
        m_NextBtn?.AddListener(OnClickContinueBtn);
        m_NewContinueBtn?.AddListener(OnClickContinueBtn);
        m_NewVideoBtn?.AddListener(OnClickVideoBtn);
    }

    public void Show()
    {
        m_Obj.SafeSetActive(true);
        m_HasMultiple = PlayerModule.Instance.HasCompleteMultiple();
        m_CanShowEndAd = true;
        m_VideoMultiple = RewardCenter.CompleteVideoMultiple;
        GameManager.CanShowNoAdsDialog = false;
        // The current level has already moved past the one won, which it names counted from 1.
        if (m_TitleText != null) m_TitleText.Text = string.Format(LanguageController.Instance.GetTranslate(LanguageKey.k_level), PlayerModule.Instance.CurrentLevel);
        ShowUI();
        PlayShowAni();
    }

    private void ShowUI()
    {
        m_CurrencyUI?.SetFlyEnable(true);
        StopCoinAni();
        if (m_CoinRect == null) return;
        bool hideAd = RewardCenter.isHideAdBtn;
        if (m_HasMultiple)
        {
            m_CoinRect.SetAnchors(MultipleCoinAnchor, MultipleCoinAnchor);
            m_CoinRect.Node.LocalScale = Vector3.One;
            if (m_NewVideoText != null)
                m_NewVideoText.Text = string.Format("{0} x{1}", LanguageController.Instance.GetTranslate(LanguageKey.k_claim), m_VideoMultiple);
            m_NewVideoCoinText?.ShowCommonNum(BaseNum * m_VideoMultiple);
            m_BtnObj?.SafeSetActive(false);
            m_NewBtnObj?.SafeSetActive(true);
            // Without videos the tripled reward came with the level: the claim needs no advert.
            m_VideoMarkObj?.SafeSetActive(!hideAd);
            m_NewContinueBtnRect?.Node.SafeSetActive(!hideAd);
        }
        else
        {
            m_CoinRect.SetAnchors(SingleCoinAnchor, SingleCoinAnchor);
            m_CoinRect.Node.LocalScale = new Vector3(SingleCoinScale);
            // What the level granted: three times the base when videos are withheld.
            m_NextCoinText?.ShowCommonNum(GrantedNum(0));
            m_BtnObj?.SafeSetActive(true);
            m_NewBtnObj?.SafeSetActive(false);
        }
        m_CoinRect.AnchoredPosition = Vector2.Zero;
        m_CoinText?.ShowCommonNum(GrantedNum(0));
    }

    /// <summary>The coins the screen flies: the base, plus the extra paid by a video or, without videos, granted with the level.</summary>
    private static int GrantedNum(int moreNum)
    {
        if (moreNum > 0) return BaseNum + moreNum;
        return RewardCenter.isHideAdBtn ? BaseNum * RewardCenter.CompleteVideoMultiple : BaseNum;
    }

    private void PlayShowAni()
    {
        AudioManager.Instance.PlaySpecialSound(ShowSound);
        StopShowAni();
        if (m_BGCG != null) m_BGCG.Alpha = 0f;
        if (m_BtnCG != null)
        {
            m_BtnCG.Alpha = 1f;
            m_BtnCG.Interactable = true;
            m_BtnCG.BlocksRaycasts = false;
        }
        if (m_NewVideoBtnRect != null) m_NewVideoBtnRect.Node.LocalScale = Vector3.Zero;
        if (m_NewContinueBtnRect != null) m_NewContinueBtnRect.Node.LocalScale = Vector3.Zero;

        var seq = Tweens.Sequence();
        if (m_BGCG != null) seq.Then(m_BGCG.TweenAlpha(1f, BGFadeTime));
        else seq.Wait(BGFadeTime);
        if (m_HasMultiple)
        {
            seq.Wait(MultipleWaitTime);
            var pops = Tweens.Sequence();
            if (m_NewVideoBtnRect != null) pops.At(0f, Pop(m_NewVideoBtnRect.Node));
            if (m_NewContinueBtnRect != null) pops.At(ContinuePopDelay, Pop(m_NewContinueBtnRect.Node));
            seq.Then(pops);
        }
        else
        {
            seq.Wait(SingleWaitTime);
        }
        seq.WithTarget(Node);
        seq.WhenCompleted(() =>
        {
            m_ShowAni = null;
            OnShowOver();
        });
        m_ShowAni = seq;
    }

    private static TweenSequence Pop(Node button)
    {
        var pop = Tweens.Sequence();
        foreach (var (scale, time) in PopSteps) pop.Then(button.TweenScale(scale, time).WithEase(Ease.InOutSine));
        return pop;
    }

    private void OnShowOver()
    {
        RateManager.ShowRateReviewFlow(PlayerModule.Instance.CurrentLevel);
        SetTouchable(true);
        LevelAssetManager.Instance.ControlDownload(true);
    }

    private void SetTouchable(bool touchable)
    {
        if (m_BtnCG != null) m_BtnCG.BlocksRaycasts = touchable;
    }

    // ---- the buttons ------------------------------------------------------------------------

    public void OnClickContinueBtn() => PlayGetCoinAni(false);

    public void OnClickVideoBtn()
    {
        if (RewardCenter.isHideAdBtn)
        {
            SetTouchable(false);
            PlayCoinAni(false, BaseNum * (m_VideoMultiple - 1));
        }
        else if (GameManager.HasRewardedAd()) PlayGetCoinAni(true);
        else UIManager.Instance.ShowMessage(LanguageKey.k_no_ads);
    }

    private void PlayGetCoinAni(bool isVideo)
    {
        SetTouchable(false);
        if (!isVideo)
        {
            PlayCoinAni(false, 0);
            return;
        }
        RewardCenter.ShowRewardedAd(VideoPlacement, VideoFrom, m_VideoMultiple - 1,
            reward => PlayCoinAni(true, reward.Num), false,
            _ => SetTouchable(true));
    }

    private void PlayCoinAni(bool isVideo, int moreNum)
    {
        StopCoinAni();
        if (m_CoinRect != null) m_CoinAni = m_CoinRect.Node.TweenScale(0f, CoinHideTime).WithTarget(m_CoinRect.Node);
        m_CanShowEndAd = !isVideo;
        var from = m_CoinRect?.Node.Position ?? Vector3.Zero;
        EventManager.Instance.TriggerEvent(EventName.PlayAddCurrencyAni, CurrencyType.Coin, GrantedNum(moreNum), from);
        StopFlyWait();
        m_FlyWait = this.DelayInvoke(OnFlyCoinsComplete, FlyCoinsTime);
    }

    private void OnFlyCoinsComplete()
    {
        m_FlyWait = null;
        if (!m_CanShowEndAd)
        {
            ToNextLevel();
            return;
        }
        GameManager.ShowInterAd(InterPlacement, shown =>
        {
            if (!m_Obj.ActiveSelf) return; // hidden while the advert ran: the game screen moved on already
            if (shown && SaleManager.Instance.CanShowPopNoAdSale()) GameManager.CanShowNoAdsDialog = true;
            ToNextLevel();
        });
    }

    private static void ToNextLevel() => PlayerModule.Instance.ToNextLevel(true);

    // ---- hiding -----------------------------------------------------------------------------

    public void Hide()
    {
        m_CurrencyUI?.SetFlyEnable(false);
        StopCoinAni();
        if (m_CoinRect != null) m_CoinRect.Node.LocalScale = Vector3.One;
        StopShowAni();
        // Nothing pending reaches a hidden screen: neither the video's reward nor the wait for the fly-in.
        StopFlyWait();
        AdManager.ClearRewardHandler();
        m_Obj.SafeSetActive(false);
    }

    private void StopShowAni()
    {
        if (m_ShowAni is { IsAlive: true }) m_ShowAni.Stop();
        m_ShowAni = null;
    }

    private void StopCoinAni()
    {
        if (m_CoinAni is { IsAlive: true }) m_CoinAni.Stop();
        m_CoinAni = null;
        m_CoinRect?.Node.StopTweens();
    }

    private void StopFlyWait()
    {
        if (m_FlyWait != null) StopRoutine(m_FlyWait);
        m_FlyWait = null;
    }
}
