using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.Tweening;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>
/// One segment of the wheel on screen: turned to its place (<see cref="OnceAngleZ"/> degrees per
/// segment), its picture, what it would pay now ("x{0}", the double look once won today) and the
/// white highlight that flashes on a win.
/// </summary>
public sealed class DailySpinRewardItem : Component
{
    public const float OnceAngleZ = -60f;
    public const float HighlightAlpha = 0.85f;

    public Node? m_Obj;
    public UIRect? m_TurnRect;
    public UIImage? m_RewardLightImage;
    public UIImage? m_RewardImage;
    public Sprite?[] m_RewardSprites = [];
    public UIRect? m_NumRect;
    public UIText? m_NumText;
    /// <summary>The number's looks: a single win, a double one.</summary>
    public FontMaterial?[] m_NumMaterials = new FontMaterial?[2];
    public DailySpinRewardData? m_SpinRewardData;
    public TweenSequence? m_Ani;

    public int Index => m_SpinRewardData?.Config.Index ?? -1;

    public void InitUI(DailySpinRewardData data)
    {
        m_SpinRewardData = data;
        if (m_TurnRect != null) m_TurnRect.Node.LocalEulerAngles = new Vector3(0, 0, data.Config.Index * OnceAngleZ);
        if (m_RewardImage != null) m_RewardImage.Sprite = m_RewardSprites.ElementAtOrDefault(data.Config.SpriteIndex);
        m_RewardLightImage?.SafeSetActive(false);
        UpdateNum();
    }

    /// <summary>The number the segment would pay now, in the look of its multiple.</summary>
    public void UpdateNum()
    {
        if (m_SpinRewardData == null || m_NumText == null) return;
        int num = m_SpinRewardData.GetRewardNum(out int multiple);
        m_NumText.ShowMultipleNum(num);
        m_NumMaterials.ElementAtOrDefault(Math.Clamp(multiple - 1, 0, 1))?.ApplyTo(m_NumText);
    }

    /// <summary>
    /// The win's flash: the highlight fades in from clear white to 0.85 in 0.2 s; on the day's
    /// first win the number swells to 1.6 meanwhile, is redrawn (now the double) and shrinks back
    /// in 0.2 s; on a second win the highlight just holds 0.2 s. Then it fades out in 0.2 s and hides.
    /// </summary>
    public TweenSequence? PlayRewardAni(int multiple)
    {
        m_Ani?.Stop(complete: false);
        var light = m_RewardLightImage;
        if (light == null) return null;
        light.Color = new Color(1f, 1f, 1f, 0f);
        light.SafeSetActive(true);
        var sequence = Tweens.Sequence().WithTarget(this).Then(light.TweenAlpha(HighlightAlpha, 0.2f).WithEase(Ease.Linear));
        var num = m_NumRect?.Node;
        if (multiple == 1 && num != null)
        {
            sequence.With(num.TweenScale(1.6f, 0.2f).WithEase(Ease.OutSine))
                .Then(UpdateNum)
                .Then(num.TweenScale(1f, 0.2f).WithEase(Ease.InSine));
        }
        else
        {
            sequence.Wait(0.2f);
        }
        sequence.Then(light.TweenAlpha(0f, 0.2f).WithEase(Ease.Linear)).Then(() => light.SafeSetActive(false));
        m_Ani = sequence;
        return sequence;
    }

    protected override void OnDestroy() => m_Ani?.Stop(complete: false);
}
