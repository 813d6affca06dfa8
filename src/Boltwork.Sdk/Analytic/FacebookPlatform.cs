namespace Vrinsoft;

/// <summary>
/// The social network's analytics platform. For now it only reports ready: its SDK calls back on
/// the main thread, at the next frame, so it registers after the platforms created in the same
/// start and after a main service that is ready as soon. What it sends is not built yet.
/// </summary>
public sealed class FacebookPlatform : AnalyticsPlatform
{
    public override void Init(Action? onInitializeComplete)
    {
        if (onInitializeComplete != null) StatusManager.ContinueWithOnMainThread(onInitializeComplete);
    }

    public override void SetUserId(string userId) { }

    public override void SendEvent(string eventName, object? param) { }

    public override void SendEvent(string eventName, Dictionary<string, object> parameters) { }
}
