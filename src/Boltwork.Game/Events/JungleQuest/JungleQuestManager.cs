namespace Boltwork.Game;

/// <summary>
/// The elimination quest against a simulated field. None runs yet: it is not valid unless a test
/// says so (<see cref="SetValid"/>), and each call is only recorded in <see cref="FeatureCalls"/>.
/// </summary>
public sealed class JungleQuestManager : MonoSingleton<JungleQuestManager>
{
    private bool m_IsValid;

    /// <summary>True while the quest is unlocked and running.</summary>
    public bool IsValid() => m_IsValid;

    public void SetValid(bool isValid) => m_IsValid = isValid;

    /// <summary>Applies the quest's schedule.</summary>
    public void CheckUpdate() => FeatureCalls.Record(nameof(JungleQuestManager), nameof(CheckUpdate));

    /// <summary>One more level won: the field shrinks.</summary>
    public void OnGameSuccess() => FeatureCalls.Record(nameof(JungleQuestManager), nameof(OnGameSuccess));

    /// <summary>A level lost: the quest is lost.</summary>
    public void OnGameFail() => FeatureCalls.Record(nameof(JungleQuestManager), nameof(OnGameFail));
}
