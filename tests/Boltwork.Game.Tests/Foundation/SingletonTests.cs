/*
 * Follows the life of a Singleton<T> inside an engine context, with a private Counter that tallies
 * its OnInit calls. Reading Instance creates and initialises the object, CheckInstance only looks,
 * and Destroy makes the context forget it. Instances belong to the context that is current when
 * they are read, so each test enters its own.
 */
using Boltwork.Engine;
using Boltwork.Game;

namespace Boltwork.Game.Tests.Foundation;

public class SingletonTests
{
    private sealed class Counter : Singleton<Counter>
    {
        /// <summary>
        /// Static, so the tally outlives Destroy and context changes; zero it before counting.
        /// </summary>
        public static int Inits;
        public int OwnInits;
        protected override void OnInit()
        {
            base.OnInit();
            Inits++;
            OwnInits++;
        }
    }

    [Fact]
    public void CreatedOnceInitialisedOnceAndForgottenByDestroy()
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out _));
        Counter.Inits = 0;
        Assert.False(Counter.CheckInstance());
        Assert.False(Counter.CheckInstance()); // checking never creates

        var first = Counter.Instance;
        Assert.Same(first, Counter.Instance);
        // Instance has already run OnInit, so this extra Init must leave the tally at 1.
        first.Init();
        Assert.True(first.IsInited);
        Assert.Equal(1, Counter.Inits);
        Assert.True(Counter.CheckInstance());

        first.Destroy();
        Assert.False(Counter.CheckInstance());
        Assert.True(first.IsInited); // the old object keeps its flag
        var second = Counter.Instance;
        Assert.NotSame(first, second);
        Assert.Equal(1, second.OwnInits);
        Assert.Equal(2, Counter.Inits);
    }

    [Fact]
    public void EachContextHasItsOwnInstances()
    {
        Counter a, b;
        using (EngineContext.Enter(EngineContext.ForTest(1, out _))) a = Counter.Instance;
        using (EngineContext.Enter(EngineContext.ForTest(2, out _)))
        {
            Assert.False(Counter.CheckInstance());
            b = Counter.Instance;
        }
        Assert.NotSame(a, b);
    }
}
