using Boltwork.Engine.Hosting;

namespace Boltwork.Window;

/// <summary>The window options of the command line.</summary>
public sealed record LaunchOptions
{
    public const string GameScene = "game";
    public const string DemoScene = "demo";
    public const string EmptyScene = "empty";
    public const string PopupsScene = "popups";
    public const string UiDemoScene = "ui-demo";
    public const string UiBenchScene = "ui-bench";
    public const string PhysicsScene = "physics";
    public const string ListsScene = "lists";
    public const string PiecesScene = "pieces";
    public const string SigninScene = "signin";
    public const string WheelScene = "wheel";
    public const string WheelOddsScene = "wheel-odds";
    public const string RefillScene = "refill";
    public const string SettingsScene = "settings";
    public const string QuitConfirmScene = "quit-confirm";
    public const string RestartConfirmScene = "restart-confirm";
    public const string NoModelTipScene = "no-model-tip";
    public const string AvatarsScene = "avatars";
    public const string FlyInScene = "flyin";
    public const string PlayScene = "play";
    public const string ReviveScene = "revive";
    public const string GuideWidgetsScene = "guide-widgets";
    public const string PropDialogScene = "prop-dialog";
    public const string GuidePropScene = "guide-prop";
    public static readonly string[] SceneNames =
    {
        GameScene, PlayScene, DemoScene, EmptyScene, PopupsScene, UiDemoScene, UiBenchScene, PhysicsScene, ListsScene, PiecesScene, SigninScene, WheelScene, WheelOddsScene,
        RefillScene, SettingsScene, QuitConfirmScene, RestartConfirmScene, NoModelTipScene, AvatarsScene, FlyInScene, ReviveScene,
        GuideWidgetsScene, PropDialogScene, GuidePropScene,
    };

    /// <summary>The scenes of one dialog over a screen (<see cref="DialogScenes"/>).</summary>
    public static readonly string[] DialogSceneNames = { RefillScene, SettingsScene, QuitConfirmScene, RestartConfirmScene, NoModelTipScene, AvatarsScene, ReviveScene, PropDialogScene, GuidePropScene };

    /// <summary>Whether the scene is the game's own (from its first scene, with its services), not a drawing scene.</summary>
    public bool IsGameRoad => Scene is GameScene or PlayScene;

    /// <summary>Write a picture of frame <see cref="Frames"/> here and exit.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Frames stepped (at 1/60 s each) before the screenshot.</summary>
    public int Frames { get; init; } = 30;
    /// <summary>Screen size in pixels: the window's first size, or the screenshot's size.</summary>
    public int? Width { get; init; }
    public int? Height { get; init; }
    /// <summary>What the window shows: the game (from its loading screen), or a drawing demo.</summary>
    public string Scene { get; init; } = GameScene;
    /// <summary>Measure this many frames of an empty scene and of <see cref="Scene"/>, print, exit.</summary>
    public int? BenchFrames { get; init; }
    /// <summary>Run <see cref="Frames"/> frames without a window and print the loading steps.</summary>
    public bool Headless { get; init; }
    /// <summary>Time the start-up in the window: first frame, end of the loading bar, next scene.</summary>
    public bool BenchStartup { get; init; }
    /// <summary>Saved values set before the game starts ("CurrentLevel_1" = 12), in the order given.</summary>
    public IReadOnlyList<SetPref> Prefs { get; init; } = Array.Empty<SetPref>();
    /// <summary>The stand-in services' settings file in place of "services.json" in the data folder.</summary>
    public string? ServicesFile { get; init; }
    /// <summary>The game starts as if the player had opened it from the scheduled notification of this id.</summary>
    public int? FromNotification { get; init; }
    /// <summary>True when <see cref="Frames"/> was given.</summary>
    public bool FramesGiven { get; init; }
    /// <summary>Which list the "lists" scene shows (circular, loop, nested or pager).</summary>
    public string List { get; init; } = Window.ListsScene.Circular;
    /// <summary>How many entries the "lists" scene's circular or loop list has; its own default when not given.</summary>
    public int? Entries { get; init; }

