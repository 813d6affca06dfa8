/*
 * Checks how the frame driver advances time, runs fixed steps, orders its phases and contains
 * failures. Each test makes its own HeadlessHost, steps it with chosen frame times and then reads
 * the static Time, the host's log or a journal of calls. Settings on Time are changed after the
 * host is created and take effect from the next step.
 */
using Boltwork.Engine.Hosting;

namespace Boltwork.Engine.Tests;

public class FrameDriverTests
{
    [Fact]
    public void TimeAdvancesScaledAndUnscaled()
    {
        using var host = new HeadlessHost();
        host.StepFrames(3, 0.1f);
        Assert.Equal(3, Time.FrameCount);
        Assert.Equal(0.3, Time.ScaledTimeAsDouble, 6);
        Assert.Equal(0.3, Time.UnscaledTimeAsDouble, 6);
        Assert.Equal(0.3, Time.RealtimeSinceStartupAsDouble, 6);

        // Half speed applies to the next frame: 0.1 s adds 0.05 to scaled time (0.3 to 0.35) but
        // the full 0.1 to unscaled time (0.3 to 0.4).
        Time.TimeScale = 0.5f;
        host.Step(0.1f);
        Assert.Equal(0.05f, Time.DeltaTime, 6);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 6);
        Assert.Equal(0.35, Time.ScaledTimeAsDouble, 6);
        Assert.Equal(0.4, Time.UnscaledTimeAsDouble, 6);

