namespace Boltwork.Game;

/// <summary>One day of the sign-in cycle: its number (0 to 6; the player sees <see cref="m_Id"/> + 1) and what it pays.</summary>
public sealed class DailySigninConfig
{
    public int m_Id;
    public List<RewardData> m_RewardDatas;

    public DailySigninConfig(int id, params RewardData[] rewards)
    {
        m_Id = id;
        m_RewardDatas = new List<RewardData>(rewards);
    }

    /// <summary>New rewards of the day, each number times <paramref name="multiplier"/> (type and source kept); the table is never handed out.</summary>
    public List<RewardData> GetRewardData(int multiplier)
        => m_RewardDatas.Select(r => r.GetRatio(multiplier, r.From)).ToList();
}
