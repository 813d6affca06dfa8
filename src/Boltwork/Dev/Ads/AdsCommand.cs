/*
 * Turns the words and options of `dev ads` into one run of the simulated advert network. The
 * constructor declares the options, then Run picks a case by the first word and refuses whatever
 * fits none. The demos and the debugger go through Start, which drives an AdsDemo inside the
 * services showcase until it is done. The status, rewarded and waterfall cases hand their values
 * straight to their own runners and read neither --services nor the screenshot options. Some
 * options serve two cases with different defaults, so whether an option was given matters as well
 * as its value.
 */
using System.Globalization;
using Boltwork.Engine.Hosting;
using Boltwork.Window;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Dev;

/// <summary>
/// `dev ads …`: the simulated advert network on its own. `demo interstitial|rewarded|appopen|banner`
/// opens the window, starts the mediation SDK (or, with --via bridge, the maker's mediation
/// bridge), loads one advert of the SDK settings' unit, shows it and prints every callback in
/// order until it has closed; `debugger` opens the mediation SDK's debugger screen over a few
/// loads; `status` starts the advert layer as the game does over the data folder and prints its
/// state, the strategies and the caps (with --interstitials N, then N interstitial requests);
/// `rewarded` does the same with a rewarded strategy and a ladder of top units put in force and
/// prints its loads as they come and the unit each show chooses.
/// The records are in standins/ads.jsonl of the data folder.
/// </summary>
public sealed class AdsCommand : IDevCommand
{
    /// <summary>
    /// Handles to the declared options; the values themselves are read from the CommandArgs of each
    /// Run, so nothing of one run is kept here.
    /// </summary>
    private readonly CommandOption<string> m_Via;
    private readonly CommandOption<double> m_CloseAt;
    private readonly CommandOption<bool> m_Bid;
    private readonly CommandOption<double> m_Seconds;
    private readonly CommandOption<string?> m_Services;
    private readonly CommandOption<string?> m_Screenshot;
    private readonly CommandOption<int> m_Frames;
    private readonly CommandOption<int> m_Interstitials;
    private readonly CommandOption<string> m_Strategy;
    private readonly CommandOption<int> m_Units;
    private readonly CommandOption<int> m_Shows;
    private readonly CommandOption<int> m_Step;
    private readonly CommandOption<int> m_CacheMax;
    private readonly CommandOption<int> m_CacheMin;
    private readonly CommandOption<double[]> m_Floors;
    private readonly CommandOption<double[]> m_History;
    private readonly CommandOption<double[]> m_Ecpm;
    private readonly CommandOption<double> m_Fill;

