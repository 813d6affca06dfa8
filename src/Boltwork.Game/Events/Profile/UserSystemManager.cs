namespace Boltwork.Game;

/// <summary>
/// The player's profile: name, avatar, frame and the decorations unlocked. The profile is not
/// built yet: the player's choice is avatar 0 and frame 0, no decoration has a config unless one
/// is registered (<see cref="SetDecorateConfig"/>, for tests and the avatar scene), the pass
/// unlocks none unless one is set, and the unlock checks are only recorded in <see cref="FeatureCalls"/>.
/// </summary>
public sealed class UserSystemManager : MonoSingleton<UserSystemManager>
{
    private readonly Dictionary<(DecorateType, int), DecorateConfig> m_DecorateConfigDic = new();
    private readonly Dictionary<DecorateType, DecorateConfig> m_BuyBPDecorateDic = new();
    private int m_LastBPAvatarId = -1;

    /// <summary>Re-checks the decorations unlocked by <paramref name="unlockType"/> and unlocks those whose condition now holds.</summary>
    public void TriggerUnlock(DecorateUnlockType unlockType)
        => FeatureCalls.Record(nameof(UserSystemManager), nameof(TriggerUnlock), unlockType);

    /// <summary>The player's chosen id of that kind.</summary>
    public int GetCurDecorateId(DecorateType type) => 0;

    /// <summary>The config of a decoration, or none.</summary>
    public DecorateConfig? GetDecorateConfig(DecorateType type, int id) => m_DecorateConfigDic.GetValueOrDefault((type, id));

    /// <summary>Gives a decoration its config (replacing one given before).</summary>
    public void SetDecorateConfig(DecorateType type, DecorateConfig config) => m_DecorateConfigDic[(type, config.m_Id)] = config;

    /// <summary>The decoration of that kind that buying the battle pass unlocks, or none.</summary>
    public DecorateConfig? GetBuyBPDecorateConfig(DecorateType type) => m_BuyBPDecorateDic.GetValueOrDefault(type);

    public void SetBuyBPDecorateConfig(DecorateType type, DecorateConfig? config)
    {
        if (config == null) m_BuyBPDecorateDic.Remove(type);
        else m_BuyBPDecorateDic[type] = config;
    }

    /// <summary>The last avatar of the pass's avatars; −1 while the pass offers none.</summary>
    public int GetLastBPAvatarId() => m_LastBPAvatarId;

    public void SetLastBPAvatarId(int id) => m_LastBPAvatarId = id;
}