    /// <summary>The day the "signin" scene's calendar offers (1 to 7).</summary>
    public int SigninDay { get; init; } = 1;
    /// <summary>The "signin", "refill" and "revive" scenes withhold the video from the player.</summary>
    public bool NoAdButton { get; init; }
    /// <summary>The "revive" scene offers a revive pack.</summary>
    public bool Pack { get; init; }
    /// <summary>The "revive" scene offers the daily free revive (taken today otherwise).</summary>
    public bool Free { get; init; }
    /// <summary>The "settings" scene opens the dialog as the level's pause dialog.</summary>
    public bool InLevel { get; init; }
    /// <summary>The level the "play" scene enters, counted as the saved current level is (from 0).</summary>
    public int Level { get; init; }
    /// <summary>The "play" scene's level ends as soon as it starts: "win", "lose", or none.</summary>
    public string? End { get; init; }

    /// <summary>Spins the "wheel" scenes' day has already taken (0 to 5).</summary>
    public int SpinsTaken { get; init; }
    /// <summary>The coins the "flyin" scene flies into its counter.</summary>
    public int Amount { get; init; } = DefaultAmount;
    public const int DefaultAmount = 40;

    /// <summary>Screenshot runs of the game: taps (window pixels from the top left) made when the level starts, one every half second.</summary>
    public IReadOnlyList<System.Numerics.Vector2> Taps { get; init; } = Array.Empty<System.Numerics.Vector2>();
    /// <summary>Screenshot runs with taps: a picture at each of these seconds after the last tap.</summary>
    public IReadOnlyList<double> ShotAt { get; init; } = Array.Empty<double>();

    /// <summary>"--help" was among the window options.</summary>
    public bool HelpAsked { get; init; }

    /// <summary>The window options as the command line gives them; the program's help lists them.</summary>
    public static CommandOptions Declared { get; } = new();

    private static readonly CommandOption<(int Width, int Height)?> s_Size = Declared.Size("--size", "WxH",
        "screen size in pixels (window: 540x960 fitted to the monitor; screenshot and bench: 1080x1920)", 64, 8192);
    private static readonly CommandOption<string> s_Scene = Declared.Choice("--scene", "NAME",
        "game (from the loading screen), play (straight into the level of --level, without loading screen or home), demo, empty, popups, ui-demo (the UI toolkit), ui-bench (300 widgets under a moving pointer) " +
        "physics (held and free pieces under a root the arrow keys turn), lists (the recycling lists, see --list), " +
        "pieces (the level's blocks, 13 boards, screws and a key from their pools; a drag turns them), " +
        "signin (the sign-in calendar, see --signin-day), wheel (the daily wheel, spinning one second in), wheel-odds (its odds), " +
        "refill (the refill of lives; hearts from --set-pref HeartData_1=0_N), settings (see --in-level), quit-confirm, restart-confirm, " +
        "no-model-tip (the download-failure notice), avatars (frame levels -1 to 2 and the battle pass's look), " +
        "revive (the revive offer of a lost level; see --pack, --free, --no-ad-button), " +
        "flyin (the counters, the level strip and the prop buttons; --amount coins fly into the coin counter) " +
        "guide-widgets (the tutorial's hands, bubbles at x -500, 100 and 500, and the rotate hint), " +
        "prop-dialog (the hammer on sale; with --pack the extra box with a box pack; see --no-ad-button) " +
        "or guide-prop (the hammer lesson's gift)",
        GameScene, SceneNames);
    private static readonly CommandOption<string?> s_Screenshot = Declared.Path("--screenshot", "FILE.png",
        "draw --frames N frames (1/60 s each), write the last one as a PNG and exit", "a file name");
    private static readonly CommandOption<int> s_Frames = Declared.Int("--frames", "N",
        "frames before the screenshot (default 30) or of --headless (default 600)", 30, 1, 100_000).HideDefault();
    private static readonly CommandOption<int> s_BenchFrames = Declared.Int("--bench-frames", "N",
        "time N frames of an empty scene and of --scene (default demo), print the median and 99th percentile of update and draw, and exit",
        0, 10, 1_000_000).HideDefault();
    private static readonly CommandOption<bool> s_BenchStartup = Declared.Flag("--bench-startup",
        "time the start-up of a new player in the window: first drawn frame, full loading bar and next scene after Main, and exit");
    private static readonly CommandOption<bool> s_Headless = Declared.Flag("--headless",
        "the game without a window for --frames N frames, printing each scene and loading step");
    private static readonly CommandOption<SetPref?> s_SetPref = Declared.Value<SetPref?>("--set-pref", "KEY=VALUE",
        "save a value before the game starts (e.g. CurrentLevel_1=12): an integer as an integer (refused beyond the int range), " +
        "true/false as a boolean, else text; KEY=int:VALUE, KEY=float:VALUE and KEY=text:VALUE name the kind (e.g. FirstOpenAppTime=text:TICKS)",
        "KEY=VALUE (e.g. CurrentLevel_1=12)", SetPref.TryParse, null).Repeatable();

