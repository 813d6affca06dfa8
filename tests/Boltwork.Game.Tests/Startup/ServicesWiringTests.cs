/*
 * Exercises the game's service start-up piece by piece: the first open date, the application
 * settings, the event and remote config parameters, the SDK chain, the managers and the audio
 * bundles. Each test builds its own headless host, writes any saved values it needs, then calls
 * one entry point. Work that spans frames advances only when the host is stepped, so the checks
 * made before and after stepping fix what happens at once and what happens later. Loading steps
 * are read back through the journal, whether logged or still cached.
 */
using System.Text.Json;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Platform;
using Boltwork.Game;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Game.Tests.Startup;

public class ServicesWiringTests
{
    [Fact]
    public void TheFirstOpenDateIsSavedOnceAndNeverOverwritten()
    {
        var store = Boltwork.Engine.Storage.PreferencesStore.OpenInMemory();
        // The store is made outside the hosts and handed to both, so the second host acts as a
        // later run of the same installation.
        using (var host = new HeadlessHost(localNow: new DateTime(2024, 3, 14, 22, 30, 0), preferences: store))
        {
            GameManager.InitFirstOpenAppTime();
            Assert.Equal(new DateTime(2024, 3, 14), GameManager.FirstOpenAppDate);
            // The clock moves six days on within the same run, so a second call that wrote the
            // date again would be caught.
            host.Clock.SetLocalNow(new DateTime(2024, 3, 20, 9, 0, 0));
            GameManager.InitFirstOpenAppTime();
            Assert.Equal(new DateTime(2024, 3, 14), GameManager.FirstOpenAppDate);
        }
        using (var host = new HeadlessHost(localNow: new DateTime(2024, 3, 21, 9, 0, 0), preferences: store))
        {
            // The clock trusts the device only a day past the last play.
            TimeCenter.LastPlayTime = new DateTime(2024, 3, 21, 8, 0, 0);
            Assert.True(GameManager.IsInstallDays(7, out int day));
            // Days are counted with the first one included: 14 to 21 March is seven days apart,
            // which makes this day 8.
            Assert.Equal(8, day);
            Assert.Equal(new DateTime(2024, 3, 14), PlayerPrefsUtil.GetDateTime("FirstOpenAppTime"));
        }
        store.Dispose();
    }

    [Fact]
    public void AnUnreadableFirstOpenDateIsKeptAsideAndCountedFromToday()
    {
        using var host = new HeadlessHost(localNow: new DateTime(2024, 3, 14, 12, 0, 0));
        PlayerPrefsUtil.SetString("FirstOpenAppTime", "yesterday");
        // Asking for the day is enough to trigger the repair: the unreadable text moves to the
        // backup key, today's date is saved in its place, and the count starts at 1.
        Assert.False(GameManager.IsInstallDays(7, out int day));
        Assert.Equal(1, day);
        Assert.Equal("yesterday", PlayerPrefsUtil.GetString("FirstOpenAppTime_Backup"));
        Assert.Equal(new DateTime(2024, 3, 14), PlayerPrefsUtil.GetDateTime("FirstOpenAppTime"));
        Assert.True(host.Log.Contains("kept under \"FirstOpenAppTime_Backup\""));
    }

    [Fact]
    public void OnInitSetsTheApplicationUpAndStartsTheClock()
    {
        using var host = new HeadlessHost();
        var settings = ApplicationSettings.Current;
        // These three start at values other than the expected ones, so the check below can pass
        // only if Init writes them.
        settings.TargetFrameRate = 30;
        settings.VSyncCount = 1;
        settings.QualityLevel = 2;
        GameManager.Instance.Init();
        Assert.Equal((true, 0, 0, 120), (settings.MultiTouchEnabled, settings.QualityLevel, settings.VSyncCount, settings.TargetFrameRate));
        Assert.True(ScreenAdapter.IsInit);
        Assert.True(TimeCenter.CheckInstance());
        // the physics layers the two level views cast onto
        Assert.Equal((1 << GameLayers.Block) | (1 << GameLayers.Board) | (1 << GameLayers.Screw), LayerMask.GetMask("Block", "Board", "Screw"));
        Assert.Equal((1 << GameLayers.Model) | (1 << GameLayers.SpinModel) | (1 << GameLayers.Screw), LayerMask.GetMask("Model", "SpinModel", "Screw"));
    }

