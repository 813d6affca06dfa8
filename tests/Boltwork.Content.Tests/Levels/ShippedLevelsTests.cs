/*
 * Checks the level tables in the repository's assets/levels folder as they stand, once through the
 * tool's validate command and once by reading the tables directly.
 */
using Boltwork.Content.Levels;
using Boltwork.Game;

namespace Boltwork.Content.Tests.Levels;

/// <summary>The committed level set, as it ships.</summary>
public class ShippedLevelsTests
{
    [Fact]
    public void TheCommittedSetPassesValidate()
    {
        // Validate's output becomes the failure message, so a failed run shows what it printed.
        var output = new StringWriter();
        int code = ContentConsole.Run(new[] { "validate", RepoPaths.Levels }, output);
        Assert.True(code == 0, output.ToString());
    }

    [Fact]
    public void ModelLevelsComeEarlyAndShowEnoughModels()
    {
        var tables = LevelTables.Read(RepoPaths.Levels);
        var models = tables.Entries.Where(e => e.Mode == GameMode.ModelType).ToList();
        Assert.True(models.Count >= 25, $"{models.Count} model levels");
        Assert.True(models.Select(m => m.Name).Distinct().Count() >= 8);
        Assert.Contains(models, m => m.Level <= 5);
        // An entry's Name picks its model file, so several levels may share one file.
        foreach (var name in models.Select(m => m.Name).Distinct())
            Assert.True(File.Exists(LevelFiles.ModelPath(RepoPaths.Levels, name)), name);
    }
}
