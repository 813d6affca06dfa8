using System.Numerics;
using Boltwork.Engine.Bundles;
using Boltwork.Engine.Rendering;
using Boltwork.Game;

namespace Boltwork.Content.Packing;

/// <summary>
/// The bundle of one model: an object graph named like the model whose parts are leaf nodes
/// right under the top node, in the model's part order (part i is node i + 1 of a depth-first
/// listing), each drawn by its own mesh with its material "{model}-{part}" in the part's tint.
/// Every part carries its collision surface, and parts whose model file asks for colliders also
/// one convex hull per primitive (<see cref="ModelPartGeometry.Colliders"/>). The models of
/// <see cref="ModelMaterials.BundledVariantModels"/> also carry every material's "_Alpha"
/// variant.
/// </summary>
public static class ModelBundle
{
    /// <summary>What can be left out or changed on purpose, for fixture trees.</summary>
    public sealed record Changes(bool DropLastPart = false, string? ColliderPart = null, bool Retint = false);

    public static ObjectGraph BuildGraph(ModelAsset model, Changes? changes = null)
    {
        changes ??= new Changes();
        var graph = new ObjectGraph(model.Name);
        graph.AddNode(model.Name);
        int parts = changes.DropLastPart ? model.Parts.Count - 1 : model.Parts.Count;
        for (int i = 0; i < parts; i++)
        {
            var part = model.Parts[i];
            string material = part.MaterialName(model.Name);
            var node = graph.AddNode(part.Name, 0);
            node.Layer = GameLayers.Model;
            node.LocalPosition = part.Position;
            node.Mesh = ModelPartMesh.Build(part, material);
            node.Materials.Add(ModelMaterials.Opaque(material, Tint(part.Tint, changes.Retint)));
            node.Colliders.AddRange(ModelPartGeometry.Colliders(part, material, withHulls: part.HasColliders || part.Name == changes.ColliderPart));
        }
        return graph;
    }

    /// <summary>The bundle's bytes, its plain name "{model}_{version}".</summary>
    public static byte[] Build(ModelAsset model, int version, Changes? changes = null)
    {
        var graph = BuildGraph(model, changes);
        var writer = new BundleWriter(FilePath.GetModelName(model.Name, version), model.Name);
        // Materials first, in part order, so that a loader walking the materials meets all of them
        // (the opaque ones, then their variants) before any other kind.
        foreach (var node in graph.Nodes.Skip(1)) writer.AddMaterial(node.Materials[0]);
        if (ModelMaterials.HasBundledVariants(model.Name))
            foreach (var node in graph.Nodes.Skip(1)) writer.AddMaterial(ModelMaterials.SeeThrough(node.Materials[0]));
        writer.AddObjectGraph(graph);
        return writer.ToArray();
    }

    private static Color Tint(ModelTint tint, bool retint)
    {
        var c = ModelMaterials.ColorOf(tint);
        return retint ? Retint(c) : c;
    }

    /// <summary>The coat of a changed model (for server trees): the same shapes, a warmer colour.</summary>
    public static Color Retint(Color c) => new(MathF.Min(1, c.R * 1.08f + 0.04f), c.G * 0.96f, c.B * 0.88f, c.A);

    /// <summary>A picture of the model as it was, recoloured as <see cref="Retint(Color)"/> recolours it (close to drawing it again).</summary>
    public static Color32[] Retint(Color32[] picture)
        => picture.Select(p =>
        {
            var c = Retint(Color.FromRgba32(p.R, p.G, p.B, p.A));
            return new Color32((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255), p.A);
        }).ToArray();
}