    [Fact]
    public void TheCommonParametersAreTheSevenInOrderWithLivesMinusOneWhileUnlimited()
    {
        using var host = new HeadlessHost();
        PlayerPrefsUtil.SetString("CurrencyData_1", "0_250");
        // Each pair is an id and a count. Ids 1, 3, 4 and 2 come out as hole 2, broom 4, hammer 5
        // and magent 6, so ids do not follow the order of the keys.
        PlayerPrefsUtil.SetString("PropData_1", "1_2,3_4,4_5,2_6");
        PlayerPrefsUtil.SetString("HeartData_1", "0_3");
        PlayerPrefsUtil.SetDouble("TotoalPayPrice", 4.99);
        var dict = new Dictionary<string, object>();
        GameManager.Instance.PublicParamsEvent(dict);
        Assert.Equal(["is_pay", "coin", "hole", "broom", "hammer", "magent", "lives"], dict.Keys);
        // Values are compared as a sequence, so this fixes their order as well as their amounts.
        Assert.Equal(new object[] { 4.99, 250, 2, 4, 5, 6, 3 }, dict.Values);

        PlayerPrefsUtil.SetString("HeartUnlimitedData_1", "0_" + SplitUtil.TimeToString(new DateTime(2024, 1, 9)));
        // The manager is already built from the earlier data; destroying it makes the next use
        // start from the unlimited entry just saved.
        ConsumableManager.Instance.Destroy();
        var unlimited = new Dictionary<string, object>();
        GameManager.Instance.PublicParamsEvent(unlimited);
        Assert.Equal(-1, unlimited["lives"]);
    }

    [Fact]
    public void TheDefaultsAddBannersOffOnlyWithoutBannersThenTheRemoteThenTheAbKeys()
    {
        using var host = new HeadlessHost();
        var dict = new Dictionary<string, object>();
        GameManager.Instance.DefaultRemoteConfigEvent(dict);
        Assert.Equal(
            ["ab_screw_rate_on", "ab_ios_new_product", "cdn_link", "level_strategy", "k_spin_on_new",
             "revive_price", "difficult_drop", "reward_plan", "ad_off_1211", "post_difficulty"],
            dict.Keys);
        Assert.Equal(-1, dict["ad_off_1211"]);
        Assert.Equal("0", dict["post_difficulty"]);

        PlayerPrefsUtil.SetBool("IsRemoveAd", true);
        var noBanner = new Dictionary<string, object>();
        GameManager.Instance.DefaultRemoteConfigEvent(noBanner);
        // The banner key appears only now that adverts are removed, and it goes in ahead of the
        // other defaults; the exact key list above shows it absent.
        Assert.Equal("banner_enable", noBanner.Keys.First());
        Assert.Equal(false, noBanner["banner_enable"]);
    }

    [Fact]
    public void InitSdkReportsStep100ThenStartsAdvertsAndReports101WhenTheChainEnds()
    {
        using var host = new HeadlessHost();
        StatusManager.Reset("1.0.1");
        VrinLogger.SetVerboseLogging(false);
        GameManager.Instance.InitSDK();
        // No frame has run yet: the first step is sent and purchasing is ready within the call
        // itself, while adverts wait for the chain.
        Assert.Equal([(100, "InitSDK_Start")], LoadingJournal.Steps());
        Assert.True(IAPManager.Instance.IsPurchaseInit);
        Assert.True(VrinsoftSdk.IsDebugMode);
        Assert.False(AdManager.IsInited());

        // Four frames are enough for the chain to reach its end, where the success step is sent
        // and adverts are initialised.
        host.StepFrames(4);
        Assert.Equal([(100, "InitSDK_Start"), (101, "InitSDK_Success")], LoadingJournal.Steps());
        var config = ((VrinsoftMaxAdsImpl)AdManager.Impl!).adSdkConfig;
        Assert.Equal((AdPosition.Bottom, 60f, false), (config.bannerPosition, config.frequencyCapping, config.isRemovedAd));
        Assert.Contains("[VSLog] Message, RequestPermission GRANTED ", host.Log.Lines);
        Assert.True(RemoteManager.IsInit);
        Assert.Equal(RemoteManager.RemoteDefaultValue.campaign_plan_value, RemoteManager.CampaignConfig);
    }

