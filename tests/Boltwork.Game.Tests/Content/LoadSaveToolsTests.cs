/*
 * Checks the routines that read, decipher, copy, digest and save content files. Each hands its
 * result to a callback: a test starts the routine on the ContentFixture, lets Settle step frames
 * until it ends, and then looks at what the callback received. Failures arrive as null or false
 * and not as exceptions. When the answer comes matters as well, since some cases are answered
 * inside Start and others only in a later frame.
 */
using System.Text;
using Boltwork.Engine;
using Boltwork.Engine.Bundles;

namespace Boltwork.Game.Tests.Content;

public class LoadSaveToolsTests
{
    /// <summary>
    /// A small bundle in plain form; tests that store it encipher it themselves.
    /// </summary>
    private static byte[] Bundle(string name = "levelconfig_2", string baseName = "levelconfig")
        => new BundleWriter(name, baseName).AddText("levelconfig", "0,1,Castle\n").ToArray();

    [Fact]
    public void AMissingPersistentFileIsAnsweredInTheFrameItWasAskedIn()
    {
        using var content = new ContentFixture();
        (bool Exists, string? Text)? answer = null;
        // The two flags say whether the file is a shipped one and whether it is to be deciphered.
        var routine = content.Start(LoadSaveTools.LoadText(content.Runner, FilePath.GetPersistentPath_VersionManifest(), false, true, (e, t) => answer = (e, t)));
        // There is no Settle before this check, so the callback must have run while the routine
        // was being started.
        Assert.Equal((false, (string?)null), answer);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void AMissingShippedFileIsAnsweredInALaterFrameAsARequestWouldBe()
    {
        using var content = new ContentFixture();
        bool answered = false;
        // The value starts out as something other than null, so the null at the end can only have
        // come from the callback.
        byte[]? bytes = [1];
        var routine = content.Start(LoadSaveTools.LoadBytesAsync(content.Runner, FilePath.GetStreamingPath_VersionManifest(), true, true, b => (answered, bytes) = (true, b)));
        Assert.False(answered);
        // Settle returns the number of frames it stepped; above zero means the answer was not
        // immediate.
        Assert.True(content.Settle(routine) > 0);
        Assert.True(answered);
        Assert.Null(bytes);
    }

    [Fact]
    public void TextIsDecipheredAndDecodedKeepingItsByteOrderMark()
    {
        using var content = new ContentFixture();
        var path = content.Write(FilePath.GetPersistentPath_VersionManifest(), EncryptTools.EncryptBytes(Encoding.UTF8.GetBytes("\uFEFF{\"version\":3}")));
        (bool, string?)? answer = null;
        var routine = content.Start(LoadSaveTools.LoadText(content.Runner, path, false, true, (e, t) => answer = (e, t)));
        Assert.Null(answer); // the read and the decipher run on a worker: answered in a later frame
        content.Settle(routine);
        Assert.Equal((true, "\uFEFF{\"version\":3}"), answer);

        // Bytes that decipher but are not UTF-8: present, without text (the manifest reader tries again).
        content.Write(path, EncryptTools.EncryptBytes([0x7B, 0xFF, 0xFE, 0x7D]));
        routine = content.Start(LoadSaveTools.LoadText(content.Runner, path, false, true, (e, t) => answer = (e, t)));
        content.Settle(routine);
        Assert.Equal((true, (string?)null), answer);
    }

    [Fact]
    public void ABundleLoadsFromItsDecipheredBytesAndIsHandedOverAfterTwoEndsOfFrame()
    {
        using var content = new ContentFixture();
        AssetBundle? bundle = null;
        var routine = content.Start(LoadSaveTools.LoadFromBytesAsync(Bundle(), b => bundle = b));
        Assert.Equal(2, content.Settle(routine));
        Assert.Equal("levelconfig_2", bundle!.Name);
        // The bundle is unloaded so that the next load meets no loaded copy of the same name.
        bundle.Unload(true);

        var path = content.Write(FilePath.GetStreamingPath_Levels(0, 2), EncryptTools.EncryptBytes(Bundle()));
        routine = content.Start(LoadSaveTools.LoadAssetBundle(content.Runner, path, true, true, b => bundle = b));
        content.Settle(routine);
        Assert.Equal("0,1,Castle\n", bundle!.LoadAsset<TextAsset>("levelconfig")!.Text);
    }

    /// <summary>
    /// The rows hold functions and not bytes, so that enciphering waits until the test calls them,
    /// after its fixture has been made.
    /// </summary>
    public static TheoryData<string, Func<byte[]>> NotBundlesOnceDeciphered => new()
    {
        { "a plain bundle read with deciphering", () => Bundle() },
        { "a bundle enciphered with another key", () => OtherKey(Bundle()) },
        { "enciphered bytes that are not a bundle", () => EncryptTools.EncryptBytes("not a bundle"u8.ToArray()) },
    };

    [Theory]
    [MemberData(nameof(NotBundlesOnceDeciphered))]
    public void BytesThatDoNotDecipherIntoABundleGiveNone(string name, Func<byte[]> stored)
    {
        using var content = new ContentFixture();
        var path = content.Write(FilePath.GetPersistentPath_Models("Castle", 1), stored());
        bool answered = false;
        AssetBundle? bundle = null;
        var routine = content.Start(LoadSaveTools.LoadAssetBundle(content.Runner, path, false, true, b => (answered, bundle) = (true, b)));
        content.Settle(routine);
        Assert.True(answered, name);
        Assert.Null(bundle);
        // A failed load must leave no half-opened bundle behind in the global list.
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    /// <summary>
    /// The settings are static and shared with the loader, so the present ones are kept and put
    /// back after enciphering; otherwise the loader would decipher with the other key and the row
    /// would test nothing.
    /// </summary>
    private static byte[] OtherKey(byte[] plain)
    {
        var ours = EncryptTools.Settings;
        EncryptTools.UseSettings(ContentFixture.Settings("ZYXWVUTSRQPONMLKJIHGFEDCBAzyxwvu", ContentFixture.TestIv, ContentFixture.TestNameKey));
        var stored = EncryptTools.EncryptBytes(plain);
        EncryptTools.UseSettings(ours);
        return stored;
    }

    [Fact]
    public void SavingReplacesTheFileWholeAndWithoutBytesLeavesItAlone()
    {
        using var content = new ContentFixture();
        var path = content.Write(Path.Combine(FilePath.GetPersistentPath_Caches(), "file"), Enumerable.Repeat((byte)7, 100).ToArray());
        bool? saved = null;
        var routine = content.Start(LoadSaveTools.SaveBytesAsync(path, null, ok => saved = ok));
        // Without bytes there is nothing to wait for, and the answer is false before a frame is
        // stepped.
        Assert.False(saved);
        Assert.Equal(100, File.ReadAllBytes(path).Length);

        routine = content.Start(LoadSaveTools.SaveBytesAsync(path, [1, 2, 3], ok => saved = ok));
        // Clears the false left by the first save, so the true below can only come from the frames
        // stepped next.
        Assert.Null(saved = null);
        content.Settle(routine);
        Assert.True(saved);
        // The new content is shorter than the old hundred bytes, so a write over the old file
        // without cutting it would leave a tail.
        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));

        // A write that cannot happen says so (here a folder stands where the file should go).
        Directory.CreateDirectory(path + ".d");
        routine = content.Start(LoadSaveTools.SaveBytesAsync(path + ".d", [1], ok => saved = ok));
        content.Settle(routine);
        Assert.False(saved);
        Assert.Contains(content.Host.Log.Lines, l => l.StartsWith("SaveBytesAsync: cannot write", StringComparison.Ordinal));
    }

