using Boltwork.Content.Levels;
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Game;

namespace Boltwork.Content.Models;

/// <summary>
/// Puts screws on a model. Spots are taken with their mirror twin (−x) so the layout stays
/// symmetric; every part gets at least one screw (a part with none would fall at once); screws
/// keep a head and a half apart; each screw's white list is the parts its thread passes
/// through, and the parts its cast meets beyond those cover it. A spot whose cover would close
/// a cycle between parts (each waiting for the other) is never taken, and neither is one whose
/// cast meets more than four colliders, so the view's first-four rule never hides a cover.
/// </summary>
public static class ModelLevelBuilder
{
    public const float MinScrewDistance = 1.25f;

    private sealed record Candidate(ScrewSpot Spot, List<int> WhiteList, List<PartHit> Hits)
    {
        public IEnumerable<int> Covers => Hits.Select(h => h.Part).Where(p => p != Spot.Part && !WhiteList.Contains(p)).Distinct();
        public bool Covered => Covers.Any();
    }

    public static ModelLevelPlan Build(ModelRecipe recipe)
    {
        var asset = ModelCatalog.Get(recipe.Model);
        var probe = new PlacedModel(asset, Vector3.Zero, Vector3.Zero, recipe.Scale);
        var (min, max) = probe.Bounds();
        var centre = (min + max) * 0.5f;
        var position = ScrewSpotFinder.Round(new Vector3(0, -centre.Y, -centre.Z));
        var model = new PlacedModel(asset, position, Vector3.Zero, recipe.Scale);
        using var scene = new ModelCastScene(model, recipe.Physical);

        var candidates = new List<Candidate>();
        foreach (var spot in ScrewSpotFinder.Find(model))
        {
            var hits = scene.Cast(spot.Position, spot.Normal);
            if (hits.Count > ModelCastScene.MaxHits || hits.All(h => h.Part != spot.Part)) continue;
            candidates.Add(new Candidate(spot, scene.PassedThrough(spot.Position, spot.Normal, spot.Part), hits));
        }
        var twins = Twins(candidates, MirrorOf(model));
        // the first choices can corner a part (every spot left to it would close a cycle);
        // another draw of the same seed's sequence lays it out afresh
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                return Select(recipe, model, candidates, twins, new SeededRandom(unchecked(recipe.Seed + attempt * 7919)));
            }
            catch (CorneredException) when (attempt < 32) { }
        }
    }

    private sealed class CorneredException(string message) : InvalidOperationException(message);

    private static ModelLevelPlan Select(ModelRecipe recipe, PlacedModel model, List<Candidate> candidates, Dictionary<Candidate, Candidate> twinOf, SeededRandom rng)
    {
        var asset = model.Asset;
        var chosen = new List<Candidate>();
        var edges = new HashSet<(int, int)>();

        bool Fits(IReadOnlyList<Candidate> group)
        {
            foreach (var c in group)
                foreach (var d in chosen.Concat(group.Where(g => g != c)))
                    if (TooClose(c.Spot, d.Spot)) return false;
            var more = new HashSet<(int, int)>(edges);
            foreach (var c in group) foreach (int q in c.Covers) more.Add((c.Spot.Part, q));
            return !HasCycle(more, asset.Parts.Count);
        }
        // whether a group still fits once another has been taken too
        bool FitsWith(IReadOnlyList<Candidate> group, IReadOnlyList<Candidate> taken)
        {
            foreach (var c in group)
                foreach (var d in taken)
                    if (TooClose(c.Spot, d.Spot)) return false;
            var more = new HashSet<(int, int)>(edges);
            foreach (var c in group.Concat(taken)) foreach (int q in c.Covers) more.Add((c.Spot.Part, q));
            return !HasCycle(more, asset.Parts.Count);
        }
        void Take(IReadOnlyList<Candidate> group)
        {
            foreach (var c in group)
            {
                chosen.Add(c);
                foreach (int q in c.Covers) edges.Add((c.Spot.Part, q));
            }
        }
        List<Candidate> Group(Candidate c) => twinOf.TryGetValue(c, out var t) && t != c ? new List<Candidate> { c, t } : new List<Candidate> { c };
        // faces the first view shows (front, top) are preferred to the back and the sides
        double Weight(Candidate c) => (c.Covered ? 3 * recipe.CoveredShare : 1 - recipe.CoveredShare)
            * (1 + 1.5 * Math.Max(0, -c.Spot.Normal.Z) + 0.5 * Math.Max(0, c.Spot.Normal.Y));

        // a screw on every part, the part with the fewest fitting spots first each time, an
        // uncovered spot where there is one (a covered one waits on a part that may need it)
        var bare = Enumerable.Range(0, asset.Parts.Count).ToList();
        while (bare.Count > 0)
        {
            var options = bare.ToDictionary(p => p, p => candidates.Where(c => c.Spot.Part == p && !chosen.Contains(c)).Select(Group).Where(Fits).ToList());
            int part = bare.OrderBy(p => options[p].Count).ThenBy(p => p).First();
            if (options[part].Count == 0)
                throw new CorneredException($"{recipe.Model} (level {recipe.Id}): part {asset.Parts[part].Name} has no place for a screw "
                    + $"({candidates.Count(c => c.Spot.Part == part)} spots, {candidates.Count(c => c.Spot.Part == part && twinOf.ContainsKey(c))} with a twin)");
            // keep to choices that leave every other bare part a place of its own
            var others = bare.Where(p => p != part).ToList();
            var safe = options[part].Where(g => others.All(p => options[p].Any(o => o.All(c => !g.Contains(c)) && FitsWith(o, g)))).ToList();
            var pool = safe.Count > 0 ? safe : options[part];
            var open = pool.Where(g => g.All(c => !c.Covered)).ToList();
            Take(WeightedDraw.Draw(open.Count > 0 ? open : pool, g => Weight(g[0]), rng));
            bare.RemoveAll(p => chosen.Any(c => c.Spot.Part == p));
        }
        // more, to the target, spread over the parts
        while (chosen.Count < recipe.ScrewTarget)
        {
            var options = candidates.Where(c => !chosen.Contains(c)).Select(Group).Where(g => g.All(c => !chosen.Contains(c))).Where(Fits).ToList();
            if (options.Count == 0) break;
            Take(WeightedDraw.Draw(options, g => Weight(g[0]) / (1 + chosen.Count(c => c.Spot.Part == g[0].Spot.Part)), rng));
        }
        // a multiple of three: a single on the middle line, or drop a twin pair or single
        for (int guard = 0; guard < 32 && chosen.Count % GameConst.BoxScrewNum != 0; guard++)
        {
            int need = GameConst.BoxScrewNum - chosen.Count % GameConst.BoxScrewNum;
            var adds = candidates.Where(c => !chosen.Contains(c)).Select(Group).Where(g => g.Count == need && g.All(c => !chosen.Contains(c))).Where(Fits).ToList();
            if (adds.Count > 0) { Take(adds[rng.Range(0, adds.Count)]); continue; }
            int drop = GameConst.BoxScrewNum - need;
            var removes = chosen.Select(Group).Where(g => g.Count == drop && g.All(chosen.Contains)
                && g.All(c => chosen.Count(x => x.Spot.Part == c.Spot.Part) > g.Count(y => y.Spot.Part == c.Spot.Part))).ToList();
            if (removes.Count > 0)
            {
                foreach (var c in removes[rng.Range(0, removes.Count)]) chosen.Remove(c);
                edges = new HashSet<(int, int)>(chosen.SelectMany(c => c.Covers.Select(q => (c.Spot.Part, q))));
                continue;
            }
            var any = candidates.Where(c => !chosen.Contains(c)).Select(Group).Where(g => g.All(c => !chosen.Contains(c))).Where(Fits).ToList();
            if (any.Count == 0) break;
            Take(any[rng.Range(0, any.Count)]);
        }
        if (chosen.Count % GameConst.BoxScrewNum != 0)
            throw new InvalidOperationException($"{recipe.Model} (level {recipe.Id}): {chosen.Count} screws cannot make whole boxes");

        var screws = chosen
            .OrderBy(c => c.Spot.Part).ThenByDescending(c => c.Spot.Position.Y).ThenBy(c => c.Spot.Position.X).ThenBy(c => c.Spot.Position.Z)
            .Select(c => new ModelScrewPlan(c.Spot.Part, c.Spot.Position, c.Spot.Normal, c.WhiteList, c.Hits)).ToList();
        return new ModelLevelPlan
        {
            Id = recipe.Id,
            Model = model,
            Colors = recipe.Colors,
            Difficulty = recipe.Difficulty,
            Screws = screws,
            Layers = Layers(edges, asset.Parts.Count),
            Physical = recipe.Physical,
            RootEuler = recipe.RootEuler,
            RootScale = recipe.RootScale > 0 ? recipe.RootScale : FitScale(model),
        };
    }

    /// <summary>The root scale that fits the model's bounding sphere (about the root's origin) into the portrait view.</summary>
    public static float FitScale(PlacedModel model)
    {
        var (min, max) = model.Bounds();
        float r = Vector3.Max(Vector3.Abs(min), Vector3.Abs(max)).Length();
        return MathF.Round(Math.Clamp(6.6f / r, 0.5f, 1.6f), 2);
    }

    // Heads lying on one face need a head and a half between them, heads one above the other
    // (a part over another) need to clear each other sideways; heads on faces at an angle
    // (either side of an edge) only need to clear each other; on opposite sides of a thin part
    // they never meet.
    private static bool TooClose(ScrewSpot a, ScrewSpot b)
    {
        float dot = Vector3.Dot(a.Normal, b.Normal);
        var d = b.Position - a.Position;
        if (dot > 0.7f)
        {
            var n = Vector3.Normalize(a.Normal + b.Normal);
            float depth = MathF.Abs(Vector3.Dot(d, n));
            return depth < 0.1f ? d.Length() < MinScrewDistance : (d - n * Vector3.Dot(d, n)).Length() < 0.7f;
        }
        return dot > -0.5f && d.Length() < 0.8f;
    }

    /// <summary>
    /// The mirror the model is built around in root space: across x = 0 when every primitive
    /// has its twin there, else across the model's middle in z (vehicles are built lengthwise),
    /// else none.
    /// </summary>
    public static Func<Vector3, Vector3>? MirrorOf(PlacedModel model)
    {
        var centre = (model.Bounds().Min + model.Bounds().Max) * 0.5f;
        Func<Vector3, Vector3> byX = v => new Vector3(-v.X, v.Y, v.Z);
        Func<Vector3, Vector3> byZ = v => new Vector3(v.X, v.Y, 2 * centre.Z - v.Z);
        foreach (var mirror in new[] { byX, byZ })
            if (model.Primitives.All(p => ModelPartGeometry.GetPoints(p.Primitive with { Center = Vector3.Zero, Rotation = Vector3.Zero })
                    .Select(q => mirror(Vector3.Transform(q, p.ToRoot)))
                    .All(q => model.Primitives.Any(o => o.Primitive.Shape == p.Primitive.Shape && IsCorner(o, q)))))
                return mirror;
        return null;
    }

    private static bool IsCorner(PlacedPrimitive p, Vector3 root)
        => ModelPartGeometry.GetPoints(p.Primitive with { Center = Vector3.Zero, Rotation = Vector3.Zero })
            .Any(q => Vector3.DistanceSquared(Vector3.Transform(q, p.ToRoot), root) < 1e-4f);

    // twins: the spot mirrored, on the part that mirrors it (itself on the middle line)
    private static Dictionary<Candidate, Candidate> Twins(List<Candidate> candidates, Func<Vector3, Vector3>? mirror)
    {
        var result = new Dictionary<Candidate, Candidate>();
        if (mirror == null) return result;
        foreach (var c in candidates)
        {
            var p = mirror(c.Spot.Position);
            var n = mirror(c.Spot.Position + c.Spot.Normal) - p;
            var twin = candidates.FirstOrDefault(d => Vector3.Distance(d.Spot.Position, p) < 0.02f && Vector3.Distance(d.Spot.Normal, n) < 0.02f);
            if (twin != null) result[c] = twin;
        }
        return result;
    }

    /// <summary>Whether the "waits for" relation between parts has a cycle.</summary>
    public static bool HasCycle(IEnumerable<(int From, int To)> edges, int count)
    {
        var next = Enumerable.Range(0, count).Select(_ => new List<int>()).ToArray();
        foreach (var (a, b) in edges) next[a].Add(b);
        var state = new int[count];
        bool Visit(int v)
        {
            state[v] = 1;
            foreach (int w in next[v])
                if (state[w] == 1 || state[w] == 0 && Visit(w)) return true;
            state[v] = 2;
            return false;
        }
        for (int v = 0; v < count; v++)
            if (state[v] == 0 && Visit(v)) return true;
        return false;
    }

    /// <summary>Layer of each part: 1 plus the longest chain of parts it waits for, at most 4.</summary>
    public static List<int> Layers(IEnumerable<(int From, int To)> edges, int count)
    {
        var next = Enumerable.Range(0, count).Select(_ => new List<int>()).ToArray();
        foreach (var (a, b) in edges) next[a].Add(b);
        var depth = new int?[count];
        int Depth(int v) => depth[v] ??= next[v].Count == 0 ? 0 : 1 + next[v].Max(Depth);
        return Enumerable.Range(0, count).Select(v => Math.Min(4, 1 + Depth(v))).ToList();
    }
}
