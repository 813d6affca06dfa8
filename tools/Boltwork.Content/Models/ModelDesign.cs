using System.Numerics;
using Boltwork.Game;

namespace Boltwork.Content.Models;

/// <summary>
/// Writes a model in code: parts of primitives placed in the model's frame, each with one
/// tint. <see cref="Build"/> puts each part's pivot at the centre of its primitives' bounds and
/// the primitives relative to it, as the model file keeps them.
/// </summary>
public sealed class ModelDesign
{
    private readonly List<PartDesign> m_Parts = new();

    public ModelDesign(string name) { Name = name; }

    public string Name { get; }

    public PartDesign Part(string name, string tint)
    {
        if (!ModelTint.TryParse(tint, out var t)) throw new ArgumentException($"tint {tint}", nameof(tint));
        var part = new PartDesign(name, t);
        m_Parts.Add(part);
        return part;
    }

    /// <summary>The same part again, mirrored in x (its name gets <paramref name="suffix"/>).</summary>
    public PartDesign Mirror(PartDesign source, string name)
    {
        var part = new PartDesign(name, source.Tint) { HasColliders = source.HasColliders };
        foreach (var p in source.Primitives)
            part.Primitives.Add(p with { Center = new Vector3(-p.Center.X, p.Center.Y, p.Center.Z), Rotation = new Vector3(p.Rotation.X, -p.Rotation.Y, -p.Rotation.Z) });
        m_Parts.Add(part);
        return part;
    }

    public ModelAsset Build()
    {
        var parts = new List<ModelPart>();
        foreach (var d in m_Parts)
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var p in d.Primitives)
                foreach (var q in ModelPartGeometry.GetPoints(p)) { min = Vector3.Min(min, q); max = Vector3.Max(max, q); }
            var pivot = Round((min + max) * 0.5f);
            var prims = d.Primitives.Select(p => p with { Center = p.Center - pivot }).ToList();
            parts.Add(new ModelPart(d.Name, d.Tint, pivot, d.HasColliders, prims));
        }
        return new ModelAsset(Name, parts);
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}

/// <summary>One part being written.</summary>
public sealed class PartDesign
{
    public PartDesign(string name, ModelTint tint) { Name = name; Tint = tint; }

    public string Name { get; }
    public ModelTint Tint { get; }
    public bool HasColliders { get; set; }
    public List<ModelPrimitive> Primitives { get; } = new();

    public PartDesign Box(Vector3 center, Vector3 size, float bevel = 0.08f, Vector3 rotation = default)
        => Add(new ModelPrimitive(ModelPrimitiveShape.Box, center, size, rotation, Bevel(bevel, size)));

    public PartDesign Plate(Vector3 center, Vector3 size, float corner = 0.12f, Vector3 rotation = default)
        => Add(new ModelPrimitive(ModelPrimitiveShape.Plate, center, size, rotation, Bevel(corner, size)));

    public PartDesign Wedge(Vector3 center, Vector3 size, Vector3 rotation = default, float bevel = 0.04f)
        => Add(new ModelPrimitive(ModelPrimitiveShape.Wedge, center, size, rotation, Bevel(bevel, size)));

    /// <summary>A column along local y of the diameter and height given; <paramref name="taper"/> scales its top.</summary>
    public PartDesign Cylinder(Vector3 center, float diameter, float height, Vector3 rotation = default, float taper = 1f, float bevel = 0.05f)
        => Add(new ModelPrimitive(ModelPrimitiveShape.Cylinder, center, new Vector3(diameter, height, diameter), rotation, Bevel(bevel, new Vector3(diameter, height, diameter)), taper));

    /// <summary>The part gets colliders of its own (so it can swing on a spinning level).</summary>
    public PartDesign Colliders() { HasColliders = true; return this; }

    private PartDesign Add(ModelPrimitive p) { Primitives.Add(p); return this; }

    private static float Bevel(float bevel, Vector3 size) => MathF.Min(bevel, MathF.Min(size.X, MathF.Min(size.Y, size.Z)) * 0.45f);
}
