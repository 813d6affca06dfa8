/*
 * Checks the items a level is made of: screws, blocks and boards on the integer grid, and model
 * screws and parts with float placement. The text tests read an item, write it back and try
 * damaged variants, which must give null or false. The state tests then take screws away with
 * SetState and watch how the owner's freeze state, hinge and layer follow. Building a block, board
 * or part links its screws back to it, and several tests rely on that. Pose stands for a scene
 * node, so placement can be checked without an engine scene.
 */
using System.Numerics;
using Boltwork.Engine;

namespace Boltwork.Game.Tests.Level;

public class LevelItemTests
{
    private static Vector3Int V(int x, int y, int z) => new(x, y, z);

    /// <summary>
    /// Starts with values that no placement in these tests produces, so a field still at 9 or 2
    /// shows that it was not written.
    /// </summary>
    private sealed class Pose : IPose
    {
        public Vector3 LocalPosition { get; set; } = new(9, 9, 9);
        public Vector3 LocalEulerAngles { get; set; } = new(9, 9, 9);
        public Vector3 LocalScale { get; set; } = new(2, 2, 2);
    }

    /// <summary>
    /// Each screw's index equals its place in the list, and all start without a state, that is,
    /// still in the layout.
    /// </summary>
    private static List<ScrewData> Screws(int n) => Enumerable.Range(0, n).Select(i => new ScrewData(i, V(i, 0, 0), V(0, 0, 0))).ToList();

    [Fact]
    public void TransformTexts()
    {
        Assert.True(TransData.GetConfig("4,2_0_-2,0_0_90", out int index, out var p, out var r));
        Assert.Equal((4, V(2, 0, -2), V(0, 0, 90)), (index, p, r));
        Assert.Equal("4,2_0_-2,0_0_90", new TransData(index, p, r).ToString());
        // A position of two numbers fails the whole text, and the out values are reset to index -1
        // and zero vectors instead of keeping those of the previous call.
        Assert.False(TransData.GetConfig("4,2_0,0_0_90", out index, out p, out r));
        Assert.Equal((-1, V(0, 0, 0), V(0, 0, 0)), (index, p, r));
        Assert.False(TransData.GetConfig("4,2_0_-2", out _, out _, out _));
        Assert.False(TransData.GetConfig("", out _, out _, out _));
    }

    [Fact]
    public void ScrewTexts()
    {
        var screw = ScrewData.GetConfig("4,2_0_-2,0_0_90")!;
        Assert.Equal((4, -1, ScrewState.None), (screw.Index, screw.ColorIndex, screw.State));
        screw.SetColorIndex(3);
        screw.SetState(ScrewState.Hole);
        // The saved form appends colour and state to the level form; Hole is written as 1.
        Assert.Equal("4,2_0_-2,0_0_90;3;1", screw.ToString());
        var back = ScrewData.GetData(screw.ToString())!;
        Assert.Equal((4, V(2, 0, -2), V(0, 0, 90), 3, ScrewState.Hole), (back.Index, back.Position, back.Rotation, back.ColorIndex, back.State));
        // A saved screw needs both extra fields, so a colour without a state is refused.
        Assert.Null(ScrewData.GetData("4,2_0_-2,0_0_90;3"));
        Assert.Null(ScrewData.GetData("4,2_0_-2,0_0_90;3;x"));
        Assert.Null(ScrewData.GetConfig("4,2_0_-2"));
    }

    [Fact]
    public void BlockTexts()
    {
        var screws = Screws(6);
        var empty = BlockData.GetConfig("4,2_0_-2,0_0_0;", screws)!;
        Assert.Empty(empty.ScrewList);
        Assert.Equal("4,2_0_-2,0_0_0;", empty.ToString());
        // The semicolon is required even for a block without screws; without it there is no screw
        // field at all.
        Assert.Null(BlockData.GetConfig("4,2_0_-2,0_0_0", screws));
        Assert.Null(BlockData.GetConfig("4,2_0_-2,0_0_0;1_9", screws));

        // The empty piece between the two underscores is skipped, so the block writes itself back
        // as "3_5" and not as it was read.
        var block = BlockData.GetConfig("1,-4_2_0,0_0_0;3__5", screws)!;
        Assert.Equal(new[] { 3, 5 }, block.ScrewList.Select(s => s.Index));
        Assert.Same(block, screws[3].Block);
        Assert.Equal("1,-4_2_0,0_0_0;3_5", block.ToString());
    }

