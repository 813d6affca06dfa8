/*
 * Exercises the developer commands for content files: scrambling names, enciphering files, listing
 * bundles and fetching from a host. The tests work on real files in a temporary folder and often
 * feed one command's output to the next, so a round trip proves both directions. Fetches go to a
 * small HTTP server inside the test process. Exit code 1 stands for work that failed, 2 for
 * arguments or settings that were refused.
 */
using Boltwork.Dev;
using Boltwork.Engine;
using Boltwork.Engine.Bundles;

namespace Boltwork.Tests;

public sealed class ContentDevCommandTests : IDisposable
{
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "boltwork-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Entered before the constructor body and held until Dispose, because `Dev` calls the console
    /// directly and enters no context itself.
    /// </summary>
    private readonly IDisposable m_Scope = EngineContext.Enter(EngineContext.ForTest(1, out _));

    public ContentDevCommandTests() => Directory.CreateDirectory(m_Folder);

    public void Dispose()
    {
        m_Scope.Dispose();
        if (Directory.Exists(m_Folder)) Directory.Delete(m_Folder, true);
    }

    private static (int Code, string Output) Dev(params string[] args)
    {
        var output = new StringWriter { NewLine = "\n" };
        int code = DevConsole.Run(args, output);
        return (code, output.ToString());
    }

    /// <summary>
    /// This name hides System.IO.File inside the class, which is why file calls here are written
    /// out in full.
    /// </summary>
    private string File(string name) => Path.Combine(m_Folder, name);

    [Fact]
    public void ANameIsScrambledAndBackAndAFileEncipheredAndBack()
    {
        var (code, scrambled) = Dev("crypt", "scramble", "version_manifest.txt");
        Assert.Equal(0, code);
        // The name has 20 characters, and 20 bytes make 27 characters of URL-safe Base64 without
        // padding, so scrambling does not lengthen the data itself.
        Assert.Matches("^[A-Za-z0-9_-]{27}\n$", scrambled);
        Assert.Equal((0, "version_manifest.txt\n"), Dev("crypt", "unscramble", scrambled.Trim()));

        System.IO.File.WriteAllText(File("plain.txt"), "{\"version\":1}");
        // The 13 bytes of the JSON text grow to 16, the next multiple of 16. Deciphering must give
        // back 13, without the filling.
        Assert.Contains("enciphered 13 bytes into 16", Dev("crypt", "encrypt", File("plain.txt"), File("stored")).Output);
        var digest = Dev("crypt", "md5", File("stored"));
        // An MD5 digest is 16 bytes, which Base64 writes as 22 characters and two equals signs.
        Assert.Matches("^[A-Za-z0-9+/]{22}==\n$", digest.Output);
        Assert.Contains("deciphered 16 bytes into 13", Dev("crypt", "decrypt", File("stored"), File("back.txt")).Output);
        Assert.Equal("{\"version\":1}", System.IO.File.ReadAllText(File("back.txt")));
        // A file that was never enciphered is a failure of the work (1), while a missing argument
        // is a usage error (2).
        Assert.Equal(1, Dev("crypt", "decrypt", File("plain.txt"), File("none")).Code);
        Assert.Equal(2, Dev("crypt", "scramble").Code);
    }

    [Fact]
    public void ABundleIsListedEntryByEntryOrRefusedWithItsReason()
    {
        // The text is 11 + 10 = 21 bytes, line ends included, which the listing must report as 21
        // characters in 2 lines.
        var bytes = new BundleWriter("levelconfig_3", "levelconfig").AddText("levelconfig", "0,1,Castle\n1,1,Robot\n").ToArray();
        System.IO.File.WriteAllBytes(File("plain.bundle"), bytes);
        var (code, listing) = Dev("bundle", "list", File("plain.bundle"));
        Assert.Equal(0, code);
        Assert.Contains("bundle levelconfig_3 (base levelconfig), format 1, 1 entries", listing);
        Assert.Matches(@"Text +levelconfig +21 bytes  21 characters, 2 lines", listing);

        Dev("crypt", "encrypt", File("plain.bundle"), File("stored.bundle"));
        Assert.Contains("bundle levelconfig_3", Dev("bundle", "list", File("stored.bundle"), "--decrypt").Output);
        // The same enciphered file that lists with --decrypt is refused without it, since its
        // first bytes no longer carry the bundle's magic.
        var refused = Dev("bundle", "list", File("stored.bundle"));
        Assert.Equal(1, refused.Code);
        Assert.Contains("refused: not a bundle (no magic)", refused.Output);
    }

