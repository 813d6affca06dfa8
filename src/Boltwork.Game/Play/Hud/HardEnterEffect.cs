using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Tweening;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>
/// What the super-hard entrance shows while it is up: the screen darkens to dusk, the emblem
/// pops in, holds, and all of it fades before the 2.2833333 s are over.
/// </summary>
public sealed class HardEnterEffect : Component
{
    public const float FadeInTime = 0.25f;
    public const float FadeOutStart = 1.85f;
    public const float FadeOutTime = 0.4f;

    public CanvasGroup? m_Group;
    public UIRect? m_Emblem;

    private TweenSequence? m_Ani;

    protected override void OnEnable()
    {
        m_Ani?.Stop(complete: false);
        if (m_Group == null || m_Emblem == null) return;
        var emblem = m_Emblem.Node;
        m_Group.Alpha = 0f;
        emblem.LocalScale = Vector3.Zero;
        m_Ani = Tweens.Sequence()
            .Then(m_Group.TweenAlpha(1f, FadeInTime))
            .At(0.1f, emblem.TweenScale(1.2f, 0.25f).WithEase(Ease.OutBack))
            .At(0.35f, emblem.TweenScale(1f, 0.15f))
            .At(0.5f, emblem.TweenScale(1.06f, 0.65f).WithEase(Ease.InOutSine))
            .At(1.15f, emblem.TweenScale(1f, 0.65f).WithEase(Ease.InOutSine))
            .At(FadeOutStart, m_Group.TweenAlpha(0f, FadeOutTime))
            .WithTarget(Node);
    }

    protected override void OnDisable()
    {
        m_Ani?.Stop(complete: false);
        m_Ani = null;
    }
}
