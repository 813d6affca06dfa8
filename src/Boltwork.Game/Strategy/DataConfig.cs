using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>
/// One strategy row: a recipe for the colour of a box just filled — which colours qualify
/// (rule), how they are narrowed (item and screw filters, extra rules) and how one is picked
/// (priority). The colour choice applies its steps in order and stops at the first that empties
/// the candidates.
/// </summary>
public sealed class DataConfig
{
    /// <summary>The row's number within its group, from 1; recorded in the trigger history.</summary>
    public int Index { get; }
    public RuleConfig Rule { get; }
    public ItemScrewConfig ItemScrew { get; }
    public List<ExtraRuleConfig> ExtraRuleList { get; }
    public PriorityConfig Priority { get; }

    public DataConfig(int index, RuleConfig rule, ItemScrewConfig itemScrew, List<ExtraRuleConfig> extraRuleList, PriorityConfig priority)
    {
        Index = index;
        Rule = rule;
        ItemScrew = itemScrew;
        ExtraRuleList = extraRuleList;
        Priority = priority;
    }

    public DataConfig(int index, RuleConfig rule, ItemScrewConfig itemScrew, List<ExtraRuleConfig> extraRuleList)
        : this(index, rule, itemScrew, extraRuleList, PriorityConfig.Default) { }

    public DataConfig(int index, RuleConfig rule, ItemScrewConfig itemScrew, PriorityConfig priority)
        : this(index, rule, itemScrew, new List<ExtraRuleConfig>(), priority) { }

    public DataConfig(int index, RuleConfig rule, ItemScrewConfig itemScrew)
        : this(index, rule, itemScrew, new List<ExtraRuleConfig>(), PriorityConfig.Default) { }

    public DataConfig(int index, RuleConfig rule)
        : this(index, rule, ItemScrewConfig.Default, new List<ExtraRuleConfig>(), PriorityConfig.Default) { }

    /// <summary>
    /// The gate: every extra rule that tests the whole row, in list order; the first failure
    /// ends it. A chance rule draws only when the rules before it have passed.
    /// </summary>
    public bool IsExtraRuleSatisfy(int difficulty, int groupIndex, List<Vector2Int> triggerDataList, int holeUseCount, int holeRemainCount,
        bool isNewDifficulty, IRandomSource random)
    {
        foreach (var rule in ExtraRuleList)
        {
            switch (rule.Type)
            {
                case ExtraRuleType.RemainHole:
                    if (!rule.IsSatisfy(holeRemainCount))
                    {
                        DifficultyData.ShowLog("ExtraRuleError, ExtraRule_{0}, HoleRemainCount_{1}.", rule.Type, holeRemainCount);
                        return false;
                    }
                    break;
                case ExtraRuleType.UseHole:
                    if (!rule.IsSatisfy(holeUseCount))
                    {
                        DifficultyData.ShowLog("ExtraRuleError, ExtraRule_{0}, HoleUseCount_{1}.", rule.Type, holeUseCount);
                        return false;
                    }
                    break;
                case ExtraRuleType.TriggerNum:
                {
                    int n = GetTriggerNum(rule, groupIndex, triggerDataList);
                    if (!rule.IsSatisfy(difficulty, n, isNewDifficulty))
                    {
                        DifficultyData.ShowLog("ExtraRuleError, ExtraRule_{0}, Difficulty_{1}, DataIndexNum_{2}.", rule.Type, difficulty, n);
                        return false;
                    }
                    break;
                }
                case ExtraRuleType.ProbabilityN:
                {
                    int n = GetTriggerNum(rule, groupIndex, triggerDataList);
                    if (!rule.IsSatisfy_ProbabilityN(difficulty, n, isNewDifficulty, random))
                    {
                        DifficultyData.ShowLog("ExtraRuleError, ExtraRule_{0}, Difficulty_{1}, TriggerNum_{2}.", rule.Type, difficulty, n);
                        return false;
                    }
                    break;
                }
                // Screw_RemainHole narrows the candidates later instead of gating the row.
            }
        }
        return true;
    }

    /// <summary>
    /// Choices of this group's counted rows since a stop row of the group last chose, walking the
    /// history from the newest pair. Without a trigger list every choice counts, of any group.
    /// </summary>
    public int GetTriggerNum(ExtraRuleConfig extraRuleConfig, int groupIndex, List<Vector2Int> triggerDataList)
    {
        var stopList = extraRuleConfig.StopList;
        var triggerList = extraRuleConfig.TriggerList;
        int count = 0;
        for (int i = triggerDataList.Count - 1; i >= 0; i--)
        {
            var pair = triggerDataList[i];
            bool sameGroup = pair.X == groupIndex;
            if (sameGroup && stopList != null && stopList.Contains(pair.Y)) break;
            if (triggerList == null || (sameGroup && triggerList.Contains(pair.Y))) count++;
        }
        return count;
    }

