/*
 * Passes once the runner can load this test assembly at all.
 */
namespace Boltwork.Content.Tests;

public class SmokeTests
{
    [Fact]
    public void AssemblyLoads() => Assert.NotNull(typeof(Boltwork.Content.Tests.SmokeTests).Assembly);
}
