using System.Globalization;
using System.Collections;
using Boltwork.Engine;
using Boltwork.Engine.Storage;
using Vrinsoft.Standins;

namespace Vrinsoft;

/// <summary>
/// The SDK's front to the phone's local notifications: the channel, the permission, one-time and
/// repeating notifications with a saved list of what was scheduled, which of them are pending or
/// past, clearing them, and the hub events for the notification that opened the game and for
/// every one that arrives while it runs.
/// </summary>
public static partial class NotificationManager
{
    public const string TAG = "VrinsoftNotification";
    public const string PERMISSION_NOTIFICATIONS = "android.permission.POST_NOTIFICATIONS";
    public const string NOTIFICATION_PREFS_KEY = "VrinsoftScheduledNotifications";
    public const string ANDROID_CHANNEL_ID = "vrinsoft_channel";
    public const string ANDROID_CHANNEL_NAME = "Vrinsoft Notifications";
    public const string ANDROID_CHANNEL_DESCRIPTION = "Vrinsoft game notifications";
    public const string SmallIcon = "icon_0";
    public const string LargeIcon = "icon_1";

    /// <summary>The shortest repeat interval the phone allows, in seconds.</summary>
    public const int MinRepeatSeconds = 60;

    public enum PermissionResult
    {
        GRANTED = 0,
        DENIED = 1,
        DENIED_APP_OP = 2,
    }

    private sealed class State
    {
        public bool IsInitialized;
        public List<NotificationData>? Scheduled;
    }

    private static State Current => EngineContext.Current.GetService<State>();

    public static bool IsInitialized => Current.IsInitialized;

    /// <summary>
    /// Once per run: the saved list, the channel, <see cref="VrinEventHandler.NotificationInitializedEvent"/>,
    /// then the notification the game was opened from (polled once a frame) and every one that
    /// arrives while it runs, each as <see cref="VrinEventHandler.NotificationReceiveEvent"/>.
    /// </summary>
    public static void Initialize()
    {
        var state = Current;
        if (state.IsInitialized) return;
        _ = Scheduled;
        var phone = NotificationStandin.Current;
        phone.RegisterChannel(new NotificationChannel(ANDROID_CHANNEL_ID, ANDROID_CHANNEL_NAME, ANDROID_CHANNEL_DESCRIPTION,
            "High", ShowsBadge: true, Lights: true, Vibration: true, LockScreen: "Public"));
        state.IsInitialized = true;
        VrinEventHandler.NotificationInitializedEvent();
        StatusManager.MonoInstance().StartRoutine(LaunchNotification());
        phone.OnNotificationReceived(item => VrinEventHandler.NotificationReceiveEvent(Reported(item)));
    }