    [Fact]
    public void BoardTexts()
    {
        var screws = Screws(6);
        // The fields are placement, turn value, screw indices and shape number, where 4 is
        // Board_3_0.
        var board = BoardData.GetConfig("2,0_1_0,0_0_0;1_0_1;1_2;4", screws)!;
        Assert.Equal((V(1, 0, 1), BoardType.Board_3_0), (board.TurnValue, board.Config!.Type));
        Assert.Same(board, screws[1].Board);
        Assert.Equal("2,0_1_0,0_0_0;1_0_1;1_2;4", board.ToString());
        Assert.Null(BoardData.GetConfig("2,0_1_0,0_0_0;1_0_1;1_2", screws));
        Assert.Null(BoardData.GetConfig("2,0_1_0,0_0_0;1_0_1;1_2;x", screws));
        Assert.Null(BoardData.GetConfig("2,0_1_0,0_0_0;1_0;1_2;4", screws));

        // An unknown shape number still reads. The board then has no config but keeps the 40 for
        // writing, so refusing such a shape is left to LevelValidator.
        var odd = BoardData.GetConfig("2,0_1_0,0_0_0;0_0_0;1;40", screws)!;
        Assert.Null(odd.Config);
        Assert.EndsWith(";40", odd.ToString());
    }

    [Fact]
    public void GetListResolvesIndices()
    {
        var screws = Screws(6);
        Assert.True(ItemData.GetList("3__5", screws, out var found));
        Assert.Equal(new[] { 3, 5 }, found.Select(s => s.Index));
        // Duplicates pass here and give the same screw twice; the validator is what reports them.
        Assert.True(ItemData.GetList("2_2", screws, out found));
        Assert.Equal(2, found.Count);
        // Reading stops at the first index that is not in the list: 3 has been added, 9 fails, and
        // 4 is not reached. A caller has to check the result before using the list.
        Assert.False(ItemData.GetList("3_9_4", screws, out found));
        Assert.Equal(new[] { 3 }, found.Select(s => s.Index));
        Assert.True(ItemData.GetList("", screws, out found));
        Assert.Empty(found);
        Assert.Equal("", ItemData.ToString(found));
    }

    [Fact]
    public void ModelTexts()
    {
        var screw = ModelScrewData.GetConfig("0,1.5_0_-2,0_90_0;3__4")!;
        Assert.Equal(new Vector3(1.5f, 0, -2), screw.Position);
        Assert.Equal(new[] { 3, 4 }, screw.WhiteModelList);
        // A level text may leave the white list out, which means an empty one; the saved form
        // below needs its field, though that field may be empty.
        Assert.Empty(ModelScrewData.GetConfig("0,1.5_0_-2,0_90_0")!.WhiteModelList);
        Assert.Null(ModelScrewData.GetConfig("0,1.5_0,0_90_0;3"));
        screw.SetColorIndex(2);
        Assert.Equal("0,1.5_0_-2,0_90_0;3_4;2;0", screw.ToString());
        // Fields after the state are ignored.
        var back = ModelScrewData.GetData(screw.ToString() + ";extra")!;
        Assert.Equal((2, ScrewState.None, 2), (back.ColorIndex, back.State, back.WhiteModelList.Count));
        Assert.Null(ModelScrewData.GetData("0,1.5_0_-2,0_90_0;3_4;2"));
        Assert.Null(ModelScrewData.GetData("0,1.5_0_-2,0_90_0;;x;0"));
        Assert.Empty(ModelScrewData.GetData("0,1.5_0_-2,0_90_0;;2;0")!.WhiteModelList);
    }

    /// <summary>
    /// The fields are index, layer, screws, fly force and spin. A missing or empty force is zero.
    /// Spin is on when its field is missing, empty or 1, and off for 0 and 7.
    /// </summary>
    [Theory]
    [InlineData("2;1;4_5", 0f, true)]
    [InlineData("2;1;4_5;;0", 0f, false)]
    [InlineData("2;1;4_5;0_1_0;7", 1f, false)]
    [InlineData("2;1;4_5;0_1_0;", 1f, true)]
    [InlineData("2;1;4_5;0_1_0;1", 1f, true)]
    public void ModelPartTexts(string text, float forceY, bool spin)
    {
        var screws = Enumerable.Range(0, 6).Select(i => new ModelScrewData(i, default, default, new List<int>())).ToList();
        var part = ModelData.GetConfig(text, screws)!;
        Assert.Equal((2, 1, new Vector3(0, forceY, 0), spin), (part.Index, part.Layer, part.FlyForce, part.IsSpin));
        Assert.Same(part, screws[4].Model);
        // Writing fills in the defaults, so the saved form can be longer than the text read; the
        // check is therefore that the written form reads back to itself.
        var back = ModelData.GetData(part.ToString(), screws)!;
        Assert.Equal(part.ToString(), back.ToString());
    }

