namespace Boltwork.Game;

/// <summary>
/// A table-driven stand-in for the model view's exposure test: per screw, the parts its cast
/// would hit, in cast order. The views it makes apply the same exclusions as the real view
/// (<see cref="ModelExposure"/>), so the rules and the colour analysis run headless. Used by the
/// developer console, the tests and the content tool's checks.
/// </summary>
public sealed class ModelCoverTable
{
    private readonly Dictionary<int, int[]> m_Hits;

    /// <param name="hits">Screw index to the indices of the parts a cast from it would hit; screws not listed hit nothing.</param>
    public ModelCoverTable(IReadOnlyDictionary<int, IReadOnlyList<int>> hits)
    {
        m_Hits = hits.ToDictionary(e => e.Key, e => e.Value.ToArray());
    }

    public IReadOnlyList<int> HitsOf(int screwIndex) => m_Hits.GetValueOrDefault(screwIndex) ?? Array.Empty<int>();

    /// <summary>
    /// One view per screw of the level, in screw order, keyed by screw index, as the model view
    /// hands them to <see cref="ModelLevelData.SetScrewItemDic"/>. A listed part index that names
    /// no part is never hit.
    /// </summary>
    public OrderedDictionary<int, IModelScrewItem> CreateScrewItemDic(ModelLevelData level)
    {
        var parts = new Dictionary<int, CoverModelItem>();
        foreach (var part in level.ModelList) parts.TryAdd(part.Index, new CoverModelItem(part));
        var views = new OrderedDictionary<int, IModelScrewItem>();
        foreach (var screw in level.ScrewList)
        {
            if (screw is not ModelScrewData modelScrew) continue;
            var hits = new List<CoverModelItem>();
            foreach (int index in HitsOf(screw.Index))
                if (parts.TryGetValue(index, out var item)) hits.Add(item);
            views.TryAdd(screw.Index, new CoverModelScrewItem(modelScrew, hits));
        }
        return views;
    }
}

/// <summary>A part's view for the cover table: only its data.</summary>
public sealed class CoverModelItem(ModelData data) : IModelItem
{
    public ModelData Data { get; } = data;
}

/// <summary>A screw's view for the cover table; it remembers the collider form it was given.</summary>
public sealed class CoverModelScrewItem(ModelScrewData data, IReadOnlyList<CoverModelItem> hits) : IModelScrewItem
{
    public ModelScrewData Data { get; } = data;

    /// <summary>The parts a cast would hit, before the exclusions.</summary>
    public IReadOnlyList<CoverModelItem> Hits { get; } = hits;

    public ModelScrewCollider Collider { get; private set; } = ModelScrewCollider.Default;

    public bool IsTip => Collider == ModelScrewCollider.Tip;

    public bool CanClick(out List<IModelItem> obstacleList)
    {
        obstacleList = ModelExposure.GetObstacleList<IModelItem>(Data, Hits);
        return obstacleList.Count == 0;
    }

    public void UpdateColliderSize(bool isTip) => Collider = isTip ? ModelScrewCollider.Tip : ModelScrewCollider.Default;
}