    public AdsCommand()
    {
        m_Via = Options.Choice("--via", "sdk|bridge|manager", "demo: through the mediation SDK, the maker's mediation bridge (interstitial and banner) or the game's advert manager with its strategy (interstitial)",
            "sdk", "sdk", "bridge", "manager");
        // The default of -1 lies outside the accepted 0 to 3600 and only stands for "not given":
        // Run asks Has first and passes null instead.
        m_CloseAt = Options.Number("--close-at", "S", "demo: the player closes the advert after S seconds (a rewarded one before its countdown ends: no reward)", -1, 0, 3600).HideDefault();
        m_Bid = Options.Flag("--bid", "demo: ask the header-bidding plug-in for a bid first and hand it to the load");
        m_Seconds = Options.Number("--seconds", "S", "demo banner: how long the window stays open; waterfall: how many seconds are simulated", 12, 1, 3600);
        m_Services = Options.Path("--services", "FILE", "the settings file (default: services.json in the data folder)", "a file name");
        m_Screenshot = Options.Path("--screenshot", "FILE.png", "draw --frames frames, write the last as a PNG and exit", "a file name");
        m_Frames = Options.Int("--frames", "N", "with --screenshot: frames drawn at 60 a second (default 150)", 150, 1, 100_000);
        m_Interstitials = Options.Int("--interstitials", "N", "status: then ask for N interstitials and print each answer with what it sent", 0, 0, 100);
        m_Strategy = Options.Choice("--strategy", "1|3|7|8", "rewarded: the rewarded strategy (1 the single unit, 3 base and top, 7 the cache, 8 the layered cache)", "3", "1", "3", "7", "8");
        m_Units = Options.Int("--units", "N", "rewarded: top units with floors 10 × N … 10", 3, 0, 20);
        // One option with two defaults: the rewarded case takes the 3 from here, while the
        // waterfall case asks Has and uses 0 when it is absent. The help text therefore spells
        // both out and the automatic default is hidden.
        m_Shows = Options.Int("--shows", "N", "rewarded: adverts shown after the loads (3 unless given); waterfall: the best ready advert shown N times, each once the loader rests (none unless given)", 3, 0, 50).HideDefault();
        // This and the two cache options carry no default of their own; Given turns their absence
        // into null, which leaves the remote value as served.
        m_Step = Options.Int("--step", "S", "rewarded: remote \"rewarded_ad_request_step\" (default: as served)").HideDefault();
        m_CacheMax = Options.Int("--cache-max", "N", "rewarded: remote \"rewarded_ad_cache_max\" (default: as served)").HideDefault();
        m_CacheMin = Options.Int("--cache-min", "N", "rewarded: remote \"rewarded_ad_cache_min\" (default: as served)").HideDefault();
        // "10,5,2" arrives as three numbers, and an absent option as an empty array. Floors and
        // history take at most 16 entries, --ecpm up to 100.
        m_Floors = Options.Value("--floors", "LIST", "waterfall: the ladder's floors (eCPM), highest first, e.g. 10,5,2", "eCPMs from 0 to 100000 split by commas",
            (string text, out double[] v) => TryNumbers(text, 0, 100_000, 16, out v), []);
        m_History = Options.Value("--history", "LIST", "waterfall: the saved revenues (US dollars) of the last fills, e.g. 0.004", "revenues from -1000 to 1000 split by commas",
            (string text, out double[] v) => TryNumbers(text, -1000, 1000, 16, out v), []);
        m_Ecpm = Options.Value("--ecpm", "LIST", "waterfall: the eCPMs each unit answers in turn (default: the settings' draw)", "eCPMs from 0 to 100000 split by commas",
            (string text, out double[] v) => TryNumbers(text, 0, 100_000, 100, out v), []);
        m_Fill = Options.Number("--fill", "P", "waterfall: the chance (0..1) that a load fills", 1, 0, 1);
    }

    public string Name => "ads";

    public string Summary => "the simulated advert network: an interstitial, rewarded, app-open or banner advert shown in a window with its callbacks, " +
                             "the mediation debugger, the advert layer's state, strategies and caps, a rewarded strategy's loads and shows, " +
                             "and the waterfall's passes against scripted fills";

    /// <summary>
    /// Property initializers run before the constructor's body, so this object already exists when
    /// the constructor adds the options to it.
    /// </summary>
    public CommandOptions Options { get; } = new("demo interstitial|rewarded|appopen|banner|debugger|status|rewarded|waterfall", Examples);

    private const string Examples =
        "e.g. boltwork dev ads demo interstitial\n" +
        "     boltwork dev ads demo rewarded --close-at 2\n" +
        "     boltwork dev ads demo interstitial --via bridge --bid\n" +
        "     boltwork --data-dir /tmp/bw dev ads demo interstitial --via manager\n" +
        "     boltwork dev ads demo banner --via bridge --seconds 30\n" +
        "     boltwork dev ads debugger [--screenshot debugger.png]\n" +
        "     boltwork --data-dir /tmp/bw dev ads status [--interstitials 3]\n" +
        "     boltwork --data-dir /tmp/bw dev ads rewarded --strategy 7 --units 5 [--shows 3] [--step 2] [--cache-max 4] [--cache-min 2]\n" +
        "     boltwork dev ads waterfall --floors 10,5,2 --history 0.004 [--ecpm 3,7,12] [--shows 2 --seconds 30]\n" +
        "The network's settings are the \"ads\" section of services.json (dev services defaults prints them).";

