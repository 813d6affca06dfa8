using System.Globalization;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Storage;
using Boltwork.Game;
using Boltwork.Window;
using Vrinsoft.Standins;

namespace Boltwork.Dev;

/// <summary>
/// `dev progress walk "enter; tap 3; tap 5; kill; wait 9m; enter" [--level N] [--fake-now T]
/// [--set-pref KEY=VALUE …]`: the level flow without screens on the saved data of the data
/// folder. "enter" starts a run (when none is running: the store file opened, the shipped tables
/// read) and builds the current level's data as the level view asks for it, printing whether it
/// resumed and the attempts; "tap N" takes screw N through the level rules and saves, as the
/// controller does after every action; "play" starts the game's road (headless screens) up to
/// the home screen and presses Play, which enters the level or opens the refill of lives;
/// "refill coins|video|close|continue" presses that button of the open refill dialog; "guide"
/// follows the lesson of the level on screen (after "play") through the input, as the hand shows
/// it, to its end; "kill" ends
/// the run without leaving the level (the store is closed, nothing more is saved); "wait 9m"
/// moves the clock on (s, m, h, d). The clock starts at --fake-now, else now; --set-pref values
/// are saved when the first run starts.
/// </summary>
public sealed class ProgressCommand : IDevCommand
{
    private readonly CommandOption<int?> m_Level;
    private readonly CommandOption<DateTime?> m_FakeNow;
    private readonly CommandOption<SetPref?> m_SetPref;

    public ProgressCommand()
    {
        m_Level = Options.Value<int?>("--level", "N", "the current level to save before the walk (else the saved one)", "a whole number of at least 0",
            (string text, out int? value) =>
            {
                value = int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : null;
                return value != null;
            }, null);
        m_FakeNow = Options.Value<DateTime?>("--fake-now", "T", "the clock's first reading instead of now (in UTC)",
            "a date and time (2024-03-01T12:00:00)", ClockCommand.ReadTime, null);
        m_SetPref = Options.Value<SetPref?>("--set-pref", "KEY=VALUE", "a value saved when the first run starts (as the program's --set-pref: HeartData_1=0_0)",
            "KEY=VALUE (e.g. HeartData_1=0_0)", SetPref.TryParse, null).Repeatable();
    }

    public string Name => "progress";
    public string Summary => "walks the level flow headless on the saved data of --data-dir: "
                             + "walk \"enter; tap 3; tap 5; kill; wait 9m; enter\" (steps: enter, tap N, play, refill coins|video|close|continue, guide, kill, wait 30s|9m|2h|1d)";
    public CommandOptions Options { get; } = new("walk STEPS");

