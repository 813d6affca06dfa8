namespace Boltwork.Game;

/// <summary>
/// One reward: what it pays, how much, and the source code analytics reports with it (see
/// <see cref="RewardCenter"/> for the codes). Features build these and hand them to
/// <see cref="RewardCenter.GainReward(RewardData?, bool)"/>.
/// </summary>
public sealed class RewardData
{
    public RewardType Type { get; }
    public int Num { get; set; }
    public int From { get; set; }

    public RewardData(RewardType type, int num, int from)
    {
        Type = type;
        Num = num;
        From = from;
    }

    /// <summary>A new reward of the same type paying <see cref="Num"/> × <paramref name="ratio"/>, with the source <paramref name="from"/>; this one is unchanged.</summary>
    public RewardData GetRatio(int ratio, int from) => new(Type, Clamp((long)Num * ratio), from);

    public void AddNum(int newNum) => Num = Clamp((long)Num + newNum);

    public void ChangeNum(int newNum) => Num = newNum;

    public override string ToString() => $"{Type} {Num} (from {From})";

    private static int Clamp(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
