using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Boltwork.Engine.Hosting;

/// <summary>A request as the local server received it.</summary>
public sealed record LocalHttpRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);
}

/// <summary>
/// What the local server answers: a status, headers and a body, or raw bytes sent as they are
/// (for malformed answers). <see cref="NeverAnswer"/> keeps the connection open without a word.
/// </summary>
public sealed class LocalHttpResponse
{
    public int Status { get; init; } = 200;
    public string Reason { get; init; } = "OK";
    public List<KeyValuePair<string, string>> Headers { get; init; } = new();
    public byte[] Body { get; init; } = [];
    public byte[]? Raw { get; init; }

    public static LocalHttpResponse NeverAnswer { get; } = new();

    public static LocalHttpResponse Text(string body, int status = 200, params (string Name, string Value)[] headers)
        => new()
        {
            Status = status,
            Reason = status < 400 ? "OK" : "Error",
            Body = Encoding.UTF8.GetBytes(body),
            Headers = headers.Select(h => new KeyValuePair<string, string>(h.Name, h.Value)).ToList(),
        };
}

/// <summary>
/// A plain-HTTP server on 127.0.0.1, at a free port unless one is asked for, for tests and the
/// content tool (time sites, the content server). One request per connection; the handler runs
/// on a background thread. A HEAD request gets the head of the answer the handler gives, without
/// its body.
/// </summary>
public sealed class LocalHttpServer : IDisposable
{
    private readonly TcpListener m_Listener;
    private readonly Func<LocalHttpRequest, LocalHttpResponse> m_Handler;
    private readonly CancellationTokenSource m_Stop = new();
    private readonly ConcurrentQueue<LocalHttpRequest> m_Requests = new();
    private readonly ConcurrentBag<TcpClient> m_Open = new();

    /// <param name="port">The port to listen on; 0 for a free one. A port in use throws <see cref="SocketException"/>.</param>
    public LocalHttpServer(Func<LocalHttpRequest, LocalHttpResponse> handler, int port = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, IPEndPoint.MaxPort);
        m_Handler = handler;
        m_Listener = new TcpListener(IPAddress.Loopback, port);
        m_Listener.Start();
        Port = ((IPEndPoint)m_Listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>"http://127.0.0.1:PORT" followed by <paramref name="path"/>.</summary>
    public string Url(string path = "/") => $"http://127.0.0.1:{Port}{(path.StartsWith('/') ? path : "/" + path)}";

    public IReadOnlyList<LocalHttpRequest> Requests => m_Requests.ToArray();

    private async Task AcceptLoop()
    {
        while (!m_Stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await m_Listener.AcceptTcpClientAsync(m_Stop.Token).ConfigureAwait(false); }
            catch { return; }
            m_Open.Add(client);
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var request = await ReadRequest(stream).ConfigureAwait(false);
            if (request == null) { client.Dispose(); return; }
            m_Requests.Enqueue(request);
            var response = m_Handler(request);
            if (ReferenceEquals(response, LocalHttpResponse.NeverAnswer)) return; // left open until disposal
            var bytes = response.Raw ?? Render(response, withBody: request.Method != "HEAD");
            await stream.WriteAsync(bytes, m_Stop.Token).ConfigureAwait(false);
            await stream.FlushAsync(m_Stop.Token).ConfigureAwait(false);
            client.Client.Shutdown(SocketShutdown.Send);
            client.Dispose();
        }
        catch
        {
            client.Dispose();
        }
    }

    private static byte[] Render(LocalHttpResponse r, bool withBody)
    {
        var sb = new StringBuilder();
        sb.Append($"HTTP/1.1 {r.Status} {r.Reason}\r\n");
        foreach (var h in r.Headers) sb.Append($"{h.Key}: {h.Value}\r\n");
        sb.Append($"Content-Length: {r.Body.Length}\r\nConnection: close\r\n\r\n");
        var head = Encoding.ASCII.GetBytes(sb.ToString());
        return withBody ? [.. head, .. r.Body] : head;
    }

    private static async Task<LocalHttpRequest?> ReadRequest(NetworkStream stream)
    {
        var head = new MemoryStream();
        var one = new byte[1];
        // Read the head byte by byte up to the blank line; tests send small requests.
        while (head.Length < 64 * 1024)
        {
            int n = await stream.ReadAsync(one).ConfigureAwait(false);
            if (n == 0) return null;
            head.WriteByte(one[0]);
            var b = head.GetBuffer();
            long l = head.Length;
            if (l >= 4 && b[l - 4] == '\r' && b[l - 3] == '\n' && b[l - 2] == '\r' && b[l - 1] == '\n') break;
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
        var first = lines[0].Split(' ');
        if (first.Length < 2) return null;
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        var body = Array.Empty<byte>();
        if (headers.TryGetValue("Content-Length", out var cl) && int.TryParse(cl, out var length) && length is > 0 and < 1 << 20)
        {
            body = new byte[length];
            int read = 0;
            while (read < length)
            {
                int n = await stream.ReadAsync(body.AsMemory(read)).ConfigureAwait(false);
                if (n == 0) break;
                read += n;
            }
        }
        return new LocalHttpRequest(first[0], first[1], headers, body);
    }

    public void Dispose()
    {
        m_Stop.Cancel();
        m_Listener.Stop();
        foreach (var c in m_Open) c.Dispose();
    }
}
