using System.Collections;
using System.Text;
using Boltwork.Engine;
using Boltwork.Engine.Bundles;
using Boltwork.Engine.Storage;

namespace Boltwork.Game;

/// <summary>
/// Timed routines that move content files between storage and memory without holding up a
/// frame: reads, deciphering, digests and writes run on worker threads, and each routine resumes
/// on the main thread in a later frame, once its work has been taken in. Every routine answers
/// through its callback, also when it ends early; none throws to its caller. Shipped files are read
/// from the install folder with the same answers as a request for them (always in a later frame);
/// a missing persistent file is answered at once. The routines that take a component start their
/// inner routines on it and wait for them (on the routine itself when there is none).
/// <code>
/// StartRoutine(LoadSaveTools.LoadText(this, FilePath.GetPersistentPath_VersionManifest(), false, true,
///     (exists, text) => …));
/// </code>
/// </summary>
public static class LoadSaveTools
{
    /// <summary>Larger files are not read (a damaged or hostile cache must not exhaust memory).</summary>
    public static long MaxReadBytes => BundleLimits.Default.MaxFileBytes;

    private static readonly UTF8Encoding s_StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static BackgroundWork Background => EngineRuntime.Current.Background;

    /// <summary>A persistent file's bytes: none at once when there is no file, else in a later frame (none when it cannot be read).</summary>
    public static IEnumerator LoadBytesAsync(string filePath, Action<byte[]?> doneAction)
    {
        if (!FileConfig.Exists(filePath))
        {
            doneAction?.Invoke(null);
            yield break;
        }
        while (FileFaults.Holds(filePath)) yield return null;
        var read = Background.Run(() => ReadFile(filePath), "persistent read");
        yield return read;
        doneAction?.Invoke(read.Result);
    }

    /// <summary>A shipped file's bytes, in a later frame; none when it is missing or cannot be read.</summary>
    public static IEnumerator LoadBytesAsync_Streaming(string filePath, Action<byte[]?> doneAction)
    {
        while (FileFaults.Holds(filePath)) yield return null;
        var read = Background.Run(() => FileConfig.Exists(filePath) ? ReadFile(filePath) : null, "shipped read");
        yield return read;
        doneAction?.Invoke(read.Result);
    }

    /// <summary>The bytes of a shipped (<paramref name="isStreaming"/>) or persistent file, deciphered when asked; none without bytes or when deciphering fails.</summary>
    public static IEnumerator LoadBytesAsync(Component? behaviour, string filePath, bool isStreaming, bool needDecrypt, Action<byte[]?> doneAction)
    {
        byte[]? bytes = null;
        yield return RunOn(behaviour, isStreaming ? LoadBytesAsync_Streaming(filePath, b => bytes = b) : LoadBytesAsync(filePath, b => bytes = b));
        if (bytes != null && needDecrypt)
        {
            var settings = EncryptTools.Settings;
            var encrypted = bytes;
            var decrypt = Background.Run(() => EncryptTools.DecryptBytes(encrypted, settings), "decipher");
            bytes = null; // only the deciphered copy is kept past this point
            yield return decrypt;
            bytes = decrypt.Result;
        }
        doneAction?.Invoke(bytes);
    }

    /// <summary>
    /// A file's text: (true, text) when it decodes as UTF-8 (a leading byte-order mark stays in
    /// it); (false, none) without bytes; (true, none) when the bytes are not UTF-8.
    /// </summary>
    public static IEnumerator LoadText(Component? behaviour, string filePath, bool isStreaming, bool needDecrypt, Action<bool, string?> doneAction)
    {
        byte[]? bytes = null;
        yield return RunOn(behaviour, LoadBytesAsync(behaviour, filePath, isStreaming, needDecrypt, b => bytes = b));
        if (bytes == null)
        {
            doneAction?.Invoke(false, null);
            yield break;
        }
        string? text;
        try
        {
            text = s_StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            text = null;
        }
        doneAction?.Invoke(true, text);
    }

    /// <summary>A bundle from a file's (deciphered) bytes; none without bytes or when they are not a bundle.</summary>
    public static IEnumerator LoadAssetBundle(Component? behaviour, string filePath, bool isStreaming, bool needDecrypt, Action<AssetBundle?> doneAction)
    {
        byte[]? bytes = null;
        yield return RunOn(behaviour, LoadBytesAsync(behaviour, filePath, isStreaming, needDecrypt, b => bytes = b));
        if (bytes == null)
        {
            doneAction?.Invoke(null);
            yield break;
        }
        AssetBundle? bundle = null;
        var loaded = bytes;
        bytes = null;
        yield return RunOn(behaviour, LoadFromBytesAsync(loaded, b => bundle = b));
        doneAction?.Invoke(bundle);
    }

