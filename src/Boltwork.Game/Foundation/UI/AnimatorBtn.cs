using Boltwork.Engine.Animation;

namespace Boltwork.Game;

/// <summary>
/// A button whose press is an animation controller's bool "IsDown" instead of scale tweens;
/// the click is <see cref="ClickButton"/>'s.
/// </summary>
public sealed class AnimatorBtn : ClickButton
{
    public const string IsDownParameter = "IsDown";

    public AnimationController? m_Animator;

    /// <summary>The first animation controller in the node or below it.</summary>
    protected override void OnInitData() => m_Animator = GetComponentInChildren<AnimationController>(true);

    protected override void ShowPress() => m_Animator?.SetBool(IsDownParameter, true);

    protected override void ShowRelease() => m_Animator?.SetBool(IsDownParameter, false);

    protected override void StopPress() => m_Animator?.SetBool(IsDownParameter, false);
}
