/*
 * Proves that the test assembly loads and its types resolve.
 */
namespace Boltwork.Sdk.Tests;

public class SmokeTests
{
    [Fact]
    public void AssemblyLoads() => Assert.NotNull(typeof(Boltwork.Sdk.Tests.SmokeTests).Assembly);
}
