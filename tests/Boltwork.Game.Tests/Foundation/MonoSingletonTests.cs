/*
 * Checks the life cycle of a MonoSingleton component against a headless scene. A nested probe
 * subclass counts its OnInit calls, so each test can tell creation from reuse. The tests follow
 * the instance from lazy creation, through a copy placed by hand and a duplicate, to destruction
 * and a change of host. Each test opens its own HeadlessHost, because the instance belongs to the
 * running host and a new host starts without one.
 */
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Game;

namespace Boltwork.Game.Tests.Foundation;

public class MonoSingletonTests
{
    public sealed class ProbeManager : MonoSingleton<ProbeManager>
    {
        public int InitCount;
        protected override void OnInit()
        {
            // The base call comes first, and the counter then shows how often initialisation
            // really ran.
            base.OnInit();
            InitCount++;
        }
    }

    [Fact]
    public void FirstUseMakesOneNodeAndInitialisesOnce()
    {
        using var host = new HeadlessHost();
        // CheckInstance only looks: the scene is still empty after it, whereas reading Instance
        // creates the node.
        Assert.False(ProbeManager.CheckInstance());
        Assert.Empty(host.Scene.Roots);

        var first = ProbeManager.Instance;
        var second = ProbeManager.Instance;
        // An explicit Init after first use must do nothing, so InitCount stays 1.
        first.Init();

        Assert.Same(first, second);
        Assert.Equal(1, first.InitCount);
        Assert.True(first.IsInited);
        var node = Assert.Single(host.Scene.Roots);
        Assert.Equal("ProbeManager", node.Name);
        Assert.True(ProbeManager.CheckInstance());

        // The instance has to outlive a scene clear, as managers are kept across level changes.
        host.Scene.Clear();
        Assert.True(first.IsAlive());
    }

    [Fact]
    public void AComponentPlacedInTheSceneIsTheInstanceAndADuplicateRemovesItself()
    {
        using var host = new HeadlessHost();
        var placed = new Node("SceneController").AddComponent<ProbeManager>();
        Assert.Equal(1, placed.InitCount);
        Assert.Same(placed, ProbeManager.Instance);
        Assert.Single(host.Scene.Roots);

        var dupNode = new Node("Duplicate");
        var dup = dupNode.AddComponent<ProbeManager>();
        Assert.False(dupNode.IsAlive());
        // The duplicate destroys its whole node before OnInit runs, hence a count of 0.
        Assert.Equal(0, dup.InitCount);
        Assert.Same(placed, ProbeManager.Instance);
        Assert.Same(placed, ProbeManager.Instance);
        Assert.Single(host.Scene.Roots);
    }

    [Fact]
    public void DestroyingTheInstanceLetsTheNextUseMakeAFreshOne()
    {
        using var host = new HeadlessHost();
        var first = ProbeManager.Instance;
        first.Destroy();
        Assert.False(first.IsAlive());
        Assert.False(ProbeManager.CheckInstance());
        Assert.Empty(host.Scene.Roots);

        var again = ProbeManager.Instance;
        Assert.NotSame(first, again);
        Assert.Equal(1, again.InitCount);
        Assert.True(again.IsAlive());
    }

    [Fact]
    public void EachHostStartsWithNoInstance()
    {
        ProbeManager first;
        using (new HeadlessHost())
        {
            first = ProbeManager.Instance;
        }
        using var host = new HeadlessHost();
        Assert.False(ProbeManager.CheckInstance());
        // The instance from the disposed host must not leak into this one.
        Assert.NotSame(first, ProbeManager.Instance);
    }
}
