using System.Reflection;
using Boltwork.Dev;
using Boltwork.Engine;
using Boltwork.Engine.Platform;
using Boltwork.Engine.Storage;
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
        if (!DataFolder.TryTakeOption(args, out var dataDir, out var error))
        {
            output.WriteLine(error);
            return 2;
        }
        // A folder named on the command line or in the environment must be usable before anything
        // runs, in the game and in every dev command alike.
        if (DataFolder.IsGiven(dataDir))
        {
            if (!DataFolder.TryResolve(dataDir, out var folder, out error))
            {
                output.WriteLine(error);
                return 2;
            }
            dataDir = folder;
        }
        if (!CommandLine.TryTakeValue(args, LanguageOption, "a language code", out var language, out error))
        {
            output.WriteLine(error);
            return 2;
        }
        if (language != null && !SystemLocale.Current.OverrideLanguageCode(language))
        {
            output.WriteLine($"{LanguageOption}: \"{language}\" is not a language code (such as de, pt-BR, zh-Hant-TW)");
            return 2;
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
            PrintHelp(Console.Error);
            return 2;
        }
        UsePreferences();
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
        if (DataFolder.TryResolve(options.DataDir, out var folder, out var error)) store = PreferencesStore.Open(folder);
        else
        {
            Log.Error($"{error}; values are kept in memory only");
            store = PreferencesStore.OpenInMemory();
        }
        context.SetService(store);
        options.OpenedStore = store;
        return store;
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
        output.WriteLine($"  {DataFolder.Option} PATH       where saved data lives (or {DataFolder.EnvironmentVariable})");
        output.WriteLine($"  {LanguageOption} CODE           the device language to play in (de, fr, pt-BR ...)");
        output.WriteLine();
        output.WriteLine("window options:");
        output.WriteLine("  --size WxH                screen size in pixels (window: 540x960 fitted to the monitor;");
        output.WriteLine("                            screenshot and bench: 1080x1920)");
        output.WriteLine("  --scene NAME              game (the default: from the loading screen), demo, empty, popups,");
        output.WriteLine("                            ui-demo (the UI toolkit) or ui-bench (300 widgets under a moving pointer)");
        output.WriteLine("  --screenshot FILE.png     draw --frames N frames (default 30, 1/60 s each), write the");
        output.WriteLine("                            last one as a PNG and exit");
        output.WriteLine("  --frames N                frames before the screenshot");
        output.WriteLine("  --bench-frames N          time N frames of an empty scene and of --scene, print the");
        output.WriteLine("                            median and 99th percentile of update and draw, and exit");
        output.WriteLine("  --bench-startup           time the start-up of a new player in the window: first drawn");
        output.WriteLine("                            frame, full loading bar and next scene after Main, and exit");
        output.WriteLine("  --headless                the game without a window for --frames N frames (default 600),");
        output.WriteLine("                            printing each scene and loading step");
        output.WriteLine("  --set-pref KEY=VALUE      save a value before the game starts (e.g. CurrentLevel_1=12):");
        output.WriteLine("                            an integer as an integer (refused beyond the int range),");
        output.WriteLine("                            true/false as a boolean, else text; KEY=int:VALUE,");
        output.WriteLine("                            KEY=float:VALUE and KEY=text:VALUE name the kind");
        output.WriteLine("                            (e.g. FirstOpenAppTime=text:TICKS)");
        output.WriteLine("  in the window: F11 fullscreen, Esc back");
        output.WriteLine();
        DevConsole.PrintHelp(output);
    }
}
