using Boltwork.Engine;
using Boltwork.Engine.Storage;

namespace Vrinsoft;

/// <summary>
/// The SDK's debug logger, which the game writes through too. Silent unless the saved verbose
/// flag is 1; the flag is read from the store on every call, so a change applies at once.
/// </summary>
public static class VrinLogger
{
    public const string SdkTag = "VSLog";
    public const string KeyVerboseLoggingEnabled = "com.vrinsoft.verbose_logging_enabled";

    /// <summary>Saves the verbose flag (1 or 0); it stays until it is set again, across runs.</summary>
    public static void SetVerboseLogging(bool enabled) => PreferencesStore.Current.SetInt(KeyVerboseLoggingEnabled, enabled ? 1 : 0);

    public static bool IsVerboseLoggingEnabled() => PreferencesStore.Current.GetInt(KeyVerboseLoggingEnabled, 0) == 1;

    /// <summary>"[VSLog] [tag] message " while verbose logging is on.</summary>
    public static void Log(string tag, string message)
    {
        if (IsVerboseLoggingEnabled()) Boltwork.Engine.Log.Info(Format(tag, message));
    }

    /// <summary>"[VSLog] message " while verbose logging is on.</summary>
    public static void Log(string message)
    {
        if (IsVerboseLoggingEnabled()) Boltwork.Engine.Log.Info(Format(message));
    }

    public static void LogError(string tag, string message)
    {
        if (IsVerboseLoggingEnabled()) Boltwork.Engine.Log.Error(Format(tag, message));
    }

    public static void LogError(string message)
    {
        if (IsVerboseLoggingEnabled()) Boltwork.Engine.Log.Error(Format(message));
    }

    internal static string Format(string tag, string message) => "[" + SdkTag + "] [" + tag + "] " + message + " ";

    internal static string Format(string message) => "[" + SdkTag + "] " + message + " ";
}
