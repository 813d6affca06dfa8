/*
 * Checks helpers that work on nodes and components: delayed calls, clearing children, range and
 * colour comparison, countdown timers and template loading. Tests that depend on frames create a
 * HeadlessHost first and advance it with Step or StepFrames, so delays, counts and loads finish at
 * a known frame. Callbacks append to a log or raise a counter, which is then compared with the
 * expected calls.
 */
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Rendering;
using Boltwork.Game;

namespace Boltwork.Game.Tests.Foundation;

public class ExtensionMethodNodeTests
{
    /// <summary>
    /// Empty, because DelayInvoke just needs a component to be called on; the pending call then
    /// depends on that component's node.
    /// </summary>
    private sealed class Owner : Component { }

    [Fact]
    public void DelayInvokeCallsAtOnceForNoDelayAndOtherwiseAfterTheDelayInGameTime()
    {
        using var host = new HeadlessHost();
        var owner = new Node("o").AddComponent<Owner>();
        var log = new List<string>();
        Assert.Null(owner.DelayInvoke(() => log.Add("now"), 0));
        Assert.Null(owner.DelayInvoke(() => log.Add("negative"), -1));
        // A null action with no delay is ignored: it neither throws nor adds to the log.
        Assert.Null(owner.DelayInvoke(null, 0));
        Assert.Equal(new[] { "now", "negative" }, log);

        var routine = owner.DelayInvoke(() => log.Add($"later@{host.Time.ScaledTimeAsDouble:0.0}"), 0.5f);
        Assert.NotNull(routine);
        // At half speed a step of 0.1 s adds 0.05 s of game time, so the 0.5 s delay ends at step
        // 10 of the 12. Measured in real time it would end at step 5, with the game clock at 0.25.
        Time.TimeScale = 0.5f;
        host.StepFrames(12, 0.1f);
        Assert.Equal("later@0.5", log[^1]);
        Assert.False(routine!.IsRunning);
    }

    [Fact]
    public void ADelayedCallIsDroppedWhenItsNodeIsHiddenOrDestroyed()
    {
        using var host = new HeadlessHost();
        var hidden = new Node("h").AddComponent<Owner>();
        var gone = new Node("g").AddComponent<Owner>();
        var log = new List<string>();
        hidden.DelayInvoke(() => log.Add("hidden"), 0.2f);
        gone.DelayInvoke(() => log.Add("gone"), 0.2f);
        host.Step(0.1f);
        // Both calls have 0.1 s left here. Showing the node again further down doesn't bring its
        // call back, so hiding cancels the call and doesn't pause it.
        hidden.Node.SetActive(false);
        gone.Node.Destroy();
        host.StepFrames(5, 0.1f);
        hidden.Node.SetActive(true);
        host.StepFrames(5, 0.1f);
        Assert.Empty(log);
    }

    [Theory]
    [InlineData(false, "")]
    [InlineData(true, "b")]
    public void ClearTransformChildDestroysChildrenFromTheLastAndCanLeaveHiddenOnes(bool checkActive, string left)
    {
        using var host = new HeadlessHost();
        var parent = new Node("p");
        var a = new Node("a", parent);
        var b = new Node("b", parent);
        var c = new Node("c", parent);
        // With checkActive true this hidden child is skipped and stays as the sole one; with false
        // no child is left, and the joined names are empty.
        b.SetActive(false);
        parent.ClearTransformChild(checkActive);
        Assert.Equal(left, string.Join(",", parent.Children.Select(n => n.Name)));
        // The nodes count as destroyed as soon as the call returns; no host step is needed in
        // between.
        Assert.True(a.IsDestroyed && c.IsDestroyed);
    }

    /// <summary>
    /// The first vector, (3, 3), is the upper bound and zero the lower one. Both ends pass, 4 and
    /// -1 fail, and one axis outside is enough to fail.
    /// </summary>
    [Theory]
    [InlineData(3, 3, true)]
    [InlineData(0, 0, true)]
    [InlineData(-1, 0, false)]
    [InlineData(4, 0, false)]
    [InlineData(0, 4, false)]
    [InlineData(2, -1, false)]
    public void IsInRangeIncludesBothBounds(int x, int y, bool expected)
        => Assert.Equal(expected, ExtensionMethod.IsInRange(new Vector2Int(3, 3), new Vector2Int(x, y)));

    [Fact]
    public void ColoursWithinAByteStepAreTheSame()
    {
        var c = new Color(0.5f, 0.5f, 0.5f, 1f);
        Assert.True(ExtensionMethod.IsSameColor(c, new Color(0.502f, 0.5f, 0.5f, 1f)));
        // Added up, the two differences make 0.0042, more than the 0.004 rejected on the next
        // line, so the channels are not simply summed.
        Assert.True(ExtensionMethod.IsSameColor(c, new Color(0.5021f, 0.5021f, 0.5f, 1f))); // 0.0030 apart
        Assert.False(ExtensionMethod.IsSameColor(c, new Color(0.5f, 0.5f, 0.5f, 0.996f)));
        Assert.False(ExtensionMethod.IsSameColor(Color.Black, Color.Clear));
    }
}