    /// <summary>
    /// A bundle from bytes in memory, parsed on a worker; handed over after two ends of frame, which
    /// spread the hand-over of a large bundle. None for no bytes or bytes that are not a bundle.
    /// </summary>
    public static IEnumerator LoadFromBytesAsync(byte[]? bytes, Action<AssetBundle?> doneAction)
    {
        if (bytes == null || bytes.Length == 0)
        {
            doneAction?.Invoke(null);
            yield break;
        }
        var load = AssetBundle.LoadFromMemoryAsync(bytes);
        bytes = null;
        yield return load;
        yield return WaitForEndOfFrame.Instance;
        var bundle = load.AssetBundle;
        yield return WaitForEndOfFrame.Instance;
        doneAction?.Invoke(bundle);
    }

    /// <summary>A plain (not enciphered) bundle straight from a file; none when it does not load.</summary>
    public static IEnumerator LoadAssetBundle(string filePath, Action<AssetBundle?> doneAction)
    {
        var load = AssetBundle.LoadFromFileAsync(filePath);
        yield return load;
        doneAction?.Invoke(load.AssetBundle);
    }

    /// <summary>
    /// Copies a shipped file byte for byte (still enciphered) to a persistent path: true when it was
    /// read and written; false when the shipped file could not be read ("Streaming Error" logged
    /// with its path) or the write failed.
    /// </summary>
    public static IEnumerator CopyStreamingToPersistent(Component? behaviour, string streamingPath, string persistentPath, Action<bool> doneAction)
    {
        byte[]? bytes = null;
        yield return RunOn(behaviour, LoadBytesAsync(behaviour, streamingPath, isStreaming: true, needDecrypt: false, b => bytes = b));
        if (bytes == null)
        {
            ServerManager.ShowLog("Streaming Error", streamingPath);
            doneAction?.Invoke(false);
            yield break;
        }
        bool written = false;
        yield return RunOn(behaviour, SaveBytesAsync(persistentPath, bytes, ok => written = ok));
        doneAction?.Invoke(written);
    }

    /// <summary>The digest (<see cref="EncryptTools.GetMD5Hash"/>) of a file's stored bytes, not deciphered; none without bytes.</summary>
    public static IEnumerator LoadAssetMD5(Component? behaviour, string filePath, bool isStreaming, Action<string?> doneAction)
    {
        byte[]? bytes = null;
        yield return RunOn(behaviour, LoadBytesAsync(behaviour, filePath, isStreaming, needDecrypt: false, b => bytes = b));
        if (bytes == null)
        {
            doneAction?.Invoke(null);
            yield break;
        }
        var stored = bytes;
        var digest = Background.Run(() => EncryptTools.GetMD5Hash(stored), "digest");
        yield return digest;
        doneAction?.Invoke(digest.Result);
    }

    /// <summary>
    /// Writes the bytes to the file atomically (a reader sees the old file or the new one; the
    /// system flushes it in its own time), then waits for the end of the frame and answers whether
    /// it was written. Without bytes
    /// nothing is written or deleted and the answer is false. A failed write is logged.
    /// </summary>
    public static IEnumerator SaveBytesAsync(string filePath, byte[]? bytes, Action<bool>? doneAction = null)
        => SaveBytesAsync(filePath, bytes, false, (ok, _) => doneAction?.Invoke(ok));

    /// <summary>
    /// The same, and with <paramref name="needMd5"/> the digest (<see cref="EncryptTools.GetMD5Hash"/>)
    /// of the bytes written, made by the same worker (none when nothing was written).
    /// </summary>
    public static IEnumerator SaveBytesAsync(string filePath, byte[]? bytes, bool needMd5, Action<bool, string?>? doneAction)
    {
        if (bytes == null || bytes.Length == 0)
        {
            doneAction?.Invoke(false, null);
            yield break;
        }
        var write = Background.Run(() =>
        {
            // Every content file is checked before use (its digest, the manifest reader, the bundle
            // reader) and fetched or copied again when it fails, so the write is not forced to disk.
            if (!AtomicFile.TryWriteAllBytes(filePath, bytes, out string error, flushToDisk: false)) return (error, (string?)null);
            return ("", needMd5 ? EncryptTools.GetMD5Hash(bytes) : null);
        }, "file write");
        yield return write;
        yield return WaitForEndOfFrame.Instance;
        var (failure, md5Value) = write.Result;
        bool ok = failure == "";
        if (!ok) Log.Warning($"SaveBytesAsync: {failure ?? filePath}");
        doneAction?.Invoke(ok, ok ? md5Value : null);
    }

    /// <summary>Runs <paramref name="inner"/> on <paramref name="behaviour"/> and waits for it; as a nested step when there is none to run it on.</summary>
    private static IEnumerator RunOn(Component? behaviour, IEnumerator inner)
    {
        if (behaviour.IsAlive() && behaviour!.Node.ActiveInHierarchy && behaviour.StartRoutine(inner) is { } routine)
        {
            yield return routine;
            yield break;
        }
        yield return inner;
    }

    private static byte[]? ReadFile(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return null;
            if (info.Length > MaxReadBytes)
            {
                Log.Warning($"File {path} of {info.Length} bytes is more than {MaxReadBytes}; not read");
                return null;
            }
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }
}
