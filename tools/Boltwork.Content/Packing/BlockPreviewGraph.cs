using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Bundles;
using Boltwork.Engine.Rendering;
using Boltwork.Game;

namespace Boltwork.Content.Packing;

/// <summary>
/// The picture of a block level in general, for levels without a picture of their own: three
/// rounded blocks in pastel tints, a two-hole board across the front pair and its two glossy
/// screws, in the game's own colours, board and screw.
/// </summary>
public static class BlockPreviewGraph
{
    public static ObjectGraph Build()
    {
        var graph = new ObjectGraph("BlockPreview");
        graph.AddNode("BlockPreview");
        var block = MeshFactory.RoundedBox(new Vector3(PieceTemplates.BlockSide), PieceTemplates.BlockBevel, 4);
        (Vector3 At, int Tint)[] blocks = { (new(-1, -1, 0), 0), (new(1, -1, 0), 2), (new(0, 1, 0), 1) };
        for (int i = 0; i < blocks.Length; i++)
        {
            var node = graph.AddNode("Block_" + i, 0);
            node.LocalPosition = blocks[i].At;
            node.Mesh = block;
            node.Materials.Add(new Material(Shader.Lit, "block-" + i) { Color = ScrewPalette.BlockTints[blocks[i].Tint], Smoothness = ScrewPalette.BlockSmoothness });
        }
        // The domino across the front pair's faces, as the level places it: its piece frame turned to face the camera.
        var shape = BoardShapes.Get(BoardType.Board_2_0);
        var board = graph.AddNode("Board_0", 0);
        board.LocalRotation = Rotation.Euler(-90, 0, 0);
        board.LocalPosition = new Vector3(-1, -1, -1) + Vector3.Transform(shape.BodyPosition, board.LocalRotation);
        board.Mesh = shape.Mesh;
        var (paint, tint) = ScrewPalette.BoardPaints[0];
        board.Materials.Add(new Material(Shader.Lit, paint) { Color = tint, Smoothness = ScrewPalette.BoardSmoothness });
        (float X, int Colour)[] screws = { (-1, 0), (1, 1) };
        for (int i = 0; i < screws.Length; i++)
        {
            var node = graph.AddNode("Screw_" + i, 0);
            node.LocalPosition = new Vector3(screws[i].X, -1, -1 - BoardShapes.Thickness);
            node.LocalRotation = Rotation.Euler(-90, 0, 0);
            node.LocalScale = new Vector3(PieceTemplates.ScrewHeadDiameter);
            node.Mesh = PieceTemplates.ScrewMesh;
            foreach (var m in FinderTemplates.ScrewPair(screws[i].Colour)) node.Materials.Add(new Material(m) { Name = $"screw-{i}-{m.Name}" });
        }
        return graph;
    }
}
