using System.Net;

namespace Boltwork.Engine.Net;

/// <summary>
/// HTTP for the game. Each exchange runs on a background task; its outcome is posted to the
/// main-thread queue and taken in at the start of a later frame. Time-outs are measured on the
/// run's monotonic clock and checked every frame, so under the headless host they follow the
/// stepped time exactly. Bodies are read up to a bound.
/// </summary>
public sealed class HttpService : IDisposable
{
    private readonly EngineRuntime m_Runtime;
    private readonly HttpClient m_Client;
    private readonly List<(HttpOperation Operation, Task Work)> m_InFlight = new();

    internal HttpService(EngineRuntime runtime)
    {
        m_Runtime = runtime;
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            AutomaticDecompression = DecompressionMethods.All,
            MaxResponseHeadersLength = 64,
            ConnectTimeout = TimeSpan.FromSeconds(30),
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        m_Client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        m_Client.DefaultRequestHeaders.UserAgent.ParseAdd("Boltwork/1.0");
    }

    /// <summary>Exchanges not yet taken in.</summary>
    public int InFlightCount => m_InFlight.Count;

    public HttpOperation Get(string url, float timeoutSeconds = -1) => Send(new HttpRequest(url) { TimeoutSeconds = timeoutSeconds });

    public HttpOperation Post(string url, IReadOnlyList<KeyValuePair<string, string>> form, float timeoutSeconds = -1)
        => Send(new HttpRequest(url) { Form = form, TimeoutSeconds = timeoutSeconds });

    /// <summary>Starts an exchange. Its outcome arrives in a later frame, never within this call.</summary>
    public HttpOperation Send(HttpRequest request)
    {
        double deadline = request.TimeoutSeconds > 0 && float.IsFinite(request.TimeoutSeconds)
            ? m_Runtime.Clock.RealtimeSinceStartup + request.TimeoutSeconds
            : double.PositiveInfinity;
        var op = new HttpOperation(request, deadline);
        var queue = m_Runtime.MainThread;

        if (!Uri.TryCreate(request.Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            queue.Post(() => op.Complete(new HttpOutcome(HttpResult.ConnectionError, Error: "Invalid URL")), op);
            return op;
        }

        var client = m_Client;
        var work = Task.Run(async () =>
        {
            var outcome = await Exchange(client, uri, request, op.Token).ConfigureAwait(false);
            if (outcome != null) queue.Post(() => op.Complete(outcome), op);
        });
        m_InFlight.Add((op, work));
        return op;
    }

    /// <summary>Checks time-outs and forgets finished work (main thread, every frame).</summary>
    internal void Poll()
    {
        if (m_InFlight.Count == 0) return;
        double now = m_Runtime.Clock.RealtimeSinceStartup;
        for (int i = m_InFlight.Count - 1; i >= 0; i--)
        {
            var (op, work) = m_InFlight[i];
            if (!op.IsDone && now >= op.Deadline)
            {
                op.Cancel();
                op.Complete(new HttpOutcome(HttpResult.ConnectionError, Error: "Request timeout"));
            }
            // Kept until its task ends, so that tests can wait for every outcome to be posted.
            if (work.IsCompleted) m_InFlight.RemoveAt(i);
        }
    }

    /// <summary>
    /// Blocks until every exchange in flight has posted its outcome (or <paramref name="timeout"/>
    /// passes). For tests: the outcomes are then taken in by the next frame.
    /// </summary>
    public bool WaitForInFlight(TimeSpan timeout)
    {
        var tasks = m_InFlight.Where(x => !x.Operation.IsDone).Select(x => x.Work).ToArray();
        if (tasks.Length == 0) return true;
        try
        {
            return Task.WaitAll(tasks, timeout);
        }
        catch (AggregateException)
        {
            return true;
        }
    }

    private static async Task<HttpOutcome?> Exchange(HttpClient client, Uri uri, HttpRequest request, CancellationToken token)
    {
        try
        {
            using var message = new HttpRequestMessage(request.Form == null ? HttpMethod.Get : HttpMethod.Post, uri);
            if (request.Form != null) message.Content = new FormUrlEncodedContent(request.Form);
            using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);

            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var h in response.Headers.NonValidated) headers[h.Key] = string.Join(", ", h.Value);
            foreach (var h in response.Content.Headers.NonValidated) headers[h.Key] = string.Join(", ", h.Value);
            int status = (int)response.StatusCode;

            if (response.Content.Headers.ContentLength is long declared && declared > request.MaxBodyBytes)
                return new HttpOutcome(HttpResult.DataProcessingError, status, null, headers, $"Body of {declared} bytes exceeds {request.MaxBodyBytes}");

            var body = await ReadBounded(response.Content, response.Content.Headers.ContentLength, request.MaxBodyBytes, token).ConfigureAwait(false);
            if (body == null)
                return new HttpOutcome(HttpResult.DataProcessingError, status, null, headers, $"Body exceeds {request.MaxBodyBytes} bytes");

            if (status >= 400)
                return new HttpOutcome(HttpResult.ProtocolError, status, body, headers, $"HTTP/{response.Version} {status} {response.ReasonPhrase}");
            return new HttpOutcome(HttpResult.Success, status, body, headers);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            return null; // aborted or timed out: already reported on the main thread
        }
        catch (HttpRequestException e)
        {
            return new HttpOutcome(HttpResult.ConnectionError, Error: e.Message);
        }
        catch (IOException e)
        {
            return new HttpOutcome(HttpResult.ConnectionError, Error: e.Message);
        }
        catch (Exception e)
        {
            return new HttpOutcome(HttpResult.DataProcessingError, Error: $"{e.GetType().Name}: {e.Message}");
        }
    }

    // The body, at most max bytes (none when longer). With a declared length it is read straight
    // into an array of that size, so a large body is held once; otherwise it grows in a buffer.
    private static async Task<byte[]?> ReadBounded(HttpContent content, long? declared, int max, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        if (declared is long length && length <= max)
        {
            var body = new byte[length];
            int read = 0;
            while (read < body.Length)
            {
                int n = await stream.ReadAsync(body.AsMemory(read), token).ConfigureAwait(false);
                if (n == 0) throw new IOException($"the body ended after {read} of its {length} bytes");
                read += n;
            }
            return body;
        }
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n == 0) break;
            if (buffer.Length + n > max) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    public void Dispose()
    {
        foreach (var (op, _) in m_InFlight) op.Cancel();
        m_InFlight.Clear();
        m_Client.Dispose();
    }
}
