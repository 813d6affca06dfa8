using System.Net.NetworkInformation;

namespace Boltwork.Engine;

/// <summary>What the device reports about its network.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>Why the application is paused.</summary>
public enum PauseCause
{
    /// <summary>The window is minimised: no frame is stepped.</summary>
    Minimised,

    /// <summary>
    /// Another screen covers the game, as a phone's full-screen advert does: the pause hook runs,
    /// but frames go on, since what covers the game is drawn by this program.
    /// </summary>
    Covered,
}

/// <summary>
/// The application's focus and pause, as the window reports them, and what the device says of
/// its network. On the desktop the window's focus drives the focus hook and minimising drives
/// the pause hook; no frame is stepped while minimised. A screen that covers the game (a
/// simulated full-screen advert) pauses it too, without stopping frames; the two causes are held
/// apart, so the window's minimised state, set every frame, never ends a cover. The pause hook
/// runs when the pause as a whole begins or ends. Closing runs focus loss, then pause, so that
/// what the game saves on those hooks is saved before the program exits.
/// </summary>
public sealed class ApplicationState
{
    private readonly FrameDriver m_Driver;

    internal ApplicationState(FrameDriver driver) { m_Driver = driver; }

    public bool IsFocused { get; private set; } = true;

    /// <summary>Paused: minimised or covered.</summary>
    public bool IsPaused => IsMinimised || IsCovered;

    /// <summary>Minimised: the frame driver steps nothing.</summary>
    public bool IsMinimised { get; private set; }

    /// <summary>Covered by another screen: paused, but frames go on.</summary>
    public bool IsCovered { get; private set; }

    public bool IsClosing { get; private set; }

    /// <summary>Set by the game's "quit the application"; the window loop ends when it sees it.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the device for its network; tests replace it.</summary>
    public Func<NetworkReachability> ReachabilityProbe { get; set; } = ProbeDevice;

    public NetworkReachability InternetReachability
        => CallbackGuard.Invoke(this, "network reachability", ReachabilityProbe, NetworkReachability.NotReachable);

    /// <summary>The window gained or lost focus; the focus hook runs on a change.</summary>
    public void SetFocus(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        m_Driver.DispatchApplicationHook(isPause: false, focused);
    }

    /// <summary>
    /// The window was minimised (true) or restored (false), or, with <see cref="PauseCause.Covered"/>,
    /// a covering screen came or went; the pause hook runs when <see cref="IsPaused"/> changes.
    /// </summary>
    public void SetPaused(bool paused, PauseCause cause = PauseCause.Minimised)
    {
        bool before = IsPaused;
        if (cause == PauseCause.Covered) IsCovered = paused;
        else IsMinimised = paused;
        if (IsPaused != before) m_Driver.DispatchApplicationHook(isPause: true, IsPaused);
    }

    /// <summary>The window is closing: focus loss, then pause (each only if not already so).</summary>
    public void NotifyClosing()
    {
        if (IsClosing) return;
        IsClosing = true;
        SetFocus(false);
        SetPaused(true);
    }

    public void RequestQuit() => QuitRequested = true;

    private static NetworkReachability ProbeDevice()
        => NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
}

/// <summary>The application state of the current engine run.</summary>
public static class Application
{
    private static ApplicationState Current => EngineRuntime.Current.Application;

    public static bool IsFocused => Current.IsFocused;
    public static bool IsPaused => Current.IsPaused;
    public static NetworkReachability InternetReachability => Current.InternetReachability;
    public static void Quit() => Current.RequestQuit();
}
