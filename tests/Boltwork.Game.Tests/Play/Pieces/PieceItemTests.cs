/*
 * Puts blocks, boards, screws, model screws and keys through the life they have in a level: taken
 * from the asset manager, shown with a record, loosened, dropped and recycled. Each test opens its
 * own PieceStage, which supplies the host, the root node and the level records. Changing a
 * ScrewData's state moves nothing by itself; the test then calls UpdateFreeze on the piece and
 * steps the host so that physics can act. Many checks read internal fields such as m_Rigid and
 * m_Joint, so the node layout of the templates is part of what is fixed here.
 */
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Physics;
using Boltwork.Engine.Rendering;

namespace Boltwork.Game.Tests.Play.Pieces;

public class PieceItemTests
{
    /// <summary>
    /// Boards with this facing have screws whose axis runs along z. The swing test depends on that
    /// when it requires the board's z to stay the same.
    /// </summary>
    private static readonly Vector3Int Front = new(0, 0, -1);

    /// <summary>
    /// Selecting scales red, green and blue by 0.4 and alpha by 0.5, so a colour of (1, 0.5, 0, 1)
    /// becomes (0.4, 0.2, 0, 0.5). The default colour is read before the first selection, so it can
    /// serve as the reference for both states.
    /// </summary>
    [Fact]
    public void AHeldBlockIsSeeThroughAtFortyPercentAndHalfAlphaAndOpaqueAgainWhenLetGo()
    {
        using var stage = new PieceStage();
        var block = stage.Block(new Vector3Int(0, 0, 0));
        var c = block.DefaultColor;
        block.UpdateSelectedState(true);
        var held = block.m_Renderer.GetSharedMaterial(0)!;
        Assert.True(held.IsTransparent);
        Assert.Equal(new Color(c.R * 0.4f, c.G * 0.4f, c.B * 0.4f, c.A * 0.5f), held.Color);
        Assert.Same(held, block.m_Renderer.Material); // its own copy: no other block changes

        block.UpdateSelectedState(false);
        var shown = block.m_Renderer.GetSharedMaterial(0)!;
        Assert.False(shown.IsTransparent);
        Assert.Equal(c, shown.Color);
        // After release the block still draws a material of its own, not the entry in m_Materials.
        // That entry must keep the default colour, which shows that the tint was never written
        // into it.
        Assert.NotSame(block.m_Materials[1], shown);
        Assert.Equal(block.m_Materials[1].Color, c);
    }

    /// <summary>
    /// UpdateFreeze answers by the screws still holding the board: with all three in, the body is
    /// fixed; with one, it can only turn about that screw; with none, it falls.
    /// </summary>
    [Fact]
    public void ABoardLeftWithOneScrewSwingsAboutItsGridPointAndFallsWhenItGoes()
    {
        using var stage = new PieceStage();
        var data = stage.BoardData(BoardType.Board_3_0, new Vector3Int(-2, 2, -1), Front);
        var board = stage.Board(data);
        Assert.Equal(FreezeState.Freeze_All, board.UpdateFreeze());
        // Taken before any frame runs, as the reference for how far the free end drops and for the
        // plane it must stay in.
        var rest = board.m_Rigid.Node.Position;

        data.ScrewList[1].SetState(ScrewState.Box);
        data.ScrewList[2].SetState(ScrewState.Box);
        Assert.Equal(FreezeState.Freeze_Pos, board.UpdateFreeze());
        stage.Host.StepFrames(40);
        // Screw 0 is the only one not yet boxed, so the hinge must sit on it. Its position is in
        // grid units under the root and has to be turned into world space before it is compared
        // with the pivots.
        var last = data.ScrewList[0].Position;
        var pivot = stage.Root.TransformPoint(new Vector3(last.X, last.Y, last.Z));
        var (onFrame, onBody) = board.m_Joint.Hinge!.Pivots;
        Assert.True(Vector3.Distance(pivot, onFrame) < 1e-3f, $"the hinge is at {onFrame}, the screw at {pivot}");
        // The two pivots are the same point seen from the frame and from the moving body. The
        // bound is wider than the one above because the body's side may drift a little while the
        // solver runs.
        Assert.True(Vector3.Distance(onFrame, onBody) < 0.02f);
        Assert.True(board.m_Rigid.Node.Position.Y < rest.Y - 0.3f, "the free end swings down");
        // It turns about the screw's axis, which faces the camera: it stays in its plane.
        Assert.Equal(rest.Z, board.m_Rigid.Node.Position.Z, 0.02f);

        data.ScrewList[0].SetState(ScrewState.Box);
        Assert.Equal(FreezeState.Freedom, board.UpdateFreeze());
        // The freed board leaves the level root for the pool node, as a falling piece should no
        // longer follow the level. With the joint's node off nothing holds it, and the frame limit
        // turns a board that never finishes dropping into a failure.
        board.Node.SetParent(stage.Pool);
        Assert.False(board.m_Joint.Node.ActiveSelf);
        Assert.True(stage.Host.StepUntil(board.IsDropOver, maxFrames: 600));
    }

