/*
 * Exercises NotificationManager against a HeadlessHost, whose clock moves as the tests step it,
 * and NotificationStandin, which plays the phone's notification service. Most tests build a host,
 * call the manager, step time and then compare three views of the result: the manager's pending
 * and sent lists, what the phone holds, and the tagged log lines. The list is saved as JSON in the
 * host's preferences, so restarts are played by giving two hosts in turn the same
 * PreferencesStore. Settings, saved text and event subscribers have to be in place before the call
 * that reads or raises them.
 */
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Storage;
using Vrinsoft;
using Vrinsoft.Standins;
using Result = Vrinsoft.NotificationManager.PermissionResult;

namespace Boltwork.Sdk.Tests;

public class NotificationManagerTests
{
    /// <summary>
    /// The list's JSON is saved under this key. Text that can't be read is copied to the same key
    /// with "_Backup" appended.
    /// </summary>
    private const string Key = NotificationManager.NOTIFICATION_PREFS_KEY;

    /// <summary>
    /// Verbose logging is switched on only after the host exists, because the flag is saved in that
    /// host's preferences; without it the lines that Lines looks for would not be written.
    /// </summary>
    private static HeadlessHost Host(PreferencesStore? store = null, DateTime? localNow = null)
    {
        var host = new HeadlessHost(preferences: store, localNow: localNow);
        VrinLogger.SetVerboseLogging(true);
        Vrinsoft.StatusManager.SessionStart();
        return host;
    }

    /// <summary>
    /// Keeps the lines tagged for notifications and strips the tag, which is 31 characters long: 8
    /// for "[VSLog] ", 22 for the bracketed name and 1 space. TrimEnd drops the space the logger
    /// puts after each message. A changed tag needs both the filter and the 31 adjusted.
    /// </summary>
    private static List<string> Lines(HeadlessHost host)
        => host.Log.Lines.Where(l => l.StartsWith("[VSLog] [VrinsoftNotification] ", StringComparison.Ordinal)).Select(l => l[31..].TrimEnd()).ToList();

    [Fact]
    public void TheStartRegistersTheChannelOnceAndReportsItself()
    {
        using var host = Host();
        int initialised = 0;
        VrinEventHandler.OnNotificationInitializedEvent += () => initialised++;
        NotificationManager.Initialize();
        // The repeated call has to be a no-op; a second start would raise the event again and make
        // the count 2.
        NotificationManager.Initialize();
        Assert.True(NotificationManager.IsInitialized);
        Assert.Equal(1, initialised);
        Assert.Equal(new NotificationChannel("vrinsoft_channel", "Vrinsoft Notifications", "Vrinsoft game notifications", "High", true, true, true, "Public"),
            NotificationStandin.Current.Channel);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(7)]
    public void ALaunchFromANotificationReportsItOnceAfterTheStartAndANormalOneNothing(int? openedFrom)
    {
        using var host = Host();
        // Has to be set before Initialize, since the report of the launch follows from the start.
        // Null stands for a normal launch.
        NotificationStandin.Current.OpenedFromId = openedFrom;
        var events = new List<string>();
        VrinEventHandler.OnNotificationInitializedEvent += () => events.Add("initialised");
        // scheduledTime is read here as .NET ticks, whereas a stored record holds milliseconds, as
        // the test of pending and sent records shows.
        VrinEventHandler.OnNotificationReceiveEventEvent += n => events.Add($"received {n.id} {n.isRecurring} {n.recurringInterval} {new DateTime(n.scheduledTime):HH:mm:ss}");
        NotificationManager.Initialize();
        // The launch report may come some frames after the start, so the frames are stepped in
        // both cases; in the null case they also show that nothing arrives late.
        host.StepFrames(10);
        List<string> expected = openedFrom == null ? ["initialised"] : ["initialised", "received 7 False 0 12:00:00"];
        Assert.Equal(expected, events);
    }

    [Fact]
    public void ANotificationArrivingWhileTheGameRunsIsReportedWithItsLocalTimeOfArrival()
    {
        using var host = Host();
        var received = new List<NotificationData>();
        VrinEventHandler.OnNotificationReceiveEventEvent += received.Add;
        NotificationManager.Initialize();
        // The {0} and {1} in the texts must come through untouched, which would fail if a text
        // were ever used as a format string.
        int id = NotificationManager.SendNotification("Hearts {0} full", "Come {1} back", 3, "offer=deal");
        // A little longer than the 3 s delay, so that the arrival has time to be reported.
        host.StepSeconds(3.3, 0.1f);
        var arrival = Assert.Single(received);
        Assert.Equal((id, "Hearts {0} full", "Come {1} back", "offer=deal", false, 0),
            (arrival.id, arrival.title, arrival.message, arrival.customData, arrival.isRecurring, arrival.recurringInterval));
        // The tolerance of 0.2e7 ticks is 0.2 s, as one second is 10,000,000 ticks. The reported
        // time must therefore lie close to the end of the stepping, not at the moment of sending.
        Assert.Equal(host.Clock.GetLocalNow().DateTime.Ticks, arrival.scheduledTime, 0.2e7);
        Assert.Equal("Hearts {0} full", Assert.Single(StandinBanner.Shown).Title);
        // The record stays in the list after it fired, as sent.
        Assert.Equal([id], NotificationManager.GetSentNotifications().Select(n => n.id));
    }

