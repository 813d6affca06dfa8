using System.Text;
using Boltwork.Content.Levels;
using Boltwork.Engine.Bundles;
using Boltwork.Game;

namespace Boltwork.Content.Packing;

/// <summary>
/// The three level tables as the game reads them out of their bundle: the text assets
/// "levelconfig", "levelconfig_block" and "levelconfig_model", each the file of the level folder
/// exactly as it is (a byte-order mark stays), in the bundle "levelconfig_{version}".
/// </summary>
public sealed record LevelTableTexts(string List, string Block, string Model)
{
    private static readonly UTF8Encoding s_Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The three files of a level folder; none, with the reason, when one is missing, too large or not UTF-8.</summary>
    public static LevelTableTexts? Read(string folder, out string error)
    {
        string? list = ReadOne(Path.Combine(folder, LevelFiles.ListFile), out error);
        string? block = list == null ? null : ReadOne(Path.Combine(folder, LevelFiles.BlockFile), out error);
        string? model = block == null ? null : ReadOne(Path.Combine(folder, LevelFiles.ModelFile), out error);
        return model == null ? null : new LevelTableTexts(list!, block!, model);
    }

    /// <summary>The bundle's bytes.</summary>
    public byte[] ToBundle(int version)
        => new BundleWriter(FilePath.GetLevelName(version), FilePath.GameLevelsFileName)
            .AddText(LevelManager.AllLevelData.LevelName, List)
            .AddText(LevelManager.AllLevelData.BlockName, Block)
            .AddText(LevelManager.AllLevelData.ModelName, Model)
            .ToArray();

    /// <summary>The three texts out of a level-table bundle's contents; none, with the reason, when one is missing.</summary>
    public static LevelTableTexts? FromBundle(BundleContents contents, out string error)
    {
        string? Text(string name) => contents.Assets.FirstOrDefault(a => a.Kind == BundleAssetKind.Text && a.Name == name).Asset is TextAsset t ? t.Text : null;
        var list = Text(LevelManager.AllLevelData.LevelName);
        var block = Text(LevelManager.AllLevelData.BlockName);
        var model = Text(LevelManager.AllLevelData.ModelName);
        error = list == null ? $"no text \"{LevelManager.AllLevelData.LevelName}\""
            : block == null ? $"no text \"{LevelManager.AllLevelData.BlockName}\""
            : model == null ? $"no text \"{LevelManager.AllLevelData.ModelName}\"" : "";
        return error.Length == 0 ? new LevelTableTexts(list!, block!, model!) : null;
    }

    private static string? ReadOne(string path, out string error)
    {
        error = "";
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { error = $"{path}: no such file"; return null; }
            if (info.Length > LevelFiles.MaxTableBytes) { error = $"{path}: {info.Length} bytes, more than {LevelFiles.MaxTableBytes}"; return null; }
            return s_Strict.GetString(File.ReadAllBytes(path));
        }
        catch (DecoderFallbackException)
        {
            error = $"{path}: not UTF-8";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"{path}: {e.Message}";
            return null;
        }
    }
}
