/*
 * Checks the whole-number arithmetic of quarter turns: direction lookups, turns of axis arrays and
 * positions in DirectConfig, and the turn data of boards in BoardConfig. Small worked cases fix
 * the signs and the handling of odd input. Then the rotations gathered by GameRotations are
 * compared with the inverse of the matrix from ModelTransData.EulerMatrix, so that the grid rules
 * and the floating-point rotation cannot drift apart.
 */
using System.Numerics;
using Boltwork.Engine;

namespace Boltwork.Game.Tests.Level;

public class GridGeometryTests
{
    private static Vector3Int V(int x, int y, int z) => new(x, y, z);
    /// <summary>
    /// Axis numbers 1, 2 and 3 are X, Y and Z; a minus sign means the reversed axis.
    /// </summary>
    private static AxisType[] A(params int[] a) => a.Select(i => (AxisType)i).ToArray();

    [Fact]
    public void DirectionLookups()
    {
        Assert.Equal(DirectType.Up, DirectConfig.GetConfigForRotation(V(0, 0, 0))!.Type);
        // An angle that is not in the table gives null, so callers must pass angles in the form
        // the table uses.
        Assert.Null(DirectConfig.GetConfigForRotation(V(0, 0, 270)));
        Assert.Null(DirectConfig.GetConfigForRotation(V(0, 90, 0)));
        // The zero vector finds the None entry rather than null, and an unknown type below gives
        // the zero vector. The seven entries are the six directions and None.
        Assert.Equal(DirectType.None, DirectConfig.GetConfigForVector(V(0, 0, 0))!.Type);
        Assert.Null(DirectConfig.GetConfigForVector(V(1, 1, 0)));
        Assert.Equal(DirectType.Down, DirectConfig.GetConfigForAxis(AxisType._Y)!.Type);
        Assert.Equal(AxisType._Z, DirectConfig.GetReverseType(AxisType.Z));
        Assert.Equal(V(0, 0, 0), DirectConfig.GetVector((DirectType)42));
        Assert.Equal(V(90, 0, 0), DirectConfig.GetAngle(DirectType.Forward));
        Assert.Equal(7, DirectConfig.ConfigList.Count);
    }

    [Fact]
    public void QuarterTurnCounts()
    {
        // One component that is not a multiple of 90 empties the whole result, even though -90
        // alone would count. RecoverPos then returns the position unturned.
        Assert.Empty(DirectConfig.GetTurnTypeDic(V(0, -90, 45)));
        Assert.Equal(V(4, 5, 6), DirectConfig.RecoverPos(V(4, 5, 6), V(0, -90, 45)));
        // Counts are brought into 0 to 3: -450 is -90 after whole turns, which is 270, so 3. An
        // axis without a turn keeps its key with count 0.
        var dic = DirectConfig.GetTurnTypeDic(V(-450, 0, 180));
        Assert.Equal(new[] { AxisType.X, AxisType.Y, AxisType.Z }, dic.Keys);
        Assert.Equal(new[] { 3, 0, 2 }, dic.Values);
    }

    [Theory]
    [InlineData(1, 1, new[] { 1, -3, 2 }, new[] { 1, 2, 3 })]    // X forwards: count kept
    [InlineData(3, 1, new[] { -1, 2, 3 }, new[] { -2, -1, 3 })]  // Z forwards
    [InlineData(2, 1, new[] { 1, -2, 3 }, new[] { -3, -2, 1 })]  // Y reversed: count 3
    [InlineData(1, 0, new[] { 2, -1, 3 }, new[] { 2, -1, 3 })]   // no turn
    [InlineData(1, 4, new[] { 1, 2, 3 }, new[] { 1, 2, 3 })]     // four or more changes nothing
    public void TurnOfAnAxisArray(int axis, int count, int[] before, int[] after)
    {
        // The entry of the turning axis stays in place while the other two change. In the third
        // row Y stands reversed as -2, so one turn becomes 4 - 1 = 3. The input must keep its
        // values, as the last assertion checks.
        var input = A(before);
        Assert.Equal(A(after), DirectConfig.TurnPos((AxisType)axis, count, input));
        Assert.Equal(A(before), input);
    }

    [Fact]
    public void InverseArraysUndoEachOther()
    {
        Assert.Equal(A(-2, 1, 3), DirectConfig.GetRecoverAxisArray(A(2, -1, 3)));
        // Each entry names the component to take and its sign: from (1, 2, 3), the array 2, -1, 3
        // takes Y, minus X and Z, giving (2, -1, 3). The inverse array -2, 1, 3 then takes 1, 2
        // and 3 back.
        var turned = DirectConfig.TurnPos(V(1, 2, 3), A(2, -1, 3));
        Assert.Equal(V(2, -1, 3), turned);
        Assert.Equal(V(1, 2, 3), DirectConfig.TurnPos(turned, A(-2, 1, 3)));
    }

    [Fact]
    public void RecoverPosExamples()
    {
        // A direction's angle turns up into its vector, so undoing that angle must give up again
        // for all six.
        foreach (var d in DirectConfig.ConfigList.Where(c => c.Type != DirectType.None))
            Assert.Equal(V(0, 1, 0), DirectConfig.RecoverPos(d.Vector, d.Angle));
        // Undoing -90 about Z is a turn of +90, which takes x, y to -y, x: (1, 2, 3) becomes (-2,
        // 1, 3).
        Assert.Equal(V(-2, 1, 3), DirectConfig.RecoverPos(V(1, 2, 3), V(0, 0, -90)));
        Assert.Equal(V(0, 1, 0), DirectConfig.RecoverPos(V(1, 0, 0), V(0, 0, -90)));
        Assert.Equal(V(0, 1, 0), DirectConfig.RecoverPos(V(0, 0, 1), V(90, 0, 0)));
        Assert.Equal(V(0, 1, 0), DirectConfig.RecoverPos(V(0, -1, 0), V(0, 0, 180)));
    }

