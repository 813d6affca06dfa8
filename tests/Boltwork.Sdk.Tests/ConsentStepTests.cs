using Boltwork.Engine.Hosting;
using Boltwork.Engine.Storage;
using Vrinsoft;
using Vrinsoft.Standins;
using Code = Vrinsoft.PrivacyManager.ResultCode;

namespace Boltwork.Sdk.Tests;

public class ConsentStepTests
{
    /// <summary>A started install clock (so results are posted to the next frame) with verbose SDK lines on.</summary>
    private static HeadlessHost Started(PreferencesStore? store = null, string? settings = null)
    {
        // Settings and verbose logging are in place before the session starts, and the caller
        // starts its consent pass only after this returns, so a pass sees the chosen region and
        // its lines reach the log. The caller owns the host and disposes it.
        var host = new HeadlessHost(preferences: store);
        if (settings != null) ServicesSettings.Current.UseText(settings);
        VrinLogger.SetVerboseLogging(true);
        Vrinsoft.StatusManager.SessionStart();
        return host;
    }

    /// <summary>
    /// Keeps the privacy lines in the order written and cuts both the prefix and the blank the
    /// logger leaves at the end, so expected texts can be written plainly. The list is a copy of
    /// that moment; call it again after stepping to see newer lines.
    /// </summary>
    private static List<string> PrivacyLines(HeadlessHost host)
        => host.Log.Lines.Where(l => l.StartsWith("[VSLog] [Privacy] ", StringComparison.Ordinal)).Select(l => l["[VSLog] [Privacy] ".Length..].TrimEnd()).ToList();

    [Fact]
    public void AFirstPassOutsideTheRegionSucceedsAfterTheRefreshAndARelaunchOnTheNextFrame()
    {
        // The store is opened outside both hosts, so the second launch finds the consent and the
        // determined mark that the first one saved.
        using var store = PreferencesStore.OpenInMemory();
        using (var host = Started(store))
        {
            int done = 0;
            PrivacyManager.InitializeUMPAndATTFlow(() => done++);
            // The first frame brings the refresh answer and the second hands over the posted
            // result, which is why the count is still 0 between the two steps.
            host.Step();
            Assert.Equal(0, done);
            host.Step();
            Assert.Equal(1, done);
            Assert.Equal(["InitializeGoogleUMPFlow 0", "InitializeGoogleUMPFlow result: SUCCESS, message: First success, no form",
                          "GoogleUMP Purpose Consent:", "GoogleUMP Purpose Consent: True, IsAttDetermined: True"], PrivacyLines(host));
            Assert.True(PrivacyManager.IsPrivacyFlowDetermined());
            Assert.Equal(1, store.GetInt(PrivacyManager.PrivacyDetermined));
        }
        using (var host = Started(store))
        {
            // The refresh is slow this time: the stored consent answers without it.
            ConsentStandin.Current.Script.Rule("refresh").Delay = 5f;
            // One frame is enough here, since only the posting of the result has to be waited for
            // and not the refresh.
            int done = 0;
            PrivacyManager.InitializeUMPAndATTFlow(() => done++);
            host.Step();
            Assert.Equal(1, done);
            Assert.Contains("InitializeGoogleUMPFlow result: SUCCESS, message: Previous success", PrivacyLines(host));
            // Six seconds run past the 5 s delay, so the late refresh answer does arrive. The
            // count and the single result line show that it brings no second result.
            host.StepSeconds(6, 0.1f);
            Assert.Equal(1, done);
            Assert.Single(PrivacyLines(host), l => l.Contains("result:"));
        }
    }

    [Theory]
    [InlineData("consent", "True")]
    [InlineData("refuse", "False")]
    public void InTheRegionTheFormsAnswerEitherWayCompletesThePass(string answer, string consented)
    {
        // A raw string can't end in a quote mark, so the one before the answer is added
        // separately. For "refuse" the text becomes {"consent": {"region": "regulated", "answer":
        // "refuse"}}.
        using var host = Started(settings: """{"consent": {"region": "regulated", "answer": """ + "\"" + answer + "\"}}");
        int done = 0;
        PrivacyManager.InitializeUMPAndATTFlow(() => done++);
        host.StepFrames(4);
        Assert.Equal(1, done);
        // Refusing is a SUCCESS too: the result says that the form was completed, and only the
        // purpose consent line tells the two answers apart.
        Assert.Contains("InitializeGoogleUMPFlow result: SUCCESS, message: Consent form success", PrivacyLines(host));
        Assert.Contains($"GoogleUMP Purpose Consent: {consented}, IsAttDetermined: True", PrivacyLines(host));
        Assert.True(PrivacyManager.IsGDPRRegion());
    }

