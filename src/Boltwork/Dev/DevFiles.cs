namespace Boltwork.Dev;

/// <summary>Reading the files the developer commands take.</summary>
internal static class DevFiles
{
    /// <summary>Largest content file a command reads (a bundle, an enciphered file).</summary>
    public const long MaxContentBytes = 256L * 1024 * 1024;

    /// <summary>
    /// The whole file as text; false (message printed) when it is missing, unreadable or larger
    /// than <paramref name="maxBytes"/>, which <paramref name="what"/> names in the message.
    /// </summary>
    public static bool TryReadText(string path, long maxBytes, string what, TextWriter output, out string text)
    {
        text = "";
        if (!Check(path, maxBytes, what, output)) return false;
        try
        {
            text = File.ReadAllText(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"cannot read {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>The whole file's bytes, as <see cref="TryReadText"/> reads text (at most <see cref="MaxContentBytes"/>).</summary>
    public static bool TryReadBytes(string path, TextWriter output, out byte[] bytes)
    {
        bytes = [];
        if (!Check(path, MaxContentBytes, "file", output)) return false;
        try
        {
            bytes = File.ReadAllBytes(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"cannot read {path}: {e.Message}");
            return false;
        }
    }

    private static bool Check(string path, long maxBytes, string what, TextWriter output)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                output.WriteLine($"no such file: {path}");
                return false;
            }
            if (info.Length > maxBytes)
            {
                output.WriteLine($"{what} too large ({info.Length} bytes, at most {maxBytes})");
                return false;
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"cannot read {path}: {e.Message}");
            return false;
        }
    }
}
