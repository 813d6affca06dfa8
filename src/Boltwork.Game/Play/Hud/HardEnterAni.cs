using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>
/// The opening effect of a super-hard level: its content plays while it is shown, for the
/// 2.2833333 s (137 frames) the controller also waits before play starts on such a level.
/// </summary>
public sealed class HardEnterAni : Component
{
    public const float PlayTime = 137f / 60f;

    /// <summary>The effect; a child, so that hiding it does not end this component's delayed call.</summary>
    public Node? m_Obj;

    /// <summary>Shows the effect; after 2.2833333 s <paramref name="doneAction"/>, if any, and hidden again.</summary>
    public void Play(Action? doneAction)
    {
        m_Obj?.SafeSetActive(true);
        this.DelayInvoke(() =>
        {
            if (doneAction != null) CallbackGuard.Invoke(this, "super-hard entrance done", doneAction);
            Hide();
        }, PlayTime);
    }

    public void Hide() => m_Obj?.SafeSetActive(false);
}
