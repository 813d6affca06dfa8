namespace Boltwork.Engine.Storage;

/// <summary>
/// Where the user's saved data lives: the --data-dir option, else the BOLTWORK_DATA_DIR
/// environment variable, else "Boltwork" in the user's local application-data folder. The
/// program resolves it once and sets it for the run (<see cref="Use"/>); code that keeps files
/// there (the content cache) reads <see cref="Current"/>. A run that never set one (a test) gets
/// a temporary folder of its own instead of the user's, removed when its headless host ends.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "BOLTWORK_DATA_DIR";
    public const string Option = "--data-dir";

    private sealed class RunState
    {
        public string? Folder;
        public bool IsTemporary;
    }

    private static RunState State => EngineContext.Current.GetService<RunState>();

    /// <summary>Makes <paramref name="folder"/> (created when missing) the data folder of this run.</summary>
    public static void Use(string folder)
    {
        var state = State;
        state.Folder = Path.GetFullPath(folder);
        state.IsTemporary = false;
        Directory.CreateDirectory(state.Folder);
    }

    /// <summary>The run's data folder when one was set with <see cref="Use"/>; false otherwise (nothing is made).</summary>
    public static bool TryGetCurrent(out string folder)
    {
        var state = State;
        folder = state.Folder ?? "";
        return state.Folder != null && !state.IsTemporary;
    }

    /// <summary>The run's data folder: the one set, else a fresh temporary folder for this run (logged once).</summary>
    public static string Current
    {
        get
        {
            var state = State;
            if (state.Folder != null) return state.Folder;
            var folder = Path.Combine(Path.GetTempPath(), "boltwork-run-" + Guid.NewGuid().ToString("N"));
            state.Folder = folder;
            state.IsTemporary = true;
            Directory.CreateDirectory(folder);
            // A run that ends without its host (a screenshot) still leaves nothing behind.
            AppDomain.CurrentDomain.ProcessExit += (_, _) => DeleteQuietly(folder);
            Log.Warning($"No data folder was set for this run; using the temporary folder {state.Folder}");
            return state.Folder;
        }
    }

    /// <summary>Deletes the temporary folder this run made, if it made one (the headless host calls it when it ends).</summary>
    public static void RemoveTemporary()
    {
        var state = State;
        if (!state.IsTemporary || state.Folder == null) return;
        if (!DeleteQuietly(state.Folder)) Log.Warning($"Temporary data folder {state.Folder} not removed");
        state.Folder = null;
        state.IsTemporary = false;
    }

    private static bool DeleteQuietly(string folder)
    {
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Whether the option or the environment names the folder (and it must then be usable).</summary>
    public static bool IsGiven(string? commandLineDirectory, Func<string, string?>? getEnvironment = null)
        => commandLineDirectory != null || (getEnvironment ?? Environment.GetEnvironmentVariable)(EnvironmentVariable) != null;

    /// <summary>
    /// The folder as a full path, created when missing. False with a one-line message when what
    /// was named is not a usable folder: empty, a file, under a file, or a folder that cannot be
    /// made. An empty option or variable is refused rather than read as "not given", which would
    /// quietly use the player's own data.
    /// </summary>
    public static bool TryResolve(string? commandLineDirectory, out string directory, out string error, Func<string, string?>? getEnvironment = null)
    {
        getEnvironment ??= Environment.GetEnvironmentVariable;
        string source;
        if (commandLineDirectory != null)
        {
            directory = commandLineDirectory;
            source = Option;
        }
        else if (getEnvironment(EnvironmentVariable) is { } fromEnvironment)
        {
            directory = fromEnvironment;
            source = EnvironmentVariable;
        }
        else
        {
            // Without Create the folder comes back as "" on Linux while it does not exist yet.
            var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
            if (string.IsNullOrEmpty(root))
            {
                root = Path.Combine(Directory.GetCurrentDirectory(), "data");
                Log.Warning($"No local application-data folder on this machine; saving under {root}");
            }
            directory = Path.Combine(root, "Boltwork");
            source = "data folder";
        }
        var named = directory;
        string Refuse(string why) => $"boltwork: {source} {Log.Quote(named)}: not a folder ({why})";
        if (string.IsNullOrWhiteSpace(directory))
        {
            error = Refuse("empty");
            return false;
        }
        try
        {
            directory = Path.GetFullPath(directory);
            if (File.Exists(directory))
            {
                error = Refuse("a file is there");
                return false;
            }
            Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = Refuse(e.Message);
            return false;
        }
        error = "";
        return true;
    }

    /// <summary>Declares "--data-dir PATH" (or "--data-dir=PATH") among a command line's options.</summary>
    public static Hosting.CommandOption<string?> DeclareOption(Hosting.CommandOptions options)
        => options.Text(Option, "PATH", $"where saved data lives (else {EnvironmentVariable}, else the user's application-data folder)", "a folder");
}