    /// <summary>Asks the phone once a frame for the notification the player opened the game from, until it knows.</summary>
    private static IEnumerator LaunchNotification()
    {
        var phone = NotificationStandin.Current;
        while (true)
        {
            var (status, item) = phone.GetLastRespondedNotification();
            if (status == ResponseStatus.None) yield break;
            if (status == ResponseStatus.Present && item != null)
            {
                VrinEventHandler.NotificationReceiveEvent(Reported(item));
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>A notification as the hub reports it: stamped with the local time of arrival, in ticks.</summary>
    private static NotificationData Reported(PhoneNotification item)
        => new(item.Id, item.Title, item.Text, EngineRuntime.Current.Clock.LocalNow.Ticks, item.Data, false, 0);

    /// <summary>
    /// Asks for the permission to post notifications and calls back with the outcome: inside the
    /// call when it was granted before, else when the player has answered.
    /// </summary>
    public static void RequestPermission(Action<PermissionResult>? callback)
    {
        var phone = NotificationStandin.Current;
        if (phone.HasPermission())
        {
            Answer(PermissionResult.GRANTED, callback);
            return;
        }
        phone.RequestPermission(result => Answer(result, callback));
    }

    private static void Answer(PermissionResult result, Action<PermissionResult>? callback)
    {
        VrinLogger.Log(TAG, result switch
        {
            PermissionResult.GRANTED => "PermissionGranted",
            PermissionResult.DENIED_APP_OP => "PermissionDeniedAndDontAskAgain",
            _ => "PermissionDenied",
        });
        if (callback != null) CallbackGuard.Invoke(nameof(NotificationManager), "permission answer", callback, result);
    }

    public static bool HasPermission() => NotificationStandin.Current.HasPermission();

    /// <summary>The system's notification settings of the app.</summary>
    public static void OpenAppNotificationSettings() => NotificationStandin.Current.OpenSettings();

    /// <summary>Schedules a notification <paramref name="delaySeconds"/> from now (now when not above 0); answers the phone's id.</summary>
    public static int SendNotification(string title, string message, int delaySeconds, string? customData)
    {
        long now = StatusManager.CurrentTimeMillis();
        long target = now + delaySeconds * 1000L;
        long seconds = Math.Max(0, (target - StatusManager.CurrentTimeMillis()) / 1000);
        title ??= "";
        message ??= "";
        customData ??= "";
        int id = NotificationStandin.Current.Schedule(title, message, customData, ANDROID_CHANNEL_ID, now + seconds * 1000, 0, SmallIcon, LargeIcon);
        Add(new NotificationData(id, title, message, target, customData, false, 0));
        VrinLogger.Log(TAG, string.Format(CultureInfo.InvariantCulture, "已安排通知: {0}, {1}秒后发送, ID: {2}", title, delaySeconds, id));
        return id;
    }

    /// <summary>
    /// Schedules a notification at <paramref name="localTime"/> (the phone's zone unless marked UTC);
    /// -1, with a log line, when that is not at least a whole second ahead.
    /// </summary>
    public static int SendNotificationAtTime(string title, string message, DateTime localTime, string? customData)
    {
        if (!TryUnixMillis(localTime, out long at))
        {
            Log.Warning($"{TAG}: the time {localTime:O} of \"{Log.Quote(title)}\" is outside the calendar; not scheduled");
            return -1;
        }
        long delay = (at - StatusManager.CurrentTimeMillis()) / 1000;
        if (delay > 0) return SendNotification(title, message, (int)Math.Min(delay, int.MaxValue), customData);
        VrinLogger.Log(TAG, "通知时间已过期: " + title);
        return -1;
    }

    /// <summary>Schedules a notification first shown <paramref name="delaySeconds"/> from now, then every interval (at least 60 s).</summary>
    public static int SendRepeatingNotification(string title, string message, int delaySeconds, int repeatIntervalSeconds, string? customData)
    {
        int interval = repeatIntervalSeconds;
        if (interval < MinRepeatSeconds)
        {
            VrinLogger.Log(TAG, string.Format(CultureInfo.InvariantCulture, "Android重复通知间隔至少需要60秒，已将{0}秒调整为60秒。", repeatIntervalSeconds));
            interval = MinRepeatSeconds;
        }
        title ??= "";
        message ??= "";
        customData ??= "";
        long target = StatusManager.CurrentTimeMillis() + delaySeconds * 1000L;
        int id = NotificationStandin.Current.Schedule(title, message, customData, ANDROID_CHANNEL_ID, target, interval);
        Add(new NotificationData(id, title, message, target, customData, true, interval));
        VrinLogger.Log(TAG, string.Format(CultureInfo.InvariantCulture, "已安排重复通知: {0}, 首次在{1}秒后, 之后每{2}秒一次, ID: {3}", title, delaySeconds, interval, id));
        return id;
    }

    /// <summary>The scheduled notifications still to come: due later than now, and every repeating one.</summary>
    public static List<NotificationData> GetAllNotifications()
    {
        long now = StatusManager.CurrentTimeMillis();
        var pending = Scheduled.Where(n => n.scheduledTime > now || n.isRecurring).ToList();
        VrinLogger.Log(TAG, string.Format(CultureInfo.InvariantCulture, "获取到 {0} 个待发送通知", pending.Count));
        return pending;
    }

    /// <summary>The one-time notifications whose time has come.</summary>
    public static List<NotificationData> GetSentNotifications()
    {
        long now = StatusManager.CurrentTimeMillis();
        return Scheduled.Where(n => IsSent(n, now)).ToList();
    }

    /// <summary>Clears the phone's tray and drops the one-time records whose time has come.</summary>
    public static void ClearDeliveredNotifications()
    {
        NotificationStandin.Current.CancelAllDisplayed();
        long now = StatusManager.CurrentTimeMillis();
        int removed = Scheduled.RemoveAll(n => IsSent(n, now));
        Save();
        VrinLogger.Log(TAG, string.Format(CultureInfo.InvariantCulture, "已清除所有已送达通知，并从列表中移除了 {0} 条记录", removed));
    }

    /// <summary>Empties the list and cancels every scheduled and shown notification.</summary>
    public static void ClearAllNotifications()
    {
        Scheduled.Clear();
        Save();
        NotificationStandin.Current.CancelAll();
        VrinLogger.Log(TAG, "已清除所有定时消息");
    }

    private static bool IsSent(NotificationData n, long now) => n.scheduledTime <= now && !n.isRecurring;

    private static bool TryUnixMillis(DateTime time, out long millis)
    {
        millis = 0;
        try
        {
            if (time.Kind == DateTimeKind.Utc)
            {
                millis = new DateTimeOffset(time).ToUnixTimeMilliseconds();
                return true;
            }
            var local = DateTime.SpecifyKind(time, DateTimeKind.Unspecified);
            millis = new DateTimeOffset(local, EngineRuntime.Current.Clock.LocalTimeZone.GetUtcOffset(local)).ToUnixTimeMilliseconds();
            return true;
        }
        catch (ArgumentOutOfRangeException)
        {
            return false;
        }
    }
}
