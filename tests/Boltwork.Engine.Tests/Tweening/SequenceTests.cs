/*
 * Checks how a sequence places tweens, waits and callbacks on one timeline and plays them. Tests
 * build a sequence through chained calls, step a headless host in 0.1 s frames, and compare a log
 * of names and times or the value held in a box. Steps must be added before the first frame,
 * because a playing or already nested sequence refuses more. Later tests cover stopping, looping,
 * nesting, refused steps, throwing callbacks and destroyed nodes.
 */
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Tweening;

namespace Boltwork.Engine.Tests.Tweening;

public class SequenceTests
{
    /// <summary>
    /// One frame in seconds. Durations here are multiples of it unless a test wants a long frame,
    /// so steps start and end on frame boundaries and the expected times can be counted in frames.
    /// </summary>
    private const float Frame = 0.1f;

    /// <summary>
    /// Holds the value a step reads and writes. Sharing one box between steps shows where a later
    /// step took its start from.
    /// </summary>
    private sealed class Box
    {
        public float Value;
        public void Set(float v) => Value = v;
    }

    /// <summary>A linear tween that writes down the scaled time when it starts.</summary>
    private static PropertyTween<float> Timed(HeadlessHost host, List<string> log, string name, float seconds, Box? box = null)
        => Tweens.Between(0f, 1f, seconds, (box ?? new Box()).Set).WithEase(Ease.Linear)
            .WhenStarted(() => log.Add($"{name}@{host.Time.ScaledTimeAsDouble:0.0#}"));

    /// <summary>
    /// Expected layout: a runs 0 to 0.4, b 0 to 0.2, c 0.4 to 0.7, and the wait carries the end to
    /// 1.2, where the appended callback sits. Steps placed with At do not move that end, so the
    /// total stays 1.2. Steps at time 0 log 0.1, as the first frame played is the one that ends
    /// there.
    /// </summary>
    [Fact]
    public void AppendJoinInsertWaitAndCallbacksLayOutTheTimeline()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var seq = Tweens.Sequence()
            .Then(Timed(host, log, "a", 0.4f))
            .With(Timed(host, log, "b", 0.2f))      // with a, at 0
            .Then(Timed(host, log, "c", 0.3f))      // after the longest so far, at 0.4
            .Wait(0.5f)                             // to 1.2
            .Then(() => log.Add($"call@{host.Time.ScaledTimeAsDouble:0.0#}"))
            .At(0.2f, Timed(host, log, "d", 0.1f))
            .At(0.6f, () => log.Add($"at@{host.Time.ScaledTimeAsDouble:0.0#}"))
            .With(Timed(host, log, "e", 0.1f));     // with the callback placed last, at 0.6
        bool done = false;
        seq.WhenCompleted(() => log.Add($"done@{host.Time.ScaledTimeAsDouble:0.0#}"));
        seq.WhenCompleted(() => done = true);
        Assert.Equal(1.2, seq.TotalDuration, 6);

