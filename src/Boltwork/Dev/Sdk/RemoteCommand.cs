using System.Globalization;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Game;
using Boltwork.Window;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Dev;

/// <summary>
/// `dev remote get [KEY…]`: remote configuration as the game reads it. Starts it over the data
/// folder's saved data and values file (the SDK's defaults with the game's over them), fetches
/// and activates the served values as a start of the game would (none with --offline: the
/// values activated earlier answer), then prints each key through the four getters; a getter
/// that answers the caller's default shows "-".
/// </summary>
public sealed class RemoteCommand : IDevCommand
{
    private readonly CommandOption<bool> m_Offline;

    public RemoteCommand()
    {
        m_Offline = Options.Flag("--offline", "no network: nothing is fetched");
    }

    public string Name => "remote";
    public string Summary => "remote configuration as the game reads it: the defaults, the data folder's served values once fetched, each key through the four getters";
    public CommandOptions Options { get; } = new("get [KEY...]", Examples);

    private const string Examples =
        "e.g. boltwork --data-dir /tmp/bw dev remote get banner_enable\n" +
        "     boltwork --data-dir /tmp/bw dev remote get --offline        (every key)";

    public int Run(CommandArgs args, TextWriter output)
    {
        var words = args.Positionals;
        if (words.Count == 0 || words[0] != "get") return args.Refuse(output, $"dev remote: bad arguments \"{string.Join(' ', words)}\"");

        var store = Program.UsePreferences();
        using var host = new HeadlessHost(preferences: store);
        EngineContext.Current.LogSink = NullLogSink.Instance;
        var folder = GameRoad.DataFolderOf(store);
        ServicesLayer.Current.UseDataFolder(folder);
        if (folder != null) ServicesSettings.Current.UseFile(Path.Combine(folder, ServicesSettings.FileName));
        bool offline = args.Get(m_Offline);
        host.Reachability = offline ? NetworkReachability.NotReachable : NetworkReachability.ReachableViaLocalAreaNetwork;
        VrinEventHandler.OnDefaultRemoteConfigEvent += GameManager.Instance.DefaultRemoteConfigEvent;

        var service = RemoteConfigStandin.Current;
        FirebaseRemoteConfig.Initialization();
        output.WriteLine($"values file  {service.ValuesFilePath ?? "(none: no data folder)"}");
        if (offline)
        {
            host.StepFrames(2);
            output.WriteLine("fetch        none (--offline): values activated earlier, else the defaults");
        }
        else
        {
            bool? fetched = null;
            VrinEventHandler.OnRemoteConfigDataFetchedEvent += ok => fetched = ok;
            host.StepUntil(() => fetched != null, 0.1f, 600);
            output.WriteLine(fetched switch
            {
                true => "fetch        activated",
                false => $"fetch        failed {FirebaseRemoteConfig.RetryCount.ToString(CultureInfo.InvariantCulture)} times: values activated earlier, else the defaults",
                null => "fetch        no answer within 60 s",
            });
        }

        var keys = words.Count > 1 ? words.Skip(1).ToList() : service.AllKeys.ToList();
        foreach (var key in keys) output.WriteLine(Line(key));
        return 0;
    }

    // Each getter is asked with two defaults: when both come back, the key gave no such value.
    private static string Line(string key)
    {
        string text = FirebaseRemoteConfig.GetStringValue(key, "\u0001") is var a && a == FirebaseRemoteConfig.GetStringValue(key, "\u0002") ? Show(a) : "-";
        string flag = FirebaseRemoteConfig.GetBoolValue(key, false) == FirebaseRemoteConfig.GetBoolValue(key, true) ? FirebaseRemoteConfig.GetBoolValue(key, false).ToString() : "-";
        long whole = FirebaseRemoteConfig.GetLongValue(key, long.MinValue);
        string number = whole == FirebaseRemoteConfig.GetLongValue(key, long.MaxValue) ? whole.ToString(CultureInfo.InvariantCulture) : "-";
        double real = FirebaseRemoteConfig.GetDoubleValue(key, double.NaN);
        string dbl = double.IsNaN(real) ? "-" : real.ToString(CultureInfo.InvariantCulture);
        return $"{key}\n  string {text}  bool {flag}  long {number}  double {dbl}";
    }

    private static string Show(string text) => "\"" + (text.Length > 200 ? text[..200] + "…" : text) + "\"";
}
