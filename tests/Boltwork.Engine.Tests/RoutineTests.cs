/*
 * Drives routines frame by frame in a headless host and compares what they write to a journal with
 * the exact order expected. `Setup` gives a host, a node carrying a `RoutineHost`, and an empty
 * journal; a test starts an iterator on that owner, steps the host and then reads the entries.
 * `StartRoutine` already runs the body up to its first wait, so a journal can hold entries from
 * before frame 1. Time moves on only when a test steps the host, which is why frame numbers and
 * times can be compared exactly.
 */
using System.Collections;
using Boltwork.Engine.Hosting;

namespace Boltwork.Engine.Tests;

public class RoutineTests
{
    /// <summary>
    /// The host is made before the node, and nothing hands it to the node, so keep this order. The
    /// caller owns the host and has to dispose it.
    /// </summary>
    private static (HeadlessHost Host, RoutineHost Owner, Journal J) Setup()
    {
        var host = new HeadlessHost();
        var owner = new Node("owner").AddComponent<RoutineHost>();
        return (host, owner, new Journal());
    }

    private static IEnumerator Timed(Journal j, object wait)
    {
        yield return wait;
        j.Add($"{Time.FrameCount}@{Time.ScaledTimeAsDouble:0.###}/{Time.UnscaledTimeAsDouble:0.###}");
    }

