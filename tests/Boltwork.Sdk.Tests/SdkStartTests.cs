/*
 * Runs the SDK's start chain frame by frame: analytics first, then remote configuration, then
 * consent, then the caller's callback. The tests set up the simulated services through
 * SdkServicesStandin.Current or the services settings, call VrinsoftSdk.Initialize, and step the
 * host, since no answer arrives until frames pass. Progress is judged by the callback count, the
 * IsInitialized flags and the log lines, which the SDK writes only while verbose logging is on.
 * Further tests cover attribution, which can be started apart from the chain, and the delayed
 * calls of StatusManager.
 */
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Sdk.Tests;

public class SdkStartTests
{
    [Fact]
    public void TheChainEndsAfterItsTwoWaitsWithOneCallbackAndItsLogLines()
    {
        using var host = new HeadlessHost();
        int done = 0;
        VrinsoftSdk.Initialize(true, () => done++);
        Assert.True(VrinsoftSdk.IsDebugMode);
        Assert.Equal(0, done);
        // Each outside service answers on the frame after it was asked: the analytics service's
        // dependency check at frame 1, the consent refresh at frame 2, whose result is handed to
        // the main thread for frame 3.
        host.StepFrames(2);
        Assert.Equal(0, done);
        host.Step();
        Assert.Equal(1, done);
        // The shipped settings name both analytics ids; the AppLog platform has not reported a device id.
        Assert.Equal(
            ["[VSLog] [VrinsoftSdk] SDK Initialize Start ",
             "[VSLog] [VrinsoftSdk] Trying to initialize Appsflyer False True ", "[VSLog] [VrinsoftSdk] Trying to initialize Appsflyer False True ",
             "[VSLog] [VrinsoftSdk] Analytics Init Complete ",
             "[VSLog] [VrinsoftSdk] RemoteConfig Init Complete ", "[VSLog] [VrinsoftSdk] Privacy UMP and ATT Init Complete "],
            host.Log.Lines.Where(l => l.StartsWith("[VSLog] [VrinsoftSdk]", StringComparison.Ordinal)));
        Assert.Contains("[VSLog] 连续登录天数：1 ", host.Log.Lines);
        Assert.True(FirebaseRemoteConfig.IsInitialized);
        Assert.True(NotificationManager.IsInitialized);
    }

    [Fact]
    public void TheLoadingScreensSequenceLeavesVerboseLoggingOffUntilTheStart()
    {
        using var host = new HeadlessHost();
        // Verbose logging is switched on first so that the next assertion can only pass if
        // SetDebugMode(false) turns it off.
        VrinLogger.SetVerboseLogging(true);
        VrinsoftSdk.SetDebugMode(false);
        Assert.False(VrinLogger.IsVerboseLoggingEnabled());
        VrinsoftSdk.Initialize(false, null);
        // Three frames are enough for the whole chain to finish, so the missing log lines mean
        // silence and not a chain that has yet to run.
        host.StepFrames(3);
        Assert.DoesNotContain(host.Log.Lines, l => l.StartsWith("[VSLog]", StringComparison.Ordinal));
        // The chain has already been started here, but the debug flag is still applied and brings
        // verbose logging back.
        VrinsoftSdk.Initialize(true, null);
        Assert.True(VrinLogger.IsVerboseLoggingEnabled());
    }

    [Fact]
    public void ASecondStartOnlySetsTheFlagsItsCallbackNeverRuns()
    {
        using var host = new HeadlessHost();
        int first = 0, second = 0;
        VrinsoftSdk.Initialize(false, () => first++);
        // This call comes while the first chain is still waiting. Its debug flag takes effect, but
        // its callback is neither queued nor run when the first chain completes.
        VrinsoftSdk.Initialize(true, () => second++);
        host.StepFrames(5);
        Assert.Equal((1, 0), (first, second));
        Assert.True(VrinsoftSdk.IsDebugMode);
    }

    [Fact]
    public void TheChainWaitsForItsServicesAndStopsWhenOneNeverAnswers()
    {
        using (var host = new HeadlessHost())
        {
            SdkServicesStandin.Current.AnalyticsReadyDelay = 0.5f;
            SdkServicesStandin.Current.ConsentDelay = 1f;
            int done = 0;
            VrinsoftSdk.Initialize(false, () => done++);
            // Each answer is posted in the frame its delay has passed and runs at the next, the
            // consent result a frame later still: 0.5 + 0.1 + 1 + 0.1 + 0.1 s.
            host.StepSeconds(1.7, 0.1f);
            // The waits add up to 1.8 s, so after 1.7 s the chain is exactly one 0.1 s frame short
            // of its end.
            Assert.Equal(0, done);
            host.StepSeconds(0.1, 0.1f);
            Assert.Equal(1, done);
        }
        // One pass per service that can block the chain: with false the analytics check reports
        // unavailable, with true analytics succeeds and the consent service stays silent.
        foreach (bool analytics in new[] { false, true })
        {
            using var host = new HeadlessHost();
            if (analytics) SdkServicesStandin.Current.ConsentNeverAnswers = true;
            else SdkServicesStandin.Current.AnalyticsAvailable = false;
            int done = 0;
            VrinsoftSdk.Initialize(false, () => done++);
            host.StepSeconds(30, 0.25f);
            Assert.Equal(0, done);
            // A failed dependency check stops the chain before remote configuration.
            Assert.Equal(analytics, FirebaseRemoteConfig.IsInitialized);
            // Notifications are initialised in both passes, so they do not depend on the chain
            // getting through.
            Assert.True(NotificationManager.IsInitialized);
        }
    }

