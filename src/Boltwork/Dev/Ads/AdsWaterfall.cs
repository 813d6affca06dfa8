using System.Globalization;
using System.Text.Json;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Dev;

/// <summary>
/// `dev ads waterfall`: the waterfall interstitial strategy against the simulated network in a
/// headless run of its own (nothing of the data folder is read or written): a ladder of
/// high-floor units ("inter-10" for floor 10 …, highest first), a saved revenue history, the
/// eCPMs the network answers, then every pass with its requests ("{layer}_{step}" and the unit
/// with its label), their answers and the pass's winner, and the shows asked once the loader rests.
/// </summary>
internal static class AdsWaterfall
{
    public const string Placement = "waterfall";

    /// <summary>What to simulate: floors (eCPM, highest first), history (US dollars), the eCPMs each unit answers in turn (none: the settings' draw).</summary>
    public sealed record Plan(double[] Floors, double[] History, double[] Ecpm, double Fill, int Shows, double Seconds);

    private const float Frame = 0.05f;

    // The request's label, unit and its answers, of the pass running.
    private sealed record Fill(string Config, double Revenue);

    public static int Run(Plan plan, TextWriter output)
    {
        using var host = new HeadlessHost { DefaultDeltaTime = Frame };
        EngineContext.Current.LogSink = NullLogSink.Instance;
        AnalyticsManager.Initialize(null);
        host.StepUntil(AnalyticsManager.IsInitialized, maxFrames: 300);
        if (plan.Floors.Length > 0)
        {
            string ladder = LadderText(plan.Floors);
            RemoteConfigStandin.Current.SetActivated(FirebaseRemoteConfig.top_ads_config, ladder);
            RemoteConfigStandin.Current.SetServed(FirebaseRemoteConfig.top_ads_config, ladder);
        }
        FirebaseRemoteConfig.Initialization();
        for (int i = 0; i < plan.History.Length; i++)
            host.Preferences.SetFloat(BaseAds.HistoryKey(AdConst.HISTORY_MAX_REVENUE, "INTER", i), (float)plan.History[i]);
        var network = AdNetworkStandin.Current;
        if (plan.Ecpm.Length > 0) network.AllUnits.Ecpm = EcpmDraw.List(plan.Ecpm);
        network.AllUnits.Fill = plan.Fill;
        network.ShowSeconds = 1;

        PrintPlan(plan, network, output);
        AdManager.Initialize(new AdSdkConfig());
        var impl = (VrinsoftMaxAdsImpl)AdManager.Impl!;
        double start = host.Time.UnscaledTimeAsDouble;
        host.StepUntil(() => impl.IsStarted, maxFrames: 600);
        if (impl.interstitialAdsImpl is not { } strategy)
        {
            output.WriteLine("no waterfall strategy was built (remote \"ads_single_interstitial_test\" or no interstitial unit)");
            return 1;
        }

        var printer = new Printer(output);
        int shows = plan.Shows;
        bool showing = false;
        double idleSince = double.NaN;
        while (host.Time.UnscaledTimeAsDouble - start < plan.Seconds)
        {
            host.Step();
            double now = host.Time.UnscaledTimeAsDouble - start;
            printer.Take(now);
            bool idle = !strategy.isLoadingAd && !showing;
            if (!idle) idleSince = double.NaN;
            else if (double.IsNaN(idleSince)) idleSince = now;
            // Once the loader has rested a moment, the best ready advert is shown.
            if (shows > 0 && idle && now - idleSince >= 0.5 && strategy.GetOptimalAd() is { } best)
            {
                shows--;
                showing = true;
                output.WriteLine(Line(now, "show", $"{best.adUnitId} {Money(best.revenue)} (best of {strategy.vrinAdsList.Count.ToString(CultureInfo.InvariantCulture)} ready)"));
                bool asked = AdManager.ShowInterstitial(Placement, null, () =>
                {
                    showing = false;
                    output.WriteLine(Line(host.Time.UnscaledTimeAsDouble - start, "closed", ""));
                }, 0);
                if (!asked) showing = false;
            }
        }
        printer.End(strategy, host.Time.UnscaledTimeAsDouble - start);
        return 0;
    }

    /// <summary>The "ads_config_info" text of a ladder: unit "inter-F" with label "F" for each floor F, in the order given.</summary>
    public static string LadderText(double[] floors)
        => JsonSerializer.Serialize(new
        {
            interstitial = floors.Select(f => new { aid = "inter-" + Number(f), ecpm = f, keywords = Number(f) }),
        });

