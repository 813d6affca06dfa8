using Boltwork.Engine;

namespace Vrinsoft;

/// <summary>
/// The advert layer's engine component, on the persistent node "VrinsoftAds" once the mediation
/// SDK has started: it turns the application's pause and resume into <see cref="Ad.IsApplicationPaused"/>
/// and, on resume only, raises <see cref="Ad.OnApplicationResume"/>, where every strategy with a
/// resume rule listens. (Not the SDK's entry point <see cref="VrinsoftSdk"/>.)
/// </summary>
public sealed class VrinsoftSDK : Component
{
    protected override void OnApplicationPause(bool paused)
    {
        Ad.IsApplicationPaused = paused;
        if (!paused) Ad.OnApplicationResume();
    }
}
