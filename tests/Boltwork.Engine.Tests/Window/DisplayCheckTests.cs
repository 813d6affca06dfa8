using System.Diagnostics;
using Boltwork.Engine.Platform;

namespace Boltwork.Engine.Tests.Window;

/// <summary>The display check against an X server of the test's own, with no other client.</summary>
[Collection(WindowCollection.Name)]
public sealed class DisplayCheckTests
{
    [XvfbFact]
    public void ADisplayWhoseLastClientJustLeftIsStillFoundAndHeld()
    {
        using var server = PrivateXServer.Start();
        // Each close leaves the server without clients, so it resets just as the next check
        // asks (a loaded machine refuses about one in three of these at the first try).
        for (int i = 0; i < 12; i++)
        {
            Assert.True(DisplayCheck.TryOpen(server.Display, out var held, out var reason), $"check {i}: {reason}");
            // While one is held the server stays up: a second connection beside it opens.
            Assert.True(DisplayCheck.TryOpen(server.Display, out var beside, out reason), $"beside check {i}: {reason}");
            beside.Dispose();
            held.Dispose();
        }
    }

    /// <summary>An Xvfb of its own, ended on dispose.</summary>
    private sealed class PrivateXServer : IDisposable
    {
        private readonly Process m_Process;

        private PrivateXServer(Process process, string display) { m_Process = process; Display = display; }

        public string Display { get; }

        public static PrivateXServer Start()
        {
            // -displayfd: the server picks a free number and writes it once it takes connections.
            var start = new ProcessStartInfo(XvfbFactAttribute.Program, "-displayfd 1 -nolisten tcp -screen 0 64x64x24")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            var process = Process.Start(start)!;
            _ = process.StandardError.ReadToEndAsync();
            var number = process.StandardOutput.ReadLine();
            Assert.False(string.IsNullOrWhiteSpace(number), "Xvfb did not start");
            return new PrivateXServer(process, ":" + number!.Trim());
        }

        public void Dispose()
        {
            if (!m_Process.HasExited) m_Process.Kill();
            m_Process.WaitForExit();
            m_Process.Dispose();
        }
    }
}

/// <summary>
/// A test that starts its own Xvfb: skipped where Xvfb is not installed, unless
/// BOLTWORK_REQUIRE_DISPLAY=1 (CI, which runs under Xvfb), in which case it fails for want of it.
/// </summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public const string Program = "Xvfb";

    public XvfbFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "X servers are for Linux";
        else if (Environment.GetEnvironmentVariable("BOLTWORK_REQUIRE_DISPLAY") == "1") return;
        else if (!OnPath(Program)) Skip = "Xvfb is not installed";
    }

    private static bool OnPath(string name)
        => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, name)));
}
