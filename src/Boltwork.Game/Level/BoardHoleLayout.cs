using System.Numerics;
using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>One screw hole of a board shape: its grid point and the way its screw faces, in the piece frame.</summary>
public readonly record struct BoardHole(Vector3Int Position, Vector3Int Facing);

/// <summary>
/// Where the holes of each of the 13 board shapes lie, in the frame of the board's piece node
/// (the node <see cref="BoardData.SetTurnTrans"/> places). A board lies flat on block faces that
/// face up (+y); holes sit on the grid points of those faces, 2 apart like the blocks, so hole
/// (0, 0, 0) is a screw at a block's centre + (0, 1, 0). The bent shapes carry their last hole
/// down the side of the block under the hole before it, facing +x. Each turn entry of a shape
/// puts one hole at the piece origin, so a board's own position is that hole's screw.
/// </summary>
public static class BoardHoleLayout
{
    private static readonly Vector3Int s_Up = new(0, 1, 0);
    private static readonly Vector3Int s_Right = new(1, 0, 0);

    private static BoardHole Flat(int x, int z) => new(new Vector3Int(x, 0, z), s_Up);

    private static readonly Dictionary<BoardType, BoardHole[]> s_Holes = new()
    {
        [BoardType.Board_1] = [Flat(0, 0)],
        [BoardType.Board_2_0] = [Flat(0, 0), Flat(2, 0)],
        [BoardType.Board_2_1] = [Flat(0, 0), Flat(2, 2)],
        [BoardType.Board_2_2] = [Flat(0, 0), Flat(4, 0)],
        [BoardType.Board_3_0] = [Flat(0, 0), Flat(2, 0), Flat(4, 0)],
        [BoardType.Board_3_1] = [Flat(0, 0), Flat(2, 0), Flat(0, 2)],
        [BoardType.Board_3_2] = [Flat(0, 0), Flat(2, 0), new(new Vector3Int(3, -1, 0), s_Right)],
        [BoardType.Board_4_0] = [Flat(0, 0), Flat(2, 0), Flat(0, 2), Flat(2, 2)],
        [BoardType.Board_4_1] = [Flat(0, 0), Flat(2, 0), Flat(4, 0), Flat(0, 2)],
        [BoardType.Board_4_2] = [Flat(0, 0), Flat(2, 0), Flat(4, 0), Flat(2, 2)],
        [BoardType.Board_4_3] = [Flat(0, 0), Flat(2, 0), Flat(4, 0), new(new Vector3Int(5, -1, 0), s_Right)],
        [BoardType.Board_4_4] = [Flat(0, 0), Flat(2, 0), Flat(2, 2), Flat(4, 2)],
        [BoardType.Board_5_0] = [Flat(0, 0), Flat(2, 0), Flat(4, 0), Flat(2, 2), Flat(2, -2)],
    };

    /// <summary>The holes of a shape in the piece frame; empty for a number that names no shape.</summary>
    public static IReadOnlyList<BoardHole> GetHoles(BoardType type)
        => s_Holes.TryGetValue(type, out var holes) ? holes : Array.Empty<BoardHole>();

    /// <summary>
    /// The holes of a board placed at <paramref name="position"/> facing <paramref name="rotation"/>
    /// with <paramref name="turnValue"/>, in the level root's grid; none when the shape, the turn
    /// entry or the facing does not exist.
    /// </summary>
    public static List<BoardHole>? GetPlacedHoles(BoardType type, Vector3Int position, Vector3Int rotation, Vector3Int turnValue)
    {
        var config = BoardConfig.GetConfig(type);
        if (config == null || DirectConfig.GetConfigForRotation(rotation) == null) return null;
        if (turnValue.X < 0 || turnValue.X >= config.TurnList.Count) return null;
        var turn = config.GetTurnData(turnValue, out var stateRotation)!;
        var facing = ModelTransData.EulerMatrix(ToFloat(rotation));
        var state = ModelTransData.EulerMatrix(ToFloat(stateRotation));
        var piece = ModelTransData.EulerMatrix(ToFloat(turn.Rotation));
        var result = new List<BoardHole>();
        foreach (var hole in GetHoles(type))
        {
            var p = Vector3.Transform(ToFloat(hole.Position), piece) + ToFloat(turn.Position);
            p = Vector3.Transform(Vector3.Transform(p, state), facing) + ToFloat(position);
            var f = Vector3.Transform(Vector3.Transform(Vector3.Transform(ToFloat(hole.Facing), piece), state), facing);
            result.Add(new BoardHole(Round(p), Round(f)));
        }
        return result;
    }

    /// <summary>The holes of a board record where it stands.</summary>
    public static List<BoardHole>? GetPlacedHoles(BoardData board)
        => GetPlacedHoles(board.Type, board.Position, board.Rotation, board.TurnValue);

    private static Vector3 ToFloat(Vector3Int v) => new(v.X, v.Y, v.Z);

    private static Vector3Int Round(Vector3 v) => new((int)MathF.Round(v.X), (int)MathF.Round(v.Y), (int)MathF.Round(v.Z));
}
