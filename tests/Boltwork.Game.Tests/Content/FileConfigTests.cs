/*
 * Checks the FileConfig helpers for moving, copying, probing and deleting files and for shortening
 * paths. The disk tests build small trees under the fixture's Assets and Data folders and then
 * read the bytes back, so a wrong overwrite shows in the content. The helpers report trouble
 * through their return value or a log line, and callers are not expected to catch exceptions.
 */
namespace Boltwork.Game.Tests.Content;

public class FileConfigTests
{
    [Fact]
    public void AMoveAnswersWhetherTheFileIsAtItsTargetAndAFailedOneKeepsTheOldTarget()
    {
        using var content = new ContentFixture();
        string cache = content.Write(Path.Combine(content.Data, "Caches", "a"), [1, 2, 3]);
        // The target exists beforehand, so a successful move must also replace its old bytes.
        string target = content.Write(Path.Combine(content.Data, "Models", "a"), [9]);
        Assert.True(FileConfig.MoveFile(cache, target));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(target));
        Assert.False(File.Exists(cache));

        // The first move used up the source, so this one fails, and it must do so before touching
        // the target.
        Assert.False(FileConfig.MoveFile(cache, target));             // nothing to move
        Assert.Equal([1, 2, 3], File.ReadAllBytes(target));           // the old target stays whole
        // A move does not create the target's folder; it answers false and leaves the source in
        // place.
        Assert.False(FileConfig.MoveFile(target, Path.Combine(content.Data, "no folder", "a")));
        Assert.True(File.Exists(target));
        Assert.Contains(content.Host.Log.Lines, l => l.Contains("not moved"));
    }

    [Fact]
    public void FoldersAreCopiedWholeWithoutOverwritingWhatIsThere()
    {
        using var content = new ContentFixture();
        string origin = Path.Combine(content.Assets, "tree");
        content.Write(Path.Combine(origin, "a.txt"), [1]);
        content.Write(Path.Combine(origin, "sub", "deeper", "b.txt"), [2]);
        string target = Path.Combine(content.Data, "copy");
        // The value 7 differs from the origin's 1, which shows whether the copy overwrote the
        // file.
        content.Write(Path.Combine(target, "a.txt"), [7]);
        FileConfig.CopyFolder(origin, target);
        Assert.Equal([7], File.ReadAllBytes(Path.Combine(target, "a.txt")));
        Assert.Equal([2], File.ReadAllBytes(Path.Combine(target, "sub", "deeper", "b.txt")));
        FileConfig.CopyFile(Path.Combine(origin, "missing"), Path.Combine(target, "missing")); // ignored
        Assert.False(File.Exists(Path.Combine(target, "missing")));
    }

    [Fact]
    public void FoldersAndFilesAnswerWhetherTheyWereThere()
    {
        using var content = new ContentFixture();
        string folder = Path.Combine(content.Data, "LevelContent", "Caches");
        // A missing folder is created along with its parents, but the answer is still false
        // because it tells the state before the call.
        Assert.False(FileConfig.CheckFolder(folder));
        Assert.True(Directory.Exists(folder));
        Assert.True(FileConfig.CheckFolder(folder));
        string file = content.Write(Path.Combine(folder, "f"), [1]);
        Assert.True(FileConfig.Exists(file));
        Assert.True(FileConfig.DeleteFile(file));
        Assert.False(FileConfig.DeleteFile(file));
        Assert.False(FileConfig.Exists(null));
    }

    [Fact]
    public void PathsAreShortenedToTheirAssetsPartAndTheirName()
    {
        using var content = new ContentFixture();
        Assert.Equal("Assets/Models/Castle.prefab", FileConfig.GetAssetPath("/work/project/Assets/Models/Castle.prefab"));
        // Without an "Assets" folder in the path there is nothing to cut at, so the answer is
        // empty, as it is for null.
        Assert.Equal("", FileConfig.GetAssetPath("/work/project/models/Castle.prefab"));
        Assert.Equal("", FileConfig.GetAssetPath(null));
        Assert.Equal("Castle", FileConfig.GetShortName("/work/Assets/Models/Castle.prefab"));
        Assert.Equal("", FileConfig.GetShortName(""));
    }
}
