/*
 * Drives `dev ads rewarded` in process and checks in which order a rewarded strategy loads its
 * adverts and which one each show picks. Run executes the command in a fresh test context over the
 * temporary data folder and returns the exit code with the printed lines. Requests then reduces
 * those lines to the loads and fills that the tests compare.
 */
using Boltwork.Engine;

namespace Boltwork.Tests;

/// <summary>`dev ads rewarded`: a rewarded strategy over scripted fills, its loads as they come and the unit each show chooses.</summary>
public sealed class AdsRewardedDevCommandTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("bw-ads-rewarded").FullName;

    public void Dispose() => Directory.Delete(m_Folder, true);

    /// <summary>
    /// The writer's line end is fixed to "\n" so that the split works alike on each platform.
    /// Entries are trimmed, which lets the tests compare whole lines without regard to padding at
    /// the ends.
    /// </summary>
    private (int Code, string[] Lines) Run(params string[] args)
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out _));
        var output = new StringWriter { NewLine = "\n" };
        int code = Program.Run(["--data-dir", m_Folder, "dev", "ads", "rewarded", .. args], output);
        return (code, output.ToString().Split('\n', StringSplitOptions.TrimEntries));
    }

    /// <summary>
    /// Keeps the timeline lines about loads and drops the time and its unit, the first two words:
    /// "0.5 s  ad_request dev-top-10 0-1" becomes "ad_request dev-top-10 0-1". Runs of spaces
    /// shrink to one.
    /// </summary>
    private static string[] Requests(string[] lines)
        => lines.Where(l => l.Contains(" s  ad_", StringComparison.Ordinal)).Select(l => string.Join(' ', l.Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(2))).ToArray();

    [Fact]
    public void TheCacheClimbsTheFloorsAndEachShowTakesTheBestReadyAdvert()
    {
        var (code, lines) = Run("--strategy", "7", "--units", "5", "--shows", "2");
        Assert.Equal(0, code);
        Assert.StartsWith("strategy     RewardedAdsCsv7, base local-", lines.Single(l => l.StartsWith("strategy", StringComparison.Ordinal)));
        Assert.Contains("remote       rewarded_ad_cache_max 4, rewarded_ad_cache_min 2, rewarded_ad_request_step 1", lines);
        // The slice passes over the first three entries and follows the climb from there. Each
        // fill adds one to the cache and is followed by a request for the next higher unit, until
        // the count reaches rewarded_ad_cache_max, which is 4.
        Assert.Equal(
        [
            "ad_filled dev-top-10 0_1 cache 2 eCPM 15",
            "ad_request dev-top-20 0_2 cache 2",
            "ad_filled dev-top-20 0_2 cache 3 eCPM 25",
            "ad_request dev-top-30 0_3 cache 3",
            "ad_filled dev-top-30 0_3 cache 4 eCPM 35",
        ], Requests(lines)[3..8]);
        Assert.Contains("show 1       dev-top-30 (eCPM 35) of 4 ready", lines);
        // The first show used up the advert with eCPM 35, so three are left and the best of them
        // is 25.
        Assert.Contains("show 2       dev-top-20 (eCPM 25) of 3 ready", lines);
        Assert.Equal(2, lines.Count(l => l == "result true (watched)"));
        var analytics = File.ReadAllLines(Path.Combine(m_Folder, "standins", "analytics.jsonl"));
        Assert.Equal(2, analytics.Count(l => l.Contains("\"event\":\"reward_ad_over\"", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheBaseAndTopStrategyHoldsOneTopAdvertAndTheStepAndBoundsCanBeSet()
    {
        var (code, lines) = Run("--strategy", "3", "--units", "2", "--shows", "0");
        Assert.Equal(0, code);
        // The list is complete: after the base and one top advert nothing more is requested,
        // although a second top unit is configured. With --shows 0 nothing is consumed, so only
        // the loading is seen.
        Assert.Equal(["ad_request local-rewarded-unit 0-0", "ad_filled local-rewarded-unit 0-0 cache 1 eCPM 5", "ad_request dev-top-10 0-1", "ad_filled dev-top-10 0-1 cache 2 eCPM 15"],
            Requests(lines));

        (code, lines) = Run("--strategy", "8", "--units", "4", "--step", "2", "--cache-max", "3", "--shows", "0");
        Assert.Equal(0, code);
        // A step of 2 over four units asks for the second and the fourth and passes over
        // dev-top-10 and dev-top-30. Base requests are filtered out by the "dev-" prefix.
        Assert.Equal(["dev-top-20", "dev-top-40"], Requests(lines).Where(l => l.StartsWith("ad_request dev-", StringComparison.Ordinal)).Select(l => l.Split(' ')[1]));

        // A strategy number that isn't offered and a stray word both end with exit code 2.
        Assert.Equal(2, Run("--strategy", "5").Code);
        Assert.Equal(2, Run("now").Code);
    }
}
