using System.Globalization;
using System.Text.Json;
using Boltwork.Engine;
using Boltwork.Engine.Storage;

namespace Vrinsoft;

/// <summary>
/// The remote records of other app versions: the version the player should upgrade to (which
/// may ask the game for an upgrade prompt through the hub) and the maker's other apps. Offered to
/// the game; nothing calls them in this app.
/// </summary>
public static class AppManager
{
    /// <summary>Saved-key pattern marking the prompt shown for one target version code.</summary>
    public const string VERSION_KEY = "vrinsoft_version_{0}";

    /// <summary>A remote text longer than this is not parsed.</summary>
    public const int MaxConfigChars = 64 * 1024;

    private static readonly JsonSerializerOptions s_Json = new() { IncludeFields = true, MaxDepth = 16 };

    /// <summary>
    /// Raises <see cref="VrinEventHandler.OnShowAppUpgradeFlowEvent"/> when the remote target is
    /// newer than this build: on every call for a forced target, once per target otherwise.
    /// </summary>
    public static void ShowAppUpgradeFlow()
    {
        if (string.IsNullOrEmpty(FirebaseRemoteConfig.UpgradeConfig))
        {
            VrinLogger.Log("serverVersion config null");
            return;
        }
        var versionInfo = RequiredVersionInfo();
        if (versionInfo == null)
        {
            VrinLogger.Log("versionInfo null");
            return;
        }
        string key = string.Format(CultureInfo.InvariantCulture, VERSION_KEY, versionInfo.androidVersionCode);
        var store = PreferencesStore.Current;
        if (store.HasKey(key))
        {
            VrinLogger.Log("this version has shown");
            return;
        }
        if (GetVersionCode() < versionInfo.androidVersionCode)
        {
            VrinEventHandler.ShowAppUpgradeFlowEvent();
            if (!versionInfo.isForce) store.SetInt(key, 1);
        }
        else VrinLogger.Log("update not need");
    }

    /// <summary>This build's version code (the settings' Android version code stands for the package manager's).</summary>
    public static int GetVersionCode() => VrinsoftSettings.Instance.AndroidVersionCode;

    /// <summary>The remote upgrade target; none when the value is empty or does not read (one log line).</summary>
    public static VersionInfo? RequiredVersionInfo()
        => Parse<VersionInfo>(FirebaseRemoteConfig.app_upgrade_config, FirebaseRemoteConfig.UpgradeConfig);

    /// <summary>The maker's other apps; an empty list when the value is empty or does not read (one log line).</summary>
    public static List<AppInfo> GetDistributionAppInfos()
    {
        var list = Parse<List<AppInfo?>>(FirebaseRemoteConfig.app_distribution_config, FirebaseRemoteConfig.DistributionConfig);
        return list?.Where(a => a != null).Select(a => a!).ToList() ?? new List<AppInfo>();
    }

    /// <summary>
    /// The remote text as <typeparamref name="T"/>: none for an empty text or JSON null, and for
    /// one that is too long or not of the shape, with a log line (the prompt then stays away).
    /// </summary>
    private static T? Parse<T>(string key, string? text) where T : class
    {
        if (string.IsNullOrEmpty(text)) return null;
        if (text.Length > MaxConfigChars)
        {
            Log.Warning($"AppManager: the remote value \"{key}\" is {text.Length.ToString(CultureInfo.InvariantCulture)} characters long; not read");
            return null;
        }
        try
        {
            return JsonSerializer.Deserialize<T>(text, s_Json);
        }
        catch (JsonException e)
        {
            Log.Warning($"AppManager: the remote value \"{key}\" does not read ({e.Message}): {Log.Quote(text)}");
            return null;
        }
    }
}

/// <summary>The upgrade target of the remote value "app_upgrade_config".</summary>
public sealed class VersionInfo
{
    public string iOSBuildNumber = "";
    public int androidVersionCode;
    /// <summary>The target version name for display.</summary>
    public string version = "";
    public string downloadLink = "";
    /// <summary>The prompt repeats on every check until the app is upgraded.</summary>
    public bool isForce;
}

/// <summary>One of the maker's apps in the remote value "app_distribution_config".</summary>
public sealed class AppInfo
{
    public string bundleId = "";
    public string appName = "";
    public string iconLink = "";
    public string downloadLink = "";
}
