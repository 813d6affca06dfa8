using System.Buffers;
using System.Security.Cryptography;
using System.Text;
using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>
/// The content cipher: every content file (manifest, level tables, model, preview group) is the
/// AES-256-CBC encryption, PKCS7 padding, of the whole plain file, with one key and one IV, no
/// header and no length; a file's stored name is its plain name XORed with the name key and
/// written in URL-safe Base64 without padding; a stored file's digest is the Base64 of its MD5.
/// The keys come from <see cref="CipherSettings"/>, read once per run on first use. The key ships
/// with the client, so this keeps content from casual eyes only; the digests in the manifests
/// are what catch a damaged download.
/// <code>
/// var name = EncryptTools.EncryptText("version_manifest.txt");   // the file's stored name
/// var plain = EncryptTools.DecryptBytes(stored);                  // none for anything that does not decipher
/// </code>
/// </summary>
public static class EncryptTools
{
    private sealed class RunState
    {
        public CipherSettings? Settings;
    }

    private static RunState State => EngineContext.Current.GetService<RunState>();

    private static readonly UTF8Encoding s_StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// The settings of this run, read on first use from <see cref="CipherSettings.DefaultPath"/>.
    /// Settings that do not read throw <see cref="ContentSettingsException"/>: the program checks
    /// them at its start (<see cref="CheckSettings"/>) and stops with the message.
    /// </summary>
    internal static CipherSettings Settings
    {
        get
        {
            var state = State;
            if (state.Settings != null) return state.Settings;
            if (!CipherSettings.TryLoad(CipherSettings.DefaultPath(), out var loaded, out string error)) throw new ContentSettingsException(error);
            return state.Settings = loaded!;
        }
    }

    private static byte[] ENCRYPTION_KEY => Settings.Key;
    private static byte[] IV => Settings.Iv;
    private static byte[] TEXT_SECRET_KEY => Settings.NameKey;

    /// <summary>Uses these settings for the rest of the run (tests, the content tool with a deployment's file).</summary>
    public static void UseSettings(CipherSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        State.Settings = settings;
    }

    /// <summary>Reads the settings now; false with a message naming the file and the setting (never a value).</summary>
    public static bool CheckSettings(out string error)
    {
        try
        {
            _ = Settings;
            error = "";
            return true;
        }
        catch (ContentSettingsException e)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>A new AES cipher with the content key and IV, CBC mode, PKCS7 padding. The caller disposes it.</summary>
    public static Aes CreateAes()
    {
        var aes = Aes.Create();
        aes.Key = ENCRYPTION_KEY;
        aes.IV = IV;
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        return aes;
    }

    /// <summary>The whole array enciphered (for preparing content; the game does not call it).</summary>
    public static byte[] EncryptBytes(byte[] originBytes)
    {
        ArgumentNullException.ThrowIfNull(originBytes);
        using var aes = CreateAes();
        return aes.EncryptCbc(originBytes, IV, PaddingMode.PKCS7);
    }

    /// <summary>The whole array deciphered; none when that fails for any reason (no bytes, a length that is not whole blocks, bad padding, another key).</summary>
    public static byte[]? DecryptBytes(byte[]? encryptedBytes) => DecryptBytes(encryptedBytes, Settings);

    /// <summary>
    /// As <see cref="DecryptBytes(byte[])"/> with settings taken beforehand, for a worker thread. The
    /// plain bytes go through a pooled buffer, so the only new array is the result itself.
    /// </summary>
    internal static byte[]? DecryptBytes(byte[]? encryptedBytes, CipherSettings settings)
    {
        if (encryptedBytes == null || encryptedBytes.Length == 0 || encryptedBytes.Length % 16 != 0) return null;
        var buffer = ArrayPool<byte>.Shared.Rent(encryptedBytes.Length);
        try
        {
            using var aes = Aes.Create();
            aes.Key = settings.Key;
            if (!aes.TryDecryptCbc(encryptedBytes, settings.Iv, buffer, out int written, PaddingMode.PKCS7)) return null;
            return buffer.AsSpan(0, written).ToArray();
        }
        catch (CryptographicException)
        {
            return null;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>The scrambled name of a plain name: UTF-8, XOR with the name key, URL-safe Base64 without "=".</summary>
    public static string EncryptText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var bytes = Encoding.UTF8.GetBytes(text);
        Xor(bytes, TEXT_SECRET_KEY);
        return Convert.ToBase64String(bytes).Replace('+', '-').Replace('/', '_').TrimEnd('=');
    }

    /// <summary>
    /// The plain name of a scrambled one (tools only). An empty text is logged and given back; a
    /// text that is not such a name gives none (logged).
    /// </summary>
    public static string? DecryptText(string? base64UrlSafe)
    {
        if (string.IsNullOrEmpty(base64UrlSafe))
        {
            Log.Error("ph:cs DecryptText [input] IsNullOrEmpty ");
            return base64UrlSafe;
        }
        var text = base64UrlSafe.Replace('-', '+').Replace('_', '/');
        if (text.Length % 4 != 0) text = text.PadRight(text.Length + 4 - text.Length % 4, '=');
        try
        {
            var bytes = Convert.FromBase64String(text);
            Xor(bytes, TEXT_SECRET_KEY);
            return s_StrictUtf8.GetString(bytes);
        }
        catch (Exception e) when (e is FormatException or DecoderFallbackException)
        {
            Log.Error($"DecryptText: \"{base64UrlSafe}\" is not a scrambled name");
            return null;
        }
    }

    /// <summary>The standard Base64 (24 characters, with "=") of the MD5 of the bytes, as stored; the digest of no bytes is that of the empty input.</summary>
    public static string GetMD5Hash(ReadOnlySpan<byte> bytes) => Convert.ToBase64String(MD5.HashData(bytes));

    private static void Xor(byte[] bytes, byte[] key)
    {
        for (int i = 0; i < bytes.Length; i++) bytes[i] ^= key[i % key.Length];
    }
}
