/*
 * Turns one stage of a model level's plan table into an ordered list of mode-and-layer entries for
 * the next colour choice. GetNextMode first tests the trigger against the modes drawn so far in
 * the stage; only when it does not fire does it draw a plan through NextColorTrigger. Either way
 * each mode is listed with its base layers before the widened ones, and a default entry closes the
 * list if none covers it. The stage keeps no record of draws or triggers, so the caller must
 * supply both the mode history and the last trigger index on each call.
 */
using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>One stage of a model-level plan table: progress bound, plans and an optional trigger with its layers.</summary>
public sealed class ModelNextColorConfig
{
    public int Index { get; }
    /// <summary>Upper end of the stage's progress, in percent, inclusive.</summary>
    public int MaxRange { get; }
    public List<ModelNextColorPlan> PlanList { get; }
    /// <summary>Drawn modes of <see cref="TriggerList"/> since the last trigger that fire it; 0 = no trigger.</summary>
    public int TriggerNum { get; }
    public List<ModelNextColorMode>? TriggerList { get; }
    /// <summary>
    /// Null counts as an empty layer list when the trigger fires.
    /// </summary>
    public List<int>? TriggerLayerList { get; }
    /// <summary>
    /// Null leaves a fired trigger with two entries; a list, even an empty one, gives four.
    /// </summary>
    public List<int>? TriggerLayerExtraList { get; }
    public ModelNextColorMode TriggerMode { get; }
    public ModelNextColorMode TriggerExtra { get; }

    /// <summary>
    /// With a trigger count of 0, GetNextMode skips the trigger branch, so the two Random modes
    /// passed here never reach a result.
    /// </summary>
    public ModelNextColorConfig(int index, int maxRange, List<ModelNextColorPlan> planList)
        : this(index, maxRange, planList, 0, null, null, null, ModelNextColorMode.Random, ModelNextColorMode.Random) { }

    public ModelNextColorConfig(int index, int maxRange, List<ModelNextColorPlan> planList, int triggerNum, List<ModelNextColorMode> triggerList,
        List<int> triggerLayerList, List<int>? triggerLayerExtraList)
        : this(index, maxRange, planList, triggerNum, triggerList, triggerLayerList, triggerLayerExtraList,
            ModelNextColorMode.Show_Hole_Max, ModelNextColorMode.Show_Max) { }

    public ModelNextColorConfig(int index, int maxRange, List<ModelNextColorPlan> planList, int triggerNum, List<ModelNextColorMode>? triggerList,
        List<int>? triggerLayerList, List<int>? triggerLayerExtraList, ModelNextColorMode triggerMode, ModelNextColorMode triggerExtra)
    {
        Index = index;
        MaxRange = maxRange;
        PlanList = planList;
        TriggerNum = triggerNum;
        TriggerList = triggerList;
        TriggerLayerList = triggerLayerList;
        TriggerLayerExtraList = triggerLayerExtraList;
        TriggerMode = triggerMode;
        TriggerExtra = triggerExtra;
    }

    /// <summary>
    /// The entries of the next choice: the trigger's when enough trigger modes were drawn since
    /// <paramref name="lastTriggerIndex"/>, else a plan drawn by chance; the default entry is
    /// appended when no entry already covers it.
    /// </summary>
    public List<ModelNextColorData> GetNextMode(List<ModelNextColorMode> stageModeList, int lastTriggerIndex, out bool hasTrigger,
        IRandomSource? random = null)
    {
        hasTrigger = false;
        var result = new List<ModelNextColorData>();
        if (TriggerNum >= 1)
        {
            // With TriggerNum 2, TriggerList {Show} and history Show, Hide, Show, an index of 0
            // counts 2 and fires, while an index of 1 counts 1 and does not. A null TriggerList
            // counts 0, so it cannot fire.
            hasTrigger = NextColorTrigger.CountSince(stageModeList, lastTriggerIndex, TriggerList) >= TriggerNum;
            if (hasTrigger)
            {
                var layers = TriggerLayerList ?? new List<int>();
                var wide = Widen(layers, TriggerLayerExtraList);
                result.Add(new ModelNextColorData(TriggerMode, layers));
                if (wide != null)
                {
                    result.Add(new ModelNextColorData(TriggerMode, wide));
                    result.Add(new ModelNextColorData(TriggerExtra, layers));
                    result.Add(new ModelNextColorData(TriggerExtra, wide));
                }
                else
                {
                    result.Add(new ModelNextColorData(TriggerExtra, layers));
                }
                DifficultyData.ShowLog("TriggerMode, Mode_{0}, LayerList_{1}, ExtraMode_{2}, LayerExtraList_{3}",
                    TriggerMode, JoinLayers(TriggerLayerList), TriggerExtra, JoinLayers(TriggerLayerExtraList));
            }
        }
        if (!hasTrigger)
        {
            // For enabled plans of 30 and 70, a draw of 45 drops to 15, then to -55, so the second
            // plan wins and ran is logged as -55. The plan is null only when PlanList is empty.
            var plan = NextColorTrigger.DrawPlan(PlanList, p => p.Probability, p => p.IsEnable(stageModeList), random, out int ran);
            if (plan != null)
            {
                var wide = Widen(plan.LayerList, plan.LayerExtraList);
                // The entry holds the plan's own layer list, not a copy, so changing it through
                // the entry would change the plan for later draws.
                result.Add(new ModelNextColorData(plan.Mode, plan.LayerList));
                if (wide != null) result.Add(new ModelNextColorData(plan.Mode, wide));
                // An extra mode equal to the main one would only repeat the entries just added.
                if (plan.Extra != ModelNextColorMode.None && plan.Extra != plan.Mode)
                {
                    result.Add(new ModelNextColorData(plan.Extra, plan.LayerList));
                    if (wide != null) result.Add(new ModelNextColorData(plan.Extra, wide));
                }
                DifficultyData.ShowLog("RandomMode, NowRan_{0}, NextPlan_{1}, LayerList_{2}, Extra_{3}, ExtraLayerList_{4}.",
                    ran, plan.Mode, JoinLayers(plan.LayerList), plan.Extra, JoinLayers(plan.LayerExtraList));
            }
        }
        // Show over layers 1 and 2 alone does not count as default, so the full entry still
        // follows; with an empty PlanList and no trigger it is the only entry.
        if (!result.Exists(data => data.IsDefault())) result.Add(ModelNextColorData.DefaultData);
        DifficultyData.ShowLog("ModeList, List_{0}.", SplitUtil.Join(result, SplitChar.Level4));
        return result;
    }

    /// <summary>The layers followed by each extra layer not already among them; none without extra layers.</summary>
    private static List<int>? Widen(List<int> layerList, List<int>? layerExtraList)
    {
        if (layerExtraList == null) return null;
        // Copying keeps the configured list unchanged: {1, 2} widened by {2, 3} gives a new {1, 2,
        // 3}.
        var wide = new List<int>(layerList);
        foreach (var layer in layerExtraList)
            if (!wide.Contains(layer)) wide.Add(layer);
        return wide;
    }

    private static string JoinLayers(List<int>? layers) => layers == null ? "" : SplitUtil.Join(layers, SplitChar.Level1);
}
