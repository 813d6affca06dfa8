using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Vrinsoft;

namespace Boltwork.Sdk.Tests;

public class SdkLoggerAndHubTests
{
    [Fact]
    public void LinesAreWrittenOnlyWhileTheSavedFlagIsOneInBothForms()
    {
        using var host = new HeadlessHost();
        VrinLogger.Log("Tag", "hidden");
        VrinLogger.LogError("also hidden");
        Assert.Empty(host.Log.Lines);

        VrinLogger.SetVerboseLogging(true);
        Assert.Equal(1, host.Preferences.GetInt("com.vrinsoft.verbose_logging_enabled"));
        VrinLogger.Log("Tag", "message");
        VrinLogger.Log("plain");
        Assert.Equal(["[VSLog] [Tag] message ", "[VSLog] plain "], host.Log.Lines);

        VrinLogger.SetVerboseLogging(false);
        Assert.Equal(0, host.Preferences.GetInt("com.vrinsoft.verbose_logging_enabled", 9));
        VrinLogger.Log("after");
        Assert.Equal(2, host.Log.Lines.Count);
    }

    [Fact]
    public void ASecondSubscriberToADictionaryEventSilencesBothAndIsReported()
    {
        using var host = new HeadlessHost();
        VrinLogger.SetVerboseLogging(true);
        int calls = 0;
        Action<Dictionary<string, object>> fill = d => { calls++; d["coin"] = 5; };
        VrinEventHandler.OnPublicParamsEvent += fill;
        var one = new Dictionary<string, object>();
        VrinEventHandler.GetPublicParams(one);
        Assert.Equal(5, one["coin"]);

        VrinEventHandler.OnPublicParamsEvent += d => calls++;
        var two = new Dictionary<string, object>();
        VrinEventHandler.GetPublicParams(two);
        Assert.Empty(two);
        Assert.Equal(1, calls);
        Assert.True(host.Log.Contains("has over 1 subscribers. Please make sure you are properly un-subscribing to actions!!!"));
    }

    [Theory]
    [InlineData(15, 15)]
    [InlineData(16, 0)]
    public void OtherEventsReachUpToFifteenSubscribersInOrderAndNoneBeyond(int subscribers, int expected)
    {
        using var host = new HeadlessHost();
        var order = new List<int>();
        for (int i = 0; i < subscribers; i++)
        {
            int n = i;
            VrinEventHandler.OnRemoteConfigInitializedEvent += () => order.Add(n);
        }
        VrinEventHandler.RemoteConfigInitializedEvent();
        Assert.Equal(Enumerable.Range(0, expected), order);
    }

    [Fact]
    public void ACallbackAddedTwiceRunsTwiceAndRemovingTakesOneOccurrence()
    {
        using var host = new HeadlessHost();
        int calls = 0;
        Action handler = () => calls++;
        VrinEventHandler.OnShowRateReviewFlowEvent += handler;
        VrinEventHandler.OnShowRateReviewFlowEvent += handler;
        VrinEventHandler.ShowRateReviewFlowEvent();
        VrinEventHandler.OnShowRateReviewFlowEvent -= handler;
        VrinEventHandler.ShowRateReviewFlowEvent();
        Assert.Equal(3, calls);
    }

    [Fact]
    public void ThePrivacyEventContinuesAtOnceWithoutASubscriberAndHandsTheActionToOne()
    {
        using var host = new HeadlessHost();
        int continued = 0;
        VrinEventHandler.ShowPrivacyPolicyFlowEvent(() => continued++);
        Assert.Equal(1, continued);

        Action? given = null;
        VrinEventHandler.OnShowPrivacyPolicyFlowEvent += a => given = a;
        VrinEventHandler.ShowPrivacyPolicyFlowEvent(() => continued++);
        Assert.Equal(1, continued);
        given!();
        Assert.Equal(2, continued);
    }

    [Fact]
    public void AThrowingSubscriberIsLoggedAndTheRaiserGoesOn()
    {
        using var host = new HeadlessHost();
        int later = 0;
        VrinEventHandler.OnAppLogAbConfigEvent += () => throw new InvalidOperationException("boom");
        VrinEventHandler.OnAppLogAbConfigEvent += () => later++;
        VrinEventHandler.AppLogAbConfigEvent();
        Assert.Equal(0, later);
        Assert.True(host.Log.Contains("boom"));
    }

    [Fact]
    public void EachRunHasItsOwnSubscribers()
    {
        int calls = 0;
        using (new HeadlessHost())
        {
            VrinEventHandler.OnShowRateReviewFlowEvent += () => calls++;
        }
        using (new HeadlessHost())
        {
            VrinEventHandler.ShowRateReviewFlowEvent();
        }
        Assert.Equal(0, calls);
    }
}
