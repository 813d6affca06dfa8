using System.Numerics;

namespace Boltwork.Game;

/// <summary>What the model rules read of a model part's view.</summary>
public interface IModelItem
{
    /// <summary>The part the view shows.</summary>
    ModelData Data { get; }
}

/// <summary>What the model rules and colour analysis use of a model screw's view.</summary>
public interface IModelScrewItem
{
    /// <summary>The screw the view shows.</summary>
    ModelScrewData Data { get; }

    /// <summary>
    /// The physical exposure test: true when nothing stands in front of the screw.
    /// <paramref name="obstacleList"/> is a new list of the parts in front, in the order the
    /// test found them, after <see cref="ModelExposure.GetObstacleList{T}"/>. Changes nothing.
    /// </summary>
    bool CanClick(out List<IModelItem> obstacleList);

    /// <summary>Gives the screw the enlarged tap collider (<see cref="ModelScrewCollider.Tip"/>) or the default one.</summary>
    void UpdateColliderSize(bool isTip);
}

/// <summary>The two forms of a model screw's first box collider, in the screw's local units.</summary>
public readonly record struct ModelScrewCollider(Vector3 Center, Vector3 Size)
{
    public static readonly ModelScrewCollider Default = new(new Vector3(0f, 0f, 0.0112f), new Vector3(0.09f, 0.09f, 0.0194f));
    /// <summary>The larger form, on an exposed screw that an open box is collecting.</summary>
    public static readonly ModelScrewCollider Tip = new(new Vector3(0f, 0f, 0.0155f), new Vector3(0.11f, 0.11f, 0.028f));
}

/// <summary>
/// The rule that turns what a screw's cast hits into the parts that stand in its way. A hit is
/// no obstacle when it is no part, the screw's own part, or a part its white list names; a part
/// falling away (freeze state <see cref="FreezeState.Freedom"/>) covers in the tap test, which
/// stops at the first obstacle, and not in the colour test, which lists them all.
/// </summary>
public static class ModelExposure
{
    /// <summary>
    /// The colour form: the parts hit, in order, leaving out the screw's own part, the parts its
    /// white list names, and parts falling away. A hit reported twice stays twice: the analysis
    /// skips a part already in front.
    /// </summary>
    public static List<T> GetObstacleList<T>(ModelScrewData screw, IEnumerable<T> hitList) where T : IModelItem
    {
        var result = new List<T>();
        foreach (var item in hitList)
            if (IsObstacle(screw, item, fallingCovers: false)) result.Add(item!);
        return result;
    }

    /// <summary>
    /// Both forms over a buffer of hits (none where a hit is no part): with
    /// <paramref name="onlyOne"/> the tap form (the first obstacle alone, falling parts
    /// included), else the colour form.
    /// </summary>
    public static List<T> GetObstacleList<T>(ModelScrewData screw, ReadOnlySpan<T?> hits, bool onlyOne) where T : class, IModelItem
    {
        var result = new List<T>(onlyOne ? 1 : hits.Length);
        foreach (var item in hits)
        {
            if (!IsObstacle(screw, item, fallingCovers: onlyOne)) continue;
            result.Add(item!);
            if (onlyOne) break;
        }
        return result;
    }

    /// <summary>Whether one hit stands in the screw's way; <paramref name="fallingCovers"/> counts a falling part.</summary>
    public static bool IsObstacle(ModelScrewData screw, IModelItem? item, bool fallingCovers)
    {
        var part = item?.Data;
        if (part == null || ReferenceEquals(part, screw.Model) || screw.WhiteModelList.Contains(part.Index)) return false;
        return fallingCovers || part.GetFreezeState() != FreezeState.Freedom;
    }
}