    private static readonly CommandOption<string> s_List = Declared.Choice("--list", "NAME",
        "with --scene lists: circular (a grid of 1000 cells), loop (ranked rows and a rank change), nested (a page strip of lists) or pager (five pages)",
        Window.ListsScene.Circular, Window.ListsScene.Kinds);
    private static readonly CommandOption<int> s_Entries = Declared.Int("--entries", "N",
        "with --scene lists: the entries of the circular or loop list (default 1000 and 100)", 0, 1, 1_000_000).HideDefault();

    private static readonly CommandOption<int> s_Level = Declared.Int("--level", "N",
        "with --scene play: the level to enter, counted from 0 as the saved current level is (default 0)", 0, 0, 1_000_000).HideDefault();

    private static readonly CommandOption<string> s_End = Declared.Choice("--end", "win|lose",
        "with --scene play: the level ends as soon as it starts (the fast end), won or lost, and a screenshot's --frames count from that end",
        "", "win", "lose");

    private static readonly CommandOption<int> s_SigninDay = Declared.Int("--signin-day", "D",
        "with --scene signin: the day the calendar offers, 1 to 7 (the days before it claimed, the last one yesterday)", 1, 1, 7);
    private static readonly CommandOption<bool> s_NoAdButton = Declared.Flag("--no-ad-button",
        "with --scene signin, refill, revive or prop-dialog: videos are withheld from the player (the claim or coin button alone, in the middle)");
    private static readonly CommandOption<bool> s_Pack = Declared.Flag("--pack",
        "with --scene revive or prop-dialog: a revive pack (a box pack for the extra box) is offered under the dialog");
    private static readonly CommandOption<bool> s_Free = Declared.Flag("--free",
        "with --scene revive: the daily free revive is offered (by default it was taken today)");
    private static readonly CommandOption<bool> s_InLevel = Declared.Flag("--in-level",
        "with --scene settings: the dialog as a level's pause dialog (with restart and home)");
    private static readonly CommandOption<int> s_SpinsTaken = Declared.Int("--spins-taken", "N",
        "with --scene wheel or wheel-odds: spins already taken today, 0 to 5 (their segments won once)", 0, 0, 5).HideDefault();

    private static readonly CommandOption<int> s_Amount = Declared.Int("--amount", "N",
        "with --scene flyin: the coins granted and flown in on the first frame and at each click on the background (at most 15 icons fly)",
        DefaultAmount, 0, 1_000_000);

    private static readonly CommandOption<System.Numerics.Vector2?> s_Tap = Declared.Value<System.Numerics.Vector2?>("--tap", "X,Y",
        "with --screenshot of the game: a tap at window pixel X,Y (from the top left) when the level starts; more taps follow half a second apart",
        "X,Y in window pixels (e.g. 540,1200)", ScreenshotTaps.TryParseTap, null).Repeatable();
    private static readonly CommandOption<double[]?> s_ShotAt = Declared.Value<double[]?>("--shot-at", "S,S,...",
        "with --tap: also write FILE-Ss.png at each of these seconds after the last tap (e.g. 0.6,1.2,1.3)",
        "seconds, comma-separated (e.g. 0.6,1.2)", (string text, out double[]? times) =>
        {
            bool ok = ScreenshotTaps.TryParseTimes(text, out var read);
            times = read;
            return ok;
        }, null);

    private static readonly CommandOption<string?> s_Services = Declared.Path("--services", "FILE",
        "the stand-in services' settings file (default: services.json in the data folder, else the shipped defaults)", "a file name");
    private static readonly CommandOption<int> s_FromNotification = Declared.Int("--from-notification", "ID",
        "start as if opened from the scheduled local notification ID", 0, 0, int.MaxValue).HideDefault();