    [Fact]
    public void AFirstLaunchInTheRegionAsksForConsentAfterRemoteConfigurationAndARelaunchCompletesAtOnce()
    {
        // The store outlives both hosts. That is what makes the second host a relaunch: it finds
        // the consent answer the first one saved.
        using var store = Boltwork.Engine.Storage.PreferencesStore.OpenInMemory();
        using (var host = new HeadlessHost(preferences: store))
        {
            // The regulated region together with the "dialog" answer makes the consent step open a
            // dialog and wait for a press.
            ServicesSettings.Current.UseText("""{"consent": {"region": "regulated", "answer": "dialog"}}""");
            int done = 0;
            VrinsoftSdk.Initialize(true, () => done++);
            Assert.True(host.StepUntil(() => StandinDialog.Open.Count > 0, maxFrames: 10));
            Assert.True(FirebaseRemoteConfig.IsInitialized);
            // Thirty idle frames with the dialog open show that the chain has no timeout which
            // would let it go on without an answer.
            host.StepFrames(30);
            Assert.Equal(0, done);
            // False refuses consent. The flow still counts as a success, with Purpose Consent
            // logged as False, and the chain completes.
            StandinDialog.Open[0].Press(false);
            host.StepFrames(2);
            Assert.Equal(1, done);
            Assert.Equal(
                ["[VrinsoftSdk] SDK Initialize Start", "[VrinsoftSdk] Analytics Init Complete", "[VrinsoftSdk] RemoteConfig Init Complete",
                 "[Privacy] InitializeGoogleUMPFlow 0", "[Privacy] InitializeGoogleUMPFlow result: SUCCESS, message: Consent form success",
                 "[Privacy] GoogleUMP Purpose Consent: False, IsAttDetermined: True", "[VrinsoftSdk] Privacy UMP and ATT Init Complete"],
                ChainLines(host));
            Assert.Single(StandinJournal.Current.Lines("sdk"));
        }
        using (var host = new HeadlessHost(preferences: store))
        {
            int done = 0;
            VrinsoftSdk.Initialize(true, () => done++);
            // Analytics at frame 1; the stored consent answers the frame after.
            host.StepFrames(2);
            Assert.Equal(1, done);
            Assert.Contains("[Privacy] InitializeGoogleUMPFlow result: SUCCESS, message: Previous success", ChainLines(host));
            Assert.Empty(StandinDialog.Open);
        }

        // Keeps the chain's own lines and the consent lines, and drops the attribution ones. Since
        // && binds tighter than ||, the appsflyer exclusion applies to the first prefix only. The
        // slice at 8 cuts off "[VSLog] ", and TrimEnd removes the trailing space each line
        // carries.
        static List<string> ChainLines(HeadlessHost host) => host.Log.Lines
            .Where(l => l.StartsWith("[VSLog] [VrinsoftSdk] ", StringComparison.Ordinal) && !l.Contains("appsflyer", StringComparison.OrdinalIgnoreCase) || l.StartsWith("[VSLog] [Privacy] InitializeGoogle", StringComparison.Ordinal) || l.Contains("IsAttDetermined"))
            .Select(l => l[8..].TrimEnd()).ToList();
    }

    [Fact]
    public void AttributionIsStartedOnceWhicheverStartsIt()
    {
        using var host = new HeadlessHost();
        // The assertion at the end counts a log line that is written only with verbose logging on,
        // and InitializeAppsflyer is called here without an Initialize that would set it.
        VrinLogger.SetVerboseLogging(true);
        VrinsoftSettings.Use(new VrinsoftSettings { AndroidAppsFlyerDevKey = "local-key" });
        VrinsoftSdk.InitializeAppsflyer();
        Assert.True(AttributionManager.IsInitialized);
        VrinsoftSdk.InitializeAppsflyer();
        Assert.Single(host.Log.Lines, l => l == "[VSLog] [VrinsoftSdk] AppsFlyer Init Complete ");
    }

    [Fact]
    public void WithTheNetworksConsentFlowTheChainSkipsTheConsentStep()
    {
        using var host = new HeadlessHost();
        // With a consent service that never answers, the callback can run only if the chain leaves
        // the consent step out.
        SdkServicesStandin.Current.ConsentNeverAnswers = true;
        int done = 0;
        VrinsoftSdk.Initialize(false, true, () => done++);
        host.StepFrames(2);
        Assert.Equal(1, done);
    }

    [Fact]
    public void ADelayedCallRunsOnALaterFrameEvenAtZeroAndACancelledOneNever()
    {
        using var host = new HeadlessHost();
        var ran = new List<string>();
        Routine? handle = null;
        Vrinsoft.StatusManager.Invoke(() => ran.Add("zero"), 0f);
        Vrinsoft.StatusManager.Invoke(() => ran.Add("cancelled"), 0.5f, h => handle = h);
        // Even the call with a delay of zero has not run yet: Invoke never runs its action inside
        // the call itself.
        Assert.Empty(ran);
        Vrinsoft.StatusManager.CancelInvoke(handle);
        // Cancelling a null handle is allowed and does nothing, so callers need no check of their
        // own.
        Vrinsoft.StatusManager.CancelInvoke(null);
        host.StepSeconds(1, 0.1f);
        Assert.Equal(["zero"], ran);
        // Clearing the scene must not break later delayed calls; the next Invoke still has to run
        // on the emptied scene.
        host.Scene.Clear();
        Vrinsoft.StatusManager.Invoke(() => ran.Add("after clear"), 0.1f);
        host.StepSeconds(0.3, 0.1f);
        Assert.Equal(["zero", "after clear"], ran);
    }
}