    /// <summary>
    /// At scale 0.5 a 0.1 s frame adds only 0.05 scaled seconds, so `seconds 0.3` needs six frames
    /// and resumes at 0.6 unscaled, while `unscaled 0.3` resumes on frame 3 with 0.15 scaled
    /// seconds gone. A wait of zero still costs one frame.
    /// </summary>
    public static TheoryData<string, float, string> Waits => new()
    {
        // what, time scale, "frame@scaled/unscaled" when it resumed (0.1 s frames)
        { "seconds 0.3", 1f, "3@0.3/0.3" },
        { "seconds 0.3", 0.5f, "6@0.3/0.6" },
        { "unscaled 0.3", 0.5f, "3@0.15/0.3" },
        { "seconds 0", 1f, "1@0.1/0.1" },
        { "frames 4", 1f, "4@0.4/0.4" },
        { "frames 0", 1f, "1@0.1/0.1" },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void TimedWaitsResumeOnTheExactFrame(string what, float scale, string expected)
    {
        var (host, owner, j) = Setup();
        using var _ = host;
        Time.TimeScale = scale;
        var parts = what.Split(' ');
        // The invariant culture keeps "0.3" readable on machines that use a decimal comma.
        float v = float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
        object wait = parts[0] switch
        {
            "seconds" => new WaitForSeconds(v),
            "unscaled" => new WaitForUnscaledSeconds(v),
            _ => new WaitForFrames((int)v),
        };
        owner.StartRoutine(Timed(j, wait));
        // Ten frames outlast the longest wait in the table, which is six, so a late resume shows
        // up as a wrong frame number and not as an empty journal.
        host.StepFrames(10, 0.1f);
        Assert.Equal(new[] { expected }, j.Entries);
    }

    [Fact]
    public void AYieldedNullResumesOncePerFrameAndTheFirstStepIsAtOnce()
    {
        var (host, owner, j) = Setup();
        using var _ = host;
        var r = owner.StartRoutine(Routines.Record(j, "r", [null, null]));
        Assert.Equal(new[] { "r:0" }, j.Entries);
        host.Step();
        Assert.Equal(new[] { "r:0", "r:1" }, j.Entries);
        host.Step();
        // The body has already ended in the step before; this extra step shows that nothing more
        // is written.
        host.Step();
        Assert.Equal(new[] { "r:0", "r:1", "r:2" }, j.Entries);
        Assert.False(r!.IsRunning);
        Assert.Equal(0, host.Runtime.Routines.Count);
    }

    [Fact]
    public void WaitUntilIsTestedAtOnceThenOncePerFrame()
    {
        var (host, owner, j) = Setup();
        using var _ = host;
        bool ready = true;
        // The condition already holds, so the routine passes the wait inside `StartRoutine` and
        // both entries exist before any frame has run.
        owner.StartRoutine(Routines.Record(j, "now", [new WaitUntil(() => ready)]));
        Assert.Equal(new[] { "now:0", "now:1" }, j.Entries);

        ready = false;
        int tests = 0;
        owner.StartRoutine(Routines.Record(j, "later", [new WaitUntil(() => { tests++; return ready; }), new WaitWhile(() => !ready)]));
        host.StepFrames(2);
        // One test at the start and one in each of the two frames make three.
        Assert.Equal(3, tests);
        ready = true;
        // Both waits end in this one step: `WaitUntil` now passes, and the `WaitWhile` after it is
        // tested at once and finds its condition false, so `later:1` and `later:2` come together.
        host.Step();
        Assert.Equal(new[] { "now:0", "now:1", "later:0", "later:1", "later:2" }, j.Entries);
    }

    /// <summary>
    /// Waits in two ways: on a bare iterator, which runs as part of this routine, and on the handle
    /// of a routine started separately. Either way the next line runs only after the awaited body
    /// has ended.
    /// </summary>
    private static IEnumerator Outer(Journal j, RoutineHost owner)
    {
        j.Add("outer start");
        yield return Inner(j);
        j.Add("outer after inner");
        var other = owner.StartRoutine(Routines.Record(j, "other", [null, null]));
        yield return other;
        j.Add("outer done");
    }

    private static IEnumerator Inner(Journal j)
    {
        j.Add("inner start");
        yield return null;
        j.Add("inner end");
    }

    [Fact]
    public void NestedRoutinesAndWaitingForAnotherRoutine()
    {
        var (host, owner, j) = Setup();
        using var _ = host;
        owner.StartRoutine(Outer(j, owner));
        host.StepFrames(5);
        Assert.Equal(new[] { "outer start", "inner start", "inner end", "outer after inner", "other:0", "other:1", "other:2", "outer done" }, j.Entries);
    }

    /// <summary>
    /// The loop has no exit of its own, so "finally" can only be written when the suspended
    /// iterator is disposed from outside. That makes the entry proof of a proper stop.
    /// </summary>
    private static IEnumerator WithFinally(Journal j)
    {
        try
        {
            while (true)
            {
                j.Add("tick");
                yield return null;
            }
        }
        finally
        {
            j.Add("finally");
        }
    }

    [Fact]
    public void StoppingByHandleEndsTheRoutineAndRunsItsFinally()
    {
        var (host, owner, j) = Setup();
        using var _ = host;
        var r = owner.StartRoutine(WithFinally(j));
        host.Step();
        owner.StopRoutine(r);
        host.StepFrames(3);
        Assert.Equal(new[] { "tick", "tick", "finally" }, j.Entries);
        Assert.False(r!.IsRunning);
        // Stopping a routine that has already ended, or a null handle, has to be harmless; an
        // exception here fails the test.
        owner.StopRoutine(r);
        owner.StopRoutine(null);
    }

    [Theory]
    [InlineData("destroy component", false)]
    [InlineData("destroy node", false)]
    [InlineData("deactivate parent", false)]
    [InlineData("disable component", true)]
    public void RoutinesEndWithTheirOwner(string how, bool keepsRunning)
    {
        var (host, _, j) = Setup();
        using var __ = host;
        var parent = new Node("parent");
        var owner = new Node("child", parent).AddComponent<RoutineHost>();
        // One tick comes from the start and one from the step below. The two frames after the
        // change add two more only if the routine lives on, hence 4 or 2.
        var r = owner.StartRoutine(WithFinally(j))!;
        host.Step();
        switch (how)
        {
            case "destroy component": owner.DestroyComponent(); break;
            case "destroy node": owner.Node.Destroy(); break;
            case "deactivate parent": parent.SetActive(false); break;
            // Disabling differs from the other cases: the routine keeps ticking, because only
            // destruction or an inactive node ends it here.
            case "disable component": owner.Enabled = false; break;
        }
        host.StepFrames(2);
        Assert.Equal(keepsRunning, r.IsRunning);
        Assert.Equal(keepsRunning ? 4 : 2, j.Entries.Count(e => e == "tick"));
        if (!keepsRunning) Assert.Equal("finally", j.Entries.Last());
    }

    private static IEnumerator Failing(Journal j)
    {
        j.Add("before");
        yield return null;
        throw new InvalidOperationException("routine broke");
    }

    [Fact]
    public void AThrowingRoutineEndsAloneAndIsLoggedWithItsOwner()
    {
        var (host, owner, j) = Setup();
        using var _ = host;
        // The failing routine is started first, so in frame 1 it throws while `good` still has two
        // resumes to go. Both of these must still arrive, and the log must hold exactly one error.
        var bad = owner.StartRoutine(Failing(j))!;
        var good = owner.StartRoutine(Routines.Record(j, "good", [null, null]))!;
        host.StepFrames(2);
        Assert.False(bad.IsRunning);
        Assert.Equal(new[] { "before", "good:0", "good:1", "good:2" }, j.Entries);
        var error = host.Log.Of(LogLevel.Error).Single();
        Assert.StartsWith("Exception in routine step of routine of RoutineHost on \"owner\": InvalidOperationException: routine broke", error);
    }

    [Fact]
    public void ARoutineCannotStartOnAnInactiveNode()
    {
        var (host, owner, j) = Setup();
        using var _ = host;
        owner.Node.SetActive(false);
        // The result is null and the journal stays empty, so not even the first step of the body
        // has run. Callers must be ready for a null handle.
        Assert.Null(owner.StartRoutine(WithFinally(j)));
        Assert.Empty(j.Entries);
        Assert.Single(host.Log.Of(LogLevel.Warning));
    }

    private static IEnumerator EndOfFrames(Journal j)
    {
        for (int i = 0; i < 3; i++)
        {
            yield return WaitForEndOfFrame.Instance;
            j.Add($"eof {Time.FrameCount}");
        }
    }

    [Fact]
    public void EndOfFrameWaitsResumeOncePerFrame()
    {
        var (host, owner, j) = Setup();
        using var _ = host;
        owner.StartRoutine(EndOfFrames(j));
        host.StepFrames(3);
        Assert.Equal(new[] { "eof 1", "eof 2", "eof 3" }, j.Entries);
    }

    /// <summary>
    /// Each wait is satisfied the moment it is tested, so the iterator never gives the frame back
    /// by itself.
    /// </summary>
    private static IEnumerator NeverWaits()
    {
        while (true) yield return new WaitUntil(() => true);
    }

    [Fact]
    public void ARoutineThatNeverWaitsCannotHangTheFrame()
    {
        var (host, owner, _) = Setup();
        using var __ = host;
        var r = owner.StartRoutine(NeverWaits());
        host.Step();
        // The host breaks off the endless step with an error but leaves the routine running, so
        // the test stops it by hand.
        Assert.True(r!.IsRunning);
        Assert.Contains(host.Log.Of(LogLevel.Error), l => l.Contains("without waiting"));
        r.Stop();
    }

    /// <summary>
    /// A routine that replaces itself from within its own step. `Attempts` belongs to the component
    /// and is shared by successive runs, so a run's `finally` prints the count at that moment, not
    /// the number the run began with.
    /// </summary>
    private sealed class Restarter : Component
    {
        public Routine? Current;
        public int Attempts;
        public readonly Journal Journal = new();

        /// <summary>
        /// The new routine's first step runs before `Current` is assigned. That is fine because
        /// `Attempt` reads `Current` only after its first yield.
        /// </summary>
        public void Begin() => Current = StartRoutine(Attempt());

        private IEnumerator Attempt()
        {
            try
            {
                Attempts++;
                yield return null;
                if (Attempts < 3)
                {
                    // Stopping does not cut off code that is already executing: the rest of this
                    // step still runs, and `finally` comes after it.
                    StopRoutine(Current); // stops itself, then starts afresh
                    Begin();
                    Journal.Add("after restart");
                }
            }
            finally
            {
                Journal.Add($"finally {Attempts}");
            }
        }
    }

    [Fact]
    public void ARoutineMayStopItselfAndStartAgainFromItsOwnStep()
    {
        using var host = new HeadlessHost();
        var r = new Node("r").AddComponent<Restarter>();
        r.Begin();
        host.StepFrames(4);
        Assert.Equal(3, r.Attempts);
        // Run 1 raises the count to 2 by restarting, so it ends with "finally 2"; run 2 raises it
        // to 3 and ends with "finally 3"; run 3 does not restart and writes "finally 3" again.
        Assert.Equal(new[] { "after restart", "finally 2", "after restart", "finally 3", "finally 3" }, r.Journal.Entries);
        Assert.Equal(0, host.Runtime.Routines.Count);
    }
}
