using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>One reward picture of a sign-in day, for the reward type its template gives it, with its number below.</summary>
public sealed class DailySigninPropItem : Component
{
    public RewardType m_RewardType;
    public UIText? m_CountText;
    public int m_Count;
    public UIRect? m_Rect;

    public RewardType GetRewardType() => m_RewardType;

    /// <summary>Shows the icon with its number, white in <paramref name="material"/>: coins as a plain number, the rest as "x{0}".</summary>
    public void InitUI(int count, FontMaterial? material)
    {
        m_Count = count;
        Node.SafeSetActive(true);
        if (m_CountText == null) return;
        if (m_RewardType == RewardType.Coin) m_CountText.ShowCommonNum(count);
        else m_CountText.ShowMultipleNum(count);
        m_CountText.Color = Color.White;
        material?.ApplyTo(m_CountText);
    }

    public void SetPosX(float x)
    {
        var rect = m_Rect ?? UIRect.Of(Node);
        rect.AnchoredPosition = new Vector2(x, rect.AnchoredPosition.Y);
    }
}
