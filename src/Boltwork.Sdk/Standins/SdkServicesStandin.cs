using Boltwork.Engine;

namespace Vrinsoft.Standins;

/// <summary>
/// The outside services the SDK's start chain waits for: the analytics service's report that its
/// device dependencies are available, and the consent platform's pass. On the desktop both answer
/// yes a frame later; tests script delays and failures here. One per run.
/// </summary>
public sealed class SdkServicesStandin
{
    public static SdkServicesStandin Current => EngineContext.Current.GetService<SdkServicesStandin>();

    /// <summary>Seconds of game time before the analytics service reports (0: the next frame).</summary>
    public float AnalyticsReadyDelay { get; set; }

    /// <summary>False: the service reports its dependencies unavailable and the start chain stops there.</summary>
    public bool AnalyticsAvailable { get; set; } = true;

    /// <summary>Seconds of game time before the consent pass succeeds (0: the next frame).</summary>
    public float ConsentDelay { get; set; }

    /// <summary>True: the consent pass never finishes, so the start chain never completes.</summary>
    public bool ConsentNeverAnswers { get; set; }
}
