using System.Globalization;
using System.Text;

namespace Boltwork.Engine.Hosting;

/// <summary>
/// What the file handler answers for one path instead of the plain file: another status, a
/// delay first, a body cut short, a body of other bytes, a connection closed without a word, or
/// no answer at all. Kinds combine where they can (a delay before any of the others).
/// </summary>
public sealed record FileAnswer
{
    /// <summary>Answer this status with an empty body instead of the file.</summary>
    public int? Status { get; init; }
    /// <summary>Wait this long before answering.</summary>
    public TimeSpan Delay { get; init; }
    /// <summary>Send only this many bytes of the file, under a Content-Length of the whole file, then close.</summary>
    public int? TruncateTo { get; init; }
    /// <summary>A 200 whose body is as long as the file, every byte of it changed (the same each time).</summary>
    public bool Garbage { get; init; }
    /// <summary>Close the connection without sending anything.</summary>
    public bool Drop { get; init; }
    /// <summary>Keep the connection open and never answer (until the server is disposed).</summary>
    public bool Never { get; init; }

    public static FileAnswer WithStatus(int status) => new() { Status = status };
    public static FileAnswer Delayed(TimeSpan delay) => new() { Delay = delay };
    public static FileAnswer Truncated(int bytes) => new() { TruncateTo = bytes };
    public static FileAnswer GarbageBody { get; } = new() { Garbage = true };
    public static FileAnswer Dropped { get; } = new() { Drop = true };
    public static FileAnswer NeverAnswered { get; } = new() { Never = true };
}

/// <summary>
/// Serves the files below a root folder through a <see cref="LocalHttpServer"/>: GET and HEAD
/// only (anything else 405), every answer with a "Date" header. A request path is taken as
/// segments below the root and refused with 404 when it could name anything else: ".." or "."
/// segments, empty segments, an encoded slash or backslash, a backslash, a colon or a NUL, a
/// target that is not a path from "/" (an absolute URL), or a file whose full path is not inside
/// the root. Each path can be scripted to answer otherwise (<see cref="FileAnswer"/>).
/// <code>
/// var files = new StaticFileHandler("build/server");
/// using var server = new LocalHttpServer(files.Handle);           // 127.0.0.1, a free port
/// files.Script("/Android/v162/" + name, FileAnswer.WithStatus(500));
/// </code>
/// </summary>
public sealed class StaticFileHandler
{
    private readonly string m_Root;
    private readonly Func<DateTimeOffset> m_Now;
    private readonly Dictionary<string, FileAnswer> m_Scripts = new(StringComparer.Ordinal);
    private readonly object m_Lock = new();

    /// <param name="root">The folder served.</param>
    /// <param name="now">The time the "Date" header gives (default the system's clock).</param>
    public StaticFileHandler(string root, Func<DateTimeOffset>? now = null)
    {
        m_Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        m_Now = now ?? (() => TimeProvider.System.GetUtcNow());
    }

    public string Root => m_Root;

    /// <summary>Answers <paramref name="path"/> (as requested, from "/", without a query) as scripted from now on.</summary>
    public void Script(string path, FileAnswer answer)
    {
        lock (m_Lock) m_Scripts[path] = answer;
    }

    /// <summary>Serves every path as its plain file again.</summary>
    public void ClearScripts()
    {
        lock (m_Lock) m_Scripts.Clear();
    }

    public LocalHttpResponse Handle(LocalHttpRequest request)
    {
        string date = m_Now().UtcDateTime.ToString("r", CultureInfo.InvariantCulture);
        if (request.Method is not ("GET" or "HEAD"))
            return Answer(405, "Method Not Allowed", date, [], ("Allow", "GET, HEAD"));
        string path = request.Path;
        int query = path.IndexOfAny(['?', '#']);
        if (query >= 0) path = path[..query];
        FileAnswer? script;
        lock (m_Lock) m_Scripts.TryGetValue(path, out script);
        if (script != null && script.Delay > TimeSpan.Zero) Thread.Sleep(script.Delay);
        if (script is { Never: true }) return LocalHttpResponse.NeverAnswer;
        if (script is { Drop: true }) return new LocalHttpResponse { Raw = [] };
        if (script?.Status is int status) return Answer(status, status < 400 ? "OK" : "Error", date, []);
        var file = Resolve(path);
        if (file == null) return Answer(404, "Not Found", date, []);
        byte[] body;
        try { body = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Answer(404, "Not Found", date, []); }
        if (script is { Garbage: true }) body = Garbage(body);
        if (script?.TruncateTo is int cut && request.Method == "GET")
        {
            var head = Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nDate: {date}\r\nContent-Type: application/octet-stream\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
            return new LocalHttpResponse { Raw = [.. head, .. body.AsSpan(0, Math.Clamp(cut, 0, body.Length))] };
        }
        return Answer(200, "OK", date, body);
    }

    /// <summary>The file a request path names inside the root; none for anything that might leave it or is no file.</summary>
    public string? Resolve(string path)
    {
        if (!path.StartsWith('/')) return null;
        if (path.Contains("%2f", StringComparison.OrdinalIgnoreCase) || path.Contains("%5c", StringComparison.OrdinalIgnoreCase)) return null;
        string decoded;
        try { decoded = Uri.UnescapeDataString(path); }
        catch (UriFormatException) { return null; }
        var segments = decoded[1..].Split('/');
        foreach (var segment in segments)
            if (segment.Length == 0 || segment is "." or ".." || segment.IndexOfAny(['\\', ':', '\0']) >= 0) return null;
        var full = Path.GetFullPath(Path.Combine(m_Root, Path.Combine(segments)));
        if (!full.StartsWith(m_Root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        return File.Exists(full) ? full : null;
    }

    private static LocalHttpResponse Answer(int status, string reason, string date, byte[] body, params (string Name, string Value)[] extra)
    {
        var headers = new List<KeyValuePair<string, string>> { new("Date", date) };
        if (status == 200) headers.Add(new("Content-Type", "application/octet-stream"));
        foreach (var (name, value) in extra) headers.Add(new(name, value));
        return new LocalHttpResponse { Status = status, Reason = reason, Headers = headers, Body = body };
    }

    // As many bytes as the file, none of them its own, the same each time.
    private static byte[] Garbage(byte[] file)
    {
        var bytes = new byte[file.Length];
        for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)(file[i] ^ 0x5A);
        return bytes;
    }
}