    [Fact]
    public void OneTimeRecordsMoveFromPendingToSentAtTheirTimeRepeatingOnesStayPending()
    {
        using var host = Host();
        NotificationManager.Initialize();
        // Read just before sending, so that the record's time can be checked exactly as this value
        // plus 10,000 ms; stepping the host in between would break the sum.
        long now = Vrinsoft.StatusManager.CurrentTimeMillis();
        int once = NotificationManager.SendNotification("Once", "m", 10, null);
        int every = NotificationManager.SendRepeatingNotification("Every", "m", 5, 120, "d");
        var record = NotificationManager.GetAllNotifications().Single(n => n.id == once);
        // Custom data passed as null is stored as an empty string.
        Assert.Equal((now + 10_000, "", false, 0), (record.scheduledTime, record.customData, record.isRecurring, record.recurringInterval));
        Assert.Equal([once, every], NotificationManager.GetAllNotifications().Select(n => n.id));
        Assert.Empty(NotificationManager.GetSentNotifications());

        // Twenty steps of 0.5 s bring the clock to the one-time record's moment. The repeating one
        // had its first showing due at 5 s, yet it must stay in the pending list.
        host.StepSeconds(10, 0.5f);
        Assert.Equal([every], NotificationManager.GetAllNotifications().Select(n => n.id));
        Assert.Equal([once], NotificationManager.GetSentNotifications().Select(n => n.id));
        // This last line comes from the GetAllNotifications call above and counts the one pending
        // record; GetSentNotifications wrote no tagged line after it.
        Assert.Equal("获取到 1 个待发送通知", Lines(host)[^1]);
        Assert.Contains("已安排通知: Once, 10秒后发送, ID: " + once, Lines(host));
        Assert.Contains($"已安排重复通知: Every, 首次在5秒后, 之后每120秒一次, ID: {every}", Lines(host));
        // The phone schedules the first at its time, with the icons, the other every 120 s.
        var scheduled = NotificationStandin.Current.Scheduled.Single(n => n.Id == every);
        Assert.Equal((120, ""), (scheduled.RepeatSeconds, scheduled.SmallIcon));

        // Clears the phone's display and also drops the sent record from the saved list, hence the
        // count of 1 in the log. The repeating record is still pending and survives.
        NotificationManager.ClearDeliveredNotifications();
        Assert.Equal("已清除所有已送达通知，并从列表中移除了 1 条记录", Lines(host)[^1]);
        Assert.Empty(NotificationStandin.Current.Displayed);
        Assert.Equal([every], NotificationManager.GetAllNotifications().Select(n => n.id));

        NotificationManager.ClearAllNotifications();
        Assert.Equal("已清除所有定时消息", Lines(host)[^1]);
        Assert.Empty(NotificationManager.GetAllNotifications());
        Assert.Empty(NotificationStandin.Current.Scheduled);
        // Clearing writes an empty list under the key instead of deleting the key.
        Assert.Equal("{\"notifications\":[]}", host.Preferences.GetString(Key));
    }

    [Fact]
    public void ARepeatIntervalBelowAMinuteIsRaisedToOne()
    {
        using var host = Host();
        // 30 s is raised to 60 s both in the stored record and in the phone's schedule, so the two
        // can't drift apart. The first delay of 0 is accepted, and no Initialize is needed before
        // sending.
        int id = NotificationManager.SendRepeatingNotification("R", "m", 0, 30, "");
        Assert.Equal(60, NotificationManager.GetAllNotifications().Single().recurringInterval);
        Assert.Equal(60, NotificationStandin.Current.Scheduled.Single(n => n.Id == id).RepeatSeconds);
        Assert.Contains("Android重复通知间隔至少需要60秒，已将30秒调整为60秒。", Lines(host));
    }

