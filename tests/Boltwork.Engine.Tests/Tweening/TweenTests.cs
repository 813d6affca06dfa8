/*
 * Checks the life of a single tween: when it first moves, when it reads its start, how it ends,
 * and what its actions may do. Tests make a headless host, start tweens that write into a box or a
 * node, step fixed frames, and compare values, logged actions and the alive flag. Making a tween
 * writes nothing; movement comes from stepping the host. Most expected values follow from a linear
 * ease, where progress is elapsed time over duration.
 */
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Tweening;

namespace Boltwork.Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// One frame in seconds, so n frames of a linear 1 s tween give a progress of n / 10.
    /// </summary>
    private const float Frame = 0.1f;

    /// <summary>A property with a record of what was written, for tweens to drive.</summary>
    private sealed class Box
    {
        public float Value;
        /// <summary>
        /// Keeps each write in order, which shows extra or missing writes that the last value alone
        /// would hide.
        /// </summary>
        public readonly List<float> Written = new();
        public void Set(float v) { Value = v; Written.Add(v); }
    }

    /// <summary>
    /// Halfway from 2 to 7 is 4.5. The end is compared without tolerance because the last write
    /// must be the end value itself, not a sum of frame times that may miss it slightly.
    /// </summary>
    [Fact]
    public void AValueTweenMovesFromTheFrameAfterItWasMadeAndEndsExactlyOnItsEnd()
    {
        using var host = new HeadlessHost();
        var box = new Box { Value = 2 };
        int completed = 0;
        var tween = Tweens.Animate(() => box.Value, box.Set, 7f, 1f).WithEase(Ease.Linear).WhenCompleted(() => completed++);

        Assert.Empty(box.Written);
        host.StepFrames(5, Frame);
        Assert.Equal(4.5f, box.Value, 4);
        Assert.True(tween.IsAlive);
        host.StepFrames(5, Frame);
        Assert.Equal(7f, box.Value);
        Assert.Equal(1, completed);
        Assert.False(tween.IsAlive);
        host.StepFrames(3, Frame);
        // Ten frames make ten writes; the three frames after the end must add none.
        Assert.Equal(10, box.Written.Count);
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// Starts one tween from inside a frame and samples its value late in each frame. The flag
    /// keeps later updates from starting a second tween on the same box, which would disturb the
    /// samples.
    /// </summary>
    private sealed class MakesATweenInUpdate : Component
    {
        public Box Box = new();
        public readonly List<float> SeenInLateUpdate = new();
        private bool m_Made;

        protected override void Update()
        {
            if (m_Made) return;
            m_Made = true;
            Tweens.Between(0f, 1f, 0.5f, Box.Set).WithEase(Ease.Linear);
        }

        protected override void LateUpdate() => SeenInLateUpdate.Add(Box.Value);
    }

    /// <summary>
    /// The first sample is 0 because the tween sits out the frame it was made in. The second is
    /// already 0.2, so tweens move before LateUpdate within a frame. Five moves of 0.1 s then end
    /// the 0.5 s tween in frame 6.
    /// </summary>
    [Fact]
    public void ATweenMadeDuringAFrameStartsItsClockThereAndFirstMovesInTheNext()
    {
        using var host = new HeadlessHost();
        var maker = new Node("maker").AddComponent<MakesATweenInUpdate>();
        host.StepFrames(6, Frame);
        // Made in frame 1 (at 0.1 s): nothing in that frame, then 0.2, 0.4 … and done at 0.6 s.
        Assert.Equal(new[] { 0f, 0.2f, 0.4f, 0.6f, 0.8f, 1f }, maker.SeenInLateUpdate.Select(v => MathF.Round(v, 4)));
    }

    /// <summary>
    /// Three values compete as the start: 1 when the tween is made, 6 set during the delay, and 4
    /// set by the start action. The last must win, so the getter has to be read after the delay and
    /// after that action.
    /// </summary>
    [Fact]
    public void TheStartValueIsReadWhenTheDelayIsOverAndTheStartActionRunsFirst()
    {
        using var host = new HeadlessHost();
        var box = new Box { Value = 1 };
        var log = new List<string>();
        Tweens.Animate(() => box.Value, box.Set, 10f, 1f).WithEase(Ease.Linear).WithDelay(0.5f)
            .WhenStarted(() => { log.Add($"start@{host.Time.ScaledTimeAsDouble:0.0}"); box.Value = 4; });

        host.StepFrames(3, Frame);
        box.Value = 6; // changed during the delay: still not the start
        host.StepFrames(2, Frame);
        Assert.Equal(new[] { "start@0.5" }, log);
        Assert.Equal(4f, box.Value);  // the start action's value, read as the start
        host.StepFrames(5, Frame);
        Assert.Equal(7f, box.Value, 4); // halfway from 4 to 10
        host.StepFrames(5, Frame);
        Assert.Equal(10f, box.Value);
    }

    /// <summary>
    /// NaN has its own case because ordered comparisons with it are false, so a plain test for a
    /// value below zero would let it through.
    /// </summary>
    [Theory]
    [InlineData(-2f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void ANegativeOrZeroDurationCountsAsZeroAndCompletesOnTheFirstFrame(float duration, float expectedDuration)
    {
        using var host = new HeadlessHost();
        var box = new Box();
        bool done = false;
        var t = Tweens.Between(0f, 3f, duration, box.Set).WhenCompleted(() => done = true);
        Assert.Equal(expectedDuration, t.Duration);
        host.Step(Frame);
        Assert.True(done);
        // A zero-length tween goes straight to its end: a single write of 3 and none of the start
        // value.
        Assert.Equal(new[] { 3f }, box.Written);
    }

    /// <summary>
    /// Two equal tweens stand at 3 after 0.3 s, and each is stopped in one of the two ways. The
    /// value and the completion action go together: both are left alone, or both are carried to the
    /// end inside the call.
    /// </summary>
    [Fact]
    public void StopWithoutCompletionLeavesTheValueAndRunsNothing_WithCompletionJumpsToTheEnd()
    {
        using var host = new HeadlessHost();
        var a = new Box();
        var b = new Box();
        var log = new List<string>();
        var ta = Tweens.Between(0f, 10f, 1f, a.Set).WithEase(Ease.Linear).WhenCompleted(() => log.Add("a done"));
        var tb = Tweens.Between(0f, 10f, 1f, b.Set).WithEase(Ease.Linear).WhenCompleted(() => log.Add("b done"));
        host.StepFrames(3, Frame);

        ta.Stop();
        tb.Stop(complete: true);
        Assert.Equal(3f, a.Value, 4);
        Assert.Equal(10f, b.Value);
        Assert.Equal(new[] { "b done" }, log);
        Assert.False(ta.IsAlive || tb.IsAlive);

        host.StepFrames(3, Frame);
        ta.Stop(complete: true); // a stopped tween stays stopped
        Assert.Equal(3f, a.Value, 4);
        Assert.Equal(new[] { "b done" }, log);
    }

    /// <summary>
    /// The tween is still in its 2 s delay and no frame is stepped. Completing it has to run the
    /// start action before the end action, so that code relying on the pair sees both in order.
    /// </summary>
    [Fact]
    public void StoppingATweenThatHasNotStartedWithCompletionStartsItFirst()
    {
        using var host = new HeadlessHost();
        var box = new Box { Value = 5 };
        var log = new List<string>();
        Tweens.Animate(() => box.Value, box.Set, 8f, 1f).WithDelay(2f)
            .WhenStarted(() => log.Add("start"))
            .WhenCompleted(() => log.Add("complete"))
            .Stop(complete: true);
        Assert.Equal(new[] { "start", "complete" }, log);
        Assert.Equal(8f, box.Value);
    }

    /// <summary>
    /// The returned number counts the tweens stopped for that target, and completion actions run in
    /// the order the tweens were made. The other node's tween must come through untouched until it
    /// is stopped itself.
    /// </summary>
    [Fact]
    public void StopAllOfATargetStopsOnlyItsTweensWithOrWithoutCompletion()
    {
        using var host = new HeadlessHost();
        var node = new Node("n");
        var other = new Node("o");
        var log = new List<string>();
        node.TweenLocalPosition(new(1, 0, 0), 1f).WhenCompleted(() => log.Add("move"));
        node.TweenScale(2f, 1f).WhenCompleted(() => log.Add("scale"));
        other.TweenScale(2f, 1f).WhenCompleted(() => log.Add("other"));
        host.StepFrames(2, Frame);

        Assert.Equal(2, node.StopTweens(complete: true));
        Assert.Equal(new[] { "move", "scale" }, log);
        Assert.Equal(new(1, 0, 0), node.LocalPosition);
        Assert.Equal(new(2f), node.LocalScale);
        Assert.False(Tweens.IsTweening(node));
        Assert.True(Tweens.IsTweening(other));

        // Remembers the partly grown scale, since a stop without completion must neither finish
        // nor undo it.
        var stayed = other.LocalScale;
        Assert.Equal(1, Tweens.StopAll(other));
        host.Step(Frame);
        Assert.Equal(stayed, other.LocalScale);
        Assert.Equal(new[] { "move", "scale" }, log);
        // Read after a frame has been stepped; by then the runner holds none of the stopped
        // tweens.
        Assert.Equal(0, Tweens.Runner.Count);
    }

    /// <summary>
    /// A destroyed target is a normal end and not a failure: the next frame drops the tween without
    /// running its completion action and without logging an error. The state is read after that
    /// frame, not straight after the destruction.
    /// </summary>
    [Fact]
    public void ATweenEndsWithItsDestroyedNodeWithoutCompleting()
    {
        using var host = new HeadlessHost();
        var node = new Node("n");
        bool done = false;
        var t = node.TweenLocalPosition(new(5, 0, 0), 1f).WhenCompleted(() => done = true);
        host.StepFrames(2, Frame);
        node.Destroy();
        host.Step(Frame);
        Assert.False(t.IsAlive);
        Assert.False(done);
        Assert.Empty(host.Log.Of(LogLevel.Error));
    }

    /// <summary>
    /// The five paused frames must not count: 0.2 s before and 0.4 s after give 0.6. Had the clock
    /// run on behind the pause, the tween would have been over.
    /// </summary>
    [Fact]
    public void PauseHoldsATweenAndPlayGoesOnFromThere()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        var t = Tweens.Between(0f, 1f, 1f, box.Set).WithEase(Ease.Linear);
        host.StepFrames(2, Frame);
        t.Pause();
        host.StepFrames(5, Frame);
        Assert.Equal(0.2f, box.Value, 4);
        t.Play();
        host.StepFrames(4, Frame);
        Assert.Equal(0.6f, box.Value, 4);
    }

    /// <summary>
    /// At half scale four frames are worth 0.2 s to the scaled tween and 0.4 s to the other. At
    /// scale 0 the first stands still while the second goes on to 0.8.
    /// </summary>
    [Fact]
    public void ScaledTweensFollowTheTimeScaleAndUnscaledOnesDoNot()
    {
        using var host = new HeadlessHost();
        var scaled = new Box();
        var unscaled = new Box();
        Tweens.Between(0f, 1f, 1f, scaled.Set).WithEase(Ease.Linear);
        Tweens.Between(0f, 1f, 1f, unscaled.Set).WithEase(Ease.Linear).WithUnscaledTime();
        Time.TimeScale = 0.5f;
        host.StepFrames(4, Frame);
        Assert.Equal(0.2f, scaled.Value, 4);
        Assert.Equal(0.4f, unscaled.Value, 4);
        Time.TimeScale = 0f;
        host.StepFrames(4, Frame);
        Assert.Equal(0.2f, scaled.Value, 4);
        Assert.Equal(0.8f, unscaled.Value, 4);
    }

    /// <summary>
    /// Completion is reported once for the whole run and not per loop. A finished tween rests on
    /// its end value; wrapping at the last loop's boundary would leave it at 0.
    /// </summary>
    [Fact]
    public void RestartLoopsPlayFromTheStartEachTimeAndEndlessOnesNeverComplete()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        int done = 0;
        var three = Tweens.Between(0f, 1f, 0.5f, box.Set).WithEase(Ease.Linear).WithLoops(3).WhenCompleted(() => done++);
        Assert.Equal(1.5, three.TotalDuration, 6);
        host.StepFrames(7, Frame);               // 0.7 s: 0.2 s into the second loop
        // 0.2 s into a 0.5 s loop is a progress of 0.4.
        Assert.Equal(0.4f, box.Value, 4);
        host.StepFrames(8, Frame);
        Assert.Equal(1f, box.Value);
        Assert.Equal(1, done);

        var spin = new Box();
        var endless = Tweens.Between(0f, -360f, 1.5f, spin.Set).WithEase(Ease.Linear).WithLoops(-1);
        host.StepFrames(10_000, Frame); // 1,000 s: the clock stays within a loop
        Assert.True(endless.IsAlive);
        Assert.InRange(endless.Elapsed, 0, 1.5);
        // 1,000 / 1.5 leaves two thirds of a turn, and -360 * 2 / 3 = -240. One decimal is
        // compared, leaving room for rounding over 10,000 frames.
        Assert.Equal(-240f, spin.Value, 1); // 1,000 s is 666 turns and two thirds of one
    }

    /// <summary>
    /// The throwing tween is made before the good one, so the good one's movement shows that the
    /// frame carries on past the exception. An update action runs once a frame, hence three errors
    /// in three frames, each carrying the node's path from its root.
    /// </summary>
    [Fact]
    public void AThrowingActionIsLoggedWithItsTargetAndTheOtherTweensOfTheFrameStillMove()
    {
        using var host = new HeadlessHost();
        var bad = new Node("Root");
        var badChild = new Node("Bad", bad);
        var good = new Box();
        badChild.TweenLocalPosition(new(1, 0, 0), 1f).WhenUpdated(() => throw new InvalidOperationException("boom"));
        Tweens.Between(0f, 1f, 1f, good.Set).WithEase(Ease.Linear);

        host.StepFrames(3, Frame);
        Assert.Equal(0.3f, good.Value, 4);
        Assert.True(badChild.LocalPosition.X > 0); // the throwing tween itself goes on too
        var errors = host.Log.Of(LogLevel.Error).ToList();
        Assert.Equal(3, errors.Count);
        Assert.Contains("on-update", errors[0]);
        Assert.Contains("node \"Root/Bad\"", errors[0]);
        Assert.Contains("boom", errors[0]);
    }

    /// <summary>
    /// A setter that throws is treated more harshly than an action that throws: the tween cannot do
    /// its work, so it ends at the first failure. One call and one log line over five frames show
    /// that it is not tried again.
    /// </summary>
    [Fact]
    public void AThrowingSetterEndsItsTweenWithOneLogLine()
    {
        using var host = new HeadlessHost();
        int calls = 0;
        var t = Tweens.Between(0f, 1f, 1f, _ => { calls++; throw new InvalidOperationException("no"); });
        host.StepFrames(5, Frame);
        Assert.False(t.IsAlive);
        Assert.Equal(1, calls);
        Assert.Single(host.Log.Of(LogLevel.Error));
    }

    /// <summary>
    /// The action changes the set of tweens while the runner is going through it, both by ending
    /// the current one and by adding another, and neither may raise an error.
    /// </summary>
    [Fact]
    public void AnActionMayStopItsOwnTweenOrMakeNewOnes()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        var second = new Box();
        // Declared apart from its assignment so the action can refer to it. It is assigned by the
        // time the action runs, because making a tween does not update it.
        PropertyTween<float>? t = null;
        t = Tweens.Between(0f, 1f, 1f, box.Set).WithEase(Ease.Linear).WhenUpdated(() =>
        {
            if (box.Value < 0.25f) return;
            t!.Stop(complete: true);
            Tweens.Between(0f, 1f, 0.1f, second.Set);
        });
        // The third frame brings the box to 0.3, past the 0.25 limit. The new tween then waits for
        // the next frame, and its 0.1 s is over in that one.
        host.StepFrames(3, Frame);
        Assert.False(t.IsAlive);
        Assert.Equal(1f, box.Value);
        host.Step(Frame);
        Assert.Equal(1f, second.Value);
        Assert.Empty(host.Log.Of(LogLevel.Error));
    }
}
