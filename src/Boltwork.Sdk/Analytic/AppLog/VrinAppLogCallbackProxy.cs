using Boltwork.Engine;
using Vrinsoft.Standins;

namespace Vrinsoft;

/// <summary>
/// The callbacks of the maker's A/B bridge library, which calls them by name on a thread of its
/// own. Each writes its log line (tag "AppLog") where it arrives. What reaches further is posted
/// to the main thread: a device id to <see cref="AppLogPlatform.OnDidReceived"/> (which may
/// start attribution), and new A/B values to the game's <see cref="VrinEventHandler.OnAppLogAbConfigEvent"/>,
/// whose handler reads and rewrites the analytics manager's saved caches and counters.
/// </summary>
public sealed class VrinAppLogCallbackProxy : IBridgeListener
{
    /// <summary>The library's callback interface this proxy stands for.</summary>
    public const string JavaInterface = "com.vrinsoft.applog.library.HostPlugin$VrinAppLogCallback";

    public void OnCallback(string function, IReadOnlyList<string> args)
    {
        try
        {
            Handle(function, args);
        }
        catch (Exception e)
        {
            // Nothing the library hands over may throw back into it.
            CallbackGuard.Report(e, nameof(VrinAppLogCallbackProxy), function);
        }
    }

    private static void Handle(string function, IReadOnlyList<string> args)
    {
        switch (function)
        {
            case "onIdLoaded": onIdLoaded(Arg(args, 0), Arg(args, 1), Arg(args, 2)); break;
            case "onRemoteIdGet":
                onRemoteIdGet(Flag(args, 0), Arg(args, 1), Arg(args, 2), Arg(args, 3), Arg(args, 4), Arg(args, 5), Arg(args, 6));
                break;
            case "onRemoteConfigGet": onRemoteConfigGet(Flag(args, 0)); break;
            case "onRemoteAbConfigGet": onRemoteAbConfigGet(Flag(args, 0)); break;
            case "onAbVidsChange": onAbVidsChange(Arg(args, 0), Arg(args, 1)); break;
            default:
                Log.Warning($"AppLog: the bridge called back \"{StandinFiles.Shorten(function)}\", which nothing handles");
                break;
        }
    }

    public static void onIdLoaded(string did, string iid, string ssid)
    {
        VrinLogger.Log(AppLogPlatform.TAG, "onIdLoaded did: " + did + " " + AppLog.GetDeviceId() + ",iid: " + iid + ", ssid: " + ssid + " " +
                                           AppLog.GetSsid() + ", userId: " + AppLog.GetUserUniqueID());
        if (IsDeviceId(did)) AppLogPlatform.OnDidReceived(did);
    }

    public static void onRemoteIdGet(bool changed, string oldDid, string newDid, string oldIid, string newIid, string oldSsid, string newSsid)
    {
        VrinLogger.Log(AppLogPlatform.TAG,
            $"onRemoteIdGet changed: {Text(changed)}, oldDid: {oldDid}, newDid: {newDid}, oldIid: {oldIid}, newIid: {newIid}, oldSSid: {oldSsid}, newSSid: {newSsid}");
        if (IsDeviceId(newDid) && newDid != oldDid) AppLogPlatform.OnDidReceived(newDid);
    }

    public static void onRemoteConfigGet(bool changed) => VrinLogger.Log(AppLogPlatform.TAG, $"onRemoteConfigGet changed: {Text(changed)}");

    public static void onRemoteAbConfigGet(bool changed)
    {
        VrinLogger.Log(AppLogPlatform.TAG, $"onRemoteAbConfigGet changed: {Text(changed)}");
        StatusManager.ContinueWithOnMainThread(VrinEventHandler.AppLogAbConfigEvent);
    }

    public static void onAbVidsChange(string vid, string extVid) => VrinLogger.Log(AppLogPlatform.TAG, "onAbVidsChange vid: " + vid + ", extVid: " + extVid);

    // The SDK reports "0" (or nothing) before it has a device id.
    private static bool IsDeviceId(string did) => !string.IsNullOrEmpty(did) && did != "0";

    private static string Arg(IReadOnlyList<string>? args, int index) => args != null && index < args.Count ? args[index] ?? "" : "";

    private static bool Flag(IReadOnlyList<string>? args, int index) => bool.TryParse(Arg(args, index), out bool value) && value;

    private static string Text(bool value) => value ? "True" : "False";
}
