using Boltwork.Engine.Storage;

namespace Vrinsoft.Standins;

/// <summary>
/// What the outside services keep on the device between runs (ids made once, the push token,
/// activated remote values, scheduled notifications, the consent answer), in the preferences
/// store under a namespace of their own, "standins.{service}.{name}", apart from the game's and
/// the SDK's keys. A new host over the same store is a restart.
/// </summary>
public static class StandinState
{
    public const string Prefix = "standins.";

    public static string KeyOf(string service, string name) => Prefix + service + "." + name;

    public static string? Get(string service, string name)
    {
        var store = PreferencesStore.Current;
        string key = KeyOf(service, name);
        return store.HasKey(key) ? store.GetString(key, "") : null;
    }

    public static void Set(string service, string name, string value) => PreferencesStore.Current.SetString(KeyOf(service, name), value);

    public static void Delete(string service, string name) => PreferencesStore.Current.DeleteKey(KeyOf(service, name));

    /// <summary>The kept value, else one made by <paramref name="make"/> and kept from now on.</summary>
    public static string GetOrMake(string service, string name, Func<string> make)
    {
        var kept = Get(service, name);
        if (!string.IsNullOrEmpty(kept)) return kept;
        var made = make();
        Set(service, name, made);
        return made;
    }

    /// <summary>A new local id: the service's word, then 24 hexadecimal digits from the layer's random source. Never a real identifier.</summary>
    public static string NewId(string kind)
    {
        var random = ServicesLayer.Current.Random;
        Span<char> digits = stackalloc char[24];
        for (int i = 0; i < digits.Length; i++) digits[i] = "0123456789abcdef"[random.Range(0, 16)];
        return $"local-{kind}-{digits}";
    }
}
