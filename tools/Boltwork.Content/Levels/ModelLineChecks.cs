using Boltwork.Game;

namespace Boltwork.Content.Levels;

/// <summary>The checks of a model line against its model (until model levels can be read by the game, the line's own shape).</summary>
public static class ModelLineChecks
{
    public static IEnumerable<string> Check(string at, GameLevel entry, string line, ModelAsset asset)
    {
        var fields = SplitUtil.Split(line, SplitChar.Level5, false);
        if (fields.Length is < 11 or > 12) { yield return $"{at}: the model line has {fields.Length} fields, not 11 or 12"; yield break; }
        var parts = SplitUtil.Split(fields[8], SplitChar.Level4, true);
        if (parts.Length != asset.Parts.Count) yield return $"{at}: {parts.Length} parts on the line, {asset.Parts.Count} in model {asset.Name}";
        foreach (var c in SplitUtil.Split(fields[2], SplitChar.Level1, true))
            if (!SplitUtil.IntParse(c, out int color) || color is < 0 or >= LevelSetValidator.ColorCount) yield return $"{at}: colour {c} is not 0 to 11";
    }
}
