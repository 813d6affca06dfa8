namespace Vrinsoft;

/// <summary>
/// The event-tracking analytics platform, created when the settings name its application id. It
/// is done inside <see cref="Init"/>. What it sends is not built yet, and the device has no
/// distinct id, so <see cref="DistinctId"/> answers empty text.
/// </summary>
public sealed class ThinkingDataPlatform : AnalyticsPlatform
{
    /// <summary>The analytics service's distinct id of this device; empty while there is none.</summary>
    public static string DistinctId() => "";

    public override void Init(Action? onInitializeComplete) => onInitializeComplete?.Invoke();

    public override void SetUserId(string userId) { }

    public override void SendEvent(string eventName, object? param) { }

    public override void SendEvent(string eventName, Dictionary<string, object> parameters) { }
}
