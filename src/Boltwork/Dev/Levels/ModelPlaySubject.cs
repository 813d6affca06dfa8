using Boltwork.Engine;
using Boltwork.Game;

namespace Boltwork.Dev;

/// <summary>
/// A model level on the console. The model view's exposure test is a cover table: per screw,
/// the parts a cast would hit. Its views are handed over as the model view hands over its own,
/// for a new level and again for each resumed one.
/// </summary>
internal sealed class ModelPlaySubject : PlaySubject
{
    private readonly IRandomSource m_Random;
    private readonly ModelCoverTable m_Cover;
    private ModelLevelData m_Level;
    private OrderedDictionary<int, IModelScrewItem> m_Views;

    private ModelPlaySubject(ModelLevelData level, ModelCoverTable cover, IRandomSource random)
    {
        m_Level = level;
        m_Cover = cover;
        m_Random = random;
        m_Views = HandOverViews();
    }

    private OrderedDictionary<int, IModelScrewItem> HandOverViews()
    {
        var views = m_Cover.CreateScrewItemDic(m_Level);
        m_Level.SetScrewItemDic(views);
        m_Level.UpdateScrewTipState();
        return views;
    }

    public override LevelData Level => m_Level;

    public override bool CanClick(IScrew screw, out string cover)
    {
        cover = "";
        if (!m_Views.TryGetValue(screw.Index, out var view))
        {
            cover = "nothing (it has no view)";
            return false;
        }
        if (view.CanClick(out var obstacles)) return true;
        cover = (obstacles.Count == 1 ? "part " : "parts ") + string.Join(", ", obstacles.Select(o => o.Data.Index));
        return false;
    }

    public override IReadOnlyList<IScrew>? ItemScrews(int item)
        => item >= 0 && item < m_Level.ModelList.Count ? m_Level.ModelList[item].ScrewList : null;

    public override string Describe()
        => $"model level {m_Level.ModeLevel} \"{m_Level.Name}\": {m_Level.ScrewList.Count} screws, {m_Level.ModelList.Count} part(s), " +
           $"physics {m_Level.Physical}, difficulty {m_Level.Difficulty}{(m_Level.IsNewDifficulty ? " (new scale)" : "")}";

    public override bool Resume(string saveText, TextWriter output)
    {
        if (!LevelValidator.TryLoadModelSave(saveText, out var level, out var reason, m_Random))
        {
            output.WriteLine($"-- resume refused: {reason}");
            return false;
        }
        m_Level = level!;
        m_Views = HandOverViews();
        return true;
    }

    /// <summary>The view refreshes the tap hints after each action.</summary>
    public override void AfterAction(TextWriter output)
    {
        m_Level.UpdateScrewTipState();
        var tips = m_Views.Values.OfType<CoverModelScrewItem>().Where(v => v.IsTip && v.Data.State.IsInLayout()).Select(v => v.Data.Index);
        // Views of screws that have left the model are not refreshed; only those on it are shown.
        output.WriteLine($"   tap hints: [{string.Join(",", tips)}]");
    }

    public static bool TryLoad(string table, int id, int difficulty, bool isNewDifficulty, ModelCoverTable cover, IRandomSource random,
        TextWriter output, out ModelPlaySubject? subject)
    {
        subject = null;
        var line = LevelPlayback.FindLine(table, id, l => ModelLevelData.GetLevelID(l, out int i, out _) ? i : null);
        if (line == null)
        {
            output.WriteLine($"no model level {id} in the table");
            return false;
        }
        if (!LevelValidator.TryLoadModelLevel(line, difficulty, isNewDifficulty, out var level, out var reason, random))
        {
            output.WriteLine($"model level {id} refused: {reason}");
            return false;
        }
        subject = new ModelPlaySubject(level!, cover, random);
        return true;
    }
}