    public int Run(CommandArgs command, TextWriter output)
    {
        var args = command.Positionals;
        if (args.Count != 2 || args[0] != "walk") return command.Refuse(output);
        int level = command.Get(m_Level) ?? -1;
        var prefs = command.GetAll(m_SetPref).OfType<SetPref>().ToList();
        var now = command.Get(m_FakeNow) ?? TimeProvider.System.GetLocalNow().DateTime;
        var steps = new List<(string Verb, string Value)>();
        foreach (var part in args[1].Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var words = part.Split(' ', 2, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            var step = (Verb: words[0], Value: words.Length > 1 ? words[1] : "");
            bool ok = step.Verb switch
            {
                "enter" or "kill" or "play" or "guide" => step.Value.Length == 0,
                "refill" => step.Value is "coins" or "video" or "close" or "continue",
                "tap" => int.TryParse(step.Value, NumberStyles.None, CultureInfo.InvariantCulture, out _),
                "wait" => TryDuration(step.Value, out _),
                _ => false,
            };
            if (!ok) return command.Refuse(output, $"\"{part}\" is not a step (enter, tap N, play, refill coins|video|close|continue, guide, kill, wait 30s|9m|2h|1d)");
            steps.Add(step);
        }

        if (!DataFolder.TryResolve(EngineContext.Current.GetService<Program.RunOptions>().DataDir, out var folder, out var error))
            return command.Refuse(output, error);
        output.WriteLine($"walk on {folder}, clock at {Show(now)}");
        Walk? walk = null;
        try
        {
            foreach (var (verb, value) in steps)
            {
                switch (verb)
                {
                    case "enter":
                    case "play":
                        walk ??= new Walk(folder, now, level, prefs, output);
                        level = -1;
                        prefs.Clear();
                        if (verb == "enter") walk.Enter(output);
                        else walk.Play(output);
                        break;
                    case "refill":
                        if (walk == null) output.WriteLine($"refill {value}: no run; play first");
                        else walk.Refill(value, output);
                        break;
                    case "guide":
                        if (walk == null) output.WriteLine("guide: no run; play first");
                        else walk.Guide(output);
                        break;
                    case "tap":
                        if (walk == null) output.WriteLine($"tap {value}: no run; enter first");
                        else walk.Tap(int.Parse(value, CultureInfo.InvariantCulture), output);
                        break;
                    case "kill":
                        output.WriteLine(walk == null ? "kill: no run" : "kill: the run ends inside the level; nothing more is saved");
                        walk?.Dispose();
                        walk = null;
                        break;
                    case "wait":
                        TryDuration(value, out var span);
                        now += span;
                        walk?.MoveClock(now);
                        output.WriteLine($"wait {value}: clock at {Show(now)}");
                        break;
                }
            }
        }
        finally
        {
            walk?.Dispose();
        }
        return 0;
    }

    private static string Show(DateTime t) => t.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    private static bool TryDuration(string text, out TimeSpan span)
    {
        span = default;
        if (text.Length < 2 || !double.TryParse(text[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out double n) || n < 0 || n > 1e6)
            return false;
        switch (text[^1])
        {
            case 's': span = TimeSpan.FromSeconds(n); return true;
            case 'm': span = TimeSpan.FromMinutes(n); return true;
            case 'h': span = TimeSpan.FromHours(n); return true;
            case 'd': span = TimeSpan.FromDays(n); return true;
            default: return false;
        }
    }

    /// <summary>One run of the game over the store file: what the application holds between its start and its end.</summary>
    private sealed class Walk : IDisposable
    {
        private readonly PreferencesStore m_Store;
        private readonly HeadlessHost m_Host;
        private LevelRulePlayer? m_Rules;

        public Walk(string folder, DateTime now, int level, IReadOnlyList<SetPref> prefs, TextWriter output)
        {
            m_Store = PreferencesStore.Open(folder);
            m_Host = new HeadlessHost(localNow: now, timeZone: TimeZoneInfo.Utc, preferences: m_Store);
            StandinJournal.Current.Folder = Path.Combine(folder, GameRoad.JournalFolder);
            DataFolder.Use(folder);
            GameRoad.ApplyPrefs(prefs);
            // The application's start brings analytics up, so what the walk sends is logged (and
            // what an earlier start kept is sent); the clock is then put back to the start's time.
            Vrinsoft.AnalyticsManager.Initialize(null);
            m_Host.StepUntil(Vrinsoft.AnalyticsManager.IsInitialized, maxFrames: 10);
            m_Host.Clock.SetLocalNow(now);
            if (level >= 0) PlayerModule.Instance.CurrentLevel = level;
            m_Host.StepsAwaitWork = true;
            var assets = LevelAssetManager.Instance;
            if (!m_Host.StepUntil(() => assets.IsInitData, maxFrames: 600)) output.WriteLine("start: the level content did not load");
            output.WriteLine($"start: saved data {m_Store.Path ?? "(in memory)"}, current level {PlayerModule.Instance.CurrentLevel}");
        }

        public void Enter(TextWriter output)
        {
            var player = PlayerModule.Instance;
            var assets = LevelAssetManager.Instance;
            m_Rules = null;
            var gameLevel = player.GetGameLevel(assets.LevelGroupIndex, assets.IsServerLevel);
            if (gameLevel == null)
            {
                output.WriteLine($"enter: level {player.CurrentLevel} is not in the tables");
                Flush(output);
                return;
            }
            int before = player.PlayTimes;
            LevelData? data = gameLevel.Mode == GameMode.BlockType
                ? player.GetBlockLevel(assets.LevelGroupIndex, assets.IsServerLevel, gameLevel)
                : player.GetModelLevel(assets.LevelGroupIndex, assets.IsServerLevel, gameLevel);
            Flush(output);
            var what = $"level {gameLevel.Level} ({gameLevel.Mode} {gameLevel.ModeLevel} \"{gameLevel.Name}\")";
            if (data == null)
            {
                output.WriteLine($"enter: {what} has no playable data; PlayTimes {player.PlayTimes}");
                return;
            }
            bool resumed = player.PlayTimes == before;
            output.WriteLine($"enter: {what} {(resumed ? "resumed" : "fresh")}, {data.FindScrewNum}/{data.ScrewList.Count} screws collected, "
                             + $"{data.ScrewList.Count(s => !s.State.IsInLayout())} off the board; PlayTimes {player.PlayTimes}");
            if (data is BlockLevelData)
            {
                m_Rules = new LevelRulePlayer(data);
                m_Rules.Start();
            }
            else
            {
                output.WriteLine("  (a model level: its screws are taken through its views, which this walk has not; taps are refused)");
            }
        }

        public void Tap(int index, TextWriter output)
        {
            if (m_Rules?.Level is not BlockLevelData level)
            {
                output.WriteLine($"tap {index}: no block level in play");
                return;
            }
            if (index < 0 || index >= level.ScrewList.Count)
            {
                output.WriteLine($"tap {index}: the level has screws 0 to {level.ScrewList.Count - 1}");
                return;
            }
            var screw = (ScrewData)level.ScrewList[index];
            if (!screw.State.IsInLayout() || !level.CanClick(screw))
            {
                output.WriteLine($"tap {index}: {(screw.State.IsInLayout() ? "covered" : "no longer on the board")}; nothing happens");
                return;
            }
            var played = m_Rules.Tap(screw);
            var player = PlayerModule.Instance;
            if (level.HasProgress() && !player.IsCurrentUseHeart) player.RecordUseHeart();
            player.SaveHistory();
            var result = played.Count > 0 ? played[^1].Result : StepResult.None;
            output.WriteLine($"tap {index}: {played.Count} action(s), last {result}; {level.FindScrewNum}/{level.ScrewList.Count} collected; saved");
            Flush(output);
        }

        // ---- the road: Play and the refill of lives ----

        private SceneController? m_Road;

        private static string Stock()
        {
            var stock = ConsumableManager.Instance;
            return $"hearts {stock.GetHeartNum(HeartType.Heart)} of {ConsumableManager.GetHeartMax(HeartType.Heart)}, coins {stock.GetCurrencyNum(CurrencyType.Coin)}";
        }

        /// <summary>The game's own start, once a run, up to its first screen after the loading screen.</summary>
        private bool StartRoad(TextWriter output)
        {
            if (m_Road != null) return true;
            m_Road = StartScene.Build();
            bool accepted = false;
            bool arrived = m_Host.StepUntil(() =>
            {
                // A first start shows the privacy notice: the walk accepts it, as the player would.
                if (UIManager.CheckInstance() && UIManager.Instance.GetUI(UIPath.GetPath(Dialog.Privacy)) is PrivacyDialog { m_CanvasGroup.Interactable: true } notice)
                {
                    notice.OnClickOKBtn();
                    accepted = true;
                }
                return m_Road.CurrentScene != GameScene.Load;
            }, 1f / 60f, 60 * 30);
            if (accepted) output.WriteLine("start: the privacy notice was accepted");
            Flush(output);
            if (!arrived) output.WriteLine("start: the loading screen did not end");
            return arrived;
        }

        /// <summary>Play on the home screen: the level starts, or without a heart the refill of lives opens.</summary>
        public void Play(TextWriter output)
        {
            if (!StartRoad(output)) return;
            var player = PlayerModule.Instance;
            if (m_Road!.CurrentScene == GameScene.Game)
            {
                output.WriteLine($"play: level {player.CurrentLevel} has no home screen before it; the start-up entered it ({Stock()})");
                return;
            }
            if (m_Road.CurrentScene != GameScene.Home)
            {
                output.WriteLine($"play: the road is at {m_Road.CurrentScene}, not at home");
                return;
            }
            player.HomeEnterLevel();
            Settle(output, "play");
        }

        /// <summary>Follows the lesson of the level on screen to its end.</summary>
        public void Guide(TextWriter output)
        {
            if (m_Road?.CurrentScene != GameScene.Game)
            {
                output.WriteLine("guide: no level is on screen; play first");
                return;
            }
            new GuideWalk(m_Host, output).Run();
            Flush(output);
        }

        /// <summary>Presses a button of the open refill dialog.</summary>
        public void Refill(string button, TextWriter output)
        {
            var dialog = UIManager.CheckInstance() && UIManager.Instance.HasUIShow(Dialog.RefillLive) ? UIManager.Instance.GetUI<RefillLiveDialog>(Dialog.RefillLive) : null;
            if (dialog == null)
            {
                output.WriteLine($"refill {button}: no refill dialog is open");
                return;
            }
            switch (button)
            {
                case "coins": dialog.OnClickCoinBtn(); break;
                case "video":
                    dialog.OnClickVideoBtn();
                    // The advert plays to its end (or none is ready).
                    m_Host.StepUntil(() => StandinAdvert.Shown.Count == 0 && m_Host.Runtime.Time.FrameCount > 0, 1f / 60f, 60 * 60);
                    break;
                case "close": dialog.OnClickCloseBtn(); break;
                default: dialog.OnClickContinueBtn(); break;
            }
            Settle(output, $"refill {button}");
        }

        /// <summary>Steps until the level's screen, the home screen's shop or an open refill; says which.</summary>
        private void Settle(TextWriter output, string what)
        {
            var player = PlayerModule.Instance;
            var ui = UIManager.Instance;
            m_Host.StepFrames(10, 1f / 60f);
            m_Host.StepUntil(() => m_Road!.CurrentScene == GameScene.Game || (m_Road.CurrentScene == GameScene.Home && !ui.HasOpenDailogOrPanel()) || ui.HasUIShow(Dialog.RefillLive), 1f / 60f, 60 * 10);
            Flush(output);
            string where = m_Road!.CurrentScene == GameScene.Game ? $"level {player.CurrentLevel} started (enter way {player.EnterGameType})"
                : ui.HasUIShow(Dialog.RefillLive) ? "the refill dialog is open"
                : player.NowHomeType == HomeUIType.Shop ? "at home, on the shop tab"
                : "at home";
            var toasts = ui.Toasts.Select(t => $" (toast: {t.Message})");
            output.WriteLine($"{what}: {where}; {Stock()}{string.Concat(toasts)}");
        }

        public void MoveClock(DateTime now)
        {
            m_Host.Clock.SetLocalNow(now);
            TimeCenter.Instance.UpdateNowTime(false);
        }

        // Warnings and errors of the run (a save discarded, a level refused) go to the output as they come.
        private int m_Printed;

        private void Flush(TextWriter output) => m_Printed = DevHost.PrintWarnings(m_Host, output, m_Printed);

        public void Dispose()
        {
            m_Host.Dispose();
            m_Store.Dispose();
        }
    }
}
