namespace Vrinsoft;

/// <summary>
/// The event-tracking analytics platform. The desktop has no such service yet: the device has no
/// distinct id, so <see cref="DistinctId"/> answers empty text.
/// </summary>
public class ThinkingDataPlatform
{
    /// <summary>The analytics service's distinct id of this device; empty while there is none.</summary>
    public static string DistinctId() => "";
}
