/*
 * Times and traces the movements of a block screw: unscrewing, flying to a slot, screwing in,
 * shrinking into the temporary area, and shaking when it cannot be taken. Each test starts a move
 * on a ScrewAni and then steps the host, since nothing advances between steps. IsOnTheWay also
 * covers a move still waiting for its delay, while IsInAni is true only once the move itself runs.
 * Completion callbacks come at landing for a move marked as last, and within the call for the
 * others.
 */
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Haptics;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;
using Boltwork.Game.Tests.Play.LevelScreen;

namespace Boltwork.Game.Tests.Play.Pieces;

public class ScrewAniTests
{
    /// <summary>
    /// Length of one host step, for tests that add up time themselves while stepping.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>Block screws from the pool, and two interface rectangles to fly to.</summary>
    private sealed class Stage : IDisposable
    {
        private readonly ScreenStage m_Screen = new();

        public Stage()
        {
            // Slot and flight rectangle share a position but are separate nodes, so a test can
            // tell under which of them the screw ends.
            Slot = UIRect.Of(new Node("Slot"));
            Slot.Node.LocalPosition = new Vector3(40, 60, 0);
            Flight = UIRect.Of(new Node("Flight"));
            Flight.Node.LocalPosition = new Vector3(40, 60, 0);
        }

        public HeadlessHost Host => m_Screen.Host;
        public UIRect Slot { get; }
        public UIRect Flight { get; }

        public ScrewItem Screw(int index = 0, int colour = 0) => m_Screen.Screw(index, colour);

        /// <summary>Frames until the screw's move has ended; its length in seconds.</summary>
        public float RunToEnd(ScrewAni ani) => m_Screen.StepUntil(() => !ani.IsOnTheWay());

        public void Dispose() => m_Screen.Dispose();
    }

    /// <summary>
    /// Leaves the tolerance to the screen stage, so that times measured in whole frames are judged
    /// alike.
    /// </summary>
    private static void AssertLasts(float expected, float measured) => ScreenStage.AssertAt(expected, measured);

    /// <summary>
    /// A total is 0.4 s of unscrewing, the flight, a 0.03 s pause and 0.3 s of screwing in, with
    /// 0.03 s more in front when the screw leaves the layout. For layout to box, 1.09 less those
    /// 0.76 leaves 0.33 for the flight; from a hole, 0.93 less 0.73 leaves 0.2.
    /// </summary>
    [Theory]
    [InlineData(ScrewState.None, true, GameConst.ScrewMoveTime_LayoutToBox, 1.09f)]
    [InlineData(ScrewState.None, false, GameConst.ScrewMoveTime_LayoutToHole, 1.06f)]
    [InlineData(ScrewState.Hole, true, GameConst.ScrewMoveTime_HoleToBox, 0.93f)]
    [InlineData(ScrewState.Temporary, true, GameConst.ScrewMoveTime_TemporaryToBox, 0.93f)]
    public void AMoveIntoAHoleOrBoxLastsItsUnscrewFlightAndScrewIn(ScrewState from, bool toBox, float moveTime, float total)
    {
        using var stage = new Stage();
        var ani = stage.Screw().Ani;
        // A screw in the temporary area is at scale zero under its slot, so it is put there first
        // to give the move its proper start.
        if (from == ScrewState.Temporary) ani.SetTemporaryState(stage.Slot);
        bool done = false;
        ani.PlayHoleState(stage.Slot, stage.Flight, toBox, from, toBox, 0f, moveTime, true, null, () => done = true, null);
        // The move is marked as last, so its callback must not have run before any frame has
        // passed.
        Assert.False(done);
        AssertLasts(total, stage.RunToEnd(ani));
        Assert.True(done);
        var screw = ani.m_Trans;
        Assert.Same(stage.Slot.Node, screw.Parent);
        Assert.Equal(ScrewItem.DefaultPos_B, screw.LocalPosition);
        Assert.Equal(GameConst.GetScrewHoleScale(toBox), screw.LocalScale.X);
        // The unscrewing is done on the turn node; it has to be back at zero, or the screw would
        // stand off its slot.
        Assert.Equal(Vector3.Zero, ani.m_TurnTrans.LocalPosition);
    }

