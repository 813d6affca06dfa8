/*
 * Exercises the simulated advert network behind the mediation SDK: its start, how each load is
 * decided, and how settings are read and limited. A load's outcome comes from a scripted answer if
 * one is queued, otherwise from the unit's fill, eCPM and floor, and it reaches the listeners on a
 * later frame. Tests set a unit up, call Listen, load, step the host, and then compare the events
 * with the records in the journal. Settings arrive either as JSON text, where wrong values are
 * logged and replaced by defaults, or from code, where they are clamped.
 */
using System.Text.Json;
using Vrinsoft.Standins;

namespace Boltwork.Sdk.Tests.Standins;

/// <summary>The simulated advert network through the mediation SDK: start, loads, floors, draws and their records, bad settings.</summary>
public sealed class AdNetworkTests
{
    [Fact]
    public void TheStartReportsLaterWithTheConsentGeographyAndAFailedStartLeavesLoadsRefused()
    {
        using var rig = new AdsRig(start: false);
        // The override decides the geography the start reports: a regulated region comes back as
        // Gdpr.
        ConsentStandin.Current.RegionOverride = ConsentStandin.Regulated;
        rig.Sdk.Initialize(c => rig.Add($"started {c.IsSuccessfullyInitialized} {c.ConsentFlowUserGeography}"));
        Assert.Empty(rig.Seen);
        rig.Host.StepSeconds(0.6);
        Assert.Equal(["started True Gdpr"], rig.Seen);
        Assert.True(rig.Sdk.IsInitialized);

        // The geography is given in the settings this time, and failFirst makes the first start
        // fail, which is the only one here.
        using var failed = new AdsRig(start: false, settings: """{"ads": {"geography": "Unknown", "rules": {"start": {"failFirst": 1}}}}""");
        failed.Sdk.Initialize(c => failed.Add($"started {c.IsSuccessfullyInitialized} {c.ConsentFlowUserGeography}"));
        failed.Listen(failed.Sdk.Rewarded);
        failed.Host.StepSeconds(0.6);
        failed.Sdk.Rewarded.Load("r");
        failed.Host.Step();
        // A load after the failed start is still answered, with the code for an SDK that is not
        // initialised, so callers are not left waiting.
        Assert.Equal(["started False Unknown", $"loadFailed r {AdNetworkStandin.NotInitializedCode} The SDK is not initialised"], failed.Events);
        Assert.False(failed.Sdk.Rewarded.IsReady("r"));
    }

    [Fact]
    public void EveryLoadIsAnsweredOnceOnALaterFrameWithItsDrawsRecorded()
    {
        using var rig = new AdsRig();
        var ads = rig.Network;
        // The list is used up in order, one value per load: 30 gives the first load a revenue of
        // 0.03, and 10 gives the second 0.01.
        ads.Unit("filled").Ecpm = EcpmDraw.List(30, 10);
        ads.Unit("filled").Networks = ["NetA"];
        ads.Unit("empty").Fill = 0;
        ads.Unit("low").Ecpm = EcpmDraw.Fixed(4);
        // The floor of 5 is above the fixed eCPM of 4, so this unit answers with no fill although
        // its fill chance is untouched.
        ads.Unit("low").Floor = AdFloor.At(5);
        ads.Unit("silent").NeverAnswersChance = 1;
        rig.Listen(rig.Sdk.Interstitial);
        foreach (var unit in new[] { "filled", "empty", "low", "silent", "filled" }) rig.Sdk.Interstitial.Load(unit);
        Assert.Empty(rig.Seen);
        rig.Host.StepSeconds(1.1);
        // Four events for five loads: "silent" never answers and shows up only as "never" in the
        // records.
        Assert.Equal(["loaded filled NetA 0.03", "loadFailed empty 204 No Fill", "loadFailed low 204 No Fill", "loaded filled NetA 0.01"], rig.Events);
        // A later fill replaces the unit's loaded advert; nothing more comes, even much later.
        rig.Host.StepSeconds(700, 1f);
        Assert.Equal(4, rig.Seen.Count);
        Assert.True(rig.Sdk.Interstitial.IsReady("filled"));
        Assert.False(rig.Sdk.Interstitial.IsReady("empty"));

        var loads = AdsRig.Records("load").Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(["fill", "noFill", "noFill", "never", "fill"], loads.Select(l => l.GetProperty("outcome").GetString()));
        var low = loads[2];
        Assert.Equal((4.0, 5.0), (low.GetProperty("ecpm").GetDouble(), low.GetProperty("floor").GetDouble()));
        Assert.Equal(0.03, loads[0].GetProperty("revenue").GetDouble());
        // The second fill of the same unit carries a later cache time than the first, which tells
        // the two loaded adverts apart.
        Assert.True(loads[4].GetProperty("cacheTime").GetInt64() > loads[0].GetProperty("cacheTime").GetInt64());
    }

