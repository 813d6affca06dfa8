using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>
/// The colour strategy of one level in play. Each time a box is filled (or dealt at the start)
/// it answers the box's next colour from the colours still to come, the level's progress (which
/// selects a stage of the difficulty table), the player's spend on props and revives (which may
/// switch the stage's strategy), a history of the rows that chose, and a census of the board.
/// Its state (spend, stage, history) travels in the level save.
/// </summary>
public class DifficultyData
{
    /// <summary>The level this strategy serves; not owned.</summary>
    public LevelData NowLevelData { get; set; }

    /// <summary>
    /// The stage table of the level's difficulty on its scale. A difficulty outside the scale
    /// (a test override or a remote difficulty plan can carry one) uses the table of the
    /// difficulty clamped into the scale; the level's own difficulty is left as it is.
    /// </summary>
    public DifficultyConfig Config { get; set; }

    /// <summary>Every draw of the choice; the same source, census and state give the same colour and log.</summary>
    public IRandomSource Random { get; set; }

    private int m_SpendValue;
    private int m_StageIndex;
    private List<Vector2Int> m_TriggerDataList;

    public int SpendValue => m_SpendValue;
    public int StageIndex => m_StageIndex;
    /// <summary>(group index, row index) of every colour a row chose since the current stage began, oldest first.</summary>
    public IReadOnlyList<Vector2Int> TriggerDataList => m_TriggerDataList;

    /// <summary>A new level: spend 0, stage 0, empty history.</summary>
    public DifficultyData(LevelData levelData, IRandomSource? random = null)
        : this(levelData, 0, 0, new List<Vector2Int>(), random) { }

    /// <summary>A resumed level; the history list is taken over, not copied.</summary>
    public DifficultyData(LevelData levelData, int spendValue, int stageIndex, List<Vector2Int> triggerDataList, IRandomSource? random = null)
    {
        NowLevelData = levelData;
        Config = ChooseConfig(levelData.Difficulty, levelData.IsNewDifficulty);
        Random = random ?? EngineContext.Current.Random;
        m_SpendValue = spendValue;
        m_StageIndex = stageIndex;
        m_TriggerDataList = triggerDataList;
    }

    private static DifficultyConfig ChooseConfig(int difficulty, bool isNewDifficulty)
    {
        var config = isNewDifficulty ? DifficultyConfig.GetConfig(difficulty) : DifficultyConfig.GetOldConfig(difficulty);
        if (config != null) return config;
        var list = isNewDifficulty ? DifficultyConfig.ConfigList : DifficultyConfig.OldConfigList;
        int clamped = Math.Clamp(difficulty, list[0].Difficulty, list[^1].Difficulty);
        ShowLog("Difficulty Out Of Scale, Difficulty_{0}, IsNewDifficulty_{1}, UseDifficulty_{2}.", difficulty, isNewDifficulty, clamped);
        return isNewDifficulty ? DifficultyConfig.GetConfig(clamped)! : DifficultyConfig.GetOldConfig(clamped)!;
    }

    /// <summary>
    /// Reads the state text «spend;stage;x_y,x_y». An absent, empty or malformed text gives a
    /// fresh strategy (the spend and stage are then lost with the history).
    /// </summary>
    public static DifficultyData GetData(LevelData levelData, string? selfString, IRandomSource? random = null)
        => TryParseState(selfString, out int spendValue, out int stageIndex, out var triggerDataList)
            ? new DifficultyData(levelData, spendValue, stageIndex, triggerDataList, random)
            : new DifficultyData(levelData, random);

    /// <summary>
    /// The three fields of a state text; false for an absent or empty text, fewer than three
    /// parts, or any field that does not read (parts after the third are ignored).
    /// </summary>
    public static bool TryParseState(string? selfString, out int spendValue, out int stageIndex, out List<Vector2Int> triggerDataList)
    {
        spendValue = 0;
        stageIndex = 0;
        triggerDataList = new List<Vector2Int>();
        if (string.IsNullOrEmpty(selfString)) return false;
        var parts = SplitUtil.Split(selfString, SplitChar.Level3, false);
        if (parts.Length < 3) return false;
        if (SplitUtil.IntParse(parts[0], out spendValue)
            && SplitUtil.IntParse(parts[1], out stageIndex)
            && SplitUtil.Split(parts[2], out triggerDataList, SplitChar.Level1, SplitChar.Level2))
            return true;
        spendValue = 0;
        stageIndex = 0;
        triggerDataList = new List<Vector2Int>();
        return false;
    }

    /// <summary>The state text: spend, stage and the history as x_y pairs; «0;0;» for a new level.</summary>
    public override string ToString() => ToStateText(m_SpendValue, m_StageIndex, m_TriggerDataList);

    /// <summary>The state text of the three fields.</summary>
    public static string ToStateText(int spendValue, int stageIndex, IEnumerable<Vector2Int> triggerDataList)
        => SplitUtil.IntToString(spendValue) + SplitUtil.Level3
            + SplitUtil.IntToString(stageIndex) + SplitUtil.Level3
            + SplitUtil.Join(triggerDataList, SplitChar.Level1, SplitChar.Level2);

    public void UseProp(PropType propType) => m_SpendValue += DifficultyConfig.GetPropValue(propType);

    public void UseRevive() => m_SpendValue += DifficultyConfig.GetReviveValue();