    /// <summary>Steps 0.1 s frames for <paramref name="seconds"/> and notes when each pass began ("InitializeGoogleUMPFlow n").</summary>
    private static void WatchPasses(HeadlessHost host, double seconds, List<(string Line, double At)> passes, ref double now)
    {
        // Rounding keeps the frame count whole: 2.5 seconds would give 25 frames. The time is
        // added to the caller's variable, so a second call carries on from where the first one
        // stopped.
        for (int i = 0; i < Math.Round(seconds * 10); i++)
        {
            host.Step(0.1f);
            now += 0.1;
            // Result lines begin with the same word, so they are filtered out. The size of the
            // passes list is the index of the first line not yet seen, so it must hold one entry
            // for each pass line already in the log.
            var begun = PrivacyLines(host).Where(l => l.StartsWith("InitializeGoogleUMPFlow ", StringComparison.Ordinal) && !l.Contains("result")).ToList();
            for (int k = passes.Count; k < begun.Count; k++) passes.Add((begun[k], now));
        }
    }

    [Fact]
    public void FailedPassesWaitTwoFourAndEightSecondsThenASuccessStartsTheCountAgain()
    {
        using var host = Started();
        var consent = ConsentStandin.Current;
        // Three refreshes fail and the fourth gets the default answer, which gives exactly three
        // waits before the success.
        consent.Script.Next("refresh", 3, ServiceOutcome.Fail("offline"));
        int done = 0;
        // The first pass logs its line inside the call, before any frame is stepped. Entering it
        // by hand gives it time 0 instead of the time of the first watched frame.
        var passes = new List<(string Line, double At)> { ("InitializeGoogleUMPFlow 0", 0) };
        double now = 0;
        PrivacyManager.InitializeGoogleUMPFlow(() => done++);
        // The waits add up to 2 + 4 + 8 = 14 s, and with up to 0.45 s of frames around each they
        // end by 15.35 s, inside the 20 s watched.
        WatchPasses(host, 20, passes, ref now);
        Assert.Equal(1, done);
        Assert.Equal(0, PrivacyManager.retryAttempt);
        // The number in each line is the count of failed attempts before that pass. Entry k is
        // therefore expected 2 to the power k seconds after the one before it: 2 to 2.45 s for the
        // first retry, 8 to 8.45 s for the third.
        Assert.Equal(["InitializeGoogleUMPFlow 0", "InitializeGoogleUMPFlow 1", "InitializeGoogleUMPFlow 2", "InitializeGoogleUMPFlow 3"], passes.Select(s => s.Line));
        // Each wait starts a few frames after its pass began: the answer, the result and the wait's start take a frame each.
        for (int k = 1; k < passes.Count; k++)
            Assert.InRange(passes[k].At - passes[k - 1].At, Math.Pow(2, k), Math.Pow(2, k) + 0.45);
        Assert.Contains("InitializeGoogleUMPFlow result: FAIL, message: consent information could not be refreshed: offline", PrivacyLines(host));

        // A later failure in the same run waits 2 s again.
        consent.Reset();
        // The failure only decides the pass because the stored consent was reset just before; with
        // it still there the pass would report "Previous success".
        consent.Script.Next("refresh", ServiceOutcome.Fail("offline"));
        // Again entered by hand, so that the list stays level with the log and the new wait is
        // measured from the moment of the call.
        passes.Add(("InitializeGoogleUMPFlow 0", now));
        PrivacyManager.InitializeGoogleUMPFlow(() => done++);
        WatchPasses(host, 4, passes, ref now);
        Assert.Equal(2, done);
        // The first four entries belong to the earlier run, so entry 4 is the new first pass and
        // entry 5 its retry.
        Assert.Equal(["InitializeGoogleUMPFlow 0", "InitializeGoogleUMPFlow 1"], passes.Skip(4).Select(s => s.Line));
        Assert.InRange(passes[5].At - passes[4].At, 2, 2.45);
    }

