using Boltwork.Engine.Platform;

namespace Vrinsoft;

/// <summary>What the SDK reports of the device.</summary>
public static partial class StatusManager
{
    /// <summary>
    /// The device's language code as the platform reports it ("de-DE", "ms-MY", "zh-Hant-TW"):
    /// the system culture, or the code the command line gave with --lang. Empty when the system
    /// reports none.
    /// </summary>
    public static string SystemLanguage => SystemLocale.Current.LanguageCode;
}
