namespace Boltwork.Game;

/// <summary>
/// Whether a place offers its rewarded-video button, and the counter it shows, for players whose
/// videos are limited. No limit is kept yet: every button shows (tests hide them with
/// <see cref="SetHideRewardAdBtn"/>), no counter is shown (tests show one with
/// <see cref="SetAdCountText"/>), and each video watched is only recorded in <see cref="FeatureCalls"/>.
/// </summary>
public sealed class NoRewardAdManager : MonoSingleton<NoRewardAdManager>
{
    private bool m_IsHideRewardAdBtn;
    private (int Remain, int Max)? m_AdCount;

    public void SetHideRewardAdBtn(bool isHide) => m_IsHideRewardAdBtn = isHide;

    /// <summary>The counter the buttons show (none: no counter).</summary>
    public void SetAdCountText((int Remain, int Max)? count) => m_AdCount = count;

    /// <summary>True when the rewarded-video button of that place is withheld from this player.</summary>
    public bool IsHideRewardAdBtn(RewardAdFrom from, bool isAddBox) => m_IsHideRewardAdBtn;

    /// <summary>
    /// The same, with the counter the button shows: whether it shows one, the videos left and the
    /// limit (−1 for both: no limit).
    /// </summary>
    public bool IsHideRewardAdBtn(RewardAdFrom from, bool isAddBox, out bool showAdCountText, out int remainAdCount, out int maxAdCount)
    {
        showAdCountText = m_AdCount != null;
        remainAdCount = m_AdCount?.Remain ?? -1;
        maxAdCount = m_AdCount?.Max ?? -1;
        return IsHideRewardAdBtn(from, isAddBox);
    }

    /// <summary>One rewarded video was watched at that place.</summary>
    public void AddAdShowCount(RewardAdFrom from, bool isAddBox)
        => FeatureCalls.Record(nameof(NoRewardAdManager), nameof(AddAdShowCount), from, isAddBox);
}