    // Columns: the remote ladder, the unit's eCPM, whether it fills.
    [Theory]
    [InlineData("""{"interstitial": [{"aid": "top", "ecpm": 25, "keywords": "t25"}]}""", 20, false)]
    [InlineData("""{"interstitial": [{"aid": "top", "ecpm": 25, "keywords": "t25"}]}""", 25, true)]
    [InlineData("""{"rewarded": [{"aid": "other", "ecpm": 90}]}""", 1, true)]
    [InlineData("not json", 1, true)]
    public void AUnitNeverFillsUnderItsFloorInTheRemoteLadder(string ladder, double ecpm, bool fills)
    {
        // The unit "top" takes its floor from the interstitial ladder in remote configuration. At
        // a floor of 25 an eCPM of 20 is refused, while exactly 25 fills. A ladder that covers
        // only rewarded adverts, or text that is not JSON, sets no floor, so even an eCPM of 1
        // fills.
        using var rig = new AdsRig();
        RemoteConfigStandin.Current.Values["ads_config_info"] = ladder;
        rig.Network.Unit("top").Ecpm = EcpmDraw.Fixed(ecpm);
        rig.Listen(rig.Sdk.Interstitial);
        rig.Sdk.Interstitial.Load("top");
        rig.Host.StepSeconds(1.1);
        Assert.Equal(fills ? "loaded" : "loadFailed", rig.Events.Single().Split(' ')[0]);
    }

    [Fact]
    public void ScriptsComeBeforeTheDrawsAndOneUnitCanBeScriptedAlone()
    {
        using var rig = new AdsRig();
        var ads = rig.Network;
        ads.AllUnits.Fill = 0;
        ads.Script.Next("load", ServiceOutcome.Answer(2f));                 // fills although nothing fills
        // The "load:b" scripts wait for unit b alone, so they are not consumed by the loads of a.
        ads.Script.Next("load:b", ServiceOutcome.Fail("throttled by test"));
        ads.Script.Next("load:b", ServiceOutcome.Never);
        rig.Listen(rig.Sdk.Rewarded);
        rig.StartClock();
        rig.Sdk.Rewarded.Load("a");
        rig.Sdk.Rewarded.Load("b");
        rig.Sdk.Rewarded.Load("b");
        // The general script was spent on the first load of a, so this one falls back to the fill
        // of 0.
        rig.Sdk.Rewarded.Load("a");
        rig.Host.StepSeconds(2.5);
        // Loaded events are cut to their first two words, because their network and revenue are
        // drawn and not fixed here. The scripted success comes last, as its 2 s delay is longer
        // than that of the two failures.
        Assert.Equal(["loadFailed b 204 throttled by test", "loadFailed a 204 No Fill", "loaded a"], rig.Events.Select(e => string.Join(' ', e.Split(' ').Take(e.StartsWith("loaded") ? 2 : 99))));
        Assert.InRange(rig.At("loaded a"), 2.0, 2.15);
    }

