/*
 * Checks what happens to blocks and boards as screws leave them: falling, swinging, being touched,
 * being struck by the hammer and being resumed from storage. PlayRig runs a real level, and the
 * tests compare the level data with the items in the view, their physics bodies and their pools.
 * PlayUntil takes screws until a wanted situation arises, so the tests do not depend on a fixed
 * list of moves. Other tests press or tap at screen points found in the running scene, or send the
 * event that starts a prop.
 */
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Physics;
using Boltwork.Engine.Storage;

namespace Boltwork.Game.Tests.Play;

public class BlockTypeHandlerTests
{
    /// <summary>Greedy taps, the screws of the emptiest block first, until <paramref name="done"/> holds (false when the level ends first).</summary>
    private static bool PlayUntil(PlayRig rig, Func<bool> done)
    {
        // The condition is tested before each take, so a situation that already holds costs no
        // screw. A game state other than Start or InChangeBox ends the attempt with false, which
        // the callers assert on.
        while (!done())
        {
            if (rig.Handler.GameState is not (GameState.Start or GameState.InChangeBox)) return false;
            var takeable = rig.Takeable();
            // Fewest screws still in the layout comes first, since that block is the nearest to
            // coming free.
            var next = takeable.OrderBy(s => s.Block!.ScrewList.Count(x => x.State.IsInLayout())).First();
            rig.Take(next.Index);
        }
        return true;
    }

    [Fact]
    public void AResumedLevelShowsNoFallenPieceAndItsBoardsLeftOnOneScrewSwingFromTheStart()
    {
        // Both rigs share this store, which is how the second one finds the progress of the first.
        using var store = PreferencesStore.OpenInMemory();
        HashSet<int> fallenBlocks, hangingBoards;
        using (var first = new PlayRig(level: 4, store: store).Enter())
        {
            var level = first.Level;
            Assert.True(PlayUntil(first, () => level.BlockList.Any(b => b.GetFreezeState() == FreezeState.Freedom)
                                               && level.BoardList.Any(b => b.GetFreezeState() == FreezeState.Freeze_Pos)));
            // Indices are collected rather than items, because the first rig is disposed before
            // the second one is compared with them.
            fallenBlocks = level.BlockList.Where(b => b.GetFreezeState() == FreezeState.Freedom).Select(b => b.Index).ToHashSet();
            hangingBoards = level.BoardList.Where(b => b.GetFreezeState() == FreezeState.Freeze_Pos).Select(b => b.Index).ToHashSet();
            // While play goes on, a board left on one of its screws swings there.
            Assert.All(hangingBoards, i => Assert.False(first.View.BoardItems[i].m_Rigid.IsHeld));
        }

        using var second = new PlayRig(level: 4, store: store);
        SceneController.Instance.LoadScene(GameScene.Game);
        // The pieces' physics begin with play, when the level screen's entrance ends.
        second.Host.StepUntil(() => second.Handler.GameState != GameState.Ready, maxFrames: 300);
        // The level data still counts the fallen blocks as free, yet the view has neither an item
        // nor a falling piece for them.
        Assert.Equal(fallenBlocks.Count, second.Level.BlockList.Count(b => b.GetFreezeState() == FreezeState.Freedom));
        Assert.All(fallenBlocks, i => Assert.False(second.View.BlockItems.ContainsKey(i)));
        Assert.Empty(second.View.FreedomBlocks);
        Assert.All(hangingBoards, i =>
        {
            var board = second.View.BoardItems[i];
            // The body is released and its joint is active, so the board hangs from its last screw
            // instead of falling.
            Assert.False(board.m_Rigid.IsHeld);
            Assert.True(board.m_Joint.Node.ActiveSelf);
        });
        // Every other piece is held fast.
        Assert.All(second.View.BlockItems.Values, b => Assert.True(b.m_Rigid.IsHeld));
        Assert.All(second.View.BoardItems.Values.Where(b => !hangingBoards.Contains(b.Data!.Index)), b => Assert.True(b.m_Rigid.IsHeld));
    }

    [Fact]
    public void AScrewLeavingFreesItsPiecesWhichGoBackToTheirPoolsOnceBelowTheCut()
    {
        using var rig = new PlayRig(level: 4).Enter();
        Assert.True(PlayUntil(rig, () => rig.View.FreedomBlocks.Count > 0));
        var fallen = rig.View.FreedomBlocks[0];
        Assert.False(fallen.m_Rigid.IsHeld);
        // Once free, the block is no longer among the view's block items; it is kept in
        // FreedomBlocks and hangs under the freedom pool.
        Assert.Same(rig.Handler.FreedomPool, fallen.Node.Parent);
        Assert.False(rig.View.BlockItems.ContainsKey(fallen.Data!.Index));
        float startY = fallen.m_Rigid.Node.Position.Y;

        // A press on the falling block holds nothing, and cancels the fast-tap count.
        rig.View.OnTouchDown(fallen.m_Rigid.Node.GetComponentInChildren<BoxCollider>()!.Node, Vector2.Zero);
        Assert.Null(rig.View.TouchBlockItem);
        Assert.False(rig.Gesture.m_CanTriggerFastClick);
        rig.View.OnTouchUp();

        // It falls away, stays a falling piece while above the cut, and goes back to its pool below it.
        rig.Host.StepFrames(30);
        Assert.True(fallen.m_Rigid.Node.Position.Y < startY - 1f, "the freed block does not fall");
        Assert.Contains(fallen, rig.View.FreedomBlocks);
        // The idle count is read before the return, so that exactly one more block can be expected
        // afterwards.
        int idle = AssetManager.Instance.IdleBlockCount, frames = 0;
        // The second half of the condition is never true; it is there to add one to frames at each
        // test while the block is still falling. At 60 frames a second, 3.2 s are about 192
        // frames, and 30 have already passed, which leaves some 162, above the limit of 150.
        Assert.True(rig.Host.StepUntil(() => !rig.View.FreedomBlocks.Contains(fallen) || ++frames < 0, maxFrames: 600));
        // From rest, 50 units of fall take 3.2 s.
        Assert.True(frames > 150, $"back after {frames} frames");
        // Back in its pool the item has dropped its data and hangs under the shared parent again.
        Assert.Null(fallen.Data);
        Assert.Equal(idle + 1, AssetManager.Instance.IdleBlockCount);
        Assert.Same(AssetManager.Instance.BlockParent, fallen.Node.Parent);
    }

