using System.Text.Json.Serialization;

namespace Vrinsoft;

/// <summary>
/// One local notification: scheduled by the game, or reported when it arrives or opens the game.
/// </summary>
public sealed class NotificationData
{
    /// <summary>The platform's notification id, when it gave one (saved after the other fields, left out when none).</summary>
    [JsonPropertyOrder(1)]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? id;

    public string title = "";

    /// <summary>The body text.</summary>
    public string message = "";

    /// <summary>
    /// Scheduled: the (first) due time in milliseconds since 1970-01-01 UTC. Reported arrivals: the
    /// local time of arrival in 100-nanosecond ticks.
    /// </summary>
    public long scheduledTime;

    /// <summary>The notification's data text.</summary>
    public string customData = "";

    public bool isRecurring;

    /// <summary>Repeat interval in seconds; 0 for a one-time notification.</summary>
    public int recurringInterval;

    public NotificationData() { }

    public NotificationData(int? id, string title, string message, long scheduledTime, string customData, bool isRecurring, int recurringInterval)
    {
        this.id = id;
        this.title = title;
        this.message = message;
        this.scheduledTime = scheduledTime;
        this.customData = customData;
        this.isRecurring = isRecurring;
        this.recurringInterval = recurringInterval;
    }
}
