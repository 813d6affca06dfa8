/*
 * Checks WebRequest against a small HTTP server on the local machine: which callback an outcome
 * reaches, what is logged, re-sending, form posting, stopping and the time-out. A test sets up the
 * server's answer, builds a request with an Outcome's methods as callbacks, starts it, and steps
 * the host until the request is no longer running. Callbacks and log lines are examined only after
 * that.
 */
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Net;
using Boltwork.Game;

namespace Boltwork.Game.Tests.Foundation;

public class WebRequestTests
{
    /// <summary>
    /// Keeping the calls in one list shows their order and also proves that no second callback ran.
    /// A missing "x-kind" header would leave nothing after "headers:".
    /// </summary>
    private sealed class Outcome
    {
        public readonly List<string> Calls = new();
        public void Success(string body) => Calls.Add($"success:{body}");
        public void Error(string text) => Calls.Add($"error:{text}");
        public void Headers(Dictionary<string, string> headers) => Calls.Add($"headers:{headers.GetValueOrDefault("x-kind")}");
    }

    /// <summary>
    /// Steps up to 200 frames of 0.1 seconds, 20 seconds of game time. That is longer than three
    /// attempts with a time-out of 3 seconds each, so false means that the request is stuck.
    /// </summary>
    private static bool Settle(HeadlessHost host, WebRequest request)
        => host.StepNetworkUntil(() => !request.IsRunning, 0.1f, maxFrames: 200);

    /// <summary>
    /// The letters s, e and h choose the success, error and headers callbacks. When both s and h
    /// are given, only success is called; headers are delivered when there is no success callback.
    /// An empty body reaches success as empty text but error as the word "error", and is logged as
    /// null in both cases. An empty expected text means no call or no log line.
    /// </summary>
    public static TheoryData<string, string, string[]> Outcomes => new()
    {
        // path, which callbacks are given, expected calls then the log line
        { "/body", "sh", ["success:hello", "Request Success hello"] },
        { "/empty", "sh", ["success:", "Request Success null"] },
        { "/body", "h", ["headers:plain", ""] },
        { "/body", "", ["", "Request No headers"] },
        { "/missing", "seh", ["error:gone", "Request Error ProtocolError"] },
        { "/fail-empty", "seh", ["error:error", "Request Error null"] },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void OutcomesReachTheirCallbackAndTheLog(string path, string given, string[] expected)
    {
        using var host = new HeadlessHost();
        using var server = new LocalHttpServer(r => r.Path switch
        {
            "/body" => LocalHttpResponse.Text("hello", 200, ("X-Kind", "plain")),
            "/empty" => LocalHttpResponse.Text(""),
            "/missing" => LocalHttpResponse.Text("gone", 404),
            _ => LocalHttpResponse.Text("", 500),
        });
        var o = new Outcome();
        var request = new WebRequest(server.Url(path),
            given.Contains('s') ? o.Success : null,
            given.Contains('e') ? o.Error : null,
            given.Contains('h') ? o.Headers : null).SetTimeOut(3);
        request.Start();
        Assert.True(Settle(host, request));

        Assert.Equal(expected[0].Length == 0 ? [] : new[] { expected[0] }, o.Calls);
        // Other parts of the engine may log too, so only lines with the request prefix are
        // compared.
        var requestLines = host.Log.Lines.Where(l => l.StartsWith("Request ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(expected[1].Length == 0 ? [] : new[] { expected[1] }, requestLines);
        Assert.NotNull(host.Scene.Find("GameManager"));
    }

    /// <summary>
    /// The number set is the total of attempts, not of extra ones: 3 gives three requests and a
    /// single error call after the last. The used attempts stay counted, so a second Start sends
    /// once and reports its failure at once.
    /// </summary>
    [Fact]
    public void FailuresAreReSentUpToTheCountWhichLastsAcrossStarts()
    {
        using var host = new HeadlessHost();
        using var server = new LocalHttpServer(_ => LocalHttpResponse.Text("", 503));
        var o = new Outcome();
        var request = new WebRequest(server.Url("/flaky"), o.Success, o.Error, null).SetErrorReSendNum(3).SetTimeOut(3);

        request.Start();
        Assert.True(Settle(host, request));
        Assert.Equal(3, server.Requests.Count);
        Assert.Equal(new[] { "error:error" }, o.Calls);

        // The count is not reset: one more attempt, and it is the last.
        request.Start();
        Assert.True(Settle(host, request));
        Assert.Equal(4, server.Requests.Count);
        Assert.Equal(new[] { "error:error", "error:error" }, o.Calls);
    }

    [Fact]
    public void AFormIsPosted()
    {
        using var host = new HeadlessHost();
        using var server = new LocalHttpServer(r => LocalHttpResponse.Text(r.Method + " " + r.BodyText));
        var form = new WebForm();
        form.AddField("level", 12);
        form.AddField("name", "a&b");
        var o = new Outcome();
        var request = new WebRequest(server.Url("/post"), form, o.Success, o.Error, null).SetTimeOut(3);
        request.Start();
        Assert.True(Settle(host, request));
        // The number is sent as text and the "&" inside the name is escaped as %26, as otherwise
        // it would begin a new field.
        Assert.Equal(new[] { "success:POST level=12&name=a%26b" }, o.Calls);
    }

    [Fact]
    public void AStoppedRequestCallsNothing()
    {
        using var host = new HeadlessHost();
        using var server = new LocalHttpServer(_ => LocalHttpResponse.Text("late"));
        var o = new Outcome();
        var request = new WebRequest(server.Url("/"), o.Success, o.Error, o.Headers).SetTimeOut(3);
        request.Start();
        request.Stop();
        // Waits in real time for the exchange to end, then steps frames, so that a late answer has
        // had its chance to reach a callback before the list is checked.
        host.Runtime.Http.WaitForInFlight(TimeSpan.FromSeconds(5));
        host.StepFrames(5, 0.1f);
        Assert.Empty(o.Calls);
        Assert.False(request.IsRunning);
    }

    [Fact]
    public void ASilentServerEndsAtTheTimeOut()
    {
        using var host = new HeadlessHost();
        using var server = new LocalHttpServer(_ => LocalHttpResponse.NeverAnswer);
        var o = new Outcome();
        var request = new WebRequest(server.Url("/"), o.Success, o.Error, null).SetTimeOut(3);
        request.Start();
        // The time-out follows stepped time, so the test need not really wait: nothing is reported
        // at 2.9 seconds, and the error has come by 3.1.
        host.StepSeconds(2.9, 0.1f);
        Assert.Empty(o.Calls);
        host.StepSeconds(0.2, 0.1f);
        Assert.Equal(new[] { "error:error" }, o.Calls);
        Assert.Contains("Request Error null", host.Log.Lines);
    }
}
