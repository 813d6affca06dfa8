/*
 * Checks `dev conversion`, which plays ad impressions, closes, failures, fills and level ends
 * against the conversion rules and prints the events that result. Counters live in the data
 * folder, so each command run in one test counts as a further launch of the same install, and the
 * order of the runs matters. Most expected lines are compared whole, so an added, missing or
 * reordered field in an event fails the test.
 */
using Boltwork.Engine;

namespace Boltwork.Tests;

public sealed class ConversionDevCommandTests : IDisposable
{
    /// <summary>
    /// Each test case gets its own folder, so it begins as a fresh install at launch 1.
    /// </summary>
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "boltwork-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(m_Folder)) Directory.Delete(m_Folder, true);
    }

    private (int Code, string[] Lines) InFolder(params string[] args)
    {
        // A new context for each call leaves the data folder as the one thing carried from launch
        // to launch.
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out _));
        var output = new StringWriter { NewLine = "\n" };
        int code = Program.Run(["--data-dir", m_Folder, "dev", "conversion", .. args], output);
        return (code, output.ToString().Split('\n', StringSplitOptions.TrimEntries));
    }

    [Fact]
    public void ImpressionsAndLevelsFollowTheRulesOverTheDataFoldersCountersLaunchAfterLaunch()
    {
        // Two impressions total 0.008 USD, still under 0.01. The third brings 0.012 and crosses
        // it, which is why the event is looked for after the "--- 3" heading.
        var (code, lines) = InFolder("impression", "REWARDED", "0.004", "--times", "3");
        Assert.Equal(0, code);
        Assert.Contains(lines, l => l.StartsWith("install      first open ", StringComparison.Ordinal) && l.EndsWith("this launch at hour 0, install day 1, launch 1", StringComparison.Ordinal));
        Assert.Contains("launch       gg_active_days_1 {}", lines);
        // The third impression reaches the 0.01 USD rules with the single-precision total.
        int third = Array.IndexOf(lines, "--- 3");
        // The long fraction is 0.012 summed in single precision and printed as a double. Summing
        // in double precision would change the text and fail here. A missing heading gives index
        // -1, and the slice then throws.
        Assert.Contains("analytics    aeo_troas {\"currency\":\"USD\",\"value\":0.012000000104308128}", lines[third..]);
        Assert.Equal(3, lines.Count(l => l.StartsWith("analytics    reward_ad_impression {\"impression_scene\":\"dev\"", StringComparison.Ordinal)));
        Assert.Equal(3, lines.Count(l => l.StartsWith("attribution  adRevenue network=\"dev-network\"", StringComparison.Ordinal)));
        Assert.Contains("social       appEvent event=\"fb_mobile_initiated_checkout\" valueToSum=null params=null", lines);
        // The counter lines at the end show the saved values: the daily rewarded count is a
        // number, the session count a quoted text.
        Assert.Contains(lines, l => l.StartsWith("aeo_daily_rewarded_value ", StringComparison.Ordinal) && l.EndsWith(" 3", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("rewarded_session_count ", StringComparison.Ordinal) && l.EndsWith(" \"3\"", StringComparison.Ordinal));
        // The records are in the data folder too.
        var records = File.ReadAllLines(Path.Combine(m_Folder, "standins", "analytics.jsonl"));
        Assert.Equal(3, records.Count(r => r.Contains("\"event\":\"reward_ad_impression\"", StringComparison.Ordinal)));

        (code, lines) = InFolder("level", "5", "--at", "30");
        // Hour 30 lies in the second 24 hours after the first open, hence install day 2. The
        // folder already holds one launch, hence launch 2.
        Assert.Equal(0, code);
        Assert.Contains(lines, l => l.EndsWith("this launch at hour 30, install day 2, launch 2", StringComparison.Ordinal));
        Assert.Contains("launch       gg_consecutive_active_days_2 {}", lines);
        Assert.Contains("social       appEvent event=\"fb_mobile_level_achieved\" valueToSum=null params=null", lines);
        Assert.Contains(lines, l => l.StartsWith("VrinsoftLevels ", StringComparison.Ordinal) && l.EndsWith(" 1", StringComparison.Ordinal));
        // The text was "3" after the first launch. The second one showed no rewarded ad and adds
        // its own 0 after a dash.
        Assert.Contains(lines, l => l.StartsWith("rewarded_session_count ", StringComparison.Ordinal) && l.EndsWith(" \"3-0\"", StringComparison.Ordinal));
    }

    [Fact]
    public void ClosesFailuresFillsAndTheRulesInForce()
    {
        var (_, lines) = InFolder("close", "REWARDED");
        // A close with no further options counts as not rewarded, and the ad_result event then
        // says "Break".
        Assert.Contains("analytics    reward_ad_over {\"impression_scene\":\"dev\",\"request_key\":\"dev-request\",\"placement_id\":\"dev-REWARDED\",\"impression_time\":30,\"network_name\":\"dev-network\",\"rewarded\":\"False\"}", lines);
        Assert.Contains(lines, l => l.StartsWith("analytics    ad_result {", StringComparison.Ordinal) && l.EndsWith("\"ad_result\":\"Break\"}", StringComparison.Ordinal));

        (_, lines) = InFolder("fail", "INTER", "--reason", new string('r', 150), "--placement", "shop");
        // The 150 characters of the reason are cut into pieces of 100 and 50, each sent in a
        // numbered field. The --placement value takes the place of "dev" as the scene.
        Assert.Contains(lines, l => l.StartsWith("analytics    interstitial_ad_display_failed {\"impression_scene\":\"shop\"", StringComparison.Ordinal)
                                    && l.EndsWith($"\"error_massage_0\":\"{new string('r', 100)}\",\"error_massage_1\":\"{new string('r', 50)}\"}}", StringComparison.Ordinal));

        (_, lines) = InFolder("fill", "INTER", "0.0025", "--cache", "-1");
        // The revenue is printed as given, and the -1 for --cache is taken as a value, not
        // mistaken for an option.
        Assert.Contains("analytics    ad_filled {\"request_type\":\"0-0\",\"request_config\":\"dev-INTER\",\"ad_format\":\"INTER\",\"request_key\":\"dev-request\",\"waterfall\":\"dev-waterfall\",\"ad_revenue\":0.0025}", lines);

        (_, lines) = InFolder("rules");
        Assert.Contains("tROAS (11)", lines);
        Assert.Contains("Accrue (3)", lines);
        // The misspelt field names are part of the printed text, so correcting them in the command
        // means changing this line too.
        Assert.Contains("id:Rewarded, event_name:aeo_daily_rewarded, af_event_name:, adjust_event_token:, fb_map_event:AddedToCart, is_single:True, time_begin:0, time_end:-1, thresold_int:4, thresold_float:0, event_reset_period:24, is_date:False, is_hide:False", lines);
    }

    // Columns: the arguments, the refusal's first line.
    [Theory]
    [InlineData("impression REWARDED", "dev conversion: bad arguments \"impression REWARDED\"")]
    [InlineData("impression REWARDED -1", "dev conversion: \"-1\" is no revenue (a number, 0 or more)")]
    [InlineData("fill INTER lots", "dev conversion: \"lots\" is no revenue (a number, 0 or more)")]
    [InlineData("level five", "dev conversion: \"five\" is no level number")]
    [InlineData("level 5 --at -2", "dev conversion: option --at needs a number of hours, 0 or more, not \"-2\"")]
    [InlineData("shout", "dev conversion: bad arguments \"shout\"")]
    public void BadArgumentsAreRefusedWithTheUsage(string arguments, string refusal)
    {
        // The row is split at spaces, so no single argument in these rows can contain one.
        var (code, lines) = InFolder(arguments.Split(' '));
        Assert.Equal(2, code);
        // The refusal must be the very first line, ahead of any usage text.
        Assert.Equal(refusal, lines[0]);
    }
}
