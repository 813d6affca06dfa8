/*
 * Breaks a copy of the shipped level set in one way per case and expects the validator to name
 * that fault. Each case copies the folder, edits one file as text, runs LevelSetValidator.Validate
 * and deletes the copy. The edits rely on the shipped content, such as certain level ids, names
 * and screw positions, so a change to the set can make an edit miss its target; the case then
 * fails because its fault is not reported.
 */
using Boltwork.Content.Levels;

namespace Boltwork.Content.Tests.Levels;

/// <summary>The validator on copies of the shipped set, each broken in one way.</summary>
public class LevelSetValidatorTests
{
    private static string Copy()
    {
        string folder = Path.Combine(Path.GetTempPath(), "boltwork-levels-" + Guid.NewGuid().ToString("N"));
        // File.Copy does not create folders, so the model folder must exist first. A shipped file
        // in any other subfolder would make the copy throw.
        Directory.CreateDirectory(Path.Combine(folder, LevelFiles.ModelFolder));
        foreach (var file in Directory.GetFiles(RepoPaths.Levels, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(folder, Path.GetRelativePath(RepoPaths.Levels, file)));
        return folder;
    }

    private static void Edit(string folder, string file, Func<string, string> change)
    {
        string path = Path.Combine(folder, file);
        File.WriteAllText(path, change(File.ReadAllText(path)));
    }

    /// <summary>
    /// The comma after the number keeps level 5 from matching the entry of level 50. First throws
    /// if the level is not listed.
    /// </summary>
    private static string Entry(string list, int level) => list.Split('\n').First(l => l.StartsWith(level + ",", StringComparison.Ordinal));

    /// <summary>
    /// The first string picks the edit in EachBreakIsReported, and the second is a piece of the
    /// message it must lead to.
    /// </summary>
    public static TheoryData<string, string> Breaks => new()
    {
        { "missing", "level 50 is missing" },
        { "twice", "level 7 is there 2 times" },
        { "beyond", "level 101 is outside" },
        { "separator", "holds a separator" },
        { "colour", "colour 12: colours are 0 to 11" },
        { "off-face", "is not on a face of its block" },
        // A screw moved to the far side of its block faces into the block itself: it would wait for its own block forever.
        { "own-block", "level 17: the game refuses its line: screw 13 at (-2, 0, -1) facing (0, 0, 1) is not on a face of its block" },
        { "mode-level", "ids are not 1 to" },
        { "model-file", "no such file" },
        { "difficulty", "difficulty 4 is not 0 to 3" },
        { "refused", "the game refuses its line" },
        { "white-list", "is not the parts it passes through" },
        { "layer", "not 1 to 4" },
        // The game cuts the list at ";" without trimming: a line break after the last entry is an entry that does not read.
        { "trailing-break", "list entry \"\\n\" does not read" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void EachBreakIsReported(string how, string expected)
    {
        string folder = Copy();
        try
        {
            switch (how)
            {
                // The line break goes with the entry, because a leftover one would be a second
                // fault.
                case "missing": Edit(folder, LevelFiles.ListFile, t => t.Replace(Entry(t, 50) + "\n", "")); break;
                case "twice": Edit(folder, LevelFiles.ListFile, t => t + "\n" + Entry(t, 7)); break;
                case "beyond": Edit(folder, LevelFiles.ListFile, t => t + "\n" + Entry(t, 100).Replace("100,", "101,")); break;
                case "trailing-break": Edit(folder, LevelFiles.ListFile, t => t + "\n"); break;
                case "separator": Edit(folder, LevelFiles.ListFile, t => t.Replace(Entry(t, 4), Entry(t, 4).Replace("Step4", "Step&4"))); break;
                // Colours run from 0 to 11, so 12 is the first value out of range; 3 is valid and
                // stays unreported.
                case "colour": Edit(folder, LevelFiles.BlockFile, t => ReplaceField(t, 2, 1, "3_12")); break;
                case "off-face": Edit(folder, LevelFiles.BlockFile, t => ReplaceFirstScrew(t, 3)); break;
                case "own-block": Edit(folder, LevelFiles.BlockFile, t => ReplaceField(t, 12, 3, t.Split('\n')[11].Split('#')[3].Replace("|13,-2_0_1,90_0_0|", "|13,-2_0_-1,90_0_0|"))); break;
                case "mode-level": Edit(folder, LevelFiles.ListFile, t => t.Replace(Entry(t, 4), ChangeField(Entry(t, 4), 2, "90"))); break;
                case "model-file": File.Delete(LevelFiles.ModelPath(folder, "Robot")); break;
                case "difficulty": Edit(folder, LevelFiles.ListFile, t => t.Replace(Entry(t, 30), ChangeField(Entry(t, 30), 4, "4"))); break;
                // An empty fourth field leaves the level without screws.
                case "refused": Edit(folder, LevelFiles.BlockFile, t => ReplaceField(t, 5, 3, "")); break;
                // Only the first part changes: its text before the first semicolon stays and its
                // list becomes just 5.
                case "white-list": Edit(folder, LevelFiles.ModelFile, t => EditModelLine(t, 1, f => f[7] = string.Join("|", f[7].Split('|').Select((s, i) => i == 0 ? s.Split(';')[0] + ";5" : s)))); break;
                // Sets the second value of the first item to 0, one below the lowest layer
                // allowed.
                case "layer": Edit(folder, LevelFiles.ModelFile, t => EditModelLine(t, 1, f => { var p = f[8].Split('|'); var q = p[0].Split(';'); q[1] = "0"; p[0] = string.Join(";", q); f[8] = string.Join("|", p); })); break;
            }
            var faults = LevelSetValidator.Validate(folder);
            // One edit may cause several faults, so it is enough that one of them holds the
            // expected text.
            Assert.Contains(faults, f => f.Contains(expected, StringComparison.Ordinal));
        }
        finally
        {
            // Runs when the assertion fails too, so no copy is left in the temporary folder.
            Directory.Delete(folder, recursive: true);
        }
    }

    // the block line with id 'id': field 'field' (0-based) replaced
    private static string ReplaceField(string table, int id, int field, string value)
        => string.Join("\n", table.Split('\n').Select(l => l.StartsWith(id + "#", StringComparison.Ordinal) ? ChangeField(l, field, value, '#') : l));

    private static string ChangeField(string text, int field, string value, char separator = ',')
    {
        var parts = text.Split(separator);
        // When the last field is replaced, the closing semicolon that Split left on it is put
        // back: "a,b,c;" with field 2 set to x gives "a,b,x;". Without it the entry would run into
        // the next one.
        parts[field] = value + (field == parts.Length - 1 && text.EndsWith(';') ? ";" : "");
        return string.Join(separator, parts);
    }

    /// <summary>
    /// The callback changes the array of fields in place, and the line is then joined again; other
    /// lines pass through untouched.
    /// </summary>
    private static string EditModelLine(string table, int id, Action<string[]> change)
        => string.Join("\n", table.Split('\n').Select(l =>
        {
            if (!l.StartsWith(id + "#", StringComparison.Ordinal)) return l;
            var f = l.Split('#');
            change(f);
            return string.Join("#", f);
        }));

    // moves the first screw of block line 'id' off its block's face
    private static string ReplaceFirstScrew(string table, int id)
        => string.Join("\n", table.Split('\n').Select(l =>
        {
            if (!l.StartsWith(id + "#", StringComparison.Ordinal)) return l;
            var f = l.Split('#');
            var screws = f[3].Split('|');
            var t = screws[0].Split(',');
            var p = t[1].Split('_').Select(int.Parse).ToArray();
            // Shifts X and Z by 2 each and leaves the block index alone, so -2_0_1 becomes 0_0_3
            // and no longer touches the block the screw names.
            t[1] = $"{p[0] + 2}_{p[1]}_{p[2] + 2}";
            screws[0] = string.Join(",", t);
            f[3] = string.Join("|", screws);
            return string.Join("#", f);
        }));
}
