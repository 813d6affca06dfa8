using System.Globalization;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Storage;

namespace Boltwork.Game.Tests.Progress;

/// <summary>
/// One run of the player's stock: a host at a fixed local time over a store (give a file store to
/// test a restart), the records saved before the stock starts, and the stock's announcements
/// written down as "UpdatePropNum Drill" or "UpdateCurrencyNum [Coin, 0.3]".
/// </summary>
internal sealed class StockRig : IDisposable
{
    public static readonly DateTime Noon = new(2024, 3, 1, 12, 0, 0);

    public static readonly string[] StockEvents =
    [
        EventName.UpdateCurrencyNum, EventName.UpdatePropNum, EventName.UpdateHeartNum, EventName.UpdateHeartUnlimited, EventName.UpdateHeartMax,
    ];

    public HeadlessHost Host { get; }
    public List<string> Events { get; } = new();

    /// <param name="saved">Records to save before the stock starts: key, then text.</param>
    public StockRig(PreferencesStore? store = null, DateTime? now = null, params (string Key, string Text)[] saved)
    {
        Host = new HeadlessHost(localNow: now ?? Noon, preferences: store);
        StatusManager.Reset("1.0.0");
        Startup.SdkAnalytics.Start(Host);
        foreach (var (key, text) in saved) PlayerPrefsUtil.SetString(key, text);
        foreach (var name in StockEvents) EventManager.Instance.RegisterEvent(name, Write);
    }

    public ConsumableManager Stock => ConsumableManager.Instance;

    public DateTime Now => TimeCenter.Instance.GetNowTime();

    public string? Saved(string key) => PlayerPrefsUtil.Exists(key) ? PlayerPrefsUtil.GetString(key) : null;

    /// <summary>The text of a time record holding one heart time.</summary>
    public static string HeartTime(DateTime time) => "0_" + SplitUtil.TimeToString(time);

    /// <summary>Moves the wall clock on; the game clock follows at once (no frame runs).</summary>
    public void Wait(TimeSpan span)
    {
        Host.Clock.SetLocalNow(Host.Clock.GetLocalNow().DateTime + span);
        TimeCenter.Instance.UpdateNowTime(false);
    }

    /// <summary>The announcements since the last call, then forgotten.</summary>
    public List<string> TakeEvents()
    {
        var list = new List<string>(Events);
        Events.Clear();
        return list;
    }

    public void Write(EventInfo info)
    {
        static string Text(object? o) => o is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : o?.ToString() ?? "null";
        Events.Add(info.ValueList != null ? $"{info.Name} [{string.Join(", ", info.ValueList.Select(Text))}]"
            : info.Value != null ? $"{info.Name} {Text(info.Value)}" : info.Name);
    }

    public void Dispose() => Host.Dispose();
}
