using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.Storage;
using Boltwork.Engine.UI;

namespace Boltwork.Game.Tests.Progress;

/// <summary>
/// One run of the screens' counters and level-screen widgets: a <see cref="StockRig"/> with the
/// stock saved first (coins, props, hearts), the audio bundles loaded, the level camera and a
/// screen canvas the widgets are made under from their templates, and the stock's announcements
/// plus the widgets' own events written down. Time moves in whole frames of 1/60 s.
/// </summary>
internal sealed class CounterRig : IDisposable
{
    public const float Frame = 1f / 60f;

    public static readonly string[] WidgetEvents =
    [
        EventName.PlayAddCurrencyAni, EventName.PlayAddHeartAni, EventName.TriggerGuideStep, EventName.PlayGuideHandAni, EventName.UseProp,
    ];

    public StockRig Stock { get; }
    public Camera Camera { get; }
    public Node Canvas { get; }

    public CounterRig(int coins = 100, int hearts = 5, string props = "1_2,3_0,4_1,2_3", int level = 12, PreferencesStore? store = null, DateTime? now = null,
        params (string Key, string Text)[] saved)
    {
        Stock = new StockRig(store, now,
        [
            (ConsumableManager.Const.CurrencyData, $"0_{coins}"),
            (ConsumableManager.Const.PropData, props),
            (ConsumableManager.Const.HeartData, $"0_{hearts}"),
            .. saved,
        ]);
        PlayerModule.Instance.CurrentLevel = level;
        Audio.AudioBundles.Preload(Host);
        var node = new Node("Main Camera") { Tag = Camera.MainCameraTag, LocalPosition = GameConst.CameraPos, LocalEulerAngles = GameConst.CameraRot };
        Camera = node.AddComponent<Camera>();
        Camera.FieldOfView = GameConst.FieldOfView_Default;
        Canvas = new Node("Screen");
        Canvas.AddComponent<UIScaler>();
        var canvas = Canvas.AddComponent<UICanvas>();
        canvas.SortingLayerName = SortingLayers.UI;
        canvas.WorldCamera = Camera;
        Canvas.AddComponent<UIHitTester>();
        CounterTemplates.EnsureRegistered();
        HudTemplates.EnsureRegistered();
        foreach (var name in WidgetEvents) EventManager.Instance.RegisterEvent(name, Stock.Write);
        _ = Stock.Stock;
        Host.Step(Frame);
        Stock.TakeEvents();
    }

    public Boltwork.Engine.Hosting.HeadlessHost Host => Stock.Host;

    public ConsumableManager Manager => Stock.Stock;

    public int ShownCoins => Manager.GetCurrencyShowNum(CurrencyType.Coin);

    public T Make<T>(string path, Vector2? at = null) where T : Component
    {
        var widget = EngineRuntime.Current.Templates.Instantiate<T>(path, Canvas)!;
        if (at is { } p) UIRect.Of(widget.Node).AnchoredPosition = p;
        return widget;
    }

    /// <summary>A world point on the canvas, <paramref name="at"/> from its middle.</summary>
    public Vector3 WorldAt(Vector2 at)
    {
        var probe = PopupArt.Rect("Probe", Canvas, Vector2.Zero, at);
        var world = probe.Node.Position;
        probe.Node.Destroy();
        return world;
    }

    public void Frames(int n) => Host.StepFrames(n, Frame);

    public void Seconds(double s) => Host.StepSeconds(s, Frame);

    public List<string> TakeEvents() => Stock.TakeEvents();

    /// <summary>The announcements of these names since the last take (all others are taken too, and dropped).</summary>
    public List<string> TakeEvents(params string[] names)
        => Stock.TakeEvents().Where(e => names.Any(n => e == n || e.StartsWith(n + " ", StringComparison.Ordinal))).ToList();

    /// <summary>The flying icons under a counter's fly parent (its hidden template aside).</summary>
    public static List<CoinFlyItem> Flying(CounterUI counter)
        => counter.m_FlyParent!.Node.GetComponentsInChildren<CoinFlyItem>(includeInactive: false).ToList();

    /// <summary>Coins granted without a screen update and flown in from <paramref name="from"/>, as a feature pays them.</summary>
    public void FlyCoins(int amount, Vector3 from)
    {
        Manager.GainCurrency(CurrencyType.Coin, amount, 0, false);
        EventManager.Instance.TriggerEvent(EventName.PlayAddCurrencyAni, CurrencyType.Coin, amount, from);
    }

    /// <summary>True while an effect of that name plays.</summary>
    public static bool Sounding(string clip) => AudioManager.Instance.FindInPlaySource(clip) != null;

    public void Dispose() => Stock.Dispose();
}
