namespace Boltwork.Content.Tests.Levels;

/// <summary>Paths inside the repository the tests run from.</summary>
internal static class RepoPaths
{
    public static string Root
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Boltwork.slnx"))) dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("not inside the repository");
        }
    }

    public static string Levels => Path.Combine(Root, "assets", "levels");

    public static string Assets => Path.Combine(Root, "assets");

    /// <summary>The sounds the audio bundles are packed from.</summary>
    public static string AudioSources => Path.Combine(Root, "sources", "audio");
}
