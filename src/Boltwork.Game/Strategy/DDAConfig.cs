using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>
/// One row of the dynamic difficulty: whether failures may lower a level starting from this
/// difficulty, how many failures lower it one step, and how far down it may go. The static part
/// turns a level's base difficulty into the one played.
/// </summary>
public sealed class DDAConfig
{
    private const string DifficultyTag = "GetDifficulty";

    public int Difficulty { get; }
    public bool IsReduce { get; }
    public int FailureNum { get; }
    public int MinDifficulty { get; }

    public DDAConfig(int difficulty, bool isReduce, int failureNum, int minDifficulty)
    {
        Difficulty = difficulty;
        IsReduce = isReduce;
        FailureNum = failureNum;
        MinDifficulty = minDifficulty;
    }

    public static readonly List<DDAConfig> OldConfigList = new()
    {
        new DDAConfig(0, false, 1, 0),
        new DDAConfig(1, true, 2, 0),
        new DDAConfig(2, true, 3, 1),
        new DDAConfig(3, true, 4, 1),
    };

    public static readonly List<DDAConfig> ConfigList = new()
    {
        new DDAConfig(0, false, 1, 0),
        new DDAConfig(1, true, 2, 0),
        new DDAConfig(2, true, 2, 1),
        new DDAConfig(3, true, 3, 1),
        new DDAConfig(4, true, 3, 2),
        new DDAConfig(5, true, 4, 2),
    };

    public static readonly OrderedDictionary<int, DDAConfig> OldConfigDic = ToDic(OldConfigList);
    public static readonly OrderedDictionary<int, DDAConfig> ConfigDic = ToDic(ConfigList);

    private static OrderedDictionary<int, DDAConfig> ToDic(List<DDAConfig> list)
    {
        var dic = new OrderedDictionary<int, DDAConfig>();
        foreach (var row in list) dic[row.Difficulty] = row;
        return dic;
    }

    public static DDAConfig? GetOldConfig(int difficulty) => OldConfigDic.GetValueOrDefault(difficulty);

    public static DDAConfig? GetConfig(int difficulty) => ConfigDic.GetValueOrDefault(difficulty);

    public static DDAConfig? GetConfig(bool isNewDifficulty, int difficulty)
        => isNewDifficulty ? GetConfig(difficulty) : GetOldConfig(difficulty);

    /// <summary>
    /// The difficulty to play: the base difficulty, one higher for the harder variant, lowered by
    /// the cross-day reductions (not below the floor) and then by the failure steps of its row.
    /// </summary>
    public static int GetDifficulty(int difficulty, bool isIncrease, int reduceNum, int failureNum, bool isNewDifficulty)
    {
        ShowLog(DifficultyTag, "OriginDifficulty_{0}, IsIncrease_{1}, ReduceNum_{2}, FailureNum_{3}.",
            difficulty, isIncrease, reduceNum, failureNum);
        if (isIncrease)
        {
            difficulty++;
            ShowLog(DifficultyTag, "IncreaseDifficulty_{0}.", difficulty);
        }
        // The top of the new scale never drops below 1 through cross-day returns.
        int floor = isNewDifficulty && difficulty > 4 ? 1 : 0;

        if (ABTestManager.IsNoChangeDifficultDrop)
        {
            int kept = Math.Max(difficulty, floor);
            ShowLog(DifficultyTag, "ABTest Difficulty_{0}.", kept);
            return kept;
        }

        int d = Math.Max(difficulty - reduceNum, floor);
        ShowLog(DifficultyTag, "CrossDayDifficulty_{0}.", d);

        // Only the starting row's flag and minimum bind; each step costs the failures of the row it leaves.
        var start = GetConfig(isNewDifficulty, d);
        if (start != null && start.IsReduce)
        {
            var current = start;
            int f = failureNum;
            while (true)
            {
                if (f < current.FailureNum) break;
                d--;
                if (d <= start.MinDifficulty) break;
                f -= current.FailureNum;
                var next = GetConfig(isNewDifficulty, d);
                if (next == null) break;
                current = next;
            }
        }
        ShowLog(DifficultyTag, "FinalDifficulty_{0}.", d);
        return d;
    }

    /// <summary>The dynamic difficulty's log line, "DDALog-{tag}: {message}", in every build.</summary>
    public static void ShowLog(string tag, string format, params object?[] args)
    {
        Log.Info("DDALog-" + tag + ": " + StrategyLog.Compose(format, args));
    }
}
