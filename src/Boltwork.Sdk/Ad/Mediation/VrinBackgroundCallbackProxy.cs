using Vrinsoft.Standins;

namespace Vrinsoft;

/// <summary>
/// The mediation bridge's callback interface (<see cref="MediationBridge.CallbackInterface"/>):
/// both forms hand the callback to <see cref="VrinsoftMaxAdsImpl.HandleBackgroundCallback"/>, on
/// the library's thread, where it is only routed and posted to the main thread.
/// </summary>
public sealed class VrinBackgroundCallbackProxy : IBridgeListener
{
    public void onEvent(string function, string? args) => onEvent(function, args, null);

    public void onEvent(string function, string? args, string? args1) => VrinsoftMaxAdsImpl.HandleBackgroundCallback(function, args, args1);

    void IBridgeListener.OnCallback(string function, IReadOnlyList<string> args)
        => onEvent(function, args.Count > 0 ? args[0] : null, args.Count > 1 ? args[1] : null);
}
