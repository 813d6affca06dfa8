using Boltwork.Engine.Hosting;
using Vrinsoft;

namespace Boltwork.Game.Tests.Startup;

/// <summary>The SDK's analytics in a headless run of the game's parts.</summary>
internal static class SdkAnalytics
{
    /// <summary>
    /// Starts analytics as the SDK's start chain does and steps until it is ready, so events are
    /// logged as they are sent; the wall clock is then put back where it stood.
    /// </summary>
    public static void Start(HeadlessHost host)
    {
        var now = host.Clock.GetLocalNow().DateTime;
        AnalyticsManager.Initialize(null);
        Assert.True(host.StepUntil(AnalyticsManager.IsInitialized, maxFrames: 10));
        host.Clock.SetLocalNow(now);
    }
}
