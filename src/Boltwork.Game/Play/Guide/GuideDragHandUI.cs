using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Tweening;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>
/// The dragging hand: shows at a start point, waits, moves to an end point, waits, disappears
/// and waits again, for a number of passes (−1 forever), then runs its done action.
/// </summary>
public sealed class GuideDragHandUI : GuideAniUI
{
    /// <summary>The pause before the move and after it.</summary>
    public const float HoldTime = 0.2f;

    public UIRect? m_Rect;
    public UIRect? m_MoveRect;
    public UIRect? m_HandRect;

    /// <summary>
    /// Starts the drag and returns its sequence. A <paramref name="loop"/> of −1 repeats forever;
    /// 0, or below −1, plays one pass. Negative times count as 0.
    /// </summary>
    public TweenSequence Show(Vector3 start, Vector3 end, float moveTime, float waitTime, int loop, Action? doneAction)
    {
        m_Obj?.SafeSetActive(true);
        var seq = InitAni(true, () => CallbackGuard.Invoke(this, "drag hand done", doneAction ?? (() => { })))!;
        if (m_Rect != null) m_Rect.Node.Position = start;
        m_MoveRect?.Node.SafeSetActive(false);

        seq.Then(() =>
        {
            if (m_MoveRect == null) return;
            m_MoveRect.AnchoredPosition = Vector2.Zero;
            m_MoveRect.Node.SetActive(true);
        })
            .Wait(HoldTime);
        if (m_MoveRect != null) seq.Then(m_MoveRect.Node.TweenPosition(end, moveTime));
        else seq.Wait(moveTime);
        seq.Wait(HoldTime)
            .Then(() =>
            {
                if (m_MoveRect == null) return;
                m_MoveRect.AnchoredPosition = Vector2.Zero;
                m_MoveRect.Node.SetActive(false);
            })
            .Wait(waitTime)
            .WithLoops(LoopsOf(loop));
        return seq;
    }

    /// <summary>The passes the sequence plays: −1 forever, at least one otherwise.</summary>
    public static int LoopsOf(int loop) => loop == -1 ? -1 : Math.Max(1, loop);

    /// <summary>True while the moving hand is shown.</summary>
    public bool IsActive() => m_MoveRect != null && m_MoveRect.Node.ActiveInHierarchy;

    /// <summary>Where the moving hand is (world).</summary>
    public Vector3 GetPos() => m_MoveRect?.Node.Position ?? Vector3.Zero;

    public void SetFingerDirection(bool right) => Mirror(m_HandRect, right);
}
