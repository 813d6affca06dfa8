using System.Reflection;
using Boltwork.Dev;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Platform;
using Boltwork.Engine.Storage;
using Boltwork.Game;
using Boltwork.Window;

namespace Boltwork;

public static class Program
{
    public static string Version =>
        typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? "0.0.0";

    /// <summary>What the command line set for this run (kept in the context, so tests stay apart).</summary>
    public sealed class RunOptions
    {
        /// <summary>The folder given with --data-dir or the environment, checked and made, if any.</summary>
        public string? DataDir { get; set; }

        /// <summary>The store this run opened; closed when the run ends.</summary>
        public PreferencesStore? OpenedStore { get; set; }
    }

    /// <summary>Plays the game as on a device set to that language.</summary>
    public const string LanguageOption = "--lang";

    /// <summary>Fetches content from this host instead of the built-in one, for one run.</summary>
    public const string ContentHostOption = "--content-host";

    /// <summary>The options of every run, game or command, taken from anywhere in the command line.</summary>
    private static readonly CommandOptions s_RunOptions = new();
    private static readonly CommandOption<string?> s_DataDir = DataFolder.DeclareOption(s_RunOptions);
    private static readonly CommandOption<string?> s_Language = s_RunOptions.Text(LanguageOption, "CODE",
        "the device language to play in (de, fr, pt-BR ...)", "a language code");
    private static readonly CommandOption<string?> s_ContentHost = s_RunOptions.Text(ContentHostOption, "URL",
        "the content server for this run (an https origin, or http on this machine)", "a URL");

    /// <summary>When <see cref="Main"/> began (a <see cref="System.Diagnostics.Stopwatch"/> timestamp), for the start-up bench.</summary>
    public static long StartTimestamp { get; private set; } = System.Diagnostics.Stopwatch.GetTimestamp();

    public static int Main(string[] args)
    {
        StartTimestamp = System.Diagnostics.Stopwatch.GetTimestamp();
        return Run(args, Console.Out);
    }

    public static int Run(IReadOnlyList<string> arguments, TextWriter output)
    {
        var args = arguments.ToList();
        if (!s_RunOptions.TryTake(args, "boltwork", out var taken, out var error))
        {
            output.WriteLine($"boltwork: {error}");
            return CommandOptions.ExitRefused;
        }
        string? dataDir = taken.Get(s_DataDir);
        string? language = taken.Get(s_Language);
        // A folder named on the command line or in the environment must be usable before anything
        // runs, in the game and in every dev command alike.
        if (DataFolder.IsGiven(dataDir))
        {
            if (!DataFolder.TryResolve(dataDir, out var folder, out error))
            {
                output.WriteLine(error);
                return CommandOptions.ExitRefused;
            }
            dataDir = folder;
        }
        if (language != null && !SystemLocale.Current.OverrideLanguageCode(language))
        {
            output.WriteLine($"{LanguageOption}: \"{language}\" is not a language code (such as de, pt-BR, zh-Hant-TW)");
            return CommandOptions.ExitRefused;
        }
        string? contentHost = taken.Get(s_ContentHost);
        if (contentHost != null && !ServerSettings.TryUseHost(contentHost, out error))
        {
            output.WriteLine($"{ContentHostOption}: {error}");
            return CommandOptions.ExitRefused;
        }
        var options = EngineContext.Current.GetService<RunOptions>();
        options.DataDir = dataDir;
        try
        {
            return Dispatch(args, output);
        }
        finally
        {
            // Closing checkpoints the write-ahead log into the database file.
            if (options.OpenedStore != null)
            {
                EngineContext.Current.RemoveService<PreferencesStore>();
                options.OpenedStore.Dispose();
                options.OpenedStore = null;
            }
        }
    }

    private static int Dispatch(List<string> args, TextWriter output)
    {
        if (args.Count > 0 && args[0] == "dev")
            return DevConsole.Run(args.Skip(1).ToArray(), output);

        if (args.Count > 0 && args[0] is "--version")
        {
            output.WriteLine($"boltwork {Version}");
            return 0;
        }

        if (args.Count > 0 && args[0] is "--help" or "-h" or "help")
        {
            PrintHelp(output);
            return 0;
        }

        if (!LaunchOptions.TryParse(args, out var launch, out var error))
        {
            Console.Error.WriteLine($"boltwork: {error}");
            return CommandOptions.ExitRefused;
        }
        if (launch.HelpAsked)
        {
            PrintHelp(output);
            return 0;
        }
        UsePreferences();
        // Content that cannot be deciphered is no game: stop at once, naming the setting.
        if (!EncryptTools.CheckSettings(out var settingsError))
        {
            Console.Error.WriteLine($"boltwork: {settingsError}");
            return CommandOptions.ExitRefused;
        }
        return WindowHost.Run(launch, output, Console.Error);
    }

    /// <summary>
    /// The run's preferences store, opened in the data folder (--data-dir, else BOLTWORK_DATA_DIR,
    /// else the user's application-data folder) the first time it is asked for.
    /// </summary>
    public static PreferencesStore UsePreferences()
    {
        var context = EngineContext.Current;
        if (context.TryGetService<PreferencesStore>(out var store) && store != null) return store;
        var options = context.GetService<RunOptions>();
        if (DataFolder.TryResolve(options.DataDir, out var folder, out var error))
        {
            DataFolder.Use(folder);
            store = PreferencesStore.Open(folder);
        }
        else
        {
            Log.Error($"{error}; values are kept in memory only");
            store = PreferencesStore.OpenInMemory();
        }
        context.SetService(store);
        options.OpenedStore = store;
        return store;
    }

    /// <summary>
    /// Makes the data folder of --data-dir or BOLTWORK_DATA_DIR the run's, when one of them is
    /// given (for developer commands that read what the game reads there); nothing otherwise.
    /// </summary>
    public static void UseGivenDataFolder()
    {
        var options = EngineContext.Current.GetService<RunOptions>();
        // Program.Run has already checked and made a folder that was given.
        if (options.DataDir != null) DataFolder.Use(options.DataDir);
    }

    public static void PrintHelp(TextWriter output)
    {
        output.WriteLine($"boltwork {Version} - a screw puzzle");
        output.WriteLine();
        output.WriteLine("usage:");
        output.WriteLine("  boltwork [options]        run the game");
        output.WriteLine("  boltwork --version        print the version");
        output.WriteLine("  boltwork --help           print this help");
        output.WriteLine("  boltwork dev NAME ...     developer console");
        output.WriteLine();
        output.WriteLine("options:");
        s_RunOptions.WriteOptions(output);
        output.WriteLine();
        output.WriteLine("window options:");
        LaunchOptions.Declared.WriteOptions(output);
        output.WriteLine("  in the window: F11 fullscreen, Esc back");
        output.WriteLine();
        DevConsole.PrintHelp(output);
    }
}