    /// <summary>
    /// Frees and drops a block and a board, recycles them, and takes them again to see that nothing
    /// of the fall remains.
    /// </summary>
    [Fact]
    public void ARecycledBlockOrBoardComesBackHeldAtItsTemplatePose()
    {
        using var stage = new PieceStage();
        var data = stage.BoardData(BoardType.Board_2_0, new Vector3Int(0, 0, -1), Front);
        var board = stage.Board(data);
        // A board's body sits at an offset inside its item, so its rest pose is read from the
        // fresh board rather than assumed to be zero.
        var templatePose = board.m_Rigid.Node.LocalPosition;
        // The block shares the board's first screw record, so boxing the board's screws below
        // releases the block as well.
        var block = stage.Block(new Vector3Int(0, 0, 0), data.ScrewList[0]);
        foreach (var s in data.ScrewList) s.SetState(ScrewState.Box);
        board.UpdateFreeze();
        block.UpdateFreeze();
        stage.Host.StepFrames(60);
        // Proves that the block really moved; otherwise the pose checks after recycling would pass
        // even if nothing were reset.
        Assert.NotEqual(Vector3.Zero, block.m_Rigid.Node.LocalPosition);

        stage.Assets.RecycleBlockItem(block);
        stage.Assets.RecycleBoardItem(board);
        var again = stage.Assets.UseBlockItem(stage.Root)!;
        var board2 = stage.Assets.UseBoardItem(BoardType.Board_2_0, stage.Root)!;
        // Getting the same instances back matters: a newly built piece would be at its template
        // pose anyway and would hide a missing reset.
        Assert.Same(block, again);
        Assert.Same(board, board2);
        foreach (var (body, pose) in new[] { (again.m_Rigid, Vector3.Zero), (board2.m_Rigid, templatePose) })
        {
            Assert.True(body.IsHeld);
            Assert.Equal(pose, body.Node.LocalPosition);
            Assert.Equal(Quaternion.Identity, body.Node.LocalRotation);
        }
        Assert.Null(again.Data);
    }

    [Fact]
    public void EveryTakeOfABoardDrawsABoardMaterialFromTheRunsRandomSource()
    {
        // Builds a fresh stage for each call, so the random source starts again from the seed. The
        // board is recycled before the next take, which shows that the material is drawn per take
        // and not once when the board is built.
        static List<string> Takes(int seed)
        {
            using var stage = new PieceStage(seed);
            var names = new List<string>();
            for (int i = 0; i < 24; i++)
            {
                var board = stage.Assets.UseBoardItem(BoardType.Board_1, stage.Root)!;
                names.Add(board.m_Renderer.GetSharedMaterial(0)!.Name);
                stage.Assets.RecycleBoardItem(board);
            }
            return names;
        }
        var first = Takes(3);
        // The 24 takes with seed 3 have to hit each paint at least once. More paints, another seed
        // or an extra draw from the random source can break this line without the drawing being
        // wrong.
        Assert.Equal(ScrewPalette.BoardPaints.Select(p => p.Name).Order(), first.Distinct().Order());
        // The same seed must give the same names in the same order, not merely the same set.
        Assert.Equal(first, Takes(3));
    }

