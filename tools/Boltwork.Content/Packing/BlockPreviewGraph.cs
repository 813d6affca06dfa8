using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Bundles;
using Boltwork.Engine.Rendering;

namespace Boltwork.Content.Packing;

/// <summary>
/// The picture of a block level in general, for levels without a picture of their own: three
/// rounded blocks in pastel tints, a two-hole board across the front pair and its two glossy
/// screws, as a block level looks.
/// </summary>
public static class BlockPreviewGraph
{
    public static ObjectGraph Build()
    {
        var graph = new ObjectGraph("BlockPreview");
        graph.AddNode("BlockPreview");
        var block = MeshFactory.RoundedBox(new Vector3(2f), 0.16f, 4);
        (Vector3 At, string Tint)[] blocks = { (new(-1, -1, 0), "#F2C6A0"), (new(1, -1, 0), "#B9D7EA"), (new(0, 1, 0), "#C9E4C5") };
        for (int i = 0; i < blocks.Length; i++)
        {
            var node = graph.AddNode("Block_" + i, 0);
            node.LocalPosition = blocks[i].At;
            node.Mesh = block;
            node.Materials.Add(new Material(Shader.Lit, "block-" + i) { Color = Color.Hex(blocks[i].Tint), Smoothness = 0.1f });
        }
        var holes = new[] { new PlateHole(new Vector2(-1, 0), 0.2f), new PlateHole(new Vector2(1, 0), 0.2f) };
        var board = graph.AddNode("Board_0", 0);
        board.LocalPosition = new Vector3(0, -1, -1.12f);
        board.Mesh = PlateMeshBuilder.Build(3.4f, 1.3f, 0.22f, 0.5f, holes);
        board.Materials.Add(new Material(Shader.Lit, "board") { Color = Color.Hex("#D9A066"), Smoothness = 0.08f });
        var screw = ScrewMeshBuilder.Build();
        (float X, string Tint)[] screws = { (-1, "#E5484D"), (1, "#3E7BFA") };
        for (int i = 0; i < screws.Length; i++)
        {
            var node = graph.AddNode("Screw_" + i, 0);
            node.LocalPosition = new Vector3(screws[i].X, -1, -1.24f);
            node.LocalRotation = Rotation.Euler(-90, 0, 0);
            node.LocalScale = new Vector3(0.62f);
            node.Mesh = screw;
            node.Materials.Add(new Material(Shader.Lit, "screw-" + i) { Color = Color.Hex(screws[i].Tint), Smoothness = 0.78f });
        }
        return graph;
    }
}
