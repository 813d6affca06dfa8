/*
 * Checks that an entered EngineContext receives log calls and gives way to the previous one when
 * disposed, and that equal seeds give equal random numbers.
 */
using Boltwork.Engine;

namespace Boltwork.Engine.Tests;

public class EngineContextTests
{
    [Fact]
    public void EnteredContextCapturesLogAndIsRestoredAfterwards()
    {
        var outer = EngineContext.Current;
        var ctx = EngineContext.ForTest(1, out var log);
        using (EngineContext.Enter(ctx))
        {
            Log.Warning("hello");
            Assert.Same(ctx, EngineContext.Current);
        }
        Assert.Same(outer, EngineContext.Current);
        Assert.Equal(new[] { (LogLevel.Warning, "hello") }, log.Entries);
    }

    [Fact]
    public void SeededSourcesRepeat()
    {
        var a = EngineContext.ForTest(42, out _);
        var b = EngineContext.ForTest(42, out _);
        var da = Enumerable.Range(0, 20).Select(_ => a.Random.Range(0, 1000)).ToArray();
        var db = Enumerable.Range(0, 20).Select(_ => b.Random.Range(0, 1000)).ToArray();
        Assert.Equal(da, db);
        // Both contexts have drawn 20 numbers by now, so the new sources are derived from the same
        // state.
        Assert.Equal(a.NewRandom().Range(0, 1000), b.NewRandom().Range(0, 1000));
    }
}
