using System.Diagnostics;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.Tests;
using Boltwork.Window;

namespace Boltwork.Tests;

/// <summary>
/// Runs the built program in a child process, as from a shell, and waits for its end. The
/// time-out only guards against a program that hangs: it is far beyond a cold start, a
/// software GL context and a scene on a machine under heavy load. Every wait the tests make
/// is for the program's exit, never for a length of time.
/// </summary>
internal static class ProgramRunner
{
    private static readonly TimeSpan s_TimeOut = TimeSpan.FromMinutes(3);

    /// <param name="args">Space-separated arguments.</param>
    /// <param name="withDisplay">False removes DISPLAY from the program's environment.</param>
    /// <param name="environment">Variables set for the program.</param>
    public static (int Code, string Out, string Err) Run(string args, bool withDisplay, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = StartInfo(args, withDisplay);
        foreach (var (key, value) in environment ?? new Dictionary<string, string>()) start.Environment[key] = value;
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(s_TimeOut))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            Assert.Fail($"boltwork {args} did not finish within {s_TimeOut.TotalMinutes} minutes: {stderr.Result}{stdout.Result}");
        }
        // The parameterless wait also waits for the redirected output to be read to its end.
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Runs the program without a display and kills it (SIGKILL, no chance to close anything) as
    /// soon as it has printed <paramref name="lines"/> lines; the lines read, or all of them when
    /// it ended first.
    /// </summary>
    public static List<string> RunAndKill(string args, int lines)
    {
        var start = StartInfo(args, withDisplay: false);
        using var p = Process.Start(start)!;
        _ = p.StandardError.ReadToEndAsync();
        var read = new List<string>();
        var reading = Task.Run(() =>
        {
            while (read.Count < lines && p.StandardOutput.ReadLine() is { } line) read.Add(line);
        });
        if (!reading.Wait(s_TimeOut)) Assert.Fail($"boltwork {args} printed {read.Count} of {lines} lines within {s_TimeOut.TotalMinutes} minutes");
        if (!p.HasExited) p.Kill(entireProcessTree: true);
        p.WaitForExit();
        return read;
    }

    /// <summary>
    /// Runs the program with a display to take one screenshot (<paramref name="args"/> without
    /// --screenshot), checks that it ended well and returns the picture, rows from the top; the
    /// file is removed.
    /// </summary>
    public static (int W, int H, Color32[] Pixels) Screenshot(string args)
    {
        var path = Path.Combine(Path.GetTempPath(), $"bw-shot-{Guid.NewGuid():N}.png");
        try
        {
            var (code, _, err) = Run($"--screenshot {path} {args}", withDisplay: true);
            Assert.True(code == 0, err);
            return PngReader.Read(path);
        }
        finally
        {
            if (File.Exists(path)) File.Delete(path);
        }
    }

    /// <summary>The built program with its space-separated arguments, its output read by the caller.</summary>
    private static ProcessStartInfo StartInfo(string args, bool withDisplay)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in args.Split(' ', StringSplitOptions.RemoveEmptyEntries)) start.ArgumentList.Add(a);
        if (!withDisplay) start.Environment.Remove("DISPLAY");
        return start;
    }
}

/// <summary>
/// Tests that start the program with a window: one at a time, never beside each other, so
/// each run has the display and the processors as a player's would.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProgramWindowCollection
{
    public const string Name = "Window";
}
