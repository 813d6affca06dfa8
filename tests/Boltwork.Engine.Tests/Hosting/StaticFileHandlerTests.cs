/*
 * Checks StaticFileHandler through a LocalHttpServer on the loopback address. The constructor
 * writes a small folder tree, with one file inside the served root and one beside it, and starts
 * the server on the handler. Send writes a request by hand over TCP and splits what comes back
 * into a Reply of head and body, which the tests then compare. Scripted answers replace the normal
 * one for a path until they are replaced or cleared. Dispose stops the server and then removes the
 * folder.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Boltwork.Engine.Hosting;

namespace Boltwork.Engine.Tests;

/// <summary>The file handler over the local server, spoken to with raw requests so that no client tidies a path first.</summary>
public sealed class StaticFileHandlerTests : IDisposable
{
    /// <summary>
    /// A fixed clock handed to the handler, so the Date header can be compared as an exact string.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2024, 1, 8, 7, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// The Guid gives each instance its own folder. xUnit makes a new instance per test case, so
    /// cases do not meet in the same files.
    /// </summary>
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "boltwork-served-" + Guid.NewGuid().ToString("N"));
    private readonly StaticFileHandler m_Files;
    private readonly LocalHttpServer m_Server;

    public StaticFileHandlerTests()
    {
        // The root is "root"; a file beside it would show any path that gets out.
        Directory.CreateDirectory(Path.Combine(m_Folder, "root", "Android", "v162"));
        File.WriteAllText(Path.Combine(m_Folder, "root", "Android", "v162", "file"), "content");
        File.WriteAllText(Path.Combine(m_Folder, "secret"), "outside");
        m_Files = new StaticFileHandler(Path.Combine(m_Folder, "root"), () => Now);
        m_Server = new LocalHttpServer(m_Files.Handle);
    }

    private sealed record Reply(string Head, byte[] Body)
    {
        /// <summary>
        /// An empty head, as after a dropped connection, reads as status 0. Otherwise the code is
        /// the second word of the status line: "HTTP/1.1 404 ..." gives 404.
        /// </summary>
        public int Status => Head.Length == 0 ? 0 : int.Parse(Head.Split(' ')[1]);
        /// <summary>
        /// Skips the status line and splits at the first ": " only, so a value that contains one
        /// stays whole. Names compare without case, and a missing header gives null.
        /// </summary>
        public string? Header(string name) => Head.Split("\r\n").Skip(1).Select(l => l.Split(": ", 2)).FirstOrDefault(p => p[0].Equals(name, StringComparison.OrdinalIgnoreCase))?[1];
    }

    private Reply Send(string method, string target)
    {
        using var client = new TcpClient();
        client.Connect(IPAddress.Loopback, m_Server.Port);
        var stream = client.GetStream();
        stream.Write(Encoding.ASCII.GetBytes($"{method} {target} HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n"));
        var all = new MemoryStream();
        // Reads until the server closes the connection, not until Content-Length is reached. That
        // lets a body shorter than announced be seen as it is; a connection left open would block
        // here.
        stream.CopyTo(all);
        var bytes = all.ToArray();
        int split = bytes.AsSpan().IndexOf("\r\n\r\n"u8);
        // Without the blank line there is no head, and whatever arrived counts as body. The 4
        // skips the two line ends that separate head from body.
        return split < 0 ? new Reply("", bytes) : new Reply(Encoding.ASCII.GetString(bytes, 0, split), bytes[(split + 4)..]);
    }

    [Fact]
    public void GetServesTheFileWithADateAndHeadServesItsHeadAlone()
    {
        var get = Send("GET", "/Android/v162/file");
        Assert.Equal(200, get.Status);
        Assert.Equal("content", Encoding.ASCII.GetString(get.Body));
        Assert.Equal("Mon, 08 Jan 2024 07:00:00 GMT", get.Header("Date"));

        var head = Send("HEAD", "/Android/v162/file?x=1");
        // The query string plays no part in finding the file. HEAD announces the 7 bytes of
        // "content" but sends none of them.
        Assert.Equal((200, "7"), (head.Status, head.Header("Content-Length")));
        Assert.Empty(head.Body);

        var post = Send("POST", "/Android/v162/file");
        Assert.Equal((405, "GET, HEAD"), (post.Status, post.Header("Allow")));
        Assert.NotNull(post.Header("Date"));
    }

    /// <summary>
    /// The cases climb out with plain, percent-encoded (%2e, %2f, %5c) and backslash forms, then
    /// try empty and dot segments, a full URL, a drive letter and a NUL. The last three name
    /// folders or a missing file. Refused and missing paths both answer 404, so the status does not
    /// tell them apart.
    /// </summary>
    [Theory]
    [InlineData("/../secret")]
    [InlineData("/Android/../../secret")]
    [InlineData("/%2e%2e/secret")]
    [InlineData("/Android/v162/..%2f..%2f..%2fsecret")]
    [InlineData("/Android%5c..%5c..%5csecret")]
    [InlineData("/Android/v162/..\\..\\..\\secret")]
    [InlineData("//secret")]
    [InlineData("/Android//v162/file")]
    [InlineData("/./Android/v162/file")]
    [InlineData("http://127.0.0.1/Android/v162/file")]
    [InlineData("/C:/secret")]
    [InlineData("/Android/v162/file%00")]
    [InlineData("/")]
    [InlineData("/Android/v162")]
    [InlineData("/Android/v162/none")]
    public void NothingButAFileInsideTheRootIsServed(string target)
    {
        var reply = Send("GET", target);
        Assert.Equal(404, reply.Status);
        Assert.DoesNotContain("outside", Encoding.ASCII.GetString(reply.Body));
    }

    [Fact]
    public void APathCanBeScriptedToFailInEachWay()
    {
        const string path = "/Android/v162/file";
        m_Files.Script(path, FileAnswer.WithStatus(503));
        Assert.Equal(503, Send("GET", path).Status);

        m_Files.Script(path, FileAnswer.Truncated(3));
        var cut = Send("GET", path);
        // The head still announces 7 bytes while only the first 3 are sent, which is what a
        // connection cut halfway looks like to a client.
        Assert.Equal((200, "7", "con"), (cut.Status, cut.Header("Content-Length"), Encoding.ASCII.GetString(cut.Body)));

        m_Files.Script(path, FileAnswer.GarbageBody);
        var garbage = Send("GET", path);
        Assert.Equal((200, 7), (garbage.Status, garbage.Body.Length));
        // Every byte must differ from the real one at its place, so no part of the garbage can
        // pass for content. The next check shows that it is the same on a repeated request.
        Assert.All(garbage.Body.Zip("content"u8.ToArray()), pair => Assert.NotEqual(pair.First, pair.Second));
        Assert.Equal(garbage.Body, Send("GET", path).Body);

        m_Files.Script(path, FileAnswer.Dropped);
        var dropped = Send("GET", path);
        Assert.Equal((0, 0), (dropped.Status, dropped.Body.Length));

        m_Files.Script(path, FileAnswer.NeverAnswered);
        // Calls the handler directly, because Send would wait for an answer that does not come.
        Assert.Same(LocalHttpResponse.NeverAnswer, m_Files.Handle(new LocalHttpRequest("GET", path, new Dictionary<string, string>(), [])));

        m_Files.ClearScripts();
        Assert.Equal("content", Encoding.ASCII.GetString(Send("GET", path).Body));
    }

    [Fact]
    public void TheServerListensOnThePortAskedFor()
    {
        // Read before the disposal, so that the same number can be asked for again.
        int port = m_Server.Port;
        m_Server.Dispose();
        using var again = new LocalHttpServer(m_Files.Handle, port);
        Assert.Equal(port, again.Port);
        // While one server holds the port, a second must fail in its constructor and not move to
        // another port.
        Assert.Throws<SocketException>(() => new LocalHttpServer(m_Files.Handle, port));
    }

    public void Dispose()
    {
        m_Server.Dispose();
        // A folder that cannot be removed must not fail a test that has passed.
        try { Directory.Delete(m_Folder, true); } catch (IOException) { }
    }
}
