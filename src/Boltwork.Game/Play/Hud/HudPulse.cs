using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Tweening;

namespace Boltwork.Game;

/// <summary>A picture that breathes while it is shown: its scale up and back without end, eased in and out.</summary>
public sealed class HudPulse : Component
{
    public float m_Scale = 1.08f;
    public float m_HalfTime = 0.5f;

    private TweenSequence? m_Ani;

    protected override void OnEnable()
    {
        m_Ani?.Stop(complete: false);
        Node.LocalScale = Vector3.One;
        m_Ani = Tweens.Sequence()
            .Then(Node.TweenScale(m_Scale, m_HalfTime).WithEase(Ease.InOutSine))
            .Then(Node.TweenScale(1f, m_HalfTime).WithEase(Ease.InOutSine))
            .WithLoops(-1).WithTarget(Node);
    }

    protected override void OnDisable()
    {
        m_Ani?.Stop(complete: false);
        m_Ani = null;
    }
}
