using System.Numerics;
using Boltwork.Game;

namespace Boltwork.Content.Models;

/// <summary>
/// A screw of a model level: its part, pose in root space (forward = out of the surface), the
/// parts its thread passes through (its white list) and every part its obstacle cast meets at
/// the start, nearest first (its own part and the white-listed ones included).
/// </summary>
public sealed record ModelScrewPlan(int Part, Vector3 Position, Vector3 Normal, IReadOnlyList<int> WhiteList, IReadOnlyList<PartHit> Hits)
{
    /// <summary>Euler angles (Z, X, Y order; Z = 0) that turn the forward axis onto the normal.</summary>
    public Vector3 Rotation
    {
        get
        {
            float x = -MathF.Asin(Math.Clamp(Normal.Y, -1f, 1f)) * 180f / MathF.PI;
            float y = MathF.Atan2(Normal.X, Normal.Z) * 180f / MathF.PI;
            return new Vector3(Clean(x), Clean(y), 0);
        }
    }

    // three decimals, and never "-0" in the text
    private static float Clean(float v) => MathF.Round(v, 3) is var r && r == 0 ? 0 : r;

    /// <summary>The parts covering the screw at the start, by the view's rule: among the first four hits, not its own part and not white-listed.</summary>
    public IEnumerable<int> Covers => Hits.Take(ModelCastScene.MaxHits).Select(h => h.Part).Where(p => p != Part && !WhiteList.Contains(p)).Distinct();
}

/// <summary>A model level as laid out, before it becomes a "levelconfig_model" line.</summary>
public sealed class ModelLevelPlan
{
    public required int Id { get; init; }
    public required PlacedModel Model { get; init; }
    public required IReadOnlyList<int> Colors { get; init; }
    public required int Difficulty { get; init; }
    public required IReadOnlyList<ModelScrewPlan> Screws { get; init; }
    /// <summary>Part i's layer, 1 to 4: one more than the deepest chain of parts that cover it.</summary>
    public required IReadOnlyList<int> Layers { get; init; }
    public required PhysicalState Physical { get; init; }
    public required Vector3 RootEuler { get; init; }
    public required float RootScale { get; init; }

    public string Name => Model.Asset.Name;

    /// <summary>The level-text line, written by the game's own records.</summary>
    public string ToLine()
    {
        var screws = Screws.Select((s, i) => new ModelScrewData(i, s.Position, s.Rotation, s.WhiteList.ToList())).ToList();
        var parts = Model.Asset.Parts.Select((_, p) => new ModelData(p, Layers[p], screws.Where((_, i) => Screws[i].Part == p).ToList(), Vector3.Zero, true));
        char f = SplitUtil.GetSplitChar(SplitChar.Level5), l = SplitUtil.GetSplitChar(SplitChar.Level4), l3 = SplitUtil.GetSplitChar(SplitChar.Level3);
        return string.Join(f,
            SplitUtil.IntToString(Id),
            Name,
            SplitUtil.Join(Colors, SplitChar.Level1),
            SplitUtil.IntToString(Difficulty),
            SplitUtil.Join(Model.Position, SplitChar.Level1),
            SplitUtil.Join(Model.EulerAngle, SplitChar.Level1),
            SplitUtil.FloatToString(Model.Scale),
            string.Join(l, screws.Select(s => new ModelTransData(s.Index, s.Position, s.Rotation) + (s.WhiteModelList.Count > 0 ? l3 + SplitUtil.Join(s.WhiteModelList, SplitChar.Level1) : ""))),
            string.Join(l, parts.Select(p => p.ToString())),
            SplitUtil.Join(RootEuler, SplitChar.Level1),
            SplitUtil.FloatToString(RootScale),
            SplitUtil.IntToString((int)Physical));
    }
}
