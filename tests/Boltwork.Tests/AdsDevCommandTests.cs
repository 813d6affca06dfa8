/*
 * Checks the `dev ads` command from the outside, through its exit code, its printed timeline and
 * the records it leaves in the data folder. The two window tests run the program with a display,
 * cut the timeline lines out of the output by their " s  " separator, compare their order, and
 * then read the JSON lines under "standins". The last test calls Program.Run directly, since bad
 * arguments are turned down without a window.
 */
using Boltwork.Engine.Tests.Window;
using Boltwork.Engine;

namespace Boltwork.Tests;

/// <summary>`dev ads`: a demo in the window prints the callbacks in order and leaves them in the records.</summary>
[Collection(ProgramWindowCollection.Name)]
public sealed class AdsDevCommandTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("bw-ads").FullName;

    public void Dispose() => Directory.Delete(m_Folder, true);

    [WindowFact]
    public void ARewardedDemoClosedEarlyPrintsItsCallbacksInOrderWithoutAReward()
    {
        string picture = Path.Combine(m_Folder, "rewarded.png");
        // The advert is closed at second 2, before the reward is earned, so the expected steps go
        // from "revenue" straight to "hidden" and the records hold no Reward event.
        var (code, output, err) = ProgramRunner.Run($"--data-dir {m_Folder} dev ads demo rewarded --close-at 2 --screenshot {picture} --frames 300", withDisplay: true);
        Assert.True(code == 0, err + output);
        // Keeps the first word after the time: a line such as "1.2 s  loaded x" gives "loaded".
        // Lines without the separator aren't part of the timeline and drop out.
        var steps = output.Split('\n').Where(l => l.Contains(" s  ", StringComparison.Ordinal)).Select(l => l.Split(" s  ")[1].Split(' ')[0]).ToArray();
        Assert.Equal(["demo:", "started", "loaded", "show", "displayed", "revenue", "hidden"], steps);
        Assert.True(File.Exists(picture));
        var records = File.ReadAllLines(Path.Combine(m_Folder, "standins", "ads.jsonl"));
        Assert.Contains(records, l => l.Contains("\"op\":\"event\"") && l.Contains("\"event\":\"Hidden\""));
        Assert.DoesNotContain(records, l => l.Contains("\"event\":\"Reward\""));
    }

    [WindowFact]
    public void AnInterstitialOfTheAdvertManagerIsShownByItsStrategyAndReportedUntilTheCallerHearsItIsOver()
    {
        var (code, output, err) = ProgramRunner.Run($"--data-dir {m_Folder} dev ads demo interstitial --via manager", withDisplay: true);
        Assert.True(code == 0, err + output);
        var lines = output.Split('\n').Where(l => l.Contains(" s  ", StringComparison.Ordinal)).Select(l => l.Split(" s  ")[1].Trim()).ToArray();
        int asked = Array.FindIndex(lines, l => l == "ShowInterstitial \"demo\" answered True");
        int over = Array.FindIndex(lines, l => l.StartsWith("dismissed", StringComparison.Ordinal));
        // FindIndex gives -1 for a missing line, so the comparison also proves that both lines
        // exist. The request must come after at least one other line, and the dismissal after the
        // request.
        Assert.True(asked > 0 && over > asked, output);
        Assert.Equal(["event ad_request", "event ad_filled"], lines[1..3].Select(l => l.Split(' ')[0] + " " + l.Split(' ')[1]));
        var records = File.ReadAllLines(Path.Combine(m_Folder, "standins", "analytics.jsonl"));
        // Each of these must be recorded exactly once; a second copy would mean that one show was
        // reported twice.
        foreach (var name in new[] { "interstitial_ad_trigger", "interstitial_ad_show", "ad_impression", "interstitial_ad_impression" })
            Assert.Single(records, l => l.Contains($"\"event\":\"{name}\"", StringComparison.Ordinal));
        Assert.Contains(records, l => l.Contains("\"event\":\"ad_result\"", StringComparison.Ordinal) && l.Contains("\"ad_result\":\"Success\"", StringComparison.Ordinal));
    }

    [Fact]
    public void BadArgumentsAreRefused()
    {
        using var _ = EngineContext.Enter(EngineContext.ForTest(1, out var _));
        // Covers a missing or unknown format, an unknown --via, a stray word, and pairs that don't
        // go together: "manager" is accepted for an interstitial above but refused for a rewarded
        // advert. Each case must exit with 2 and name the command in its output.
        foreach (var args in new[] { new[] { "demo", "rewarded", "--via", "bridge" }, ["demo", "popup"], ["demo"], ["debugger", "extra"], ["demo", "banner", "--via", "cable"], ["demo", "rewarded", "--via", "manager"] })
        {
            var output = new StringWriter();
            Assert.Equal(2, Program.Run(["--data-dir", m_Folder, "dev", "ads", .. args], output));
            Assert.Contains("dev ads", output.ToString());
        }
    }
}