    /// <summary>
    /// The candidates of the rule; for a rule on hidden groups, only the colours that have such
    /// groups, with a copy of their group lists in <paramref name="hideScrewDic"/> (the census stays untouched).
    /// </summary>
    public List<int> GetRuleSatisfyList(ScrewColorData colorData, IReadOnlyDictionary<int, int> boxDataDic,
        out OrderedDictionary<int, List<ScrewGroupData>>? hideScrewDic)
    {
        var colorList = Rule.GetSatisfyList(colorData.ShowColorDic, colorData.HoleShowColorDic);
        hideScrewDic = null;
        OrderedDictionary<int, List<ScrewGroupData>>? censusDic;
        switch (Rule.GroupType)
        {
            case ScrewGroupType.C1:
                colorData.InitHideScrew_C1(boxDataDic);
                censusDic = colorData.HideScrewDic_C1;
                break;
            case ScrewGroupType.C2:
                colorData.InitHideScrew_C2(boxDataDic);
                censusDic = colorData.HideScrewDic_C2;
                break;
            case ScrewGroupType.C3:
                colorData.InitHideScrew_C3(boxDataDic);
                censusDic = colorData.HideScrewDic_C3;
                break;
            default:
                return colorList;
        }
        if (censusDic == null) return colorList;

        hideScrewDic = new OrderedDictionary<int, List<ScrewGroupData>>();
        foreach (int color in colorList)
            if (censusDic.TryGetValue(color, out var groups))
                hideScrewDic.TryAdd(color, new List<ScrewGroupData>(groups));
        colorList = new List<int>(hideScrewDic.Keys);
        return colorList;
    }

    /// <summary>Narrows the candidates by the items, then the screws, in front of their groups.</summary>
    public void GetItemScrewColorList(List<int> colorList, OrderedDictionary<int, List<ScrewGroupData>>? hideScrewDic)
    {
        var item = ItemScrew.Item;
        if (item.Type != ConditionType.None)
            GetSatisfyList("Item", colorList, hideScrewDic, g => item.IsSatisfy(g.FrontItemNum));
        var screw = ItemScrew.Screw;
        if (screw.Type != ConditionType.None)
            GetSatisfyList("Screw", colorList, hideScrewDic, g => screw.IsSatisfy(g.FrontScrewNum));
    }

    /// <summary>Narrows the candidates by the first remaining-hole rule: screws in front beyond the free spare holes.</summary>
    public void GetExtraRuleSatisfyList(List<int> colorList, OrderedDictionary<int, List<ScrewGroupData>>? hideScrewDic, int holeRemainCount)
    {
        var rule = ExtraRuleList.Find(r => r.Type == ExtraRuleType.Screw_RemainHole);
        if (rule == null) return;
        GetSatisfyList("ExtraRule", colorList, hideScrewDic, g => rule.IsSatisfy(g.FrontScrewNum - holeRemainCount));
    }

    /// <summary>
    /// Keeps the candidates with at least one group passing <paramref name="checkFunc"/>; the
    /// others leave both the list and the map. Rows without hidden groups are never narrowed.
    /// </summary>
    public void GetSatisfyList(string name, List<int> colorList, OrderedDictionary<int, List<ScrewGroupData>>? hideScrewDic,
        Func<ScrewGroupData, bool> checkFunc)
    {
        if (hideScrewDic == null || hideScrewDic.Count == 0) return;
        var removeList = new List<int>();
        foreach (int color in colorList)
        {
            if (hideScrewDic.TryGetValue(color, out var groups) && groups.Exists(g => checkFunc(g))) continue;
            removeList.Add(color);
        }
        foreach (int color in removeList)
        {
            colorList.Remove(color);
            hideScrewDic.Remove(color);
        }
        DifficultyData.ShowLog("ShowColorList_{0}, ColorList#{1}.", name, SplitUtil.Join(colorList, SplitChar.Level3));
    }

    public int GetPriorityColorIndex(ScrewColorData colorData, List<int> colorList, OrderedDictionary<int, List<ScrewGroupData>>? hideScrewDic,
        int holeRemainCount, IRandomSource random)
        => Priority.GetColorIndex(colorData, colorList, hideScrewDic, holeRemainCount, random);
}