    /// <summary>
    /// Colours 0 and 11 are the ends of the valid range; 12 and -1 lie just outside it on either
    /// side and fall back to neutral with one warning.
    /// </summary>
    [Theory]
    [InlineData(0, "ScrewHead_Red", "ScrewThread_Red", false)]
    [InlineData(11, "ScrewHead_White", "ScrewThread_White", false)]
    [InlineData(12, "ScrewHead_Neutral", "ScrewThread_Neutral", true)]
    [InlineData(-1, "ScrewHead_Neutral", "ScrewThread_Neutral", true)]
    public void AScrewDrawsItsColoursHeadAndThreadOrNeutralGreyOutsideTheTwelve(int colour, string head, string thread, bool warned)
    {
        using var stage = new PieceStage();
        var screw = new ScrewData(4, new Vector3Int(0, 1, 0), default);
        screw.SetColorIndex(colour);
        var item = stage.Assets.UseScrewItem(stage.Root)!;
        item.Show(screw);
        Assert.Equal("Screw_4", item.Node.Name);
        // The mesh has one submesh for the head and one for the thread, and the materials are
        // matched to them by position, so their order in the next check counts.
        Assert.Equal(2, item.m_Renderer.Mesh!.SubMeshCount);
        Assert.Equal(new[] { head, thread }, item.m_Renderer.SharedMaterials.Select(m => m.Name));
        Assert.Equal(warned ? 1 : 0, stage.Host.Log.Of(LogLevel.Warning).Count(l => l.Contains("neutral grey")));

        // Once a level: a second screw of a bad colour says nothing more.
        var other = new ScrewData(5, new Vector3Int(0, 1, 0), default);
        other.SetColorIndex(colour);
        stage.Assets.UseScrewItem(stage.Root)!.Show(other);
        Assert.Equal(warned ? 1 : 0, stage.Host.Log.Of(LogLevel.Warning).Count(l => l.Contains("neutral grey")));
    }

    [Fact]
    public void ScrewsKeepTheirSizeInTheLayoutAndStandOnTheirBoard()
    {
        using var stage = new PieceStage();
        var screw = stage.Assets.UseScrewItem(stage.Root)!;
        var model = stage.Assets.UseModelScrewItem(stage.Root)!;
        foreach (var (turn, renderer) in new[] { (screw.m_TurnTrans, screw.m_Renderer), (model.m_TurnTrans, model.m_Renderer) })
        {
            Assert.Equal(new Vector3(GameConst.ScrewDefaultScale), turn.LocalScale);
            // The lossy scale multiplies the scales of the whole parent chain, so a change on a
            // node between the root and the renderer shows here even when the turn node keeps its
            // own scale.
            Assert.Equal(PieceTemplates.ScrewHeadDiameter, renderer.Node.LossyScale.X, 0.001f);
        }
        // Block screws: axis +y, the head on the board's face; model screws: axis +z, on the part.
        Assert.Equal(BoardShapes.Thickness, screw.m_Renderer.Node.Position.Y, 0.001f);
        // The renderer's own y axis must point along +z once its parents' rotations are applied. A
        // small distance is allowed because rotating a vector leaves rounding errors.
        Assert.True(Vector3.Distance(Vector3.UnitZ, model.m_Renderer.Node.TransformDirection(Vector3.UnitY)) < 1e-4f);
        Assert.Equal(ScrewItem.DefaultPos_B, screw.Ani.m_DefaultPos);
        Assert.Equal(ModelScrewItem.MovePos, model.Ani.m_MovePos);
    }

    [Fact]
    public void AModelScrewsTapColliderTakesTheTipSizeAndEachTakeResetsIt()
    {
        using var stage = new PieceStage();
        var model = stage.Assets.UseModelScrewItem(stage.Root)!;
        var box = model.m_FirstCollider!;
        Assert.Same(model.m_ColliderTrans, box.Node);
        Assert.Equal(GameLayers.Screw, box.Node.Layer);
        // Moves the box away from its default size first, so that the check after the second take
        // can only pass if taking the screw resets it.
        model.UpdateColliderSize(true);
        Assert.Equal((ModelScrewCollider.Tip.Center, ModelScrewCollider.Tip.Size), (box.Center, box.Size));
        stage.Assets.RecycleModelScrewItem(model);
        // The pool returns the same model screw, so the box fetched earlier is still its collider
        // and can be read again.
        Assert.Same(model, stage.Assets.UseModelScrewItem(stage.Root));
        Assert.Equal((ModelScrewCollider.Default.Center, ModelScrewCollider.Default.Size), (box.Center, box.Size));
        Assert.Equal(ModelScrewItem.HitBufferSize, model.m_RaycastHits.Length);
    }