    /// <summary>
    /// The last row holds a digit that is not ASCII: such digits do not count as numbers here,
    /// although Unicode classes them as digits.
    /// </summary>
    [Theory]
    [InlineData("2;1")]
    [InlineData("2;1;4_9")]
    [InlineData("x;1;4")]
    [InlineData("2;1;4_5;x;0")]
    [InlineData("2;1;4_5;0_1_0;x")]
    [InlineData("2;1;4_5;0_٣_0;1")]
    public void BadModelPartTexts(string text)
    {
        var screws = Enumerable.Range(0, 6).Select(i => new ModelScrewData(i, default, default, new List<int>())).ToList();
        Assert.Null(ModelData.GetConfig(text, screws));
        Assert.Null(ModelData.GetData(text, screws));
        Assert.Null(ModelData.GetData("2;1;4_5;x;0", screws));
        // The saved form needs the spin field as well, while the level form above reads with just
        // three fields.
        Assert.Null(ModelData.GetData("2;1;4_5;0_0_0", screws));
    }

    [Fact]
    public void FreezeStatesFollowTheScrewsLeft()
    {
        var screws = Screws(6);
        // The six screws are split without overlap: 0 to 2 on the board, 3 alone on the second
        // board, 4 and 5 on the block.
        var board = new BoardData(0, default, default, default, screws.GetRange(0, 3), BoardType.Board_1);
        var single = new BoardData(1, default, default, default, screws.GetRange(3, 1), BoardType.Board_1);
        var block = new BlockData(0, default, default, screws.GetRange(4, 2));
        Assert.Equal(FreezeState.Freeze_All, board.GetFreezeState());
        screws[0].SetState(ScrewState.Box);
        screws[1].SetState(ScrewState.Hole);
        // Two of three screws are gone, so the board hangs on the last one: its position is held
        // but it may turn.
        Assert.Equal(FreezeState.Freeze_Pos, board.GetFreezeState());
        // One screw is left here too, but none has been taken, so the piece is still fixed.
        Assert.Equal(FreezeState.Freeze_All, single.GetFreezeState());
        screws[3].SetState(ScrewState.Box);
        Assert.Equal(FreezeState.Freedom, single.GetFreezeState());
        screws[4].SetState(ScrewState.Box);
        // A block does not hinge: with one of its two screws left it stays fully frozen, and it is
        // released when the last one goes.
        Assert.Equal(FreezeState.Freeze_All, block.GetFreezeState());
        screws[5].SetState(ScrewState.Collect);
        Assert.Equal(FreezeState.Freedom, block.GetFreezeState());

        var models = Enumerable.Range(0, 2).Select(i => new ModelScrewData(i, default, default, new List<int>())).ToList();
        var part = new ModelData(0, 1, models, default, true);
        models[0].SetState(ScrewState.Hole);
        // A model part follows the board's rule and swings on its last screw.
        Assert.Equal(FreezeState.Freeze_Pos, part.GetFreezeState());
    }

    [Fact]
    public void ScrewListHelpers()
    {
        var screws = Screws(4);
        Assert.Null(ItemData.GetLastScrew(screws));
        screws[0].SetState(ScrewState.Box);
        screws[2].SetState(ScrewState.Temporary);
        Assert.Equal(2, ItemData.GetScrewNum(screws));
        Assert.Equal(new[] { 1, 3 }, ItemData.GetScrewList(screws).Select(s => s.Index));
        // Two screws are still in the layout, so there is no last one yet; line by line,
        // GetLastScrew gives null for four, null for two and screw 1 once it is alone.
        Assert.Null(ItemData.GetLastScrew(screws));
        screws[3].SetState(ScrewState.Hole);
        Assert.Same(screws[1], ItemData.GetLastScrew(screws));
        Assert.True(ScrewState.None.IsInLayout());
        Assert.False(ScrewState.Hole.IsInLayout());
    }

