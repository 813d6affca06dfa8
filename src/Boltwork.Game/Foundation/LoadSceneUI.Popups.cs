using Boltwork.Engine;

namespace Boltwork.Game;

// The privacy notice opens through the popup manager once it exists. Until then the notice is
// logged and accepted at once, so the road goes on.
public sealed partial class LoadSceneUI
{
    private static void OpenPrivacyDialog(Action callback)
    {
        Log.Warning("LoadSceneUI: PrivacyDialog asked for; popups are not available yet, the notice counts as accepted");
        CallbackGuard.Invoke(nameof(LoadSceneUI), "privacy continue", callback);
    }
}