    /// <summary>
    /// The colour of a box just filled or dealt; -1 when no colour is left. The rows are tried
    /// on the census of new colours (default group, then the condition group of the free spare
    /// holes), then on the census of colours already on a box; when none yields, chance decides.
    /// </summary>
    /// <param name="boxDataDic">Colour of each other coloured box to the free slots of the boxes of that colour.</param>
    /// <param name="screwDataList">The two censuses: colours no other box shows, then colours another box shows.</param>
    public int GetNextColorIndex(IReadOnlyDictionary<int, int> boxDataDic, List<ScrewColorData> screwDataList, int holeUseCount, int holeRemainCount)
    {
        var colorList = new List<int>(NowLevelData.ColorDic.Keys);
        int difficulty = Config.Difficulty;
        if (colorList.Count == 1)
        {
            ShowLog("Last Color, Difficulty_{0}, ColorIndex_{1}.", difficulty, colorList[0]);
            return colorList[0];
        }
        if (colorList.Count == 0)
        {
            ShowLog("No Color, Difficulty_{0}.", difficulty);
            return -1;
        }

        float progress = NowLevelData.GetScrewProgress() * 100f;
        int stageIndex = Config.GetNowStage(progress);
        if (stageIndex != m_StageIndex)
        {
            m_StageIndex = stageIndex;
            m_TriggerDataList.Clear();
            ShowLog("Update Stage, Difficulty_{0}, StageIndex_{1}.", difficulty, m_StageIndex);
        }

        var strategy = Config.StageList[m_StageIndex].GetStrategy(m_SpendValue);
        ShowLog("UseStrategy, Difficulty_{0}, StageIndex_{1}, Strategy_{2}, TriggerDataList#{3}, BoxDataDic#{4}.",
            difficulty, m_StageIndex, strategy.Type,
            SplitUtil.Join(m_TriggerDataList, SplitChar.Level1, SplitChar.Level3),
            SplitUtil.Join(boxDataDic, null, null, SplitChar.Level1, SplitChar.Level3));

        var defaultGroup = strategy.GetDefaultGroupConfig();
        var conditionGroup = strategy.GetConditionGroupConfig(holeRemainCount);
        foreach (var colorData in screwDataList)
        {
            ShowLog("ShowColorData, IsRepeatColor: {0}, ShowColorDic: {1}, HoleColorDic: {2}.", colorData.IsRepeatColor,
                SplitUtil.Join(colorData.ShowColorDic, null, null, SplitChar.Level1, SplitChar.Level3),
                SplitUtil.Join(colorData.HoleColorDic, null, null, SplitChar.Level1, SplitChar.Level3));
            if (defaultGroup != null)
            {
                int color = GetNextColorIndex(boxDataDic, defaultGroup.Index, strategy.DataDic[defaultGroup], colorData, holeUseCount, holeRemainCount);
                if (color != -1) return color;
            }
            if (conditionGroup != null)
            {
                int color = GetNextColorIndex(boxDataDic, conditionGroup.Index, strategy.DataDic[conditionGroup], colorData, holeUseCount, holeRemainCount);
                if (color != -1) return color;
            }
        }

        int randomColor = colorList[Random.Range(0, colorList.Count)];
        ShowLog("NewColorIndex, Difficulty_{0}, StageIndex_{1}, Random, ColorIndex_{2}.", difficulty, m_StageIndex, randomColor);
        return randomColor;
    }

    /// <summary>One group's rows against one census, in order; the first row that yields a colour is recorded. -1 when none does.</summary>
    public int GetNextColorIndex(IReadOnlyDictionary<int, int> boxDataDic, int groupIndex, List<DataConfig> dataConfigList, ScrewColorData colorData,
        int holeUseCount, int holeRemainCount)
    {
        int difficulty = Config.Difficulty;
        foreach (var row in dataConfigList)
        {
            ShowLog("TryGroupData, GroupIndex_{0}, DataIndex_{1}.", groupIndex, row.Index);
            if (!row.IsExtraRuleSatisfy(difficulty, groupIndex, m_TriggerDataList, holeUseCount, holeRemainCount,
                    NowLevelData.IsNewDifficulty, Random))
                continue;

            var colorList = row.GetRuleSatisfyList(colorData, boxDataDic, out var hideScrewDic);
            ShowLog("ShowColorList_Rule, ColorList#{0}, HideScrewDic#{1}.",
                SplitUtil.Join(colorList, SplitChar.Level3), HideScrewText(hideScrewDic));
            if (colorList.Count == 0) continue;

            row.GetItemScrewColorList(colorList, hideScrewDic);
            if (colorList.Count == 0) continue;

            row.GetExtraRuleSatisfyList(colorList, hideScrewDic, holeRemainCount);
            if (colorList.Count == 0) continue;

            int color = row.GetPriorityColorIndex(colorData, colorList, hideScrewDic, holeRemainCount, Random);
            if (color == -1) continue;

            ShowLog("NewColorIndex, Difficulty_{0}, StageIndex_{1}, GroupIndex_{2}, DataIndex_{3}, ColorIndex_{4}.",
                difficulty, m_StageIndex, groupIndex, row.Index, color);
            m_TriggerDataList.Add(new Vector2Int(groupIndex, row.Index));
            return color;
        }
        return -1;
    }

    // colour|group,group;colour|group — empty when the row has no hidden groups.
    private static string HideScrewText(OrderedDictionary<int, List<ScrewGroupData>>? hideScrewDic)
        => hideScrewDic == null
            ? ""
            : SplitUtil.Join(hideScrewDic, null, groups => SplitUtil.Join(groups, SplitChar.Level2), SplitChar.Level4, SplitChar.Level3);

    /// <summary>
    /// The colour strategy's log line, written in every build: "DifficultyLog: " and the message
    /// composed from <paramref name="format"/> and its arguments.
    /// </summary>
    public static void ShowLog(string format, params object?[] args)
    {
        Log.Info("DifficultyLog: " + StrategyLog.Compose(format, args));
    }
}
