using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Tweening;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>
/// One flying icon of a fly-in, a coin or a heart by its template: it bursts out from where it
/// starts to a random point near it, curves into the origin of its parent (the counter's icon),
/// lands at 0.95 s and is destroyed when its 59/60 s are over. Positions are anchored positions
/// in the fly parent.
/// </summary>
public sealed class CoinFlyItem : Component
{
    public const float Time1 = 0.25f;
    public const float Time2 = 17f / 60f;
    public const float Time3 = 0.45f;
    public const float TotalTime = Time1 + Time2 + Time3;
    public const float WaitPingPongTime = 0.95f;
    /// <summary>The curve into the counter: from the end of the burst to 59/60 s.</summary>
    public const float BezierTime = 44f / 60f;
    /// <summary>How far the burst may carry an icon along each axis.</summary>
    public const float BurstRange = 200f;

    public const float StartScale = 0.8f;
    public const float BurstScale = 1.15f;
    public const float TopScale = 1.25f;

    public Node? m_Obj;
    public UIRect? m_Content;

    /// <summary>
    /// Flies from the world point <paramref name="startPos"/>; <paramref name="doneAction"/> runs
    /// at the landing. The returned sequence needs nothing more: it plays, and destroys the icon
    /// at its end.
    /// </summary>
    public TweenSequence? Play(Vector3 startPos, Action? doneAction)
    {
        if (m_Obj == null || !m_Content.IsAlive()) return null;
        m_Obj.SafeSetActive(true);
        var content = m_Content!;
        content.Node.Position = startPos;
        content.Node.LocalScale = new Vector3(StartScale);
        var s = content.AnchoredPosition;
        // On the fly parent's plane, wherever the world point lay in depth.
        content.AnchoredPosition3D = new Vector3(s, 0f);

        var random = EngineContext.Current.Random;
        float rx = random.Range(-BurstRange, BurstRange);
        float ry = random.Range(-BurstRange, BurstRange);
        var p = s + new Vector2(rx, ry);
        var o = Vector2.Zero;
        var c1 = new Vector2(p.X + (o.X - p.X) / 5f, p.Y);
        var c2 = new Vector2(o.X, o.Y + (o.Y - p.Y) / -5f);

        var node = content.Node;
        var seq = Tweens.Sequence()
            .Then(content.TweenAnchorPos(p, Time1))
            .With(node.TweenScale(BurstScale, Time1))
            .Then(node.TweenScale(TopScale, Time2))
            .Then(node.TweenScale(1f, Time3))
            // The curve eases in itself; a path segment of its own would run it evenly.
            .At(Time1, content.DOAnchorBezierPath(p, c1, c2, o, BezierTime).WithEase(Ease.InQuad));
        if (doneAction != null) seq.At(WaitPingPongTime, doneAction);
        var obj = m_Obj;
        seq.WithEase(Ease.InCubic).WhenCompleted(() =>
        {
            if (obj.IsAlive()) obj.Destroy();
        });
        return seq;
    }

    public void Hide() => m_Obj?.SafeSetActive(false);
}