    /// <summary>Every rotation the game passes to the arithmetic.</summary>
    public static IEnumerable<object[]> GameRotations()
    {
        // Many boards and turns share a rotation; the set keeps one of each so that no test case
        // is repeated.
        var set = new HashSet<Vector3Int>();
        foreach (var d in DirectConfig.ConfigList) set.Add(d.Angle);
        foreach (var board in BoardConfig.ConfigList)
            foreach (var turn in board.TurnList)
            {
                set.Add(turn.Rotation);
                var steps = turn.GetTurnValue();
                // Both flips are tried even where GetTurnValue allows only one, so the set may go
                // beyond the turns EveryPlacement would list.
                for (int y = 0; y < steps.X; y++)
                    for (int z = 0; z < 2; z++)
                    {
                        board.GetTurnData(V(turn.Index, y, z), out var state);
                        set.Add(state);
                    }
            }
        return set.Select(r => new object[] { r.X, r.Y, r.Z });
    }

    [Theory]
    [MemberData(nameof(GameRotations))]
    public void RecoverPosIsTheInverseOfTheEngineRotation(int rx, int ry, int rz)
    {
        var rotation = V(rx, ry, rz);
        var m = ModelTransData.EulerMatrix(new Vector3(rx, ry, rz));
        Assert.True(Matrix4x4.Invert(m, out var inverse));
        for (int x = -2; x <= 2; x++)
            for (int y = -2; y <= 2; y++)
                for (int z = -2; z <= 2; z++)
                {
                    var back = Vector3.Transform(new Vector3(x, y, z), inverse);
                    // The matrix is made from floating-point sines and cosines, so results lie
                    // slightly beside whole numbers. Quarter turns take grid points to grid
                    // points, so rounding gives the exact answer.
                    var expected = V((int)MathF.Round(back.X), (int)MathF.Round(back.Y), (int)MathF.Round(back.Z));
                    Assert.Equal(expected, DirectConfig.RecoverPos(V(x, y, z), rotation));
                }
    }

    [Fact]
    public void EulerConventionTurnsUpIntoEachDirection()
    {
        foreach (var d in DirectConfig.ConfigList.Where(c => c.Type != DirectType.None))
        {
            // Ties the matrix to the direction table: a change in its axis order or sign would
            // turn up into a wrong direction here.
            var v = Vector3.Transform(Vector3.UnitY, ModelTransData.EulerMatrix(new Vector3(d.Angle.X, d.Angle.Y, d.Angle.Z)));
            Assert.Equal(new Vector3(d.Vector.X, d.Vector.Y, d.Vector.Z), Round(v));
        }
    }

    [Fact]
    public void TurnDataOfBoards()
    {
        var b32 = BoardConfig.GetConfig(BoardType.Board_3_2)!;
        // Entry 2, one step, one flip. The returned data carries the entry's own position and
        // rotation, while state is the extra turn: one step of 90 about Y and one flip of 180
        // about Z.
        var t = b32.GetTurnData(V(2, 1, 1), out var state);
        Assert.Equal(V(1, -3, 0), t!.Position);
        Assert.Equal(V(0, 180, 90), t.Rotation);
        Assert.Equal(V(0, 90, 180), state);

        var b30 = BoardConfig.GetConfig(BoardType.Board_3_0)!;
        b30.GetTurnData(V(0, 3, 0), out state);
        Assert.Equal(V(0, 270, 0), state);
        // The step size depends on the entry: one step is 180 here but 90 for entry 0, where three
        // steps gave 270. The flip of 1 adds nothing to this entry.
        b30.GetTurnData(V(1, 1, 1), out state);
        Assert.Equal(V(0, 180, 0), state);

        Assert.Null(BoardConfig.GetConfig((BoardType)13));
        Assert.Null(BoardConfig.GetConfig((BoardType)(-1)));
        Assert.Equal(13, BoardConfig.ConfigList.Count);
        Assert.Equal(new[] { 1, 1, 1, 1, 2, 2, 3, 1, 4, 3, 4, 2, 2 }, BoardConfig.ConfigList.Select(c => c.TurnList.Count));
    }

    [Fact]
    public void TurnEntryOutsideTheListGivesNoneAndLogs()
    {
        // GetTurnData logs a warning for an entry outside the list, so a test context with a
        // readable log is entered first. Each of the two calls must log once and leave state at
        // zero.
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out var log));
        var b30 = BoardConfig.GetConfig(BoardType.Board_3_0)!;
        Assert.Null(b30.GetTurnData(V(2, 0, 0), out var state));
        Assert.Null(b30.GetTurnData(V(-1, 0, 0), out _));
        Assert.Equal(V(0, 0, 0), state);
        Assert.Equal(2, log.Of(LogLevel.Warning).Count());
    }

    [Fact]
    public void TurnValuesOfTheTypes()
    {
        var types = new (TurnType Type, int Steps, int Flips)[]
        {
            (TurnType.One_1_1, 1, 1), (TurnType.Two_2_1, 2, 1), (TurnType.Four_4_1, 4, 1), (TurnType.Eight_4_2, 4, 2),
        };
        // The two parts multiply to the number of turns of the type, as 4 and 2 do to eight, and
        // loops over turns use them as upper bounds.
        foreach (var (type, steps, flips) in types)
            Assert.Equal(new Vector2Int(steps, flips), new TurnData(0, default, default, type, 0).GetTurnValue());
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
}
