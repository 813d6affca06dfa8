namespace Boltwork.Engine.Storage;

/// <summary>
/// Where the user's saved data lives: the --data-dir option, else the BOLTWORK_DATA_DIR
/// environment variable, else "Boltwork" in the user's local application-data folder.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "BOLTWORK_DATA_DIR";
    public const string Option = "--data-dir";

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
