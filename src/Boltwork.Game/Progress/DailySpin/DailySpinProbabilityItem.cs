using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>One row of the wheel's odds: the segment's picture, its number ("x{0}") and its weight as a percentage.</summary>
public sealed class DailySpinProbabilityItem : Component
{
    public Node? m_Obj;
    public UIImage? m_RewardImage;
    public Sprite?[] m_RewardSprites = [];
    public UIText? m_NumText;
    public UIText? m_ProbabilityText;
    public DailySpinRewardConfig? m_SpinConfig;

    public void InitUI(DailySpinRewardConfig config)
    {
        m_SpinConfig = config;
        (m_Obj ?? Node).SafeSetActive(true);
        if (m_RewardImage != null) m_RewardImage.Sprite = m_RewardSprites.ElementAtOrDefault(config.SpriteIndex);
        m_NumText?.ShowMultipleNum(config.Reward.Num);
        m_ProbabilityText?.ShowPercentageNum(config.Weight);
    }
}
