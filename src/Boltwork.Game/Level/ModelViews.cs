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

/// <summary>The rule that turns what a screw's cast hits into the parts that stand in its way.</summary>
public static class ModelExposure
{
    /// <summary>
    /// The parts hit, in order, leaving out the screw's own part, the parts its white list names,
    /// and parts falling away (freeze state <see cref="FreezeState.Freedom"/>). A hit reported
    /// twice stays twice: the analysis skips a part already in front.
    /// </summary>
    public static List<T> GetObstacleList<T>(ModelScrewData screw, IEnumerable<T> hitList) where T : IModelItem
    {
        var result = new List<T>();
        foreach (var item in hitList)
        {
            var part = item?.Data;
            if (part == null || ReferenceEquals(part, screw.Model) || screw.WhiteModelList.Contains(part.Index)) continue;
            if (part.GetFreezeState() == FreezeState.Freedom) continue;
            result.Add(item!);
        }
        return result;
    }
}