    [Fact]
    public void SettingsInTheDataFolderThatAreNotOfTheirFormsStopTheCommandNamingTheSetting()
    {
        System.IO.File.WriteAllText(File("ContentCipher.json"), """{"ENCRYPTION_KEY": "tooshort", "IV": "ghijklmnopqrstuv", "TEXT_SECRET_KEY": "qwertyuiopasdfghjklzxcvbn"}""");
        var output = new StringWriter();
        Assert.Equal(2, Program.Run(["--data-dir", m_Folder, "dev", "crypt", "scramble", "x"], output));
        Assert.Contains("the setting ENCRYPTION_KEY must be 32 ASCII letters", output.ToString());
        // The message names the setting but must not repeat its value, so that no key text ends up
        // in a console or log.
        Assert.DoesNotContain("tooshort", output.ToString());

        // The game itself does not start on them.
        var (code, _, err) = ProgramRunner.Run($"--data-dir {m_Folder} --headless --frames 1", withDisplay: false);
        Assert.Equal(2, code);
        Assert.Contains("the setting ENCRYPTION_KEY must be 32 ASCII letters", err);
        Assert.DoesNotContain("tooshort", err);
    }

    [Fact]
    public void OneContentFileIsFetchedFromTheHostGivenAndItsResultAndDigestPrinted()
    {
        // The keys are request paths whose last part is the scrambled name. The level file lies
        // under gamelevels/, the manifest directly under the version folder, and any other path
        // gets a 404.
        var served = new Dictionary<string, byte[]>
        {
            ["/Android/v101/v260508_1/" + Game.EncryptTools.EncryptText("version_manifest.txt")] = [1, 2, 3, 4],
            ["/Android/v101/v260508_1/gamelevels/" + Game.EncryptTools.EncryptText("levelconfig_2")] = [5, 6, 7],
        };
        using var server = new Engine.Hosting.LocalHttpServer(r => served.TryGetValue(r.Path, out var body)
            ? new Engine.Hosting.LocalHttpResponse { Body = body }
            : Engine.Hosting.LocalHttpResponse.Text("no", 404));
        // The slash is trimmed because the expected URL below appends a path that begins with one.
        string host = server.Url("").TrimEnd('/');

        var output = new StringWriter { NewLine = "\n" };
        Assert.Equal(0, Program.Run(["--data-dir", m_Folder, "dev", "fetch", "version_manifest.txt", "--host", host], output));
        Assert.Contains("ServerLog-DownloadSuccess: Url_" + host + "/Android/v101/v260508_1/", output.ToString());
        Assert.Contains("VersionManifest version_manifest.txt: result 1 (stored)", output.ToString());
        Assert.Contains("no digest (manifests have none)", output.ToString());
        // The stored copy keeps the scrambled name and the bytes exactly as served.
        Assert.Equal([1, 2, 3, 4], System.IO.File.ReadAllBytes(Path.Combine(m_Folder, "LevelContent", Game.EncryptTools.EncryptText("version_manifest.txt"))));

        output = new StringWriter { NewLine = "\n" };
        Assert.Equal(0, Program.Run(["--data-dir", m_Folder, "dev", "fetch", "levelconfig_2", "--host", host], output));
        Assert.Contains("md5 " + Game.EncryptTools.GetMD5Hash(new byte[] { 5, 6, 7 }), output.ToString());

        output = new StringWriter { NewLine = "\n" };
        // Castle_1 is not in the served table, so the 404 shows up as result 3 and exit code 1.
        Assert.Equal(1, Program.Run(["--data-dir", m_Folder, "dev", "fetch", "Castle_1", "--host", host], output));
        Assert.Contains("Model Castle_1: result 3 (HTTP error status)", output.ToString());

        Assert.Equal(2, Dev("fetch", "version_manifest.txt", "--host", "http://cdn.example.com").Code);
        Assert.Equal(2, Dev("fetch", "no name").Code);
    }

    /// <summary>
    /// The rows are a plain http host that is not local, an origin followed by a path, and text
    /// that is no URL. The refusal comes even with --version on the line.
    /// </summary>
    [Theory]
    [InlineData("http://cdn.example.com")]
    [InlineData("https://cdn.example.com/levels")]
    [InlineData("not a url")]
    public void AContentHostThatIsNotAnOriginTheClientMayUseIsRefused(string host)
    {
        var output = new StringWriter();
        Assert.Equal(2, Program.Run(["--content-host", host, "--version"], output));
        Assert.Contains("--content-host: ", output.ToString());
        Assert.Contains("is not a content host", output.ToString());
    }
}
