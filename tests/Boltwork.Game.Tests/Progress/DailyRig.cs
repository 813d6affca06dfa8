using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.Storage;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Game.Tests.Progress;

/// <summary>
/// One run of the daily features: a <see cref="StockRig"/> at a fixed local time (a file store
/// for restarts), the player at a level, a camera for the popups, rewarded videos ready (watched
/// to the end after <see cref="VideoSeconds"/>), the wheel switched on unless told, and the
/// daily events written down beside the stock's.
/// </summary>
internal sealed class DailyRig : IDisposable
{
    public const float VideoSeconds = 1f;

    public static readonly string[] DailyEvents = [EventName.Update_DailySignin_State, EventName.UpdateDailySpinRemainNum, EventName.UpdateHomeCoinLayer, EventName.PlayAddCurrencyAni];

    public StockRig Stock { get; }
    public Camera Camera { get; }

    public DailyRig(DateTime? now = null, int level = 12, bool spinOn = true, PreferencesStore? store = null, params (string Key, string Text)[] saved)
    {
        Stock = new StockRig(store, now, saved);
        // The mediation SDK answers its start half a second later; the wall clock stays at the rig's time.
        var started = Host.Clock.GetLocalNow().DateTime;
        AdManager.Initialize(new AdSdkConfig());
        Assert.True(Host.StepUntil(AdManager.IsInitialized, maxFrames: 600));
        Host.Clock.SetLocalNow(started);
        if (!PlayerPrefsUtil.Exists(PlayerModule.Const.CurrentLevel)) PlayerModule.Instance.CurrentLevel = level;
        if (spinOn) RemoteConfigStandin.Current.SetActivated(RemoteManager.RemoteConfigKey.k_spin_on, 1);
        FirebaseRemoteConfig.Initialization();
        var network = AdNetworkStandin.Current;
        network.RewardedReady = true;
        network.RewardEarned = true;
        network.ShowSeconds = VideoSeconds;
        var node = new Node("Main Camera") { Tag = Camera.MainCameraTag, LocalPosition = new Vector3(0, 5, -20) };
        Camera = node.AddComponent<Camera>();
        Camera.FieldOfView = 60f;
        foreach (var name in DailyEvents) EventManager.Instance.RegisterEvent(name, Stock.Write);
        _ = Stock.Stock;
        Stock.TakeEvents();
    }

    public HeadlessHost Host => Stock.Host;

    public DateTime Now => Stock.Now;

    public string? Saved(string key) => Stock.Saved(key);

    public List<string> TakeEvents() => Stock.TakeEvents();

    public int Coins => Stock.Stock.GetCurrencyNum(CurrencyType.Coin);

    public int ShownCoins => Stock.Stock.GetCurrencyShowNum(CurrencyType.Coin);

    public void Seconds(double s) => Host.StepSeconds(s, 1f / 60f);

    /// <summary>Moves the wall clock on (the game clock follows at once, no frame runs).</summary>
    public void Wait(TimeSpan span) => Stock.Wait(span);

    public void Tap(Component c) => Host.Tap(c.Node.GetComponent<Boltwork.Engine.UI.UIRect>()!.ScreenPointAt(new Vector2(0.5f, 0.5f), Camera));

    /// <summary>The analytics events of one name logged so far, with their parameters.</summary>
    public static List<System.Text.Json.JsonElement> Analytics(string name)
        => AnalyticsServiceStandin.LoggedEvents().Where(e => e.Name == name).Select(e => e.Params).ToList();

    public void Dispose() => Stock.Dispose();
}

/// <summary>A draw source that answers the integers it is given, in turn (then the last again), and counts its draws.</summary>
internal sealed class ScriptedRandom(params int[] values) : IRandomSource
{
    public List<(int Min, int Max)> Asked { get; } = new();

    public int Range(int minInclusive, int maxExclusive)
    {
        Asked.Add((minInclusive, maxExclusive));
        return values.Length == 0 ? minInclusive : values[Math.Min(Asked.Count - 1, values.Length - 1)];
    }

    public float Range(float minInclusive, float maxInclusive) => minInclusive;

    public double NextDouble() => 0;
}
