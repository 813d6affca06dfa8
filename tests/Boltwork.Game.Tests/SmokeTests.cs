/*
 * Checks that the test assembly loads and its types resolve.
 */
namespace Boltwork.Game.Tests;

public class SmokeTests
{
    [Fact]
    public void AssemblyLoads() => Assert.NotNull(typeof(Boltwork.Game.Tests.SmokeTests).Assembly);
}
