namespace Boltwork.Game;

/// <summary>
/// The player's profile: name, avatar, frame and the decorations unlocked. No decoration exists
/// yet: the unlock checks are only recorded in <see cref="FeatureCalls"/>.
/// </summary>
public sealed class UserSystemManager : MonoSingleton<UserSystemManager>
{
    /// <summary>Re-checks the decorations unlocked by <paramref name="unlockType"/> and unlocks those whose condition now holds.</summary>
    public void TriggerUnlock(DecorateUnlockType unlockType)
        => FeatureCalls.Record(nameof(UserSystemManager), nameof(TriggerUnlock), unlockType);
}
