/*
 * Sways a hand from side to side: Show resets m_MoveRect to centre and upright, then chains four
 * Part calls into one repeating sequence. The last part ends in the starting pose, so the repeat
 * does not jump.
 */
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Tweening;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>The rotate hint: a hand that sways right and left under a two-headed arc, tilting as it goes.</summary>
public sealed class GuideRotateUI : GuideAniUI
{
    /// <summary>Each of the four parts of a sway.</summary>
    public const float PartTime = 0.6f;
    public static readonly Vector2 SwayRight = new(50f, 4f);
    public static readonly Vector2 SwayLeft = new(-50f, 4f);
    public const float Tilt = 5f;

    public UIRect? m_MoveRect;

    public void Show()
    {
        m_Obj?.SafeSetActive(true);
        var seq = InitAni(true)!;
        if (m_MoveRect == null) return;
        var rect = m_MoveRect;
        var node = rect.Node;
        rect.AnchoredPosition = Vector2.Zero;
        node.LocalEulerAngles = Vector3.Zero;
        // One cycle takes 4 × 0.6 = 2.4 seconds; OutQuad slows into each end and InQuad gathers
        // speed back to the centre.
        Part(seq, rect, SwayRight, 0f, Tilt, Ease.OutQuad);
        Part(seq, rect, Vector2.Zero, Tilt, 0f, Ease.InQuad);
        Part(seq, rect, SwayLeft, 0f, -Tilt, Ease.OutQuad);
        Part(seq, rect, Vector2.Zero, -Tilt, 0f, Ease.InQuad);
        seq.WithLoops(-1);
    }

    /// <summary>
    /// Move and tilt run together; fromZ must equal the previous part's toZ or the hand snaps.
    /// </summary>
    private static void Part(TweenSequence seq, UIRect rect, Vector2 to, float fromZ, float toZ, Ease ease)
    {
        seq.Then(rect.TweenAnchorPos(to, PartTime).WithEase(ease))
            .With(rect.Node.DOLocalRotate(new Vector3(0, 0, fromZ), new Vector3(0, 0, toZ), PartTime).WithEase(ease));
    }
}
