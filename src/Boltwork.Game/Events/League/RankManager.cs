namespace Boltwork.Game;

/// <summary>
/// The league; started last by the start-up. No season runs yet: each call is only recorded in
/// <see cref="FeatureCalls"/>.
/// </summary>
public sealed class RankManager : MonoSingleton<RankManager>
{
    private bool m_IsResutShowRank;

    /// <summary>
    /// Whether a won level shows the league's own success panel instead of the success screen
    /// (the league runs and the current level is 14 or more). No league runs yet: false unless a
    /// test or a scene says otherwise (<see cref="SetResutShowRank"/>).
    /// </summary>
    public bool IsResutShowRank() => m_IsResutShowRank;

    public void SetResutShowRank(bool isShow) => m_IsResutShowRank = isShow;

    /// <summary>A level was won: its league score counts.</summary>
    public void OnGameSuccess(GameLevel? gameLevel)
        => FeatureCalls.Record(nameof(RankManager), nameof(OnGameSuccess), gameLevel?.Level);

    /// <summary>A level was lost with this share of its screws collected.</summary>
    public void OnGameFail(float progressRate) => FeatureCalls.Record(nameof(RankManager), nameof(OnGameFail), progressRate);

    /// <summary>A prop was used (<paramref name="isVideo"/>: paid for with a rewarded video).</summary>
    public void TriggerProp(PropType propType, bool isVideo) => FeatureCalls.Record(nameof(RankManager), nameof(TriggerProp), propType, isVideo);

    /// <summary>A revive offer ended (<paramref name="isVideo"/>: paid for with a rewarded video); counts as a hidden league score.</summary>
    public void TriggerRevive(bool isVideo) => FeatureCalls.Record(nameof(RankManager), nameof(TriggerRevive), isVideo);
}
