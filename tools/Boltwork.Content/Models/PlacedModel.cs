using System.Numerics;
using Boltwork.Game;

namespace Boltwork.Content.Models;

/// <summary>
/// A model placed in the level root's space as the model view places it: the model's node at
/// <see cref="Position"/>, turned by <see cref="EulerAngle"/>, scaled by Scale × 15; parts are
/// unturned leaves at their pivots. Screws, casts and sketches all work in this space.
/// </summary>
public sealed class PlacedModel
{
    public PlacedModel(ModelAsset asset, Vector3 position, Vector3 eulerAngle, float scale)
    {
        Asset = asset;
        Position = position;
        EulerAngle = eulerAngle;
        Scale = scale;
        ModelMatrix = Matrix4x4.CreateScale(NodeScale) * ModelTransData.EulerMatrix(eulerAngle) * Matrix4x4.CreateTranslation(position);
        var prims = new List<PlacedPrimitive>();
        for (int i = 0; i < asset.Parts.Count; i++)
        {
            var part = asset.Parts[i];
            var partMatrix = Matrix4x4.CreateTranslation(part.Position) * ModelMatrix;
            foreach (var p in part.Primitives)
                prims.Add(new PlacedPrimitive(i, p, ModelTransData.EulerMatrix(p.Rotation) * Matrix4x4.CreateTranslation(p.Center) * partMatrix, NodeScale));
        }
        Primitives = prims;
    }

    public ModelAsset Asset { get; }
    public Vector3 Position { get; }
    public Vector3 EulerAngle { get; }
    public float Scale { get; }

    /// <summary>The uniform scale of the model's node: Scale × 15.</summary>
    public float NodeScale => Scale * 15f;

    /// <summary>Model frame → root space.</summary>
    public Matrix4x4 ModelMatrix { get; }

    /// <summary>Every primitive of every part, in part order.</summary>
    public IReadOnlyList<PlacedPrimitive> Primitives { get; }

    /// <summary>Part <paramref name="index"/>'s frame → root space.</summary>
    public Matrix4x4 PartMatrix(int index) => Matrix4x4.CreateTranslation(Asset.Parts[index].Position) * ModelMatrix;

    /// <summary>The pose of part <paramref name="index"/>'s node in root space.</summary>
    public (Vector3 Position, Quaternion Rotation) PartPose(int index)
        => (Vector3.Transform(Asset.Parts[index].Position, ModelMatrix), Quaternion.CreateFromRotationMatrix(ModelTransData.EulerMatrix(EulerAngle)));

    /// <summary>True when the root-space point lies inside a primitive other than those <paramref name="skip"/> accepts.</summary>
    public bool IsInside(Vector3 point, Func<PlacedPrimitive, bool>? skip = null)
    {
        foreach (var p in Primitives)
            if ((skip == null || !skip(p)) && p.Contains(point)) return true;
        return false;
    }

    /// <summary>The bounds of the whole model in root space.</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Primitives)
            foreach (var q in ModelPartGeometry.GetPoints(p.Primitive with { Center = Vector3.Zero, Rotation = Vector3.Zero }))
            {
                var w = Vector3.Transform(q, p.ToRoot);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        return (min, max);
    }
}

/// <summary>One primitive in root space: <see cref="ToRoot"/> maps its own unturned, centred frame to the root.</summary>
public sealed class PlacedPrimitive
{
    private readonly Matrix4x4 m_FromRoot;

    public PlacedPrimitive(int partIndex, ModelPrimitive primitive, Matrix4x4 toRoot, float scale)
    {
        PartIndex = partIndex;
        Primitive = primitive;
        ToRoot = toRoot;
        RootScale = scale;
        Matrix4x4.Invert(toRoot, out m_FromRoot);
    }

    public int PartIndex { get; }
    public ModelPrimitive Primitive { get; }
    public Matrix4x4 ToRoot { get; }
    public float RootScale { get; }

    public Vector3 ToLocal(Vector3 root) => Vector3.Transform(root, m_FromRoot);

    /// <summary>Whether a root-space point is inside the solid (its collision form).</summary>
    public bool Contains(Vector3 root)
    {
        var p = ToLocal(root);
        var h = Primitive.Size * 0.5f;
        const float e = 1e-4f;
        if (MathF.Abs(p.Y) > h.Y + e) return false;
        switch (Primitive.Shape)
        {
            case ModelPrimitiveShape.Cylinder:
            {
                float t = (p.Y + h.Y) / (2 * h.Y);
                float s = 1 + (Primitive.Taper - 1) * t;
                if (s <= 0) return false;
                float a = p.X / (h.X * s), b = p.Z / (h.Z * s);
                return a * a + b * b <= 1 + e;
            }
            case ModelPrimitiveShape.Wedge:
                if (MathF.Abs(p.X) > h.X + e || MathF.Abs(p.Z) > h.Z + e) return false;
                return (p.Y + h.Y) / (2 * h.Y) <= (p.Z + h.Z) / (2 * h.Z) + e;
            default:
                return MathF.Abs(p.X) <= h.X + e && MathF.Abs(p.Z) <= h.Z + e;
        }
    }
}
