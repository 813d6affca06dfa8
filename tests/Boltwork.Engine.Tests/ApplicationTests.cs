/*
 * Checks how the application reports focus, pause and reachability, and how its clocks behave, all
 * driven by hand through a HeadlessHost. Recorder components write their hooks and updates into a
 * Journal, so the tests can compare the exact order of calls. The journal is cleared after the
 * set-up, which leaves only the entries of the steps under test.
 */
using Boltwork.Engine.Hosting;

namespace Boltwork.Engine.Tests;

public class ApplicationTests
{
    [Fact]
    public void MinimisingPausesFramesAndTimeButNotTheRealClock()
    {
        using var host = new HeadlessHost();
        var j = new Journal();
        var r = new Node("app").AddComponent<Recorder>();
        r.Journal = j;
        host.Step(0.1f);
        j.Clear();

        host.Minimise();
        // Ten steps of 1 s while minimised move only the real clock, from 0.1 to 10.1; the frame
        // count stays at 1 and scaled time at 0.1.
        host.StepFrames(10, 1f);
        Assert.Equal(1, Time.FrameCount);
        Assert.Equal(0.1, Time.ScaledTimeAsDouble, 6);
        Assert.Equal(10.1, Time.RealtimeSinceStartupAsDouble, 6);
        Assert.Equal(new[] { "app.Focus(False)", "app.Pause(True)" }, j.Entries);

        host.Restore();
        host.Step(0.1f);
        Assert.Equal(2, Time.FrameCount);
        // Restoring mirrors minimising: the pause ends first, then focus returns, and only then
        // does the next frame update.
        Assert.Equal(new[] { "app.Focus(False)", "app.Pause(True)", "app.Pause(False)", "app.Focus(True)", "app.Update", "app.LateUpdate" }, j.Entries);
    }

    [Fact]
    public void ACoveringScreenPausesWithoutStoppingFramesAndTheWindowsMinimisedStateLeavesItAlone()
    {
        using var host = new HeadlessHost();
        var j = new Journal();
        var r = new Node("app").AddComponent<Recorder>();
        r.Journal = j;
        host.Step(0.1f);
        j.Clear();
        var app = host.Runtime.Application;

        app.SetPaused(true, PauseCause.Covered);
        // The window loop reports "not minimised" every frame: the cover holds.
        app.SetPaused(false);
        // Unlike minimising, a cover lets frames run, so this step raises the count from 1 to 2
        // and records an update.
        host.Step(0.1f);
        Assert.True(app.IsPaused);
        Assert.Equal(2, Time.FrameCount);

        // Minimised under the cover, then restored: one pause as a whole, no second hook.
        host.Minimise();
        // Minimising stops frames even under the cover, so three more steps leave the count at 2.
        host.StepFrames(3, 1f);
        Assert.Equal(2, Time.FrameCount);
        host.Restore();
        // The pause ends only when its last cause is gone. Restoring has cleared the minimised
        // state, so lifting the cover gives the single Pause(False).
        app.SetPaused(false, PauseCause.Covered);
        Assert.False(app.IsPaused);
        Assert.Equal(new[] { "app.Pause(True)", "app.Update", "app.LateUpdate", "app.Focus(False)", "app.Focus(True)", "app.Pause(False)" }, j.Entries);
    }

    [Fact]
    public void HooksRunOnChangesOnlyAndClosingLosesFocusThenPauses()
    {
        using var host = new HeadlessHost();
        var j = new Journal();
        var r = new Node("app").AddComponent<Recorder>();
        r.Journal = j;
        var disabled = new Node("off").AddComponent<Recorder>();
        disabled.Journal = j;
        // The disabled recorder shares the journal, so an "off" entry in the final list would show
        // that it was still being called.
        disabled.Enabled = false;
        j.Clear();

        // The host starts with focus, so this call changes nothing and records nothing. The
        // repeated SetFocus(false) and the second Close are silent for the same reason.
        host.SetFocus(true);
        host.SetFocus(false);
        host.SetFocus(false);
        host.SetFocus(true);
        host.Close();
        host.Close();

        Assert.Equal(new[] { "app.Focus(False)", "app.Focus(True)", "app.Focus(False)", "app.Pause(True)" }, j.Entries);
    }

    [Fact]
    public void ReachabilityIsInjected()
    {
        using var host = new HeadlessHost();
        Assert.Equal(NetworkReachability.NotReachable, Application.InternetReachability);
        host.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, Application.InternetReachability);
        // A probe that throws counts as not reachable; the exception doesn't get out to whoever
        // reads the property.
        host.Runtime.Application.ReachabilityProbe = () => throw new Exception("no probe");
        Assert.Equal(NetworkReachability.NotReachable, Application.InternetReachability);
    }

    [Fact]
    public void TheWallClockIsLocalAndCanJumpWhileRealTimeOnlyMovesForward()
    {
        // A fixed offset of two hours without daylight rules makes 07:59:59 local equal 05:59:59
        // UTC on any machine.
        var zone = TimeZoneInfo.CreateCustomTimeZone("Test+2", TimeSpan.FromHours(2), "Test+2", "Test+2");
        using var host = new HeadlessHost(localNow: new DateTime(2024, 1, 8, 7, 59, 59), timeZone: zone);
        var clock = host.Runtime.Clock;
        Assert.Equal(new DateTime(2024, 1, 8, 7, 59, 59), clock.LocalNow);
        Assert.Equal(new DateTime(2024, 1, 8, 5, 59, 59), clock.UtcNow);

        host.Step(1f);
        Assert.Equal(new DateTime(2024, 1, 8, 8, 0, 0), clock.LocalNow);

        host.Clock.SetLocalNow(new DateTime(2024, 1, 10, 8, 0, 0));
        // The wall clock has jumped two days, yet real time still shows only the one second that
        // was stepped.
        Assert.Equal(1.0, clock.RealtimeSinceStartup, 9);
        Assert.Equal(new DateTime(2024, 1, 10, 8, 0, 0), clock.LocalNow);
        Assert.Equal(new DateTime(2024, 1, 10, 8, 0, 0), clock.ToLocal(new DateTimeOffset(2024, 1, 10, 6, 0, 0, TimeSpan.Zero)));
    }
}
