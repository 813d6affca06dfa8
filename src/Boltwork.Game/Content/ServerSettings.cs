using System.Globalization;
using System.Text.Json;
using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>
/// What the content server client needs to know of its deployment: the built-in content host
/// (<c>SERVER_URL</c>, an https origin without a trailing slash), the seconds one request may
/// take (<c>DOWNLOAD_TIMEOUT_SECONDS</c>, 60) and the largest file taken in
/// (<c>DOWNLOAD_MAX_BYTES</c>, 64 MiB). They sit in the content settings file beside the
/// cipher's values (<see cref="CipherSettings.DefaultPath"/>) and are read from it once per run on
/// first use. A missing value takes its default (no built-in host for the URL); a value that is
/// not of its form is logged by name and takes its default too. The program's
/// <c>--content-host URL</c> replaces the host for one run (<see cref="TryUseHost"/>).
/// <code>
/// ServerSettings.Use(new ServerSettings { ServerUrl = server.Url("").TrimEnd('/'), TimeoutSeconds = 2 });   // tests
/// </code>
/// </summary>
public sealed record ServerSettings
{
    public const string ServerUrlSetting = "SERVER_URL";
    public const string TimeoutSetting = "DOWNLOAD_TIMEOUT_SECONDS";
    public const string MaxBytesSetting = "DOWNLOAD_MAX_BYTES";

    public const float DefaultTimeoutSeconds = 60f;
    public const int DefaultMaxBodyBytes = 64 << 20;
    public const float MaxTimeoutSeconds = 3600f;

    private const int MaxFileBytes = 64 * 1024;
    private const int MaxHostChars = 2048;

    private sealed class RunState
    {
        public ServerSettings? Loaded;
        public string? Host;
    }

    private static RunState State => EngineContext.Current.GetService<RunState>();

    /// <summary>The built-in content host, the last of every host list; empty when the deployment names none.</summary>
    public string ServerUrl { get; init; } = "";

    /// <summary>Seconds before one request counts as a connection error.</summary>
    public float TimeoutSeconds { get; init; } = DefaultTimeoutSeconds;

    /// <summary>The largest body one request takes in; a longer one is a data-processing error.</summary>
    public int MaxBodyBytes { get; init; } = DefaultMaxBodyBytes;

    /// <summary>
    /// True when the host was given for this run and lies on this machine's loopback: it is
    /// reachable whatever the device reports of its network (a machine may have no other interface).
    /// </summary>
    public bool IsRunHostOnLoopback { get; init; }

    /// <summary>The settings of this run: the file's (read on first use), with the run's host when one was given.</summary>
    public static ServerSettings Current
    {
        get
        {
            var state = State;
            var loaded = state.Loaded ??= Load(CipherSettings.DefaultPath());
            return state.Host == null ? loaded : loaded with { ServerUrl = state.Host, IsRunHostOnLoopback = IsLoopback(state.Host) };
        }
    }

    /// <summary>Uses these settings for the rest of the run (tests, developer commands); a host given for the run is dropped.</summary>
    public static void Use(ServerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var state = State;
        state.Loaded = settings;
        state.Host = null;
    }

    /// <summary>
    /// Makes <paramref name="text"/> the built-in host of this run (the program's --content-host);
    /// false, with the reason, when it is not an origin the client may use (<see cref="TryReadOrigin"/>).
    /// </summary>
    public static bool TryUseHost(string? text, out string error)
    {
        if (!TryReadOrigin(text, out var origin, out var why))
        {
            error = $"\"{ServerManager.Printable(text)}\" is not a content host: {why}";
            return false;
        }
        State.Host = origin;
        error = "";
        return true;
    }