    [Fact]
    public void TheSameSeedDrawsTheSameFillsAndARangeStaysInside()
    {
        string[] Run()
        {
            // Each run builds a fresh rig with the same seed, so the draws start again from the
            // same point. A fill of 0.5 over twelve loads leaves room for both outcomes.
            using var rig = new AdsRig(settings: """{"layer": {"seed": 7}, "ads": {"fill": 0.5, "ecpm": {"min": 2, "max": 3}, "notCachedChance": 0.5}}""");
            rig.Listen(rig.Sdk.Interstitial);
            for (int i = 0; i < 12; i++) rig.Sdk.Interstitial.Load("u");
            rig.Host.StepSeconds(1.1);
            foreach (var line in AdsRig.Records("load"))
            {
                var record = JsonDocument.Parse(line).RootElement;
                // Some records may have no eCPM, so the range is checked only where one was drawn;
                // the fill draw must be there for each load.
                if (record.TryGetProperty("ecpm", out var ecpm)) Assert.InRange(ecpm.GetDouble(), 2, 3);
                Assert.True(record.TryGetProperty("fillDraw", out _));
            }
            return rig.Seen.ToArray();
        }
        var first = Run();
        Assert.Equal(first, Run());
        // Equal runs alone would also pass if nothing ever varied, so both outcomes have to occur.
        Assert.Contains(first, e => e.StartsWith("loaded"));
        Assert.Contains(first, e => e.StartsWith("loadFailed"));
    }

    [Fact]
    public void WrongAdvertSettingsAreLoggedAndTheDefaultsHold()
    {
        using var rig = new AdsRig(settings: """
            {"ads": {"fill": 2, "ecpm": [1, "x"], "floor": "high", "networks": [], "closingOrder": "hidden,hidden,reward,displayed",
                     "units": {"u": {"fill": 0, "colour": "red", "loadSeconds": -3}, "v": 5}}}
            """);
        var profile = rig.Network.ProfileOf(AdUnitKind.Interstitial, "u");
        // Wrong values are replaced one by one: the unit keeps its valid fill of 0, while its
        // loadSeconds of -3 and the rejected eCPM, floor and network list give way to the
        // defaults.
        Assert.Equal((0.0, AdDefaults.Ecpm.Describe(), AdFloor.Ladder, AdDefaults.LoadSeconds, AdDefaults.Networks),
            (profile.Fill, profile.Ecpm.Describe(), profile.Floor, profile.LoadSeconds, profile.Networks));
        // A unit without settings of its own sees the general fill, where the 2 was out of range
        // and the default of 1 holds.
        Assert.Equal(1.0, rig.Network.ProfileOf(AdUnitKind.Interstitial, "w").Fill);
        Assert.Equal(AdShowProfile.DefaultOrder, rig.Network.ShowProfile().ClosingOrder);
        // Asked for only so that the wrong entry for "v", a number where an object belongs, is
        // read and logged; the profile itself is not checked.
        _ = rig.Network.ProfileOf(AdUnitKind.Interstitial, "v");
        foreach (var key in new[] { "ads.fill", "ads.ecpm", "ads.floor", "ads.networks", "ads.closingOrder", "ads.units.u.colour", "ads.units.u.loadSeconds", "ads.units.v" })
            Assert.True(rig.Host.Log.Contains(key), key);
    }

    [Fact]
    public void CodeSettingsAreClampedAndTheShorthandsScriptTheNetwork()
    {
        using var rig = new AdsRig();
        var ads = rig.Network;
        ads.AllUnits.Fill = 7;
        ads.AllUnits.LoadSeconds = -1;
        ads.AllUnits.DisplayedSeconds = float.NaN;
        ads.Unit("u").Ecpm = EcpmDraw.Range(-5, double.PositiveInfinity);
        var profile = ads.ProfileOf(AdUnitKind.Rewarded, "u");
        // Fill 7 is cut to 1, the negative load time and the NaN become 0, and both ends of the
        // range, -5 and infinity, end up as 0.
        Assert.Equal((1.0, 0f, 0f, "{\"min\":0,\"max\":0}"), (profile.Fill, profile.LoadSeconds, profile.DisplayedSeconds, profile.Ecpm.Describe()));

        Assert.False(ads.RewardedReady);
        // The shorthand makes any rewarded unit ready without a load and leaves interstitials
        // alone.
        ads.RewardedReady = true;
        Assert.True(rig.Sdk.Rewarded.IsReady("never-loaded"));
        Assert.False(rig.Sdk.Interstitial.IsReady("never-loaded"));
        ads.RewardedReady = false;
        // Setting it to false does more than clear the ready state: it also brings the rewarded
        // fill down to 0.
        Assert.Equal(0.0, ads.ProfileOf(AdUnitKind.Rewarded, "u").Fill);
        Assert.False(rig.Sdk.Rewarded.IsReady("never-loaded"));
    }

