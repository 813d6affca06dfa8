namespace Boltwork.Engine.Localization;

/// <summary>
/// Reads the table's text form: tab-separated lines, the first "Key" and the language names, then
/// one line per term. An empty cell means no text in that language. Lines starting with "#" are
/// notes. Texts are kept as written ("\n" stays two characters; the screens that want a line break
/// replace it). Bad lines are skipped with a log line; nothing throws.
/// </summary>
public static class LocalizationTableReader
{
    public const int MaxFileBytes = 4 * 1024 * 1024;

    public static LocalizationTable? ReadFile(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                Log.Warning($"Localisation: no file at {path}");
                return null;
            }
            if (info.Length > MaxFileBytes)
            {
                Log.Warning($"Localisation: {path} is larger than {MaxFileBytes} bytes");
                return null;
            }
            return Read(File.ReadAllText(path), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Localisation: cannot read {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>The table of <paramref name="text"/>; none (logged) when it has no header.</summary>
    public static LocalizationTable? Read(string text, string source = "texts")
    {
        var lines = text.Replace("\r\n", "\n").Split('\n');
        string[]? header = null;
        var table = new LocalizationTable();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            if (line.Length == 0 || line[0] == '#') continue;
            var cells = line.Split('\t');
            if (header == null)
            {
                if (cells[0] != "Key" || cells.Length < 2 || cells.Skip(1).Any(string.IsNullOrWhiteSpace))
                {
                    Log.Warning($"Localisation: {source} line {n + 1}: expected the header \"Key\" and language names");
                    return null;
                }
                header = cells;
                foreach (var language in header.Skip(1)) table.AddLanguage(language);
                continue;
            }
            string term = cells[0];
            if (term.Length == 0 || term.Any(char.IsWhiteSpace))
            {
                Log.Warning($"Localisation: {source} line {n + 1}: bad term name \"{term}\"; skipped");
                continue;
            }
            if (cells.Length > header.Length)
                Log.Warning($"Localisation: {source} line {n + 1} ({term}): {cells.Length - header.Length} cells past the last language ignored");
            if (!seen.Add(term))
                Log.Warning($"Localisation: {source} line {n + 1}: term {term} given twice; the later texts win");
            for (int c = 1; c < header.Length && c < cells.Length; c++)
                if (cells[c].Length > 0) table.Add(header[c], term, cells[c]);
        }
        if (header == null)
        {
            Log.Warning($"Localisation: {source} is empty");
            return null;
        }
        return table;
    }
}
