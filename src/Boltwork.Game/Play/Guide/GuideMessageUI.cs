using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>
/// The tutorial's speech bubble: a 780-wide body above or below its anchor whose pointer stays on
/// the anchor while the body slides at most 330 to either side, so it stays on screen. The body is
/// two halves that meet at the pointer.
/// </summary>
public sealed class GuideMessageUI : Component
{
    public const float Width = 780f;
    public const float MoveY = 190f;
    public const float HalfWidth = 390f;
    public const float MaxX = 330f;

    public Node? m_Obj;
    public UIRect? m_Rect;
    public UIRect? m_MoveRect;
    public Node? m_UpBGObj;
    public UIRect? m_UpLeftRect;
    public UIRect? m_UpRightRect;
    public Node? m_DownBGObj;
    public UIRect? m_DownLeftRect;
    public UIRect? m_DownRightRect;
    public UIText? m_Text;

    /// <summary>The bubble with the translation of <paramref name="messageKey"/>, above the world position when <paramref name="isUp"/>, else below it.</summary>
    public void Show(LanguageKey messageKey, Vector3 worldPos, bool isUp)
    {
        m_Obj?.SafeSetActive(true);
        if (m_Rect != null) m_Rect.Node.Position = worldPos;
        if (m_Text != null) m_Text.Text = LanguageController.Instance.GetTranslate(messageKey);

        float a = OffsetOf(m_Rect?.AnchoredPosition.X ?? 0f);
        m_UpBGObj?.SafeSetActive(isUp);
        m_DownBGObj?.SafeSetActive(!isUp);
        float bodyY = isUp ? MoveY : -MoveY;
        // The pointer's side keeps 20 more of margin.
        var (bottom, top) = isUp ? (40f, -20f) : (20f, -40f);
        var (left, right) = isUp ? (m_UpLeftRect, m_UpRightRect) : (m_DownLeftRect, m_DownRightRect);
        if (left != null) left.OffsetMax = new Vector2(-HalfWidth - a, left.OffsetMax.Y);
        if (right != null) right.OffsetMin = new Vector2(HalfWidth - a, right.OffsetMin.Y);
        if (m_Text != null)
        {
            m_Text.Rect.OffsetMin = new Vector2(30f, bottom);
            m_Text.Rect.OffsetMax = new Vector2(-30f, top);
        }
        if (m_MoveRect != null) m_MoveRect.AnchoredPosition = new Vector2(a, bodyY);
    }

    /// <summary>The body's offset from an anchor at x: −x, held within ±330.</summary>
    public static float OffsetOf(float x)
    {
        if (!float.IsFinite(x)) return 0f;
        return MathF.Abs(x) >= MaxX ? -MaxX * MathF.Sign(x) : -x;
    }

    /// <summary>The anchor's anchored position.</summary>
    public Vector2 GetUIPos() => m_Rect?.AnchoredPosition ?? Vector2.Zero;

    public void Hide() => m_Obj?.SafeSetActive(false);
}