    /// <summary>
    /// The delay is cut to whole seconds: 1.5 s ahead becomes 1, while 0.5 s becomes 0 and is
    /// refused like a time in the past. A delay of -1 in the table marks the refused cases.
    /// </summary>
    [Theory]
    [InlineData(0.5, DateTimeKind.Unspecified, -1)]
    [InlineData(-30, DateTimeKind.Local, -1)]
    [InlineData(1.5, DateTimeKind.Unspecified, 1)]
    [InlineData(3600, DateTimeKind.Unspecified, 3600)]
    public void ATimeIsScheduledOnlyWhenAWholeSecondAhead(double ahead, DateTimeKind kind, int delay)
    {
        // Five hours from UTC, so that mixing up local and UTC time would shift the delay by
        // 18,000 s and fail the test.
        var zone = TimeZoneInfo.CreateCustomTimeZone("+05:00", TimeSpan.FromHours(5), "+05:00", "+05:00");
        // Built directly because Host takes no time zone, so logging has to be switched on here as
        // well.
        using var host = new HeadlessHost(timeZone: zone);
        VrinLogger.SetVerboseLogging(true);
        var at = DateTime.SpecifyKind(host.Clock.GetLocalNow().DateTime.AddSeconds(ahead), kind);
        int id = NotificationManager.SendNotificationAtTime("Later", "m", at, "");
        if (delay < 0)
        {
            Assert.Equal(-1, id);
            // A refusal gives -1, writes exactly this one tagged line and leaves no record behind.
            Assert.Equal(["通知时间已过期: Later"], Lines(host));
            Assert.Empty(NotificationManager.GetAllNotifications());
            return;
        }
        Assert.Contains($"已安排通知: Later, {delay}秒后发送, ID: {id}", Lines(host));
    }

    [Fact]
    public void ATimeMarkedUtcIsReadAsUtcAndOneOutsideTheCalendarIsRefused()
    {
        var zone = TimeZoneInfo.CreateCustomTimeZone("+05:00", TimeSpan.FromHours(5), "+05:00", "+05:00");
        using var host = new HeadlessHost(timeZone: zone);
        VrinLogger.SetVerboseLogging(true);
        // The value carries the kind Utc. Read as local time at +05:00 it would lie 4 h 58 min in
        // the past and be refused instead of giving 120 s.
        int id = NotificationManager.SendNotificationAtTime("Utc", "m", host.Clock.GetUtcNow().UtcDateTime.AddMinutes(2), "");
        Assert.Contains($"已安排通知: Utc, 120秒后发送, ID: {id}", Lines(host));
        // Year 1 at midnight, taken as local time at +05:00, would be five hours before the
        // earliest DateTime in UTC. The call must answer -1 and log it rather than throw.
        Assert.Equal(-1, NotificationManager.SendNotificationAtTime("Min", "m", DateTime.MinValue, ""));
        Assert.True(host.Log.Contains("outside the calendar"));
    }

    [Fact]
    public void TheSavedListComesBackAfterARestartInOrder()
    {
        // The store outlives both hosts and so plays the phone's saved preferences across a
        // restart; it is still read after the second host is gone.
        using var store = PreferencesStore.OpenInMemory();
        var before = new List<NotificationData>();
        using (var host = Host(store))
        {
            NotificationManager.Initialize();
            // Quotes, a line break, JSON inside the custom data and, further down, non-ASCII
            // letters and an empty message all have to survive the escaping.
            NotificationManager.SendNotification("A \"quoted\" title", "line\nbreak", 60, "{\"k\":1}");
            NotificationManager.SendRepeatingNotification("B", "every day", 10, 86_400, "");
            NotificationManager.SendNotification("C ünï", "", 0, "x");
            // Pending and sent are joined so that a record is compared whichever list it falls in,
            // which matters for the one sent with a delay of 0.
            before = NotificationManager.GetAllNotifications().Concat(NotificationManager.GetSentNotifications()).ToList();
        }
        using (var host = Host(store))
        {
            NotificationManager.Initialize();
            var after = NotificationManager.GetAllNotifications().Concat(NotificationManager.GetSentNotifications()).ToList();
            Assert.Equal(Describe(before), Describe(after));
        }
        Assert.StartsWith("{\"notifications\":[{\"title\":\"A \\u0022quoted\\u0022 title\",\"message\":\"line\\nbreak\",\"scheduledTime\":", store.GetString(Key));

        // Flattens each record to text so that the lists compare by value and in order, ids and
        // times included, although the second host built new objects.
        static List<string> Describe(List<NotificationData> list)
            => list.Select(n => $"{n.id}|{n.title}|{n.message}|{n.scheduledTime}|{n.customData}|{n.isRecurring}|{n.recurringInterval}").ToList();
    }

