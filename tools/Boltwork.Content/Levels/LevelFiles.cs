using Boltwork.Engine.Storage;
using Boltwork.Game;

namespace Boltwork.Content.Levels;

/// <summary>
/// The level folder the tool writes and the game ships: the three text assets as
/// "levelconfig.txt", "levelconfig_block.txt" and "levelconfig_model.txt", and each model a
/// level line names as "models/{name}.json". Reads are bounded; nothing here throws.
/// </summary>
public static class LevelFiles
{
    public const string ListFile = "levelconfig.txt";
    public const string BlockFile = "levelconfig_block.txt";
    public const string ModelFile = "levelconfig_model.txt";
    public const string ModelFolder = "models";
    public const long MaxTableBytes = 16L << 20;

    public static string ModelPath(string folder, string name) => Path.Combine(folder, ModelFolder, name + ".json");

    public static void Write(string folder, IReadOnlyList<GeneratedLevel> levels)
    {
        // The game cuts the list at ";" and drops only empty entries, so nothing may follow the last
        // ";": a line break there would be an entry of its own that does not read. The break before
        // each further entry is white space that its level number's read skips.
        AtomicFile.WriteAllBytes(Path.Combine(folder, ListFile), Utf8(string.Join("\n", levels.OrderBy(l => l.Level).Select(l => l.Entry + SplitUtil.GetSplitChar(SplitChar.Level3)))));
        AtomicFile.WriteAllBytes(Path.Combine(folder, BlockFile), Utf8(string.Concat(levels.Where(l => l.Mode == GameMode.BlockType).OrderBy(l => l.ModeLevel).Select(l => l.Line + "\n"))));
        AtomicFile.WriteAllBytes(Path.Combine(folder, ModelFile), Utf8(string.Concat(levels.Where(l => l.Mode == GameMode.ModelType).OrderBy(l => l.ModeLevel).Select(l => l.Line + "\n"))));
        foreach (var model in levels.Where(l => l.Model != null).Select(l => l.Model!.Model.Asset).DistinctBy(a => a.Name))
            AtomicFile.WriteAllBytes(ModelPath(folder, model.Name), Utf8(ModelAssetFile.ToJson(model)));
    }

    /// <summary>Reads a text of the folder; false with a message when it is missing, too large or unreadable.</summary>
    public static bool TryRead(string path, out string text, out string error)
    {
        text = "";
        error = "";
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { error = $"{path}: no such file"; return false; }
            if (info.Length > MaxTableBytes) { error = $"{path}: {info.Length} bytes, more than {MaxTableBytes}"; return false; }
            text = File.ReadAllText(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"{path}: {e.Message}";
            return false;
        }
    }

    private static byte[] Utf8(string s) => new System.Text.UTF8Encoding(false).GetBytes(s);
}