    [Fact]
    public void TheSdksEventsReachTheGameOnceEvenAfterASecondInitSdk()
    {
        using var host = new HeadlessHost();
        var game = GameManager.Instance;
        game.InitSDK();
        game.InitSDK();
        // Analytics has to be ready before the probe is sent, or the event would wait in the cache
        // and not appear among the logged ones.
        host.StepFrames(3);
        AnalyticsManager.SendEvent("probe", null);
        var probe = AnalyticsServiceStandin.LoggedEvents()[^1];
        // The probe is sent without parameters, so "lives" can only come from the game's handler
        // for common parameters.
        Assert.True(probe.Params.TryGetProperty("lives", out _));
        // A second InitSDK that ran in full would send step 100 again.
        Assert.Single(LoadingJournal.Steps(), s => s.Id == 100);

        VrinEventHandler.AppLogAbConfigEvent();
        Assert.True(ABTestManager.IsInit);
        VrinEventHandler.ShowRateReviewFlowEvent();
        Assert.True(UIManager.Instance.HasUIShow(Dialog.Rate));
        Assert.True(host.Log.Contains("a second InitSDK is ignored"));
    }

    [Fact]
    public void TheAbValuesReachTheGameOnTheMainThreadThoughTheBridgeCallsBackFromItsOwn()
    {
        using var host = new HeadlessHost();
        ServicesLayer.Current.BridgeCallbacksOnWorker = true;
        GameManager.Instance.InitSDK();
        // Raised with the game's handler: it runs where this one does.
        var threads = new System.Collections.Concurrent.ConcurrentQueue<(int Thread, bool GameHeard)>();
        // Handlers run in the order they were added. Subscribing after InitSDK lets this one see
        // the state that the game's own handler has already set.
        VrinEventHandler.OnAppLogAbConfigEvent += () => threads.Enqueue((Environment.CurrentManagedThreadId, ABTestManager.IsInit));
        // The values are still missing after 0.3 s and present after 0.8 s. The work frames after
        // each stretch wait for the worker, so the outcome does not depend on thread timing.
        host.StepSeconds(0.3, 0.1f);
        host.StepWorkFrames(2);
        Assert.False(ABTestManager.IsInit);
        host.StepSeconds(0.5, 0.1f);
        host.StepWorkFrames(2);
        Assert.True(ABTestManager.IsInit);
        // One entry proves a single raise, and its thread id is that of the test, which steps the
        // host.
        Assert.Equal([(Environment.CurrentManagedThreadId, true)], threads);
    }

    [Fact]
    public void QuitConfirmWithNothingToLoseAnswersFalseAndOpensNothing()
    {
        using var host = new HeadlessHost();
        Assert.False(GameManager.Instance.QuitConfirm(true));
        Assert.False(GameManager.Instance.QuitConfirm(false));
        Assert.Empty(UIManager.Instance.OpenPaths);
    }

    [Fact]
    public void InitMoreStartsTheManagersAndRecordsTheFirstOpenDate()
    {
        using var host = new HeadlessHost();
        GameManager.Instance.InitMore();
        Assert.True(AudioManager.CheckInstance() && ConsumableManager.CheckInstance() && IAPManager.CheckInstance()
                    && SaleManager.CheckInstance() && WeeklyQuestManager.CheckInstance() && CollectKeyManager.CheckInstance()
                    && RankManager.CheckInstance());
        Assert.True(PlayerPrefsUtil.Exists("FirstOpenAppTime"));
    }

    [Fact]
    public void TheAudioBundlesAreReportedAsSteps2To5AfterTheirShortWait()
    {
        using var host = new HeadlessHost();
        var runner = new Node("Runner").AddComponent<Probe>();
        bool ended = false;
        // Wrap sets the flag after the load has run to its end, which gives the stepping below
        // something to wait for.
        runner.StartRoutine(Wrap(AssetBundleManager.InitLoad(2), () => ended = true));
        // Starting the routine sends nothing by itself; the first step follows the wait.
        Assert.Empty(LoadingJournal.Steps());
        Assert.True(host.StepWorkUntil(() => ended, maxFrames: 100));
        Assert.Equal([(2, "load_music"), (3, "load_music_done"), (4, "load_sound"), (5, "load_sound_done")], LoadingJournal.Steps());

        ended = false;
        runner.StartRoutine(Wrap(AssetBundleManager.InitLoad(2), () => ended = true));
        // A second load ends within three frames and adds no steps, so the journal keeps its four
        // entries.
        host.StepFrames(3);
        Assert.True(ended);
        Assert.Equal(4, LoadingJournal.Steps().Count);
    }

    /// <summary>
    /// Yielding the inner routine makes the runner finish it before going on, so the callback fires
    /// only after the last step of the inner one.
    /// </summary>
    private static System.Collections.IEnumerator Wrap(System.Collections.IEnumerator inner, Action end)
    {
        yield return inner;
        end();
    }

    /// <summary>
    /// An empty component that exists only to have something to start the routines on.
    /// </summary>
    private sealed class Probe : Component
    {
    }
}
