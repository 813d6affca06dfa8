namespace Boltwork.Game;

/// <summary>
/// The difficulty pattern of paying players: level thresholds, each with five difficulties that
/// repeat level by level above it until the next threshold. Read from a text such as
/// "35,1_2_1_2_3;60,1_2_3_1_3;100,2_3_1_2_3" (groups at ";", threshold and pattern at ",",
/// the pattern's five numbers at "_"; empty pieces ignored).
/// </summary>
public sealed class PurchasedUserDifficultyData
{
    /// <summary>Difficulties in one pattern.</summary>
    public const int PatternLength = 5;

    /// <summary>The thresholds, ascending.</summary>
    public IReadOnlyList<int> LevelList { get; }
    public IReadOnlyDictionary<int, int[]> DifficultyListDic { get; }

    private PurchasedUserDifficultyData(Dictionary<int, int[]> difficultyListDic)
    {
        DifficultyListDic = difficultyListDic;
        LevelList = difficultyListDic.Keys.Order().ToArray();
    }

    /// <summary>
    /// The pattern of the text; none for empty text, the remote "not set" text "0", or any group
    /// that is not a new integer threshold with exactly five integer difficulties (the whole text
    /// is refused then).
    /// </summary>
    public static PurchasedUserDifficultyData? GetData(string? text)
    {
        if (string.IsNullOrEmpty(text) || text == ABTestManager.FirebaseDefaultStrValue) return null;
        var dic = new Dictionary<int, int[]>();
        foreach (var group in SplitUtil.Split(text, SplitChar.Level3, true))
        {
            var pieces = SplitUtil.Split(group, SplitChar.Level2, true);
            if (pieces.Length != 2 || !SplitUtil.IntParse(pieces[0], out int level) || dic.ContainsKey(level)) return null;
            var values = SplitUtil.Split(pieces[1], SplitChar.Level1, true);
            if (values.Length != PatternLength) return null;
            var pattern = new int[PatternLength];
            for (int i = 0; i < PatternLength; i++)
                if (!SplitUtil.IntParse(values[i], out pattern[i])) return null;
            dic[level] = pattern;
        }
        return dic.Count == 0 ? null : new PurchasedUserDifficultyData(dic);
    }

    /// <summary>
    /// The difficulty of <paramref name="level"/>: the pattern of the greatest threshold below it
    /// (for a player who has not paid, of the one before that), the first level above a threshold
    /// taking the pattern's first entry; the level's own <paramref name="difficulty"/> below them.
    /// </summary>
    public int GetDifficulty(int level, int difficulty, bool isPurchaseUser)
    {
        int n = 0;
        while (n < LevelList.Count && LevelList[n] < level) n++;
        if (!isPurchaseUser) n--;
        if (n <= 0) return difficulty;
        int threshold = LevelList[n - 1];
        long offset = ((long)level - threshold - 1) % PatternLength;
        if (offset < 0) offset += PatternLength;
        return DifficultyListDic[threshold][offset];
    }
}
