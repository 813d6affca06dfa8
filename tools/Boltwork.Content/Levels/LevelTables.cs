using Boltwork.Game;

namespace Boltwork.Content.Levels;

/// <summary>
/// The three tables of a level folder read the way the game's level sequence reads them: the
/// list entries through <see cref="GameLevel.GetConfig"/> (level type 0, group 0), the lines of
/// the two tables keyed by their ids. Entries or lines that do not read are kept as problems.
/// </summary>
public sealed class LevelTables
{
    public List<GameLevel> Entries { get; } = new();
    public List<string> EntryTexts { get; } = new();
    public Dictionary<int, string> BlockLines { get; } = new();
    public Dictionary<int, string> ModelLines { get; } = new();
    public List<string> Problems { get; } = new();
    public string Folder { get; }

    private LevelTables(string folder) { Folder = folder; }

    public static LevelTables Read(string folder)
    {
        var t = new LevelTables(folder);
        if (LevelFiles.TryRead(Path.Combine(folder, LevelFiles.ListFile), out var list, out var e1)) t.ReadList(list);
        else t.Problems.Add(e1);
        if (LevelFiles.TryRead(Path.Combine(folder, LevelFiles.BlockFile), out var block, out var e2)) t.ReadTable(LevelFiles.BlockFile, block, t.BlockLines, BlockLineId);
        else t.Problems.Add(e2);
        if (LevelFiles.TryRead(Path.Combine(folder, LevelFiles.ModelFile), out var model, out var e3)) t.ReadTable(LevelFiles.ModelFile, model, t.ModelLines, ModelLineId);
        else t.Problems.Add(e3);
        return t;
    }

    /// <summary>The tables from their three texts (as a level-table bundle holds them); no model files are read.</summary>
    public static LevelTables FromTexts(string list, string block, string model)
    {
        var t = new LevelTables("");
        t.ReadList(list);
        t.ReadTable(LevelFiles.BlockFile, block, t.BlockLines, BlockLineId);
        t.ReadTable(LevelFiles.ModelFile, model, t.ModelLines, ModelLineId);
        return t;
    }

    private void ReadList(string list)
    {
        // Exactly as the level sequence reads it: cut at ";", empty entries dropped, nothing trimmed.
        foreach (var entry in SplitUtil.Split(list, SplitChar.Level3, true))
        {
            var level = GameLevel.GetConfig(0, entry, 0);
            if (level == null) Problems.Add($"list entry \"{entry.Replace("\r", "\\r").Replace("\n", "\\n")}\" does not read");
            else { Entries.Add(level); EntryTexts.Add(entry); }
        }
    }

    private static int? BlockLineId(string line) => BlockLevelData.GetLevelID(line, out int id) ? id : null;

    /// <summary>A model line's id when it also has a name.</summary>
    public static int? ModelLineId(string line)
    {
        var fields = SplitUtil.Split(line, SplitChar.Level5, false);
        return fields.Length >= 2 && fields[1].Length > 0 && SplitUtil.IntParse(fields[0], out int id) ? id : null;
    }

    private readonly Dictionary<string, (ModelAsset? Asset, string Error)> m_Models = new(StringComparer.Ordinal);

    /// <summary>The model file of a name, read once; none with the reason when it is missing or does not read.</summary>
    public ModelAsset? ReadModel(string name, out string error)
    {
        lock (m_Models)
        {
            if (!m_Models.TryGetValue(name, out var read))
            {
                ModelAsset? asset = null;
                string why = "";
                if (!ModelAssetFile.IsValidName(name)) why = $"model name {name} is not letters and digits";
                else if (LevelFiles.TryRead(LevelFiles.ModelPath(Folder, name), out var json, out why)
                         && ModelAssetFile.TryRead(json, out asset, out why) && asset!.Name != name)
                {
                    why = $"the model file {name}.json names itself {asset.Name}";
                    asset = null;
                }
                if (why.Length > 0 && !why.StartsWith(name, StringComparison.Ordinal)) why = $"model {name}: {why}";
                m_Models[name] = read = (why.Length == 0 ? asset : null, why);
            }
            error = read.Error;
            return read.Asset;
        }
    }

    /// <summary>The line an entry plays, or none.</summary>
    public string? LineOf(GameLevel entry)
        => (entry.Mode == GameMode.BlockType ? BlockLines : ModelLines).GetValueOrDefault(entry.ModeLevel);

    private void ReadTable(string file, string text, Dictionary<int, string> lines, Func<string, int?> idOf)
    {
        foreach (var line in SplitUtil.SplitTextAsset(text) ?? Array.Empty<string>())
        {
            if (idOf(line) is not int id) { Problems.Add($"{file}: a line without an id: \"{Shorten(line)}\""); continue; }
            if (!lines.TryAdd(id, line)) Problems.Add($"{file}: id {id} is on two lines");
        }
    }

    public static string Shorten(string s) => s.Length <= 60 ? s : s[..57] + "...";
}