    /// <summary>
    /// The rows match half the largest absolute coordinate, rounded up: 4 gives 2, 1 gives 1, and 3
    /// gives 2.
    /// </summary>
    [Theory]
    [InlineData(-4, 2, 0, 2)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(1, 0, 0, 1)]
    [InlineData(0, 3, -3, 2)]
    public void BlockScrewLayerIsTheShell(int x, int y, int z, int layer)
    {
        var screw = new ScrewData(0, default, default);
        // The object is dropped on purpose; its constructor sets the screw's block, which GetLayer
        // reads the position from.
        new BlockData(0, V(x, y, z), default, new List<ScrewData> { screw });
        Assert.Equal(layer, screw.GetLayer());
    }

    [Fact]
    public void ScrewWithoutBlockHasLayerZeroAndLogs()
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out var log));
        Assert.Equal(0, new ScrewData(0, default, default).GetLayer());
        Assert.Single(log.Of(LogLevel.Warning));
    }

    [Fact]
    public void ModelScrewLayerOnlyWhileOnTheModel()
    {
        var screw = new ModelScrewData(0, default, default, new List<int>());
        new ModelData(0, 3, new List<ModelScrewData> { screw }, default, true);
        // The layer is the part's own number, 3, and falls to 0 as soon as the screw leaves the
        // layout.
        Assert.Equal(3, screw.GetLayer());
        screw.SetState(ScrewState.Hole);
        Assert.Equal(0, screw.GetLayer());
    }

    [Fact]
    public void BoardHingeWithTwoScrewsLeftIsTheStartValue()
    {
        var screws = Screws(3);
        var board = new BoardData(0, default, default, default, screws, BoardType.Board_2_0);
        screws[0].SetState(ScrewState.Box);
        var joint = board.GetJointData();
        // A hinge needs exactly one screw left. With two, the result is the start value: index -1,
        // the origin and the upward axis.
        Assert.Equal((-1, V(0, 0, 0), V(0, 1, 0)), (joint.Index, joint.Position, joint.Rotation));
    }

    [Fact]
    public void BoardHingeInThePieceFrame()
    {
        // A board facing forward at (1, 0, 0), shape 3_2 at its turned-over third entry.
        var screws = new List<ScrewData>
        {
            new(0, V(1, 0, 3), V(90, 0, 0)),
            new(1, V(3, -1, 0), V(0, 0, -90)),
        };
        var board = new BoardData(0, V(1, 0, 0), V(90, 0, 0), V(2, 1, 1), screws, BoardType.Board_3_2);
        screws[0].SetState(ScrewState.Box);
        var joint = board.GetJointData();

        // Check against the float rotations the view applies: board, then turn node, then piece node.
        var config = board.Config!;
        // The turn value (2, 1, 1) picks entry 2, step 1 and flip 1; the entry is returned and the
        // rotation for step and flip comes out in state.
        var turn = config.GetTurnData(board.TurnValue, out var state);
        Matrix4x4 E(Vector3Int e) => ModelTransData.EulerMatrix(new Vector3(e.X, e.Y, e.Z));
        // System.Numerics multiplies row vectors from the left, so the leftmost factor applies
        // first: the piece's rotation and offset, then step and flip, then the board. Another
        // order would give a different point.
        var toBoard = E(turn!.Rotation) * Matrix4x4.CreateTranslation(new Vector3(turn.Position.X, turn.Position.Y, turn.Position.Z))
                    * E(state) * E(board.Rotation);
        var world = Vector3.Transform(new Vector3(joint.Position.X, joint.Position.Y, joint.Position.Z), toBoard);
        // Board translation is left out of the matrix, so the expected point is relative to the
        // board: screw (3, -1, 0) minus board (1, 0, 0) gives (2, -1, 0).
        Assert.Equal(new Vector3(2, -1, 0), Round(world));
        // An axis is a direction, so it must be transformed without the translation. Turning up by
        // -90 degrees about z gives (1, 0, 0).
        var axis = Vector3.TransformNormal(new Vector3(joint.Rotation.X, joint.Rotation.Y, joint.Rotation.Z), toBoard);
        Assert.Equal(new Vector3(1, 0, 0), Round(axis));
    }

    [Fact]
    public void BoardWithoutUsableDataKeepsTheStartValueAndLogs()
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out var log));
        TransData Joint(Vector3Int boardRotation, Vector3Int turnValue, BoardType type, Vector3Int screwRotation)
        {
            // Screw 1 is already in a box, so screw 0 is the last one and the hinge is really
            // computed; each case then fails because of the one argument it changes.
            var screws = new List<ScrewData> { new(0, V(0, 1, 0), screwRotation), new(1, default, default, 0, ScrewState.Box) };
            return new BoardData(0, default, boardRotation, turnValue, screws, type).GetJointData();
        }
        var cases = new[]
        {
            Joint(default, default, (BoardType)20, default),          // no config
            Joint(V(0, 0, 270), default, BoardType.Board_1, default),  // board rotation names no direction
            Joint(default, default, BoardType.Board_1, V(0, 0, 270)),  // screw rotation names no direction
            Joint(default, V(5, 0, 0), BoardType.Board_1, default),    // no turn entry
        };
        foreach (var joint in cases)
            Assert.Equal((-1, V(0, 0, 0), V(0, 1, 0)), (joint.Index, joint.Position, joint.Rotation));
        // Each of the four cases logs one warning, which proves that none of them took the silent
        // path for a wrong number of screws.
        Assert.Equal(4, log.Of(LogLevel.Warning).Count());
    }

    [Fact]
    public void SetTransPlacesNodes()
    {
        var pose = new Pose();
        new TransData(0, V(1, 2, 3), V(0, 90, 0)).SetTrans(pose);
        // Grid items reset the scale to one, whereas the model screw below leaves the node's scale
        // of 2 as it was.
        Assert.Equal((new Vector3(1, 2, 3), new Vector3(0, 90, 0), Vector3.One), (pose.LocalPosition, pose.LocalEulerAngles, pose.LocalScale));

        var model = new Pose();
        new ModelScrewData(0, new Vector3(0.5f, 1, 2), new Vector3(10, 20, 30), new List<int>()).SetTrans(model);
        Assert.Equal((new Vector3(0.5f, 1, 2), new Vector3(10, 20, 30), new Vector3(2, 2, 2)), (model.LocalPosition, model.LocalEulerAngles, model.LocalScale));

        var board = new BoardData(0, default, default, V(2, 1, 1), Screws(1), BoardType.Board_3_2);
        Pose turnNode = new(), stateNode = new();
        board.SetTurnTrans(turnNode, stateNode);
        // The turn entry's offset and rotation land on stateNode, while turnNode stays at the
        // origin and takes the step and flip rotation.
        Assert.Equal((new Vector3(1, -3, 0), new Vector3(0, 180, 90)), (stateNode.LocalPosition, stateNode.LocalEulerAngles));
        Assert.Equal((Vector3.Zero, new Vector3(0, 90, 180)), (turnNode.LocalPosition, turnNode.LocalEulerAngles));
    }

    [Fact]
    public void SetTurnTransWithoutConfigOrEntryLeavesNodes()
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out var log));
        foreach (var board in new[]
                 {
                     new BoardData(0, default, default, default, Screws(1), (BoardType)99),
                     new BoardData(0, default, default, V(3, 0, 0), Screws(1), BoardType.Board_1),
                 })
        {
            // Fresh nodes for each board, so a write made for the first could not hide behind the
            // second.
            Pose turnNode = new(), stateNode = new();
            board.SetTurnTrans(turnNode, stateNode);
            Assert.Equal(new Vector3(9, 9, 9), turnNode.LocalPosition);
            Assert.Equal(new Vector3(9, 9, 9), stateNode.LocalEulerAngles);
        }
        Assert.Equal(2, log.Of(LogLevel.Warning).Count());
    }

    [Fact]
    public void ModelHingeTurnsForwardByTheScrewRotation()
    {
        var screws = new List<ModelScrewData>
        {
            new(0, new Vector3(1, 2, 3), new Vector3(0, 90, 0), new List<int>()),
            new(1, default, default, new List<int>(), 0, ScrewState.Box),
        };
        var part = new ModelData(0, 0, screws, default, true);
        var joint = part.GetJointData();
        // The hinge axis is the forward axis turned by the screw's rotation: 90 degrees about y
        // takes (0, 0, 1) to (1, 0, 0).
        Assert.Equal((-1, new Vector3(1, 2, 3), new Vector3(1, 0, 0)), (joint.Index, joint.Position, Round(joint.Rotation)));
        // Putting screw 1 back leaves two on the part, so the axis returns to its start value, up.
        screws[1].SetState(ScrewState.None);
        Assert.Equal(Vector3.UnitY, part.GetJointData().Rotation);
    }

    /// <summary>
    /// Rounding removes the small errors of float rotations, and adding 0 turns a negative zero
    /// into a plain one.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4) + 0f, MathF.Round(v.Y, 4) + 0f, MathF.Round(v.Z, 4) + 0f);
}