    /// <summary>
    /// The cases fail at different depths: no JSON at all, a wrong or null "notifications", a root
    /// that is null or an array, and one entry with a title of the wrong type, which discards the
    /// whole list.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"notifications\": 3}")]
    [InlineData("{\"notifications\": null}")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("{\"notifications\": [{\"title\": 5}]}")]
    public void AnUnreadableSavedListIsKeptAsideAndTheListStartsEmpty(string saved)
    {
        using var host = Host();
        host.Preferences.SetString(Key, saved);
        NotificationManager.Initialize();
        Assert.Empty(NotificationManager.GetAllNotifications());
        Assert.Equal(saved, host.Preferences.GetString(Key + "_Backup"));
        Assert.True(host.Log.Contains($"its text is kept under \"{Key}_Backup\""));
        // Sending writes a new list under the main key; the kept text must not be overwritten by
        // it.
        NotificationManager.SendNotification("new", "m", 5, "");
        Assert.Equal(saved, host.Preferences.GetString(Key + "_Backup"));
    }

    [Fact]
    public void ASavedListToleratesNullsAndOneTooLongIsKeptAside()
    {
        using (var host = Host())
        {
            // The null entry is skipped, a null title and the missing texts become empty strings,
            // and unknown fields are ignored. A scheduledTime of 5 is long past, so the record
            // shows up as sent.
            host.Preferences.SetString(Key, "{\"notifications\": [null, {\"title\": null, \"scheduledTime\": 5, \"unknown\": 1}], \"extra\": true}");
            var sent = NotificationManager.GetSentNotifications();
            Assert.Equal(("", "", ""), (sent.Single().title, sent.Single().message, sent.Single().customData));
        }
        using (var host = Host())
        {
            // This is valid JSON, so only its size can get it rejected: 1100 entries of 1012
            // characters each plus commas, about 1.11 million characters.
            string huge = "{\"notifications\": [" + string.Join(",", Enumerable.Repeat("{\"title\":\"" + new string('x', 1000) + "\"}", 1100)) + "]}";
            host.Preferences.SetString(Key, huge);
            Assert.Empty(NotificationManager.GetSentNotifications());
            Assert.True(host.Preferences.HasKey(Key + "_Backup"));
        }
    }

    [Fact]
    public void ANotificationScheduledBeforeTheStartKeepsTheSavedOnes()
    {
        using var store = PreferencesStore.OpenInMemory();
        // Saved without Initialize. The delay of 600 s keeps the records pending throughout the
        // test.
        using (var host = Host(store)) NotificationManager.SendNotification("saved", "m", 600, "");
        using (var host = Host(store))
        {
            // Sending has to load the saved list first; writing a list with just "early" would
            // lose "saved". The Initialize that follows must then keep both, in that order.
            NotificationManager.SendNotification("early", "m", 600, "");
            NotificationManager.Initialize();
            Assert.Equal(["saved", "early"], NotificationManager.GetAllNotifications().Select(n => n.title));
        }
    }

    [Theory]
    [InlineData(true, "granted", Result.GRANTED, "PermissionGranted")]
    [InlineData(false, "granted", Result.GRANTED, "PermissionGranted")]
    [InlineData(false, "denied", Result.DENIED, "PermissionDenied")]
    [InlineData(false, "deniedDontAsk", Result.DENIED_APP_OP, "PermissionDeniedAndDontAskAgain")]
    public void ThePermissionsAnswerIsLoggedAndHandedOn(bool before, string answer, Result result, string line)
    {
        using var host = Host();
        // With three dollar signs only triple braces insert a value, so the single and double
        // braces of the JSON stay as they are. The settings have to be in place before permission
        // is asked for.
        ServicesSettings.Current.UseText($$$"""{"notifications": {"grantedBefore": {{{(before ? "true" : "false")}}}, "answer": "{{{answer}}}"}}""");
        var answers = new List<Result>();
        NotificationManager.RequestPermission(answers.Add);
        // Granted before: answered inside the call, without asking.
        Assert.Equal(before ? [Result.GRANTED] : [], answers);
        // When permission wasn't granted before, the answer comes in a later frame; when it was,
        // these frames show that no second answer follows.
        host.StepFrames(2);
        Assert.Equal([result], answers);
        Assert.Equal([line], Lines(host));
        Assert.Equal(result == Result.GRANTED, NotificationManager.HasPermission());
        // A null callback must be accepted both when asking and when the answer arrives; only an
        // exception could fail the test here.
        NotificationManager.RequestPermission(null);
        host.StepFrames(2);
    }

    [Fact]
    public void TheSettingsPageIsOpenedOnThePhone()
    {
        using var host = Host();
        NotificationManager.OpenAppNotificationSettings();
        // Opening the page leaves no state to read back, so the phone's journal is searched for
        // the operation.
        Assert.Contains(StandinJournal.Current.Lines(NotificationStandin.Service), l => l.Contains("\"op\":\"openSettings\"", StringComparison.Ordinal));
    }
}
