/*
 * Exercises `dev sdk notify` against a temporary data folder. Listing and refusals run inside the
 * test process through RunDev, while the scheduled notification runs in a child process with a
 * display. The two share nothing but the folder, so the list read afterwards shows what the child
 * saved there.
 */
using Boltwork.Engine.Tests.Window;
using Boltwork.Engine;

namespace Boltwork.Tests;

/// <summary>`dev sdk notify`: a notification scheduled through the SDK in a window, then the data folder's lists.</summary>
[Collection(ProgramWindowCollection.Name)]
public sealed class NotifyDevCommandTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case starts with an empty folder of
    /// its own.
    /// </summary>
    private readonly string m_Folder = Directory.CreateTempSubdirectory("bw-notify").FullName;

    public void Dispose() => Directory.Delete(m_Folder, true);

    private (int Code, string Output) RunDev(params string[] args)
    {
        var output = new StringWriter { NewLine = "\n" };
        // The test context lasts for this one call; state reaches the next call only through the
        // data folder.
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out _));
        int code = Program.Run(["--data-dir", m_Folder, "dev", "sdk", "notify", .. args], output);
        return (code, output.ToString());
    }

    [WindowFact]
    public void ANotificationShowsItsBannerWhenDueAndIsThenListedAsSent()
    {
        Assert.Equal("pending      0\nsent         0\n", RunDev("--list").Output);
        string picture = Path.Combine(m_Folder, "banner.png");
        // ProgramRunner splits this line at spaces, so neither the folder path nor the title may
        // contain one.
        var (code, output, err) = ProgramRunner.Run($"--data-dir {m_Folder} dev sdk notify --in 1 --title Hi --screenshot {picture} --frames 5", withDisplay: true);
        Assert.True(code == 0, err + output);
        Assert.Contains("scheduled: ID 1 \"Hi\", due in 1 s", output);
        Assert.Contains("arrived: ID 1 \"Hi\"", output);
        Assert.True(File.Exists(picture));

        var list = RunDev("--list").Output.Split('\n');
        Assert.Equal(["pending      0", "sent         1"], list.Take(2));
        Assert.Matches("^  ID 1  \\d{4}-\\d\\d-\\d\\d \\d\\d:\\d\\d:\\d\\d  \"Hi\"$", list[2]);
    }

    [Theory]
    [InlineData("--list", "--in", "3")]
    [InlineData("--in", "soon")]
    [InlineData("extra")]
    public void BadArgumentsAreRefused(params string[] args) => Assert.Equal(2, RunDev(args).Code);
}