    /// <summary>
    /// Returns the exit code of the chosen runner or of the refusal. Each case also checks the
    /// number of words, so "status now" ends in the default case like an unknown word does.
    /// </summary>
    public int Run(CommandArgs args, TextWriter output)
    {
        var words = args.Positionals;
        string action = words.Count > 0 ? words[0] : "";
        switch (action)
        {
            // KindOf gives null for a word that names no advert kind; the guard then fails and the
            // default case refuses the command.
            case "demo" when words.Count == 2 && AdsDemo.KindOf(words[1]) is { } kind:
                bool bridge = args.Get(m_Via) == "bridge";
                // The two kinds form a single pattern, so this reads as bridge and (rewarded or
                // app-open).
                if (bridge && kind is AdUnitKind.Rewarded or AdUnitKind.AppOpen)
                    return args.Refuse(output, "dev ads: the mediation bridge serves interstitials and the banner only");
                if (args.Get(m_Via) == "manager")
                {
                    if (kind != AdUnitKind.Interstitial) return args.Refuse(output, "dev ads: the advert manager's demo shows an interstitial");
                    // "--close-at 2" passes 2 and an absent option null. The manager's demo gets
                    // only this value; --bid and --seconds are used by the plain demo below.
                    return Start(args, output, AdsDemo.Manager(args.Has(m_CloseAt) ? (float)args.Get(m_CloseAt) : null));
                }
                return Start(args, output, new AdsDemo(kind, bridge, args.Has(m_CloseAt) ? (float)args.Get(m_CloseAt) : null, args.Get(m_Bid), args.Get(m_Seconds)));
            case "debugger" when words.Count == 1:
                return Start(args, output, AdsDemo.Debugger());
            case "status" when words.Count == 1:
                return AdsStatus.Run(args.Get(m_Interstitials), output);
            case "rewarded" when words.Count == 1:
                // The parse relies on --strategy accepting only the listed digits 1, 3, 7 and 8.
                return AdsRewarded.Run(new AdsRewarded.Plan(int.Parse(args.Get(m_Strategy), CultureInfo.InvariantCulture), args.Get(m_Units), args.Get(m_Shows),
                    Given(args, m_Step), Given(args, m_CacheMax), Given(args, m_CacheMin)), output);
            case "waterfall" when words.Count == 1:
                // --seconds is simulated time here, whereas for the banner demo it is how long the
                // window stays open; both share the default of 12.
                return AdsWaterfall.Run(new AdsWaterfall.Plan(args.Get(m_Floors), args.Get(m_History), args.Get(m_Ecpm), args.Get(m_Fill),
                    args.Has(m_Shows) ? args.Get(m_Shows) : 0, args.Get(m_Seconds)), output);
            default:
                return args.Refuse(output, $"dev ads: bad arguments \"{string.Join(' ', words)}\"");
        }
    }

    /// <summary>
    /// Null means "not given", which keeps an explicit 0 apart from an absent option.
    /// </summary>
    private static int? Given(CommandArgs args, CommandOption<int> option) => args.Has(option) ? args.Get(option) : null;

    /// <summary>
    /// The common path of the demos and the debugger: the showcase calls the lambda to set things
    /// up, then runs until the demo reports IsDone or the screenshot is taken.
    /// </summary>
    private int Start(CommandArgs args, TextWriter output, AdsDemo demo)
    {
        string? folder = ServicesCommand.DataFolder();
        // An explicit --services wins over the file in the data folder; with neither an option nor
        // a folder the path stays null.
        string? settings = args.Get(m_Services) ?? (folder != null ? Path.Combine(folder, ServicesSettings.FileName) : null);
        string? screenshot = args.Get(m_Screenshot);
        int code = ServicesShowcase.Run(o =>
        {
            // The layer comes first, so that the journal's path is asked for and the demo begins
            // with this folder and settings file in force.
            ServicesLayer.Start(folder, settings);
            o.WriteLine($"records: {StandinJournal.Current.PathOf(AdNetworkStandin.Service) ?? "(memory)"}");
            demo.Begin(o);
        }, screenshot, args.Get(m_Frames), output, () => demo.IsDone);
        // Called once the showcase has returned, whatever its code; that code, not the demo's
        // outcome, is what the command returns.
        demo.Finish(output);
        return code;
    }

    // A comma-separated list of at most `count` finite numbers within [min, max].
    private static bool TryNumbers(string text, double min, double max, int count, out double[] values)
    {
        // Every refusal below returns with this empty array; the numbers read are handed out only
        // when the whole list has passed.
        values = [];
        // Spaces around the commas are dropped. Empty text, or a trailing comma as in "10,",
        // yields an empty part, which fails the parse and refuses the list.
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        if (parts.Length > count) return false;
        var read = new double[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            // The invariant culture makes the point the decimal sign on every system. The finite
            // check is needed for NaN, which parses and would slip past both range comparisons,
            // since each is false for it. The bounds themselves are allowed.
            if (!double.TryParse(parts[i], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out read[i])
                || !double.IsFinite(read[i]) || read[i] < min || read[i] > max) return false;
        }
        values = read;
        return true;
    }
}
