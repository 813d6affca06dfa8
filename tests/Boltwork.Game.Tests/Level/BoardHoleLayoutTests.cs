/*
 * Checks that the hole positions from BoardHoleLayout agree with the board rules in BoardConfig
 * and BoardData. EveryPlacement walks each board type through six facings and all the turns of its
 * entries, and two tests run over that sequence. One puts screws into the placed holes and
 * compares the board's hinge with the unplaced hole; the other checks that the blocks behind the
 * holes lie on even coordinates.
 */
using Boltwork.Engine;

namespace Boltwork.Game.Tests.Level;

public class BoardHoleLayoutTests
{
    /// <summary>
    /// Turn.X picks the entry in TurnList, while Turn.Y and Turn.Z run below the two parts of
    /// GetTurnValue: an entry of 4 and 2 yields eight turns. The None direction is left out because
    /// it faces nowhere.
    /// </summary>
    private static IEnumerable<(BoardType Type, Vector3Int Facing, Vector3Int Turn)> EveryPlacement()
    {
        foreach (var config in BoardConfig.ConfigList)
            foreach (var facing in DirectConfig.ConfigList.Where(d => d.Type != DirectType.None))
                for (int entry = 0; entry < config.TurnList.Count; entry++)
                {
                    var steps = config.TurnList[entry].GetTurnValue();
                    for (int y = 0; y < steps.X; y++)
                        for (int z = 0; z < steps.Y; z++)
                            yield return (config.Type, facing.Angle, new Vector3Int(entry, y, z));
                }
    }

    [Fact]
    public void EveryShapeHasItsHoles()
    {
        int[] expected = [1, 2, 2, 2, 3, 3, 3, 4, 4, 4, 4, 4, 5];
        Assert.Equal(expected, BoardConfig.ConfigList.Select(c => BoardHoleLayout.GetHoles(c.Type).Count));
        // An unknown type gives an empty list, but a placement that cannot be made gives null:
        // Board_3_0 has entries 0 and 1 only, and 270 about Z is not a listed facing.
        Assert.Empty(BoardHoleLayout.GetHoles((BoardType)13));
        Assert.Null(BoardHoleLayout.GetPlacedHoles(BoardType.Board_3_0, default, default, new Vector3Int(2, 0, 0)));
        Assert.Null(BoardHoleLayout.GetPlacedHoles(BoardType.Board_3_0, default, new Vector3Int(0, 0, 270), default));
    }

    // The layout and the rules must agree: wherever a board is placed, the screw at each placed
    // hole, left alone on the board, hangs it at that hole's own point and axis in the piece frame.
    [Fact]
    public void TheHingeOfEveryPlacedHoleIsThatHoleInThePieceFrame()
    {
        var origin = new Vector3Int(4, 1, -2);
        int placements = 0;
        foreach (var (type, facing, turn) in EveryPlacement())
        {
            var placed = BoardHoleLayout.GetPlacedHoles(type, origin, facing, turn)!;
            var holes = BoardHoleLayout.GetHoles(type);
            // A board's position is the position of one of its holes, not a centre.
            Assert.Contains(placed, h => h.Position == origin);
            var screws = placed.Select((h, i) => new ScrewData(i, h.Position, DirectConfig.GetConfigForVector(h.Facing)!.Angle)).ToList();
            var board = new BoardData(0, origin, facing, turn, screws, type);
            for (int i = 0; i < screws.Count; i++)
            {
                // Exactly one screw stays on the board in each round. The board holds these same
                // screw objects, so all states are set anew before the hinge is asked for.
                for (int j = 0; j < screws.Count; j++) screws[j].SetState(j == i ? ScrewState.None : ScrewState.Box);
                var joint = board.GetJointData();
                // Comparing by index relies on GetPlacedHoles keeping the order of GetHoles.
                Assert.Equal(holes[i].Position, joint.Position);
                Assert.Equal(holes[i].Facing, joint.Rotation);
            }
            placements++;
        }
        // Six facings times 164 turns; the count fails if the enumeration ever runs short and
        // leaves placements untested.
        Assert.Equal(6 * 164, placements);
    }

    [Fact]
    public void PlacedHolesSitOnBlockFacesOfTheEvenGrid()
    {
        // A screw's block is at its position minus its facing; with the board's own block on
        // the even grid, every hole's block is too.
        var origin = new Vector3Int(0, 1, 0);
        foreach (var (type, facing, turn) in EveryPlacement())
        {
            // Only for the upward facing is the board's own block on the even grid: (0, 1, 0)
            // minus (0, 1, 0) is (0, 0, 0), while a facing of (1, 0, 0) would give (-1, 1, 0).
            if (DirectConfig.GetConfigForRotation(facing)!.Vector != new Vector3Int(0, 1, 0)) continue;
            foreach (var hole in BoardHoleLayout.GetPlacedHoles(type, origin, facing, turn)!)
            {
                var block = hole.Position - hole.Facing;
                Assert.True(block.X % 2 == 0 && block.Y % 2 == 0 && block.Z % 2 == 0, $"{type} {turn}: hole {hole.Position} facing {hole.Facing}");
                Assert.NotNull(DirectConfig.GetConfigForVector(hole.Facing));
            }
        }
    }
}
