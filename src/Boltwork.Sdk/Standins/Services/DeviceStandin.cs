using System.Runtime.InteropServices;
using Boltwork.Engine;
using Boltwork.Engine.Platform;

namespace Vrinsoft.Standins;

/// <summary>The safe area's insets in pixels from each edge of the screen.</summary>
public readonly record struct SafeInsets(int Left, int Top, int Right, int Bottom)
{
    public static readonly SafeInsets None = new(0, 0, 0, 0);
}

/// <summary>
/// What the phone tells of itself: language and country, the app's identity (from the SDK's
/// settings file), device, system and screen texts, the network (settings device.reachability or
/// `dev services net 0|1|2`; the machine's own when unset), the safe area (zero unless set), whether it is a tablet and
/// the application's pause and resume. Nothing here throws. One per run.
/// </summary>
public sealed class DeviceStandin : ServiceStandin
{
    public const string Service = "device";

    public DeviceStandin() : base(Service) { }

    public static DeviceStandin Current => EngineContext.Current.GetService<DeviceStandin>();

    public string Language => SystemLocale.Current.LanguageCode;

    public string Country => StatusManager.GetCountry();

    public string Version => VrinsoftSettings.Instance.Version;

    public string PackageName => VrinsoftSettings.Instance.PackageName ?? "";

    public string ProductName => VrinsoftSettings.Instance.ProductName ?? "";

    public int AndroidVersionCode => VrinsoftSettings.Instance.AndroidVersionCode;

    public string Model => Settings.Text("model", "Desktop");

    public string OperatingSystem => Settings.Text("os", "") is { Length: > 0 } os ? os : RuntimeInformation.OSDescription;

    public string ScreenText => $"{Screen.Width} x {Screen.Height}";

    /// <summary>The network the settings give (0, 1, 2), or none: the machine's own.</summary>
    public NetworkReachability? Reachability
        => Settings.Has("reachability") ? (NetworkReachability)Settings.Int("reachability", 2, 0, 2) : null;

    /// <summary>Set from code over the settings (dev scenes).</summary>
    public SafeInsets? SafeAreaOverride { get; set; }

    public SafeInsets SafeArea => SafeAreaOverride ?? new SafeInsets(Inset("safeLeft"), Inset("safeTop"), Inset("safeRight"), Inset("safeBottom"));

    /// <summary>
    /// Makes the run's network follow the settings (a program's run; tests keep the host's). The
    /// probe reads the settings at every question, so a polled change holds at once.
    /// </summary>
    public void UseForReachability()
    {
        var application = EngineRuntime.Current.Application;
        var machine = application.ReachabilityProbe;
        application.ReachabilityProbe = () => Reachability ?? machine();
    }

    /// <summary>The application is paused (true) or resumes (false), as when an advert covers it.</summary>
    public void SetPaused(bool paused)
    {
        Record(paused ? "pause" : "resume");
        EngineRuntime.Current.Application.SetPaused(paused);
    }

    /// <summary>The device is a tablet (settings device.tablet).</summary>
    public bool IsTablet => Settings.Flag("tablet", false);

    private int Inset(string key) => Settings.Int(key, 0, 0, 4096);
}
