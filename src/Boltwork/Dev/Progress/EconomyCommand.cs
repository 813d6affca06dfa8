using System.Globalization;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Storage;
using Boltwork.Game;

namespace Boltwork.Dev;

/// <summary>
/// `dev economy [--fake-now T] [--use-heart] [--gain-coins N]`: starts the player's stock on the
/// saved data of the data folder, as the game's start does (hearts earned while it was closed are
/// granted, ended unlimited time removed), applies the asked changes and prints coins owned and
/// shown, props, hearts, the heart timer and the unlimited time. Run it again with a later
/// --fake-now to see hearts come back across closed time.
/// </summary>
public sealed class EconomyCommand : IDevCommand
{
    private const string Format = "yyyy-MM-dd HH:mm:ss";

    private readonly CommandOption<DateTime?> m_FakeNow;
    private readonly CommandOption<bool> m_UseHeart;
    private readonly CommandOption<int> m_GainCoins;

    public EconomyCommand()
    {
        m_FakeNow = Options.Value<DateTime?>("--fake-now", "T", "the clock's reading instead of now (in UTC)",
            "a date and time (2024-03-01T12:00:00)", ClockCommand.ReadTime, null);
        m_UseHeart = Options.Flag("--use-heart", "spend one heart, as losing a level does");
        m_GainCoins = Options.Int("--gain-coins", "N", "coins to add, as the debug panel adds them", fallback: 0, min: 0, max: 1_000_000);
    }

    public string Name => "economy";
    public string Summary => "prints the coins, props, hearts, heart timer and unlimited hearts saved in --data-dir, after the start's regeneration";
    public CommandOptions Options { get; } = new();

    public int Run(CommandArgs args, TextWriter output)
    {
        if (!DataFolder.TryResolve(EngineContext.Current.GetService<Program.RunOptions>().DataDir, out var folder, out var error))
            return args.Refuse(output, error);
        using var store = PreferencesStore.Open(folder);
        using var host = DevHost.Start(args.Get(m_FakeNow), store);
        var now = host.Clock.GetLocalNow().DateTime;
        var stock = ConsumableManager.Instance;
        var clock = TimeCenter.Instance;
        output.WriteLine($"economy of {store.Path ?? "(in memory)"} at {Show(clock.GetNowTime())}");
        if (clock.GetNowTime() != now)
            output.WriteLine($"  (the game clock does not follow {Show(now)}: it trusts the device only on the saved date or the day after)");

        int coins = args.Get(m_GainCoins);
        if (coins > 0)
        {
            stock.TestGainCurrency(CurrencyType.Coin, coins);
            output.WriteLine($"gain-coins: {coins} added");
        }
        if (args.Get(m_UseHeart))
            output.WriteLine(stock.UseHeart(HeartType.Heart) ? "use-heart: one spent" : "use-heart: no heart to spend");

        Print(stock, clock.GetNowTime(), output);
        DevHost.PrintWarnings(host, output);
        return 0;
    }

    private static void Print(ConsumableManager stock, DateTime now, TextWriter output)
    {
        var heart = HeartType.Heart;
        output.WriteLine($"coins: {stock.GetCurrencyNum(CurrencyType.Coin)} owned, {stock.GetCurrencyShowNum(CurrencyType.Coin)} shown");
        output.WriteLine("props: " + string.Join(", ", GameConst.PropTypeList.Select(p => $"{p} {stock.GetPropNum(p)}")));
        output.WriteLine($"hearts: {stock.GetHeartNum(heart)} of {ConsumableManager.GetHeartMax(heart)}");
        output.WriteLine(stock.TryGetHeartCD(heart, out var due)
            ? $"heart timer: next heart at {Show(due)} (in {Span(due - now)})"
            : "heart timer: none");
        output.WriteLine(stock.TryGetHeartUnlimited(heart, out var end)
            ? $"unlimited hearts: until {Show(end)} (for {Span(end - now)})"
            : "unlimited hearts: none");
    }

    private static string Show(DateTime t) => t.ToString(Format, CultureInfo.InvariantCulture);

    private static string Span(TimeSpan span) => span < TimeSpan.Zero ? "0s" : ExtensionMethod.GetTimeSpanText(span);
}
