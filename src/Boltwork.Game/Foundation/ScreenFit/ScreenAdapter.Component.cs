using Boltwork.Engine;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>As a component: sets the UI scaling on its node to match the width or the height.</summary>
public partial class ScreenAdapter : Component
{
    private UIScaler? m_CanvasScaler;

    /// <summary>The UI scaling on the same node (none until the component has woken).</summary>
    public UIScaler? CanvasScaler => m_CanvasScaler;

    protected override void Awake()
    {
        m_CanvasScaler = GetComponent<UIScaler>();
        if (m_CanvasScaler == null)
        {
            Log.Warning($"ScreenAdapter on \"{Node.Path}\" found no UI scaling on its node");
            return;
        }
        m_CanvasScaler.MatchWidthOrHeight = GetMatchWidthOrHeight();
    }
}