    /// <summary>
    /// Follows one key from a model screw to a block screw, then frees it and recycles it. Show can
    /// be called again on a key in use: it renames the node after the new screw's index and
    /// replaces the inner pose.
    /// </summary>
    [Fact]
    public void AKeyHangsOnABlockOrAModelScrewAndSwingsFreeOnItsHinge()
    {
        using var stage = new PieceStage();
        var key = stage.Assets.UseCollectKeyItem(stage.Root)!;
        Assert.Equal(new[] { true, false, false, false }, key.m_KeyObjs.Select(k => k.ActiveSelf));
        Assert.True(key.m_CircleObj!.ActiveSelf);
        Assert.False(key.m_TrailObj!.ActiveSelf);

        var model = new ModelScrewData(2, new Vector3(1, 2, 3), new Vector3(0, 90, 0), new List<int>());
        key.Show(model);
        Assert.Equal("Key_2", key.Node.Name);
        Assert.Equal((CollectKeyItem.ModelInnerPos, CollectKeyItem.ModelInnerAngle), (key.m_InnerTrans.LocalPosition, key.m_InnerTrans.LocalEulerAngles));

        // On a side face the key starts level and falls round to hang below its screw.
        var screw = new ScrewData(7, new Vector3Int(3, 2, 0), DirectConfig.GetAngle(DirectType.Right));
        key.Show(screw);
        Assert.Equal("Key_7", key.Node.Name);
        Assert.Equal(new Vector3(3, 2, 0), key.Node.LocalPosition);
        Assert.Equal(CollectKeyItem.BlockInnerPos, key.m_InnerTrans.LocalPosition);
        Assert.Equal(Vector3.Zero, key.m_InnerTrans.LocalEulerAngles);

        // Held still at its rest pose until freed; then it swings about the screw's axis.
        var start = key.m_Rigid.Node.Position;
        key.UpdateFreeze();
        Assert.False(key.m_Rigid.IsHeld);
        stage.Host.StepFrames(30);
        Assert.NotNull(key.m_Joint.Hinge);
        // The inner node's y axis is the hinge axis in world space. The dot product with the
        // displacement is the movement along that axis, so a key sliding 0.3 off its screw would
        // give 0.3 and fail, while a pure swing gives about 0.
        var axis = key.m_InnerTrans.TransformDirection(Vector3.UnitY);
        var moved = key.m_Rigid.Node.Position - start;
        Assert.True(moved.Length() > 0.05f, "a freed key swings");
        Assert.True(moved.Y < -0.05f, "down");
        Assert.True(MathF.Abs(Vector3.Dot(moved, axis)) < 0.01f, "in the plane across the screw");

        stage.Assets.RecycleCollectKeyItem(key);
        // Recycling must drop the screw record, hold the body again and put it back at its rest
        // place, or the next user of the key would start with a swinging body.
        Assert.Null(key.Screw);
        Assert.True(key.m_Rigid.IsHeld);
        Assert.Equal(CollectKeyArt.BodyRest, key.m_Rigid.Node.LocalPosition);
    }

    /// <summary>
    /// Fixes how many parents lie between a collider and its piece: two for a block, three for a
    /// board. Putting a node in between, or taking one out, breaks a lookup that climbs a fixed
    /// number of steps.
    /// </summary>
    [Fact]
    public void ColliderDepthsLeadTheTapToTheirPieces()
    {
        using var stage = new PieceStage();
        var block = stage.Block(new Vector3Int(0, 0, 0));
        var board = stage.Board(stage.BoardData(BoardType.Board_4_2, new Vector3Int(0, 0, -1), Front));
        var screw = stage.Assets.UseScrewItem(stage.Root)!;

        var blockCollider = block.GetComponentInChildren<BoxCollider>()!;
        Assert.Equal(GameLayers.Block, blockCollider.Node.Layer);
        Assert.Same(block, blockCollider.Node.Parent!.Parent!.GetComponent<BlockItem>());
        var boardColliders = board.GetComponentsInChildren<BoxCollider>();
        Assert.Equal(2, boardColliders.Length);
        Assert.All(boardColliders, c => Assert.Same(board, c.Node.Parent!.Parent!.Parent!.GetComponent<BoardItem>()));
        Assert.All(boardColliders, c => Assert.Equal(GameLayers.Board, c.Node.Layer));
        var tap = screw.GetComponentInChildren<BoxCollider>()!;
        Assert.True(tap.QueryOnly);
        Assert.Equal(GameLayers.Screw, tap.Node.Layer);
        // For a screw only the search upwards is checked, so its collider may sit at another depth
        // as long as the ScrewItem is above it.
        Assert.Same(screw, tap.GetComponentInParent<ScrewItem>());
    }
}
