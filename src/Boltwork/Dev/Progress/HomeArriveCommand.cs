using System.Globalization;
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.Storage;
using Boltwork.Game;

namespace Boltwork.Dev;

/// <summary>
/// `dev home-arrive [--fake-now T] [--level N]`: the sign-in calendar's step of the home dialog queue, run
/// headless on the saved data of the data folder as arriving home runs it: above level 10, once
/// a day and not after today's claim, the calendar opens by itself (the showing is saved); the
/// command then closes it with its close button, and prints whether the queue was told it
/// was shown. Until the home screen calls the step itself.
/// </summary>
public sealed class HomeArriveCommand : IDevCommand
{
    private const string Format = "yyyy-MM-dd HH:mm:ss";

    private readonly CommandOption<DateTime?> m_FakeNow;
    private readonly CommandOption<int> m_Level;

    public HomeArriveCommand()
    {
        m_Level = Options.Int("--level", "N", "the current level to save before arriving (else the saved one)", -1, 0, 1_000_000).HideDefault();
        m_FakeNow = Options.Value<DateTime?>("--fake-now", "T", "the clock's reading instead of now (in UTC)",
            "a date and time (2025-03-02T12:00:00)", ClockCommand.ReadTime, null);
    }

    public string Name => "home-arrive";
    public string Summary => "the sign-in calendar's step of the home queue on the saved data of --data-dir: does it open by itself, and what the queue hears";
    public CommandOptions Options { get; } = new();

    public int Run(CommandArgs args, TextWriter output)
    {
        if (!DataFolder.TryResolve(EngineContext.Current.GetService<Program.RunOptions>().DataDir, out var folder, out var error))
            return args.Refuse(output, error);
        using var store = PreferencesStore.Open(folder);
        using var host = DevHost.Start(args.Get(m_FakeNow), store);
        var camera = new Node("Main Camera") { Tag = Camera.MainCameraTag, LocalPosition = GameConst.CameraPos };
        camera.AddComponent<Camera>();
        if (args.Has(m_Level)) PlayerModule.Instance.CurrentLevel = args.Get(m_Level);
        var clock = TimeCenter.Instance;
        var data = DailySigninManager.GetDailySigninData();
        output.WriteLine($"home arrival at {Show(clock.GetNowTime())}, level {PlayerModule.Instance.CurrentLevel}, data of {store.Path}");
        output.WriteLine($"  calendar last shown {Show(data.m_DialogShowTime)}, last claim {Show(data.m_ClaimTime)}, next day {data.m_DailySigninCount + 1}, {data.m_TotalClaim} claims");

        bool? shown = null;
        DailySigninManager.TryShowHomeDailySignin(s => shown = s);
        if (UIManager.Instance.GetUI<DailySigninDialog>(Dialog.DailySignin) is { } dialog)
        {
            output.WriteLine("  the calendar opened by itself; closing it with its close button");
            host.StepSeconds(0.5, 1f / 60f);
            dialog.OnClickCloseBtn();
            host.StepSeconds(0.5, 1f / 60f);
        }
        output.WriteLine(shown switch
        {
            true => "the home queue goes on: the calendar was shown",
            false => "the home queue goes on: nothing shown (level 10 or below, shown today already, or claimed today)",
            null => "the home queue is still waiting for the calendar",
        });
        DevHost.PrintWarnings(host, output);
        return 0;
    }

    private static string Show(DateTime t) => t == DateTime.MinValue ? "never" : t.ToString(Format, CultureInfo.InvariantCulture);
}