    /// <summary>
    /// Reads the window options; false with a message for anything else, a bad value or modes
    /// that do not go together.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out LaunchOptions options, out string error)
    {
        options = new LaunchOptions();
        if (!Declared.TryParse(args, "boltwork", out var read, out error)) return false;
        if (read.HelpAsked)
        {
            options = options with { HelpAsked = true };
            return true;
        }
        var size = read.Get(s_Size);
        options = new LaunchOptions
        {
            ScreenshotPath = read.Get(s_Screenshot),
            Frames = read.Get(s_Frames),
            FramesGiven = read.Has(s_Frames),
            Width = size?.Width,
            Height = size?.Height,
            // The frame bench measures drawing: the demo scene unless another is named.
            Scene = read.Has(s_BenchFrames) && !read.Has(s_Scene) ? DemoScene : read.Get(s_Scene),
            BenchFrames = read.Has(s_BenchFrames) ? read.Get(s_BenchFrames) : null,
            Headless = read.Get(s_Headless),
            BenchStartup = read.Get(s_BenchStartup),
            Prefs = read.GetAll(s_SetPref).OfType<SetPref>().ToArray(),
            ServicesFile = read.Get(s_Services),
            FromNotification = read.Has(s_FromNotification) ? read.Get(s_FromNotification) : null,
            List = read.Get(s_List),
            Entries = read.Has(s_Entries) ? read.Get(s_Entries) : null,
            Level = read.Get(s_Level),
            End = read.Has(s_End) ? read.Get(s_End) : null,
            SigninDay = read.Get(s_SigninDay),
            NoAdButton = read.Get(s_NoAdButton),
            Pack = read.Get(s_Pack),
            Free = read.Get(s_Free),
            InLevel = read.Get(s_InLevel),
            SpinsTaken = read.Get(s_SpinsTaken),
            Amount = read.Get(s_Amount),
            Taps = read.GetAll(s_Tap).OfType<System.Numerics.Vector2>().ToArray(),
            ShotAt = read.Get(s_ShotAt) ?? Array.Empty<double>(),
        };
        int modes = (options.ScreenshotPath != null ? 1 : 0) + (options.BenchFrames != null ? 1 : 0)
                    + (options.Headless ? 1 : 0) + (options.BenchStartup ? 1 : 0);
        if (modes > 1)
        {
            error = "--screenshot, --bench-frames, --bench-startup and --headless do not go together";
            return false;
        }
        // Options that go with one scene or mode only: the first given without it is refused.
        string scene = options.Scene;
        (bool Given, bool Fits, string Error)[] pairings =
        [
            (read.Has(s_List) || read.Has(s_Entries), scene == ListsScene, "--list and --entries go with --scene lists"),
            (read.Has(s_Level), scene == PlayScene, "--level goes with --scene play"),
            (read.Has(s_End), scene == PlayScene, "--end goes with --scene play"),
            (read.Has(s_SigninDay), scene == SigninScene, "--signin-day goes with --scene signin"),
            (read.Has(s_NoAdButton), scene is SigninScene or RefillScene or ReviveScene or PropDialogScene,
                "--no-ad-button goes with --scene signin, refill, revive or prop-dialog"),
            (read.Has(s_Pack), scene is ReviveScene or PropDialogScene, "--pack goes with --scene revive or prop-dialog"),
            (read.Has(s_Free), scene == ReviveScene, "--free goes with --scene revive"),
            (read.Has(s_InLevel), scene == SettingsScene, "--in-level goes with --scene settings"),
            (read.Has(s_SpinsTaken), scene is WheelScene or WheelOddsScene, "--spins-taken goes with --scene wheel or wheel-odds"),
            (read.Has(s_Amount), scene == FlyInScene, "--amount goes with --scene flyin"),
            (options.Taps.Count > 0, options.ScreenshotPath != null && options.IsGameRoad, "--tap goes with --screenshot of --scene game or play"),
            (read.Has(s_ShotAt), options.Taps.Count > 0, "--shot-at goes with --tap"),
            (options.Headless || options.BenchStartup, scene == GameScene, "--headless and --bench-startup run the game; --scene does not go with them"),
        ];
        foreach (var (given, fits, message) in pairings)
        {
            if (given && !fits)
            {
                error = message;
                return false;
            }
        }
        return true;
    }
}
