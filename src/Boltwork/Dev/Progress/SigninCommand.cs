using System.Globalization;
using Boltwork.Engine.Hosting;
using Boltwork.Game;
using Boltwork.Window;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Dev;

/// <summary>
/// `dev signin [--fake-now 2025-03-02T23:59:59] [--level 12] [--day D] [--claim]… [--video] [--seconds S]`:
/// the sign-in calendar's day rule in a headless run on a store in memory (nothing saved). It
/// prints the day to claim and whether the calendar would open by itself, then makes each
/// --claim (doubled by a video watched to its end with --video), stepping --seconds between
/// them, and prints what each paid or why it was refused.
/// </summary>
public sealed class SigninCommand : IDevCommand
{
    private const string Format = "yyyy-MM-dd HH:mm:ss";

    private readonly CommandOption<DateTime?> m_FakeNow;
    private readonly CommandOption<int> m_Level;
    private readonly CommandOption<int> m_Day;
    private readonly CommandOption<bool> m_Claim;
    private readonly CommandOption<bool> m_Video;
    private readonly CommandOption<double> m_Seconds;

    public SigninCommand()
    {
        m_FakeNow = Options.Value<DateTime?>("--fake-now", "T", "the wall clock's first reading instead of now (in UTC)",
            "a date and time (2025-03-02T23:59:59)", ClockCommand.ReadTime, null);
        m_Level = Options.Int("--level", "N", "the player's current level", 12, 0, 1_000_000);
        m_Day = Options.Int("--day", "D", "the day the first claim pays, 1 to 7 (the days before it claimed, the last one yesterday)", 1, 1, 7);
        m_Claim = Options.Flag("--claim", "claim today's day (give it again for more claims)");
        m_Video = Options.Flag("--video", "claims are doubled by a rewarded video watched to its end");
        m_Seconds = Options.Number("--seconds", "S", "seconds stepped after each claim", 0, 0, 172_800);
    }

    public string Name => "signin";
    public string Summary => "the sign-in calendar's day rule headless: the day to claim, the automatic opening, and claims a given number of seconds apart";
    public CommandOptions Options { get; } = new();

    public int Run(CommandArgs args, TextWriter output)
    {
        using var host = DevHost.Start(args.Get(m_FakeNow));
        int level = args.Get(m_Level);
        PlayerModule.Instance.CurrentLevel = level;
        DailyScenes.SigninRecordBefore(args.Get(m_Day))?.Save();
        _ = ConsumableManager.Instance;
        bool video = args.Get(m_Video);
        if (video) StartAdverts(host);

        output.WriteLine($"sign-in at {Show(Now)}, level {level}");
        Print(output);
        int claims = args.GetAll(m_Claim).Count;
        double seconds = args.Get(m_Seconds);
        for (int i = 0; i < claims; i++)
        {
            Claim(host, video, output);
            if (seconds <= 0) continue;
            host.StepSeconds(seconds, 0.25f);
            output.WriteLine($"  {seconds.ToString(CultureInfo.InvariantCulture)} s later: {Show(Now)}");
            Print(output);
        }
        DevHost.PrintWarnings(host, output);
        return 0;
    }

    private static DateTime Now => TimeCenter.Instance.GetNowTime();

    private static string Show(DateTime t) => t.ToString(Format, CultureInfo.InvariantCulture);

    /// <summary>
    /// Videos ready and watched to their end without waiting. The mediation SDK is told to start
    /// at once and the few frames it takes leave the device's clock where it was.
    /// </summary>
    internal static void StartAdverts(HeadlessHost host)
    {
        var network = AdNetworkStandin.Current;
        network.Script.Rule("start").Delay = 0f;
        var clock = host.Clock.GetLocalNow().DateTime;
        AdManager.Initialize(new AdSdkConfig());
        host.StepUntil(AdManager.IsInitialized, 0.001f, 60);
        host.Clock.SetLocalNow(clock);
        network.RewardedReady = true;
        network.RewardEarned = true;
        network.ShowSeconds = 0f;
    }

    private static void Print(TextWriter output)
    {
        bool canClaim = DailySigninManager.CanClaim(out int day);
        string auto = DailySigninManager.CanShowDialog() ? "yes" : "no";
        output.WriteLine(canClaim
            ? $"  day {day + 1} to claim; the calendar opens by itself on arriving home: {auto}"
            : $"  day {day + 1} claimed today; the next claim after midnight; opens by itself: {auto}");
    }

    private static void Claim(HeadlessHost host, bool video, TextWriter output)
    {
        var stock = ConsumableManager.Instance;
        int coins = stock.GetCurrencyNum(CurrencyType.Coin);
        DailySigninConfig? paid = null;
        bool refused = false;
        if (!video)
        {
            if (DailySigninManager.ClaimReward(out var config)) paid = config;
            else refused = true;
        }
        else
        {
            DailySigninManager.ClaimRewardByVideo(c => paid = c, _ => refused = true);
            host.StepUntil(() => paid != null || refused, maxFrames: 600, deltaTime: 1f / 60f);
        }
        if (paid == null)
        {
            output.WriteLine($"claim at {Show(Now)}: refused, today is already claimed");
            return;
        }
        DailySigninManager.AnnounceClaim();
        var rewards = paid.GetRewardData(video ? DailySigninManager.Const.AdRewardMultiplier : 1);
        output.WriteLine($"claim at {Show(Now)}: day {paid.m_Id + 1} paid {string.Join(" and ", rewards.Select(r => $"{r.Type} {r.Num}"))}"
                         + $"{(video ? " (doubled by the video)" : "")}; coins {coins} -> {stock.GetCurrencyNum(CurrencyType.Coin)}, {DailySigninManager.GetTotalClaim()} claims in all");
        Print(output);
    }
}