        host.StepFrames(20, Frame);
        Assert.True(done);
        Assert.Equal(new[] { "a@0.1", "b@0.1", "d@0.2", "c@0.4", "at@0.6", "e@0.6", "call@1.2", "done@1.2" }, log);
    }

    /// <summary>
    /// Both steps are built while the box holds 0, yet neither may keep that value: the getter is
    /// read when the step begins. The second therefore starts from the 5 that the first one leaves.
    /// </summary>
    [Fact]
    public void AStepReadsItsStartValueWhenItsTurnComes()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        Tweens.Sequence()
            .Then(Tweens.Animate(() => box.Value, box.Set, 5f, 0.5f).WithEase(Ease.Linear))
            .Then(Tweens.Animate(() => box.Value, box.Set, 10f, 0.5f).WithEase(Ease.Linear));
        box.Value = 1; // before the sequence plays: the first step starts from here
        host.StepFrames(3, Frame);
        // Three frames are 0.3 s of 0.5 s, so 1 + (5 - 1) * 0.6 = 3.4.
        Assert.Equal(3.4f, box.Value, 4);
        host.StepFrames(5, Frame);
        Assert.Equal(8f, box.Value, 4); // 0.3 s into 5 → 10
    }

    /// <summary>
    /// One frame crosses several events, and they must still happen by timeline time and not by the
    /// order they were added. The first step has to write its end value before the second reads its
    /// start at the same moment, 0.4, or the second would start from a stale value.
    /// </summary>
    [Fact]
    public void WithinOneLongFrameStepsEndAndCallbacksRunInTimeOrderBeforeTheNextStepReadsItsStart()
    {
        using var host = new HeadlessHost();
        // The maximum is set above the 0.6 s step below, so that the step can count in full as a
        // single frame.
        host.Time.MaximumDeltaTime = 2f;
        var box = new Box();
        var log = new List<string>();
        Tweens.Sequence()
            .Then(Tweens.Animate(() => box.Value, box.Set, 4f, 0.4f).WithEase(Ease.Linear).WhenCompleted(() => log.Add($"first ends at {box.Value}")))
            .At(0.5f, () => log.Add("call at 0.5"))
            .At(0.3f, () => log.Add("call at 0.3"))
            .At(0.4f, Tweens.Animate(() => box.Value, box.Set, 8f, 0.4f).WithEase(Ease.Linear).WhenStarted(() => log.Add($"second starts at {box.Value}")));
        host.Step(0.6f);
        Assert.Equal(new[] { "call at 0.3", "first ends at 4", "second starts at 4", "call at 0.5" }, log);
        // The second step has run 0.2 s of its 0.4 s, so it stands halfway from 4 to 8.
        Assert.Equal(6f, box.Value, 4);
    }

    /// <summary>
    /// The ease on the sequence bends the time its steps see, while the step itself is linear over
    /// 1 s, so the box shows the timeline position directly. At 0.5 s of clock time the position is
    /// 0.5 * 0.5 = 0.25, which is also where the callback sits.
    /// </summary>
    [Fact]
    public void AnEaseOnTheSequenceReshapesItsWholeTimeline()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        var log = new List<string>();
        Tweens.Sequence()
            .Then(Tweens.Between(0f, 1f, 1f, box.Set).WithEase(Ease.Linear))
            .At(0.25f, () => log.Add($"quarter@{host.Time.ScaledTimeAsDouble:0.0}"))
            .WithEase(Ease.InQuad);
        host.StepFrames(5, Frame);
        Assert.Equal(0.25f, box.Value, 4);
        Assert.Equal(new[] { "quarter@0.5" }, log); // InQuad reaches a quarter at half time
    }

    /// <summary>
    /// OutBack rises above 1 and then comes back down to it. The timeline position is held at its
    /// end meanwhile; if it followed the ease back, the step would run backwards or start and
    /// complete more than once.
    /// </summary>
    [Fact]
    public void AnEaseThatOvershootsHoldsTheTimelineAtItsEnds()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        int starts = 0, completions = 0;
        Tweens.Sequence()
            .Then(Tweens.Between(0f, 1f, 1f, box.Set).WithEase(Ease.Linear).WhenStarted(() => starts++).WhenCompleted(() => completions++))
            .WithEase(Ease.OutBack);
        var seen = new List<float>();
        // The value is recorded after every frame, so seen[7] is the one at 0.8 s.
        for (int i = 0; i < 10; i++) { host.Step(Frame); seen.Add(box.Value); }
        Assert.Equal(seen.OrderBy(v => v), seen);      // never back
        Assert.Equal(1f, seen[7]);                     // the end is reached early and held
        Assert.Equal((1, 1), (starts, completions));
    }

    /// <summary>
    /// After 0.2 s the move is halfway and nothing behind it has begun. Stopping with completion
    /// has to run the rest within the call itself, with no further frame: the move jumps to its
    /// end, the callback runs, the scale starts and then ends, and the sequence's own action comes
    /// last.
    /// </summary>
    [Fact]
    public void StopWithCompletionRunsEveryPendingStepAndCallbackInOrder()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var node = new Node("n");
        var seq = Tweens.Sequence()
            .Then(node.TweenLocalPosition(new(1, 0, 0), 0.4f).WhenCompleted(() => log.Add("move")))
            .Then(() => log.Add("call"))
            .Then(node.TweenScale(3f, 0.3f).WhenStarted(() => log.Add("scale starts")).WhenCompleted(() => log.Add("scale")))
            .WhenCompleted(() => log.Add("sequence"));
        host.StepFrames(2, Frame);
        seq.Stop(complete: true);
        Assert.Equal(new[] { "move", "call", "scale starts", "scale", "sequence" }, log);
        Assert.Equal(new(1, 0, 0), node.LocalPosition);
        Assert.Equal(new(3f), node.LocalScale);
        Assert.False(seq.IsAlive);
    }

    /// <summary>
    /// A plain stop freezes the running step at 0.4 and drops what is still pending. The ten extra
    /// frames pass the 1 s end of the step, so a step that went on by itself would show up in the
    /// log and in the box.
    /// </summary>
    [Fact]
    public void StopWithoutCompletionEndsEveryStepWhereItIs()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var box = new Box();
        var step = Tweens.Between(0f, 1f, 1f, box.Set).WithEase(Ease.Linear).WhenCompleted(() => log.Add("step"));
        var seq = Tweens.Sequence().Then(step).Then(() => log.Add("call")).WhenCompleted(() => log.Add("sequence"));
        host.StepFrames(4, Frame);
        seq.Stop();
        host.StepFrames(10, Frame);
        Assert.Empty(log);
        Assert.Equal(0.4f, box.Value, 4);
        Assert.False(step.IsAlive);
    }

    /// <summary>
    /// With no steps the total is 0, and completion comes with the first frame stepped instead of
    /// being lost for want of anything to play.
    /// </summary>
    [Fact]
    public void AnEmptySequenceCompletesOnItsFirstFrame()
    {
        using var host = new HeadlessHost();
        bool done = false;
        var seq = Tweens.Sequence().WhenCompleted(() => done = true);
        Assert.Equal(0, seq.TotalDuration);
        host.Step(Frame);
        Assert.True(done);
    }

    /// <summary>
    /// The start value is read once, in the first loop, and used again in the later ones. Reading
    /// it anew would give 4, where the loop before ended, and the step would stand still.
    /// </summary>
    [Fact]
    public void ALoopedSequenceReplaysItsStepsFromTheirStartValues()
    {
        using var host = new HeadlessHost();
        var box = new Box { Value = 2 };
        int calls = 0;
        var seq = Tweens.Sequence()
            .Then(Tweens.Animate(() => box.Value, box.Set, 4f, 0.5f).WithEase(Ease.Linear))
            .Then(() => calls++)
            .WithLoops(3);
        // Three loops of 0.5 s. The callback adds no length and sits at the end of a loop, so it
        // has run once at 0.7 s and three times at 1.5 s.
        Assert.Equal(1.5, seq.TotalDuration, 6);
        host.StepFrames(7, Frame);
        Assert.Equal(2.8f, box.Value, 4); // 0.2 s into the second loop, from 2 again
        Assert.Equal(1, calls);
        host.StepFrames(8, Frame);
        Assert.Equal(4f, box.Value);
        Assert.Equal(3, calls);
        Assert.False(seq.IsAlive);
    }

    /// <summary>
    /// The inner sequence lasts 0.2 + 0.1 + 0.2 = 0.5 s, as the delay of y counts towards its
    /// length. It is placed at 0.3, so x starts there, y would come at 0.5 but waits until 0.6, and
    /// z follows at 0.8.
    /// </summary>
    [Fact]
    public void NestedSequencesPlayInTheirParentsTimeAndADelayedStepWaitsInside()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var inner = Tweens.Sequence().Then(Timed(host, log, "x", 0.2f)).Then(Timed(host, log, "y", 0.2f).WithDelay(0.1f));
        Tweens.Sequence().Then(Timed(host, log, "w", 0.3f)).Then(inner).Then(Timed(host, log, "z", 0.1f));
        Assert.Equal(0.5, inner.TotalDuration, 6);
        host.StepFrames(12, Frame);
        Assert.Equal(new[] { "w@0.1", "x@0.3", "y@0.6", "z@0.8" }, log);
    }

    /// <summary>
    /// A refused step leaves the lengths as they were and writes a warning instead of throwing.
    /// Outer stays at 1.0: 0.5 for the tween plus 0.5 for the endless one, which is cut to a single
    /// loop because a step without end could not be measured.
    /// </summary>
    [Fact]
    public void StepsAreRefusedWithALogLineWhenTheyCannotBePlaced()
    {
        using var host = new HeadlessHost();
        var outer = Tweens.Sequence();
        var inner = Tweens.Sequence();
        var tween = Tweens.Between(0f, 1f, 0.5f, _ => { });
        inner.Then(tween);
        var spin = Tweens.Between(0f, 1f, 0.5f, _ => { }).WithLoops(-1);
        inner.Then(spin);      // plays once in there
        Assert.Equal(1, spin.Loops);
        outer.Then(inner);
        inner.Then(Tweens.Between(0f, 1f, 1f, _ => { })); // measured by its parent already
        outer.Then(tween);     // already in a sequence
        inner.Then(outer);     // would hold itself (and inner is placed)
        outer.Then(outer);
        Assert.Equal(1.0, outer.TotalDuration, 6);

        tween.Stop();          // played by its sequence: ignored
        Assert.True(tween.IsAlive);
        host.Step(Frame);
        outer.Then(Tweens.Between(0f, 1f, 1f, _ => { })); // a playing sequence takes no steps
        Assert.Equal(1.0, outer.TotalDuration, 6);
        // The seven are the endless loop, the late step for inner, the tween placed twice, outer
        // into inner, outer into itself, the stop of a placed tween, and the step added during
        // play.
        Assert.Equal(7, host.Log.Of(LogLevel.Warning).Count(l => l.Contains("sequence")));
        Assert.Contains(host.Log.Of(LogLevel.Warning), l => l.Contains("loops without end"));
    }

    /// <summary>
    /// The three callbacks all fall at 0.2 s, so the exception must not keep the later two from
    /// running in the same stretch. The sequence has no target of its own here; the log line names
    /// the node its step moves.
    /// </summary>
    [Fact]
    public void AThrowingCallbackIsLoggedAndTheSequencePlaysOn()
    {
        using var host = new HeadlessHost();
        var node = new Node("Flyer");
        var log = new List<string>();
        Tweens.Sequence()
            .Then(node.TweenLocalPosition(new(1, 0, 0), 0.2f))
            .Then(() => throw new InvalidOperationException("bad callback"))
            .Then(() => log.Add("after"))
            .WhenCompleted(() => log.Add("done"));
        host.StepFrames(3, Frame);
        Assert.Equal(new[] { "after", "done" }, log);
        var error = Assert.Single(host.Log.Of(LogLevel.Error));
        Assert.Contains("callback of sequence with node \"Flyer\"", error);
    }

    /// <summary>
    /// The node goes at 0.2 s of a 0.5 s step. The step's completion action must not run, yet the
    /// callback behind it must, so one lost target does not hang the rest of the sequence. By 0.7 s
    /// the callback's time has passed.
    /// </summary>
    [Fact]
    public void AStepWhoseNodeIsDestroyedCountsAsEndedAndTheSequenceGoesOn()
    {
        using var host = new HeadlessHost();
        var gone = new Node("gone");
        var log = new List<string>();
        Tweens.Sequence()
            .Then(gone.TweenLocalPosition(new(1, 0, 0), 0.5f).WhenCompleted(() => log.Add("gone done")))
            .Then(() => log.Add("next"));
        host.StepFrames(2, Frame);
        gone.Destroy();
        host.StepFrames(5, Frame);
        Assert.Equal(new[] { "next" }, log);
    }
}
