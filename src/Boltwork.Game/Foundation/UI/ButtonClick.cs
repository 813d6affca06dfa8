using System.Collections;
using Boltwork.Engine;
using Boltwork.Engine.Haptics;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>The click of <see cref="ButtonTouchEffect"/> and <see cref="AnimatorBtn"/>: one routine for both.</summary>
internal static class ButtonClick
{
    public const float DelayTime = 0.18f;
    public const float LockTime = 0.3f;

    /// <summary>
    /// Sound and light haptic; the button disabled; the optional 0.18 s wait; the callback; 0.3 s
    /// later the button enabled again, unless <paramref name="canTouch"/> has turned false.
    /// </summary>
    public static IEnumerator Routine(Component owner, UIButton? button, string audioName, bool delay, Action? callback, Func<bool> canTouch)
    {
        AudioManager.Instance.PlayAudioEffect(audioName);
        VibrateUtil.VibrateByType(HapticKind.LightImpact);
        if (button != null) button.Enabled = false;
        if (delay) yield return new WaitForSeconds(DelayTime);
        if (callback != null) CallbackGuard.Invoke(owner, "click", callback);
        yield return new WaitForSeconds(LockTime);
        // A callback that disabled the button keeps it disabled.
        if (canTouch() && button != null) button.Enabled = true;
    }
}