public class CountdownTimerTests
{
    [Fact]
    public void ACountRunsItsActionAtTheEndOfTheFrameThatReachesItsLength()
    {
        using var host = new HeadlessHost();
        var node = new Node("n");
        var timer = node.CreateTimer();
        var log = new List<string>();
        // SetTimer stores the length and the action but doesn't start the count; IsPlay stays
        // false until Play.
        timer.SetTimer(0.5f, () => log.Add($"done@{host.Time.FrameCount}"), needDestroy: false);
        Assert.False(timer.IsPlay);
        timer.Play();
        Assert.True(timer.IsPlay);
        host.StepFrames(4, 0.1f);
        Assert.Empty(log);
        Assert.Equal(0.1f, timer.RemainTime, 4);
        host.Step(0.1f);
        Assert.Equal(new[] { "done@5" }, log);
        Assert.False(timer.IsPlay);

        // With needDestroy false the timer outlives its first completion and can be played again.
        // The new length of 0.2 s takes two frames, so the second run ends at frame 7.
        timer.SetMaxTime(0.2f);
        timer.Play();                      // the same action again, counted from zero
        host.StepFrames(2, 0.1f);
        Assert.Equal(new[] { "done@5", "done@7" }, log);
        Assert.True(timer.IsAlive());
    }

    [Fact]
    public void AZeroCountCompletesInsidePlayAndStopEndsACountWithoutItsAction()
    {
        using var host = new HeadlessHost();
        var node = new Node("n");
        var timer = node.CreateTimer();
        int done = 0;
        // The negative length is clamped to 0, and Play then runs the action before it returns,
        // without a host step.
        timer.SetTimer(-3f, () => done++, needDestroy: true);
        Assert.Equal(0f, timer.MaxTime);
        timer.Play();
        Assert.Equal(1, done);
        Assert.False(timer.IsPlay);
        Assert.False(timer.IsAlive()); // removed itself

        // The first timer removed itself but left its node intact, so the node can be given
        // another one.
        var second = node.CreateTimer();
        second.SetTimer(1f, () => done++, false);
        second.Play();
        host.StepFrames(5, 0.1f);
        second.Stop();
        Assert.False(second.IsPlay);
        // These steps bring the time to 1.5 s, past the length of 1 s, so an action that survived
        // Stop would raise the counter to 2.
        host.StepFrames(10, 0.1f);
        Assert.Equal(1, done);
    }
}

public class ExtensionResourcesTests
{
    private sealed class Panel : Component { }

    [Fact]
    public async Task ALoadCompletesInALaterFrameWithTheTemplateWhenItIsOfTheAskedType()
    {
        using var host = new HeadlessHost();
        // The Panel sits on a child and not on the template's root, so a load that asks for a
        // Panel has to look below the root.
        host.Runtime.Templates.Register("PopUI/Panel", root => new Node("Body", root).AddComponent<Panel>());
        var asNode = ExtensionResources.LoadResourcesAsync<Node>("PopUI/Panel");
        var asPanel = ExtensionResources.LoadResourcesAsync<Panel>("PopUI/Panel");
        var asWrong = ExtensionResources.LoadResourcesAsync<Owner>("PopUI/Panel");
        var missing = ExtensionResources.LoadResourcesAsync<Node>("PopUI/Nothing");
        Assert.False(asNode.IsCompleted);

        // One step completes the four loads, including the two that give null: a wrong type or an
        // unknown path is a null result and not an exception.
        host.Step();
        Assert.True(asNode.IsCompletedSuccessfully && asPanel.IsCompletedSuccessfully && asWrong.IsCompletedSuccessfully && missing.IsCompletedSuccessfully);
        var root = (await asNode)!;
        // The root takes its name from the last part of the path it was registered under.
        Assert.Equal("Panel", root.Name);
        Assert.Null(root.Scene);          // not placed yet
        Assert.Equal("Body", (await asPanel)!.Node.Name);
        Assert.Null(await asWrong);
        Assert.Null(await missing);
        Assert.Contains(host.Log.Lines, l => l.Contains("holds no Owner"));

        root.SetParent(null);
        Assert.NotNull(root.Scene);
    }

    /// <summary>
    /// Not part of the registered template, so a load that asks for it gets the wrong-type result.
    /// </summary>
    private sealed class Owner : Component { }

    [Fact]
    public async Task ATemplateThatFailsToBuildFailsTheTask()
    {
        using var host = new HeadlessHost();
        host.Runtime.Templates.Register("Prefabs/Broken", _ => throw new InvalidOperationException("broken factory"));
        var task = ExtensionResources.LoadResourcesAsync<Node>("Prefabs/Broken");
        // The factory's exception doesn't escape from Step; it is held in the task and thrown when
        // the task is awaited.
        host.Step();
        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => task);
        Assert.Equal("broken factory", e.Message);
    }

    [Fact]
    public void TheAwaiterKeepsOnlyItsLastContinuationAndRunsItOnCompletion()
    {
        using var host = new HeadlessHost();
        host.Runtime.Templates.Register("Prefabs/X", _ => { });
        var request = host.Runtime.Templates.LoadAsync("Prefabs/X");
        var awaiter = request.GetAwaiter();
        var log = new List<string>();
        // A later registration replaces the earlier one, so a request serves one waiter: a second
        // await begun before completion would leave the first without a resume.
        awaiter.OnCompleted(() => log.Add("first"));
        awaiter.OnCompleted(() => log.Add("second"));
        Assert.False(awaiter.IsCompleted);
        host.Step();
        Assert.True(awaiter.IsCompleted);
        Assert.Equal(new[] { "second" }, log);
        Assert.IsType<Node>(request.Asset);
    }
}
