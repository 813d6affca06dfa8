namespace Vrinsoft;

/// <summary>
/// The analytics platform with A/B testing, created when the settings name its application id.
/// It reports done each time its SDK reports a device id; that bridge is not built yet, so for
/// now it never does, and sends nothing.
/// </summary>
public sealed class AppLogPlatform : AnalyticsPlatform
{
    public override void Init(Action? onInitializeComplete) { }

    public override void SetUserId(string userId) { }

    public override void SendEvent(string eventName, object? param) { }

    public override void SendEvent(string eventName, Dictionary<string, object> parameters) { }
}
