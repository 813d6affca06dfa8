namespace Boltwork.Game.Tests.Strategy;

internal static class TestLevel
{
    /// <summary>A level of one box per colour still to be dealt, with <paramref name="collected"/> of its 100 screws collected (the progress in percent).</summary>
    public static CensusLevelData Create(int difficulty, bool isNewDifficulty, int[] colors, int collected = 0)
    {
        var colorDic = new OrderedDictionary<int, int>();
        foreach (int color in colors) colorDic[color] = 1;
        return CensusLevelData.Create(difficulty, isNewDifficulty, colorDic, collected);
    }
}
