using System.Globalization;
using System.Text.Json;
using Boltwork.Engine;

namespace Vrinsoft.Standins;

/// <summary>The notification channel as registered.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, string Importance, bool ShowsBadge, bool Lights, bool Vibration, string LockScreen);

/// <summary>One notification the phone holds: scheduled (due at <see cref="FireUnixMs"/>, repeating every <see cref="RepeatSeconds"/> when above 0) or shown.</summary>
public sealed record PhoneNotification(int Id, string Title, string Text, string Data, string Channel, long FireUnixMs, int RepeatSeconds, string SmallIcon, string LargeIcon);

/// <summary>What the phone says of the notification the player last responded to.</summary>
public enum ResponseStatus
{
    Pending,
    None,
    Present,
}

public sealed partial class NotificationStandin
{
    private readonly List<Action<PhoneNotification>> m_Listeners = new();
    private readonly List<PhoneNotification> m_Displayed = new();
    private List<PhoneNotification>? m_Scheduled;
    private int m_FirstAskFrame = -1;

    /// <summary>The channel registered, if any.</summary>
    public NotificationChannel? Channel { get; private set; }

    /// <summary>The notification the game was opened from in this run (--from-notification ID), if any.</summary>
    public int? OpenedFromId { get; set; }

    /// <summary>What is scheduled, kept by the phone between runs.</summary>
    public IReadOnlyList<PhoneNotification> Scheduled => LoadScheduled();

    /// <summary>What arrived in this run and was not cleared.</summary>
    public IReadOnlyList<PhoneNotification> Displayed => m_Displayed;

    public void RegisterChannel(NotificationChannel channel)
    {
        Channel = channel;
        Record("registerChannel", ("id", channel.Id), ("name", channel.Name), ("importance", channel.Importance));
    }

    /// <summary>Schedules a notification; the phone's id comes back at once.</summary>
    public int Schedule(string title, string text, string data, string channel, long fireUnixMs, int repeatSeconds, string smallIcon = "", string largeIcon = "")
    {
        int id = int.TryParse(StandinState.Get(Service, "next_id"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 1;
        StandinState.Set(Service, "next_id", (id + 1).ToString(CultureInfo.InvariantCulture));
        var item = new PhoneNotification(id, title, text, data, channel, fireUnixMs, Math.Max(0, repeatSeconds), smallIcon, largeIcon);
        LoadScheduled().Add(item);
        SaveScheduled();
        Record("schedule", ("id", id), ("title", title), ("fireAt", fireUnixMs), ("repeatSeconds", item.RepeatSeconds));
        WatchDue();
        return id;
    }

    /// <summary>Cancels every scheduled notification and clears every shown one.</summary>
    public void CancelAll()
    {
        LoadScheduled().Clear();
        SaveScheduled();
        m_Displayed.Clear();
        Record("cancelAll");
    }

    public void CancelAllDisplayed()
    {
        m_Displayed.Clear();
        Record("cancelAllDisplayed");
    }

    /// <summary>Opens the system's notification settings of the app (recorded only).</summary>
    public void OpenSettings() => Record("openSettings");

    /// <summary>Listens for notifications that arrive while the game runs (on the main thread).</summary>
    public void OnNotificationReceived(Action<PhoneNotification> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        m_Listeners.Add(listener);
        WatchDue();
    }

    /// <summary>
    /// The notification the player last responded to: pending for the first few frames after the
    /// first question (notifications.pendingFrames), then none, or the one the game was opened from.
    /// </summary>
    public (ResponseStatus Status, PhoneNotification? Notification) GetLastRespondedNotification()
    {
        int frame = Time.FrameCount;
        if (m_FirstAskFrame < 0) m_FirstAskFrame = frame;
        if (frame - m_FirstAskFrame < Settings.Int("pendingFrames", 3, 0, 600)) return (ResponseStatus.Pending, null);
        if (OpenedFromId is not { } id) return (ResponseStatus.None, null);
        var item = LoadScheduled().FirstOrDefault(n => n.Id == id)
                   ?? new PhoneNotification(id, "Notification " + id.ToString(CultureInfo.InvariantCulture), "", "", Channel?.Id ?? "", 0, 0, "", "");
        return (ResponseStatus.Present, item);
    }

    /// <summary>Shows what is due as banners and tells the listeners; repeating ones move to their next time.</summary>
    internal void CheckDue()
    {
        var scheduled = LoadScheduled();
        if (scheduled.Count == 0) return;
        long now = new DateTimeOffset(EngineRuntime.Current.Clock.UtcNow).ToUnixTimeMilliseconds();
        bool changed = false;
        for (int i = 0; i < scheduled.Count; i++)
        {
            var item = scheduled[i];
            if (item.FireUnixMs > now) continue;
            changed = true;
            if (item.RepeatSeconds > 0)
            {
                long next = item.FireUnixMs;
                while (next <= now) next += item.RepeatSeconds * 1000L;
                scheduled[i] = item with { FireUnixMs = next };
            }
            else scheduled.RemoveAt(i--);
            Arrive(item);
        }
        if (changed) SaveScheduled();
    }

    /// <summary>A notification arrives now: a banner in the window, the listeners told.</summary>
    public void Arrive(PhoneNotification item)
    {
        m_Displayed.Add(item);
        Record("arrived", ("id", item.Id), ("title", item.Title));
        StandinBanner.Show(item.Title, item.Text, (float)Settings.Number("bannerSeconds", 4, 0.5, 600));
        foreach (var listener in m_Listeners.ToArray())
            ServicesLayer.Current.Deliver(0, () => Call("arrived", listener, item), "notification arrived");
    }

    private void WatchDue() => ServicesLayer.Current.AddFrameCheck("due notifications", CheckDue);

    private List<PhoneNotification> LoadScheduled()
    {
        if (m_Scheduled != null) return m_Scheduled;
        m_Scheduled = new List<PhoneNotification>();
        var text = StandinState.Get(Service, "scheduled");
        if (string.IsNullOrEmpty(text)) return m_Scheduled;
        try
        {
            m_Scheduled = JsonSerializer.Deserialize<List<PhoneNotification>>(text) ?? new List<PhoneNotification>();
        }
        catch (JsonException e)
        {
            Log.Warning($"Stand-in notifications: the scheduled list does not read ({e.Message}); it starts empty");
        }
        if (m_Scheduled.Count > 0) WatchDue();
        return m_Scheduled;
    }

    private void SaveScheduled() => StandinState.Set(Service, "scheduled", JsonSerializer.Serialize(LoadScheduled()));
}
