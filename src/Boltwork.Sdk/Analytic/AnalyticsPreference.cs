using System.Globalization;
using Boltwork.Engine.Storage;

namespace Vrinsoft;

/// <summary>
/// The saved analytics counters and marks the platforms and the conversion events share: how
/// often each event was logged, how often an advert format filled at a price, and which
/// (user property, value) pairs were set. No state of its own: every call reads or writes the store.
/// </summary>
public static class AnalyticsPreference
{
    public const string EventCountPrefix = "vrinsoft_event_sent_";
    public const string AdFillEcpmFormat = "vrinsoft_{0}_fill_{1}";
    public const string UserPropertyFormat = "vrinsoft_user_property_set_{0}_{1}";

    private static PreferencesStore Store => PreferencesStore.Current;

    /// <summary>How often <paramref name="eventName"/> was logged; 0 when never.</summary>
    public static int GetEventCount(string eventName) => Store.GetInt(EventCountPrefix + eventName, 0);

    /// <summary>Counts one more <paramref name="eventName"/>.</summary>
    public static void SetEventCount(string eventName) => Increment(EventCountPrefix + eventName);

    /// <summary>
    /// How often advert format <paramref name="format"/> (0 interstitial, 1 rewarded, 2 other)
    /// filled at the eCPM floor <paramref name="value"/>; 0 when never. The conversion rules hold
    /// their floors in single precision and pass them widened to double, for counting and reading alike.
    /// </summary>
    public static int GetAdFillEcpmCount(int format, double value) => Store.GetInt(AdFillEcpmKey(format, value), 0);

    public static void SetAdFillEcpmCount(int format, double value) => Increment(AdFillEcpmKey(format, value));

    /// <summary>Whether the user property <paramref name="propertyName"/> was set to this value's text before.</summary>
    public static bool HasSetUserProperty(string propertyName, object? value) => Store.HasKey(UserPropertyKey(propertyName, value));

    public static void SetUserProperty(string propertyName, object? value) => Store.SetInt(UserPropertyKey(propertyName, value), 1);

    /// <summary>The saved key of a fill count: the floor's shortest invariant text, the same on writing and reading (2.5 is "2.5", 0.1f widened "0.10000000149011612").</summary>
    public static string AdFillEcpmKey(int format, double value)
        => string.Format(CultureInfo.InvariantCulture, AdFillEcpmFormat, format, value.ToString(CultureInfo.InvariantCulture));

    private static string UserPropertyKey(string propertyName, object? value)
        => string.Format(CultureInfo.InvariantCulture, UserPropertyFormat, propertyName, AnalyticsValues.TextOf(value));

    private static void Increment(string key)
    {
        int count = Store.GetInt(key, 0);
        // A count at the top stays there rather than wrapping to a negative one.
        if (count < int.MaxValue) Store.SetInt(key, count + 1);
    }
}