    [Fact]
    public void TrackedEventsAndTheSettingsCallsAreRecordedAndTextsFromTheSdkStayTexts()
    {
        using var rig = new AdsRig();
        rig.Sdk.TrackEvent("rewarded_ad_opportunity");
        rig.Sdk.TrackEvent("virtual_resource_transaction", new Dictionary<string, string> { ["resource_type"] = "COINS", ["value"] = "-30" });
        // A name of 200 characters is refused with a log line and no record, which is why only two
        // tracked events are counted below.
        rig.Sdk.TrackEvent(new string('x', 200));
        rig.Sdk.SetExtraParameter("disable_auto_retry_ad_formats", "INTER,REWARDED");
        rig.Sdk.Rewarded.SetLocalExtraParameter("r", "amazon_ad_response", """{"bidId": "b1"}""");
        // Text that is not JSON is recorded as a plain string, whereas the valid JSON before it is
        // recorded as a nested object.
        rig.Sdk.Rewarded.SetLocalExtraParameter("r", "amazon_ad_error", "{ not json " + new string('y', 200));
        rig.Sdk.SetHasUserConsent(true);
        var tracked = AdsRig.Records("trackEvent");
        Assert.Equal(2, tracked.Count);
        Assert.Contains("\"params\":{\"resource_type\":\"COINS\",\"value\":\"-30\"}", tracked[1]);
        var parameters = AdsRig.Records("setLocalExtraParameter");
        Assert.Contains("\"value\":{\"bidId\":\"b1\"}", parameters[0]);
        Assert.Contains("\"value\":\"{ not json yyy", parameters[1]);
        Assert.True(rig.Host.Log.Contains("refused"));
        Assert.Equal("INTER,REWARDED", rig.Sdk.ExtraParameters["disable_auto_retry_ad_formats"]);
    }

    [Fact]
    public void TheAdvertSettingsReaderSurvivesMutatedTextsAndKeepsValuesInRange()
    {
        using var rig = new AdsRig(start: false);
        // The fixed seed makes the mutations the same in each run, so a failing text can be
        // reproduced.
        var random = new Random(5);
        const string sample = """
            {"ads": {"fill": 0.5, "ecpm": [12, 3], "floor": 4, "loadSeconds": 2, "networks": ["A", "B"], "closingOrder": "displayed,hidden,revenue,reward",
                     "closeAt": 2, "resumeGapSeconds": 0.5, "units": {"u": {"fill": 0.25, "ecpm": {"min": 1, "max": 9}, "floor": "ladder", "displayedSeconds": 1.2}}}}
            """;
        for (int i = 0; i < 400; i++)
        {
            // Each round replaces the settings with a damaged copy of the sample. Whether the text
            // still parses does not matter: the profiles read from it must stay within their
            // limits.
            ServicesSettings.Current.UseText(StandinLayerTests.Mutate(sample, random), "fuzz");
            var unit = rig.Network.ProfileOf(AdUnitKind.Rewarded, "u");
            Assert.InRange(unit.Fill, 0, 1);
            Assert.InRange(unit.LoadSeconds, 0, OperationRule.MaxDelay);
            Assert.InRange(unit.DisplayedSeconds, 0, OperationRule.MaxDelay);
            Assert.NotEmpty(unit.Networks);
            Assert.InRange(unit.Ecpm.Next(new Boltwork.Engine.SeededRandom(i), i), 0, EcpmDraw.MaxEcpm);
            var show = rig.Network.ShowProfile();
            Assert.True(AdShowProfile.IsOrder(show.ClosingOrder));
            // Null is a valid result here and means no closing time is set; a negative one must
            // not get through.
            Assert.True(show.CloseAt is null or >= 0);
        }
    }
}
