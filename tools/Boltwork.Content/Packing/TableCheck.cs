using Boltwork.Content.Levels;
using Boltwork.Engine;
using Boltwork.Engine.Storage;
using Boltwork.Game;

namespace Boltwork.Content.Packing;

/// <summary>A model level as its tables give it: the entry, the part count of the line it plays, and which of its parts are spin parts.</summary>
public sealed record ModelLevelUse(GameLevel Entry, int Parts, IReadOnlySet<int> SpinParts);

/// <summary>
/// The checks of level tables read as the game reads them (<see cref="LevelTables.FromTexts"/>),
/// shared by `pack` (on the level folder it packs) and `verify` (on the tables in a tree): the list
/// covers 0 … N − 1 once each; every name follows <see cref="LevelValidator.IsValidTableName"/>;
/// every entry has its line, which the game's <see cref="LevelValidator"/> loads; a model line's
/// name is its entries' name. Each fault names the entry or the line.
/// </summary>
public static class TableCheck
{
    /// <summary>The preview group of a mode level, (ModeLevel − 1) / 25; none below 1 (such a level loads no preview).</summary>
    public static int? PreviewGroup(GameLevel entry) => entry.ModeLevel >= 1 ? (entry.ModeLevel - 1) / PreviewGroupSize : null;

    public const int PreviewGroupSize = 25;

    public static List<string> Check(LevelTableTexts texts, out List<ModelLevelUse> modelLevels)
    {
        var faults = new List<string>();
        modelLevels = new List<ModelLevelUse>();
        using var store = PreferencesStore.OpenInMemory();
        using var scope = EngineContext.Enter(new EngineContext { LogSink = NullLogSink.Instance, Random = new SeededRandom(1) }.WithPreferences(store));
        var tables = LevelTables.FromTexts(texts.List, texts.Block, texts.Model);
        faults.AddRange(tables.Problems);
        CheckCover(tables, faults);
        foreach (var (id, line) in tables.ModelLines.OrderBy(kv => kv.Key))
        {
            string name = SplitUtil.Split(line, SplitChar.Level5, false)[1];
            if (!LevelValidator.IsValidTableName(name, out string why)) faults.Add($"{LevelFiles.ModelFile} line {id}: {why}");
        }
        foreach (var entry in tables.Entries.OrderBy(e => e.Level))
        {
            string at = $"level {entry.Level}";
            if (!LevelValidator.IsValidTableName(entry.Name, out string why)) faults.Add($"{at}: {why}");
            var line = tables.LineOf(entry);
            string table = entry.Mode == GameMode.ModelType ? LevelFiles.ModelFile : LevelFiles.BlockFile;
            if (line == null) { faults.Add($"{at}: {table} has no line {entry.ModeLevel}"); continue; }
            string reason;
            if (entry.Mode == GameMode.BlockType)
            {
                if (!LevelValidator.TryLoadBlockLevel(line, entry.Difficulty, entry.IsNewDifficulty, out _, out reason, new SeededRandom(entry.Level)))
                    faults.Add($"{at}: the game refuses {table} line {entry.ModeLevel}: {reason}");
            }
            else if (entry.Mode == GameMode.ModelType)
            {
                if (!LevelValidator.TryLoadModelLevel(line, entry.Difficulty, entry.IsNewDifficulty, out var level, out reason, new SeededRandom(entry.Level)) || level == null)
                    faults.Add($"{at}: the game refuses {table} line {entry.ModeLevel}: {reason}");
                else if (level.Name != entry.Name)
                    faults.Add($"{at}: {table} line {entry.ModeLevel} shows the model {level.Name}, not the entry's {entry.Name}");
                else modelLevels.Add(new ModelLevelUse(entry, level.ModelList.Count, level.ModelList.Where(p => p.IsSpin).Select(p => p.Index).ToHashSet()));
            }
            else faults.Add($"{at}: mode {(int)entry.Mode} is neither block nor model");
        }
        return faults;
    }

    /// <summary>Every preview group a level of the tables reaches (block levels too: their entry loads one), in order.</summary>
    public static SortedSet<int> PreviewGroups(LevelTableTexts texts)
    {
        using var scope = EngineContext.Enter(new EngineContext { LogSink = NullLogSink.Instance });
        var groups = new SortedSet<int>();
        foreach (var entry in LevelTables.FromTexts(texts.List, texts.Block, texts.Model).Entries)
            if (PreviewGroup(entry) is int g) groups.Add(g);
        return groups;
    }

    // The level sequence needs every number from 0 to the count − 1 (it loops over the list past it).
    private static void CheckCover(LevelTables tables, List<string> faults)
    {
        int count = tables.Entries.Count;
        if (count == 0) { faults.Add($"{LevelFiles.ListFile}: no level"); return; }
        var seen = new HashSet<int>();
        foreach (var entry in tables.Entries)
        {
            if (!seen.Add(entry.Level)) faults.Add($"level {entry.Level}: listed twice");
            else if (entry.Level < 0 || entry.Level >= count) faults.Add($"level {entry.Level}: outside 0 to {count - 1} (a list of {count} entries holds exactly those)");
        }
        for (int level = 0; level < count; level++)
            if (!seen.Contains(level)) faults.Add($"level {level}: missing from the list of {count} entries");
    }
}
