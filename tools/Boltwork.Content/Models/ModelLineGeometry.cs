using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Storage;
using Boltwork.Game;

namespace Boltwork.Content.Models;

/// <summary>
/// A model line read back by the game's own reader and set against its model's geometry: the
/// placed model, and for every screw what its obstacle cast meets and what its thread passes
/// through, computed exactly as when the level was laid out. Evaluate and validate use this,
/// so they judge the lines as written, not the plans they came from.
/// </summary>
public sealed class ModelLineGeometry
{
    private ModelLineGeometry(ModelLevelData level, PlacedModel model, List<List<PartHit>> hits, List<List<int>> threads)
    {
        Level = level;
        Model = model;
        Hits = hits;
        Threads = threads;
    }

    /// <summary>The line as the game reads it (a throwaway level; its deal is never used).</summary>
    public ModelLevelData Level { get; }
    public PlacedModel Model { get; }
    /// <summary>Per screw, every collider its cast meets, nearest first.</summary>
    public IReadOnlyList<List<PartHit>> Hits { get; }
    /// <summary>Per screw, the parts its thread passes through (what its white list should be).</summary>
    public IReadOnlyList<List<int>> Threads { get; }

    /// <summary>The forward axis of a screw's Euler angles, as the view turns it.</summary>
    public static Vector3 Forward(Vector3 euler) => Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, ModelTransData.EulerMatrix(euler)));

    public static ModelLineGeometry? Read(string line, ModelAsset asset, out string reason)
    {
        // the read deals and logs like any level start; this one is only looked at
        ModelLevelData? level;
        using (var store = PreferencesStore.OpenInMemory())
        using (EngineContext.Enter(new EngineContext { LogSink = NullLogSink.Instance }.WithPreferences(store)))
            if (!LevelValidator.TryLoadModelLevel(line, 0, false, out level, out reason, new SeededRandom(1)) || level == null) return null;
        if (level.ModelList.Count != asset.Parts.Count)
        {
            reason = $"{level.ModelList.Count} parts on the line, {asset.Parts.Count} in model {asset.Name}";
            return null;
        }
        var model = new PlacedModel(asset, level.Pos, level.EulerAngle, level.Scale);
        using var scene = new ModelCastScene(model, level.Physical);
        var hits = new List<List<PartHit>>();
        var threads = new List<List<int>>();
        foreach (var screw in level.ScrewList.OfType<ModelScrewData>())
        {
            var forward = Forward(screw.Rotation);
            hits.Add(scene.Cast(screw.Position, forward));
            threads.Add(scene.PassedThrough(screw.Position, forward, screw.Model?.Index ?? -1));
        }
        return new ModelLineGeometry(level, model, hits, threads);
    }

    /// <summary>The cover table of the line: per screw the parts its cast meets, in cast order, the first four.</summary>
    public ModelCoverTable CoverTable()
        => new(Hits.Select((h, i) => (i, (IReadOnlyList<int>)h.Take(ModelCastScene.MaxHits).Select(x => x.Part).ToList())).ToDictionary(x => x.i, x => x.Item2));
}
