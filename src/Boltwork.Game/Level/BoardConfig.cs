/*
 * Holds the fixed table of board shapes and turns a board's three-number turn value into a
 * placement entry and a rotation. GetConfig finds the shape by type in ConfigDic, which is built
 * from ConfigList; GetTurnData on that shape then picks the entry and works out the angles. The
 * private constructor keeps the set of shapes closed to this class.
 */
using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>A board shape and its turn entries.</summary>
public sealed class BoardConfig
{
    public BoardType Type { get; }
    public IReadOnlyList<TurnData> TurnList { get; }

    private BoardConfig(BoardType type, params (Vector3Int Position, Vector3Int Rotation, TurnType Type, int Value)[] turns)
    {
        Type = type;
        // Each entry's index is its place in the argument list, the same number that turnValue.X
        // selects in GetTurnData. Reordering a shape's turns therefore changes what existing turn
        // values mean.
        TurnList = turns.Select((t, i) => new TurnData(i, t.Position, t.Rotation, t.Type, t.Value)).ToArray();
    }

    private static readonly Vector3Int s_Zero = default;

    /// <summary>
    /// The Turn overloads only shorten the table: position and rotation are zero where left out.
    /// </summary>
    private static (Vector3Int, Vector3Int, TurnType, int) Turn(TurnType type, int value)
        => (s_Zero, s_Zero, type, value);

    private static (Vector3Int, Vector3Int, TurnType, int) Turn(int x, int y, int z, TurnType type, int value)
        => (new Vector3Int(x, y, z), s_Zero, type, value);

    private static (Vector3Int, Vector3Int, TurnType, int) Turn(int x, int y, int z, int rx, int ry, int rz, TurnType type, int value)
        => (new Vector3Int(x, y, z), new Vector3Int(rx, ry, rz), type, value);

    /// <summary>
    /// An example of reading a row: Board_3_0 has entry 0, Four_4_1 at the origin, and entry 1,
    /// Two_2_1 at (-2, 0, 0); an x of 2 names nothing.
    /// </summary>
    public static IReadOnlyList<BoardConfig> ConfigList { get; } = new[]
    {
        new BoardConfig(BoardType.Board_1, Turn(TurnType.One_1_1, 0)),
        new BoardConfig(BoardType.Board_2_0, Turn(TurnType.Four_4_1, 1)),
        new BoardConfig(BoardType.Board_2_1, Turn(TurnType.Eight_4_2, 1)),
        new BoardConfig(BoardType.Board_2_2, Turn(TurnType.Four_4_1, 3)),
        new BoardConfig(BoardType.Board_3_0, Turn(TurnType.Four_4_1, 1), Turn(-2, 0, 0, TurnType.Two_2_1, 0)),
        new BoardConfig(BoardType.Board_3_1, Turn(TurnType.Four_4_1, 3), Turn(0, 0, -2, TurnType.Eight_4_2, 0)),
        new BoardConfig(BoardType.Board_3_2,
            Turn(TurnType.Eight_4_2, 1), Turn(-2, 0, 0, TurnType.Eight_4_2, 1), Turn(1, -3, 0, 0, 180, 90, TurnType.Eight_4_2, 1)),
        new BoardConfig(BoardType.Board_4_0, Turn(TurnType.Four_4_1, 3)),
        new BoardConfig(BoardType.Board_4_1,
            Turn(TurnType.Eight_4_2, 0), Turn(0, 0, -2, TurnType.Eight_4_2, 0),
            Turn(-2, 0, 0, TurnType.Eight_4_2, 0), Turn(-4, 0, 0, TurnType.Eight_4_2, 0)),
        new BoardConfig(BoardType.Board_4_2,
            Turn(TurnType.Eight_4_2, 0), Turn(-2, 0, 0, TurnType.Four_4_1, 2), Turn(-2, 0, -2, TurnType.Four_4_1, 2)),
        new BoardConfig(BoardType.Board_4_3,
            Turn(TurnType.Eight_4_2, 1), Turn(-2, 0, 0, TurnType.Eight_4_2, 1),
            Turn(-4, 0, 0, TurnType.Eight_4_2, 1), Turn(1, -5, 0, 0, 180, 90, TurnType.Eight_4_2, 1)),
        new BoardConfig(BoardType.Board_4_4, Turn(TurnType.Eight_4_2, 1), Turn(-2, 0, 0, TurnType.Eight_4_2, 1)),
        new BoardConfig(BoardType.Board_5_0, Turn(TurnType.Four_4_1, 1), Turn(-2, 0, 0, TurnType.One_1_1, 0)),
    };

    /// <summary>
    /// Must stay below ConfigList, since static initialisers run in textual order. A type listed
    /// twice makes ToDictionary throw, and the class then fails to initialise.
    /// </summary>
    public static IReadOnlyDictionary<BoardType, BoardConfig> ConfigDic { get; } = ConfigList.ToDictionary(c => c.Type);

    /// <summary>The shape's entry, none for a number outside the 13 shapes.</summary>
    public static BoardConfig? GetConfig(BoardType boardType) => ConfigDic.GetValueOrDefault(boardType);

    /// <summary>
    /// The turn entry picked by <paramref name="turnValue"/>.x and the state rotation of its
    /// turn steps (y) and flips (z); none (and a zero rotation) when x names no entry.
    /// </summary>
    public TurnData? GetTurnData(Vector3Int turnValue, out Vector3Int stateRotation)
    {
        stateRotation = default;
        if (turnValue.X < 0 || turnValue.X >= TurnList.Count)
        {
            Log.Warning($"BoardConfig {Type}: turn entry {turnValue.X} is not in its list of {TurnList.Count}");
            return null;
        }
        var turn = TurnList[turnValue.X];
        var steps = turn.GetTurnValue();
        // A count of 2 gives half turns and 4 quarter turns; for other counts the angle is 0 and
        // turnValue.Y has no effect.
        int stepAngle = steps.X switch { 2 => 180, 4 => 90, _ => 0 };
        int flipAngle = steps.Y == 2 ? 180 : 0;
        // With steps (4, 2), a turn value of (0, 3, 1) gives (0, 270, 180). Y and Z are neither
        // range-checked nor reduced to one circle, so a Y of 5 gives 450, and an overflowing
        // product wraps instead of throwing.
        stateRotation = new Vector3Int(0, unchecked(stepAngle * turnValue.Y), unchecked(flipAngle * turnValue.Z));
        return turn;
    }
}
