using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>
/// An extra test of a strategy row: it allows or forbids the whole row (free or used spare
/// holes, a count of earlier triggers, a chance growing with that count), or narrows its
/// candidates (screws in front against free spare holes).
/// </summary>
public sealed class ExtraRuleConfig
{
    public ExtraRuleType Type { get; }

    /// <summary>None for a <see cref="ExtraRuleType.ProbabilityN"/> rule.</summary>
    public ConditionConfig? Config { get; }

    /// <summary>Rows of the same group whose choice ends the trigger count.</summary>
    public List<int>? StopList { get; }

    /// <summary>Rows of the same group whose choices count; none means every choice counts.</summary>
    public List<int>? TriggerList { get; }

    /// <summary>On the new difficulty scale, the trigger condition per difficulty.</summary>
    public OrderedDictionary<int, ConditionConfig>? DifficultyNumDic { get; }

    /// <summary>Percent per trigger, by difficulty, on the old scale.</summary>
    public OrderedDictionary<int, int>? ProbabilityNDicA { get; }

    /// <summary>Percent per trigger, by difficulty, on the new scale.</summary>
    public OrderedDictionary<int, int>? ProbabilityNDicB { get; }

    public ExtraRuleConfig(ExtraRuleType type, ConditionType conditionType, int value)
    {
        Type = type;
        Config = new ConditionConfig(conditionType, value);
    }

    public ExtraRuleConfig(ExtraRuleType type, int value)
    {
        Type = type;
        Config = new ConditionConfig(value);
    }

    public ExtraRuleConfig(ExtraRuleType type, int minValue, int maxValue)
    {
        Type = type;
        Config = new ConditionConfig(minValue, maxValue);
    }

    public ExtraRuleConfig(List<int>? stopList, List<int>? triggerList, ConditionType conditionType, int num)
    {
        Type = ExtraRuleType.TriggerNum;
        StopList = stopList;
        TriggerList = triggerList;
        Config = new ConditionConfig(conditionType, num);
    }

    public ExtraRuleConfig(List<int>? stopList, List<int>? triggerList, ConditionType conditionType, int num,
        OrderedDictionary<int, int> difficultyNumDic)
        : this(stopList, triggerList, conditionType, num)
    {
        DifficultyNumDic = new OrderedDictionary<int, ConditionConfig>();
        foreach (var (difficulty, value) in difficultyNumDic)
            DifficultyNumDic.Add(difficulty, new ConditionConfig(conditionType, value));
    }

    public ExtraRuleConfig(List<int>? stopList, OrderedDictionary<int, int>? probabilityNDicA, OrderedDictionary<int, int>? probabilityNDicB)
    {
        Type = ExtraRuleType.ProbabilityN;
        StopList = stopList;
        ProbabilityNDicA = probabilityNDicA;
        ProbabilityNDicB = probabilityNDicB;
    }

    /// <summary>The rule's condition on one value; a rule without a condition fails.</summary>
    public bool IsSatisfy(int value) => Config != null && Config.IsSatisfy(value);

    /// <summary>The trigger test of a trigger count, with the new scale's per-difficulty condition where there is one.</summary>
    public bool IsSatisfy(int difficulty, int value, bool isNewDifficulty)
    {
        if (Config == null) return false;
        var condition = Config;
        if (isNewDifficulty && DifficultyNumDic != null && DifficultyNumDic.TryGetValue(difficulty, out var byDifficulty))
            condition = byDifficulty;
        return condition.IsSatisfy(value);
    }

    /// <summary>
    /// The chance test: passes with n × p percent, where n is the trigger count and p the
    /// rule's percentage for the difficulty on the level's scale. The draw is always made.
    /// </summary>
    public bool IsSatisfy_ProbabilityN(int difficulty, int dataIndexNum, bool isNewDifficulty, IRandomSource random)
    {
        if (Type != ExtraRuleType.ProbabilityN) return false;
        int r = random.Range(0, 100);
        var dic = isNewDifficulty ? ProbabilityNDicB : ProbabilityNDicA;
        // The level's difficulty is always a key of its own scale; a missing one gives no chance.
        int p = dic != null && dic.TryGetValue(difficulty, out var percent) ? percent : 0;
        return r < (long)dataIndexNum * p;
    }
}
