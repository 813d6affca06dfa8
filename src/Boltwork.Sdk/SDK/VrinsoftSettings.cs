using System.Reflection;
using System.Text.Json;
using Boltwork.Engine;
using Boltwork.Engine.Storage;

namespace Vrinsoft;

/// <summary>
/// The per-app identifiers and addresses of the SDK: advert units, analytics and attribution ids,
/// store and policy pages, the feedback mailbox. They live only in the settings file
/// "assets/Vrinsoft/Resources/VrinsoftSettings.json", never in code or a log line. The file is
/// read once per run; a missing or unreadable one gives one empty object (every text null), so the
/// services that need an id stay off. The file is untrusted: its size is bounded, a field of
/// another type reads as empty, unknown fields are ignored; each with one log line.
/// </summary>
public sealed class VrinsoftSettings
{
    public const string VrinsoftSettingsAssetName = "VrinsoftSettings";
    public const string VrinsoftSettingsPath = "Vrinsoft/Resources";
    public const string VrinsoftSettingsAssetExtension = ".asset";

    /// <summary>The settings asset's form on the desktop: a JSON object of the field names.</summary>
    public const string SettingsFileExtension = ".json";

    /// <summary>A settings file larger than this is not read.</summary>
    public const long MaxFileBytes = 64 * 1024;

    public delegate void OnChangeCallback();

    // ---- advert units, analytics and attribution ids, store pages ----

    public string? IOSInterstitialAdUnitId;
    public string? IOSRewardedAdUnitId;
    public string? IOSBannerAdUnitId;
    public string? IOSAppOpenAdUnitId;
    public string? IOSAmazonAppId;
    public string? IOSAmazonBannerId;
    public string? IOSTopAdsConfig;
    public string? AndroidInterstitialAdUnitId;
    public string? AndroidRewardedAdUnitId;
    public string? AndroidBannerAdUnitId;
    public string? AndroidAppOpenAdUnitId;
    public string? AndroidAmazonAppId;
    public string? AndroidAmazonBannerId;

    /// <summary>JSON text of the top-advert configuration; when set, the default of "ads_config_info".</summary>
    public string? AndroidTopAdsConfig;

    public string? AndroidStoreURL;
    public string? IOSStoreURL;

    /// <summary>The attribution service's developer key; attribution starts only when it is set.</summary>
    public string? AndroidAppsFlyerDevKey;

    public string? IOSAppsFlyerDevKey;
    public string? IOSAppId;
    public string? IOSAppLogAppId;

    /// <summary>The A/B analytics service is registered only when this is set.</summary>
    public string? AndroidAppLogAppId;

    /// <summary>The event-tracking analytics service is registered only when this is set.</summary>
    public string? AndroidThinkingAppID;

    public string? iOSThinkingAppID;

    // ---- the app's own settings ----

    public string? PrivacyPolicyUrl;
    public string? TermsOfServiceUrl;

    /// <summary>The maker's support mailbox: the feedback and translation mails go there.</summary>
    public string? FeedbackEmail;

    /// <summary>The store's app-details page; the package identifier follows it.</summary>
    public string? StoreUrlPrefix;

    /// <summary>The endpoint of the event-tracking analytics service.</summary>
    public string? SERVER_URL;

    public string? ProductName;

    /// <summary>The application's package identifier.</summary>
    public string? PackageName;

    /// <summary>The application version as set in the file; see <see cref="Version"/>.</summary>
    public string? ApplicationVersion;

    /// <summary>The Android version code of this build; 0 when the file gives none.</summary>
    public int AndroidVersionCode;

    // ---- lookup ----

    private sealed class Holder
    {
        public bool LookedUp;
        public VrinsoftSettings? Held;
        public readonly List<OnChangeCallback> Callbacks = new();
    }

    private static Holder State => EngineContext.Current.GetService<Holder>();

    /// <summary>The settings, never null: an empty object, held for the run, when the file is missing or unreadable.</summary>
    public static VrinsoftSettings Instance
    {
        get
        {
            var state = State;
            return NullableInstance ?? (state.Held = new VrinsoftSettings());
        }
    }

    /// <summary>The settings read from the file, or none when it is missing or unreadable (until <see cref="Instance"/> holds the empty one).</summary>
    public static VrinsoftSettings? NullableInstance
    {
        get
        {
            var state = State;
            if (state.Held == null && !state.LookedUp)
            {
                state.LookedUp = true;
                state.Held = Load();
            }
            return state.Held;
        }
    }

