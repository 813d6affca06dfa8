namespace Boltwork.Engine.Storage;

/// <summary>
/// Where the user's saved data lives: the --data-dir option, else the BOLTWORK_DATA_DIR
/// environment variable, else "Boltwork" in the user's local application-data folder.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "BOLTWORK_DATA_DIR";
    public const string Option = "--data-dir";

    /// <summary>The folder (created when missing), as a full path.</summary>
    public static string Resolve(string? commandLineDirectory, Func<string, string?>? getEnvironment = null)
    {
        getEnvironment ??= Environment.GetEnvironmentVariable;
        string directory;
        if (!string.IsNullOrWhiteSpace(commandLineDirectory))
            directory = commandLineDirectory;
        else if (getEnvironment(EnvironmentVariable) is { } fromEnvironment && !string.IsNullOrWhiteSpace(fromEnvironment))
            directory = fromEnvironment;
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
        }
        directory = Path.GetFullPath(directory);
        Directory.CreateDirectory(directory);
        return directory;
    }

    /// <summary>
    /// Takes "--data-dir PATH" or "--data-dir=PATH" out of the arguments. False (with a message)
    /// when the option is given without a folder.
    /// </summary>
    public static bool TryTakeOption(List<string> args, out string? directory, out string error)
        => Platform.CommandLine.TryTakeValue(args, Option, "a folder", out directory, out error);
}