    [Theory]
    [InlineData(ScrewState.None, GameConst.ScrewMoveTime_LayoutToTemporary, 1.05f)]
    [InlineData(ScrewState.Hole, GameConst.ScrewMoveTime_HoleToTemporary, 0.95f)]
    public void AMoveIntoTheTemporaryAreaEndsAtScaleZero(ScrewState from, float moveTime, float total)
    {
        using var stage = new Stage();
        var ani = stage.Screw().Ani;
        bool done = false;
        ani.PlayTemporaryState(stage.Slot, from, 0f, moveTime, true, () => done = true);
        AssertLasts(total, stage.RunToEnd(ani));
        Assert.True(done);
        // The screw stays under its slot but is invisible at scale zero; a later move out of the
        // area has to grow it again.
        Assert.Equal(0f, ani.m_Trans.LocalScale.X);
        Assert.Same(stage.Slot.Node, ani.m_Trans.Parent);
    }

    /// <summary>
    /// Three screws fly at once with one sound record between them, as when several screws go to a
    /// box together.
    /// </summary>
    [Fact]
    public void OnlyTheLastMoveWaitsForItsLandingAndOneSoundRecordSoundsOnce()
    {
        using var stage = new Stage();
        var sound = new OnlySoundData();
        var reports = new List<int>();
        var anis = new[] { stage.Screw(0).Ani, stage.Screw(1).Ani, stage.Screw(2).Ani };
        for (int i = 0; i < 3; i++)
        {
            // The callback needs its own copy. The last one runs after the loop has ended, when i
            // is already 3, and would report 3 instead of 2.
            int k = i;
            anis[i].PlayHoleState(stage.Slot, stage.Flight, true, ScrewState.None, true, 0f, GameConst.ScrewMoveTime_LayoutToBox,
                isLast: i == 2, null, () => reports.Add(k), sound);
        }
        // The first two are reported inside PlayHoleState, before any frame has run.
        Assert.Equal([0, 1], reports);
        stage.RunToEnd(anis[2]);
        Assert.Equal([0, 1, 2], reports);
        // All three land, but the first landing marks the shared record, so the others stay
        // silent.
        Assert.Equal(1, SoundRequests.Current.Count(ScrewAni.InBoxSound));
        Assert.True(sound.IsScrewBox);
    }

    [Fact]
    public void WithoutASoundRecordEveryScrewSoundsAndAHoleHasItsOwnSound()
    {
        using var stage = new Stage();
        var a = stage.Screw(0).Ani;
        var b = stage.Screw(1).Ani;
        var c = stage.Screw(2).Ani;
        a.PlayHoleState(stage.Slot, stage.Flight, true, ScrewState.None, true, 0f, 0.33f, true, null, null, null);
        b.PlayHoleState(stage.Slot, stage.Flight, true, ScrewState.None, true, 0f, 0.33f, true, null, null, null);
        c.PlayHoleState(stage.Slot, stage.Slot, false, ScrewState.None, false, 0f, 0.3f, true, null, null, new OnlySoundData());
        // Screws a and b start together with equal times, so waiting for a covers b as well; c
        // only needs the frames that remain.
        stage.RunToEnd(a);
        stage.RunToEnd(c);
        Assert.Equal(2, SoundRequests.Current.Count(ScrewAni.InBoxSound));
        Assert.Equal(1, SoundRequests.Current.Count(ScrewAni.InHoleSound));
    }

    /// <summary>
    /// The flight starts at 0.43 s from the layout, after a 0.03 s pause with the find effect, and
    /// at 0.4 s from a hole, where both are left out.
    /// </summary>
    [Fact]
    public void FromAHoleThereIsNoEffectNorPauseBeforeTheFlight()
    {
        using var stage = new Stage();
        foreach (var (from, liftAt) in new[] { (ScrewState.None, 0.43f), (ScrewState.Hole, 0.4f) })
        {
            var screw = stage.Screw();
            var ani = screw.Ani;
            var effect = screw.m_FindParticleObj!;
            ani.PlayHoleState(stage.Slot, stage.Flight, true, from, true, 0f, 0.2f, true, null, null, null);
            bool effectSeen = false;
            // A negative value means the lift has not been seen yet, so only the first frame of it
            // is recorded.
            float lifted = -1, t = 0;
            while (ani.IsInAni())
            {
                stage.Host.Step();
                t += Frame;
                effectSeen |= effect.ActiveSelf;
                // The switch to the flying render queue marks the moment the screw leaves its
                // place, which makes the start of the flight measurable from outside.
                if (lifted < 0 && ani.m_Renderer.GetSharedMaterial(0)!.RenderQueue == ScrewAni.FlyRenderQueue) lifted = t;
            }
            Assert.Equal(from == ScrewState.None, effectSeen);
            Assert.False(effect.ActiveSelf);
            AssertLasts(liftAt, lifted);
            // Returned before the next round, which sets up a screw for the other starting state.
            AssetManager.Instance.RecycleScrewItem(screw);
        }
    }

