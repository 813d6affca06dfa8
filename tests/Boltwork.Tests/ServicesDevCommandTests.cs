/*
 * Drives the `dev services` and `dev sdk` commands in process and checks their exit codes, their
 * printed text and the files they leave. Run and RunDev both hand Program.Run the same temporary
 * --data-dir, so what one call writes there the next can read. One test also plays the program
 * headless over that folder, to see that a game run picks up services.json and records it in its
 * analytics. xUnit builds a new instance per test, so no test meets another's files, and Dispose
 * removes the folder at the end.
 */
using System.Text.Json;
using Boltwork.Engine;

namespace Boltwork.Tests;

/// <summary>`dev services`: what it writes for a running game to poll, and what it reads back.</summary>
public sealed class ServicesDevCommandTests : IDisposable
{
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "boltwork-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Held from construction to Dispose; Run and RunDev enter a further context inside it for the
    /// length of one call.
    /// </summary>
    private readonly IDisposable m_Scope = EngineContext.Enter(EngineContext.ForTest(1, out _));

    public ServicesDevCommandTests() => Directory.CreateDirectory(m_Folder);

    public void Dispose()
    {
        m_Scope.Dispose();
        if (Directory.Exists(m_Folder)) Directory.Delete(m_Folder, true);
    }

    private (int Code, string Output) Run(params string[] args)
    {
        // A fixed line end lets the tests compare whole outputs on any platform.
        var output = new StringWriter { NewLine = "\n" };
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out var log));
        int code = Program.Run(["--data-dir", m_Folder, "dev", "services", .. args], output);
        return (code, output.ToString());
    }

    [Fact]
    public void NetRemoteAndPushWriteTheFilesAGamePollsAndStatusReadsThemBack()
    {
        Assert.Equal(0, Run("net", "0").Code);
        // The second call must replace the first value, so the file then holds 2 and not 0.
        Assert.Equal(0, Run("net", "2").Code);
        var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(m_Folder, "services.json"))).RootElement;
        Assert.Equal(2, settings.GetProperty("device").GetProperty("reachability").GetInt32());

        Assert.Equal(0, Run("remote", "set", "banner_enable", "false").Code);
        // Adds to remote.json without losing banner_enable. The words `false` and `120` are stored
        // as a JSON boolean and number, not as strings.
        Assert.Equal(0, Run("remote", "set", "revive_price", "120").Code);
        Assert.Equal("""{"banner_enable":false,"revive_price":120}""",
            JsonDocument.Parse(File.ReadAllText(Path.Combine(m_Folder, "remote.json"))).RootElement.GetRawText().Replace(" ", "").Replace("\n", ""));

        Assert.Equal(0, Run("push", "offer=super_deal", "--from", "shop").Code);
        Assert.Equal("""{"from":"shop","to":"boltwork","data":{"offer":"super_deal"}}""", File.ReadAllText(Path.Combine(m_Folder, "push-inbox.jsonl")).Trim());

        var (code, status) = Run("status");
        Assert.Equal(0, code);
        Assert.Contains("reachability                 2", status);
        Assert.Contains("canRequestAds", status);

        // With a file it can't parse the command gives 1 and leaves the text as it was, so a hand
        // edit with a typo is not lost.
        File.WriteAllText(Path.Combine(m_Folder, "services.json"), "{ broken");
        Assert.Equal(1, Run("net", "1").Code);
        Assert.Equal("{ broken", File.ReadAllText(Path.Combine(m_Folder, "services.json")));
        // services.json is still broken here, yet the code is 2: bad arguments are told apart from
        // an unreadable file.
        Assert.Equal(2, Run("net", "7").Code);
        Assert.Equal(2, Run("push", "novalue").Code);
    }

    [Fact]
    public void AHeadlessRunTakesTheDeferredLinkAsItsCampaignAndAnAbValueWrittenIsReadBack()
    {
        File.WriteAllText(Path.Combine(m_Folder, "services.json"), """{"social": {"deferredLink": "analysis://authority?campaign=c1&adset=s1"}}""");
        var (code, _, err) = ProgramRunner.Run($"--data-dir {m_Folder} --headless --frames 300", withDisplay: false);
        Assert.True(code == 0, err);
        // Single also fails when the run records the event twice. The link names no ad, so that
        // field holds the text "null".
        var traffic = File.ReadLines(Path.Combine(m_Folder, "standins", "analytics.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Single(r => r.TryGetProperty("event", out var e) && e.GetString() == "trafficsource");
        Assert.Equal("""{"campaign":"c1","adset":"s1","ad":"null"}""", traffic.GetProperty("params").GetRawText());
        Assert.Equal("c1\n", RunDev("sdk", "campaign").Output);

        Assert.Equal("(no A/B value: the game's default applies)", RunDev("sdk", "ab", "exp_k").Output.Split('\n')[0]);
        Assert.Equal(0, Run("ab", "set", "exp_k", "7").Code);
        Assert.Equal("7\nvid -10000000, in experiment: False\n", RunDev("sdk", "ab", "exp_k").Output);
        Assert.Equal(0, Run("ab", "set", "exp_k", "8", "--vid", "20099999").Code);
        // Writing another key must leave the value and vid of exp_k alone.
        Assert.Equal(0, Run("ab", "set", "other", "blue").Code);
        Assert.Equal("8\nvid 20099999, in experiment: True\n", RunDev("sdk", "ab", "exp_k").Output);
        // A later value keeps the key's vid.
        Assert.Equal(0, Run("ab", "set", "exp_k", "9").Code);
        Assert.Equal("9\nvid 20099999, in experiment: True\n", RunDev("sdk", "ab", "exp_k").Output);

        // Valid JSON, but an array where keys are needed: refused with 1 and left unchanged.
        File.WriteAllText(Path.Combine(m_Folder, "ab.json"), "[1]");
        Assert.Equal(1, Run("ab", "set", "exp_k", "1").Code);
        Assert.Equal("[1]", File.ReadAllText(Path.Combine(m_Folder, "ab.json")));
        Assert.Equal(2, Run("ab", "set", "exp_k").Code);
    }

    /// <summary>
    /// Like Run but without the `services` word, which lets a test reach `dev sdk` over the same
    /// folder.
    /// </summary>
    private (int Code, string Output) RunDev(params string[] args)
    {
        var output = new StringWriter { NewLine = "\n" };
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out _));
        int code = Program.Run(["--data-dir", m_Folder, "dev", .. args], output);
        return (code, output.ToString());
    }

    [Fact]
    public void TailPrintsTheLastLinesOfARecordFileAndRefusesANameThatIsNotAStream()
    {
        var folder = Directory.CreateDirectory(Path.Combine(m_Folder, "standins")).FullName;
        File.WriteAllLines(Path.Combine(folder, "analytics.jsonl"), Enumerable.Range(1, 30).Select(i => $"{{\"n\":{i}}}"));
        var (code, output) = Run("tail", "analytics", "--lines", "2");
        Assert.Equal((0, "{\"n\":29}\n{\"n\":30}\n"), (code, output));
        Assert.Equal(2, Run("tail", "../preferences").Code);
    }
}
