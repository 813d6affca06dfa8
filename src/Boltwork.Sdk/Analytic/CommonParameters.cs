using Boltwork.Engine;

namespace Vrinsoft;

/// <summary>
/// The common parameters the main, AppLog and ThinkingData platforms add to an event: the game's
/// (through <see cref="VrinEventHandler.GetPublicParams"/>), then "network_state", "sdk_version"
/// and, with a vendor id, "user_idfv" where the game set none. The game fills a dictionary of its
/// own, never the event's: its subscriber writes by index, so an event's own "coin" would be
/// overwritten, and one that refused a name the event holds would end the filling early.
/// </summary>
internal static class CommonParameters
{
    /// <summary>Adds the common parameters to <paramref name="common"/> (the game's first; the SDK's where absent).</summary>
    public static void Fill(Dictionary<string, object> common)
    {
        // A subscriber that fails is logged by the hub and keeps what it added.
        VrinEventHandler.GetPublicParams(common);
        common.TryAdd(FirebasePlatform.NetworkState, FirebasePlatform.NetworkStateOf(Application.InternetReachability));
        common.TryAdd(FirebasePlatform.SdkVersion, StatusConst.SDKVersion);
        string? vendorId = StatusManager.GetIDFV();
        if (!string.IsNullOrEmpty(vendorId)) common.TryAdd(FirebasePlatform.UserIdfv, vendorId);
    }

    /// <summary>
    /// A copy of an event's parameters followed by the common ones it lacks: the event's own
    /// value wins, and nothing common is lost. The caller's dictionary is not changed.
    /// </summary>
    public static Dictionary<string, object> AddTo(Dictionary<string, object>? parameters)
    {
        var copy = parameters == null
            ? new Dictionary<string, object>(StringComparer.Ordinal)
            : new Dictionary<string, object>(parameters, StringComparer.Ordinal);
        var common = new Dictionary<string, object>(StringComparer.Ordinal);
        Fill(common);
        foreach (var (name, value) in common) copy.TryAdd(name, value);
        return copy;
    }
}
