using Boltwork.Content.Models;
using Boltwork.Engine.Storage;

namespace Boltwork.Game.Tests.Play;

public class ModelTypeHandlerTests
{
    /// <summary>The model levels of the committed set: level number, the model line, the model's file.</summary>
    public static TheoryData<int> CommittedModelLevels()
    {
        var data = new TheoryData<int>();
        foreach (var (level, _, _) in ReadCommittedModelLevels()) data.Add(level);
        return data;
    }

    private static string LevelFolder => Path.Combine(AssetFolder.Current.Root!, "levels");

    private static IEnumerable<(int Level, int ModeLevel, string Name)> ReadCommittedModelLevels()
    {
        foreach (var entry in File.ReadAllText(Path.Combine(LevelFolder, "levelconfig.txt")).Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var f = entry.Split(',');
            if (f[1] == "1") yield return (int.Parse(f[0]), int.Parse(f[2]), f[3]);
        }
    }

    [Theory]
    [MemberData(nameof(CommittedModelLevels))]
    public void AtTheStartTheViewsExposureIsTheContentToolsCovers(int levelNumber)
    {
        var (_, modeLevel, name) = ReadCommittedModelLevels().Single(l => l.Level == levelNumber);
        using var rig = new PlayRig(level: levelNumber).Enter();
        var level = rig.ModelLevel;
        Assert.Equal(name, level.Name);

        var line = File.ReadAllLines(Path.Combine(LevelFolder, "levelconfig_model.txt")).Single(l => l.StartsWith($"{modeLevel}#", StringComparison.Ordinal));
        Assert.True(ModelAssetFile.TryRead(File.ReadAllText(Path.Combine(LevelFolder, "models", name + ".json")), out var asset, out var error), error);
        var geometry = ModelLineGeometry.Read(line, asset!, out var reason);
        Assert.True(geometry != null, reason);
        var table = geometry.CoverTable().CreateScrewItemDic(level);

        var views = rig.ModelView.ScrewItems;
        Assert.Equal(level.ScrewList.Count, views.Count);
        var differences = new List<string>();
        foreach (var screw in level.ScrewList)
        {
            bool viewFree = views[screw.Index].CanClick(out var seen);
            bool toolFree = table[screw.Index].CanClick(out var covers);
            var a = seen.Select(o => o.Data.Index).Distinct().Order();
            var b = covers.Select(o => o.Data.Index).Distinct().Order();
            if (viewFree != toolFree || !a.SequenceEqual(b))
                differences.Add($"screw {screw.Index}: view [{string.Join(",", a)}], tool [{string.Join(",", b)}]");
            // The tap test agrees with the colour test while nothing falls.
            Assert.Equal(viewFree, views[screw.Index].CanClick());
        }
        Assert.True(differences.Count == 0, string.Join("\n", differences));
        Assert.Contains(level.ScrewList, s => views[s.Index].CanClick());
    }
}
