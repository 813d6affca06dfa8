namespace Vrinsoft;

/// <summary>
/// The SDK's saved keys of its install clock and counters, all in the preferences store, and the
/// SDK's version text. The "Deprecated" keys were written by older app versions and are only read.
/// </summary>
public static class StatusConst
{
    /// <summary>The first-open instant of older app versions (same form as <see cref="AppFirstOpen"/>).</summary>
    public const string AppFirstOpenDeprecated = "AppFirstOpen";

    /// <summary>
    /// The first-open instant: decimal text of a signed 64-bit value, bit 63 set (local-time mark)
    /// and bits 0–61 the UTC ticks of the first launch.
    /// </summary>
    public const string AppFirstOpen = "VrinsoftAppFirstOpen";

    /// <summary>The key older app versions wrote the first-install version under; only read.</summary>
    public const string AppFirstInstallVersionDeprecated = "AppFirstInstallVersion";

    /// <summary>The application version of the installation's first launch.</summary>
    public const string AppFirstInstallVersion = "VrinsoftAppFirstInstallVersion";

    /// <summary>Launches (processes) so far, +1 once per run.</summary>
    public const string AppOpenCount = "AppOpenCount";

    /// <summary>The local date of the last counted active day, "yyyyMMdd".</summary>
    public const string ActiveDaySign = "VrinsoftActiveDaySign";

    /// <summary>Days with at least one launch.</summary>
    public const string ActiveDays = "VrinsoftActiveDays";

    /// <summary>Active days in a row since the install; -1 for good once a day was skipped.</summary>
    public const string ConsecutiveActiveDays = "VrinsoftConsecutiveActiveDays";

    /// <summary>Interstitial revenue reports so far.</summary>
    public const string Interstitials = "VrinsoftInterstitials";

    /// <summary>Earned rewarded adverts so far.</summary>
    public const string RewardedVideos = "VrinsoftRewardedVideos";

    /// <summary>Completed levels so far.</summary>
    public const string Levels = "VrinsoftLevels";

    /// <summary>The SDK's version, sent with the analytics events; not stored.</summary>
    public const string SDKVersion = "2.3.0-full-beta1";
}
