/*
 * Checks TimeManager's ways of calling back later: single waits in scaled time or frames,
 * repeating timers in real time, and methods run once a second. Each test makes its own
 * HeadlessHost before touching TimeManager.Instance, then steps frames by hand, so the moment of a
 * call is exact. Counter notes when its callbacks ran, and TimeItems shows which timers are still
 * held.
 */
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Game;

namespace Boltwork.Game.Tests.Foundation;

public class TimeManagerTests
{
    /// <summary>
    /// Hit stores the real time of the call, rounded to three decimals so that the sum of many 0.1
    /// second frames compares equal to a whole second. Other stores -1, which stands out if a
    /// callback that should be refused runs.
    /// </summary>
    private sealed class Counter
    {
        public readonly List<double> At = new();
        public void Hit() => At.Add(Math.Round(Time.RealtimeSinceStartupAsDouble, 3));
        public void Other() => At.Add(-1);
    }

    [Fact]
    public void AZeroWaitCallsAtOnceAndALaterOneAfterScaledTime()
    {
        using var host = new HeadlessHost();
        var manager = TimeManager.Instance;
        int calls = 0;
        Assert.Null(manager.WaitForAction(0, () => calls++));
        Assert.Equal(1, calls);
        Assert.Null(manager.WaitForAction(-1, null));

        // At half speed 1.5 scaled seconds take 3 real ones: after 2.9 seconds only 1.45 have
        // passed, and the next 0.1 second frame completes the wait.
        Time.TimeScale = 0.5f;
        var handle = manager.WaitForAction(1.5f, () => calls++);
        Assert.NotNull(handle);
        host.StepSeconds(2.9, 0.1f);
        Assert.Equal(1, calls);
        host.Step(0.1f);
        Assert.Equal(2, calls);
        Assert.False(handle!.IsRunning);

        var stopped = manager.WaitForAction(1, () => calls++);
        // Passing the handle by ref lets StopRoutine set it to null as well as cancel the call.
        manager.StopRoutine(ref stopped);
        Assert.Null(stopped);
        host.StepSeconds(2, 0.1f);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void FrameWaitsCountFrameEnds()
    {
        using var host = new HeadlessHost();
        var manager = TimeManager.Instance;
        var order = new List<string>();
        manager.WaitForFrameAction(0, () => order.Add("now"));
        manager.WaitForFrameAction(2, () => order.Add($"frame {Time.FrameCount}"));
        Assert.Equal(new[] { "now" }, order);
        host.StepFrames(3);
        Assert.Equal(new[] { "now", "frame 2" }, order);
    }

    [Fact]
    public void ARepeatingTimerRunsItsCountOnRealTimeThenIsGone()
    {
        using var host = new HeadlessHost();
        var manager = TimeManager.Instance;
        var c = new Counter();
        Time.TimeScale = 0.25f; // real time: the scale does not matter
        manager.StartTimer(1, c.Hit, 3);
        // A running timer is recognised by its callback. The later count of 5 does not replace the
        // 3, as the three hits below show.
        manager.StartTimer(1, c.Hit, 5); // the same callback already runs: ignored
        // A zero interval, a null callback and a zero count are each refused without an exception,
        // so just the first timer is held.
        manager.StartTimer(0, c.Other, 3);
        manager.StartTimer(1, null, 3);
        manager.StartTimer(1, c.Other, 0);
        Assert.Single(manager.TimeItems);

        host.StepSeconds(5, 0.1f);
        Assert.Equal(new[] { 1.0, 2.0, 3.0 }, c.At);
        Assert.Empty(manager.TimeItems);
    }

    /// <summary>
    /// Clear only marks a timer; it leaves the list in the next pass. That pass still calls one
    /// that falls due in it, here at 1.0, and drops the other uncalled. ClearAll empties the list
    /// at once.
    /// </summary>
    [Fact]
    public void AClearedTimerTakesPartInOneMorePass()
    {
        using var host = new HeadlessHost();
        var manager = TimeManager.Instance;
        var due = new Counter();
        var notDue = new Counter();
        manager.StartTimer(1, due.Hit, 10);
        manager.StartTimer(5, notDue.Hit, 10);
        host.StepSeconds(0.9, 0.1f);

        manager.Clear(due.Hit);
        manager.Clear(notDue.Hit);
        Assert.Equal(2, manager.TimeItems.Count);
        host.Step(0.1f);

        Assert.Equal(new[] { 1.0 }, due.At);
        Assert.Empty(notDue.At);
        Assert.Empty(manager.TimeItems);

        manager.StartTimer(1, due.Hit, 10);
        manager.ClearAll();
        Assert.Empty(manager.TimeItems);
    }

    [Fact]
    public void EverySecondMethodsRunAtOnceThenEachSecondUntilRemoved()
    {
        using var host = new HeadlessHost();
        var manager = TimeManager.Instance;
        var c = new Counter();
        manager.AddMethod(c.Hit);
        // Adding the same method again has no effect: there is one hit at 0.0 and one a second
        // after it.
        manager.AddMethod(c.Hit);
        host.StepSeconds(2.5, 0.1f);
        Assert.Equal(new[] { 0.0, 1.0, 2.0 }, c.At);
        manager.RemoveMethod(c.Hit);
        host.StepSeconds(2, 0.1f);
        Assert.Equal(3, c.At.Count);

        manager.AddMethod(c.Hit);
        manager.RemoveAllMethods();
        host.StepSeconds(2, 0.1f);
        // The fourth hit is the immediate call made by AddMethod; removal then stops the later
        // ones.
        Assert.Equal(4, c.At.Count);
    }

    [Fact]
    public void AThrowingTimerCallbackDoesNotStopTheOthers()
    {
        using var host = new HeadlessHost();
        var manager = TimeManager.Instance;
        var c = new Counter();
        manager.StartTimer(1, () => throw new InvalidOperationException("bad timer"), 2);
        manager.StartTimer(1, c.Hit, 2);
        host.StepSeconds(2, 0.1f);
        Assert.Equal(new[] { 1.0, 2.0 }, c.At);
        // Two errors for a count of 2 show that a timer which throws is kept and runs its
        // remaining calls.
        Assert.Equal(2, host.Log.Of(LogLevel.Error).Count(l => l.Contains("bad timer")));
    }
}
