using Boltwork.Engine;

namespace Vrinsoft.Standins;

/// <summary>
/// Shorthands for the two outside services the SDK's start chain waits for: the analytics
/// service's dependency check (<see cref="AnalyticsServiceStandin"/>) and the consent platform's
/// refresh (<see cref="ConsentStandin"/>). Each property reads and sets their scripts. One per run.
/// </summary>
public sealed class SdkServicesStandin
{
    public static SdkServicesStandin Current => EngineContext.Current.GetService<SdkServicesStandin>();

    private static OperationRule AnalyticsCheck => AnalyticsServiceStandin.Current.Script.Rule(AnalyticsServiceStandin.CheckOperation);
    private static OperationRule ConsentRefresh => ConsentStandin.Current.Script.Rule("refresh");

    /// <summary>Unscaled seconds before the analytics service reports (0: the next frame).</summary>
    public float AnalyticsReadyDelay
    {
        get => AnalyticsCheck.Delay ?? 0f;
        set => AnalyticsCheck.Delay = value;
    }

    /// <summary>False: the service reports its dependencies unavailable and the start chain stops there.</summary>
    public bool AnalyticsAvailable
    {
        get => AnalyticsServiceStandin.Current.Status is null or DependencyStatus.Available;
        set => AnalyticsServiceStandin.Current.Status = value ? DependencyStatus.Available : DependencyStatus.Other;
    }

    /// <summary>Unscaled seconds before the consent refresh answers (0: the next frame).</summary>
    public float ConsentDelay
    {
        get => ConsentRefresh.Delay ?? 0f;
        set => ConsentRefresh.Delay = value;
    }

    /// <summary>True: the consent refresh never answers, so the start chain never completes.</summary>
    public bool ConsentNeverAnswers
    {
        get => ConsentRefresh.NeverAnswers ?? false;
        set => ConsentRefresh.NeverAnswers = value;
    }
}