    [Fact]
    public void AScrewFromTheTemporaryAreaGrowsBackTo85WhileItUnscrews()
    {
        using var stage = new Stage();
        var ani = stage.Screw().Ani;
        ani.SetTemporaryState(stage.Slot);
        Assert.Equal(0f, ani.m_Trans.LocalScale.X);
        ani.PlayHoleState(stage.Slot, stage.Flight, true, ScrewState.Temporary, true, 0f, 0.2f, true, null, null, null);
        // Twelve frames are 0.2 s, half of the 0.4 s unscrewing, so the scale must lie strictly
        // between 0 and 85. The next twelve complete it.
        stage.Host.StepFrames(12);
        float mid = ani.m_Trans.LocalScale.X;
        Assert.InRange(mid, 1f, 84f);
        stage.Host.StepFrames(12);
        Assert.Equal(85f, ani.m_Trans.LocalScale.X, 3);
    }

    /// <summary>
    /// With no delay the move is already running when the call returns and no wait is created. With
    /// a delay the screw is on its way but not yet in its animation.
    /// </summary>
    [Fact]
    public void ADelayOfZeroOrLessStartsTheMoveInTheCallAndAPositiveOneWaitsFirst()
    {
        using var stage = new Stage();
        foreach (float delay in new[] { 0f, -1f })
        {
            var ani = stage.Screw().Ani;
            ani.PlayHoleState(stage.Slot, stage.Flight, false, ScrewState.None, false, delay, 0.3f, false, null, null, null);
            Assert.True(ani.IsInAni());
            Assert.Null(ani.m_WaitAni);
        }
        var later = stage.Screw().Ani;
        bool done = false;
        later.PlayHoleState(stage.Slot, stage.Flight, false, ScrewState.None, false, 0.5f, 0.3f, false, null, () => done = true, null);
        Assert.True(done); // not the last: reported as ordered
        Assert.False(later.IsInAni());
        Assert.True(later.IsOnTheWay());
        // A delay of 0.5 s is 30 frames: after 29 the screw still waits, and the thirtieth starts
        // the move.
        stage.Host.StepFrames(29);
        Assert.False(later.IsInAni());
        stage.Host.Step();
        Assert.True(later.IsInAni());
        // Measured from the start of the move, so the delay is not included: 0.43 + 0.3 + 0.33 =
        // 1.06.
        AssertLasts(1.06f, stage.RunToEnd(later));
    }

    [Fact]
    public void TheScrewDownActionRunsHalfwayIntoTheScrewInBeforeTheScrewIsPlaced()
    {
        using var stage = new Stage();
        var ani = stage.Screw().Ani;
        float downAt = -1, t = 0;
        // Starts as true, so the final check also fails if the action never runs.
        bool placedAtDown = true;
        ani.PlayHoleState(stage.Slot, stage.Flight, true, ScrewState.Hole, true, 0f, 0.2f, true,
            () => { downAt = t; placedAtDown = ani.m_Trans.Parent == stage.Slot.Node && !ani.IsInAni(); }, null, null);
        while (ani.IsInAni())
        {
            // Time is advanced before the step, so the action, which runs inside the step, reads
            // the time at the end of its frame.
            t += Frame;
            stage.Host.Step();
        }
        // Unscrew 0.4, flight 0.2, pause 0.03, then 0.15 of the 0.3 s screw-in.
        AssertLasts(0.78f, downAt);
        Assert.False(placedAtDown);
    }

    [Fact]
    public void AFlyingScrewIsLiftedOverTheInterfaceWithoutTouchingTheSharedMaterials()
    {
        using var stage = new Stage();
        var flying = stage.Screw(0, colour: 3);
        var resting = stage.Screw(1, colour: 3);
        // Taken from a resting screw of the same colour, which draws the very materials the flying
        // one must leave alone.
        var shared = resting.m_Renderer.SharedMaterials;
        flying.Ani.PlayHoleState(stage.Slot, stage.Flight, true, ScrewState.None, true, 0f, 0.33f, true, null, null, null);
        // From the layout the flight lasts from 0.43 s to 0.76 s, so at 0.6 s the screw is in the
        // air.
        stage.Host.StepSeconds(0.6);
        var group = flying.m_Renderer.Node.GetComponent<SortingGroup>()!;
        Assert.True(group.Enabled);
        Assert.Equal(SortingLayers.UI, group.SortingLayerName);
        Assert.Equal(ScrewAni.FlySortingOrder, group.SortingOrder);
        for (int i = 0; i < flying.m_Renderer.MaterialCount; i++)
        {
            Assert.Equal(ScrewAni.FlyRenderQueue, flying.m_Renderer.GetSharedMaterial(i)!.RenderQueue);
            Assert.Equal(ScrewAni.DefaultRenderQueue, shared[i].RenderQueue);
            Assert.Same(shared[i], resting.m_Renderer.GetSharedMaterial(i));
        }

        stage.RunToEnd(flying.Ani);
        Assert.False(group.Enabled);
        // After landing the screw must draw the shared instances again; copies of equal colour
        // would not pass.
        for (int i = 0; i < flying.m_Renderer.MaterialCount; i++) Assert.Same(shared[i], flying.m_Renderer.GetSharedMaterial(i));
    }

