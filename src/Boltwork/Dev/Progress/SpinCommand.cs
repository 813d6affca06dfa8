/*
 * Runs the game's own wheel inside a headless host and reports what it does as text. Run builds
 * the world in order: host, player level, remote switch, remote configuration, adverts, then the
 * wheel with its seeded random source. It takes the requested spins in a loop, waiting on each
 * one's callbacks, and afterwards steps time with a listener for the wheel's change event. Print
 * reads the wheel's state afresh at each stage, so successive blocks of output show what a spin or
 * a new day changed.
 */
using System.Globalization;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Game;
using Vrinsoft.Standins;

namespace Boltwork.Dev;

/// <summary>
/// `dev spin [--fake-now 2025-03-02T07:59:40] [--level 12] [--spins 5] [--seconds 30] [--seed 1] [--off]`:
/// the daily wheel's day rule in a headless run on a store in memory (nothing saved), with the
/// remote switch on (off with --off) and every video watched to its end. It takes the spins one
/// after another, printing each win and the spins left, then steps --seconds and prints each
/// change of the wheel day (at 08:00).
/// </summary>
public sealed class SpinCommand : IDevCommand
{
    private const string Format = "yyyy-MM-dd HH:mm:ss";

    private readonly CommandOption<DateTime?> m_FakeNow;
    private readonly CommandOption<int> m_Level;
    private readonly CommandOption<int> m_Spins;
    private readonly CommandOption<double> m_Seconds;
    private readonly CommandOption<int> m_Seed;
    private readonly CommandOption<bool> m_Off;

    public SpinCommand()
    {
        m_FakeNow = Options.Value<DateTime?>("--fake-now", "T", "the wall clock's first reading instead of now (in UTC)",
            "a date and time (2025-03-02T07:59:40)", ClockCommand.ReadTime, null);
        m_Level = Options.Int("--level", "N", "the player's current level (the wheel opens above 10)", 12, 0, 1_000_000);
        m_Spins = Options.Int("--spins", "N", "spins to take, the first of the day free, the others after a video", 0, 0, 20);
        m_Seconds = Options.Number("--seconds", "S", "seconds stepped after the spins", 0, 0, 172_800);
        m_Seed = Options.Int("--seed", "S", "the seed of the draws", 1);
        m_Off = Options.Flag("--off", "the remote switch is off");
    }

    public string Name => "spin";
    public string Summary => "the daily wheel's day rule headless: spins with their wins and the spins left, then the 08:00 return over stepped seconds";
    public CommandOptions Options { get; } = new();

    public int Run(CommandArgs args, TextWriter output)
    {
        using var host = DevHost.Start(args.Get(m_FakeNow));
        int level = args.Get(m_Level);
        PlayerModule.Instance.CurrentLevel = level;
        bool on = !args.Get(m_Off);
        // The switch is set before the remote configuration is initialised on the next line; with
        // --off no value is activated for it at all.
        if (on) RemoteConfigStandin.Current.SetActivated(RemoteManager.RemoteConfigKey.k_spin_on, 1);
        Vrinsoft.FirebaseRemoteConfig.Initialization();
        SigninCommand.StartAdverts(host);
        _ = ConsumableManager.Instance;
        var wheel = DailySpinManager.Instance;
        wheel.Random = new SeededRandom(args.Get(m_Seed));

        output.WriteLine($"wheel at {Show(Now)}, level {level}, switch {(on ? "on" : "off")}{(wheel.IsUnlock() ? "" : ": locked")}");
        Print(wheel, output);
        for (int i = 1, spins = args.Get(m_Spins); i <= spins; i++)
        {
            // Read before the spin, because taking it can change whether the next one is free; the
            // same value decides the video argument and the label printed afterwards.
            wheel.GetRemainNum(out bool isFree);
            string? won = null;
            bool refused = false;
            // One of two callbacks answers: the first stores the win's text, the second marks a
            // refusal. Both only set locals, which the stepping below watches.
            wheel.UseSpin(!isFree, (config, reward, multiple) => won = $"segment {config.Index}, {reward.Type} {reward.Num}{(multiple > 1 ? " (its second win: double)" : "")}",
                _ => refused = true);
            // Gives the spin up to 600 frames of 1/60 s, about 10 seconds of game time, to answer.
            // If neither callback has come by then, won is still null and the line printed is the
            // refused one.
            host.StepUntil(() => won != null || refused, 1f / 60f, 600);
            output.WriteLine(won != null
                ? $"spin {i} ({(isFree ? "free" : "video")}): {won}; coins {ConsumableManager.Instance.GetCurrencyNum(CurrencyType.Coin)}"
                : $"spin {i}: refused");
            Print(wheel, output);
        }

        double seconds = args.Get(m_Seconds);
        if (seconds > 0)
        {
            output.WriteLine($"stepping {seconds.ToString(CultureInfo.InvariantCulture)} s:");
            // Registered after the spins, so updates raised by the spins themselves are not
            // printed as new days.
            EventManager.Instance.RegisterEvent(EventName.UpdateDailySpinRemainNum, _ =>
            {
                output.WriteLine($"  {Show(Now)} a new wheel day ({wheel.GetNowDate():yyyy-MM-dd})");
                Print(wheel, output);
            });
            // Quarter-second steps keep long runs affordable: the largest --seconds, 172800 (two
            // days), takes 691200 steps.
            host.StepSeconds(seconds, 0.25f);
            output.WriteLine($"  {Show(Now)} end");
            Print(wheel, output);
        }
        DevHost.PrintWarnings(host, output);
        return 0;
    }

    /// <summary>
    /// The game's clock, so printed times follow the stepped time and --fake-now.
    /// </summary>
    private static DateTime Now => TimeCenter.Instance.GetNowTime();

    private static string Show(DateTime t) => t.ToString(Format, CultureInfo.InvariantCulture);

    private static void Print(DailySpinManager wheel, TextWriter output)
    {
        int left = wheel.GetRemainNum(out bool isFree);
        var wins = string.Join(",", wheel.GetSpinRewardList());
        output.WriteLine($"  {left} left{(isFree ? ", the next free" : "")}; wins today {wins}; next wheel day in {ExtensionMethod.GetTimeSpanText(wheel.GetCDTime())}");
    }
}
