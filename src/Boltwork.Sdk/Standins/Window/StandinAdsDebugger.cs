using System.Numerics;
using System.Text.Json;
using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;

namespace Vrinsoft.Standins;

/// <summary>
/// The mediation SDK's own debugger screen, as the simulated network fills it: every unit asked
/// for in this run or named by the settings, with its kind, how it is served (fill, eCPM, floor,
/// load and display seconds) and what is loaded of it, then the last events of the "ads" records.
/// A panel over a dimmed screen on the stand-ins' overlay, closed by its button; headless it
/// exists as nodes (<see cref="UnitLines"/>, <see cref="EventLines"/>).
/// </summary>
public sealed class StandinAdsDebugger : Component
{
    public const int MaxEvents = 10;
    public const int MaxUnits = 8;
    private static readonly Vector2 s_Size = new(1000, 1640);

    /// <summary>The rows of units, as shown.</summary>
    public IReadOnlyList<string> UnitLines { get; private set; } = Array.Empty<string>();

    /// <summary>The rows of the last events, oldest first, as shown.</summary>
    public IReadOnlyList<string> EventLines { get; private set; } = Array.Empty<string>();

    public UIButton? CloseButton { get; private set; }

    /// <summary>The debugger screens open now.</summary>
    public static IReadOnlyList<StandinAdsDebugger> Open
        => StandinOverlay.Root.GetComponentsInChildren<StandinAdsDebugger>().Where(d => !d.IsDestroyed).ToArray();

    /// <summary>Opens the screen (a second call brings the open one up to date).</summary>
    public static StandinAdsDebugger Show()
    {
        foreach (var open in Open) open.Close();
        var node = new Node("AdsDebugger", StandinOverlay.Root);
        StandinOverlay.Stretch(node);
        var debugger = node.AddComponent<StandinAdsDebugger>();
        var scrim = new Node("Scrim", node);
        StandinOverlay.Stretch(scrim);
        scrim.AddComponent<UIImage>().Color = new Color(0f, 0f, 0f, 0.55f);

        var panel = StandinOverlay.Panel(node, "Panel", s_Size, Vector2.Zero);
        StandinOverlay.Text("Title", panel.Node, new Vector2(900, 100), new Vector2(0, 740), StandinOverlay.TitleSize, StandinOverlay.Slate, "Mediation debugger", bold: true)
            .Alignment = TextAnchor.MiddleCenter;
        StandinOverlay.Text("Subtitle", panel.Node, new Vector2(900, 60), new Vector2(0, 665), 36f, StandinOverlay.Decline, "simulated network · settings in services.json \"ads\"")
            .Alignment = TextAnchor.MiddleCenter;

        debugger.UnitLines = UnitRows();
        debugger.EventLines = EventRows();
        float y = 580;
        Heading(panel.Node, "Units", ref y);
        if (debugger.UnitLines.Count == 0) Row(panel.Node, "(no unit asked for yet)", ref y, 52);
        foreach (var line in debugger.UnitLines) Row(panel.Node, line, ref y, 140);
        y -= 20;
        Heading(panel.Node, "Last events", ref y);
        if (debugger.EventLines.Count == 0) Row(panel.Node, "(none yet)", ref y, 52);
        foreach (var line in debugger.EventLines) Row(panel.Node, line, ref y, 52);

        debugger.CloseButton = StandinOverlay.Button(panel.Node, "Close", "Close", new Vector2(420, 130), new Vector2(0, -720), StandinOverlay.Accept, debugger.Close);
        StandinJournal.Current.Record("window", "adsDebuggerShown", ("units", debugger.UnitLines.Count), ("events", debugger.EventLines.Count));
        Log.Info("Stand-in window: mediation debugger shown");
        return debugger;
    }

    public void Close()
    {
        if (!IsDestroyed) Node.Destroy();
    }

    private static void Heading(Node parent, string text, ref float y)
    {
        StandinOverlay.Text("Heading", parent, new Vector2(900, 64), new Vector2(0, y), StandinOverlay.BodySize, StandinOverlay.Slate, text, bold: true)
            .Alignment = TextAnchor.MiddleLeft;
        y -= 70;
    }

    private static void Row(Node parent, string text, ref float y, float height)
    {
        var label = StandinOverlay.Text("Row", parent, new Vector2(900, height), new Vector2(0, y - height / 2 + 26), 34f, StandinOverlay.Slate, text);
        label.Alignment = TextAnchor.UpperLeft;
        y -= height;
    }

    private static IReadOnlyList<string> UnitRows()
    {
        var network = AdNetworkStandin.Current;
        var rows = new List<string>();
        foreach (var (unit, kind) in network.Units.Take(MaxUnits))
        {
            var profile = network.ProfileOf(kind ?? AdUnitKind.Interstitial, unit);
            string label = kind?.Label() ?? "settings";
            rows.Add($"{unit} ({label}) · {State(unit, kind)}\n  {profile.Summary()}");
        }
        return rows;
    }

    private static string State(string unit, AdUnitKind? kind)
    {
        var sdk = MediationSdkStandin.Current;
        switch (kind)
        {
            case AdUnitKind.Interstitial:
                int cached = MediationBridgeStandin.Current.Cached.Count(c => c.Unit == unit);
                return (sdk.Interstitial.IsReady(unit) ? "ready" : "not ready") + $", {cached} cached in the bridge";
            case AdUnitKind.Rewarded: return sdk.Rewarded.IsReady(unit) ? "ready" : "not ready";
            case AdUnitKind.AppOpen: return sdk.AppOpen.IsReady(unit) ? "ready" : "not ready";
            case AdUnitKind.Banner:
                var banner = AdNetworkStandin.Current.Banners.FirstOrDefault(b => b.Unit == unit);
                return banner == null ? "no banner" : banner.IsVisible ? "shown" : banner.Fill != null ? "loaded, hidden" : "not loaded";
            default: return "not asked yet";
        }
    }

    /// <summary>The last records of the "ads" stream as short rows: operation, via, unit and the event or function.</summary>
    private static IReadOnlyList<string> EventRows()
    {
        var lines = StandinJournal.Current.Lines(AdNetworkStandin.Service);
        var rows = new List<string>();
        foreach (var line in lines.Skip(Math.Max(0, lines.Count - MaxEvents)))
        {
            if (!StandinFiles.TryParseObject(line, out var record, out _)) continue;
            string Field(string name) => record.TryGetProperty(name, out var v) && v.ValueKind is JsonValueKind.String or JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False
                ? (v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : v.GetRawText()) : "";
            var parts = new[] { Field("op"), Field("via"), Field("unit"), Field("event"), Field("function"), Field("what"), Field("outcome") }.Where(p => p.Length > 0);
            rows.Add(StandinFiles.Shorten(string.Join(" · ", parts)));
        }
        return rows;
    }
}