    [Fact]
    public void AFormThatClosesWithAdvertsStillNotAllowedIsAFailedPassAndIsTriedAgain()
    {
        using var host = Started(settings: """{"consent": {"region": "regulated", "answer": "dismiss"}}""");
        int done = 0;
        PrivacyManager.InitializeUMPAndATTFlow(() => done++);
        // One second is long enough for the form to close and the failure to be reported, but
        // shorter than the 2 s wait, so exactly one attempt has failed when the count is checked.
        host.StepSeconds(1, 0.1f);
        Assert.Equal(0, done);
        Assert.Contains("InitializeGoogleUMPFlow result: FORM_FAIL, message: Consent form closed, ads not allowed", PrivacyLines(host));
        Assert.Equal(1, PrivacyManager.retryAttempt);
        Assert.False(PrivacyManager.IsPrivacyFlowDetermined());

        // Shown again at the next pass, the form is answered.
        ConsentStandin.Current.AnswerOverride = "consent";
        // Together with the second already stepped this makes 3.5 s, which covers the 2 s wait and
        // the frames the second pass needs for its refresh, form and result.
        host.StepSeconds(2.5, 0.1f);
        Assert.Equal(1, done);
        Assert.Equal(0, PrivacyManager.retryAttempt);
    }

    [Fact]
    public void AFormThatFailsToLoadReportsItsError()
    {
        using var host = Started(settings: """{"consent": {"region": "regulated"}}""");
        // Only the form step is scripted to fail; the refresh before it succeeds. That is why the
        // code is FORM_FAIL, where a failed refresh gives FAIL.
        ConsentStandin.Current.Script.Next("form", ServiceOutcome.Fail("no form"));
        var results = new List<(Code, string)>();
        // UpdateConsentInfo is called directly to see the code and message of a single attempt,
        // which the callback of a whole pass does not carry.
        PrivacyManager.UpdateConsentInfo(r => results.Add((r.Code, r.Message)));
        host.StepFrames(4);
        Assert.Equal([(Code.FORM_FAIL, "consent form failed: no form")], results);
    }

    [Fact]
    public void AnAttemptReportsOneResultEvenWhenItsRefreshFailsAfterAStoredSuccess()
    {
        using var host = Started();
        var consent = ConsentStandin.Current;
        // Refreshes the platform directly, without PrivacyManager, so that adverts are already
        // allowed when the attempt under test begins.
        consent.RequestConsentInfoUpdate(_ => { });
        host.Step();
        Assert.True(PrivacyManager.CanRequestAds);

        consent.Script.Next("refresh", ServiceOutcome.Fail("offline"));
        var results = new List<(Code, string)>();
        PrivacyManager.UpdateConsentInfo(r => results.Add((r.Code, r.Message)));
        // The stored success is known during the call, yet its result is posted, so nothing has
        // arrived before the first frame.
        Assert.Empty(results);
        // Four frames leave time for the failed refresh to answer as well. The list still holds
        // one entry, so the first outcome of an attempt wins.
        host.StepFrames(4);
        Assert.Equal([(Code.SUCCESS, "Previous success")], results);

        // A null callback is skipped when the result is handed over.
        PrivacyManager.UpdateConsentInfo(null);
        host.StepFrames(3);
    }

    [Fact]
    public void TheConsentValuesFollowWhatThePlatformStored()
    {
        using var host = Started();
        // Nothing stored: consent counts as given, no region, every value neutral.
        Assert.True(PrivacyManager.IsGoogleUMPConsent());
        Assert.True(PrivacyManager.HasUserConsent());
        Assert.False(PrivacyManager.IsGDPRRegion());
        Assert.Equal((0, "", ""), (PrivacyManager.GetCmpSdkID(), PrivacyManager.GetTCFConsentString(), PrivacyManager.GetPublisherRestrictions(3)));
        Assert.Contains("[VSLog] [Privacy] User Consent: True ", host.Log.Lines);

        var consent = ConsentStandin.Current;
        consent.RegionOverride = ConsentStandin.Regulated;
        consent.AnswerOverride = "refuse";
        // The form is asked for inside the refresh callback because whether it is required depends
        // on the refreshed region.
        consent.RequestConsentInfoUpdate(_ => consent.LoadAndShowConsentFormIfRequired(_ => { }));
        host.StepFrames(3);
        Assert.False(PrivacyManager.IsGoogleUMPConsent());
        Assert.True(PrivacyManager.IsGDPRRegion());
        // The text is compared whole, so the order of the keys counts too. Each value has its own
        // line ending in a line break, and an empty one such as IABTCF_PublisherRestrictions keeps
        // its line.
        Assert.Equal(
            "IABTCF_CmpSdkID: 300\nIABTCF_CmpSdkVersion: 2\nIABTCF_PolicyVersion: 4\nIABTCF_gdprApplies: 1\nIABTCF_PublisherCC: AA\n" +
            "IABTCF_PurposeOneTreatment: 0\nIABTCF_UseNonStandardTexts: 0\nIABTCF_TCString: LOCAL-TC-STRING-REFUSED\nIABTCF_VendorConsents: 0000\n" +
            "IABTCF_VendorLegitimateInterests: 0000\nIABTCF_PurposeConsents: 0000000000\nIABTCF_PurposeLegitimateInterests: 0000000000\n" +
            "IABTCF_SpecialFeaturesOptIns: 0\nIABTCF_PublisherRestrictions: \nIABTCF_PublisherConsent: 0000000000\n" +
            "IABTCF_PublisherLegitimateInterests: 0000000000\nIABTCF_PublisherCustomPurposesConsents: \nIABTCF_PublisherCustomPurposesLegitimateInterests: \n",
            PrivacyManager.GetHumanReadableTCString());
        // Each getter is one call of the utility class.
        Assert.Contains(StandinJournal.Current.Lines(PhoneBridge.Stream), l => l.Contains("\"method\":\"getPublisherRestrictions\",\"args\":[0]", StringComparison.Ordinal));

        // Without the utility library every value reads as absent.
        PhoneBridge.Current.Remove(BridgeClasses.Utils);
        // This host shares the refused run's preferences, and its settings name the regulated
        // region, yet the getters give 0, empty and false: they read only through the utility
        // class.
        using var again = new HeadlessHost(preferences: host.Preferences);
        ServicesSettings.Current.UseText("""{"consent": {"region": "regulated"}}""");
        PhoneBridge.Current.Remove(BridgeClasses.Utils);
        Assert.Equal((0, "", false), (PrivacyManager.GetGDPRApplies(), PrivacyManager.GetPurposeConsents(), PrivacyManager.IsGDPRRegion()));
    }

