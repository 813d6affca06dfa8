using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Tweening;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>
/// The failure screen, after a declined revive: the title, the heart the level cost, how many
/// screws were collected of the level's, and a retry (the same level again, through the heart check).
/// <code>
/// failure.Show(found, total);   // "GameFailure"
/// </code>
/// </summary>
public sealed class GameFailureUI : Component
{
    public const string ShowSound = "sfx_UI_Lose";
    public const float TitleScaleTime = 0.4f;
    public const float FadeTime = 0.3f;
    public const float ProgressTime = 0.4f;
    public const float RetryTime = 0.4f;

    public Node m_Obj = null!;
    public CanvasGroup m_CanvasGroup = null!;
    public UIImage? m_TitleImage;
    /// <summary>The title on the ribbon: the level lost, counted from 1.</summary>
    public UIText? m_TitleText;
    public UIImage? m_HeartImage;
    public UISlider? m_ScrewProgressSlider;
    public UIText? m_ScrewProgressText;
    public UIRect? m_RetryBtnRect;
    public ButtonTouchEffect? m_RetryBtn;

    private TweenSequence? m_ShowAni;
    private bool m_Started;

    protected override void Start()
    {
        if (m_Started) return;
        m_Started = true;
        m_RetryBtn?.AddListener(OnClickRetryBtn);
    }

    /// <summary>Found screws are held within 0 and the total; a total of 0 shows 0 of 0 and an empty bar.</summary>
    public void Show(int findScrewNum, int totalScrewNum)
    {
        Start();
        int total = Math.Max(0, totalScrewNum);
        int found = Math.Clamp(findScrewNum, 0, total);
        if (found != findScrewNum || total != totalScrewNum)
            Log.Warning($"GameFailureUI: {findScrewNum} of {totalScrewNum} screws cannot be shown; {found} of {total} instead");
        m_Obj.SafeSetActive(true);
        if (m_TitleText != null) m_TitleText.Text = string.Format(LanguageController.Instance.GetTranslate(LanguageKey.k_level), PlayerModule.Instance.CurrentLevel + 1);
        m_CanvasGroup.Interactable = false;
        m_RetryBtn?.SetEnable(true, true);
        if (m_ScrewProgressSlider != null)
        {
            m_ScrewProgressSlider.MinValue = 0f;
            m_ScrewProgressSlider.MaxValue = total;
            m_ScrewProgressSlider.SetValueWithoutNotify(0f);
        }
        m_ScrewProgressText?.ShowProgress(0, total);
        PlayShowAni(found, total);
    }

    private void PlayShowAni(int found, int total)
    {
        if (m_ShowAni is { IsAlive: true }) m_ShowAni.Stop();
        if (m_TitleImage != null)
        {
            m_TitleImage.Color = GameConst.HideColor;
            m_TitleImage.Node.LocalScale = Vector3.Zero;
        }
        if (m_HeartImage != null) m_HeartImage.Color = GameConst.HideColor;
        if (m_RetryBtnRect != null) m_RetryBtnRect.Node.LocalScale = Vector3.Zero;
        AudioManager.Instance.PlaySpecialSound(ShowSound);

        var seq = Tweens.Sequence();
        if (m_TitleImage != null)
        {
            seq.Then(m_TitleImage.Node.TweenScale(1f, TitleScaleTime).WithEase(Ease.OutQuad));
            seq.With(m_TitleImage.TweenAlpha(1f, FadeTime));
        }
        if (m_HeartImage != null) seq.Then(m_HeartImage.TweenAlpha(1f, FadeTime));
        // An empty level has nothing to count: the bar stays empty (its range is 0 to 0).
        if (m_ScrewProgressSlider != null && total > 0) seq.Then(m_ScrewProgressSlider.TweenValue(found, ProgressTime));
        else seq.Wait(ProgressTime);
        if (m_ScrewProgressText != null) seq.With(m_ScrewProgressText.DOTextProgress(0, found, total, ProgressTime));
        if (m_RetryBtnRect != null) seq.Then(m_RetryBtnRect.Node.TweenScale(1f, RetryTime).WithEase(Ease.OutBack));
        seq.WithTarget(Node);
        seq.WhenCompleted(() => m_CanvasGroup.Interactable = true);
        m_ShowAni = seq;
    }

    public void OnClickRetryBtn()
    {
        // Disabled at the first tap, so a second one does nothing.
        m_RetryBtn?.SetEnable(false, true);
        PlayerModule.Instance.ToNextLevel(false);
    }

    public void Hide()
    {
        if (m_ShowAni is { IsAlive: true }) m_ShowAni.Stop();
        m_ShowAni = null;
        m_Obj.SafeSetActive(false);
    }
}