    private static void PrintPlan(Plan plan, AdNetworkStandin network, TextWriter output)
    {
        string unit = VrinsoftSettings.Instance.AndroidInterstitialAdUnitId ?? "";
        output.WriteLine(plan.Floors.Length == 0
            ? $"ladder     none: every load is of the base unit {unit}"
            : $"ladder     {string.Join(", ", plan.Floors.Select(f => $"inter-{Number(f)} (floor {Number(f)})"))}; base unit {unit}");
        output.WriteLine(plan.History.Length == 0
            ? "history    none"
            : $"history    {string.Join(", ", plan.History.Select(Number))} (the last 3 count; best eCPM {Number(Math.Max(0, plan.History.TakeLast(3).Max()) * 1000)})");
        string ecpm = plan.Ecpm.Length > 0 ? $"eCPM {string.Join(", ", plan.Ecpm.Select(Number))} in turn for each unit" : $"eCPM {network.ProfileOf(AdUnitKind.Interstitial, unit).Ecpm.Describe()}";
        output.WriteLine($"network    {ecpm}, fill chance {Number(plan.Fill)}; a unit answering under its floor does not fill");
    }

    private static string Number(double value) => value.ToString("0.######", CultureInfo.InvariantCulture);

    private static string Money(double revenue) => $"{Number(revenue)} (eCPM {Number(Math.Round(revenue * 1000, 6))})";

    private static string Line(double seconds, string what, string text)
        => string.Create(CultureInfo.InvariantCulture, $"  {seconds,6:0.00} s  {what,-8} {text}").TrimEnd();

    /// <summary>Reads the interstitial request events as they are sent and prints the passes.</summary>
    private sealed class Printer(TextWriter output)
    {
        private readonly List<Fill> m_Fills = new();
        private int m_Seen;
        private int m_Pass;
        private bool m_InPass;
        private bool m_Ending;
        private string m_LastType = "";

        public void Take(double now)
        {
            var events = AnalyticsServiceStandin.LoggedEvents();
            for (; m_Seen < events.Count; m_Seen++)
            {
                var e = events[m_Seen];
                if (!e.Params.TryGetProperty(AdParameter.AdFormat, out var format) || format.ToString() != nameof(AdFormat.INTER)) continue;
                switch (e.Name)
                {
                    case EventConst.AdRequest:
                        if (m_Ending) EndPass(now, null);
                        if (!m_InPass)
                        {
                            m_InPass = true;
                            m_Fills.Clear();
                            output.WriteLine($"pass {(++m_Pass).ToString(CultureInfo.InvariantCulture)}");
                        }
                        m_LastType = Text(e, "request_type");
                        output.WriteLine(Line(now, "request", $"{m_LastType} {Text(e, "request_config")}"));
                        break;
                    case EventConst.AdFilled:
                        double revenue = e.Params.TryGetProperty(AdParameter.AdRevenue, out var r) ? r.GetDouble() : 0;
                        m_Fills.Add(new Fill(Text(e, "request_config"), revenue));
                        output.WriteLine(Line(now, "", $"  filled {Money(revenue)}, {Text(e, AdParameter.AdCache)} ready"));
                        break;
                    case EventConst.AdRequestFailed:
                        output.WriteLine(Line(now, "", $"  no fill: {Text(e, AdParameter.FailReason)}"));
                        // A failed pass start is followed at once by the base unit, in the same
                        // pass; any other failure ends it (with a winner when it had fills).
                        if (m_LastType != "1_0") m_Ending = true;
                        break;
                    case EventConst.AdWinnerResult:
                        EndPass(now, Text(e, AdParameter.CacheSize));
                        break;
                }
            }
            if (m_Ending) EndPass(now, null);
        }

        private void EndPass(double now, string? fills)
        {
            m_Ending = false;
            if (!m_InPass) return;
            m_InPass = false;
            if (fills == null || m_Fills.Count == 0)
            {
                output.WriteLine(Line(now, "end", "no winner"));
                return;
            }
            // The pass's best fill, the earliest on a tie, as the strategy marks it.
            var winner = m_Fills[0];
            foreach (var fill in m_Fills)
                if (fill.Revenue > winner.Revenue) winner = fill;
            output.WriteLine(Line(now, "winner", $"{winner.Config} {Money(winner.Revenue)} of {fills} {(fills == "1" ? "fill" : "fills")}"));
        }

        public void End(InterstitialAds strategy, double now)
        {
            var ready = strategy.vrinAdsList.Select(a => $"{a.adUnitId} {Number(a.revenue)}{(a.isWinner ? " winner" : "")}");
            string loader = strategy.isLoadingAd ? "a load is running" : "the loader rests";
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"after {now:0.0} s: {strategy.vrinAdsList.Count} ready ({string.Join(", ", ready)}); {loader}"));
        }

        private static string Text(LoggedEvent e, string name)
            => e.Params.TryGetProperty(name, out var value) ? value.ToString() : "";
    }
}
