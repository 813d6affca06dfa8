/*
 * Shows a prop win as one tween sequence held in m_Ani: Play resets picture, number, position and
 * opacity, starts the sequence and returns it so the caller can stop it too. Play, Hide and
 * OnDestroy all stop the held sequence, so two runs never move the same rect.
 */
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.Tweening;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>The prop won on the wheel: its picture and "x{0}" rise 160 units over 0.8 s, fading out from 0.3 s, then hide.</summary>
public sealed class DailySpinRewardAni : Component
{
    public const float RiseY = 160f;
    public const float RiseSeconds = 0.8f;
    public const string Sound = "sfx_Collection_reward";

    public Node? m_Obj;
    public UIRect? m_Rect;
    public CanvasGroup? m_CanvasGroup;
    public UIImage? m_RewardImage;
    public Sprite?[] m_RewardSprites = [];
    public UIText? m_NumText;
    public FontMaterial?[] m_NumMaterials = new FontMaterial?[2];

    private TweenSequence? m_Ani;

    public void Hide()
    {
        m_Ani?.Stop(complete: false);
        (m_Obj ?? Node).SafeSetActive(false);
    }

    public TweenSequence? Play(int spriteIndex, int num, int multiple, Action? done)
    {
        m_Ani?.Stop(complete: false);
        var obj = m_Obj ?? Node;
        obj.SafeSetActive(true);
        if (m_RewardImage != null) m_RewardImage.Sprite = m_RewardSprites.ElementAtOrDefault(spriteIndex);
        if (m_NumText != null)
        {
            m_NumText.ShowMultipleNum(num);
            // Multiple 1 takes material 0, and 2 or more takes material 1; a missing entry leaves
            // the text's material as it is.
            m_NumMaterials.ElementAtOrDefault(Math.Clamp(multiple - 1, 0, 1))?.ApplyTo(m_NumText);
        }
        var rect = m_Rect ?? UIRect.Of(obj);
        // An earlier run leaves the rect raised and the group faded, so both start over here.
        rect.AnchoredPosition = Vector2.Zero;
        var group = m_CanvasGroup;
        if (group != null) group.Alpha = 1f;
        AudioManager.Instance.PlayAudioEffect(Sound);
        var sequence = Tweens.Sequence().WithTarget(this).Then(rect.TweenAnchorPosY(RiseY, RiseSeconds).WithEase(Ease.OutQuad));
        // The fade lasts 0.8 - 0.3 = 0.5 s and so ends together with the rise.
        if (group != null) sequence.At(0.3f, group.TweenAlpha(0f, RiseSeconds - 0.3f).WithEase(Ease.Linear));
        m_Ani = sequence.WhenCompleted(() =>
        {
            // Hidden before done runs, so the callback finds the prop already gone.
            obj.SafeSetActive(false);
            done?.Invoke();
        });
        return m_Ani;
    }

    protected override void OnDestroy() => m_Ani?.Stop(complete: false);
}
