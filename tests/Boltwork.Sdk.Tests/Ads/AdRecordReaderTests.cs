using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Sdk.Tests.Ads;

public class AdRecordReaderTests
{
    private const string Info = """{"adUnitId":"u1","revenue":0.0123,"networkName":"OmbrelAds","placement":"home","adFormat":"INTER","waterfall":"w","cacheTime":1710000000123,"networkPlacement":"np","isCached":true}""";
    private const string Error = """{"code":204,"message":"No Fill","mediatedNetworkErrorCode":3,"mediatedNetworkErrorMessage":"m","latencyMillis":120,"waterfall":"w"}""";
    private const string Blocks = """[{"campaign":"organic","block_num":2},{"campaign":"c1","block_num":1}]""";
    private const string Ladders = """{"interstitial":[{"aid":"i1","ecpm":30,"keywords":"k1"},{"aid":"i2","ecpm":10,"keywords":"k2"}],"rewarded":[{"aid":"r1","ecpm":50,"keywords":"k"}]}""";
    private const string Logic = """[{"day":0,"config":{"logic":2,"size":5}},{"day":3,"config":null}]""";

    [Fact]
    public void TheBridgesRecordsReadByTheirExactNames()
    {
        using var host = new HeadlessHost();
        var info = VrinAdInfo.Read(BridgeAdJson.Info("u1", 0.0123, "OmbrelAds", "home", "INTER", "w", 1710000000123, "np", true))!;
        Assert.Equal(("u1", 0.0123, "OmbrelAds", "home", "INTER", "w", 1710000000123L, "np", true),
            (info.adUnitId, info.revenue, info.networkName, info.placement, info.adFormat, info.waterfall, info.cacheTime, info.networkPlacement, info.isCached));
        var error = VrinAdError.Read(BridgeAdJson.Error(204, "No Fill", "w", 120));
        Assert.Equal((204, "No Fill", 204, "No Fill", 120L, "w"), (error.code, error.message, error.mediatedNetworkErrorCode, error.mediatedNetworkErrorMessage, error.latencyMillis, error.waterfall));

        // What the strategies add survives a round trip; a key of another case is not the field.
        info.isWinner = true;
        info.requestKey = "K";
        info.filledTime = new DateTime(2024, 3, 4, 10, 0, 0);
        var again = VrinAdInfo.Read(info.ToJson())!;
        Assert.Equal((true, "K", info.filledTime), (again.isWinner, again.requestKey, again.filledTime));
        Assert.Equal("", VrinAdInfo.Read("""{"AdUnitId":"x","extra":[1,2]}""")!.adUnitId);
        Assert.Equal((VrinAdError.TimeoutCode, VrinAdError.TimeoutMessage), (VrinAdError.Timeout().code, VrinAdError.Read(VrinAdError.Timeout().ToJson()).message));
    }

