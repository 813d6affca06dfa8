using Boltwork.Engine;
using Boltwork.Engine.Tweening;

namespace Boltwork.Game;

/// <summary>
/// What the animated tutorial widgets share: a root object and one looping sequence, stopped when
/// the widget is shown again or hidden, so a widget never runs two animations.
/// </summary>
public abstract class GuideAniUI : Component
{
    public Node? m_Obj;
    internal TweenSequence? m_Ani;

    /// <summary>The running sequence, or none.</summary>
    public TweenSequence? Ani => m_Ani;

    /// <summary>
    /// Stops the running sequence; with <paramref name="isInit"/> starts a new empty one whose
    /// completion clears it, or runs <paramref name="complete"/> in its place when one is given.
    /// </summary>
    protected TweenSequence? InitAni(bool isInit, Action? complete = null)
    {
        if (m_Ani != null)
        {
            var running = m_Ani;
            m_Ani = null;
            if (running.IsAlive) running.Stop(complete: false);
        }
        if (!isInit) return null;
        var seq = Tweens.Sequence();
        if (complete != null) seq.WhenCompleted(complete);
        else seq.WhenCompleted(() => { if (m_Ani == seq) m_Ani = null; });
        m_Ani = seq;
        return seq;
    }

    /// <summary>A hand's picture faces the other way (horizontal scale −1) when <paramref name="right"/>, else 1.</summary>
    protected static void Mirror(Engine.UI.UIRect? handRect, bool right)
    {
        if (handRect == null) return;
        var scale = handRect.Node.LocalScale;
        handRect.Node.LocalScale = new System.Numerics.Vector3(right ? -1f : 1f, scale.Y, scale.Z);
    }

    public virtual void Hide()
    {
        InitAni(false);
        m_Obj?.SafeSetActive(false);
    }

    protected override void OnDestroy()
    {
        InitAni(false);
        base.OnDestroy();
    }
}
