namespace Boltwork.Engine.Storage;

/// <summary>
/// Where the shipped assets are: the folder "assets" beside the program (the build copies it
/// there), else the first "assets" found walking up from the program's folder (tests and tools
/// run from inside the repository). A run (a test) may point it elsewhere with <see cref="Use"/>.
/// </summary>
public sealed class AssetFolder
{
    public const string FolderName = "assets";

    /// <summary>A folder counts as the assets when it holds this.</summary>
    private const string Marker = "AssetBundles";

    private string? m_Root;
    private bool m_Resolved;

    public static AssetFolder Current => EngineContext.Current.GetService<AssetFolder>();

    /// <summary>The assets folder, or none (logged once) when there is none.</summary>
    public string? Root
    {
        get
        {
            if (!m_Resolved)
            {
                m_Resolved = true;
                m_Root = Find(AppContext.BaseDirectory);
                if (m_Root == null) Log.Warning($"No \"{FolderName}\" folder beside or above {AppContext.BaseDirectory}");
            }
            return m_Root;
        }
    }

    /// <summary>Uses <paramref name="root"/> as the assets folder for this run.</summary>
    public void Use(string root)
    {
        m_Root = Path.GetFullPath(root);
        m_Resolved = true;
    }

    /// <summary>A path inside the assets folder; none when there is no assets folder.</summary>
    public string? PathOf(string relative) => Root == null ? null : Path.Combine(Root, relative);

    internal static string? Find(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, FolderName);
            if (Directory.Exists(Path.Combine(candidate, Marker))) return candidate;
        }
        return null;
    }
}
