using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>
/// The tutorial layer of the game screen. The tutorials are not built yet: its show shows nothing.
/// </summary>
public sealed class GuideUI : Component
{
    /// <summary>Called for every level shown, before the head-up display's own show.</summary>
    public void Show(GameLevel gameLevel) { }
}
