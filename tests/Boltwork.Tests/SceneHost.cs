using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Game;
using Boltwork.Window;

namespace Boltwork.Tests;

/// <summary>A scene of the command line built headless at 1080 × 1920, and the check that it ran without a fault.</summary>
internal static class SceneHost
{
    public static HeadlessHost Build(string line, DateTime localNow)
    {
        Assert.True(LaunchOptions.TryParse(line.Split(' '), out var options, out var error), error);
        var host = new HeadlessHost(localNow: localNow);
        ScreenAdapter.SetScreen(ScreenAdapter.ScreenMetrics.Full(1080, 1920));
        DemoScene.Build(options);
        return host;
    }

    public static void NoFaults(HeadlessHost host)
        => Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error || e.Message.Contains("Exception", StringComparison.Ordinal));
}
