using Vrinsoft;

namespace Boltwork.Game;

/// <summary>The game's analytics events, built here and sent through the SDK's <see cref="AnalyticsManager"/>.</summary>
public static class AnalyticTools
{
    public static class EventName
    {
        public const string Loading = "Loading";
    }

    /// <summary>Parameter names; the member name is the key.</summary>
    public static class Param
    {
        public const string is_pay = "is_pay";
        public const string coin = "coin";
        public const string hole = "hole";
        public const string broom = "broom";
        public const string hammer = "hammer";
        public const string magent = "magent";
        public const string lives = "lives";
        public const string loading_step_id = "loading_step_id";
        public const string loading_step_name = "loading_step_name";
    }

    /// <summary>One numbered step of the start-up.</summary>
    public static void Loading(int stepId, string stepName)
    {
        AnalyticsManager.SendEvent(EventName.Loading, new Dictionary<string, object>
        {
            [Param.loading_step_id] = stepId,
            [Param.loading_step_name] = stepName,
        });
    }
}
