using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>One stage of a block-level plan table: its progress bound, its plans and an optional trigger.</summary>
public sealed class NextColorConfig
{
    public int Index { get; }
    /// <summary>Upper end of the stage's progress, in percent, inclusive.</summary>
    public int MaxRange { get; }
    public List<NextColorPlan> PlanList { get; }
    /// <summary>Drawn modes of <see cref="TriggerList"/> since the last trigger that fire it; 0 = no trigger.</summary>
    public int TriggerNum { get; }
    public List<NextColorMode>? TriggerList { get; }
    public NextColorMode TriggerMode { get; }
    public NextColorMode TriggerExtra { get; }

    public NextColorConfig(int index, int maxRange, List<NextColorPlan> planList)
        : this(index, maxRange, planList, 0, null, NextColorMode.Random, NextColorMode.Random) { }

    public NextColorConfig(int index, int maxRange, List<NextColorPlan> planList, int triggerNum, List<NextColorMode> triggerList)
        : this(index, maxRange, planList, triggerNum, triggerList, NextColorMode.Show_Hole_Max, NextColorMode.Show_Max) { }

    public NextColorConfig(int index, int maxRange, List<NextColorPlan> planList, int triggerNum, List<NextColorMode>? triggerList,
        NextColorMode triggerMode, NextColorMode triggerExtra)
    {
        Index = index;
        MaxRange = maxRange;
        PlanList = planList;
        TriggerNum = triggerNum;
        TriggerList = triggerList;
        TriggerMode = triggerMode;
        TriggerExtra = triggerExtra;
    }

    /// <summary>
    /// The modes of the next choice: the trigger's when enough trigger modes were drawn since
    /// <paramref name="lastTriggerIndex"/>, else a plan drawn by chance; always ending with Show.
    /// </summary>
    public List<NextColorMode> GetNextMode(List<NextColorMode> stageModeList, int lastTriggerIndex, out bool hasTrigger, IRandomSource? random = null)
    {
        hasTrigger = false;
        var result = new List<NextColorMode>();
        if (TriggerNum > 0)
        {
            hasTrigger = NextColorTrigger.CountSince(stageModeList, lastTriggerIndex, TriggerList) >= TriggerNum;
            if (hasTrigger)
            {
                result.Add(TriggerMode);
                if (!result.Contains(TriggerExtra)) result.Add(TriggerExtra);
                DifficultyData.ShowLog("TriggerMode, Mode_{0}, Extra_{1}", TriggerMode, TriggerExtra);
            }
        }
        if (!hasTrigger)
        {
            var plan = NextColorTrigger.DrawPlan(PlanList, p => p.Probability, p => p.IsEnable(stageModeList), random, out int ran);
            if (plan != null)
            {
                result.Add(plan.Mode);
                if (!result.Contains(plan.Extra)) result.Add(plan.Extra);
                DifficultyData.ShowLog("RandomMode, NowRan_{0}, NextPlan_{1}.", ran, plan.Mode);
            }
        }
        if (!result.Contains(NextColorMode.Show)) result.Add(NextColorMode.Show);
        DifficultyData.ShowLog("ModeList, List_{0}.", SplitUtil.Join(result, SplitChar.Level4));
        return result;
    }
}