    /// <summary>Makes this run use <paramref name="settings"/> in place of the file (tests, the developer console).</summary>
    public static void Use(VrinsoftSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var state = State;
        state.LookedUp = true;
        state.Held = settings;
    }

    public static void RegisterChangeEventCallback(OnChangeCallback callback) => State.Callbacks.Add(callback);

    public static void UnregisterChangeEventCallback(OnChangeCallback callback) => State.Callbacks.Remove(callback);

    /// <summary>Calls every registered callback in registration order; one that throws is logged and the rest still run.</summary>
    public static void SettingsChanged()
    {
        foreach (var callback in State.Callbacks.ToArray())
            CallbackGuard.Invoke(nameof(VrinsoftSettings), "settings change", () => callback());
    }

    // ---- getters of this platform ----

    public string? AppsFlyerDevKey => AndroidAppsFlyerDevKey;
    public string? TopAdsConfig => AndroidTopAdsConfig;
    public string? ThinkingAppID => AndroidThinkingAppID;
    public string? AppLogAppID => AndroidAppLogAppId;

    /// <summary>The application version: the file's, else this build's own.</summary>
    public string Version => string.IsNullOrEmpty(ApplicationVersion) ? BuildVersion : ApplicationVersion;

    /// <summary>The build's version (one for every project of the program).</summary>
    public static string BuildVersion { get; } =
        typeof(VrinsoftSettings).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "";

    public override string ToString()
        => "Vrinsoft Settings: IOSStoreURL: " + IOSStoreURL + ", IOSInterstitialAdUnitId: " + IOSInterstitialAdUnitId + ", ";

    // ---- the file ----

    /// <summary>Where the settings file of this run is; none without an assets folder.</summary>
    public static string? FilePath
        => AssetFolder.Current.PathOf(Path.Combine(VrinsoftSettingsPath, VrinsoftSettingsAssetName + SettingsFileExtension));

    private static readonly Dictionary<string, FieldInfo> s_Fields = typeof(VrinsoftSettings)
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .ToDictionary(f => f.Name, StringComparer.Ordinal);

    private static VrinsoftSettings? Load()
    {
        var path = FilePath;
        if (path == null || !File.Exists(path))
        {
            Log.Warning($"SDK settings: no {VrinsoftSettingsAssetName}{SettingsFileExtension} in the assets; the services that need an id stay off");
            return null;
        }
        try
        {
            var info = new FileInfo(path);
            if (info.Length > MaxFileBytes)
            {
                Log.Warning($"SDK settings: {path} is {info.Length} bytes, over {MaxFileBytes}; not read");
                return null;
            }
            return Parse(File.ReadAllText(path), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"SDK settings: {path} cannot be read ({e.Message})");
            return null;
        }
    }

    /// <summary>Reads settings from JSON text; none (with a log line) when it is not a JSON object.</summary>
    internal static VrinsoftSettings? Parse(string json, string source)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 16 });
        }
        catch (JsonException e)
        {
            Log.Warning($"SDK settings: {source} is not valid JSON ({e.Message}); not used");
            return null;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"SDK settings: {source} does not hold a JSON object; not used");
                return null;
            }
            var settings = new VrinsoftSettings();
            var unknown = new List<string>();
            var wrongType = new List<string>();
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (!s_Fields.TryGetValue(property.Name, out var field)) unknown.Add(property.Name);
                else if (!TrySet(settings, field, property.Value)) wrongType.Add(property.Name);
            }
            // Names only: the values are ids and keys, which never reach the log.
            if (unknown.Count > 0) Log.Warning($"SDK settings: unknown fields ignored: {string.Join(", ", unknown)}");
            if (wrongType.Count > 0) Log.Warning($"SDK settings: fields of the wrong type read as empty: {string.Join(", ", wrongType)}");
            return settings;
        }
    }

    private static bool TrySet(VrinsoftSettings settings, FieldInfo field, JsonElement value)
    {
        if (field.FieldType == typeof(int))
        {
            if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number))
            {
                field.SetValue(settings, number);
                return true;
            }
            return value.ValueKind == JsonValueKind.Null;
        }
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                field.SetValue(settings, value.GetString());
                return true;
            case JsonValueKind.Null:
                return true;
            default:
                return false;
        }
    }
}