    /// <summary>
    /// InitAni(true) ends the running move at once: its callback runs, but the screw is not carried
    /// to the slot. Position and turn stay as they were, so the next move can go on from there
    /// without a jump.
    /// </summary>
    [Fact]
    public void ANewMoveCompletesTheRunningOneWhereTheScrewStands()
    {
        using var stage = new Stage();
        var ani = stage.Screw().Ani;
        bool firstDone = false;
        ani.PlayHoleState(stage.Slot, stage.Flight, false, ScrewState.None, false, 0f, 0.3f, true, null, () => firstDone = true, null);
        // 0.2 s is in the middle of unscrewing, where both height and turn differ from rest.
        stage.Host.StepSeconds(0.2);
        var world = ani.m_Trans.Position;
        var turn = ani.m_TurnTrans.LocalEulerAngles;
        ani.InitAni(true);
        Assert.True(firstDone);
        Assert.True(Vector3.Distance(world, ani.m_Trans.Position) < 1e-3f);
        Assert.Equal(turn, ani.m_TurnTrans.LocalEulerAngles);
    }

    [Fact]
    public void ASecondShakeCutsTheFirstShortAndStartsFromRest()
    {
        using var stage = new Stage();
        var ani = stage.Screw().Ani;
        var haptics = HapticsDevice.Recorder!;
        ani.PlayCantClickAni();
        stage.Host.StepFrames(5);
        // Makes sure the first shake has displaced the screw; otherwise the return to zero below
        // would prove nothing.
        Assert.NotEqual(0f, ani.m_TurnTrans.LocalPosition.Z);
        ani.PlayCantClickAni();
        Assert.Equal(Vector3.Zero, ani.m_TurnTrans.LocalPosition);
        // Steps of one move each: the turn node visits the six places in turn.
        var places = new List<float>();
        while (ani.IsInAni())
        {
            // One step as long as a single shake move puts the node exactly at the end of that
            // move, so the list holds the six end points. Rounding to four places lets them be
            // compared without a tolerance.
            stage.Host.Step(ScrewAni.ShakeStepTime);
            places.Add(MathF.Round(ani.m_TurnTrans.LocalPosition.Z, 4));
        }
        Assert.Equal([0.4f, 0f, 0.2f, 0f, 0.1f, 0f], places);
        Assert.Equal(Vector3.Zero, ani.m_TurnTrans.LocalPosition);
        // One pulse for each call, including the shake that was cut short.
        Assert.Equal(2, haptics.Played.Count(k => k == HapticKind.Success));
    }

    /// <summary>
    /// Refresh on a screw still waiting must run the completion callback, so that whoever ordered
    /// the move is not left waiting, but must not play the landing sound.
    /// </summary>
    [Fact]
    public void ARefreshCompletesAWaitingMoveSilentlyAndLeavesTheScrewIdle()
    {
        using var stage = new Stage();
        var screw = stage.Screw();
        bool done = false;
        screw.Ani.PlayHoleState(stage.Slot, stage.Flight, true, ScrewState.None, true, 1f, 0.33f, true, null, () => done = true, null);
        // Three frames are 0.05 s of a 1 s delay, so the move has not started.
        stage.Host.StepFrames(3);
        screw.Ani.Refresh();
        Assert.True(done);
        Assert.False(screw.Ani.IsOnTheWay());
        Assert.Equal(0, SoundRequests.Current.Count(ScrewAni.InBoxSound));
        // A screw that never flew may have no sorting group, and a missing one counts as switched
        // off.
        Assert.False(screw.m_Renderer.Node.GetComponent<SortingGroup>()?.Enabled ?? false);
    }
}
