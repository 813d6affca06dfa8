using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Tweening;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>
/// The feel of nearly every button: it shrinks while pressed and bounces on release; the click
/// is <see cref="ClickButton"/>'s. Bind once with <see cref="ClickButton.AddListener"/>.
/// </summary>
public sealed class ButtonTouchEffect : ClickButton
{
    public float m_DownScale = 0.96f;
    public float m_UpScale = 1.1f;
    public UIRect? m_Rect;
    public float m_LocalScale = 1f;
    public TweenSequence? m_Ani;

    /// <summary>The rectangle and the base scale: the node's x scale, or 1 when that is below 0.3.</summary>
    protected override void OnInitData()
    {
        m_Rect = UIRect.Of(Node);
        float x = Node.LocalScale.X;
        m_LocalScale = x < 0.3f ? 1f : x;
    }

    /// <summary>Stops the running animation without completing it; with the flag starts a new empty one.</summary>
    public void InitAni(bool create)
    {
        m_Ani?.Stop(complete: false);
        m_Ani = null;
        if (!create) return;
        TweenSequence? sequence = null;
        sequence = Tweens.Sequence().WithTarget(this).WhenCompleted(() =>
        {
            if (m_Ani == sequence) m_Ani = null;
        });
        m_Ani = sequence;
    }

    protected override void ShowPress()
    {
        InitAni(true);
        m_Ani!.Then(Node.TweenScale(m_LocalScale * m_DownScale, 0.2f));
    }

    protected override void ShowRelease()
    {
        InitAni(true);
        m_Ani!.Then(Node.TweenScale(m_LocalScale * m_UpScale, 0.13f)).Then(Node.TweenScale(m_LocalScale, 0.12f));
    }

    protected override void StopPress()
    {
        InitAni(false);
        if (m_Rect != null) m_Rect.Node.LocalScale = new Vector3(m_LocalScale);
    }

    protected override void OnDestroy() => InitAni(false);
}