    [Fact]
    public void APressOnABoardHoldsTheBlockBehindItSeeThroughWithItsScrewsMarked()
    {
        using var rig = new PlayRig(level: 4).Enter();
        Vector2? found = null;
        BlockItem? behind = null;
        // Looks for a point where a press meets a board first and a block lies behind it. Boards
        // with fewer than two screws have no middle between holes and are passed over.
        foreach (var board in rig.View.BoardItems.Values)
        {
            var screws = board.Data!.ScrewList;
            if (screws.Count < 2) continue;
            // Between two holes the finger meets the plate, with the block it lies on behind.
            var a = rig.ScrewItem(screws[0].Index)!.Ani.GetScrewPos();
            var b = rig.ScrewItem(screws[1].Index)!.Ani.GetScrewPos();
            var p = rig.Camera.WorldToScreenPoint((a + b) / 2f);
            var at = new Vector2(p.X, p.Y);
            if (!PhysicsScene.Current.ScreenPointRaycast(rig.Camera, at, 200, rig.View.GetTouchLayerMask(), out var hit) || hit.Node!.Layer != GameLayers.Board) continue;
            if (!PhysicsScene.Current.ScreenPointRaycast(rig.Camera, at, 200, 1 << GameLayers.Block, out var back)) continue;
            found = at;
            // The ray hits a collider two levels below the node that carries the BlockItem.
            behind = back.Node!.Parent!.Parent!.GetComponent<BlockItem>();
            break;
        }
        Assert.NotNull(found);

        rig.Host.PointerDown(found.Value);
        rig.Host.Step();

        Assert.Same(behind, rig.View.TouchBlockItem);
        // An alpha below 1 makes the held block see-through; the release must bring it back to
        // exactly 1 and take the marks off its screws.
        Assert.True(behind!.m_Renderer.GetSharedMaterial(0)!.Color.A < 1f);
        Assert.All(behind.Data!.ScrewList, s => Assert.True(rig.ScrewItem(s.Index)!.Ani.m_SelectedObj!.ActiveSelf));

        rig.Host.PointerUp(found.Value);
        rig.Host.Step();
        Assert.Null(rig.View.TouchBlockItem);
        Assert.Equal(1f, behind.m_Renderer.GetSharedMaterial(0)!.Color.A);
        Assert.All(behind.Data!.ScrewList, s => Assert.False(rig.ScrewItem(s.Index)!.Ani.m_SelectedObj!.ActiveSelf));
    }

    [Fact]
    public void TheHammerOnATouchedScrewStrikesItsBlockAndTouchWaitsForTheHammer()
    {
        using var rig = new PlayRig(level: 4).Enter();
        EventManager.Instance.TriggerEvent(EventName.UseProp, PropType.Hammer);
        // The event has to switch both the handler and the view to hammer mode, and the automatic
        // turning stops meanwhile.
        Assert.True(rig.Handler.IsInHammer && rig.View.IsInHammer);
        Assert.False(rig.Gesture.AutoTurnEnable);
        var (index, at) = rig.ReachableScrews().First();
        var screw = (ScrewData)rig.Level.ScrewList[index];
        // Both lists are made before the tap, because it changes the very states they are filtered
        // by. The second holds screws of the same board that belong to other blocks and must stay.
        var blockScrews = screw.Block!.ScrewList.Where(s => s.State.IsInLayout()).ToList();
        var others = screw.Board!.ScrewList.Where(s => s.Block != screw.Block && s.State.IsInLayout()).ToList();

        rig.Host.Tap(at);

        Assert.False(rig.Handler.IsInHammer || rig.View.IsInHammer);
        // The level data changes with the tap, ahead of the picture: the block's screws have left
        // the layout although their flight has not begun.
        Assert.All(blockScrews, s => Assert.False(s.State.IsInLayout()));
        Assert.All(others, s => Assert.True(s.State.IsInLayout()));
        Assert.True(rig.Handler.IsInPropAni);
        Assert.False(rig.Gesture.ClickEnable);
        // The screws leave as the hammer lands, with the block: each flies into a box or the temporary area.
        var item = rig.ScrewItem(index)!;
        Assert.False(item.Ani.IsInAni());
        // The extra 0.05 s carries the clock just past the moment the hammer lands.
        rig.Host.StepSeconds(GameConst.HammerTriggerTime + 0.05);
        Assert.True(item.Ani.IsInAni());
        Assert.Contains(rig.View.FreedomBlocks, b => b.Data == screw.Block);

        // Clicks stay off until this event reports the end of the prop's animation; here the test
        // sends it itself.
        EventManager.Instance.TriggerEvent(EventName.PlayPropAniOver);
        Assert.True(rig.Gesture.ClickEnable);
    }
}
