/*
 * Fixes when work handed to StatusManager runs, measured in stepped frames. Before SessionStart a
 * posted action runs inside the call; after it the action waits for the next frame, and a timed
 * wait first has to be started by such a frame. The network wait is checked apart from this, with
 * no session, by changing the reachability the host reports.
 */
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Vrinsoft;

namespace Boltwork.Sdk.Tests;

/// <summary>The SDK's one timer and its one way onto the main thread, before and after the session opens.</summary>
public class DelayedCallTests
{
    [Fact]
    public void APostRunsInsideTheCallBeforeTheSessionAndAtTheNextFrameAfterIt()
    {
        using var host = new HeadlessHost();
        var ran = new List<string>();
        StatusManager.ContinueWithOnMainThread(() => ran.Add("before"));
        // A null action is accepted and adds nothing, before or after the session.
        StatusManager.ContinueWithOnMainThread(null);
        Assert.Equal(["before"], ran);

        StatusManager.SessionStart();
        StatusManager.ContinueWithOnMainThread(() => ran.Add("after"));
        Assert.Equal(["before"], ran);
        host.Step();
        Assert.Equal(["before", "after"], ran);
    }

    [Fact]
    public void APostFromAnotherThreadRunsOnTheMainThreadAtTheNextFrame()
    {
        using var host = new HeadlessHost();
        StatusManager.SessionStart();
        int mainThread = Environment.CurrentManagedThreadId;
        int? ranOn = null;
        var other = new Thread(() => StatusManager.ContinueWithOnMainThread(() => ranOn = Environment.CurrentManagedThreadId));
        other.Start();
        // Joining makes sure the post has been made, so the null below proves that the action was
        // held back and not merely late.
        other.Join();
        Assert.Null(ranOn);
        host.Step();
        Assert.Equal(mainThread, ranOn);
    }

    [Fact]
    public void AfterTheSessionAWaitStartsAtTheNextFrameAndItsHandleComesThen()
    {
        using var host = new HeadlessHost();
        StatusManager.SessionStart();
        var ran = new List<string>();
        Routine? handle = null;
        // Even a wait of zero takes two frames: the first starts it, the second runs it.
        StatusManager.Invoke(() => ran.Add("zero"), 0f);
        StatusManager.Invoke(() => ran.Add("cancelled"), 0.5f, h => handle = h);
        Assert.Null(handle);
        host.Step();
        Assert.Empty(ran);
        Assert.NotNull(handle);
        // The handle exists only once the wait has started, so this is the earliest moment to
        // cancel. The full second stepped later would have run the 0.5 s action otherwise.
        StatusManager.CancelInvoke(handle);
        host.Step();
        Assert.Equal(["zero"], ran);
        host.StepSeconds(1, 0.1f);
        Assert.Equal(["zero"], ran);
    }

    [Fact]
    public void CancellingNothingOrAFinishedWaitDoesNothing()
    {
        using var host = new HeadlessHost();
        Routine? handle = null;
        int runs = 0;
        StatusManager.Invoke(() => runs++, 0.1f, h => handle = h);
        host.StepSeconds(0.5, 0.1f);
        Assert.Equal(1, runs);
        StatusManager.CancelInvoke(handle);
        StatusManager.CancelInvoke(null);
        Assert.False(handle!.IsRunning);
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void AWaitStandsStillWhileGameTimeIsStopped()
    {
        using var host = new HeadlessHost();
        int runs = 0;
        StatusManager.Invoke(() => runs++, 0.5f);
        // Frames go on being stepped, but at scale 0 they add no game time, so 5 s of them use up
        // nothing of the 0.5 s wait.
        host.Time.TimeScale = 0;
        host.StepSeconds(5, 0.1f);
        Assert.Equal(0, runs);
        host.Time.TimeScale = 1;
        // The extra 0.1 s gives the wait one frame to spare, so float rounding can't leave it just
        // short.
        host.StepSeconds(0.6, 0.1f);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void TheNetworkWaitChecksEverySecondUntilTheDeviceReportsANetwork()
    {
        using var host = new HeadlessHost();
        int ran = 0;
        // The 2 does not set the pace of the checks: once a network appears below, 1.25 s is
        // enough for the callback to run. A limit of -1 lets the wait go on without end.
        StatusManager.OnNetwork(() => ran++, 2f, -1);
        Assert.Equal(0, ran);
        host.StepSeconds(10, 0.25f);
        Assert.Equal(0, ran);

        host.Reachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        host.StepSeconds(1.25, 0.25f);
        Assert.Equal(1, ran);
        // With a network already there the callback runs inside the call.
        StatusManager.OnNetwork(() => ran++, 1f, -1);
        Assert.Equal(2, ran);
    }

    [Fact]
    public void ALimitAlreadyReachedByTheSharedCountRunsTheCallbackAtOnceWithoutNetwork()
    {
        using var host = new HeadlessHost();
        int first = 0, limited = 0, unlimited = 0;
        // Re-checks are scheduled at the call and after about 1 and 2 seconds, which makes three
        // within 2.5 s.
        StatusManager.OnNetwork(() => first++, 1f, -1);
        host.StepSeconds(2.5, 0.25f);
        // The first caller scheduled three re-checks so far; a limit of 3 is already reached.
        StatusManager.OnNetwork(() => limited++, 1f, 3);
        Assert.Equal(1, limited);
        // A limit of 0 means no limit, like -1. Were it compared with the count, 3 would already
        // be past it and the callback would run at once.
        StatusManager.OnNetwork(() => unlimited++, 1f, 0);
        Assert.Equal(0, unlimited);
        Assert.Equal(0, first);
    }
}
