namespace Boltwork.Game;

/// <summary>
/// The monthly battle pass. No season runs yet: the pass unlocks with the level, is never bought
/// (tests buy it with <see cref="SetBuyPass"/>), offers no reward avatar (tests set one with
/// <see cref="SetCurPassRewardAvatarId"/>), and each experience grant is only recorded in
/// <see cref="FeatureCalls"/>.
/// </summary>
public sealed class BattlePassManager : MonoSingleton<BattlePassManager>
{
    /// <summary>The pass is open above this current level.</summary>
    public const int UnlockLevel = 17;

    private bool m_IsBuyPass;
    private int m_CurPassRewardAvatarId = -1;

    /// <summary>True once the current level is above 17.</summary>
    public bool IsUnlock() => PlayerModule.Instance.CurrentLevel > UnlockLevel;

    /// <summary>True when the premium track of this season is bought.</summary>
    public bool IsBuyPass() => m_IsBuyPass;

    public void SetBuyPass(bool isBuyPass) => m_IsBuyPass = isBuyPass;

    /// <summary>The avatar the current pass offers as a reward; −1 when it offers none.</summary>
    public int GetCurPassRewardAvatarId() => m_CurPassRewardAvatarId;

    public void SetCurPassRewardAvatarId(int id) => m_CurPassRewardAvatarId = id;

    /// <summary>Adds experience to the pass.</summary>
    public void AddExp(int addExp) => FeatureCalls.Record(nameof(BattlePassManager), nameof(AddExp), addExp);
}
