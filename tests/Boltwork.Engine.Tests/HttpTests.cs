/*
 * Checks the engine's HTTP client against a LocalHttpServer whose handler each test supplies. A
 * request returns an HttpOperation at once and the exchange runs in the background; its outcome
 * reaches the operation only while a frame is stepped. Tests therefore either wait for the traffic
 * and step by hand, or call StepNetworkUntil with a condition and assert that it was met. Timeouts
 * count stepped time, so they can be checked without waiting for them. Host and server are
 * disposed at the end of each test, the server first.
 */
using System.Collections;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Net;

namespace Boltwork.Engine.Tests;

public class HttpTests
{
    private static LocalHttpServer Serve(Func<LocalHttpRequest, LocalHttpResponse> handler) => new(handler);

    [Fact]
    public void AGetArrivesOnALaterFrameWithStatusBodyAndHeaders()
    {
        using var host = new HeadlessHost();
        using var server = Serve(_ => LocalHttpResponse.Text("hello", 200, ("Date", "Mon, 08 Jan 2024 07:00:00 GMT"), ("X-Thing", "a")));
        // The second argument is the timeout in seconds.
        var op = host.Runtime.Http.Get(server.Url("/time"), 3);
        int completions = 0;
        op.Completed += _ => completions++;

        // Waits in real time without stepping a frame, so the answer is in by now and only the
        // frame is missing.
        host.Runtime.Http.WaitForInFlight(TimeSpan.FromSeconds(5));
        Assert.False(op.IsDone); // taken in only during a frame
        host.Step();

        Assert.True(op.IsDone);
        Assert.Equal(1, completions);
        Assert.Equal(HttpResult.Success, op.Result);
        Assert.Equal(200, op.StatusCode);
        Assert.Equal("hello", op.Text);
        // Header names are looked up without regard to case.
        Assert.Equal("Mon, 08 Jan 2024 07:00:00 GMT", op.Headers["date"]);
        Assert.Equal("a", op.Headers["X-THING"]);
        Assert.Equal("GET", server.Requests.Single().Method);
        Assert.Equal("/time", server.Requests.Single().Path);
    }

    [Fact]
    public void APostSendsItsFormUrlEncoded()
    {
        using var host = new HeadlessHost();
        using var server = Serve(r => LocalHttpResponse.Text("ok:" + r.BodyText));
        var op = host.Runtime.Http.Post(server.Url("/form"), [new("name", "a b"), new("n", "1&2")], 3);
        Assert.True(host.StepNetworkUntil(() => op.IsDone));
        var request = server.Requests.Single();
        Assert.Equal("POST", request.Method);
        // Form encoding turns the space into + and the & inside a value into %26, so "1&2" becomes
        // "1%262" and is not taken for a separator.
        Assert.Equal("name=a+b&n=1%262", request.BodyText);
        Assert.StartsWith("application/x-www-form-urlencoded", request.Headers["Content-Type"]);
        Assert.Equal("ok:name=a+b&n=1%262", op.Text);
    }

    [Fact]
    public void FailuresAreSortedIntoTheirKinds()
    {
        using var host = new HeadlessHost();
        // One server gives the different answers by path. Raw goes out as it stands, so "/garbage"
        // sends bytes that have no HTTP status line.
        using var server = Serve(r => r.Path switch
        {
            "/missing" => LocalHttpResponse.Text("not here", 404),
            "/big" => new LocalHttpResponse { Body = new byte[5000] },
            "/garbage" => new LocalHttpResponse { Raw = Encoding.ASCII.GetBytes("this is not http\r\n\r\n") },
            _ => LocalHttpResponse.Text("?"),
        });
        var missing = host.Runtime.Http.Get(server.Url("/missing"), 3);
        // 5000 bytes against a limit of 4096.
        var big = host.Runtime.Http.Send(new HttpRequest(server.Url("/big")) { TimeoutSeconds = 3, MaxBodyBytes = 4096 });
        var garbage = host.Runtime.Http.Get(server.Url("/garbage"), 3);
        var refused = host.Runtime.Http.Get($"http://127.0.0.1:{ClosedPort()}/", 3);
        var badUrl = host.Runtime.Http.Get("not a url", 3);
        // A well-formed URL, but with a scheme that is not HTTP. It is reported as an invalid URL,
        // and no file is read.
        var badScheme = host.Runtime.Http.Get("file:///etc/passwd", 3);

        // The six run side by side, and the predicate holds once the last is done. The ones that
        // fail early have to keep their result until then.
        Assert.True(host.StepNetworkUntil(() => new[] { missing, big, garbage, refused, badUrl, badScheme }.All(o => o.IsDone)));

        Assert.Equal(HttpResult.ProtocolError, missing.Result);
        Assert.Equal(404, missing.StatusCode);
        // An error status still delivers its body, so a caller can read the server's message.
        Assert.Equal("not here", missing.Text);
        Assert.Equal(HttpResult.DataProcessingError, big.Result);
        // A body over the limit is dropped whole; the part already read is not handed out.
        Assert.Empty(big.Body);
        Assert.Equal(HttpResult.ConnectionError, garbage.Result);
        Assert.Equal(HttpResult.ConnectionError, refused.Result);
        Assert.Equal(HttpResult.ConnectionError, badUrl.Result);
        Assert.Equal(HttpResult.ConnectionError, badScheme.Result);
        Assert.Equal("Invalid URL", badScheme.Error);
    }

