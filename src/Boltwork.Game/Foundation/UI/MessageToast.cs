using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Tweening;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>
/// A short text that fades in, stays, then rises 160 units while fading out. It runs at most one
/// animation of its own; a new message stops the old one without running its end.
/// </summary>
public sealed class MessageToast : Component
{
    public const float FadeTime = 0.3f;
    public const float RiseHeight = 160f;

    public UIText? m_Text;
    public UIRect? m_Content;
    public CanvasGroup? m_CanvasGroup;

    private TweenSequence? m_Sequence;

    /// <summary>The message now shown.</summary>
    public string Message => m_Text?.Text ?? "";

    public bool IsPlaying => m_Sequence is { IsAlive: true };

    public void Show(string message, Action? callback, float stayTime)
    {
        var content = m_Content ?? UIRect.Of(Node);
        var group = m_CanvasGroup ??= GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        if (m_Text != null) m_Text.Text = message ?? "";
        content.AnchoredPosition = Vector2.Zero;
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        m_Sequence?.Stop(complete: false);
        float stay = float.IsFinite(stayTime) ? Math.Max(0f, stayTime) : 0f;

        TweenSequence? sequence = null;
        sequence = Tweens.Sequence().WithTarget(this)
            .Then(Tweens.Animate(() => group.Alpha, a => group.Alpha = a, 1f, FadeTime))
            .Wait(stay)
            .Then(Tweens.Animate(() => content.AnchoredPosition.Y, y => content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, y), RiseHeight, FadeTime))
            .With(Tweens.Animate(() => group.Alpha, a => group.Alpha = a, 0f, FadeTime))
            .WhenCompleted(() =>
            {
                if (m_Sequence == sequence) m_Sequence = null;
                callback?.Invoke();
            });
        m_Sequence = sequence;
    }

    protected override void OnDestroy() => m_Sequence?.Stop(complete: false);
}
