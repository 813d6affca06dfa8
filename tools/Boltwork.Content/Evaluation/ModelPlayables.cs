using Boltwork.Content.Models;
using Boltwork.Engine;
using Boltwork.Game;

namespace Boltwork.Content.Evaluation;

/// <summary>
/// A model level with the views the model view would make: one per screw, whose exposure is the
/// obstacle cast computed from the model's geometry (a cover table of the game), handed to the
/// level before its first deal, the tap hints refreshed as the view does.
/// </summary>
public sealed class ModelPlayable : PlayableLevel
{
    private readonly ModelLevelData m_Level;
    private readonly OrderedDictionary<int, IModelScrewItem> m_Views;

    public ModelPlayable(ModelLevelData level, ModelCoverTable cover)
    {
        m_Level = level;
        m_Views = cover.CreateScrewItemDic(level);
        level.SetScrewItemDic(m_Views);
        level.UpdateScrewTipState();
    }

    public override LevelData Level => m_Level;
    public override int ItemCount => m_Level.ModelList.Count;
    public override bool CanClick(IScrew screw) => m_Views.TryGetValue(screw.Index, out var view) && view.CanClick(out _);
    public override int ItemOf(IScrew screw) => (screw as ModelScrewData)?.Model?.Index ?? -1;
    public override IReadOnlyList<IScrew> ItemScrews(int item) => m_Level.ModelList[item].ScrewList;

    public override int CoveredBy(int item)
    {
        int n = 0;
        foreach (var (_, view) in m_Views)
            if (view.Data.State.IsInLayout() && !view.CanClick(out var obstacles) && obstacles.Any(o => o.Data.Index == item)) n++;
        return n;
    }
}

/// <summary>How model lines are played headless.</summary>
public static class ModelPlayables
{
    /// <summary>A factory for a plan's line, its cover computed from the plan's model.</summary>
    public static LevelEvaluator.LevelFactory? FactoryFor(ModelLevelPlan plan) => FactoryForLine(plan.ToLine(), plan.Model.Asset, out _);

    /// <summary>A factory for a line and its model; the cover is computed once, from the geometry.</summary>
    public static LevelEvaluator.LevelFactory? FactoryForLine(string line, ModelAsset asset, out string reason)
    {
        var geometry = ModelLineGeometry.Read(line, asset, out reason);
        if (geometry == null) return null;
        var cover = geometry.CoverTable();
        return (string text, int difficulty, IRandomSource random, out string why) =>
            LevelValidator.TryLoadModelLevel(text, difficulty, false, out var level, out why, random) && level != null ? new ModelPlayable(level, cover) : null;
    }
}