    [Fact]
    public void ABodyWithoutALengthIsStillBounded()
    {
        using var host = new HeadlessHost();
        // Chunk sizes are hexadecimal: "400" is 1024 bytes, and eight chunks make 8192. No length
        // is announced, so the limit has to be applied while reading.
        var chunked = "HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\nConnection: close\r\n\r\n" +
                      string.Concat(Enumerable.Repeat("400\r\n" + new string('x', 1024) + "\r\n", 8)) + "0\r\n\r\n";
        using var server = Serve(_ => new LocalHttpResponse { Raw = Encoding.ASCII.GetBytes(chunked) });
        var small = host.Runtime.Http.Send(new HttpRequest(server.Url()) { TimeoutSeconds = 3, MaxBodyBytes = 4096 });
        // The limit is exactly the size of the body, which must still pass.
        var enough = host.Runtime.Http.Send(new HttpRequest(server.Url()) { TimeoutSeconds = 3, MaxBodyBytes = 8192 });
        Assert.True(host.StepNetworkUntil(() => small.IsDone && enough.IsDone));
        Assert.Equal(HttpResult.DataProcessingError, small.Result);
        Assert.Equal(HttpResult.Success, enough.Result);
        Assert.Equal(8192, enough.Body.Length);
    }

    [Fact]
    public void AServerThatNeverAnswersTimesOutOnTheSteppedClock()
    {
        using var host = new HeadlessHost();
        using var server = Serve(_ => LocalHttpResponse.NeverAnswer);
        var op = host.Runtime.Http.Get(server.Url(), 3);
        // 29 frames of 0.1 s make 2.9 s, just under the timeout of 3. The next frame reaches it.
        host.StepFrames(29, 0.1f);
        Assert.False(op.IsDone);
        host.Step(0.1f);
        Assert.True(op.IsDone);
        Assert.Equal(HttpResult.ConnectionError, op.Result);
        Assert.Equal("Request timeout", op.Error);
    }

    [Fact]
    public void AnAbortedExchangeReportsNothing()
    {
        using var host = new HeadlessHost();
        using var server = Serve(_ => LocalHttpResponse.Text("late"));
        var op = host.Runtime.Http.Get(server.Url(), 3);
        bool called = false;
        op.Completed += _ => called = true;
        op.Abort();
        // Gives the answer time to arrive, so that the frames below would deliver it if the abort
        // had not held.
        host.Runtime.Http.WaitForInFlight(TimeSpan.FromSeconds(5));
        host.StepFrames(3);
        Assert.False(called);
        Assert.True(op.IsAborted);
        // The result stays InProgress after an abort, so code that polls has to look at IsAborted
        // as well.
        Assert.Equal(HttpResult.InProgress, op.Result);
    }

    private static IEnumerator Fetch(HttpOperation op, List<string> into)
    {
        // Yielding the operation suspends the routine until it is done, so Result and Text are
        // final on the next line.
        yield return op;
        into.Add($"{op.Result}:{op.Text}");
    }

    [Fact]
    public void ARoutineCanWaitForAnExchange()
    {
        using var host = new HeadlessHost();
        using var server = Serve(_ => LocalHttpResponse.Text("body"));
        var owner = new Node("n").AddComponent<RoutineHost>();
        var got = new List<string>();
        owner.StartRoutine(Fetch(host.Runtime.Http.Get(server.Url(), 3), got));
        Assert.True(host.StepNetworkUntil(() => got.Count > 0));
        Assert.Equal(new[] { "Success:body" }, got);
    }

    private static int ClosedPort()
    {
        // Port 0 lets the system pick a free port. Stopping the listener leaves a number on which
        // nothing listens, so a connection to it is refused.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
