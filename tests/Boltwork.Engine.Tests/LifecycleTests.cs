/*
 * Checks when component hooks run and what happens when they throw or destroy things. Recorder
 * components write "label.Hook" entries into a Journal, and the tests compare the whole list after
 * a few host.Step calls. AddComponent runs Awake and OnEnable at once on an active node, while
 * Start, Update and LateUpdate wait for a frame. The nested components cover cases a recorder
 * cannot: adding a component during a frame, throwing from hooks and destroying the node from
 * Awake.
 */
using Boltwork.Engine.Hosting;

namespace Boltwork.Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void HooksRunInOrderOverALifetime()
    {
        using var host = new HeadlessHost();
        var j = new Journal();
        var node = new Node("n");
        var r = node.AddComponent<Recorder>();
        r.Journal = j;
        // Awake and OnEnable ran inside AddComponent, before the journal was set.
        Assert.True(r.IsActiveAndEnabled);

        host.Step();
        host.Step();
        // OnDisable runs inside the setter, and the frame that follows adds nothing. Enabling
        // again brings OnEnable but no second Start.
        r.Enabled = false;
        host.Step();
        r.Enabled = true;
        host.Step();
        node.Destroy();
        // A frame after the destruction must leave no trace in the journal.
        host.Step();

        Assert.Equal(new[]
        {
            "n.Start", "n.Update", "n.LateUpdate",
            "n.Update", "n.LateUpdate",
            "n.OnDisable",
            "n.OnEnable", "n.Update", "n.LateUpdate",
            "n.OnDisable", "n.OnDestroy",
        }, j.Entries);
    }

    [Fact]
    public void AComponentOnAnInactiveNodeWakesWhenItIsActivated()
    {
        using var host = new HeadlessHost();
        var j = new Journal();
        var parent = new Node("parent");
        parent.SetActive(false);
        var child = new Node("child", parent);
        // The child's own flag is on, but its parent is off, so Awake is held back. That is why
        // the journal, set one line later, still catches it.
        var r = child.AddComponent<Recorder>();
        r.Journal = j;
        host.Step();
        Assert.Empty(j.Entries);

        parent.SetActive(true);
        host.Step();
        // Off and on again between two frames: both hooks run at once, and neither Awake nor Start
        // is repeated.
        parent.SetActive(false);
        parent.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "child.Awake", "child.OnEnable", "child.Start", "child.Update", "child.LateUpdate", "child.OnDisable", "child.OnEnable", "child.Update", "child.LateUpdate" }, j.Entries);
    }

    [Fact]
    public void DestroyingAComponentThatNeverWokeRunsNoHook()
    {
        using var host = new HeadlessHost();
        var j = new Journal();
        var node = new Node("n");
        node.SetActive(false);
        // The node is inactive, so Awake has not run. OnDisable and OnDestroy are owed only to a
        // component that woke.
        node.AddComponent<Recorder>().Journal = j;
        node.Destroy();
        Assert.Empty(j.Entries);
    }

    private sealed class Spawner : Component
    {
        public Journal Journal = new();
        private bool m_Done;

        protected override void Update()
        {
            // Adds one component only, so the second frame shows the spawned one without another
            // arriving.
            if (m_Done) return;
            m_Done = true;
            // Awake and OnEnable run inside this call, before the journal is set, so the expected
            // list begins with Start.
            var r = Node.AddComponent<Recorder>();
            r.Journal = Journal;
            r.Label = "spawned";
            Journal.Add("spawner.Update");
        }
    }

    [Fact]
    public void AComponentAddedDuringAFrameStartsAtTheNextBeforeItsFirstUpdate()
    {
        using var host = new HeadlessHost();
        var spawner = new Node("s").AddComponent<Spawner>();
        host.Step();
        host.Step();
        // In the first frame the newcomer gets neither Update nor LateUpdate, although LateUpdate
        // comes after it was added.
        Assert.Equal(new[] { "spawner.Update", "spawned.Start", "spawned.Update", "spawned.LateUpdate" }, spawner.Journal.Entries);
    }

    private sealed class Thrower : Component
    {
        public int Updates;
        protected override void Update()
        {
            // Counted before the throw, so the test can see that the component is still updated in
            // the next frame.
            Updates++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void AThrowingUpdateIsLoggedWithItsOwnerAndTheFrameGoesOn()
    {
        using var host = new HeadlessHost();
        var j = new Journal();
        var before = new Node("before").AddComponent<Recorder>();
        before.Journal = j;
        var parent = new Node("Level");
        var thrower = new Node("Bad", parent).AddComponent<Thrower>();
        var after = new Node("after").AddComponent<Recorder>();
        after.Journal = j;

        host.Step();
        host.Step();

        // A throw does not switch the component off: two frames give two updates and two logged
        // errors.
        Assert.Equal(2, thrower.Updates);
        Assert.Equal(2, j.Entries.Count(e => e == "after.Update"));
        Assert.Equal(2, j.Entries.Count(e => e == "after.LateUpdate"));
        var errors = host.Log.Of(LogLevel.Error).ToArray();
        Assert.Equal(2, errors.Length);
        Assert.StartsWith("Exception in Update of Thrower on \"Level/Bad\": InvalidOperationException: boom", errors[0]);
    }

    private sealed class SelfDestroyingAwake : Component
    {
        public static int Destroyed;
        /// <summary>
        /// Destroys the node while AddComponent is still running. The call must still return the
        /// component, which then reads as gone.
        /// </summary>
        protected override void Awake() => Node.Destroy();
        protected override void OnDestroy() => Destroyed++;
    }

    [Fact]
    public void ANodeDestroyedFromAwakeIsGoneAtOnce()
    {
        using var host = new HeadlessHost();
        var node = new Node("dup");
        var c = node.AddComponent<SelfDestroyingAwake>();
        Assert.False(node.IsAlive());
        Assert.False(c.IsAlive());
        Assert.False(c.IsActiveAndEnabled);
        Assert.Empty(host.Scene.Roots);
        // Shows that nothing of the destroyed component is left queued for a frame, where it could
        // throw.
        host.Step();
    }

    [Fact]
    public void HooksThrowingOnWakeAndDestroyAreContained()
    {
        using var host = new HeadlessHost();
        var node = new Node("n");
        node.AddComponent<ThrowsEverywhere>();
        node.Destroy();
        var errors = host.Log.Of(LogLevel.Error).ToArray();
        // The third word of "Exception in Awake of ..." is the hook's name. A failed Awake does
        // not keep the later hooks from running.
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable", "OnDestroy" }, errors.Select(e => e.Split(' ')[2]));
    }

    private sealed class ThrowsEverywhere : Component
    {
        protected override void Awake() => throw new Exception("a");
        protected override void OnEnable() => throw new Exception("e");
        protected override void OnDisable() => throw new Exception("d");
        protected override void OnDestroy() => throw new Exception("x");
    }
}