        // A negative scale is ignored and the earlier 0.5 stays.
        Time.TimeScale = -1;
        Assert.Equal(0.5f, Time.TimeScale);
    }

    [Fact]
    public void LongFramesAreCappedInScaledTimeOnly()
    {
        using var host = new HeadlessHost();
        host.Step(2.5f);
        // The default cap is a third of a second. It shortens DeltaTime, while UnscaledDeltaTime
        // still reports the whole 2.5 s.
        Assert.Equal(1f / 3f, Time.DeltaTime, 6);
        Assert.Equal(2.5f, Time.UnscaledDeltaTime, 6);
        Time.MaximumDeltaTime = 10;
        host.Step(2.5f);
        Assert.Equal(2.5f, Time.DeltaTime, 6);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-0.5f)]
    [InlineData(float.PositiveInfinity)]
    public void BadFrameTimesCountAsZero(float dt)
    {
        using var host = new HeadlessHost();
        // Stepped twice to show that both bad frames are counted, while the warning is logged only
        // once.
        host.Runtime.Step(dt);
        host.Runtime.Step(dt);
        Assert.Equal(2, Time.FrameCount);
        Assert.Equal(0, Time.ScaledTimeAsDouble);
        Assert.Single(host.Log.Of(LogLevel.Warning));
    }

    private sealed class CountingSystem : IFrameSystem
    {
        public readonly List<float> Steps = new();
        public void Tick(float deltaTime) => Steps.Add(deltaTime);
    }

    [Fact]
    public void FixedStepsAccumulateAndAreCapped()
    {
        using var host = new HeadlessHost();
        var physics = new CountingSystem();
        host.Runtime.Driver.AddSystem(FramePhase.FixedStep, physics);
        Time.FixedDeltaTime = 0.02f;

        host.Step(0.05f); // 2 steps, 0.01 left
        Assert.Equal(2, physics.Steps.Count);
        host.Step(0.05f); // 0.06: 3 steps
        Assert.Equal(5, physics.Steps.Count);
        Assert.All(physics.Steps, s => Assert.Equal(0.02f, s));
        host.Step(0.01f); // not enough
        Assert.Equal(5, physics.Steps.Count);

        host.Runtime.Time.MaxFixedStepsPerFrame = 4;
        // Lifts the cap on frame time; otherwise the 1 s frame would be shortened first and fewer
        // than 50 steps would fall due.
        Time.MaximumDeltaTime = 10;
        host.Step(1f); // 50 steps due; 4 run and the rest is dropped
        Assert.Equal(9, physics.Steps.Count);
        // The steps that were not run leave no debt, so the next frame does not try to catch up.
        Assert.Equal(0, host.Runtime.Driver.FixedAccumulator);

        // Fixed steps are fed by scaled time, so at scale 0 none fall due however long the frame
        // is.
        Time.TimeScale = 0;
        host.Step(1f);
        Assert.Equal(9, physics.Steps.Count);
    }

    [Fact]
    public void PhasesRunInOrderWithinAFrame()
    {
        using var host = new HeadlessHost();
        var j = new Journal();
        var driver = host.Runtime.Driver;
        driver.AddSystem(FramePhase.PreUpdate, new JournalSystem(j, "pre"));
        driver.AddSystem(FramePhase.PostUpdate, new JournalSystem(j, "post"));
        driver.AddSystem(FramePhase.FixedStep, new JournalSystem(j, "fixed"));
        driver.AddSystem(FramePhase.EndOfFrame, new JournalSystem(j, "end"));
        // Half the frame time used below, so exactly two fixed steps are expected.
        Time.FixedDeltaTime = 0.05f;
        var r = new Node("c").AddComponent<Recorder>();
        r.Journal = j;
        var host2 = new Node("h").AddComponent<RoutineHost>();
        // The routine waits first for the next frame and then for the end of that frame. It
        // resumes once after Update and once after the fixed steps, ahead of the EndOfFrame
        // systems.
        host2.StartRoutine(Routines.Record(j, "routine", [null, WaitForEndOfFrame.Instance]));
        // Drops whatever was recorded during setup, so the list below holds only the entries of
        // one frame.
        j.Clear();

        host.Step(0.1f);

        Assert.Equal(new[]
        {
            "pre(0.1)", "c.Start", "c.Update", "routine:1", "post(0.1)", "c.LateUpdate",
            "fixed(0.05)", "fixed(0.05)", "routine:2", "end(0.1)",
        }, j.Entries);
    }

    [Fact]
    public void AFailingSystemIsContained()
    {
        using var host = new HeadlessHost();
        var j = new Journal();
        // Added before the journal system, so the entry "next(0.1)" proves that the phase carries
        // on after the exception.
        host.Runtime.Driver.AddSystem(FramePhase.PreUpdate, new FailingSystem());
        host.Runtime.Driver.AddSystem(FramePhase.PreUpdate, new JournalSystem(j, "next"));
        host.Step(0.1f);
        Assert.Equal(new[] { "next(0.1)" }, j.Entries);
        Assert.Contains("Exception in PreUpdate of FailingSystem", host.Log.Of(LogLevel.Error).Single());
    }

    private sealed class FailingSystem : IFrameSystem
    {
        public void Tick(float deltaTime) => throw new InvalidOperationException("x");
    }

    private sealed class Reentrant(HeadlessHost host) : IFrameSystem
    {
        /// <summary>
        /// Asks for a second frame while the first is still running.
        /// </summary>
        public void Tick(float deltaTime) => host.Runtime.Step(1);
    }

    [Fact]
    public void StepFromInsideAFrameIsRefused()
    {
        using var host = new HeadlessHost();
        host.Runtime.Driver.AddSystem(FramePhase.PreUpdate, new Reentrant(host));
        host.Step(0.1f);
        // The inner step is not counted as a frame; it is logged as an error and the outer frame
        // finishes.
        Assert.Equal(1, Time.FrameCount);
        Assert.Contains(host.Log.Of(LogLevel.Error), l => l.Contains("inside a frame"));
    }

    [Fact]
    public void PostedWorkRunsOnTheNextFrameInOrder()
    {
        using var host = new HeadlessHost();
        var j = new Journal();
        var poster = new Thread(() =>
        {
            host.Runtime.MainThread.Post(() => j.Add("one"));
            // Sits between two good items, so "two" in the journal shows that a throwing item does
            // not stop the ones after it.
            host.Runtime.MainThread.Post(() => throw new Exception("bad"));
            host.Runtime.MainThread.Post(() => j.Add("two"));
        });
        poster.Start();
        // Waits until everything is posted, so the empty journal below means that the work is held
        // for the next frame, not that the thread was slow.
        poster.Join();
        Assert.Empty(j.Entries);
        host.Step();
        Assert.Equal(new[] { "one", "two" }, j.Entries);
        Assert.Single(host.Log.Of(LogLevel.Error));
    }
}