    [Fact]
    public void AShippedFileIsCopiedByteForByteSoBothDigestsAgree()
    {
        using var content = new ContentFixture();
        // The stored form is enciphered, and the copy must keep it so: deciphering on the way
        // would change the bytes and with them the digest that manifests list.
        var shipped = content.Write(FilePath.GetStreamingPath_VersionManifest(), EncryptTools.EncryptBytes("{\"version\":1}"u8.ToArray()));
        var persistent = FilePath.GetPersistentPath_VersionManifest();
        bool? copied = null;
        content.Settle(content.Start(LoadSaveTools.CopyStreamingToPersistent(content.Runner, shipped, persistent, ok => copied = ok)));
        Assert.True(copied);
        Assert.Equal(File.ReadAllBytes(shipped), File.ReadAllBytes(persistent));

        string? fromShipped = null, fromCopy = null;
        content.Settle(content.Start(LoadSaveTools.LoadAssetMD5(content.Runner, shipped, true, d => fromShipped = d)));
        content.Settle(content.Start(LoadSaveTools.LoadAssetMD5(content.Runner, persistent, false, d => fromCopy = d)));
        Assert.Equal(EncryptTools.GetMD5Hash(File.ReadAllBytes(shipped)), fromShipped);
        Assert.Equal(fromShipped, fromCopy);
        // An MD5 digest is 16 bytes, which Base64 writes as 24 characters including the padding.
        Assert.Equal(24, fromCopy!.Length);

        // Starting from an empty text shows that a missing file is answered with null and not
        // simply left unanswered.
        string? none = "";
        content.Settle(content.Start(LoadSaveTools.LoadAssetMD5(content.Runner, persistent + "x", false, d => none = d)));
        Assert.Null(none);

        // An empty file has a digest too: that of no bytes, not the empty text.
        var empty = content.Write(persistent + ".empty", []);
        content.Settle(content.Start(LoadSaveTools.LoadAssetMD5(content.Runner, empty, false, d => none = d)));
        Assert.Equal("1B2M2Y8AsgTpgAmY7PhCfg==", none);
    }

    [Fact]
    public void AMissingShippedFileIsNotCopiedAndIsLogged()
    {
        using var content = new ContentFixture();
        var shipped = FilePath.GetStreamingPath_ModelManifest(3);
        bool? copied = null;
        content.Settle(content.Start(LoadSaveTools.CopyStreamingToPersistent(content.Runner, shipped, FilePath.GetPersistentPath_ModelManifest(3), ok => copied = ok)));
        Assert.False(copied);
        Assert.Contains($"ServerLog-Streaming Error: {shipped}", content.Host.Log.Lines);
        // A failed copy must not leave an empty file behind, which later reads would take for a
        // present manifest.
        Assert.False(File.Exists(FilePath.GetPersistentPath_ModelManifest(3)));
    }

    [Fact]
    public void ARoutineWhoseHelperIsDestroyedStillCallsBack()
    {
        using var content = new ContentFixture();
        var path = content.Write(FilePath.GetPersistentPath_VersionManifest(), EncryptTools.EncryptBytes("{}"u8.ToArray()));
        // The inner read runs on this helper while the outer routine runs on the fixture, so
        // destroying the helper stops only the inner one.
        var helper = new Node("Helper").AddComponent<ContentFixture.RoutineRunner>();
        bool answered = false;
        byte[]? bytes = [1];
        var routine = content.Start(LoadSaveTools.LoadBytesAsync(helper, path, false, true, b => (answered, bytes) = (true, b)));
        // No frame has been stepped yet, so the read cannot have delivered its bytes. The outer
        // routine has to notice that and answer null, or its caller would wait for ever.
        helper.Node.Destroy(); // its inner read ends with it
        content.Settle(routine);
        Assert.True(answered);
        Assert.Null(bytes);
    }
}