    public static TheoryData<string, bool, bool> BadRecords => new()
    {
        // Columns: the text, whether it reads as an advert, whether it reads as an error (unknown keys are ignored).
        { "", false, false },
        { "null", false, false },
        { "[]", false, false },
        { "{", false, false },
        { "12", false, false },
        { "\"text\"", false, false },
        { new string('[', 40) + new string(']', 40), false, false },
        { "{\"adUnitId\":\"" + new string('x', 16 * 1024) + "\"}", false, false },
        { """{"revenue":"lots"}""", false, true },
        { """{"cacheTime":1.5}""", false, true },
        { """{"isCached":"yes"}""", false, true },
        { """{"adUnitId":{"nested":1}}""", false, true },
        { """{"code":99999999999}""", true, false },
        { """{"message":5}""", true, false },
        { """{"code":"204"}""", true, true },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void AnUnreadableAdvertRecordIsNoneAndAnUnreadableErrorIsCodeZeroEachWithALine(string text, bool info, bool error)
    {
        using var host = new HeadlessHost();
        Assert.Equal(info, VrinAdInfo.Read(text) != null);
        var read = VrinAdError.Read(text);
        if (!error) Assert.Equal((0, "", ""), (read.code, read.message, read.waterfall));
        int lines = (info ? 0 : 1) + (error ? 0 : 1);
        Assert.Equal(lines, host.Log.Of(LogLevel.Warning).Count(l => l.Contains("bridge", StringComparison.Ordinal) && l.Contains("does not read", StringComparison.Ordinal)));
    }

    // Columns: the remote text, whether it reads, the entries read.
    [Theory]
    [InlineData(Blocks, true, "organic:2 c1:1")]
    [InlineData("null", true, "")]
    [InlineData("""[{"campaign":null,"block_num":1},null]""", true, ":1")]
    [InlineData("""[{"block_num":2.5}]""", false, "")]
    [InlineData("""{"campaign":"organic","block_num":2}""", false, "")]
    [InlineData("""[{"campaign":3}]""", false, "")]
    [InlineData("[1]", false, "")]
    public void TheBlockListReadsAsAListOfEntries(string text, bool reads, string entries)
    {
        Assert.Equal(reads, AdBlock.TryReadList(text, out var list, out var error));
        Assert.Equal(entries, string.Join(" ", list.Select(b => $"{b.campaign}:{b.block_num}")));
        Assert.Equal(reads, error.Length == 0);
    }

    // Columns: the remote text, whether it reads, the interstitial and rewarded units read ("none": no list).
    [Theory]
    [InlineData(Ladders, true, "i1 i2", "r1")]
    [InlineData("", true, "none", "none")]
    [InlineData("null", true, "none", "none")]
    [InlineData("{}", true, "none", "none")]
    [InlineData("""{"interstitial":[null,{"aid":null,"ecpm":"5"}]}""", true, "", "none")]
    [InlineData("""{"interstitial":{"aid":"i1"}}""", false, "none", "none")]
    [InlineData("""{"rewarded":[{"ecpm":"high"}]}""", false, "none", "none")]
    [InlineData("[]", false, "none", "none")]
    public void TheLaddersReadAsTwoListsOfUnits(string text, bool reads, string interstitial, string rewarded)
    {
        Assert.Equal(reads, TopAdConfig.TryRead(text, out var config, out _));
        static string Units(List<AdConfigInfo>? list) => list == null ? "none" : string.Join(" ", list.Select(u => u.aid));
        Assert.Equal((interstitial, rewarded), (Units(config?.interstitial), Units(config?.rewarded)));
    }

    [Fact]
    public void TheLogicListReadsItsDaysAndConfigs()
    {
        Assert.True(InterLogicConfig.TryReadList(Logic, out var list, out _));
        Assert.Equal("Day: 0, Config: Logic: 2, Size: 5|Day: 3, Config: ", string.Join("|", list!));
        Assert.True(InterLogicConfig.TryReadList("null", out list, out _));
        Assert.Null(list);
        Assert.False(InterLogicConfig.TryReadList("""[{"day":"x"}]""", out _, out _));
    }

    /// <summary>Cut, doubled, swapped and JSON-punctuated variants of a valid text, from one seed.</summary>
    private static IEnumerable<string> Mutants(string text, int seed, int count)
    {
        var random = new Random(seed);
        const string noise = "{}[]\":,0123456789.-eE \\ntrufalsx\u00e9\u0000";
        for (int i = 0; i < count; i++)
        {
            var chars = text.ToList();
            int edits = random.Next(1, 6);
            for (int e = 0; e < edits && chars.Count > 0; e++)
            {
                int at = random.Next(chars.Count);
                switch (random.Next(5))
                {
                    case 0: chars.RemoveAt(at); break;
                    case 1: chars.Insert(at, noise[random.Next(noise.Length)]); break;
                    case 2: chars[at] = noise[random.Next(noise.Length)]; break;
                    case 3: chars.RemoveRange(at, chars.Count - at); break;
                    default: chars.InsertRange(at, chars.GetRange(at, Math.Min(chars.Count - at, random.Next(1, 12)))); break;
                }
            }
            yield return new string(chars.ToArray());
        }
    }

    [Fact]
    public void MutatedRecordsNeverThrowAndWhatReadsHasNoMissingTexts()
    {
        using var host = new HeadlessHost();
        EngineContext.Current.LogSink = NullLogSink.Instance;
        foreach (var text in Mutants(Info, 1, 1500))
            if (VrinAdInfo.Read(text) is { } info)
                Assert.All(new[] { info.adUnitId, info.networkName, info.placement, info.adFormat, info.waterfall, info.requestType, info.networkPlacement, info.requestKey }, Assert.NotNull);
        foreach (var text in Mutants(Error, 2, 1500))
        {
            var error = VrinAdError.Read(text);
            Assert.All(new[] { error.message, error.mediatedNetworkErrorMessage, error.waterfall }, Assert.NotNull);
        }
        foreach (var text in Mutants(Blocks, 3, 1500))
            if (AdBlock.TryReadList(text, out var list, out _)) Assert.All(list, b => Assert.NotNull(b.campaign));
        foreach (var text in Mutants(Ladders, 4, 1500))
            if (TopAdConfig.TryRead(text, out var config, out _) && config != null)
                Assert.All((config.interstitial ?? []).Concat(config.rewarded ?? []), u => Assert.True(u.aid != null && u.keywords != null));
        foreach (var text in Mutants(Logic, 5, 1500))
            if (InterLogicConfig.TryReadList(text, out var entries, out _)) Assert.All(entries ?? [], Assert.NotNull);
    }
}
