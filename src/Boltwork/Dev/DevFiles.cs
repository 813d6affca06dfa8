namespace Boltwork.Dev;

/// <summary>Reading the small text files the developer commands take.</summary>
internal static class DevFiles
{
    /// <summary>
    /// The whole file as text; false (message printed) when it is missing, unreadable or larger
    /// than <paramref name="maxBytes"/>, which <paramref name="what"/> names in the message.
    /// </summary>
    public static bool TryReadText(string path, long maxBytes, string what, TextWriter output, out string text)
    {
        text = "";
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
            text = File.ReadAllText(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"cannot read {path}: {e.Message}");
            return false;
        }
    }
}
