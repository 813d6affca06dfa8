using System.Globalization;
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;
using Vrinsoft.Standins;

namespace Boltwork.Sdk.Tests.Standins;

/// <summary>
/// A headless run with a camera (so the overlay can be tapped) and the mediation SDK started,
/// writing what the advert stand-ins call back as short lines: "EVENT UNIT [details]" with the
/// second at which it came ("@1.25").
/// </summary>
internal sealed class AdsRig : IDisposable
{
    public const float Frame = 0.05f;

    public AdsRig(bool start = true, string? settings = null)
    {
        Host = new HeadlessHost();
        Host.DefaultDeltaTime = Frame;
        new Node("Main Camera") { Tag = Camera.MainCameraTag, LocalPosition = new Vector3(0, 5, -20) }.AddComponent<Camera>();
        if (settings != null) ServicesSettings.Current.UseText(settings);
        if (!start) return;
        Sdk.Initialize(c => Add($"started {c.IsSuccessfullyInitialized} {c.ConsentFlowUserGeography}"));
        Host.StepSeconds(0.6);
        Seen.Clear();
    }

    public HeadlessHost Host { get; }

    public List<string> Seen { get; } = new();

    public MediationSdkStandin Sdk => MediationSdkStandin.Current;

    public AdNetworkStandin Network => AdNetworkStandin.Current;

    public double Now => Host.Time.UnscaledTimeAsDouble;

    public void Add(string line) => Seen.Add(line);

    /// <summary>The lines without their times.</summary>
    public IReadOnlyList<string> Events => Seen.Select(s => s.Split(" @")[0]).ToArray();

    /// <summary>The second at which the first line starting with <paramref name="prefix"/> came.</summary>
    public double At(string prefix)
        => double.Parse(Seen.First(s => s.StartsWith(prefix, StringComparison.Ordinal)).Split(" @")[1], CultureInfo.InvariantCulture);

    private readonly HashSet<object> m_Heard = new();

    /// <summary>Writes the events of <paramref name="ads"/> (once, however often asked).</summary>
    public void Listen(IFullScreenAds ads)
    {
        if (!m_Heard.Add(ads)) return;
        var e = ads.Events;
        e.Loaded += (u, i) => Stamp($"loaded {u} {i.NetworkName} {R(i.Revenue)}");
        e.LoadFailed += (u, err) => Stamp($"loadFailed {u} {err.Code} {err.Message}");
        e.Displayed += (u, i) => Stamp($"displayed {u} {i.Placement}");
        e.DisplayFailed += (u, err, i) => Stamp($"displayFailed {u} {err.Code}");
        e.Clicked += (u, _) => Stamp($"clicked {u}");
        e.RevenuePaid += (u, i) => Stamp($"revenue {u} {R(i.Revenue)}");
        e.Hidden += (u, _) => Stamp($"hidden {u}");
        e.ReceivedReward += (u, _, _) => Stamp($"reward {u}");
    }

    public void Listen(IBannerAds banners)
    {
        if (!m_Heard.Add(banners)) return;
        var e = banners.Events;
        e.Loaded += (u, i) => Stamp($"bannerLoaded {u} {R(i.Revenue)}");
        e.LoadFailed += (u, err) => Stamp($"bannerLoadFailed {u} {err.Code}");
        e.Clicked += (u, _) => Stamp($"bannerClicked {u}");
        e.RevenuePaid += (u, i) => Stamp($"bannerRevenue {u} {R(i.Revenue)}");
    }

    /// <summary>Taps a node of the overlay at its centre, as a player would.</summary>
    public void Tap(Node node) => Host.Tap(UIRect.Of(node).ScreenPointAt(new Vector2(0.5f, 0.5f)));

    public void Stamp(string line) => Add(line + " @" + (Now - m_Origin).ToString("0.00", CultureInfo.InvariantCulture));

    /// <summary>Times of <see cref="Stamp"/> count from now.</summary>
    public void StartClock() => m_Origin = Now;

    private double m_Origin;

    private static string R(double revenue) => revenue.ToString("0.######", CultureInfo.InvariantCulture);

    /// <summary>The "ads" records whose operation is <paramref name="op"/>.</summary>
    public static IReadOnlyList<string> Records(string op)
        => StandinJournal.Current.Lines(AdNetworkStandin.Service).Where(l => l.Contains($"\"op\":\"{op}\"", StringComparison.Ordinal)).ToArray();

    public void Dispose() => Host.Dispose();
}
