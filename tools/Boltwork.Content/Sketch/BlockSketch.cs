/*
 * Translates a block level plan into drawing calls on a LevelSketch: blocks first, then boards,
 * then screws. The caller supplies the sketch and encodes it afterwards. Screw colours, covered
 * screws and the marked screw are all matched by index in plan.Screws.
 */
using System.Numerics;
using Boltwork.Content.Blocks;
using Boltwork.Game;

namespace Boltwork.Content.Sketch;

/// <summary>Draws a block level plan: pastel blocks, wooden boards, screws in the colours of one deal.</summary>
public static class BlockSketch
{
    private static readonly (byte, byte, byte)[] s_BlockTints =
    {
        (0xCF, 0xE3, 0xF2), (0xF6, 0xD8, 0xC4), (0xD9, 0xEE, 0xD3), (0xEC, 0xDD, 0xF3), (0xFA, 0xEC, 0xC0),
    };

    public static void Draw(LevelSketch sketch, BlockLevelPlan plan, IReadOnlyList<int>? screwColors = null, ICollection<int>? coveredScrews = null, int markedScrew = -1)
    {
        // The tint follows from the plan's id, so a level keeps its colour between runs: id 7
        // takes index 2 of the five.
        var tint = s_BlockTints[Math.Abs(plan.Id) % s_BlockTints.Length];
        foreach (var cell in plan.Blocks) sketch.DrawBlock(new Vector3(cell.X, cell.Y, cell.Z), tint);
        foreach (var board in plan.Boards)
        {
            // A board stores indices into plan.Screws, so its holes take their position and facing
            // from there.
            var holes = board.Screws.Select(i => new BoardHole(plan.Screws[i].Position, plan.Screws[i].Facing)).ToList();
            sketch.DrawBoard(holes, board.Type == BoardType.Board_1 ? ((byte)0xC8, (byte)0xA9, (byte)0x7E) : ((byte)0xB5, (byte)0x8B, (byte)0x5A));
        }
        for (int i = 0; i < plan.Screws.Count; i++)
        {
            var s = plan.Screws[i];
            // A screw beyond the end of screwColors, or with no list given, gets -1, which
            // DrawScrew paints grey.
            sketch.DrawScrew(new SketchScrew(new Vector3(s.Position.X, s.Position.Y, s.Position.Z), new Vector3(s.Facing.X, s.Facing.Y, s.Facing.Z),
                screwColors != null && i < screwColors.Count ? screwColors[i] : -1, coveredScrews?.Contains(i) ?? false, i == markedScrew), 0.95f);
        }
    }
}
