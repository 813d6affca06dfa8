using Boltwork.Engine;

namespace Boltwork.Game;

// The popups GameManager opens. They go through the popup manager once it exists; until then a
// request is logged, and the advert-loading panel's action runs at once so no caller waits forever.
public partial class GameManager
{
    private static void OpenDialog(Dialog dialog, params object[] args)
        => Log.Warning($"GameManager: {dialog}Dialog asked for; popups are not available yet");

    private static void OpenAdLoading(Action afterClose)
    {
        Log.Warning("GameManager: AdLoadingPanel asked for; popups are not available yet");
        CallbackGuard.Invoke(nameof(GameManager), "advert loading closed", afterClose);
    }

    private static void ShowToast(string message)
        => Log.Warning($"GameManager: toast \"{message}\" asked for; popups are not available yet");
}