    [Fact]
    public void ResettingForgetsTheNoticeAndTheStoredConsent()
    {
        using var host = Started(settings: """{"consent": {"region": "regulated"}}""");
        PrivacyManager.InitializePrivacyFlow(() => { });
        // A pass may be started without a callback; it still runs to its end, as CanRequestAds
        // shows four frames later. The settings name no answer, and the form then ends with
        // adverts allowed.
        PrivacyManager.InitializeUMPAndATTFlow(null);
        host.StepFrames(4);
        Assert.True(PrivacyManager.IsPrivacyObtained());
        Assert.True(PrivacyManager.CanRequestAds);
        PrivacyManager.ResetConsent();
        Assert.False(PrivacyManager.IsPrivacyObtained());
        Assert.False(PrivacyManager.CanRequestAds);
        Assert.False(PrivacyManager.IsGDPRRegion());
        // The determined mark stays: it says a pass once succeeded.
        Assert.True(PrivacyManager.IsPrivacyFlowDetermined());
    }

    [Fact]
    public void ThePrivacyOptionsFormSaysWhetherOptionsAreRequired()
    {
        using var host = Started(settings: """{"consent": {"region": "regulated"}}""");
        var answers = new List<bool>();
        PrivacyManager.ShowPrivacyOptionsForm(answers.Add);
        host.StepFrames(2);
        // Before any refresh the platform does not know: not required, and the form reports its error.
        Assert.Equal([false], answers);
        Assert.Contains(host.Log.Lines, l => l.StartsWith("[VSLog] [Privacy] Error showing privacy options form with error: ", StringComparison.Ordinal));
        Assert.Contains("[VSLog] Showing privacy options form. ", host.Log.Lines);

        // Refreshes without showing the consent form. Knowing the region is enough for the options
        // to count as required, so the second call adds true to the same list.
        ConsentStandin.Current.RequestConsentInfoUpdate(_ => { });
        host.Step();
        PrivacyManager.ShowPrivacyOptionsForm(answers.Add);
        host.StepFrames(2);
        Assert.Equal([false, true], answers);
    }

    [Fact]
    public void ThisPlatformHasNoTrackingPrompt()
    {
        using var host = new HeadlessHost();
        int ran = 0;
        // No session is started and no frame is stepped, so the callback has to run inside the
        // call itself.
        PrivacyManager.ShowAttPrompt(() => ran++);
        Assert.Equal(1, ran);
        Assert.True(PrivacyManager.IsATTObtained() && PrivacyManager.IsAttDetermined());
        // The binding's own callback never runs here, not even after a completion message that
        // says AUTHORIZED, so the count stays at 1. The binding goes on answering NOT_DETERMINED
        // while PrivacyManager treats the question as settled.
        ATTStatusBinding.RequestAuthorizationTracking(_ => ran++);
        ATTStatusBinding.AppTransparencyTrackingRequestCompleted((int)ATTStatusBinding.AuthorizationTrackingStatus.AUTHORIZED);
        Assert.Equal(1, ran);
        Assert.Equal(ATTStatusBinding.AuthorizationTrackingStatus.NOT_DETERMINED, ATTStatusBinding.GetAuthorizationTrackingStatus());
    }
}
