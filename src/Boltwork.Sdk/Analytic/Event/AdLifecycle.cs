namespace Vrinsoft;

/// <summary>The stages an advert strategy reports through <see cref="EventManager.TriggerAdLifecycleEvent"/>.</summary>
public enum AdLifecycle
{
    Request = 0,
    Loaded = 1,
    LoadFailed = 2,
    Display = 3,
    DisplayFailed = 4,
    RevenuePaid = 5,
    Dismiss = 6,
}
