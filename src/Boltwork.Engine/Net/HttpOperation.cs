using System.Text;

namespace Boltwork.Engine.Net;

/// <summary>How an HTTP exchange ended.</summary>
public enum HttpResult
{
    InProgress,
    Success,

    /// <summary>No answer: unreachable host, refused or dropped connection, time-out.</summary>
    ConnectionError,

    /// <summary>The server answered with an error status (400 and above).</summary>
    ProtocolError,

    /// <summary>The answer could not be taken in (too large, unreadable).</summary>
    DataProcessingError,
}

/// <summary>What to send.</summary>
public sealed class HttpRequest
{
    public HttpRequest(string url) { Url = url; }

    public string Url { get; }

    /// <summary>Fields to post as a URL-encoded form; a GET when null.</summary>
    public IReadOnlyList<KeyValuePair<string, string>>? Form { get; init; }

    /// <summary>Seconds before the exchange counts as a connection error; 0 or less: none.</summary>
    public float TimeoutSeconds { get; init; } = -1;

    /// <summary>The largest body taken in; a longer one is a data-processing error.</summary>
    public int MaxBodyBytes { get; init; } = 1 << 20;
}

/// <summary>
/// One HTTP exchange in flight or done. Every change of its state happens on the main thread,
/// during a frame: a routine can wait for it (<c>yield return op</c>), or <see cref="Completed"/>
/// runs when it ends.
/// </summary>
public sealed class HttpOperation : CustomWait, ICallbackOwner
{
    private static readonly IReadOnlyDictionary<string, string> s_NoHeaders = new Dictionary<string, string>();
    private readonly CancellationTokenSource m_Cancel = new();

    internal HttpOperation(HttpRequest request, double deadline)
    {
        Request = request;
        Deadline = deadline;
    }

    public HttpRequest Request { get; }

    public HttpResult Result { get; private set; } = HttpResult.InProgress;

    public bool IsDone => Result != HttpResult.InProgress || IsAborted;

    public bool IsAborted { get; private set; }

    /// <summary>The status code of the answer, 0 when none came.</summary>
    public int StatusCode { get; private set; }

    /// <summary>The body of the answer (of an error status too), empty when none came.</summary>
    public byte[] Body { get; private set; } = [];

    /// <summary>The body as UTF-8 text.</summary>
    public string Text => Encoding.UTF8.GetString(Body);

    /// <summary>The answer's headers by name (any case); empty when none came.</summary>
    public IReadOnlyDictionary<string, string> Headers { get; private set; } = s_NoHeaders;

    /// <summary>What went wrong, for the log; empty on success.</summary>
    public string Error { get; private set; } = "";

    /// <summary>Runs on the main thread when the exchange ends (not after <see cref="Abort"/>).</summary>
    public event Action<HttpOperation>? Completed;

    public override bool KeepWaiting => !IsDone;

    internal double Deadline { get; }

    internal CancellationToken Token => m_Cancel.Token;

    /// <summary>Stops the exchange; nothing more is reported for it.</summary>
    public void Abort()
    {
        if (IsDone) return;
        IsAborted = true;
        Completed = null;
        Cancel();
    }

    internal void Cancel()
    {
        try { m_Cancel.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    /// <summary>Takes the outcome in (main thread); ignored once done or aborted.</summary>
    internal void Complete(HttpOutcome outcome)
    {
        if (IsDone) return;
        StatusCode = outcome.StatusCode;
        Body = outcome.Body ?? [];
        Headers = outcome.Headers ?? s_NoHeaders;
        Error = outcome.Error ?? "";
        Result = outcome.Result;
        var handler = Completed;
        Completed = null;
        if (handler != null)
        {
            try { handler(this); }
            catch (Exception e) { CallbackGuard.Report(e, this, "HTTP completion"); }
        }
    }

    public string DescribeOwner() => $"HTTP {(Request.Form == null ? "GET" : "POST")} {Request.Url}";
}

internal sealed record HttpOutcome(HttpResult Result, int StatusCode = 0, byte[]? Body = null, IReadOnlyDictionary<string, string>? Headers = null, string? Error = null);