    /// <summary>
    /// Reads a content host: an absolute https origin (scheme, host, optional port) with no user
    /// information, path, query or fragment, or the same over http on a loopback address (a server
    /// on this machine). One trailing "/" is allowed and dropped, so the URL formats can append
    /// "/Android/…". Texts with spaces, control characters or backslashes are refused.
    /// </summary>
    public static bool TryReadOrigin(string? text, out string origin, out string why)
    {
        origin = "";
        if (string.IsNullOrEmpty(text)) { why = "it is empty"; return false; }
        if (text.Length > MaxHostChars) { why = $"it is longer than {MaxHostChars} characters"; return false; }
        foreach (char c in text)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c) || c == '\\') { why = "it holds a space, a control character or a backslash"; return false; }
        }
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || !text.StartsWith(uri.Scheme + "://", StringComparison.OrdinalIgnoreCase))
        {
            why = "it is not an absolute URL";
            return false;
        }
        bool https = uri.Scheme == Uri.UriSchemeHttps;
        bool localHttp = uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback;
        if (!https && !localHttp) { why = "it is neither https nor http on this machine's loopback"; return false; }
        if (text.Contains('@') || uri.UserInfo.Length > 0) { why = "it carries user information"; return false; }
        if (text.Contains('?') || text.Contains('#')) { why = "it carries a query or a fragment"; return false; }
        string afterScheme = text[(uri.Scheme.Length + 3)..];
        int slash = afterScheme.IndexOf('/');
        if (slash >= 0 && slash != afterScheme.Length - 1) { why = "it has a path"; return false; }
        if (uri.Host.Length == 0) { why = "it names no host"; return false; }
        origin = slash >= 0 ? text[..^1] : text;
        why = "";
        return true;
    }

    /// <summary>The settings of a content settings file; its defaults, with a log line, when it is missing or not JSON.</summary>
    public static ServerSettings Load(string path)
    {
        string json;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > MaxFileBytes)
            {
                Log.Warning($"content server settings: no readable file at {path}; no built-in content host");
                return new ServerSettings();
            }
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"content server settings {path} cannot be read: {e.Message}; no built-in content host");
            return new ServerSettings();
        }
        var settings = Parse(json, path, out var problems);
        foreach (var problem in problems) Log.Error(problem);
        return settings;
    }

    /// <summary>The settings of a JSON text; every value not of its form is named in <paramref name="problems"/> and takes its default.</summary>
    public static ServerSettings Parse(string json, string source, out List<string> problems)
    {
        problems = new List<string>();
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            problems.Add($"content server settings {source} are not valid JSON (line {e.LineNumber + 1}); no built-in content host");
            return new ServerSettings();
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"content server settings {source} are not a JSON object; no built-in content host");
                return new ServerSettings();
            }
            var settings = new ServerSettings();
            if (root.TryGetProperty(ServerUrlSetting, out var url))
            {
                if (url.ValueKind == JsonValueKind.String && TryReadOrigin(url.GetString(), out var origin, out _))
                    settings = settings with { ServerUrl = origin };
                else
                    problems.Add($"content server settings {source}: the setting {ServerUrlSetting} must be an https origin (or http on this machine); no built-in content host");
            }
            else
            {
                Log.Warning($"content server settings {source}: no {ServerUrlSetting}; no built-in content host");
            }
            if (root.TryGetProperty(TimeoutSetting, out var timeout))
            {
                if (timeout.ValueKind == JsonValueKind.Number && timeout.TryGetDouble(out double seconds) && seconds > 0 && seconds <= MaxTimeoutSeconds)
                    settings = settings with { TimeoutSeconds = (float)seconds };
                else
                    problems.Add(string.Create(CultureInfo.InvariantCulture,
                        $"content server settings {source}: the setting {TimeoutSetting} must be seconds above 0 and at most {MaxTimeoutSeconds}; {DefaultTimeoutSeconds} is used"));
            }
            if (root.TryGetProperty(MaxBytesSetting, out var max))
            {
                if (max.ValueKind == JsonValueKind.Number && max.TryGetInt64(out long bytes) && bytes > 0 && bytes <= LoadSaveTools.MaxReadBytes)
                    settings = settings with { MaxBodyBytes = (int)bytes };
                else
                    problems.Add($"content server settings {source}: the setting {MaxBytesSetting} must be a byte count from 1 to {LoadSaveTools.MaxReadBytes}; {DefaultMaxBodyBytes} is used");
            }
            return settings;
        }
    }

    private static bool IsLoopback(string origin) => Uri.TryCreate(origin, UriKind.Absolute, out var uri) && uri.IsLoopback;
}
