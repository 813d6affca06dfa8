/*
 * Checks `dev ads status` by running several commands one after the other over the same data
 * folder. Each Run enters a new test context, so whatever one command leaves for the next, such as
 * remote values and the block counter, passes through that folder. The main test sets remote
 * values first, then asks for interstitials and compares the printed state with the recorded
 * analytics.
 */
using Boltwork.Engine;

namespace Boltwork.Tests;

/// <summary>`dev ads status`: the advert layer started over the data folder, its state, and interstitial requests against the campaign block.</summary>
public sealed class AdsStatusDevCommandTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("bw-ads-status").FullName;

    public void Dispose() => Directory.Delete(m_Folder, true);

    /// <summary>
    /// Takes any `dev` command, so that the same helper can prepare the remote values and then read
    /// the status. Each call acts as a separate launch.
    /// </summary>
    private (int Code, string[] Lines) Run(params string[] args)
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out _));
        var output = new StringWriter { NewLine = "\n" };
        int code = Program.Run(["--data-dir", m_Folder, "dev", .. args], output);
        return (code, output.ToString().Split('\n', StringSplitOptions.TrimEntries));
    }

    [Fact]
    public void TheServedBlockRefusesTheFirstTwoInterstitialsWithoutAnEventAndTheStrategiesFollowTheRemoteValues()
    {
        // Has to run before the status command, which reads the stored values as it starts. A
        // block_num of 2 is what makes the first two requests below fail and lets the third
        // through.
        Assert.Equal(0, Run("services", "remote", "set", "inter_block_config", """[{"campaign":"organic","block_num":2}]""").Code);
        Assert.Equal(0, Run("services", "remote", "set", "rewarded_ad_cs_config", "7").Code);
        var (code, lines) = Run("ads", "status", "--interstitials", "3");
        Assert.Equal(0, code);
        // The banner loads beside the interstitials: whether it has by now depends on the draws.
        Assert.Contains(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l,
            "^facade       inited yes, mediation started yes, removed no, banner wanted no, banner loaded (yes|no), advert on screen no$"));
        // The version follows the remote value 7 set above, for the interstitial strategy as well
        // as the rewarded one. No ladder was configured, hence 0 units.
        Assert.Contains("interstitial InterstitialAdsCsv7 (interstitial_ad_version csv7, ladder 0 units, logic none)", lines);
        Assert.Contains("rewarded     RewardedAdsCsv7 (rewarded_ad_version csv7, ladder 0 units)", lines);
        Assert.Contains("caps         global 60 s (no full-screen advert closed yet); capped now: no", lines);
        // The number and colon pick out the request lines; the state line that also starts with
        // "interstitial" has a strategy name there instead.
        var asked = lines.Where(l => System.Text.RegularExpressions.Regex.IsMatch(l, "^interstitial [0-9]+:")).ToArray();
        Assert.Equal(
        [
            "interstitial 1: refused; campaign block; no event; block counter 1",
            "interstitial 2: refused; campaign block; no event; block counter 2",
        ], asked[..2]);
        // The third goes on to the strategy, which reports it.
        Assert.StartsWith("interstitial 3: ", asked[2]);
        Assert.Contains("interstitial_ad_trigger", asked[2]);
        var records = File.ReadAllLines(Path.Combine(m_Folder, "standins", "analytics.jsonl"));
        // Three requests leave one trigger event, the third one's, because a request stopped by
        // the campaign block reports nothing.
        Assert.Single(records, l => l.Contains("\"event\":\"interstitial_ad_trigger\"", StringComparison.Ordinal));
        Assert.Contains(records, l => l.Contains("\"event\":\"ad_init_success\"", StringComparison.Ordinal));

        // The counter is never reset: the next launch's first request goes on to the checks.
        (_, lines) = Run("ads", "status", "--interstitials", "1");
        // This launch prints its own request as number 1, but the stored counter already stands at
        // 2, the whole block_num. The request is therefore not blocked, and the counter stays at 2
        // instead of growing.
        var next = Assert.Single(lines, l => l.StartsWith("interstitial 1: ", StringComparison.Ordinal));
        Assert.DoesNotContain("campaign block", next);
        Assert.EndsWith("block counter 2", next);
    }

    [Fact]
    public void StatusTakesNoMoreWords()
    {
        // A word after `status` is refused with exit code 2 rather than ignored, and the output
        // names the command.
        var (code, lines) = Run("ads", "status", "now");
        Assert.Equal(2, code);
        Assert.Contains(lines, l => l.Contains("dev ads", StringComparison.Ordinal));
    }
}
