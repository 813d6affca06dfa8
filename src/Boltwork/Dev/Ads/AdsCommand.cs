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
/// state, the strategies and the caps (with --interstitials N, then N interstitial requests).
/// The records are in standins/ads.jsonl of the data folder.
/// </summary>
public sealed class AdsCommand : IDevCommand
{
    private readonly CommandOption<string> m_Via;
    private readonly CommandOption<double> m_CloseAt;
    private readonly CommandOption<bool> m_Bid;
    private readonly CommandOption<double> m_Seconds;
    private readonly CommandOption<string?> m_Services;
    private readonly CommandOption<string?> m_Screenshot;
    private readonly CommandOption<int> m_Frames;
    private readonly CommandOption<int> m_Interstitials;

    public AdsCommand()
    {
        m_Via = Options.Choice("--via", "sdk|bridge", "demo: through the mediation SDK or the maker's mediation bridge (interstitial and banner)", "sdk", "sdk", "bridge");
        m_CloseAt = Options.Number("--close-at", "S", "demo: the player closes the advert after S seconds (a rewarded one before its countdown ends: no reward)", -1, 0, 3600).HideDefault();
        m_Bid = Options.Flag("--bid", "demo: ask the header-bidding plug-in for a bid first and hand it to the load");
        m_Seconds = Options.Number("--seconds", "S", "demo banner: how long the window stays open", 12, 1, 3600);
        m_Services = Options.Path("--services", "FILE", "the settings file (default: services.json in the data folder)", "a file name");
        m_Screenshot = Options.Path("--screenshot", "FILE.png", "draw --frames frames, write the last as a PNG and exit", "a file name");
        m_Frames = Options.Int("--frames", "N", "with --screenshot: frames drawn at 60 a second (default 150)", 150, 1, 100_000);
        m_Interstitials = Options.Int("--interstitials", "N", "status: then ask for N interstitials and print each answer with what it sent", 0, 0, 100);
    }

    public string Name => "ads";

    public string Summary => "the simulated advert network: an interstitial, rewarded, app-open or banner advert shown in a window with its callbacks, " +
                             "the mediation debugger, and the advert layer's state, strategies and caps";

    public CommandOptions Options { get; } = new("demo interstitial|rewarded|appopen|banner|debugger|status", Examples);

    private const string Examples =
        "e.g. boltwork dev ads demo interstitial\n" +
        "     boltwork dev ads demo rewarded --close-at 2\n" +
        "     boltwork dev ads demo interstitial --via bridge --bid\n" +
        "     boltwork dev ads demo banner --via bridge --seconds 30\n" +
        "     boltwork dev ads debugger [--screenshot debugger.png]\n" +
        "     boltwork --data-dir /tmp/bw dev ads status [--interstitials 3]\n" +
        "The network's settings are the \"ads\" section of services.json (dev services defaults prints them).";

    public int Run(CommandArgs args, TextWriter output)
    {
        var words = args.Positionals;
        string action = words.Count > 0 ? words[0] : "";
        switch (action)
        {
            case "demo" when words.Count == 2 && AdsDemo.KindOf(words[1]) is { } kind:
                bool bridge = args.Get(m_Via) == "bridge";
                if (bridge && kind is AdUnitKind.Rewarded or AdUnitKind.AppOpen)
                    return args.Refuse(output, "dev ads: the mediation bridge serves interstitials and the banner only");
                return Start(args, output, new AdsDemo(kind, bridge, args.Has(m_CloseAt) ? (float)args.Get(m_CloseAt) : null, args.Get(m_Bid), args.Get(m_Seconds)));
            case "debugger" when words.Count == 1:
                return Start(args, output, AdsDemo.Debugger());
            case "status" when words.Count == 1:
                return AdsStatus.Run(args.Get(m_Interstitials), output);
            default:
                return args.Refuse(output, $"dev ads: bad arguments \"{string.Join(' ', words)}\"");
        }
    }

    private int Start(CommandArgs args, TextWriter output, AdsDemo demo)
    {
        string? folder = ServicesCommand.DataFolder();
        string? settings = args.Get(m_Services) ?? (folder != null ? Path.Combine(folder, ServicesSettings.FileName) : null);
        string? screenshot = args.Get(m_Screenshot);
        int code = ServicesShowcase.Run(o =>
        {
            ServicesLayer.Start(folder, settings);
            o.WriteLine($"records: {StandinJournal.Current.PathOf(AdNetworkStandin.Service) ?? "(memory)"}");
            demo.Begin(o);
        }, screenshot, args.Get(m_Frames), output, () => demo.IsDone);
        demo.Finish(output);
        return code;
    }
}
